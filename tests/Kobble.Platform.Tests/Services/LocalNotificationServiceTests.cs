/*
 * Runs the local notification service in a headless game on a fake wall clock, from scheduling
 * through delivery, toasts and the tray to the schedule file. Start builds a Game around either
 * the runtime's own service or one given by the test, subscribes to its received event and
 * registers the common channel. Tests send notes with fire times relative to Noon and advance the
 * runtime until they fall due. A restart is played by a second service on the same file with a
 * later clock, so the file is all that the two runs share. Tests of damaged files mostly construct
 * the service directly, because the schedule is read in the constructor.
 */
using System.Numerics;
using Kobble.Platform.Diagnostics;
using Kobble.Platform.Nodes;
using Kobble.Platform.Services;
using Kobble.Platform.Storage;
using Kobble.Platform.Time;
using Kobble.Platform.UI;

namespace Kobble.Platform.Tests.Services;

public sealed class LocalNotificationServiceTests : IDisposable
{
    /// <summary>
    /// Clocks start here unless a test says otherwise. The stamp 20261222-120000 in the names of
    /// files moved aside comes from this moment, so changing it breaks those checks.
    /// </summary>
    static readonly DateTime Noon = new(2026, 12, 22, 12, 0, 0, DateTimeKind.Local);
    static readonly NotificationChannel Channel = new("default_channel", "Default Channel", "For Generic notifications");

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the random name gives each
    /// case a folder of its own.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "kobble-notifications-" + Guid.NewGuid().ToString("N"));
    string FilePath => Path.Combine(_dir, "notifications.json");

    public LocalNotificationServiceTests() => Directory.CreateDirectory(_dir);
    /// <summary>
    /// A folder that cannot be deleted is left behind rather than failing a test that has passed.
    /// </summary>
    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    sealed class Game
    {
        public required GameRuntime Rt;
        public required FakeWallClock Clock;
        public required LocalNotificationService Service;
        public readonly List<TrackedNotification> Received = [];
        /// <summary>
        /// Counts in the scene active at the time of the call, so after CreateScene it speaks of
        /// the new scene. Toasts built ahead or already gone do not count, though their nodes may
        /// remain.
        /// </summary>
        public int Toasts => Rt.ActiveScene!.FindBehaviours<NotificationToast>().Count;
    }

    /// <summary>
    /// The given service must be put in place before GetService asks for it, and the event is
    /// subscribed before any frame runs, so a delivery in the very first step is not missed. The at
    /// argument sets the time at which a restarted game wakes up.
    /// </summary>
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

    /// <summary>
    /// The text is derived from the title, so a toast's body tells which note it came from.
    /// </summary>
    static LocalNotification Note(string title, DateTime fireTime) => new(title, "text of " + title, "rewardsmall", "rewardlarge", fireTime);

    [Fact]
    public void A_notification_is_delivered_once_at_the_first_frame_on_its_fire_time_as_an_event_and_a_toast()
    {
        var g = Start();
        int id = g.Service.SendNotification(Note("Congratulations!", Noon.AddSeconds(10)), Channel.Id);

        // Stops a tenth of a second short of the fire time; the next advance ends a tenth past it,
        // at 10.1 seconds.
        g.Rt.Advance(9.9f);
        Assert.Equal(NotificationStatus.Scheduled, g.Service.CheckScheduledNotificationStatus(id));
        Assert.Empty(g.Received);

        g.Rt.Advance(0.2f);
        Assert.Equal(NotificationStatus.Delivered, g.Service.CheckScheduledNotificationStatus(id));
        var received = Assert.Single(g.Received);
        Assert.Equal((id, "Congratulations!", Channel.Id), (received.Id, received.Notification.Title, received.ChannelId));
        Assert.Equal(1, g.Toasts);

        // Outlasts the toast to show that its going neither delivers the note again nor takes it
        // out of the tray.
        g.Rt.Advance(NotificationToast.ShowSeconds + 1f);
        Assert.Single(g.Received);
        Assert.Equal(0, g.Toasts);
        Assert.Equal(NotificationStatus.Delivered, g.Service.CheckScheduledNotificationStatus(id)); // still in the tray
    }

