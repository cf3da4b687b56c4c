/*
 * Drives the fly camera with simulated keys and axes and checks the exact change per frame in its
 * position, its field of view and the sun's angle. Make builds the rig and runs one frame, so
 * start-up is over before a test gives any input. A test then sets the input and steps the
 * runtime, in that order. Held keys and axes stay in force from frame to frame, which is why a
 * test lets go of a key before it checks a reset.
 */
using System.Numerics;
using Kobble.Cameras;
using Kobble.Platform;
using Kobble.Platform.Input;
using Kobble.Platform.Nodes;
using Kobble.Platform.Services;
using static Kobble.Tests.Camera.CameraFixture;
using Cam = Kobble.Platform.Rendering.Camera;

namespace Kobble.Tests.Camera;

public class FlythroughTests
{
    sealed record Rig(GameRuntime Rt, Flythrough Fly, SceneNode Node, SceneNode Sun, Cam Camera);

    /// <summary>A camera turned a quarter to the right (forward is +X, right is -Z) and a sun tilted 50 degrees.</summary>
    static Rig Make()
    {
        var (rt, scene) = Scene();
        var sun = scene.CreateNode("Sun");
        // Differs from the reset angles (30, 120, 0) given below, so that a reset can be told from
        // a sun left alone.
        sun.EulerAngles = new Vector3(50, 0, 0);
        var node = scene.CreateNode("Fly Camera");
        node.EulerAngles = new Vector3(0, 90, 0);
        // Differs from the defaultFov of 55, so that the change made at start shows.
        var cam = node.AddBehaviour<Cam>(c => c.FieldOfView = 40f);
        var fly = node.AddBehaviour<Flythrough>(f =>
        {
            f.sun = sun;
            f.mycamera = cam;
            f.defaultFov = 55f;
            (f.sunX, f.sunY, f.sunZ) = (30f, 120f, 0f);
        });
        rt.Step();
        return new Rig(rt, fly, node, sun, cam);
    }

    [Fact]
    public void OnStartTakesTheDefaultFieldOfViewRemembersTheSunAndCapturesThePointer()
    {
        var r = Make();
        Assert.Equal(55f, r.Camera.FieldOfView);
        Assert.Equal(r.Sun.Rotation, r.Fly.baseSunTransform);
        var cursor = r.Rt.GetService<CursorState>();
        Assert.Equal((false, true), (cursor.Visible, cursor.Locked));

        // Disabling the behaviour has to give the pointer back, or it would stay hidden and
        // locked.
        r.Fly.Enabled = false;
        Assert.Equal((true, false), (cursor.Visible, cursor.Locked));
    }

