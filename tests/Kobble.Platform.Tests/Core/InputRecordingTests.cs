/*
 * Checks the text format of input recordings, from refusing malformed text to a full round trip.
 * The round trip drives a runtime while InputRecorder writes, parses the text and builds a second
 * runtime from the recording. InputPlayer then feeds it, and both runs must report the same state
 * after each frame. The order matters: the recorder starts once the save is filled, and the player
 * gets BeforeStep ahead of each step and Complete after the last.
 */
using System.Numerics;
using Kobble.Platform.Input;
using Kobble.Platform.Storage;
using Kobble.Platform.Time;

namespace Kobble.Platform.Tests.Core;

public class InputRecordingTests
{
    const string Head = "kobble-replay 1\nseed 3\nclock 2026-12-22T12:00:00.0000000\nsave {\"int\":{\"a\":1},\"float\":{},\"string\":{}}\n";

    [Theory]
    [InlineData("", "line 1: not a Kobble recording")]
    [InlineData("kobble-replay 2\n", "line 1: not a Kobble recording")]
    [InlineData(Head, "no 'end' line")]
    [InlineData("kobble-replay 1\nseed 1\nend 0\n", "no 'clock' line")]
    [InlineData(Head + "5 +Jump\n5 -Jump\nend 9\n", "line 6: frame 5 does not come after frame 5")]
    [InlineData(Head + "x +Jump\nend 9\n", "line 5: 'x' is neither")]
    [InlineData(Head + "3 p=1\nend 9\n", "line 5: 'p=1': expected x,y")]
    [InlineData(Head + "3 Jump\nend 9\n", "line 5: 'Jump' is not an input")]
    [InlineData(Head + "3 HorizontalMove=NaN\nend 9\n", "is not a number")]
    [InlineData(Head + "3 screen=0x5\nend 9\n", "expected a size")]
    [InlineData(Head + "12 +Jump\nend 9\n", "not a frame count at or after")]
    [InlineData(Head + "end 9\n3 +Jump\n", "text after the 'end' line")]
    [InlineData("kobble-replay 1\nclock 2026-12-22T12:00:00\nsave {\"int\":{\"a\":1.5}}\nend 1\n", "line 3: the save does not read")]
    [InlineData("kobble-replay 1\nclock 2026-12-22T12:00:00\nfile ../x AAAA\nend 1\n", "line 3: a file line")]
    public void A_bad_recording_names_its_line_and_what_is_wrong(string text, string expected)
    {
        var e = Assert.Throws<FormatException>(() => InputRecording.Parse(new StringReader(text)));
        Assert.Contains(expected, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void The_recorder_writes_changes_only_and_the_player_gives_the_same_input_and_host_events()
    {
        var rt = GameRuntime.CreateHeadless(new MemoryPreferenceStore(), 5, wallClock: new FakeWallClock(new DateTime(2026, 1, 2, 3, 4, 5)));
        rt.Prefs.SetString("name", "Rex");
        var text = new StringWriter();
        // The save becomes part of the header, so the name has to be set before this for the
        // replay to find it.
        var recorder = InputRecorder.Start(rt, text);
        rt.CreateScene(1);
        var seen = new List<string>();
        // Takes one line of state after a step. The replay loop below builds the same text field
        // by field, so a field added here must be added there too.
        void Watch(GameRuntime r) => seen.Add($"{r.Time.FrameCount}:{r.Input.GetButton(Controls.Jump)}:{r.Input.GetButton(Keys.LeftShift)}:{r.Input.GetAxis(Controls.VerticleMove)}:{r.Input.PointerDown}:{r.Input.PointerPosition}:{r.IsPaused}:{r.Screen.Width}");

        rt.Step(); Watch(rt);
        rt.Input.Press(Controls.Jump);
        rt.Input.SetAxis(Controls.VerticleMove, 0.25f);
        rt.Step(); Watch(rt);
        rt.Step(); Watch(rt);
        rt.Input.Click(new Vector2(10.5f, 20));
        rt.Screen.Width = 1000;
        // Pausing and resuming between two steps leaves IsPaused unchanged in the frame states, so
        // only the recorded line shows that both events were kept.
        rt.Pause(true);
        rt.Pause(false);
        rt.Step(); Watch(rt);
        rt.Input.SetAxis(Controls.VerticleMove, 0);
        rt.Input.Hold(Keys.LeftShift);
        rt.Step(); Watch(rt);
        rt.Input.Release(Keys.LeftShift);
        rt.Step(); Watch(rt);
        rt.Pause(true);
        recorder.Finish();

        var lines = text.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Each number is the count of steps already done when the change came in, so the first
        // step, which changed nothing, has no line. The space in the shift key's name is written
        // as %20 because spaces separate the entries. Only the last seven lines are compared,
        // which leaves out the header.
        Assert.Equal(["1 +Jump VerticleMove=0.25", "2 -Jump", "3 screen=1000x720 pause resume p=10.5,20 p+", "4 +left%20shift VerticleMove=0 p-", "5 -left%20shift", "6 pause", "end 6"], lines[^7..]);

        var recording = InputRecording.Parse(new StringReader(text.ToString()));
        Assert.Equal((5, new DateTime(2026, 1, 2, 3, 4, 5)), (recording.Seed, recording.Clock));
        var again = recording.CreateRuntime();
        Assert.Equal("Rex", again.Prefs.GetString("name"));
        again.CreateScene(1);
        var replayed = new List<string>();
        var player = new InputPlayer(recording);
        again.Input.AddSource(player);
        while (!player.Finished)
        {
            // Host events such as a pause or a new screen size are applied here, before the step,
            // while buttons, axes and the pointer arrive through the source added above.
            player.BeforeStep(again);
            again.Step();
            replayed.Add($"{again.Time.FrameCount}:{again.Input.GetButton(Controls.Jump)}:{again.Input.GetButton(Keys.LeftShift)}:{again.Input.GetAxis(Controls.VerticleMove)}:{again.Input.PointerDown}:{again.Input.PointerPosition}:{again.IsPaused}:{again.Screen.Width}");
        }
        // The last pause came after the sixth step, so no BeforeStep reaches it; Complete applies
        // what is left.
        player.Complete(again);
        Assert.Equal(seen, replayed);
        Assert.True(again.IsPaused);
    }
}
