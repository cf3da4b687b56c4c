/*
 * Drives the game through its screens and has LayoutWalk audit each one, collecting faults as text
 * instead of stopping at the first. The first class covers the menus, the consent question and the
 * training scene; the second covers levels, free roam and the first play. Each helper builds a
 * fresh runtime for one window size and scale, moves through its screens in a fixed order and
 * returns the walk's problems. The order matters, because a dialog left open would change what
 * later looks see and which widgets later clicks can reach. LayoutWalk.Report then fails the case
 * once with the joined list.
 */
using Kobble.Level;
using Kobble.Menu;
using Kobble.Pet;
using Kobble.Platform.Input;
using Kobble.Platform.Nodes;
using Kobble.Prefabs;
using Kobble.Rewards;
using Kobble.Scenes;
using Kobble.State;
using Kobble.World;
using Xunit.Abstractions;

namespace Kobble.Tests.Layout;

/// <summary>
/// Opens every menu screen and dialog of the game at each window size and interface scale of <see cref="LayoutCases"/>
/// and looks for what a player would see as broken.
/// </summary>
public class ScreenLayoutTests(ITestOutputHelper output)
{
    /// <summary>
    /// Five windows times four scales give twenty cases. The property is here because MemberData
    /// looks the name up on the test class itself.
    /// </summary>
    public static TheoryData<int, int, int> Cases => LayoutCases.All();

    /// <summary>
    /// The three helpers share no runtime, so preferences and open dialogs from one cannot affect
    /// the next.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_menu_screen_and_dialog_is_laid_out_without_overlaps(int width, int height, int scale)
    {
        var window = $"{width}x{height} at {scale} %";
        var problems = new List<string>();
        problems.AddRange(MenuScreens(width, height, scale, window));
        problems.AddRange(ConsentScreen(width, height, scale, window));
        problems.AddRange(TrainingScreens(width, height, scale, window));
        LayoutWalk.Report(output, problems);
    }

