/*
 * Plays rewarded videos in a headless GameRuntime, from the load through the countdown and end
 * card to the close. Each test gets a runtime and a video from Make, moves time on by hand, and
 * checks the events, the video's state and the overlay in the active scene. OnAdRewarded is raised
 * on another thread, so a test waits for its delivery before it relies on what the listener did.
 * Work that a listener passes to Post is run by the runtime's own loop.
 */
using System.Numerics;
using Kobble.Platform.Services;
using Kobble.Platform.Storage;
using Kobble.Platform.UI;

namespace Kobble.Platform.Tests.AdServices;

public class RewardedVideoTests
{
    static readonly AdRequest Request = new AdRequest.Builder().AddKeyword("game").Build();

    static (GameRuntime rt, RewardedVideo video) Make()
    {
        var rt = GameRuntime.CreateHeadless(new MemoryPreferenceStore());
        // The tests' time steps rest on these values: 2.1 s gets past the load, 3.1 s past the
        // countdown and 1.1 s past the end card. Change them together.
        var video = new RewardedVideo { LoadSeconds = 2f, VideoSeconds = 3f, EndCardSeconds = 1f };
        rt.SetService(video);
        rt.CreateScene(2);
        return (rt, video);
    }

    /// <summary>Blocks until the reward work item (if any) has run: synchronisation with the ad thread, not timing.</summary>
    static void WaitForRewardEvent(RewardedVideo video, bool raised = true)
    {
        // Wait returns false on a timeout, so a stuck listener fails the test instead of hanging
        // it.
        Assert.True(video.RewardDelivery.Wait(TimeSpan.FromSeconds(10)));
        // CompletedTask is one shared object, so being the same instance shows that no delivery
        // was queued. A delivery that had finished would pass the wait above too.
        if (!raised) Assert.Same(Task.CompletedTask, video.RewardDelivery);
    }

    static RewardedVideoOverlay? Overlay(GameRuntime rt) => rt.ActiveScene!.FindBehaviour<RewardedVideoOverlay>();

    [Fact]
    public void A_load_completes_after_its_delay_of_real_time_and_a_show_uses_it_up()
    {
        var (rt, video) = Make();
        // With game time stopped, the load can only finish if it counts real time.
        rt.Time.TimeScale = 0f;
        video.LoadAd(Request, "unit-1");
        video.LoadAd(Request, "unit-2"); // one load at a time
        // Just short of the 2 s load; the next step brings the total to 2.05 s.
        rt.Advance(1.95f);
        Assert.False(video.IsLoaded());
        rt.Advance(0.1f);
        Assert.True(video.IsLoaded());
        // The second call is counted and its unit id kept, yet one Show is enough to use up what
        // was loaded.
        Assert.Equal(("unit-2", 2), (video.LastAdUnitId, video.LoadRequests));

        Assert.True(video.Show());
        Assert.False(video.IsLoaded());
        Assert.False(video.Show());
        Assert.NotNull(Overlay(rt));
    }

    [Fact]
    public void The_end_card_stays_until_a_slow_ad_thread_has_raised_the_reward()
    {
        var (rt, video) = Make();
        rt.Deterministic = false; // as in a window: the loop goes on while the ad thread is late
        using var release = new ManualResetEventSlim(false);
        bool? closedRewarded = null;
        int granted = 0;
        // The listener blocks the ad thread until the test sets the event. The increment goes
        // through Post, so it counts only once the main loop has run it.
        video.OnAdRewarded += (_, _) => { release.Wait(TimeSpan.FromSeconds(10)); rt.Post(() => granted++); };
        video.OnAdClosed += (_, e) => closedRewarded = e.Rewarded;
        video.LoadAd(Request, "unit");
        rt.Advance(2.1f);
        video.Show();
        rt.Advance(3f + 1f + 2f); // the countdown and twice the end card, while the ad thread is held up
        Assert.True(video.IsShowing);
        Assert.Null(closedRewarded);

        release.Set();
        WaitForRewardEvent(video);
        rt.Advance(1.1f);
        Assert.Equal((1, true), (granted, closedRewarded));
        Assert.False(video.IsShowing);
    }

