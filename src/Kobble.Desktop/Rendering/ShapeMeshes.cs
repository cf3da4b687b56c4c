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
}
