using System.Numerics;
using Kobble.Platform.Diagnostics;
using Kobble.Platform.Rendering;
using Raylib_cs;

namespace Kobble.Desktop.Rendering;

/// <summary>A mesh on the graphics card, with what culling needs: the centre and radius of a sphere around it.</summary>
public readonly record struct GpuMesh(Mesh Mesh, Matrix4x4 Base, Vector3 Centre, float Radius, bool Valid);

/// <summary>
/// The meshes the renderer draws: one of each primitive, built once at unit size, and each custom mesh
/// uploaded once per <see cref="MeshData.Version"/>. Custom meshes not drawn for a while are freed.
/// </summary>
public sealed unsafe class MeshCache : IDisposable
{
    const int FramesBeforeFree = 600;

    sealed class Entry
    {
        public GpuMesh Gpu;
        public int Version;
        public long LastUsed;
    }

    readonly GpuMesh[] _primitives = new GpuMesh[(int)MeshShape.Custom];
    readonly GpuMesh[] _coarse = new GpuMesh[(int)MeshShape.Custom];
    readonly GpuMesh[] _tiny = new GpuMesh[(int)MeshShape.Custom];
    readonly Dictionary<MeshData, Entry> _custom = new(ReferenceEqualityComparer.Instance);
    readonly List<MeshData> _stale = [];
    readonly GameLog _log;
    long _frame;

    public MeshCache(GameLog log)
    {
        _log = log;
        // Unit primitives centred on the origin: box 1x1x1, sphere 1 across, capsule and cylinder 1 across
        // and 2 tall, cone 1 across and 1 tall, plane 1x1 facing up.
        _primitives[(int)MeshShape.Box] = Make(Raylib.GenMeshCube(1f, 1f, 1f), Matrix4x4.Identity, MathF.Sqrt(3f) * 0.5f);
        _primitives[(int)MeshShape.Sphere] = Make(Raylib.GenMeshSphere(0.5f, 12, 18), Matrix4x4.Identity, 0.5f);
        _primitives[(int)MeshShape.Capsule] = Upload(ShapeMeshes.Capsule(), "capsule");
        _primitives[(int)MeshShape.Cylinder] = Upload(ShapeMeshes.Cylinder(), "cylinder");
        _primitives[(int)MeshShape.Cone] = Upload(ShapeMeshes.Cone(), "cone");
        _primitives[(int)MeshShape.Plane] = Make(Raylib.GenMeshPlane(1f, 1f, 1, 1), Matrix4x4.Identity, MathF.Sqrt(0.5f));
        // Fewer facets for round shapes that are small on screen, where their outline cannot show the difference:
        // under software rendering the triangles, not the draws, are what a frame pays for.
        _coarse[(int)MeshShape.Sphere] = Make(Raylib.GenMeshSphere(0.5f, 7, 10), Matrix4x4.Identity, 0.5f);
        _coarse[(int)MeshShape.Capsule] = Upload(ShapeMeshes.Capsule(slices: 12, capRings: 3), "capsule");
        _coarse[(int)MeshShape.Cylinder] = Upload(ShapeMeshes.Cylinder(slices: 12), "cylinder");
        _coarse[(int)MeshShape.Cone] = Upload(ShapeMeshes.Cone(slices: 12), "cone");
        // Fewer still for a few pixels across, where a facet is a pixel or two.
        _tiny[(int)MeshShape.Sphere] = Make(Raylib.GenMeshSphere(0.5f, 5, 8), Matrix4x4.Identity, 0.5f);
        _tiny[(int)MeshShape.Capsule] = Upload(ShapeMeshes.Capsule(slices: 8, capRings: 2), "capsule");
        _tiny[(int)MeshShape.Cylinder] = Upload(ShapeMeshes.Cylinder(slices: 8), "cylinder");
        _tiny[(int)MeshShape.Cone] = Upload(ShapeMeshes.Cone(slices: 8), "cone");
    }

    /// <summary>
    /// A primitive at a level of detail: 0 the primitive itself, 1 fewer facets for when it is small on screen, 2
    /// fewer still for when it is a few pixels across. Custom meshes have one level.
    /// </summary>
    public GpuMesh Lod(MeshShape shape, in GpuMesh fine, int level)
    {
        if (shape == MeshShape.Custom || level <= 0) return fine;
        if (level >= 2 && _tiny[(int)shape].Valid) return _tiny[(int)shape];
        return _coarse[(int)shape].Valid ? _coarse[(int)shape] : fine;
    }

    static GpuMesh Make(Mesh mesh, Matrix4x4 baseMatrix, float radius) => new(mesh, baseMatrix, Vector3.Zero, radius, true);