    [Fact]
    public void A_deterministic_run_applies_a_late_ad_threads_grant_in_the_frame_after_the_countdown()
    {
        var (rt, video) = Make();
        Assert.True(rt.Deterministic); // headless
        long earnedIn = -1, grantedIn = -1;
        using var known = new ManualResetEventSlim(false);
        // The ad thread posts only once the main loop has begun the next frame: too late but for the wait.
        video.OnAdRewarded += (_, _) =>
        {
            // Without this gate the spin below could compare the frame count with the initial -1,
            // end at once and post too early. That is why earnedIn is written before known is set.
            known.Wait(TimeSpan.FromSeconds(10));
            SpinWait.SpinUntil(() => rt.Time.FrameCount > Volatile.Read(ref earnedIn), TimeSpan.FromSeconds(10));
            rt.Post(() => grantedIn = rt.Time.FrameCount);
        };
        video.LoadAd(Request, "unit");
        rt.Advance(2.1f);
        video.Show();
        rt.RunUntil(() => video.HasEarnedReward, 400, "the reward");
        Volatile.Write(ref earnedIn, rt.Time.FrameCount);
        known.Set();
        // Within this one step the frame count must rise, the listener must see that and post, and
        // the post must run: a reward earned in frame 300 is granted in 301.
        rt.Step();
        Assert.Equal(earnedIn + 1, grantedIn);
    }

    [Fact]
    public void A_video_that_plays_to_the_end_raises_the_reward_off_the_main_thread_then_closes_itself()
    {
        var (rt, video) = Make();
        int thread = 0;
        bool? closedRewarded = null;
        video.OnAdRewarded += (_, r) => thread = Environment.CurrentManagedThreadId;
        video.OnAdClosed += (_, e) => closedRewarded = e.Rewarded;
        video.LoadAd(Request, "unit");
        rt.Advance(2.1f);
        video.Show();
        rt.Step();
        var countdown = Overlay(rt)!.Countdown!;
        Assert.StartsWith("Reward in 3 s", countdown.Content);

        rt.RunUntil(() => video.HasEarnedReward, 200, "the reward");
        WaitForRewardEvent(video);
        // Zero is the starting value, so this shows that the listener ran; the next check alone
        // would pass even if it had not.
        Assert.NotEqual(0, thread);
        Assert.NotEqual(Environment.CurrentManagedThreadId, thread);
        rt.Step();
        Assert.Equal("Reward earned!", countdown.Content);
        // The reward is out but the end card still has its second to run, so the close has not
        // been raised yet.
        Assert.Null(closedRewarded);

        rt.Advance(1.1f);
        Assert.True(closedRewarded);
        Assert.False(video.IsShowing);
        Assert.Null(Overlay(rt));
    }

    [Fact]
    public void The_close_button_ends_the_video_early_without_a_reward()
    {
        var (rt, video) = Make();
        int rewards = 0;
        bool? closedRewarded = null;
        video.OnAdRewarded += (_, _) => Interlocked.Increment(ref rewards);
        video.OnAdClosed += (_, e) => closedRewarded = e.Rewarded;
        video.LoadAd(Request, "unit");
        rt.Advance(2.1f);
        video.Show();
        rt.Advance(1f);

        var close = Overlay(rt)!.CloseButton!;
        rt.Input.Click(RectTransform.Of(close.Node).ScreenRect.Center);
        // A scripted click holds the pointer down in one frame and lets go in the next, so it
        // takes both.
        rt.RunFrames(2);
        // Assert.False also fails on null, so this proves that the close was raised as well as
        // that it carried no reward.
        Assert.False(closedRewarded);
        // Runs well past the point where the countdown and end card would have ended, so a late
        // reward would show up.
        rt.Advance(5f);
        WaitForRewardEvent(video, raised: false);
        Assert.Equal(0, rewards);
        Assert.Null(Overlay(rt));
    }

