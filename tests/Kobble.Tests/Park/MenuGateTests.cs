/*
 * Runs the menu scene in a headless runtime and checks which entries are open or locked for a
 * given set of stored preferences, and what a locked entry shows and says. A test writes its
 * preferences first, then loads scene 1 and runs a few frames, and only then clicks or calls menu
 * methods and reads the state of buttons, labels and nodes. Progress reaches the menu through the
 * preference store alone, so handing the same store to a second runtime acts as a restart of the
 * game.
 */
using Kobble.Menu;
using Kobble.Platform;
using Kobble.Platform.Nodes;
using Kobble.Platform.Services;
using Kobble.Platform.Storage;
using Kobble.Platform.UI;
using Kobble.State;
using static Kobble.Tests.Park.MenuScreens;

namespace Kobble.Tests.Park;

public class MenuGateTests
{
    /// <summary>
    /// The store must hold the test's preferences before this call, because the scene is loaded and
    /// run here; the caller gets a menu that is already past its first three frames. The fixed seed
    /// keeps runs repeatable.
    /// </summary>
    static (GameRuntime Rt, DS_MainMenuScript Menu) Menu(PreferenceStore store)
    {
        var rt = GameRuntime.CreateHeadless(store, seed: 1);
        rt.LoadScene(1);
        rt.RunFrames(3);
        return (rt, rt.ActiveScene!.FindBehaviour<DS_MainMenuScript>()!);
    }

    static Button ButtonOf(GameRuntime rt, string name) => Widget(rt, name).GetBehaviour<Button>()!;

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Free_roam_training_and_the_owners_open_once_a_level_of_the_park_was_won(int cleared)
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(PrefKeys.PlayerClearLevel, cleared);
        var (rt, menu) = Menu(store);
        // One flag drives the asserts below. With cleared = 0 the owners button must be disabled,
        // its lock visible and the owner store still closed after the click; with cleared = 1 each
        // of these is reversed.
        bool open = cleared == 1;
        Click(rt, "PlayIntro");
        var owners = Widget(rt, "OwnersButton");
        Assert.Equal(open, owners.GetBehaviour<Button>()!.Interactable);
        Assert.Equal(!open, owners.FindChild("Lock")!.ActiveSelf);
        // Clicked in the locked case too: the widget only has to be on screen, so this proves that
        // a press on the locked button does not open the owner store.
        Click(rt, owners);
        Assert.Equal(open, menu.CharacterLeftRight!.ActiveSelf);

