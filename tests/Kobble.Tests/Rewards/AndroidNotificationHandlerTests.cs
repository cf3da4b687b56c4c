/*
 * Checks how the reward reminder is scheduled, replaced and cleared as the game starts, pauses and
 * resumes, using a fake wall clock. Start builds a runtime and steps it once so that the handler
 * sends its first reminder, and Game then reads the handler's current identifier against the
 * notification service. What a pause does depends on the reminder's status: a scheduled one is
 * replaced under the same id, a delivered one is cleared, and with no status available a new one
 * is sent.
 */
using Kobble.Platform;
using Kobble.Platform.Diagnostics;
using Kobble.Platform.Services;
using Kobble.Platform.Storage;
using Kobble.Platform.Time;
using Kobble.Rewards;

namespace Kobble.Tests.Rewards;

public class AndroidNotificationHandlerTests
{
    static readonly DateTime Noon = new(2026, 12, 22, 12, 0, 0, DateTimeKind.Local);

    sealed class Game
    {
        public required GameRuntime Rt;
        public required AndroidNotificationHandler Handler;
        public LocalNotificationService Service => Rt.GetService<LocalNotificationService>();
        public NotificationStatus Status => Service.CheckScheduledNotificationStatus(Handler.identifier);
        /// <summary>
        /// The identifier is read at each call, so this follows the handler to a new reminder;
        /// Single throws if none or several carry that id.
        /// </summary>
        public TrackedNotification Reminder => Service.Tracked.Single(t => t.Id == Handler.identifier);

        /// <summary>The player leaves the game and comes back.</summary>
        public void LeaveAndReturn()
        {
            Rt.Pause(true);
            Rt.Step();
            Rt.Pause(false);
            Rt.Step();
        }
    }

    static Game Start(LocalNotificationService? service = null)
    {
        var rt = GameRuntime.CreateHeadless(new MemoryPreferenceStore(), wallClock: new FakeWallClock(Noon));
        // A replacement service must be in place before the handler starts, because the first step
        // already registers the channel and sends the reminder.
        if (service is not null) rt.SetService(service);
        var scene = rt.CreateScene(1);
        var handler = scene.CreateNode("Notifications").AddBehaviour<AndroidNotificationHandler>();
        rt.Step();
        return new Game { Rt = rt, Handler = handler };
    }

    [Fact]
    public void The_start_registers_the_default_channel_and_sends_the_reward_reminder_ten_seconds_ahead()
    {
        var g = Start();
        Assert.Equal(GameNotifications.DefaultChannel, g.Handler.defaultNotificationChannel);
        Assert.Equal("Default Channel", g.Service.Channels["default_channel"].Name);
        Assert.Equal(NotificationStatus.Scheduled, g.Status);
        // Compares the whole notification as one value, so a change in title, text, icons or fire
        // time fails here.
        Assert.Equal(("default_channel", new LocalNotification("Congratulations!", "Claim your Reward Now", "rewardsmall", "rewardlarge", g.Rt.Clock.Now.AddSeconds(10))),
            (g.Reminder.ChannelId, g.Reminder.Notification));
    }

    [Fact]
    public void Leaving_within_ten_seconds_turns_the_reminder_into_the_paused_one_shown_at_once()
    {
        var g = Start();
        int id = g.Handler.identifier;
        g.Rt.Advance(3f);
        // Taken before the pause, since the paused reminder is due at that very moment and not ten
        // seconds on.
        var now = g.Rt.Clock.Now;
        g.Rt.Pause(true);

        // The id stays the same: the pending reminder is replaced, not joined by a second one.
        Assert.Equal(id, g.Handler.identifier);
        Assert.Equal(new LocalNotification("Reminder Notification!", "You Paused The Game", "rewardsmall", "rewardlarge", now), g.Reminder.Notification);
        // Being due is not enough; the step is what delivers the reminder and brings the log
        // entry.
        g.Rt.Step();
        Assert.Equal(NotificationStatus.Delivered, g.Status);
        Assert.True(g.Rt.Log.Contains("Notification Sent", LogLevel.Error));
    }

    [Fact]
    public void Leaving_later_clears_the_shown_reminder_and_returning_sends_a_new_one()
    {
        var g = Start();
        int first = g.Handler.identifier;
        // One second past the fire time, so the pause finds a delivered reminder where the
        // previous test finds a scheduled one.
        g.Rt.Advance(11f);
        Assert.Equal(NotificationStatus.Delivered, g.Status);

        g.Rt.Pause(true);
        Assert.Equal(NotificationStatus.Unknown, g.Status);   // cleared from the tray
        // The handler keeps the old id while paused; resuming is what replaces it.
        Assert.Equal(first, g.Handler.identifier);

        g.Rt.Pause(false);
        Assert.NotEqual(first, g.Handler.identifier);
        Assert.Equal(NotificationStatus.Scheduled, g.Status);
        Assert.Equal(g.Rt.Clock.Now.AddSeconds(10), g.Reminder.Notification.FireTime);
        Assert.Equal("Claim your Reward Now", g.Reminder.Notification.Text);
    }

    [Fact]
    public void Where_statuses_are_unavailable_every_pause_and_resume_sends_a_new_reminder()
    {
        var g = Start(new LocalNotificationService { CanReportStatus = false });
        g.LeaveAndReturn();
        g.LeaveAndReturn();
        // One from the start, then one for each of the two pauses and two resumes: 1 + 2 * 2 = 5.
        Assert.Equal(5, g.Service.Tracked.Count);
        Assert.All(g.Service.Tracked, t => Assert.Equal("Congratulations!", t.Notification.Title));
    }

    [Fact]
    public void A_handler_of_a_later_scene_carries_the_runs_reminder_on_and_a_new_run_sends_a_fresh_one()
    {
        var g = Start();
        int first = g.Handler.identifier;
        var scene = g.Rt.CreateScene(2);                 // the first scene is gone
        var later = scene.CreateNode("Notifications").AddBehaviour<AndroidNotificationHandler>();
        g.Rt.Step();
        // The service belongs to the runtime and outlives the scene, so the new handler has to
        // take over the pending reminder instead of adding its own.
        Assert.Single(g.Service.Tracked);
        Assert.Equal(first, later.identifier);

        // Emptied so that the count of sent messages below covers only the delivery that follows.
        g.Rt.Log.Clear();
        g.Rt.Pause(true);                                // within the 10 s: the paused reminder, from this scene
        Assert.Equal("Reminder Notification!", g.Service.Tracked.Single(t => t.Id == first).Notification.Title);
        g.Rt.Step();
        Assert.Equal(1, g.Rt.Log.Entries.Count(e => e.Message == "Notification Sent"));  // one listener for the run

        g.Rt.Pause(false);                               // shown, so cleared; leaving again sends a new one
        g.Rt.Pause(true);
        Assert.NotEqual(first, later.identifier);
        Assert.Equal(NotificationStatus.Scheduled, g.Service.CheckScheduledNotificationStatus(later.identifier));

        // Start makes a separate runtime with its own service, so the id carried between scenes
        // must not keep this run from sending its own reminder.
        var next = Start();                              // the next start of the game
        Assert.Single(next.Service.Tracked);
    }
}
