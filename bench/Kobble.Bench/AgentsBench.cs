/*
 * Run drives everything: Measure three times, the first printing nothing, then ChapterMaps.
 * Measure builds a scene by hand, puts Roamer or Follower beside each NavMeshAgent and a Circler
 * on the pet, builds the NavMap, lets the scene settle, and only then reads its counters around
 * one long RunFrames. ChapterMaps instead loads real scenes, times rebuilds of their NavMap and
 * passes each map to Searches. Byte counts are those of the calling thread, so allocation on other
 * threads is not in them.
 */
using System.Diagnostics;
using System.Numerics;
using Kobble.Platform;
using Kobble.Platform.Navigation;
using Kobble.Platform.Nodes;
using Kobble.Platform.Physics;
using Kobble.Platform.Storage;

namespace Kobble.Bench;

/// <summary>
/// 20 navigation agents on a 40 x 40 m park with crates, walls, trees and an obstacle box, each carrying a
/// kinematic capsule body (and again without the bodies): half roam between random spots, half follow a pet that runs in circles (a new
/// destination every frame). Map build time, then time and bytes per frame.
/// </summary>
public static class AgentsBench
{
    /// <summary>
    /// Warmup and Frames count frames. Agents are split by the parity of their index, so an odd
    /// number would give one roamer more than the Agents / 2 that is printed, while the followers'
    /// average would still hold.
    /// </summary>
    const int Agents = 20, Warmup = 300, Frames = 3000;

    sealed class Roamer : Behaviour
    {
        /// <summary>
        /// Counts from Start on, warm-up included, so Measure subtracts the value it had when
        /// timing began.
        /// </summary>
        public int Paths;
        NavMeshAgent _agent = null!;

        protected internal override void Start()
        {
            // Needs a NavMeshAgent on the same node, or the first Pick fails on null; Measure adds
            // the agent before this behaviour.
            _agent = Node.GetBehaviour<NavMeshAgent>()!;
            Pick();
        }

        protected internal override void Update()
        {
            // Within 5 cm counts as arrived. While RemainingDistance stays below that, a new spot
            // is drawn every frame.
            if (_agent.RemainingDistance < 0.05f) Pick();
        }

        void Pick()
        {
            // The ground reaches 20 m from the centre, so 18 leaves a 2 m margin, and y 0 is its
            // top face. Nothing here checks whether the spot lies inside a crate or wall.
            _agent.SetDestination(new Vector3(Runtime.Random.Range(-18f, 18f), 0f, Runtime.Random.Range(-18f, 18f)));
            Paths++;
        }
    }

    sealed class Follower : Behaviour
    {
        public SceneNode Target = null!;
        NavMeshAgent _agent = null!;

        protected internal override void Start() => _agent = Node.GetBehaviour<NavMeshAgent>()!;

        /// <summary>
        /// Asked again on every update because the pet keeps moving, which puts the cost of chasing
        /// a moving goal into each measured frame.
        /// </summary>
        protected internal override void Update() => _agent.SetDestination(Target.Position - Vector3.UnitY);
    }

    sealed class Circler : Behaviour
    {
        float _angle;

        protected internal override void Update()
        {
            // A quarter radian a second on a 12 m radius is 3 m/s, about 25 s a lap. The position
            // is set outright, so crates and walls do not hold the pet back.
            _angle += Runtime.Time.DeltaTime * 0.25f;
            Node.Position = new Vector3(MathF.Cos(_angle) * 12f, 0.4f, MathF.Sin(_angle) * 12f);
        }
    }

    public static void Run()
    {
        Measure(capsules: true, print: false); // a first round for the JIT
        Measure(capsules: true, print: true);
        Measure(capsules: false, print: true);
        ChapterMaps();
    }