    [Fact]
    public void Toasts_are_ready_before_delivery_stack_while_shown_and_are_used_again_once_gone()
    {
        var g = Start();
        g.Service.SendNotification(Note("First", Noon.AddSeconds(10)), Channel.Id);
        g.Service.SendNotification(Note("Second", Noon.AddSeconds(12)), Channel.Id);
        g.Service.SendNotification(Note("Third", Noon.AddSeconds(30)), Channel.Id);
        var scene = g.Rt.ActiveScene!;
        g.Rt.Advance(9.9f);
        // Counted just before the first note is due. An equal count after delivery means that no
        // node was built in the frame that shows the toast.
        int roots = scene.Roots.Count;
        g.Rt.RunUntil(() => g.Received.Count == 1, 20, "the first notification");
        Assert.Equal(roots, scene.Roots.Count); // its toast was built before it came
        // Reaches the second note's time, 12 seconds, while the first toast is still up; this
        // needs ShowSeconds to be longer than 2.
        g.Rt.Advance(2f);
        var shown = scene.FindBehaviours<NotificationToast>();
        Assert.Equal(["First", "Second"], shown.Select(t => t.Title!.Content));
        // Reads the position of the card, the toast's first child, because that is what moves when
        // toasts stack. A larger Y is lower on the screen.
        float Top(NotificationToast t) => RectTransform.Of(t.Node.Children[0]).AnchoredPosition.Y;
        float firstTop = Top(shown[0]);
        Assert.True(Top(shown[1]) > firstTop); // the later one under the first

        g.Rt.Advance(NotificationToast.ShowSeconds + 1f);
        Assert.Equal(0, g.Toasts);
        int afterTwo = scene.Roots.Count;
        // The clock is now at about 10 + 2 + 1 + 13.5 = 26.5 seconds plus ShowSeconds. The third
        // note, due at 30, has therefore come only if ShowSeconds is at least 3.5, and its toast
        // has then been up for 3.5 seconds less than its full time.
        g.Rt.Advance(13.5f);
        var third = Assert.Single(scene.FindBehaviours<NotificationToast>());
        Assert.Equal(("Third", "text of Third"), (third.Title!.Content, third.Body!.Content));
        Assert.Equal(firstTop, Top(third)); // at the top again
        Assert.Equal(afterTwo, scene.Roots.Count); // a toast that had gone, shown again
    }

    [Fact]
    public void A_toast_sits_in_the_first_made_area_that_is_on_and_follows_the_screens_as_they_change()
    {
        var g = Start();
        var scene = g.Rt.ActiveScene!;
        var screen = scene.CreateNode("Screen");
        screen.AddBehaviour<Canvas>();
        RectTransform.Of(screen).Stretch();
        // Makes a full-width strip 200 high. With tops at 0 and 400 the two strips do not overlap,
        // and their lower edges lie well apart.
        SceneNode Area(string name, float top)
        {
            var n = scene.CreateNode(name, screen);
            RectTransform.Of(n).Place(Vector2.Zero, new Vector2(0f, top), new Vector2(1280f, 200f), Vector2.Zero);
            n.AddBehaviour<ToastArea>();
            return n;
        }
        var upper = Area("Upper", 0f);
        var lower = Area("Lower", 400f);
        g.Service.SendNotification(Note("First", Noon.AddSeconds(1)), Channel.Id);
        g.Rt.Advance(1.5f);
        // The same card is held for the whole test, so the checks below follow one toast as it
        // moves, not a new one made for each area. All the short advances together must stay
        // within its showing time.
        var card = RectTransform.Of(Assert.Single(scene.FindBehaviours<NotificationToast>()).Node.Children[0]);
        float Bottom() => card.ScreenRect.Bottom;
        float upperBottom = RectTransform.Of(upper).ScreenRect.Bottom, lowerBottom = RectTransform.Of(lower).ScreenRect.Bottom;
        // Guards the test itself: the edges must differ by far more than the tolerance of 1 used
        // below, or a match would prove nothing.
        Assert.True(lowerBottom > upperBottom + 100f);

        Assert.Equal(upperBottom, Bottom(), 1f);
        upper.SetActive(false);
        g.Rt.Advance(0.1f);
        Assert.Equal(lowerBottom, Bottom(), 1f);
        upper.SetActive(true);
        g.Rt.Advance(0.1f);
        Assert.Equal(upperBottom, Bottom(), 1f); // the first made wins again, whatever the order they came on in
        upper.Destroy();
        lower.Destroy();
        g.Rt.Advance(0.1f);
        Assert.True(card.ScreenRect.Y < 100f); // no area left: the top of the screen
    }

