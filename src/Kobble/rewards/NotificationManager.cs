using System.Collections;
using Kobble.Platform.Nodes;
using Kobble.Platform.Time;
using Kobble.State;
using Kobble.World;

namespace Kobble.Rewards;

/// <summary>
/// Flashes short messages over the game ("Hit Hard", "Power Up", "GOOD DOG"...). Each request waits a moment of
/// real time, then puts a copy of a message template on screen with the text (one made at load while one
/// waits); copies play their own animation and go (or wait hidden for the next message), so messages sent close together show together. Also shows the
/// level-objective banner and the quest reward pop-up. One per scene, reached through <see cref="_instance"/>.
/// </summary>
public sealed class NotificationManager : Behaviour
{
    public const float MessageDelaySeconds = 1f;
    public const float BannerDelaySeconds = 0.3f;
    public const float RewardPopupSeconds = 6f;

    public SceneNode? NotificationObj;
    public SceneNode? MessageToUser;
    public SceneNode? MessageToUserMini;
    public SceneNode? LevelObjectNotification;
    public SceneNode? RewardHolder;

    /// <summary>The live manager of the loaded scene: the first one created.</summary>
    public static NotificationManager? _instance => InstanceSlot<NotificationManager>.Current;

    /// <summary>Copies of each message template made at load: messages sent close together show together.</summary>
    public const int CopiesAhead = 2;

    protected override void Awake() => InstanceSlot<NotificationManager>.Claim(this);

    protected override void Start()
    {
        var stock = Scene.GetSystem<CopyStock>();
        stock.Prepare(NotificationObj, Node, CopiesAhead);
        stock.Prepare(MessageToUser, Node, CopiesAhead);
        stock.Prepare(MessageToUserMini, Node, CopiesAhead);
        stock.Prepare(LevelObjectNotification, Node, CopiesAhead);
        stock.Prepare(RewardHolder, Node, 1);
    }

    protected override void OnDestroy() => InstanceSlot<NotificationManager>.Release(this);

    /// <summary>The large message.</summary>
    public void GiveMessageToUser(string MessageToUserText) => StartRoutine(GiveMessageToUserAfter(MessageToUserText));

    /// <summary>The small message.</summary>
    public void GiveMessageToUserMini(string MessageToUserText) => StartRoutine(GiveMessageToUserMiniAfter(MessageToUserText));

    /// <summary>The notification message.</summary>
    public void MessageToUsertification(string NotificationText) => StartRoutine(GiveNotificationAfter(NotificationText));

    /// <summary>The level-objective banner.</summary>
    public void GiveLevelObjectiveToUserMini() => StartRoutine(GiveLevelObjectiveToUserMiniAfter());

    public IEnumerator GiveMessageToUserAfter(string text) => ShowAfter(MessageToUser, text, MessageDelaySeconds);
    public IEnumerator GiveMessageToUserMiniAfter(string text) => ShowAfter(MessageToUserMini, text, MessageDelaySeconds);
    public IEnumerator GiveNotificationAfter(string text) => ShowAfter(NotificationObj, text, MessageDelaySeconds);
    public IEnumerator GiveLevelObjectiveToUserMiniAfter() => ShowAfter(LevelObjectNotification, null, BannerDelaySeconds);

    IEnumerator ShowAfter(SceneNode? template, string? text, float seconds)
    {
        yield return Wait.Realtime(seconds);
        if (!template.IsAlive()) yield break;
        var copy = Scene.GetSystem<CopyStock>().Take(template, Node);
        if (text is not null)
        {
            var handler = copy.GetBehaviour<NotificationHandlerUIObject>();
            if (handler.IsAlive()) handler.ActivateTab(text);
        }
        copy.SetActive(true);
    }

    /// <summary>The quest reward pop-up, once the first play is over; it goes after 6 s.</summary>
    public void ActivateRewardPopup()
    {
        if (Runtime.Prefs.GetInt(PrefKeys.DogPlayerFirstPay) != 1 || !RewardHolder.IsAlive()) return;
        var stock = Scene.GetSystem<CopyStock>();
        var copy = stock.Take(RewardHolder, Node);
        copy.SetActive(true);
        stock.RecycleAfter(copy, RewardPopupSeconds);
    }
}
