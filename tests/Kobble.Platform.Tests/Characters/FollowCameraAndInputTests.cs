using System.Numerics;
using Kobble.Platform.Characters;
using Kobble.Platform.Input;
using Kobble.Platform.Nodes;
using Kobble.Platform.Physics;
using Kobble.Platform.Rendering;

namespace Kobble.Platform.Tests.Characters;

public class FollowCameraAndInputTests
{
    static ThirdPersonCamera FollowCamera(Scene scene, SceneNode target)
    {
        var node = scene.CreateNode("Camera");
        node.AddBehaviour<Camera>();
        return node.AddBehaviour<ThirdPersonCamera>(c =>
        {
            c.target = target;
            c.distance = 4f;
            c.height = 1f;
            c.tagAsMainCamera = true;
        });
    }

    [Fact]
    public void The_follow_camera_sits_behind_its_target_and_a_wall_pulls_it_in()
    {
        var (rt, scene) = MotorTests.Ground();
        var pet = MotorTests.Pet(scene, Vector3.Zero);
        var cam = FollowCamera(scene, pet.Node);
        rt.RunFrames(5);
        Assert.Same(cam.Node.GetBehaviour<Camera>(), Camera.Main(scene));
        var focus = pet.Node.Position + Vector3.UnitY;
        Assert.Equal(4f, Vector3.Distance(cam.Node.Position, focus), 2); // the pet's own capsule does not pull it in
        Assert.True(cam.Node.Position.Z < -3.9f, "yaw 0 looks along +z from behind");
        Assert.True(Vector3.Dot(cam.Node.Forward, Vector3.Normalize(focus - cam.Node.Position)) > 0.999f, "it looks at the pet");

        var wall = scene.CreateNode("Wall");
        wall.Position = new Vector3(0f, 1.5f, -2.5f);
        wall.AddBehaviour<BoxCollider>(b => b.Size = new Vector3(6f, 3f, 0.2f));
        rt.Step();
        // in at once, its sphere clear of the wall's face at z = -2.4
        Assert.InRange(cam.CurrentDistance, 2.05f, 2.15f);
        Assert.True(cam.Node.Position.Z > -2.4f + cam.collisionRadius, $"the camera at {cam.Node.Position} is on the pet's side of the wall");

        // out again when the wall has gone, gently rather than at once
        wall.Destroy();
        rt.RunFrames(2); // gone at the end of the first
        Assert.InRange(cam.CurrentDistance, 2.15f, 3.5f);
        rt.Advance(2f);
        Assert.Equal(4f, cam.CurrentDistance, 1);

        // a loose ball between them does not pull it in
        var ball = scene.CreateNode("Ball");
        ball.Position = new Vector3(0f, 1f, -2f);
        ball.AddBehaviour<SphereCollider>(s => s.Radius = 0.3f);
        ball.AddBehaviour<Rigidbody>(r => r.UseGravity = false);
        rt.RunFrames(2);
        Assert.Equal(4f, cam.CurrentDistance, 2);
    }

    /// <summary>
    /// A small pet (a capsule 0.45 m tall) with a hedge 1.1 m tall between it and a camera looking at a point
    /// 1.1 m above it, as in the chapters: the line to that point clears the hedge, the line to the pet does not.
    /// </summary>
    static (GameRuntime Rt, Scene Scene, ThirdPersonCamera Cam, SceneNode Pet) BehindAHedge(float hedgeWidth = 6f, float hedgeX = 0f)
    {
        var (rt, scene) = MotorTests.Ground();
        var petNode = scene.CreateNode("Pet");
        petNode.AddBehaviour<CapsuleCollider>(c => { c.Radius = 0.2f; c.Height = 0.45f; c.Center = new Vector3(0f, 0.225f, 0f); });
        petNode.AddBehaviour<ThirdPersonMotor>();
        var node = scene.CreateNode("Camera");
        node.Position = new Vector3(0f, 1.1f + 4.2f * MathF.Sin(15f * MathUtil.Deg2Rad), -4.2f * MathF.Cos(15f * MathUtil.Deg2Rad));
        node.AddBehaviour<Camera>();
        var cam = node.AddBehaviour<ThirdPersonCamera>(c => { c.target = petNode; c.distance = 4.2f; c.height = 1.1f; c.pitchMin = -10f; c.pitchMax = 55f; });
        if (hedgeWidth > 0f)
        {
            var hedge = scene.CreateNode("Hedge");
            hedge.Position = new Vector3(hedgeX, 0.55f, -2f);
            hedge.AddBehaviour<BoxCollider>(b => b.Size = new Vector3(hedgeWidth, 1.1f, 0.9f));
        }
        return (rt, scene, cam, petNode);
    }

