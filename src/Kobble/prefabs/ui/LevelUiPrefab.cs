using System.Numerics;
using Kobble.Ads;
using Kobble.Level;
using Kobble.Objectives;
using Kobble.Platform.Nodes;
using Kobble.Platform.Rendering;
using Kobble.Platform.UI;
using Kobble.Rewards;
using static Kobble.Content.Palette.Ui;
using static Kobble.Prefabs.UiKit;

namespace Kobble.Prefabs;

/// <summary>
/// Everything a chapter scene shows over the world: the HUD, the messages, the objective, pause, extra-time, won
/// and lost dialogs, the food and target pointer templates, and the loading screen. A chapter scene builds it
/// first (its HUD and message managers must exist before the controller wakes), then the controller:
/// <code>
/// var ui = LevelUiPrefab.Build(scene);
/// var gms = scene.CreateNode("Game Manager").AddBehaviour&lt;GameManagerScript&gt;(g => { ui.ApplyTo(g); g.Dogs = pets; ... });
/// ui.Connect(gms);
/// </code>
/// </summary>
public sealed class LevelUiPrefab
{
    public required SceneNode Canvas;
    public required HudPrefab.Parts Hud;
    public required NotificationManager Messages;
    public required ObjectiveDialogPrefab.Parts Objective;
    public required SceneNode FreeRoamObjective;
    public required PauseDialogPrefab.Parts Pause;
    public required SettingsScreenPrefab.Parts Settings;
    public required ExtraTimePopupPrefab.Parts ExtraTime;
    public required WinDialogPrefab.Parts Won;
    public required LostDialogPrefab.Parts LostOnTime, LostOnEnergy;
    public required PointerPrefabs.Parts FoodPointers, TargetPointers;
    public required SceneNode LoadingScreen;

    /// <summary>The HUD's boost button: a video speeds the pet up.</summary>
    public required powerUpboostRewarded Boost;

    public static LevelUiPrefab Build(Scene scene)
    {
        scene.CreateNode("Notifications").AddBehaviour<AndroidNotificationHandler>(); // the run's reminder, on pause and resume
        var canvas = scene.CreateNode("Level UI");
        canvas.AddBehaviour<Canvas>();
        var hud = HudPrefab.Build(canvas);
        var messages = MessagePrefabs.Build(canvas);
        MessagePrefabs.AddToastArea(messages);
        var freeRoam = FreeRoamObjectivePrefab.Build(messages.Node);
        var ui = new LevelUiPrefab
        {
            Canvas = canvas,
            Hud = hud,
            Messages = messages,
            FreeRoamObjective = freeRoam,
            Objective = ObjectiveDialogPrefab.Build(canvas),
            Pause = PauseDialogPrefab.Build(canvas),
            Settings = SettingsScreenPrefab.Build(canvas),
            ExtraTime = ExtraTimePopupPrefab.Build(canvas),
            Won = WinDialogPrefab.Build(canvas),
            LostOnTime = LostDialogPrefab.Build(canvas, "Time's up!", SpriteIcon.Clock),
            LostOnEnergy = LostDialogPrefab.Build(canvas, "Out of energy!", SpriteIcon.Energy),
            FoodPointers = PointerPrefabs.Build(hud.PointerLayer, "Food", SpriteIcon.Food, Gold),
            TargetPointers = PointerPrefabs.Build(hud.PointerLayer, "Target", SpriteIcon.Star, Warm),
            LoadingScreen = LoadingScreenPrefab.Build(scene),
            Boost = BoostButton(hud.Root),
        };
        ui.PlaceAds();
        PhotoModePrefab.Build(scene, canvas, ui.Pause.Root.FindChild("Card")!);
        BoostFromPause(ui.Pause.Root.FindChild("Card")!, ui.Boost.rewardButton!);
        // The free-roam objective button shows and hides the objective card.
        hud.ObjectiveButton.GetBehaviour<Button>()!.OnClick.AddListener(() => freeRoam.SetActive(!freeRoam.ActiveSelf));
        return ui;
    }

