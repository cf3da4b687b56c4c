/*
 * Shows that a recorded run plays back to the same end state. RecordParkLevel drives a level with
 * the autopilot and scripted extra input while a recorder writes it down, then returns the parsed
 * recording with a hash of the final state. The test plays that recording in two new runtimes and
 * compares the hashes, so game behaviour that varies with anything the recording does not restore
 * would make it fail.
 */
using System.Numerics;
using Kobble.Platform;
using Kobble.Platform.Input;
using Kobble.Platform.Storage;
using Kobble.Platform.Time;
using Kobble.State;

namespace Kobble.Tests.Park;

public class ReplayTests
{
    const int Minutes2 = 2 * 60 * 60;

    /// <summary>
    /// Two minutes of a Park level: the autopilot's sticks, jumps, butts and tongue, and between its stretches a
    /// camera drag with the wheel, the pause key twice, a click into the world and the window going away and back
    /// (resumed with the pause key).
    /// </summary>
    static (InputRecording Recording, string Hash) RecordParkLevel(int seed)
    {
        // A fixed clock keeps anything that reads the date from varying with the day the test
        // runs.
        var rt = GameRuntime.CreateHeadless(new MemoryPreferenceStore(), seed, wallClock: new FakeWallClock(new DateTime(2026, 12, 22, 12, 0, 0, DateTimeKind.Local)));
        rt.Prefs.SetInt(PrefKeys.DogPlayerFirstPay, 1);
        rt.Prefs.SetInt(PrefKeys.LevelSelected, 1);
        rt.Prefs.SetInt(PrefKeys.GameModeSelect, 0);
        var text = new StringWriter();
        // The recorder starts before the scene is loaded, so the opening of the level is part of
        // the recording.
        var recorder = InputRecorder.Start(rt, text);
        var look = new LookDrag();
        rt.Input.AddSource(look);
        rt.LoadScene(ParkAutopilot.ParkBuildIndex);
        var pilot = ParkAutopilot.Attach(rt);
        pilot.PressStart();
        // Stretches end at absolute frames 1500, 3000, 4500 and 6000, and the fifth is cut at
        // 7200. The frames an interlude uses therefore come out of the next stretch. The
        // interludes run as cases 1, 2, default, 0 and 1 again.
        for (int stretch = 1; rt.Time.FrameCount < Minutes2; stretch++)
        {
            pilot.DriveUntil(() => rt.Time.FrameCount >= Math.Min(Minutes2, stretch * 25 * 60), Minutes2);
            switch (stretch % 4)
            {
                case 0:
                    look.Delta = new Vector2(12, -3);
                    look.Scroll = 1;
                    rt.RunFrames(30);
                    look.Delta = Vector2.Zero;
                    break;
                case 1:
                    rt.Input.Press(Controls.PauseButton);
                    rt.RunFrames(40);
                    rt.Input.Press(Controls.PauseButton);
                    break;
                case 2:
                    rt.Input.SetPointer(new Vector2(700, 400), true);
                    rt.RunFrames(3);
                    rt.Input.SetPointer(new Vector2(760, 380), true);
                    rt.RunFrames(3);
                    rt.Input.SetPointer(new Vector2(760, 380), false);
                    break;
                default:
                    rt.Pause(true);
                    rt.Pause(false);
                    rt.Input.Press(Controls.Jump); // under the pause dialog the window's return opened
                    rt.RunFrames(2);
                    // The key toggles, so it is pressed only if the game is still paused;
                    // otherwise it would open the pause instead of ending it.
                    if (pilot.Controller.IsPaused) rt.Input.Press(Controls.PauseButton);
                    break;
            }
            // Gives the last press or release of the interlude a frame before the autopilot steers
            // again.
            rt.Step();
        }
        recorder.Finish();
        return (InputRecording.Parse(new StringReader(text.ToString())), StateHash.Of(rt));
    }

    sealed class LookDrag : IInputSource
    {
        public Vector2 Delta;
        public float Scroll;

        public void Sample(InputState input)
        {
            input.LookDelta += Delta;
            input.Scroll += Scroll;
            // The wheel turn lasts one sample, while Delta keeps adding on every frame until the
            // caller sets it back to zero.
            Scroll = 0;
        }
    }

    [Fact]
    public void A_recorded_park_level_replays_to_the_same_state_twice_and_another_seed_does_not()
    {
        var (recording, hash) = RecordParkLevel(seed: 1);
        Assert.True(recording.End >= Minutes2);
        // These checks make sure the recording holds plenty of input, the interludes' included, so
        // that equal hashes mean something.
        Assert.True(recording.Frames.Count > 200, $"only {recording.Frames.Count} frames had input");
        Assert.Contains(recording.Frames.Values, t => t.Contains("pause"));
        Assert.Contains(recording.Frames.Values, t => t.Any(x => x.StartsWith("l=", StringComparison.Ordinal)));

        string first = InputPlayer.Play(recording, recording.CreateRuntime());
        string second = InputPlayer.Play(recording, recording.CreateRuntime());
        Assert.Equal(hash, first);
        Assert.Equal(hash, second);

        // Without this, a hash that ignored the state would pass the comparisons above.
        var (_, otherSeed) = RecordParkLevel(seed: 2);
        Assert.NotEqual(hash, otherSeed);
    }
}
