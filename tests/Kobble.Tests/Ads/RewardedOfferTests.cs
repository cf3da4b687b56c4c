/*
 * Plays rewarded videos in a headless game and checks when an offer's button comes on, which offer
 * is rewarded and what the reward writes to the preferences or the scene. Offers builds the
 * level-selection screen with two level offers, and other tests add a chapter, map or timer offer.
 * The usual path is to run until Ready, call ShowRewardedVideo, play the video to its reward and
 * step the main loop, because the reward event is raised on another thread and granted on a later
 * frame. Offers of one fixture share a single video service, so they can react to the same event.
 */
using Kobble.Ads;
using Kobble.Level;
using Kobble.Platform.Diagnostics;
using Kobble.Platform.Nodes;
using Kobble.Platform.Services;
using Kobble.Platform.UI;
using Kobble.State;
using Kobble.Tests.Level;

namespace Kobble.Tests.Ads;

public class RewardedOfferTests
{
    /// <summary>The level-selection screen with two level offers that list each other as siblings.</summary>
    sealed class Offers
    {
        public readonly LevelFixture F = new(buildIndex: 1);
        public readonly LevelManagerScript Lms;
        public readonly rewardVideoOpenLevel A, B;

        public Offers()
        {
            Lms = F.Node("Screen").AddBehaviour<LevelManagerScript>();
            A = Offer("Level 2 offer", 0, 2);
            B = Offer("Level 3 offer", 1, 3);
            // Each list holds the offer itself as well as its sibling, so it can be filled only
            // after both exist.
            A.RVLO = [A, B];
            B.RVLO = [A, B];
        }

        public rewardVideoOpenLevel Offer(string name, int chapter, int level, bool active = true)
        {
            // The node's active state is settled before the behaviour is added, so an offer made
            // with active false stays dormant until the test activates it.
            var button = F.Button(name);
            button.Node.SetActive(active);
            return button.Node.AddBehaviour<rewardVideoOpenLevel>(o =>
            {
                o.rewardButton = button;
                o.LMS = Lms;
                o.chapter = chapter;
                o.level = level;
            });
        }

        /// <summary>
        /// The chapter is a zero-based index into PrefKeys.Chapters. A key that was never written
        /// reads 0, so 0 means not unlocked.
        /// </summary>
        public int Unlocked(int chapter, int level) => F.Rt.Prefs.GetInt(PrefKeys.Chapters[chapter].RewardedUnlock(level));

        /// <summary>
        /// Counts exact messages, because a reward granted twice shows as 2 here, where a plain
        /// Contains would hide it.
        /// </summary>
        public int Count(string line) => F.Rt.Log.Entries.Count(e => e.Message == line);
    }

    static bool Ready(RewardedVideoOffer o) => o.rewardButton!.Interactable;

    [Theory]
    [InlineData(true, "0")]
    [InlineData(false, "1")]
    public void Every_request_names_both_test_devices_the_game_keyword_and_npa_from_the_consent(bool consent, string npa)
    {
        _ = new LevelFixture(); // the consent belongs to the game running on this thread
        // Set after the fixture is made, since consent set earlier would not reach this game. The
        // npa extra is its inverse: consent true sends "0", consent false sends "1".
        MediationSettings.userConsent = consent;
        var request = RewardedVideoOffer.CreateAdRequest();
        Assert.Equal([AdRequest.TestDeviceSimulator, MediationSettings.testDeviceId], request.TestDevices);
        Assert.Equal(["game"], request.Keywords);
        Assert.Equal(npa, request.Extras["npa"]);
        Assert.Single(request.Extras);
        // Without this check the device comparison above would also pass with an empty id on both
        // sides.
        Assert.NotEqual("", MediationSettings.testDeviceId);
    }