        // Called directly, not through a button, because the test stands on a different screen in
        // each case: the owner store when open, the main menu when locked.
        menu.ModeSelect();
        rt.RunFrames(2);
        // Missions stay open in both cases, so a player without a win still has a way to earn one.
        Assert.True(ButtonOf(rt, "Missions").Interactable);
        foreach (var name in new[] { "FreeRoamButton", "Training" })
        {
            var label = Widget(rt, name).FindChild("Label")!.GetBehaviour<Text>()!;
            Assert.Equal(open, ButtonOf(rt, name).Interactable);
            Assert.Equal(open ? 1f : 0.5f, label.Color.A, 3);       // a locked button's label is dimmed with it
        }
        Click(rt, "FreeRoamButton");
        Assert.Equal(open, menu.FreeRoam!.ActiveSelf);
    }

    [Fact]
    public void A_label_follows_its_button_within_a_frame_when_the_button_is_locked_while_nothing_touches_it()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(PrefKeys.PlayerClearLevel, 1);
        var (rt, menu) = Menu(store);
        menu.MainMenuFunction();
        menu.ModeSelect();
        rt.RunFrames(2);
        var training = ButtonOf(rt, "Training");
        var label = training.Node.FindChild("Label")!.GetBehaviour<Text>()!;
        // The property is set without any pointer or key event, so the label can only learn of it
        // from the frame update. One step is the whole allowance, in both directions.
        training.Interactable = false;
        rt.Step();
        // The expected alpha comes from the button's own colours, so a change of the disabled
        // colour does not break the test.
        Assert.Equal(training.Colors.DisabledColor.A, label.Color.A, 3);
        training.Interactable = true;
        rt.Step();
        Assert.Equal(1f, label.Color.A, 3);
    }

    [Fact]
    public void The_pets_and_owners_tabs_show_which_store_is_open()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(PrefKeys.PlayerClearLevel, 1);
        var (rt, _) = Menu(store);
        Click(rt, "PlayIntro");
        Click(rt, "PetsButton");
        // "PetsButton" is the main menu's entry, while "Pets" and "Owners" are the tabs inside the
        // store. The pets tab has to be marked already although only the entry was clicked.
        var pets = Widget(rt, "Pets").GetBehaviour<DS_ButtonBehaviour>()!;
        var owners = Widget(rt, "Owners").GetBehaviour<DS_ButtonBehaviour>()!;
        Assert.Equal((true, false), (pets.clickedCheck, owners.clickedCheck));

        Click(rt, "Owners");
        Assert.Equal((false, true), (pets.clickedCheck, owners.clickedCheck));
        // The sprites are checked beside the flags, so a tab whose picture no longer matches its
        // clickedCheck is caught.
        Assert.Same(owners.Click, owners.ButtonImageHolder!.Sprite);
        Assert.Same(pets.UnclickImage, pets.ButtonImageHolder!.Sprite);
        Click(rt, "Owners");                                       // the pressed one again: none pressed
        Assert.Equal((false, false), (pets.clickedCheck, owners.clickedCheck));
        // Starts from the state where neither tab is pressed, which must not stop a tab from being
        // pressed again.
        Click(rt, "Pets");
        Assert.Equal((true, false), (pets.clickedCheck, owners.clickedCheck));
    }

    [Fact]
    public void Maps_3_and_4_open_after_their_video_until_the_game_is_next_started()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(PrefKeys.PlayerClearLevel, 1);
        store.SetInt(PrefKeys.TermsShown, 1);
        var (rt, menu) = Menu(store);
        menu.MainMenuFunction();
        menu.ModeSelect();
        rt.RunFrames(2);
        Click(rt, "FreeRoamButton");
        // The list is indexed by map number. In an entry used here, child 0 carries the button
        // that starts the map and child 1 is the lock over it.
        var maps = rt.ActiveScene!.FindBehaviour<FreeRoamMenuManager>()!.ModeButtons;
        var watch3 = maps[3].FindDeep("Watch video")!.GetBehaviour<Button>()!;
        var watch4 = maps[4].FindDeep("Watch video")!.GetBehaviour<Button>()!;
        Assert.Null(maps[2].FindDeep("Watch video"));
        // The watch buttons become interactable only once a video is loaded, so a click before
        // this wait would do nothing.
        rt.RunUntil(() => watch3.Interactable && watch4.Interactable, 600, "the video to load");

        Click(rt, watch3.Node);
        var video = rt.GetService<RewardedVideo>();
        Kobble.Tests.Ads.VideoWatch.ToTheReward(rt);
        // The reward is reached while the video is still showing; the menu is checked only after
        // it has closed.
        rt.RunUntil(() => !video.IsShowing, 120, "the video to close");

        // Two preferences are written for the map, the opening itself and the note that a video
        // gave it. Compared as a pair, a failure shows both values.
        Assert.Equal((1, 1), (rt.Prefs.GetInt(PrefKeys.FreeRoamOpen(3)), rt.Prefs.GetInt(PrefKeys.FreeRoamOpenRewarded(3))));
        Assert.True(maps[3].GetChild(0).GetBehaviour<Button>()!.Interactable);
        Assert.False(maps[3].GetChild(1).ActiveSelf);
        // Only the map whose video was watched opens; map 4 keeps its lock.
        Assert.False(maps[4].GetChild(0).GetBehaviour<Button>()!.Interactable);
        Assert.False(watch4.Interactable);                          // the siblings wait for the next video together
        var daily = rt.ActiveScene!.Find("Daily Reward")!.FindDeep("Dialog")!;
        if (daily.ActiveInHierarchy) Click(rt, daily.FindDeep("Close")!);  // today's reward asked meanwhile
        Click(rt, maps[3].GetChild(0));
        Assert.Equal(1, rt.Prefs.GetInt(PrefKeys.GameModeSelect));

        // The same store goes into a new runtime, so everything saved above is still there. It
        // enters through scene 0 and waits for scene 1, as a real start does, instead of loading
        // the menu directly.
        var next = GameRuntime.CreateHeadless(store, seed: 1);     // the next start of the game
        next.LoadScene(0);
        next.RunUntil(() => next.ActiveScene!.BuildIndex == 1, 60 * 5, "the main menu");
        next.RunFrames(3);
        Assert.Equal(0, next.Prefs.GetInt(PrefKeys.FreeRoamOpen(3)));
        // The free roam screen has not been opened in this run, so the search has to include
        // inactive nodes.
        var again = next.ActiveScene!.FindBehaviour<FreeRoamMenuManager>(includeInactive: true)!.ModeButtons;
        Assert.False(again[3].GetChild(0).GetBehaviour<Button>()!.Interactable);
        Assert.True(again[3].GetChild(1).ActiveSelf);
    }
}

/// <summary>Locked entries of the menu show a padlock and, pressed or reached with the keys, say what opens them.</summary>
public class LockedEntryTests
{
    /// <summary>
    /// Gives the text a player can read on that screen now, or an empty string while the note is
    /// hidden, so a test needs one comparison for both visibility and wording. The search stays
    /// below the given screen.
    /// </summary>
    static string Note(GameRuntime rt, SceneNode screen)
    {
        var note = screen.FindDeep("Lock note")!.GetBehaviour<LockNote>()!;
        return note.Shown!.ActiveInHierarchy ? note.Text!.Content : "";
    }

