using Kobble.Platform.Nodes;

namespace Kobble.Platform.Audio;

/// <summary>
/// Plays sound from a node: one main clip (<see cref="Clip"/>, started with <see cref="Play"/>, optionally
/// looping) and any number of overlapping one-shots. Sound runs on the real clock, so slow motion and a time
/// scale of 0 neither slow nor stop it. A disabled source plays nothing: disabling it stops everything it
/// plays, and enabling it again starts <see cref="Clip"/> when <see cref="PlayOnAwake"/> is set.
/// </summary>
public sealed class AudioSource : Behaviour
{
    enum State : byte { Stopped, Playing, Paused }

    public AudioClip? Clip;

    /// <summary>Loop the main clip; a change applies to the next <see cref="Play"/>.</summary>
    public bool Loop;

    /// <summary>Start <see cref="Clip"/> each time the source is enabled (off unless a scene sets it).</summary>
    public bool PlayOnAwake;

    float _volume = 1f;
    AudioMix _mix;

    [NonSerialized] AudioOutput? _output;
    [NonSerialized] int _id;
    [NonSerialized] State _state;
    [NonSerialized] AudioClip? _current;
    [NonSerialized] bool _currentLoops;
    [NonSerialized] double _startedAt;   // real time at which the main clip's position was 0
    [NonSerialized] double _pausedAt;    // position held while paused

    /// <summary>
    /// 0..1, the source's own volume; it plays at this times the player's level of its <see cref="Mix"/>. The main
    /// clip and the one-shots still playing follow a change at once.
    /// </summary>
    public float Volume
    {
        get => _volume;
        set
        {
            float v = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            if (v == _volume) return;
            _volume = v;
            PushVolume();
        }
    }

    /// <summary>Which of the player's two levels this source follows: effects (the default) or music.</summary>
    public AudioMix Mix
    {
        get => _mix;
        set
        {
            if (value == _mix) return;
            _mix = value;
            PushVolume();
        }
    }

    /// <summary>What the source plays at: <see cref="Volume"/> times the level of its <see cref="Mix"/>.</summary>
    public float EffectiveVolume => _volume * (_output?.Level(_mix) ?? 1f);

    internal void PushVolume()
    {
        if (_output is not null && IsActiveAndEnabled) _output.Backend.SetVolume(_id, EffectiveVolume);
    }

    /// <summary>This source's id in the backend (0 before its creation call).</summary>
    public int Id => _id;

    /// <summary>
    /// True from <see cref="Play"/> until <see cref="Stop"/>, <see cref="Pause"/>, disabling, or (for a clip that
    /// does not loop) until the clip's length has passed in real time. One-shots do not count.
    /// </summary>
    public bool IsPlaying => _state == State.Playing && (_currentLoops || Position() < _current!.Length);

    /// <summary>Seconds into the main clip (0 when stopped).</summary>
    public float Time => _state switch
    {
        State.Paused => (float)_pausedAt,
        State.Playing when _currentLoops => (float)(Position() % _current!.Length),
        State.Playing => (float)Math.Min(Position(), _current!.Length),
        _ => 0f,
    };

    double Now => Runtime.Time.RealTime;
    double Position() => Now - _startedAt;

    protected internal override void Awake()
    {
        _output = Runtime.GetService<AudioOutput>();
        _id = _output.NextSourceId();
        _output.Sources.Add(this);
    }

    protected internal override void OnDestroy() => _output?.Sources.Remove(this);

    protected internal override void OnEnable()
    {
        if (PlayOnAwake && Clip is not null) Play();
    }

    protected internal override void OnDisable()
    {
        _output!.Backend.Stop(_id);
        _state = State.Stopped;
    }

    /// <summary>Starts <see cref="Clip"/> from the beginning, or goes on with it after <see cref="Pause"/>.</summary>
    public void Play()
    {
        if (!CanPlay("Play") || Clip is null) return;
        if (_state == State.Paused && ReferenceEquals(_current, Clip))
        {
            _startedAt = Now - _pausedAt;
            _state = State.Playing;
            _output!.Backend.Resume(_id);
            return;
        }
        _current = Clip;
        _currentLoops = Loop && Clip.Length > 0f;
        _startedAt = Now;
        _state = State.Playing;
        _output!.Backend.Play(_id, Clip, EffectiveVolume, _currentLoops);
    }

    /// <summary>Holds the main clip where it is; <see cref="Play"/> goes on from there. One-shots play out.</summary>
    public void Pause()
    {
        if (!IsPlaying) return;
        _pausedAt = Time;
        _state = State.Paused;
        _output!.Backend.Pause(_id);
    }

    /// <summary>Stops the main clip and every one-shot of this source.</summary>
    public void Stop()
    {
        _state = State.Stopped;
        if (_output is not null && IsActiveAndEnabled) _output.Backend.Stop(_id);
    }

    /// <summary>Plays a clip once at <see cref="Volume"/> × <paramref name="volumeScale"/>, over whatever plays. A null clip plays nothing.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || !CanPlay("PlayOneShot")) return;
        float v = float.IsFinite(volumeScale) ? Math.Clamp(EffectiveVolume * volumeScale, 0f, 1f) : 0f;
        _output!.Backend.PlayOneShot(_id, clip, v);
    }

    bool CanPlay(string what)
    {
        if (IsActiveAndEnabled) return true;
        if (!Destroyed) Runtime.Log.Warning($"AudioSource.{what} on '{Node.Path}' ignored: the source is disabled or its node is inactive.");
        return false;
    }
}
