using System.Numerics;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using Kobble.Platform;
using Kobble.Platform.Nodes;

namespace Kobble.Bench;

/// <summary>
/// Whether a change left the simulation's results alone: each scene run as in the ab bench (the pet running, chapters
/// in free roam, then in mission with the first level started) for some frames in this build and in another, then the
/// state hash and the bits of every node's local and world transform compared. Build the other side as for ab:
///   dotnet run -c Release --project bench/Kobble.Bench -- digest --base /tmp/base --scene 2,6 --frames 3000
/// </summary>
public static class DigestBench
{
    /// <summary>The state hash and a hash of every node's transform bits after the frames.</summary>
    public static string Digest(int index, bool mission, int frames)
    {
        var rt = ScenesBench.Fresh(mission);
        rt.LoadScene(index);
        if (mission && !ScenesBench.PressStart(rt)) return "(no start card)";
        ScenesBench.Drive(rt);
        rt.RunFrames(frames, 1f / 60f);
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        int nodes = 0;
        foreach (var root in rt.ActiveScene!.Roots) Add(sha, root, ref nodes);
        return $"{StateHash.Of(rt)} {Convert.ToHexStringLower(sha.GetHashAndReset())[..16]} ({nodes} nodes)";
    }

    static void Add(IncrementalHash sha, SceneNode node, ref int nodes)
    {
        if (node.Destroyed) return;
        nodes++;
        Span<Matrix4x4> m = [node.WorldMatrix];
        Span<Vector3> v = [node.LocalPosition, node.LocalScale];
        Span<Quaternion> q = [node.LocalRotation];
        sha.AppendData(MemoryMarshal.AsBytes(m));
        sha.AppendData(MemoryMarshal.AsBytes(v));
        sha.AppendData(MemoryMarshal.AsBytes(q));
        foreach (var child in node.Children) Add(sha, child, ref nodes);
    }

    public static void Run(string[] args)
    {
        string? baseDir = null;
        int[] scenes = [2, 3, 4, 5, 6];
        int frames = 3000;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--base" when i + 1 < args.Length: baseDir = Path.GetFullPath(args[++i]); break;
                case "--scene" when i + 1 < args.Length: scenes = args[++i].Split(',').Select(int.Parse).ToArray(); break;
                case "--frames" when i + 1 < args.Length: frames = int.Parse(args[++i]); break;
                default: throw new ArgumentException($"unknown option '{args[i]}'");
            }
        }
        if (baseDir is null || !File.Exists(Path.Combine(baseDir, "Kobble.Bench.dll")))
            throw new ArgumentException("--base DIR: a folder holding another build of Kobble.Bench.dll");
        int differ = 0;
        foreach (int index in scenes)
        {
            foreach (bool mission in new[] { false, true })
            {
                string a = AbBench.Call<string>(baseDir, nameof(DigestBench), nameof(Digest), index, mission, frames);
                string b = Digest(index, mission, frames);
                if (a != b) differ++;
                Console.WriteLine($"{index,5} {(mission ? "mission" : "free roam"),-9} | A {a} | B {b} | {(a == b ? "same" : "DIFFERENT")}");
            }
        }
        Console.WriteLine(differ == 0 ? "all the same" : $"{differ} differ");
    }
}
