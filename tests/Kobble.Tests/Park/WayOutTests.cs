/*
 * Plays a headless game through its menus and checks that an Escape press leaves just the topmost
 * card, dialog or screen. Most tests begin with Start, which stores the preferences before it
 * loads the scene, then open something with a click, call Escape and look at which nodes are still
 * active. Escape sends the back and the pause control together, so several tests also assert that
 * the layer underneath did not react to the same press. Other tests look for a back button in
 * every scene's layers, and follow a mission that was put off until it is started from the pause
 * dialog.
 */
using Kobble.Level;
using Kobble.Platform;
using Kobble.Platform.Input;
using Kobble.Platform.Nodes;
using Kobble.Platform.Services;
using Kobble.Platform.Storage;
using Kobble.Platform.UI;
using Kobble.State;
using static Kobble.Tests.Park.MenuScreens;

namespace Kobble.Tests.Park;

/// <summary>Escape (or the pad's B) leaves every screen and card a player can open, the way its own back or close button does.</summary>
public class WayOutTests
{
    /// <summary>
    /// The preferences are written before LoadScene so that the scene already finds them when it
    /// starts. The callback runs after the three defaults and can therefore override them. The
    /// three frames let the scene settle before a test looks up its nodes.
    /// </summary>
    static GameRuntime Start(int scene, Action<PreferenceStore>? prefs = null)
    {
        var rt = GameRuntime.CreateHeadless(new MemoryPreferenceStore(), seed: 1);
        rt.Prefs.SetInt(PrefKeys.TermsShown, 1);
        rt.Prefs.SetInt(PrefKeys.UserConsent, 1);
        rt.Prefs.SetInt(PrefKeys.DogPlayerFirstPay, 1);
        prefs?.Invoke(rt.Prefs);
        rt.LoadScene(scene);
        rt.RunFrames(3);
        return rt;
    }

    /// <summary>
    /// The loading screen is inactive until the player leaves a scene, so the search has to include
    /// inactive nodes. Its ActiveSelf is the tests' sign that leaving has begun.
    /// </summary>
    static SceneNode Loading(GameRuntime rt) => rt.ActiveScene!.FindBehaviour<LoadingScreenAsyncScript>(includeInactive: true)!.Node;

    /// <summary>
    /// Both controls are pressed before any frame runs, so the game sees them as one keystroke.
    /// Pressing only Back would hide a dialog that closes and lets the pause through.
    /// </summary>
    static void Escape(GameRuntime rt)
    {
        rt.Advance(0.5f); // past a new card's press guard
        rt.Input.Press(MenuControls.Back);
        rt.Input.Press(Controls.PauseButton); // Escape is also the pause key
        rt.RunFrames(3);
    }

    [Fact]
    public void Escape_leaves_the_training_and_closes_its_not_enough_bones_card_first()
    {
        var rt = Start(Kobble.Scenes.TrainingScene.Index);
        // The button takes no click while the opening locks last, so the test waits out both, plus
        // a tenth of a second of margin.
        rt.Advance(Kobble.Menu.TrainingSceneManager.OpeningFirstLockSeconds + Kobble.Menu.TrainingSceneManager.OpeningSecondLockSeconds + 0.1f);
        Click(rt, Widget(rt, "FeedButton")); // no bones: the card says so
        var card = Assert.Single(Widget(rt, "Popups").GetBehavioursInChildren<Kobble.Menu.NotEnoughBonesPopup>()).Node;
        Escape(rt);
        // Closing may destroy the card or only hide it, and either is accepted. IsDestroyed comes
        // first so that a destroyed node is not asked whether it is active.
        Assert.True(card.IsDestroyed || !card.ActiveInHierarchy, "Escape closed the card");
        Assert.False(Loading(rt).ActiveSelf);

        Escape(rt);
        Assert.True(Loading(rt).ActiveSelf, "Escape went back to the main menu");
        rt.RunUntil(() => rt.ActiveScene!.BuildIndex == 1, 60 * 10, "the main menu");
    }

