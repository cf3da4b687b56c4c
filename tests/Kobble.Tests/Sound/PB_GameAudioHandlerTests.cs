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
        Assert.Equal((0.4f, 0.3f, 0.25f), (bark.Volume, steps.Volume, track.Volume));

        s.Manager.SetSoundVolume(1f);
        Assert.Equal((0.8f, 0.6f, 0.25f), (bark.Volume, steps.Volume, track.Volume));
        s.Manager.SetMusicVolume(0f);
        Assert.Equal((0.8f, 0.6f, 0f), (bark.Volume, steps.Volume, track.Volume));
        s.Manager.SetSoundVolume(0.5f);                  // scales the authored volume, not the last one
        Assert.Equal((0.4f, 0.3f, 0f), (bark.Volume, steps.Volume, track.Volume));
    }

    [Fact]
    public void ASourceAddedLaterStartsAtTheCurrentLevel()
    {
        var s = new SoundScene().WithManager();
        s.Rt.Step();
        s.Manager.SetSoundVolume(0.5f);
        var late = s.Source("Late", GameSound.SoundManager, 0.8f);
        Assert.Equal(0.8f, late.Volume);                 // until its start
        s.Rt.Step();
        Assert.Equal(0.4f, late.Volume);
    }

    [Fact]
    public void SourcesCreatedBeforeTheManagerStillStartAtTheStoredLevel()
    {
        var s = new SoundScene(storedSound: 0.5f, firstTimePlay: 1);
        var node = s.Scene.CreateNode("Early");
        var early = node.AddBehaviour<AudioSource>(a => a.Volume = 0.8f);
        // Subscribed, with its source already set by the scene, before the manager announces the stored level.
        node.AddBehaviour<PB_GameAudioHandler>(h => h.AS = early);
        s.WithManager();
        s.Rt.Step();
        Assert.Equal(0.4f, early.Volume);
        s.Manager.SetSoundVolume(1f);
        Assert.Equal(0.8f, early.Volume);
    }

    [Fact]
    public void ADisabledHandlerLeavesTheListAndCatchesUpWhenBackOn()
    {
        var s = new SoundScene(storedSound: 1f, firstTimePlay: 1).WithManager();
        var bark = s.Source("Bark", GameSound.SoundManager, 0.8f);
        var handler = bark.Node.GetBehaviour<PB_GameAudioHandler>()!;
        s.Rt.Step();

        handler.Enabled = false;
        s.Manager.SetSoundVolume(0.5f);
        Assert.Equal(0.8f, bark.Volume);

        handler.Enabled = true;
        Assert.Equal(0.4f, bark.Volume);
        s.Manager.SetSoundVolume(0.25f);
        Assert.Equal(0.2f, bark.Volume);

        bark.Node.SetActive(false);                      // an inactive object does not follow either
        s.Manager.SetSoundVolume(1f);
        Assert.Equal(0.2f, bark.Volume);
        bark.Node.Destroy();
        s.Rt.Step();
        s.Manager.SetSoundVolume(0.5f);                  // nobody left to tell: nothing breaks
        Assert.False(s.Rt.Log.Contains("Exception"));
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
