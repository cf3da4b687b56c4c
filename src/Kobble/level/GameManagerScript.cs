using System.Collections;
using System.Globalization;
using System.Numerics;
using Kobble.Ads;
using Kobble.Cameras;
using Kobble.Objectives;
using Kobble.Platform.Characters;
using Kobble.Platform.Input;
using Kobble.Platform.Nodes;
using Kobble.Platform.Rendering;
using Kobble.Platform.Services;
using Kobble.Platform.Time;
using Kobble.Platform.Tweening;
using Kobble.Platform.UI;
using Kobble.State;
using Kobble.World;

namespace Kobble.Level;

/// <summary>
/// The controller of a chapter scene. At start it runs the scene as a mission level (the level holder switches on
/// the chosen level, whose sequencer takes over) or in free roam (the chosen pet at the spawn point). It owns the
/// pause, objective, won and lost dialogs, ends the level with a win or a loss, records a won level, credits the
/// end-of-level coins and bones, and leaves the scene through the loading screen.
/// </summary>
public sealed class GameManagerScript : Behaviour
{
    public const int MainMenuBuildIndex = BuildIndices.MainMenu;
    public const float WinDialogDelaySeconds = 2.5f;
    public const int WinCoinsMin = 140, WinCoinsMaxExclusive = 170;
    public const int WinBonesMin = 0, WinBonesMaxExclusive = 2;

    /// <summary>Coins a loss on time credits and shows.</summary>
    public const int TimeOutCoinReward = 10;

    /// <summary>Coins a loss on health credits and shows.</summary>
    public const int LowEnergyCoinReward = 10;

    public SceneNode? PauseMenu;

    /// <summary>The settings screen the pause dialog opens; while it is up, Esc is its own.</summary>
    public Kobble.Menu.SettingsScreen? SettingsScreen;
    public SceneNode? ObjectiveMenu;
    public SceneNode? PauseObjectiveDialog;

    /// <summary>The pause dialog's button back to the objective dialog, shown while the mission waits for its start.</summary>
    public SceneNode? PauseMissionButton;
    public SceneNode? ModeObjectiveDialog;
    public SceneNode? WinDialog;
    public SceneNode? LooseDialog;
    public SceneNode? LooseDialogLowEnergy;
    public SceneNode? LevelHolder;
    public SceneNode? ObjectiveButton;

    /// <summary>One pet per catalogue entry, in catalogue order; all inactive in the scene.</summary>
    public SceneNode?[] Dogs = [];

    /// <summary>The gameplay camera; it follows the chosen pet.</summary>
    public ThirdPersonCamera? Cam;

    public SceneNode? LoadingScreen;
    public SceneNode? DogModeSpawnPoint;
    public SceneNode?[] FoodObjects = [];
    public SceneNode? OnScreenEnemyIndecators, OffScreenEnemyIndecators;
    public SceneNode? parentOfIndicators;
    public UILevelObjectiveManager? UILOM;
    public SceneNode? timelineAsset;

    /// <summary>The score the lost dialogs show.</summary>
    public Text? PointText;

    /// <summary>The sequencer that asked for the objective dialog.</summary>
    public LevelObjectiveManager? temp;

    /// <summary>False once a win has begun.</summary>
    public bool wincheck = true;

    /// <summary>Whether the food pointers are shown.</summary>
    public bool indecatorcheck;

    [NonSerialized] float _timeScaleBeforePause = 1f;
    [NonSerialized] bool _started;
    // which HUD controls were shown when the pause opened (the first _hudSaved entries)
    [NonSerialized] bool[] _hudBeforePause = [];
    [NonSerialized] int _hudSaved;
    [NonSerialized] DogIntroCameraHandler? _intro;
    [NonSerialized] bool _introLooked;
    [NonSerialized] readonly List<DogIntroCameraHandler> _intros = [];
    [NonSerialized] readonly List<Behaviour> _offers = [];

    /// <summary>True while the pause dialog is up: the world stands still (time scale 0).</summary>
    public bool IsPaused { get; private set; }

