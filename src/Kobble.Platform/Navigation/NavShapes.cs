/*
 * Turns a scene into the flat list of world-space shapes that the navigation map is built from.
 * Collect makes two passes over the scene, first colliders as walkable shapes, then obstacle boxes
 * as unwalkable ones, and appends both to the caller's list. Boxes from either pass go through
 * Box, and mesh colliders are broken into single triangles by AddMesh. No state is kept between
 * calls, so a moved node shows up only when the shapes are collected again.
 */
using System.Numerics;
using Kobble.Platform.Nodes;
using Kobble.Platform.Physics;
using Kobble.Platform.Rendering;

namespace Kobble.Platform.Navigation;

/// <summary>Gathers what the map is built from: static colliders and obstacle boxes, in world space.</summary>
internal static class NavShapes
{
    public static void Collect(Scene scene, List<NavShape> into)
    {
        foreach (var c in scene.FindBehaviours<Collider>())
        {
            // A collider with a rigidbody can move after the map is built, and triggers and
            // camera-only colliders do not stop a walker, so none of them count as ground.
            if (!c.Enabled || c.IsTrigger || c.CameraOnly || c.AttachedRigidbody != null) continue;
            if (c.Node.GetBehaviourInParent<NavMeshAgent>() != null) continue; // walkers are not ground
            var world = c.Node.WorldMatrix;
            switch (c)
            {
                case BoxCollider box:
                    into.Add(Box(world, box.Center, box.Size, walkable: true));
                    break;
                case SphereCollider sphere:
                    into.Add(new NavShape
                    {
                        Kind = NavShapeKind.Sphere, Walkable = true,
                        Center = Vector3.Transform(sphere.Center, world),
                        Radius = MathF.Abs(sphere.Radius) * MaxScale(c.Node.LossyScale),
                    });
                    break;
                case CapsuleCollider capsule:
                    {
                        var s = c.Node.LossyScale;
                        // Only the X and Z scales widen the capsule, since its length runs along
                        // local Y; the larger wins because the radius stays a single number.
                        float r = MathF.Abs(capsule.Radius) * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z));
                        // Half the distance between the two cap centres: height 2 and radius 0.5
                        // at scale 1 give 1 - 0.5 = 0.5. A height below twice the radius would go
                        // negative, so it is held at 0 and the capsule becomes a sphere.
                        float half = MathF.Max(0f, MathF.Abs(capsule.Height * s.Y) * 0.5f - r);
                        var centre = Vector3.Transform(capsule.Center, world);
                        var up = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, world));
                        into.Add(new NavShape
                        {
                            Kind = NavShapeKind.Capsule, Walkable = true,
                            A = centre - up * half, B = centre + up * half, Radius = r,
                        });
                        break;
                    }
                // A mesh collider with no mesh matches no case and adds nothing.
                case MeshCollider mc when mc.Mesh is not null:
                    AddMesh(mc.Mesh, world, into);
                    break;
            }
        }
        foreach (var o in scene.FindBehaviours<NavObstacle>())
            if (o.Enabled) into.Add(Box(o.Node.WorldMatrix, o.Center, o.Size, walkable: false));
    }

    static float MaxScale(Vector3 s) => MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));

    static void AddMesh(MeshData mesh, Matrix4x4 world, List<NavShape> into)
    {
        var idx = mesh.Indices;
        var pos = mesh.Positions;
        // Three indices make one triangle, and a leftover tail is dropped: with 7 indices,
        // triangles start at 0 and 3 only.
        for (int i = 0; i + 2 < idx.Length; i += 3)
        {
            int ia = idx[i], ib = idx[i + 1], ic = idx[i + 2];
            // The cast turns a negative index into a huge number, so one comparison rejects both
            // ends of the range.
            if ((uint)ia >= pos.Length || (uint)ib >= pos.Length || (uint)ic >= pos.Length) continue;
            var a = Vector3.Transform(pos[ia], world);
            var b = Vector3.Transform(pos[ib], world);
            var c = Vector3.Transform(pos[ic], world);
            var n = Vector3.Cross(b - a, c - a);
            float len = n.Length();
            // The cross product's length is twice the triangle's area; a sliver near zero has no
            // usable direction, and dividing by it would spoil the normal.
            if (len < 1e-10f) continue;
            n /= len;
            // which side is up comes from the mesh's own normals when it has them, whatever the winding
            if (mesh.Normals.Length == pos.Length)
            {
                // Only the sign of the dot product matters, so the summed normals need no
                // averaging or normalising.
                var vn = Vector3.TransformNormal(mesh.Normals[ia] + mesh.Normals[ib] + mesh.Normals[ic], world);
                if (Vector3.Dot(vn, n) < 0f) n = -n;
            }
            into.Add(new NavShape { Kind = NavShapeKind.Triangle, Walkable = true, A = a, B = b, C = c, Normal = n });
        }
    }

    /// <summary>A box of local centre and full size under a node's world matrix.</summary>
    internal static NavShape Box(Matrix4x4 world, Vector3 center, Vector3 size, bool walkable)
    {
        // With row vectors, the first three rows are the images of the local axes, so their
        // lengths are the node's scales. A size of 2 under a scale of 3 gives a half extent of 3.
        // An axis scaled to nothing falls back to a unit axis, avoiding a division by zero.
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
