using System.Numerics;
using Kobble.Platform.Nodes;

namespace Kobble.Platform.Rendering;

/// <summary>
/// A perspective camera looking along its node's forward (+Z). The scene's main camera is the one on the first
/// active node tagged "MainCamera". Screen points are window pixels, origin top left, y down.
/// The node's Right (+X) is the screen's right and its Up the screen's up, so the view matrix mirrors x
/// compared with a right-handed look-at: a host drawing with it sees triangle winding reversed.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;
    public float NearClip = 0.1f;
    public float FarClip = 500f;

    /// <summary>The camera of the first active node tagged "MainCamera", or null.</summary>
    public static Camera? Main(Scene? scene)
    {
        if (scene is null) return null;
        // many ask each frame (the HUD's labels, signs facing the camera): the scene's few cameras are looked
        // through instead of its whole tree
        Camera? first = null;
        foreach (var cam in scene.GetSystem<Woken>().Cameras)
        {
            var node = cam.Node;
            if (!node.ActiveInHierarchy || !node.CompareTag(MainCameraTag) || node.GetBehaviour<Camera>() != cam) continue;
            if (first is null || Before(node, first.Node)) first = cam;
        }
        if (first is not null) return first.Enabled ? first : null;
        // a camera not yet awake (made while a copy is being wired)
        var tagged = scene.FindWithTag(MainCameraTag)?.GetBehaviour<Camera>();
        return tagged is not null && tagged.Enabled ? tagged : null;
    }

    protected internal override void Awake() => Scene.GetSystem<Woken>().Cameras.Add(this);

    protected internal override void OnDestroy() => Scene.GetSystem<Woken>().Cameras.Remove(this);

    /// <summary>True when a comes before b in the scene's tree, parents before their children.</summary>
    static bool Before(SceneNode a, SceneNode b)
    {
        int da = Depth(a), db = Depth(b);
        while (da > db) { if (a.Parent == b) return false; a = a.Parent ?? a; da--; }
        while (db > da) { if (b.Parent == a) return true; b = b.Parent ?? b; db--; }
        if (a == b) return false;
        while (a.Parent != b.Parent && a.Parent is { } pa && b.Parent is { } pb) { a = pa; b = pb; }
        return a.SiblingIndex < b.SiblingIndex;
    }

    static int Depth(SceneNode n)
    {
        int d = 0;
        for (var p = n.Parent; p is not null; p = p.Parent) d++;
        return d;
    }

    /// <summary>The scene's cameras that have woken and not been destroyed.</summary>
    sealed class Woken : ISceneSystem
    {
        public readonly List<Camera> Cameras = [];
        void ISceneSystem.Unload() => Cameras.Clear();
    }

    public Matrix4x4 ViewMatrix
    {
        get
        {
            var pos = Node.Position;
            return Matrix4x4.CreateLookAt(pos, pos + Node.Forward, Node.Up) * Matrix4x4.CreateScale(-1f, 1f, 1f);
        }
    }

    public float Aspect => Runtime.Screen.Height <= 0 ? 16f / 9f : (float)Runtime.Screen.Width / Runtime.Screen.Height;

    public Matrix4x4 ProjectionMatrix =>
        Matrix4x4.CreatePerspectiveFieldOfView(Math.Clamp(FieldOfView, 1f, 179f) * MathUtil.Deg2Rad, Aspect, NearClip, FarClip);

    /// <summary>
    /// Projects a world point to window pixels; z is the distance in front of the camera along its forward
    /// (negative behind it, where x and y are mirrored and meaningless for drawing).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, ViewMatrix); // camera looks down -Z in view space
        float depth = -view.Z;
        var clip = Vector4.Transform(new Vector4(view, 1f), ProjectionMatrix);
        float w = MathF.Abs(clip.W) < 1e-6f ? 1e-6f : clip.W;
        float nx = clip.X / w, ny = clip.Y / w;
        float sx = (nx * 0.5f + 0.5f) * Runtime.Screen.Width;
        float sy = (1f - (ny * 0.5f + 0.5f)) * Runtime.Screen.Height;
        return new Vector3(sx, sy, depth);
    }

    /// <summary>A ray from the camera through a window pixel.</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screen)
    {
        float nx = screen.X / Math.Max(1, Runtime.Screen.Width) * 2f - 1f;
        float ny = 1f - screen.Y / Math.Max(1, Runtime.Screen.Height) * 2f;
        float tan = MathF.Tan(Math.Clamp(FieldOfView, 1f, 179f) * MathUtil.Deg2Rad * 0.5f);
        var dir = Node.Forward + Node.Right * (nx * tan * Aspect) + Node.Up * (ny * tan);
        return (Node.Position, Vector3.Normalize(dir));
    }
}
