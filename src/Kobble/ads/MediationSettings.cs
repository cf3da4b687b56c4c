using Kobble.Platform;
using Kobble.Platform.Services;

namespace Kobble.Ads;

/// <summary>
/// The advertising settings: ad units, banner places and sizes from the build settings, and the player's consent
/// to personalised ads. The ids are the same for every game running in the process; the consent belongs to the
/// game on the calling thread, so side-by-side tests never share it.
/// </summary>
public static class MediationSettings
{
    static readonly AdvertisingSettings s = BuildSettings.Current.Advertising;

    public static readonly string applicationId = s.ApplicationId;
    public static readonly string bannerAdUnitId = s.BannerAdUnitId;
    public static readonly string ExtraBigbannerLeftAdUnitId = s.ExtraBigbannerLeftAdUnitId;
    public static readonly string ExtraBigbannerRightAdUnitId = s.ExtraBigbannerRightAdUnitId;
    public static readonly string banner2AdUnitId = s.ExtraBigbannerRightAdUnitId;

    /// <summary>The ad unit of the levels' gameplay banner (<see cref="BannerGamePlayEnable.ID"/>).</summary>
    public static readonly string GamePlayBannerAdUnitId = s.GamePlayBannerAdUnitId;
    public static readonly string InterstitialSimpleLoadAdUnitId = s.InterstitialSimpleLoadAdUnitId;
    public static readonly string InterstitialPreLoadAdUnitId = s.InterstitialPreLoadAdUnitId;
    public static readonly string rewardedAdUnitId1 = s.RewardedAdUnitId1;
    public static readonly string rewardedAdUnitId2 = s.RewardedAdUnitId2;
    public static readonly string rewardedAdUnitId3 = s.RewardedAdUnitId3;

    /// <summary>The developer's own test device, registered with every request.</summary>
    public static readonly string testDeviceId = s.TestDeviceId;

    public static readonly AdPosition banner1Position = AdPosition.TopRight;
    public static readonly AdPosition banner2Position = AdPosition.BottomRight;
    public static readonly AdPosition ExtraBannerPositionLeft = AdPosition.BottomLeft;
    public static readonly AdPosition ExtraBannerPositionright = AdPosition.BottomRight;

    public static readonly AdSize banner1Size = new(300, 50);
    public static readonly AdSize banner2Size = new(300, 50);
    public static readonly AdSize ExtraBigBannerSize = new(200, 200);
    public static readonly AdSize ExtraBigBannerSizeSmall = new(250, 210);
    public static readonly AdSize BannerGamePlay = new(400, 45);

    /// <summary>Whether the player agreed to personalised advertising; false until the consent screen sets it.</summary>
    public static bool userConsent
    {
        get => GameRuntime.Current.GetService<ConsentState>().Agreed;
        set => GameRuntime.Current.GetService<ConsentState>().Agreed = value;
    }

    /// <summary>The consent of one running game.</summary>
    public sealed class ConsentState
    {
        public bool Agreed;
    }
}