    /// <summary>Each chapter's own map: what its load spends on it, and a rebuild into the last build's arrays.</summary>
    static void ChapterMaps()
    {
        Console.WriteLine("chapter maps (built as the load's last step):");
        foreach (int index in new[] { 2, 3, 4, 5, 6 })
        {
            var rt = GameRuntime.CreateHeadless(new MemoryPreferenceStore(), seed: 1);
            // Chapters this runtime does not know are passed over, as are scenes below that have
            // no NavMap.
            if (!rt.Scenes.TryGet(index, out _)) continue;
            rt.FlushStoreEachFrame = false;
            rt.LoadScene(index);
            var map = rt.ActiveScene!.FindSystem<NavMap>();
            if (map is null) continue;
            double best = double.MaxValue;
            long bytes = 0;
            for (int i = 0; i < 5; i++)
            {
                // Invalidated before the counters are read, so only Build itself is measured.
                map.Invalidate();
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                var sw = Stopwatch.StartNew();
                map.Build();
                best = Math.Min(best, sw.Elapsed.TotalMilliseconds);
                // Overwritten each round: the figure printed is the fifth build's, when the
                // earlier ones have already made their arrays, while the time is the least of the
                // five.
                bytes = GC.GetAllocatedBytesForCurrentThread() - b0;
            }
            Console.WriteLine($"  scene {index} ({rt.ActiveScene.Name}): {map.BuiltCellSize} m cells, rebuild {best:F1} ms (best of 5), {bytes / 1024.0:F0} KB allocated");
            Searches(map);
        }
    }

    /// <summary>Whole searches between the same random points of the map, best of three rounds: time and work a search.</summary>
    static void Searches(NavMap map)
    {
        var random = new Random(5);
        var ends = new List<(Vector3, Vector3)>();
        // The cap on tries ends the loop on a map where few points can be sampled; the list may
        // then hold fewer than 200 pairs, or none.
        for (int tries = 0; ends.Count < 200 && tries < 20_000; tries++)
        {
            var a = new Vector3(random.NextSingle() * 60f - 30f, 0f, random.NextSingle() * 60f - 30f);
            var b = new Vector3(random.NextSingle() * 60f - 30f, 0f, random.NextSingle() * 60f - 30f);
            // Each point is replaced by the position found on the map, and a pair is kept only if
            // both ends were found.
            if (map.SamplePosition(a, 1f, out a) && map.SamplePosition(b, 1f, out b)) ends.Add((a, b));
        }
        var corners = new List<Vector3>();
        double best = double.MaxValue;
        int searches = 0;
        for (int round = 0; round < 3; round++)
        {
            // The map's own counter gives the divisor, since the number of searches need not equal
            // the number of FindPath calls.
            int before = map.Searches;
            long t = Stopwatch.GetTimestamp();
            foreach (var (a, b) in ends) map.FindPath(a, b, corners);
            best = Math.Min(best, (Stopwatch.GetTimestamp() - t) * 1e6 / Stopwatch.Frequency);
            searches = map.Searches - before;
        }
        // Max keeps the division valid when no search was made.
        Console.WriteLine($"    {searches} searches between random points: {best / Math.Max(1, searches):F1} us a search (best of 3 rounds)");
    }

    /// <summary>
    /// Runs the whole scene even when print is false, so that the silent round compiles the same
    /// code the printed ones use.
    /// </summary>
    static void Measure(bool capsules, bool print)
    {
        var rt = GameRuntime.CreateHeadless(new MemoryPreferenceStore(), seed: 3);
        var scene = rt.CreateScene(2);
        // Centred half a metre down and 1 m thick, so its top is at y 0, where all else stands.
        Box(scene, new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));
        // A fixed seed of its own, apart from the runtime's, gives the runs with and without
        // capsules the same crates. Adding or reordering draws below changes the layout and makes
        // earlier figures incomparable.
        var random = new Random(5);
        for (int i = 0; i < 25; i++)
        {
            var size = new Vector3(1f + (float)random.NextDouble(), 1f, 1f + (float)random.NextDouble());
            Box(scene, new Vector3(random.Next(-16, 17), 0.5f, random.Next(-16, 17)), size, yaw: random.Next(0, 90));
        }
        Box(scene, new Vector3(-6f, 1f, 0f), new Vector3(0.3f, 2f, 14f));
        Box(scene, new Vector3(6f, 1f, 4f), new Vector3(0.3f, 2f, 14f));
        Box(scene, new Vector3(0f, 1f, -9f), new Vector3(16f, 2f, 0.3f));
        Box(scene, new Vector3(2f, 1f, 12f), new Vector3(10f, 2f, 0.3f), yaw: 20f);
        for (int i = 0; i < 12; i++)
        {
            var tree = scene.CreateNode("Tree");
            // Runs from x -15 to 14.7 in a zigzag of three rows, z 15, 13.5 and 12.
            tree.Position = new Vector3(-15f + i * 2.7f, 1.5f, 15f - (i % 3) * 1.5f);
            tree.AddBehaviour<CapsuleCollider>(c => { c.Radius = 0.25f; c.Height = 3f; });
        }
        var cart = scene.CreateNode("Cart");
        cart.Position = new Vector3(10f, 0.5f, -12f);
        cart.AddBehaviour<NavObstacle>(o => o.Size = new Vector3(2f, 1f, 1f));

