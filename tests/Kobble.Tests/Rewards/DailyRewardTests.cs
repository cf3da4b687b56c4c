/*
 * Exercises the daily reward calendar by starting a headless game on chosen days over one
 * preference store, which is what carries progress from one start to the next. StartOn builds a
 * fresh scene with a wired calendar, runs one frame and hands back a Launch. The test then reads
 * the calendar as a five-letter layout, claims entries through the script and checks the saved
 * coins, bones and series values. A later day is played by calling StartOn again with the same
 * store and a new date, so the order of those calls matters.
 */
using Kobble.Platform;
using Kobble.Platform.Nodes;
using Kobble.Platform.Rendering;
using Kobble.Platform.Storage;
using Kobble.Platform.Time;
using Kobble.Platform.UI;
using Kobble.Rewards;
using Kobble.State;

namespace Kobble.Tests.Rewards;

public class DailyRewardTests
{
    /// <summary>
    /// Layout recognises states by exact equality with these colours and StartOn hands the same
    /// values to the script, so the two must stay different from each other.
    /// </summary>
    static readonly Color Claimable = new(1f, 0.8f, 0.2f), Claimed = new(0.4f, 0.8f, 0.4f);
    /// <summary>
    /// Amounts are indexed by entry, from 0, and StartOn reads one for each of
    /// DailyRewardScript.Days entries, so a longer calendar needs more values here and in Bones.
    /// The coin amounts all differ, so paying the wrong entry changes the total.
    /// </summary>
    static readonly int[] Coins = [100, 200, 300, 400, 500];
    static readonly int[] Bones = [0, 1, 1, 2, 3];

    /// <summary>One start of the game on a given day, with the calendar dialog and a wallet.</summary>
    sealed class Launch
    {
        public required GameRuntime Rt;
        public required DailyRewardScript Script;
        public required SceneNode Dialog;
        public PreferenceStore Prefs => Rt.Prefs;
        public DailyRewardHandler Entry(int k) => Script.DRewardOBj[k];

        /// <summary>Each entry as x (claimed), o (claimable) or - (locked).</summary>
        public string Layout() => string.Concat(Script.DRewardOBj.Select(e =>
            e.Tick!.ActiveSelf && !e.Holder!.Interactable && e.BgHolder!.Color == Claimed ? 'x'
            : e.Holder!.Interactable && !e.Tick.ActiveSelf && e.BgHolder!.Color == Claimable ? 'o'
            : !e.Holder.Interactable && !e.Tick.ActiveSelf ? '-'
            : '?'));

        /// <summary>
        /// Calls the script directly instead of pressing the button, which lets a test claim an
        /// entry that is locked, already claimed or out of range.
        /// </summary>
        public void Claim(int k) => Script.CollectDailyReward(k);
    }

    /// <summary>
    /// Plays one start of the game. The store is the caller's, so passing the same one again
    /// continues the same save, while runtime, scene and entries are new each time.
    /// </summary>
    static Launch StartOn(PreferenceStore prefs, DateTime day, bool withWallet = true)
    {
        // Ten in the morning keeps the few seconds a test advances far from midnight, so the date
        // cannot change under it.
        var rt = GameRuntime.CreateHeadless(prefs, wallClock: new FakeWallClock(day.AddHours(10)));
        var scene = rt.CreateScene(1);
        if (withWallet) scene.CreateNode("Wallet").AddBehaviour<CoinsManagerScript>();
        var controller = scene.CreateNode("Daily Reward");
        var dialog = scene.CreateNode("Dialog", controller);
        // The dialog begins hidden, so a test that finds it active knows the script opened it.
        // Layout still works while it is hidden, because it reads each tick's own ActiveSelf and
        // not whether its parents are shown.
        dialog.SetActive(false);
        var entries = new DailyRewardHandler[DailyRewardScript.Days];
        for (int k = 0; k < entries.Length; k++)
        {
            var slot = scene.CreateNode("Day " + (k + 1), dialog);
            var tick = scene.CreateNode("Tick", slot);
            tick.SetActive(false);
            entries[k] = new DailyRewardHandler
            {
                BgHolder = slot.AddBehaviour<Image>(),
                Tick = tick,
                Holder = scene.CreateNode("Claim", slot).AddBehaviour<Button>(b => b.Interactable = false),
                CoinValue = Coins[k],
                BoneValue = Bones[k],
            };
        }
        // Dialog, entries and colours are all set before the first frame below, in which the
        // script lays out the calendar from them.
        var script = controller.AddBehaviour<DailyRewardScript>(d =>
        {
            d.MainDailyRewardHolder = dialog;
            d.DRewardOBj = entries;
            d.ToCollectSprite = Claimable;
            d.CollectedSprite = Claimed;
        });
        // One frame is enough for the script to read the save, mark the entries and store today's
        // date; without it Layout would show the untouched setup.
        rt.Step();
        return new Launch { Rt = rt, Script = script, Dialog = dialog };
    }

