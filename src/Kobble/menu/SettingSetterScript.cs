using Kobble.Platform.Nodes;
using Kobble.Platform.UI;
using Kobble.State;

namespace Kobble.Menu;

/// <summary>Puts the stored music and sound levels on the settings panel's sliders each time the panel opens.</summary>
public sealed class SettingSetterScript : Behaviour
{
    public Slider? Music, Sound;

    protected override void OnEnable()
    {
        if (Music.IsAlive()) Music.Value = Runtime.Prefs.GetFloat(PrefKeys.MusicVolume);
        if (Sound.IsAlive()) Sound.Value = Runtime.Prefs.GetFloat(PrefKeys.SoundVolume);
    }
}
