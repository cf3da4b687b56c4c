using System.Numerics;
using Kobble.Platform;
using Kobble.Platform.Characters;
using Kobble.Platform.Input;
using Kobble.Platform.Physics;
using Kobble.Platform.Storage;
using Kobble.State;

namespace Kobble.Tests.Camera;

/// <summary>The follow camera stops at the leaves: walking round a tree with the view tilted high, it never ends up inside a crown.</summary>
public class TreeCrownCameraTests
{
    [Fact]
    public void Circling_a_park_tree_the_camera_never_ends_inside_its_crown()
    {
        const string kind = "Tree";
        const float x = -32f, z = 4f;
        var rt = GameRuntime.CreateHeadless(new MemoryPreferenceStore(), seed: 1);
        rt.Prefs.SetInt(PrefKeys.DogPlayerFirstPay, 1);
        rt.Prefs.SetInt(PrefKeys.GameModeSelect, 1);
        rt.LoadScene(BuildIndices.Park);
        rt.RunFrames(10);
        var scene = rt.ActiveScene!;
        var tree = scene.FindBehaviours<BoxCollider>().Select(b => b.Node)
            .Single(n => n.Name == kind && Vector2.Distance(new(n.Position.X, n.Position.Z), new(x, z)) < 0.5f);
        var leaves = tree.GetBehavioursInChildren<Collider>().Where(c => c.CameraOnly).ToList();
        Assert.Equal(3, leaves.Count);
        var pet = scene.FindWithTag("Player")!;
        var body = pet.GetBehaviour<Rigidbody>()!;
        pet.Position = tree.Position + new Vector3(1.6f, 0.05f, 0);
        body.Position = pet.Position;
        var cam = Platform.Rendering.Camera.Main(scene)!.Node;
        var follow = cam.GetBehaviour<ThirdPersonCamera>()!;

        // the pet stands by the trunk while the view turns round it, tilted a little higher each turn
        int inside = 0;
        string where = "";
        rt.Input.SetAxis(Controls.HorizontalTouch, 1f);
        for (int turn = 0; turn < 4; turn++)
        {
            rt.Input.SetAxis(Controls.VerticleTouch, -1f);
            rt.RunFrames(8);
            rt.Input.SetAxis(Controls.VerticleTouch, 0f);
            float start = follow.Yaw, turned = 0f;
            for (int f = 0; f < 2000 && turned < 360f; f++)
            {
                float before = follow.Yaw;
                rt.Step();
                turned += MathF.Abs(Platform.MathUtil.DeltaAngle(before, follow.Yaw));
                foreach (var leaf in leaves)
                    if (Inside(leaf, cam.Position)) { inside++; where = $"pitch {follow.Pitch:0}: camera at {cam.Position} inside {leaf.Node.Name}"; }
            }
            Assert.True(turned >= 360f, "the view went all the way round");
        }
        Assert.True(follow.Pitch > 40f, $"the last turns look down from high ({follow.Pitch})");
        Assert.True(inside == 0, $"{inside} frames inside the crown; last {where}");
    }

    /// <summary>Whether a point is inside a leaf part: its unit ball or cone, scaled with the node.</summary>
    static bool Inside(Collider leaf, Vector3 point)
    {
        Assert.True(Matrix4x4.Invert(leaf.Node.WorldMatrix, out var toLocal));
        var p = Vector3.Transform(point, toLocal);
        if (leaf is SphereCollider) return p.Length() < 0.5f;
        return p.Y is > -0.5f and < 0.5f && new Vector2(p.X, p.Z).Length() < 0.5f - 0.5f * (p.Y + 0.5f); // a cone, tip up
    }
}