    /// <summary>While photo mode is on, Escape is its way back, not the pause button.</summary>
    public bool PhotoModeOn;

    /// <summary>
    /// True while the player is actually playing: free roam, or a mission whose objectives have started, not yet won,
    /// with none of the level's dialogs up. The pet's energy drains only then, and level clocks run only then.
    /// </summary>
    public bool IsPlaying => _started && wincheck && !IsPaused && !DialogShown() && !FlyingIn();

    bool FlyingIn()
    {
        LookAround();
        return _intro.IsAlive() && _intro.Enabled;
    }

    // The fly-in (the first one active when play first asks) and the level's video offers (extra time, an energy
    // refill). The scene is searched when it loads: a search of its thousands of behaviours in play is a hitch.
    void LookAround()
    {
        if (_introLooked) return;
        _introLooked = true;
        foreach (var intro in _intros)
        {
            if (!intro.IsAlive() || !intro.Node.ActiveInHierarchy) continue;
            _intro = intro;
            break;
        }
        _intros.Clear();
    }

    void SearchScene()
    {
        _intros.AddRange(Scene.FindBehaviours<DogIntroCameraHandler>(includeInactive: true));
        foreach (var o in Scene.FindBehaviours<LevelTimerRewarded>(includeInactive: true)) _offers.Add(o);
        foreach (var o in Scene.FindBehaviours<DogHealthReward>(includeInactive: true)) _offers.Add(o);
    }

    bool OfferShown()
    {
        LookAround();
        foreach (var o in _offers)
            if (o && o.Node.ActiveInHierarchy) return true;
        return Runtime.FindService<RewardedVideo>() is { IsShowing: true };
    }

    static ItemInteractManager? Hud => ItemInteractManager.Instance;

    // ---------------------------------------------------------------- start

    protected override void Awake()
    {
        SearchScene();
        // the won and lost dialogs count up to at most these
        DialogFigures.Prepare(Math.Max(2 * WinCoinsMaxExclusive, Math.Max(TimeOutCoinReward, LowEnergyCoinReward)));
        Scene.GetSystem<TweenSystem>().Reserve(DialogFigures.TweensAtOnce);
        if (Runtime.Prefs.GetInt(PrefKeys.GameModeSelect) != 0)
        {
            var pet = GetPlayerDogSelected();
            if (pet.IsAlive() && DogModeSpawnPoint.IsAlive())
            {
                pet.Position = DogModeSpawnPoint.Position;
                pet.Rotation = DogModeSpawnPoint.Rotation;
            }
            if (pet.IsAlive()) pet.SetActive(true);
            SetActive(ModeObjectiveDialog, true);
            if (Hud.IsAlive()) Hud.ActivateGameUI();
            SetActive(ObjectiveButton, true);
            _started = true;
        }
        else
        {
            SetActive(LevelHolder, true);
        }
        CreateFoodPointers();
    }

    protected override void OnEnable()
    {
        if (!timelineAsset.IsAlive()) return;
        timelineAsset.SendMessage(nameof(Kobble.Menu.SkipButtonFun.ActivateObjects));
        timelineAsset.SetActive(false);
    }

    /// <summary>The pause button (Esc or P on the keyboard) opens the pause dialog and closes it again; a lost pad opens it.</summary>
    protected override void Update()
    {
        // the dialog closed some other way: the world goes on
        if (IsPaused && PauseMenu.IsAlive() && !PauseMenu.ActiveSelf) Resume();
        if (IsPaused) ShowMissionButton();
        // the pad the player plays with went away: the level waits for them under the pause dialog
        if (Runtime.Input.GetButtonDown(Controls.PadLost) && !IsPaused && !PhotoModeOn && !DialogShown())
        {
            Pause();
            return;
        }
        if (!Runtime.Input.GetButtonDown(Controls.PauseButton) || PhotoModeOn) return;
        if (SettingsScreen.IsAlive() && (SettingsScreen.Node.ActiveSelf || SettingsScreen.ClosedOnFrame == Runtime.Time.FrameCount)) return;
        if (IsPaused) UnPause();
        else Pause();
    }