    [Fact]
    public void The_reward_raised_on_the_ad_thread_is_granted_on_the_main_loop_once()
    {
        var o = new Offers();
        o.F.Until(() => Ready(o.A), 3f, "the first video");
        // Zero serves as "not raised yet", as no managed thread has the id 0.
        int rewardThread = 0;
        o.F.Video.OnAdRewarded += (_, _) => rewardThread = Environment.CurrentManagedThreadId;

        o.A.ShowRewardedVideo();
        o.F.Until(() => o.F.Video.HasEarnedReward, 6f, "the video to earn its reward");
        // HasEarnedReward can turn true before the other thread has raised the event, so the test
        // waits for the delivery before it reads rewardThread.
        o.F.WaitForRewardEvent();
        Assert.NotEqual(Environment.CurrentManagedThreadId, rewardThread);
        Assert.NotEqual(0, rewardThread);
        Assert.Equal(0, o.Unlocked(0, 2)); // nothing touched from the ad thread

        // This one frame runs the grant that the ad thread left for the main loop.
        o.F.Rt.Step();
        Assert.Equal(1, o.Unlocked(0, 2));
        Assert.Equal(0, o.Unlocked(1, 3));
        // The extra ten seconds give a repeated grant time to appear, so the counts of 1 below
        // mean once and not merely once so far.
        o.F.Rt.Advance(10f);
        Assert.Equal(1, o.Count("Reward Handler"));
        Assert.Equal(1, o.Count("Reward Complete Fun"));
        Assert.False(o.A.IsListening);
    }

    [Fact]
    public void A_fresh_offer_uses_a_loaded_video_at_once_and_one_that_has_shown_polls_for_a_second()
    {
        var o = new Offers();
        o.F.LoadVideo();
        // The baseline for both halves of the test: an unchanged count shows that the offer took
        // the video already loaded and did not ask for another.
        int loads = o.F.Video.LoadRequests;
        var fresh = o.Offer("Fresh", 2, 1, active: false);
        fresh.Node.SetActive(true);
        Assert.True(Ready(fresh));
        Assert.Equal(loads, o.F.Video.LoadRequests);

        fresh.Node.SetActive(false);
        // A press on the button leaves check false, so clearing it and enabling the node again
        // puts the offer in the state of one that has shown.
        fresh.check = false;
        fresh.Node.SetActive(true);
        Assert.False(Ready(fresh));
        // 0.95 s and then 0.1 s more, 1.05 s in all, bracket the one-second poll with some room
        // for frame rounding.
        o.F.Rt.Advance(0.95f);
        Assert.False(Ready(fresh));
        o.F.Rt.Advance(0.1f);
        Assert.True(Ready(fresh));
        Assert.Equal(loads, o.F.Video.LoadRequests);
    }

    [Fact]
    public void Closing_a_video_early_grants_nothing_and_leaves_the_button_off()
    {
        var o = new Offers();
        o.F.Until(() => Ready(o.A), 3f, "the first video");
        o.A.ShowRewardedVideo();
        Assert.True(o.A.IsListening);
        // Three seconds is short of the reward, so the Close that follows counts as an early one.
        o.F.Rt.Advance(3f);
        o.F.Video.Close();
        // Ten seconds is well past the one-second poll, so the button is not off merely for lack
        // of time. An offer in this state needs a call to RequestRewardedVideo, as the next test
        // makes.
        o.F.Rt.Advance(10f);

        Assert.Equal(0, o.Unlocked(0, 2));
        Assert.False(Ready(o.A));
        Assert.False(o.A.IsListening);
        Assert.Equal(0, o.Count("Reward Handler"));
    }