    /// <summary>Whether a thin line from the camera to the pet's middle meets anything but the pet.</summary>
    static bool PetHidden(Scene scene, ThirdPersonCamera cam, SceneNode pet)
    {
        var body = pet.Position + new Vector3(0f, 0.225f, 0f);
        var toPet = body - cam.Node.Position;
        return scene.GetSystem<PhysicsWorld>().SphereCast(cam.Node.Position, 0.02f, toPet, toPet.Length() - 0.1f, out _, c => !c.Node.IsChildOf(pet));
    }

    [Fact]
    public void A_hedge_that_hides_a_small_pet_brings_the_camera_in_until_it_sees_over_and_out_again_when_gone()
    {
        var (rt, scene, cam, pet) = BehindAHedge(hedgeWidth: 0f);
        rt.RunFrames(5);
        Assert.Equal(4.2f, cam.CurrentDistance, 2);
        var hedge = scene.CreateNode("Hedge");
        hedge.Position = new Vector3(0f, 0.55f, -2f);
        hedge.AddBehaviour<BoxCollider>(b => b.Size = new Vector3(6f, 1.1f, 0.9f));
        rt.Step();
        Assert.True(PetHidden(scene, cam, pet), "the hedge hides the pet from where the camera stood");
        Assert.True(cam.CurrentDistance > 3.9f, $"the camera glides in rather than jumping ({cam.CurrentDistance})");

        rt.Advance(1.5f);
        Assert.False(PetHidden(scene, cam, pet), $"the pet is still hidden with the camera at {cam.Node.Position}");
        Assert.True(cam.CurrentDistance > 2.3f, $"it comes in only as far as it must to see over the hedge ({cam.CurrentDistance})");

        hedge.Destroy();
        rt.Advance(0.3f);
        Assert.True(cam.CurrentDistance < 3.5f, $"it holds a moment before going back out ({cam.CurrentDistance})");
        rt.Advance(2.5f);
        Assert.Equal(4.2f, cam.CurrentDistance, 2);
    }

    [Fact]
    public void The_pets_own_body_people_carried_things_and_loose_props_never_bring_the_camera_in()
    {
        var (rt, scene, cam, pet) = BehindAHedge(hedgeWidth: 0f);
        // a person's kinematic capsule, a ball hanging on a body, a limb on the pet: all on the line to its middle
        var person = scene.CreateNode("Person");
        person.Position = new Vector3(0f, 0f, -1.5f);
        person.AddBehaviour<Rigidbody>(r => r.IsKinematic = true);
        person.AddBehaviour<CapsuleCollider>(c => { c.Radius = 0.25f; c.Height = 0.9f; c.Center = new Vector3(0f, 0.45f, 0f); });
        var ball = scene.CreateNode("Ball");
        ball.Position = new Vector3(0f, 0.7f, -3f);
        ball.AddBehaviour<SphereCollider>(c => c.Radius = 0.4f);
        ball.AddBehaviour<Rigidbody>(r => r.UseGravity = false);
        var limb = scene.CreateNode("Leg", pet);
        limb.LocalPosition = new Vector3(0f, 0.4f, -0.45f);
        limb.AddBehaviour<BoxCollider>(b => b.Size = new Vector3(0.5f, 0.4f, 0.2f));
        rt.Advance(2f);
        Assert.Equal(4.2f, cam.CurrentDistance, 2);

        // a thin post hides the middle, not the sides: the pet is still in view
        var post = scene.CreateNode("Post");
        post.Position = new Vector3(0f, 0.5f, -1.2f);
        post.AddBehaviour<BoxCollider>(b => b.Size = new Vector3(0.12f, 1f, 0.12f));
        rt.Step();
        Assert.True(PetHidden(scene, cam, pet), "the post stands on the line to the pet's middle");
        rt.Advance(2f);
        Assert.Equal(4.2f, cam.CurrentDistance, 2);
    }

