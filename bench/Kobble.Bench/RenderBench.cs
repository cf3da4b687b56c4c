using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Kobble.Desktop.Demo;
using Kobble.Desktop.Rendering;
using Kobble.Desktop.Ui;
using Kobble.Platform;
using Kobble.Platform.Input;
using Kobble.Platform.Storage;
using Kobble.Platform.UI;
using Kobble.State;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Kobble.Bench;

/// <summary>
/// The whole game frame against raylib alone, for every scene of the game (free roam, the pet running) and the
/// demo scene (1,000 lit meshes, 150 widgets), at 1280x720 and 1920x1080 with the 3D view at 100 per cent.
/// The bare loop replays exactly the draws the game's last frame made — the same meshes after culling, in the
/// same order, with the same materials, shaders and uniforms, then the interface's parts in the game's order —
/// with no game step, no scene walk and no batching work. Blocks of 30 game frames and 30 bare frames
/// alternate, the bare block replaying the game block's last frame, so that a change in the machine's load hits
/// both alike. Each frame is timed in parts around the calls: the game's step, the drawing (our code and
/// raylib's calls, which under software GL include the vertex work), the raster (raylib's last batch and
/// glFinish: the fragment work) and the swap. Particles (raylib's immediate batch) are not replayed. The
/// wall-clock figures move with the machine's load; the CPU time the software driver's threads (llvmpipe ms)
/// and the drawing thread (main ms) spend per game frame move far less: compare changes by those, or with
/// LP_NUM_THREADS=1, where the raster time is all the fragment work. The bare loop draws the sky's band under
/// the world, not behind it as the game does, and every interface shape whole, where the game draws around what
/// later opaque panels hide (the last column: how many pixels that skipped in the block's last frame).
///   LIBGL_ALWAYS_SOFTWARE=1 xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run -c Release --project bench/Kobble.Bench -- render [--scene 2,4] [--blocks 8]
/// </summary>
public static unsafe class RenderBench
{
    const int Block = 30;
    const int WarmSteps = 1200;

    [DllImport("libGL.so.1")] static extern void glFinish();