    [Fact]
    public void A_second_video_after_an_early_close_grants_once()
    {
        var o = new Offers();
        var rewards = 0;
        o.F.Until(() => Ready(o.A), 3f, "the first video");
        o.A.ShowRewardedVideo();
        // If this press added a second listener, the later reward would be handled twice and the
        // counts at the end would be 2.
        o.A.ShowRewardedVideo(); // a second press while it plays
        o.F.Video.Close();

        o.A.RequestRewardedVideo();
        o.F.Until(() => Ready(o.A), 3f, "the next video");
        o.A.ShowRewardedVideo();
        // Interlocked is needed because the handler runs on the ad thread. Counting the event
        // itself separates one event handled twice from two events.
        o.F.Video.OnAdRewarded += (_, _) => Interlocked.Increment(ref rewards);
        o.F.WatchVideoToTheEnd();
        o.F.Rt.Advance(2f);

        Assert.Equal(1, rewards);
        Assert.Equal(1, o.Count("Reward Handler"));
        Assert.Equal(1, o.Count("Reward Complete Fun"));
    }

    [Fact]
    public void Pressing_without_a_loaded_video_shows_nothing_and_keeps_no_listener()
    {
        var o = new Offers();
        // The test has run no frames to wait for a video, so this press finds none loaded.
        o.A.ShowRewardedVideo();
        Assert.True(o.F.Rt.Log.Contains("Reward based video ad is not ready yet"));
        Assert.True(o.F.Rt.Log.Contains("Reward Show", LogLevel.Error));
        Assert.False(o.A.IsListening);
        Assert.False(o.A.check);
        Assert.False(o.F.Video.IsShowing);
    }

    [Fact]
    public void Only_the_offer_whose_video_was_shown_is_rewarded()
    {
        var s = new ControllerScene();
        s.Won.Node.SetActive(true); // the won dialog listens from enable
        s.Won.StartDialog(140, 0, 0);
        var button = s.F.Button("Timer offer");
        var timer = button.Node.AddBehaviour<LevelTimerRewarded>(t => t.rewardButton = button);
        s.F.Until(() => Ready(timer) && Ready(s.Won), 3f, "both offers ready");
        // A precondition that gives the test its meaning: the won dialog hears the same reward
        // event as the timer offer, so it has to tell that the video was not its own.
        Assert.True(s.Won.IsListening);
        // Read after StartDialog, so that coins changed by opening the dialog are not mistaken for
        // a reward.
        int coins = s.F.Coins;

        timer.ShowRewardedVideo();
        s.F.WatchVideoToTheEnd();
        s.F.Rt.Advance(1f);
        Assert.Equal(coins, s.F.Coins); // the won dialog did not double
        Assert.True(s.Won.breakcheck);
        Assert.Equal(1, s.F.Rt.Log.Entries.Count(e => e.Message == "Reward Handler"));
    }

    [Fact]
    public void After_a_reward_every_sibling_asks_for_the_next_video_and_comes_back_with_it()
    {
        var o = new Offers();
        o.F.Until(() => Ready(o.A) && Ready(o.B), 3f, "both offers ready");
        o.A.ShowRewardedVideo();
        o.F.WatchVideoToTheEnd();
        // Only A was shown, yet B's button goes off too: A's reward reaches the siblings in RVLO,
        // and they stay off while the next video loads.
        Assert.False(Ready(o.A) || Ready(o.B));
        Assert.True(o.F.Video.IsLoading);

        o.F.Until(() => Ready(o.A), 3f, "the next video");
        // The wait above watches A alone, so B must come back no later than the same frame.
        Assert.True(Ready(o.B));
    }

