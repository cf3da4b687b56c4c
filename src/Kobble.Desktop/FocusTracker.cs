namespace Kobble.Desktop;

/// <summary>
/// Decides when the application is "away" (paused): while the window is minimised, or after it had the focus
/// and lost it. A window that never had the focus — as under a bare virtual screen with no window manager — is
/// not away.
/// </summary>
public sealed class FocusTracker
{
    bool _hadFocus;

    /// <summary>Feeds this frame's window state; true while the application should be paused.</summary>
    public bool Away(bool focused, bool minimised)
    {
        _hadFocus |= focused;
        return minimised || (_hadFocus && !focused);
    }
}
