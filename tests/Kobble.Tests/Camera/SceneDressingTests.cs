/*
 * Tests the small scripts that dress a scene: signs and trees that face the main camera, spinning
 * coins, and switches that turn other nodes on or off. Each test builds its few nodes in the bare
 * scene from CameraFixture, adds the behaviour and steps the runtime. The switch tests check
 * straight after a change, with no step between, because those scripts act at the moment they are
 * enabled or disabled.
 */
using System.Numerics;
using Kobble.Cameras;
using Kobble.Platform;
using Kobble.Platform.Nodes;
using static Kobble.Tests.Camera.CameraFixture;
using Cam = Kobble.Platform.Rendering.Camera;

namespace Kobble.Tests.Camera;

public class SceneDressingTests
{
    /// <summary>
    /// The tag is what lets the facing scripts find this node as the main camera.
    /// </summary>
    static SceneNode MainCamera(Scene scene, Vector3 at)
    {
        var node = scene.CreateNode("Main Camera");
        node.Tag = Cam.MainCameraTag;
        node.Position = at;
        node.AddBehaviour<Cam>();
        return node;
    }

    [Fact]
    public void CameraFacingObjectsFollowTheMainCamera()
    {
        var (rt, scene) = Scene();
        var cam = MainCamera(scene, new Vector3(0, 10, -10));
        var sign = scene.CreateNode("Sign");
        sign.Position = new Vector3(2, 1, 3);
        sign.AddBehaviour<ObjectCameraLookAt>();
        var tree = scene.CreateNode("Tree");
        tree.Position = new Vector3(-4, 2, 5);
        var upright = tree.AddBehaviour<ObjectCameraLookAtInYdirection>();

        // The first place is where the camera already stands; the second shows that the objects
        // keep following once it moves.
        foreach (var at in new[] { new Vector3(0, 10, -10), new Vector3(12, 3, 8) })
        {
            cam.Position = at;
            rt.Step();
            Near(Vector3.Normalize(at - sign.Position), sign.Forward);
            // With the camera at (0, 10, -10) and the tree at (-4, 2, 5) this is (4, 0, -15): the
            // difference in height is dropped, so the tree stays upright.
            var flat = new Vector3(at.X - tree.Position.X, 0, at.Z - tree.Position.Z);
            Near(Vector3.Normalize(flat), tree.Forward);       // turned about the vertical axis only
            Near(Vector3.UnitY, tree.Up);
            Assert.Equal(at, upright.a);
        }
    }

    [Fact]
    public void WithoutAMainCameraFacingObjectsStayAsTheyAre()
    {
        var (rt, scene) = Scene();
        var sign = scene.CreateNode("Sign");
        sign.EulerAngles = new Vector3(0, 40, 0);
        var before = sign.Rotation;
        sign.AddBehaviour<ObjectCameraLookAt>();
        // Both scripts sit on one node, so neither may touch the rotation when no camera is found.
        sign.AddBehaviour<ObjectCameraLookAtInYdirection>();
        rt.RunFrames(3);
        Assert.Equal(before, sign.Rotation);
    }

    [Fact]
    public void DestroyFunctionCallRemovesItsObject()
    {
        var (rt, scene) = Scene();
        var puff = scene.CreateNode("Points");
        var look = puff.AddBehaviour<ObjectCameraLookAt>();
        rt.Step();
        look.DestroyFunctionCall();
        rt.Step();
        // The variable still holds a reference, so this relies on the node's own == treating a
        // destroyed node as null. Assert.Null would look at the bare reference and fail.
        Assert.True(puff == null);
    }

    /// <summary>
    /// Expected yaw is 30 + 100 × time scale × seconds, wrapped at 360: four seconds at full speed
    /// give 430, which is 70.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.0, 130f)]
    [InlineData(0.5f, 1.0, 80f)]                 // slow motion spins at half speed
    [InlineData(0f, 2.0, 30f)]                   // a paused game holds it
    [InlineData(1f, 3.0, 330f)]
    [InlineData(1f, 4.0, 70f)]                   // past a full turn
    public void SpinsAHundredDegreesASecondOfGameTimeKeepingItsTilt(float timeScale, double realSeconds, float expectedYaw)
    {
        var (rt, scene) = Scene();
        rt.Time.TimeScale = timeScale;
        var coin = scene.CreateNode("Coin");
        coin.EulerAngles = new Vector3(20, 30, 0);
        coin.AddBehaviour<Rotate>();
        rt.Advance((float)realSeconds);
        // Compared as a difference of angles, so that 359.99 and 0.01 count as close.
        Assert.Equal(0f, MathUtil.DeltaAngle(expectedYaw, coin.EulerAngles.Y), 1);
        Assert.Equal(20f, coin.EulerAngles.X, 2);
        Assert.Equal(0f, MathUtil.DeltaAngle(0f, coin.EulerAngles.Z), 2);
    }

