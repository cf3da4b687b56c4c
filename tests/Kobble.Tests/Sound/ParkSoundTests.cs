/*
 * Plays the park with a stored sound level of 0 and a music level of 0.5, walks the pet into a
 * coin, and checks in the recorded audio events that other sources keep playing while only the
 * music carries any volume.
 */
using System.Numerics;
using Kobble.Content;
using Kobble.Platform.Audio;
using Kobble.State;
using Kobble.Tests.Pet;

namespace Kobble.Tests.Sound;

public class ParkSoundTests
{
    [Fact]
    public void With_the_sound_level_at_0_only_the_music_of_the_park_is_heard()
    {
        var f = new ParkPetFixture(prefs =>
        {
            prefs.SetFloat(PrefKeys.SoundVolume, 0f);
            prefs.SetFloat(PrefKeys.MusicVolume, 0.5f);
            prefs.SetInt(PrefKeys.FirstTimePlay, 1);
        });
        ParkProps.Coin(f.Scene, null!, f.Pet.Position + new Vector3(0, 0, 1.5f), Tags.Coin);
        int before = f.Coins;
        f.WalkUntil(() => f.Coins == before + 1, "the coin to be picked up");
        f.Runtime.RunFrames(120);

        var music = f.Scene.Find("Music")!.GetBehaviour<AudioSource>()!;
        // The `or` pattern binds before &&, so the volume test applies to all three event kinds.
        var heard = f.Audio.Events.Where(e => e.Kind is AudioEventKind.Play or AudioEventKind.OneShot or AudioEventKind.Volume && e.Volume > 0f).ToList();
        Assert.Contains(f.Audio.Plays, e => e.SourceId != music.Id); // the coin, steps and the rest still play...
        Assert.All(heard, e => Assert.Equal(music.Id, e.SourceId));     // ...silently; the music alone is heard
        Assert.Equal(0.35f * 0.5f, music.EffectiveVolume, 3);
    }
}