    /// <summary>
    /// Offsets in the tests count from this day. March has 31 days, so offset 27 is 28 March and
    /// offset 33 is 3 April.
    /// </summary>
    static readonly DateTime March1 = new(2026, 3, 1);

    [Fact]
    public void The_first_start_offers_day_one_and_opens_the_dialog_after_seven_seconds()
    {
        var prefs = new MemoryPreferenceStore();
        var g = StartOn(prefs, new DateTime(2026, 3, 14));

        Assert.Equal("o----", g.Layout());
        // The series record counts from 1, so 1 means day one is due. Month and day are saved by
        // the start itself, before anything is claimed.
        Assert.Equal((1, 3, 14), (prefs.GetInt(PrefKeys.UserRewardRecord), prefs.GetInt(PrefKeys.UserMonthlyReward), prefs.GetInt(PrefKeys.UserDayReward)));
        Assert.Equal((14, 3), (g.Script.day, g.Script.month));

        // The two checks sit a tenth of a second either side of the delay: with seven seconds,
        // shut at about 6.9 and open at about 7.1.
        g.Rt.Advance(DailyRewardScript.OpenDelaySeconds - 0.1f);
        Assert.False(g.Dialog.ActiveSelf);
        g.Rt.Advance(0.2f);
        Assert.True(g.Dialog.ActiveSelf);
    }

    [Fact]
    public void Claiming_pays_the_day_once_moves_the_series_on_and_closes_the_dialog_a_second_later()
    {
        var prefs = new MemoryPreferenceStore();
        var g = StartOn(prefs, March1);
        // The dialog has to be open first, or its closing later would prove nothing.
        g.Rt.Advance(DailyRewardScript.OpenDelaySeconds + 0.1f);

        g.Claim(0);
        g.Claim(0);   // a second press (or a stray call) pays nothing more
        Assert.Equal("x----", g.Layout());
        Assert.Equal((Coins[0], Bones[0]), (prefs.GetInt(PrefKeys.Coins), prefs.GetInt(PrefKeys.Bones)));
        // The record moves on to day 2 (counted from 1), while the claim flag belongs to entry 0
        // (counted from 0).
        Assert.Equal((2, 1), (prefs.GetInt(PrefKeys.UserRewardRecord), prefs.GetInt(PrefKeys.UserRewardRecordClaim(0))));

        g.Rt.Advance(DailyRewardScript.CloseDelaySeconds - 0.1f);
        Assert.True(g.Dialog.ActiveSelf);
        g.Rt.Advance(0.2f);
        Assert.False(g.Dialog.ActiveSelf);
    }

    // Each row: the days (from 1 March 2026) on which the game starts, claiming whatever is offered, and the
    // layout seen at each start.
    public static TheoryData<int[], string[]> Series => new()
    {
        { [0, 1, 2, 3, 4], ["o----", "xo---", "xxo--", "xxxo-", "xxxxo"] },         // five days in a row
        { [0, 0, 1], ["o----", "x----", "xo---"] },                                 // again the same day: wait for tomorrow
        { [0, 3, 10], ["o----", "xo---", "xxo--"] },                                // missed days only wait
        { [0, 1, 2, 3, 4, 4, 5], ["o----", "xo---", "xxo--", "xxxo-", "xxxxo", "-----", "o----"] },   // a new series after the fifth
        { [0, 27, 33], ["o----", "xo---", "xxo--"] },                               // 28 March, then 3 April: the month changed
    };

    /// <summary>
    /// Expected totals are built from the layouts seen, so they match the wallet only if each
    /// offered entry pays its own amount once. For days 0, 0, 1 the second start offers nothing,
    /// and the sum is 100 + 200 coins and 0 + 1 bones.
    /// </summary>
    [Theory]
    [MemberData(nameof(Series))]
    public void The_calendar_offers_one_entry_per_new_day_and_restarts_after_the_fifth(int[] days, string[] layouts)
    {
        var prefs = new MemoryPreferenceStore();
        var seen = new List<string>();
        int paid = 0, bones = 0;
        foreach (int d in days)
        {
            var g = StartOn(prefs, March1.AddDays(d));
            string layout = g.Layout();
            seen.Add(layout);
            int offered = layout.IndexOf('o');
            // IndexOf gives -1 when nothing is claimable, as on a second start the same day; that
            // start adds a layout but no pay.
            if (offered < 0) continue;
            g.Claim(offered);
            paid += Coins[offered];
            bones += Bones[offered];
        }
        Assert.Equal(layouts, seen);
        Assert.Equal((paid, bones), (prefs.GetInt(PrefKeys.Coins), prefs.GetInt(PrefKeys.Bones)));
    }