    static List<string> MenuScreens(int w, int h, int scale, string window)
    {
        var rt = LayoutCases.Runtime(w, h, scale, _ => { });
        rt.LoadScene(1);
        rt.RunFrames(2);
        var walk = new LayoutWalk(rt, window);
        var menu = rt.ActiveScene!.FindBehaviour<DS_MainMenuScript>()!;
        walk.Look("daily reward", 7.5f); // it opens by itself after 7 s
        walk.Click(walk.Node("Daily Reward").FindDeep("Close")!);
        walk.LookWithToast("intro");
        menu.MainMenuFunction();
        walk.LookWithToast("main menu", 2.2f);
        // Remembered as the set of pressable button paths, to compare with the same menu after the
        // stores have been visited.
        var mainButtons = walk.Pressable();

        menu.ModeSelect();
        walk.LookWithToast("mode menu");
        menu.LevelSelect();
        walk.LookWithToast("level selection");
        var levels = rt.ActiveScene!.FindBehaviour<LevelManagerScript>()!;
        for (int c = 0; c < levels.Chapters.Length; c++)
        {
            // Switches on the list of chapter c and switches off the others, so exactly one is
            // audited at a time. ChapterNames must have an entry for each index of Chapters.
            for (int i = 0; i < levels.Chapters.Length; i++)
                walk.Node(LevelSelectionPrefab.ChapterNames[i] + " levels").SetActive(i == c);
            walk.Look($"level selection, chapter {c + 1}");
        }
        menu.ModeSelect();
        menu.FreeRoamSelect();
        walk.LookWithToast("free roam maps");

        menu.OriginalSelect();
        menu.DogSelect();
        walk.LookWithToast("pet store");
        var petStore = rt.ActiveScene!.FindBehaviour<characterStoreManager>()!;
        petStore.RightButtonFun();
        walk.Look("pet store, a pet for sale");
        petStore.BuyBird();
        walk.Look("pet store, not enough coins");
        menu.DogAccessoriesSelect();
        walk.LookWithToast("pet accessories");
        // The tab shown on arrival was covered by the look above, so only the other two are
        // clicked.
        foreach (var tab in new[] { "Glasses", "Shoes" })
        {
            walk.Click(walk.Node("DogAssessories").Find(tab)!);
            walk.Look("pet accessories, " + tab);
        }
        menu.CharacterSelect();
        walk.LookWithToast("owner store");
        rt.ActiveScene!.FindBehaviour<HumanStoreManager>()!.RightButtonFun();
        walk.Look("owner store, an owner for sale");
        menu.CharacterAccessoriesSelect();
        walk.LookWithToast("owner accessories");
        walk.Click(walk.Node("CharacterAccessories").Find("Glasses")!);
        walk.Look("owner accessories, Glasses");
        menu.OriginalSelect();
        walk.Look("main menu after the stores");
        var again = walk.Pressable();
        // The sets must match both ways, but the message names only extra buttons. If nothing
        // follows the last colon, buttons have gone missing instead.
        if (!again.SetEquals(mainButtons))
            walk.Problems.Add($"{window} main menu after the stores: buttons left over from the stores: {string.Join(", ", again.Except(mainButtons))}");
        menu.ModeSelect();
        walk.Look("mode menu after the stores");
        menu.OriginalSelect();

        var settings = walk.Node("Settings screen").GetBehaviour<SettingsScreen>()!;
        settings.Open();
        for (int page = 0; page < settings.Pages.Count; page++)
        {
            settings.ShowPage(page);
            walk.Look($"settings page {page}");
        }
        settings.Close();
        // The gift's node starts inactive, so the search has to include inactive nodes; once it is
        // on show, the plain search below finds it.
        rt.ActiveScene!.FindBehaviour<SurpriseGiftNotification>(includeInactive: true)!.Node.SetActive(true);
        walk.Look("surprise gift");
        rt.ActiveScene!.FindBehaviour<SurpriseGiftNotification>()!.Node.SetActive(false);
        // Runtime marks the terms as already shown, so the panel is switched on by hand here. It
        // goes off again before the remaining screens, which it would otherwise cover.
        walk.Node("TermsPanel").SetActive(true);
        walk.Look("privacy terms");
        walk.Node("TermsPanel").SetActive(false);
        menu.ModeSelect();
        walk.Interstitial("mode menu: interstitial");
        return walk.Problems;
    }

    /// <summary>The first run's question about personalised ads, over the start screen.</summary>
    static List<string> ConsentScreen(int w, int h, int scale, string window)
    {
        // The callback runs after Runtime has set TermsShown to 1, so this 0 wins and the question
        // should open by itself.
        var rt = LayoutCases.Runtime(w, h, scale, p => p.SetInt(PrefKeys.TermsShown, 0));
        rt.LoadScene(BuildIndices.Start);
        var walk = new LayoutWalk(rt, window);
        walk.Look("consent", 2f);
        // The audit alone would pass on a bare start screen, so a question that did not open is
        // recorded as a problem of its own.
        if (!walk.Node("TermsPanel").ActiveInHierarchy) walk.Problems.Add($"{window} consent: the question did not open");
        return walk.Problems;
    }

    static List<string> TrainingScreens(int w, int h, int scale, string window)
    {
        var rt = LayoutCases.Runtime(w, h, scale, _ => { });
        rt.LoadScene(TrainingScene.Index);
        rt.RunFrames(2);
        var walk = new LayoutWalk(rt, window);
        walk.LookWithToast("training", 2f);
        return walk.Problems;
    }
}

/// <summary>
/// Plays into a level of each chapter at each window size and interface scale of <see cref="LayoutCases"/> and opens
/// what a player meets there: the objective dialog, the HUD, the quests, the messages, the pause, photo mode and the
/// won and lost dialogs.
/// </summary>
public class LevelLayoutTests(ITestOutputHelper output)
{
    public static TheoryData<int, int, int> Cases => LayoutCases.All();

