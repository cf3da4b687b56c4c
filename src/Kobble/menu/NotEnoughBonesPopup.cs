using System.Numerics;
using Kobble.Platform.Nodes;
using Kobble.Platform.Tweening;

namespace Kobble.Menu;

/// <summary>A pop-up made from a template: its card pops in when it shows, and closing it removes this copy.</summary>
public sealed class NotEnoughBonesPopup : Behaviour
{
    /// <summary>The card that pops in (the pop-up's own node when empty).</summary>
    public SceneNode? Card;

    protected override void OnEnable()
    {
        var card = Card ? Card! : Node;
        card.LocalScale = new Vector3(0.3f);
        Tween.Scale(card, Vector3.One, 0.3f).SetEase(Ease.OutBack).SetRealtime(true);
    }

    /// <summary>Bound to the pop-up's button.</summary>
    public void Close() => Node.Destroy();
}
