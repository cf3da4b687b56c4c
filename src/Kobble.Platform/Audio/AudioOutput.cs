namespace Kobble.Platform.Audio;

/// <summary>
/// The runtime's sound output (<c>rt.GetService&lt;AudioOutput&gt;()</c>): the backend every audio source plays
/// on, silent until the host sets one, and the scene's listener.
/// </summary>
public sealed class AudioOutput
{
    IAudioBackend _backend = new SilentAudioBackend();
    int _lastSourceId;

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
