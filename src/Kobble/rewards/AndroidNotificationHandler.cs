using Kobble.Platform.Nodes;
using Kobble.Platform.Services;

namespace Kobble.Rewards;

/// <summary>
/// Keeps one reward reminder alive for the whole run: the first handler of the run sends it 10 s after its start,
/// and every time the application is paused or resumed the handler of the scene then shown turns a reminder still
/// waiting into an immediate "paused" one, clears one already shown, or sends a new one. Every scene carries a
/// handler; those of later scenes carry the run's reminder on instead of sending another.
/// </summary>
public sealed class AndroidNotificationHandler : Behaviour
{
    public const float ReminderDelaySeconds = 10f;

    public NotificationChannel? defaultNotificationChannel;

    /// <summary>The service's identifier of the last reminder sent.</summary>
    public int identifier;

    /// <summary>The run's reminder, handed from scene to scene.</summary>
    sealed class RunReminder
    {
        public bool Sent;
        public int Identifier;
    }

    [NonSerialized] LocalNotificationService? _service;
    [NonSerialized] bool _started;

    LocalNotificationService Service => _service ??= Runtime.GetService<LocalNotificationService>();
    RunReminder Run => Runtime.GetService<RunReminder>();

    protected override void Start()
    {
        defaultNotificationChannel = GameNotifications.DefaultChannel;
        _started = true;
        var run = Run;
        if (run.Sent)
        {
            identifier = run.Identifier;
            return;
        }
        Service.RegisterNotificationChannel(defaultNotificationChannel);
        SendReminder();
        run.Sent = true;
        // the run's one listener: it outlives the scene, as the reminder does
        var log = Runtime.Log;
        Service.NotificationReceived += _ => log.Error("Notification Sent");
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!_started) return;
        identifier = Run.Identifier;
        switch (Service.CheckScheduledNotificationStatus(identifier))
        {
            case NotificationStatus.Scheduled:
                var now = Runtime.Clock.Now;
                Service.UpdateScheduledNotification(identifier,
                    GameNotifications.Message("Reminder Notification!", "You Paused The Game", now), GameNotifications.DefaultChannelId);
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
        identifier = Run.Identifier = Service.SendNotification(GameNotifications.Message("Congratulations!", "Claim your Reward Now", fireTime),
            GameNotifications.DefaultChannelId);
    }
}
