/*
 * Checks that the parts of the Park scene act on one another: the fly-in and the follow camera,
 * the music and its setting, head attacks and breakables, strollers and benches. Each test gets a
 * running scene from Park, where mode 0 is a mission level and mode 1 free roam, then lets time
 * pass and reads positions and states. Nodes are found by path, such as World/Breakables, so
 * renaming or moving one in the scene breaks these lookups.
 */
using System.Numerics;
using Kobble.Cameras;
using Kobble.Platform;
using Kobble.Platform.Audio;
using Kobble.Platform.Characters;
using Kobble.Platform.Physics;
using Kobble.Platform.Storage;
using Kobble.State;
using Kobble.World;

namespace Kobble.Tests.Park;

public class ParkSceneWiringTests
{
    /// <summary>
    /// The preferences are written before LoadScene so that they are in place when the scene comes
    /// up; the two frames after it let the scene start running.
    /// </summary>
    static GameRuntime Park(int mode, int level = 0, float musicLevel = 1f)
    {
        var rt = GameRuntime.CreateHeadless(new MemoryPreferenceStore(), seed: 1);
        rt.Prefs.SetInt(PrefKeys.DogPlayerFirstPay, 1);
        rt.Prefs.SetInt(PrefKeys.LevelSelected, level);
        rt.Prefs.SetInt(PrefKeys.GameModeSelect, mode);
        rt.Prefs.SetFloat(PrefKeys.MusicVolume, musicLevel);
        rt.LoadScene(BuildIndices.Park);
        rt.RunFrames(2);
        return rt;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void A_mission_level_opens_with_the_fly_in_from_high_over_the_park_to_behind_the_pet(int level)
    {
        var rt = Park(mode: 0, level);
        var follow = rt.ActiveScene!.FindBehaviour<ThirdPersonCamera>()!;
        var pet = rt.ActiveScene.FindWithTag("Player")!;
        // The fly-in moves the same node that carries the follow camera, so that behaviour must
        // stay off until the hand-over.
        Assert.False(follow.Enabled);
        Assert.True(follow.Node.Position.Y > pet.Position.Y + 10f, $"the fly-in starts high, at {follow.Node.Position}");

        rt.Advance(DogIntroCameraHandler.HandOverSeconds + 0.2f);
        Assert.True(follow.Enabled);
        Assert.True(Vector3.Distance(follow.Node.Position, pet.Position) < 8f, $"the camera ends near the pet, at {follow.Node.Position}");
    }

    [Fact]
    public void Free_roam_starts_behind_the_pet_without_a_fly_in_and_the_music_follows_the_music_level()
    {
        var rt = Park(mode: 1, musicLevel: 0.5f);
        Assert.Null(rt.ActiveScene!.FindBehaviour<DogIntroCameraHandler>());
        Assert.True(rt.ActiveScene.FindBehaviour<ThirdPersonCamera>()!.Enabled);
        var music = rt.ActiveScene.Find("Music")!.GetBehaviour<AudioSource>()!;
        // 0.35 times the setting of 0.5 gives 0.175; music that ignored the setting would stay at
        // 0.35 and fail.
        Assert.Equal(0.35f * 0.5f, music.EffectiveVolume, 3);
    }

    [Fact]
    public void Each_breakable_of_the_park_breaks_under_head_attacks_and_spills_coins_onto_the_lawn()
    {
        var rt = Park(mode: 1);
        var scene = rt.ActiveScene!;
        rt.Advance(1f);
        var props = scene.Find("World/Breakables")!.Children.ToList();
        Assert.NotEmpty(props);
        var parkCoins = scene.Find("World/Coins")!;
        // A prop gets up to three hits, and the loop moves on as soon as it is destroyed.
        foreach (var prop in props)
            for (int hit = 0; hit < 3 && !prop.IsDestroyed; hit++)
            {
                // The hitter plays the pet's head: a trigger sphere with the attack tag, half a
                // unit above the prop's origin. It lives for a single step, so the next pass makes
                // a new contact instead of prolonging the old one.
                var hitter = scene.CreateNode("Hitter");
                hitter.Tag = Tags.DogHeadAttack;
                hitter.LocalPosition = prop.Position + new Vector3(0f, 0.5f, 0f);
                hitter.AddBehaviour<Rigidbody>(b => b.IsKinematic = true);
                hitter.AddBehaviour<SphereCollider>(c => { c.Radius = 0.3f; c.IsTrigger = true; });
                rt.Step();
                hitter.Destroy();
                rt.Advance(0.8f);
            }
        rt.Advance(2f);

        // Coins under World/Coins lay there from the start, so only active coins with another
        // parent count as spilled.
        var spilled = scene.FindAllWithTag(Tags.Coin).Where(c => c.ActiveInHierarchy && c.Parent != parkCoins).ToList();
        Assert.True(spilled.Count >= props.Count, $"{spilled.Count} coins spilled from {props.Count} props");
        // The height range catches coins that fell through the ground as well as coins still in
        // the air.
        Assert.All(spilled, c => Assert.True(c.Position.Y is > 0f and < 0.6f, $"a spilled coin rests on the lawn, at {c.Position}"));
    }

    [Fact]
    public void Strollers_sit_down_on_the_benches_they_pass_and_the_chosen_owner_joins_the_pet()
    {
        var rt = Park(mode: 1);
        var scene = rt.ActiveScene!;
        // Furniture without a bench spot yields null and is dropped. The check that seats remain
        // keeps the loop below from passing on an empty list.
        var seats = scene.Find("World/Furniture")!.Children
            .Select(b => b.FindChild(Kobble.Prefabs.BenchSpotPrefab.SpotName)).Where(s => s != null).ToList();
        Assert.NotEmpty(seats);
        var people = scene.Find("World/People")!.GetBehavioursInChildren<AgentBehaviourScript>();
        rt.Advance(15f);
        // Only the ground distance counts, so the seat's height makes no difference.
        foreach (var seat in seats)
            Assert.Contains(people, p => new Vector2(p.Node.Position.X - seat!.Position.X, p.Node.Position.Z - seat.Position.Z).Length() < 0.1f);

        var pet = scene.FindWithTag("Player")!;
        var owners = scene.FindBehaviour<GameCharacterManager>()!.Characters.Where(c => c.ActiveSelf).ToList();
        var owner = Assert.Single(owners);
        Assert.InRange(Vector3.Distance(owner.Position, pet.Position), 0.5f, 6.5f);
    }
}
