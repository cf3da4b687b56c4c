using System.Numerics;
using Kobble.Platform;
using Kobble.Platform.Characters;
using Kobble.Platform.Input;
using Kobble.Platform.Nodes;
using Kobble.Platform.Physics;
using Kobble.Platform.Storage;
using Kobble.State;

namespace Kobble.Tests.Camera;

/// <summary>Zoomed fully out in the open-topped rooms of the house chapters, the follow camera stays inside the walls.</summary>
public class IndoorCameraTests
{
    sealed class Wheel : IInputSource
    {
        public float Notches;
        public void Sample(InputState input) => input.Scroll += Notches;
    }

    static (GameRuntime rt, SceneNode pet, ThirdPersonCamera cam) Free(int sceneIndex, Vector3 at, float yaw)
    {
        var rt = GameRuntime.CreateHeadless(new MemoryPreferenceStore(), seed: 1);
        rt.Prefs.SetInt(PrefKeys.GameModeSelect, 1);
        rt.LoadScene(sceneIndex);
        rt.RunFrames(10);
        var scene = rt.ActiveScene!;
        var pet = scene.FindWithTag("Player")!;
        var body = pet.GetBehaviour<Rigidbody>()!;
        pet.Position = body.Position = at;
        pet.Rotation = MathUtil.FromEulerDegrees(new Vector3(0, yaw, 0));
        body.Velocity = Vector3.Zero;
        var cam = scene.FindBehaviour<ThirdPersonCamera>()!;
        cam.TurnBy(MathUtil.DeltaAngle(cam.Yaw, yaw), 0f);
        // the wheel pulled all the way back
        var wheel = new Wheel { Notches = -100f };
        rt.Input.AddSource(wheel);
        rt.RunFrames(2);
        wheel.Notches = 0f;
        rt.RunFrames(60);
        Assert.Equal(cam.maxZoom, cam.distance);
        return (rt, pet, cam);
    }

    public static TheoryData<int, string, float, float, float> Rooms => new()
    {
        // the owner's house: the living room's south wall behind, beside the front door; the kitchen looking back west at the living room's wall
        { BuildIndices.OwnersHouse, "LivingRoom", -8f, 1.5f, 0f },
        { BuildIndices.OwnersHouse, "Kitchen", 3.5f, 4.5f, 90f },
        { BuildIndices.OwnersHouse, "Bedroom", -5f, 9f, 180f },
        { BuildIndices.FarmHouse, "Barn", -18f, 14.5f, 0f },
        { BuildIndices.NeighboursHouse, "Garage", 10.4f, -4.5f, 180f },
    };

    [Theory]
    [MemberData(nameof(Rooms))]
    public void Zoomed_out_at_any_pitch_the_camera_stays_inside_the_room_with_no_wall_before_the_pet(int sceneIndex, string room, float x, float z, float yaw)
    {
        var (rt, pet, cam) = Free(sceneIndex, new Vector3(x, 0.02f, z), yaw);
        var scene = rt.ActiveScene!;
        var inside = scene.Find(room)!.GetBehaviourInChildren<CameraRoom>()!;
        var world = scene.GetSystem<PhysicsWorld>();
        Assert.True(inside.Contains(cam.Focus), $"the pet is in the {room}");
        foreach (float pitch in new[] { 0f, 20f, 35f, 55f })
        {
            cam.TurnBy(0f, cam.Pitch - pitch);
            rt.RunFrames(120);
            var eye = cam.Node.Position;
            Assert.True(inside.Contains(eye), $"{room}, pitch {pitch}: the camera at {eye} left the room");
            // a wall is never right in front of the lens, nor between it and the pet
            var toFocus = cam.Focus - eye;
            Assert.False(world.SphereCast(eye, 0.1f, toFocus, toFocus.Length() - 0.1f, out var hit, c => c.AttachedRigidbody == null && !c.Node.IsChildOf(pet)),
                $"{room}, pitch {pitch}: {hit.Collider?.Node.Name} stands between the camera at {eye} and the pet");
        }
        Assert.True(cam.CurrentDistance > 2f, $"{room}: the camera is not pressed onto the pet ({cam.CurrentDistance:0.00} m)");
    }

    [Fact]
    public void Outdoors_the_camera_still_looks_down_over_a_rooms_wall()
    {
        // on the porch path south of the living room, facing the garden: the view from high over the house is not cut short
        var (rt, _, cam) = Free(BuildIndices.OwnersHouse, new Vector3(-9f, 0.02f, -5f), 180f);
        cam.TurnBy(0f, cam.Pitch - 55f);
        rt.RunFrames(120);
        Assert.Equal(cam.maxZoom, cam.CurrentDistance, 2);
        Assert.True(cam.Node.Position.Z > -3f, $"the camera at {cam.Node.Position} stands over the house");
    }
}
