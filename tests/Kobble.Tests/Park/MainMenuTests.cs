/*
 * Drives the main menu scene on a headless runtime, mostly by clicking named widgets, and checks
 * panels, camera position, stored preferences and the scenes that get loaded. Menu starts the
 * scene on a given store or an empty one, Won supplies a store with free roam and training open,
 * and AtMarker compares the camera with a marker. Camera moves and scene loads take time, so tests
 * advance the clock or wait before checking them. What a player may open comes from preferences,
 * which have to be in the store before the screen concerned appears.
 */
using System.Numerics;
using Kobble.Content;
using Kobble.Level;
using Kobble.Menu;
using Kobble.Platform;
using Kobble.Platform.Input;
using Kobble.Platform.Storage;
using Kobble.Platform.UI;
using Kobble.State;
using static Kobble.Tests.Park.MenuScreens;

namespace Kobble.Tests.Park;

/// <summary>
/// Each test builds its own runtime and store, so no preference or open panel carries over from one
/// test to the next.
/// </summary>
public class MainMenuTests
{
    static (GameRuntime Rt, DS_MainMenuScript Menu) Menu(MemoryPreferenceStore? store = null)
    {
        // Without a store the game sees empty preferences, which is what makes the player a new
        // one. The two frames let the scene start before its menu script is handed out.
        var rt = GameRuntime.CreateHeadless(store ?? new MemoryPreferenceStore(), seed: 1);
        rt.LoadScene(1);
        rt.RunFrames(2);
        return (rt, rt.ActiveScene!.FindBehaviour<DS_MainMenuScript>()!);
    }

