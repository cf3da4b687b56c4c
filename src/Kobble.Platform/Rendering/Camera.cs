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
        var node = scene?.FindWithTag(MainCameraTag);
        if (node is null) return null;
        var cam = node.GetBehaviour<Camera>();
        return cam is not null && cam.Enabled ? cam : null;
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
