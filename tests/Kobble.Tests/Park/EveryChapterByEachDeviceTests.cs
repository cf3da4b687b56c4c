/*
 * Plays through the menus as someone with a single input device would, to prove that each screen
 * can be reached and left with it. OneDevicePlayer turns "press this widget" into a click at its
 * centre or into focus moves and a submit, and fails if the widget is hidden, locked, covered or
 * out of reach. The tests build a headless runtime on prepared preferences and chain helpers that
 * walk from the intro screen to a level, through its dialogs and back to the main menu.
 * ParkAutopilot drives the pet when a level has to be won. Waiting is counted in frames, and a
 * wait that runs out fails the test.
 */
using Kobble.Level;
using Kobble.Menu;
using Kobble.Objectives;
using Kobble.Platform;
using Kobble.Platform.Input;
using Kobble.Platform.Nodes;
using Kobble.Platform.Services;
using Kobble.Platform.Storage;
using Kobble.Platform.UI;
using Kobble.Scenes.Chapters;
using Kobble.State;

namespace Kobble.Tests.Park;

/// <summary>
/// The order matters: Rounds casts these values to 0, 1 and 2 to spread levels and ways of losing
/// over the devices.
/// </summary>
public enum Device { Mouse, Keys, Pad }

/// <summary>
/// A player who uses one device only: the mouse clicks, the keys (arrows, Enter, Escape) or the pad (d-pad, A, B,
/// Start). Every press says on which screen it was meant, so a failure names the widget the device could not reach.
/// </summary>
sealed class OneDevicePlayer
{
    readonly GameRuntime _rt;
    public readonly Device Device;

    public OneDevicePlayer(GameRuntime rt, Device device)
    {
        _rt = rt;
        Device = device;
        // Mouse and keys share one input device here, so only the pad is told apart; what
        // separates mouse from keys is which presses this class sends.
        rt.Input.LastDevice = device == Device.Pad ? InputDevice.Gamepad : InputDevice.KeyboardMouse;
    }

    /// <summary>
    /// Looked up at each use because loading a scene replaces the active scene, and a kept
    /// reference would belong to the old one.
    /// </summary>
    UiSystem Ui => _rt.ActiveScene!.GetSystem<UiSystem>();

    /// <summary>
    /// Two frames follow the press so that the interface can act on it before the caller reads the
    /// focus or the screen.
    /// </summary>
    void Tap(string control)
    {
        _rt.Input.Press(control);
        _rt.RunFrames(2);
    }

    /// <summary>Presses <paramref name="widget"/>'s button with this device.</summary>
    public void Press(SceneNode widget, string screen)
    {
        Assert.True(widget.ActiveInHierarchy, $"{Device}: '{widget.Path}' is not on screen ({screen})");
        var button = widget.GetBehaviour<Button>() ?? throw new InvalidOperationException($"{widget.Path} is no button");
        Assert.True(button.IsInteractable(), $"{Device}: '{widget.Path}' is locked ({screen})");
        // Must come before the raycast or the focus search, since an open reward dialog would
        // stand between the player and the widget.
        CloseDailyRewardOver(widget);
        if (Device == Device.Mouse)
        {
            // The hit may be the button or something inside it, such as its label. Anything else
            // on top means a real click would miss, even though the button itself is active.
            var hit = Ui.Raycast(RectTransform.Of(widget).ScreenRect.Center);
            Assert.True(hit is not null && (hit.Node == widget || hit.Node.IsChildOf(widget)),
                $"Mouse: '{widget.Path}' is covered by '{hit?.Node.Path ?? "nothing"}' ({screen})");
            _rt.ClickWhenReady(RectTransform.Of(widget).ScreenRect.Center);
            _rt.RunFrames(2);
            return;
        }
        FocusOn(button, screen);
        // Submit is held back while the top modal is still guarded, for 120 frames at most; after
        // that it is sent regardless, and the caller's next check shows whether it worked.
        for (int i = 0; i < 120 && Ui.TopModal is { Guarded: true }; i++) _rt.Step();
        Tap(MenuControls.Submit);
    }

