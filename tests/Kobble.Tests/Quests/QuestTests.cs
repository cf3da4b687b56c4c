/*
 * Checks side quests from the marker that reports, through LevelQuestManager's count and stored
 * progress, to the row, the messages and the claimed reward. Most tests build a QuestPlay, whose
 * constructor runs the step that starts the manager, so stored values must be in place before it.
 * Two plays on one store stand for two runs of the same player. Reports come either from balls
 * dropped on markers or straight from QuestReceiver. Notes and moods appear about a second after
 * their report, which is why tests advance the clock by 1.05 s before reading them.
 */
using System.Numerics;
using Kobble.Objectives;
using Kobble.Platform.Nodes;
using Kobble.Platform.Storage;
using Kobble.Platform.UI;
using static Kobble.Tests.Quests.QuestPlay;

namespace Kobble.Tests.Quests;

public class QuestTests
{
    /// <summary>Each kind of marker, what reports it and a tag it ignores ("" for a marker that reports on its destruction).</summary>
    public static TheoryData<QuestMarkerKind, string, string, bool> Kinds => new()
    {
        { QuestMarkerKind.Touch, "Player", "DogHead", false },
        { QuestMarkerKind.HeadAttack, "DogHeadAttack", "DogHead", false },
        { QuestMarkerKind.Lick, "DogHead", "DogHeadAttack", true },   // the head catch is a trigger
        { QuestMarkerKind.Destroy, "", "", false },
    };

    static void Report(QuestPlay p, SceneNode thing, string tag, bool trigger)
    {
        // An empty tag means the marker reports when it is destroyed, and the step lets that
        // destruction run; other markers get a ball dropped at their own X.
        if (tag == "")
        {
            thing.Destroy();
            p.Rt.Step();
        }
        else p.Drop(tag, thing.Position.X, trigger);
    }

    /// <summary>
    /// The fixture supplies a single inactive Spark, so this is zero until a hit, and two hits
    /// showing together need a second node of that name.
    /// </summary>
    static int HitEffectsShown(QuestPlay p) => p.Scene.Roots.Count(n => n.Name == "Spark" && n.ActiveSelf);

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_marker_counts_once_a_play_and_the_count_carries_over_to_the_next_play(QuestMarkerKind how, string tag, string otherTag, bool trigger)
    {
        var store = new MemoryPreferenceStore();
        var first = new QuestPlay(store, [Quest("Q", 3), Quest("Other", 3)]);
        var a = first.Thing(how, "Q", 0);
        var b = first.Thing(how, "Q", 6);
        // The wrong tag comes with the opposite trigger setting as well, and neither may make the
        // marker report.
        if (otherTag != "") first.Drop(otherTag, 0, !trigger);
        Assert.Equal(0, first.Progress(0));

        Report(first, a, tag, trigger);
        // A destroyed marker is gone and cannot report again, so the repeat is for tagged markers
        // only.
        if (tag != "") Report(first, a, tag, trigger); // the same thing again: it has reported
        Report(first, b, tag, trigger);
        Assert.Equal((2, 0), (first.Progress(0), first.Progress(1)));
        Assert.Equal(("2 / 3", 2f / 3f, false, false), first.Shown(0));
        // Thing gives each marker 10 points, so two reports make 20; the repeated touch would have
        // made it 30.
        Assert.Equal(20, first.Hud.Score);
        bool head = how is QuestMarkerKind.HeadAttack or QuestMarkerKind.Lick;
        Assert.Equal(head ? 2 : 0, HitEffectsShown(first));

        var second = new QuestPlay(store, [Quest("Q", 3), Quest("Other", 3)]);
        Assert.Equal(("2 / 3", 2f / 3f, false, false), second.Shown(0));
        // Counting once holds for a marker within one play: a new marker at the same place takes
        // the stored 2 to 3, which finishes the quest and sets its reward state to 1.
        Report(second, second.Thing(how, "Q", 0), tag, trigger);
        Assert.Equal(3, second.Progress(0));
        Assert.Equal(("3 / 3", 1f, true, true), second.Shown(0));
        Assert.Equal(1, second.RewardState(0));
    }

