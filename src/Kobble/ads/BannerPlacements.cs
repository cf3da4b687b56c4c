using Kobble.Platform.Nodes;
using Kobble.Platform.Services;

namespace Kobble.Ads;

/// <summary>
/// Shows or keeps away one banner while its panel is enabled. A panel whose flag is true requests and shows its
/// banner on enable and hides it on disable; a panel whose flag is false hides it on enable and requests and
/// shows it again on disable. All but the first banner also join the hide-all and show-all broadcasts while
/// enabled.
/// </summary>
public abstract class BannerEnableAndDisable : Behaviour
{
    [NonSerialized] Action? _hideAd, _showAd;

    /// <summary>True: the banner shows while the panel is enabled; false: it is kept away meanwhile.</summary>
    protected abstract bool ShowWhileEnabled { get; }

    protected abstract string AdUnitId { get; }
    protected abstract AdSize Size { get; }
    protected abstract AdPosition Position { get; }
    protected virtual bool JoinsBroadcasts => true;

    protected AdvertisingWrapper Ads => Runtime.GetService<AdvertisingWrapper>();

    protected override void OnEnable()
    {
        if (JoinsBroadcasts)
        {
            Ads.AddHideAllListener(_hideAd ??= HideAd);
            Ads.AddShowAllListener(_showAd ??= ShowAd);
        }
        if (ShowWhileEnabled) RequestAndShow();
        else Ads.HideBanner(AdUnitId);
    }

    protected override void OnDisable()
    {
        if (ShowWhileEnabled) Ads.HideBanner(AdUnitId);
        else RequestAndShow();
        if (JoinsBroadcasts)
        {
            Ads.RemoveHideAllListener(_hideAd!);
            Ads.RemoveShowAllListener(_showAd!);
        }
    }

    /// <summary>Hides the banner (the hide-all broadcast).</summary>
    public virtual void HideAd() => Ads.HideBanner(AdUnitId);

    /// <summary>Shows the banner (the show-all broadcast).</summary>
    public virtual void ShowAd() => Ads.ShowBanner(AdUnitId);

    void RequestAndShow()
    {
        Ads.RequestBanner(AdUnitId, Size, Position);
        Ads.ShowBanner(AdUnitId);
    }
}

/// <summary>The first small banner, top right. It joins no broadcast.</summary>
public sealed class Banner1EnableAndDisableScript : BannerEnableAndDisable
{
    public bool ShowBanner;

    protected override bool ShowWhileEnabled => ShowBanner;
    protected override string AdUnitId => MediationSettings.bannerAdUnitId;
    protected override AdSize Size => MediationSettings.banner1Size;
    protected override AdPosition Position => MediationSettings.banner1Position;
    protected override bool JoinsBroadcasts => false;

    public override void HideAd() { }
    public override void ShowAd() { }
}

/// <summary>
/// The second banner, bottom right. Its ad unit is the right big banner's, so the two are one banner, sized and
/// placed by whichever is requested first.
/// </summary>
public sealed class Banner2EnableAndDisableScript : BannerEnableAndDisable
{
    public bool ShowBigBanner;

    protected override bool ShowWhileEnabled => ShowBigBanner;
    protected override string AdUnitId => MediationSettings.banner2AdUnitId;
    protected override AdSize Size => MediationSettings.banner2Size;
    protected override AdPosition Position => MediationSettings.banner2Position;
}

/// <summary>The left big banner, bottom left.</summary>
public sealed class ExtraBigBannerLeftEnableAndDisableScript : BannerEnableAndDisable
{
    public bool ShowExtraBigBanner;

    protected override bool ShowWhileEnabled => ShowExtraBigBanner;
    protected override string AdUnitId => MediationSettings.ExtraBigbannerLeftAdUnitId;
    protected override AdSize Size => MediationSettings.ExtraBigBannerSize;
    protected override AdPosition Position => MediationSettings.ExtraBannerPositionLeft;
}

/// <summary>The right big banner, bottom right (one banner with the second banner).</summary>
public sealed class ExtraBigBannerRightEnableAndDisableScript : BannerEnableAndDisable
{
    public bool ShowExtraBigBanner;

    protected override bool ShowWhileEnabled => ShowExtraBigBanner;
    protected override string AdUnitId => MediationSettings.ExtraBigbannerRightAdUnitId;
    protected override AdSize Size => MediationSettings.ExtraBigBannerSize;
    protected override AdPosition Position => MediationSettings.ExtraBannerPositionright;
}

/// <summary>A big banner of its own ad unit (<see cref="ID"/>), bottom left.</summary>
public sealed class extraBigBannerWithIDLeftEnableDisable : BannerEnableAndDisable
{
    public bool ShowExtraBigBanner;
    public string ID = "";

    protected override bool ShowWhileEnabled => ShowExtraBigBanner;
    protected override string AdUnitId => ID;
    protected override AdSize Size => MediationSettings.ExtraBigBannerSize;
    protected override AdPosition Position => MediationSettings.ExtraBannerPositionLeft;
}

/// <summary>A big banner of its own ad unit (<see cref="ID"/>), bottom right.</summary>
public sealed class extraBigBannerWithIDRightEnableDisable : BannerEnableAndDisable
{
    public bool ShowExtraBigBanner;
    public string ID = "";

    protected override bool ShowWhileEnabled => ShowExtraBigBanner;
    protected override string AdUnitId => ID;
    protected override AdSize Size => MediationSettings.ExtraBigBannerSize;
    protected override AdPosition Position => MediationSettings.ExtraBannerPositionright;
}
