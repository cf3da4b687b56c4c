using Kobble.Platform.Services;

namespace Kobble.Rewards;

/// <summary>The game's notification channels and icon names.</summary>
public static class GameNotifications
{
    public const string DefaultChannelId = "default_channel";
    public const string SmallIcon = "rewardsmall";
    public const string LargeIcon = "rewardlarge";

    /// <summary>The large icon of the "new pet unlocked" notification.</summary>
    public const string PetLargeIcon = "rewardppy";

    /// <summary>
    /// A channel as the game registers every one: default importance, no do-not-disturb bypass, no badge, lights
    /// or vibration, lock-screen visibility 0.
    /// </summary>
    public static NotificationChannel Channel(string id, string name) => new(id, name, "For Generic notifications")
    {
        Importance = NotificationImportance.Default,
        CanBypassDnd = false,
        CanShowBadge = false,
        EnableLights = false,
        EnableVibration = false,
        LockScreenVisibility = 0,
        VibrationPattern = null,
    };

    public static NotificationChannel DefaultChannel => Channel(DefaultChannelId, "Default Channel");

    /// <summary>A notification with the game's icons.</summary>
    public static LocalNotification Message(string title, string text, DateTime fireTime, string largeIcon = LargeIcon) =>
        new(title, text, SmallIcon, largeIcon, fireTime);
}
