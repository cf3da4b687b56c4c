using System.Numerics;
using Kobble.Platform.Nodes;
using Kobble.Platform.Physics;

namespace Kobble.Platform.Characters;

/// <summary>
/// An open-topped room for the follow camera. Its children's camera-only colliders carry the walls on up past their
/// tops: while the looked-at point is inside any such room, <see cref="ThirdPersonCamera"/> treats them as walls, so
/// zoomed out it cannot rise over a wall and look back in from outside; outdoors it ignores them.
/// </summary>
public sealed class CameraRoom : Behaviour
{
    /// <summary>The inside: <see cref="Size"/>.X by .Z round the node, from the node up to .Y, in the node's own frame.</summary>
    public Vector3 Size;

    public bool Contains(Vector3 point)
    {
        var p = Node.InverseTransformPoint(point);
        return MathF.Abs(p.X) <= Size.X / 2f && MathF.Abs(p.Z) <= Size.Z / 2f && p.Y >= -0.5f && p.Y <= Size.Y;
    }

    /// <summary>Whether <paramref name="c"/> is one of the room's barriers for the camera.</summary>
    public static bool IsBarrier(Collider c) => c.CameraOnly && c.Node.Parent?.GetBehaviour<CameraRoom>() is not null;
}
