using System.Diagnostics;
using System.Numerics;
using Kobble.Desktop.Demo;
using Kobble.Desktop.Rendering;
using Kobble.Desktop.Ui;
using Kobble.Platform;
using Kobble.Platform.Rendering;
using Kobble.Platform.Scenes;
using Kobble.Platform.Storage;
using Kobble.Platform.UI;
using Raylib_cs;
using Camera = Kobble.Platform.Rendering.Camera;
using Color = Raylib_cs.Color;

namespace Kobble.Bench;

/// <summary>
/// Frames a second at 1280x720 of the whole game frame (game step, 3D world, interface) for the demo scene with
/// 1,000 lit meshes and 150 widgets, against a bare raylib loop drawing the same meshes and widgets with the same
/// shader from lists made once. Both run in one window, in alternating rounds; the best round of each counts.
/// The game's batching is off here, so that both draw the same meshes one by one (like for like: this measures
/// the engine's own cost); what batching saves shows in the park and scenes benchmarks.
/// Run it under a virtual screen with software OpenGL:
///   LIBGL_ALWAYS_SOFTWARE=1 xvfb-run -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Kobble.Bench -- render
/// </summary>
public static unsafe class RenderBench
{
    const int Width = 1280, Height = 720;
    const int Meshes = 1000, Widgets = 150;
    const int Warmup = 60, Frames = 300, Rounds = 3;

