using Kobble.Platform.Storage;
using Kobble.State;

namespace Kobble.Desktop.Rendering;

/// <summary>
/// The share of the window's pixels the 3D view is drawn at before it is stretched over the window (the
/// interface is always drawn at the window's own size). Set by the player (<see cref="PrefKeys.RenderScale"/>:
/// 50 to 100 per cent), or "auto" (0, the default): it steps down while frames take longer than 1/60 s and back
/// up, never above 100, while they are quick again.
/// </summary>
public sealed class RenderScale
{
    public const int Auto = 0, Min = 50, Max = 100, Step = 5;
    const float SlowFrame = 1f / 55f, QuickFrame = 1f / 58f;
    const float SlowSeconds = 0.5f, QuickSeconds = 3f, HoldAfterDrop = 10f;

    float _slow, _quick, _hold;

    /// <summary>The percentage the 3D view is drawn at this frame.</summary>
    public int Percent { get; private set; } = Max;

    /// <summary>The stored choice read as it should be used: <see cref="Auto"/> or a percentage from 50 to 100.</summary>
    public static int Setting(PreferenceStore prefs) => Kobble.State.GameSettings.ReadRenderScale(prefs);

    /// <summary>The 3D view's size for a window of this size at <paramref name="percent"/>, at least one pixel each way.</summary>
    public static (int Width, int Height) ViewSize(int windowWidth, int windowHeight, int percent) =>
        (Math.Max(1, (int)MathF.Round(windowWidth * percent / 100f)), Math.Max(1, (int)MathF.Round(windowHeight * percent / 100f)));

    /// <summary>Called once a frame with the setting and the last frame's length in seconds.</summary>
    public void Update(int setting, float frameSeconds)
    {
        if (setting != Auto)
        {
            Percent = setting;
            _slow = _quick = _hold = 0f;
            return;
        }
        if (!(frameSeconds > 0f) || frameSeconds > 0.25f) return; // a pause or a load, not the drawing
        _hold = MathF.Max(0f, _hold - frameSeconds);
        _slow = frameSeconds > SlowFrame ? _slow + frameSeconds : 0f;
        _quick = frameSeconds <= QuickFrame ? _quick + frameSeconds : 0f;
        if (_slow >= SlowSeconds && Percent > Min)
        {
            Percent = Math.Max(Min, Percent - Step);
            _slow = _quick = 0f;
            _hold = HoldAfterDrop;
        }
        else if (_quick >= QuickSeconds && _hold <= 0f && Percent < Max)
        {
            Percent = Math.Min(Max, Percent + Step);
            _slow = _quick = 0f;
        }
    }
}
