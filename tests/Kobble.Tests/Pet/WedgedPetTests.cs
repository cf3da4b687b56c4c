using System.Numerics;
using Kobble.Platform;
using Kobble.Platform.Characters;
using Kobble.Platform.Input;
using Kobble.Platform.Navigation;
using Kobble.Platform.Physics;
using Kobble.Platform.Storage;
using Kobble.State;

namespace Kobble.Tests.Pet;

/// <summary>The pet squeezed between a person who stands still and a piece of furniture, in the chapters' own scenes.</summary>
public class WedgedPetTests
{
    /// <summary>
    /// Where an autopilot run of the owner's house once left the pet hanging: the owner standing just south of the
    /// kitchen table, the pet pressed in the air between the owner and the table's edge, the stick and jump dead.
    /// </summary>
    [Fact]
    public void A_pet_pressed_between_the_owner_and_the_kitchen_table_comes_down_jumps_and_walks_away()
    {
        var rt = GameRuntime.CreateHeadless(new MemoryPreferenceStore(), seed: 1);
        rt.Prefs.SetInt(PrefKeys.GameModeSelect, 1);
        rt.LoadScene(BuildIndices.OwnersHouse);
        rt.RunFrames(10);
        var scene = rt.ActiveScene!;
        var pet = scene.FindWithTag(Tags.Player)!;
        var motor = pet.GetBehaviour<ThirdPersonMotor>()!;
        var owner = scene.FindBehaviours<CapsuleCollider>().Select(c => c.Node)
            .Single(n => n.Parent is { Name: "Owners" } && n.ActiveInHierarchy);
        var agent = owner.GetBehaviour<NavMeshAgent>();
        if (agent != null) agent.Enabled = false; // the owner stands still
        owner.Position = new Vector3(5.28f, 0f, 1.16f);
        pet.Position = new Vector3(5.33f, 0.225f, 1.75f);
        pet.GetBehaviour<Rigidbody>()!.Velocity = Vector3.Zero;

        rt.RunUntil(() => pet.Position.Y < 0.02f && motor.isGrounded, 60, "the pet to come down to the kitchen floor");

        float floor = pet.Position.Y, top = floor;
        rt.Input.Press(Controls.Jump);
        rt.RunUntil(() => { top = MathF.Max(top, pet.Position.Y); return top > floor + 0.5f; }, 60, "the jump to lift the pet");
        rt.RunUntil(() => motor.isGrounded && !motor.isJumping, 120, "the pet to land");

        var from = pet.Position;
        rt.Input.SetAxis(Controls.HorizontalMove, 1f); // turning away ...
        rt.Input.SetAxis(Controls.VerticleMove, 1f);   // ... and running
        float moved = 0f; // the sideways push turns as it runs: the farthest it got
        for (int f = 0; f < 90; f++)
        {
            rt.Step();
            moved = MathF.Max(moved, Vector2.Distance(new Vector2(from.X, from.Z), new Vector2(pet.Position.X, pet.Position.Z)));
        }
        rt.Input.SetAxis(Controls.HorizontalMove, 0f);
        rt.Input.SetAxis(Controls.VerticleMove, 0f);
        Assert.True(moved > 1.5f, $"the stick moved the pet {moved:0.00} m, to {pet.Position}");
    }

    /// <summary>
    /// In every chapter: a person standing still with their back to a piece of furniture's long side and the pet
    /// squeezed in the air between them comes down or stands propped, and the stick walks it out.
    /// </summary>
    [Theory]
    [InlineData(BuildIndices.Park, "Bench", 14f, -3.4f)]
    [InlineData(BuildIndices.OwnersHouse, "Table", 6f, 2.5f)]
    [InlineData(BuildIndices.OwnersHouse, "Sofa", -9f, 4.5f)]
    [InlineData(BuildIndices.FarmHouse, "Bench", 20f, 4f)]
    [InlineData(BuildIndices.NeighboursHouse, "PicnicTable", 4f, 16f)]
    [InlineData(BuildIndices.DogHouse, "Bench", -16.5f, 0f)]
    public void A_pet_squeezed_between_a_person_and_furniture_is_never_held_in_the_air(int buildIndex, string furniture, float x, float z)
    {
        var rt = GameRuntime.CreateHeadless(new MemoryPreferenceStore(), seed: 1);
        rt.Prefs.SetInt(PrefKeys.GameModeSelect, 1);
        rt.LoadScene(buildIndex);
        rt.RunFrames(10);
        var scene = rt.ActiveScene!;
        var pet = scene.FindWithTag(Tags.Player)!;
        var motor = pet.GetBehaviour<ThirdPersonMotor>()!;
        float radius = pet.GetBehaviour<CapsuleCollider>()!.Radius;
        var solid = scene.FindBehaviours<BoxCollider>().Where(b => b.Node.Name == furniture && !b.IsTrigger)
            .OrderBy(b => Vector2.DistanceSquared(new Vector2(b.Node.Position.X, b.Node.Position.Z), new Vector2(x, z)))
            .ThenBy(b => b.Center.Y).First();
        var person = scene.FindBehaviours<CapsuleCollider>().Select(c => c.Node)
            .First(n => n.GetBehaviour<Rigidbody>() is { IsKinematic: true } && n.ActiveInHierarchy && n.Name.StartsWith("Owner"));
        var agent = person.GetBehaviour<NavMeshAgent>();
        if (agent != null) agent.Enabled = false;

        // out from the long side, in the furniture's own frame: the pet pressed 2 cm into it and into the person
        var node = solid.Node;
        bool alongX = solid.Size.X >= solid.Size.Z;
        var outward = node.TransformDirection(alongX ? Vector3.UnitZ : Vector3.UnitX) with { Y = 0f };
        outward = Vector3.Normalize(outward);
        var face = node.TransformPoint(solid.Center) with { Y = 0f } + outward * ((alongX ? solid.Size.Z : solid.Size.X) / 2f);
        var petAt = face + outward * (radius - 0.02f);
        pet.Position = petAt + Vector3.UnitY * 0.2f;
        person.Position = petAt + outward * (radius + PeoplePrefabRadius - 0.02f);
        pet.GetBehaviour<Rigidbody>()!.Velocity = Vector3.Zero;

        rt.RunUntil(() => motor.JumpConditions, 60, $"the pet between the owner and the {furniture} to stand");
        var from = pet.Position;
        rt.Input.SetAxis(Controls.HorizontalMove, 1f);
        rt.Input.SetAxis(Controls.VerticleMove, 1f);
        float moved = 0f; // the sideways push turns as it runs: the farthest it got
        for (int f = 0; f < 90; f++)
        {
            rt.Step();
            moved = MathF.Max(moved, Vector2.Distance(new Vector2(from.X, from.Z), new Vector2(pet.Position.X, pet.Position.Z)));
        }
        rt.Input.SetAxis(Controls.HorizontalMove, 0f);
        rt.Input.SetAxis(Controls.VerticleMove, 0f);
        Assert.True(moved > 1.5f, $"the stick moved the pet {moved:0.00} m, to {pet.Position}");
    }

    const float PeoplePrefabRadius = Kobble.Prefabs.PersonPrefab.Radius;
}
