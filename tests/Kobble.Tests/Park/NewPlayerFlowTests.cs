/*
 * Plays a new player's whole first session in one run: agreeing at the start scene, reaching the
 * first Park level through the menus, finishing the tutorial and the mission, and returning to the
 * menu. The steps depend on one another, since each scene change is waited for before anything in
 * the new scene is looked up, and nothing is preset in the preferences. What the menu shows at the
 * end therefore comes from the win itself.
 */
using Kobble.Level;
using Kobble.Menu;
using Kobble.Platform;
using Kobble.Platform.Storage;
using Kobble.Platform.UI;
using Kobble.State;
using static Kobble.Tests.Park.MenuScreens;

namespace Kobble.Tests.Park;

public class NewPlayerFlowTests
{
    [Fact]
    public void A_new_player_answers_plays_the_first_park_level_wins_and_finds_the_next_level_open()
    {
        var rt = GameRuntime.CreateHeadless(new MemoryPreferenceStore(), seed: 4);
        rt.LoadScene(0);
        rt.RunFrames(2);
        Click(rt, "Agree");
        rt.RunUntil(() => rt.ActiveScene!.BuildIndex == 1, 60 * 5, "the main menu");
        rt.RunFrames(2);

        Click(rt, "PlayIntro");
        Click(rt, "PlayButton");
        Click(rt, "Missions");
        var levels = rt.ActiveScene!.FindBehaviour<LevelManagerScript>()!;
        Click(rt, levels.ParkLevelButtons[0]!.GetChild(0));
        rt.RunUntil(() => rt.ActiveScene!.BuildIndex == 2, 60 * 5, "the Park");

        // the first play goes through the tutorial and then the mission
        new Tutorial.TutorialPlayer(rt).PlayThrough();
        // Attached to the level already running, and only after the tutorial has been played
        // through, so the two do not steer at the same time.
        var pilot = ParkAutopilot.Attach(rt);
        pilot.PressStart();
        // wincheck turning false is the sign of the win. The dialog follows a little later and has
        // its own wait.
        Assert.True(pilot.DriveUntil(() => !pilot.Controller.wincheck, 60 * 60), "level 1 was not won");
        var won = pilot.Controller.WinDialog!;
        rt.RunUntil(() => won.ActiveSelf, 60 * 4, "the won dialog");
        rt.Advance(3f);
        // The upper bound is 169 + 20 = 189: coins picked up on the way vary with the drive, so a
        // range is checked and not one sum.
        Assert.InRange(CoinsManagerScript._instance!.GetCoin(), 140, 169 + 20); // the reward, and the avenue's coins
        Assert.Equal(1, rt.Prefs.GetInt(PrefKeys.DogPlayerFirstPay));

        // the win brings an interstitial (ads are on once the remote switch was fetched): the player closes it
        var ad = rt.ActiveScene!.Find(Kobble.Platform.Services.InterstitialOverlay.NodeName);
        Assert.NotNull(ad);
        // The ad has to go first, then the won dialog's Levels button can be clicked.
        Click(rt, ad!.FindChild("Close")!);
        Click(rt, won.FindDeep("Levels")!);
        rt.RunUntil(() => rt.ActiveScene!.BuildIndex == 1, 60 * 5, "back to the menu");
        rt.RunFrames(2);
        var menu = rt.ActiveScene!.FindBehaviour<DS_MainMenuScript>()!;
        // Coming back through Levels must land on the level list, not on the main menu.
        Assert.True(menu.LevelMenu!.ActiveSelf);
        var screen = rt.ActiveScene.FindBehaviour<LevelManagerScript>()!;
        Assert.True(screen.ParkLevelButtons[1]!.GetChild(0).GetBehaviour<Button>()!.Interactable);
        // One win opens one level: index 1 is level 2, while level 3 at index 2 stays locked.
        Assert.False(screen.ParkLevelButtons[2]!.GetChild(0).GetBehaviour<Button>()!.Interactable);

        Click(rt, screen.Node.FindChild("Back")!);            // the won level opened free roam and training
        Assert.True(menu.ModeMenu!.ActiveSelf);
        Assert.True(Widget(rt, "FreeRoamButton").GetBehaviour<Button>()!.Interactable);
        Assert.True(Widget(rt, "Training").GetBehaviour<Button>()!.Interactable);
    }
}
