/*
 * Loads the park scene headless and checks its quests through what a player sees and does: rows,
 * coins, the quest panel and the claim button. FreeRoam prepares the preferences and the scene,
 * Quests finds the manager of whichever scene is active, and Click presses a widget through the
 * screen. The preference store is passed in, so a test can fill it before the scene loads or read
 * it across two visits.
 */
using System.Numerics;
using Kobble.Objectives;
using Kobble.Platform;
using Kobble.Platform.Input;
using Kobble.Platform.Nodes;
using Kobble.Platform.Storage;
using Kobble.Platform.UI;
using Kobble.Scenes.Chapters;
using Kobble.State;

namespace Kobble.Tests.Quests;

/// <summary>The Park's quests as a player meets them: free roam from the gate, the trophy button, the rows.</summary>
public class ParkQuestTests
{
    static GameRuntime FreeRoam(PreferenceStore store)
    {
        // The preferences are written before the scene loads so that its behaviours start with
        // them; the ten frames then let the scene settle.
        var rt = GameRuntime.CreateHeadless(store, seed: 2);
        rt.Prefs.SetInt(PrefKeys.GameModeSelect, 1);
        rt.Prefs.SetInt(PrefKeys.DogPlayerFirstPay, 1);
        rt.LoadScene(2);
        rt.RunFrames(10);
        return rt;
    }

    static LevelQuestManager Quests(GameRuntime rt) => rt.ActiveScene!.FindBehaviour<LevelQuestManager>()!;

    static void Click(GameRuntime rt, SceneNode widget)
    {
        // Checked first so that a hidden widget fails with its path instead of as a click without
        // effect.
        Assert.True(widget.ActiveInHierarchy, widget.Path + " is on screen");
        rt.ClickWhenReady(RectTransform.Of(widget).ScreenRect.Center);
        rt.RunFrames(2);
    }

    [Fact]
    public void Every_park_quest_has_park_things_to_count_and_a_row_under_the_chapter_prefix()
    {
        var rt = FreeRoam(new MemoryPreferenceStore());
        var quests = Quests(rt);
        // The marker classes are matched one by one to read their QuestID; other behaviours yield
        // null and drop out. Inactive nodes are included, since a marker may be switched off at
        // the start.
        var markers = rt.ActiveScene!.FindBehaviours<Behaviour>(includeInactive: true)
            .Select(b => b switch
            {
                LevelQuestTouchBehaviour m => m.QuestID,
                LevelQuestDestroyBehaviour m => m.QuestID,
                LevelQuestBehaviour m => m.QuestID,
                _ => null,
            })
            .Where(id => id is not null)
            .ToList();
        foreach (var quest in ParkChapter.Definition.Quests)
            Assert.True(markers.Any(id => id == quest.QuestID), quest.QuestDetails + " has things to count");
        Assert.Equal("QuestProgress0_", quests.QuestStoreString);
        Assert.Equal(ParkChapter.Definition.Quests.Select(q => q.QuestDetails), quests.LQTList.Select(r => r.Name!.Content));
        Assert.Equal(ParkChapter.Definition.Quests.Select(q => "0 / " + q.Count), quests.LQTList.Select(r => r.Count!.Content));
    }

    [Fact]
    public void A_coin_the_pet_picks_up_counts_for_the_coin_quest_and_still_counts_on_the_next_visit()
    {
        var store = new MemoryPreferenceStore();
        var rt = FreeRoam(store);
        var coins = Quests(rt).LQTList[0];
        rt.Input.SetAxis(Controls.VerticleMove, 0.6f); // up the south avenue, over its coins
        rt.RunUntil(() => coins.Count!.Content == "2 / 40", 60 * 8, "two coins");
        // The pet is stopped at once so that it does not run over a third coin before the store is
        // read.
        rt.Input.SetAxis(Controls.VerticleMove, 0f);
        Assert.Equal(2, store.GetInt("QuestProgress0_0"));

        rt.LoadScene(2); // the next visit
        rt.RunFrames(10);
        Assert.Equal(2, store.GetInt("QuestProgress0_0"));
        // The manager is looked up again because the reload built a new scene; the row held in
        // coins belongs to the old one.
        Assert.Equal("2 / 40", Quests(rt).LQTList[0].Count!.Content);
    }

    [Fact]
    public void The_trophy_button_opens_readable_rows_whose_claim_button_pays_once()
    {
        var store = new MemoryPreferenceStore();
        // Written before the scene loads, because the rows take their progress from the store when
        // the level starts.
        store.SetInt("QuestProgress0_2", ParkChapter.Definition.Quests[2].Count); // the lamp posts were visited on an earlier run
        var rt = FreeRoam(store);
        var quests = Quests(rt);
        // The row template sits two levels below the panel that the trophy button opens.
        var panel = quests.QuestTabRowObject!.Parent!.Parent!;
        Assert.False(panel.ActiveInHierarchy);
        Click(rt, rt.ActiveScene!.FindBehaviour<Kobble.World.ItemInteractManager>()!.Node.FindChild("Quest button")!); // in the HUD's top row
        Assert.True(panel.ActiveInHierarchy);

        var screen = new Rect(0, 0, rt.Screen.Width, rt.Screen.Height);
        foreach (var row in quests.LQTList)
        {
            var rect = RectTransform.Of(row.Node).ScreenRect;
            // With the top left and bottom right corners both inside, the whole row is on screen.
            Assert.True(screen.Contains(new Vector2(rect.X, rect.Y)) && screen.Contains(new Vector2(rect.Right, rect.Bottom)), row.Name!.Content + " is on screen");
            // Font size times the scale factor is the size on screen, so a size of 20 needs a
            // scale of at least 1.1 to pass.
            foreach (var text in new[] { row.Name!, row.Count! })
                Assert.True(text.FontSize * RectTransform.Of(text.Node).ScaleFactor >= 22f, text.Content + " is large enough");
        }
        var lamps = quests.LQTList[2];
        Assert.Equal(("6 / 6", true), (lamps.Count!.Content, lamps.Tick!.ActiveSelf));
        // The expected sequence is true at index 2 alone, so a reward button on another row fails
        // too.
        Assert.Equal(quests.LQTList.Select((_, i) => i == 2), quests.LQTList.Select(r => r.Reward!.ActiveSelf)); // only the lamps' reward

        Click(rt, lamps.Reward!);
        var wallet = CoinsManagerScript._instance!;
        // The payout is drawn at random, so either pair is accepted, but a mix such as (50, 2) is
        // not.
        Assert.True((wallet.GetCoin(), wallet.GetBone()) is (50, 0) or (0, 2));
        Assert.Equal((2, false), (store.GetInt("QuestProgress0_2rd"), lamps.Reward!.ActiveSelf));

        Click(rt, quests.Node.FindDeep("Close")!);
        Assert.False(panel.ActiveInHierarchy);
    }
}