    [Fact]
    public void Things_torn_down_with_the_scene_count_nothing()
    {
        var p = new QuestPlay(new MemoryPreferenceStore(), [Quest("Bones", 5)]);
        var eaten = p.Thing(QuestMarkerKind.Destroy, "Bones", 0);
        // The world is built before the screens, so it is torn down while the quests still listen.
        p.Thing(QuestMarkerKind.Destroy, "Bones", 5).SetSiblingIndex(0);
        p.Thing(QuestMarkerKind.Destroy, "Bones", 10).SetSiblingIndex(0);
        // A destruction during play is a real report and gives the 1 expected at the end.
        eaten.Destroy();
        p.Rt.Step();
        // Loading another scene destroys the two remaining markers; if they reported, the progress
        // would be 3.
        p.Rt.LoadScene(3);
        Assert.Equal(1, p.Progress(0));
    }

    [Fact]
    public void Markers_whose_manager_is_gone_stay_silent()
    {
        var p = new QuestPlay(new MemoryPreferenceStore(), [Quest("Q", 5)]);
        var things = new[]
        {
            p.Thing(QuestMarkerKind.Touch, "Q", 0),
            p.Thing(QuestMarkerKind.HeadAttack, "Q", 6),
            p.Thing(QuestMarkerKind.Destroy, "Q", 12),
        };
        // The manager goes first, and the step completes its destruction, so the markers are left
        // holding a reference to a dead behaviour.
        p.Quests.Node.Destroy();
        p.Rt.Step();
        p.Drop("Player", 0);
        p.Drop("DogHeadAttack", 6);
        things[2].Destroy();
        p.Rt.Step();
        // Score and hit effects are checked too, because a marker without its manager must skip
        // those as well as the count.
        Assert.Equal((0, 0, 0), (p.Progress(0), p.Hud.Score, HitEffectsShown(p)));
    }

    /// <summary>Stored progress and reward state when the level starts, and what the row shows.</summary>
    public static TheoryData<int, int, string, float, bool, bool, int> StoredRows => new()
    {
        // progress, reward state -> count, bar, tick, reward button, reward state after
        { 0, 0, "0 / 5", 0f, false, false, 0 },
        { 3, 0, "3 / 5", 0.6f, false, false, 0 },
        { 5, 0, "5 / 5", 1f, true, true, 1 },    // finished but never rewarded: the reward is earned now
        { 5, 1, "5 / 5", 1f, true, true, 1 },    // earned, not yet claimed
        { 5, 2, "5 / 5", 1f, true, false, 2 },   // claimed: never offered again
    };

    [Theory]
    [MemberData(nameof(StoredRows))]
    public void A_row_shows_the_stored_progress_when_the_level_starts(int progress, int reward, string count, float bar, bool tick, bool button, int rewardAfter)
    {
        var store = new MemoryPreferenceStore();
        // Both values go in before the play is built, since its constructor already starts the
        // manager and fills the rows.
        store.SetInt(Prefix + "0", progress);
        store.SetInt(Prefix + "0rd", reward);
        var p = new QuestPlay(store, [Quest("Q", 5, "Fetch 5 sticks")]);
        Assert.Equal("Fetch 5 sticks", p.Row(0).Name!.Content);
        var (shownCount, shownBar, shownTick, shownButton) = p.Shown(0);
        Assert.Equal((count, tick, button), (shownCount, shownTick, shownButton));
        // Compared to three decimals because a share such as 3 / 5 is not exact in floating point.
        Assert.Equal(bar, shownBar, 3);
        Assert.Equal(rewardAfter, p.RewardState(0));
        Assert.Equal(progress >= 5, p.Quests.LevelQuest[0].CompleteCheck);
    }

