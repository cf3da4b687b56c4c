using System.Numerics;
using Kobble.Pet;
using Kobble.Platform;
using Kobble.Platform.Characters;
using Kobble.Platform.Input;
using Kobble.Platform.Physics;
using Kobble.State;

namespace Kobble.Tests.Pet;

/// <summary>Steering, the mouse and pad camera, and the follow camera's clear view, in the Park's free roam.</summary>
public class SteeringAndCameraTests
{
    /// <summary>Adds a drag in window pixels (x right, y up) to the next frames, as the mouse or the touch pad would.</summary>
    sealed class Drag : IInputSource
    {
        public Vector2 PerFrame;
        public void Sample(InputState input) => input.LookDelta += PerFrame;
    }

    static float Heading(Kobble.Platform.Nodes.SceneNode n) => MathF.Atan2(n.Forward.X, n.Forward.Z) * MathUtil.Rad2Deg;

    static ThirdPersonCamera Cam(ParkPetFixture f) => f.Controller.Cam!;

    [Theory]
    [InlineData(3, 0.5f, 3f)]    // a 0.05 s tap nudges by a degree or two
    [InlineData(15, 20f, 35f)]   // a quarter-second tap: the ramp up, a tenth of a second at full rate, the ramp down
    public void A_tap_of_a_steering_key_turns_the_pet_and_the_camera_by_a_small_bounded_angle(int frames, float least, float most)
    {
        var f = new ParkPetFixture();
        var cam = Cam(f);
        f.Runtime.Advance(1f);
        float yaw = cam.Yaw, heading = Heading(f.Pet);
        f.Runtime.Input.SetAxis(Controls.HorizontalMove, 1f);
        f.Runtime.RunFrames(frames);
        f.Runtime.Input.SetAxis(Controls.HorizontalMove, 0f);
        f.Runtime.Advance(1f);
        float turned = MathUtil.DeltaAngle(yaw, cam.Yaw), petTurned = MathUtil.DeltaAngle(heading, Heading(f.Pet));
        Assert.InRange(turned, least, most);
        Assert.Equal(turned, petTurned, 0.5f); // the pet turns in place with the camera
    }

    [Theory]
    [InlineData(1f, 0f)]     // standing
    [InlineData(-1f, 0f)]
    [InlineData(1f, 1f)]     // running forward: it runs round a curve at the same rate
    public void Holding_a_steering_key_turns_steadily_at_the_stated_rate(float steer, float forward)
    {
        var f = new ParkPetFixture();
        var cam = Cam(f);
        f.Runtime.Input.SetAxis(Controls.HorizontalMove, steer);
        f.Runtime.Input.SetAxis(Controls.VerticleMove, forward);
        f.Runtime.Advance(0.5f);
        float yaw = cam.Yaw, heading = Heading(f.Pet);
        f.Runtime.Advance(1f);
        Assert.Equal(steer * ThirdPersonInputMobile.SteerTurnRate, MathUtil.DeltaAngle(yaw, cam.Yaw), 1f);
        Assert.Equal(steer * ThirdPersonInputMobile.SteerTurnRate, MathUtil.DeltaAngle(heading, Heading(f.Pet)), 3f);
    }

    [Theory]
    // mouse sensitivity, invert X, invert Y, pixels dragged a frame (x right, y up), frames, yaw turned, pitch change
    [InlineData(1f, 0, 0, 49f, 0f, 10, 98f, 0f)]      // a 490-pixel drag turns 98 degrees
    [InlineData(2f, 0, 0, 20f, 0f, 10, 80f, 0f)]
    [InlineData(0.5f, 0, 0, 20f, 0f, 10, 20f, 0f)]
    [InlineData(1f, 1, 0, 20f, 0f, 10, -40f, 0f)]     // invert X
    [InlineData(1f, 0, 0, 0f, 5f, 6, 0f, -6f)]        // dragging up looks up (the pitch falls)
    [InlineData(1f, 0, 1, 0f, 5f, 6, 0f, 6f)]         // invert Y
    [InlineData(50f, 0, 0, 20f, 0f, 10, 40f, 0f)]     // a stored sensitivity out of range reads as 1
    public void A_drag_turns_the_camera_by_the_stated_degrees_per_pixel_times_the_settings(
        float sensitivity, int invertX, int invertY, float dx, float dy, int frames, float yawTurned, float pitchChange)
    {
        var f = new ParkPetFixture();
        f.Runtime.Prefs.SetFloat(PrefKeys.MouseSensitivity, sensitivity);
        f.Runtime.Prefs.SetInt(PrefKeys.InvertX, invertX);
        f.Runtime.Prefs.SetInt(PrefKeys.InvertY, invertY);
        var cam = Cam(f);
        float yaw = cam.Yaw, pitch = cam.Pitch;
        var drag = new Drag { PerFrame = new Vector2(dx, dy) };
        f.Runtime.Input.AddSource(drag);
        f.Runtime.RunFrames(frames);
        f.Runtime.Input.RemoveSource(drag);
        Assert.Equal(yawTurned, MathUtil.DeltaAngle(yaw, cam.Yaw), 0.01f);
        Assert.Equal(pitchChange, cam.Pitch - pitch, 0.01f);
        Assert.Equal(sensitivity > GameSettings.MaxSensitivity, f.Runtime.Log.Contains(PrefKeys.MouseSensitivity));
    }

