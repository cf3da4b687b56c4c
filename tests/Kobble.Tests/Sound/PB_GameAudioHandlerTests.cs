/*
 * Checks how loud a source really plays: its own authored volume times the level of its kind,
 * sound or music. SoundScene supplies a game with stored levels, an audio manager and recorded
 * output. Tests change a level on the manager, then read the source's EffectiveVolume or the
 * volume that reached the backend.
 */
using Kobble.Menu;
using Kobble.Platform.Audio;

namespace Kobble.Tests.Sound;

public class PB_GameAudioHandlerTests
{
    [Fact]
    public void EverySourcePlaysAtItsAuthoredVolumeTimesTheLevelOfItsKind()
    {
        var s = new SoundScene(storedSound: 0.5f, storedMusic: 0.25f, firstTimePlay: 1).WithManager();
        var bark = s.Source("Bark", GameSound.SoundManager, 0.8f);
        var steps = s.Source("Steps", GameSound.SoundManager, 0.6f);
        var track = s.Source("Music", GameSound.MusicManage, 1f);
        s.Rt.Step();
        // With sound at 0.5 and music at 0.25, the bark gives 0.8 × 0.5 = 0.4, the steps 0.6 × 0.5
        // = 0.3 and the track 1 × 0.25.
        Assert.Equal((0.4f, 0.3f, 0.25f), (bark.EffectiveVolume, steps.EffectiveVolume, track.EffectiveVolume));

        s.Manager.SetSoundVolume(1f);
        Assert.Equal((0.8f, 0.6f, 0.25f), (bark.EffectiveVolume, steps.EffectiveVolume, track.EffectiveVolume));
        s.Manager.SetMusicVolume(0f);
        Assert.Equal((0.8f, 0.6f, 0f), (bark.EffectiveVolume, steps.EffectiveVolume, track.EffectiveVolume));
        s.Manager.SetSoundVolume(0.5f);                  // scales the authored volume, not the last one
        Assert.Equal((0.4f, 0.3f, 0f), (bark.EffectiveVolume, steps.EffectiveVolume, track.EffectiveVolume));
        // The levels never write to Volume, so going down and up again loses nothing.
        Assert.Equal((0.8f, 1f), (bark.Volume, track.Volume));
    }

    [Fact]
    public void A_source_without_a_handler_follows_the_sound_level_and_a_playing_track_follows_the_music_at_once()
    {
        var s = new SoundScene(storedSound: 0.5f, storedMusic: 1f, firstTimePlay: 1).WithManager();
        var plain = s.Scene.CreateNode("Plain").AddBehaviour<AudioSource>(a => a.Volume = 0.8f);
        var clip = new AudioClip("loop", new float[100], 22050);
        var track = s.Source("Music", GameSound.MusicManage, 0.6f);
        track.Clip = clip;
        track.Play();
        s.Rt.Step();
        plain.PlayOneShot(clip);
        Assert.Equal(0.4f, s.Audio.PlaysOn(plain).Single().Volume, 5);
        Assert.Equal(0.6f, s.Audio.PlaysOn(track).Single().Volume, 5);

        // The track is already playing, so the backend must get a volume event for it: 0.6 × 0.5 =
        // 0.3.
        s.Manager.SetMusicVolume(0.5f);
        Assert.Equal(0.3f, s.Audio.Events.Last(e => e.Kind == AudioEventKind.Volume && e.SourceId == track.Id).Volume, 5);
    }

    /// <summary>
    /// The next scene has no manager of its own, yet its source starts at 0.8 × 0.25 = 0.2 before
    /// any step is run.
    /// </summary>
    [Fact]
    public void The_levels_outlive_the_scene_so_sources_of_the_next_scene_start_at_them()
    {
        var s = new SoundScene(storedSound: 0.25f, firstTimePlay: 1).WithManager();
        s.Rt.Step();
        var next = s.Rt.CreateScene(2);
        var bark = next.CreateNode("Bark").AddBehaviour<AudioSource>(a => a.Volume = 0.8f);
        Assert.Equal(0.2f, bark.EffectiveVolume, 5);
    }

    [Fact]
    public void EffectsPlayedOnAFollowingSourceUseTheScaledVolume()
    {
        var s = new SoundScene(storedSound: 0.5f, firstTimePlay: 1).WithManager();
        var bark = s.Source("Bark", GameSound.SoundManager, 0.8f);
        s.Rt.Step();
        var clip = new AudioClip("woof", new float[10], 22050);
        bark.PlayOneShot(clip);
        Assert.Equal(0.4f, s.Audio.PlaysOn(bark).Single().Volume, 5);
    }
}