    [Fact]
    public void Rows_stack_in_quest_order_and_the_list_grows_a_row_at_a_time()
    {
        var p = new QuestPlay(new MemoryPreferenceStore(), [Quest("A", 1, "First"), Quest("B", 2, "Second"), Quest("C", 3, "Third")]);
        var container = RectTransform.Of(p.Quests.TabInstantiateTo!);
        Assert.Equal(3 * LevelQuestManager.RowHeight, container.Size.Y);
        Assert.Equal(["First", "Second", "Third"], p.Quests.LQTList.Select(r => r.Name!.Content));
        Assert.All(p.Quests.LQTList, r => Assert.True(r.Node.ActiveSelf));
        var tops = p.Quests.LQTList.Select(r => RectTransform.Of(r.Node).Rect.Y).ToArray();
        // Offsets are taken from the first row, so the test depends on the spacing of 95 and not
        // on where the container lies.
        Assert.Equal([0f, 95f, 190f], tops.Select(y => y - tops[0]));
        // Each row keeps its own storage key in temp, the prefix followed by the quest's index.
        Assert.Equal(["QuestProgress0_0", "QuestProgress0_1", "QuestProgress0_2"], p.Quests.LQTList.Select(r => r.temp));
    }

    [Fact]
    public void The_report_that_finishes_a_quest_ticks_it_offers_its_reward_and_tells_the_player_once()
    {
        // Two quests share the id Ducks but need 2 and 1, so a single report advances both and
        // finishes only the second.
        var p = new QuestPlay(new MemoryPreferenceStore(), [Quest("Ducks", 2, "Greet 2 ducks"), Quest("Ducks", 1, "Greet a duck"), Quest("Lamps", 3)]);
        p.Quests.QuestReceiver("Ducks"); // both duck quests count it; the second is done
        Assert.Equal(("1 / 2", 0.5f, false, false), p.Shown(0));
        Assert.Equal(("1 / 1", 1f, true, true), p.Shown(1));
        Assert.Equal((0, 1), (p.RewardState(0), p.RewardState(1)));
        Assert.Equal(["Reward pop-up: "], p.Shown());   // at once
        // The pop-up came at once, while the note for the finished quest is due about a second
        // after the report.
        p.Rt.Advance(1.05f);
        Assert.Contains("Note: Greet a duck", p.Shown());

        // The first of these finishes the two-duck quest, the second finds both duck quests done,
        // and the third matches none, so progress stops at 2, 1 and 0.
        p.Quests.QuestReceiver("Ducks");
        p.Quests.QuestReceiver("Ducks");
        p.Quests.QuestReceiver("Geese"); // no such quest
        Assert.Equal((2, 1, 0), (p.Progress(0), p.Progress(1), p.Progress(2)));
        Assert.Equal(("2 / 2", 1f, true, true), p.Shown(0));
        p.Rt.Advance(1.05f);
        Assert.Equal(2, p.Shown().Count(s => s.StartsWith("Note: ")));
        Assert.Equal(["Note: Greet a duck", "Note: Greet 2 ducks"], p.Shown().Where(s => s.StartsWith("Note: ")));
    }

    [Fact]
    public void Before_the_first_play_is_over_a_finished_quest_shows_no_reward_pop_up()
    {
        var p = new QuestPlay(new MemoryPreferenceStore(), [Quest("Q", 1, "Find the ball")], firstPlayDone: 0);
        p.Quests.QuestReceiver("Q");
        p.Rt.Advance(1.05f);
        // Comparing the whole list proves that the pop-up is absent, while the note still comes
        // and the row still offers its reward.
        Assert.Equal(["Note: Find the ball"], p.Shown());
        Assert.Equal(("1 / 1", 1f, true, true), p.Shown(0));
    }

