using System.Numerics;
using Kobble.Platform.Diagnostics;
using Kobble.Platform.Nodes;
using Kobble.Platform.Rendering;
using Raylib_cs;
using Camera = Kobble.Platform.Rendering.Camera;
using Color = Kobble.Platform.Rendering.Color;
using Material = Raylib_cs.Material;

namespace Kobble.Desktop.Rendering;

/// <summary>
/// Draws a scene's 3D world through its main camera: every enabled mesh renderer on an active node, lit by
/// the scene's first directional light, with its sky, ambient light and fog. Opaque meshes go first, then
/// see-through ones from back to front. Nothing is allocated per frame once the lists have grown.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    // Default sun for a scene without a directional light: from high up, front left.
    static readonly Vector3 DefaultSunDirection = Vector3.Normalize(new Vector3(0.35f, -1f, 0.45f));

    struct Item
    {
        public MeshRenderer? Renderer; // null: a static batch
        public StaticBatches.Batch? Batch;
        public Matrix4x4 Model;
        public GpuMesh Mesh;
        public float Depth;
    }

    // A cached delegate: sorting a span with it allocates nothing (an IComparer would be wrapped in a new one).
    static readonly Comparison<Item> BackToFront = static (a, b) => b.Depth.CompareTo(a.Depth);
    static readonly Comparison<Item> FrontToBack = static (a, b) => a.Depth.CompareTo(b.Depth);

    readonly LitShader _shader;
    readonly Shader _flat; // colour only, for the sky
    readonly MeshCache _meshes;
    readonly Material[] _materials; // 0: plain; then one per procedural texture
    readonly Texture2D[] _textures;
    readonly RenderSettings _fallbackSettings = new();
    Item[] _opaque = new Item[256], _transparent = new Item[64];
    int _opaqueCount, _transparentCount;
    readonly Vector4[] _planes = new Vector4[6];
    float _pixelsPerUnitAtOneMetre; // on-screen radius in pixels of a 1 m sphere 1 m away

    /// <summary>Below this on-screen radius, in pixels, round primitives are drawn with fewer facets.</summary>
    public const float CoarseBelowPixels = 40f;

    /// <summary>Below this on-screen radius, in pixels, round primitives are drawn with fewer facets still.</summary>
    public const float TinyBelowPixels = 12f;

    /// <summary>
    /// Switched off, every primitive is drawn at its finest however small on screen (for comparing pictures:
    /// KOBBLE_LOD=0 in the environment).
    /// </summary>
    public bool LevelsOfDetail { get; set; } = Environment.GetEnvironmentVariable("KOBBLE_LOD") != "0";
    readonly Texture2D _dot;
    Light? _sun;

    public SceneRenderer(GameLog log)
    {
        _shader = new LitShader();
        _flat = Raylib.LoadShaderFromMemory(null, Ui.UiRenderer.ShapeFragment);
        if (!Raylib.IsShaderValid(_flat)) _flat = default; // the default shader draws the same
        _meshes = new MeshCache(log);
        Batches = new StaticBatches((shape, fine, level) => _meshes.Lod(shape, fine, level), TextureKind);
        // Every primitive's vertices welded now, not in the frame that first merges one.
        for (var shape = (MeshShape)0; shape < MeshShape.Custom; shape++)
            for (int level = 0; level < StaticBatches.Chunk.Levels; level++)
                if (_meshes.Lod(shape, _meshes.Primitive(shape), level) is { Valid: true } mesh) Batches.SourceOf(mesh.Mesh, primitive: true);
        int kinds = ProceduralTextures.Names.Length + 1;
        _materials = new Material[kinds];
        _textures = new Texture2D[kinds];
        var white = GenImage(null);
        _textures[0] = Raylib.LoadTextureFromImage(white);
        Raylib.UnloadImage(white);
        for (int i = 0; i < kinds; i++)
        {
            if (i > 0)
            {
                var image = GenImage(ProceduralTextures.Names[i - 1]);
                // mipmaps made here and uploaded with the texture: a software driver makes them far more slowly
                Raylib.ImageMipmaps(ref image);
                _textures[i] = Raylib.LoadTextureFromImage(image);
                Raylib.UnloadImage(image);
                Raylib.SetTextureFilter(_textures[i], TextureFilter.Trilinear);
                // One mip level a pixel rather than two blended: half the texel reads, and with these soft grey
                // patterns the step between levels does not show.
                Rlgl.TextureParameters(_textures[i].Id, Rlgl.TEXTURE_MIN_FILTER, (int)TextureFilters.LinearMipNearest);
                Raylib.SetTextureWrap(_textures[i], TextureWrap.Repeat);
            }
            _materials[i] = Raylib.LoadMaterialDefault();
            _materials[i].Shader = _shader.For(textured: i > 0);
            _materials[i].Maps[(int)MaterialMapIndex.Albedo].Texture = _textures[i];
        }
        var dot = DotImage(32);
        _dot = Raylib.LoadTextureFromImage(dot);
        Raylib.UnloadImage(dot);
        Raylib.SetTextureFilter(_dot, TextureFilter.Bilinear);
    }

    /// <summary>A white disc with a soft rim, for particles.</summary>
    static Image DotImage(int size)
    {
        var data = (byte*)Raylib.MemAlloc((uint)(size * size * 4));
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
                float a = Math.Clamp((1f - MathF.Sqrt(dx * dx + dy * dy)) * 3f, 0f, 1f);
                byte* px = data + (y * size + x) * 4;
                px[0] = px[1] = px[2] = 255;
                px[3] = (byte)(a * 255f);
            }
        return new Image { Data = data, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    /// <summary>Told of every draw (a benchmark's replay); null in the game.</summary>
    public IDrawListener? Listener { get; set; }

    bool _drawingTransparent;

    void Drew(in Mesh mesh, in Material material, in Matrix4x4 transform, Raylib_cs.Color color, Vector3 emission, bool unlit, float textureScale) =>
        Listener?.Mesh(new MeshDraw(mesh, material, transform, color, emission, unlit, textureScale, !_drawingTransparent, true));

    /// <summary>What stands still, merged into a few meshes.</summary>
    public StaticBatches Batches { get; }

    /// <summary>Triangles drawn in the last frame.</summary>
    public int TrianglesLastFrame { get; private set; }
    int _triangles;

    /// <summary>Meshes drawn in the last frame (after culling).</summary>
    public int DrawnLastFrame { get; private set; }

    static Image GenImage(string? texture)
    {
        var pixels = texture is null ? [255, 255, 255, 255] : ProceduralTextures.Pixels(texture)!;
        int size = texture is null ? 1 : ProceduralTextures.Size;
        var data = (byte*)Raylib.MemAlloc((uint)pixels.Length);
        for (int i = 0; i < pixels.Length; i++) data[i] = pixels[i];
        return new Image { Data = data, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    /// <summary>The colour the window is cleared with for this scene.</summary>
    public Color SkyColor(Scene? scene) => (scene?.FindSystem<RenderSettings>() ?? _fallbackSettings).SkyColor;

    /// <summary>
    /// Starts the sky behind the world: the sky colour overhead fading into the fog colour at the horizon, so that
    /// distant fogged ground meets the sky without a seam. The screen is cleared to the fog colour, all there is
    /// below the horizon; the band above it is drawn by <see cref="Draw"/> after the opaque world, at the far plane,
    /// so that the depth test skips every pixel the world covers. Without a camera the screen is plain sky.
    /// </summary>
    public void DrawSky(Scene? scene, int width, int height)
    {
        _skyBand = 0;
        var settings = scene?.FindSystem<RenderSettings>() ?? _fallbackSettings;
        var sky = ToRaylib(settings.SkyColor);
        var camera = scene is null ? null : Camera.Main(scene);
        var forward = camera is null ? Vector3.Zero : camera.Node.Forward;
        var flat = new Vector3(forward.X, 0f, forward.Z);
        // Without a camera, or looking straight up or down (no horizon in view), the screen is plain sky.
        if (camera is null || flat.LengthSquared() < 1e-6f)
        {
            Raylib.ClearBackground(sky);
            return;
        }
        var horizon = camera.WorldToScreenPoint(camera.Node.Position + Vector3.Normalize(flat) * camera.FarClip);
        float scale = height / (float)Math.Max(1, camera.Runtime.Screen.Height);
        int y = (int)Math.Clamp(horizon.Y * scale, -1f, height + 1f);
        _skyTop = sky;
        _skyBottom = ToRaylib(settings.FogColor);
        Raylib.ClearBackground(_skyBottom);
        _skyBand = Math.Max(0, y);
        _skyWidth = width;
        _skyHeight = height;
    }

    int _skyBand, _skyWidth, _skyHeight;
    Raylib_cs.Color _skyTop, _skyBottom;

    /// <summary>
    /// Draws the sky's band left by <see cref="DrawSky"/>, if any, over the screen's own pixels: at the far plane,
    /// where it fills only what nothing nearer has drawn while the depth test is on.
    /// </summary>
    public void DrawSkyBand()
    {
        if (_skyBand <= 0) return;
        float w = _skyWidth, h = _skyHeight, y = _skyBand;
        Rlgl.DrawRenderBatchActive();
        var projection = Rlgl.GetMatrixProjection();
        var modelView = Rlgl.GetMatrixModelview();
        // the window's pixels, y down, with depth -z: z = -1 lies exactly on the far plane
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(new Matrix4x4(
            2f / w, 0, 0, 0,
            0, -2f / h, 0, 0,
            0, 0, -2f, 0,
            -1f, 1f, -1f, 1f)));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        if (_flat.Id != 0) Raylib.BeginShaderMode(_flat);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(_skyTop.R, _skyTop.G, _skyTop.B, 255);
        Rlgl.Vertex3f(0f, 0f, -1f);
        Rlgl.Color4ub(_skyBottom.R, _skyBottom.G, _skyBottom.B, 255);
        Rlgl.Vertex3f(0f, y, -1f);
        Rlgl.Vertex3f(w, y, -1f);
        Rlgl.Color4ub(_skyTop.R, _skyTop.G, _skyTop.B, 255);
        Rlgl.Vertex3f(w, 0f, -1f);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        if (_flat.Id != 0) Raylib.EndShaderMode();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelView);
        _skyBand = 0;
    }

    static Raylib_cs.Color ToRaylib(Color c)
    {
        var (r, g, b, _) = c.ToBytes();
        return new Raylib_cs.Color(r, g, b, (byte)255);
    }

    /// <summary>Draws the scene's world. Call between BeginDrawing and the UI; the screen is already cleared.</summary>
    public void Draw(Scene? scene, int width, int height)
    {
        DrawnLastFrame = 0;
        DrawWorld(scene, width, height);
        DrawSkyBand(); // when there was no world to draw it behind
    }

    void DrawWorld(Scene? scene, int width, int height)
    {
        if (scene is null || width <= 0 || height <= 0) return;
        var camera = Camera.Main(scene);
        if (camera is null) return;
        _meshes.BeginFrame();
        Batches.BeginFrame();

        var settings = scene.FindSystem<RenderSettings>() ?? _fallbackSettings;
        var view = camera.ViewMatrix;
        var projection = Projection(camera, (float)width / height);
        var viewProjection = view * projection;
        _pixelsPerUnitAtOneMetre = projection.M22 * height * 0.5f;
        ExtractPlanes(viewProjection);
        var eye = camera.Node.Position;
        _eye = eye;

        Collect(scene, eye);
        Batches.EndFrame();
        AddBatches(eye);

        var sunDirection = DefaultSunDirection;
        var sunColor = new Vector3(0.9f);
        if (_sun is not null)
        {
            var f = _sun.Node.Forward;
            if (f.LengthSquared() > 1e-8f) sunDirection = Vector3.Normalize(f);
            sunColor = Rgb(_sun.Color) * Math.Max(0f, _sun.Intensity);
        }
        var lights = new FrameLights(sunDirection, sunColor, Rgb(settings.AmbientColor), eye, Rgb(settings.FogColor),
            new Vector2(settings.FogStart, settings.FogEnd));
        _shader.SetFrame(lights.SunDirection, lights.SunColor, lights.Ambient, lights.Eye, lights.FogColor, lights.FogRange);
        Listener?.Pass(Matrix4x4.Transpose(projection), Matrix4x4.Transpose(view), lights);

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        // The view mirrors x (the node's right is the screen's right), which turns outer faces clockwise.
        Rlgl.SetCullFace(0);

        // Near things first: what they cover is then rejected by the depth test before it is shaded.
        _opaque.AsSpan(0, _opaqueCount).Sort(FrontToBack);
        DrawOpaque();
        // Behind what is drawn (it does not write depth) and before what is seen through.
        DrawSkyBand();
        if (_transparentCount > 0)
        {
            _transparent.AsSpan(0, _transparentCount).Sort(BackToFront);
            Rlgl.DisableDepthMask();
            _drawingTransparent = true;
            for (int i = 0; i < _transparentCount; i++) DrawItem(ref _transparent[i]);
            Rlgl.EnableDepthMask();
        }
        TrianglesLastFrame = _triangles;
        _triangles = 0;
        DrawnLastFrame = _drawCalls;
        _drawCalls = 0;
        DrawParticles(scene, camera);
        Array.Clear(_opaque, 0, _opaqueCount);
        Array.Clear(_transparent, 0, _transparentCount);

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        Rlgl.DisableDepthTest();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    /// <summary>Every live particle as a soft dot facing the camera, after the meshes, without writing depth.</summary>
    void DrawParticles(Scene scene, Camera camera)
    {
        var emitters = scene.FindSystem<ParticleSystemManager>()?.Emitters;
        if (emitters is null || emitters.Count == 0) return;
        var right = camera.Node.Right * 0.5f;
        var up = camera.Node.Up * 0.5f;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(_dot.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int e = 0; e < emitters.Count; e++)
        {
            var emitter = emitters[e];
            if (!emitter.IsActiveAndEnabled || emitter.ParticleCount == 0) continue;
            var particles = emitter.Particles;
            for (int i = 0; i < particles.Length; i++)
            {
                ref readonly var p = ref particles[i];
                if (p.Size <= 0f || p.Color.A <= 0f) continue;
                var (r, g, b, a) = p.Color.ToBytes();
                Rlgl.Color4ub(r, g, b, a);
                var rs = right * p.Size;
                var us = up * p.Size;
                Corner(p.Position - rs - us, 0f, 1f);
                Corner(p.Position + rs - us, 1f, 1f);
                Corner(p.Position + rs + us, 1f, 0f);
                Corner(p.Position - rs + us, 0f, 0f);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    static void Corner(Vector3 v, float u, float t)
    {
        Rlgl.TexCoord2f(u, t);
        Rlgl.Vertex3f(v.X, v.Y, v.Z);
    }

    /// <summary>An OpenGL perspective (depth -1..1) with the camera's field of view and clip planes.</summary>
    public static Matrix4x4 Projection(Camera camera, float aspect)
    {
        float near = Math.Max(0.001f, camera.NearClip);
        float far = Math.Max(near * 1.001f, camera.FarClip);
        float f = 1f / MathF.Tan(Math.Clamp(camera.FieldOfView, 1f, 179f) * (MathF.PI / 180f) * 0.5f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }

    void Collect(Scene scene, Vector3 eye)
    {
        _opaqueCount = 0;
        _transparentCount = 0;
        _drawingTransparent = false;
        _sun = null;
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++) Walk(roots[i], eye);
    }

    void Walk(SceneNode node, Vector3 eye)
    {
        if (!node.ActiveInHierarchy) return;
        var behaviours = node.Behaviours;
        for (int i = 0; i < behaviours.Count; i++)
        {
            switch (behaviours[i])
            {
                case MeshRenderer r when r.IsActiveAndEnabled:
                    Add(r, eye);
                    break;
                case Light l when _sun is null && l.Kind == LightKind.Directional && l.IsActiveAndEnabled:
                    _sun = l;
                    break;
            }
        }
        var children = node.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i], eye);
    }

    void Add(MeshRenderer r, Vector3 eye)
    {
        var mesh = _meshes.Get(r);
        if (!mesh.Valid) return;
        var model = mesh.Base * r.ModelMatrix;
        var centre = Vector3.Transform(mesh.Centre, model);
        float scale = MathF.Max(new Vector3(model.M11, model.M12, model.M13).Length(),
            MathF.Max(new Vector3(model.M21, model.M22, model.M23).Length(), new Vector3(model.M31, model.M32, model.M33).Length()));
        float radius = mesh.Radius * scale;
        if (Batches.Track(r, mesh, centre, radius)) return;
        if (!InView(centre, radius)) return;
        float distanceSquared = Vector3.DistanceSquared(centre, eye);
        mesh = _meshes.Lod(r.Shape, mesh, Level(radius, distanceSquared));
        var item = new Item { Renderer = r, Model = model, Mesh = mesh, Depth = distanceSquared };
        if (r.Material is { IsTransparent: true })
        {
            if (_transparentCount == _transparent.Length) Array.Resize(ref _transparent, _transparent.Length * 2);
            _transparent[_transparentCount++] = item;
        }
        else
        {
            if (_opaqueCount == _opaque.Length) Array.Resize(ref _opaque, _opaque.Length * 2);
            _opaque[_opaqueCount++] = item;
        }
    }

    /// <summary>The level of detail for a primitive of <paramref name="radius"/> so far away: 0 finest, 2 coarsest.</summary>
    int Level(float radius, float distanceSquared)
    {
        if (!LevelsOfDetail) return 0;
        float pixels = radius * _pixelsPerUnitAtOneMetre;
        float p2 = pixels * pixels;
        if (p2 >= CoarseBelowPixels * CoarseBelowPixels * distanceSquared) return 0;
        return p2 >= TinyBelowPixels * TinyBelowPixels * distanceSquared ? 1 : 2;
    }

    /// <summary>The static batches in view, as opaque items.</summary>
    void AddBatches(Vector3 eye)
    {
        var batches = Batches.All;
        for (int i = 0; i < batches.Count; i++)
        {
            var batch = batches[i];
            if (batch.Chunks.Count == 0 || !InView(batch.Centre, batch.Radius)) continue;
            float distance = Vector3.Distance(batch.Centre, eye);
            if (_opaqueCount == _opaque.Length) Array.Resize(ref _opaque, _opaque.Length * 2);
            _opaque[_opaqueCount++] = new Item { Batch = batch, Depth = distance * distance };
        }
    }

    /// <summary>
    /// A batch's members in view, each at the level of detail it would have drawn alone: the same picture as
    /// without batching, with what is out of view or small on screen costing no or few triangles.
    /// </summary>
    void DrawBatch(ref Item item)
    {
        var batch = item.Batch!;
        var surface = batch.Surface;
        ref var material = ref _materials[surface.TextureKind];
        material.Maps[(int)MaterialMapIndex.Albedo].Color = new Raylib_cs.Color(255, 255, 255, 255);
        _shader.SetSurface(Rgb(surface.Emission), surface.Unlit, TextureScale(surface.TextureKind));
        var chunks = batch.Chunks;
        for (int i = 0; i < chunks.Count; i++)
        {
            var chunk = chunks[i];
            var members = chunk.Members;
            for (int j = 0; j < chunk.MemberCount; j++)
            {
                var m = members[j];
                chunk.Wanted[j] = InView(m.Centre, m.Radius) ? (sbyte)Level(m.Radius, Vector3.DistanceSquared(m.Centre, _eye)) : (sbyte)-1;
            }
            int indices = chunk.Apply();
            if (indices == 0) continue;
            var mesh = chunk.Mesh;
            mesh.TriangleCount = indices / 3;
            Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
            _triangles += mesh.TriangleCount;
            _drawCalls++;
            if (Listener is not null) Drew(mesh, material, Matrix4x4.Identity, new Raylib_cs.Color(255, 255, 255, 255), Rgb(surface.Emission), surface.Unlit, TextureScale(surface.TextureKind));
        }
    }

    Vector3 _eye;

    int _drawCalls;
    readonly List<MovingBatch> _moving = [];

    /// <summary>
    /// The opaque items near to far; small primitives that move are gathered into one streamed mesh per surface,
    /// drawn after the rest.
    /// </summary>
    void DrawOpaque()
    {
        for (int i = 0; i < _opaqueCount; i++)
        {
            ref var item = ref _opaque[i];
            if (Batches.Enabled && item.Renderer is { } r && r.Shape != MeshShape.Custom && item.Mesh.Mesh.VertexCount <= MovingBatch.MaxMeshVertices)
            {
                var m = r.Material ?? _fallbackMaterial;
                var batch = MovingFor(new StaticBatches.Surface(TextureKind(m.Texture), m.Emission, m.Unlit));
                if (batch.Add(Batches.SourceOf(item.Mesh.Mesh, primitive: true), item.Model, m.Color)) continue;
            }
            DrawItem(ref item);
        }
        for (int i = _moving.Count - 1; i >= 0; i--)
        {
            var batch = _moving[i];
            if (batch.IsEmpty)
            {
                if (++batch.IdleFrames < 120) continue;
                batch.Dispose();
                _moving.RemoveAt(i);
                continue;
            }
            batch.IdleFrames = 0;
            var surface = batch.Surface;
            ref var material = ref _materials[surface.TextureKind];
            material.Maps[(int)MaterialMapIndex.Albedo].Color = new Raylib_cs.Color(255, 255, 255, 255);
            _shader.SetSurface(Rgb(surface.Emission), surface.Unlit, TextureScale(surface.TextureKind));
            _triangles += batch.Draw(material, out var drawn);
            _drawCalls++;
            if (Listener is not null) Drew(drawn, material, Matrix4x4.Identity, new Raylib_cs.Color(255, 255, 255, 255), Rgb(surface.Emission), surface.Unlit, TextureScale(surface.TextureKind));
        }
    }

    MovingBatch MovingFor(StaticBatches.Surface surface)
    {
        for (int i = 0; i < _moving.Count; i++)
            if (_moving[i].Surface == surface) return _moving[i];
        var batch = new MovingBatch(surface);
        _moving.Add(batch);
        return batch;
    }

    static float TextureScale(int kind) => kind == 0 ? 0f : 1f / ProceduralTextures.MetresPerRepeat(ProceduralTextures.Names[kind - 1]);

    void DrawItem(ref Item item)
    {
        if (item.Renderer is null)
        {
            DrawBatch(ref item);
            return;
        }
        _drawCalls++;
        var m = item.Renderer.Material ?? _fallbackMaterial;
        int kind = TextureKind(m.Texture);
        ref var material = ref _materials[kind];
        var (r, g, b, a) = m.Color.ToBytes();
        material.Maps[(int)MaterialMapIndex.Albedo].Color = new Raylib_cs.Color(r, g, b, a);
        float scale = kind == 0 ? 0f : 1f / ProceduralTextures.MetresPerRepeat(ProceduralTextures.Names[kind - 1]);
        var model = Matrix4x4.Transpose(item.Model);
        _shader.SetSurface(Rgb(m.Emission), m.Unlit, scale);
        Raylib.DrawMesh(item.Mesh.Mesh, material, model);
        _triangles += item.Mesh.Mesh.TriangleCount;
        if (Listener is not null) Drew(item.Mesh.Mesh, material, model, new Raylib_cs.Color(r, g, b, a), Rgb(m.Emission), m.Unlit, scale);
    }

    readonly Kobble.Platform.Rendering.Material _fallbackMaterial = new();

    // ProceduralTextures.Names lists the textures in the order of Surface, after Plain.
    internal static int TextureKind(Kobble.Platform.Rendering.Surface surface) =>
        (uint)surface <= (uint)ProceduralTextures.Names.Length ? (int)surface : 0;

    void ExtractPlanes(Matrix4x4 m)
    {
        // Row-vector clip = v * M; each plane is column 4 plus or minus one of columns 1..3.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _planes[0] = c4 + c1; _planes[1] = c4 - c1;
        _planes[2] = c4 + c2; _planes[3] = c4 - c2;
        _planes[4] = c4 + c3; _planes[5] = c4 - c3;
        for (int i = 0; i < 6; i++)
        {
            float len = new Vector3(_planes[i].X, _planes[i].Y, _planes[i].Z).Length();
            if (len > 1e-12f) _planes[i] /= len;
        }
    }

    bool InView(Vector3 centre, float radius)
    {
        for (int i = 0; i < 6; i++)
        {
            var p = _planes[i];
            if (p.X * centre.X + p.Y * centre.Y + p.Z * centre.Z + p.W < -radius) return false;
        }
        return true;
    }

    static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    public void Dispose()
    {
        Batches.Dispose();
        foreach (var batch in _moving) batch.Dispose();
        _meshes.Dispose();
        Raylib.UnloadTexture(_dot);
        foreach (var t in _textures) Raylib.UnloadTexture(t);
        _shader.Dispose();
        if (_flat.Id != 0) Raylib.UnloadShader(_flat);
        // The materials share the shader and textures freed above; their own map arrays go with them.
        foreach (var m in _materials) Raylib.MemFree(m.Maps);
    }
}
