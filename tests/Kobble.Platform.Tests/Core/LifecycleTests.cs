/*
 * Pins down which calls behaviours get, in which order, and what happens when one of them throws.
 * Most tests attach Recorder behaviours that write "label.Call" into a shared journal, step the
 * runtime and compare the journal with the expected list. Clearing the journal between steps cuts
 * it into single frames or single actions, so the place of each Clear is part of the test. Small
 * helper behaviours change other behaviours, or throw, from inside a frame call. The error tests
 * read the runtime's log instead, where repeats of one fault are counted rather than written out
 * again.
 */
using Kobble.Platform.Diagnostics;
using Kobble.Platform.Nodes;

namespace Kobble.Platform.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void A_behaviour_added_to_a_live_scene_gets_its_calls_in_the_documented_order()
    {
        var rt = Fixture.Runtime();
        var scene = rt.CreateScene(0);
        var journal = new List<string>();
        var node = scene.CreateNode("A");
        // The callback runs before Awake, which is why the very first journal entry already has
        // its label.
        node.AddBehaviour<Recorder>(r => { r.Journal = journal; r.Label = "a"; });
        Assert.Equal(["a.Awake", "a.OnEnable"], journal);

        journal.Clear();
        rt.Step(1f / 60f);
        Assert.Equal(["a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate"], journal);

        journal.Clear();
        node.Destroy();
        Assert.Empty(journal); // not before the end of the frame
        // The node still gets its calls for this frame; OnDisable and OnDestroy follow at the end
        // of it.
        rt.Step(1f / 60f);
        Assert.Equal(["a.FixedUpdate", "a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy"], journal);

        journal.Clear();
        rt.RunFrames(3);
        Assert.Empty(journal);
        // The reference itself is not null; the type's own comparison and bool test treat a
        // destroyed node as null.
        Assert.True(node == null);
        Assert.False(node);
    }

    [Fact]
    public void Destroying_some_behaviours_leaves_the_others_called_and_found_in_creation_order()
    {
        var rt = Fixture.Runtime();
        var scene = rt.CreateScene(0);
        var journal = new List<string>();
        var nodes = new List<SceneNode>();
        var recorders = new List<Recorder>();
        for (int i = 0; i < 12; i++)
        {
            nodes.Add(scene.CreateNode("N" + i));
            // The callback reads the loop variable i, which all passes share. The labels come out
            // right only because AddBehaviour runs the callback before it returns.
            recorders.Add(nodes[i].AddBehaviour<Recorder>(r => { r.Journal = journal; r.Label = "r" + i; }));
        }
        // Added last but to an early node, so it tells creation order from node order: r3b must
        // come after r10, not after r3.
        nodes[3].AddBehaviour<Recorder>(r => { r.Journal = journal; r.Label = "r3b"; });
        rt.Step(1f / 60f);

        nodes[7].Destroy(); // in one frame: a node, a lone behaviour, a node whose child goes with it
        Behaviour.Destroy(recorders[2]);
        // The child is made in the same frame in which its parent is destroyed, so it has been
        // woken but has had no full frame when it goes.
        scene.CreateNode("Child", nodes[0]).AddBehaviour<Recorder>(r => { r.Journal = journal; r.Label = "child"; });
        nodes[0].Destroy();
        rt.Step(1f / 60f);
        nodes[11].Destroy(); // the last, and the first left
        nodes[1].Destroy();
        rt.Step(1f / 60f);

        journal.Clear();
        rt.Step(1f / 60f);
        // Of the thirteen behaviours, r0, r1, r2, r7 and r11 are gone, which leaves eight in their
        // old order. Both the frame calls and FindBehaviours must agree on it.
        string[] left = ["r3", "r4", "r5", "r6", "r8", "r9", "r10", "r3b"];
        Assert.Equal(left.Select(l => l + ".Update"), journal.Where(j => j.EndsWith(".Update")));
        Assert.Equal(left, scene.FindBehaviours<Recorder>().Select(r => r.Label));
    }

    [Fact]
    public void A_behaviour_added_during_Update_starts_before_its_first_Update_in_the_next_frame()
    {
        var rt = Fixture.Runtime();
        var scene = rt.CreateScene(0);
        var journal = new List<string>();
        var spawner = scene.CreateNode("Spawner").AddBehaviour<SpawnOnUpdate>(s => s.Journal = journal);
        rt.Step(1f / 60f);
        // Awake and OnEnable come at once, inside the spawner's Update. Start waits for the next
        // frame, and a behaviour that has not started gets no LateUpdate either.
        Assert.Equal(["late.Awake", "late.OnEnable"], journal); // no LateUpdate before Start
        journal.Clear();
        rt.Step(1f / 60f);
        Assert.Equal(["late.Start", "late.FixedUpdate", "late.Update", "late.LateUpdate"], journal);
        Assert.NotNull(spawner);
    }

    /// <summary>
    /// Creates its node in the first Update only; _done is set before the creation so later frames
    /// add no second one.
    /// </summary>
    sealed class SpawnOnUpdate : Behaviour
    {
        public List<string> Journal = [];
        bool _done;
        protected internal override void Update()
        {
            if (_done) return;
            _done = true;
            Scene.CreateNode("Late").AddBehaviour<Recorder>(r => { r.Journal = Journal; r.Label = "late"; });
        }
    }

    [Fact]
    public void Nodes_under_an_inactive_parent_wake_only_when_the_whole_chain_is_active()
    {
        var rt = Fixture.Runtime();
        var scene = rt.CreateScene(0);
        var journal = new List<string>();
        var parent = scene.CreateNode("Parent");
        parent.SetActive(false);
        var child = scene.CreateNode("Child", parent);
        child.AddBehaviour<Recorder>(r => { r.Journal = journal; r.Label = "c"; });
        rt.RunFrames(2);
        Assert.Empty(journal);
        // The child's own switch is on and only the parent's is off, so ActiveSelf and
        // ActiveInHierarchy differ.
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);

        parent.SetActive(true);
        // The calls come from SetActive itself, without a step. Start still waits for the next
        // frame.
        Assert.Equal(["c.Awake", "c.OnEnable"], journal);
        journal.Clear();
        rt.Step(1f / 60f);
        Assert.Equal("c.Start", journal[0]);

        journal.Clear();
        parent.SetActive(false);
        Assert.Equal(["c.OnDisable"], journal);
        journal.Clear();
        parent.SetActive(true);
        // Awake and Start happen once in a behaviour's life, while OnEnable and OnDisable follow
        // each switch.
        Assert.Equal(["c.OnEnable"], journal); // no second Awake or Start
        rt.Step(1f / 60f);
        Assert.DoesNotContain("c.Start", journal);
    }

    [Fact]
    public void Disabling_before_Start_defers_Start_until_enabled_again()
    {
        var rt = Fixture.Runtime();
        var scene = rt.CreateScene(0);
        var journal = new List<string>();
        var r = scene.CreateNode("A").AddBehaviour<Recorder>(x => { x.Journal = journal; x.Label = "a"; });
        r.Enabled = false;
        rt.RunFrames(2);
        // Awake and OnEnable had already run when the behaviour was switched off, so only Start
        // and the frame calls are missing after two frames.
        Assert.Equal(["a.Awake", "a.OnEnable", "a.OnDisable"], journal);
        journal.Clear();
        r.Enabled = true;
        rt.Step(1f / 60f);
        Assert.Equal(["a.OnEnable", "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate"], journal);
    }

    [Fact]
    public void Only_live_started_behaviours_get_frame_calls()
    {
        var rt = Fixture.Runtime();
        var scene = rt.CreateScene(0);
        var journal = new List<string>();
        var enabler = scene.CreateNode("Enabler").AddBehaviour<EnableOnUpdate>();
        var late = scene.CreateNode("Late").AddBehaviour<Recorder>(r => { r.Journal = journal; r.Label = "late"; });
        // Switched off before the first step, so this one has been woken but not started when the
        // enabler turns it on later.
        late.Enabled = false;
        var done = scene.CreateNode("Done").AddBehaviour<Recorder>(r => { r.Journal = journal; r.Label = "done"; });
        rt.Step(1f / 60f);
        journal.Clear();

        // Enabled by an earlier Update in the same frame: not started yet, so no Update or LateUpdate until it is.
        enabler.Target = late;
        done.Enabled = false;
        rt.Step(1f / 60f);
        // Filtered to "late." because switching off done just above wrote its OnDisable into the
        // same journal.
        Assert.Equal(["late.OnEnable"], journal.Where(j => j.StartsWith("late.", StringComparison.Ordinal)));
        journal.Clear();
        rt.Step(1f / 60f);
        Assert.Equal(["late.Start", "late.FixedUpdate", "late.Update", "late.LateUpdate"], journal);

        // Disabled after it started: nothing more.
        Assert.DoesNotContain(journal, j => j.StartsWith("done.", StringComparison.Ordinal));
    }

    /// <summary>
    /// An Update that switches later behaviours on and off, among many waiting on an inactive node: the frame's
    /// calls go as a walk of every behaviour in creation order would, this very frame.
    /// </summary>
    [Fact]
    public void Behaviours_switched_by_an_earlier_Update_get_this_frames_calls_as_they_now_stand()
    {
        var rt = Fixture.Runtime();
        var scene = rt.CreateScene(0);
        var journal = new List<string>();
        var toggler = scene.CreateNode("Toggler").AddBehaviour<ToggleOnUpdate>();
        var parked = scene.CreateNode("Parked");
        // The twenty recorders added below are never woken, so they must leave no entry at all.
        // They stand between the toggler and the behaviours that are switched.
        parked.SetActive(false);
        for (int i = 0; i < 20; i++) parked.AddBehaviour<Recorder>(r => { r.Journal = journal; r.Label = "parked"; });
        Recorder Add(string label) => scene.CreateNode(label).AddBehaviour<Recorder>(r => { r.Journal = journal; r.Label = label; });
        var back = Add("back");
        var off = Add("off");
        Add("after");
        rt.Step(1f / 60f);
        // back had its Start in the step before, so once enabled again it is due for Update in
        // that same frame, unlike a behaviour that has yet to start.
        back.Enabled = false;
        rt.Step(1f / 60f);
        journal.Clear();

        toggler.On = back;
        toggler.Off = off;
        // The toggler was created first, so its Update comes before the others: back is on in time
        // for its own Update and off loses its Update. Both switches are journaled from inside the
        // toggler's Update.
        rt.Step(1f / 60f);
        Assert.Equal(["back.OnEnable", "off.OnDisable", "back.Update", "after.Update"],
            journal.Where(j => !j.EndsWith("FixedUpdate", StringComparison.Ordinal) && !j.EndsWith("LateUpdate", StringComparison.Ordinal)));
        Assert.Equal(["back.LateUpdate", "after.LateUpdate"], journal.Where(j => j.EndsWith(".LateUpdate", StringComparison.Ordinal)));
        Assert.DoesNotContain(journal, j => j.StartsWith("parked.", StringComparison.Ordinal));
    }

    sealed class ToggleOnUpdate : Behaviour
    {
        public Behaviour? On, Off;
        protected internal override void Update()
        {
            if (On is not null) On.Enabled = true;
            if (Off is not null) Off.Enabled = false;
            // Forgets both targets so the switch happens in one frame only.
            On = Off = null;
        }
    }

    sealed class EnableOnUpdate : Behaviour
    {
        public Behaviour? Target;
        /// <summary>
        /// Target is kept, so Enabled is set to true again in every later frame. The test's last
        /// journal has no further OnEnable, so setting the same value must cause no call.
        /// </summary>
        protected internal override void Update()
        {
            if (Target is not null) Target.Enabled = true;
        }
    }

    [Fact]
    public void Destroying_a_node_destroys_its_whole_subtree()
    {
        var rt = Fixture.Runtime();
        var scene = rt.CreateScene(0);
        var journal = new List<string>();
        var parent = scene.CreateNode("Parent");
        var child = scene.CreateNode("Child", parent);
        var grandchild = scene.CreateNode("Grandchild", child);
        child.AddBehaviour<Recorder>(r => { r.Journal = journal; r.Label = "c"; });
        grandchild.AddBehaviour<Recorder>(r => { r.Journal = journal; r.Label = "g"; });
        rt.Step(1f / 60f);
        journal.Clear();

        parent.Destroy();
        rt.Step(1f / 60f);
        // The parent's behaviours go before those deeper down. The filter drops the frame calls
        // and OnDisable that the same step writes.
        Assert.Equal(["c.OnDestroy", "g.OnDestroy"], journal.Where(j => j.EndsWith(".OnDestroy", StringComparison.Ordinal)));
        Assert.True(child == null);
        Assert.True(grandchild == null);
        Assert.Empty(scene.Roots);
        Assert.Empty(scene.FindBehaviours<Recorder>(includeInactive: true));
    }

    [Fact]
    public void A_throwing_behaviour_is_logged_with_its_node_and_type_and_the_others_still_run()
    {
        var rt = Fixture.Runtime();
        var scene = rt.CreateScene(0);
        var journal = new List<string>();
        // The inner CreateNode runs first and supplies the parent, which is why the log names the
        // full path Root/Bad. The thrower is also created ahead of the good recorder, so its
        // exception comes first in each frame.
        scene.CreateNode("Bad", scene.CreateNode("Root")).AddBehaviour<Thrower>();
        scene.CreateNode("Good").AddBehaviour<Recorder>(r => { r.Journal = journal; r.Label = "g"; });
        rt.RunFrames(2);
        Assert.Equal(2, journal.Count(j => j == "g.Update"));
        Assert.True(rt.Log.Contains("Thrower on 'Root/Bad'"));
    }

    [Fact]
    public void An_exception_thrown_every_frame_is_logged_in_full_once_and_then_only_counted()
    {
        var rt = Fixture.Runtime();
        var scene = rt.CreateScene(0);
        scene.CreateNode("Bad").AddBehaviour<Thrower>();
        scene.CreateNode("Late").AddBehaviour<LateThrower>();
        // 120 frames are enough to pass the tenth and the hundredth throw, the two counts that are
        // logged as warnings.
        rt.RunFrames(120);

        var errors = rt.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();
        Assert.Equal(2, errors.Count);
        Assert.Contains(errors, m => m.StartsWith("Exception during Update in Thrower on 'Bad'", StringComparison.Ordinal) && m.Contains("boom", StringComparison.Ordinal));
        Assert.Contains(errors, m => m.StartsWith("Exception during LateUpdate in LateThrower on 'Late'", StringComparison.Ordinal));
        // The node name in the filter matters: "Thrower on" alone would also match LateThrower's
        // messages.
        var counts = rt.Log.Entries.Where(e => e.Level == LogLevel.Warning && e.Message.Contains("Thrower on 'Bad'", StringComparison.Ordinal)).Select(e => e.Message).ToList();
        Assert.Equal(2, counts.Count);
        Assert.Contains("has been thrown 10 times", counts[0]);
        Assert.Contains("has been thrown 100 times", counts[1]);

        // the same fault somewhere else is news, and is logged in full
        scene.CreateNode("Other").AddBehaviour<Thrower>(t => t.Message = "other");
        rt.RunFrames(3);
        Assert.Single(rt.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("'Other'", StringComparison.Ordinal));
    }

    [Fact]
    public void An_input_source_or_filter_that_throws_is_logged_once_and_the_frame_and_the_other_sources_go_on()
    {
        var rt = Fixture.Runtime();
        var scene = rt.CreateScene(0);
        var journal = new List<string>();
        scene.CreateNode("Good").AddBehaviour<Recorder>(r => { r.Journal = journal; r.Label = "g"; });
        rt.Input.AddSource(new BrokenSource());
        // A second source of the same type, this one owned by the scene. Its exception matches the
        // first one's, so the two share a single error and the total below stays at two.
        scene.AddInputSource(new BrokenSource());
        scene.AddInputSource(new BrokenFilter());
        rt.Input.AddSource(new Presser());
        rt.RunFrames(30);

        Assert.Equal(30, journal.Count(j => j == "g.Update"));
        // Presser was added after the broken source and feeds the button anew in each frame, so a
        // true reading means sampling went on past the exception.
        Assert.True(rt.Input.GetButton(Kobble.Platform.Input.Controls.Jump), "the source after the broken one still fed its button");
        var errors = rt.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();
        Assert.Equal(2, errors.Count);
        Assert.Contains(errors, m => m.StartsWith("Exception during input from BrokenSource", StringComparison.Ordinal));
        Assert.Contains(errors, m => m.StartsWith("Exception during input filter from BrokenFilter", StringComparison.Ordinal));
    }

    sealed class BrokenSource : Kobble.Platform.Input.IInputSource
    {
        public void Sample(Kobble.Platform.Input.InputState input) => throw new InvalidOperationException("no device");
    }

    sealed class BrokenFilter : Kobble.Platform.Input.IInputSource, Kobble.Platform.Input.IInputFilter
    {
        /// <summary>
        /// Does nothing, so the only error from this type comes from the filter pass.
        /// </summary>
        public void Sample(Kobble.Platform.Input.InputState input) { }
        public void Filter(Kobble.Platform.Input.InputState input) => throw new InvalidOperationException("no filter");
    }

    sealed class Presser : Kobble.Platform.Input.IInputSource
    {
        public void Sample(Kobble.Platform.Input.InputState input) => input.FeedButton(Kobble.Platform.Input.Controls.Jump);
    }

    sealed class Thrower : Behaviour
    {
        public string Message = "boom";
        protected internal override void Update() => throw new InvalidOperationException(Message);
    }

    sealed class LateThrower : Behaviour
    {
        protected internal override void LateUpdate() => throw new ArgumentException("late");
    }

    [Fact]
    public void Scene_builds_defer_creation_calls_until_the_scene_is_active_so_references_are_wired()
    {
        var rt = Fixture.Runtime();
        rt.Scenes.Register(5, "Wired", s =>
        {
            var a = s.CreateNode("A").AddBehaviour<NeedsPeer>();
            var b = s.CreateNode("B").AddBehaviour<Recorder>();
            // In a live scene AddBehaviour would already have called Awake on a, with Peer still
            // null. During a build the call waits until the whole callback has run.
            a.Peer = b; // set after both exist, as a scene editor's file would be
        });
        rt.LoadScene(5);
        // LoadScene has activated the scene by the time it returns, so Awake has run and no step
        // is needed.
        var needs = rt.ActiveScene!.FindBehaviour<NeedsPeer>()!;
        Assert.True(needs.PeerSeenInAwake);
    }

    sealed class NeedsPeer : Behaviour
    {
        public Recorder? Peer;
        public bool PeerSeenInAwake;
        protected internal override void Awake() => PeerSeenInAwake = Peer != null;
    }

    [Fact]
    public void Pause_and_quit_reach_every_live_behaviour()
    {
        var rt = Fixture.Runtime();
        var scene = rt.CreateScene(0);
        var journal = new List<string>();
        scene.CreateNode("A").AddBehaviour<Recorder>(r => { r.Journal = journal; r.Label = "a"; });
        var off = scene.CreateNode("Off");
        off.AddBehaviour<Recorder>(r => { r.Journal = journal; r.Label = "off"; });
        off.SetActive(false);
        // Drops the creation calls of both nodes and the OnDisable from switching off the second
        // one.
        journal.Clear();
        rt.Pause(true);
        rt.Pause(false);
        rt.Shutdown();
        // The inactive node hears neither pause nor quit, and gets no OnDisable at shutdown since
        // it was already off. It was woken earlier, though, so its OnDestroy still comes.
        Assert.Equal(["a.Pause:True", "a.Pause:False", "a.Quit", "a.OnDisable", "a.OnDestroy", "off.OnDestroy"], journal);
    }
}