    /// <summary>
    /// The steps follow from a speed of 0.07, or 0.3 with shift. Vertical 0.5 and Horizontal -1
    /// with shift give 0.15 along +X and 0.3 along +Z, and dividing by 1.5 for two axes leaves
    /// (0.1, 0, 0.2). Space rises by 0.07 * 0.07 = 0.0049, and LeftControl with shift sinks by 0.3
    /// * 0.06 = 0.018.
    /// </summary>
    public static TheoryData<string, float, float, bool, Vector3> Moves => new()
    {
        // held button (or none), Vertical, Horizontal, shift, expected step in one frame
        { "", 1f, 0f, false, new Vector3(0.07f, 0, 0) },                    // along the camera's forward (+X)
        { "", -1f, 0f, true, new Vector3(-0.3f, 0, 0) },                    // faster with shift
        { "", 0f, 1f, false, new Vector3(0, 0, -0.07f) },                   // along the camera's right (-Z)
        { "", 1f, 1f, false, new Vector3(0.07f, 0, -0.07f) / 1.5f },        // both axes: each step over 1.5
        { "", 0.5f, -1f, true, new Vector3(0.15f, 0, 0.3f) / 1.5f },
        { Keys.Space, 0f, 0f, false, new Vector3(0, 0.07f * 0.07f, 0) },
        { Keys.LeftControl, 0f, 0f, true, new Vector3(0, 0.3f * -0.06f, 0) },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void MovesAlongTheCamerasOwnAxesByAStepPerFrame(string button, float vertical, float horizontal, bool shift, Vector3 step)
    {
        var r = Make();
        var from = r.Node.Position;
        var input = r.Rt.Input;
        input.SetAxis(Keys.Vertical, vertical);
        input.SetAxis(Keys.Horizontal, horizontal);
        if (button != "") input.Hold(button);
        if (shift) input.Hold(Keys.LeftShift);

        r.Rt.Step();
        Near(from + step, r.Node.Position);
        Assert.Equal(shift ? 0.3f : 0.07f, r.Fly.moveSpeed);

        r.Rt.Step();                                     // the step is per frame, whatever the frame's length
        Near(from + 2 * step, r.Node.Position);
    }

    /// <summary>
    /// Each frame changes the angle by 0.3: three frames of V give 54.1 and two of B give 55.6.
    /// </summary>
    [Theory]
    [InlineData(Keys.V, 3, 55f - 0.9f)]
    [InlineData(Keys.B, 2, 55f + 0.6f)]
    public void ZoomKeysChangeTheFieldOfViewEachFrameAndNPutsItBack(string key, int frames, float expected)
    {
        var r = Make();
        r.Rt.Input.Hold(key);
        r.Rt.RunFrames(frames);
        Assert.Equal(expected, r.Camera.FieldOfView, 3);

        // Released first, so that V or B does not change the value again in the frame that resets
        // it.
        r.Rt.Input.Release(key);
        r.Rt.Input.Press(Keys.N);
        r.Rt.Step();
        Assert.Equal(55f, r.Camera.FieldOfView);
    }

    [Theory]
    [InlineData(Keys.E, 0f, 1f)]
    [InlineData(Keys.Q, 0f, -1f)]
    [InlineData(Keys.Z, -1f, 0f)]
    [InlineData(Keys.X, 1f, 0f)]
    public void SunKeysTurnTheSunATenthOfADegreeAFrameAboutWorldAxes(string key, float aboutX, float aboutY)
    {
        var r = Make();
        var before = r.Sun.Rotation;
        r.Rt.Input.Hold(key);
        r.Rt.RunFrames(10);

        // One degree about the world axis, applied after the sun's own tilt.
        var axis = aboutX != 0f ? Vector3.UnitX * aboutX : Vector3.UnitY * aboutY;
        // Ten frames of 0.1 degree make one degree, which in radians is Deg2Rad itself.
        // Concatenate applies its first argument first, so the turn comes after the tilt and about
        // the world axis.
        var expected = Quaternion.Concatenate(before, Quaternion.CreateFromAxisAngle(axis, MathUtil.Deg2Rad));
        // Abs is needed because q and -q are the same rotation. The limit allows about 0.16
        // degrees of error, so a sun that missed its one-degree turn, with a dot of about 0.99996,
        // fails.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, r.Sun.Rotation)) > 0.999999f, $"expected {expected}, was {r.Sun.Rotation}");
    }

    [Fact]
    public void TPutsTheSunAtItsResetAngles()
    {
        var r = Make();
        r.Rt.Input.Hold(Keys.E);
        // Turns the sun three degrees away first, and E is released before T so that it cannot add
        // to the reset angles.
        r.Rt.RunFrames(30);
        r.Rt.Input.Release(Keys.E);
        r.Rt.Input.Press(Keys.T);
        r.Rt.Step();
        Near(new Vector3(30f, 120f, 0f), r.Sun.EulerAngles, 1e-2f);
    }

    [Fact]
    public void WithoutASunOrACameraItStillFlies()
    {
        var (rt, scene) = Scene();
        var node = scene.CreateNode("Fly Camera");
        node.AddBehaviour<Flythrough>();
        rt.Step();
        rt.Input.SetAxis(Keys.Vertical, 1f);
        // E and V are held so that the sun and zoom steps are reached with neither object set;
        // they must not stop the movement. The node is not turned here, so forward is +Z.
        rt.Input.Hold(Keys.E);
        rt.Input.Hold(Keys.V);
        rt.Step();
        Near(new Vector3(0, 0, 0.07f), node.Position);
    }
}
