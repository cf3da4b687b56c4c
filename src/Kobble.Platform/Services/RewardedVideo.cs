namespace Kobble.Platform.Services;

/// <summary>What a watched video earned, as the ad network describes it. The game grants its own reward.</summary>
public sealed class Reward(string type, double amount) : EventArgs
{
    public string Type { get; } = type;
    public double Amount { get; } = amount;
}

/// <summary>A shown video was closed; <see cref="Rewarded"/> tells whether it had earned its reward first.</summary>
public sealed class VideoClosedEventArgs(bool rewarded) : EventArgs
{
    public bool Rewarded { get; } = rewarded;
}

/// <summary>
/// The application's one rewarded video (<c>rt.GetService&lt;RewardedVideo&gt;()</c>), standing in for a phone ad
/// network. <see cref="LoadAd"/> completes after <see cref="LoadSeconds"/> of real time; <see cref="Show"/> uses
/// the loaded video up and plays it as a full-screen overlay over the active scene, with a countdown and a close
/// button. When the countdown ends the reward event is raised from a thread-pool work item, as a real network
/// raises it from its own thread: listeners must hand their grant to the main loop (<see cref="GameRuntime.Post"/>).
/// Closing the video before the countdown ends earns nothing. <see cref="OnAdClosed"/> is raised on the main loop.
/// </summary>
public sealed class RewardedVideo : IFrameService
{
    readonly object _gate = new();
    GameRuntime? _runtime;
    float _loadLeft, _endCardLeft;
    bool _loading, _loaded, _rewarded, _handOverDue;

    /// <summary>How long a deterministic runtime waits for a late ad thread before going on without it.</summary>
    public static readonly TimeSpan HandOverWait = TimeSpan.FromSeconds(30);

    /// <summary>Real seconds from a load request to a loaded video.</summary>
    public float LoadSeconds { get; set; } = 2f;

    /// <summary>Real seconds a video plays before it earns its reward.</summary>
    public float VideoSeconds { get; set; } = 5f;

    /// <summary>Real seconds the "reward earned" card stays before the video closes itself.</summary>
    public float EndCardSeconds { get; set; } = 1f;

    /// <summary>When true, loads never complete (an ad network with nothing to serve).</summary>
    public bool NoFill { get; set; }

    // Listeners in lists, not multicast delegates: a second listener of a delegate type makes the runtime build
    // and compile a multicast stub there and then (0.8 ms of the frame the first offer dialog opens). Each raise
    // calls the listeners there were when it began, as a multicast delegate does.
    readonly List<EventHandler<Reward>> _rewardListeners = [];
    readonly List<EventHandler<VideoClosedEventArgs>> _closedListeners = [];

    /// <summary>Raised on a worker thread when a shown video has earned its reward.</summary>
    public event EventHandler<Reward>? OnAdRewarded
    {
        add { lock (_gate) if (value is not null) _rewardListeners.Add(value); }
        remove { lock (_gate) RemoveLast(_rewardListeners, value); }
    }

    /// <summary>Raised on the main loop when a shown video closes, rewarded or not.</summary>
    public event EventHandler<VideoClosedEventArgs>? OnAdClosed
    {
        add { lock (_gate) if (value is not null) _closedListeners.Add(value); }
        remove { lock (_gate) RemoveLast(_closedListeners, value); }
    }

    /// <summary>Removes the last listener equal to <paramref name="value"/> (same target and method), as <c>-=</c> does.</summary>
    static void RemoveLast<T>(List<T> listeners, T? value) where T : Delegate
    {
        if (value is null) return;
        int at = listeners.LastIndexOf(value);
        if (at >= 0) listeners.RemoveAt(at);
    }

    public bool IsLoading => _loading;
    public bool IsShowing { get; private set; }

    /// <summary>Seconds of the showing video still to play before it earns its reward.</summary>
    public float SecondsLeft { get; private set; }

    /// <summary>True once the showing video has earned its reward (its end card is up).</summary>
    public bool HasEarnedReward => _rewarded;

