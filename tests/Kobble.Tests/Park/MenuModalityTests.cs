/*
 * Checks in a headless runtime that an open dialog keeps input from the screen behind it, that
 * Escape goes back exactly one screen, and that the first key press focuses a screen's main
 * choice. The menu tests start from MainMenu, click their way to a screen by node name, send a key
 * and then look at what is showing. Two theories take their routes from tables, and Showing turns
 * the state of the menu nodes into the names those tables use. The last test plays a level instead
 * and checks the pause against the energy offer.
 */
using Kobble.Menu;
using Kobble.Platform;
using Kobble.Platform.Input;
using Kobble.Platform.Nodes;
using Kobble.Platform.Storage;
using Kobble.Platform.UI;
using Kobble.State;
using static Kobble.Tests.Park.MenuScreens;

namespace Kobble.Tests.Park;

/// <summary>Dialogs over the real menus own the screen, and Escape goes back one step wherever the player is.</summary>
public class MenuModalityTests
{
    /// <summary>
    /// Sets every preference before the scene loads, so that no terms, consent or reward dialog
    /// covers the menu, then passes the intro and waits two seconds. Tests receive the main menu
    /// ready for clicks.
    /// </summary>
    static (GameRuntime Rt, DS_MainMenuScript Menu) MainMenu()
    {
        var rt = GameRuntime.CreateHeadless(new MemoryPreferenceStore(), seed: 1);
        rt.Prefs.SetInt(PrefKeys.TermsShown, 1);
        rt.Prefs.SetInt(PrefKeys.UserConsent, 1);
        rt.Prefs.SetInt(PrefKeys.UserDayReward, 99);
        rt.Prefs.SetInt(PrefKeys.PlayerClearLevel, 1); // free roam, training and the owners open after a won level // today's reward taken: the calendar does not open by itself
        rt.LoadScene(1);
        rt.RunFrames(2);
        var menu = rt.ActiveScene!.FindBehaviour<DS_MainMenuScript>()!;
        Click(rt, "PlayIntro");
        rt.Advance(2f);
        return (rt, menu);
    }

    /// <summary>
    /// Sends one Escape and lets the screen change finish: two frames for the input to be handled,
    /// then half a second for whatever moves. The result can be read as soon as it returns.
    /// </summary>
    static void Escape(GameRuntime rt)
    {
        rt.Input.Press(MenuControls.Back);
        rt.Input.Press(Controls.PauseButton); // the desktop's Escape feeds both
        rt.RunFrames(2);
        rt.Advance(0.5f);
    }

    [Fact]
    public void Not_enough_coins_in_the_store_holds_the_store_behind_it_and_escape_closes_it_then_leaves_the_store()
    {
        var (rt, menu) = MainMenu();
        Click(rt, "PetsButton");
        // One step away from the pet shown first, to one that a player with a fresh store cannot
        // pay for; buying it brings up the popup.
        Click(rt, "Right");
        Click(rt, "Buy");
        var popup = rt.ActiveScene!.FindBehaviour<NotEnoughBonesPopup>()!.Node;
        Assert.True(popup.ActiveInHierarchy);

        // the Pets/Owners/Back bar is drawn beside the dialog's card: its Back must not close the store behind
        var bar = menu.CharDogSelectButtons!;
        rt.Advance(0.5f);
        // Clicks the point where Back is drawn, although the dialog is open. The button is visible
        // there, so only the dialog's hold on input can keep the store from closing.
        rt.ClickWhenReady(Kobble.Platform.UI.RectTransform.Of(bar.Find("Back")!).ScreenRect.Center);
        rt.RunFrames(2);
        Assert.True(menu.DogLeftRight!.ActiveSelf, "the store closed behind its dialog");
        Assert.True(popup.ActiveInHierarchy);

        Escape(rt);
        // Closing may destroy the popup or only deactivate it, and either counts as closed. The
        // destroyed check comes first, so the active state is not read from a destroyed node.
        Assert.False(popup is { IsDestroyed: false } && popup.ActiveInHierarchy, "Escape left the dialog open");
        Assert.True(menu.DogLeftRight.ActiveSelf);

        // The first Escape was used up by the dialog; this second one leaves the store and takes
        // its tab bar away too.
        Escape(rt);
        Assert.False(menu.DogLeftRight.ActiveSelf);
        Assert.True(menu.MainMenu!.ActiveSelf);
        Assert.False(bar.ActiveSelf);
    }