    [Fact]
    public void Claiming_pays_fifty_coins_or_two_bones_once_and_the_reward_never_shows_again()
    {
        var payouts = new HashSet<(int Coins, int Bones)>();
        // One seed draws only one of the two payouts, so twelve are tried and collected in the
        // set.
        for (int seed = 1; seed <= 12; seed++)
        {
            var store = new MemoryPreferenceStore();
            var p = new QuestPlay(store, [Quest("Q", 1)], seed);
            p.Quests.QuestReceiver("Q");
            Assert.Equal(1, p.RewardState(0));
            p.Row(0).claimReward();
            p.Row(0).claimReward(); // a second press that slipped through pays nothing
            Assert.Equal((2, false), (p.RewardState(0), p.Row(0).Reward!.ActiveSelf));
            var paid = (p.Wallet!.GetCoin(), p.Wallet.GetBone());
            payouts.Add(paid);

            // A later run on the same store: the finished quest is reported again, yet progress
            // stays at 1, the reward state at 2 and the stored wallet at what was paid.
            var later = new QuestPlay(store, [Quest("Q", 1)], seed);
            Assert.Equal(("1 / 1", 1f, true, false), later.Shown(0));
            later.Quests.QuestReceiver("Q");
            Assert.Equal((1, 2), (later.Progress(0), later.RewardState(0)));
            Assert.Equal(paid, (later.Wallet!.GetCoin(), later.Wallet.GetBone()));
        }
        // Tuples sort by coins first, which puts (0, 2) ahead of (50, 0); both must have turned
        // up, and nothing else.
        Assert.Equal([(0, 2), (50, 0)], payouts.Order());
    }

