/*
 * Drives the pet's motor through whole simulated frames and checks where the body ends up:
 * heading, jumping, pace, steps, slopes and tight gaps. Each test builds a floor with Ground, adds
 * a pet and any obstacles, lets the pet settle, then sets the motor's input and runs frames. Input
 * stays in force until it is changed, so one assignment drives every following frame. Obstacle
 * sizes and start positions depend on each other, so changing one usually means working out the
 * others again. Ground and Pet are also used by the camera tests.
 */
using System.Numerics;
using Kobble.Platform.Characters;
using Kobble.Platform.Nodes;
using Kobble.Platform.Physics;
using Kobble.Platform.Rendering;
using Kobble.Platform.Storage;

namespace Kobble.Platform.Tests.Characters;

public class MotorTests
{
    /// <summary>
    /// The slab is 1 m thick and centred at y = -0.5, so its top is at y = 0 and a pet's height can
    /// be read straight from its node. It reaches 20 m each way from the origin.
    /// </summary>
    internal static (GameRuntime Rt, Scene Scene) Ground()
    {
        var rt = GameRuntime.CreateHeadless(new MemoryPreferenceStore());
        var scene = rt.CreateScene(0);
        var ground = scene.CreateNode("Ground");
        ground.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddBehaviour<BoxCollider>(b => b.Size = new Vector3(40f, 1f, 40f));
        return (rt, scene);
    }

    /// <summary>
    /// Adds only the motor and sets up no body or capsule of its own, unlike SqueezedPet, which
    /// chooses their sizes.
    /// </summary>
    internal static ThirdPersonMotor Pet(Scene scene, Vector3 at)
    {
        var node = scene.CreateNode("Pet");
        node.Tag = "Player";
        node.Position = at;
        return node.AddBehaviour<ThirdPersonMotor>();
    }

    /// <summary>
    /// The 20 degree downward tilt makes the heading tests depend on flattening: used as it is, the
    /// camera's forward would point into the ground.
    /// </summary>
    static SceneNode CameraAt(Scene scene, float yaw)
    {
        var node = scene.CreateNode("Camera");
        node.Tag = Camera.MainCameraTag;
        node.Position = new Vector3(0f, 3f, -4f);
        node.EulerAngles = new Vector3(20f, yaw, 0f);
        node.AddBehaviour<Camera>();
        return node;
    }

    /// <summary>
    /// If nothing moved, normalising the zero vector gives NaN, and comparisons with NaN are false,
    /// so the caller's assertion still fails.
    /// </summary>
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
        // At yaw a, forward on the ground is (sin a, cos a) in x and z, and right is (cos a, -sin
        // a). At 90 degrees a stick pushed right therefore gives (0, -1), along -z.
        motor.UpdateMoveDirection(camera);
        rt.RunFrames(60);