    /// <summary>
    /// A case plays the tutorial once, one level in each chapter's scene and free roam once, each
    /// in its own runtime.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_level_screen_and_dialog_is_laid_out_without_overlaps(int width, int height, int scale)
    {
        var window = $"{width}x{height} at {scale} %";
        var problems = new List<string>();
        problems.AddRange(FirstPlay(width, height, scale, window));
        foreach (var chapter in PrefKeys.Chapters)
            problems.AddRange(LevelScreens(width, height, scale, window, chapter.BuildIndex));
        problems.AddRange(FreeRoam(width, height, scale, window));
        LayoutWalk.Report(output, problems);
    }

    /// <summary>
    /// DogPlayerFirstPay at 0 brings up the tutorial; the other helpers set it to 1 to go without
    /// it. The twelve seconds plus the look's own settling time let it appear.
    /// </summary>
    static List<string> FirstPlay(int w, int h, int scale, string window)
    {
        var rt = LayoutCases.Runtime(w, h, scale, p =>
        {
            p.SetInt(PrefKeys.DogPlayerFirstPay, 0);
            p.SetInt(PrefKeys.LevelSelected, 0);
            p.SetInt(PrefKeys.GameModeSelect, 0);
        });
        rt.LoadScene(BuildIndices.Park);
        var walk = new LayoutWalk(rt, window);
        rt.Advance(12f);
        walk.Look("first play: tutorial");
        return walk.Problems;
    }

    /// <summary>
    /// GameModeSelect at 1 selects free roam, where the level helpers use 0.
    /// </summary>
    static List<string> FreeRoam(int w, int h, int scale, string window)
    {
        var rt = LayoutCases.Runtime(w, h, scale, p =>
        {
            p.SetInt(PrefKeys.DogPlayerFirstPay, 1);
            p.SetInt(PrefKeys.GameModeSelect, 1);
        });
        rt.LoadScene(BuildIndices.Park);
        var walk = new LayoutWalk(rt, window);
        walk.LookWithToast("free roam: HUD", 3f);
        return walk.Problems;
    }

