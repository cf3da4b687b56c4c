using System.Numerics;
using Kobble.Platform.Characters;
using Kobble.Platform.Nodes;
using Kobble.Platform.Physics;
using Kobble.Platform.Rendering;
using Kobble.Platform.Storage;

namespace Kobble.Platform.Tests.Characters;

public class MotorTests
{
    internal static (GameRuntime Rt, Scene Scene) Ground()
    {
        var rt = GameRuntime.CreateHeadless(new MemoryPreferenceStore());
        var scene = rt.CreateScene(0);
        var ground = scene.CreateNode("Ground");
        ground.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddBehaviour<BoxCollider>(b => b.Size = new Vector3(40f, 1f, 40f));
        return (rt, scene);
    }

    internal static ThirdPersonMotor Pet(Scene scene, Vector3 at)
    {
        var node = scene.CreateNode("Pet");
        node.Tag = "Player";
        node.Position = at;
        return node.AddBehaviour<ThirdPersonMotor>();
    }

    static SceneNode CameraAt(Scene scene, float yaw)
    {
        var node = scene.CreateNode("Camera");
        node.Tag = Camera.MainCameraTag;
        node.Position = new Vector3(0f, 3f, -4f);
        node.EulerAngles = new Vector3(20f, yaw, 0f);
        node.AddBehaviour<Camera>();
        return node;
    }

    static Vector3 FlatDirection(Vector3 from, Vector3 to)
    {
        var d = to - from;
        d.Y = 0f;
        return Vector3.Normalize(d);
    }

    // Forward is where the camera looks (flattened), right is the screen's right.
    [Theory]
    [InlineData(0f, 0f, 1f, 0f, 1f)]
    [InlineData(0f, 1f, 0f, 1f, 0f)]
    [InlineData(90f, 0f, 1f, 1f, 0f)]
    [InlineData(90f, 1f, 0f, 0f, -1f)]
    [InlineData(180f, 0f, 1f, 0f, -1f)]
    [InlineData(180f, -1f, 0f, 1f, 0f)]
    [InlineData(-90f, 0f, -1f, 1f, 0f)]
    [InlineData(45f, 0f, 1f, 0.7071f, 0.7071f)]
    public void The_pet_moves_relative_to_the_camera_heading(float cameraYaw, float x, float y, float expectX, float expectZ)
    {
        var (rt, scene) = Ground();
        var camera = CameraAt(scene, cameraYaw);
        var motor = Pet(scene, Vector3.Zero);
        rt.RunFrames(10); // settle on the ground
        var start = motor.Node.Position;

        motor.input = new Vector2(x, y);
        motor.UpdateMoveDirection(camera);
        rt.RunFrames(60);

        var moved = FlatDirection(start, motor.Node.Position);
        Assert.True(Vector3.Distance(moved, new Vector3(expectX, 0f, expectZ)) < 0.02f, $"moved along {moved}");
        Assert.True(Vector3.Dot(motor.Node.Forward, moved) > 0.99f, "the pet turned to face where it goes");
        Assert.True(motor.isGrounded);
        Assert.Equal(0f, motor.Node.Up.X, 3); // kept upright while turning
    }

    [Fact]
    public void A_jump_starts_only_on_the_ground_and_not_during_another_jump()
    {
        var (rt, scene) = Ground();
        var motor = Pet(scene, new Vector3(0f, 2f, 0f));
        rt.Step();
        Assert.False(motor.isGrounded);
        Assert.False(motor.Jump(), "no jump while falling");

        rt.RunUntil(() => motor.isGrounded, 120, "the pet lands");
        rt.RunFrames(5);
        float floor = motor.Node.Position.Y;
        Assert.True(motor.JumpConditions);
        Assert.True(motor.Jump());
        Assert.True(motor.isJumping);
        Assert.False(motor.Jump(), "a second request in the same frame is refused");

        float top = floor;
        int frames = rt.RunUntil(() =>
        {
            top = MathF.Max(top, motor.Node.Position.Y);
            if (!motor.isJumping) return true;
            Assert.False(motor.Jump(), "no jump in mid-air");
            return false;
        }, 180, "the jump ends on landing");
        Assert.InRange(top - floor, motor.jumpHeight * 0.85f, motor.jumpHeight * 1.1f);
        Assert.True(frames * (1f / 60f) >= motor.jumpTimer);
        Assert.True(motor.Jump(), "on the ground again, the next jump starts");
    }

