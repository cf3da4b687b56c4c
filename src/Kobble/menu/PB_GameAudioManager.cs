using System.Globalization;
using Kobble.Platform;
using Kobble.Platform.Audio;
using Kobble.Platform.Nodes;
using Kobble.Platform.UI;
using Kobble.State;

namespace Kobble.Menu;

/// <summary>
/// The sound-effect and music levels of a scene (0 silences, 1 is the authored volume). Both are stored and handed
/// to the audio output, which plays every source of every scene at its own volume times the level of its mix; every
/// change is also told to the subscribers of <see cref="GameSoundAudioUpdate"/> or <see cref="GameMusicAudioUpdate"/>.
/// Each scene needs one manager, created before its sounds start.
/// </summary>
public sealed class PB_GameAudioManager : Behaviour
{
    /// <summary>The current sound level; the authored value is the level of a first run.</summary>
    public float SoundPercentage = 1f;

    /// <summary>The current music level; the authored value is the level of a first run.</summary>
    public float MusicPercenetage = 0.6f;

    /// <summary>Both subscriber lists of one game.</summary>
    sealed class Shared
    {
        // Replaced as a whole on every change, so telling them needs no copy and survives a subscriber leaving.
        public Action<float>[] Sound = [], Music = [];
    }

    static Shared Subscribers => GameRuntime.Current.GetService<Shared>();

    /// <summary>The manager of the loaded scene: the first one created, for as long as it lives.</summary>
    public static PB_GameAudioManager? Instance => InstanceSlot<PB_GameAudioManager>.Current;

    /// <summary>Told every new sound level. A subscriber is removed by the same object and method it was added with.</summary>
    public static event Action<float> GameSoundAudioUpdate
    {
        add { if (value is not null) Subscribers.Sound = [.. Subscribers.Sound, value]; }
        remove { if (value is not null) Subscribers.Sound = Without(Subscribers.Sound, value); }
    }

    /// <summary>Told every new music level. A subscriber is removed by the same object and method it was added with.</summary>
    public static event Action<float> GameMusicAudioUpdate
    {
        add { if (value is not null) Subscribers.Music = [.. Subscribers.Music, value]; }
        remove { if (value is not null) Subscribers.Music = Without(Subscribers.Music, value); }
    }

    static Action<float>[] Without(Action<float>[] list, Action<float> leaving)
    {
        int at = Array.LastIndexOf(list, leaving);
        if (at < 0) return list;
        var rest = new Action<float>[list.Length - 1];
        Array.Copy(list, rest, at);
        Array.Copy(list, at + 1, rest, at, list.Length - at - 1);
        return rest;
    }

    protected override void Awake()
    {
        InstanceSlot<PB_GameAudioManager>.Claim(this);

        // Until the defaults have been stored once, a stored 0 means "never set", not "silent".
        var prefs = Runtime.Prefs;
        float sound = prefs.GetFloat(PrefKeys.SoundVolume);
        if (sound != 0f || prefs.GetInt(PrefKeys.FirstTimePlay) != 0) SetSoundVolume(sound);
        else
        {
            prefs.SetFloat(PrefKeys.SoundVolume, SoundPercentage);
            Mixer.SetLevel(AudioMix.Effects, SoundPercentage);
        }

        float music = prefs.GetFloat(PrefKeys.MusicVolume);
        if (music != 0f || prefs.GetInt(PrefKeys.FirstTimePlay) != 0)
        {
            SetMusicVolume(music);
            return;
        }
        prefs.SetFloat(PrefKeys.MusicVolume, MusicPercenetage);
        Mixer.SetLevel(AudioMix.Music, MusicPercenetage);
        prefs.SetInt(PrefKeys.FirstTimePlay, 1);
    }

    AudioOutput Mixer => Runtime.GetService<AudioOutput>();

    protected override void OnDestroy() => InstanceSlot<PB_GameAudioManager>.Release(this);

    public void SetSoundVolume(float level)
    {
        SoundPercentage = level;
        Runtime.Log.Info("Sound " + level.ToString(CultureInfo.InvariantCulture));
        Runtime.Prefs.SetFloat(PrefKeys.SoundVolume, level);
        Mixer.SetLevel(AudioMix.Effects, level);
        Tell(Runtime.GetService<Shared>().Sound, level);
    }

    public void SetMusicVolume(float level)
    {
        MusicPercenetage = level;
        Runtime.Log.Info("Music " + level.ToString(CultureInfo.InvariantCulture));
        Runtime.Prefs.SetFloat(PrefKeys.MusicVolume, level);
        Mixer.SetLevel(AudioMix.Music, level);
        Tell(Runtime.GetService<Shared>().Music, level);
    }

    /// <summary>Bound to the sound slider's value change.</summary>
    public void ChangeSound(Slider slider)
    {
        SoundPercentage = slider.Value;
        Runtime.Prefs.SetFloat(PrefKeys.SoundVolume, SoundPercentage);
        Mixer.SetLevel(AudioMix.Effects, SoundPercentage);
        Tell(Runtime.GetService<Shared>().Sound, SoundPercentage);
    }

    /// <summary>Bound to the music slider's value change.</summary>
    public void ChangeMusic(Slider slider)
    {
        MusicPercenetage = slider.Value;
        Runtime.Prefs.SetFloat(PrefKeys.MusicVolume, MusicPercenetage);
        Mixer.SetLevel(AudioMix.Music, MusicPercenetage);
        Tell(Runtime.GetService<Shared>().Music, MusicPercenetage);
    }

    public float GetSoundVolume() => SoundPercentage;
    public float GetMusicVolume() => MusicPercenetage;

    void Tell(Action<float>[] subscribers, float level)
    {
        foreach (var subscriber in subscribers)
        {
            try { subscriber(level); }
            catch (Exception e) { Runtime.Log.Exception(e, this, "a volume subscriber"); }
        }
    }
}
