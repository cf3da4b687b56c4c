using System.Numerics;
using Kobble.Platform.Nodes;

namespace Kobble.Platform.Rendering;

public enum MeshShape { Box, Sphere, Capsule, Cylinder, Cone, Plane, Custom }

/// <summary>A surface look. Materials are copied with their renderer, so a copy can fade on its own.</summary>
[Serializable]
public sealed class Material
{
    public Color Color = Color.White;
    /// <summary>Light the surface gives off by itself (added after lighting).</summary>
    public Color Emission = Color.Black;
    public Surface Texture;
    /// <summary>Unlit surfaces ignore the light (sky domes, glowing markers).</summary>
    public bool Unlit;

    public bool IsTransparent => Color.A < 0.999f;

    public Material() { }
    public Material(Color color) => Color = color;
}

/// <summary>A triangle mesh in model space (for shapes the primitives do not cover).</summary>
public sealed class MeshData
{
    public required Vector3[] Positions;
    public required Vector3[] Normals;
    public required int[] Indices;
    public Color[]? Colors;
    /// <summary>Bumped when the arrays change, so the host uploads them again.</summary>
    public int Version;
}

/// <summary>
/// Draws a primitive (unit size, centred on the node: box 1x1x1, sphere diameter 1, capsule and cylinder
/// 1 wide and 2 tall along Y, cone 1 wide and 1 tall, plane 1x1 facing +Y) or a custom mesh, scaled by the
/// node's transform and <see cref="Offset"/> / <see cref="Size"/>.
/// </summary>
public sealed class MeshRenderer : Behaviour
{
    public MeshShape Shape = MeshShape.Box;
    public MeshData? Mesh;
    public Material Material = new();
    /// <summary>Local offset and size of the primitive within its node.</summary>
    public Vector3 Offset;
    public Vector3 Size = Vector3.One;
    public bool CastShadow = true;

    /// <summary>The host renderer's own record of this renderer (what it last drew); never copied.</summary>
    [NonSerialized] public object? HostState;

    /// <summary>The model matrix the host draws with.</summary>
    public Matrix4x4 ModelMatrix => Matrix4x4.CreateScale(Size) * Matrix4x4.CreateTranslation(Offset) * Node.WorldMatrix;
}

public enum LightKind { Directional, Point }

/// <summary>A light. The host uses the first directional light of the scene as the sun.</summary>
public sealed class Light : Behaviour
{
    public LightKind Kind = LightKind.Directional;
    public Color Color = Color.White;
    public float Intensity = 1f;
    public float Range = 10f;
}

/// <summary>The scene's sky, ambient light and fog.</summary>
public sealed class RenderSettings : ISceneSystem
{
    public Color SkyColor = new(0.62f, 0.80f, 0.95f);
    public Color AmbientColor = new(0.45f, 0.45f, 0.50f);
    public Color FogColor = new(0.70f, 0.84f, 0.95f);
    /// <summary>Fog starts at this distance and is full at <see cref="FogEnd"/>.</summary>
    public float FogStart = 40f;
    public float FogEnd = 160f;
}
