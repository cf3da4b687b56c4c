using System.Numerics;
using Kobble.Platform.Rendering;
using Raylib_cs;
using Color = Kobble.Platform.Rendering.Color;

namespace Kobble.Desktop.Rendering;

/// <summary>
/// Opaque mesh renderers that have stood still for <see cref="SettleFrames"/> frames are merged into one mesh
/// per surface (texture, emission, lit or not) and square region of the ground, baked in world space with their
/// colour in the vertices, so that a level's scenery costs a few draws instead of one each. A renderer that moves,
/// changes its look, hides or goes away leaves its batch at once (the batch is rebuilt without it) and is drawn on
/// its own until it has stood still again. Each batch keeps a coarse copy for when all it holds is small on screen.
/// </summary>
public sealed unsafe class StaticBatches : IDisposable
{
    public const int SettleFrames = 30;
    public const float RegionSize = 16f;
    const float SmallRadius = 0.75f;
    const int MaxVertices = ushort.MaxValue;

    /// <summary>What a renderer looked like when last seen: any difference takes it out of its batch.</summary>
    internal sealed class Member
    {
        public StaticBatches Owner = null!;
        public MeshRenderer Renderer = null!;
        public int TransformVersion, MeshVersion;
        public MeshShape Shape;
        public MeshData? Mesh;
        public Vector3 Offset, Size;
        public Color Color, Emission;
        public Kobble.Platform.Rendering.Surface Texture;
        public bool Unlit;
        public int StillFrames;
        public long Seen;
        public Batch? Batch;
        public GpuMesh Fine, Coarse;
        public Vector3 Centre;
        public float Radius;

        public bool Matches(MeshRenderer r)
        {
            var m = r.Material;
            return r.Node.TransformVersion == TransformVersion && r.Shape == Shape && ReferenceEquals(r.Mesh, Mesh)
                && (Mesh is null || Mesh.Version == MeshVersion) && r.Offset == Offset && r.Size == Size
                && m.Color == Color && m.Emission == Emission && m.Unlit == Unlit && m.Texture == Texture;
        }

        public void Take(MeshRenderer r)
        {
            var m = r.Material;
            TransformVersion = r.Node.TransformVersion;
            Shape = r.Shape;
            Mesh = r.Mesh;
            MeshVersion = Mesh?.Version ?? 0;
            Offset = r.Offset;
            Size = r.Size;
            Color = m.Color;
            Emission = m.Emission;
            Unlit = m.Unlit;
            Texture = m.Texture;
        }
    }

    internal readonly record struct Surface(int TextureKind, Color Emission, bool Unlit);

    internal sealed class Batch
    {
        public Surface Surface;
        public (int X, int Z) Region;
        /// <summary>
        /// Members are batched by size: small things go coarse nearer than big ones, and those wider than a region
        /// (ground, paths) would widen the small ones' bounds.
        /// </summary>
        public int SizeClass;
        public Vector3 Min, Max;
        public readonly List<Member> Members = [];
        public readonly List<Mesh> FineMeshes = [], CoarseMeshes = [];
        public bool Dirty;
        public Vector3 Centre;
        public float Radius;
        /// <summary>The widest member that has a coarse version.</summary>
        public float LargestMember;
    }

    /// <summary>A source mesh's vertices with duplicates merged (the library's spheres come as loose triangles).</summary>
    internal sealed class Source
    {
        public Vector3[] Positions = [], Normals = [];
        public byte[]? Colors;
        public ushort[] Indices = [];
    }

    // the mesh cache's primitives live as long as it does: welded once each
    readonly Dictionary<nint, Source> _welded = [];

    readonly Dictionary<(Surface, int, int, int), Batch> _batches = [];
    readonly List<Batch> _list = [];
    readonly Func<MeshShape, GpuMesh, GpuMesh> _coarse;
    readonly Func<Kobble.Platform.Rendering.Surface, int> _textureKind;
    long _frame;

    internal StaticBatches(Func<MeshShape, GpuMesh, GpuMesh> coarse, Func<Kobble.Platform.Rendering.Surface, int> textureKind)
    {
        _coarse = coarse;
        _textureKind = textureKind;
    }

    /// <summary>
    /// Switched off, every renderer is drawn on its own, as before batching (for comparing pictures:
    /// KOBBLE_BATCHING=0 in the environment).
    /// </summary>
    public bool Enabled { get; set; } = Environment.GetEnvironmentVariable("KOBBLE_BATCHING") != "0";

    /// <summary>The batches, for drawing: those with members after <see cref="EndFrame"/>.</summary>
    internal IReadOnlyList<Batch> All => _list;

    public void BeginFrame() => _frame++;

