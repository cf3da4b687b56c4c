/*
 * Follows the reminder notification through pausing and resuming, first in the main menu and then
 * in a level. It is one long test because each step depends on what the service still tracks from
 * the step before.
 */
using Kobble.Platform;
using Kobble.Platform.Services;
using Kobble.Platform.Storage;
using Kobble.State;

namespace Kobble.Tests.Rewards;

public class RunReminderTests
{
    [Fact]
    public void The_reminder_of_the_start_is_kept_up_on_leaving_and_returning_in_the_menu_and_in_a_level()
    {
        var store = new MemoryPreferenceStore();
        // Stored before the runtime is created, so that the start scene finds the terms already
        // shown on its way to the menu.
        store.SetInt(PrefKeys.TermsShown, 1);
        var rt = GameRuntime.CreateHeadless(store, seed: 1);
        var service = rt.GetService<LocalNotificationService>();
        rt.LoadScene(0);
        rt.RunUntil(() => rt.ActiveScene!.BuildIndex == 1, 60 * 5, "the main menu");
        rt.RunFrames(2);
        // Assert.Single also returns the item; its id is kept to tell this reminder from the one
        // sent later.
        var first = Assert.Single(service.Tracked);

        rt.Pause(true);                                     // in the menu, before the reminder is due
        Assert.Equal("Reminder Notification!", service.Tracked.Single(t => t.Id == first.Id).Notification.Title);
        rt.Step();
        rt.Pause(false);                                    // shown: cleared from the tray
        Assert.Equal(NotificationStatus.Unknown, service.CheckScheduledNotificationStatus(first.Id));

        rt.Prefs.SetInt(PrefKeys.GameModeSelect, 1);
        rt.LoadScene(2);
        rt.RunFrames(5);
        // The first reminder and delivered ones are left out, so anything found here would have
        // been sent by entering the level.
        Assert.DoesNotContain(service.Tracked, t => !t.Delivered && t.Id != first.Id); // entering the level sends nothing
        rt.Pause(true);                                     // leaving from the level sends a new reminder
        var next = Assert.Single(service.Tracked, t => t.Id != first.Id);
        Assert.Equal("Claim your Reward Now", next.Notification.Text);
        Assert.Equal(NotificationStatus.Scheduled, service.CheckScheduledNotificationStatus(next.Id));
    }
}
