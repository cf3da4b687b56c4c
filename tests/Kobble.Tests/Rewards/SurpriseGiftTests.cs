/*
 * Tests the surprise gift panel, which counts down from a stored moment, then offers a pet, then
 * shows it as collected. The saved state goes from 0 (not started) to 1 (counting), 2 (ready) and
 * 3 (claimed). Open builds a new runtime and panel and enables it; passing the same preferences
 * with a later time plays a later run of the game. Gift.Reopen instead closes and opens the panel
 * within one run. Time is moved by shifting the fake clock, so days pass without running frames.
 */
using System.Globalization;
using Kobble.Platform;
using Kobble.Platform.Diagnostics;
using Kobble.Platform.Nodes;
using Kobble.Platform.Services;
using Kobble.Platform.Storage;
using Kobble.Platform.Time;
using Kobble.Platform.UI;
using Kobble.Rewards;
using Kobble.State;

namespace Kobble.Tests.Rewards;

public class SurpriseGiftTests
{
    /// <summary>
    /// The moment at which countdowns start unless a test passes another; expected end times and
    /// texts are worked out from it.
    /// </summary>
    static readonly DateTime Noon = new(2026, 12, 22, 12, 0, 0, DateTimeKind.Local);

    /// <summary>Stands in for the pet store: counts how often it was told to show the selected pet.</summary>
    sealed class StoreProbe : Behaviour
    {
        public int Rebuilds;
        /// <summary>
        /// The script is given only this probe's node, through tempObj, so the count shows that a
        /// claim reached the store and how many times.
        /// </summary>
        public void CallDefault() => Rebuilds++;
    }

    sealed class Gift
    {
        public required GameRuntime Rt;
        public required FakeWallClock Clock;
        public required SurpriseGiftNotification Script;
        public required StoreProbe Store;
        public PreferenceStore Prefs => Rt.Prefs;
        public LocalNotificationService Notifications => Rt.GetService<LocalNotificationService>();
        public string Shown => Script.TestField!.Content;
        public bool CanClaim => Script.ClaimButton!.Interactable;
        public float Bar => Script.Filler!.FillAmount;

        /// <summary>
        /// Closes the panel and opens it again <paramref name="hours"/> later (the game may be closed meanwhile), less a
        /// quarter second so that the length of the frames run so far never tips the second shown.
        /// </summary>
        public void Reopen(double hours)
        {
            // Switching the node off and on makes the script go through its enable step again, as
            // when a player comes back to the panel.
            Script.Node.SetActive(false);
            // With a one-day wait and 18 hours past, the quarter second leaves slightly more than
            // six hours, which the text cuts to 6:00:00. Without it, the frames already run would
            // make it 5:59:59.
            Clock.Start = Clock.Start.AddHours(hours).AddSeconds(-0.25);
            Script.Node.SetActive(true);
            Rt.Step();
        }
    }

    static Gift Open(PreferenceStore? prefs = null, float waitDays = 2f, DateTime? at = null)
    {
        var clock = new FakeWallClock(at ?? Noon);
        var rt = GameRuntime.CreateHeadless(prefs ?? new MemoryPreferenceStore(), wallClock: clock);
        var scene = rt.CreateScene(1);
        var store = scene.CreateNode("Pet Store").AddBehaviour<StoreProbe>();
        var panel = scene.CreateNode("Surprise Gift");
        // The panel is kept inactive until the fields are set and switched on afterwards, because
        // the countdown starts on enable and writes to them.
        panel.SetActive(false);
        var script = panel.AddBehaviour<SurpriseGiftNotification>(g =>
        {
            g.WaitTime = waitDays;
            g.Filler = scene.CreateNode("Bar", panel).AddBehaviour<Image>(i => i.FillMethod = FillMethod.Horizontal);
            // The text begins as a dummy word, so a test that reads a time or a message knows the
            // script wrote it.
            g.TestField = scene.CreateNode("Time Left", panel).AddBehaviour<Text>(t => t.Content = "layout");
            g.ClaimButton = scene.CreateNode("Claim", panel).AddBehaviour<Button>(b => b.Interactable = false);
            g.tempObj = store.Node;
        });
        panel.SetActive(true);
        rt.Step();
        return new Gift { Rt = rt, Clock = clock, Script = script, Store = store };
    }

