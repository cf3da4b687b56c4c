/*
 * Checks the small behaviours that show or hide ads as their panel is enabled and disabled,
 * without loading a game scene. Open creates a headless runtime with the remote ad switch set, and
 * Panel puts one placement behaviour on a new node. Adding the behaviour already triggers its
 * request, so most results are read straight away, and SetActive then plays the part of opening
 * and closing the panel. Banners are shared through AdvertisingWrapper by ad unit, so panels
 * affect one another and the order in which they are created matters.
 */
using Kobble.Ads;
using Kobble.Platform;
using Kobble.Platform.Nodes;
using Kobble.Platform.Services;
using Kobble.Platform.Storage;
using Kobble.State;

namespace Kobble.Tests.Ads;

public class BannerPlacementTests
{
    /// <summary>
    /// Bundles the runtime and scene of one test, so that a test can open a second, independent one
    /// when it needs a state without earlier requests.
    /// </summary>
    sealed class Screen
    {
        public required GameRuntime Rt;
        public required Scene Scene;
        public AdvertisingWrapper Ads => Rt.GetService<AdvertisingWrapper>();

        /// <summary>A panel carrying one placement behaviour, enabled or not.</summary>
        public SceneNode Panel<T>(Action<T>? set = null, bool active = true) where T : Behaviour, new()
        {
            var node = Scene.CreateNode(typeof(T).Name);
            node.SetActive(active);
            // The callback has to fill in flags and IDs here, because the behaviour acts on them
            // as soon as it is enabled, which for an active node is during this call.
            node.AddBehaviour(set);
            return node;
        }

        public bool Visible(string adUnitId) => Ads.IsBannerVisible(adUnitId);
    }

    static Screen Open(bool adsOn = true)
    {
        var rt = GameRuntime.CreateHeadless(new MemoryPreferenceStore());
        rt.Prefs.SetInt(PrefKeys.RemoteConfigCheck, adsOn ? 1 : 0);
        return new Screen { Rt = rt, Scene = rt.CreateScene(1) };
    }

    [Fact]
    public void With_the_switch_off_no_banner_or_interstitial_shows_whatever_the_panels_ask()
    {
        var s = Open(adsOn: false);
        s.Panel<Banner1EnableAndDisableScript>(b => b.ShowBanner = true);
        s.Panel<Banner2EnableAndDisableScript>(b => b.ShowBigBanner = true);
        s.Panel<ExtraBigBannerLeftEnableAndDisableScript>(b => b.ShowExtraBigBanner = true);
        // Closed again right away, so that the disable path is tried with the switch off as well.
        s.Panel<BannerGamePlayEnable>(b => { b.ID = "play"; b.EnableCheck = true; }).SetActive(false);
        s.Panel<InterstitailSimpleEnableAndDisableScript>();
        // Waits a second longer than an interstitial takes to load, so its absence cannot be
        // explained by a load still under way.
        s.Rt.Advance(s.Ads.InterstitialLoadSeconds + 1f);

        // The list itself must be empty, which is stricter than hidden: with the switch off no
        // banner may even be created.
        Assert.Empty(s.Ads.Banners);
        Assert.Null(s.Ads.ShowingInterstitial);
    }

    [Fact]
    public void A_panel_whose_flag_is_set_shows_its_banner_exactly_while_it_is_enabled()
    {
        var s = Open();
        var panel = s.Panel<Banner1EnableAndDisableScript>(b => b.ShowBanner = true);
        var banner = s.Ads.FindBanner(MediationSettings.bannerAdUnitId)!;
        // Size, corner and visibility are compared together, and no frame has run since the panel
        // was added.
        Assert.Equal((MediationSettings.banner1Size, AdPosition.TopRight, true), (banner.Size, banner.Position, banner.Shown));

        panel.SetActive(false);
        Assert.False(s.Visible(MediationSettings.bannerAdUnitId));
        panel.SetActive(true);
        Assert.True(s.Visible(MediationSettings.bannerAdUnitId));
    }