    /// <summary>Today's reward may ask in the menu meanwhile: the player closes it with the same device.</summary>
    void CloseDailyRewardOver(SceneNode widget)
    {
        var top = Ui.TopModal;
        // Does nothing when no modal is open, when the widget lies inside the top modal, or when
        // that modal is not the daily reward. The second case also ends the recursion below, where
        // Press is called for the reward's own close button.
        if (top is null || widget.IsChildOf(top.Node) || top.Node.Parent?.Name != "Daily Reward") return;
        if (Device == Device.Mouse) Press(top.BackButton!.Node, "today's reward");
        else
        {
            for (int i = 0; i < 120 && top.Guarded; i++) _rt.Step();
            Back();
        }
        Assert.False(top.Node.ActiveInHierarchy, $"{Device}: today's reward did not close");
    }

    /// <summary>Moves the focus to <paramref name="target"/> with the arrows or the d-pad, looking where it is on screen.</summary>
    void FocusOn(Behaviour target, string screen)
    {
        // The target's centre is measured once, while the focused widget is measured again on each
        // pass, so the direction is corrected after each move.
        var at = RectTransform.Of(target.Node).ScreenRect.Center;
        for (int i = 0; i < 40 && !ReferenceEquals(Ui.Focused, target); i++)
        {
            // With nothing focused there is no place to steer from, so Down is pressed to obtain a
            // focus; this uses up one of the 40 passes.
            if (Ui.Focused is null) { Tap(MenuControls.Down); continue; }
            var d = at - RectTransform.Of(Ui.Focused.Node).ScreenRect.Center;
            var before = Ui.Focused;
            bool across = MathF.Abs(d.X) > MathF.Abs(d.Y);
            // Picks the key from the sign of the distance on the wanted axis, with Y growing
            // downwards. For d = (300, -40) the longer axis is X, so Right is tried first; if the
            // focus stays put, the second call gives Up.
            string Along(bool x) => x ? (d.X > 0 ? MenuControls.Right : MenuControls.Left) : (d.Y > 0 ? MenuControls.Down : MenuControls.Up);
            Tap(Along(across));
            if (ReferenceEquals(before, Ui.Focused)) Tap(Along(!across)); // nothing that way: the other axis
        }
        Assert.True(ReferenceEquals(Ui.Focused, target),
            $"{Device}: the focus never reached '{target.Node.Path}' on {screen}; it stays on '{Ui.Focused?.Node.Path ?? "nothing"}'");
        // Reaching the button is not enough: a player must also see where the focus is.
        Assert.True(Ui.FocusShown, $"{Device}: the focus on {screen} is not shown");
    }

    /// <summary>Escape, or the pad's B.</summary>
    public void Back()
    {
        _rt.Input.Press(MenuControls.Back);
        if (Device == Device.Keys) _rt.Input.Press(Controls.PauseButton); // Escape is both
        _rt.RunFrames(2);
    }

    /// <summary>Escape, or the pad's Start.</summary>
    public void Pause()
    {
        // For the keys, Back already sends the pause button along with the menu's own Back, so
        // only the pad needs a separate press.
        if (Device == Device.Pad) _rt.Input.Press(Controls.PauseButton);
        else Back();
        _rt.RunFrames(2);
    }
}

/// <summary>
/// From the main menu into a level of every chapter, won and lost, and back, with the mouse, the keys alone or the
/// pad alone. The autopilot steers the pet; every menu and dialog step is the device's.
/// </summary>
public class EveryChapterByEachDeviceTests
{
    /// <summary>
    /// Decides how PlayAndLose brings the loss about, and which offer and which lost dialog it then
    /// expects.
    /// </summary>
    public enum Loss { Energy, Time }