    public static void Run(string[] args)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("render: needs a display (run it under xvfb-run, see the class comment).");
            return;
        }
        int[]? only = null;
        int blocks = 8;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--scene" && i + 1 < args.Length) only = args[++i].Split(',').Select(int.Parse).ToArray();
            else if (args[i] == "--blocks" && i + 1 < args.Length) blocks = Math.Max(1, int.Parse(args[++i]));
            else throw new ArgumentException($"unknown argument '{args[i]}'");
        }
        var indices = (only ?? [.. Fresh().Scenes.BuildIndices, DemoScene.Index]).ToArray();

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "Kobble render bench");
        Raylib.SetTargetFPS(0);
        Console.WriteLine($"render: {blocks} blocks of {Block} game and {Block} bare frames; software GL: {Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") == "1"}, " +
                          $"LP_NUM_THREADS={Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? "(default)"}, load {Load()}");
        Console.WriteLine("scene   size      | game fps | bare fps | game/bare | game ms: step  draw  raster swap | bare ms: draw  raster swap | draws | B/frame | llvmpipe ms | main ms | ui hidden kpx | k triangles per pass");
        foreach (int index in indices)
            foreach (var (w, h) in new[] { (1280, 720), (1920, 1080) })
                Measure(index, w, h, blocks);
        Console.WriteLine($"load at the end: {Load()}");
        Raylib.CloseWindow();
    }

    static string Load()
    {
        try { return File.ReadAllText("/proc/loadavg").Split(' ')[0]; }
        catch (IOException) { return "?"; }
    }

    static GameRuntime Fresh()
    {
        var rt = GameRuntime.CreateHeadless(new MemoryPreferenceStore(), seed: 1);
        rt.Prefs.SetInt(PrefKeys.GameModeSelect, 1);
        rt.Prefs.SetInt(PrefKeys.RenderScale, 100);
        rt.FlushStoreEachFrame = false;
        return rt;
    }

    /// <summary>Milliseconds spent in each part of a frame, summed over frames.</summary>
    struct Parts
    {
        public long Step, Draw, Raster, Swap;
        public int Frames;
        public readonly double Ms(long ticks) => 1000.0 * ticks / Stopwatch.Frequency / Math.Max(1, Frames);
        public readonly double Total => Ms(Step + Draw + Raster + Swap);
    }

    static void Measure(int index, int width, int height, int blocks)
    {
        Raylib.SetWindowSize(width, height);
        var rt = Fresh();
        rt.Screen.Width = width;
        rt.Screen.Height = height;
        if (index == DemoScene.Index) rt.Scenes.Register(new DemoScene(1000, 120));
        using var frame = new FrameRenderer(rt);
        rt.LoadScene(index);
        rt.Input.SetAxis(Controls.VerticleMove, 1f);
        rt.Input.SetAxis(Controls.HorizontalMove, 0.15f);
        // the runtime compiles hot code optimised after a while: warm up headless, then drawn; by a count of steps,
        // not by the clock, so that every run draws the same moment of play however loaded the machine is
        for (int i = 0; i < WarmSteps; i++) rt.Step(1f / 60f);
        var game = new Parts();
        for (int i = 0; i < 60; i++) GameFrame(rt, frame, width, height, ref game);

        var capture = new Capture();
        using var bare = new BareLoop(frame);
        game = new Parts();
        var replay = new Parts();
        long bytes = 0, driverNs = 0, mainNs = 0;
        for (int b = 0; b < blocks; b++)
        {
            var (driver0, main0) = CpuNs();
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < Block - 1; i++) GameFrame(rt, frame, width, height, ref game);
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            var (driver1, main1) = CpuNs();
            driverNs += driver1 - driver0;
            mainNs += main1 - main0;
            // the block's last frame is recorded as it is drawn
            capture.Clear();
            frame.World.Listener = frame.Shadows.Listener = capture;
            GameFrame(rt, frame, width, height, ref game);
            frame.World.Listener = frame.Shadows.Listener = null;
            frame.Ui.CopyDrawn(capture.Ui);
            for (int i = 0; i < Block; i++) bare.Frame(rt, capture, width, height, ref replay);
        }
        string name = rt.ActiveScene?.Name ?? index.ToString(System.Globalization.CultureInfo.InvariantCulture);
        double ratio = replay.Total / game.Total;
        Console.WriteLine($"{index,3} {Trim(name),-9} {width}x{height,-4} | {1000 / game.Total,8:0.0} | {1000 / replay.Total,8:0.0} | {ratio,9:0.00} | " +
                          $"{game.Ms(game.Step),13:0.00} {game.Ms(game.Draw),5:0.00} {game.Ms(game.Raster),6:0.00} {game.Ms(game.Swap),4:0.00} | " +
                          $"{replay.Ms(replay.Draw),13:0.00} {replay.Ms(replay.Raster),6:0.00} {replay.Ms(replay.Swap),4:0.00} | {capture.MeshCount,5} | {bytes / (double)(blocks * (Block - 1)),7:0} | " +
                          $"{driverNs / 1e6 / (blocks * (Block - 1)),11:0.00} | {mainNs / 1e6 / (blocks * (Block - 1)),7:0.00} | {frame.Ui.HiddenPixelsLastFrame / 1000.0,13:0} | {capture.TriangleCounts}");
    }

    /// <summary>
    /// Nanoseconds on a CPU so far of the software driver's threads (named llvmpipe-N) and of this thread, from the
    /// kernel's scheduler statistics; zeros where there are none.
    /// </summary>
    static (long Driver, long Main) CpuNs()
    {
        long driver = 0, main = 0;
        int self = Environment.CurrentManagedThreadId == 1 ? Environment.ProcessId : -1;
        try
        {
            foreach (var task in Directory.EnumerateDirectories("/proc/self/task"))
            {
                string comm = File.ReadAllText(Path.Combine(task, "comm")).Trim();
                bool isMain = Path.GetFileName(task) == self.ToString(System.Globalization.CultureInfo.InvariantCulture);
                if (!isMain && !comm.StartsWith("llvmpipe", StringComparison.Ordinal)) continue;
                long ns = long.Parse(File.ReadAllText(Path.Combine(task, "schedstat")).Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
                if (isMain) main += ns; else driver += ns;
            }
        }
        catch (IOException) { }
        return (driver, main);
    }

    static string Trim(string s) => s.Length <= 9 ? s : s[..9];

    static void GameFrame(GameRuntime rt, FrameRenderer frame, int width, int height, ref Parts parts)
    {
        long a = Stopwatch.GetTimestamp();
        rt.Step(1f / 60f);
        long b = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        frame.Draw(rt.ActiveScene, width, height);
        long c = Stopwatch.GetTimestamp();
        Finish(ref parts, a, b, c);
    }

    static void Finish(ref Parts parts, long start, long stepped, long drawn)
    {
        Rlgl.DrawRenderBatchActive();
        glFinish();
        long rastered = Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        long end = Stopwatch.GetTimestamp();
        parts.Step += stepped - start;
        parts.Draw += drawn - stepped;
        parts.Raster += rastered - drawn;
        parts.Swap += end - rastered;
        parts.Frames++;
    }

    /// <summary>One game frame's draws as they were made.</summary>
    sealed class Capture : IDrawListener
    {
        public readonly List<(Matrix4x4 Projection, Matrix4x4 View, FrameLights? Lights, List<MeshDraw> Draws)> Passes = [];
        public readonly List<(UiDrawItem Item, UiPart Part)> Ui = [];
        readonly Stack<List<MeshDraw>> _spare = [];

        public int MeshCount => Passes.Sum(p => p.Draws.Count);

        /// <summary>Thousands of triangles each pass drew, in order (a streamed mesh's vertex count is its capacity).</summary>
        public string TriangleCounts => string.Join('+', Passes.Select(p => (p.Draws.Sum(d => (long)d.Mesh.TriangleCount) / 1000).ToString(System.Globalization.CultureInfo.InvariantCulture)));

        public void Clear()
        {
            foreach (var p in Passes) { p.Draws.Clear(); _spare.Push(p.Draws); }
            Passes.Clear();
            Ui.Clear();
        }

        public void Pass(Matrix4x4 projection, Matrix4x4 view, in FrameLights? lights) =>
            Passes.Add((projection, view, lights, _spare.Count > 0 ? _spare.Pop() : []));

        public void Mesh(in MeshDraw draw) => Passes[^1].Draws.Add(draw);
    }

    /// <summary>
    /// The captured frame drawn as plainly as raylib allows: the sky, each pass's meshes with DrawMesh and the
    /// game's own materials, then the interface's parts with raylib's shape, texture and text calls.
    /// </summary>
    sealed class BareLoop : IDisposable
    {
        readonly FrameRenderer _frame;
        readonly Dictionary<(int Size, bool Bold), Font> _fonts = [];
        readonly UiAtlas _atlas = new();
        readonly Dictionary<uint, int[]> _locations = [];
        readonly Dictionary<uint, (Vector3 Emission, float Unlit, float Scale)> _last = [];

        public BareLoop(FrameRenderer frame) => _frame = frame;

        public void Frame(GameRuntime rt, Capture capture, int width, int height, ref Parts parts)
        {
            long start = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            _frame.World.DrawSky(rt.ActiveScene, width, height); // a clear and one gradient
            _frame.World.DrawSkyBand(); // under the world, not behind it as the game draws it
            foreach (var pass in capture.Passes) DrawPass(pass.Projection, pass.View, pass.Lights, pass.Draws);
            DrawInterface(capture.Ui);
            Finish(ref parts, start, start, Stopwatch.GetTimestamp());
        }

        int[] Locations(Shader shader)
        {
            if (_locations.TryGetValue(shader.Id, out var locs)) return locs;
            string[] names = ["sunDirection", "sunColor", "ambientColor", "viewPosition", "fogColor", "fogRange", "emission", "unlit", "textureScale"];
            locs = names.Select(n => Raylib.GetShaderLocation(shader, n)).ToArray();
            _locations[shader.Id] = locs;
            return locs;
        }

        void DrawPass(Matrix4x4 projection, Matrix4x4 view, FrameLights? lights, List<MeshDraw> draws)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.PushMatrix();
            Rlgl.SetMatrixProjection(projection);
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.SetMatrixModelView(view);
            Rlgl.EnableDepthTest();
            Rlgl.SetCullFace(0);
            if (lights is { } l)
            {
                var fog = new Vector2(l.FogRange.X, 1f / MathF.Max(l.FogRange.Y - l.FogRange.X, 0.001f));
                foreach (var shader in draws.Select(d => d.Material.Shader).DistinctBy(s => s.Id))
                {
                    var locs = Locations(shader);
                    Raylib.SetShaderValue(shader, locs[0], l.SunDirection, ShaderUniformDataType.Vec3);
                    Raylib.SetShaderValue(shader, locs[1], l.SunColor, ShaderUniformDataType.Vec3);
                    Raylib.SetShaderValue(shader, locs[2], l.Ambient, ShaderUniformDataType.Vec3);
                    Raylib.SetShaderValue(shader, locs[3], l.Eye, ShaderUniformDataType.Vec3);
                    Raylib.SetShaderValue(shader, locs[4], l.FogColor, ShaderUniformDataType.Vec3);
                    Raylib.SetShaderValue(shader, locs[5], fog, ShaderUniformDataType.Vec2);
                }
            }
            bool depth = true, cull = true;
            foreach (var d in draws)
            {
                if (d.WritesDepth != depth) { Rlgl.DrawRenderBatchActive(); if (d.WritesDepth) Rlgl.EnableDepthMask(); else Rlgl.DisableDepthMask(); depth = d.WritesDepth; }
                if (d.Culled != cull) { if (d.Culled) Rlgl.EnableBackfaceCulling(); else Rlgl.DisableBackfaceCulling(); cull = d.Culled; }
                if (lights is not null)
                {
                    var locs = Locations(d.Material.Shader);
                    var now = (d.Emission, d.Unlit ? 1f : 0f, d.TextureScale);
                    if (!_last.TryGetValue(d.Material.Shader.Id, out var was) || was != now)
                    {
                        Raylib.SetShaderValue(d.Material.Shader, locs[6], now.Emission, ShaderUniformDataType.Vec3);
                        Raylib.SetShaderValue(d.Material.Shader, locs[7], now.Item2, ShaderUniformDataType.Float);
                        if (locs[8] >= 0) Raylib.SetShaderValue(d.Material.Shader, locs[8], now.TextureScale, ShaderUniformDataType.Float);
                        _last[d.Material.Shader.Id] = now;
                    }
                }
                d.Material.Maps[(int)MaterialMapIndex.Albedo].Color = d.Color;
                Raylib.DrawMesh(d.Mesh, d.Material, d.Transform);
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(1);
            Rlgl.DisableDepthTest();
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.PopMatrix();
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
        }

        void DrawInterface(List<(UiDrawItem Item, UiPart Part)> parts)
        {
            Rlgl.DisableBackfaceCulling();
            foreach (var (item, part) in parts)
            {
                if (item.Kind == UiDrawKind.Text) { Text(item); continue; }
                var rec = new Rectangle(item.Rect.X, item.Rect.Y, item.Rect.Width, item.Rect.Height);
                var sprite = item.Sprite;
                bool clip = part == UiPart.Whole;
                if (clip) Raylib.BeginScissorMode((int)item.VisibleRect.X, (int)item.VisibleRect.Y, (int)MathF.Ceiling(item.VisibleRect.Width), (int)MathF.Ceiling(item.VisibleRect.Height));
                if (part != UiPart.Icon)
                {
                    var c = Bytes(sprite is null ? item.Color : item.Color * sprite.ShapeColor);
                    float radius = MathF.Min(rec.Width, rec.Height) * 0.5f;
                    var centre = new Vector2(rec.X + rec.Width * 0.5f, rec.Y + rec.Height * 0.5f);
                    int seg = Math.Clamp((int)(radius * 0.6f), 12, 72);
                    switch (sprite?.Shape ?? SpriteShape.RoundedRect)
                    {
                        case SpriteShape.Circle: Raylib.DrawCircleSector(centre, radius, 0f, 360f, seg, c); break;
                        case SpriteShape.Ring: Raylib.DrawRing(centre, radius * 0.72f, radius, 0f, 360f, seg, c); break;
                        default:
                            float corner = Math.Clamp(item.CornerRadius, 0f, radius);
                            if (corner < 0.5f) Raylib.DrawRectangleRec(rec, c);
                            else Raylib.DrawRectangleRounded(rec, corner / radius, Math.Clamp((int)(corner * 0.4f), 3, 16), c);
                            break;
                    }
                }
                if (part != UiPart.Background && sprite is { Icon: not SpriteIcon.None })
                {
                    float side = MathF.Min(rec.Width, rec.Height) * Math.Clamp(sprite.IconScale, 0f, 1f);
                    var dst = new Rectangle(rec.X + (rec.Width - side) * 0.5f, rec.Y + (rec.Height - side) * 0.5f, side, side);
                    Raylib.DrawTexturePro(_atlas.Texture, _atlas.IconRect(sprite.Icon), dst, Vector2.Zero, 0f, Bytes(item.Color * sprite.IconColor));
                }
                if (clip) Raylib.EndScissorMode();
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
        }

        void Text(in UiDrawItem item)
        {
            if (string.IsNullOrEmpty(item.Text)) return;
            int px = Math.Clamp((int)MathF.Round(item.FontSize), 1, FontCache.LargestAtlas);
            if (!_fonts.TryGetValue((px, item.Bold), out var font))
                _fonts[(px, item.Bold)] = font = Raylib.LoadFontEx(Path.Combine(FrameRenderer.FontFolder, item.Bold ? FontCache.BoldFile : FontCache.RegularFile), px, null!, 0);
            var at = new Vector2(item.Rect.X, item.Rect.Y + (item.Rect.Height - item.FontSize) * 0.5f);
            if (item.Effect != TextEffect.None)
            {
                var e = Bytes(item.EffectColor);
                int copies = item.Effect == TextEffect.Shadow ? 1 : 4;
                for (int k = 0; k < copies; k++) Raylib.DrawTextEx(font, item.Text, at + new Vector2(1, 1), item.FontSize, 0f, e);
            }
            Raylib.DrawTextEx(font, item.Text, at, item.FontSize, 0f, Bytes(item.Color));
        }

        static Color Bytes(Kobble.Platform.Rendering.Color c)
        {
            var (r, g, b, a) = c.ToBytes();
            return new Color(r, g, b, a);
        }

        public void Dispose()
        {
            foreach (var f in _fonts.Values) Raylib.UnloadFont(f);
            _atlas.Dispose();
        }
    }
}
