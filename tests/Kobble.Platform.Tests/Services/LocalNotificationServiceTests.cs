using Kobble.Platform.Services;
using Kobble.Platform.Storage;
using Kobble.Platform.Time;

namespace Kobble.Platform.Tests.Services;

public sealed class LocalNotificationServiceTests : IDisposable
{
    static readonly DateTime Noon = new(2026, 12, 22, 12, 0, 0, DateTimeKind.Local);
    static readonly NotificationChannel Channel = new("default_channel", "Default Channel", "For Generic notifications");

    readonly string _dir = Path.Combine(Path.GetTempPath(), "kobble-notifications-" + Guid.NewGuid().ToString("N"));
    string FilePath => Path.Combine(_dir, "notifications.json");

    public LocalNotificationServiceTests() => Directory.CreateDirectory(_dir);
    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    sealed class Game
    {
        public required GameRuntime Rt;
        public required FakeWallClock Clock;
        public required LocalNotificationService Service;
        public readonly List<TrackedNotification> Received = [];
        public int Toasts => Rt.ActiveScene!.FindBehaviours<NotificationToast>().Count;
    }

    static Game Start(LocalNotificationService? service = null, DateTime? at = null)
    {
        var clock = new FakeWallClock(at ?? Noon);
        var rt = GameRuntime.CreateHeadless(new MemoryPreferenceStore(), wallClock: clock);
        rt.CreateScene(1);
        if (service is not null) rt.SetService(service);
        var game = new Game { Rt = rt, Clock = clock, Service = rt.GetService<LocalNotificationService>() };
        game.Service.NotificationReceived += game.Received.Add;
        game.Service.RegisterNotificationChannel(Channel);
        return game;
    }

    static LocalNotification Note(string title, DateTime fireTime) => new(title, "text of " + title, "rewardsmall", "rewardlarge", fireTime);

    [Fact]
    public void A_notification_is_delivered_once_at_the_first_frame_on_its_fire_time_as_an_event_and_a_toast()
    {
        var g = Start();
        int id = g.Service.SendNotification(Note("Congratulations!", Noon.AddSeconds(10)), Channel.Id);

        g.Rt.Advance(9.9f);
        Assert.Equal(NotificationStatus.Scheduled, g.Service.CheckScheduledNotificationStatus(id));
        Assert.Empty(g.Received);

        g.Rt.Advance(0.2f);
        Assert.Equal(NotificationStatus.Delivered, g.Service.CheckScheduledNotificationStatus(id));
        var received = Assert.Single(g.Received);
        Assert.Equal((id, "Congratulations!", Channel.Id), (received.Id, received.Notification.Title, received.ChannelId));
        Assert.Equal(1, g.Toasts);

        g.Rt.Advance(NotificationToast.ShowSeconds + 1f);
        Assert.Single(g.Received);
        Assert.Equal(0, g.Toasts);
        Assert.Equal(NotificationStatus.Delivered, g.Service.CheckScheduledNotificationStatus(id)); // still in the tray
    }

    [Fact]
    public void Updating_replaces_the_content_and_time_and_cancelling_stops_or_clears_a_notification()
    {
        var g = Start();
        int updated = g.Service.SendNotification(Note("Congratulations!", Noon.AddSeconds(10)), Channel.Id);
        int cancelled = g.Service.SendNotification(Note("Wow!", Noon.AddSeconds(1)), Channel.Id);
        g.Service.CancelNotification(cancelled);

        g.Service.UpdateScheduledNotification(updated, Note("Reminder Notification!", g.Rt.Clock.Now), Channel.Id);
        g.Rt.Step();
        Assert.Equal(["Reminder Notification!"], g.Received.Select(r => r.Notification.Title));
        Assert.Equal(NotificationStatus.Unknown, g.Service.CheckScheduledNotificationStatus(cancelled));

        g.Service.CancelNotification(updated);   // clears it from the tray
        Assert.Equal(NotificationStatus.Unknown, g.Service.CheckScheduledNotificationStatus(updated));
        g.Rt.Advance(20f);
        Assert.Single(g.Received);

        g.Service.UpdateScheduledNotification(updated, Note("Late", Noon), Channel.Id);   // no longer tracked
        Assert.True(g.Rt.Log.Contains($"Notification {updated} cannot be updated", LogLevel.Warning));
    }

    [Fact]
    public void A_device_that_cannot_report_statuses_answers_unavailable()
    {
        var g = Start(new LocalNotificationService { CanReportStatus = false });
        int id = g.Service.SendNotification(Note("Congratulations!", Noon.AddSeconds(10)), Channel.Id);
        Assert.Equal(NotificationStatus.Unavailable, g.Service.CheckScheduledNotificationStatus(id));
        Assert.Equal(NotificationStatus.Unavailable, g.Service.CheckScheduledNotificationStatus(id + 100));
    }

    [Fact]
    public void The_tray_keeps_the_newest_delivered_notifications()
    {
        var g = Start();
        int extra = 3;
        var ids = Enumerable.Range(0, LocalNotificationService.TrayLimit + extra)
            .Select(i => g.Service.SendNotification(Note("n" + i, Noon), Channel.Id)).ToList();
        g.Rt.Step();
        Assert.Equal(ids.Count, g.Received.Count);
        Assert.All(ids.Take(extra), id => Assert.Equal(NotificationStatus.Unknown, g.Service.CheckScheduledNotificationStatus(id)));
        Assert.All(ids.Skip(extra), id => Assert.Equal(NotificationStatus.Delivered, g.Service.CheckScheduledNotificationStatus(id)));
    }

