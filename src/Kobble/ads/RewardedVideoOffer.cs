using System.Collections;
using Kobble.Platform;
using Kobble.Platform.Nodes;
using Kobble.Platform.Services;
using Kobble.Platform.Time;
using Kobble.Platform.UI;

namespace Kobble.Ads;

/// <summary>
/// The cycle every rewarded-video offer runs on its button: ask for the shared video, keep the button
/// non-interactable until one is loaded, show it when the button is pressed, and grant the offer's reward once the
/// video has earned it. The reward event comes from the ad network's thread; the grant always runs on the main
/// loop. Each earned reward is granted once, by the offer whose press showed the video: an offer that did not
/// show the current video ignores its reward, a press never attaches a second listener, and a listener attached
/// at a press is detached again when its video closes without a reward (or was not there to show).
/// A button whose video another offer has shown goes non-interactable until the next video loads.
/// </summary>
public abstract class RewardedVideoOffer : Behaviour
{
    public const float LoadPollSeconds = 1f;
    public const float ReloadAfterRewardSeconds = 5f;

    /// <summary>True until the offer first shows a video: a freshly enabled offer may use a loaded video at once.</summary>
    public bool check = true;
    public Button? rewardButton;
    [NonSerialized] public RewardedVideo? rewardedAd;

    [NonSerialized] GameRuntime? _runtime;
    [NonSerialized] bool _listening, _awaitingReward;
    [NonSerialized] TimedRoutine? _poll;

    /// <summary>The ad unit this offer loads with.</summary>
    protected abstract string AdUnitId { get; }

    /// <summary>The offer's reward (runs on the main loop).</summary>
    protected abstract void GrantReward();

    /// <summary>What follows the grant (siblings asking for the next video, a reload).</summary>
    protected virtual void AfterGrant() { }

    /// <summary>Whether <see cref="requestRewardedVideo"/> logs the loaded state before asking.</summary>
    protected virtual bool LogsLoadState => true;

    /// <summary>
    /// Offers that listen for the reward from enable to disable (and ask for a video on every enable) rather than
    /// from their press until the reward.
    /// </summary>
    protected virtual bool ListensFromEnable => false;

    /// <summary>Whether this offer's press showed the video that is playing or has just earned its reward.</summary>
    public bool AwaitingReward => _awaitingReward;

    /// <summary>Whether this offer is attached to the reward event.</summary>
    public bool IsListening => _listening;

    // ---------------------------------------------------------------- lifecycle

    protected override void OnEnable()
    {
        initializeRewardedVideo();
        if (ListensFromEnable)
        {
            RequestRewardedVideo();
            Attach();
            return;
        }
        if (rewardedAd is not null && rewardedAd.IsLoaded() && check)
        {
            SetButton(true);
            return;
        }
        RequestRewardedVideo();
    }

    protected override void OnDisable()
    {
        SetButton(false);
        StopPoll();
        if (ListensFromEnable) Detach();
    }

    protected override void OnDestroy() => Detach();

    // One video serves every offer: once another offer has shown it, this button has nothing to show. Rather than
    // offer a press that does nothing, it asks for the next video once that one has closed (the video covers the
    // screen meanwhile) and waits for it.
    protected override void Update()
    {
        if (rewardedAd is null || !rewardButton.IsAlive() || !rewardButton.Interactable) return;
        if (!rewardedAd.IsLoaded() && !rewardedAd.IsShowing) RequestRewardedVideo();
    }

    // ---------------------------------------------------------------- the cycle

    public void initializeRewardedVideo() => rewardedAd = SharedVideo(Runtime);

    public void RequestRewardedVideo()
    {
        requestRewardedVideo(AdUnitId);
        SetButton(false);
        if (_poll is { IsRunning: true } || !Node.ActiveInHierarchy) return;
        _poll = StartRoutine(WaitForVideoAdLoad());
    }

    public void requestRewardedVideo(string adUnitId)
    {
        if (rewardedAd is null) return;
        bool loaded = rewardedAd.IsLoaded();
        if (LogsLoadState) Runtime.Log.Info("requestRewardedVideo(): isLoaded " + (loaded ? "True" : "False"));
        if (!loaded) rewardedAd.LoadAd(CreateAdRequest(), adUnitId);
    }