    [Fact]
    public void A_quest_finished_in_the_save_counts_and_pays_nothing_when_reported_before_its_panel_starts()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(Prefix + "0", 2);
        store.SetInt(Prefix + "0rd", 2); // claimed
        // With the panel hidden the manager has not started, so the report has to respect the
        // stored progress of 2 without help from a filled row.
        var p = new QuestPlay(store, [Quest("Q", 2, "Find 2 balls")], questsShown: false);
        p.Quests.QuestReceiver("Q");
        // Waits past the one-second delay, so that a late note would be caught by the empty list
        // below.
        p.Rt.Advance(1.05f);
        Assert.Equal((2, 2), (p.Progress(0), p.RewardState(0)));
        Assert.Empty(p.Shown());
        Assert.Equal((0, 0), (p.Wallet!.GetCoin(), p.Wallet.GetBone()));
    }

    [Fact]
    public void A_reward_claimed_where_no_wallet_can_pay_it_keeps_waiting()
    {
        var store = new MemoryPreferenceStore();
        var p = new QuestPlay(store, [Quest("Q", 1)], wallet: false);
        p.Quests.QuestReceiver("Q");
        p.Row(0).claimReward();
        // A claim that cannot be paid leaves the state at 1 and the button showing; moving to 2
        // here would lose the reward for good.
        Assert.Equal((1, true), (p.RewardState(0), p.Row(0).Reward!.ActiveSelf));
        Assert.True(p.Rt.Log.Contains("Quest reward not paid"));

        // The same store with a wallet this time: the waiting reward is offered again and the
        // claim goes through.
        var later = new QuestPlay(store, [Quest("Q", 1)]);
        Assert.True(later.Shown(0).Reward);
        later.Row(0).claimReward();
        Assert.Equal(2, later.RewardState(0));
        Assert.True(later.Wallet!.GetCoin() == 50 || later.Wallet.GetBone() == 2);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(42)]
    public void The_first_mood_comes_on_the_tenth_report_and_each_next_one_after_the_drawn_number_of_reports(int seed)
    {
        // A goal of 1000 keeps the quest unfinished: the six moods take at most 10 + 5 * 11 = 65
        // reports, so no completion messages get in the way.
        var p = new QuestPlay(new MemoryPreferenceStore(), [Quest("Q", 1000)], seed);
        int reportsToNext = 10;
        var moods = new List<string>();
        for (int mood = 0; mood < 6; mood++)
        {
            // Starts at 1 and so sends one report fewer than needed; the wait after it proves that
            // no mood came early.
            for (int r = 1; r < reportsToNext; r++) p.Quests.QuestReceiver("Q");
            p.Rt.Advance(1.05f);
            Assert.DoesNotContain(p.Shown(), s => s.StartsWith("Big: "));
            p.Quests.QuestReceiver("Q");
            // The report that brings a mood leaves the drawn mood's index in count and the new
            // threshold in MaxCount; both are read before further reports raise count.
            int drawn = p.Quests.count, next = p.Quests.MaxCount;
            Assert.InRange(drawn, 0, 2);
            Assert.InRange(next, 6, 11);
            p.Rt.Advance(0.9f);
            Assert.DoesNotContain(p.Shown(), s => s.StartsWith("Big: "));
            // Together with the 0.9 s before it this makes 1.05 s, which pins the delay of the
            // mood to about one second.
            p.Rt.Advance(0.15f);
            Assert.Equal(["Big: " + LevelQuestManager.Moods[drawn]], p.Shown().Where(s => s.StartsWith("Big: ")));
            moods.Add(LevelQuestManager.Moods[drawn]);
            p.Rt.Advance(2.5f);
            // Leftover message copies are removed so that the next round's checks see only new
            // ones.
            foreach (var c in p.Messages.Node.Children) c.Destroy();
            p.Rt.Step();
            // Counting goes on from the drawn index instead of zero, so a draw of 2 with a
            // threshold of 9 leaves 7 reports to go.
            reportsToNext = next - drawn;
        }
        // The first set is the permitted one: each mood seen must be in it, but six draws need not
        // show all three.
        Assert.Subset(new HashSet<string>(["Nasty KOBBLE", "Crazy KOBBLE", "Happy KOBBLE"]), moods.ToHashSet());
    }

    [Fact]
    public void A_group_object_shows_a_hit_and_counts_once_towards_its_group()
    {
        // No quests are passed, so whatever is counted here comes from the group alone.
        var p = new QuestPlay(new MemoryPreferenceStore(), []);
        var group = p.Scene.CreateNode("Pigeons").AddBehaviour<ObjectCompleteBehaviour>(o =>
        {
            o.NameOfObject = "Pigeons";
            o.ItemPoint = 25;
            o.NumberOfTotalObjects = 2;
        });
        LevelQuestTagBehaviour Pigeon(float x)
        {
            var n = p.Scene.CreateNode("Pigeon");
            n.Position = new Vector3(x, 0, 0);
            n.AddBehaviour<Kobble.Platform.Physics.BoxCollider>(b => b.Size = new Vector3(2, 1, 2));
            return n.AddBehaviour<LevelQuestTagBehaviour>(t => { t.tagCheck = "DogHead"; t.LQMReference = p.Quests; t.OCB = group; });
        }
        var first = Pigeon(0);
        Pigeon(6);
        p.Drop("Player", 0);
        Assert.Equal(0, group.tempCount);
        p.Drop("DogHead", 0, trigger: true);
        // The second ball on the same pigeon changes nothing: the group stays at 1 of 2, with one
        // hit shown and no points.
        p.Drop("DogHead", 0, trigger: true);
        Assert.Equal((1, false, 1, 0), (group.tempCount, first.checkAll, HitEffectsShown(p), p.Hud.Score));
        p.Drop("DogHead", 6, trigger: true);
        // The second pigeon completes the group, and only then are its 25 points added, once for
        // the group and not per pigeon.
        Assert.Equal((2, 2, 25), (group.tempCount, HitEffectsShown(p), p.Hud.Score));
        Assert.Equal(0, p.Quests.count); // a group reports nothing to the quests
    }
}
