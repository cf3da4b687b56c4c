/*
 * Drives the ad service inside a headless runtime, with no window and no real ad network. Start
 * writes the ad switch into an in-memory preference store, makes a scene and hands back the
 * runtime with its AdvertisingWrapper. The tests then call the service directly, move time on with
 * Advance, Step or RunFrames, and look at the service's state, the log and the overlays in the
 * active scene. Banner geometry is checked on a bare BannerAd, which needs no runtime.
 */
using Kobble.Platform.Diagnostics;
using Kobble.Platform.Services;
using Kobble.Platform.Storage;
using Kobble.Platform.UI;

namespace Kobble.Platform.Tests.Services;

public sealed class AdvertisingWrapperTests
{
    static readonly AdSize Small = new(300, 50), Big = new(200, 200);

    /// <summary>
    /// The switch lives in the runtime's preferences, so a test can flip it later through Rt.Prefs
    /// and the service follows without being made again.
    /// </summary>
    static (GameRuntime Rt, AdvertisingWrapper Ads) Start(bool adsOn = true)
    {
        var rt = GameRuntime.CreateHeadless(new MemoryPreferenceStore());
        rt.Prefs.SetInt(AdvertisingWrapper.SwitchKey, adsOn ? 1 : 0);
        rt.CreateScene(1);
        return (rt, rt.GetService<AdvertisingWrapper>());
    }

    static List<BannerAd> Visible(AdvertisingWrapper ads)
    {
        var list = new List<BannerAd>();
        ads.CollectVisibleBanners(list);
        return list;
    }

    /// <summary>
    /// The value 2 shows that the switch is on only at exactly 1, not at any non-zero number.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void Nothing_happens_while_the_switch_is_not_1(int switchValue)
    {
        var (rt, ads) = Start();
        rt.Prefs.SetInt(AdvertisingWrapper.SwitchKey, switchValue);
        ads.RequestBanner("top", Small, AdPosition.TopRight);
        ads.ShowBanner("top");
        ads.RequestInterstitial("full");
        ads.ShowInterstitial("full");
        // Runs one second past the load time, so an interstitial that had been queued in spite of
        // the switch would be showing by now.
        rt.Advance(ads.InterstitialLoadSeconds + 1f);

        Assert.Empty(ads.Banners);
        Assert.Null(ads.ShowingInterstitial);
        Assert.Empty(rt.ActiveScene!.FindBehaviours<InterstitialOverlay>());
    }

    [Fact]
    public void A_banner_shown_earlier_is_not_drawn_while_ads_are_switched_off()
    {
        var (rt, ads) = Start();
        ads.RequestBanner("top", Small, AdPosition.TopRight);
        ads.ShowBanner("top");
        Assert.Equal(["top"], Visible(ads).Select(b => b.AdUnitId));

        // Switching off hides the banner but leaves its shown state alone, which is why no new
        // ShowBanner is needed below.
        rt.Prefs.SetInt(AdvertisingWrapper.SwitchKey, 0);
        Assert.Empty(Visible(ads));
        Assert.False(ads.IsBannerVisible("top"));
        ads.HideBanner("top");   // ignored while off, so the banner comes back with the switch
        rt.Prefs.SetInt(AdvertisingWrapper.SwitchKey, 1);
        Assert.True(ads.IsBannerVisible("top"));
    }

    [Fact]
    public void An_ad_unit_has_one_banner_sized_and_placed_by_its_first_request()
    {
        var (_, ads) = Start();
        ads.ShowBanner("shared");   // nothing requested yet: nothing to show
        Assert.Empty(ads.Banners);

        ads.RequestBanner("shared", Small, AdPosition.BottomRight);
        ads.RequestBanner("shared", Big, AdPosition.BottomLeft);
        var banner = Assert.Single(ads.Banners);
        // The second request changes neither size nor corner, and requesting alone leaves the
        // banner unshown.
        Assert.Equal((Small, AdPosition.BottomRight, false), (banner.Size, banner.Position, banner.Shown));

        ads.ShowBanner("shared");
        Assert.True(ads.IsBannerVisible("shared"));
        ads.HideBanner("shared");
        Assert.Empty(Visible(ads));
    }

