using System.Collections;
using Kobble.Platform.Nodes;
using Kobble.Platform.Rendering;
using Kobble.Platform.Time;
using Kobble.Platform.UI;
using Kobble.State;

namespace Kobble.Rewards;

/// <summary>One day entry of the daily-reward calendar, filled in the scene.</summary>
[Serializable]
public sealed class DailyRewardHandler
{
    /// <summary>The entry's backdrop, recoloured by its state.</summary>
    public Image? BgHolder;

    /// <summary>The tick shown on a claimed entry.</summary>
    public SceneNode? Tick;

    /// <summary>The claim button, bound to <see cref="DailyRewardScript.CollectDailyReward"/> with the entry's index.</summary>
    public Button? Holder;

    public int CoinValue;
    public int BoneValue;
}

/// <summary>
/// The five-day reward calendar. Each start compares today's date with the stored one and lays the five entries
/// out as claimed, claimable or locked; when one is claimable the dialog opens 7 s (real time) later. One entry
/// can be claimed per calendar day; a missed day only waits, and after the fifth claim the series starts again.
/// </summary>
public sealed class DailyRewardScript : Behaviour
{
    public const int Days = 5;
    public const float OpenDelaySeconds = 7f;
    public const float CloseDelaySeconds = 1f;

    /// <summary>The dialog: active while it is open.</summary>
    public SceneNode? MainDailyRewardHolder;

    /// <summary>The day entries in day order; entries 0 to 4 are used.</summary>
    public DailyRewardHandler[] DRewardOBj = [];

    /// <summary>Backdrop colour of a claimable entry.</summary>
    public Color ToCollectSprite = Color.White;

    /// <summary>Backdrop colour of a claimed entry.</summary>
    public Color CollectedSprite = Color.White;

    /// <summary>Today's day of the month and month, read on start.</summary>
    public int day, month;

    protected override void Start()
    {
        var prefs = Runtime.Prefs;
        var today = Runtime.Clock.Now;
        day = today.Day;
        month = today.Month;

        int record = prefs.GetInt(PrefKeys.UserRewardRecord);
        if (record > Days)
        {
            prefs.SetInt(PrefKeys.UserRewardRecord, 1);
            for (int k = 0; k < Days; k++) prefs.SetInt(PrefKeys.UserRewardRecordClaim(k), 0);
        }
        else if (record <= 0)
        {
            // below 0 (a hand-edited save) no entry would ever open again: the series starts afresh
            if (record < 0) Runtime.Log.Warning($"The daily reward's stored day {record} is not a day of the series; it starts again at day 1.");
            prefs.SetInt(PrefKeys.UserRewardRecord, 1);
        }

        // The same month of another year is a change of month too, or a smaller day number would wait for weeks.
        // A save without a year (written before it was kept) takes this year without losing today's claim.
        int year = prefs.GetInt(PrefKeys.UserYearReward);
        if (month != prefs.GetInt(PrefKeys.UserMonthlyReward) || (year != 0 && year != today.Year))
        {
            prefs.SetInt(PrefKeys.UserMonthlyReward, month);
            prefs.SetInt(PrefKeys.UserDayReward, 0);
        }
        if (year != today.Year) prefs.SetInt(PrefKeys.UserYearReward, today.Year);

        int r = prefs.GetInt(PrefKeys.UserRewardRecord);
        // On a new day the series' current entry is offered; later the same day it waits for tomorrow.
        int shown = day > prefs.GetInt(PrefKeys.UserDayReward) ? r : r - 1;
        if (shown == r) prefs.SetInt(PrefKeys.UserDayReward, day);
        for (int k = 0; k < Days; k++)
        {
            if (k < shown) ShowByClaim(k);
            else Lock(k);
        }
    }

    /// <summary>Claims entry <paramref name="i"/>: its coins and bones go to the wallet and the series moves on.</summary>
    public void CollectDailyReward(int i)
    {
        var entry = Entry(i);
        var prefs = Runtime.Prefs;
        if (entry is null || prefs.GetInt(PrefKeys.UserRewardRecordClaim(i)) != 0) return;   // paid once only
        var wallet = CoinsManagerScript._instance;
        if (!wallet.IsAlive())
        {
            Runtime.Log.Warning("The daily reward cannot be paid: this scene has no wallet. It stays claimable.");
            return;
        }

        if (entry.BgHolder.IsAlive()) entry.BgHolder.Color = CollectedSprite;
        if (entry.Holder.IsAlive()) entry.Holder.Interactable = false;
        if (entry.Tick.IsAlive()) entry.Tick.SetActive(true);
        wallet.CoinValueChange(entry.CoinValue);
        wallet.BoneValueChange(entry.BoneValue);
        prefs.SetInt(PrefKeys.UserRewardRecordClaim(i), 1);
        prefs.SetInt(PrefKeys.UserRewardRecord, prefs.GetInt(PrefKeys.UserRewardRecord) + 1);
        StartRoutine(DeactiveDialog());
    }

    /// <summary>Opens the dialog after 7 s of real time.</summary>
    public IEnumerator ActiveDialog()
    {
        yield return Wait.Realtime(OpenDelaySeconds);
        if (MainDailyRewardHolder.IsAlive()) MainDailyRewardHolder.SetActive(true);
    }

    /// <summary>Closes the dialog after 1 s of real time.</summary>
    public IEnumerator DeactiveDialog()
    {
        yield return Wait.Realtime(CloseDelaySeconds);
        CloseDialog();
    }

    /// <summary>Closes the dialog at once (its close button).</summary>
    public void CloseDialog()
    {
        if (MainDailyRewardHolder.IsAlive()) MainDailyRewardHolder.SetActive(false);
    }

    void ShowByClaim(int k)
    {
        var entry = Entry(k);
        if (entry is null) return;
        bool claimed = Runtime.Prefs.GetInt(PrefKeys.UserRewardRecordClaim(k)) != 0;
        if (entry.BgHolder.IsAlive()) entry.BgHolder.Color = claimed ? CollectedSprite : ToCollectSprite;
        if (entry.Holder.IsAlive()) entry.Holder.Interactable = !claimed;
        if (claimed)
        {
            if (entry.Tick.IsAlive()) entry.Tick.SetActive(true);
        }
        else
        {
            // Enter (or the pad's A) claims, rather than landing on the close button first
            if (MainDailyRewardHolder.IsAlive() && MainDailyRewardHolder.GetBehaviour<UiLayer>() is { } layer && entry.Holder.IsAlive())
                layer.DefaultButton = entry.Holder;
            StartRoutine(ActiveDialog());
        }
    }

    void Lock(int k)
    {
        var entry = Entry(k);
        if (entry is null) return;
        if (entry.Tick.IsAlive()) entry.Tick.SetActive(false);
        if (entry.Holder.IsAlive()) entry.Holder.Interactable = false;
    }

    DailyRewardHandler? Entry(int i) => i >= 0 && i < DRewardOBj.Length && i < Days ? DRewardOBj[i] : null;
}
