using Kobble.Platform.Input;
using Kobble.Platform.Nodes;

namespace Kobble.Platform.UI.TouchControls;

/// <summary>
/// An on-screen button that holds a named control (<see cref="Controls.Jump"/> by default) while the pointer that
/// went down on it stays down, wherever it moves: pressing it and pressing the control's key read the same.
/// Its image shows <see cref="PressedSprite"/> while held and <see cref="NormalSprite"/> otherwise.
/// </summary>
public sealed class OnScreenButton : Behaviour, IInputSource, IPointerDownHandler, IPointerUpHandler
{
    public string ButtonName = Controls.Jump;
    public Sprite? NormalSprite;
    public Sprite? PressedSprite;

    /// <summary>The image that shows the sprites; the image on this node when not set.</summary>
    public Image? ButtonImage;

    [NonSerialized] bool _held;

    public bool IsHeld => _held;

    protected internal override void OnEnable()
    {
        Scene.GetSystem<UiSystem>(); // the pointer dispatch samples before the controls it drives
        Scene.AddInputSource(this);
        ShowSprite();
    }

    protected internal override void OnDisable()
    {
        _held = false;
        Scene.RemoveInputSource(this);
        ShowSprite();
    }

    void IInputSource.Sample(InputState input)
    {
        if (_held && !input.PointerHeld) _held = false;
        if (_held) input.FeedButton(ButtonName);
        ShowSprite();
    }

    void ShowSprite()
    {
        var image = ButtonImage ?? Node.GetBehaviour<Image>();
        if (!image.IsAlive()) return;
        var sprite = _held && PressedSprite is not null ? PressedSprite : NormalSprite;
        if (sprite is not null) image.Sprite = sprite;
    }

    void IPointerDownHandler.OnPointerDown(PointerEventData e) => _held = true;
    void IPointerUpHandler.OnPointerUp(PointerEventData e) => _held = false;
}
