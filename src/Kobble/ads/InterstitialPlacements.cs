using Kobble.Platform.Nodes;
using Kobble.Platform.Services;

namespace Kobble.Ads;

/// <summary>On enable, loads the load-and-show interstitial and shows it (the moment it has loaded).</summary>
public sealed class InterstitailSimpleEnableAndDisableScript : Behaviour
{
    protected override void OnEnable() => RequestAndShow(Runtime.GetService<AdvertisingWrapper>(), MediationSettings.InterstitialSimpleLoadAdUnitId);

    internal static void RequestAndShow(AdvertisingWrapper ads, string adUnitId)
    {
        ads.RequestInterstitial(adUnitId);
        ads.ShowInterstitial(adUnitId);
    }
}

/// <summary>On enable, requests the preloaded interstitial and shows it (the moment it has loaded).</summary>
public sealed class InterstitailPreLoadEnableAndDisableScript : Behaviour
{
    protected override void OnEnable() =>
        InterstitailSimpleEnableAndDisableScript.RequestAndShow(Runtime.GetService<AdvertisingWrapper>(), MediationSettings.InterstitialPreLoadAdUnitId);
}
