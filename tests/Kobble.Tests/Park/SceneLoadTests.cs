/*
 * Loads four scenes by build index, each in its own headless runtime, runs them for 600 frames and
 * fails on any logged warning or error outside the two tolerated messages.
 */
using Kobble.Platform;
using Kobble.Platform.Diagnostics;
using Kobble.Platform.Storage;

namespace Kobble.Tests.Park;

public class SceneLoadTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(7)]
    public void A_scene_builds_and_runs_without_errors_or_warnings(int buildIndex)
    {
        var rt = GameRuntime.CreateHeadless(new MemoryPreferenceStore(), seed: 1);
        rt.LoadScene(buildIndex);
        Assert.Equal(buildIndex, rt.ActiveScene!.BuildIndex);
        rt.RunFrames(600);
        var errors = new List<string>();
        foreach (var e in rt.Log.Entries)
            // "Level Open ..." lists the level buttons; the reward reminder reports its delivery on the error line
            if (e.Level >= LogLevel.Warning && !e.Message.Contains("Level Open ") && e.Message != "Notification Sent") errors.Add(e.Level + ": " + e.Message);
        // Messages are gathered first and joined, so one failure shows them all.
        Assert.True(errors.Count == 0, string.Join("\n", errors));
    }
}
