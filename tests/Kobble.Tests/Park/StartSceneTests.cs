/*
 * Covers the start scene: taking back what videos lent, asking for consent, starting the ads and
 * handing over to the main menu, with some checks made in the menu itself. Start builds the
 * runtime on a store the test may fill first, so a filled store plays a returning player and an
 * empty one a first run. Results are read back from preferences, the log, services and the active
 * build index, where 0 is the start scene and 1 the main menu. Clicks and widget lookups come from
 * MenuScreens.
 */
using Kobble.Ads;
using Kobble.Platform;
using Kobble.Platform.Nodes;
using Kobble.Platform.Services;
using Kobble.Platform.Storage;
using Kobble.Platform.UI;
using Kobble.State;
using static Kobble.Tests.Park.MenuScreens;

namespace Kobble.Tests.Park;

public class StartSceneTests
{
    /// <summary>
    /// The logging opener is registered before the scene loads, so a tapped link ends up in its
    /// Opened list, where the tests can read it. Without a store the run begins with empty
    /// preferences.
    /// </summary>
    static GameRuntime Start(MemoryPreferenceStore? store = null)
    {
        var rt = GameRuntime.CreateHeadless(store ?? new MemoryPreferenceStore(), seed: 1);
        rt.SetService<IExternalOpener>(new LoggingExternalOpener());
        rt.LoadScene(0);
        rt.RunFrames(2);
        return rt;
    }

    [Fact]
    public void Starting_the_game_takes_back_what_videos_unlocked_and_keeps_what_was_earned()
    {
        // All five maps start open, but only map 3 carries the video mark, so only it closes and
        // the result is 1, 1, 1, 0, 1. In the same way pet 4, marked as bought by video, falls
        // back to "0" while the unmarked pet 2 keeps its "1".
        var store = new MemoryPreferenceStore();
        foreach (int map in new[] { 0, 1, 2, 3, 4 }) store.SetInt(PrefKeys.FreeRoamOpen(map), 1);
        store.SetInt(PrefKeys.FreeRoamOpenRewarded(3), 1);  // map 3 came from a video, map 4 from elsewhere
        store.SetInt(PrefKeys.PetPurchasedByVideo(4), 1);
        store.SetString(PrefKeys.PetState(4), "1");
        store.SetString(PrefKeys.PetState(2), "1");
        var rt = Start(store);
        Assert.Equal([1, 1, 1, 0, 1], Enumerable.Range(0, 5).Select(m => rt.Prefs.GetInt(PrefKeys.FreeRoamOpen(m))));
        // The mark must go together with the unlock, or a map earned later would be taken back at
        // the next start.
        Assert.Equal(0, rt.Prefs.GetInt(PrefKeys.FreeRoamOpenRewarded(3)));
        Assert.Equal(("0", "1"), (rt.Prefs.GetString(PrefKeys.PetState(4)), rt.Prefs.GetString(PrefKeys.PetState(2))));
    }

    [Fact]
    public void Levels_lent_by_a_video_lock_at_the_next_start_and_the_first_three_chapters_open_again_on_the_level_screen()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(PrefKeys.TermsShown, 1);
        store.SetInt(PrefKeys.UserDayReward, 99);             // today's reward taken: nothing asks over the level screen
        store.SetInt(PrefKeys.JumpToLevelScreen, 1);
        // Each lent level gets both the unlock and the video mark. Level 3 of chapter 4 below gets
        // the unlock alone, which is why it survives.
        foreach (var (chapter, level) in new[] { (0, 0), (1, 0), (4, 0), (4, 2) })
        {
            store.SetInt(PrefKeys.Chapters[chapter].Unlock(level), 1);
            store.SetInt(PrefKeys.Chapters[chapter].RewardedUnlock(level), 1);
        }
        store.SetInt(PrefKeys.Chapters[4].Unlock(3), 1);        // won after the lent level 2
        var rt = Start(store);
        // Reads the live preferences on every call, so its use after the menu has opened sees what
        // the menu changed.
        int Unlock(int chapter, int level) => rt.Prefs.GetInt(PrefKeys.Chapters[chapter].Unlock(level));
        // Still in the start scene, so the first levels of chapters 0 and 1 are locked here; they
        // open again only once the menu's level screen is up.
        Assert.Equal([0, 0, 0, 0, 1], new[] { Unlock(0, 0), Unlock(1, 0), Unlock(4, 0), Unlock(4, 2), Unlock(4, 3) });
        Assert.All(PrefKeys.Chapters, c => Assert.All(Enumerable.Range(0, 5), l => Assert.Equal(0, rt.Prefs.GetInt(c.RewardedUnlock(l)))));

