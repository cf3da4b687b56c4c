using System.Collections;
using System.Numerics;
using Kobble.Platform.Nodes;
using Kobble.Platform.Time;
using Kobble.Platform.Tweening;

namespace Kobble.Menu;

/// <summary>
/// A bone handed to a performing pet: it drops in front of the pet, gets smaller bite by bite while the pet eats,
/// and is gone when the meal is over. It lives on the bone template, so every copy clears itself away.
/// </summary>
public sealed class DogBoneTreat : Behaviour
{
    public float DropHeight = 0.6f;
    public float DropSeconds = 0.35f;

    /// <summary>From landing to the first bite, and how long the bone lasts after it.</summary>
    public float BiteDelaySeconds = 0.65f;
    public float EatSeconds = 3f;

    protected override void OnEnable() => StartRoutine(BeEaten());

    IEnumerator BeEaten()
    {
        var rest = Node.LocalPosition;
        var size = Node.LocalScale;
        Node.LocalPosition = rest + new Vector3(0, DropHeight, 0);
        Tween.MoveLocal(Node, rest, DropSeconds).SetEase(Ease.OutBounce);
        yield return Wait.Seconds(DropSeconds + BiteDelaySeconds);
        Tween.Scale(Node, size * 0.2f, EatSeconds).SetEase(Ease.Linear);
        yield return Wait.Seconds(EatSeconds);
        Node.Destroy();
    }
}
