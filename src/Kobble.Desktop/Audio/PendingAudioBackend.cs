using Kobble.Platform.Audio;

namespace Kobble.Desktop.Audio;

/// <summary>
/// The backend while the audio device is not open yet (the window opens it after the first frame is on the
/// screen, so that the menu shows sooner): every call is kept in order and played on the device's backend once
/// it is there, so the menu's music and any sound of the first frame are not lost. Afterwards calls go straight
/// through.
/// </summary>
public sealed class PendingAudioBackend : IAudioBackend
{
    readonly List<AudioEvent> _queued = [];
    IAudioBackend? _target;
    bool _settled;

    /// <summary>Sounds started (main clips and one-shots) that are waiting for the device.</summary>
    public int WaitingPlays => _queued.Count(e => e.Kind is AudioEventKind.Play or AudioEventKind.OneShot);

    /// <summary>
    /// Plays what waited on <paramref name="device"/>, in the order it came, and sends everything after it there.
    /// Null (no device) drops it: the game runs silent. Returns how many sounds had waited.
    /// </summary>
    public int Settle(IAudioBackend? device)
    {
        if (_settled) throw new InvalidOperationException("The audio device was already settled.");
        _settled = true;
        int plays = WaitingPlays;
        _target = device;
        if (device is not null)
            foreach (var e in _queued) Send(device, e);
        _queued.Clear();
        return plays;
    }

    static void Send(IAudioBackend to, in AudioEvent e)
    {
        switch (e.Kind)
        {
            case AudioEventKind.Play: to.Play(e.SourceId, e.Clip!, e.Volume, e.Loop); break;
            case AudioEventKind.OneShot: to.PlayOneShot(e.SourceId, e.Clip!, e.Volume); break;
            case AudioEventKind.Pause: to.Pause(e.SourceId); break;
            case AudioEventKind.Resume: to.Resume(e.SourceId); break;
            case AudioEventKind.Stop: to.Stop(e.SourceId); break;
            case AudioEventKind.Volume: to.SetVolume(e.SourceId, e.Volume); break;
        }
    }

    void Take(AudioEvent e)
    {
        if (!_settled) _queued.Add(e);
        else if (_target is not null) Send(_target, e);
    }

    public void Play(int sourceId, AudioClip clip, float volume, bool loop) => Take(new(AudioEventKind.Play, sourceId, clip, volume, loop));
    public void PlayOneShot(int sourceId, AudioClip clip, float volume) => Take(new(AudioEventKind.OneShot, sourceId, clip, volume, false));
    public void Pause(int sourceId) => Take(new(AudioEventKind.Pause, sourceId, null, 0f, false));
    public void Resume(int sourceId) => Take(new(AudioEventKind.Resume, sourceId, null, 0f, false));
    public void Stop(int sourceId) => Take(new(AudioEventKind.Stop, sourceId, null, 0f, false));
    public void SetVolume(int sourceId, float volume) => Take(new(AudioEventKind.Volume, sourceId, null, volume, false));
}