    /// <summary>
    /// Takes one level from its objective dialog through play, pause, photo mode, messages and end
    /// dialogs in a single runtime. Each step relies on the state the previous one left, so a new
    /// screen must be closed again before the next step.
    /// </summary>
    static List<string> LevelScreens(int w, int h, int scale, string window, int chapterScene)
    {
        var rt = LayoutCases.Runtime(w, h, scale, p =>
        {
            p.SetInt(PrefKeys.DogPlayerFirstPay, 1);
            p.SetInt(PrefKeys.LevelSelected, 0);
            p.SetInt(PrefKeys.GameModeSelect, 0);
        });
        rt.LoadScene(chapterScene);
        var walk = new LayoutWalk(rt, window);
        string where = "scene " + chapterScene;
        rt.RunUntil(() => rt.ActiveScene?.FindBehaviour<GameManagerScript>() is { } g && g.ObjectiveMenu!.ActiveInHierarchy, 60 * 30, "the objective dialog");
        var gms = rt.ActiveScene!.FindBehaviour<GameManagerScript>()!;
        walk.Look($"{where}: objective dialog");
        // Cancelling leaves the level waiting with no mission started, which is the state the next
        // pause is looked at in.
        walk.Click(gms.ObjectiveMenu!.FindDeep("Cancel")!);
        rt.Input.Press(Controls.PauseButton);
        walk.Look($"{where}: pause before the mission starts");
        walk.Click(gms.PauseMenu!.FindDeep("Mission")!);
        // Recorded and not asserted, so the walk goes on. The click on Start below needs this
        // dialog to be open.
        if (!gms.ObjectiveMenu.ActiveSelf) walk.Problems.Add($"{window} {where}: the pause dialog's mission button did not bring back the objective dialog");
        walk.Click(gms.ObjectiveMenu!.FindDeep("Start")!);
        walk.Look($"{where}: HUD", 2f);
        walk.Click(walk.Node("Quest button"));
        walk.Look($"{where}: quests", 0.5f);
        walk.Click(walk.Node("Quest panel").FindDeep("Close")!);
        // From here to UnPause the game stays paused: the quests, the settings and photo mode are
        // each opened over the pause and closed again.
        rt.Input.Press(Controls.PauseButton);
        walk.Look($"{where}: pause");
        walk.Click(gms.PauseMenu!.FindDeep("Quests")!);
        walk.Look($"{where}: quests over the pause", 0.5f);
        walk.Click(walk.Node("Quest panel").FindDeep("Close")!);
        gms.SettingsScreen!.Open();
        walk.Look($"{where}: settings over the pause");
        gms.SettingsScreen.Close();
        rt.Advance(0.5f);
        var photo = rt.ActiveScene!.FindBehaviour<Kobble.Cameras.PhotoModeScript>()!;
        photo.Enter(fromPlay: false);
        walk.Look($"{where}: photo mode");
        // Only the last used device changes, to look at photo mode as a pad player gets it. It is
        // set back so that later screens are seen with the keyboard and mouse again.
        rt.Input.LastDevice = InputDevice.Gamepad;
        walk.Look($"{where}: photo mode on a pad", 0.2f);
        rt.Input.LastDevice = InputDevice.KeyboardMouse;
        photo.Leave();
        gms.UnPause();
        rt.RunFrames(2);

        var messages = rt.ActiveScene!.FindBehaviour<NotificationManager>()!;
        messages.GiveLevelObjectiveToUserMini();
        // Switched on by hand beside the mission message, so the audit can check the two pop-ups
        // against each other.
        walk.Node("Celebration").SetActive(true);
        walk.Look($"{where}: level won messages", 0.6f);
        walk.Node("Celebration").SetActive(false);
        messages.GiveMessageToUser("Power Up");
        walk.Look($"{where}: a message", 1.3f);
        // Lets the message run out, so that it is not still up when the fullest HUD is looked at.
        rt.Advance(2f);

        // the toasts over the fullest HUD: the timed clock, the hunger hint, the objective rows and the wallet on show
        var hud = rt.ActiveScene!.FindBehaviour<Kobble.World.ItemInteractManager>()!;
        var timed = hud.Node.FindDeep("Timed objective")!;
        var hungry = hud.Node.FindDeep("Hunger hint")!;
        // Both are forced on whatever the level's state, and stay on through the two notification
        // looks below before being switched off.
        timed.SetActive(true);
        hungry.SetActive(true);
        hud.IMTH!.ActivateTab("Flower pot"); // the item meter's tab, once its pulse has settled
        // Settling takes two pulse lengths, the hold between and 0.2 s to spare. Using the
        // holder's constants keeps the wait right if the pulse is retimed.
        walk.Look($"{where}: the fullest HUD", ItemMeterTabHolder.PulseSeconds * 2 + ItemMeterTabHolder.PulseHoldSeconds + 0.2f);
        messages.MessageToUsertification("Knock over three bins in the park before the time runs out");
        walk.Look($"{where}: a quest's notification over the HUD", 1.3f);
        rt.Advance(2f);
        walk.Notify();
        walk.Look($"{where}: a delivered notification over the HUD", 0.3f);
        // Gives the notification time to leave, so that the dialogs below are looked at without
        // it.
        rt.Advance(5f);
        timed.SetActive(false);
        hungry.SetActive(false);

        // The dialogs are switched on directly, without playing to each ending, and one at a time.
        // The audit drops everything under the topmost full-window shade, so a dialog left open
        // could be hidden by the next and escape the check.
        foreach (var (name, dialog) in new (string, SceneNode)[]
        {
            ("won dialog", gms.WinDialog!), ("lost on time", gms.LooseDialog!), ("lost on energy", gms.LooseDialogLowEnergy!),
            ("extra time", walk.Node("Extra time")), ("energy refill", rt.ActiveScene!.FindWithTag("Player")!.GetBehaviour<DogHealthHandler>()!.HealthRewardPopou!),
        })
        {
            dialog.SetActive(true);
            walk.Look($"{where}: {name}");
            dialog.SetActive(false);
        }
        // Comes last, when the dialogs are closed again, so the full-screen ad is looked at over
        // the plain level.
        walk.Interstitial($"{where}: interstitial");
        return walk.Problems;
    }
}