    [Theory]
    [InlineData(1f, 0, 75f)]
    [InlineData(2f, 0, 150f)]
    [InlineData(1f, 1, -75f)]
    public void The_right_stick_turns_the_camera_at_the_stated_rate_times_the_pad_setting(float sensitivity, int invertX, float yawTurned)
    {
        var f = new ParkPetFixture();
        f.Runtime.Prefs.SetFloat(PrefKeys.PadSensitivity, sensitivity);
        f.Runtime.Prefs.SetInt(PrefKeys.InvertX, invertX);
        var cam = Cam(f);
        float yaw = cam.Yaw;
        f.Runtime.Input.SetAxis(Controls.HorizontalTouch, 1f);
        f.Runtime.Advance(0.5f);
        Assert.Equal(yawTurned, MathUtil.DeltaAngle(yaw, cam.Yaw), 1f);
    }

    [Fact]
    public void The_wheel_zooms_the_follow_camera_within_its_limits()
    {
        var f = new ParkPetFixture();
        var cam = Cam(f);
        float start = cam.distance;
        f.Runtime.Input.Scroll = 0f;
        var wheel = new Wheel { Notches = 2f };
        f.Runtime.Input.AddSource(wheel);
        f.Runtime.Step();
        Assert.Equal(start - 2 * ThirdPersonInputMobile.ZoomPerNotch, cam.distance, 3);
        wheel.Notches = -100f;
        f.Runtime.Step();
        Assert.Equal(cam.maxZoom, cam.distance);
        wheel.Notches = 100f;
        f.Runtime.Step();
        Assert.Equal(cam.minZoom, cam.distance);
    }

    sealed class Wheel : IInputSource
    {
        public float Notches;
        public void Sample(InputState input) => input.Scroll += Notches;
    }

    // ---------------------------------------------------------------- a clear view

    /// <summary>
    /// Places the pet beside a Park prop and the camera where it would be inside or behind the prop, lets it take
    /// over, then swings it all the way round: after every frame nothing static stands between it and the pet,
    /// it is inside nothing, and it is above the ground.
    /// </summary>
    [Theory]
    [InlineData("hedge", -13f, -4.8f, -13f, 1.4f, -10f, true)]
    [InlineData("fence", -20f, -34.6f, -20f, 2f, -40f, true)]
    [InlineData("tree trunk", -31f, -28.9f, -31f, 1.5f, -33f, true)]
    [InlineData("lamp post", 2.8f, 8.2f, 2.8f, 1.6f, 3f, true)]
    [InlineData("fountain's column", 0f, -5.6f, 0f, 1.2f, 0f, false)]  // left inside the column, it starts outside
    [InlineData("bench", 14f, -2.4f, 14f, 0.7f, -7f, false)]
    public void No_wall_or_prop_ever_stands_between_the_follow_camera_and_the_pet(string prop, float petX, float petZ,
        float camX, float camY, float camZ, bool blocksAtStart)
    {
        var f = new ParkPetFixture();
        var cam = Cam(f);
        f.Pet.Position = new Vector3(petX, 0.02f, petZ);
        f.PetBody.Velocity = Vector3.Zero;
        f.Runtime.RunFrames(10);
        cam.Node.Position = new Vector3(camX, camY, camZ);
        cam.SetTarget(null);
        cam.SetTarget(f.Pet);
        var world = f.Scene.GetSystem<PhysicsWorld>();
        var touching = new List<Collider>();

        void AssertClear(string when)
        {
            var at = cam.Node.Position;
            var focus = cam.Focus;
            var toPet = focus - at;
            float near = cam.Node.GetBehaviour<Kobble.Platform.Rendering.Camera>()!.NearClip;
            bool blocked = world.SphereCast(at, near, toPet, toPet.Length() - 0.3f, out var hit, cam.BlocksView);
            Assert.False(blocked, $"{when}: {(blocked ? hit.Node.Path : "")} stands between the camera at {at} and the pet ({prop})");
            world.OverlapSphere(at, near, touching);
            Assert.DoesNotContain(touching, cam.BlocksView);
            Assert.True(at.Y >= cam.groundClearance * 0.9f, $"{when}: the camera at {at} is in the ground");
        }

        f.Runtime.Step();
        AssertClear("on taking over");
        if (blocksAtStart) Assert.True(cam.CurrentDistance < cam.distance - 0.3f, $"the {prop} should have pulled the camera in");
        for (int frame = 0; frame < 90; frame++)
        {
            cam.TurnBy(4f, frame < 45 ? 0.3f : -0.3f);
            f.Runtime.Step();
            AssertClear($"frame {frame} of the swing");
        }
    }

