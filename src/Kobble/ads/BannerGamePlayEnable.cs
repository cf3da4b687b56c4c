using Kobble.Platform.Nodes;
using Kobble.Platform.Services;

namespace Kobble.Ads;

/// <summary>
/// The gameplay banner of one ad unit (<see cref="ID"/>), bottom left: on enable it is requested and shown when
/// <see cref="EnableCheck"/> is set, else hidden; on disable the same with <see cref="DisableCheck"/>.
/// </summary>
public sealed class BannerGamePlayEnable : Behaviour
{
    public string ID = "";
    public bool EnableCheck;
    public bool DisableCheck;

    protected override void OnEnable() => Apply(EnableCheck);
    protected override void OnDisable() => Apply(DisableCheck);

    void Apply(bool show)
    {
        var ads = Runtime.GetService<AdvertisingWrapper>();
        if (!show)
        {
            ads.HideBanner(ID);
            return;
        }
        ads.RequestBanner(ID, MediationSettings.BannerGamePlay, AdPosition.BottomLeft);
        ads.ShowBanner(ID);
    }
}
