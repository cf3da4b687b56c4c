namespace Kobble.Platform.Services;

/// <summary>
/// What the game asks of the mouse pointer (<c>rt.GetService&lt;CursorState&gt;()</c>): the host shows or hides it;
/// while <see cref="Locked"/> it stays hidden. Without a host nothing reads it. A new game starts with the pointer
/// visible and free.
/// </summary>
public sealed class CursorState
{
    public bool Visible { get; set; } = true;

    /// <summary>The pointer is held inside the window.</summary>
    public bool Locked { get; set; }

    /// <summary>Hidden and held in the window, or visible and free.</summary>
    public void Capture(bool captured)
    {
        Visible = !captured;
        Locked = captured;
    }
}
