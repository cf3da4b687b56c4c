using System.Numerics;
using Kobble.Platform.Nodes;

namespace Kobble.Platform.UI;

/// <summary>
/// Makes a full-screen layer follow the player's interface scale (<see cref="ScreenInfo.UiScale"/>): the layer still
/// covers its parent exactly, but everything in it is drawn that much larger or smaller, each widget keeping to the
/// edge it is anchored to. Meant for the in-play overlay; menus and dialogs already fit the window.
/// </summary>
public sealed class InterfaceScaleRoot : Behaviour
{
    protected internal override void Start() => Apply();
    protected internal override void Update() => Apply();

    void Apply()
    {
        float s = Math.Clamp(Runtime.Screen.UiScale, 0.5f, 2f);
        var rect = RectTransform.Of(Node);
        var parent = Node.Parent is { } p ? RectTransform.Of(p).Size : new Vector2(Runtime.Screen.Width, Runtime.Screen.Height);
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = Vector2.Zero;
        rect.SizeDelta = parent / s;
        var scale = new Vector3(s, s, 1f);
        if (Node.LocalScale != scale) Node.LocalScale = scale;
    }
}
