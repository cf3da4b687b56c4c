using System.Numerics;

namespace Kobble.Platform.UI;

/// <summary>What a pointer handler is told.</summary>
public sealed class PointerEventData
{
    /// <summary>The pointer in window pixels.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Where the pointer went down (window pixels).</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Movement since the previous frame (window pixels).</summary>
    public Vector2 Delta { get; internal set; }
}

// Handlers are behaviours on a widget's node or on an ancestor of it: enter and exit reach every node under the
// pointer; down, up, click and drag reach the nearest node (from the widget up) that handles them.
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }
public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }

/// <summary>Called every frame the pointer is held after it went down on this handler's widget, wherever it is.</summary>
public interface IDragHandler { void OnDrag(PointerEventData e); }