    [Fact]
    public void The_overlay_takes_every_click_while_the_video_plays()
    {
        var (rt, video) = Make();
        var canvas = rt.ActiveScene!.CreateNode("Game UI");
        canvas.AddBehaviour<Canvas>();
        var node = rt.ActiveScene.CreateNode("Play", canvas);
        // The button fills its canvas and so lies under the click below; only the overlay can keep
        // the count at zero.
        RectTransform.Of(node).Stretch();
        node.AddBehaviour<Image>();
        int clicks = 0;
        node.AddBehaviour<Button>().OnClick.AddListener(() => clicks++);
        video.LoadAd(Request, "unit");
        rt.Advance(2.1f);
        video.Show();
        rt.Step();
        rt.Input.Click(new Vector2(300, 500));
        rt.RunFrames(2);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void Leaving_the_scene_while_a_video_plays_closes_it_without_a_reward()
    {
        var (rt, video) = Make();
        bool? closedRewarded = null;
        video.OnAdClosed += (_, e) => closedRewarded = e.Rewarded;
        video.LoadAd(Request, "unit");
        rt.Advance(2.1f);
        video.Show();
        rt.CreateScene(3);
        // No frame is stepped after the scene change, so the close has to be raised during
        // CreateScene itself.
        Assert.False(closedRewarded);
        Assert.False(video.IsShowing);
    }

    [Fact]
    public void Listeners_are_called_in_order_each_once_and_a_removal_takes_one_of_them()
    {
        var (rt, video) = Make();
        var calls = new List<string>();
        EventHandler<VideoClosedEventArgs> second = (_, _) => calls.Add("second");
        // Declared before it is assigned because the handler refers to itself in order to
        // unsubscribe.
        EventHandler<VideoClosedEventArgs>? first = null;
        first = (_, _) => { calls.Add("first"); video.OnAdClosed -= first; video.OnAdClosed -= second; };
        video.OnAdClosed += first;
        video.OnAdClosed += second;
        video.OnAdClosed += second;
        // Locked because this handler adds to the list from the ad thread.
        EventHandler<Reward> reward = (_, _) => { lock (calls) calls.Add("reward"); };
        video.OnAdRewarded += reward;
        video.OnAdRewarded += reward;
        // Added twice and removed once, so one subscription is left and each viewing logs a single
        // "reward".
        video.OnAdRewarded -= reward;

        void Watch()
        {
            video.LoadAd(Request, "unit");
            rt.Advance(2.1f);
            Assert.True(video.Show());
            rt.Advance(3.1f);
            // Waiting here, before the end card runs out, puts "reward" in the list ahead of the
            // close handlers.
            WaitForRewardEvent(video);
            rt.Advance(1.1f);
            Assert.False(video.IsShowing);
        }

        Watch();
        // removed during the close, the others still hear that close; one "second" of two is gone
        Assert.Equal(["reward", "first", "second", "second"], calls);
        calls.Clear();
        Watch();
        Assert.Equal(["reward", "second"], calls);
    }

    [Fact]
    public void A_network_with_nothing_to_serve_never_loads()
    {
        var (rt, video) = Make();
        video.NoFill = true;
        video.LoadAd(Request, "unit");
        // Five times the load time, so a load that was merely slow would have finished.
        rt.Advance(10f);
        Assert.False(video.IsLoaded());
        Assert.False(video.Show());
    }

    [Fact]
    public void The_request_builder_keeps_what_it_was_given()
    {
        var request = new AdRequest.Builder()
            .AddTestDevice(AdRequest.TestDeviceSimulator).AddTestDevice("DEV-1")
            .AddKeyword("game").AddExtra("npa", "0").AddExtra("npa", "1").Build();
        Assert.Equal(["SIMULATOR", "DEV-1"], request.TestDevices);
        Assert.Equal(["game"], request.Keywords);
        // The key was added twice, and the later value replaces the earlier one.
        Assert.Equal("1", request.Extras["npa"]);
    }
}