    [Theory]
    [InlineData(0.2f, 0f, 4f, -2f)]  // swinging 15 degrees either way across the end of a hedge at the pet's side
    [InlineData(0f, -0.1f, 6f, 0f)]  // tilting from 15 to 30 degrees and back, through where the view just clears its top
    public void At_a_hedges_edge_the_camera_moves_smoothly_and_never_shakes(float yaw, float tilt, float hedgeWidth, float hedgeX)
    {
        var (rt, scene, cam, pet) = BehindAHedge(hedgeWidth, hedgeX);
        rt.RunFrames(60);
        var last = cam.Node.Position;
        float lastDistance = cam.CurrentDistance, worst = 0f, nearest = 9f, furthest = 0f;
        int turns = 0, lastSign = 0;
        for (int frame = 0; frame < 600; frame++)
        {
            int phase = frame % 300;
            cam.TurnBy(phase is < 75 or >= 225 ? yaw : -yaw, phase < 150 ? tilt : -tilt);
            rt.Step();
            float change = cam.CurrentDistance - lastDistance;
            worst = MathF.Max(worst, MathF.Abs(change));
            int sign = MathF.Abs(change) < 1e-4f ? 0 : MathF.Sign(change);
            if (sign != 0 && lastSign != 0 && sign != lastSign) turns++;
            if (sign != 0) lastSign = sign;
            Assert.True(Vector3.Distance(last, cam.Node.Position) < 0.12f, $"frame {frame}: the camera jumped from {last} to {cam.Node.Position}");
            last = cam.Node.Position;
            lastDistance = cam.CurrentDistance;
            nearest = MathF.Min(nearest, lastDistance);
            furthest = MathF.Max(furthest, lastDistance);
        }
        Assert.True(nearest < 3.8f && furthest > 4.15f, $"the run crosses the edge: from {nearest:0.00} to {furthest:0.00} m");
        Assert.True(worst < 0.1f, $"the distance changed by {worst:0.000} m in a frame");
        Assert.True(turns <= 8, $"the camera went in and out {turns} times in 10 s");
    }

    [Fact]
    public void The_follow_camera_never_goes_below_the_ground_and_starts_where_it_stands()
    {
        var (rt, scene) = MotorTests.Ground();
        var pet = MotorTests.Pet(scene, Vector3.Zero);
        var node = scene.CreateNode("Camera");
        node.Position = new Vector3(-3f, 2f, 0f); // placed to the pet's left, a little above it
        node.AddBehaviour<Camera>();
        var cam = node.AddBehaviour<ThirdPersonCamera>(c => { c.target = pet.Node; c.distance = 4f; c.height = 0.5f; c.pitchMin = -60f; });
        rt.Step();
        Assert.Equal(90f, cam.Yaw, 1); // looking east at the pet: no swing on taking over
        Assert.InRange(cam.Pitch, 20f, 30f);

        cam.TurnBy(0f, 200f); // look up from below as far as it goes
        rt.Advance(2f);
        Assert.Equal(-60f, cam.Pitch, 1);
        Assert.True(cam.Node.Position.Y >= cam.groundClearance - 1e-3f, $"the camera at {cam.Node.Position} is in the ground");
    }

