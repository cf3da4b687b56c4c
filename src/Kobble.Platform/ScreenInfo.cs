namespace Kobble.Platform;

/// <summary>The size of the window's drawing area in pixels (1280x720 when headless). The host keeps it current.</summary>
public sealed class ScreenInfo
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;

    /// <summary>The player's interface scale (1 = 100 %): the in-play overlay (<see cref="UI.InterfaceScaleRoot"/>) is drawn that much larger.</summary>
    public float UiScale { get; set; } = 1f;
}
