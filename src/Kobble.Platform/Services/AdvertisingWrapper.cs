using Kobble.Platform.Nodes;
using Kobble.Platform.UI;

namespace Kobble.Platform.Services;

/// <summary>
/// A banner the wrapper holds for one ad unit. The host draws each visible banner as a house-ad panel at
/// <see cref="ScreenRect"/>.
/// </summary>
public sealed class BannerAd(string adUnitId, AdSize size, AdPosition position)
{
    public string AdUnitId { get; } = adUnitId;
    public AdSize Size { get; } = size;
    public AdPosition Position { get; } = position;

    /// <summary>Asked to show (it is drawn only while ads are switched on).</summary>
    public bool Shown { get; internal set; }

    /// <summary>
    /// Where the banner sits in a window of that size, in pixels: its size in density-independent pixels, one of
    /// them a pixel at 1280x720 and more in a bigger window, placed at its anchor.
    /// </summary>
    public Rect ScreenRect(int screenWidth, int screenHeight)
    {
        float k = MathF.Max(0.5f, MathF.Min(screenWidth / 1280f, screenHeight / 720f));
        float w = Size.Width * k, h = Size.Height * k;
        float left = 0f, centre = (screenWidth - w) * 0.5f, right = screenWidth - w;
        float top = 0f, middle = (screenHeight - h) * 0.5f, bottom = screenHeight - h;
        var (x, y) = Position switch
        {
            AdPosition.Top => (centre, top),
            AdPosition.Bottom => (centre, bottom),
            AdPosition.TopLeft => (left, top),
            AdPosition.TopRight => (right, top),
            AdPosition.BottomLeft => (left, bottom),
            AdPosition.BottomRight => (right, bottom),
            _ => (centre, middle),
        };
        return new Rect(x, y, w, h);
    }
}

/// <summary>
/// The banner and interstitial wrapper of the desktop (<c>rt.GetService&lt;AdvertisingWrapper&gt;()</c>). It keeps one
/// banner per ad unit, which the host draws; an interstitial loads in <see cref="InterstitialLoadSeconds"/> of
/// real time and plays as a full-screen house ad over the active scene until the player closes it. Every banner
/// and interstitial call does nothing, and nothing is drawn, while the stored flag <see cref="SwitchKey"/> is not
/// 1. Two broadcast lists let panels hide or show every banner that joined them. The start-up screen initialises
/// it with the player's consent to personalised ads.
/// </summary>
public sealed class AdvertisingWrapper : IFrameService
{
    /// <summary>The stored flag that switches ads on (1) or off, written from the remote configuration.</summary>
    public const string SwitchKey = "RemoteConfigCheck";

    sealed class Interstitial
    {
        public float LoadLeft;
        public bool Loaded, ShowWhenLoaded;
    }

    readonly Dictionary<string, BannerAd> _bannersByUnit = new(StringComparer.Ordinal);
    readonly List<BannerAd> _banners = [];
    readonly Dictionary<string, Interstitial> _interstitials = new(StringComparer.Ordinal);
    readonly List<Action> _hideAll = [], _showAll = [];
    GameRuntime? _runtime;
    SceneNode? _overlay;

    public bool IsInitialized { get; private set; }

    /// <summary>The consent the wrapper was last initialised with.</summary>
    public bool PersonalisedAdsConsent { get; private set; }

    /// <summary>How many times the game initialised it (once per start of the start scene).</summary>
    public int Initializations { get; private set; }

    /// <summary>Initialises the wrapper with the player's consent to personalised ads.</summary>
    public void Initialize(bool personalisedAdsConsent)
    {
        IsInitialized = true;
        PersonalisedAdsConsent = personalisedAdsConsent;
        Initializations++;
        Runtime?.Log.Info($"Advertising wrapper initialised (personalised ads: {(personalisedAdsConsent ? "yes" : "no")}).");
    }

    /// <summary>Real seconds from an interstitial request to a loaded interstitial.</summary>
    public float InterstitialLoadSeconds { get; set; } = 1.5f;

    /// <summary>Whether ads may show: the stored switch reads 1 in the running game.</summary>
    public bool AdsEnabled => Runtime?.Prefs.GetInt(SwitchKey) == 1;

    GameRuntime? Runtime => _runtime ??= GameRuntime.CurrentOrNull;

    /// <summary>Every banner requested so far, in request order.</summary>
    public IReadOnlyList<BannerAd> Banners => _banners;

    public BannerAd? FindBanner(string adUnitId) => _bannersByUnit.GetValueOrDefault(adUnitId);

    /// <summary>
    /// The banners to draw this frame: shown ones; none while ads are switched off, a full-screen ad covers the
    /// screen or the topmost screen keeps them away (<see cref="KeepsBannersAway"/>).
    /// </summary>
    public void CollectVisibleBanners(List<BannerAd> into)
    {
        into.Clear();
        if (!AdsEnabled || FullScreenAdOpen()) return;
        foreach (var b in _banners) if (b.Shown) into.Add(b);
    }

