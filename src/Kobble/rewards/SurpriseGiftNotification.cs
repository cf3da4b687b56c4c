using System.Globalization;
using Kobble.Platform.Nodes;
using Kobble.Platform.Services;
using Kobble.Platform.UI;
using Kobble.State;

namespace Kobble.Rewards;

/// <summary>
/// The one-time surprise gift. The first enable starts a countdown of <see cref="WaitTime"/> days and schedules
/// four notifications that call the player back; the panel shows the time left and a filling bar, and when the
/// countdown ends its claim button gives the player catalogue pet 11 and selects it. The countdown's start is
/// stored, so it runs on while the game is closed.
/// </summary>
public sealed class SurpriseGiftNotification : Behaviour
{
    /// <summary>The gift: catalogue pet 11 (index 10 in the pet lists).</summary>
    public const int GiftPetNumber = 11;

    public const string Congratulations = "CONGRATULATIONS";
    public const string Collected = "COLLECTED";

    public NotificationChannel? defaultNotificationChannel1, defaultNotificationChannel2, defaultNotificationChannel3, defaultNotificationChannel4;

    /// <summary>Length of the countdown in days.</summary>
    public float WaitTime = 2f;

    /// <summary>The progress bar (fill 0..1: the share of the countdown already past).</summary>
    public Image? Filler;

    /// <summary>The time left, "CONGRATULATIONS" or "COLLECTED".</summary>
    public Text? TestField;

    public Button? ClaimButton;

    /// <summary>Carries the pet store, told to show the selected pet again after the claim.</summary>
    public SceneNode? tempObj;

    /// <summary>Copy of the stored gift state: 0 never started, 1 counting down, 2 ready, 3 collected.</summary>
    public int state;

    /// <summary>The countdown's start when it starts in this run; its start read back from the store; its end.</summary>
    public DateTime tempDateTime, oldDate, incrementedtime;

    /// <summary>Hours left and the time left as text, as of the last frame.</summary>
    public float updatetep;
    public string datetext = "";

    [NonSerialized] long _shownSecond = long.MinValue;

    protected override void OnEnable()
    {
        var prefs = Runtime.Prefs;
        state = prefs.GetInt(PrefKeys.SurpriseGiftState);
        switch (state)
        {
            case 0:
                StartCountdown();
                break;
            case 1:
                if (TryReadStart(out oldDate)) incrementedtime = oldDate.AddDays(WaitTime);
                else RestartCountdown();
                break;
            case 2:
                ShowReady();
                break;
            default:
                if (ClaimButton.IsAlive()) ClaimButton.Interactable = false;
                if (TestField.IsAlive()) TestField.Content = Collected;
                break;
        }
        _shownSecond = long.MinValue;
    }

    protected override void Update()
    {
        if (state != 1) return;
        var left = incrementedtime - Runtime.Clock.Now;
        updatetep = (float)left.TotalHours;
        if (updatetep <= 0f)
        {
            Runtime.Prefs.SetInt(PrefKeys.SurpriseGiftState, 2);
            state = 2;
            Runtime.Log.Error("Surprise");
            ShowReady();
            return;
        }
        // The text changes once a second; building it only then keeps the frame free of garbage.
        long second = left.Ticks / TimeSpan.TicksPerSecond;
        if (second != _shownSecond)
        {
            _shownSecond = second;
            datetext = HoursMinutesSeconds(left);
            if (TestField.IsAlive()) TestField.Content = datetext;
        }
        if (Filler.IsAlive()) Filler.FillAmount = Math.Clamp(1f - updatetep / (24f * WaitTime), 0f, 1f);
    }

    /// <summary>Claims the ready gift: pet 11 becomes owned and selected, and the store shows it.</summary>
    public void PriseCollected()
    {
        var prefs = Runtime.Prefs;
        if (prefs.GetInt(PrefKeys.SurpriseGiftState) != 2) return;   // given once, and only when ready
        prefs.SetInt(PrefKeys.SurpriseGiftState, 3);
        state = 3;
        if (ClaimButton.IsAlive()) ClaimButton.Interactable = false;
        GameConstantsPicker.setBirdsStats(GiftPetNumber, "1");
        // A gift is kept for good, even if a video had lent the same pet earlier in this run.
        if (prefs.GetInt(PrefKeys.PetPurchasedByVideo(GiftPetNumber)) == 1) prefs.SetInt(PrefKeys.PetPurchasedByVideo(GiftPetNumber), 0);
        GameConstantsPicker.setBirdSelect(GiftPetNumber - 1);
        if (tempObj.IsAlive()) tempObj.SendMessage("CallDefault");
    }