    /// <summary>
    /// At 1280x720 the scale is 1: a centred x is (1280 - 300) / 2 = 490, a bottom y is 720 - 50 =
    /// 670 and the middle y is 335. At 1920x1080 the scale is 1.5, so the banner is 450x75 at 1920
    /// - 450 = 1470 and 1080 - 75 = 1005. At 2560x720 the width has doubled but the scale stays 1,
    /// giving x = 2560 - 300 = 2260.
    /// </summary>
    [Theory]
    [InlineData(AdPosition.Top, 1280, 720, 490, 0, 300, 50)]
    [InlineData(AdPosition.Bottom, 1280, 720, 490, 670, 300, 50)]
    [InlineData(AdPosition.TopLeft, 1280, 720, 0, 0, 300, 50)]
    [InlineData(AdPosition.TopRight, 1280, 720, 980, 0, 300, 50)]
    [InlineData(AdPosition.BottomLeft, 1280, 720, 0, 670, 300, 50)]
    [InlineData(AdPosition.BottomRight, 1280, 720, 980, 670, 300, 50)]
    [InlineData(AdPosition.Center, 1280, 720, 490, 335, 300, 50)]
    [InlineData(AdPosition.BottomRight, 1920, 1080, 1470, 1005, 450, 75)]    // bigger window, bigger banner
    [InlineData(AdPosition.TopRight, 2560, 720, 2260, 0, 300, 50)]          // wide window: the height decides
    public void A_banner_sits_at_its_anchor_scaled_with_the_window(AdPosition position, int w, int h, float x, float y, float bw, float bh)
    {
        var banner = new BannerAd("b", Small, position);
        Assert.Equal(new Rect(x, y, bw, bh), banner.ScreenRect(w, h));
    }

    [Fact]
    public void An_interstitial_shown_before_it_loads_plays_once_loaded_and_closes_with_its_button()
    {
        var (rt, ads) = Start();
        ads.RequestInterstitial("full");
        ads.ShowInterstitial("full");
        Assert.Null(ads.ShowingInterstitial);
        Assert.True(rt.Log.Contains("is not loaded yet"));

        // The early show call is remembered, so the end of loading starts the ad with no second
        // call.
        rt.Advance(ads.InterstitialLoadSeconds + 0.1f);
        Assert.Equal("full", ads.ShowingInterstitial);
        var overlay = Assert.Single(rt.ActiveScene!.FindBehaviours<InterstitialOverlay>());
        Assert.False(ads.IsInterstitialLoaded("full"));   // used up

        rt.Advance(UiLayer.PressGuardSeconds); // a dialog takes no press in its first moments
        // The press goes through real input at the button's place on screen, so the overlay must
        // be laid out and past its press guard for the click to count.
        rt.Input.Click(overlay.CloseButton!.Node.GetBehaviour<RectTransform>()!.ScreenRect.Center);
        rt.RunFrames(2);
        Assert.Null(ads.ShowingInterstitial);
        // The service lets go of the ad first; the overlay gets one more frame to leave the scene.
        rt.Step();
        Assert.Empty(rt.ActiveScene!.FindBehaviours<InterstitialOverlay>());
    }

    [Fact]
    public void A_loaded_interstitial_plays_at_once_and_one_never_requested_shows_nothing()
    {
        var (rt, ads) = Start();
        ads.ShowInterstitial("never");
        Assert.True(rt.Log.Contains("No interstitial was requested for 'never'", LogLevel.Warning));

        ads.RequestInterstitial("full");
        rt.Advance(ads.InterstitialLoadSeconds + 0.1f);
        Assert.True(ads.IsInterstitialLoaded("full"));
        // Loading by itself starts nothing when no show call is waiting.
        Assert.Null(ads.ShowingInterstitial);
        ads.ShowInterstitial("full");
        Assert.Equal("full", ads.ShowingInterstitial);
    }

    [Fact]
    public void Leaving_the_scene_ends_the_interstitial()
    {
        var (rt, ads) = Start();
        ads.RequestInterstitial("full");
        ads.ShowInterstitial("full");
        rt.Advance(ads.InterstitialLoadSeconds + 0.1f);
        // The overlay belongs to the scene that is replaced here, and the service must not go on
        // reporting an ad that nobody can close.
        rt.CreateScene(2);
        rt.Step();
        Assert.Null(ads.ShowingInterstitial);
    }

    [Fact]
    public void Broadcasts_call_every_listener_of_their_list_even_one_that_leaves_meanwhile()
    {
        var (_, ads) = Start();
        var calls = new List<string>();
        Action a = () => calls.Add("a"), b = () => calls.Add("b");
        // Assigned in two steps because the lambda names its own variable in order to remove
        // itself.
        Action leaving = null!;
        leaving = () => { calls.Add("leaving"); ads.RemoveHideAllListener(leaving); };
        ads.AddHideAllListener(leaving);
        ads.AddHideAllListener(a);
        ads.AddShowAllListener(b);

        // The first call reaches both listeners although the first one removes itself during the
        // broadcast; the second reaches only a. ShowAll then adds b once, and nothing after b is
        // removed.
        ads.HideAll();
        ads.HideAll();
        ads.ShowAll();
        ads.RemoveShowAllListener(b);
        ads.ShowAll();
        Assert.Equal(["leaving", "a", "a", "b"], calls);
    }
}