    [Fact]
    public void The_schedule_file_keeps_channels_schedule_and_tray_across_a_restart()
    {
        var first = Start(new LocalNotificationService(FilePath));
        int shown = first.Service.SendNotification(Note("Mega Prize", Noon.AddSeconds(20)), Channel.Id);
        int dueWhileClosed = first.Service.SendNotification(Note("Wow!", Noon.AddHours(1)), Channel.Id);
        int later = first.Service.SendNotification(Note("Congratulations!", Noon.AddDays(1)), Channel.Id);
        first.Rt.Advance(21f);
        Assert.Single(first.Received);

        // Two hours later the game starts again.
        var second = Start(new LocalNotificationService(FilePath), at: Noon.AddHours(2));
        Assert.Equal(Channel, second.Service.Channels[Channel.Id] with { VibrationPattern = null });
        Assert.Equal(NotificationStatus.Delivered, second.Service.CheckScheduledNotificationStatus(shown));
        Assert.Equal(NotificationStatus.Scheduled, second.Service.CheckScheduledNotificationStatus(dueWhileClosed));
        Assert.Equal(Note("Congratulations!", Noon.AddDays(1)), second.Service.Tracked.Single(t => t.Id == later).Notification);

        // What fell due while the game was closed goes to the tray with no received event, and shows in the game
        // as missed; the rest is delivered as usual.
        second.Rt.Step();
        Assert.Equal(NotificationStatus.Delivered, second.Service.CheckScheduledNotificationStatus(dueWhileClosed));
        Assert.Empty(second.Received);
        var away = Assert.Single(second.Rt.ActiveScene!.FindBehaviours<NotificationToast>());
        Assert.Equal(["While you were away", "text of Wow!"], [away.Title!.Content, away.Body!.Content]);
        second.Rt.Advance(NotificationToast.ShowSeconds + 1f);
        Assert.Equal(0, second.Toasts);
        int fresh = second.Service.SendNotification(Note("Reminder Notification!", second.Rt.Clock.Now), Channel.Id);
        Assert.True(fresh > later);
        second.Rt.Step();
        Assert.Equal([fresh], second.Received.Select(r => r.Id));
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("""{ "version": 7, "nextId": 1 }""")]
    [InlineData("""{ "version": 1, "nextId": 3, "notifications": [ { "id": 1, "channelId": "c", "notification": { "title": "a", "text": "b", "smallIcon": "s", "largeIcon": "l", "fireTime": "2026-12-22T12:00:00" }, "delivered": false }, { "id": 1, "channelId": "c", "notification": { "title": "a", "text": "b", "smallIcon": "s", "largeIcon": "l", "fireTime": "2026-12-22T12:00:00" }, "delivered": false } ] }""")]
    [InlineData("""{ "version": 1, "nextId": 2, "notifications": [ { "id": 1, "channelId": "c", "notification": { "text": "b", "smallIcon": "s", "largeIcon": "l", "fireTime": "2026-12-22T12:00:00" }, "delivered": false } ] }""")]
    [InlineData("""{ "version": 1, "nextId": 2, "notifications": [ { "id": 1, "channelId": "c", "notification": { "title": "a", "text": "b", "smallIcon": "s", "largeIcon": "l", "fireTime": "yesterday" }, "delivered": false } ] }""")]
    public void An_unreadable_schedule_is_moved_aside_and_the_service_starts_empty(string content)
    {
        File.WriteAllText(FilePath, content);
        var log = new GameLog();
        var service = new LocalNotificationService(FilePath, log, new FakeWallClock(Noon));

        Assert.Empty(service.Tracked);
        Assert.Empty(service.Channels);
        Assert.False(File.Exists(FilePath));
        Assert.Equal(content, File.ReadAllText(FilePath + ".bad-20261222-120000"));
        Assert.True(log.Contains("could not be read", LogLevel.Error));
        Assert.Equal(1, service.SendNotification(Note("first", Noon), "c"));
    }

    [Fact]
    public void Notifications_missed_while_closed_show_once_in_one_toast_that_follows_the_player_into_the_next_scene()
    {
        var first = Start(new LocalNotificationService(FilePath));
        first.Service.SendNotification(Note("Wow!", Noon.AddMinutes(10)), Channel.Id);
        first.Service.SendNotification(Note("Mega Prize", Noon.AddMinutes(30)), Channel.Id);
        first.Service.SendNotification(Note("Congratulations!", Noon.AddMinutes(20)), Channel.Id);

        var second = Start(new LocalNotificationService(FilePath), at: Noon.AddHours(1));
        second.Rt.Step();
        var away = Assert.Single(second.Rt.ActiveScene!.FindBehaviours<NotificationToast>());
        Assert.Equal("While you were away", away.Title!.Content);
        Assert.Equal("text of Mega Prize (and 2 more)", away.Body!.Content);
        Assert.Empty(second.Received);

        // The start-up screen gives way to the menu a second later: the toast is shown there for the time left.
        second.Rt.Advance(1f);
        second.Rt.CreateScene(2);
        second.Rt.Step();
        Assert.Equal(1, second.Toasts);
        second.Rt.Advance(NotificationToast.ShowSeconds - 1f + 0.5f);
        Assert.Equal(0, second.Toasts);

        // Seen once: neither a later scene nor the next start shows it again.
        second.Rt.CreateScene(3);
        second.Rt.Advance(1f);
        Assert.Equal(0, second.Toasts);
        var third = Start(new LocalNotificationService(FilePath), at: Noon.AddHours(2));
        third.Rt.Advance(1f);
        Assert.Equal(0, third.Toasts);
    }
}
