using Kobble.Platform.Nodes;
using Kobble.Platform.Services;

namespace Kobble.Ads;

/// <summary>On a panel that covers the big banners: hides every banner of the broadcasts while the panel is open.</summary>
public sealed class AdsActivatorDeActovatorScript : Behaviour
{
    protected override void OnEnable() => Runtime.GetService<AdvertisingWrapper>().HideAll();
    protected override void OnDisable() => Runtime.GetService<AdvertisingWrapper>().ShowAll();
}
