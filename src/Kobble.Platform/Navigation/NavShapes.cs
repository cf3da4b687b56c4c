using System.Numerics;
using Kobble.Platform.Nodes;
using Kobble.Platform.Services;

namespace Kobble.Platform.Navigation;

/// <summary>Gathers what the map is built from: static colliders and obstacle boxes, in world space.</summary>
internal static class NavShapes
{
    public static void Collect(Scene scene, List<NavShape> into, GameLog log)
    {
        foreach (var o in scene.FindBehaviours<NavObstacle>())
            if (o.Enabled) into.Add(Box(o.Node.WorldMatrix, o.Center, o.Size, walkable: false));
    }

    /// <summary>A box of local centre and full size under a node's world matrix.</summary>
    internal static NavShape Box(Matrix4x4 world, Vector3 center, Vector3 size, bool walkable)
    {
        var ax = new Vector3(world.M11, world.M12, world.M13);
        var ay = new Vector3(world.M21, world.M22, world.M23);
        var az = new Vector3(world.M31, world.M32, world.M33);
        float sx = ax.Length(), sy = ay.Length(), sz = az.Length();
        return new NavShape
        {
            Kind = NavShapeKind.Box,
            Walkable = walkable,
            Center = Vector3.Transform(center, world),
            Axis0 = sx > 1e-9f ? ax / sx : Vector3.UnitX,
            Axis1 = sy > 1e-9f ? ay / sy : Vector3.UnitY,
            Axis2 = sz > 1e-9f ? az / sz : Vector3.UnitZ,
            Half = new Vector3(MathF.Abs(size.X) * sx, MathF.Abs(size.Y) * sy, MathF.Abs(size.Z) * sz) * 0.5f,
        };
    }
}