    /// <summary>Two test devices (the simulator, then the developer's), the keyword "game", and "npa" from the consent.</summary>
    public static AdRequest CreateAdRequest() => new AdRequest.Builder()
        .AddTestDevice(AdRequest.TestDeviceSimulator)
        .AddTestDevice(MediationSettings.testDeviceId)
        .AddKeyword("game")
        .AddExtra("npa", MediationSettings.userConsent ? "0" : "1")
        .Build();

    /// <summary>The offer's button: shows the video.</summary>
    public virtual void ShowRewardedVideo()
    {
        Attach();
        bool shown = showRewardedVideo();
        check = false;
        Runtime.Log.Error("Reward Show");
        SetButton(false);
        // No video to show: this press earns nothing, so it keeps no listener (unless an earlier press's video plays).
        if (!shown && !_awaitingReward) Detach();
    }

    /// <summary>Shows the loaded video; returns whether one was there to show.</summary>
    public bool showRewardedVideo()
    {
        if (rewardedAd is null) return false;
        if (!rewardedAd.IsLoaded())
        {
            Runtime.Log.Info("Reward based video ad is not ready yet");
            return false;
        }
        if (!rewardedAd.Show()) return false;
        _awaitingReward = true;
        return true;
    }

    /// <summary>The reward event's listener. It may run on the ad network's thread: it only hands the grant to the main loop.</summary>
    public void HandleRewardBasedVideoRewarded(object? sender, Reward reward) => _runtime?.Post(RewardOnMainLoop);

    void RewardOnMainLoop()
    {
        if (IsDestroyed || !_awaitingReward) return;
        _awaitingReward = false;
        OnRewardEarned();
    }

    /// <summary>The reward arrived on the main loop for this offer's video.</summary>
    protected virtual void OnRewardEarned()
    {
        Runtime.Log.Error("Reward Handler");
        adResumeOnVideoComplete();
    }

    public void adResumeOnVideoComplete()
    {
        Detach();
        GrantReward();
        AfterGrant();
    }

    public IEnumerator WaitForVideoAdLoad()
    {
        while (true)
        {
            yield return Wait.Realtime(LoadPollSeconds);
            if (rewardedAd is not null && rewardedAd.IsLoaded())
            {
                SetButton(true);
                yield break;
            }
        }
    }

    public IEnumerator LoadNextRewardedVideo()
    {
        yield return Wait.Realtime(ReloadAfterRewardSeconds);
        RequestRewardedVideo();
    }

    public bool rewardedAvailable() => rewardedAd is not null && rewardedAd.IsLoaded();

    public void VideoAdLoaded() => SetButton(true);

    // ---------------------------------------------------------------- listening

    protected void Attach()
    {
        if (_listening || rewardedAd is null) return;
        _runtime = Runtime;
        rewardedAd.OnAdRewarded += HandleRewardBasedVideoRewarded;
        rewardedAd.OnAdClosed += OnVideoClosed;
        _listening = true;
    }

    protected void Detach()
    {
        if (!_listening || rewardedAd is null) return;
        rewardedAd.OnAdRewarded -= HandleRewardBasedVideoRewarded;
        rewardedAd.OnAdClosed -= OnVideoClosed;
        _listening = false;
    }

    void OnVideoClosed(object? sender, VideoClosedEventArgs e)
    {
        if (e.Rewarded || !_awaitingReward) return;
        // Closed early: this press earns nothing, and the next press starts afresh.
        _awaitingReward = false;
        if (!ListensFromEnable) Detach();
    }

    protected void SetButton(bool interactable)
    {
        if (rewardButton.IsAlive()) rewardButton.Interactable = interactable;
    }

    void StopPoll()
    {
        StopRoutine(_poll);
        _poll = null;
    }

    // ---------------------------------------------------------------- the shared video

    /// <summary>The game's one rewarded video, set up from the build settings the first time it is asked for.</summary>
    public static RewardedVideo SharedVideo(GameRuntime runtime)
    {
        var video = runtime.FindService<RewardedVideo>();
        if (video is not null) return video;
        var settings = BuildSettings.Current.Advertising;
        video = new RewardedVideo
        {
            LoadSeconds = settings.RewardedVideoLoadSeconds,
            VideoSeconds = settings.RewardedVideoSeconds,
            EndCardSeconds = settings.RewardedVideoEndCardSeconds,
        };
        runtime.SetService(video);
        return video;
    }
}