    /// <summary>
    /// The house banners of a level: the small one top right over play, the gameplay banner under the pause dialog,
    /// the two big ones beside the won and lost cards, and an interstitial as a level is won or lost.
    /// </summary>
    void PlaceAds()
    {
        Hud.Root.AddBehaviour<Banner1EnableAndDisableScript>(b => b.ShowBanner = true);
        Pause.Root.AddBehaviour<BannerGamePlayEnable>(b => { b.ID = MediationSettings.GamePlayBannerAdUnitId; b.EnableCheck = true; });
        foreach (var dialog in new[] { Won.Root, LostOnTime.Root, LostOnEnergy.Root })
        {
            dialog.AddBehaviour<ExtraBigBannerLeftEnableAndDisableScript>(b => b.ShowExtraBigBanner = true);
            dialog.AddBehaviour<ExtraBigBannerRightEnableAndDisableScript>(b => b.ShowExtraBigBanner = true);
        }
        Won.Root.AddBehaviour<InterstitailPreLoadEnableAndDisableScript>();
        LostOnTime.Root.AddBehaviour<InterstitailSimpleEnableAndDisableScript>();
        LostOnEnergy.Root.AddBehaviour<InterstitailSimpleEnableAndDisableScript>();
    }

    /// <summary>The boost offer beside the clock button under the item meter: a speed icon with a video badge, locked until a video is loaded.</summary>
    static powerUpboostRewarded BoostButton(SceneNode hud)
    {
        var button = IconButton(hud, "Boost", SpriteIcon.Speed, Warm, TopRight, new Vector2(-HudPrefab.Edge - HudPrefab.TopButton - 16, HudPrefab.RightColumnTop + 170), HudPrefab.TopButton - 10);
        Icon(button.Node, "Video", Sprite.Of(SpriteIcon.Video, Color.White, SpriteShape.Circle, Ink), BottomRight, new Vector2(10, 10), 54, new Vector2(1f, 1f))
            .RaycastTarget = false;
        button.Interactable = false;
        var offer = button.Node.AddBehaviour<powerUpboostRewarded>(o => o.rewardButton = button);
        button.OnClick.AddListener(offer, static o => o.ShowRewardedVideo());
        return offer;
    }

    /// <summary>
    /// The keys and the pad cannot reach the HUD's boost button in play: the pause dialog has one too, lit while the
    /// HUD's is, that plays the same video.
    /// </summary>
    static void BoostFromPause(SceneNode pauseCard, Button hudBoost)
    {
        var button = Tip(IconButton(pauseCard, "Speed boost", SpriteIcon.Speed, Warm, TopRight, new Vector2(-160, 40), 100), "Speed boost (video)");
        Icon(button.Node, "Video", Sprite.Of(SpriteIcon.Video, Color.White, SpriteShape.Circle, Ink), BottomRight, new Vector2(10, 10), 46, new Vector2(1f, 1f))
            .RaycastTarget = false;
        button.Interactable = false;
        button.Node.AddBehaviour<StandInButton>(s => { s.Own = button; s.Other = hudBoost; });
    }

    /// <summary>Sets the controller's dialog, pointer and HUD fields (call it in the controller's init).</summary>
    public void ApplyTo(GameManagerScript g)
    {
        g.PauseMenu = Pause.Root;
        g.SettingsScreen = Settings.Screen;
        g.ObjectiveMenu = Objective.Root;
        g.PauseObjectiveDialog = Pause.ObjectiveDialog;
        g.PauseMissionButton = Pause.MissionButton.Node;
        g.ModeObjectiveDialog = FreeRoamObjective;
        g.WinDialog = Won.Root;
        g.LooseDialog = LostOnTime.Root;
        g.LooseDialogLowEnergy = LostOnEnergy.Root;
        g.ObjectiveButton = Hud.ObjectiveButton;
        g.LoadingScreen = LoadingScreen;
        g.OnScreenEnemyIndecators = FoodPointers.OnScreen;
        g.OffScreenEnemyIndecators = FoodPointers.OffScreen;
        g.parentOfIndicators = Hud.PointerLayer;
        g.UILOM = Hud.Rows;
        g.PointText = Hud.ScoreText;
    }

