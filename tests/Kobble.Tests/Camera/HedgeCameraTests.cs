using System.Numerics;
using Kobble.Platform;
using Kobble.Platform.Characters;
using Kobble.Platform.Input;
using Kobble.Platform.Nodes;
using Kobble.Platform.Physics;
using Kobble.Platform.Storage;
using Kobble.State;

namespace Kobble.Tests.Camera;

/// <summary>The smallest dog just past a Park hedge, the view from the hedge's other side: the camera finds it.</summary>
public class HedgeCameraTests
{
    const int TinyDog = 9;

    static bool Hidden(PhysicsWorld world, Vector3 from, SceneNode pet, Vector3 body)
    {
        var toPet = body - from;
        return world.SphereCast(from, 0.02f, toPet, toPet.Length() - 0.1f, out _, c => !c.Node.IsChildOf(pet) && c.AttachedRigidbody == null);
    }

    [Fact]
    public void A_small_pet_behind_a_park_hedge_stays_in_view_and_the_camera_goes_back_out_as_it_runs_off()
    {
        var rt = GameRuntime.CreateHeadless(new MemoryPreferenceStore(), seed: 1);
        rt.Prefs.SetInt(PrefKeys.GameModeSelect, 1);
        rt.Prefs.SetInt(PrefKeys.PetSelect, TinyDog);
        rt.LoadScene(BuildIndices.Park);
        rt.RunFrames(10);
        var scene = rt.ActiveScene!;
        var pet = scene.FindWithTag("Player")!;
        Assert.Contains("Tiny", pet.Name);
        var capsule = pet.GetBehaviour<CapsuleCollider>()!;
        var body = pet.GetBehaviour<Rigidbody>()!;
        // the lawn's hedge runs along z = -6 from x = -17 to -9; the pet stands a metre north of it, facing north, the view looking
        // down over the hedge's top at 20 degrees: the line to the point above the pet clears it
        pet.Position = body.Position = new Vector3(-13f, 0.02f, -4.5f);
        pet.Rotation = Quaternion.Identity;
        body.Velocity = Vector3.Zero;
        var cam = scene.FindBehaviour<ThirdPersonCamera>()!;
        cam.Node.Position = new Vector3(-13f, 2.56f, -8.5f);
        cam.SetTarget(null);
        cam.SetTarget(pet);
        rt.Step();
        var world = scene.GetSystem<PhysicsWorld>();
        var full = cam.Focus - cam.Node.Forward * cam.distance;
        Assert.True(Hidden(world, full, pet, pet.TransformPoint(capsule.Center)), $"from its full distance at {full} the hedge should hide the pet");
        Assert.False(Hidden(world, cam.Node.Position, pet, pet.TransformPoint(capsule.Center)), $"the first view from {cam.Node.Position} shows the pet");
        Assert.True(cam.Node.Position.Y > 1.6f, $"the view looks over the hedge, not through it: {cam.Node.Position}");

        for (int frame = 0; frame < 120; frame++)
        {
            rt.Step();
            Assert.False(Hidden(world, cam.Node.Position, pet, pet.TransformPoint(capsule.Center)), $"frame {frame}: the hedge hides the pet from {cam.Node.Position}");
        }
        Assert.True(cam.CurrentDistance > 1.2f, $"the camera came in only as far as it needed ({cam.CurrentDistance:0.00} m)");
        var toBody = Vector3.Normalize(pet.TransformPoint(capsule.Center) - cam.Node.Position);
        float off = MathF.Acos(Math.Clamp(Vector3.Dot(cam.Node.Forward, toBody), -1f, 1f)) * MathUtil.Rad2Deg;
        Assert.True(off < 18f, $"the view tilts down to the pet close by, not leaving it at the picture's edge: {off:0.0} degrees below the middle");

        // the pet trots off north across the open lawn: the view goes back out behind it
        rt.Input.SetAxis(Controls.VerticleMove, 1f);
        rt.RunFrames(60 * 3);
        rt.Input.SetAxis(Controls.VerticleMove, 0f);
        rt.RunFrames(60);
        Assert.True(pet.Position.Z > -1f, $"the pet ran off to {pet.Position}");
        Assert.Equal(cam.distance, cam.CurrentDistance, 1);
    }
}