    /// <summary>
    /// Indoors: the pet in each room of the owner's house, the farm's barn, the neighbour's garage and the dog
    /// house's clubhouse, in the middle and against the walls and the things inside, while the camera circles it.
    /// </summary>
    [Theory]
    [InlineData(BuildIndices.OwnersHouse, -5f, 2f)]     // the living room
    [InlineData(BuildIndices.OwnersHouse, -10.3f, 2f)]  // against its west wall
    [InlineData(BuildIndices.OwnersHouse, 6f, 2f)]      // the kitchen
    [InlineData(BuildIndices.OwnersHouse, -5f, 11f)]    // the bedroom
    [InlineData(BuildIndices.OwnersHouse, -5f, 14.6f)]  // against the bedroom's north wall
    [InlineData(BuildIndices.FarmHouse, -14f, 16f)]     // the barn
    [InlineData(BuildIndices.FarmHouse, -19.3f, 16f)]   // against its west wall
    [InlineData(BuildIndices.FarmHouse, -14f, 20.3f)]   // against its back wall
    [InlineData(BuildIndices.FarmHouse, -9.5f, 17.5f)]  // by the haystack in the corner
    [InlineData(BuildIndices.FarmHouse, -14f, 11.5f)]   // in the doorway
    [InlineData(BuildIndices.NeighboursHouse, 12f, -4.8f)]  // the garage, in front of the car
    [InlineData(BuildIndices.NeighboursHouse, 9.3f, -2f)]   // between the car and the west wall
    [InlineData(BuildIndices.NeighboursHouse, 14.7f, -4f)]  // against the east wall
    [InlineData(BuildIndices.NeighboursHouse, 12f, 1.4f)]   // behind the car at the back wall
    [InlineData(BuildIndices.DogHouse, 0f, 25f)]        // the clubhouse, under its roof
    [InlineData(BuildIndices.DogHouse, 2.5f, 23.3f)]    // inside its front wall
    [InlineData(BuildIndices.DogHouse, 0f, 22.2f)]      // at its door, outside
    public void Indoors_no_wall_ever_stands_between_the_follow_camera_and_the_pet(int scene, float x, float z)
    {
        var rt = GameRuntime.CreateHeadless(new Kobble.Platform.Storage.MemoryPreferenceStore(), seed: 2);
        rt.Prefs.SetInt(PrefKeys.GameModeSelect, 1);
        rt.LoadScene(scene);
        rt.RunFrames(10);
        var place = rt.ActiveScene!;
        var pet = place.FindWithTag("Player")!;
        pet.Position = new Vector3(x, 0.05f, z);
        pet.GetBehaviour<Rigidbody>()!.Velocity = Vector3.Zero;
        rt.RunFrames(60); // the looked-at point catches up with the jump across the map
        var cam = place.FindBehaviour<ThirdPersonCamera>()!;
        var world = place.GetSystem<PhysicsWorld>();
        var touching = new List<Collider>();
        for (int frame = 0; frame < 120; frame++)
        {
            cam.TurnBy(3f, frame < 60 ? 0.4f : -0.4f);
            rt.Step();
            var at = cam.Node.Position;
            var toPet = cam.Focus - at;
            bool blocked = world.SphereCast(at, 0.1f, toPet, toPet.Length() - 0.3f, out var hit, cam.BlocksView);
            Assert.False(blocked, $"frame {frame}: {(blocked ? hit.Node.Path : "")} stands between the camera at {at} and the pet at {pet.Position}");
            world.OverlapSphere(at, 0.1f, touching);
            Assert.DoesNotContain(touching, cam.BlocksView);
        }
        Assert.True(Vector3.Distance(pet.Position, new Vector3(x, 0.05f, z)) < 1f, $"the pet was pushed out of its place to {pet.Position}");
    }