    /// <summary>
    /// The window went to the background (minimised, the focus lost) while the level was in play: the pause dialog
    /// opens, so that the player comes back to a level that waits and resumes it on purpose.
    /// </summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (!paused || !IsPlaying || PhotoModeOn || Shown(LoadingScreen)) return;
        if (SettingsScreen.IsAlive() && SettingsScreen.Node.ActiveInHierarchy) return;
        Pause();
    }

    /// <summary>Opens the pause dialog and stops the world; the time scale in use (slow motion too) comes back on resume.</summary>
    public void Pause()
    {
        if (IsPaused) return;
        ShowMissionButton();
        SetActive(PauseMenu, true);
        _hudSaved = 0;
        if (Hud.IsAlive())
        {
            var controls = Hud.GameUI;
            if (_hudBeforePause.Length < controls.Count) _hudBeforePause = new bool[controls.Count];
            foreach (var control in controls) _hudBeforePause[_hudSaved++] = control && control.ActiveSelf;
            Hud.DeActivateGameUI();
        }
        _timeScaleBeforePause = Runtime.Time.TimeScale;
        Runtime.Time.TimeScale = 0f;
        IsPaused = true;
    }

    void Resume()
    {
        if (!IsPaused) return;
        IsPaused = false;
        Runtime.Time.TimeScale = _timeScaleBeforePause;
    }

    // A level left paused or in slow motion must not leave the next scene frozen or slowed.
    protected override void OnDestroy()
    {
        IsPaused = false;
        Runtime.Time.TimeScale = 1f;
    }

    bool DialogShown() =>
        Shown(PauseMenu) || Shown(ObjectiveMenu) || Shown(WinDialog) || Shown(LooseDialog) || Shown(LooseDialogLowEnergy) || OfferShown();

    static bool Shown(SceneNode? node) => node.IsAlive() && node.ActiveInHierarchy;

    /// <summary>A mission's objectives have started (the start button of its objective dialog or start card).</summary>
    public void ObjectivesStarted() => _started = true;

    /// <summary>The chosen pet's node; the camera is told to follow it first.</summary>
    public SceneNode? GetPlayerDogSelected()
    {
        if (Dogs.Length == 0) return null;
        var pet = Dogs[StoredIndex.Read(Runtime.Prefs, PrefKeys.PetSelect, Dogs.Length, Runtime.Log)];
        if (Cam.IsAlive() && pet.IsAlive()) Cam.SetTarget(pet);
        return pet;
    }

    // ---------------------------------------------------------------- food pointers

    public void CreateFoodPointers()
    {
        var cam = Camera.Main(Scene);
        var pet = GetPlayerDogSelected();
        for (int i = 0; i < FoodObjects.Length; i++)
        {
            var food = FoodObjects[i];
            if (!food.IsAlive() || !OnScreenEnemyIndecators.IsAlive() || !OffScreenEnemyIndecators.IsAlive()) continue;
            var marker = food.GetBehaviour<FoodIndecatorsScript>();
            if (!marker.IsAlive()) continue;
            var on = OnScreenEnemyIndecators.Instantiate(parentOfIndicators);
            var off = OffScreenEnemyIndecators.Instantiate(parentOfIndicators);
            marker.setIndicators(on, off, cam, pet);
            marker.ActivateIndicators(false);
            on.LocalScale = Vector3.One;
            off.LocalScale = Vector3.One;
            marker.Enabled = true;
        }
        ActivateFoodPointers(false);
    }

    /// <summary>Shows or hides every food pointer (while the pet is hungry).</summary>
    public void ActivateFoodPointers(bool show)
    {
        if (show == indecatorcheck) return;
        indecatorcheck = show;
        for (int i = 0; i < FoodObjects.Length; i++)
        {
            var food = FoodObjects[i];
            var marker = food.OrNull()?.GetBehaviour<FoodIndecatorsScript>();
            if (marker.IsAlive()) marker.ActivateIndicators(show);
        }
    }

    // ---------------------------------------------------------------- objective dialog

    public void SetLevelObjectiveDialogs(string text)
    {
        Handler(PauseObjectiveDialog)?.ObjectSetter(this, text);
        Handler(ModeObjectiveDialog)?.ObjectSetter(this, text);
    }

    public void ActivateObjectiveDialog(string text, LevelObjectiveManager sequencer)
    {
        temp = sequencer;
        Handler(ObjectiveMenu)?.ObjectSetter(this, text);
        SetActive(ObjectiveMenu, true);
        if (Hud.IsAlive()) Hud.DeActivateGameUI();
    }

    /// <summary>The objective dialog's start button.</summary>
    public void ObjectCallBackStart()
    {
        SetActive(ObjectiveMenu, false);
        if (temp.IsAlive()) temp.ObjectCallBackStart();
        ObjectivesStarted();
        if (Hud.IsAlive()) Hud.ActivateGameUI();
    }

    /// <summary>
    /// True once the objective dialog has been put away with its cancel button and its start button not yet
    /// pressed: the mission waits, and only that dialog starts it.
    /// </summary>
    public bool MissionWaiting => !_started && wincheck && temp.IsAlive() && !Shown(ObjectiveMenu);

    void ShowMissionButton()
    {
        if (PauseMissionButton.IsAlive() && PauseMissionButton.ActiveSelf != MissionWaiting) PauseMissionButton.SetActive(MissionWaiting);
    }

    /// <summary>The pause dialog's mission button: the pause dialog closes and the objective dialog opens again.</summary>
    public void ShowObjectiveDialogAgain()
    {
        var sequencer = temp.OrNull();
        if (!MissionWaiting || sequencer is null) return;
        UnPause();
        ActivateObjectiveDialog(sequencer.ObjectiveDetail, sequencer);
    }

    /// <summary>The objective dialog's cancel button: the dialog closes and the objectives do not start.</summary>
    public void ObjectiveCancel()
    {
        if (temp.IsAlive()) temp.ObjectCallBackCancel();
        SetActive(ObjectiveMenu, false);
        if (Hud.IsAlive()) Hud.ActivateGameUI();
    }

    static ObjectiveMenuHandler? Handler(SceneNode? dialog)
    {
        var h = dialog.OrNull()?.GetBehaviour<ObjectiveMenuHandler>();
        return h ? h : null;
    }

    public void PrepareObjectiveRows(int rows, int mostTarget)
    {
        if (UILOM.IsAlive()) UILOM.PrepareRows(rows, mostTarget);
    }

    public void UILevelObjectSpawn(string key, string detail, int target)
    {
        if (UILOM.IsAlive()) UILOM.SpawnRow(key, detail, target);
    }

    public void UILevelObjectChangeRowValue(string key, int count)
    {
        if (UILOM.IsAlive()) UILOM.ChangeRowValue(key, count);
    }

    // ---------------------------------------------------------------- the end of a level

    /// <summary>Every objective is met. Only the first call wins.</summary>
    public void GameWinCall()
    {
        if (!wincheck) return;
        if (Hud.IsAlive()) Hud.DeActivateGameUI();
        StartRoutine(WinSequence());
        wincheck = false;
    }

    IEnumerator WinSequence()
    {
        if (Hud.IsAlive()) Hud.ActivateWinParticles();
        OpenLevel();
        yield return Wait.Realtime(WinDialogDelaySeconds);
        SetActive(WinDialog, true);
        int bones = Runtime.Random.Range(WinBonesMin, WinBonesMaxExclusive);
        int coins = Runtime.Random.Range(WinCoinsMin, WinCoinsMaxExclusive);
        var wallet = CoinsManagerScript._instance;
        if (wallet.IsAlive())
        {
            wallet.BoneValueChange(bones);
            wallet.CoinValueChange(coins);
        }
        var dialog = WinDialog.OrNull()?.GetBehaviour<WinMenuScreen>();
        if (dialog.IsAlive()) dialog.StartDialog(coins, bones, ReadScore(Hud.OrNull()?.ScoreText));
    }

    /// <summary>Records the win of the chosen level in this chapter: the next level opens.</summary>
    public void OpenLevel()
    {
        int n = Runtime.Prefs.GetInt(PrefKeys.LevelSelected);
        Runtime.Log.Error(Scene.BuildIndex.ToString(CultureInfo.InvariantCulture) + "Level Open " + n.ToString(CultureInfo.InvariantCulture));
        if (n > 4) return;
        for (int c = 0; c < PrefKeys.Chapters.Count; c++)
        {
            var chapter = PrefKeys.Chapters[c];
            if (chapter.BuildIndex != Scene.BuildIndex) continue;
            Runtime.Prefs.SetInt(chapter.Unlock(n + 1), 1);
            // Won now, so no longer a video's loan: the next reset must leave it open.
            if (n + 1 < PrefKeys.LevelsPerChapter && Runtime.Prefs.GetInt(chapter.RewardedUnlock(n + 1)) == 1)
                Runtime.Prefs.SetInt(chapter.RewardedUnlock(n + 1), 0);
            if (c == 0) Runtime.Prefs.SetInt(PrefKeys.PlayerClearLevel, 1);
            return;
        }
    }

    /// <summary>The time ran out and the extra time was declined.</summary>
    public void GameLooseCall() => Lose(LooseDialog, TimeOutCoinReward);

    /// <summary>The pet's energy ran out and the refill was declined.</summary>
    public void GameLooseCallLooseDialogLowEnergy() => Lose(LooseDialogLowEnergy, LowEnergyCoinReward);

    void Lose(SceneNode? dialogNode, int coins)
    {
        if (Hud.IsAlive()) Hud.DeActivateGameUI();
        var wallet = CoinsManagerScript._instance;
        if (wallet.IsAlive()) wallet.CoinValueChange(coins);
        SetActive(dialogNode, true);
        var dialog = dialogNode.OrNull()?.GetBehaviour<LooseMenuScreen>();
        if (dialog.IsAlive()) dialog.StartDialog(coins, 0, ReadScore(PointText));
    }

    /// <summary>The chosen pet's speed boost (bought with a video).</summary>
    public void ActivateBoost()
    {
        var pet = GetPlayerDogSelected();
        if (pet.IsAlive()) pet.SendMessage(nameof(Kobble.Pet.FastPowerupPetHandler.ActivateBoost));
    }

    /// <summary>A score text as a number; text that is not a whole number reads as 0.</summary>
    static int ReadScore(Text? text) =>
        text.IsAlive() && int.TryParse(text.Content, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : 0;

    // ---------------------------------------------------------------- dialog buttons

    /// <summary>Closes the pause dialog; the world goes on at the time scale it had, with the controls that were showing.</summary>
    public void UnPause()
    {
        if (Hud.IsAlive()) RestoreHud(Hud!);
        SetActive(PauseMenu, false);
        Resume();
    }

    void RestoreHud(ItemInteractManager hud)
    {
        var controls = hud.GameUI;
        if (!IsPaused || _hudSaved != controls.Count)
        {
            hud.ActivateGameUI();
            return;
        }
        for (int i = 0; i < controls.Count; i++) SetActive(controls[i], _hudBeforePause[i]);
    }

    public void RestartLevl() => LoadingScreenAsyncScript.Open(LoadingScreen, Scene.BuildIndex);

    public void JumpToMainMenu() => LoadingScreenAsyncScript.Open(LoadingScreen, MainMenuBuildIndex);

    public void JumpToMainLevlSelection()
    {
        Runtime.Prefs.SetInt(PrefKeys.JumpToLevelScreen, 1);
        LoadingScreenAsyncScript.Open(LoadingScreen, MainMenuBuildIndex);
    }

    static void SetActive(SceneNode? node, bool active)
    {
        if (node.IsAlive()) node.SetActive(active);
    }
}
