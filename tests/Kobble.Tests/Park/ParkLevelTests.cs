/*
 * Plays chapter levels headlessly through the autopilot and checks how they open, how they are won
 * and how one is lost. The theories take their chapter and level pairs from the chapter book, so a
 * level added there is tested without a change here. A played case loads the scene by the
 * chapter's build index, presses start, drives until the win flag turns or the frame budget ends,
 * then reads dialogs and preferences. Every case builds its own runtime on an in-memory store, so
 * no progress leaks from one to the next.
 */
using System.Numerics;
using Kobble.Platform;
using Kobble.Platform.Characters;
using Kobble.Platform.Storage;
using Kobble.State;
using Xunit.Abstractions;

namespace Kobble.Tests.Park;

public class ParkLevelTests(ITestOutputHelper output)
{
    /// <summary>Every level of every chapter: (chapter, level).</summary>
    public static TheoryData<int, int> ChapterLevels
    {
        get
        {
            var data = new TheoryData<int, int>();
            // The chapter number added here later indexes PrefKeys.Chapters and is passed to
            // ChapterBook.Of, so both must number the chapters alike.
            foreach (var c in Scenes.Chapters.ChapterBook.All)
                for (int level = 0; level < c.Levels.Length; level++) data.Add(c.Chapter, level);
            return data;
        }
    }

    /// <summary>Every level of every chapter and its free roam (level -1): (chapter, level).</summary>
    public static TheoryData<int, int> ChapterStarts
    {
        get
        {
            var data = new TheoryData<int, int>();
            // Counting from -1 puts free roam in front: a chapter with four levels gives five
            // rows, -1 to 3.
            foreach (var c in Scenes.Chapters.ChapterBook.All)
                for (int level = -1; level < c.Levels.Length; level++) data.Add(c.Chapter, level);
            return data;
        }
    }

    /// <summary>
    /// A start with its back to a wall opens with the camera squeezed against the pet: every start leaves the
    /// follow camera room for nearly its whole distance, and a level's first view looks towards its targets.
    /// </summary>
    [Theory]
    [MemberData(nameof(ChapterStarts))]
    public void Each_start_opens_with_the_follow_camera_at_its_full_distance(int chapter, int level)
    {
        int index = PrefKeys.Chapters[chapter].BuildIndex;
        GameRuntime rt;
        // StartLevel sets game mode 0, so free roam is set up by hand with mode 1, and no start
        // card is pressed for it.
        if (level < 0)
        {
            rt = GameRuntime.CreateHeadless(new MemoryPreferenceStore(), seed: 1);
            rt.Prefs.SetInt(PrefKeys.DogPlayerFirstPay, 1);
            rt.Prefs.SetInt(PrefKeys.GameModeSelect, 1);
            rt.LoadScene(index);
        }
        else
        {
            var pilot = ParkAutopilot.StartLevel(level, buildIndex: index);
            pilot.PressStart();
            rt = pilot.Runtime;
        }
        var scene = rt.ActiveScene!;
        var follow = scene.FindBehaviours<ThirdPersonCamera>(includeInactive: true).Single();
        // The follow camera may still be off while the level opens, so wait up to 720 frames for
        // it, then 60 more for it to settle before measuring.
        rt.RunUntil(() => follow.Enabled && follow.Node.ActiveInHierarchy, 60 * 12, "the follow camera to take over");
        rt.RunFrames(60);
        float back = Vector3.Distance(follow.Node.Position, follow.Focus);
        string where = level < 0 ? "free roam" : $"level {level}";
        // With a set distance of 5, a camera 4.1 behind the focus passes and one 3.9 behind fails.
        Assert.True(back > follow.distance * 0.8f, $"chapter {chapter} {where}: the camera is {back:0.00} m from the pet");
        if (level < 0) return;

        // and it looks the way the level goes: some target lies within 45 degrees of the view
        var pet = follow.target!.Position;
        // Height is dropped from the view and from the target directions, so the camera's downward
        // tilt does not count as looking away.
        var view = Vector3.Normalize((follow.Focus - follow.Node.Position) with { Y = 0 });
        // The smallest angle over all places of all objectives decides, so one target ahead is
        // enough. A dot product of 0.8 gives about 37 degrees and passes. The clamp is needed
        // because rounding can push the product just past 1, where Acos returns NaN.
        float off = Scenes.Chapters.ChapterBook.Of(chapter).Levels[level].Objectives.SelectMany(o => o.Places)
            .Min(t => MathF.Acos(Math.Clamp(Vector3.Dot(view, Vector3.Normalize((t - pet) with { Y = 0 })), -1f, 1f)) * 180f / MathF.PI);
        Assert.True(off < 45f, $"chapter {chapter} {where}: the nearest target in view is {off:0} degrees off the camera's line");
    }

