using System.Globalization;
using Kobble.Platform;
using Kobble.Platform.Diagnostics;
using Kobble.Platform.Input;
using Kobble.Platform.Storage;

namespace Kobble.State;

/// <summary>Windowed or full screen.</summary>
public enum WindowModeSetting { Windowed = 0, Fullscreen = 1 }

/// <summary>When the on-screen touch controls show: auto (with the device in use), always or never.</summary>
public enum TouchControlsSetting { Auto = 0, Always = 1, Never = 2 }

/// <summary>
/// The player's settings, each read live from the save so that a change applies at once, each under a key of its
/// own: camera sensitivity (mouse and pad, factors 0.1 to 5, 1 by default), invert X / invert Y, window mode, the
/// frame-rate limit, interface scale, 3D detail (render scale), on-screen touch controls, the frame-rate counter, and the key and pad
/// bindings (<see cref="InputBindings"/>). Sound and music levels belong to <c>PB_GameAudioManager</c>. A value
/// that is not set reads as its default; a stored value out of range reads as its default too, with one warning
/// per value found, and the other settings stay.
/// </summary>
public sealed class GameSettings : IFrameService
{
    public const float MinSensitivity = 0.1f, MaxSensitivity = 5f, DefaultSensitivity = 1f;
    public const int MinInterfaceScale = 75, MaxInterfaceScale = 150, DefaultInterfaceScale = 100;

    /// <summary>The frame-rate limits offered, in order: 0 is vsync (the default), -1 is no limit.</summary>
    public static readonly int[] FrameLimits = [0, 30, 60, 120, -1];
    public const int FrameLimitVsync = 0, FrameLimitOff = -1;

    readonly PreferenceStore _prefs;
    readonly GameLog _log;
    readonly Dictionary<string, string> _warned = new(StringComparer.Ordinal);

    public GameSettings(PreferenceStore prefs, GameLog log)
    {
        _prefs = prefs;
        _log = log;
        Bindings = new InputBindings(prefs, log);
    }

    /// <summary>The runtime's one settings object (made on first use).</summary>
    public static GameSettings Of(GameRuntime runtime)
    {
        if (runtime.FindService<GameSettings>() is { } s) return s;
        s = new GameSettings(runtime.Prefs, runtime.Log);
        runtime.SetService(s);
        return s;
    }

    public InputBindings Bindings { get; }

    public float MouseSensitivity
    {
        get => Sensitivity(PrefKeys.MouseSensitivity);
        set => _prefs.SetFloat(PrefKeys.MouseSensitivity, Math.Clamp(value, MinSensitivity, MaxSensitivity));
    }

    public float PadSensitivity
    {
        get => Sensitivity(PrefKeys.PadSensitivity);
        set => _prefs.SetFloat(PrefKeys.PadSensitivity, Math.Clamp(value, MinSensitivity, MaxSensitivity));
    }

    public bool InvertX { get => Flag(PrefKeys.InvertX); set => _prefs.SetInt(PrefKeys.InvertX, value ? 1 : 0); }
    public bool InvertY { get => Flag(PrefKeys.InvertY); set => _prefs.SetInt(PrefKeys.InvertY, value ? 1 : 0); }
    public bool FpsCounter { get => Flag(PrefKeys.FpsCounter); set => _prefs.SetInt(PrefKeys.FpsCounter, value ? 1 : 0); }

    public WindowModeSetting WindowMode
    {
        get => (WindowModeSetting)Choice(PrefKeys.WindowMode, 0, 1);
        set => _prefs.SetInt(PrefKeys.WindowMode, (int)value);
    }

    public TouchControlsSetting TouchControls
    {
        get => (TouchControlsSetting)Choice(PrefKeys.TouchControls, 0, 2);
        set => _prefs.SetInt(PrefKeys.TouchControls, (int)value);
    }

    /// <summary>The frame-rate limit: <see cref="FrameLimitVsync"/>, 30, 60, 120 or <see cref="FrameLimitOff"/>.</summary>
    public int FrameLimit
    {
        get
        {
            int v = _prefs.GetInt(PrefKeys.FrameLimit);
            if (Array.IndexOf(FrameLimits, v) >= 0) return v;
            Warn(PrefKeys.FrameLimit, v.ToString(CultureInfo.InvariantCulture), "0 (vsync), 30, 60, 120 or -1 (off)", "0");
            return FrameLimitVsync;
        }
        set => _prefs.SetInt(PrefKeys.FrameLimit, Array.IndexOf(FrameLimits, value) >= 0 ? value : FrameLimitVsync);
    }

    /// <summary>Interface scale in per cent, 75..150 (100 when not set).</summary>
    public int InterfaceScale
    {
        get
        {
            int v = _prefs.GetInt(PrefKeys.InterfaceScale);
            if (v == 0) return DefaultInterfaceScale;
            if (v is >= MinInterfaceScale and <= MaxInterfaceScale) return v;
            Warn(PrefKeys.InterfaceScale, v.ToString(CultureInfo.InvariantCulture), "75..150", "100");
            return DefaultInterfaceScale;
        }
        set => _prefs.SetInt(PrefKeys.InterfaceScale, Math.Clamp(value, MinInterfaceScale, MaxInterfaceScale));
    }

    /// <summary>The 3D view's resolution: 0 (auto) or 50..100 per cent (the settings screen's "Detail" steps it).</summary>
    public int RenderScale => ReadRenderScale(_prefs);

    /// <summary>The stored render scale as the renderer uses it: 0 (Auto) or a percentage from 50 to 100.</summary>
    public static int ReadRenderScale(PreferenceStore prefs)
    {
        int stored = prefs.GetInt(PrefKeys.RenderScale);
        return stored == 0 ? 0 : Math.Clamp(stored, 50, 100);
    }

    /// <summary>Applies what the game itself draws with: the interface scale. The host applies the window settings.</summary>
    public void ApplyTo(GameRuntime runtime) => runtime.Screen.UiScale = InterfaceScale / 100f;

    void IFrameService.OnFrame(GameRuntime runtime, float realDeltaTime) => ApplyTo(runtime);

    /// <summary>Every setting on this screen back to its default (sound and music stay).</summary>
    public void ResetControls() => Bindings.ResetToDefaults();

    float Sensitivity(string key)
    {
        float v = _prefs.GetFloat(key);
        if (v == 0f) return DefaultSensitivity; // never set
        if (float.IsFinite(v) && v >= MinSensitivity && v <= MaxSensitivity) return v;
        Warn(key, v.ToString(CultureInfo.InvariantCulture), $"{MinSensitivity.ToString(CultureInfo.InvariantCulture)}..{MaxSensitivity.ToString(CultureInfo.InvariantCulture)}", "1");
        return DefaultSensitivity;
    }

    bool Flag(string key) => Choice(key, 0, 1) == 1;

    int Choice(string key, int min, int max)
    {
        int v = _prefs.GetInt(key);
        if (v >= min && v <= max) return v;
        Warn(key, v.ToString(CultureInfo.InvariantCulture), $"{min}..{max}", "0");
        return 0;
    }

    void Warn(string key, string value, string range, string fallback)
    {
        if (_warned.TryGetValue(key, out var last) && last == value) return;
        _warned[key] = value;
        _log.Warning($"{key}: stored value {value} is outside {range}; using {fallback}.");
    }
}