    [Fact]
    public void A_locked_mode_shows_its_padlock_and_pressing_it_by_pointer_or_keys_says_what_opens_it()
    {
        var rt = GameRuntime.CreateHeadless(new MemoryPreferenceStore(), seed: 1);
        rt.Prefs.SetInt(PrefKeys.TermsShown, 1);
        rt.Prefs.SetInt(PrefKeys.UserConsent, 1);
        rt.LoadScene(1);
        rt.RunFrames(3);
        var menu = rt.ActiveScene!.FindBehaviour<DS_MainMenuScript>()!;
        menu.MainMenuFunction();
        menu.ModeSelect();
        rt.Advance(1.2f);
        var mode = menu.ModeMenu!;
        var freeRoam = Widget(rt, "FreeRoamButton");
        Assert.True(freeRoam.FindChild("Lock")!.ActiveInHierarchy);
        // Nothing has been pressed or focused yet, so the note speaks for both locked modes at
        // once. Pressing one narrows the text to that mode.
        Assert.Equal("Win a level of The Park to open free roam and training.", Note(rt, mode));

        Click(rt, Widget(rt, "Training"));
        Assert.Equal("Win a level of The Park to open training.", Note(rt, mode));
        Assert.True(mode.ActiveSelf); // nothing else happens: the scene stays
        Assert.Equal(1, rt.ActiveScene!.BuildIndex);
        // Half a second past the note's own duration, so the specific text has run out and the
        // general one is back.
        rt.Advance(LockNote.Seconds + 0.5f);
        Assert.Equal("Win a level of The Park to open free roam and training.", Note(rt, mode));

        // then the keys: left of the training lands on the locked free roam, and Enter explains it
        rt.Input.LastDevice = Platform.Input.InputDevice.KeyboardMouse;
        rt.Input.Press(Platform.Input.MenuControls.Left);
        rt.RunFrames(2);
        // A locked button must still accept the focus, otherwise a keyboard player could never
        // reach its explanation. The focus alone changes the text, before Enter is pressed.
        Assert.Same(freeRoam.GetBehaviour<Button>(), rt.ActiveScene!.GetSystem<UiSystem>().Focused);
        Assert.Equal("Win a level of The Park to open free roam.", Note(rt, mode));
        rt.Input.Press(Platform.Input.MenuControls.Submit);
        rt.RunFrames(2);
        Assert.False(menu.FreeRoam!.ActiveSelf);
    }

    [Fact]
    public void A_locked_level_says_which_win_opens_it_and_once_won_it_opens_without_a_padlock()
    {
        var rt = GameRuntime.CreateHeadless(new MemoryPreferenceStore(), seed: 1);
        rt.Prefs.SetInt(PrefKeys.JumpToLevelScreen, 1);
        rt.LoadScene(1);
        rt.RunFrames(3);
        var levels = rt.ActiveScene!.FindBehaviour<Kobble.Level.LevelManagerScript>()!;
        rt.Advance(1.2f);
        // Index 2 is level 3, as the buttons are counted from zero. Child 0 is the button and
        // child 1 the lock.
        var third = levels.OwnerHouseLevelButtons[2]!;
        Click(rt, Widget(rt, "Chapter 1").FindChild("Button")!);
        Click(rt, third.GetChild(0));
        Assert.True(third.GetChild(1).ActiveInHierarchy); // the lock with its padlock
        Assert.Equal("Win level 2 of Owner's House to open level 3, or watch a video to open it now.", Note(rt, levels.Node));
        Assert.Equal(1, rt.ActiveScene!.BuildIndex);

        // The win is written straight into the preferences and no level is played. The scene is
        // then loaded again, so the buttons are set up from the new value.
        rt.Prefs.SetInt(PrefKeys.Chapters[1].Unlock(2), 1); // level 2 won
        // Set again before the second load, so the test does not depend on the flag outliving the
        // first one.
        rt.Prefs.SetInt(PrefKeys.JumpToLevelScreen, 1);
        rt.LoadScene(1);
        rt.RunFrames(3);
        // Loading replaced the scene's nodes, so the script has to be looked up again; the earlier
        // reference belongs to the old scene.
        levels = rt.ActiveScene!.FindBehaviour<Kobble.Level.LevelManagerScript>()!;
        Assert.True(levels.OwnerHouseLevelButtons[2]!.GetChild(0).GetBehaviour<Button>()!.Interactable);
        Assert.False(levels.OwnerHouseLevelButtons[2]!.GetChild(1).ActiveSelf);
    }
}