    [Theory]
    [MemberData(nameof(ChapterLevels))]
    public void The_autopilot_wins_each_level_with_the_virtual_controls(int chapter, int level)
    {
        var pilot = ParkAutopilot.StartLevel(level, buildIndex: PrefKeys.Chapters[chapter].BuildIndex);
        pilot.PressStart();
        var gms = pilot.Controller;
        // wincheck stays true while the level is not won, so the drive ends when it turns false,
        // or after 9000 frames.
        bool won = pilot.DriveUntil(() => !gms.wincheck, maxFrames: 60 * 150);
        // Written before the assertion, so a failed run still leaves its numbers behind.
        output.WriteLine($"chapter {chapter} level {level}: won {won} at {pilot.Runtime.Time.Time:0.0} s, energy {pilot.Energy.health}, jumps {pilot.Jumps}, meals {pilot.Meals}, attacks {pilot.Attacks}, licks {pilot.Licks}, carries {pilot.Carries}, " +
            $"open targets {string.Join(" ", pilot.OpenTargets().Select(t => t.Position))}, pet at {pilot.Pet.Position}");
        Assert.True(won, $"level {level} was not won; {pilot.OpenTargets().Count} targets left");

        pilot.Runtime.RunUntil(() => gms.WinDialog!.ActiveSelf, 60 * 4, "the won dialog");
        // Winning level 2 must set the key of level 3. The same holds for a chapter's last level,
        // where the key lies one past the end.
        Assert.Equal(1, pilot.Runtime.Prefs.GetInt(PrefKeys.Chapters[chapter].Unlock(level + 1)));
        if (chapter == 0) Assert.Equal(1, pilot.Runtime.Prefs.GetInt(PrefKeys.PlayerClearLevel));
    }

    /// <summary>
    /// Running into the targets alone wins only a level whose every objective is a reach: where the text says
    /// knock over, pop, stomp or catch, touching is not enough.
    /// </summary>
    [Theory]
    [MemberData(nameof(ChapterLevels))]
    public void Touching_the_targets_alone_wins_only_a_level_that_asks_for_nothing_more(int chapter, int level)
    {
        var pilot = ParkAutopilot.StartLevel(level, buildIndex: PrefKeys.Chapters[chapter].BuildIndex);
        // Butts and tongue are off, but the autopilot still jumps for high targets and when stuck,
        // so a reach objective overhead stays winnable.
        pilot.TouchOnly = true;
        pilot.PressStart();
        var gms = pilot.Controller;
        bool won = pilot.DriveUntil(() => !gms.wincheck, maxFrames: 60 * 45);
        bool reachOnly = Scenes.Chapters.ChapterBook.Of(chapter).Levels[level].Objectives.All(o => o.How == Scenes.Chapters.ObjectiveKind.Reach);
        Assert.Equal(reachOnly, won);
        // A target left open must listen for something other than the pet's own tag. That shows
        // the level was held back by a missing action, not just by a spot the pet failed to reach
        // in time.
        if (!reachOnly) Assert.Contains(pilot.OpenTargetsWithTags(), t => t.Tag != Tags.Player);
    }

    [Fact]
    public void A_level_is_lost_when_the_energy_runs_out_and_the_refill_is_declined()
    {
        var pilot = ParkAutopilot.StartLevel(0);
        pilot.PressStart();
        var gms = pilot.Controller;
        // Nearly empty energy lets the game itself bring it to zero within the wait, with the pet
        // left undriven.
        pilot.Energy.health = 2f;
        var offer = pilot.Energy.HealthRewardPopou!;
        pilot.Runtime.RunUntil(() => offer.ActiveSelf, 60 * 6, "the refill offer (after the fly-in)");
        pilot.Click(offer.FindDeep("Decline")!);
        pilot.Runtime.RunUntil(() => gms.LooseDialogLowEnergy!.ActiveSelf, 60 * 3, "the lost dialog");
        // A loss leaves wincheck true, so it cannot be mistaken for a win, and the next level
        // stays locked.
        Assert.True(gms.wincheck);
        Assert.Equal(0, pilot.Runtime.Prefs.GetInt(PrefKeys.Chapters[0].Unlock(1)));
    }
}
