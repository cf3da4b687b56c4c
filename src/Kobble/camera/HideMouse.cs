using Kobble.Platform.Input;
using Kobble.Platform.Nodes;
using Kobble.Platform.Services;

namespace Kobble.Cameras;

/// <summary>
/// Hides the mouse pointer and holds it in the window for desktop play; Escape lets it go and Escape again takes
/// it back. The pointer is let go when this behaviour stops (so a menu scene after it has a pointer).
/// </summary>
public sealed class HideMouse : Behaviour
{
    /// <summary>True while the pointer is hidden and held in the window.</summary>
    public bool MouseToggle;

    protected override void Start()
    {
        MouseToggle = true;
        Runtime.GetService<CursorState>().Capture(true);
    }

    protected override void Update()
    {
        if (Runtime.Input.GetButtonDown(Keys.Escape)) MouseToggle = !MouseToggle;
        Runtime.GetService<CursorState>().Capture(MouseToggle);
    }

    protected override void OnDisable() => Runtime.GetService<CursorState>().Capture(false);
}