    [Fact]
    public void Escape_closes_an_open_quest_card_before_it_pauses()
    {
        var rt = Start(BuildIndices.Park, p => p.SetInt(PrefKeys.LevelSelected, 0));
        // The scene or its manager may not exist yet during the first polls. The null-conditional
        // pattern then gives false, and polling goes on for up to 60 * 30 frames, which is 30
        // seconds at 60 frames a second.
        rt.RunUntil(() => rt.ActiveScene?.FindBehaviour<GameManagerScript>() is { } g && g.ObjectiveMenu!.ActiveInHierarchy, 60 * 30, "the objective dialog");
        var gms = rt.ActiveScene!.FindBehaviour<GameManagerScript>()!;
        Click(rt, gms.ObjectiveMenu!.FindDeep("Start")!);
        rt.Advance(0.5f);
        var quests = rt.ActiveScene!.FindBehaviour<Kobble.Objectives.LevelQuestManager>()!.Node.FindDeep("Quest panel")!;
        Click(rt, Widget(rt, "Quest button"));
        Assert.True(quests.ActiveSelf);

        Escape(rt);
        Assert.False(quests.ActiveSelf);
        Assert.False(gms.PauseMenu!.ActiveSelf, "the same Escape did not pause too");
        Escape(rt);
        Assert.True(gms.PauseMenu!.ActiveSelf);
    }

    [Fact]
    public void Escape_closes_the_privacy_question_opened_again_from_the_menu_and_keeps_the_answer()
    {
        var rt = Start(1);
        Click(rt, Widget(rt, "PrivacyButton"));
        var terms = Widget(rt, "TermsPanel");
        Assert.True(terms.ActiveSelf);
        Escape(rt);
        Assert.False(terms.ActiveSelf);
        // Start stored consent as 1, so a 1 here shows that Escape only closed the panel. On the
        // first run the same key press stores 0 instead.
        Assert.Equal(1, rt.Prefs.GetInt(PrefKeys.UserConsent));
    }

    /// <summary>The screens Escape cannot leave, and why: the main menu's first screens are where the game ends (Quit).</summary>
    static readonly string[] NoWayBackNeeded = ["MenuCanvas/MainMenu", "MenuCanvas/IntroMenu"];

    /// <summary>
    /// Each scene gets a fresh game with an empty store, so nothing carries over between scenes.
    /// Misses are gathered in a list and asserted once at the end, so one failing run names them
    /// all.
    /// </summary>
    [Fact]
    public void Every_dialog_and_screen_of_every_scene_has_a_button_that_escape_presses()
    {
        var missing = new List<string>();
        foreach (int scene in Kobble.Platform.Scenes.SceneCatalogue.ForGame().BuildIndices)
        {
            var rt = GameRuntime.CreateHeadless(new MemoryPreferenceStore(), seed: 1);
            rt.LoadScene(scene);
            rt.RunFrames(3);
            // Inactive layers are searched too, because most dialogs are hidden until opened.
            // Exceptions are matched on the whole node path, so renaming or moving one of those
            // two menus makes it count as missing.
            foreach (var root in rt.ActiveScene!.Roots)
                foreach (var layer in root.GetBehavioursInChildren<UiLayer>(includeInactive: true))
                    if (layer.BackButton is null && !NoWayBackNeeded.Contains(layer.Node.Path))
                        missing.Add($"scene {scene}: {layer.Node.Path}");
        }
        Assert.Empty(missing);
    }

    [Fact]
    public void Escape_on_the_first_run_s_privacy_question_answers_no_thanks_and_the_main_menu_follows()
    {
        // Start is not used here: it marks the terms as already shown, and this test needs the
        // question to appear.
        var rt = GameRuntime.CreateHeadless(new MemoryPreferenceStore(), seed: 1);
        rt.LoadScene(0);
        rt.RunFrames(3);
        Assert.True(Widget(rt, "TermsPanel").ActiveSelf);
        Escape(rt);
        Assert.Equal((1, 0), (rt.Prefs.GetInt(PrefKeys.TermsShown), rt.Prefs.GetInt(PrefKeys.UserConsent)));
        rt.RunUntil(() => rt.ActiveScene!.BuildIndex == 1, 60 * 10, "the main menu");
    }

    [Fact]
    public void Escape_while_a_rewarded_video_plays_closes_it_without_the_reward_and_the_screen_stays()
    {
        var rt = Start(1, p => p.SetInt(PrefKeys.UserDayReward, 99));
        Click(rt, "PlayIntro");
        rt.Advance(2f);
        Click(rt, "PlayButton");
        rt.Advance(0.5f);
        Click(rt, "Missions");
        // The offers are searched again on each poll, and the result stays null until one is both
        // visible and clickable.
        Kobble.Ads.rewardVideoOpenLevel? Ready() => rt.ActiveScene!.FindBehaviours<Kobble.Ads.rewardVideoOpenLevel>()
            .FirstOrDefault(o => o.Node.ActiveInHierarchy && o.rewardButton!.Interactable);
        rt.RunUntil(() => Ready() is not null, 60 * 10, "a level's video offer");
        var offer = Ready()!;
        int chapter = offer.chapter, level = offer.level;
        Click(rt, offer.rewardButton!.Node);
        var video = rt.GetService<RewardedVideo>();
        Assert.True(video.IsShowing);

        Escape(rt);
        Assert.False(video.IsShowing);
        // Ten more seconds give a late reward time to arrive before the level's unlock value is
        // checked.
        rt.Advance(10f);
        Assert.Equal(0, rt.Prefs.GetInt(PrefKeys.Chapters[chapter].Unlock(level)));
        Assert.True(Widget(rt, "Level selection").ActiveSelf, "the same Escape did not also leave the level screen");
    }

