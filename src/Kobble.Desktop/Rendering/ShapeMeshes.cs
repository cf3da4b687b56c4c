using System.Numerics;
using Kobble.Platform.Rendering;

namespace Kobble.Desktop.Rendering;

/// <summary>Meshes the drawing library does not make itself, built as plain mesh data.</summary>
public static class ShapeMeshes
{
    /// <summary>
    /// A capsule along Y, <paramref name="radius"/> wide and <paramref name="height"/> tall in all (caps
    /// included), centred on the origin, with smooth outward normals and counter-clockwise outer faces.
    /// </summary>
    public static MeshData Capsule(float radius = 0.5f, float height = 2f, int slices = 20, int capRings = 6)
    {
        float half = MathF.Max(0f, height * 0.5f - radius);
        // Rings from the top pole down: capRings for the upper cap, then the same mirrored for the lower one.
        int rings = capRings * 2 + 1;
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        for (int ring = 0; ring <= rings; ring++)
        {
            bool upper = ring <= capRings;
            int k = upper ? ring : ring - 1;
            float phi = MathF.PI * k / (capRings * 2); // 0 at the top pole, pi at the bottom
            float y = MathF.Cos(phi), r = MathF.Sin(phi);
            float centre = upper ? half : -half;
            for (int s = 0; s <= slices; s++)
            {
                float theta = 2f * MathF.PI * s / slices;
                var n = new Vector3(r * MathF.Sin(theta), y, r * MathF.Cos(theta));
                normals.Add(n);
                positions.Add(new Vector3(n.X * radius, centre + n.Y * radius, n.Z * radius));
            }
        }
        var indices = new List<int>();
        int stride = slices + 1;
        for (int ring = 0; ring < rings; ring++)
        {
            for (int s = 0; s < slices; s++)
            {
                int a = ring * stride + s, b = a + stride, c = b + 1, d = a + 1;
                indices.Add(a); indices.Add(b); indices.Add(c);
                indices.Add(a); indices.Add(c); indices.Add(d);
            }
        }
        return new MeshData { Positions = [.. positions], Normals = [.. normals], Indices = [.. indices] };
    }

    /// <summary>
    /// A cylinder along Y, 1 across and 2 tall, centred on the origin, with smooth sides and flat caps. One band
    /// of side faces is all a straight side needs: the normals do not change along its height.
    /// </summary>
    public static MeshData Cylinder(int slices = 20) => Round(slices, 0.5f, 0.5f, 1f, -1f);

    /// <summary>A cone along Y, 1 across and 1 tall, centred on the origin (apex up), with a smooth side and a flat base.</summary>
    public static MeshData Cone(int slices = 20) => Round(slices, 0.5f, 0f, 0.5f, -0.5f);

    /// <summary>A solid of revolution from a ring of <paramref name="bottomRadius"/> up to one of <paramref name="topRadius"/> (0: a point).</summary>
    static MeshData Round(int slices, float bottomRadius, float topRadius, float top, float bottom)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<int>();
        float height = top - bottom;
        // The side: a top and a bottom vertex per slice edge, counter-clockwise seen from outside.
        for (int s = 0; s <= slices; s++)
        {
            float theta = 2f * MathF.PI * s / slices;
            // A point apex takes the normal of the middle of its face so the shading stays smooth round the side.
            float apexTheta = topRadius > 0f ? theta : 2f * MathF.PI * (s + 0.5f) / slices;
            var side = Vector3.Normalize(new Vector3(MathF.Sin(theta) * height, bottomRadius - topRadius, MathF.Cos(theta) * height));
            var apexSide = Vector3.Normalize(new Vector3(MathF.Sin(apexTheta) * height, bottomRadius - topRadius, MathF.Cos(apexTheta) * height));
            positions.Add(new Vector3(MathF.Sin(theta) * topRadius, top, MathF.Cos(theta) * topRadius));
            normals.Add(apexSide);
            positions.Add(new Vector3(MathF.Sin(theta) * bottomRadius, bottom, MathF.Cos(theta) * bottomRadius));
            normals.Add(side);
        }
        for (int s = 0; s < slices; s++)
        {
            int a = s * 2, b = a + 1, c = a + 3, d = a + 2;
            indices.Add(a); indices.Add(b); indices.Add(c);
            if (topRadius > 0f) { indices.Add(a); indices.Add(c); indices.Add(d); } // a point apex needs one triangle
        }
        Cap(positions, normals, indices, slices, top, topRadius, up: true);
        Cap(positions, normals, indices, slices, bottom, bottomRadius, up: false);
        return new MeshData { Positions = [.. positions], Normals = [.. normals], Indices = [.. indices] };
    }

    static void Cap(List<Vector3> positions, List<Vector3> normals, List<int> indices, int slices, float y, float radius, bool up)
    {
        if (radius <= 0f) return;
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        int centre = positions.Count;
        positions.Add(new Vector3(0f, y, 0f));
        normals.Add(n);
        for (int s = 0; s <= slices; s++)
        {
            float theta = 2f * MathF.PI * s / slices;
            positions.Add(new Vector3(MathF.Sin(theta) * radius, y, MathF.Cos(theta) * radius));
            normals.Add(n);
        }
        for (int s = 0; s < slices; s++)
        {
            int p = centre + 1 + s, q = p + 1;
            indices.Add(centre);
            if (up) { indices.Add(p); indices.Add(q); }
            else { indices.Add(q); indices.Add(p); }
        }
    }
}