    [Fact]
    public void Updating_replaces_the_content_and_time_and_cancelling_stops_or_clears_a_notification()
    {
        var g = Start();
        int updated = g.Service.SendNotification(Note("Congratulations!", Noon.AddSeconds(10)), Channel.Id);
        // Due earlier than the other note, so it would be the first to arrive if cancelling
        // failed.
        int cancelled = g.Service.SendNotification(Note("Wow!", Noon.AddSeconds(1)), Channel.Id);
        g.Service.CancelNotification(cancelled);

        // Pulls the fire time from ten seconds ahead to now, so a single step delivers the note
        // with its new title.
        g.Service.UpdateScheduledNotification(updated, Note("Reminder Notification!", g.Rt.Clock.Now), Channel.Id);
        g.Rt.Step();
        Assert.Equal(["Reminder Notification!"], g.Received.Select(r => r.Notification.Title));
        Assert.Equal(NotificationStatus.Unknown, g.Service.CheckScheduledNotificationStatus(cancelled));

        g.Service.CancelNotification(updated);   // clears it from the tray
        Assert.Equal(NotificationStatus.Unknown, g.Service.CheckScheduledNotificationStatus(updated));
        // Passes both first fire times, 1 and 10 seconds, to show that neither the cancelled note
        // nor the old time of the updated one is still waiting.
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
        // An id that was never given out also answers Unavailable, not Unknown: the missing
        // ability is reported before the id matters.
        Assert.Equal(NotificationStatus.Unavailable, g.Service.CheckScheduledNotificationStatus(id + 100));
    }

    [Fact]
    public void The_tray_keeps_the_newest_delivered_notifications()
    {
        var g = Start();
        int extra = 3;
        // All are due at once, so one step delivers TrayLimit + 3 notes. The event is raised for
        // each of them, while the tray lets go of the first three sent.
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
        // One second past the first note's time. This game is never shut down, so the file must
        // already hold the delivery when the second service reads it.
        first.Rt.Advance(21f);
        Assert.Single(first.Received);

        // Two hours later the game starts again.
        var second = Start(new LocalNotificationService(FilePath), at: Noon.AddHours(2));
        // The vibration pattern is left out of the comparison; the other channel values must
        // match.
        Assert.Equal(Channel, second.Service.Channels[Channel.Id] with { VibrationPattern = null });
        Assert.Equal(NotificationStatus.Delivered, second.Service.CheckScheduledNotificationStatus(shown));
        // Loading alone delivers nothing: an overdue note stays scheduled until the first frame.
        Assert.Equal(NotificationStatus.Scheduled, second.Service.CheckScheduledNotificationStatus(dueWhileClosed));
        // Compared by value with a freshly made note, so title, text, icons and fire time must all
        // come back from the file.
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
        // The id counter is kept in the file too; starting over could give a new note the id of
        // one still tracked.
        Assert.True(fresh > later);
        second.Rt.Step();
        Assert.Equal([fresh], second.Received.Select(r => r.Id));
    }