    public static void Run()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("render: needs a display (run it under xvfb-run, see the class comment).");
            return;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "Kobble render bench");
        Raylib.SetTargetFPS(0);

        var rt = GameRuntime.CreateHeadless(new MemoryPreferenceStore(), seed: 1, new SceneCatalogue());
        rt.Screen.Width = Width;
        rt.Screen.Height = Height;
        var frame = new FrameRenderer(rt);
        frame.World.Batches.Enabled = false;
        var catalogue = rt.Scenes;
        int hudWidgets = DemoHudWidgets();
        catalogue.Register(new DemoScene(Meshes, Math.Max(0, Widgets - hudWidgets)));
        rt.LoadScene(DemoScene.Index);
        // Hold the camera still so both loops draw the same view.
        foreach (var orbit in rt.ActiveScene!.FindBehaviours<DemoOrbit>()) orbit.DegreesPerSecond = 0f;
        rt.Step(1f / 60f);

        var bare = new BareLoop(rt, frame.Fonts);
        Console.WriteLine($"render: {Width}x{Height}, {bare.MeshCount} meshes, {bare.ItemCount} interface items " +
                          $"({Widgets} widgets), {Frames} frames a round, best of {Rounds}; software GL: {Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") == "1"}");

        double bestKobble = double.MaxValue, bestBare = double.MaxValue;
        long allocated = 0;
        for (int round = 0; round < Rounds; round++)
        {
            bestKobble = Math.Min(bestKobble, Time(() =>
            {
                rt.Step(1f / 60f);
                Raylib.BeginDrawing();
                frame.Draw(rt.ActiveScene, Width, Height);
                Raylib.EndDrawing();
            }, out long bytes));
            allocated = bytes;
            bestBare = Math.Min(bestBare, Time(() =>
            {
                Raylib.BeginDrawing();
                bare.Draw();
                Raylib.EndDrawing();
            }, out _));
        }
        Console.WriteLine($"  kobble frame: {1000 * bestKobble:0.00} ms = {1 / bestKobble:0.0} fps ({frame.World.DrawnLastFrame} meshes drawn, {frame.Ui.GroupsLastFrame} texture groups)");
        Console.WriteLine($"  bare raylib : {1000 * bestBare:0.00} ms = {1 / bestBare:0.0} fps");
        Console.WriteLine($"  ratio (kobble fps / bare fps): {bestBare / bestKobble:0.00}   goal >= 0.80");
        Console.WriteLine($"  managed bytes allocated over the last kobble round: {allocated}");
        Time(() => rt.Step(1f / 60f), out long stepBytes);
        Time(() => { Raylib.BeginDrawing(); frame.Draw(rt.ActiveScene, Width, Height); Raylib.EndDrawing(); }, out long drawBytes);
        Console.WriteLine($"    of which the game step: {stepBytes}, drawing: {drawBytes}");

        bare.Dispose();
        frame.Dispose();
        Raylib.CloseWindow();
    }

    /// <summary>Seconds a frame over a round, after a warm-up.</summary>
    static double Time(Action drawFrame, out long allocatedBytes)
    {
        for (int i = 0; i < Warmup; i++) drawFrame();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < Frames; i++) drawFrame();
        sw.Stop();
        allocatedBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return sw.Elapsed.TotalSeconds / Frames;
    }

    /// <summary>How many widgets the demo's interface has before extra panels are added.</summary>
    static int DemoHudWidgets()
    {
        var rt = GameRuntime.CreateHeadless(new MemoryPreferenceStore());
        var scene = rt.CreateScene(0);
        DemoHud.Build(scene, 0);
        // A widget here is a labelled thing on screen: count graphics, with a label and its panel as one.
        int images = scene.FindBehaviours<Kobble.Platform.UI.Image>().Count;
        return images;
    }

    /// <summary>
    /// The same picture drawn as plainly as raylib allows: matrices, colours and interface items captured once,
    /// then per frame one DrawMesh per mesh with the same shader, all panels, then all text.
    /// </summary>
    sealed class BareLoop : IDisposable
    {
        readonly LitShader _shader = new();
        readonly MeshCache _meshes;
        readonly List<(Mesh Mesh, Matrix4x4 Model, Color Color)> _draws = [];
        readonly List<UiDrawItem> _items = [];
        readonly Raylib_cs.Material _material;
        readonly Camera3D _camera;
        readonly Color _sky;
        readonly Dictionary<int, Font> _fonts = [];
        readonly UiAtlas _atlas = new();

        public BareLoop(GameRuntime rt, FontCache metrics)
        {
            var scene = rt.ActiveScene!;
            _meshes = new MeshCache(rt.Log);
            foreach (var r in scene.FindBehaviours<MeshRenderer>())
            {
                var mesh = _meshes.Get(r);
                var (cr, cg, cb, ca) = r.Material.Color.ToBytes();
                _draws.Add((mesh.Mesh, Matrix4x4.Transpose(mesh.Base * r.ModelMatrix), new Color(cr, cg, cb, ca)));
            }
            _material = Raylib.LoadMaterialDefault();
            _material.Shader = _shader.Shader;
            var cam = Camera.Main(scene)!;
            _camera = new Camera3D(cam.Node.Position, cam.Node.Position + cam.Node.Forward, cam.Node.Up, cam.FieldOfView, CameraProjection.Perspective);
            var settings = scene.GetSystem<RenderSettings>();
            var (sr, sg, sb, _) = settings.SkyColor.ToBytes();
            _sky = new Color(sr, sg, sb, (byte)255);
            var sun = scene.FindBehaviour<Light>()!;
            _shader.SetFrame(Vector3.Normalize(sun.Node.Forward), new Vector3(sun.Color.R, sun.Color.G, sun.Color.B), new Vector3(settings.AmbientColor.R, settings.AmbientColor.G, settings.AmbientColor.B),
                cam.Node.Position, new Vector3(settings.FogColor.R, settings.FogColor.G, settings.FogColor.B), new Vector2(settings.FogStart, settings.FogEnd));
            _shader.SetSurface(Vector3.Zero, false, 0f);
            scene.GetSystem<UiSystem>().CollectDrawList(_items);
            foreach (var item in _items)
            {
                int px = (int)MathF.Round(item.FontSize);
                if (item.Kind == UiDrawKind.Text && !_fonts.ContainsKey(px))
                    _fonts[px] = Raylib.LoadFontEx(Path.Combine(FrameRenderer.FontFolder, FontCache.RegularFile), px, null!, 0);
            }
            _atlas.UseForShapes();
        }

        public int MeshCount => _draws.Count;
        public int ItemCount => _items.Count;

        public void Draw()
        {
            Raylib.ClearBackground(_sky);
            Raylib.BeginMode3D(_camera);
            var mat = _material;
            foreach (var (mesh, model, color) in _draws)
            {
                mat.Maps[(int)MaterialMapIndex.Albedo].Color = color;
                Raylib.DrawMesh(mesh, mat, model);
            }
            Raylib.EndMode3D();
            Rlgl.DisableBackfaceCulling();
            foreach (var item in _items)
            {
                if (item.Kind == UiDrawKind.Text) continue;
                var (r, g, b, a) = item.Color.ToBytes();
                var rec = new Rectangle(item.Rect.X, item.Rect.Y, item.Rect.Width, item.Rect.Height);
                float radius = MathF.Min(item.Rect.Width, item.Rect.Height) * 0.5f;
                Raylib.DrawRectangleRounded(rec, radius > 0 ? Math.Clamp(item.CornerRadius / radius, 0f, 1f) : 0f, 6, new Color(r, g, b, a));
                if (item.Sprite is { Icon: not SpriteIcon.None } s)
                    Raylib.DrawTexturePro(_atlas.Texture, _atlas.IconRect(s.Icon), rec, Vector2.Zero, 0f, Color.White);
            }
            foreach (var item in _items)
            {
                if (item.Kind != UiDrawKind.Text) continue;
                var (r, g, b, a) = item.Color.ToBytes();
                var font = _fonts[(int)MathF.Round(item.FontSize)];
                Raylib.DrawTextEx(font, item.Text!, new Vector2(item.Rect.X, item.Rect.Y), font.BaseSize, 0f, new Color(r, g, b, a));
            }
            Rlgl.EnableBackfaceCulling();
        }

        public void Dispose()
        {
            foreach (var f in _fonts.Values) Raylib.UnloadFont(f);
            _atlas.Dispose();
            _meshes.Dispose();
            _shader.Dispose();
        }
    }
}
