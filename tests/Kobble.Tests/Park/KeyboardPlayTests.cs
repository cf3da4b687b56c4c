/*
 * Plays the menus, the pause dialog and a first mission with virtual controls on a headless
 * runtime, and checks focus, open dialogs and stored results. Player wraps the runtime: Press
 * sends one control, FocusOn steers the focus towards a widget by screen position, and Choose adds
 * the wait and the Enter. Open builds the runtime on a prepared preference store, which a test can
 * read again after play. Each test is one continuous session, so a step relies on the screen and
 * focus left by the step before it.
 */
using Kobble.Level;
using Kobble.Menu;
using Kobble.Objectives;
using Kobble.Platform;
using Kobble.Platform.Input;
using Kobble.Platform.Nodes;
using Kobble.Platform.Storage;
using Kobble.Platform.UI;
using Kobble.State;

namespace Kobble.Tests.Park;

/// <summary>
/// A new player who never touches the pointer: the menus with the menu controls (the arrows, Enter and Escape,
/// or the pad's d-pad, A and B feed them), the level with the game's virtual controls.
/// </summary>
public class KeyboardPlayTests
{
    sealed class Player(GameRuntime rt)
    {
        /// <summary>
        /// Looked up on each use, because the active scene changes during a test and a stored
        /// UiSystem would belong to the scene that was left.
        /// </summary>
        public UiSystem Ui => rt.ActiveScene!.GetSystem<UiSystem>();

        public void Press(string control)
        {
            // The two frames let the press take effect before the caller reads the focus or a
            // dialog's state.
            rt.Input.Press(control);
            rt.RunFrames(2);
        }

        /// <summary>Moves the focus to <paramref name="target"/> with the arrows, looking at where it is on screen.</summary>
        public void FocusOn(Behaviour target, string because)
        {
            // The centre is measured once, so the target has to be laid out already and stay in
            // place while the focus travels.
            var at = RectTransform.Of(target.Node).ScreenRect.Center;
            // Forty rounds bound the search, so an unreachable target ends in the assertion below
            // with its path instead of an endless loop.
            for (int i = 0; i < 40 && !ReferenceEquals(Ui.Focused, target); i++)
            {
                // Without a focus there is no position to steer from, so Down is pressed to bring
                // one up and the round starts over.
                if (Ui.Focused is null) { Press(MenuControls.Down); continue; }
                var d = at - RectTransform.Of(Ui.Focused.Node).ScreenRect.Center;
                var before = Ui.Focused;
                // The longer distance decides the axis. Screen Y grows downwards, so with d =
                // (120, -40) the choice is Right, and with d = (10, 80) it is Down.
                bool across = MathF.Abs(d.X) > MathF.Abs(d.Y);
                Press(across ? (d.X > 0 ? MenuControls.Right : MenuControls.Left) : (d.Y > 0 ? MenuControls.Down : MenuControls.Up));
                // For d = (120, -40), a Right that moved nothing is followed by Up within the same
                // round. Without this second try the loop would repeat the same dead press until
                // its rounds ran out.
                if (ReferenceEquals(before, Ui.Focused)) // nothing that way: try the other axis
                    Press(!across ? (d.X > 0 ? MenuControls.Right : MenuControls.Left) : (d.Y > 0 ? MenuControls.Down : MenuControls.Up));
            }
            Assert.True(ReferenceEquals(Ui.Focused, target), $"the arrows never reached {target.Node.Path} ({because})");
            Assert.True(Ui.FocusShown, "the focus is not shown");
        }

        /// <summary>Focuses a button with the arrows and presses it with Enter.</summary>
        public void Choose(SceneNode target, string because)
        {
            // The Button must sit on the node itself. A wrapper node throws here, which is why
            // callers pass the child that carries the button.
            FocusOn(target.GetBehaviour<Button>() ?? throw new InvalidOperationException($"{target.Path} is no button"), because);
            rt.Advance(UiLayer.PressGuardSeconds); // a player reads the dialog first
            Press(MenuControls.Submit);
        }
    }