    /// <summary>
    /// "Not now" (Escape, B, or a click) puts the mission off; the pause dialog then offers the objective dialog
    /// again, whose start button starts the mission, and the offer goes once it has.
    /// </summary>
    [Theory]
    [InlineData(Device.Mouse)]
    [InlineData(Device.Keys)]
    [InlineData(Device.Pad)]
    public void A_mission_put_off_with_not_now_is_started_from_the_pause_dialog(Device device)
    {
        var rt = Start(BuildIndices.Park, p => p.SetInt(PrefKeys.LevelSelected, 0));
        var p = new OneDevicePlayer(rt, device);
        rt.RunUntil(() => rt.ActiveScene?.FindBehaviour<GameManagerScript>() is { } g && g.ObjectiveMenu!.ActiveInHierarchy, 60 * 30, "the objective dialog");
        var gms = rt.ActiveScene!.FindBehaviour<GameManagerScript>()!;
        var mission = rt.ActiveScene!.FindBehaviour<Kobble.Objectives.LevelObjectiveManager>()!;
        // The list is taken before the mission starts, so the same nodes are checked twice:
        // without a handler while the mission is put off, and with one after it starts.
        var targets = mission.Items.SelectMany(i => i.InteractItems).Where(n => n.IsAlive()).Select(n => n!).ToList();
        var missionButton = gms.PauseMenu!.FindDeep("Mission")!;
        // A mouse player has to click the HUD's button, while keys and pad have a pause control.
        // The assertion inside makes a failed pause show up here, not as a confusing miss in a
        // later step.
        void Pause()
        {
            if (device == Device.Mouse) p.Press(Widget(rt, "HUD").FindChild("Pause")!, "the HUD");
            else p.Pause();
            Assert.True(gms.PauseMenu!.ActiveSelf, $"{device}: the pause dialog did not open");
        }

        rt.Advance(0.5f); // past the dialog's press guard
        if (device == Device.Mouse) p.Press(gms.ObjectiveMenu!.FindDeep("Cancel")!, "the objective dialog");
        else p.Back();
        Assert.False(gms.ObjectiveMenu!.ActiveSelf);
        Assert.False(gms.PauseMenu!.ActiveSelf, "the same press did not pause too");
        rt.Advance(5f);
        Assert.All(targets, t => Assert.Null(t.GetBehaviour<Kobble.Objectives.LevelObjectiveItemsHandler>()));

        Pause();
        Assert.True(missionButton.ActiveInHierarchy);
        Assert.Equal("Start mission", missionButton.FindDeep("Label")!.GetBehaviour<Kobble.Platform.UI.Text>()!.Content);
        p.Press(missionButton, "the pause dialog");
        Assert.False(gms.PauseMenu!.ActiveSelf);
        Assert.True(gms.ObjectiveMenu!.ActiveSelf, $"{device}: the mission button did not bring back the objective dialog");
        // Going from the pause dialog to the objective dialog must restore normal time, even
        // though a dialog is still on screen.
        Assert.Equal(1f, rt.Time.TimeScale);

        p.Press(gms.ObjectiveMenu!.FindDeep("Start")!, "the objective dialog shown again");
        Assert.False(gms.ObjectiveMenu!.ActiveSelf);
        Assert.All(targets, t => Assert.NotNull(t.GetBehaviour<Kobble.Objectives.LevelObjectiveItemsHandler>()));
        rt.RunUntil(() => gms.IsPlaying, 60 * 20, "play to start (after any fly-in)");

        Pause();
        Assert.False(missionButton.ActiveInHierarchy, "the mission button stayed after the mission started");
        // Resume being visible proves that the dialog itself is shown, so the mission button is
        // absent on its own account and not because a parent is hidden.
        Assert.True(gms.PauseMenu!.FindDeep("Resume")!.ActiveInHierarchy);
    }
}
