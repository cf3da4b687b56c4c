namespace Kobble.Platform.Audio;

/// <summary>
/// What plays the sound: the desktop host implements it, tests use <see cref="RecordingAudioBackend"/>, and
/// <see cref="SilentAudioBackend"/> serves when there is nothing to play on. Each audio source has an id
/// (<see cref="AudioSource.Id"/>); a source plays one main clip at a time plus any number of overlapping
/// one-shots. Volumes are 0..1 and already include the source's volume.
/// </summary>
public interface IAudioBackend
{
    /// <summary>Starts the source's main clip from its beginning, replacing what it played before.</summary>
    void Play(int sourceId, AudioClip clip, float volume, bool loop);

    /// <summary>Holds the source's main clip where it is.</summary>
    void Pause(int sourceId);

    /// <summary>Goes on with a paused main clip.</summary>
    void Resume(int sourceId);

    /// <summary>Stops the source's main clip and its one-shots.</summary>
    void Stop(int sourceId);

    /// <summary>The source's volume changed: its main clip follows, and so do its one-shots, each keeping its scale.</summary>
    void SetVolume(int sourceId, float volume);

    /// <summary>Plays a clip once on the source, over whatever else it plays.</summary>
    void PlayOneShot(int sourceId, AudioClip clip, float volume);
}

/// <summary>Plays nothing: the backend until a host sets one, and for hosts with no audio device.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public void Play(int sourceId, AudioClip clip, float volume, bool loop) { }
    public void Pause(int sourceId) { }
    public void Resume(int sourceId) { }
    public void Stop(int sourceId) { }
    public void SetVolume(int sourceId, float volume) { }
    public void PlayOneShot(int sourceId, AudioClip clip, float volume) { }
}
