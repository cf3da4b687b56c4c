/*
 * Checks what the pet's steps and actions leave behind: sounds from DogAnimationHandler and prints
 * from DogFootStepHandler. The sound tests use PetControlsFixture, whose recording backend lists
 * the clips played in order. The print tests call the foot handler directly on a bare pet, then
 * let the walk animation drive it, and last run whole chapters. Both handlers work through a list
 * in turn with a wrapping position, so the tests make more calls than the list has entries.
 */
using System.Numerics;
using Kobble.Pet;
using Kobble.Platform;
using Kobble.Platform.Input;
using Kobble.Platform.Nodes;
using Kobble.Platform.Physics;
using Kobble.Platform.Storage;
using Kobble.State;

namespace Kobble.Tests.Pet;

public class PetSoundAndFootprintTests
{
    /// <summary>
    /// Pairs each sound method with the name prefix of its clips in PetControlsFixture. Eating is
    /// missing because it does not take turns and has a test of its own.
    /// </summary>
    public static TheoryData<string, string> SoundCalls => new()
    {
        { nameof(DogAnimationHandler.playBark), "bark" },
        { nameof(DogAnimationHandler.playJump), "jump" },
        { nameof(DogAnimationHandler.playHit), "hit" },
        { nameof(DogAnimationHandler.playLick), "lick" },
        { nameof(DogAnimationHandler.playWalk), "walk" },
    };

    static void Call(DogAnimationHandler h, string method) => h.Node.SendMessage(method);

    [Theory]
    [MemberData(nameof(SoundCalls))]
    public void Each_sound_list_plays_in_turn_starting_on_its_second_clip(string method, string list)
    {
        var f = new PetControlsFixture();
        // The position moves on before the clip plays: from 0 it goes to 1, 2, wraps to 0, then 1
        // again.
        for (int i = 0; i < 4; i++) Call(f.Handler, method);
        Assert.Equal([list + "1", list + "2", list + "0", list + "1"], f.Played());
    }

    [Theory]
    [MemberData(nameof(SoundCalls))]
    public void A_list_of_one_clip_plays_that_clip_every_time(string method, string list)
    {
        // With one clip the advanced position must wrap straight back to 0 instead of running off
        // the list.
        var f = new PetControlsFixture(clipsPerList: 1);
        for (int i = 0; i < 3; i++) Call(f.Handler, method);
        Assert.Equal([list + "0", list + "0", list + "0"], f.Played());
    }

    [Fact]
    public void An_empty_list_plays_nothing_and_breaks_nothing()
    {
        var f = new PetControlsFixture();
        f.Handler.Bark = [];
        f.Press(Controls.Attack);
        Assert.Empty(f.Played());
        // The attack parameter is still set, so the missing sound did not cut the action short.
        Assert.True(f.Param(DogAnimationHandler.AttackParam));
    }

    [Fact]
    public void Eating_plays_the_first_eating_clip_and_hides_the_controls_until_its_clip_ends()
    {
        var f = new PetControlsFixture();
        var controls = f.Pet.Scene.CreateNode("Controls");
        // The handler hides the controls through this manager's GameUI list, so the scene needs
        // one before feeding starts.
        f.Pet.Scene.CreateNode("HUD").AddBehaviour<Kobble.World.ItemInteractManager>(h => h.GameUI = [controls]);
        f.Handler.setallFeedOn();
        Assert.Equal(["eat0"], f.Played());
        Assert.True(f.Param(DogAnimationHandler.FeedParam));
        Assert.False(controls.ActiveSelf);
        f.Runtime.RunUntil(() => controls.ActiveSelf, 200, "the eating clip's end");
        Assert.False(f.Param(DogAnimationHandler.FeedParam));
    }

    /// <summary>
    /// Sets up a pet at (5, 0, 5) with feet 0.2 to either side and 0.3 ahead, so prints belong at x
    /// 4.8 and 5.2, z 5.3. The template is inactive, which keeps Prints from counting it.
    /// </summary>
    static (GameRuntime Rt, DogFootStepHandler Feet, SceneNode Template) Feet(bool withTemplate)
    {
        var rt = GameRuntime.CreateHeadless(new MemoryPreferenceStore());
        var scene = rt.CreateScene(2);
        var template = scene.CreateNode("Print");
        template.SetActive(false);
        var pet = scene.CreateNode("Pet");
        var a = scene.CreateNode("FootA", pet);
        a.LocalPosition = new Vector3(-0.2f, 0, 0.3f);
        var b = scene.CreateNode("FootB", pet);
        b.LocalPosition = new Vector3(0.2f, 0, 0.3f);
        pet.Position = new Vector3(5, 0, 5);
        var feet = pet.AddBehaviour<DogFootStepHandler>(f => { f.Step = withTemplate ? template : null; f.FootPoints = [a, b]; });
        return (rt, feet, template);
    }

    /// <summary>
    /// Counts only active prints at the scene's root, so hidden ones waiting for use are left out.
    /// </summary>
    static List<SceneNode> Prints(Scene scene)
    {
        var list = new List<SceneNode>();
        foreach (var n in scene.Roots) if (n.Name == "Print" && n.ActiveSelf) list.Add(n);
        return list;
    }