    /// <summary>(chapter, device, level won, level lost, how it is lost, whether the chapter is opened by its video).</summary>
    public static TheoryData<int, Device, int, int, Loss, bool> Rounds
    {
        get
        {
            var data = new TheoryData<int, Device, int, int, Loss, bool>();
            foreach (var c in ChapterBook.All)
            {
                // Gives the first level with a time limit, or -1 if the chapter has none. Rounds
                // lost on time use this index directly, so a chapter that gets such a round needs
                // a timed level.
                int timed = Array.FindIndex(c.Levels, l => l.TimeinSeconds > 0);
                foreach (var device in Enum.GetValues<Device>())
                {
                    // A different number for each pair of chapter and device, from which the
                    // levels and the kind of loss are derived. Chapter 2 with the keys is row 7:
                    // level 2 is won, and as 7 is odd, level 4 (9 % 5) is lost on energy. Chapter
                    // 1 with the keys is row 4: level 4 is won and the timed level is lost on
                    // time.
                    int row = c.Chapter * 3 + (int)device;
                    // Only chapters from 3 on have a video round, one each: the pad opens chapter
                    // 3 and the mouse any later one.
                    bool video = c.Chapter >= 3 && device == (c.Chapter == 3 ? Device.Pad : Device.Mouse);
                    // A video round wins and loses level 0, because that is the level whose
                    // unlocking the video is checked for.
                    int won = video ? 0 : row % 5;
                    bool onTime = !video && row % 2 == 0;
                    data.Add(c.Chapter, device, won, onTime ? timed : video ? 0 : (row + 2) % 5, onTime ? Loss.Time : Loss.Energy, video);
                }
            }
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Rounds))]
    public void A_level_of_each_chapter_is_won_and_one_lost_through_the_menus_with_one_device(int chapter, Device device, int won, int lost, Loss how, bool byVideo)
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(PrefKeys.TermsShown, 1);
        store.SetInt(PrefKeys.UserConsent, 1);
        store.SetInt(PrefKeys.UserDayReward, 99);
        store.SetInt(PrefKeys.PlayerClearLevel, 1);
        store.SetInt(PrefKeys.DogPlayerFirstPay, 1);
        // Without a video the levels to be played are unlocked up front, together with the first
        // one. A video round must leave them locked, or there would be no lock to press.
        if (!byVideo)
            foreach (int level in new[] { 0, won, lost }) store.SetInt(PrefKeys.Chapters[chapter].Unlock(level), 1);
        var rt = GameRuntime.CreateHeadless(store, seed: 3);
        var p = new OneDevicePlayer(rt, device);
        rt.LoadScene(0); // as the program starts: the start-up scene fetches the ad switch and goes on to the menu
        Until(rt, () => rt.ActiveScene!.BuildIndex == BuildIndices.MainMenu, 60 * 5, "the main menu");
        rt.RunFrames(3);

        FromIntroToLevels(rt, p);
        if (byVideo) OpenChapterByVideo(rt, p, chapter);
        PlayAndWin(rt, p, chapter, won, back: "Levels");
        Assert.True(Menu(rt).LevelMenu!.ActiveSelf, $"{device}: the won dialog's Levels did not come back to the level screen");

        // Relies on the won dialog having led back to the level screen. PlayAndWin picks its level
        // itself, but PlayAndLose expects the chapter's scene to be loaded already, so the level
        // is picked here.
        PickLevel(rt, p, chapter, lost);
        PlayAndLose(rt, p, how);
        Assert.True(Menu(rt).IntroMenu!.ActiveSelf, $"{device}: the lost dialog's Menu did not come back to the main menu");
    }

    /// <summary>Runs until <paramref name="done"/>, or fails naming what was on top of the screen meanwhile.</summary>
    static void Until(GameRuntime rt, Func<bool> done, int frames, string what)
    {
        // The condition is tested before each step, so one that already holds costs no frame, and
        // once more after the last step. It may run many times, so it has to bear being repeated.
        for (int i = 0; i < frames && !done(); i++) rt.Step();
        if (done()) return;
        var top = rt.ActiveScene?.FindSystem<UiSystem>()?.TopLayer;
        Assert.Fail($"still waiting after {frames} frames for {what}; on top: '{top?.Node.Path ?? "nothing"}'");
    }

    public static TheoryData<int, Device> FreeRoamRounds
    {
        get
        {
            var data = new TheoryData<int, Device>();
            // Goes by MapCount, so an added map gets its rounds without a change here, as long as
            // PrefKeys.Chapters has an entry at the same index.
            for (int map = 0; map < FreeRoamMenuManager.MapCount; map++)
                foreach (var device in new[] { Device.Keys, Device.Pad }) data.Add(map, device);
            return data;
        }
    }

    /// <summary>Into each free-roam map (3 and 4 after their video) and out again through the pause dialog.</summary>
    [Theory]
    [MemberData(nameof(FreeRoamRounds))]
    public void Each_free_roam_map_is_entered_and_left_for_the_main_menu_with_the_keys_or_the_pad(int map, Device device)
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(PrefKeys.TermsShown, 1);
        store.SetInt(PrefKeys.UserConsent, 1);
        store.SetInt(PrefKeys.UserDayReward, 99);
        store.SetInt(PrefKeys.PlayerClearLevel, 1);
        store.SetInt(PrefKeys.DogPlayerFirstPay, 1);
        var rt = GameRuntime.CreateHeadless(store, seed: 2);
        var p = new OneDevicePlayer(rt, device);
        rt.LoadScene(BuildIndices.MainMenu);
        rt.RunFrames(3);
        var menu = Menu(rt);
        p.Press(rt.ActiveScene!.Find("MenuCanvas")!.FindDeep("PlayIntro")!, "the intro screen");
        p.Press(menu.PlayButton!, "the main screen");
        p.Press(menu.ModeMenu!.FindChild("FreeRoamButton")!, "the mode screen");
        Assert.True(menu.FreeRoam!.ActiveSelf, $"{device}: Free roam did not open the map list");
        var entry = rt.ActiveScene!.FindBehaviour<FreeRoamMenuManager>()!.ModeButtons[map];
        if (map >= 3)
        {
            var watch = entry.FindDeep("Watch video")!;
            // The button only becomes interactable once a video has loaded, and Press fails on a
            // locked button, so the wait has to come first.
            Until(rt, () => watch.GetBehaviour<Button>()!.Interactable, 60 * 5, "the map's video to load");
            p.Press(watch, $"map {map}'s lock");
            Kobble.Tests.Ads.VideoWatch.ToTheReward(rt);
            var video = rt.GetService<RewardedVideo>();
            // Earning the reward does not yet close the video; the map can be pressed only when
            // the video is gone from the screen.
            Until(rt, () => !video.IsShowing, 60 * 3, "the video to close");
        }
        p.Press(entry.GetChild(0), $"the free-roam map list's map {map}");
        int index = PrefKeys.Chapters[map].BuildIndex;
        Until(rt, () => rt.ActiveScene!.BuildIndex == index, 60 * 5, $"map {map}'s scene");
        var gms = rt.ActiveScene!.FindBehaviour<GameManagerScript>()!;
        // The scene being active does not mean play has begun. Pausing is tried only once
        // IsPlaying holds, with up to 1200 frames allowed for it.
        Until(rt, () => gms.IsPlaying, 60 * 20, "free roam to start (after any fly-in)");

        p.Pause();
        Assert.True(gms.PauseMenu!.ActiveSelf, $"{device}: the pause key did not open the pause dialog in free roam");
        // Closing with Back and pausing again shows that the dialog can be opened a second time;
        // the way out to the menu then starts from that second opening.
        p.Back();
        Assert.False(gms.PauseMenu!.ActiveSelf, $"{device}: Back did not close the pause dialog");
        p.Pause();
        p.Press(gms.PauseMenu!.FindDeep("Menu")!, "the pause dialog");
        Until(rt, () => rt.ActiveScene!.BuildIndex == BuildIndices.MainMenu, 60 * 5, "the main menu after free roam");
    }

    [Theory]
    [InlineData(Device.Keys)]
    [InlineData(Device.Pad)]
    public void A_playing_video_takes_the_keys_and_the_pad_and_back_closes_it_without_the_reward(Device device)
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(PrefKeys.TermsShown, 1);
        store.SetInt(PrefKeys.UserDayReward, 99);
        var rt = GameRuntime.CreateHeadless(store, seed: 1);
        var p = new OneDevicePlayer(rt, device);
        rt.LoadScene(BuildIndices.MainMenu);
        rt.RunFrames(3);
        FromIntroToLevels(rt, p);
        var levels = rt.ActiveScene!.FindBehaviour<LevelManagerScript>()!;
        // Child 1 of a chapter's entry holds the lock with its video button, while child 0 is the
        // tab that PickLevel presses.
        var watch = levels.Chapters[4]!.GetChild(1).FindDeep("Watch video")!;
        Until(rt, () => watch.GetBehaviour<Button>()!.Interactable, 60 * 5, "the chapter's video to load");
        p.Press(watch, "chapter 4's lock");
        var video = rt.GetService<RewardedVideo>();
        Assert.True(video.IsShowing);
        var ui = rt.ActiveScene!.GetSystem<UiSystem>();
        // The video has to be the top modal, otherwise key and pad presses would still go to the
        // level screen behind it.
        Assert.Equal(RewardedVideoOverlay.NodeName, ui.TopModal?.Node.Name);

        rt.Advance(1f);
        rt.Input.Press(MenuControls.Submit); // a second press of Enter or A only shows the focus
        rt.RunFrames(2);
        Assert.True(video.IsShowing, "a second Enter closed the video");
        // Having no focus at all is accepted; what must not happen is that a widget outside the
        // video holds it, since the next submit would press that widget.
        Assert.True(ui.Focused is null || ui.Focused.Node.IsChildOf(ui.TopModal!.Node), "the focus is behind the video");
        p.Back();
        Assert.False(video.IsShowing, $"{device}: Back did not close the video");
        rt.RunFrames(2);
        // Closing early must earn nothing, so the chapter's first level stays locked in the saved
        // preferences.
        Assert.Equal(0, rt.Prefs.GetInt(PrefKeys.Chapters[4].Unlock(0)));
        Assert.True(Menu(rt).LevelMenu!.ActiveSelf, "Back on the video also left the level screen");
    }

    /// <summary>
    /// Buying hides the buy button under the focus; the focus goes on to the select button in its place, not to
    /// the top of the screen, so the next Enter selects the new pet.
    /// </summary>
    [Theory]
    [InlineData(Device.Keys)]
    [InlineData(Device.Pad)]
    public void After_buying_a_pet_the_focus_moves_to_its_select_button(Device device)
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(PrefKeys.TermsShown, 1);
        store.SetInt(PrefKeys.UserDayReward, 99);
        var rt = GameRuntime.CreateHeadless(store, seed: 1);
        var p = new OneDevicePlayer(rt, device);
        rt.LoadScene(BuildIndices.MainMenu);
        rt.RunFrames(3);
        var wallet = CoinsManagerScript._instance!;
        // Enough coins for the purchase whatever is in the wallet, so that the test is about the
        // focus and not about the price.
        wallet.CoinValueChange(100_000);
        p.Press(rt.ActiveScene!.Find("MenuCanvas")!.FindDeep("PlayIntro")!, "the intro screen");
        p.Press(rt.ActiveScene!.Find("PetsButton")!, "the main screen");
        var pets = Menu(rt).DogLeftRight!;
        p.Press(pets.FindChild("Right")!, "the pet store");
        // Read just before buying. The check afterwards only asks for a smaller balance, so a
        // change of price does not break the test.
        int coins = wallet.GetCoin();
        p.Press(pets.FindDeep("Buy")!, "the pet store's second pet");
        Assert.True(wallet.GetCoin() < coins, "the pet was not bought");

        rt.Input.Press(MenuControls.Submit); // the focus comes back where the buy button was
        rt.RunFrames(2);
        var ui = rt.ActiveScene!.GetSystem<UiSystem>();
        // Has to be checked before the second submit: with the focus elsewhere, that press would
        // set off some other button.
        Assert.Equal("Select", ui.Focused?.Node.Name);
        rt.Input.Press(MenuControls.Submit);
        rt.RunFrames(2);
        // Pets count from 0, so 1 is the second pet, reached by the single press of Right. Both
        // the store's state and the saved choice must agree.
        Assert.Equal(1, rt.ActiveScene!.FindBehaviour<characterStoreManager>()!.StateOfBirdCounter);
        Assert.Equal(1, rt.Prefs.GetInt(PrefKeys.PetSelect));
    }

    /// <summary>
    /// Fetched anew after each return from a level, because the main menu scene has been loaded
    /// again and the earlier script belongs to the old scene.
    /// </summary>
    static DS_MainMenuScript Menu(GameRuntime rt) => rt.ActiveScene!.FindBehaviour<DS_MainMenuScript>()!;

    /// <summary>
    /// Each press opens the screen that holds the next button, so the order is fixed; Press would
    /// fail on a widget that is not yet shown.
    /// </summary>
    static void FromIntroToLevels(GameRuntime rt, OneDevicePlayer p)
    {
        var menu = Menu(rt);
        p.Press(rt.ActiveScene!.Find("MenuCanvas")!.FindDeep("PlayIntro")!, "the intro screen");
        p.Press(menu.PlayButton!, "the main screen");
        p.Press(menu.ModeMenu!.FindChild("Missions")!, "the mode screen");
        Assert.True(menu.LevelMenu!.ActiveSelf, $"{p.Device}: Missions did not open the level screen");
    }

    static void OpenChapterByVideo(GameRuntime rt, OneDevicePlayer p, int chapter)
    {
        var levels = rt.ActiveScene!.FindBehaviour<LevelManagerScript>()!;
        var watch = levels.Chapters[chapter]!.GetChild(1).FindDeep("Watch video")!;
        var button = watch.GetBehaviour<Button>()!;
        Until(rt, () => button.Interactable, 60 * 5, "the chapter's video to load");
        p.Press(watch, $"chapter {chapter}'s lock");
        var video = rt.GetService<RewardedVideo>();
        Assert.True(video.IsShowing, $"{p.Device}: the chapter's video did not start");
        Kobble.Tests.Ads.VideoWatch.ToTheReward(rt);
        Until(rt, () => !video.IsShowing, 60 * 3, "the video to close");
        rt.RunFrames(2);
        // The reward shows up as the saved unlock of the chapter's first level, which the level
        // picked next depends on.
        Assert.Equal(1, rt.Prefs.GetInt(PrefKeys.Chapters[chapter].Unlock(0)));
    }

    /// <summary>
    /// Needs the level screen to be open and returns once the chapter's scene is active. Levels
    /// count from 0 here, while the failure message adds one to match what a player sees.
    /// </summary>
    static void PickLevel(GameRuntime rt, OneDevicePlayer p, int chapter, int level)
    {
        var levels = rt.ActiveScene!.FindBehaviour<LevelManagerScript>()!;
        p.Press(levels.Chapters[chapter]!.GetChild(0), $"the level screen's tab of chapter {chapter}");
        p.Press(levels.LevelButtons(chapter)[level]!.GetChild(0), $"the level screen's level {level + 1} of chapter {chapter}");
        int index = PrefKeys.Chapters[chapter].BuildIndex;
        Until(rt, () => rt.ActiveScene!.BuildIndex == index, 60 * 5, $"chapter {chapter}'s scene");
    }

    static void PlayAndWin(GameRuntime rt, OneDevicePlayer p, int chapter, int level, string back)
    {
        PickLevel(rt, p, chapter, level);
        // Attached only after PickLevel, so that the autopilot is tied to the chapter's scene and
        // not to the menu.
        var pilot = ParkAutopilot.Attach(rt);
        StartMission(rt, p, pilot);
        var gms = pilot.Controller;
        // wincheck is true while the level is still to be won and turns false on the win, hence
        // the negation. The won dialog comes up later, so it gets a wait of its own.
        Assert.True(pilot.DriveUntil(() => !gms.wincheck, 60 * 150), $"chapter {chapter} level {level} was not won");
        Until(rt, () => gms.WinDialog!.ActiveSelf, 60 * 4, "the won dialog");
        CloseInterstitial(rt, p);
        p.Press(gms.WinDialog!.FindDeep(back)!, "the won dialog");
        Until(rt, () => rt.ActiveScene!.BuildIndex == BuildIndices.MainMenu, 60 * 5, "the main menu after the won dialog");
        rt.RunFrames(3);
    }

    static void PlayAndLose(GameRuntime rt, OneDevicePlayer p, Loss how)
    {
        var pilot = ParkAutopilot.Attach(rt);
        StartMission(rt, p, pilot);
        var gms = pilot.Controller;
        SceneNode lostDialog;
        if (how == Loss.Time)
        {
            var clock = rt.ActiveScene!.FindBehaviour<ObjectiveObjectHandler>()!;
            var offer = clock.RewardedPopup!;
            // Nobody steers the pet here, so the clock simply runs out. The wait of 4200 frames
            // has to outlast the time limit of the level that Rounds chose.
            Until(rt, () => offer.ActiveSelf, 60 * 70, "the time's-up offer");
            p.Press(offer.FindDeep("Decline")!, "the time's-up offer");
            lostDialog = gms.LooseDialog!;
        }
        else
        {
            // Lowering the energy to 2 brings the loss on quickly without long play. Declining the
            // refill offer then leads to the low-energy dialog, not to the one for lost time.
            pilot.Energy.health = 2f;
            var offer = pilot.Energy.HealthRewardPopou!;
            Until(rt, () => offer.ActiveSelf, 60 * 30, "the refill offer (after any fly-in)");
            p.Press(offer.FindDeep("Decline")!, "the refill offer");
            lostDialog = gms.LooseDialogLowEnergy!;
        }
        Until(rt, () => lostDialog.ActiveSelf, 60 * 4, "the lost dialog");
        CloseInterstitial(rt, p);
        p.Press(lostDialog.FindDeep("Menu")!, "the lost dialog");
        Until(rt, () => rt.ActiveScene!.BuildIndex == BuildIndices.MainMenu, 60 * 5, "the main menu after the lost dialog");
        rt.RunFrames(3);
    }

    /// <summary>The objective dialog or the timed level's start card, started with the device.</summary>
    static void StartMission(GameRuntime rt, OneDevicePlayer p, ParkAutopilot pilot)
    {
        SceneNode? card = null;
        // The condition also stores the card it finds, so the node is at hand for the press after
        // the wait.
        Until(rt, () => (card = StartCard(pilot)) != null, 900, "the level's start card");
        CloseInterstitial(rt, p);
        p.Press(card!.FindDeep("Start")!, "the level's start card");
        // Confirms that the press was taken: a card still open after ten frames fails here and not
        // later during play.
        Until(rt, () => !card!.ActiveSelf, 10, "the start card to close");
    }

    /// <summary>
    /// Looks for the objective dialog first and for the timed level's card second, and gives null
    /// while neither is on screen, which is why StartMission polls it.
    /// </summary>
    static SceneNode? StartCard(ParkAutopilot pilot)
    {
        var objective = pilot.Controller.ObjectiveMenu;
        if (objective && objective!.ActiveInHierarchy) return objective;
        var timed = pilot.Scene.FindBehaviour<ObjectiveObjectHandler>();
        var dialog = timed ? timed!.StartDialog : null;
        return dialog && dialog!.ActiveInHierarchy ? dialog : null;
    }

    /// <summary>An interstitial over the dialog is closed with the device too.</summary>
    static void CloseInterstitial(GameRuntime rt, OneDevicePlayer p)
    {
        rt.Advance(2f); // the player reads the dialog, and an ad that loads meanwhile comes up over it
        var ad = rt.ActiveScene!.Find(InterstitialOverlay.NodeName);
        // An advertisement may or may not have loaded by now, so its absence is a normal outcome
        // and not a failure.
        if (ad is null) return;
        p.Press(ad.FindChild("Close")!, "the interstitial");
        Assert.Null(rt.ActiveScene!.Find(InterstitialOverlay.NodeName));
    }
}