    [Fact]
    public void The_first_Enter_on_each_menu_screen_lands_on_its_main_button_and_the_second_presses_it()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(PrefKeys.TermsShown, 1);
        var (rt, p) = Open(store, InputDevice.KeyboardMouse, scene: 1);
        rt.RunFrames(2);
        var menu = rt.ActiveScene!.FindBehaviour<DS_MainMenuScript>()!;
        // Each screen is a function, so its panel is read from the menu at the moment of the check
        // and not when the table is built.
        var screens = new (Func<SceneNode?> Screen, string Button)[]
        {
            (() => menu.IntroMenu, "PlayIntro"), (() => menu.MainMenu, "PlayButton"), (() => menu.ModeMenu, "Missions"),
        };
        foreach (var (screen, button) in screens)
        {
            rt.RunFrames(2);
            // Nothing has the focus when a screen opens, so this Enter just places it. The screen
            // must still be open afterwards, and the second Enter is the one that leaves it.
            p.Press(MenuControls.Submit);
            Assert.Equal(button, p.Ui.Focused?.Node.Name);
            Assert.True(screen()!.ActiveSelf, $"the first Enter on {button}'s screen pressed something");
            p.Press(MenuControls.Submit);
            Assert.False(screen()!.ActiveSelf, $"Enter on {button} did not leave its screen");
        }
        Assert.True(menu.LevelMenu!.ActiveSelf);
    }

    [Theory]
    [InlineData(InputDevice.KeyboardMouse)]
    [InlineData(InputDevice.Gamepad)]
    public void Without_the_pointer_the_pause_dialog_opens_the_quests_and_a_waiting_reward_is_claimed(InputDevice device)
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(PrefKeys.DogPlayerFirstPay, 1);
        store.SetInt(PrefKeys.GameModeSelect, 1);
        var prefix = PrefKeys.Chapters[0].QuestPrefix;
        // Progress and reward state are written straight into the store before the scene loads, so
        // the quest card has something to claim without the quest being played.
        store.SetInt(PrefKeys.QuestProgress(prefix, 0), 999); // the first quest done, its reward waiting
        store.SetInt(PrefKeys.QuestReward(prefix, 0), LevelQuestTab.RewardEarned);
        var (rt, p) = Open(store, device, scene: 2);
        rt.RunFrames(60);
        var gms = rt.ActiveScene!.FindBehaviour<GameManagerScript>()!;
        p.Press(Controls.PauseButton); // Esc, or the pad's start
        Assert.True(gms.PauseMenu!.ActiveSelf, "the pause dialog did not open");

        var quests = gms.PauseMenu.FindDeep("Quests")!;
        p.Choose(quests, "the pause dialog");
        // The card hangs under the level's UI and not under the pause dialog, so it is looked up
        // from there.
        var card = rt.ActiveScene.Find("Level UI")!.FindDeep("Quest panel")!;
        Assert.True(card.ActiveSelf, "the quest card did not open");
        // Opened from the pause dialog the card has to be the top modal layer, which is what gives
        // it the menu controls. The end of this test checks the opposite case.
        Assert.Same(card.GetBehaviour<UiLayer>(), p.Ui.TopModal);
        Assert.True(p.Ui.FocusShown && p.Ui.Focused?.Node.IsChildOf(card) == true, "the keys' focus is not on the card");
        // Lists a node and then its descendants depth first. FirstOrDefault below therefore finds
        // the first claim button in tree order that is visible, skipping the hidden ones.
        static IEnumerable<SceneNode> All(SceneNode n) => n.Children.SelectMany(All).Prepend(n);
        var claim = All(card).FirstOrDefault(n => n.Name == "Claim" && n.ActiveInHierarchy);
        Assert.NotNull(claim);
        // A quest may pay in coins or in bones, so both are noted and a rise in either one counts
        // as payment.
        int coins = store.GetInt(PrefKeys.Coins), bones = store.GetInt(PrefKeys.Bones);
        p.Choose(claim!, "the quest card");
        Assert.True(store.GetInt(PrefKeys.Coins) > coins || store.GetInt(PrefKeys.Bones) > bones, "the reward was not paid");
        Assert.Equal(LevelQuestTab.RewardClaimed, store.GetInt(PrefKeys.QuestReward(prefix, 0)));

        p.Press(MenuControls.Back); // the card closes first, back to the pause dialog's trophy
        Assert.False(card.ActiveSelf);
        Assert.Same(quests.GetBehaviour<Button>(), p.Ui.Focused);
        p.Press(MenuControls.Back);
        Assert.False(gms.PauseMenu.ActiveSelf, "B or Escape did not resume");

        // opened from the HUD over play, the card leaves the pet its keys
        rt.ActiveScene.Find("Level UI")!.FindDeep("Quest button")!.GetBehaviour<Button>()!.OnClick.Invoke();
        Assert.True(card.ActiveSelf);
        Assert.Null(p.Ui.TopModal);
    }

    [Theory]
    [InlineData(InputDevice.KeyboardMouse)]
    [InlineData(InputDevice.Gamepad)]
    public void Without_the_pointer_the_pause_dialog_plays_the_boost_video_and_the_pet_runs_boosted_after_resuming(InputDevice device)
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(PrefKeys.DogPlayerFirstPay, 1);
        store.SetInt(PrefKeys.GameModeSelect, 1);
        var (rt, p) = Open(store, device, scene: 2);
        rt.RunFrames(60);
        var gms = rt.ActiveScene!.FindBehaviour<GameManagerScript>()!;
        var hudBoost = rt.ActiveScene.Find("Level UI")!.FindDeep("Boost")!.GetBehaviour<Button>()!;
        var motor = rt.ActiveScene.FindWithTag("Player")!.GetBehaviour<Kobble.Platform.Characters.ThirdPersonMotor>()!;
        // Read before the boost, as the base for the doubled speed expected at the end.
        float walk = motor.freeWalkSpeed;

        p.Press(Controls.PauseButton);
        var boost = gms.PauseMenu!.FindDeep("Speed boost")!.GetBehaviour<Button>()!;
        // This matters just while the video is still loading. If the HUD's offer is ready at once
        // there is nothing to compare, and the test goes straight on.
        if (!hudBoost.Interactable) Assert.False(boost.Interactable, "the pause dialog offers a video the HUD has not got");
        rt.RunUntil(() => hudBoost.Interactable, 600, "the boost video to load");
        // One more step lets the pause dialog pick up the state that the HUD button has just
        // reached.
        rt.Step();
        Assert.True(boost.Interactable, "the pause dialog's boost is not lit with the HUD's");

        p.Choose(boost.Node, "the pause dialog");
        var video = rt.GetService<Kobble.Platform.Services.RewardedVideo>();
        Assert.True(video.IsShowing, "no video played");
        // The video is watched up to its reward first and then waited on until it closes. The
        // checks on the dialog below need both to have happened.
        Kobble.Tests.Ads.VideoWatch.ToTheReward(rt);
        rt.RunUntil(() => !video.IsShowing, 120, "the video to close");
        Assert.False(boost.Interactable, "the pressed offer stays lit");
        Assert.True(gms.PauseMenu.ActiveSelf, "the video left the pause dialog");
        p.Press(MenuControls.Back);
        Assert.False(gms.PauseMenu.ActiveSelf, "B or Escape did not resume");
        // The speed is read two frames after resuming, since the boost has to reach the motor in
        // running play. It must be twice the noted value to three decimals.
        rt.RunFrames(2);
        Assert.Equal(walk * 2f, motor.freeWalkSpeed, 3);
    }

    [Fact]
    public void An_arrow_with_no_button_that_way_keeps_the_focus_rather_than_jumping_across_the_screen()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(PrefKeys.TermsShown, 1);
        store.SetInt(PrefKeys.UserConsent, 1);
        store.SetInt(PrefKeys.UserDayReward, 99);
        var (rt, p) = Open(store, InputDevice.KeyboardMouse, scene: 1);
        rt.RunFrames(2);
        var menu = rt.ActiveScene!.FindBehaviour<DS_MainMenuScript>()!;
        p.Choose(rt.ActiveScene.Find("MenuCanvas")!.FindDeep("PlayIntro")!, "the intro");
        // Rows with the same name in From and To expect the focus to stay put, the others expect a
        // move. Each case first focuses its own start, so the rows don't depend on their order.
        var cases = new (string From, string Key, string To)[]
        {
            ("PlayButton", MenuControls.Right, "PlayButton"), // the settings gear is up in the corner, not to the right
            ("ExitButton", MenuControls.Right, "ExitButton"),
            ("PlayButton", MenuControls.Down, "ExitButton"),
            ("ExitButton", MenuControls.Up, "PlayButton"),
        };
        foreach (var (from, key, to) in cases)
        {
            p.FocusOn(menu.MainMenu!.FindDeep(from)!.GetBehaviour<Button>()!, from);
            p.Press(key);
            Assert.Equal(to, p.Ui.Focused?.Node.Name);
        }
    }

    [Theory]
    [InlineData(InputDevice.KeyboardMouse)]
    [InlineData(InputDevice.Gamepad)]
    public void A_dialog_closed_with_escape_gives_the_focus_back_to_the_button_that_opened_it(InputDevice device)
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(PrefKeys.TermsShown, 1);
        store.SetInt(PrefKeys.UserConsent, 1);
        store.SetInt(PrefKeys.UserDayReward, 99);
        var (rt, p) = Open(store, device, scene: 1);
        rt.RunFrames(2);
        var menu = rt.ActiveScene!.FindBehaviour<DS_MainMenuScript>()!;
        p.Choose(rt.ActiveScene.Find("MenuCanvas")!.FindDeep("PlayIntro")!, "the intro");
        // One session goes through the three dialogs, so the focus returned by one is also the
        // starting point for reaching the next opener.
        foreach (var name in new[] { "SurpriseGiftButton", "SettingsButton", "DailyRewardButton" })
        {
            var opener = menu.MainMenu!.FindDeep(name)!;
            p.Choose(opener, "the main menu");
            Assert.NotNull(p.Ui.TopModal);
            // Waits out the press guard of the freshly opened dialog before Back is sent.
            rt.Advance(UiLayer.PressGuardSeconds);
            p.Press(MenuControls.Back);
            Assert.Null(p.Ui.TopModal);
            Assert.Same(opener.GetBehaviour<Button>(), p.Ui.Focused);
            Assert.True(p.Ui.FocusShown, $"the focus is not shown on {name} again");
        }
    }

    [Theory]
    [InlineData(InputDevice.KeyboardMouse)]
    [InlineData(InputDevice.Gamepad)]
    public void A_new_player_goes_from_the_consent_screen_into_the_park_wins_and_comes_back_without_the_pointer(InputDevice device)
    {
        var rt = GameRuntime.CreateHeadless(new MemoryPreferenceStore(), seed: 4);
        rt.Input.LastDevice = device;
        var p = new Player(rt);
        rt.LoadScene(0);
        rt.RunFrames(2);
        // The button's root is not known by name, so each root is searched in turn. First throws
        // if the consent screen has no such button.
        var agree = rt.ActiveScene!.Roots.Select(r => r.FindDeep("Agree")).First(n => n is not null)!;
        p.Choose(agree, "the consent");
        rt.RunUntil(() => rt.ActiveScene!.BuildIndex == 1, 60 * 5, "the main menu");
        rt.RunFrames(2);
        var menu = rt.ActiveScene!.FindBehaviour<DS_MainMenuScript>()!;

        p.Choose(rt.ActiveScene.Find("MenuCanvas")!.FindDeep("PlayIntro")!, "the intro");
        p.Choose(menu.PlayButton!, "the main menu");
        p.Choose(menu.ModeMenu!.FindChild("Missions")!, "the mode menu");
        var levels = rt.ActiveScene!.FindBehaviour<LevelManagerScript>()!;
        p.Choose(levels.ParkLevelButtons[0]!.GetChild(0), "the level screen");
        rt.RunUntil(() => rt.ActiveScene!.BuildIndex == 2, 60 * 5, "the Park");

        // the tutorial, answered with the controls each tip names: the keys alone turn the camera by steering
        var tutorial = rt.ActiveScene!.FindBehaviours<LevelObjectiveTutorialLevel>(includeInactive: true).Single(t => t.Node.ActiveInHierarchy);
        rt.RunUntil(() => tutorial.Enabled, 60 * 7, "the tutorial");
        var answers = new (string Tip, string Control)[]
        {
            (LevelObjectiveTutorialLevel.TouchPadTip, device == InputDevice.Gamepad ? Controls.HorizontalTouch : Controls.HorizontalMove), (LevelObjectiveTutorialLevel.JoystickTip, Controls.VerticleMove),
            (LevelObjectiveTutorialLevel.JumpTip, Controls.Jump), (LevelObjectiveTutorialLevel.AttackTip, Controls.Attack),
            (LevelObjectiveTutorialLevel.TongueTip, Controls.Toungue),
        };
        // The limit counts rounds, not frames: an answered tip uses two frames and an unanswered
        // round one. The loop normally ends when the tutorial disables itself.
        for (int frame = 0; frame < 60 * 40 && tutorial.Enabled; frame++)
        {
            string shown = tutorial.TipDialog!.ActiveSelf ? tutorial.TipText!.Content : "";
            // The shown text is compared with each tip as worded for this device. With no match
            // the tuple is the default one, its Control is null, and the game just steps on until
            // the next tip.
            var answer = answers.FirstOrDefault(a => LevelObjectiveTutorialLevel.Hint(a.Tip, device) == shown);
            if (answer.Control is null) { rt.Step(); continue; }
            Assert.NotEqual(answer.Tip, shown); // the tip names this device's controls, not the touch screen's
            // Axis controls have to be held over for a while, the others are a single press, so
            // the control's presence in Controls.Axes picks the way it is answered.
            if (Array.IndexOf(Controls.Axes, answer.Control) >= 0) rt.Input.SetAxis(answer.Control, 1f);
            else rt.Input.Press(answer.Control);
            rt.RunFrames(2);
            rt.Input.SetAxis(answer.Control, 0f);
        }
        Assert.False(tutorial.Enabled, "the tutorial handed over");

        // The autopilot takes over after the tutorial is finished, so that the tips above were
        // answered by the test's own input.
        var pilot = ParkAutopilot.Attach(rt);
        var gms = pilot.Controller;
        rt.RunUntil(() => gms.ObjectiveMenu!.ActiveInHierarchy, 60 * 5, "the objective dialog");
        rt.Advance(UiLayer.PressGuardSeconds);
        p.Press(MenuControls.Submit); // the dialog's focus starts on "Let's go!"
        Assert.False(gms.ObjectiveMenu!.ActiveSelf, "Enter did not start the mission");
        // wincheck turning false is the sign that the level is won. The pilot has 3600 frames, a
        // minute of play, to get there.
        Assert.True(pilot.DriveUntil(() => !gms.wincheck, 60 * 60), "level 1 was not won");
        rt.RunUntil(() => gms.WinDialog!.ActiveSelf, 60 * 4, "the won dialog");

        p.Choose(gms.WinDialog!.FindDeep("Levels")!, "the won dialog");
        rt.RunUntil(() => rt.ActiveScene!.BuildIndex == 1, 60 * 5, "back to the menu");
        rt.RunFrames(2);
        Assert.True(rt.ActiveScene!.FindBehaviour<DS_MainMenuScript>()!.LevelMenu!.ActiveSelf);

        // and Escape walks back out of the menus
        p.Press(MenuControls.Back);
        Assert.True(rt.ActiveScene!.FindBehaviour<DS_MainMenuScript>()!.ModeMenu!.ActiveSelf);
    }

    [Fact]
    public void The_arrows_move_the_focus_in_screen_order_hovering_moves_it_too_and_a_slider_moves_with_left_and_right()
    {
        var rt = GameRuntime.CreateHeadless(new MemoryPreferenceStore(), seed: 1);
        rt.Prefs.SetInt(PrefKeys.TermsShown, 1);
        rt.Prefs.SetInt(PrefKeys.UserConsent, 1);
        rt.Prefs.SetInt(PrefKeys.UserDayReward, 99);
        rt.Prefs.SetInt(PrefKeys.PlayerClearLevel, 1); // free roam, training and the owners open after a won level
        rt.LoadScene(1);
        rt.RunFrames(2);
        var p = new Player(rt);
        var menu = rt.ActiveScene!.FindBehaviour<DS_MainMenuScript>()!;
        // The menu's own methods lead to the mode screen without a click, so no pointer or key has
        // given anything the focus before the first Down.
        menu.MainMenuFunction();
        menu.ModeSelect();
        rt.Advance(1f);

        var mode = menu.ModeMenu!;
        p.Press(MenuControls.Down);
        Assert.Equal("Missions", p.Ui.Focused!.Name); // the screen's main button first
        p.Press(MenuControls.Right);
        Assert.Equal("FreeRoamButton", p.Ui.Focused!.Name);
        p.Press(MenuControls.Right);
        Assert.Equal("Training", p.Ui.Focused!.Name);
        p.Press(MenuControls.Left);
        Assert.Equal("FreeRoamButton", p.Ui.Focused!.Name);
        p.Press(MenuControls.Up); // only the title up there: the focus goes to the nearest button above, the back arrow
        Assert.Equal("BackButton", p.Ui.Focused!.Name);

        // Moves the pointer without pressing it, so the change of focus comes from hovering alone.
        rt.Input.SetPointer(RectTransform.Of(mode.FindChild("Missions")!).ScreenRect.Center, false);
        rt.Step();
        Assert.Equal("Missions", p.Ui.Focused!.Name);
        Assert.False(p.Ui.FocusShown, "the pointer shows where it is: no frame");

        // the settings dialog: its sliders move with left and right
        menu.OriginalSelect();
        rt.ActiveScene.Find("MenuCanvas")!.FindChild("Settings screen")!.SetActive(true);
        rt.Advance(0.5f);
        var slider = rt.ActiveScene.Find("MenuCanvas")!.FindChild("Settings screen")!.GetBehaviourInChildren<Slider>()!;
        p.FocusOn(slider, "the settings");
        float before = slider.Value;
        p.Press(MenuControls.Right);
        // A slider already at its maximum can't rise, so staying there is accepted. The same holds
        // for the minimum further down.
        Assert.True(slider.Value > before || slider.Value == slider.MaxValue);
        // The first Left takes back the Right and the second goes below the starting value. With
        // steps of 0.1 from 0.5 that is 0.6, 0.5 and then 0.4.
        p.Press(MenuControls.Left);
        p.Press(MenuControls.Left);
        Assert.True(slider.Value < before || slider.Value == slider.MinValue);
    }

    /// <summary>A headless game on <paramref name="store"/>, played with <paramref name="device"/>, in <paramref name="scene"/>.</summary>
    static (GameRuntime Rt, Player P) Open(MemoryPreferenceStore store, InputDevice device, int scene)
    {
        // The device is set before the scene loads, so the first frames already run with it and
        // not with the runtime's default.
        var rt = GameRuntime.CreateHeadless(store, seed: 1);
        rt.Input.LastDevice = device;
        var p = new Player(rt);
        rt.LoadScene(scene);
        return (rt, p);
    }
}