    [Fact]
    public void A_panel_whose_flag_is_off_keeps_the_banner_away_while_open_and_brings_it_back_when_it_closes()
    {
        var s = Open();
        s.Panel<Banner1EnableAndDisableScript>(b => b.ShowBanner = true);
        // With the flag off the panel works the other way round: enabling it hides the banner and
        // disabling it shows the banner, here the one the first panel asked for.
        var popup = s.Panel<Banner1EnableAndDisableScript>(b => b.ShowBanner = false);
        Assert.False(s.Visible(MediationSettings.bannerAdUnitId));
        popup.SetActive(false);
        Assert.True(s.Visible(MediationSettings.bannerAdUnitId));

        // Closing such a panel requests the banner when nothing had.
        var fresh = Open();
        fresh.Panel<ExtraBigBannerLeftEnableAndDisableScript>(b => b.ShowExtraBigBanner = false).SetActive(false);
        Assert.True(fresh.Visible(MediationSettings.ExtraBigbannerLeftAdUnitId));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_second_banner_and_the_right_big_banner_are_one_banner_placed_by_the_first_request(bool secondFirst)
    {
        // Both behaviours address the same ad unit, so the second request finds the banner already
        // there and leaves its size alone. With secondFirst true the size is banner2Size,
        // otherwise ExtraBigBannerSize.
        var s = Open();
        if (secondFirst) s.Panel<Banner2EnableAndDisableScript>(b => b.ShowBigBanner = true);
        var right = s.Panel<ExtraBigBannerRightEnableAndDisableScript>(b => b.ShowExtraBigBanner = true);
        if (!secondFirst) s.Panel<Banner2EnableAndDisableScript>(b => b.ShowBigBanner = true);

        var banner = Assert.Single(s.Ads.Banners);
        Assert.Equal(secondFirst ? MediationSettings.banner2Size : MediationSettings.ExtraBigBannerSize, banner.Size);
        right.SetActive(false);
        Assert.False(banner.Shown);   // hiding either hides both
    }

    [Fact]
    public void A_covering_panel_hides_the_joined_banners_while_open_but_not_the_first_banner()
    {
        var s = Open();
        s.Panel<Banner1EnableAndDisableScript>(b => b.ShowBanner = true);
        s.Panel<ExtraBigBannerLeftEnableAndDisableScript>(b => b.ShowExtraBigBanner = true);
        s.Panel<Banner2EnableAndDisableScript>(b => b.ShowBigBanner = true);
        var gone = s.Panel<extraBigBannerWithIDRightEnableDisable>(b => { b.ShowExtraBigBanner = true; b.ID = "own-unit"; });
        // Disabling this panel also hides its banner, so if own-unit turns up after the cover
        // closes, the broadcast must have reached a panel that had left.
        gone.SetActive(false);   // left the lists: the broadcasts no longer reach it
        Assert.False(s.Visible("own-unit"));

        // Enabling the cover tells the joined panels to hide and disabling it tells them to show
        // again. The first banner takes no part, so it stays visible in both comparisons.
        var cover = s.Panel<AdsActivatorDeActovatorScript>();
        Assert.Equal((true, false, false), (s.Visible(MediationSettings.bannerAdUnitId),
            s.Visible(MediationSettings.ExtraBigbannerLeftAdUnitId), s.Visible(MediationSettings.banner2AdUnitId)));

        cover.SetActive(false);
        Assert.Equal((true, true, true, false), (s.Visible(MediationSettings.bannerAdUnitId),
            s.Visible(MediationSettings.ExtraBigbannerLeftAdUnitId), s.Visible(MediationSettings.banner2AdUnitId), s.Visible("own-unit")));
    }

    /// <summary>
    /// EnableCheck decides what is visible while the panel is open, DisableCheck what is visible
    /// after it closes. With false and true the banner is absent at first and appears on closing.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, true)]
    [InlineData(true, false, true, false)]
    [InlineData(false, true, false, true)]
    [InlineData(false, false, false, false)]
    public void The_gameplay_banner_follows_its_enable_and_disable_checks(bool enableCheck, bool disableCheck, bool whileEnabled, bool afterDisable)
    {
        var s = Open();
        var panel = s.Panel<BannerGamePlayEnable>(b => { b.ID = "play"; b.EnableCheck = enableCheck; b.DisableCheck = disableCheck; });
        Assert.Equal(whileEnabled, s.Visible("play"));
        panel.SetActive(false);
        Assert.Equal(afterDisable, s.Visible("play"));
        var banner = s.Ads.FindBanner("play");
        // When neither check asks for the banner there may be none to find, so the placement is
        // compared only if one exists.
        if (banner is not null) Assert.Equal((MediationSettings.BannerGamePlay, AdPosition.BottomLeft), (banner.Size, banner.Position));
    }

    [Fact]
    public void An_interstitial_panel_opened_before_its_ad_has_loaded_plays_it_the_moment_it_loads_and_only_once()
    {
        var s = Open();
        var panel = s.Panel<InterstitailPreLoadEnableAndDisableScript>();
        // The panel's request came before the ad was ready, so it has to be remembered until the
        // load completes.
        Assert.Null(s.Ads.ShowingInterstitial);
        s.Rt.RunUntil(() => s.Ads.ShowingInterstitial is not null, 600, "the interstitial to load and play");
        Assert.Equal(MediationSettings.InterstitialPreLoadAdUnitId, s.Ads.ShowingInterstitial);

        s.Ads.CloseInterstitial();
        panel.SetActive(false);   // disabling does nothing
        // Leaves time for another ad to load, so a panel that still had a request pending would
        // play it now and fail the check.
        s.Rt.Advance(s.Ads.InterstitialLoadSeconds + 1f);
        Assert.Null(s.Ads.ShowingInterstitial);
    }
}