    // Half input walks, full input runs, sprint sprints.
    [Theory]
    [InlineData(0.5f, false, 2f)]
    [InlineData(1f, false, 4f)]
    [InlineData(0.25f, false, 1f)]
    [InlineData(1f, true, 6f)]
    public void Walk_run_and_sprint_speeds(float input, bool sprint, float expected)
    {
        var (rt, scene) = Ground();
        var motor = Pet(scene, Vector3.Zero);
        motor.freeWalkSpeed = 2f;
        motor.freeRunningSpeed = 4f;
        motor.freeSprintSpeed = 6f;
        rt.RunFrames(10);
        motor.Sprint(sprint);
        motor.input = new Vector2(0f, input);
        rt.RunFrames(60);

        var x0 = motor.Node.Position;
        rt.RunFrames(60);
        float speed = Vector3.Distance(x0, motor.Node.Position);
        Assert.Equal(expected, speed, 1);
        Assert.Equal(sprint, motor.isSprinting);
    }

    [Fact]
    public void Doubling_the_walk_and_run_speeds_doubles_the_pace()
    {
        var (rt, scene) = Ground();
        var motor = Pet(scene, Vector3.Zero);
        rt.RunFrames(10);
        motor.freeWalkSpeed *= 2f;
        motor.freeRunningSpeed *= 2f;
        motor.input = new Vector2(0f, 1f);
        rt.RunFrames(60);
        var x0 = motor.Node.Position;
        rt.RunFrames(60);
        Assert.Equal(8f, Vector3.Distance(x0, motor.Node.Position), 1);
    }

    // A step up to the step offset is walked over; a higher ledge stops the pet.
    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(0.6f, false)]
    public void Steps_are_climbed_up_to_the_step_offset(float stepHeight, bool climbs)
    {
        var (rt, scene) = Ground();
        var step = scene.CreateNode("Step");
        step.Position = new Vector3(0f, stepHeight / 2f, 11f); // from z = 2 on
        step.AddBehaviour<BoxCollider>(b => b.Size = new Vector3(6f, stepHeight, 18f));
        var motor = Pet(scene, Vector3.Zero);
        rt.RunFrames(10);
        motor.input = new Vector2(0f, 1f);
        rt.RunFrames(120);
        Assert.Equal(climbs, motor.Node.Position.Z > 2.5f);
        Assert.Equal(climbs ? stepHeight : 0f, motor.Node.Position.Y, 1);
    }

    [Fact]
    public void The_pet_walks_down_a_slope_without_leaving_the_ground()
    {
        var (rt, scene) = Ground();
        var hill = scene.CreateNode("Hill");
        hill.EulerAngles = new Vector3(20f, 0f, 0f); // going down toward +z
        hill.Position = new Vector3(0f, 1f, 0f);
        hill.AddBehaviour<BoxCollider>(b => b.Size = new Vector3(6f, 0.2f, 8f));
        var motor = Pet(scene, new Vector3(0f, 2.3f, -2f));
        rt.RunUntil(() => motor.isGrounded, 120, "the pet lands on the slope");
        motor.input = new Vector2(0f, 1f);
        int airborne = 0;
        for (int f = 0; f < 45; f++)
        {
            rt.Step();
            if (!motor.isGrounded) airborne++;
        }
        Assert.True(motor.Node.Position.Z > 0.5f, "the pet walked down");
        Assert.True(airborne <= 2, $"the pet left the ground for {airborne} frames");
    }
}