    /// <summary>Called once a frame before drawing; frees custom meshes nobody drew for a while.</summary>
    public void BeginFrame()
    {
        _frame++;
        if (_frame % 120 != 0) return;
        foreach (var (data, entry) in _custom)
            if (_frame - entry.LastUsed > FramesBeforeFree) _stale.Add(data);
        foreach (var data in _stale)
        {
            Free(_custom[data].Gpu);
            _custom.Remove(data);
        }
        _stale.Clear();
    }

    /// <summary>A primitive at its finest.</summary>
    public GpuMesh Primitive(MeshShape shape) => _primitives[(int)shape];

    public GpuMesh Get(MeshRenderer r)
    {
        if (r.Shape != MeshShape.Custom) return _primitives[(int)r.Shape];
        var data = r.Mesh;
        if (data is null) return default;
        if (!_custom.TryGetValue(data, out var entry))
        {
            entry = new Entry { Gpu = Upload(data, r.Node.Path), Version = data.Version };
            _custom.Add(data, entry);
        }
        else if (entry.Version != data.Version)
        {
            Free(entry.Gpu);
            entry.Gpu = Upload(data, r.Node.Path);
            entry.Version = data.Version;
        }
        entry.LastUsed = _frame;
        return entry.Gpu;
    }

    /// <summary>Puts mesh data on the card. Bad data is logged once (per version) and drawn as nothing.</summary>
    GpuMesh Upload(MeshData data, string owner)
    {
        string? problem = Check(data);
        if (problem is not null)
        {
            _log.Warning($"Mesh of '{owner}' not drawn: {problem}.");
            return default;
        }
        var positions = data.Positions;
        var normals = data.Normals;
        var indices = data.Indices;
        var colors = data.Colors is { } c && c.Length == positions.Length ? c : null;

        // The library indexes with 16 bits; a bigger mesh is drawn unindexed.
        bool indexed = positions.Length <= ushort.MaxValue;
        int vertexCount = indexed ? positions.Length : indices.Length;
        var mesh = new Mesh { VertexCount = vertexCount, TriangleCount = indices.Length / 3 };
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(vertexCount * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(vertexCount * 3 * sizeof(float)));
        if (colors is not null) mesh.Colors = (byte*)Raylib.MemAlloc((uint)(vertexCount * 4));
        for (int v = 0; v < vertexCount; v++)
        {
            int src = indexed ? v : indices[v];
            Put(mesh.Vertices, v, positions[src]);
            Put(mesh.Normals, v, SafeNormal(normals[src]));
            if (colors is not null)
            {
                var (cr, cg, cb, ca) = colors[src].ToBytes();
                mesh.Colors[v * 4] = cr; mesh.Colors[v * 4 + 1] = cg; mesh.Colors[v * 4 + 2] = cb; mesh.Colors[v * 4 + 3] = ca;
            }
        }
        if (indexed)
        {
            mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(indices.Length * sizeof(ushort)));
            for (int i = 0; i < indices.Length; i++) mesh.Indices[i] = (ushort)indices[i];
        }
        Raylib.UploadMesh(ref mesh, false);

        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        var centre = (min + max) * 0.5f;
        return new GpuMesh(mesh, Matrix4x4.Identity, centre, (max - centre).Length(), true);
    }

    /// <summary>Why mesh data cannot be drawn, or null when it can.</summary>
    public static string? Check(MeshData data)
    {
        if (data.Positions is null || data.Normals is null || data.Indices is null) return "it lacks positions, normals or indices";
        if (data.Positions.Length == 0 || data.Indices.Length == 0) return "it is empty";
        if (data.Normals.Length != data.Positions.Length) return $"{data.Normals.Length} normals for {data.Positions.Length} positions";
        if (data.Indices.Length % 3 != 0) return $"{data.Indices.Length} indices is not whole triangles";
        foreach (int i in data.Indices)
            if ((uint)i >= (uint)data.Positions.Length) return $"index {i} is outside the {data.Positions.Length} positions";
        foreach (var p in data.Positions)
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z)) return "a position is not a finite number";
        return null;
    }

    static Vector3 SafeNormal(Vector3 n)
    {
        float len = n.Length();
        return len > 1e-6f && float.IsFinite(len) ? n / len : Vector3.UnitY;
    }

    static void Put(float* dst, int index, Vector3 v)
    {
        dst[index * 3] = v.X;
        dst[index * 3 + 1] = v.Y;
        dst[index * 3 + 2] = v.Z;
    }

    static void Free(GpuMesh gpu)
    {
        if (gpu.Valid) Raylib.UnloadMesh(gpu.Mesh);
    }

    public void Dispose()
    {
        foreach (var p in _primitives) Free(p);
        foreach (var p in _coarse) Free(p);
        foreach (var p in _tiny) Free(p);
        foreach (var e in _custom.Values) Free(e.Gpu);
        _custom.Clear();
    }
}
