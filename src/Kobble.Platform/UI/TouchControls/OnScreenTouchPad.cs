using System.Numerics;
using Kobble.Platform.Input;
using Kobble.Platform.Nodes;

namespace Kobble.Platform.UI.TouchControls;

/// <summary>
/// A drag area for turning the camera: while the pointer that went down on it is held, each frame's movement feeds
/// the two axes (right and up positive), <see cref="Sensitivity"/> per canvas unit moved, clamped to -1..1, and the
/// window pixels moved to <see cref="InputState.LookDelta"/>.
/// </summary>
public sealed class OnScreenTouchPad : Behaviour, IInputSource, IPointerDownHandler
{
    public string HorizontalAxis = Controls.HorizontalTouch;
    public string VerticalAxis = Controls.VerticleTouch;
    public float Sensitivity = 0.05f;

    [NonSerialized] bool _tracking;
    [NonSerialized] Vector2 _last;

    public bool IsTracking => _tracking;

    protected internal override void OnEnable()
    {
        Scene.GetSystem<UiSystem>();
        Scene.AddInputSource(this);
    }

    protected internal override void OnDisable()
    {
        Scene.RemoveInputSource(this);
        _tracking = false;
    }

    void IPointerDownHandler.OnPointerDown(PointerEventData e)
    {
        _tracking = true;
        _last = e.Position;
    }

    void IInputSource.Sample(InputState input)
    {
        if (!_tracking) return;
        if (!input.PointerHeld) { _tracking = false; return; }
        float scale = RectTransform.Of(Node).ScaleFactor;
        Vector2 pixels = input.PointerPosition - _last;
        Vector2 moved = pixels / scale;
        _last = input.PointerPosition;
        input.LookDelta += new Vector2(pixels.X, -pixels.Y);
        input.FeedAxis(HorizontalAxis, Math.Clamp(moved.X * Sensitivity, -1f, 1f));
        input.FeedAxis(VerticalAxis, Math.Clamp(-moved.Y * Sensitivity, -1f, 1f));
    }
}