    [Theory]
    [InlineData(-1f, 3f)]
    [InlineData(-10f, 2f)]  // no closer than the nearest zoom
    [InlineData(10f, 8f)]   // no further than the furthest
    public void Zooming_moves_the_camera_within_its_limits(float metres, float expected)
    {
        var (rt, scene) = MotorTests.Ground();
        var pet = MotorTests.Pet(scene, Vector3.Zero);
        var cam = FollowCamera(scene, pet.Node);
        cam.Zoom(metres);
        rt.Advance(3f);
        Assert.Equal(expected, cam.distance, 3);
        Assert.Equal(expected, cam.CurrentDistance, 1);
    }

    [Theory]
    [InlineData(30f, 0f, 90f, 0f)]    // x turns round the target: 30 units of 3 degrees
    [InlineData(0f, -100f, 0f, 70f)]  // dragging down tilts to the top of the range and no further
    [InlineData(0f, 100f, 0f, -30f)]  // dragging up tilts to the bottom of the range
    public void Turning_input_moves_the_camera_within_its_pitch_range(float x, float y, float yaw, float pitch)
    {
        var (rt, scene) = MotorTests.Ground();
        var pet = MotorTests.Pet(scene, Vector3.Zero);
        var cam = FollowCamera(scene, pet.Node);
        rt.Step();
        cam.RotateCamera(x, y);
        rt.Advance(3f);
        Assert.Equal(yaw, cam.Yaw, 2);
        Assert.Equal(pitch, cam.Pitch, 2);
        var e = cam.Node.EulerAngles;
        Assert.Equal(0f, MathUtil.DeltaAngle(yaw, e.Y), 1);
        Assert.Equal(0f, MathUtil.DeltaAngle(pitch, e.X), 1);
    }

    sealed class RecordingInput : ThirdPersonInput
    {
        public readonly List<string> Calls = [];
        protected override void MoveInput() { Calls.Add("move"); base.MoveInput(); }
        protected override void CameraInput() { Calls.Add("camera"); base.CameraInput(); }
        protected override void SprintInput() { Calls.Add("sprint"); base.SprintInput(); }
        protected override void StrafeInput() { Calls.Add("strafe"); base.StrafeInput(); }
        protected override void JumpInput() { Calls.Add("jump"); base.JumpInput(); }
    }

    [Fact]
    public void The_input_hooks_run_every_frame_in_order_and_drive_the_motor()
    {
        var (rt, scene) = MotorTests.Ground();
        var pet = MotorTests.Pet(scene, Vector3.Zero);
        var input = pet.Node.AddBehaviour<RecordingInput>();
        rt.RunFrames(2);
        Assert.Equal(["move", "camera", "sprint", "strafe", "jump", "move", "camera", "sprint", "strafe", "jump"], input.Calls);
        Assert.Same(pet, input.motor);
        Assert.True(rt.Log.Contains(ThirdPersonInput.MissingCameraMessage));

        var cam = FollowCamera(scene, pet.Node);
        cam.RotateCamera(30f, 0f); // a quarter turn to the right
        rt.Advance(2f);
        input.tpCamera = cam;
        rt.Input.SetAxis(Controls.VerticleMove, 1f);
        rt.RunFrames(2);
        Assert.Same(cam.Node.GetBehaviour<Camera>(), input.cameraMain);
        Assert.Same(cam.Node, pet.rotationReference);
        Assert.True(Vector3.Distance(pet.moveDirection, Vector3.UnitX) < 1e-3f, $"forward under a camera turned right is +x, not {pet.moveDirection}");

        rt.Input.Press(Controls.Jump);
        rt.Step();
        Assert.True(pet.isJumping, "the jump control starts a jump on the ground");
    }
}