    /// <summary>
    /// Each row holds the screen's name as Showing returns it, the buttons to click in order from
    /// the main menu, and the name expected after one Escape. For "levels" the route is PlayButton,
    /// then Missions, and Escape must give "mode", not "main".
    /// </summary>
    public static TheoryData<string, string[], string> Screens => new()
    {
        { "mode", ["PlayButton"], "main" },
        { "levels", ["PlayButton", "Missions"], "mode" },
        { "free roam", ["PlayButton", "FreeRoamButton"], "mode" },
        { "pet store", ["PetsButton"], "main" },
        { "owner store", ["OwnersButton"], "main" },
        { "pet accessories", ["PetsButton", "Accessories"], "pet store" },
        { "owner accessories", ["OwnersButton", "Accessories"], "owner store" },
        { "settings", ["SettingsButton"], "main" },
        { "daily reward", ["DailyRewardButton"], "main" },
        { "surprise gift", ["SurpriseGiftButton"], "main" },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Escape_goes_one_screen_back_from_every_menu_screen(string screen, string[] path, string back)
    {
        var (rt, menu) = MainMenu();
        foreach (var button in path)
        {
            // A missing button stops the test with its name and the screen being sought, instead
            // of a null error further on.
            var node = OnScreen(rt, button)
                ?? throw new InvalidOperationException($"no '{button}' on screen on the way to the {screen}");
            Click(rt, node);
            rt.Advance(0.5f);
        }
        // Confirms the arrival before Escape is pressed, so a broken route is not mistaken for a
        // wrong step back.
        Assert.Equal(screen, Showing(rt, menu));
        Escape(rt);
        Assert.Equal(back, Showing(rt, menu));
    }

    /// <summary>
    /// The second value is the end of the focused node's path, so nodes higher up may change
    /// without touching this table.
    /// </summary>
    public static TheoryData<string[], string> FirstChoices => new()
    {
        { ["PetsButton"], "DogLeftRight/Right" },
        { ["OwnersButton"], "CharacterLeftRight/Right" },
        { ["PetsButton", "Accessories"], "DogAssessories/Right" },
        { ["OwnersButton", "Accessories"], "CharacterAccessories/Right" },
        { ["PlayButton", "FreeRoamButton"], "FreeRoam/Map0/Button" },
        { ["PlayButton", "Missions"], "The Park levels/Level 1/Button" },
    };

    [Theory]
    [MemberData(nameof(FirstChoices))]
    public void The_first_key_on_a_store_or_a_list_lands_on_its_main_choice_not_a_corner_button(string[] path, string expected)
    {
        var (rt, _) = MainMenu();
        foreach (var button in path)
        {
            Click(rt, OnScreen(rt, button)!);
            rt.Advance(0.5f);
        }
        // The route was clicked with the pointer, so the device is switched to the keyboard before
        // the key. A single Down must place the focus on the main choice, not move on from it.
        rt.Input.LastDevice = InputDevice.KeyboardMouse;
        rt.Input.Press(MenuControls.Down);
        rt.RunFrames(2);
        Assert.EndsWith(expected, rt.ActiveScene!.GetSystem<UiSystem>().Focused?.Node.Path ?? "(nothing)");
    }

    /// <summary>The first node of that name that is on screen.</summary>
    static SceneNode? OnScreen(GameRuntime rt, string name)
    {
        // Searches depth first, a parent before its children. An inactive node ends its branch,
        // because nothing below it can be on screen.
        SceneNode? Walk(SceneNode n)
        {
            if (!n.ActiveInHierarchy) return null;
            if (n.Name == name) return n;
            foreach (var c in n.Children)
                if (Walk(c) is { } found) return found;
            return null;
        }
        return rt.ActiveScene!.Roots.Select(Walk).FirstOrDefault(n => n is not null);
    }

    /// <summary>
    /// Names the screen in front; the order of the checks matters. Several nodes can be active
    /// together, so dialogs are asked first, accessories before the stores they open from, and the
    /// main menu last. A new screen needs its line above whatever may stay active behind it.
    /// </summary>
    static string Showing(GameRuntime rt, DS_MainMenuScript m)
    {
        var s = rt.ActiveScene!;
        bool On(string name) => OnScreen(rt, name) is not null;
        if (On("Settings screen")) return "settings";
        if (m.DailyRewardMenu!.ActiveInHierarchy) return "daily reward";
        if (On("Surprise Gift")) return "surprise gift";
        if (m.DogAssessories!.ActiveSelf) return "pet accessories";
        if (m.CharacterAccessories!.ActiveSelf) return "owner accessories";
        if (m.DogLeftRight!.ActiveSelf) return "pet store";
        if (m.CharacterLeftRight!.ActiveSelf) return "owner store";
        if (m.LevelMenu!.ActiveSelf) return "levels";
        if (m.FreeRoam!.ActiveSelf) return "free roam";
        if (m.ModeMenu!.ActiveSelf) return "mode";
        if (m.MainMenu!.ActiveSelf) return "main";
        return "nothing";
    }

    [Fact]
    public void The_pause_cannot_open_behind_the_energy_offer()
    {
        var pilot = ParkAutopilot.StartLevel(0);
        pilot.PressStart();
        var gms = pilot.Controller;
        // Energy is set low directly instead of being played down; the offer then has to appear by
        // itself within the wait below.
        pilot.Energy.health = 1f;
        var offer = pilot.Energy.HealthRewardPopou!;
        pilot.Runtime.RunUntil(() => offer.ActiveSelf, 60 * 4, "the refill offer");
        pilot.Runtime.Advance(0.5f);

        pilot.Runtime.Input.Press(Controls.PauseButton);
        pilot.Runtime.RunFrames(3);
        Assert.False(gms.PauseMenu!.ActiveSelf, "the pause opened behind the energy offer");
        // The key must not close the offer either: the press is simply without effect while it is
        // open.
        Assert.True(offer.ActiveSelf);
    }
}
