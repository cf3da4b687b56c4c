/*
 * Covers scripted input and the life of scenes, both through a headless-style test runtime stepped
 * by hand. The input tests set buttons, axes or the pointer, step, and read the state that a
 * behaviour or the test sees in that frame. The scene tests register builders, load by build index
 * and use small watchers to record what the old scene went through while it was left. LoadScene
 * has swapped the scene by the time it returns, while LoadSceneAsync needs further frames.
 */
using Kobble.Platform.Input;
using Kobble.Platform.Nodes;
using Kobble.Platform.Scenes;

namespace Kobble.Platform.Tests.Core;

public class InputAndSceneTests
{
    sealed class JumpWatcher : Behaviour
    {
        public List<(bool Held, bool Down, bool Up)> Frames = [];
        protected internal override void Update() =>
            Frames.Add((Runtime.Input.GetButton(Controls.Jump), Runtime.Input.GetButtonDown(Controls.Jump), Runtime.Input.GetButtonUp(Controls.Jump)));
    }

    [Fact]
    public void A_pressed_button_reads_down_in_exactly_one_frame_and_up_in_the_next()
    {
        var rt = Fixture.Runtime();
        var w = rt.CreateScene(0).CreateNode("W").AddBehaviour<JumpWatcher>();
        rt.Input.Press(Controls.Jump);
        rt.RunFrames(3);
        // Press lasts one frame: held and down in the first, up in the second, nothing in the
        // third. Hold below keeps the button held until Release, with down only in its first
        // frame.
        Assert.Equal([(true, true, false), (false, false, true), (false, false, false)], w.Frames);

        w.Frames.Clear();
        rt.Input.Hold(Controls.Jump);
        rt.RunFrames(3);
        rt.Input.Release(Controls.Jump);
        rt.RunFrames(1);
        Assert.Equal([(true, true, false), (true, false, false), (true, false, false), (false, false, true)], w.Frames);
    }

    [Fact]
    public void Axes_are_clamped_and_the_largest_source_wins()
    {
        var rt = Fixture.Runtime();
        rt.CreateScene(0);
        rt.Input.SetAxis(Controls.HorizontalMove, 3f);
        rt.Step();
        Assert.Equal(1f, rt.Input.GetAxis(Controls.HorizontalMove));
        rt.Input.AddSource(new Feeder(-0.5f));
        rt.Input.SetAxis(Controls.HorizontalMove, 0.2f);
        rt.Step();
        // Largest means by distance from zero with the sign kept: the source's -0.5 beats the
        // scripted 0.2.
        Assert.Equal(-0.5f, rt.Input.GetAxis(Controls.HorizontalMove));
    }

    [Fact]
    public void Resetting_the_script_lets_go_of_everything_it_held_set_or_pressed()
    {
        var rt = Fixture.Runtime();
        rt.CreateScene(0);
        rt.Input.Hold(Controls.Jump);
        rt.Input.SetAxis(Controls.HorizontalMove, 0.5f);
        rt.Input.SetPointer(new System.Numerics.Vector2(10, 20), held: true);
        rt.Step();
        Assert.True(rt.Input.GetButton(Controls.Jump) && rt.Input.PointerHeld);
        // These three are queued but not yet stepped, while the hold, axis and pointer above have
        // already taken effect. The reset has to drop both kinds.
        rt.Input.Press(Controls.Attack);
        rt.Input.Click(new System.Numerics.Vector2(30, 40));
        rt.Input.PressKey("K");
        rt.Input.ResetDriven();
        rt.Step();
        Assert.False(rt.Input.GetButton(Controls.Jump) || rt.Input.GetButton(Controls.Attack) || rt.Input.PointerHeld);
        Assert.Equal(0f, rt.Input.GetAxis(Controls.HorizontalMove));
        Assert.Null(rt.Input.KeyPressed);
        // The position is still (10, 20) and not (30, 40), so the queued click was dropped along
        // with its move.
        Assert.Equal(new System.Numerics.Vector2(10, 20), rt.Input.PointerPosition); // the pointer stays where it was
    }

    sealed class Feeder(float value) : IInputSource
    {
        public void Sample(InputState input) => input.FeedAxis(Controls.HorizontalMove, value);
    }

    sealed class Marker : Behaviour;
    /// <summary>
    /// Builds the scene in four pieces and yields the finished fraction after each, 0.25 up to 1,
    /// which lets the load spread over frames.
    /// </summary>
    sealed class ChunkedBuilder : ISceneBuilder
    {
        public int BuildIndex => 3;
        public string Name => "Chunked";
        public IEnumerable<float> Build(Scene scene)
        {
            for (int i = 1; i <= 4; i++)
            {
                scene.CreateNode("Part" + i).AddBehaviour<Marker>();
                yield return i / 4f;
            }
        }
    }

    [Fact]
    public void An_asynchronous_load_reports_progress_while_the_old_scene_runs_then_replaces_it()
    {
        var rt = Fixture.Runtime();
        rt.Scenes.Register(new ChunkedBuilder());
        var old = rt.CreateScene(1);
        var oldWatcher = old.CreateNode("Old").AddBehaviour<JumpWatcher>();

        var op = rt.LoadSceneAsync(3);
        var progress = new List<float>();
        // The limit of 20 ends the loop if the load never finishes, so the test fails on the list
        // below instead of hanging.
        while (!op.IsDone && progress.Count < 20)
        {
            rt.Step();
            progress.Add(MathF.Round(op.Progress, 3));
            if (!op.IsDone) Assert.Same(old, rt.ActiveScene);
        }
        // Building fills the first 90 percent, so the yields of 0.25, 0.5, 0.75 and 1 read as
        // 0.225, 0.45, 0.675 and 0.9. One more frame stays at 0.9, and 1 appears in the frame that
        // swaps the scenes.
        Assert.Equal([0.225f, 0.45f, 0.675f, 0.9f, 0.9f, 1f], progress);
        Assert.Equal(6, oldWatcher.Frames.Count); // the old scene ran on, up to the frame that swapped
        Assert.Equal(3, rt.ActiveScene!.BuildIndex);
        Assert.True(old.IsUnloaded);
        Assert.Equal(4, rt.ActiveScene.FindBehaviours<Marker>().Count);
    }

