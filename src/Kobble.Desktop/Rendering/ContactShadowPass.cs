using System.Numerics;
using Kobble.Platform.Nodes;
using Kobble.Platform.Physics;
using Raylib_cs;
using Camera = Kobble.Platform.Rendering.Camera;

namespace Kobble.Desktop.Rendering;

/// <summary>
/// Draws the scene's contact shadows (<see cref="ContactShadowRays"/>) over the drawn world: each one a soft dark
/// disc laid on the surface under its caster, one small mesh draw each, tested against the world's depth
/// without writing it. Call after the world, before the interface.
/// </summary>
public sealed unsafe class ContactShadowPass : IDisposable
{
    const int TextureSize = 64;
    const float SurfaceLift = 0.05f;
    readonly Texture2D _disc;
    readonly Mesh _quad;
    Raylib_cs.Material _material;

    public ContactShadowPass()
    {
        var image = DiscImage(TextureSize);
        _disc = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(_disc, TextureFilter.Bilinear);
        // A unit square across +Y, drawn once per shadow: a mesh uploaded once costs no buffer updates in the frame.
        _quad = Raylib.GenMeshPlane(1f, 1f, 1, 1);
        _material = Raylib.LoadMaterialDefault();
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = _disc;
    }

    /// <summary>Told of every draw (a benchmark's replay); null in the game.</summary>
    public IDrawListener? Listener { get; set; }

    /// <summary>Shadows drawn in the last frame.</summary>
    public int DrawnLastFrame { get; private set; }

    /// <summary>A black disc, fading smoothly to nothing at the rim.</summary>
    static Image DiscImage(int size)
    {
        var data = (byte*)Raylib.MemAlloc((uint)(size * size * 4));
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
                // Full in the middle third, then a smooth fall to nothing at the rim.
                float t = Math.Clamp((MathF.Sqrt(dx * dx + dy * dy) - 0.35f) / 0.65f, 0f, 1f);
                byte* px = data + (y * size + x) * 4;
                px[0] = px[1] = px[2] = 0;
                px[3] = (byte)((1f - t * t * (3f - 2f * t)) * 255f);
            }
        return new Image { Data = data, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    public void Draw(Scene? scene, int width, int height)
    {
        DrawnLastFrame = 0;
        if (scene is null || width <= 0 || height <= 0) return;
        var camera = Camera.Main(scene);
        if (camera is null) return;
        var spots = ContactShadowRays.Compute(scene);
        if (spots.Length == 0) return;

        var eye = camera.Node.Position;
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(SceneRenderer.Projection(camera, (float)width / height)));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(camera.ViewMatrix));
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Listener?.Pass(Matrix4x4.Transpose(SceneRenderer.Projection(camera, (float)width / height)), Matrix4x4.Transpose(camera.ViewMatrix), null);
        foreach (ref readonly var s in spots)
        {
            var n = s.Normal;
            // Any two axes across the surface; a disc has no way round.
            var u = Vector3.Normalize(Vector3.Cross(n, MathF.Abs(n.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ));
            var v = Vector3.Cross(n, u);
            // Lifted over the surface: above the thin drawn layers laid on colliders (paths, rugs, a few cm), and
            // more with distance as depth coarsens.
            var centre = s.Point + n * (SurfaceLift + 0.002f * Vector3.Distance(eye, s.Point));
            float d = s.Radius * 2f;
            var model = new Matrix4x4(
                u.X * d, u.Y * d, u.Z * d, 0f,
                n.X, n.Y, n.Z, 0f,
                v.X * d, v.Y * d, v.Z * d, 0f,
                centre.X, centre.Y, centre.Z, 1f);
            var tint = new Raylib_cs.Color(255, 255, 255, (int)(Math.Clamp(s.Opacity, 0f, 1f) * 255f));
            _material.Maps[(int)MaterialMapIndex.Albedo].Color = tint;
            Raylib.DrawMesh(_quad, _material, Matrix4x4.Transpose(model));
            Listener?.Mesh(new MeshDraw(_quad, _material, Matrix4x4.Transpose(model), tint, Vector3.Zero, false, 0f, WritesDepth: false, Culled: false));
        }
        DrawnLastFrame = spots.Length;
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    public void Dispose()
    {
        Raylib.UnloadMesh(_quad);
        Raylib.MemFree(_material.Maps);
        Raylib.UnloadTexture(_disc);
    }
}
