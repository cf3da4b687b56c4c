using System.Collections;
using System.Globalization;
using System.Numerics;
using Kobble.Ads;
using Kobble.Level;
using Kobble.Platform.Nodes;
using Kobble.Platform.Time;
using Kobble.Platform.UI;
using Kobble.World;

namespace Kobble.Objectives;

/// <summary>
/// A level against the clock: one group of objects, a number of reports to win, and a countdown shown on the HUD
/// that ticks every real second of play (it holds while the game is paused or a dialog is up). When the time runs
/// out the extra-time offer opens; a video gives 60 more seconds, declining loses the level.
/// </summary>
public sealed class ObjectiveObjectHandler : Behaviour
{
    public const float PointerDelaySeconds = 3.5f;
    public const float TickSeconds = 1f;

    /// <summary>Seconds every extra-time countdown starts from.</summary>
    public const float ExtraTimeSeconds = 60f;

    public string tagCheck = "";
    public SceneNode?[] ObjectiveObjects = [];
    public GameManagerScript? GMS;
    public string ObjectiveDetail = "";
    public int ObjectiveCount = 1;
    public int TimeinSeconds = 60;
    public Vector3 ObjectOffset;
    public SceneNode? PlayerDogPoint;
    public SceneNode? TimeCoin;
    public SceneNode? RewardedPopup;

    /// <summary>The report counter; its parent node is the counter panel.</summary>
    public Text? CounterText;

    public SceneNode? OnScreenTargetIndecators, OffScreenTargetIndecators;
    public SceneNode? parentOfIndicators;

    /// <summary>Optional: the time left, as minutes and seconds.</summary>
    public Text? TimerText;

    /// <summary>Optional: the panel shown when the level starts, whose button calls <see cref="StartObjectives"/>.</summary>
    public SceneNode? StartDialog;

    public int tempCount;

    /// <summary>Seconds left.</summary>
    public float tempCounter;

    public SceneNode? tempTran;
    public LevelObjectiveBehaviour? temp;
    public FoodIndecatorsScript? temppp;

    [NonSerialized] TimedRoutine? _countdown;

    /// <summary>Whether the clock is running.</summary>
    public bool IsCounting => _countdown is { IsRunning: true };

    protected override void Start()
    {
        tempCounter = TimeinSeconds;
        if (GMS.IsAlive()) tempTran = GMS.GetPlayerDogSelected();
        if (tempTran.IsAlive())
        {
            if (PlayerDogPoint.IsAlive())
            {
                tempTran.Position = PlayerDogPoint.Position;
                tempTran.Rotation = PlayerDogPoint.Rotation;
            }
            tempTran.SetActive(true);
        }
        int pointers = 0;
        foreach (var node in ObjectiveObjects) if (node.IsAlive()) pointers++;
        TargetPointers.Prepare(Scene, OnScreenTargetIndecators, OffScreenTargetIndecators, parentOfIndicators, pointers);
        if (GMS.IsAlive()) GMS.SetLevelObjectiveDialogs(ObjectiveDetail);
        StartRoutine(PointersAfterDelay());
        if (!StartDialog.IsAlive()) return;
        StartDialog.SetActive(true);
        var hud = ItemInteractManager.Instance;
        if (hud.IsAlive()) hud.DeActivateGameUI();
    }

    /// <summary>The start panel's button: the objects begin to report and the clock starts from the level's own time.</summary>
    public void StartObjectives()
    {
        if (StartDialog.IsAlive()) StartDialog.SetActive(false);
        var hud = ItemInteractManager.Instance;
        if (hud.IsAlive()) hud.ActivateGameUI();
        ObjectCallBackStart();
        StartCountdown();
    }

    IEnumerator PointersAfterDelay()
    {
        yield return Wait.Realtime(PointerDelaySeconds);
        CreateTargetPointers();
    }

    public void CreateTargetPointers()
    {
        for (int i = 0; i < ObjectiveObjects.Length; i++)
        {
            var node = ObjectiveObjects[i];
            if (!node.IsAlive()) continue;
            temppp = TargetPointers.Create(node!, OnScreenTargetIndecators, OffScreenTargetIndecators, parentOfIndicators, tempTran, ObjectOffset);
        }
    }

    /// <summary>The level's start button: the objects begin to report and the counter shows.</summary>
    public void ObjectCallBackStart()
    {
        for (int i = 0; i < ObjectiveObjects.Length; i++)
        {
            var node = ObjectiveObjects[i];
            if (!node.IsAlive()) continue;
            temp = node.AddBehaviour<LevelObjectiveBehaviour>();
            temp.ObjectSetter(this, tagCheck);
        }
        LevelObjectiveManager.SwitchOffTimeCoin(TimeCoin);
        if (CounterText.IsAlive() && CounterText.Node.Parent is { } panel) panel.SetActive(true);
        ShowCounter();
    }

    /// <summary>One object reported.</summary>
    public void LevelObjectiveHebahourCallBack()
    {
        tempCount++;
        if (tempCount >= ObjectiveCount && GMS.IsAlive()) GMS.GameWinCall();
        ShowCounter();
    }

    /// <summary>Starts the clock from the seconds left (the level's own time when it has just started).</summary>
    public void StartCountdown()
    {
        StopRoutine(_countdown);
        if (GMS.IsAlive()) GMS.ObjectivesStarted(); // a running clock is a level being played
        _countdown = StartRoutine(Countdown());
    }

    IEnumerator Countdown()
    {
        ShowTime();
        while (true)
        {
            // a second of play: the clock holds while the game is paused or a dialog is up
            for (float played = 0f; played < TickSeconds - 1e-4f;)
            {
                yield return null;
                if (!GMS.IsAlive() || !GMS.wincheck || GMS.IsPlaying) played += Runtime.Time.UnscaledDeltaTime;
            }
            // A won level keeps no clock: time running out after the win must not offer extra time or lose it.
            if (GMS.IsAlive() && !GMS.wincheck) yield break;
            tempCounter -= 1f;
            if (tempCounter < 0f) break;
            ShowTime();
            var hud = ItemInteractManager.Instance;
            if (hud.IsAlive()) hud.PlayClockTick();
        }
        if (!RewardedPopup.IsAlive()) yield break;
        var offer = RewardedPopup.GetBehaviourInChildren<LevelTimerRewarded>(includeInactive: true);
        if (offer.IsAlive()) offer.OOH = this;
        RewardedPopup.SetActive(true);
    }

    /// <summary>The extra-time video was watched: 60 more seconds.</summary>
    public void ResetTimer()
    {
        tempCounter = ExtraTimeSeconds;
        if (RewardedPopup.IsAlive()) RewardedPopup.SetActive(false);
        StartCountdown();
    }

    /// <summary>The extra time was declined: the level is lost.</summary>
    public void LevelFailCall()
    {
        if (RewardedPopup.IsAlive()) RewardedPopup.SetActive(false);
        if (GMS.IsAlive()) GMS.GameLooseCall();
    }

    void ShowTime()
    {
        if (!TimerText.IsAlive()) return;
        int s = Math.Max(0, (int)tempCounter);
        TimerText.Content = (s / 60).ToString(CultureInfo.InvariantCulture) + ":" + (s % 60).ToString("00", CultureInfo.InvariantCulture);
    }

    void ShowCounter()
    {
        if (CounterText.IsAlive())
            CounterText.Content = tempCount.ToString(CultureInfo.InvariantCulture) + " / " + ObjectiveCount.ToString(CultureInfo.InvariantCulture);
    }
}