    // The call-backs follow the countdown, so none says the pet is unlocked before it is.
    [Theory]
    [InlineData(2f, "47 Hours Remaining To Unlock New Pet")]
    [InlineData(1f, "23 Hours Remaining To Unlock New Pet")]
    public void The_first_enable_starts_the_countdown_and_schedules_four_call_backs(float waitDays, string hoursLeft)
    {
        var g = Open(waitDays: waitDays);
        var start = Noon;
        var end = start.AddDays(waitDays);

        Assert.Equal(1, g.Prefs.GetInt(PrefKeys.SurpriseGiftState));
        Assert.True(SurpriseGiftNotification.TryUnpackMoment(g.Prefs.GetString(PrefKeys.SurpriseGiftStart), out var stored));
        Assert.Equal(start, stored);
        // The end is not stored: the preferences hold the start, and the script adds the wait to
        // it.
        Assert.Equal(end, g.Script.incrementedtime);
        Assert.True(g.Rt.Log.Contains("Saving this date to prefs: " + start.ToString(CultureInfo.InvariantCulture)));

        // The keys are sorted because the order of a dictionary is not to be relied on. The names
        // skip from 2 to 4.
        Assert.Equal(["default_channel", "default_channel1", "default_channel2", "default_channel4"], g.Notifications.Channels.Keys.Order());
        Assert.All(g.Notifications.Channels.Values, c =>
            Assert.Equal((NotificationImportance.Default, "For Generic notifications"), (c.Importance, c.Description)));
        Assert.Equal("Default Channel1", g.Notifications.Channels["default_channel1"].Name);
        // Times hang on both ends of the countdown. With two days from noon on the 22nd, the
        // unlock message comes at noon on the 24th, the hours message at 13:00 on the 22nd, when
        // 47 hours are left, and the last-hour message at 11:00 on the 24th. The daily prize
        // message follows 20 seconds after the start.
        Assert.Equal(
        [
            ("Congratulations!", "New Pet Unlocked, Check it out", "rewardppy", end, "default_channel"),
            ("Wow!", hoursLeft, "rewardlarge", start.AddHours(1), "default_channel1"),
            ("Awesome!", "1 Hour Remaining To Unlock New Pet", "rewardlarge", end.AddHours(-1), "default_channel2"),
            ("Mega Prize", "Free Rewards Are Waiting For You Every Day", "rewardlarge", start.AddSeconds(20), "default_channel4"),
        ], g.Notifications.Tracked.Select(t => (t.Notification.Title, t.Notification.Text, t.Notification.LargeIcon, t.Notification.FireTime, t.ChannelId)));
        Assert.All(g.Notifications.Tracked, t => Assert.Equal("rewardsmall", t.Notification.SmallIcon));
    }

    [Fact]
    public void A_later_enable_while_counting_down_resumes_from_the_stored_start_and_schedules_nothing()
    {
        var prefs = new MemoryPreferenceStore();
        // Only the preferences of this first run matter; its runtime is dropped.
        Open(prefs);
        var g = Open(prefs, at: Noon.AddHours(30).AddSeconds(-0.25));   // the next run, thirty hours later

        // The second run has a notification service of its own, so empty lists mean that resuming
        // scheduled nothing and created no channels.
        Assert.Empty(g.Notifications.Tracked);
        Assert.Empty(g.Notifications.Channels);
        Assert.Equal(Noon, g.Script.oldDate);
        Assert.Equal("18:00:00", g.Shown);
        Assert.False(g.CanClaim);
    }

