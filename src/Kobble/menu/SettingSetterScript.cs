using System.Globalization;
using Kobble.Platform.Nodes;
using Kobble.Platform.UI;
using Kobble.State;

namespace Kobble.Menu;

/// <summary>
/// Puts the stored music and sound levels on the settings panel's sliders each time the panel opens, and shows
/// each level as a percentage beside its slider.
/// </summary>
public sealed class SettingSetterScript : Behaviour
{
    public Slider? Music, Sound;
    public Text? MusicValue, SoundValue;

    static readonly string[] Percents = [.. Enumerable.Range(0, 101).Select(p => p.ToString(CultureInfo.InvariantCulture) + " %")];

    protected override void OnEnable()
    {
        if (Music.IsAlive()) Music.Value = Runtime.Prefs.GetFloat(PrefKeys.MusicVolume);
        if (Sound.IsAlive()) Sound.Value = Runtime.Prefs.GetFloat(PrefKeys.SoundVolume);
        ShowValues();
    }

    /// <summary>Writes each slider's level beside it.</summary>
    public void ShowValues()
    {
        if (Music.IsAlive() && MusicValue.IsAlive()) MusicValue.Content = Percent(Music.Value);
        if (Sound.IsAlive() && SoundValue.IsAlive()) SoundValue.Content = Percent(Sound.Value);
    }

    /// <summary>A level from 0 to 1 as the player reads it: "60 %".</summary>
    public static string Percent(float level) => Percents[(int)MathF.Round(Math.Clamp(level, 0f, 1f) * 100f)];
}