    bool FullScreenAdOpen() =>
        _overlay.IsAlive()
        || Runtime?.ActiveScene?.FindSystem<UI.UiSystem>()?.TopModal is { } top
            && (top.Node.GetBehaviour<RewardedVideoOverlay>() is not null || top.Node.GetBehaviour<KeepsBannersAway>() is not null);

    public bool IsBannerVisible(string adUnitId) => AdsEnabled && FindBanner(adUnitId) is { Shown: true };

    // ---------------------------------------------------------------- banners

    /// <summary>Creates and loads the banner of an ad unit, hidden; an ad unit that has one keeps it as it is.</summary>
    public void RequestBanner(string adUnitId, AdSize size, AdPosition position)
    {
        if (!AdsEnabled || _bannersByUnit.ContainsKey(adUnitId)) return;
        var banner = new BannerAd(adUnitId, size, position);
        _bannersByUnit[adUnitId] = banner;
        _banners.Add(banner);
    }

    public void ShowBanner(string adUnitId) => SetShown(adUnitId, true);
    public void HideBanner(string adUnitId) => SetShown(adUnitId, false);

    void SetShown(string adUnitId, bool shown)
    {
        if (AdsEnabled && _bannersByUnit.TryGetValue(adUnitId, out var banner)) banner.Shown = shown;
    }

    // ---------------------------------------------------------------- broadcasts

    public void AddHideAllListener(Action listener) => _hideAll.Add(listener);
    public void RemoveHideAllListener(Action listener) => _hideAll.Remove(listener);
    public void AddShowAllListener(Action listener) => _showAll.Add(listener);
    public void RemoveShowAllListener(Action listener) => _showAll.Remove(listener);

    /// <summary>Calls every listener of the hide-all list (a listener may leave the list while it runs).</summary>
    public void HideAll() => Broadcast(_hideAll);

    public void ShowAll() => Broadcast(_showAll);

    void Broadcast(List<Action> listeners)
    {
        foreach (var listener in listeners.ToArray())
        {
            try { listener(); }
            catch (Exception e) { Runtime?.Log.Exception(e, null, "an ad broadcast listener"); }
        }
    }

    // ---------------------------------------------------------------- interstitials

    /// <summary>The ad unit of the interstitial on screen, or null.</summary>
    public string? ShowingInterstitial { get; private set; }

    public bool IsInterstitialLoaded(string adUnitId) => _interstitials.TryGetValue(adUnitId, out var i) && i.Loaded;

    /// <summary>Starts loading an interstitial; nothing happens while one for the ad unit is loading or loaded.</summary>
    public void RequestInterstitial(string adUnitId)
    {
        if (!AdsEnabled || _interstitials.ContainsKey(adUnitId)) return;
        _interstitials[adUnitId] = new Interstitial { LoadLeft = InterstitialLoadSeconds };
    }

    /// <summary>Plays the loaded interstitial; one still loading plays the moment it has loaded.</summary>
    public void ShowInterstitial(string adUnitId)
    {
        if (!AdsEnabled) return;
        if (!_interstitials.TryGetValue(adUnitId, out var ad))
        {
            Runtime?.Log.Warning($"No interstitial was requested for '{adUnitId}'; nothing to show.");
            return;
        }
        if (ad.Loaded) { Play(adUnitId); return; }
        Runtime?.Log.Info($"Interstitial '{adUnitId}' is not loaded yet; it shows once it has loaded.");
        ad.ShowWhenLoaded = true;
    }

    /// <summary>The player closes the interstitial.</summary>
    public void CloseInterstitial()
    {
        ShowingInterstitial = null;
        var overlay = _overlay;
        _overlay = null;
        if (overlay.IsAlive()) overlay.Destroy();
    }

    void Play(string adUnitId)
    {
        // One interstitial at a time; another stays loaded for its next show.
        if (!AdsEnabled || ShowingInterstitial is not null) return;
        _interstitials.Remove(adUnitId);
        ShowingInterstitial = adUnitId;
        var scene = Runtime?.ActiveScene;
        if (scene is not null && scene.IsActive) _overlay = InterstitialOverlay.Open(scene, this);
    }

    void IFrameService.OnFrame(GameRuntime runtime, float realDeltaTime)
    {
        _runtime = runtime;
        // The overlay went with its scene: the interstitial is over.
        if (ShowingInterstitial is not null && _overlay == null) ShowingInterstitial = null;
        if (_interstitials.Count == 0) return;
        string? play = null;
        foreach (var (unit, ad) in _interstitials)
        {
            if (ad.Loaded) continue;
            ad.LoadLeft -= realDeltaTime;
            if (ad.LoadLeft > 0f) continue;
            ad.Loaded = true;
            if (ad.ShowWhenLoaded) play ??= unit;
        }
        if (play is not null) Play(play);
    }
}
