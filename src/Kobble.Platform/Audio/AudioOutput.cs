namespace Kobble.Platform.Audio;

/// <summary>The two levels the player sets: every source follows one of them.</summary>
public enum AudioMix
{
    Effects = 0,
    Music = 1,
}

/// <summary>
/// The runtime's sound output (<c>rt.GetService&lt;AudioOutput&gt;()</c>): the backend every audio source plays
/// on, silent until the host sets one, and the scene's listener.
/// </summary>
public sealed class AudioOutput
{
    IAudioBackend _backend = new SilentAudioBackend();
    int _lastSourceId;
    float _effects = 1f, _music = 1f;

    /// <summary>Every source created and not yet destroyed, of every scene.</summary>
    internal readonly HashSet<AudioSource> Sources = [];

    /// <summary>The player's level (0..1) of a mix; 1 until the game sets one.</summary>
    public float Level(AudioMix mix) => mix == AudioMix.Music ? _music : _effects;

    /// <summary>Sets the level of a mix; every source of that mix, playing or not, follows at once.</summary>
    public void SetLevel(AudioMix mix, float level)
    {
        float v = float.IsFinite(level) ? Math.Clamp(level, 0f, 1f) : 0f;
        if (v == Level(mix)) return;
        if (mix == AudioMix.Music) _music = v;
        else _effects = v;
        foreach (var source in Sources)
            if (source.Mix == mix) source.PushVolume();
    }

    /// <summary>Setting null goes back to silence. Sources already playing carry on in the old backend.</summary>
    public IAudioBackend Backend
    {
        get => _backend;
        set => _backend = value ?? new SilentAudioBackend();
    }

    /// <summary>The listener enabled last, while it stays enabled.</summary>
    public AudioListener? Listener { get; internal set; }

    internal int NextSourceId() => ++_lastSourceId;
}
