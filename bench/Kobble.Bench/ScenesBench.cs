using System.Diagnostics;
using Kobble.Desktop.Rendering;
using Kobble.Platform;
using Kobble.Platform.Input;
using Kobble.Platform.Storage;
using Kobble.State;
using Raylib_cs;

namespace Kobble.Bench;

/// <summary>
/// Every scene of the catalogue, one line each: headless, its load, the simulated seconds per wall second while
/// the pet runs (chapters in free roam), the bytes allocated and gen-0 collections over 3,000 frames and the 99th
/// percentile of the step against the median; with a display, the first load with its first frame drawn, frames a
/// second at 1280x720 and 1920x1080 (3D view at 100 per cent), the world's draw calls, and the drawn frames' 99th
/// percentile against their median (goal: at most 2x).
///   dotnet run -c Release --project bench/Kobble.Bench -- scenes
///   LIBGL_ALWAYS_SOFTWARE=1 xvfb-run -s "-screen 0 1920x1080x24" dotnet run -c Release --project bench/Kobble.Bench -- scenes
/// </summary>
public static class ScenesBench
{
    const int Frames = 3000, DrawnFrames = 240, WarmupFrames = 300;
    const double WarmupSeconds = 4;

    static GameRuntime Fresh()
    {
        var rt = GameRuntime.CreateHeadless(new MemoryPreferenceStore(), seed: 1);
        rt.Screen.Width = 1280;
        rt.Screen.Height = 720;
        rt.Prefs.SetInt(PrefKeys.GameModeSelect, 1);
        rt.Prefs.SetInt(PrefKeys.RenderScale, 100);
        rt.FlushStoreEachFrame = false;
        return rt;
    }

    static void Drive(GameRuntime rt)
    {
        rt.Input.SetAxis(Controls.VerticleMove, 1f);
        rt.Input.SetAxis(Controls.HorizontalMove, 0.15f);
    }

    public static void Run()
    {
        bool display = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        var indices = Fresh().Scenes.BuildIndices.ToArray();
        if (display)
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.InitWindow(1280, 720, "Kobble scenes bench");
            Raylib.SetTargetFPS(0);
        }
        Console.WriteLine("scene | load ms | first load + frame ms | headless x real time | B/frame | gen0 | step p99/median | fps 720p | fps 1080p | draws | drawn p99/median");
        foreach (int index in indices)
        {
            var rt = Fresh();
            var watch = Stopwatch.StartNew();
            rt.LoadScene(index);
            double load = watch.Elapsed.TotalMilliseconds;
            Drive(rt);
            watch.Restart();
            for (int i = 0; i < WarmupFrames || watch.Elapsed.TotalSeconds < WarmupSeconds; i++) rt.Step(1f / 60f);
            var ticks = new long[Frames];
            int gen0 = GC.CollectionCount(0);
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < Frames; i++)
            {
                long t = Stopwatch.GetTimestamp();
                rt.Step(1f / 60f);
                ticks[i] = Stopwatch.GetTimestamp() - t;
            }
            double seconds = (Stopwatch.GetTimestamp() - start) / (double)Stopwatch.Frequency;
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            gen0 = GC.CollectionCount(0) - gen0;
            string line = $"{index,5} | {load,7:0.0} | ";
            string headless = $"{Frames / 60.0 / seconds,20:0} | {bytes / (double)Frames,7:0.0} | {gen0,4} | {Ratio(ticks),15:0.00}";
            if (!display)
            {
                Console.WriteLine(line + "        (no display) | " + headless);
                continue;
            }
            Drawn(index, out double firstMs, out double fps720, out double fps1080, out int draws, out double drawnRatio);
            Console.WriteLine(line + $"{firstMs,21:0.0} | " + headless + $" | {fps720,8:0.0} | {fps1080,9:0.0} | {draws,5} | {drawnRatio,16:0.00}");
        }
        if (display) Raylib.CloseWindow();
    }

    /// <summary>The scene loaded afresh and drawn: its first frame, then frames at 1280x720 and at 1920x1080.</summary>
    static void Drawn(int index, out double firstMs, out double fps720, out double fps1080, out int draws, out double ratio)
    {
        Raylib.SetWindowSize(1280, 720);
        var rt = Fresh();
        using var frame = new FrameRenderer(rt);
        var watch = Stopwatch.StartNew();
        rt.LoadScene(index);
        rt.Step(1f / 60f);
        Raylib.BeginDrawing();
        frame.Draw(rt.ActiveScene, 1280, 720);
        Raylib.EndDrawing();
        firstMs = watch.Elapsed.TotalMilliseconds;
        Drive(rt);
        for (int i = 0; i < 60; i++) DrawFrame(rt, frame, 1280, 720);
        var ticks = new long[DrawnFrames];
        fps720 = DrawFrames(rt, frame, 1280, 720, ticks);
        draws = frame.World.DrawnLastFrame;
        ratio = Ratio(ticks);
        Raylib.SetWindowSize(1920, 1080);
        rt.Screen.Width = 1920;
        rt.Screen.Height = 1080;
        for (int i = 0; i < 30; i++) DrawFrame(rt, frame, 1920, 1080);
        fps1080 = DrawFrames(rt, frame, 1920, 1080, new long[DrawnFrames]);
    }

    static double DrawFrames(GameRuntime rt, FrameRenderer frame, int width, int height, long[] ticks)
    {
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < ticks.Length; i++)
        {
            long t = Stopwatch.GetTimestamp();
            DrawFrame(rt, frame, width, height);
            ticks[i] = Stopwatch.GetTimestamp() - t;
        }
        return ticks.Length / ((Stopwatch.GetTimestamp() - start) / (double)Stopwatch.Frequency);
    }

    static void DrawFrame(GameRuntime rt, FrameRenderer frame, int width, int height)
    {
        rt.Step(1f / 60f);
        Raylib.BeginDrawing();
        frame.Draw(rt.ActiveScene, width, height);
        Raylib.EndDrawing();
    }

    static double Ratio(long[] ticks)
    {
        var sorted = (long[])ticks.Clone();
        Array.Sort(sorted);
        long median = Math.Max(1, sorted[sorted.Length / 2]);
        return sorted[(int)(sorted.Length * 0.99)] / (double)median;
    }
}