    /// <summary>
    /// Notes a renderer the walk found (active, enabled, with a valid mesh at <paramref name="centre"/> and
    /// <paramref name="radius"/>); true when a batch draws it, so the caller does not.
    /// </summary>
    internal bool Track(MeshRenderer r, in GpuMesh mesh, Vector3 centre, float radius)
    {
        if (!Enabled) return false;
        if (r.HostState is not Member m || !ReferenceEquals(m.Owner, this))
        {
            m = new Member { Owner = this, Renderer = r };
            m.Take(r);
            r.HostState = m;
        }
        m.Seen = _frame;
        if (!m.Matches(r))
        {
            m.Take(r);
            m.StillFrames = 0;
            Leave(m);
            return false;
        }
        if (m.Batch is not null) return true;
        if (r.Material.IsTransparent || mesh.Mesh.VertexCount > MaxVertices || ++m.StillFrames < SettleFrames) return false;

        m.Fine = mesh;
        m.Coarse = _coarse(r.Shape, mesh);
        m.Centre = centre;
        m.Radius = radius;
        var surface = new Surface(_textureKind(r.Material.Texture), r.Material.Emission, r.Material.Unlit);
        int x = (int)MathF.Floor(centre.X / RegionSize), z = (int)MathF.Floor(centre.Z / RegionSize);
        int size = radius > RegionSize * 0.5f ? 2 : radius > SmallRadius ? 1 : 0;
        if (!_batches.TryGetValue((surface, x, z, size), out var batch))
        {
            batch = new Batch { Surface = surface, Region = (x, z), SizeClass = size };
            _batches.Add((surface, x, z, size), batch);
            _list.Add(batch);
        }
        batch.Members.Add(m);
        batch.Dirty = true;
        m.Batch = batch;
        return true;
    }

    static void Leave(Member m)
    {
        if (m.Batch is null) return;
        m.Batch.Members.Remove(m);
        m.Batch.Dirty = true;
        m.Batch = null;
    }

    /// <summary>After the walk: members not seen this frame leave, and changed batches are built again.</summary>
    public void EndFrame()
    {
        for (int b = _list.Count - 1; b >= 0; b--)
        {
            var batch = _list[b];
            var members = batch.Members;
            for (int i = members.Count - 1; i >= 0; i--)
            {
                if (members[i].Seen == _frame) continue;
                members[i].Batch = null;
                members[i].StillFrames = 0;
                members.RemoveAt(i);
                batch.Dirty = true;
            }
            if (!batch.Dirty) continue;
            Build(batch);
            if (members.Count > 0) continue;
            _batches.Remove((batch.Surface, batch.Region.X, batch.Region.Z, batch.SizeClass));
            _list.RemoveAt(b);
        }
    }

    void Build(Batch batch)
    {
        batch.Dirty = false;
        Free(batch.FineMeshes);
        Free(batch.CoarseMeshes);
        var members = batch.Members;
        if (members.Count == 0) return;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        float largest = 0f;
        bool anyCoarse = false;
        for (int i = 0; i < members.Count; i++)
        {
            var m = members[i];
            min = Vector3.Min(min, m.Centre - new Vector3(m.Radius));
            max = Vector3.Max(max, m.Centre + new Vector3(m.Radius));
            if (m.Coarse.Mesh.VertexCount == m.Fine.Mesh.VertexCount) continue;
            largest = MathF.Max(largest, m.Radius);
            anyCoarse = true;
        }
        batch.Min = min;
        batch.Max = max;
        batch.Centre = (min + max) * 0.5f;
        batch.Radius = (max - batch.Centre).Length();
        batch.LargestMember = largest;
        Merge(members, coarse: false, batch.FineMeshes);
        if (anyCoarse) Merge(members, coarse: true, batch.CoarseMeshes);
    }

    void Merge(List<Member> members, bool coarse, List<Mesh> into)
    {
        int start = 0;
        while (start < members.Count)
        {
            int vertices = 0, indices = 0, end = start;
            for (; end < members.Count; end++)
            {
                var source = SourceOf((coarse ? members[end].Coarse : members[end].Fine).Mesh, members[end].Shape != MeshShape.Custom);
                if (vertices + source.Positions.Length > MaxVertices) break;
                vertices += source.Positions.Length;
                indices += source.Indices.Length;
            }
            into.Add(Bake(members, start, end, vertices, indices, coarse));
            start = end;
        }
    }