        var moved = FlatDirection(start, motor.Node.Position);
        // Between unit vectors, a distance of 0.02 is about one degree; the facing check below
        // allows about eight.
        Assert.True(Vector3.Distance(moved, new Vector3(expectX, 0f, expectZ)) < 0.02f, $"moved along {moved}");
        Assert.True(Vector3.Dot(motor.Node.Forward, moved) > 0.99f, "the pet turned to face where it goes");
        Assert.True(motor.isGrounded);
        Assert.Equal(0f, motor.Node.Up.X, 3); // kept upright while turning
    }

    [Fact]
    public void A_jump_starts_only_on_the_ground_and_not_during_another_jump()
    {
        var (rt, scene) = Ground();
        // Starting 2 m up guarantees that the pet is still falling after one step.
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
        // The condition also records the peak and asks for another jump on every airborne check.
        // It has to test isJumping first: once the pet has landed, a request would succeed and
        // fail the assertion. A refused request must also leave the running jump alone, which the
        // height range below would reveal.
        int frames = rt.RunUntil(() =>
        {
            top = MathF.Max(top, motor.Node.Position.Y);
            if (!motor.isJumping) return true;
            Assert.False(motor.Jump(), "no jump in mid-air");
            return false;
        }, 180, "the jump ends on landing");
        Assert.InRange(top - floor, motor.jumpHeight * 0.85f, motor.jumpHeight * 1.1f);
        // Converts frames to seconds at 60 a second; the jump must not end before jumpTimer has
        // run out.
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
        // The speeds are set here so that the expected values do not rest on the defaults. An
        // input of 0.25 is half of the walking input, so it gives half the walk speed, 1 m/s.
        motor.freeWalkSpeed = 2f;
        motor.freeRunningSpeed = 4f;
        motor.freeSprintSpeed = 6f;
        rt.RunFrames(10);
        motor.Sprint(sprint);
        motor.input = new Vector2(0f, input);
        // The first second lets the pet get up to speed. The distance covered in the next 60
        // frames, also one second, is then its speed in metres per second.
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
        // The 8 is an absolute figure, so this also pins the default running speed at 4.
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
        // Centred at z = 11 and 18 m deep, the step covers z from 2 to 20. Raising it by half its
        // height puts its underside on the ground.
        step.Position = new Vector3(0f, stepHeight / 2f, 11f); // from z = 2 on
        step.AddBehaviour<BoxCollider>(b => b.Size = new Vector3(6f, stepHeight, 18f));
        var motor = Pet(scene, Vector3.Zero);
        rt.RunFrames(10);
        motor.input = new Vector2(0f, 1f);
        rt.RunFrames(120);
        // 2.5 is half a metre past the step's face, so a pet that is stopped there cannot reach
        // it.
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
        // At z = -2 the slab's surface is about 1.83 m high, so the pet drops a little under half
        // a metre onto its upper part.
        var motor = Pet(scene, new Vector3(0f, 2.3f, -2f));
        rt.RunUntil(() => motor.isGrounded, 120, "the pet lands on the slope");
        motor.input = new Vector2(0f, 1f);
        int airborne = 0;
        // 45 frames are 0.75 s, about 3 m at running pace, which ends the walk before the slab's
        // lower edge near z = 3.8.
        for (int f = 0; f < 45; f++)
        {
            rt.Step();
            if (!motor.isGrounded) airborne++;
        }
        Assert.True(motor.Node.Position.Z > 0.5f, "the pet walked down");
        // Two frames are allowed for brief losses of contact, while a pet hopping down the slope
        // would exceed them.
        Assert.True(airborne <= 2, $"the pet left the ground for {airborne} frames");
    }

    /// <summary>
    /// Kinematic, so the pet pressing against it cannot push it away. The capsule's centre is at
    /// half its height, which puts the feet at the given point.
    /// </summary>
    static void Person(Scene scene, Vector3 at)
    {
        var node = scene.CreateNode("Person");
        node.Position = at;
        node.AddBehaviour<Rigidbody>(r => r.IsKinematic = true);
        node.AddBehaviour<CapsuleCollider>(c => { c.Radius = 0.28f; c.Height = 1.75f; c.Center = new Vector3(0f, 0.875f, 0f); });
    }

    /// <summary>
    /// Here the position is the middle of the base, not of the box, because the collider is raised
    /// by half its height.
    /// </summary>
    static void Box(Scene scene, Vector3 at, Vector3 size)
    {
        var node = scene.CreateNode("Box");
        node.Position = at;
        node.AddBehaviour<BoxCollider>(b => { b.Size = size; b.Center = new Vector3(0f, size.Y / 2f, 0f); });
    }

    /// <summary>A pet 0.64 m wide at the origin, pressed 2 cm into a person standing behind it and into whatever is 0.3 m ahead.</summary>
    static ThirdPersonMotor SqueezedPet(Scene scene, float height)
    {
        // The radii 0.28 and 0.32 add up to 0.6 while the centres are 0.58 apart, which gives the
        // 2 cm overlap.
        Person(scene, new Vector3(0f, 0f, -0.58f));
        var node = scene.CreateNode("Pet");
        node.Position = new Vector3(0f, height, 0f);
        // With rotation frozen, the pet cannot escape the squeeze by tipping over.
        node.AddBehaviour<Rigidbody>(r => { r.Mass = 8f; r.Constraints = RigidbodyConstraints.FreezeRotation; });
        node.AddBehaviour<CapsuleCollider>(c => { c.Radius = 0.32f; c.Height = 0.96f; c.Center = new Vector3(0f, 0.48f, 0f); });
        return node.AddBehaviour<ThirdPersonMotor>();
    }

    // A pet squeezed in the air between something that never gives way (a standing person's capsule, a table's
    // edge, a wall) and something else: it comes down to the floor, or rests propped on the edge and can jump off
    // it; the stick walks it out along the gap, and on the floor it can jump again.
    [Theory]
    [InlineData("person and table side", 0.225f, true)]
    [InlineData("person and table edge", 0.6f, false)]
    [InlineData("two people", 0.4f, true)]
    [InlineData("person and wall", 0.8f, true)]
    public void A_pet_wedged_in_the_air_comes_down_and_is_walked_out(string between, float height, bool toFloor)
    {
        var (rt, scene) = Ground();
        // Each obstacle reaches 2 cm into the pet's 0.32 m radius. The wall's near face is at 0.4
        // - 0.1 = 0.3 and the table's at 0.75 - 0.45 = 0.3, while the second person mirrors the
        // first at 0.58.
        switch (between)
        {
            case "two people": Person(scene, new Vector3(0f, 0f, 0.58f)); break;
            case "person and wall": Box(scene, new Vector3(0f, 0f, 0.4f), new Vector3(6f, 2.5f, 0.2f)); break;
            default: Box(scene, new Vector3(0.6f, 0f, 0.75f), new Vector3(1.6f, 0.75f, 0.9f)); break; // a kitchen table
        }
        // The height decides what touches the table, whose top is at 0.75. The centre of the
        // capsule's lower rounding is 0.32 above the node: from 0.225 that is 0.545, below the
        // top, so the pet meets the flat side and can slide down. From 0.6 it is 0.92, so the
        // rounded bottom comes down on the edge.
        var motor = SqueezedPet(scene, height);
        var node = motor.Node;
        motor.input = new Vector2(0f, 1f); // pushing on into the far side

        rt.RunUntil(() => motor.isGrounded, 60, $"the pet between the {between} to stand");
        rt.RunFrames(10);
        Assert.True(motor.JumpConditions, "standing, it may jump");
        // Only the pet on the table's edge may stay up; the others must have reached the floor by
        // now.
        Assert.Equal(toFloor, node.Position.Y < 0.02f);

        motor.input = new Vector2(-1f, 0f); // out along the gap
        rt.RunFrames(60);
        // The table's corner is at x = -0.2, so at -1.5 the pet is well clear of both obstacles
        // and must be back on the floor.
        Assert.True(node.Position.X < -1.5f, $"the stick moved it only to x {node.Position.X:0.00}");
        Assert.True(node.Position.Y < 0.02f, $"out of the gap, it stands at {node.Position.Y:0.00} m");
        Assert.True(motor.isGrounded);
        Assert.True(motor.Jump(), "on the floor again, it can jump");
    }

    [Fact]
    public void A_pet_propped_on_a_table_edge_jumps_off_it()
    {
        var (rt, scene) = Ground();
        // Its near edge is again at z = 0.3, but the top runs 3 m deep and 6 m wide, leaving room
        // to land on.
        Box(scene, new Vector3(0f, 0f, 1.8f), new Vector3(6f, 0.75f, 3f)); // a long dining table
        var motor = SqueezedPet(scene, 0.6f);
        rt.RunUntil(() => motor.isGrounded, 60, "the pet propped between the person and the table's edge");
        float propped = motor.Node.Position.Y;
        // Rules out a pet that slid to the floor and counts as grounded there, which would make
        // the jump below an ordinary one.
        Assert.True(propped > 0.3f, $"it hangs on the edge at {propped:0.00} m");

        Assert.True(motor.Jump());
        motor.input = new Vector2(0f, 1f); // onto the table
        float top = propped;
        rt.RunUntil(() => { top = MathF.Max(top, motor.Node.Position.Y); return !motor.isJumping; }, 180, "the jump to land");
        Assert.True(top > propped + 0.5f, $"the jump rose only to {top:0.00} m");
        // The table's top is at 0.75 and its edge at z = 0.3, so these limits accept only a pet
        // standing on the table, past the edge it hung on.
        Assert.True(motor.Node.Position.Y > 0.7f && motor.Node.Position.Z > 0.5f, $"it landed at {motor.Node.Position}, not on the table");
    }
}
