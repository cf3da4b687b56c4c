/*
 * Exercises a level played against the clock: a countdown that ticks each second, an offer of
 * extra time when it runs out, and cans that report when hit. Timed assembles the handler, clock
 * sound, popup, offer button and counter, then runs one step. A test starts a countdown with
 * ResetTimer or StartCountdown and advances the runtime. When time is up the popup opens, and the
 * offer leads either to a loss on time or to another 60 seconds. Reporting the last can wins the
 * level and stops the clock.
 */
using System.Numerics;
using Kobble.Ads;
using Kobble.Objectives;
using Kobble.Platform.Audio;
using Kobble.Platform.Nodes;
using Kobble.Platform.Physics;
using Kobble.Tests.Level;

namespace Kobble.Tests.Objectives;

public class TimedObjectiveTests
{
    static readonly AudioClip Tick = new("tick", new float[10], 22050);

    sealed class Timed
    {
        public readonly ControllerScene S;
        public readonly ObjectiveObjectHandler Handler;
        public readonly SceneNode Popup;
        public readonly LevelTimerRewarded Offer;
        public readonly RecordingAudioBackend Audio = new();

        public Timed(int timeinSeconds = 90, int count = 2)
        {
            S = new ControllerScene();
            // Swaps in a recording backend, so that Ticks can count how often the clock's clip was
            // played.
            S.F.Rt.GetService<AudioOutput>().Backend = Audio;
            S.Hud.ClockTick = Tick;
            S.Hud.AS = S.Hud.Node.AddBehaviour<AudioSource>();
            // The popup starts hidden and its button locked. They change at different moments, so
            // a test that wants the video has to wait for both.
            Popup = S.F.Node("Extra time", active: false);
            var watch = S.F.Button("Watch", Popup, interactable: false);
            Offer = watch.Node.AddBehaviour<LevelTimerRewarded>(o => o.rewardButton = watch);
            var panel = S.F.Node("Counter panel", active: false);
            var counter = S.F.Text("Counter", panel);
            var objects = new SceneNode?[count];
            // The cans get no collider here, so a test either calls their reporter directly or
            // adds a collider first.
            for (int i = 0; i < count; i++) objects[i] = S.F.Scene.CreateNode("Can " + i);
            Handler = S.F.Scene.CreateNode("Timed level", S.LevelHolder).AddBehaviour<ObjectiveObjectHandler>(h =>
            {
                h.GMS = S.Gms;
                h.tagCheck = "Player";
                h.ObjectiveObjects = objects;
                h.ObjectiveCount = count;
                h.TimeinSeconds = timeinSeconds;
                h.RewardedPopup = Popup;
                h.CounterText = counter;
                h.ObjectiveDetail = "Knock the cans over";
            });
            S.F.Rt.Step();
        }

        public int Ticks => Audio.PlaysOf(Tick).Count;
    }

    [Fact]
    public void Every_extra_time_countdown_runs_60_ticking_seconds_then_offers_more_time()
    {
        var t = new Timed(timeinSeconds: 90);
        // Before any countdown the counter holds the level's own time, and ResetTimer then
        // replaces it with 60 instead of going back to 90.
        Assert.Equal(90f, t.Handler.tempCounter);
        t.Handler.ResetTimer();
        Assert.Equal(60f, t.Handler.tempCounter);

        // One tick a second makes 60 by now, with the popup still closed. By 60.5 + 0.55 = 61.05 s
        // it is open, so the offer follows the last tick and does not come with it.
        t.S.F.Rt.Advance(60.5f);
        Assert.Equal(60, t.Ticks);
        Assert.False(t.Popup.ActiveSelf);
        t.S.F.Rt.Advance(0.55f);
        Assert.True(t.Popup.ActiveSelf);
        // The offer needs this reference, because its outcome has to reach the handler whose clock
        // ran out.
        Assert.Same(t.Handler, t.Offer.OOH);
        t.S.F.Rt.Advance(5f);
        Assert.Equal(60, t.Ticks); // the clock stops until more time is given
    }

    [Fact]
    public void Declining_the_extra_time_loses_the_level_on_time()
    {
        var t = new Timed();
        t.Handler.ResetTimer();
        t.S.F.Until(() => t.Popup.ActiveSelf, 62f, "the extra-time offer");
        t.Offer.CancelReward();
        Assert.False(t.Popup.ActiveSelf);
        Assert.True(t.S.LostOnTime.Node.ActiveSelf);
        Assert.Equal(10, t.S.F.Coins);
    }