    sealed class UnloadWatcher : Behaviour
    {
        /// <summary>
        /// Null means OnDestroy has not run, which keeps "not destroyed yet" apart from "destroyed
        /// in play" (false).
        /// </summary>
        public bool? SawUnloading;
        protected internal override void OnDestroy() => SawUnloading = Scene.IsUnloading;
    }

    [Fact]
    public void Destroys_while_a_scene_is_left_are_told_apart_from_destroys_in_play()
    {
        var rt = Fixture.Runtime();
        rt.Scenes.Register(1, "Next", static _ => { });
        var scene = rt.CreateScene(0);
        var broken = scene.CreateNode("Broken").AddBehaviour<UnloadWatcher>();
        var left = scene.CreateNode("Left behind").AddBehaviour<UnloadWatcher>();
        broken.Node.Destroy();
        rt.Step();
        Assert.Equal((false, null), (broken.SawUnloading, left.SawUnloading));

        rt.LoadScene(1);
        // Read without a step in between, because LoadScene tears the old scene down before it
        // returns. IsUnloading is true only during that teardown; afterwards IsUnloaded takes
        // over.
        Assert.True(left.SawUnloading);
        Assert.Equal((false, true), (scene.IsUnloading, scene.IsUnloaded));
    }

    sealed class UnloadCounter : ISceneSystem
    {
        public int Unloads;
        public void Unload() => Unloads++;
    }

    /// <summary>
    /// Throws from its Unload ahead of UnloadCounter's, to show that one failing system does not
    /// keep the next from being unloaded.
    /// </summary>
    sealed class ThrowingUnload : ISceneSystem
    {
        public int Order => -1;
        public void Unload() => throw new InvalidOperationException("stuck");
    }

    sealed class Ticker : Behaviour
    {
        public int Ticks, Destroys;
        protected internal override void OnDestroy() => Destroys++;
        public System.Collections.IEnumerator Tick()
        {
            while (true)
            {
                Ticks++;
                yield return null;
            }
        }
    }

    [Fact]
    public void Leaving_a_scene_unloads_its_systems_and_ends_its_routines_and_timers()
    {
        var rt = Fixture.Runtime();
        rt.Scenes.Register(1, "Next", static _ => { });
        var scene = rt.CreateScene(0);
        // Asking for a system is what puts it in the scene; nothing else here adds one.
        scene.GetSystem<ThrowingUnload>();
        var system = scene.GetSystem<UnloadCounter>();
        var ticker = scene.CreateNode("Ticker").AddBehaviour<Ticker>();
        var routine = ticker.StartRoutine(ticker.Tick());
        // Leaves a delayed destroy pending when the scene is left, so the test can see whether it
        // still fires later.
        ticker.Node.Destroy(10f);
        rt.RunFrames(2);
        // One tick comes from StartRoutine, which runs to the first yield at once, and two from
        // the frames.
        Assert.Equal(3, ticker.Ticks);

        rt.LoadScene(1);
        Assert.Equal(1, system.Unloads); // after the one before it threw
        Assert.True(rt.Log.Contains("ThrowingUnload unload"));
        Assert.False(routine.IsRunning);
        Assert.Equal(1, ticker.Destroys);
        // Eleven seconds pass the 10 s delay, so a surviving timer would destroy a second time and
        // a surviving routine would raise Ticks above 3.
        rt.Advance(11f);
        Assert.Equal((3, 1), (ticker.Ticks, ticker.Destroys));
    }

    [Fact]
    public void A_held_activation_waits_at_ninety_percent()
    {
        var rt = Fixture.Runtime();
        rt.Scenes.Register(new ChunkedBuilder());
        rt.CreateScene(1);
        var op = rt.LoadSceneAsync(3);
        op.AllowSceneActivation = false;
        // Ten frames are more than the six this builder needs when activation is allowed, so only
        // the hold keeps the old scene active. Once it is lifted, one step finishes the load.
        rt.RunFrames(10);
        Assert.Equal((0.9f, false, 1), (op.Progress, op.IsDone, rt.ActiveScene!.BuildIndex));
        op.AllowSceneActivation = true;
        rt.Step();
        Assert.Equal((1f, true, 3), (op.Progress, op.IsDone, rt.ActiveScene!.BuildIndex));
    }

    [Fact]
    public void A_build_index_with_no_scene_logs_an_error_and_keeps_the_current_scene()
    {
        var rt = Fixture.Runtime();
        var current = rt.CreateScene(1);
        rt.LoadScene(42);
        var op = rt.LoadSceneAsync(43);
        // Gives the failed load frames in which it could wrongly replace the scene.
        rt.RunFrames(3);
        Assert.Same(current, rt.ActiveScene);
        Assert.True(op.Failed);
        Assert.True(rt.Log.Contains("no scene with build index 42"));
    }
}
