/*
 * Checks PendingAudioBackend, which takes audio calls while no device is open and hands them over
 * when Settle is called. The first test runs it behind the AudioOutput of a whole headless
 * session; the other two call it directly. RecordingAudioBackend plays the device and logs what
 * arrives, so order and values can be compared. Settle comes once, after the early calls: from
 * then on the pending backend passes calls to the device, or drops them if it was given null.
 */
using Kobble.Desktop.Audio;
using Kobble.Platform.Audio;

namespace Kobble.Desktop.Tests.Audio;

/// <summary>The sound of the first frames, made before the audio device is open, reaches the device once it is.</summary>
public sealed class PendingAudioBackendTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("kobble-audio-").FullName;

    public void Dispose()
    {
        // A folder that can't be deleted because of an IOException doesn't fail the test; other
        // exceptions still do.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void The_main_menu_music_started_before_the_device_opened_plays_on_it_and_later_sounds_go_straight_there()
    {
        using var session = GameSession.Open(new LaunchOptions { DataDir = _dir, Headless = true }, echoLog: false);
        var rt = session.Runtime;
        var pending = new PendingAudioBackend();
        var output = rt.GetService<AudioOutput>();
        output.Backend = pending;
        rt.LoadScene(1);
        rt.Step();
        var music = rt.ActiveScene!.Find("Music")!.GetBehaviour<AudioSource>()!;
        Assert.True(music.IsPlaying);
        Assert.True(pending.WaitingPlays >= 1);

        var device = new RecordingAudioBackend();
        int waited = pending.Settle(device);
        // The output is switched only after Settle has replayed what waited, so new calls can't
        // reach the device ahead of older ones.
        output.Backend = device;

        Assert.Equal(0, pending.WaitingPlays);
        Assert.True(waited >= 1);
        var played = Assert.Single(device.PlaysOn(music));
        Assert.Equal((AudioEventKind.Play, music.Clip, true), (played.Kind, played.Clip, played.Loop));
        // the music level set after it started reaches the device too
        var last = device.Events.Last(e => e.SourceId == music.Id && e.Kind is AudioEventKind.Play or AudioEventKind.Volume);
        Assert.Equal(music.EffectiveVolume, last.Volume, 3);

        // a source still holding the old backend (or a late call) is passed on, not kept
        device.Clear();
        // The log was cleared just before, so the single play found is this late call, forwarded
        // by the settled backend.
        pending.PlayOneShot(music.Id, music.Clip!, 0.5f);
        Assert.Single(device.Plays);
    }

    [Fact]
    public void What_waited_is_replayed_in_order_so_a_sound_stopped_before_the_device_opened_stays_stopped()
    {
        var pending = new PendingAudioBackend();
        var clip = new AudioClip("beep", [0.1f, 0.2f], 44100);
        pending.Play(1, clip, 0.8f, loop: true);
        pending.SetVolume(1, 0.4f);
        pending.PlayOneShot(2, clip, 1f);
        pending.Stop(1);
        // Four calls are waiting, but only Play and PlayOneShot count as plays, and the later Stop
        // doesn't take its play off the count.
        Assert.Equal(2, pending.WaitingPlays);

        var device = new RecordingAudioBackend();
        Assert.Equal(2, pending.Settle(device));
        Assert.Equal(
            [AudioEventKind.Play, AudioEventKind.Volume, AudioEventKind.OneShot, AudioEventKind.Stop],
            device.Events.Select(e => e.Kind));
        Assert.Equal(0.4f, device.Events[1].Volume);
        Assert.Throws<InvalidOperationException>(() => pending.Settle(device));
    }

    [Fact]
    public void Without_a_device_what_waited_is_dropped_and_later_sounds_go_nowhere()
    {
        var pending = new PendingAudioBackend();
        var clip = new AudioClip("beep", [0.1f], 44100);
        pending.Play(1, clip, 1f, loop: true);
        Assert.Equal(1, pending.Settle(null));
        pending.PlayOneShot(1, clip, 1f); // harmless
        Assert.Equal(0, pending.WaitingPlays);
    }
}