        rt.RunUntil(() => rt.ActiveScene!.BuildIndex == 1, 60 * 5, "the main menu");
        rt.RunFrames(3);
        var levels = rt.ActiveScene!.FindBehaviour<Kobble.Level.LevelManagerScript>()!;
        Assert.True(levels.Node.ActiveInHierarchy, "the menu opened on the level screen");
        // The button sits on the entry's first child, not on the entry itself.
        static bool Open(SceneNode? entry) => entry!.GetChild(0).GetBehaviour<Button>()!.Interactable;
        // Chapter 4 stays closed although its level 3 is unlocked. The next two checks show that
        // the first levels of chapters 0 to 2 are stored as unlocked again, and that in chapter 4
        // the earned level alone can be pressed.
        Assert.Equal([true, true, true, false, false], levels.Chapters.Select(Open));
        Assert.Equal([0, 1, 2], Enumerable.Range(0, 3).Where(c => Unlock(c, 0) == 1));
        Assert.Equal([false, false, false, true, false], levels.LevelButtons(4).Select(Open));
    }

    [Fact]
    public void The_first_run_asks_and_loads_nothing_until_the_player_answers()
    {
        var rt = Start();
        Assert.True(Widget(rt, "TermsPanel").ActiveSelf);
        // Five seconds is well past the two after which a run with a stored answer moves on, so
        // staying in scene 0 shows that the question holds the game back.
        rt.Advance(5f);
        Assert.Equal(0, rt.ActiveScene!.BuildIndex);
        Assert.False(rt.GetService<AdvertisingWrapper>().IsInitialized);
    }

    [Theory]
    [InlineData("Agree", 1, true)]
    [InlineData("Disagree", 0, false)]
    public void An_answer_is_stored_handed_to_the_ads_and_the_main_menu_follows(string button, int stored, bool consent)
    {
        var rt = Start();
        Click(rt, button);
        Assert.Equal(stored, rt.Prefs.GetInt(PrefKeys.UserConsent));
        // TermsShown becomes 1 for a refusal too, so that a refusal also counts as an answer.
        Assert.Equal(1, rt.Prefs.GetInt(PrefKeys.TermsShown));
        Assert.Equal(consent, MediationSettings.userConsent);
        Assert.True(rt.Log.Contains("***** Setting User Consent For Zovuziz: " + (consent ? "True" : "False") + " *****"));
        // The pattern does not match a missing node either, so the check holds whether the panel
        // was removed or only hidden.
        Assert.False(Widget(rt, "Consent").Scene.Find("TermsPanel") is { ActiveSelf: true });

        var ads = rt.GetService<AdvertisingWrapper>();
        // The ads come up about a second after the answer; the extra 0.05 keeps the check clear of
        // the boundary.
        rt.Advance(1.05f);
        Assert.True(ads.IsInitialized);
        Assert.Equal(consent, ads.PersonalisedAdsConsent);
        rt.RunUntil(() => rt.ActiveScene!.BuildIndex == 1, 60 * 5, "the main menu");
    }

    [Fact]
    public void A_later_run_applies_the_stored_answer_without_asking_and_goes_on_two_seconds_after_start()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(PrefKeys.TermsShown, 1);
        store.SetInt(PrefKeys.UserConsent, 1);
        var rt = Start(store);
        Assert.Null(rt.ActiveScene!.Find("TermsPanel"));
        Assert.True(MediationSettings.userConsent);
        rt.Advance(1.05f);
        Assert.True(rt.GetService<AdvertisingWrapper>().PersonalisedAdsConsent);
        var loading = rt.ActiveScene.FindBehaviour<Kobble.Level.LoadingScreenAsyncScript>(includeInactive: true)!;
        Assert.False(loading.Node.ActiveSelf);
        rt.RunUntil(() => loading.Node.ActiveSelf, 90, "the loading screen");
        // The loading screen is still hidden after about 1.1 seconds and must show close to 2, so
        // both an early and a late start fail.
        Assert.InRange(rt.Time.Time, 1.95, 2.1);
        rt.RunUntil(() => rt.ActiveScene!.BuildIndex == 1, 60 * 5, "the main menu");
    }

    [Fact]
    public void Tapping_a_link_opens_its_address_and_keeps_working_after_the_panel_was_closed()
    {
        var rt = Start();
        var terms = Widget(rt, "Terms").GetBehaviour<RichText>()!;
        var opener = (LoggingExternalOpener)rt.FindService<IExternalOpener>()!;
        TapLink(rt, terms, "privacy");
        Assert.Equal(BuildSettings.Current.Links.PrivacyPolicy, Assert.Single(opener.Opened).AbsoluteUri);
        Assert.True(rt.Log.Contains("Click on the privacy"));

        var panel = Widget(rt, "TermsPanel");
        // Switching the panel off and on sends the text through being disabled and enabled again,
        // after which a tap must still reach its handler.
        panel.SetActive(false);
        panel.SetActive(true);
        TapLink(rt, terms, "terms");
        // The privacy address is already in the list from the first tap, so the newest entry is
        // the one to compare.
        Assert.Equal(BuildSettings.Current.Links.TermsOfUse, opener.Opened[^1].AbsoluteUri);
    }

    [Fact]
    public void A_link_name_not_in_the_list_opens_nothing()
    {
        var rt = Start();
        var href = Widget(rt, "Terms").GetBehaviour<HrefManager>()!;
        // The handler is called directly with a name of the test's own. The click is still logged,
        // but nothing reaches the opener.
        href.OnHrefClick("elsewhere");
        Assert.True(rt.Log.Contains("Click on the elsewhere"));
        Assert.Empty(((LoggingExternalOpener)rt.FindService<IExternalOpener>()!).Opened);
    }

    [Fact]
    public void In_the_main_menu_the_privacy_button_opens_the_question_and_an_answer_stays_in_the_menu()
    {
        var rt = GameRuntime.CreateHeadless(new MemoryPreferenceStore(), seed: 1);
        // The menu is loaded directly, so the start scene never runs in this test and cannot have
        // started the ads.
        rt.LoadScene(1);
        rt.RunFrames(2);
        Click(rt, "PrivacyButton");
        Click(rt, "Disagree");
        Assert.Equal(0, rt.Prefs.GetInt(PrefKeys.UserConsent));
        Assert.Equal(1, rt.Prefs.GetInt(PrefKeys.TermsShown));
        Assert.Null(rt.ActiveScene!.Find("TermsPanel"));
        // Three seconds outlast both the one-second wait for the ads and the two-second wait
        // before loading, so neither follows an answer given in the menu.
        rt.Advance(3f);
        Assert.Equal(1, rt.ActiveScene!.BuildIndex);
        Assert.False(rt.GetService<AdvertisingWrapper>().IsInitialized);
    }

    [Fact]
    public void A_returning_player_passes_through_with_the_ad_switch_fetched_and_the_reward_reminder_scheduled()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(PrefKeys.TermsShown, 1);
        store.SetInt(PrefKeys.UserConsent, 1);
        var rt = Start(store);
        rt.RunUntil(() => rt.ActiveScene!.BuildIndex == 1, 60 * 5, "the main menu");
        rt.RunFrames(2);
        Assert.Equal(1, rt.Prefs.GetInt(PrefKeys.RemoteConfigCheck));   // the build's default: ads on

        var notifications = rt.GetService<LocalNotificationService>();
        // The newest tracked notification is the reminder. Its status is asked for again after
        // 10.1 seconds, by when it must have gone from scheduled to delivered.
        Assert.Equal(NotificationStatus.Scheduled, notifications.CheckScheduledNotificationStatus(notifications.Tracked[^1].Id));
        rt.Advance(10.1f);
        Assert.Equal(NotificationStatus.Delivered, notifications.CheckScheduledNotificationStatus(notifications.Tracked[^1].Id));
    }
}