    void StartCountdown()
    {
        Runtime.Prefs.SetInt(PrefKeys.SurpriseGiftState, 1);
        state = 1;

        var service = Runtime.GetService<LocalNotificationService>();
        defaultNotificationChannel1 = GameNotifications.DefaultChannel;
        defaultNotificationChannel2 = GameNotifications.Channel("default_channel1", "Default Channel1");
        defaultNotificationChannel3 = GameNotifications.Channel("default_channel2", "Default Channel2");
        defaultNotificationChannel4 = GameNotifications.Channel("default_channel4", "Default Channel4");
        service.RegisterNotificationChannel(defaultNotificationChannel1);
        service.RegisterNotificationChannel(defaultNotificationChannel2);
        service.RegisterNotificationChannel(defaultNotificationChannel3);
        service.RegisterNotificationChannel(defaultNotificationChannel4);

        // The call-backs follow the countdown: "unlocked" when the pet is ready, the hours left an hour in, and
        // the last hour an hour before the end (a countdown of a day gives +24 h, +1 h and +23 h).
        var now = Runtime.Clock.Now;
        var end = now.AddDays(WaitTime);
        int hours = (int)Math.Round(WaitTime * 24.0);
        service.SendNotification(GameNotifications.Message("Congratulations!", "New Pet Unlocked, Check it out", end,
            GameNotifications.PetLargeIcon), defaultNotificationChannel1.Id);
        if (hours > 2)
        {
            service.SendNotification(GameNotifications.Message("Wow!", HoursLeftText(hours - 1), now.AddHours(1)),
                defaultNotificationChannel2.Id);
            service.SendNotification(GameNotifications.Message("Awesome!", HoursLeftText(1), end.AddHours(-1)),
                defaultNotificationChannel3.Id);
        }
        service.SendNotification(GameNotifications.Message("Mega Prize", "Free Rewards Are Waiting For You Every Day", now.AddSeconds(20)),
            defaultNotificationChannel4.Id);

        StoreStart(now);
        Runtime.Log.Info("Saving this date to prefs: " + tempDateTime.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The call-back text for <paramref name="hours"/> whole hours left ("23 Hours Remaining To Unlock New Pet").</summary>
    public static string HoursLeftText(int hours) =>
        hours.ToString(CultureInfo.InvariantCulture) + (hours == 1 ? " Hour" : " Hours") + " Remaining To Unlock New Pet";

    // A stored start that cannot be read, or lies in the future (the clock was turned back), cannot be trusted:
    // the countdown starts again from now. The notifications were scheduled at the first start and are not sent again.
    void RestartCountdown()
    {
        StoreStart(Runtime.Clock.Now);
        Runtime.Log.Warning("The surprise gift's stored start could not be used; its countdown starts again from " +
            tempDateTime.ToString(CultureInfo.InvariantCulture) + ".");
    }

    void StoreStart(DateTime now)
    {
        tempDateTime = now;
        Runtime.Prefs.SetString(PrefKeys.SurpriseGiftStart, PackMoment(now));
        incrementedtime = tempDateTime.AddDays(WaitTime);
    }

    bool TryReadStart(out DateTime start)
    {
        start = default;
        if (!TryUnpackMoment(Runtime.Prefs.GetString(PrefKeys.SurpriseGiftStart), out var stored)) return false;
        if (stored > Runtime.Clock.Now) return false;
        start = stored;
        return true;
    }

    /// <summary>Time left as hours, minutes and seconds ("47:59:59"); the hours run past 24.</summary>
    public static string HoursMinutesSeconds(TimeSpan left)
    {
        long seconds = Math.Max(0, (long)Math.Floor(left.TotalSeconds));
        return string.Create(CultureInfo.InvariantCulture, $"{seconds / 3600}:{seconds / 60 % 60:00}:{seconds % 60:00}");
    }

    void ShowReady()
    {
        if (TestField.IsAlive()) TestField.Content = Congratulations;
        if (ClaimButton.IsAlive()) ClaimButton.Interactable = true;
        if (Filler.IsAlive()) Filler.FillAmount = 1f;
    }

    /// <summary>A local date-time as stored: the decimal text of its packed 64-bit value (ticks and kind).</summary>
    public static string PackMoment(DateTime moment) => moment.ToBinary().ToString(CultureInfo.InvariantCulture);

    /// <summary>Reads a stored moment back (as local time); false for text that holds none.</summary>
    public static bool TryUnpackMoment(string text, out DateTime moment)
    {
        moment = default;
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long packed)) return false;
        try
        {
            moment = DateTime.FromBinary(packed);
            if (moment.Kind == DateTimeKind.Utc) moment = moment.ToLocalTime();
        }
        catch (ArgumentException) { return false; }
        return true;
    }
}
