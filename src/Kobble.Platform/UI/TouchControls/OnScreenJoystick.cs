using System.Numerics;
using Kobble.Platform.Input;
using Kobble.Platform.Nodes;

namespace Kobble.Platform.UI.TouchControls;

/// <summary>
/// A virtual stick: its node's rectangle is the base, <see cref="Knob"/> the part that follows the pointer. Dragging
/// from the base feeds the two axes (right and up positive, -1..1) from the pointer's offset from the base's centre,
/// as a share of <see cref="Range"/>; offsets inside <see cref="DeadZone"/> read 0 and the rest is rescaled so the
/// output still starts at 0. It keeps tracking while held, even outside the base, and returns to the centre on release.
/// </summary>
public sealed class OnScreenJoystick : Behaviour, IInputSource, IPointerDownHandler
{
    public string HorizontalAxis = Controls.HorizontalMove;
    public string VerticalAxis = Controls.VerticleMove;

    /// <summary>The knob; it moves by up to <see cref="Range"/> from its place at rest.</summary>
    public RectTransform? Knob;

    /// <summary>How far from the centre (canvas units) reads full deflection; 0 uses half the base's width.</summary>
    public float Range;

    /// <summary>Share of the range (0..1) that reads as no input.</summary>
    public float DeadZone = 0.1f;

    [NonSerialized] bool _tracking;
    [NonSerialized] Vector2 _output;
    [NonSerialized] Vector2 _knobRest;
    [NonSerialized] bool _knobRestKnown;

    /// <summary>The current output: x right, y up, each -1..1.</summary>
    public Vector2 Output => _output;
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
        SetOutput(Vector2.Zero, Vector2.Zero);
    }

    void IPointerDownHandler.OnPointerDown(PointerEventData e) => _tracking = true;

    void IInputSource.Sample(InputState input)
    {
        if (_tracking && !input.PointerHeld)
        {
            _tracking = false;
            SetOutput(Vector2.Zero, Vector2.Zero);
        }
        if (!_tracking) return;
        var rt = RectTransform.Of(Node);
        float scale = rt.ScaleFactor * MathF.Abs(rt.MapScale.X);
        float range = (Range > 0f ? Range : rt.Size.X * 0.5f) * scale; // window pixels
        if (range <= 0f) return;
        Vector2 offset = (input.PointerPosition - rt.ScreenRect.Center) / range;
        if (offset.LengthSquared() > 1f) offset = Vector2.Normalize(offset);
        float length = offset.Length();
        float dz = Math.Clamp(DeadZone, 0f, 0.99f);
        Vector2 value = length <= dz ? Vector2.Zero : offset / length * ((length - dz) / (1f - dz));
        // Screen y grows downwards; the stick's up is positive.
        SetOutput(new Vector2(value.X, -value.Y), offset * (Range > 0f ? Range : rt.Size.X * 0.5f));
        input.FeedAxis(HorizontalAxis, _output.X);
        input.FeedAxis(VerticalAxis, _output.Y);
    }

    void SetOutput(Vector2 output, Vector2 knobOffset)
    {
        _output = output;
        if (!Knob.IsAlive()) return;
        if (!_knobRestKnown)
        {
            _knobRest = Knob.AnchoredPosition;
            _knobRestKnown = true;
        }
        Knob.AnchoredPosition = _knobRest + knobOffset;
    }
}