    /// <summary>
    /// The first row works back from the text: 48 hours less 5 hours, 3 minutes and 10 seconds,
    /// written as parts of an hour. In the second, half a second less Reopen's quarter leaves
    /// 47:59:59.75, cut to 47:59:59. Hours carry no leading zero.
    /// </summary>
    [Theory]
    [InlineData(2f, 48 - (5 + 3 / 60.0 + 10 / 3600.0), "5:03:10")]
    [InlineData(2f, 0.5 / 3600, "47:59:59")]      // a day or more left: the hours run on past 24
    [InlineData(1f, 18, "6:00:00")]
    public void The_panel_shows_the_time_left(float waitDays, double hoursPast, string shown)
    {
        var g = Open(waitDays: waitDays);
        g.Reopen(hoursPast);
        Assert.Equal(shown, g.Shown);
    }

    /// <summary>
    /// The share is hours past over total hours: 18 / 24 and 36 / 48 give 0.75, 12 / 48 gives 0.25.
    /// Comparing three decimals hides the quarter second that Reopen takes off.
    /// </summary>
    [Theory]
    [InlineData(1f, 18, 0.75f)]
    [InlineData(2f, 12, 0.25f)]
    [InlineData(2f, 36, 0.75f)]
    public void The_bar_fills_with_the_share_of_the_countdown_past(float waitDays, double hoursPast, float fill)
    {
        var g = Open(waitDays: waitDays);
        g.Reopen(hoursPast);
        Assert.Equal(fill, g.Bar, 3);
    }

    [Fact]
    public void The_gift_becomes_ready_when_the_countdown_ends_and_claiming_gives_and_selects_pet_eleven()
    {
        var g = Open(waitDays: 1f);
        g.Rt.Advance(1f);
        // One second has already run, so a further 24 hours passes the end of the one-day wait,
        // and a single frame has to bring the panel to ready.
        g.Clock.Start = g.Clock.Start.AddHours(24);
        g.Rt.Step();

        Assert.Equal((2, SurpriseGiftNotification.Congratulations, true, 1f), (g.Prefs.GetInt(PrefKeys.SurpriseGiftState), g.Shown, g.CanClaim, g.Bar));
        // The log entry is looked for at error level, so changing its level in the script breaks
        // this test.
        Assert.True(g.Rt.Log.Contains("Surprise", LogLevel.Error));

        g.Script.PriseCollected();
        Assert.Equal(3, g.Prefs.GetInt(PrefKeys.SurpriseGiftState));
        Assert.Equal("1", g.Prefs.GetString(PrefKeys.PetState(11)));
        Assert.Equal(10, g.Prefs.GetInt(PrefKeys.PetSelect));
        Assert.False(g.CanClaim);
        Assert.Equal(1, g.Store.Rebuilds);

        // Given once: a later choice of pet is not undone by another call.
        g.Prefs.SetInt(PrefKeys.PetSelect, 3);
        g.Script.PriseCollected();
        Assert.Equal((3, 1), (g.Prefs.GetInt(PrefKeys.PetSelect), g.Store.Rebuilds));
    }

    [Fact]
    public void Opening_the_panel_after_the_countdown_ended_while_the_game_was_closed_shows_the_gift_in_the_first_frame()
    {
        var prefs = new MemoryPreferenceStore();
        Open(prefs);
        // Three days exceed the two-day wait. Open runs one frame only, so the panel must go from
        // counting to ready within it.
        var g = Open(prefs, at: Noon.AddDays(3));
        Assert.Equal((2, SurpriseGiftNotification.Congratulations, true), (prefs.GetInt(PrefKeys.SurpriseGiftState), g.Shown, g.CanClaim));

        // This run starts from state 2, not from an expired countdown, and has to restore text,
        // button and bar from the saved state alone.
        var again = Open(prefs, at: Noon.AddDays(4));   // ready but not claimed yet
        Assert.Equal((SurpriseGiftNotification.Congratulations, true, 1f), (again.Shown, again.CanClaim, again.Bar));
    }