    /// <summary>A mesh's vertices for merging; a primitive's are kept (a custom mesh's may be freed and its memory reused).</summary>
    internal Source SourceOf(in Mesh mesh, bool primitive)
    {
        if (primitive && _welded.TryGetValue((nint)mesh.Vertices, out var known)) return known;
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var colors = mesh.Colors is null ? null : new List<byte>();
        var seen = new Dictionary<(Vector3, Vector3, uint), ushort>();
        int count = mesh.Indices is not null ? mesh.TriangleCount * 3 : mesh.VertexCount;
        var indices = new ushort[count];
        for (int i = 0; i < count; i++)
        {
            int v = mesh.Indices is not null ? mesh.Indices[i] : i;
            var p = new Vector3(mesh.Vertices[v * 3], mesh.Vertices[v * 3 + 1], mesh.Vertices[v * 3 + 2]);
            var n = mesh.Normals is null ? Vector3.UnitY : new Vector3(mesh.Normals[v * 3], mesh.Normals[v * 3 + 1], mesh.Normals[v * 3 + 2]);
            uint c = mesh.Colors is null ? 0u : *(uint*)(mesh.Colors + v * 4);
            if (!seen.TryGetValue((p, n, c), out var index))
            {
                index = (ushort)positions.Count;
                seen.Add((p, n, c), index);
                positions.Add(p);
                normals.Add(n);
                if (colors is not null) { colors.Add(mesh.Colors[v * 4]); colors.Add(mesh.Colors[v * 4 + 1]); colors.Add(mesh.Colors[v * 4 + 2]); colors.Add(mesh.Colors[v * 4 + 3]); }
            }
            indices[i] = index;
        }
        var source = new Source { Positions = [.. positions], Normals = [.. normals], Colors = colors?.ToArray(), Indices = indices };
        if (primitive) _welded[(nint)mesh.Vertices] = source;
        return source;
    }

    Mesh Bake(List<Member> members, int start, int end, int vertexCount, int indexCount, bool coarse)
    {
        var mesh = new Mesh { VertexCount = vertexCount, TriangleCount = indexCount / 3 };
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(vertexCount * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(vertexCount * 3 * sizeof(float)));
        mesh.Colors = (byte*)Raylib.MemAlloc((uint)(vertexCount * 4));
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(indexCount * sizeof(ushort)));
        int v = 0, k = 0;
        for (int i = start; i < end; i++)
        {
            var m = members[i];
            var gpu = coarse ? m.Coarse : m.Fine;
            var src = SourceOf(gpu.Mesh, m.Shape != MeshShape.Custom);
            var model = gpu.Base * m.Renderer.ModelMatrix;
            Append(ref mesh, v, k, src, model, m.Color);
            k += src.Indices.Length;
            v += src.Positions.Length;
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>
    /// Writes <paramref name="src"/> moved by <paramref name="model"/> and tinted by <paramref name="color"/> into
    /// <paramref name="mesh"/> from vertex <paramref name="vertex"/> and index <paramref name="index"/> on.
    /// </summary>
    internal static void Append(ref Mesh mesh, int vertex, int index, Source src, in Matrix4x4 model, Color color)
    {
        var normalMatrix = Matrix4x4.Invert(model, out var inverse) ? Matrix4x4.Transpose(inverse) : model;
        var (r, g, b, a) = color.ToBytes();
        for (int j = 0; j < src.Positions.Length; j++)
        {
            var p = Vector3.Transform(src.Positions[j], model);
            var n = Vector3.TransformNormal(src.Normals[j], normalMatrix);
            float length = n.Length();
            n = length > 1e-12f ? n / length : Vector3.UnitY;
            int o = (vertex + j) * 3;
            mesh.Vertices[o] = p.X; mesh.Vertices[o + 1] = p.Y; mesh.Vertices[o + 2] = p.Z;
            mesh.Normals[o] = n.X; mesh.Normals[o + 1] = n.Y; mesh.Normals[o + 2] = n.Z;
            byte* c = mesh.Colors + (vertex + j) * 4;
            if (src.Colors is null)
            {
                c[0] = r; c[1] = g; c[2] = b; c[3] = a;
            }
            else
            {
                c[0] = Multiply(src.Colors[j * 4], r); c[1] = Multiply(src.Colors[j * 4 + 1], g);
                c[2] = Multiply(src.Colors[j * 4 + 2], b); c[3] = Multiply(src.Colors[j * 4 + 3], a);
            }
        }
        for (int j = 0; j < src.Indices.Length; j++) mesh.Indices[index + j] = (ushort)(vertex + src.Indices[j]);
    }

    internal static byte Multiply(byte a, byte b) => (byte)((a * b + 127) / 255);

    static void Free(List<Mesh> meshes)
    {
        for (int i = 0; i < meshes.Count; i++) Raylib.UnloadMesh(meshes[i]);
        meshes.Clear();
    }

    public void Dispose()
    {
        foreach (var batch in _list)
        {
            Free(batch.FineMeshes);
            Free(batch.CoarseMeshes);
        }
        _list.Clear();
        _batches.Clear();
    }
}
