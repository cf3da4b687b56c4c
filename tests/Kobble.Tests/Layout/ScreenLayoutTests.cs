using Kobble.Level;
using Kobble.Menu;
using Kobble.Pet;
using Kobble.Platform;
using Kobble.Platform.Input;
using Kobble.Platform.Nodes;
using Kobble.Platform.Storage;
using Kobble.Platform.UI;
using Kobble.Prefabs;
using Kobble.Rewards;
using Kobble.Scenes;
using Kobble.State;
using Xunit.Abstractions;

namespace Kobble.Tests.Layout;

/// <summary>Opens every screen and dialog of the game at common window sizes and looks for what a player would see as broken.</summary>
public class ScreenLayoutTests(ITestOutputHelper output)
{
    public static TheoryData<int, int> Windows => new() { { 960, 540 }, { 1280, 720 }, { 1920, 1080 }, { 2560, 1080 } };

    sealed class Walk(GameRuntime rt, string window)
    {
        public readonly List<string> Problems = [];
        public readonly GameRuntime Rt = rt;

        public void Look(string screen, float settle = 1.2f)
        {
            Rt.Advance(settle);
            Problems.AddRange(LayoutAudit.Problems(Rt, $"{window} {screen}"));
        }

        /// <summary>Looks at the screen, then again with a delivered notification's toast over it.</summary>
        public void LookWithToast(string screen, float settle = 1.2f)
        {
            Look(screen, settle);
            Rt.GetService<Kobble.Platform.Services.LocalNotificationService>().SendNotification(
                new Kobble.Platform.Services.LocalNotification("Your pet misses you!", "Come back and play: a reward is waiting for you today.", "rewardsmall", "rewardlarge", Rt.Clock.Now), "default_channel");
            Look(screen + " with a toast", 0.3f);
            Rt.Advance(Kobble.Platform.Services.NotificationToast.ShowSeconds + 0.5f);
        }

        public SceneNode Node(string name) =>
            Rt.ActiveScene!.Find(name) ?? Rt.ActiveScene!.Roots.Select(r => r.FindDeep(name)).FirstOrDefault(n => n is not null)
            ?? throw new InvalidOperationException($"no '{name}'");
    }