    /// <summary>The ad unit and request of the last load asked for, and how many loads were asked for.</summary>
    public string? LastAdUnitId { get; private set; }
    public AdRequest? LastRequest { get; private set; }
    public int LoadRequests { get; private set; }
    public int Shows { get; private set; }

    /// <summary>The work item that raised the last reward event; complete once every listener has run.</summary>
    public Task RewardDelivery { get; private set; } = Task.CompletedTask;

    /// <summary>A video is loaded: from the end of a load until it is shown.</summary>
    public bool IsLoaded()
    {
        lock (_gate) return _loaded;
    }

    /// <summary>Asks for a video; nothing happens while one is loaded or loading.</summary>
    public void LoadAd(AdRequest request, string adUnitId)
    {
        _runtime ??= GameRuntime.CurrentOrNull;
        lock (_gate)
        {
            LoadRequests++;
            LastRequest = request;
            LastAdUnitId = adUnitId;
            if (_loaded || _loading) return;
            _loading = true;
            _loadLeft = LoadSeconds;
        }
    }

    /// <summary>
    /// Plays the loaded video over the game and returns true; without a loaded video, or while one plays, nothing
    /// happens and it returns false.
    /// </summary>
    public bool Show()
    {
        _runtime ??= GameRuntime.CurrentOrNull;
        lock (_gate)
        {
            if (!_loaded || IsShowing) return false;
            _loaded = false;
        }
        IsShowing = true;
        _rewarded = false;
        Shows++;
        SecondsLeft = VideoSeconds;
        var scene = _runtime?.ActiveScene;
        if (scene is not null && scene.IsActive) RewardedVideoOverlay.Open(scene, this);
        return true;
    }

    /// <summary>The player closes the video (its close button). Before the countdown ends it earns nothing.</summary>
    public void Close()
    {
        if (!IsShowing) return;
        IsShowing = false;
        bool rewarded = _rewarded;
        SecondsLeft = 0f;
        RewardedVideoOverlay.CloseAll(_runtime?.ActiveScene);
        EventHandler<VideoClosedEventArgs>[] listeners;
        lock (_gate)
        {
            if (_closedListeners.Count == 0) return;
            listeners = [.. _closedListeners];
        }
        var closed = new VideoClosedEventArgs(rewarded);
        foreach (var h in listeners) h(this, closed);
    }

    void IFrameService.OnFrame(GameRuntime runtime, float realDeltaTime)
    {
        _runtime = runtime;
        if (_handOverDue)
        {
            // The frame after the countdown ended: in a deterministic run the grants the ad thread posted are run
            // in this frame, however late the thread, never a frame or two later by chance.
            _handOverDue = false;
            if (runtime.Deterministic && !RewardDelivery.Wait(HandOverWait))
                runtime.Log.Warning($"The rewarded video's reward event took more than {HandOverWait.TotalSeconds:0} s; it is applied when it comes.");
        }
        lock (_gate)
        {
            if (_loading && !NoFill)
            {
                _loadLeft -= realDeltaTime;
                if (_loadLeft <= 0f)
                {
                    _loading = false;
                    _loaded = true;
                }
            }
        }
        if (!IsShowing) return;
        if (!_rewarded)
        {
            SecondsLeft = MathF.Max(0f, SecondsLeft - realDeltaTime);
            if (SecondsLeft > 0f) return;
            _rewarded = true;
            _endCardLeft = EndCardSeconds;
            RaiseReward();
            return;
        }
        // The end card waits for the ad thread's reward event, so every grant is queued before the close.
        if (!RewardDelivery.IsCompleted) return;
        _endCardLeft -= realDeltaTime;
        if (_endCardLeft <= 0f) Close();
    }

    void RaiseReward()
    {
        EventHandler<Reward>[] handlers;
        lock (_gate) handlers = [.. _rewardListeners];
        var log = _runtime?.Log;
        var reward = new Reward("reward", 1);
        _handOverDue = true;
        RewardDelivery = Task.Run(() =>
        {
            foreach (var h in handlers)
            {
                try { h(this, reward); }
                catch (Exception e) { log?.Error("A rewarded-video listener failed: " + e); }
            }
        });
    }
}
