namespace Kobble.Platform.Services;

/// <summary>How loudly a channel's notifications announce themselves.</summary>
public enum NotificationImportance { None = 0, Low = 2, Default = 3, High = 4 }

/// <summary>A notification channel: its settings apply to every notification sent on it.</summary>
public sealed record NotificationChannel(string Id, string Name, string Description)
{
    public NotificationImportance Importance { get; init; } = NotificationImportance.Default;
    public bool CanBypassDnd { get; init; }
    public bool CanShowBadge { get; init; }
    public bool EnableLights { get; init; }
    public bool EnableVibration { get; init; }
    public int LockScreenVisibility { get; init; }
    public long[]? VibrationPattern { get; init; }
}

/// <summary>
/// What a notification shows and when (a local date-time; a time already past shows it at once). The icons are
/// names of the game's icon resources.
/// </summary>
public sealed record LocalNotification(string Title, string Text, string SmallIcon, string LargeIcon, DateTime FireTime);

/// <summary>What the service knows of a notification it was given.</summary>
public enum NotificationStatus
{
    /// <summary>The service cannot tell.</summary>
    Unavailable = -1,
    /// <summary>Not tracked: never sent, cancelled, or cleared from the tray.</summary>
    Unknown = 0,
    /// <summary>Waiting for its fire time.</summary>
    Scheduled = 1,
    /// <summary>Shown, and still in the tray.</summary>
    Delivered = 2,
}

/// <summary>A notification the service tracks, under the identifier it returned when it was sent.</summary>
public sealed record TrackedNotification(int Id, string ChannelId, LocalNotification Notification, bool Delivered);