    [Fact]
    public void The_extra_time_video_gives_exactly_60_seconds_whatever_the_level_allowed()
    {
        var t = new Timed(timeinSeconds: 15);
        // Unlike ResetTimer, this counts down the level's own time, so the popup is due after
        // about 16 s.
        t.Handler.StartCountdown();
        t.S.F.Until(() => t.Popup.ActiveSelf, 17f, "the level's own 15 s to run out");
        t.S.F.Until(() => t.Offer.rewardButton!.Interactable, 3f, "the offer to be ready");
        t.Offer.ShowRewardedVideo();
        t.S.F.WatchVideoToTheEnd();

        Assert.False(t.Popup.ActiveSelf);
        // The result is 60, not 15 or a sum of the two: the reward sets the counter outright, and
        // the clock is already running again.
        Assert.Equal(60f, t.Handler.tempCounter);
        Assert.True(t.Handler.IsCounting);
    }

    [Fact]
    public void The_counter_shows_reports_and_the_last_one_wins_and_stops_the_clock()
    {
        var t = new Timed(count: 2);
        t.Handler.ObjectCallBackStart();
        // With these two calls made, the counter panel that was hidden shows 0 / 2 and the 60 s
        // clock is running.
        t.Handler.ResetTimer();
        var counter = t.Handler.CounterText!;
        Assert.True(counter.Node.Parent!.ActiveSelf);
        Assert.Equal("0 / 2", counter.Content);

        var can = t.Handler.ObjectiveObjects[0]!.GetBehaviour<LevelObjectiveBehaviour>()!;
        can.AttackAfterTongue("Player");
        // The second report from the same can is dropped. If it counted, two reports would read 2
        // / 2 and win the level with one can.
        can.AttackAfterTongue("Player");
        Assert.Equal("1 / 2", counter.Content);
        Assert.True(t.S.Gms.wincheck, "one can of two is not a win");
        t.S.F.Rt.Advance(3f);
        Assert.False(t.S.Won.Node.ActiveSelf);
        t.Handler.ObjectiveObjects[1]!.GetBehaviour<LevelObjectiveBehaviour>()!.AttackAfterTongue("Player");
        Assert.Equal("2 / 2", counter.Content);
        Assert.False(t.S.Gms.wincheck);

        // A running clock would open the popup after about 61 s, so 70 s without it shows that the
        // win stopped the countdown.
        t.S.F.Rt.Advance(70f);
        Assert.False(t.Popup.ActiveSelf);
        Assert.False(t.S.LostOnTime.Node.ActiveSelf);
    }

    [Fact]
    public void A_can_reports_once_when_something_of_its_tag_enters_it()
    {
        var t = new Timed(count: 2);
        var can = t.Handler.ObjectiveObjects[0]!;
        can.AddBehaviour<BoxCollider>(b => b.Size = Vector3.One);
        t.Handler.ObjectCallBackStart();
        var counter = t.Handler.CounterText!;

        // Puts a trigger sphere into the can for one step, then destroys it and steps again, so
        // that each call is an entry of its own with no earlier hitter left behind. Being
        // kinematic, the sphere does not fall.
        void Enter(string tag)
        {
            var hitter = t.S.F.Scene.CreateNode("Hitter " + tag);
            hitter.Tag = tag;
            hitter.Position = can.Position + new Vector3(0f, 0.3f, 0f);
            hitter.AddBehaviour<Rigidbody>(b => b.IsKinematic = true);
            hitter.AddBehaviour<SphereCollider>(c => { c.Radius = 0.3f; c.IsTrigger = true; });
            t.S.F.Rt.Step();
            hitter.Destroy();
            t.S.F.Rt.Step();
        }

        Enter("ObjectHitBack");
        Assert.Equal("0 / 2", counter.Content);
        Enter("Player");
        Enter("Player");
        Assert.Equal("1 / 2", counter.Content);
        Assert.False(can.GetBehaviour<LevelObjectiveBehaviour>()!.checkAll);
        Assert.True(t.S.Gms.wincheck);
    }
}
