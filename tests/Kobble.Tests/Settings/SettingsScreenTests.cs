/*
 * Plays the settings screen as a player would, in a headless game with simulated clicks, keys and
 * pad buttons. A test opens the screen from the main menu through MenuSettings, or from the pause
 * dialog of a loaded level, then finds controls with Part and works them with Tab, DragTo,
 * PressKey and Escape. Results are read back from the typed settings, the bindings, the preference
 * store and the text on the screen. Time has to pass the press guard after a dialog opens, or its
 * first click is ignored. The interface scale and bad-value tests skip the screen and write to the
 * store directly.
 */
using System.Numerics;
using Kobble.Level;
using Kobble.Menu;
using Kobble.Platform;
using Kobble.Platform.Diagnostics;
using Kobble.Platform.Input;
using Kobble.Platform.Nodes;
using Kobble.Platform.Storage;
using Kobble.Platform.UI;
using Kobble.State;
using static Kobble.Tests.Park.MenuScreens;

namespace Kobble.Tests.Settings;

/// <summary>The settings screen, driven with the pointer and keys, from the main menu and from the pause dialog.</summary>
public sealed class SettingsScreenTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case gets its own
    /// directory and no save file leaks from one to the next.
    /// </summary>
    readonly string _dir = Directory.CreateTempSubdirectory("kobble-settings-").FullName;
    string SavePath => Path.Combine(_dir, "prefs.json");

    /// <summary>
    /// Runs after each test case; the delete is recursive because the directory may hold the save
    /// file by then.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Returns with the settings screen open on the main menu and the press guard already over, so
    /// a caller can click at once. The caller picks the store: a file store to test a restart, a
    /// memory store otherwise.
    /// </summary>
    static (GameRuntime Rt, SettingsScreen Screen) MenuSettings(PreferenceStore store)
    {
        var rt = GameRuntime.CreateHeadless(store, seed: 1);
        rt.LoadScene(1);
        rt.RunFrames(2);
        Click(rt, "PlayIntro");
        Click(rt, "SettingsButton");
        var screen = rt.ActiveScene!.FindBehaviour<SettingsScreen>()!;
        Assert.True(screen.Node.ActiveInHierarchy);
        rt.Advance(UiLayer.PressGuardSeconds + 0.05f); // a dialog takes no press in its first moments
        return (rt, screen);
    }

    /// <summary>
    /// Walks the path one name at a time, each search starting from the node found before it.
    /// "Jump/Key 2" finds the Jump row and then Key 2 inside it, which matters because the other
    /// actions' rows use the same slot names. A name that isn't found makes the rest of the walk
    /// null, and the exception then gives the whole path.
    /// </summary>
    static SceneNode Part(SettingsScreen s, string path)
    {
        SceneNode? n = s.Node;
        foreach (var name in path.Split('/')) n = n?.FindDeep(name);
        return n ?? throw new InvalidOperationException($"No '{path}' on the settings screen.");
    }

    /// <summary>
    /// Controls on a tab are worked only after that tab has been opened here; "Controls" clicks the
    /// node named "Tab Controls".
    /// </summary>
    static void Tab(GameRuntime rt, SettingsScreen s, string tab) => Click(rt, Part(s, "Tab " + tab));

    /// <summary>
    /// Sets a slider with a single click at a share of its width, halfway up. On a slider starting
    /// at x = 100 and 200 wide, a share of 0.25 clicks at x = 150. Shares stay just inside 0 and 1
    /// so that the click still lands on the slider.
    /// </summary>
    static void DragTo(GameRuntime rt, SceneNode sliderNode, float share)
    {
        var r = RectTransform.Of(sliderNode).ScreenRect;
        rt.Input.Click(new Vector2(r.X + r.Width * share, r.Center.Y));
        rt.RunFrames(2);
    }

    /// <summary>
    /// Feeds the key and then runs frames, since input only takes effect when a frame handles it.
    /// </summary>
    static void PressKey(GameRuntime rt, string key)
    {
        rt.Input.PressKey(key);
        rt.RunFrames(2);
    }

    /// <summary>The keyboard's Esc: the key itself, the menus' Back and the pause button, as the host feeds them.</summary>
    static void Escape(GameRuntime rt)
    {
        // All three go in before any frame runs, so the screen meets them together. One Esc must
        // do one thing only: cancel a wait, close the settings or end the pause.
        rt.Input.PressKey("Escape");
        rt.Input.Press(MenuControls.Back);
        rt.Input.Press(Controls.PauseButton);
        rt.RunFrames(2);
    }

    /// <summary>
    /// Reads the label the player sees rather than the binding behind it, so a test can tell a
    /// changed binding from a refreshed screen.
    /// </summary>
    static string Shown(SettingsScreen s, string action, string slot) =>
        Part(s, action + "/" + slot).FindChild("Label")!.GetBehaviour<Text>()!.Content;

    /// <summary>
    /// Uses two games in turn that share nothing but the save file. The first changes the settings
    /// through the screen, and the second must read them all back from disk.
    /// </summary>
    [Fact]
    public void Every_setting_changed_on_the_screen_applies_at_once_and_survives_a_restart_through_the_save_file()
    {
        var (rt, screen) = MenuSettings(new FilePreferenceStore(SavePath));
        DragTo(rt, Part(screen, "Sound Slider"), 0.25f);
        DragTo(rt, Part(screen, "Music Slider"), 0.75f);
        // The click lands just short of the right end, yet the maximum is expected below to two
        // decimals, so the value has to settle on the end of the range. The pad slider does the
        // same at the minimum.
        DragTo(rt, Part(screen, "Mouse camera speed Slider"), 0.995f);
        DragTo(rt, Part(screen, "Pad camera speed Slider"), 0.005f);
        Click(rt, Part(screen, "Invert camera left and right Button"));
        Click(rt, Part(screen, "Invert camera up and down Button"));
        Tab(rt, screen, "Controls");
        // The click starts a wait for a key, and the next key pressed fills the slot. Slots are
        // numbered from 1 on the screen and from 0 in the bindings, so "Key 2" is read back as
        // index 1.
        Click(rt, Part(screen, "Jump/Key 2"));
        PressKey(rt, "K");
        Click(rt, Part(screen, "Jump/Pad"));
        rt.Input.PressPad("RT");
        rt.RunFrames(2);
        Tab(rt, screen, "Display");
        Click(rt, Part(screen, "Window Button"));
        Click(rt, Part(screen, "Frame rate limit Button")); // vsync -> 30
        Click(rt, Part(screen, "Frame rate limit Button")); // -> 60
        DragTo(rt, Part(screen, "Interface scale Slider"), 0.995f);
        Click(rt, Part(screen, "On-screen touch controls Button")); // auto -> always
        Click(rt, Part(screen, "Frame-rate counter Button"));
        Click(rt, Part(screen, "3D detail Button")); // auto -> 100 %

        var s = GameSettings.Of(rt);
        // Checked while the first game still runs: 150 % shows as a scale of 1.5 without a
        // restart.
        Assert.Equal(1.5f, rt.Screen.UiScale, 3); // the interface grew at once
        Assert.Equal(0.25f, rt.Prefs.GetFloat(PrefKeys.SoundVolume), 0.02f);
        Assert.Equal("K", s.Bindings.Key(Controls.Jump, 1));
        // The first game is shut down before the second opens the same file, so the second can
        // only know what was saved.
        rt.Shutdown();

        var again = GameRuntime.CreateHeadless(new FilePreferenceStore(SavePath), seed: 1);
        var r = GameSettings.Of(again);
        Assert.Equal(0.25f, again.Prefs.GetFloat(PrefKeys.SoundVolume), 0.02f);
        Assert.Equal(0.75f, again.Prefs.GetFloat(PrefKeys.MusicVolume), 0.02f);
        Assert.Equal(GameSettings.MaxSensitivity, r.MouseSensitivity, 2);
        Assert.Equal(GameSettings.MinSensitivity, r.PadSensitivity, 2);
        Assert.True(r.InvertX);
        Assert.True(r.InvertY);
        // The first slot was never touched and must keep its default beside the new second key.
        Assert.Equal("Space", r.Bindings.Key(Controls.Jump, 0));
        Assert.Equal("K", r.Bindings.Key(Controls.Jump, 1));
        Assert.Equal("RT", r.Bindings.Pad(Controls.Jump));
        Assert.Equal(WindowModeSetting.Fullscreen, r.WindowMode);
        Assert.Equal(60, r.FrameLimit);
        Assert.Equal(150, r.InterfaceScale);
        Assert.Equal(TouchControlsSetting.Always, r.TouchControls);
        Assert.True(r.FpsCounter);
        Assert.Equal(100, r.RenderScale);
        // The stored scale is checked on the screen only after the new game has run a frame.
        again.RunFrames(1);
        Assert.Equal(1.5f, again.Screen.UiScale, 3);
        // A stored value that can't be used is logged as a warning, so a quiet log shows that
        // everything the screen wrote is also accepted on reading.
        Assert.DoesNotContain(again.Log.Entries, e => e.Level == LogLevel.Warning);
    }

    /// <summary>
    /// Follows one set of bindings through a cancel, a swap, a refusal and a reset. The steps build
    /// on each other: the reset has something to undo only because the swap left Jump on J and
    /// Attack on Space.
    /// </summary>
    [Fact]
    public void Rebinding_swaps_a_taken_key_refuses_escape_and_resets_to_the_defaults()
    {
        var (rt, screen) = MenuSettings(new MemoryPreferenceStore());
        var bindings = GameSettings.Of(rt).Bindings;
        Tab(rt, screen, "Controls");

        Click(rt, Part(screen, "Jump/Key 1"));
        Assert.True(screen.Waiting);
        Escape(rt); // cancels the wait; the screen stays open
        Assert.False(screen.Waiting);
        Assert.True(screen.Node.ActiveSelf);
        // Escape only ended the wait: the old key stays, and Escape itself is not bound.
        Assert.Equal("Space", bindings.Key(Controls.Jump, 0));
        Assert.Contains("Escape", screen.Message!.Content);

        Click(rt, Part(screen, "Jump/Key 1"));
        PressKey(rt, "J"); // Attack's key: Attack takes Space in exchange
        Assert.Equal("J", bindings.Key(Controls.Jump, 0));
        Assert.Equal("Space", bindings.Key(Controls.Attack, 0));
        // Both rows must be redrawn, the one that was clicked and the one that lost its key.
        Assert.Equal("J", Shown(screen, Controls.Jump, "Key 1"));
        Assert.Equal("Space", Shown(screen, Controls.Attack, "Key 1"));
        Assert.Contains("Attack now has Space", screen.Message!.Content);

        Click(rt, Part(screen, "Jump/Key 2"));
        PressKey(rt, "E"); // the Tongue's key, and the slot is empty: nothing to swap, so refused
        Assert.Equal(InputBindings.None, bindings.Key(Controls.Jump, 1));
        // A refusal leaves both sides alone: Jump's second slot stays empty and the other action
        // keeps E.
        Assert.Equal("E", bindings.Key(Controls.Toungue, 0));
        Assert.Contains("already Tongue's", screen.Message!.Content);

        // The reset must undo both halves of the swap and redraw the labels too.
        Click(rt, Part(screen, "Reset"));
        Assert.Equal("Space", bindings.Key(Controls.Jump, 0));
        Assert.Equal("J", bindings.Key(Controls.Attack, 0));
        Assert.Equal("Space", Shown(screen, Controls.Jump, "Key 1"));

        Escape(rt); // not waiting: Escape leaves the screen
        Assert.False(screen.Node.ActiveSelf);
    }

    /// <summary>
    /// Covers the two ways out of a key wait other than Escape. Cancelling with B leaves a message,
    /// while changing tab ends the wait and clears the message.
    /// </summary>
    [Fact]
    public void A_wait_for_a_key_cancelled_by_the_pads_B_or_left_for_another_tab_says_so_and_binds_nothing()
    {
        var (rt, screen) = MenuSettings(new MemoryPreferenceStore());
        var bindings = GameSettings.Of(rt).Bindings;
        Tab(rt, screen, "Controls");

        Click(rt, Part(screen, "Jump/Key 2"));
        rt.Input.LastDevice = InputDevice.Gamepad;
        rt.Input.PressPad("B"); // the pad's B, as the host feeds it: the button and the menus' Back
        rt.Input.Press(MenuControls.Back);
        rt.RunFrames(2);
        // The wait is for a key, so B counts as Back and cancels it. The same press must not also
        // close the screen, which is why ActiveSelf is checked next.
        Assert.False(screen.Waiting);
        Assert.True(screen.Node.ActiveSelf);
        Assert.Equal("Jump is unchanged.", screen.Message!.Content);

        Click(rt, Part(screen, "Jump/Key 2"));
        Assert.StartsWith("Press a key for Jump", screen.Message!.Content);
        Tab(rt, screen, "Display");
        Assert.False(screen.Waiting, "the wait went on out of sight");
        Assert.Equal("", screen.Message!.Content);
        // Pressed after the wait has ended, so K must not end up in Jump's second slot.
        PressKey(rt, "K");
        Assert.Equal(InputBindings.None, bindings.Key(Controls.Jump, 1));
        Tab(rt, screen, "Controls");
        // An empty slot is shown as a dash, while the bindings hold InputBindings.None for it.
        Assert.Equal("—", Shown(screen, Controls.Jump, "Key 2"));
    }

    /// <summary>
    /// A wait for a pad button has a time limit because B can't cancel it: here B is a button that
    /// can be bound. The first half lets the time run out, the second presses B in time.
    /// </summary>
    [Fact]
    public void A_wait_for_a_pad_button_counts_down_and_gives_up_unchanged_so_a_pad_player_is_never_stuck()
    {
        var (rt, screen) = MenuSettings(new MemoryPreferenceStore());
        var bindings = GameSettings.Of(rt).Bindings;
        Tab(rt, screen, "Controls");
        rt.Input.LastDevice = InputDevice.Gamepad;

        Click(rt, Part(screen, "Jump/Pad"));
        Assert.Equal("Press a pad button for Jump (cancels itself in 5 s, or press Esc).", screen.Message!.Content);
        // About 2.5 seconds are left at this point, and the message shows them as 3.
        rt.Advance(SettingsScreen.PadWaitSeconds - 2.5f);
        Assert.True(screen.Waiting);
        Assert.Contains("cancels itself in 3 s", screen.Message!.Content);
        // 2.6 seconds more take the total to 0.1 past PadWaitSeconds, just enough to end the wait.
        rt.Advance(2.6f);
        Assert.False(screen.Waiting);
        Assert.Equal("No pad button pressed: Jump is unchanged.", screen.Message!.Content);
        Assert.Equal("A", Shown(screen, Controls.Jump, "Pad"));
        rt.Input.PressPad("RT"); // too late: nothing is waiting
        rt.RunFrames(2);
        Assert.Equal("A", bindings.Pad(Controls.Jump));
        Assert.True(screen.Node.ActiveSelf);

        // a button pressed in time still binds, and the settings screen's own B binds too
        Click(rt, Part(screen, "Jump/Pad"));
        // Leaves about a second of the wait, so the press still counts.
        rt.Advance(SettingsScreen.PadWaitSeconds - 1f);
        rt.Input.PressPad("B");
        // B also arrives as the menus' Back. The wait has to take the press whole, or the screen
        // would close as the button is bound.
        rt.Input.Press(MenuControls.Back);
        rt.RunFrames(2);
        Assert.False(screen.Waiting);
        Assert.True(screen.Node.ActiveSelf);
        Assert.Equal("B", bindings.Pad(Controls.Jump));
    }

    /// <summary>
    /// The settings screen lies over the pause dialog here, so Esc has to peel off one layer at a
    /// time. The inverted camera is then measured in the resumed level, with no reload in between.
    /// </summary>
    [Fact]
    public void From_the_pause_dialog_escape_closes_the_settings_first_and_the_pause_next_and_invert_x_turns_the_camera_the_other_way()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(PrefKeys.GameModeSelect, 1);
        var rt = GameRuntime.CreateHeadless(store, seed: 5);
        rt.LoadScene(2);
        rt.RunFrames(10);
        var game = rt.ActiveScene!.FindBehaviour<GameManagerScript>()!;
        var cam = rt.ActiveScene.FindBehaviour<Kobble.Platform.Characters.ThirdPersonCamera>()!;
        rt.Input.Press(Controls.PauseButton);
        rt.RunFrames(2);
        Assert.True(game.IsPaused);
        // The guard has to run out for each dialog in turn: the pause dialog here, the settings
        // screen after it, and the pause dialog again once the settings have closed.
        rt.Advance(UiLayer.PressGuardSeconds + 0.05f);
        Click(rt, game.PauseMenu!.FindDeep("Settings")!);
        var screen = game.SettingsScreen!;
        Assert.True(screen.Node.ActiveSelf);
        rt.Advance(UiLayer.PressGuardSeconds + 0.05f);
        Click(rt, Part(screen, "Invert camera left and right Button"));

        Escape(rt);
        Assert.False(screen.Node.ActiveSelf);
        Assert.True(game.IsPaused, "the first Esc only closed the settings");
        rt.Advance(UiLayer.PressGuardSeconds + 0.05f);
        Escape(rt);
        Assert.False(game.IsPaused);

        rt.Advance(0.5f);
        // The yaw is read after the pause has ended and before the drag begins, so the difference
        // below comes from the drag: 10 frames of 20 pixels make 200.
        float yaw = cam.Yaw;
        rt.Input.AddSource(new Drag(new Vector2(20f, 0f)));
        rt.RunFrames(10);
        Assert.Equal(-40f, Kobble.Platform.MathUtil.DeltaAngle(yaw, cam.Yaw), 2f); // 200 pixels at 0.2 degrees, reversed
    }

    /// <summary>
    /// Stands in for a steady mouse drag. It adds to LookDelta rather than setting it, so what
    /// other sources put in during the same frame is kept. The expected 200 pixels rest on one
    /// sample per frame.
    /// </summary>
    sealed class Drag(Vector2 perFrame) : IInputSource
    {
        public void Sample(InputState input) => input.LookDelta += perFrame;
    }

    /// <summary>
    /// Measures the pause button of the level at three scales. Each size comes from a fresh game
    /// with the same seed, so only the stored percentage differs.
    /// </summary>
    [Fact]
    public void The_interface_scale_draws_the_in_play_overlay_larger_and_keeps_it_on_screen()
    {
        Rect PauseButton(int percent)
        {
            var store = new MemoryPreferenceStore();
            store.SetInt(PrefKeys.GameModeSelect, 1);
            store.SetInt(PrefKeys.InterfaceScale, percent);
            var rt = GameRuntime.CreateHeadless(store, seed: 5);
            // The result is dropped; the call is there so that the game has its settings before
            // the level loads.
            GameSettings.Of(rt);
            rt.LoadScene(2);
            rt.RunFrames(10);
            var hud = rt.ActiveScene!.FindBehaviour<InterfaceScaleRoot>()!.Node;
            return RectTransform.Of(hud.FindChild("Pause")!).ScreenRect;
        }
        var normal = PauseButton(100);
        var large = PauseButton(150);
        var small = PauseButton(75);
        // The scale works on sizes and positions alike, within a pixel: 150 % gives 1.5 times the
        // width and 75 % gives 0.75 times.
        Assert.Equal(normal.Width * 1.5f, large.Width, 1f);
        Assert.Equal(normal.Width * 0.75f, small.Width, 1f);
        Assert.Equal(normal.X * 1.5f, large.X, 1f); // still 40 units from the corner, in larger units
        // Growing must not push the button past the right or bottom edge of the 1280 by 720
        // screen.
        Assert.True(large.X + large.Width < 1280 && large.Y + large.Height < 720);
    }

    /// <summary>
    /// The level is already loaded and paused when the choice changes, so its controls must follow
    /// while the settings screen is still open.
    /// </summary>
    [Fact]
    public void The_touch_controls_choice_made_from_the_pause_dialog_applies_to_the_level_at_once()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(PrefKeys.GameModeSelect, 1);
        var rt = GameRuntime.CreateHeadless(store, seed: 5);
        rt.LoadScene(2);
        rt.RunFrames(10);
        var game = rt.ActiveScene!.FindBehaviour<GameManagerScript>()!;
        // Picked by node name, since a level can hold more than one of these behaviours.
        var controls = rt.ActiveScene.FindBehaviours<Kobble.Platform.UI.TouchControls.TouchControlsVisibility>()
            .First(v => v.Node.Name == "Game controls");
        game.Pause();
        rt.Advance(UiLayer.PressGuardSeconds + 0.05f);
        Click(rt, game.PauseMenu!.FindDeep("Settings")!);
        var screen = game.SettingsScreen!;
        rt.Advance(UiLayer.PressGuardSeconds + 0.05f);
        Tab(rt, screen, "Display");
        Click(rt, Part(screen, "On-screen touch controls Button")); // auto -> always
        Assert.Equal(Kobble.Platform.UI.TouchControls.TouchControlsMode.Always, controls.Mode);
        Click(rt, Part(screen, "On-screen touch controls Button")); // -> never
        Assert.Equal(Kobble.Platform.UI.TouchControls.TouchControlsMode.Never, controls.Mode);
        // The choice is stored as well as applied: 2 is the stored form of Never, which the
        // bad-value test below also relies on.
        Assert.Equal(2, rt.Prefs.GetInt(PrefKeys.TouchControls));
    }

    /// <summary>
    /// Each row spoils one stored setting and expects only that one to fall back. The bad value
    /// travels as a float for every kind: int rows cast it, and the string row ignores it and
    /// stores a key name that doesn't exist.
    /// </summary>
    [Theory]
    [InlineData(PrefKeys.MouseSensitivity, "float", 9f)]
    [InlineData(PrefKeys.PadSensitivity, "float", -1f)] // the store holds no NaN: it refuses one
    [InlineData(PrefKeys.InvertX, "int", 7f)]
    [InlineData(PrefKeys.WindowMode, "int", 3f)]
    [InlineData(PrefKeys.FrameLimit, "int", 45f)]
    [InlineData(PrefKeys.InterfaceScale, "int", 400f)]
    [InlineData(PrefKeys.TouchControls, "int", -1f)]
    [InlineData(PrefKeys.FpsCounter, "int", 2f)]
    [InlineData("SettingKeyJump1", "string", 0f)]
    public void A_bad_stored_setting_falls_back_alone_with_one_warning(string key, string kind, float bad)
    {
        // Each good value differs from its setting's fallback, for example 2 against 1 for the
        // mouse and 80 against 100 for the scale. That way a kept value can't be mistaken for a
        // fallback.
        var store = new MemoryPreferenceStore();
        // the others hold good values that must stay
        store.SetFloat(PrefKeys.MouseSensitivity, 2f);
        store.SetFloat(PrefKeys.PadSensitivity, 3f);
        store.SetInt(PrefKeys.InvertX, 1);
        store.SetInt(PrefKeys.WindowMode, 1);
        store.SetInt(PrefKeys.FrameLimit, 120);
        store.SetInt(PrefKeys.InterfaceScale, 80);
        store.SetInt(PrefKeys.TouchControls, 2);
        store.SetInt(PrefKeys.FpsCounter, 1);
        store.SetString("SettingKeyJump1", "K");
        // Written last, so it replaces the good value stored under the same key.
        if (kind == "float") store.SetFloat(key, bad);
        else if (kind == "int") store.SetInt(key, (int)bad);
        else store.SetString(key, "NoSuchKey");
        var log = new GameLog();
        var s = new GameSettings(store, log);

        // Reads everything three times: the values must hold, and the bad one must not be reported
        // again on later reads.
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(key == PrefKeys.MouseSensitivity ? 1f : 2f, s.MouseSensitivity);
            Assert.Equal(key == PrefKeys.PadSensitivity ? 1f : 3f, s.PadSensitivity);
            Assert.Equal(key != PrefKeys.InvertX, s.InvertX);
            Assert.Equal(key == PrefKeys.WindowMode ? WindowModeSetting.Windowed : WindowModeSetting.Fullscreen, s.WindowMode);
            Assert.Equal(key == PrefKeys.FrameLimit ? GameSettings.FrameLimitVsync : 120, s.FrameLimit);
            Assert.Equal(key == PrefKeys.InterfaceScale ? 100 : 80, s.InterfaceScale);
            Assert.Equal(key == PrefKeys.TouchControls ? TouchControlsSetting.Auto : TouchControlsSetting.Never, s.TouchControls);
            Assert.Equal(key != PrefKeys.FpsCounter, s.FpsCounter);
            // The stored name counts slots from 1 and Key counts from 0, so "SettingKeyJump1" is
            // slot 0.
            Assert.Equal(key.StartsWith("SettingKey", StringComparison.Ordinal) ? "Space" : "K", s.Bindings.Key(Controls.Jump, 0));
        }
        var warnings = log.Entries.Where(e => e.Level == LogLevel.Warning).ToList();
        Assert.Single(warnings);
        // The warning has to name the setting it concerns.
        Assert.Contains(key, warnings[0].Message);
    }
}
