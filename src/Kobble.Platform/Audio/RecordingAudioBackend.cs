namespace Kobble.Platform.Audio;

public enum AudioEventKind { Play, OneShot, Pause, Resume, Stop, Volume }

/// <summary>One call a <see cref="RecordingAudioBackend"/> received. Clip is null for Pause, Resume, Stop and Volume.</summary>
public readonly record struct AudioEvent(AudioEventKind Kind, int SourceId, AudioClip? Clip, float Volume, bool Loop);

/// <summary>
/// A backend for tests: it plays nothing and records every call in order.
/// <code>
/// var audio = new RecordingAudioBackend();
/// rt.GetService&lt;AudioOutput&gt;().Backend = audio;
/// ... Assert.Single(audio.PlaysOf(coinClip));
/// </code>
/// </summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    readonly List<AudioEvent> _events = [];

    /// <summary>Every call, oldest first.</summary>
    public IReadOnlyList<AudioEvent> Events => _events;

    /// <summary>Main-clip plays and one-shots, oldest first.</summary>
    public List<AudioEvent> Plays => _events.FindAll(IsPlay);

    static bool IsPlay(AudioEvent e) => e.Kind is AudioEventKind.Play or AudioEventKind.OneShot;

    /// <summary>The plays (main or one-shot) of one clip.</summary>
    public List<AudioEvent> PlaysOf(AudioClip clip) =>
        _events.FindAll(e => IsPlay(e) && e.Clip == clip);

    /// <summary>The plays (main or one-shot) on one source.</summary>
    public List<AudioEvent> PlaysOn(AudioSource source) =>
        _events.FindAll(e => IsPlay(e) && e.SourceId == source.Id);

    public void Clear() => _events.Clear();

    public void Play(int sourceId, AudioClip clip, float volume, bool loop) => _events.Add(new(AudioEventKind.Play, sourceId, clip, volume, loop));
    public void Pause(int sourceId) => _events.Add(new(AudioEventKind.Pause, sourceId, null, 0f, false));
    public void Resume(int sourceId) => _events.Add(new(AudioEventKind.Resume, sourceId, null, 0f, false));
    public void Stop(int sourceId) => _events.Add(new(AudioEventKind.Stop, sourceId, null, 0f, false));
    public void SetVolume(int sourceId, float volume) => _events.Add(new(AudioEventKind.Volume, sourceId, null, volume, false));
    public void PlayOneShot(int sourceId, AudioClip clip, float volume) => _events.Add(new(AudioEventKind.OneShot, sourceId, clip, volume, false));
}