    /// <summary>A player who has won a level of the Park: free roam, training and the owners are open.</summary>
    static MemoryPreferenceStore Won()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(PrefKeys.PlayerClearLevel, 1);
        return store;
    }

    /// <summary>
    /// Position has to match within 0.01 units. The directions are compared by dot product, where
    /// 0.999 allows about 2.6 degrees. Pass turned as false while the camera has arrived but is
    /// still turning.
    /// </summary>
    static void AtMarker(DS_MainMenuScript menu, Kobble.Platform.Nodes.SceneNode marker, bool turned = true)
    {
        Assert.True(Vector3.Distance(menu.CameraObj!.Position, marker.Position) < 0.01f, $"the camera is not at {marker.Name}");
        if (turned) Assert.True(Vector3.Dot(menu.CameraObj.Forward, marker.Forward) > 0.999f, $"the camera does not look as {marker.Name} does");
    }

    [Fact]
    public void A_new_player_goes_from_the_intro_to_the_level_screen_where_only_the_first_levels_are_open()
    {
        var (rt, menu) = Menu();
        Assert.True(menu.IntroMenu!.ActiveSelf);
        AtMarker(menu, menu.IntroMenuPoint!);

        Click(rt, "PlayIntro");
        Assert.True(menu.MainMenu!.ActiveSelf);
        Assert.False(menu.IntroMenu.ActiveSelf);
        rt.Advance(1.5f);
        AtMarker(menu, menu.OriginalPointCamera!, turned: false); // the move takes 1.5 s, the turn 2 s
        // Together with the 1.5 seconds above this makes 2.05, just past the end of the turn, so
        // the direction can now be checked as well.
        rt.Advance(0.55f);
        AtMarker(menu, menu.OriginalPointCamera!);

        Click(rt, "PlayButton");
        Assert.True(menu.ModeMenu!.ActiveSelf);
        Assert.False(menu.MainMenu.ActiveSelf);
        Assert.False(menu.PlayButton!.ActiveSelf);
        Click(rt, "Missions");
        Assert.True(menu.LevelMenu!.ActiveSelf);
        Assert.False(menu.ModeMenu.ActiveSelf);
        rt.Advance(1.05f);
        AtMarker(menu, menu.LevelPointCamera!, turned: false);

        var levels = rt.ActiveScene!.FindBehaviour<LevelManagerScript>()!;
        // Goes through all 25 buttons of five chapters with five levels. A new player may press
        // three of them, the first level in each of chapters 0, 1 and 2.
        for (int c = 0; c < 5; c++)
            for (int i = 0; i < 5; i++)
            {
                var button = levels.LevelButtons(c)[i]!.GetChild(0).GetBehaviour<Button>()!;
                Assert.Equal(i == 0 && c < 3, button.Interactable);
            }
    }

    [Fact]
    public void Free_roam_opens_the_first_three_maps_and_the_park_starts_in_free_roam_at_its_gate()
    {
        var (rt, menu) = Menu(Won());
        // Calls the menu's methods directly to reach the mode screen, since the way through the
        // intro is covered by another test.
        menu.MainMenuFunction();
        menu.ModeSelect();
        Click(rt, "FreeRoamButton");
        Assert.True(menu.FreeRoam!.ActiveSelf);
        var maps = rt.ActiveScene!.FindBehaviour<FreeRoamMenuManager>()!.ModeButtons;
        // Each map has its button as child 0 and, as child 1, a node shown while the map is
        // closed. The two must disagree: maps 0 to 2 can be pressed, maps 3 and 4 show the other
        // node.
        for (int i = 0; i < 5; i++)
        {
            Assert.Equal(i < 3, maps[i].GetChild(0).GetBehaviour<Button>()!.Interactable);
            Assert.Equal(i >= 3, maps[i].GetChild(1).ActiveSelf);
            // named as on the level screen
            Assert.Equal(Prefabs.LevelSelectionPrefab.ChapterNames[i], maps[i].GetChild(0).GetBehaviourInChildren<Text>()!.Content);
        }
        // The preferences must agree with the buttons on both sides of the border: map 2 is stored
        // as open and map 3 is not.
        Assert.Equal(1, rt.Prefs.GetInt(PrefKeys.FreeRoamOpen(2)));
        Assert.Equal(0, rt.Prefs.GetInt(PrefKeys.FreeRoamOpen(3)));

        Click(rt, maps[0].GetChild(0));
        Assert.Equal(1, rt.Prefs.GetInt(PrefKeys.GameModeSelect));
        rt.RunUntil(() => rt.ActiveScene!.BuildIndex == 2, 60 * 5, "the Park");
        rt.RunFrames(5);
        var pet = rt.ActiveScene!.FindWithTag("Player")!;
        // The tolerance of 0.2 leaves room for the pet to settle during the five frames since the
        // scene became active.
        Assert.True(Vector3.Distance(pet.Position, Kobble.Scenes.Chapters.ParkChapter.Definition.FreeRoamSpawn) < 0.2f);
        Assert.Null(rt.ActiveScene.FindBehaviour<Kobble.Objectives.LevelObjectiveManager>()); // no mission runs
    }

    /// <summary>
    /// Chapter 0 is left out because the test above already enters it. The rest come from
    /// ChapterBook, so a chapter added there is tested too.
    /// </summary>
    public static TheoryData<int> LaterChapters => [.. Kobble.Scenes.Chapters.ChapterBook.All.Select(c => c.Chapter).Where(c => c > 0)];

    [Theory]
    [MemberData(nameof(LaterChapters))]
    public void A_free_roam_map_opens_its_chapter_at_its_spawn(int chapter)
    {
        var (rt, menu) = Menu(Won());
        // Chapters from 3 on are closed by default, so the map is opened in the preferences before
        // the free roam screen is shown and reads them.
        rt.Prefs.SetInt(PrefKeys.FreeRoamOpen(chapter), 1);
        menu.MainMenuFunction();
        menu.ModeSelect();
        Click(rt, "FreeRoamButton");
        var maps = rt.ActiveScene!.FindBehaviour<FreeRoamMenuManager>()!.ModeButtons;
        Click(rt, maps[chapter].GetChild(0));
        int index = PrefKeys.Chapters[chapter].BuildIndex;
        rt.RunUntil(() => rt.ActiveScene!.BuildIndex == index, 60 * 5, "the chapter's scene");
        rt.RunFrames(5);
        var pet = rt.ActiveScene!.FindWithTag("Player")!;
        Assert.True(Vector3.Distance(pet.Position, Kobble.Scenes.Chapters.ChapterBook.Of(chapter).FreeRoamSpawn) < 0.2f);
    }

    [Fact]
    public void Back_from_a_level_the_menu_opens_on_the_level_screen_once()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(PrefKeys.JumpToLevelScreen, 1);
        var (rt, menu) = Menu(store);
        Assert.True(menu.LevelMenu!.ActiveSelf);
        Assert.False(menu.IntroMenu!.ActiveSelf);
        // The request is cleared as soon as it has been followed. That is why the second load of
        // the scene, further down, opens on the intro again with the same store.
        Assert.Equal(0, rt.Prefs.GetInt(PrefKeys.JumpToLevelScreen));
        rt.Advance(2.1f);
        AtMarker(menu, menu.IntroMenuPoint!); // the intro glide was started last

        rt.LoadScene(1);
        rt.RunFrames(2);
        var again = rt.ActiveScene!.FindBehaviour<DS_MainMenuScript>()!;
        Assert.True(again.IntroMenu!.ActiveSelf);
        Assert.False(again.LevelMenu!.ActiveSelf);
    }

    [Theory]
    [InlineData(nameof(DS_MainMenuScript.DogSelect), "DogLeftRight", "PlayButton")]
    [InlineData(nameof(DS_MainMenuScript.CharacterSelect), "CharacterLeftRight", "ExitButton")]
    [InlineData(nameof(DS_MainMenuScript.DogAccessoriesSelect), "DogAssessories", "DogLeftRight")]
    [InlineData(nameof(DS_MainMenuScript.CharacterAccessoriesSelect), "CharacterAccessories", "CharDogSelectButtons")]
    [InlineData(nameof(DS_MainMenuScript.OriginalSelect), "PlayButton", "ModeMenu")]
    public void Each_screen_switches_its_panels(string screen, string shown, string hidden)
    {
        var (rt, menu) = Menu();
        menu.MainMenuFunction();
        // The method is called by its name, as text. The screen names in the data come from nameof
        // and follow a rename.
        menu.Node.SendMessage(screen);
        // The panels are found by reflection as public fields. Their names are plain strings in
        // the data, so renaming a field compiles but breaks this test when it runs.
        var field = typeof(DS_MainMenuScript).GetField(shown)!;
        Assert.True(((Kobble.Platform.Nodes.SceneNode)field.GetValue(menu)!).ActiveSelf);
        Assert.False(((Kobble.Platform.Nodes.SceneNode)typeof(DS_MainMenuScript).GetField(hidden)!.GetValue(menu)!).ActiveSelf);
        // Lets the camera move that the screen started run for a second. Nothing is compared
        // afterwards, but an exception during the move would fail the test.
        rt.Advance(1.05f);
    }

    [Fact]
    public void The_daily_reward_panel_opens_over_the_screen_and_closes()
    {
        var (rt, menu) = Menu();
        Click(rt, "PlayIntro");
        Click(rt, "DailyRewardButton");
        Assert.True(menu.DailyRewardMenu!.ActiveSelf);
        Assert.True(menu.MainMenu!.ActiveSelf);
        Click(rt, "Close");
        Assert.False(menu.DailyRewardMenu.ActiveSelf);
    }

    [Theory]
    [InlineData("SettingsButton", "Settings screen", "Back")]
    [InlineData("SurpriseGiftButton", "Surprise Gift")]
    [InlineData("DailyRewardButton", "Dialog")]
    public void Each_overlay_of_the_main_screen_opens_from_its_button_and_closes(string button, string overlay, string close = "Close")
    {
        var (rt, _) = Menu();
        Click(rt, "PlayIntro");
        Click(rt, button);
        var open = Widget(rt, overlay);
        Assert.True(open.ActiveInHierarchy);
        // The button is looked up inside the overlay, because more than one overlay has a button
        // named Close.
        Click(rt, open.FindDeep(close)!);
        Assert.False(open.ActiveSelf);
    }

    [Fact]
    public void The_settings_sliders_show_and_change_the_stored_music_level_and_the_menu_music_follows()
    {
        var store = new MemoryPreferenceStore();
        store.SetFloat(PrefKeys.MusicVolume, 0.5f);
        var (rt, _) = Menu(store);
        var music = rt.ActiveScene!.Find("Music")!.GetBehaviour<Kobble.Platform.Audio.AudioSource>()!;
        // The music's own volume of 0.35 is multiplied by the stored level, so 0.5 gives 0.175.
        Assert.Equal(0.35f * 0.5f, music.EffectiveVolume, 3);
        Click(rt, "PlayIntro");
        Click(rt, "SettingsButton");
        var slider = Widget(rt, "Music Slider").GetBehaviour<Slider>()!;
        Assert.Equal(0.5f, slider.Value, 3);

        var track = RectTransform.Of(slider.Node).ScreenRect;
        // One unit inside the track's left edge still hits the slider, and the value there is
        // close to zero without having to be exactly zero.
        rt.ClickWhenReady(new Vector2(track.X + 1, track.Center.Y)); // the left end silences it
        rt.RunFrames(2);
        Assert.True(slider.Value < 0.05f, $"the slider stayed at {slider.Value}");
        // Source and preference are checked as well as the slider, so a slider that moved without
        // passing its value on would fail. The bound for the source is 0.0175.
        Assert.True(music.EffectiveVolume < 0.35f * 0.05f);
        Assert.True(rt.Prefs.GetFloat(PrefKeys.MusicVolume) < 0.05f);
    }

    [Fact]
    public void The_pet_store_its_accessories_and_the_owner_store_open_from_their_buttons()
    {
        var (rt, menu) = Menu(Won());
        Click(rt, "PlayIntro");
        Click(rt, "PetsButton");
        Assert.True(menu.DogLeftRight!.ActiveSelf);
        Assert.True(menu.DogStats!.ActiveSelf);
        // With no pet chosen in the store, entry 0 is the selected one and has to be the one on
        // show.
        var starter = rt.ActiveScene!.FindBehaviour<characterStoreManager>()!.BirdObjects_[0].BirdObject!;
        Assert.True(starter.ActiveInHierarchy, "the selected pet stands on the turntable");

        // The pet and owner panels both have an Accessories node with a child named Button, so the
        // search starts from the panel in question.
        Click(rt, menu.DogLeftRight.FindDeep("Accessories")!.FindChild("Button")!);
        Assert.True(menu.DogAssessories!.ActiveSelf);
        Assert.False(menu.DogLeftRight.ActiveSelf);
        Click(rt, menu.DogAssessories.FindChild("Back")!);
        Assert.True(menu.DogLeftRight.ActiveSelf);

        Click(rt, "Owners");
        Assert.True(menu.CharacterLeftRight!.ActiveSelf);
        Assert.False(menu.DogLeftRight.ActiveSelf);
        Click(rt, menu.CharacterLeftRight.FindDeep("Accessories")!.FindChild("Button")!);
        Assert.True(menu.CharacterAccessories!.ActiveSelf);
    }

    [Fact]
    public void The_daily_reward_pays_into_the_menu_wallet()
    {
        var (rt, _) = Menu();
        Click(rt, "PlayIntro");
        Click(rt, "DailyRewardButton");
        Click(rt, Widget(rt, "Day 1").FindChild("Claim")!);
        // The wallet starts empty in a new store, so the whole balance must equal the first day's
        // coins.
        Assert.Equal(Kobble.Prefabs.RewardPanels.DailyRewards[0].Coins, rt.Prefs.GetInt(PrefKeys.Coins));
    }

    [Fact]
    public void Training_loads_the_training_yard_through_the_loading_screen()
    {
        var (rt, menu) = Menu(Won());
        menu.MainMenuFunction();
        menu.ModeSelect();
        rt.RunFrames(2);
        Click(rt, "Training");
        Assert.True(menu.LoadingScreen!.ActiveSelf);
        // The loading screen is up at once, but the new scene becomes active later, so the test
        // waits up to 600 frames for it.
        rt.RunUntil(() => rt.ActiveScene!.BuildIndex == Kobble.Scenes.TrainingScene.Index, 60 * 10, "the training yard");
    }

    [Fact]
    public void The_stage_never_shows_two_of_the_same_pet_while_the_player_browses_the_pet_store()
    {
        var (rt, menu) = Menu();
        var extras = rt.ActiveScene!.FindBehaviours<StageExtraPet>();
        // Child 0 is the part that gets switched off and on, while the node with the StageExtraPet
        // stays. The test therefore keeps hold of that child.
        var cat = extras.Single(e => e.Look == PetLooks.Tabby).Node.GetChild(0);
        var pony = extras.Single(e => e.Look == PetLooks.Pony).Node.GetChild(0);
        Assert.True(cat.ActiveSelf && pony.ActiveSelf, "a dog on show: the cat and the pony stand about");

        Click(rt, "PlayIntro");
        Click(rt, "PetsButton");
        var store = rt.ActiveScene!.FindBehaviour<characterStoreManager>()!;
        // The loop clicks on until the store's counter stands at the tabby, so that look must be
        // among those reached by going right. One further click then puts another pet on show.
        var right = Widget(rt, "DogLeftRight").FindChild("Right")!;
        while (!ReferenceEquals(PetLooks.ForIndex(store.StateOfBirdCounter), PetLooks.Tabby)) Click(rt, right);
        Assert.False(cat.ActiveSelf, "the same cat on show: the one standing about steps out");
        Assert.True(pony.ActiveSelf);
        Click(rt, right);
        Assert.True(cat.ActiveSelf, "browsing on brings it back");
    }

    [Fact]
    public void Resting_the_mouse_or_the_framed_focus_on_an_icon_button_names_it_beside_the_button_and_moving_off_or_touching_hides_it()
    {
        var (rt, menu) = Menu();
        Click(rt, "PlayIntro");
        // Set after the click, so that the runtime counts the mouse as the device in use when the
        // pointer starts to rest on the buttons.
        rt.Input.LastDevice = Platform.Input.InputDevice.KeyboardMouse;
        var tips = rt.ActiveScene!.FindBehaviour<TooltipPresenter>()!;
        var screen = new Rect(0, 0, rt.Screen.Width, rt.Screen.Height);
        foreach (var (name, words) in new[] { ("PetsButton", "Pet store"), ("RateButton", "Rate Kobble (opens your browser)"), ("SettingsButton", "Settings") })
        {
            var button = RectTransform.Of(Widget(rt, name)).ScreenRect;
            rt.Input.SetPointer(button.Center, false);
            // The tip has to appear between the 10th and the 40th frame of rest, that is after a
            // sixth and before two thirds of a second at 60 frames a second.
            rt.RunFrames(10);
            Assert.Null(tips.Showing); // not at once
            rt.RunFrames(30);
            Assert.Equal(words, tips.Showing?.Text);
            var panel = RectTransform.Of(tips.Panel!).ScreenRect;
            // The far corner is taken one unit in, because X plus Width is the first position
            // beyond the panel and would fail for a panel that ends exactly at the window's edge.
            Assert.True(screen.Contains(new Vector2(panel.X, panel.Y)) && screen.Contains(new Vector2(panel.X + panel.Width - 1, panel.Y + panel.Height - 1)), $"{words} lies inside the window");
            // Two rectangles overlap when each begins before the other ends, on both axes. A
            // button from 100 to 160 and a panel starting at 160 just touch, which does not count.
            bool overlaps = panel.X < button.X + button.Width && button.X < panel.X + panel.Width && panel.Y < button.Y + button.Height && button.Y < panel.Y + panel.Height;
            Assert.False(overlaps, $"{words} leaves its button in view");
            Assert.True(tips.Label!.Node.GetBehaviour<Text>()!.Content == words);
        }
        rt.Input.SetPointer(new Vector2(rt.Screen.Width * 0.5f, rt.Screen.Height * 0.5f), false);
        rt.Step();
        Assert.Null(tips.Showing);

        var pets = RectTransform.Of(Widget(rt, "PetsButton")).ScreenRect.Center;
        rt.Input.SetPointer(pets, false);
        rt.RunFrames(40);
        Assert.NotNull(tips.Showing);
        // The pointer stays on the button and just the device changes, so the tip's disappearance
        // must come from the switch to touch.
        rt.Input.LastDevice = Platform.Input.InputDevice.Touch;
        rt.Step();
        Assert.Null(tips.Showing);
        Assert.True(menu.MainMenu!.ActiveSelf);

        // the keys or the pad framing an icon-only button read its name too, after the same rest
        var ui = rt.ActiveScene!.GetSystem<UiSystem>();
        foreach (var device in new[] { Platform.Input.InputDevice.KeyboardMouse, Platform.Input.InputDevice.Gamepad })
        {
            rt.Input.LastDevice = device;
            // At most 12 presses may be needed to reach the button. The second device starts from
            // wherever the Up at the end of the first round left the focus.
            for (int i = 0; i < 12 && ui.Focused?.Node.Name != "RateButton"; i++)
            {
                // Goes left until the focus lies in the left third of the screen, then down. On a
                // width of 1200, a focus at 700 gets Left and one at 300 gets Down.
                rt.Input.Press(ui.Focused is null || RectTransform.Of(ui.Focused.Node).ScreenRect.X > rt.Screen.Width / 3f ? MenuControls.Left : MenuControls.Down);
                rt.RunFrames(2);
            }
            Assert.Equal("RateButton", ui.Focused?.Node.Name);
            Assert.True(ui.FocusShown);
            rt.RunFrames(30);
            Assert.Equal("Rate Kobble (opens your browser)", tips.Showing?.Text);
            rt.Input.Press(MenuControls.Up);
            rt.RunFrames(2);
            // Compared with the old text and not with null, because the focus may have landed on
            // another button that has a tip of its own.
            Assert.NotEqual("Rate Kobble (opens your browser)", tips.Showing?.Text);
        }
    }
}