    /// <summary>
    /// In order: no JSON, a version other than 1, an id used twice, a note without a title, and a
    /// fire time that is no date. One bad entry rejects the whole file; nothing is loaded in part.
    /// </summary>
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
        // The content is kept byte for byte under a name stamped from the clock passed in, so the
        // player's data can still be looked at.
        Assert.Equal(content, File.ReadAllText(FilePath + ".bad-20261222-120000"));
        Assert.True(log.Contains("could not be read", LogLevel.Error));
        // Numbering begins again at 1, and sending works on a channel that is not registered.
        Assert.Equal(1, service.SendNotification(Note("first", Noon), "c"));
    }

    [Fact]
    public void Notifications_missed_while_closed_show_once_in_one_toast_that_follows_the_player_into_the_next_scene()
    {
        var first = Start(new LocalNotificationService(FilePath));
        // Sent in the order 10, 30, 20 minutes, so the note with the latest fire time is not the
        // last one sent. The toast carries that latest text and counts the others: 3 - 1 = 2 more.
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
        // One second was used up in the first scene, so ShowSeconds - 1 is left, plus half a
        // second of margin. A toast that began its time again in the new scene would still be up
        // here.
        second.Rt.Advance(NotificationToast.ShowSeconds - 1f + 0.5f);
        Assert.Equal(0, second.Toasts);

        // Seen once: neither a later scene nor the next start shows it again.
        second.Rt.CreateScene(3);
        second.Rt.Advance(1f);
        Assert.Equal(0, second.Toasts);
        // The missed notes were stored as delivered in the second run, so this start finds nothing
        // overdue.
        var third = Start(new LocalNotificationService(FilePath), at: Noon.AddHours(2));
        third.Rt.Advance(1f);
        Assert.Equal(0, third.Toasts);
    }

    /// <summary>
    /// One valid undelivered note, due at Noon. Tests change it by replacing exact pieces of text
    /// such as "id": 1 and "a", so its spacing and its one-letter title matter to them.
    /// </summary>
    const string OneNote = """{ "id": 1, "channelId": "c", "notification": { "title": "a", "text": "b", "smallIcon": "s", "largeIcon": "l", "fireTime": "2026-12-22T12:00:00" }, "delivered": false }""";

    [Theory]
    [InlineData("bad UTF-8 in a title")]
    [InlineData("an escaped lone surrogate")]
    [InlineData("a link to an endless device")]
    public void A_schedule_that_is_not_text_is_moved_aside_not_a_crash(string kind)
    {
        if (kind == "a link to an endless device")
        {
            if (!OperatingSystem.IsLinux()) return;
            // Reading this device has no end, so the service must stop at a size limit instead of
            // reading until the file ends. On other systems the case returns early and passes.
            File.CreateSymbolicLink(FilePath, "/dev/zero");
        }
        else
        {
            string json = "{ \"version\": 1, \"nextId\": 2, \"notifications\": [ " + OneNote + " ] }";
            // The escape is written as plain ASCII, so the bytes are valid UTF-8 and the JSON is
            // well formed. Only decoding the title fails, since half a surrogate pair is no
            // character.
            var bytes = System.Text.Encoding.UTF8.GetBytes(kind == "an escaped lone surrogate" ? json.Replace("\"a\"", "\"\\ud800\"") : json).ToList();
            // The text is all ASCII, so an index into the string is also an index into the bytes.
            // 0xFF, which cannot occur in UTF-8, goes just before the a of the title.
            if (kind == "bad UTF-8 in a title") bytes.Insert(bytes.IndexOf((byte)'a', json.IndexOf("\"a\"", StringComparison.Ordinal)), 0xFF);
            File.WriteAllBytes(FilePath, [.. bytes]);
        }
        var log = new GameLog();
        var service = new LocalNotificationService(FilePath, log, new FakeWallClock(Noon));
        Assert.Empty(service.Tracked);
        Assert.True(File.Exists(FilePath + ".bad-20261222-120000"), kind);
        Assert.Single(log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void A_schedule_starting_with_a_byte_order_mark_is_read()
    {
        // EF BB BF is the UTF-8 byte order mark. It must be skipped before parsing, and without
        // any log entry.
        File.WriteAllBytes(FilePath, [0xEF, 0xBB, 0xBF, .. System.Text.Encoding.UTF8.GetBytes("{ \"version\": 1, \"nextId\": 2, \"notifications\": [ " + OneNote + " ] }")]);
        var log = new GameLog();
        var service = new LocalNotificationService(FilePath, log, new FakeWallClock(Noon));
        Assert.Single(service.Tracked);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void Ids_stay_positive_and_unique_past_the_32_bit_limit()
    {
        // The stored note already holds the id that nextId names, 2147483646. The service must
        // step past it to int.MaxValue, then wrap to 1 and 2 rather than overflow into negative
        // numbers.
        string near = OneNote.Replace("\"id\": 1", $"\"id\": {int.MaxValue - 1}");
        File.WriteAllText(FilePath, $"{{ \"version\": 1, \"nextId\": {int.MaxValue - 1}, \"notifications\": [ {near} ] }}");
        var g = Start(new LocalNotificationService(FilePath, new GameLog(), new FakeWallClock(Noon)));
        var ids = Enumerable.Range(0, 3).Select(i => g.Service.SendNotification(Note("n" + i, Noon.AddDays(1)), Channel.Id)).ToList();

        Assert.Equal([int.MaxValue, 1, 2], ids);
        var again = new LocalNotificationService(FilePath, new GameLog(), new FakeWallClock(Noon));
        Assert.Equal(4, again.Tracked.Count); // the file, ids and all, reads back
        // The counter after the wrap is stored as well, so a restart goes on with 3.
        Assert.Equal(3, again.SendNotification(Note("next", Noon.AddDays(1)), Channel.Id));
    }

    [Fact]
    public void The_schedule_keeps_at_most_its_limit_of_pending_notifications_dropping_the_oldest()
    {
        var log = new GameLog();
        var g = Start(new LocalNotificationService(FilePath, log, new FakeWallClock(Noon)));
        var ids = new List<int>();
        // Fifty too many, so indexes 0 to 49 are dropped: ids[49] is the last to go and ids[50]
        // the oldest kept. The drops are logged once, not fifty times.
        for (int i = 0; i < LocalNotificationService.PendingLimit + 50; i++)
            ids.Add(g.Service.SendNotification(Note("reminder " + i, Noon.AddDays(1)), Channel.Id));

        Assert.Equal(LocalNotificationService.PendingLimit, g.Service.Tracked.Count);
        Assert.Equal(NotificationStatus.Unknown, g.Service.CheckScheduledNotificationStatus(ids[49]));
        Assert.Equal(NotificationStatus.Scheduled, g.Service.CheckScheduledNotificationStatus(ids[50]));
        Assert.Single(log.Entries, e => e.Message.Contains("the oldest are dropped"));
        // A full schedule must stay under the size limit for reading, or the next start would
        // refuse the service's own file.
        Assert.True(new FileInfo(FilePath).Length < LocalNotificationService.MaxFileBytes);
        Assert.Equal(LocalNotificationService.PendingLimit, new LocalNotificationService(FilePath, log, new FakeWallClock(Noon)).Tracked.Count);
    }

    [Fact]
    public void A_schedule_that_cannot_be_written_is_said_once_kept_in_memory_and_written_once_it_can_be()
    {
        var log = new GameLog();
        var blocker = FilePath + ".tmp";
        // The schedule is written to this temporary name first, so a folder in its place makes
        // every write fail while the rest of the test folder stays usable.
        Directory.CreateDirectory(blocker); // the temporary file cannot be made, as on a full disk
        var g = Start(new LocalNotificationService(FilePath, log, new FakeWallClock(Noon)));
        int first = g.Service.SendNotification(Note("one", Noon.AddHours(1)), Channel.Id);
        g.Service.SendNotification(Note("two", Noon.AddHours(2)), Channel.Id);
        // Several writes have failed by now, but they log one error between them.
        Assert.Single(log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("Could not write the notification schedule", StringComparison.Ordinal));
        Assert.Equal(NotificationStatus.Scheduled, g.Service.CheckScheduledNotificationStatus(first));

        Directory.Delete(blocker);
        // A write carries the whole schedule, not just the new note, so the first one reaches the
        // file although its own write failed.
        g.Service.SendNotification(Note("three", Noon.AddHours(3)), Channel.Id);
        Assert.True(log.Contains("is written again", LogLevel.Info));
        var again = new LocalNotificationService(FilePath, new GameLog(), new FakeWallClock(Noon));
        Assert.Equal(NotificationStatus.Scheduled, again.CheckScheduledNotificationStatus(first));
    }

    [Fact]
    public void A_channel_name_holding_a_newline_cannot_forge_a_log_line()
    {
        var log = new GameLog();
        var g = Start(new LocalNotificationService(FilePath, log, new FakeWallClock(Noon)));
        // The unregistered channel id is quoted in a warning. Its newline must appear there as a
        // backslash and an n, so that one entry stays one line in the log.
        g.Service.SendNotification(Note("n", Noon), "c\n12:00:00.000 ERROR forged");
        var warning = Assert.Single(log.Entries, e => e.Message.Contains("not registered"));
        Assert.Contains("c\\n12:00:00.000 ERROR forged", warning.Message);
    }
}