    /// <summary>Binds the dialogs' buttons to the controller.</summary>
    public void Connect(GameManagerScript g)
    {
        Objective.Handler.GMS = g;
        Boost.GMS = g;
        Pause.ResumeButton.OnClick.AddListener(g, static x => x.UnPause());
        Pause.MissionButton.OnClick.AddListener(g, static x => x.ShowObjectiveDialogAgain());
        Pause.SettingsButton.OnClick.AddListener(Settings.Screen, static x => x.Open());
        Bind(g, Pause.RestartButton, Pause.LevelsButton, Pause.MenuButton);
        Bind(g, Won.RestartButton, Won.LevelsButton, Won.MenuButton);
        Bind(g, LostOnTime.RestartButton, LostOnTime.LevelsButton, LostOnTime.MenuButton);
        Bind(g, LostOnEnergy.RestartButton, LostOnEnergy.LevelsButton, LostOnEnergy.MenuButton);
    }

    static void Bind(GameManagerScript g, Button restart, Button levels, Button menu)
    {
        restart.OnClick.AddListener(g, static x => x.RestartLevl());
        levels.OnClick.AddListener(g, static x => x.JumpToMainLevlSelection());
        menu.OnClick.AddListener(g, static x => x.JumpToMainMenu());
    }

    // ---------------------------------------------------------------- levels

    /// <summary>
    /// A mission level under the controller's level holder (inactive until chosen): the pet starts at
    /// <paramref name="start"/>, and the level is won when every objective is complete.
    /// </summary>
    public LevelObjectiveManager MissionLevel(SceneNode levelHolder, string name, GameManagerScript gms, string objectiveDetail,
        SceneNode start, InteractionItems[] objectives, Vector3 pointerOffset = default)
    {
        var level = levelHolder.Scene.CreateNode(name, levelHolder);
        level.SetActive(false);
        return level.AddBehaviour<LevelObjectiveManager>(m =>
        {
            m.GMS = gms;
            m.ObjectiveDetail = objectiveDetail;
            m.Items = objectives;
            m.PlayerDogPoint = start;
            m.ObjectOffset = pointerOffset;
            m.OnScreenTargetIndecators = TargetPointers.OnScreen;
            m.OffScreenTargetIndecators = TargetPointers.OffScreen;
            m.parentOfIndicators = Hud.PointerLayer;
        });
    }

    /// <summary>
    /// A level against the clock (inactive until chosen): a start panel shows the story; its button starts the
    /// objects reporting and the clock from <paramref name="seconds"/>. <paramref name="reportsToWin"/> reports win it.
    /// </summary>
    public ObjectiveObjectHandler TimedLevel(SceneNode levelHolder, string name, GameManagerScript gms, string objectiveDetail,
        SceneNode start, string tag, SceneNode?[] objects, int reportsToWin, int seconds, Vector3 pointerOffset = default)
    {
        var level = levelHolder.Scene.CreateNode(name, levelHolder);
        level.SetActive(false);
        var dialog = ObjectiveDialogPrefab.Build(Canvas, "Beat the clock!", "Start the clock", "Pause");
        dialog.Root.SetSiblingIndex(Objective.Root.SiblingIndex);
        dialog.ObjectiveText.Content = objectiveDetail;
        // the clock has no "not now": the way out (and Escape's) is the pause dialog, over this card
        dialog.CancelButton.OnClick.RemoveAllListeners();
        dialog.CancelButton.OnClick.AddListener(gms, static g => g.Pause());
        var handler = level.AddBehaviour<ObjectiveObjectHandler>(h =>
        {
            h.GMS = gms;
            h.ObjectiveDetail = objectiveDetail;
            h.tagCheck = tag;
            h.ObjectiveObjects = objects;
            h.ObjectiveCount = reportsToWin;
            h.TimeinSeconds = seconds;
            h.ObjectOffset = pointerOffset;
            h.PlayerDogPoint = start;
            h.RewardedPopup = ExtraTime.Root;
            h.CounterText = Hud.CounterText;
            h.TimerText = Hud.TimerText;
            h.StartDialog = dialog.Root;
            h.OnScreenTargetIndecators = TargetPointers.OnScreen;
            h.OffScreenTargetIndecators = TargetPointers.OffScreen;
            h.parentOfIndicators = Hud.PointerLayer;
        });
        dialog.StartButton.OnClick.RemoveAllListeners();
        dialog.StartButton.OnClick.AddListener(handler, static h => h.StartObjectives());
        return handler;
    }
}