    /// <summary>The pet trots in through a doorway with the stick, the camera following it in: nothing ever hides it.</summary>
    [Theory]
    [InlineData(BuildIndices.OwnersHouse, -5f, -9f, -5f, 5f)]         // in at the front door, through the living room
    [InlineData(BuildIndices.FarmHouse, -13f, 5f, -14f, 19.5f)]       // into the barn, to its back wall
    [InlineData(BuildIndices.NeighboursHouse, 13f, -11f, 9.4f, 0.6f)] // up the driveway into the garage, past the bowl and the car
    [InlineData(BuildIndices.DogHouse, 0f, 18f, 0f, 26.5f)]           // into the clubhouse, to the counter
    public void Walking_into_a_room_the_follow_camera_keeps_the_pet_in_view(int scene, float fromX, float fromZ, float toX, float toZ)
    {
        var rt = GameRuntime.CreateHeadless(new Kobble.Platform.Storage.MemoryPreferenceStore(), seed: 2);
        rt.Prefs.SetInt(PrefKeys.GameModeSelect, 1);
        rt.LoadScene(scene);
        rt.RunFrames(10);
        var place = rt.ActiveScene!;
        var pet = place.FindWithTag("Player")!;
        var body = pet.GetBehaviour<Rigidbody>()!;
        var goal = new Vector3(toX, 0f, toZ);
        var start = new Vector3(fromX, 0.05f, fromZ);
        pet.Position = body.Position = start;
        pet.Rotation = Quaternion.CreateFromYawPitchRoll(MathF.Atan2(goal.X - start.X, goal.Z - start.Z), 0, 0);
        body.Velocity = Vector3.Zero;
        var cam = place.FindBehaviour<ThirdPersonCamera>()!;
        cam.SetTarget(null);
        cam.SetTarget(pet);
        cam.Node.Position = start - Vector3.Normalize(goal - start) * 4f + Vector3.UnitY * 2f;
        rt.RunFrames(60);
        var world = place.GetSystem<PhysicsWorld>();
        var touching = new List<Collider>();
        bool arrived = false;
        for (int frame = 0; frame < 60 * 12 && !arrived; frame++)
        {
            var forward = cam.Node.Forward with { Y = 0 };
            forward = Vector3.Normalize(forward);
            var right = new Vector3(forward.Z, 0f, -forward.X);
            var to = (goal - pet.Position) with { Y = 0 };
            arrived = to.Length() < 0.6f;
            to = Vector3.Normalize(to);
            rt.Input.SetAxis(Controls.HorizontalMove, Vector3.Dot(to, right) * 0.8f);
            rt.Input.SetAxis(Controls.VerticleMove, Vector3.Dot(to, forward) * 0.8f);
            rt.Step();
            var at = cam.Node.Position;
            var toPet = cam.Focus - at;
            bool blocked = world.SphereCast(at, 0.1f, toPet, toPet.Length() - 0.3f, out var hit, cam.BlocksView);
            Assert.False(blocked, $"frame {frame}: {(blocked ? hit.Node.Path : "")} stands between the camera at {at} and the pet at {pet.Position}");
            world.OverlapSphere(at, 0.1f, touching);
            Assert.DoesNotContain(touching, cam.BlocksView);
        }
        Assert.True(arrived, $"the pet got stuck at {pet.Position} on its way to {goal}");
    }

    [Theory]
    [MemberData(nameof(Park.ParkLevelTests.ChapterLevels), MemberType = typeof(Park.ParkLevelTests))]
    public void No_level_opens_with_the_camera_inside_a_prop(int chapter, int level)
    {
        var pilot = Park.ParkAutopilot.StartLevel(level, buildIndex: PrefKeys.Chapters[chapter].BuildIndex);
        var scene = pilot.Scene;
        var cam = scene.FindBehaviour<ThirdPersonCamera>()!;
        var world = scene.GetSystem<PhysicsWorld>();
        var touching = new List<Collider>();
        // the fly-in, the hand-over and the first seconds behind the pet
        for (int frame = 0; frame < 60 * 9; frame++)
        {
            pilot.Runtime.Step();
            var at = cam.Node.Position;
            world.OverlapSphere(at, 0.1f, touching);
            Assert.DoesNotContain(touching, cam.BlocksView);
            var pet = pilot.Pet.Position + Vector3.UnitY * cam.height;
            var toPet = pet - at;
            bool blocked = world.SphereCast(at, 0.1f, toPet, toPet.Length() - 0.4f, out var hit, cam.BlocksView);
            Assert.False(blocked, $"chapter {chapter} level {level} frame {frame}: {(blocked ? hit.Node.Path : "")} hides the pet from the camera at {at}");
        }
    }
}
