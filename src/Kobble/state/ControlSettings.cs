using System.Globalization;
using Kobble.Platform.Services;
using Kobble.Platform.Storage;

namespace Kobble.State;

/// <summary>
/// The player's camera control settings, read live from the save so that a change applies at once: mouse and pad
/// sensitivity (factors 0.1 to 5, 1 by default) and invert X / invert Y (flags). A value that is not set reads as
/// its default; a stored value out of range reads as its default too, with one warning per value found.
/// </summary>
public sealed class ControlSettings(PreferenceStore prefs, GameLog log)
{
    public const float MinSensitivity = 0.1f, MaxSensitivity = 5f, DefaultSensitivity = 1f;

    readonly Dictionary<string, string> _warned = new(StringComparer.Ordinal);

    public float MouseSensitivity => Sensitivity(PrefKeys.MouseSensitivity);
    public float PadSensitivity => Sensitivity(PrefKeys.PadSensitivity);
    public bool InvertX => Flag(PrefKeys.InvertX);
    public bool InvertY => Flag(PrefKeys.InvertY);

    float Sensitivity(string key)
    {
        float v = prefs.GetFloat(key);
        if (v == 0f) return DefaultSensitivity; // never set
        if (float.IsFinite(v) && v >= MinSensitivity && v <= MaxSensitivity) return v;
        Warn(key, v.ToString(CultureInfo.InvariantCulture), $"{MinSensitivity.ToString(CultureInfo.InvariantCulture)}..{MaxSensitivity.ToString(CultureInfo.InvariantCulture)}", "1");
        return DefaultSensitivity;
    }

    bool Flag(string key)
    {
        int v = prefs.GetInt(key);
        if (v is 0 or 1) return v == 1;
        Warn(key, v.ToString(CultureInfo.InvariantCulture), "0 or 1", "0");
        return false;
    }

    void Warn(string key, string value, string range, string fallback)
    {
        if (_warned.TryGetValue(key, out var last) && last == value) return;
        _warned[key] = value;
        log.Warning($"{key}: stored value {value} is outside {range}; using {fallback}.");
    }
}