        var pet = scene.CreateNode("Pet");
        pet.AddBehaviour<Circler>();

        var roamers = new List<Roamer>();
        for (int i = 0; i < Agents; i++)
        {
            var n = scene.CreateNode("Person " + i);
            // Agents line up along z -17, from x -17 to 15.3.
            n.Position = new Vector3(-17f + i * 1.7f, 0f, -17f);
            if (capsules)
            {
                n.AddBehaviour<Rigidbody>(r => r.IsKinematic = true);
                // The centre is half the height, so the capsule's foot is at the node's origin, on
                // the ground.
                n.AddBehaviour<CapsuleCollider>(c => { c.Radius = 0.3f; c.Height = 1.8f; c.Center = new Vector3(0f, 0.9f, 0f); });
            }
            n.AddBehaviour<NavMeshAgent>();
            if (i % 2 == 0) roamers.Add(n.AddBehaviour<Roamer>());
            else n.AddBehaviour<Follower>(f => f.Target = pet);
        }

        var map = scene.GetSystem<NavMap>();
        var build = Stopwatch.StartNew();
        // Built by hand once all boxes, trees and the cart exist, so that its time is reported
        // alone and stays out of the frame figures.
        map.Build();
        build.Stop();

        rt.RunFrames(Warmup);
        int paths0 = 0;
        foreach (var r in roamers) paths0 += r.Paths;
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        int gc0 = GC.CollectionCount(0);
        var sw = Stopwatch.StartNew();
        rt.RunFrames(Frames);
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        // Starting from minus the warm-up's count leaves only the destinations picked in the timed
        // frames.
        int paths = -paths0;
        foreach (var r in roamers) paths += r.Paths;

        if (!print) return;
        float nearPet = 0f;
        // Each distance is divided by the number of followers as it is added, so the sum is
        // already the mean, taken at the last frame only.
        foreach (var f in scene.FindBehaviours<Follower>()) nearPet += Vector3.Distance(f.Node.Position, pet.Position) / (Agents / 2);
        Console.WriteLine(capsules
            ? $"agents: {Agents} agents with kinematic capsules on a 40 x 40 m map ({map.BuiltCellSize} m cells), {Agents / 2} roaming, {Agents / 2} following a moving pet"
            : $"agents without capsules (navigation alone):");
        Console.WriteLine($"  map build        {build.Elapsed.TotalMilliseconds:F1} ms");
        // Milliseconds times 1000 over the frames: 600 ms for 3000 frames prints 200 us.
        Console.WriteLine($"  time per frame   {sw.Elapsed.TotalMilliseconds * 1000 / Frames:F1} us (the whole frame)");
        Console.WriteLine($"  bytes per frame  {(double)bytes / Frames:F1}   (goal: 0)");
        Console.WriteLine($"  gen-0 GCs        {GC.CollectionCount(0) - gc0}");
        Console.WriteLine($"  roaming paths    {paths} new destinations in {Frames} frames, plus a follow destination every frame");
        Console.WriteLine($"  followers        {nearPet:F1} m from the pet on average at the end");
    }

    /// <summary>
    /// The centre is the middle of the box, so one standing on the ground needs a y of half its
    /// height; yaw is in degrees.
    /// </summary>
    static void Box(Scene scene, Vector3 centre, Vector3 size, float yaw = 0f)
    {
        var n = scene.CreateNode("Box");
        n.Position = centre;
        n.EulerAngles = new Vector3(0f, yaw, 0f);
        n.AddBehaviour<BoxCollider>(b => b.Size = size);
    }
}
