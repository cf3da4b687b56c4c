using System.Numerics;
using Raylib_cs;

namespace Kobble.Desktop.Rendering;

/// <summary>One mesh draw as the renderer made it: what a benchmark replays to compare against raylib alone.</summary>
public readonly record struct MeshDraw(Mesh Mesh, Material Material, Matrix4x4 Transform, Color Color,
    Vector3 Emission, bool Unlit, float TextureScale, bool WritesDepth, bool Culled);

/// <summary>Told of every pass and mesh draw the world's renderers make, in order (null in the game).</summary>
public interface IDrawListener
{
    /// <summary>A pass begins with these matrices as raylib takes them (transposed) and, for the lit shader, these lights.</summary>
    void Pass(Matrix4x4 projection, Matrix4x4 view, in FrameLights? lights);

    void Mesh(in MeshDraw draw);
}

/// <summary>The lit shader's values for a frame.</summary>
public readonly record struct FrameLights(Vector3 SunDirection, Vector3 SunColor, Vector3 Ambient, Vector3 Eye, Vector3 FogColor, Vector2 FogRange);
