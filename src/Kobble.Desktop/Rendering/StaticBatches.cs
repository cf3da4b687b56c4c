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
/// its own until it has stood still again. A batch holds every level of detail of its members, and each frame
/// draws only the members in view, each at the level its size on screen calls for (<see cref="Chunk"/>).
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
        /// <summary>The member's mesh at each level of detail (the same mesh where a level has nothing coarser).</summary>
        public GpuMesh Fine, Coarse, Tiny;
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
        public readonly List<Chunk> Chunks = [];
        /// <summary>Chunks of earlier builds, reused so that a rebuild allocates nothing once they have grown.</summary>
        public readonly Stack<Chunk> Spare = new();
        public bool Dirty;
        public Vector3 Centre;
        public float Radius;
    }

    /// <summary>
    /// One mesh of a batch, under the 16-bit index limit: the vertices of every level of detail of its members,
    /// uploaded once, and an index buffer holding only this frame's choice, written again when the choice changes.
    /// </summary>
    internal sealed class Chunk
    {
        public const int Levels = 3;
        public Mesh Mesh;
        public bool Loaded;
        public int MemberCount;
        public Member[] Members = [];
        /// <summary>Per member and level: the welded mesh and where its vertices start in <see cref="Mesh"/>.</summary>
        public Source[] Sources = [];
        public int[] First = [];
        /// <summary>This frame's wish per member, set by the renderer: -1 not drawn, else the level of detail.</summary>
        public sbyte[] Wanted = [];
        sbyte[] _drawn = [];
        /// <summary>Indices in the mesh's buffer, as last written.</summary>
        public int IndexCount;

        /// <summary>Readies the chunk, kept from an earlier build, for <paramref name="members"/> members.</summary>
        public void Init(int members)
        {
            MemberCount = members;
            if (Members.Length < members)
            {
                int capacity = Math.Max(members, Members.Length * 2);
                Members = new Member[capacity];
                Sources = new Source[capacity * Levels];
                First = new int[capacity * Levels];
                Wanted = new sbyte[capacity];
                _drawn = new sbyte[capacity];
            }
            _drawn.AsSpan(0, members).Fill(-1); // nothing in the buffer yet
            IndexCount = 0;
        }

        /// <summary>Writes the wished indices into the mesh's buffer if they differ from the last; returns the count.</summary>
        public int Apply()
        {
            var wanted = Wanted.AsSpan(0, MemberCount);
            if (wanted.SequenceEqual(_drawn.AsSpan(0, MemberCount))) return IndexCount;
            wanted.CopyTo(_drawn);
            int k = 0;
            for (int i = 0; i < wanted.Length; i++)
            {
                int level = wanted[i];
                if (level < 0) continue;
                var indices = Sources[i * Levels + level].Indices;
                int first = First[i * Levels + level];
                ushort* to = Mesh.Indices + k;
                for (int j = 0; j < indices.Length; j++) to[j] = (ushort)(first + indices[j]);
                k += indices.Length;
            }
            IndexCount = k;
            if (k > 0) Raylib.UpdateMeshBuffer(Mesh, 6, Mesh.Indices, k * sizeof(ushort), 0);
            return k;
        }

        public void Unload()
        {
            if (Loaded) Raylib.UnloadMesh(Mesh);
            Loaded = false;
            Mesh = default;
            Array.Clear(Members, 0, MemberCount); // let go of the renderers and meshes
            Array.Clear(Sources, 0, MemberCount * Levels);
            MemberCount = 0;
        }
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
    readonly Func<MeshShape, GpuMesh, int, GpuMesh> _lod;
    readonly Func<Kobble.Platform.Rendering.Surface, int> _textureKind;
    long _frame;

    internal StaticBatches(Func<MeshShape, GpuMesh, int, GpuMesh> lod, Func<Kobble.Platform.Rendering.Surface, int> textureKind)
    {
        _lod = lod;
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
        m.Coarse = _lod(r.Shape, mesh, 1);
        m.Tiny = _lod(r.Shape, mesh, 2);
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
        Free(batch);
        var members = batch.Members;
        if (members.Count == 0) return;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < members.Count; i++)
        {
            var m = members[i];
            min = Vector3.Min(min, m.Centre - new Vector3(m.Radius));
            max = Vector3.Max(max, m.Centre + new Vector3(m.Radius));
        }
        batch.Min = min;
        batch.Max = max;
        batch.Centre = (min + max) * 0.5f;
        batch.Radius = (max - batch.Centre).Length();
        int start = 0;
        while (start < members.Count)
        {
            int vertices = 0, end = start;
            for (; end < members.Count; end++)
            {
                int v = VerticesOf(members[end]);
                if (end > start && vertices + v > MaxVertices) break;
                vertices += v;
            }
            batch.Chunks.Add(Bake(batch, members, start, end, vertices));
            start = end;
        }
    }

    /// <summary>A member's distinct meshes, finest first: a level with nothing coarser repeats the one before.</summary>
    static int Distinct(Member m, int level, out GpuMesh mesh)
    {
        mesh = level == 0 ? m.Fine : level == 1 ? m.Coarse : m.Tiny;
        if (level == 0) return 0;
        var before = level == 1 ? m.Fine : m.Coarse;
        if (mesh.Mesh.Vertices == before.Mesh.Vertices) return level == 1 ? 0 : Distinct(m, 1, out _);
        return level;
    }

    int VerticesOf(Member m)
    {
        int n = 0;
        for (int level = 0; level < Chunk.Levels; level++)
            if (Distinct(m, level, out var mesh) == level) n += SourceOf(mesh.Mesh, m.Shape != MeshShape.Custom).Positions.Length;
        return n;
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

    Chunk Bake(Batch batch, List<Member> members, int start, int end, int vertexCount)
    {
        var chunk = batch.Spare.Count > 0 ? batch.Spare.Pop() : new Chunk();
        chunk.Init(end - start);
        int drawnAtMost = 0;
        var mesh = new Mesh { VertexCount = vertexCount };
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(vertexCount * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(vertexCount * 3 * sizeof(float)));
        mesh.Colors = (byte*)Raylib.MemAlloc((uint)(vertexCount * 4));
        int v = 0;
        for (int i = start; i < end; i++)
        {
            var m = members[i];
            int slot = i - start;
            chunk.Members[slot] = m;
            int most = 0;
            for (int level = 0; level < Chunk.Levels; level++)
            {
                int same = Distinct(m, level, out var gpu);
                if (same != level)
                {
                    chunk.Sources[slot * Chunk.Levels + level] = chunk.Sources[slot * Chunk.Levels + same];
                    chunk.First[slot * Chunk.Levels + level] = chunk.First[slot * Chunk.Levels + same];
                    continue;
                }
                var src = SourceOf(gpu.Mesh, m.Shape != MeshShape.Custom);
                chunk.Sources[slot * Chunk.Levels + level] = src;
                chunk.First[slot * Chunk.Levels + level] = v;
                Append(ref mesh, v, src, gpu.Base * m.Renderer.ModelMatrix, m.Color);
                v += src.Positions.Length;
                most = Math.Max(most, src.Indices.Length);
            }
            drawnAtMost += most;
        }
        // The buffer is made big enough for the most any choice draws, filled with every member at its finest.
        mesh.TriangleCount = Math.Max(1, drawnAtMost / 3);
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(mesh.TriangleCount * 3 * sizeof(ushort)));
        chunk.Mesh = mesh;
        Raylib.UploadMesh(ref chunk.Mesh, true);
        chunk.Loaded = true;
        return chunk;
    }

    /// <summary>
    /// Writes <paramref name="src"/> moved by <paramref name="model"/> and tinted by <paramref name="color"/> into
    /// <paramref name="mesh"/> from vertex <paramref name="vertex"/> and index <paramref name="index"/> on.
    /// </summary>
    internal static void Append(ref Mesh mesh, int vertex, int index, Source src, in Matrix4x4 model, Color color)
    {
        Append(ref mesh, vertex, src, model, color);
        for (int j = 0; j < src.Indices.Length; j++) mesh.Indices[index + j] = (ushort)(vertex + src.Indices[j]);
    }

    /// <summary>Writes <paramref name="src"/>'s vertices only, moved and tinted, from vertex <paramref name="vertex"/> on.</summary>
    static void Append(ref Mesh mesh, int vertex, Source src, in Matrix4x4 model, Color color)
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
    }

    internal static byte Multiply(byte a, byte b) => (byte)((a * b + 127) / 255);

    static void Free(Batch batch)
    {
        var chunks = batch.Chunks;
        for (int i = 0; i < chunks.Count; i++)
        {
            chunks[i].Unload();
            batch.Spare.Push(chunks[i]);
        }
        chunks.Clear();
    }

    public void Dispose()
    {
        foreach (var batch in _list)
            Free(batch);
        _list.Clear();
        _batches.Clear();
    }
}
