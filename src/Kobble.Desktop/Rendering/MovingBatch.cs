using System.Numerics;
using Raylib_cs;
using Color = Kobble.Platform.Rendering.Color;

namespace Kobble.Desktop.Rendering;

/// <summary>
/// Small moving meshes of one surface, transformed on the CPU into one streamed mesh each frame and drawn with
/// one call: characters' parts, coins and the like cost a few draws instead of one each.
/// </summary>
internal sealed unsafe class MovingBatch(StaticBatches.Surface surface) : IDisposable
{
    /// <summary>Meshes with more vertices than this are drawn on their own.</summary>
    public const int MaxMeshVertices = 600;

    public readonly StaticBatches.Surface Surface = surface;
    Mesh _mesh;
    int _vertexCapacity, _indexCapacity, _vertices, _indices;
    bool _uploaded;

    public bool IsEmpty => _indices == 0;

    /// <summary>Frames in a row with nothing drawn: a surface gone from the scene is freed after a while.</summary>
    public int IdleFrames;

    /// <summary>Adds a mesh with its model matrix and colour; false when the batch is full (draw it on its own).</summary>
    public bool Add(StaticBatches.Source src, in Matrix4x4 model, Color color)
    {
        if (_vertices + src.Positions.Length > ushort.MaxValue) return false;
        Reserve(_vertices + src.Positions.Length, _indices + src.Indices.Length);
        StaticBatches.Append(ref _mesh, _vertices, _indices, src, model, color);
        _vertices += src.Positions.Length;
        _indices += src.Indices.Length;
        return true;
    }

    void Reserve(int vertices, int indices)
    {
        if (vertices <= _vertexCapacity && indices <= _indexCapacity) return;
        int vc = Math.Min(ushort.MaxValue, Math.Max(vertices, Math.Max(1024, _vertexCapacity * 2)));
        int ic = Math.Max(indices, Math.Max(3072, _indexCapacity * 2));
        var grown = new Mesh
        {
            Vertices = (float*)Raylib.MemAlloc((uint)(vc * 3 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(vc * 3 * sizeof(float))),
            Colors = (byte*)Raylib.MemAlloc((uint)(vc * 4)),
            Indices = (ushort*)Raylib.MemAlloc((uint)(ic * sizeof(ushort))),
            VertexCount = vc,
            TriangleCount = ic / 3,
        };
        if (_vertexCapacity > 0)
        {
            Buffer.MemoryCopy(_mesh.Vertices, grown.Vertices, vc * 12L, _vertices * 12L);
            Buffer.MemoryCopy(_mesh.Normals, grown.Normals, vc * 12L, _vertices * 12L);
            Buffer.MemoryCopy(_mesh.Colors, grown.Colors, vc * 4L, _vertices * 4L);
            Buffer.MemoryCopy(_mesh.Indices, grown.Indices, ic * 2L, _indices * 2L);
            Free();
        }
        _mesh = grown;
        _vertexCapacity = vc;
        _indexCapacity = ic;
    }

    /// <summary>Sends this frame's vertices and draws them; the batch is empty afterwards. Returns the triangles drawn.</summary>
    public int Draw(Material material, out Mesh drawn)
    {
        drawn = default;
        if (_indices == 0) return 0;
        if (!_uploaded)
        {
            Raylib.UploadMesh(ref _mesh, true);
            _uploaded = true;
        }
        else
        {
            Raylib.UpdateMeshBuffer(_mesh, 0, _mesh.Vertices, _vertices * 12, 0);
            Raylib.UpdateMeshBuffer(_mesh, 2, _mesh.Normals, _vertices * 12, 0);
            Raylib.UpdateMeshBuffer(_mesh, 3, _mesh.Colors, _vertices * 4, 0);
            Raylib.UpdateMeshBuffer(_mesh, 6, _mesh.Indices, _indices * 2, 0);
        }
        drawn = _mesh;
        drawn.TriangleCount = _indices / 3;
        Raylib.DrawMesh(drawn, material, Matrix4x4.Identity);
        int triangles = drawn.TriangleCount;
        _vertices = _indices = 0;
        return triangles;
    }

    void Free()
    {
        if (_uploaded) Raylib.UnloadMesh(_mesh);
        else
        {
            Raylib.MemFree(_mesh.Vertices);
            Raylib.MemFree(_mesh.Normals);
            Raylib.MemFree(_mesh.Colors);
            Raylib.MemFree(_mesh.Indices);
        }
        _uploaded = false;
    }

    public void Dispose()
    {
        if (_vertexCapacity > 0) Free();
        _vertexCapacity = _indexCapacity = 0;
    }
}
