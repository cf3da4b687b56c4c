using Kobble.Platform.Nodes;
using Kobble.Platform.Services;

namespace Kobble.Rewards;

/// <summary>
/// Keeps one reward reminder alive: sends it 10 s after the start, and every time the application is paused or
/// resumed turns a reminder still waiting into an immediate "paused" one, clears one already shown, or sends a
/// new one.
/// </summary>
public sealed class AndroidNotificationHandler : Behaviour
{
    public const float ReminderDelaySeconds = 10f;

    public NotificationChannel? defaultNotificationChannel;

    /// <summary>The service's identifier of the last reminder sent.</summary>
    public int identifier;

    [NonSerialized] LocalNotificationService? _service;
    [NonSerialized] bool _started;

    LocalNotificationService Service => _service ??= Runtime.GetService<LocalNotificationService>();

    protected override void Start()
    {
        defaultNotificationChannel = GameNotifications.DefaultChannel;
        Service.RegisterNotificationChannel(defaultNotificationChannel);
        SendReminder();
        Service.NotificationReceived += OnNotificationReceived;
        _started = true;
    }

    protected override void OnDestroy()
    {
        if (_service is not null) _service.NotificationReceived -= OnNotificationReceived;
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!_started) return;
        switch (Service.CheckScheduledNotificationStatus(identifier))
        {
            case NotificationStatus.Scheduled:
                var now = Runtime.Clock.Now;
                Service.UpdateScheduledNotification(identifier,
                    GameNotifications.Message("Reminder Notification!", "You're paused The Game", now), GameNotifications.DefaultChannelId);
                break;
            case NotificationStatus.Delivered:
                Service.CancelNotification(identifier);
                break;
            default:
                SendReminder();
                break;
        }
    }

    void SendReminder()
    {
        var fireTime = Runtime.Clock.Now.AddSeconds(ReminderDelaySeconds);
        identifier = Service.SendNotification(GameNotifications.Message("Congratulations!", "Claim your Reward Now", fireTime),
            GameNotifications.DefaultChannelId);
    }

    void OnNotificationReceived(TrackedNotification notification) => Runtime.Log.Error("Notification Sent");
}
