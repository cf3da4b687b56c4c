using System.Diagnostics;
using System.Numerics;
using Kobble.Platform;
using Kobble.Platform.Characters;
using Kobble.Platform.Input;
using Kobble.Platform.Physics;
using Kobble.Platform.Storage;
using Kobble.State;

namespace Kobble.Bench;

/// <summary>
/// The follow camera's own cost a frame (its sweeps against the Park's colliders), timed around one extra
/// LateUpdate after each step: the pet running round the open Park, then the smallest dog standing just past a
/// hedge that hides it from the view's full distance, the view still and circling.
///   dotnet run -c Release --project bench/Kobble.Bench -- camera
/// </summary>
public static class CameraBench
{
    const int Frames = 1800;

    public static void Run()
    {
        Time("running round the Park", rt =>
        {
            rt.Input.SetAxis(Controls.VerticleMove, 1f);
            rt.Input.SetAxis(Controls.HorizontalMove, 0.15f);
        });
        Time("the smallest dog just past a hedge, seen over it", rt => BehindTheHedge(rt, 0f));
        Time("the same, the view circling", rt => BehindTheHedge(rt, 0.3f));
    }

    /// <summary>As in the camera's hedge test: the lawn's hedge between the view and the pet, 1 m past it.</summary>
    static void BehindTheHedge(GameRuntime rt, float turn)
    {
        var scene = rt.ActiveScene!;
        var pet = scene.FindWithTag("Player")!;
        var body = pet.GetBehaviour<Rigidbody>()!;
        pet.Position = body.Position = new Vector3(-13f, 0.02f, -4.5f);
        pet.Rotation = Quaternion.Identity;
        body.Velocity = Vector3.Zero;
        var cam = scene.FindBehaviour<ThirdPersonCamera>()!;
        cam.Node.Position = new Vector3(-13f, 2.56f, -8.5f);
        cam.SetTarget(null);
        cam.SetTarget(pet);
        rt.Input.SetAxis(Controls.HorizontalTouch, turn);
    }

    static void Time(string what, Action<GameRuntime> setUp)
    {
        var rt = GameRuntime.CreateHeadless(new MemoryPreferenceStore(), seed: 1);
        rt.Prefs.SetInt(PrefKeys.GameModeSelect, 1);
        rt.Prefs.SetInt(PrefKeys.PetSelect, 9); // the smallest dog
        rt.FlushStoreEachFrame = false;
        rt.LoadScene(BuildIndices.Park);
        rt.RunFrames(10);
        setUp(rt);
        var follow = rt.ActiveScene!.FindBehaviour<ThirdPersonCamera>()!;
        ParkBench.WarmUp(rt);
        var ticks = new long[Frames];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Frames; i++)
        {
            rt.Step(1f / 60f);
            long start = Stopwatch.GetTimestamp();
            follow.LateUpdate();
            ticks[i] = Stopwatch.GetTimestamp() - start;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(ticks);
        double Us(long t) => t * 1e6 / Stopwatch.Frequency;
        Console.WriteLine($"camera, {what}: median {Us(ticks[Frames / 2]):0.00} us, p99 {Us(ticks[Frames * 99 / 100]):0.00} us, " +
                          $"max {Us(ticks[^1]):0.00} us a frame; distance {follow.CurrentDistance:0.00} of {follow.distance:0.00} m; " +
                          $"{bytes / (double)Frames:0.0} bytes a frame (the whole step)");
    }
}