    static GameRuntime Runtime(int w, int h, Action<PreferenceStore> prefs)
    {
        var rt = GameRuntime.CreateHeadless(new MemoryPreferenceStore(), seed: 1);
        rt.Screen.Width = w;
        rt.Screen.Height = h;
        rt.Prefs.SetInt(PrefKeys.TermsShown, 1);
        rt.Prefs.SetInt(PrefKeys.UserConsent, 1);
        prefs(rt.Prefs);
        return rt;
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void Every_screen_and_dialog_is_laid_out_without_overlaps(int width, int height)
    {
        var window = $"{width}x{height}";
        var problems = new List<string>();
        problems.AddRange(MenuScreens(width, height, window));
        problems.AddRange(TrainingScreens(width, height, window));
        problems.AddRange(ParkScreens(width, height, window, firstPlay: false));
        problems.AddRange(ParkScreens(width, height, window, firstPlay: true));
        problems.AddRange(ParkScreens(width, height, window, firstPlay: false, BuildIndices.OwnersHouse));
        foreach (var p in problems) output.WriteLine(p);
        Assert.True(problems.Count == 0, $"{problems.Count} layout faults:\n" + string.Join('\n', problems.Take(60)));
    }

    static List<string> MenuScreens(int w, int h, string window)
    {
        var rt = Runtime(w, h, _ => { });
        rt.LoadScene(1);
        rt.RunFrames(2);
        var walk = new Walk(rt, window);
        var menu = rt.ActiveScene!.FindBehaviour<DS_MainMenuScript>()!;
        walk.Look("daily reward", 7.5f); // it opens by itself after 7 s
        Click(rt, walk.Node("Daily Reward").FindDeep("Close")!);
        walk.LookWithToast("intro");
        menu.MainMenuFunction();
        walk.LookWithToast("main menu", 2.2f);
        var mainButtons = Pressable(rt);

        menu.ModeSelect();
        walk.LookWithToast("mode menu");
        menu.LevelSelect();
        walk.LookWithToast("level selection");
        var levels = rt.ActiveScene!.FindBehaviour<LevelManagerScript>()!;
        foreach (var c in new[] { 1, 4 })
        {
            var tab = levels.Chapters[c]!;
            for (int i = 0; i < levels.Chapters.Length; i++)
                walk.Node(LevelSelectionPrefab.ChapterNames[i] + " levels").SetActive(i == c);
            walk.Look($"level selection, chapter {c + 1}");
            _ = tab;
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
        walk.Look("pet accessories");
        foreach (var tab in new[] { "Glasses", "Shoes" })
        {
            Click(rt, walk.Node("DogAssessories").Find(tab)!);
            walk.Look("pet accessories, " + tab);
        }
        menu.CharacterSelect();
        walk.LookWithToast("owner store");
        rt.ActiveScene!.FindBehaviour<HumanStoreManager>()!.RightButtonFun();
        walk.Look("owner store, an owner for sale");
        menu.CharacterAccessoriesSelect();
        walk.Look("owner accessories");
        menu.OriginalSelect();
        walk.Look("main menu after the stores");
        var again = Pressable(rt);
        if (!again.SetEquals(mainButtons))
            walk.Problems.Add($"{window} main menu after the stores: buttons left over from the stores: {string.Join(", ", again.Except(mainButtons))}");
        menu.ModeSelect();
        walk.Look("mode menu after the stores");
        menu.OriginalSelect();

        var settings = walk.Node("Settings screen").GetBehaviour<Kobble.Menu.SettingsScreen>()!;
        settings.Open();
        for (int page = 0; page < settings.Pages.Count; page++)
        {
            settings.ShowPage(page);
            walk.Look($"settings page {page}");
        }
        settings.Close();
        rt.ActiveScene!.FindBehaviour<SurpriseGiftNotification>(includeInactive: true)!.Node.SetActive(true);
        walk.Look("surprise gift");
        rt.ActiveScene!.FindBehaviour<SurpriseGiftNotification>()!.Node.SetActive(false);
        walk.Node("TermsPanel").SetActive(true);
        walk.Look("privacy terms");
        return walk.Problems;
    }

    static List<string> TrainingScreens(int w, int h, string window)
    {
        var rt = Runtime(w, h, _ => { });
        rt.LoadScene(TrainingScene.Index);
        rt.RunFrames(2);
        var walk = new Walk(rt, window);
        walk.Look("training", 2f);
        return walk.Problems;
    }

    static List<string> ParkScreens(int w, int h, string window, bool firstPlay, int chapterScene = BuildIndices.Park)
    {
        var rt = Runtime(w, h, p =>
        {
            p.SetInt(PrefKeys.DogPlayerFirstPay, firstPlay ? 0 : 1);
            p.SetInt(PrefKeys.LevelSelected, 0);
            p.SetInt(PrefKeys.GameModeSelect, 0);
        });
        rt.LoadScene(chapterScene);
        var walk = new Walk(rt, window);
        string where = firstPlay ? "first play" : chapterScene == BuildIndices.Park ? "park" : "scene " + chapterScene;
        if (firstPlay)
        {
            rt.Advance(12f);
            walk.Look($"{where}: tutorial");
            return walk.Problems;
        }
        rt.RunUntil(() => rt.ActiveScene?.FindBehaviour<GameManagerScript>() is { } g && g.ObjectiveMenu!.ActiveInHierarchy, 60 * 30, "the objective dialog");
        var gms = rt.ActiveScene!.FindBehaviour<GameManagerScript>()!;
        walk.Look($"{where}: objective dialog");
        Click(rt, gms.ObjectiveMenu!.FindDeep("Start")!);
        walk.Look($"{where}: HUD", 2f);
        rt.Input.Press(Controls.PauseButton);
        walk.Look($"{where}: pause");
        gms.SettingsScreen!.Open();
        walk.Look($"{where}: settings over the pause");
        gms.SettingsScreen.Close();
        rt.Advance(0.5f);
        var photo = rt.ActiveScene!.FindBehaviour<Kobble.Cameras.PhotoModeScript>()!;
        photo.Enter(fromPlay: false);
        walk.Look($"{where}: photo mode");
        rt.Input.LastDevice = InputDevice.Gamepad;
        walk.Look($"{where}: photo mode on a pad", 0.2f);
        rt.Input.LastDevice = InputDevice.KeyboardMouse;
        photo.Leave();
        gms.UnPause();
        rt.RunFrames(2);

        var messages = rt.ActiveScene!.FindBehaviour<NotificationManager>()!;
        messages.GiveLevelObjectiveToUserMini();
        walk.Node("Celebration").SetActive(true);
        walk.Look($"{where}: level won messages", 0.6f);
        walk.Node("Celebration").SetActive(false);
        messages.GiveMessageToUser("Power Up");
        walk.Look($"{where}: a message", 1.3f);
        rt.Advance(2f);

        // the toasts over the fullest HUD: the timed clock, the hunger hint, the objective rows and the wallet on show
        var hud = rt.ActiveScene!.FindBehaviour<Kobble.World.ItemInteractManager>()!;
        var timed = hud.Node.FindDeep("Timed objective")!;
        var hungry = hud.Node.FindDeep("Hunger hint")!;
        timed.SetActive(true);
        hungry.SetActive(true);
        messages.MessageToUsertification("Knock over three bins in the park before the time runs out");
        walk.Look($"{where}: a quest's notification over the HUD", 1.3f);
        rt.Advance(2f);
        var notifications = rt.GetService<Kobble.Platform.Services.LocalNotificationService>();
        notifications.SendNotification(new Kobble.Platform.Services.LocalNotification("Your pet misses you!", "Come back and play: a reward is waiting for you today.", "rewardsmall", "rewardlarge", rt.Clock.Now), "default_channel");
        walk.Look($"{where}: a delivered notification over the HUD", 0.3f);
        rt.Advance(5f);
        timed.SetActive(false);
        hungry.SetActive(false);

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
        return walk.Problems;
    }

    static HashSet<string> Pressable(GameRuntime rt)
    {
        var items = new List<UiDrawItem>();
        rt.ActiveScene!.GetSystem<UiSystem>().CollectDrawList(items);
        return [.. items.Where(i => i.Source.Node.GetBehaviour<Button>() is { } b && b.IsInteractable()).Select(i => i.Source.Node.Path)];
    }

    static void Click(GameRuntime rt, SceneNode widget)
    {
        rt.ClickWhenReady(RectTransform.Of(widget).ScreenRect.Center);
        rt.RunFrames(2);
    }
}