    [Fact]
    public void CoinsSpinningTogetherEachKeepTheirOwnTilt()
    {
        var (rt, scene) = Scene();
        // The first and third coins are alike on purpose, to be compared at the end; the others
        // have tilts of their own, so a rotation shared by mistake would show.
        var coins = new[] { new Vector3(20, 30, 0), new Vector3(90, 30, 180), new Vector3(20, 30, 0), new Vector3(0, 200, 0) }.Select((tilt, i) =>
        {
            var coin = scene.CreateNode("Coin " + i);
            coin.EulerAngles = tilt;
            coin.AddBehaviour<Rotate>();
            return coin;
        }).ToArray();
        var start = coins.Select(c => c.EulerAngles).ToArray(); // a coin stood on its edge reads back as another triple
        rt.Advance(1f);
        for (int i = 0; i < coins.Length; i++)
        {
            // Only yaw moves on, by 100 degrees for the one second: the last coin goes from 200 to
            // 300.
            var expected = MathUtil.FromEulerDegrees(start[i] with { Y = MathUtil.Wrap360(start[i].Y + 100f) });
            // A quaternion and its negative are the same rotation, hence the absolute value. Above
            // 0.9999 means less than about 1.6 degrees apart.
            Assert.True(MathF.Abs(Quaternion.Dot(expected, coins[i].Rotation)) > 0.9999f, $"coin {i}: {coins[i].EulerAngles}");
        }
        Assert.Equal(coins[0].Rotation, coins[2].Rotation);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void EnableCameraScriptSwitchesItsObjectsOnlyWhenEnabled(bool withEnable, bool withDisable)
    {
        var (rt, scene) = Scene();
        var toShow = scene.CreateNode("Show");
        toShow.SetActive(false);
        var toHide = scene.CreateNode("Hide");
        var holder = scene.CreateNode("Switch");
        // The holder is off while the script is added, so the script is not enabled, and switches
        // nothing, until the test turns the holder on.
        holder.SetActive(false);
        holder.AddBehaviour<EnableCameraScript>(s =>
        {
            if (withEnable) s.EnableObject = toShow;
            if (withDisable) s.DisableObject = toHide;
        });

        holder.SetActive(true);
        // A target left unset is simply passed over: "Show" then stays off and "Hide" stays on.
        Assert.Equal((withEnable, !withDisable), (toShow.ActiveSelf, toHide.ActiveSelf));

        holder.SetActive(false);                    // switching it off changes nothing
        Assert.Equal((withEnable, !withDisable), (toShow.ActiveSelf, toHide.ActiveSelf));
        rt.Step();
    }

    [Fact]
    public void ObjectActivatorSwitchesItsObjectsWithItsOwnObject()
    {
        var (rt, scene) = Scene();
        var a = scene.CreateNode("A");
        var b = scene.CreateNode("B");
        a.SetActive(false);
        var holder = scene.CreateNode("Activator");
        // The holder is active, so adding the script switches its objects on at once: A comes on,
        // B already was. The null entry must be skipped without stopping the rest.
        var switcher = holder.AddBehaviour<ObjectActivatorScript>(s => s.OBJ = [a, null, b]);
        Assert.Equal((true, true), (a.ActiveSelf, b.ActiveSelf));

        switcher.Enabled = false;
        Assert.Equal((false, false), (a.ActiveSelf, b.ActiveSelf));

        holder.SetActive(false);                    // already off: stays off
        // Enabling the script under an inactive node does nothing yet; its objects come on only
        // when the node is active too.
        switcher.Enabled = true;
        Assert.Equal((false, false), (a.ActiveSelf, b.ActiveSelf));
        holder.SetActive(true);
        Assert.Equal((true, true), (a.ActiveSelf, b.ActiveSelf));
        rt.Step();
    }
}