    [Fact]
    public void After_the_fifth_claim_a_start_the_same_day_clears_the_series_and_locks_every_entry()
    {
        var prefs = new MemoryPreferenceStore();
        // Five starts on five days, each claiming the entry that is due, leave the record at 6,
        // one past the last day.
        for (int d = 0; d < 5; d++) StartOn(prefs, March1.AddDays(d)).Claim(d);
        Assert.Equal(6, prefs.GetInt(PrefKeys.UserRewardRecord));

        // Offset 4 is the day of the fifth claim. The series is cleared at once, but day one has
        // to wait for the next date.
        var g = StartOn(prefs, March1.AddDays(4));
        Assert.Equal("-----", g.Layout());
        Assert.Equal(1, prefs.GetInt(PrefKeys.UserRewardRecord));
        Assert.All(Enumerable.Range(0, 5), k => Assert.Equal(0, prefs.GetInt(PrefKeys.UserRewardRecordClaim(k))));
        g.Rt.Advance(DailyRewardScript.OpenDelaySeconds + 1f);
        Assert.False(g.Dialog.ActiveSelf);   // nothing to claim, so the dialog stays shut
    }

    [Fact]
    public void A_day_left_unclaimed_is_locked_at_a_second_start_that_day_and_offered_again_the_next_day()
    {
        var prefs = new MemoryPreferenceStore();
        Assert.Equal("o----", StartOn(prefs, March1.AddDays(2)).Layout());   // the player leaves without claiming

        // The first start already saved today's date, so this one does not count as a new day and
        // offers nothing, although nothing was claimed.
        var again = StartOn(prefs, March1.AddDays(2));
        Assert.Equal("-----", again.Layout());
        again.Rt.Advance(DailyRewardScript.OpenDelaySeconds + 1f);
        Assert.False(again.Dialog.ActiveSelf);

        var tomorrow = StartOn(prefs, March1.AddDays(3));
        Assert.Equal("o----", tomorrow.Layout());
        tomorrow.Claim(0);
        Assert.Equal((Coins[0], Bones[0]), (prefs.GetInt(PrefKeys.Coins), prefs.GetInt(PrefKeys.Bones)));
    }

    [Fact]
    public void The_same_month_a_year_later_on_a_smaller_day_is_a_new_day()
    {
        var prefs = new MemoryPreferenceStore();
        StartOn(prefs, new DateTime(2026, 3, 20)).Claim(0);
        // 10 March comes after 20 March only because the year is higher; comparing month and day
        // alone would take it for an earlier date.
        Assert.Equal("xo---", StartOn(prefs, new DateTime(2027, 3, 10)).Layout());
        Assert.Equal("x----", StartOn(prefs, new DateTime(2027, 3, 10)).Layout());   // and only once that day
    }

    [Fact]
    public void A_save_from_before_the_year_was_kept_does_not_pay_today_twice()
    {
        var prefs = new MemoryPreferenceStore();
        StartOn(prefs, new DateTime(2026, 3, 20)).Claim(0);
        // A year of 0 imitates a save that holds month and day only. The same month and day must
        // then count as today, yet a smaller day of March in 2027 must still be new.
        prefs.SetInt(PrefKeys.UserYearReward, 0);
        Assert.Equal("x----", StartOn(prefs, new DateTime(2026, 3, 20)).Layout());
        Assert.Equal("xo---", StartOn(prefs, new DateTime(2027, 3, 10)).Layout());
    }

    [Fact]
    public void Without_a_wallet_in_the_scene_the_entry_stays_claimable_and_nothing_is_lost()
    {
        var prefs = new MemoryPreferenceStore();
        var g = StartOn(prefs, March1, withWallet: false);
        g.Claim(0);
        Assert.Equal("o----", g.Layout());
        // A claim that cannot be paid must leave both the record and the claim flag untouched, so
        // the reward can still be collected later.
        Assert.Equal((1, 0), (prefs.GetInt(PrefKeys.UserRewardRecord), prefs.GetInt(PrefKeys.UserRewardRecordClaim(0))));
        Assert.True(g.Rt.Log.Contains("no wallet"));
    }

    /// <summary>
    /// Valid entries run from 0 to 4, so 5 is the first index past the end and -3 lies below the
    /// start.
    /// </summary>
    [Theory]
    [InlineData(-3)]
    [InlineData(5)]
    public void A_claim_outside_the_five_entries_does_nothing(int entry)
    {
        var prefs = new MemoryPreferenceStore();
        var g = StartOn(prefs, March1);
        g.Claim(entry);
        Assert.Equal("o----", g.Layout());
        Assert.Equal((1, 0), (prefs.GetInt(PrefKeys.UserRewardRecord), prefs.GetInt(PrefKeys.Coins)));
    }

    /// <summary>
    /// Subtracting one from int.MinValue wraps round to a large positive number in unchecked
    /// arithmetic, so the extreme is tried as well as -1.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    public void A_stored_day_below_the_series_starts_it_again_instead_of_locking_the_calendar_for_good(int stored)
    {
        var prefs = new MemoryPreferenceStore();
        // The bad value has to be in the store before StartOn, because the record is examined
        // during the first frame.
        prefs.SetInt(PrefKeys.UserRewardRecord, stored);
        var g = StartOn(prefs, March1);
        Assert.Equal("o----", g.Layout());
        Assert.Equal(1, prefs.GetInt(PrefKeys.UserRewardRecord));
        g.Claim(0);
        Assert.Equal(Coins[0], prefs.GetInt(PrefKeys.Coins));
    }
}