    /// <summary>
    /// In the last case 5 is a valid index into the six buttons, while chapter -1 is never used as
    /// an index because the unlocks branch is skipped.
    /// </summary>
    [Theory]
    [InlineData(3, 3, true)]
    [InlineData(0, 0, true)]
    [InlineData(5, -1, false)] // a sixth button: it opens, but no chapter's level unlocks
    public void A_chapter_video_opens_the_chapter_button_and_its_first_level(int stateOfMode, int chapter, bool unlocks)
    {
        var o = new Offers();
        var modeButtons = new SceneNode?[6];
        // The order of creation matters: the button has to be child 0 and the lock child 1, as the
        // assertions below read them by index. The button starts switched off so that its opening
        // can be seen.
        for (int i = 0; i < 6; i++)
        {
            modeButtons[i] = o.F.Node("Chapter " + i);
            o.F.Button("Button", modeButtons[i], interactable: false);
            o.F.Node("Lock", modeButtons[i]);
        }
        var button = o.F.Button("Chapter offer");
        var offer = button.Node.AddBehaviour<RewardedVideoOpenChapter>(c =>
        {
            c.rewardButton = button;
            c.StateOfMode = stateOfMode;
            c.ModeButtons = modeButtons;
            c.LMS = o.Lms;
        });
        offer.RVLO = [offer];
        o.F.Until(() => Ready(offer), 3f, "the chapter offer");
        offer.ShowRewardedVideo();
        o.F.WatchVideoToTheEnd();

        var entry = modeButtons[stateOfMode]!;
        Assert.True(entry.GetChild(0).GetBehaviour<Button>()!.Interactable);
        Assert.False(entry.GetChild(1).ActiveSelf);
        if (unlocks)
        {
            // A chapter video writes two keys for level 0, the ordinary unlock and the rewarded
            // one. StateOfMode 3, for example, sets both in Chapters[3].
            Assert.Equal(1, o.F.Rt.Prefs.GetInt(PrefKeys.Chapters[chapter].Unlock(0)));
            Assert.Equal(1, o.Unlocked(chapter, 0));
        }
        else
        {
            // There is no chapter to look up here, so the whole store is searched for a rewarded
            // key.
            Assert.DoesNotContain(o.F.Store.Snapshot().Keys, k => k.Contains("Ads", StringComparison.Ordinal));
        }
        Assert.Equal(MediationSettings.rewardedAdUnitId2, o.F.Video.LastAdUnitId);
    }

    [Theory]
    [InlineData(2, new[] { "DG_FreeROpen2" })]                      // maps 0 to 2 are never taken back
    [InlineData(3, new[] { "DG_FreeROpen3", "DG_FreeROpen3Ads" })]
    [InlineData(4, new[] { "DG_FreeROpen4", "DG_FreeROpen4Ads" })]
    [InlineData(5, new string[0])]                                  // a sixth button opens, but no map does
    public void A_map_video_opens_its_button_and_marks_only_maps_3_and_4_as_lent(int map, string[] written)
    {
        var o = new Offers();
        var mapButtons = new SceneNode?[6];
        for (int i = 0; i < mapButtons.Length; i++)
        {
            mapButtons[i] = o.F.Node("Map " + i);
            o.F.Button("Button", mapButtons[i], interactable: false);
            o.F.Node("Lock", mapButtons[i]);
        }
        var button = o.F.Button("Map offer");
        var offer = button.Node.AddBehaviour<RewardedVideoFreeRoamOpen>(m =>
        {
            m.rewardButton = button;
            m.StateOfMode = map;
            m.ModeButtons = mapButtons;
        });
        offer.RVLO = [offer];
        // Taken before the video, so that keys the fixture had already stored can be left out and
        // only new ones are compared.
        var before = o.F.Store.Snapshot();
        o.F.Until(() => Ready(offer), 3f, "the map offer");
        offer.ShowRewardedVideo();
        o.F.WatchVideoToTheEnd();

        var entry = mapButtons[map]!;
        Assert.True(entry.GetChild(0).GetBehaviour<Button>()!.Interactable);
        Assert.False(entry.GetChild(1).ActiveSelf);
        var stored = o.F.Store.Snapshot().Where(kv => kv.Key.StartsWith("i DG_FreeROpen", StringComparison.Ordinal) && !before.ContainsKey(kv.Key));
        // Snapshot keys carry a type prefix, "i " for an int, and values are text. Map 3 therefore
        // has to give ("i DG_FreeROpen3", "1") and then ("i DG_FreeROpen3Ads", "1"); order and
        // number both count.
        Assert.Equal(written.Select(k => ("i " + k, "1")), stored.Select(kv => (kv.Key, kv.Value)));
    }
}
