using System.Diagnostics;
using Kobble.Desktop.Rendering;
using Kobble.Platform;
using Kobble.Platform.Input;
using Kobble.Platform.Storage;
using Kobble.State;
using Raylib_cs;

namespace Kobble.Bench;

/// <summary>
/// The Park in play: the scene's load time, headless simulated seconds per wall second and bytes allocated per
/// frame while the pet runs round the park (goal: 0 in steady play), and, with a display, frames a second at
/// 1280x720 with where the frame goes, timed around the calls: the game's step, the drawing (our renderer and
/// raylib's calls) and the swap at the frame's end (which waits for the software rasteriser).
///   dotnet run -c Release --project bench/Kobble.Bench -- park
///   LIBGL_ALWAYS_SOFTWARE=1 xvfb-run -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Kobble.Bench -- park
/// </summary>
public static class ParkBench
{
    const int Width = 1280, Height = 720;
    const int Warmup = 600, Frames = 1800, DrawnFrames = 300;
    const double WarmupSeconds = 4;

    static GameRuntime FreeRoam()
    {
        var rt = GameRuntime.CreateHeadless(new MemoryPreferenceStore(), seed: 1);
        rt.Screen.Width = Width;
        rt.Screen.Height = Height;
        rt.Prefs.SetInt(PrefKeys.GameModeSelect, 1);
        rt.FlushStoreEachFrame = false;
        return rt;
    }

    /// <summary>The pet runs in a wide circle: full forward, a little sideways (which also turns the camera).</summary>
    static void Run(GameRuntime rt)
    {
        rt.Input.SetAxis(Controls.VerticleMove, 1f);
        rt.Input.SetAxis(Controls.HorizontalMove, 0.15f);
    }

    public static void Run()
    {
        double bestLoad = double.MaxValue;
        for (int i = 0; i < 3; i++)
        {
            var fresh = FreeRoam();
            var sw = Stopwatch.StartNew();
            fresh.LoadScene(2);
            sw.Stop();
            bestLoad = Math.Min(bestLoad, sw.Elapsed.TotalMilliseconds);
        }
        Console.WriteLine($"park: scene load (build and wake, best of 3): {bestLoad:0.0} ms");

        var rt = FreeRoam();
        rt.LoadScene(2);
        Run(rt);
        WarmUp(rt);
        long before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < Frames; i++) rt.Step(1f / 60f);
        watch.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"  headless: {Frames / 60.0 / watch.Elapsed.TotalSeconds:0.0} simulated seconds per wall second " +
                          $"({1000 * watch.Elapsed.TotalSeconds / Frames:0.00} ms a frame), {bytes / (double)Frames:0.0} bytes allocated per frame");

        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("  (no display: the drawn frame rate needs xvfb-run, see the class comment)");
            return;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "Kobble park bench");
        Raylib.SetTargetFPS(0);
        var frame = new FrameRenderer(rt);
        for (int i = 0; i < 60; i++) Draw(rt, frame, out _, out _);
        long step = 0, draw = 0, total = 0;
        for (int i = 0; i < DrawnFrames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            Draw(rt, frame, out long stepTicks, out long drawTicks);
            total += Stopwatch.GetTimestamp() - start;
            step += stepTicks;
            draw += drawTicks;
        }
        double seconds = total / (double)Stopwatch.Frequency;
        Console.WriteLine($"  drawn at {Width}x{Height}: {DrawnFrames / seconds:0.0} fps ({1000 * seconds / DrawnFrames:0.00} ms a frame), " +
                          $"{frame.World.DrawnLastFrame} draw calls and {frame.World.TrianglesLastFrame} triangles for the world");
        Console.WriteLine($"  game step {100.0 * step / total:0}% of the frame, drawing (our renderer and raylib's calls) {100.0 * draw / total:0}%, " +
                          $"end of frame (the swap, waiting for the rasteriser) {100.0 * (total - step - draw) / total:0}%");
        frame.Dispose();
        Raylib.CloseWindow();
    }

    /// <summary>
    /// Steps until the runtime has compiled the hot code fully optimised (it starts unoptimised and recompiles
    /// what runs often in the background): at least <see cref="Warmup"/> frames and <see cref="WarmupSeconds"/>.
    /// </summary>
    internal static void WarmUp(GameRuntime rt)
    {
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < Warmup || watch.Elapsed.TotalSeconds < WarmupSeconds; i++) rt.Step(1f / 60f);
    }

    /// <summary>One frame, timed from outside: the game's step, then the drawing from begin to just before the swap.</summary>
    static void Draw(GameRuntime rt, FrameRenderer frame, out long stepTicks, out long drawTicks)
    {
        long start = Stopwatch.GetTimestamp();
        rt.Step(1f / 60f);
        long stepped = Stopwatch.GetTimestamp();
        stepTicks = stepped - start;
        Raylib.BeginDrawing();
        frame.Draw(rt.ActiveScene, Width, Height);
        drawTicks = Stopwatch.GetTimestamp() - stepped;
        Raylib.EndDrawing();
    }
}
