/*
 * Checks banners and interstitials where players meet them, in the real menu and level scenes
 * rather than on bare panels. Run starts a headless game from prepared preferences and loads a
 * scene; the tests then press real buttons and ask AdvertisingWrapper what is visible. The last
 * class plays through a lost level, where the refill offer, the lost dialog, the big banners and
 * the interstitial must come in that order.
 */
using Kobble.Ads;
using Kobble.Menu;
using Kobble.Platform;
using Kobble.Platform.Input;
using Kobble.Platform.Services;
using Kobble.Platform.Storage;
using Kobble.State;
using static Kobble.Tests.Park.MenuScreens;

namespace Kobble.Tests.Ads;

public class AdPlacementInPlayTests
{
    /// <summary>
    /// Preferences are written before the runtime exists, so the scene already finds the ad switch
    /// and game mode when it loads. The fixed seed keeps runs repeatable, and the three frames give
    /// the scene time to start up before anything is checked.
    /// </summary>
    static GameRuntime Run(int scene, bool adsOn, int mode = 1)
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(PrefKeys.RemoteConfigCheck, adsOn ? 1 : 0);
        store.SetInt(PrefKeys.GameModeSelect, mode);
        var rt = GameRuntime.CreateHeadless(store, seed: 1);
        rt.LoadScene(scene);
        rt.RunFrames(3);
        return rt;
    }

    static bool Visible(GameRuntime rt, string unit) => rt.GetService<AdvertisingWrapper>().IsBannerVisible(unit);

    [Fact]
    public void The_menu_shows_the_second_banner_on_the_intro_and_keeps_it_away_while_the_daily_reward_covers_it()
    {
        var rt = Run(1, adsOn: true);
        var menu = rt.ActiveScene!.FindBehaviour<DS_MainMenuScript>()!;
        Assert.True(Visible(rt, MediationSettings.banner2AdUnitId));
        Click(rt, "PlayIntro");                                    // the main screen's buttons sit where it would be
        Assert.False(Visible(rt, MediationSettings.banner2AdUnitId));
        menu.ModeSelect();
        rt.RunFrames(2);
        Assert.True(Visible(rt, MediationSettings.banner2AdUnitId));
        menu.OpenDailyRewardMenu();
        // No frame is run after opening the menu, so the banner has to go at once, within the
        // call.
        Assert.False(Visible(rt, MediationSettings.banner2AdUnitId));
        // The search starts at the reward menu so that a Close button elsewhere in the scene
        // cannot be picked.
        Click(rt, menu.DailyRewardMenu!.FindDeep("Close")!);
        Assert.True(Visible(rt, MediationSettings.banner2AdUnitId));
    }

    [Fact]
    public void A_level_shows_the_small_banner_in_play_and_the_gameplay_banner_while_paused()
    {
        var rt = Run(2, adsOn: true);
        Assert.True(Visible(rt, MediationSettings.bannerAdUnitId));
        Assert.False(Visible(rt, MediationSettings.GamePlayBannerAdUnitId));
        rt.Input.Press(Controls.PauseButton);
        rt.RunFrames(3);
        // Pausing adds the gameplay banner, and resuming must take it away again.
        Assert.True(Visible(rt, MediationSettings.GamePlayBannerAdUnitId));
        Click(rt, rt.ActiveScene!.Find("Pause dialog")!.FindDeep("Resume")!);
        Assert.False(Visible(rt, MediationSettings.GamePlayBannerAdUnitId));
    }

    [Fact]
    public void With_the_remote_switch_off_neither_the_menu_nor_a_level_shows_a_banner()
    {
        foreach (int scene in new[] { 1, 2 })
        {
            var rt = Run(scene, adsOn: false);
            var shown = new List<BannerAd>();
            // Collects whatever is visible instead of asking for known units, so a banner under an
            // unexpected unit would also fail the test.
            rt.GetService<AdvertisingWrapper>().CollectVisibleBanners(shown);
            Assert.Empty(shown);
        }
    }
}

public class LostLevelAdTests
{
    [Fact]
    public void Losing_a_level_for_energy_brings_the_big_banners_and_an_interstitial_the_player_can_close()
    {
        var f = new Kobble.Tests.Pet.ParkPetFixture(p => p.SetInt(PrefKeys.RemoteConfigCheck, 1));
        var ads = f.Runtime.GetService<AdvertisingWrapper>();
        // Leaves the pet almost without energy, so the level runs into the refill offer by
        // ordinary play instead of by a direct call.
        f.Energy.health = 1f;
        var offer = f.Energy.HealthRewardPopou!;
        f.Runtime.RunUntil(() => offer.ActiveInHierarchy, 60 * 3, "the refill offer");
        // The interstitial belongs to the lost level, so none may show while the player can still
        // accept the refill.
        Assert.Null(ads.ShowingInterstitial);
        Click(f.Runtime, offer.FindDeep("Decline")!);
        var lost = f.Controller.LooseDialogLowEnergy!;
        f.Runtime.RunUntil(() => lost.ActiveSelf, 60 * 4, "the lost dialog");
        // The big banners must already be up when the dialog appears; the interstitial is waited
        // for separately because it comes later.
        Assert.True(ads.IsBannerVisible(MediationSettings.ExtraBigbannerLeftAdUnitId));
        Assert.True(ads.IsBannerVisible(MediationSettings.ExtraBigbannerRightAdUnitId));
        f.Runtime.RunUntil(() => f.Scene.Find(InterstitialOverlay.NodeName) is not null, 60 * 3, "the interstitial");
        // Finding the overlay node shows that something is drawn; this confirms which ad unit it
        // belongs to.
        Assert.Equal(MediationSettings.InterstitialSimpleLoadAdUnitId, ads.ShowingInterstitial);
        Click(f.Runtime, f.Scene.Find(InterstitialOverlay.NodeName)!.FindChild("Close")!);
        Assert.Null(ads.ShowingInterstitial);
        Assert.True(lost.ActiveSelf);                              // the dialog waits under it
    }
}