    [Fact]
    public void Footprints_use_the_feet_in_turn_and_fade_after_three_seconds()
    {
        var (rt, feet, _) = Feet(withTemplate: true);
        for (int i = 0; i < 3; i++) feet.GenerateFootStep();
        var prints = Prints(rt.ActiveScene!);
        Assert.Equal(3, prints.Count);
        Assert.Equal(new Vector3(4.8f, 0, 5.3f), prints[0].Position);
        Assert.Equal(new Vector3(5.2f, 0, 5.3f), prints[1].Position);
        // Three steps on two feet go A, B, A, and count is left at 1, the foot that steps next.
        Assert.Equal(prints[0].Position, prints[2].Position);
        Assert.Equal(1, feet.count);
        // Checks at 2.9 s and 3.1 s, either side of the three-second life.
        rt.Advance(2.9f);
        Assert.Equal(3, Prints(rt.ActiveScene!).Count);
        rt.Advance(0.2f);
        Assert.Empty(Prints(rt.ActiveScene!));
    }

    [Fact]
    public void Without_a_template_no_footprint_is_left_but_the_feet_still_take_turns()
    {
        // The turn is taken even when there is nothing to place: three steps still leave count at
        // 1.
        var (rt, feet, _) = Feet(withTemplate: false);
        feet.GenerateFootStep();
        feet.GenerateFootStep();
        feet.GenerateFootStep();
        Assert.Empty(Prints(rt.ActiveScene!));
        Assert.Equal(1, feet.count);
    }

    [Fact]
    public void A_walking_pet_steps_with_its_sounds_and_leaves_prints_at_its_feet()
    {
        var f = new PetControlsFixture();
        var template = f.Pet.Scene.CreateNode("Print");
        template.SetActive(false);
        var rig = f.Pet.Scene;
        var feet = new List<SceneNode>();
        foreach (var leg in Kobble.Platform.Models.Quadruped.Legs) feet.Add(f.Pet.FindDeep("Paw" + leg)!);
        f.Pet.AddBehaviour<DogFootStepHandler>(d => { d.Step = template; d.FootPoints = feet; });
        // Lets the foot handler start and make its prints before the roots are counted.
        f.Runtime.Step();
        int roots = rig.Roots.Count; // the prints are made when the pet comes in, not while it walks
        f.Runtime.Input.SetAxis(Controls.VerticleMove, 0.4f);
        f.Runtime.Advance(1.7f); // two walk cycles
        Assert.True(f.Played().FindAll(n => n.StartsWith("walk")).Count >= 3);
        Assert.True(Prints(rig).Count >= 3);
        f.Runtime.Input.SetAxis(Controls.VerticleMove, 1f);
        // Running for two print lifetimes makes early prints expire while new ones are needed. An
        // unchanged number of roots shows that they are reused, not created and destroyed.
        f.Runtime.Advance(DogFootStepHandler.FootprintLifetime * 2);
        Assert.Equal(roots, rig.Roots.Count);
    }

    [Theory]
    [InlineData(0)] // the Park's paths and lawns
    [InlineData(1)] // the owner's house: its garden path, porch and floors
    public void Prints_of_a_pet_running_round_a_chapter_lie_flat_on_the_ground_under_its_feet(int chapter)
    {
        var rt = GameRuntime.CreateHeadless(new MemoryPreferenceStore(), seed: 2);
        rt.Prefs.SetInt(PrefKeys.DogPlayerFirstPay, 1);
        rt.Prefs.SetInt(PrefKeys.GameModeSelect, 1);
        rt.LoadScene(PrefKeys.Chapters[chapter].BuildIndex);
        rt.RunFrames(30);
        var scene = rt.ActiveScene!;
        var world = scene.FindSystem<PhysicsWorld>()!;
        // Each print node is checked once, in the frame it is first seen active; later uses of the
        // same node are skipped.
        var seen = new HashSet<SceneNode>();
        rt.Input.SetAxis(Controls.VerticleMove, 1f);
        for (int frame = 0; frame < 60 * 4; frame++)
        {
            // Steering swaps sides every 60 frames, so the pet weaves over different ground
            // instead of running in one circle.
            rt.Input.SetAxis(Controls.HorizontalMove, frame % 120 < 60 ? 0.3f : -0.3f);
            rt.Step();
            foreach (var print in scene.Roots)
            {
                // seen.Add comes last in the test so that an inactive print is not marked as seen
                // before it has been placed.
                if (print.Name != "Footprint" || !print.ActiveSelf || !seen.Add(print)) continue;
                // The ray starts 0.2 above the print and reaches 0.3 below it, so it finds the
                // ground whether the print floats or is sunk a little.
                Assert.True(world.Raycast(print.Position + Vector3.UnitY * 0.2f, -Vector3.UnitY, 0.5f, out var ground), $"ground under the print at {print.Position}");
                Assert.True(MathF.Abs(ground.Point.Y - print.Position.Y) < 0.02f, $"the print at {print.Position} is {print.Position.Y - ground.Point.Y:0.000} m off the ground");
                var up = Vector3.Transform(Vector3.UnitY, print.Rotation);
                // A dot product of 0.97 allows a tilt of about 14 degrees from the ground's
                // normal.
                Assert.True(Vector3.Dot(up, ground.Normal) > 0.97f, $"the print at {print.Position} is tilted from the ground");
            }
        }
        // Without a minimum count the test would pass for a pet that got stuck and left no prints.
        Assert.True(seen.Count >= 4, $"the pet left {seen.Count} prints");
    }
}
