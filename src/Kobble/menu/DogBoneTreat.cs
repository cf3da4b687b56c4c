using System.Collections;
using System.Numerics;
using Kobble.Platform.Nodes;
using Kobble.Platform.Time;
using Kobble.Platform.Tweening;

namespace Kobble.Menu;

/// <summary>
/// A bone handed to a performing pet in its feeding bowl: the bowl pops up in front of the pet, the bone drops
/// into it, gets smaller bite by bite while the pet eats, and the bowl goes when the meal is over. It lives on the
/// bone template, so every copy clears itself away.
/// </summary>
public sealed class DogBoneTreat : Behaviour
{
    /// <summary>The bone itself, inside the bowl (the whole node when empty).</summary>
    public SceneNode? Treat;

    public float PopSeconds = 0.25f;
    public float DropHeight = 0.6f;
    public float DropSeconds = 0.35f;

    /// <summary>From landing to the first bite, and how long the bone lasts after it.</summary>
    public float BiteDelaySeconds = 0.4f;
    public float EatSeconds = 3f;

    protected override void OnEnable() => StartRoutine(BeEaten());

    IEnumerator BeEaten()
    {
        var bone = Treat ? Treat! : Node;
        var size = Node.LocalScale;
        Node.LocalScale = size * 0.01f;
        Tween.Scale(Node, size, PopSeconds).SetEase(Ease.OutBack);
        var rest = bone.LocalPosition;
        bone.LocalPosition = rest + new Vector3(0, DropHeight, 0);
        Tween.MoveLocal(bone, rest, DropSeconds).SetEase(Ease.OutBounce).SetDelay(PopSeconds);
        yield return Wait.Seconds(PopSeconds + DropSeconds + BiteDelaySeconds);
        Tween.Scale(bone, bone.LocalScale * 0.2f, EatSeconds).SetEase(Ease.Linear);
        yield return Wait.Seconds(EatSeconds);
        Tween.Scale(Node, size * 0.01f, PopSeconds).SetEase(Ease.InQuad);
        yield return Wait.Seconds(PopSeconds);
        Node.Destroy();
    }
}
