using System.Numerics;
using Kobble.Platform.Nodes;
using Kobble.Platform.Rendering;
using Kobble.Platform.Storage;

namespace Kobble.Platform.Tests.Rendering;

public class CameraTests
{
    static (GameRuntime Rt, Scene Scene, Camera Cam) Rig(int width = 1280, int height = 720, float fov = 60f)
    {
        var rt = GameRuntime.CreateHeadless(new MemoryPreferenceStore());
        rt.Screen.Width = width;
        rt.Screen.Height = height;
        var scene = rt.CreateScene(0);
        var node = scene.CreateNode("Camera");
        node.Tag = Camera.MainCameraTag;
        node.Position = new Vector3(1f, 2f, 3f);
        node.EulerAngles = new Vector3(10f, 30f, 0f);
        var cam = node.AddBehaviour<Camera>(c => c.FieldOfView = fov);
        return (rt, scene, cam);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_centre_of_view_projects_to_the_screen_centre(int width, int height)
    {
        var (_, _, cam) = Rig(width, height);
        var p = cam.WorldToScreenPoint(cam.Node.Position + cam.Node.Forward * 7f);
        Assert.Equal(width / 2f, p.X, 2);
        Assert.Equal(height / 2f, p.Y, 2);
        Assert.Equal(7f, p.Z, 3);
    }

    [Fact]
    public void A_point_behind_the_camera_has_negative_depth()
    {
        var (_, _, cam) = Rig();
        var behind = cam.WorldToScreenPoint(cam.Node.Position - cam.Node.Forward * 4f + cam.Node.Right);
        Assert.Equal(-4f, behind.Z, 3);
    }

    // Right and up of the camera land right of and above the centre, and the ray back through that pixel
    // passes through the point: drawing, markers and clicks agree on where things are.
    [Theory]
    [InlineData(1f, 0f, 5f)]
    [InlineData(0f, 1f, 5f)]
    [InlineData(-2f, -1f, 8f)]
    [InlineData(3f, 2f, 20f)]
    public void Projection_and_picking_agree(float right, float up, float ahead)
    {
        var (_, _, cam) = Rig();
        var n = cam.Node;
        var world = n.Position + n.Right * right + n.Up * up + n.Forward * ahead;

        var screen = cam.WorldToScreenPoint(world);
        Assert.Equal(MathF.Sign(right), MathF.Sign(MathF.Round(screen.X - 640f, 3)));
        Assert.Equal(MathF.Sign(up), -MathF.Sign(MathF.Round(screen.Y - 360f, 3)));

        var (origin, dir) = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        var along = Vector3.Dot(world - origin, dir);
        Assert.True(Vector3.Distance(origin + dir * along, world) < 1e-3f, "the ray misses the projected point");
    }

    [Theory]
    [InlineData(90f, 0f)]   // half of 90 degrees: one up at one ahead is the top edge
    [InlineData(60f, -263.5f)] // a narrower view puts the same point above the screen
    public void The_vertical_field_of_view_sets_the_screen_edge(float fov, float expectedY)
    {
        var (_, _, cam) = Rig(fov: fov);
        var p = cam.WorldToScreenPoint(cam.Node.Position + cam.Node.Forward + cam.Node.Up);
        Assert.Equal(expectedY, p.Y, 0);
    }

    [Fact]
    public void The_main_camera_is_on_the_first_active_node_tagged_MainCamera()
    {
        var (_, scene, cam) = Rig();
        var other = scene.CreateNode("Second");
        other.Tag = Camera.MainCameraTag;
        var second = other.AddBehaviour<Camera>();
        Assert.Same(cam, Camera.Main(scene));

        cam.Node.SetActive(false);
        Assert.Same(second, Camera.Main(scene));

        other.Tag = SceneNode.Untagged;
        Assert.Null(Camera.Main(scene));
    }

    // Photo mode switches on a free camera ahead of the game's in the tree while the game's stays on: it is the
    // main camera from that moment, and the game's again once it goes.
    [Fact]
    public void The_main_camera_follows_cameras_coming_and_going_at_once()
    {
        var (rt, scene, game) = Rig();
        var rig = scene.CreateNode("Photo rig");
        rig.SetActive(false);
        rig.SetSiblingIndex(0); // ahead of the game camera in the tree
        var fly = scene.CreateNode("Free camera", rig);
        fly.Tag = Camera.MainCameraTag;
        var free = fly.AddBehaviour<Camera>();
        rt.Step();
        Assert.Same(game, Camera.Main(scene));

        rig.SetActive(true);
        Assert.Same(free, Camera.Main(scene));
        free.Enabled = false;
        Assert.Null(Camera.Main(scene)); // the first tagged node's camera is off: no main camera
        free.Enabled = true;
        rig.SetActive(false);
        Assert.Same(game, Camera.Main(scene));
        rig.SetActive(true);
        fly.Destroy();
        rt.Step();
        Assert.Same(game, Camera.Main(scene));
    }
}
