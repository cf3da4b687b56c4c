using System.Collections;
using System.Numerics;
using Kobble.Platform.Nodes;
using Kobble.Platform.Time;
using Kobble.Platform.Tweening;
using Kobble.World;

namespace Kobble.Rewards;

/// <summary>
/// The animation of a message template: it pops up, holds, shrinks away and removes itself, calling the message's
/// sounds on the way (what an animation clip's events would call). Runs in real time, like the requests.
/// </summary>
public sealed class MessagePopAnimation : Behaviour
{
    public float PopSeconds = 0.25f;
    public float HoldSeconds = 1.2f;
    public float OutSeconds = 0.3f;

    protected override void OnEnable() => StartRoutine(Play());

    IEnumerator Play()
    {
        var message = GetBehaviour<NotificationHandlerUIObject>();
        Node.LocalScale = new Vector3(0.2f);
        Tween.Scale(Node, Vector3.One, PopSeconds).SetEase(Ease.OutBack).SetRealtime(true);
        if (message.IsAlive()) message.PlayOnAwakeSound();
        yield return Wait.Realtime(PopSeconds + HoldSeconds);
        if (message.IsAlive()) message.PlayOnCompleteSound();
        Tween.Scale(Node, new Vector3(0.01f), OutSeconds).SetEase(Ease.InQuad).SetRealtime(true);
        yield return Wait.Realtime(OutSeconds);
        if (message.IsAlive()) message.DestroyObject();
        else if (!Scene.GetSystem<CopyStock>().Recycle(Node)) Node.Destroy();
    }
}