    [Fact]
    public void After_the_claim_the_panel_shows_collected_with_the_button_off()
    {
        var prefs = new MemoryPreferenceStore();
        var first = Open(prefs, at: Noon);
        // 49 hours is one more than the wait, which makes the gift ready to be claimed.
        first.Reopen(49);
        first.Script.PriseCollected();

        var g = Open(prefs, at: Noon.AddDays(10));
        Assert.Equal((SurpriseGiftNotification.Collected, false), (g.Shown, g.CanClaim));
        Assert.Equal("1", prefs.GetString(PrefKeys.PetState(11)));
    }

    [Fact]
    public void A_gift_pet_that_a_video_had_lent_earlier_is_kept_after_the_next_reset()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetString(PrefKeys.PetState(11), "1");
        // The mark says that the pet is only on loan. Claiming the gift has to turn the loan into
        // ownership, or the reset below would take the pet back.
        prefs.SetInt(PrefKeys.PetPurchasedByVideo(11), 1);   // lent by the store's video in this run
        var g = Open(prefs, at: Noon);
        g.Reopen(49);
        g.Script.PriseCollected();

        // The resetter does its work in the frame after it is added; the pet must then still be
        // owned and selected.
        g.Rt.ActiveScene!.CreateNode("Resetter").AddBehaviour<PlayerPreffResetter>();
        g.Rt.Step();
        Assert.Equal(("1", 10), (prefs.GetString(PrefKeys.PetState(11)), prefs.GetInt(PrefKeys.PetSelect)));
    }

    [Fact]
    public void Claiming_before_the_countdown_ends_does_nothing()
    {
        var g = Open();
        g.Script.PriseCollected();
        // State still counting, pet still not owned, and the store not told to rebuild.
        Assert.Equal((1, "", 0), (g.Prefs.GetInt(PrefKeys.SurpriseGiftState), g.Prefs.GetString(PrefKeys.PetState(11)), g.Store.Rebuilds));
    }

    /// <summary>
    /// The rows range from text that is no number to a proper moment. The last one unpacks well and
    /// is unusable only because it lies 30 days after the clock's time in the test.
    /// </summary>
    public static TheoryData<string> UnusableStarts => new()
    {
        "",
        "yesterday",
        "99999999999999999999999",                                                  // past the 64-bit range
        long.MaxValue.ToString(CultureInfo.InvariantCulture),                       // no date-time packs to this
        SurpriseGiftNotification.PackMoment(Noon.AddDays(30)),                       // in the future: the clock was turned back
    };

    [Theory]
    [MemberData(nameof(UnusableStarts))]
    public void An_unusable_stored_start_restarts_the_countdown_from_now_without_new_notifications(string stored)
    {
        var prefs = new MemoryPreferenceStore();
        // State 1 makes the panel resume a countdown instead of starting a first one, which is why
        // no notifications are expected although the start is replaced.
        prefs.SetInt(PrefKeys.SurpriseGiftState, 1);
        prefs.SetString(PrefKeys.SurpriseGiftStart, stored);
        var g = Open(prefs);

        Assert.Equal(1, prefs.GetInt(PrefKeys.SurpriseGiftState));
        // The unusable text is overwritten with the present moment, so the next run finds a start
        // it can resume from.
        Assert.Equal(SurpriseGiftNotification.PackMoment(Noon), prefs.GetString(PrefKeys.SurpriseGiftStart));
        Assert.Equal(Noon.AddDays(2), g.Script.incrementedtime);
        Assert.Equal("47:59:59", g.Shown);
        Assert.Empty(g.Notifications.Tracked);
        Assert.True(g.Rt.Log.Contains("countdown starts again", LogLevel.Warning));
    }

    [Fact]
    public void The_stored_start_is_the_packed_local_moment_and_reads_back_as_local_time()
    {
        string text = SurpriseGiftNotification.PackMoment(Noon);
        long packed = long.Parse(text, CultureInfo.InvariantCulture);
        Assert.True(packed < 0);   // bit 63 marks a local time
        Assert.True(SurpriseGiftNotification.TryUnpackMoment(text, out var back));
        // Equality of DateTime compares the moment and ignores its kind, so the kind is checked
        // separately.
        Assert.Equal((Noon, DateTimeKind.Local), (back, back.Kind));
    }
}
