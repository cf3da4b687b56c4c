using System.Numerics;
using Kobble.Platform.Nodes;

namespace Kobble.Platform.UI;

/// <summary>
/// A horizontal slider from <see cref="MinValue"/> (left) to <see cref="MaxValue"/> (right). Its own rectangle is
/// the track: pressing or dragging on it sets the value under the pointer. <see cref="FillRect"/> is stretched from
/// the left of its parent to the value, <see cref="HandleRect"/> is anchored at the value. Every change of
/// <see cref="Value"/>, by the pointer or by code, raises <see cref="OnValueChanged"/> with the new value.
/// </summary>
public sealed class Slider : Behaviour, IPointerDownHandler, IDragHandler
{
    float _min, _max = 1f, _value;
    bool _wholeNumbers;

    public RectTransform? FillRect;
    public RectTransform? HandleRect;
    public bool Interactable = true;
    public UiEvent<float> OnValueChanged { get; private set; } = new();

    public float MinValue { get => _min; set { _min = value; SetValue(_value, notify: true); } }
    public float MaxValue { get => _max; set { _max = value; SetValue(_value, notify: true); } }
    public bool WholeNumbers { get => _wholeNumbers; set { _wholeNumbers = value; SetValue(_value, notify: true); } }

    public float Value { get => _value; set => SetValue(value, notify: true); }

    /// <summary>The value as 0..1 of the range.</summary>
    public float NormalizedValue
    {
        get => _max == _min ? 0f : (_value - _min) / (_max - _min);
        set => Value = float.Lerp(_min, _max, Math.Clamp(value, 0f, 1f));
    }

    /// <summary>Sets the value without raising <see cref="OnValueChanged"/>.</summary>
    public void SetValueWithoutNotify(float value) => SetValue(value, notify: false);

    public bool IsInteractable() => Interactable && CanvasGroup.InteractableAt(Node);

    protected internal override void OnEnable() => UpdateVisuals();

    void SetValue(float value, bool notify)
    {
        if (float.IsNaN(value)) return;
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        float v = Math.Clamp(value, lo, hi);
        if (_wholeNumbers) v = Math.Clamp(MathF.Round(v), MathF.Ceiling(lo), MathF.Floor(hi));
        if (v == _value) { UpdateVisuals(); return; }
        _value = v;
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(v);
    }

    void UpdateVisuals()
    {
        float t = Math.Clamp(NormalizedValue, 0f, 1f);
        if (FillRect.IsAlive())
        {
            FillRect.AnchorMin = new Vector2(0f, FillRect.AnchorMin.Y);
            FillRect.AnchorMax = new Vector2(t, FillRect.AnchorMax.Y);
        }
        if (HandleRect.IsAlive())
        {
            HandleRect.AnchorMin = new Vector2(t, HandleRect.AnchorMin.Y);
            HandleRect.AnchorMax = new Vector2(t, HandleRect.AnchorMax.Y);
        }
    }

    void SetFromPointer(Vector2 screen)
    {
        if (!IsInteractable()) return;
        var track = RectTransform.Of(Node).ScreenRect;
        if (track.Width <= 0f) return;
        NormalizedValue = (screen.X - track.X) / track.Width;
    }

    void IPointerDownHandler.OnPointerDown(PointerEventData e) => SetFromPointer(e.Position);
    void IDragHandler.OnDrag(PointerEventData e) => SetFromPointer(e.Position);
}
