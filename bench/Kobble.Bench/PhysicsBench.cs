using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Kobble.Platform;
using Kobble.Platform.Nodes;
using Kobble.Platform.Physics;
using Kobble.Platform.Storage;

namespace Kobble.Bench;

/// <summary>
/// 100 dynamic boxes (half resting, half falling onto them) and 20 kinematic capsules walking through them: time
/// and bytes per fixed step through our physics layer, against the same bodies stepped by Jitter2 alone, built
/// in the same order with the same settings. A second case gives each walker four swinging limbs, kinematic
/// bodies on child nodes that game code turns every step as an animation would (Jitter alone is given the same
/// poses as velocities, as our layer does). A third case takes the Park's own bodies: the scene in free roam with the
/// pet running, its physics step timed inside the frame, against Jitter2 alone on copies of the same bodies and shapes
/// in the same order, driven step by step with what the game gave them (see <see cref="ParkPhysics"/>).
/// </summary>
public static class PhysicsBench
{
    const int Boxes = 100, Walkers = 20, Warmup = 600, Steps = 1200, Rounds = 5;
    const float Dt = 1f / 60f, WalkSpeed = 1.5f, FieldHalf = 8f;

    readonly record struct Result(double MicrosPerStep, double BytesPerStep, int StepsThatAllocated);

    const int Limbs = 4;

    public static void Run()
    {
        Compare($"{Boxes} dynamic boxes, {Walkers} kinematic capsules walking through them", limbs: false);
        Compare($"the same, each walker with {Limbs} animated kinematic limbs", limbs: true);
        ParkPhysics.Run();
    }

    static void Compare(string title, bool limbs)
    {
        ThroughLayer(limbs); // a first round of each for the JIT
        JitterAlone(limbs);
        var ours = new List<Result>();
        var alone = new List<Result>();
        for (int round = 0; round < Rounds; round++)
        {
            ours.Add(ThroughLayer(limbs));
            alone.Add(JitterAlone(limbs));
        }
        var o = Median(ours);
        var a = Median(alone);
        Console.WriteLine($"physics: {title}; {Steps} steps after {Warmup}, median of {Rounds} rounds");
        Console.WriteLine($"  our layer      {o.MicrosPerStep,7:F1} us per step   {o.BytesPerStep,6:F1} bytes per step   {o.StepsThatAllocated} of {Steps} steps allocated");
        Console.WriteLine($"  Jitter2 alone  {a.MicrosPerStep,7:F1} us per step   {a.BytesPerStep,6:F1} bytes per step   {a.StepsThatAllocated} of {Steps} steps allocated");
        Console.WriteLine($"  ratio          {o.MicrosPerStep / a.MicrosPerStep:F2}x   (goal: at most 1.30x and 0 bytes per step)");
    }

    /// <summary>Limb <paramref name="k"/>'s place on its walker.</summary>
    static Vector3 LimbOffset(int k) => new((k % 2 == 0 ? -0.35f : 0.35f), k < 2 ? 0.4f : -0.3f, 0f);

    static Quaternion LimbSwing(int k, int step) =>
        Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.6f * MathF.Sin(step * Dt * 6f + k));

    static Result Median(List<Result> results)
    {
        results.Sort((x, y) => x.MicrosPerStep.CompareTo(y.MicrosPerStep));
        return results[results.Count / 2];
    }

    static Vector3 BoxStart(int i)
    {
        int x = i % 10, z = i / 10 % 5;
        bool falling = i >= Boxes / 2;
        return new Vector3(-6f + x * 1.3f, falling ? 3f + (i % 7) * 0.6f : 0.5f, -6f + z * 2.6f + (falling ? 1.3f : 0f));
    }

    static Vector3 WalkerStart(int i) => new(-FieldHalf + (i % 5) * 0.7f, 1f, -6.5f + i * 0.65f);

    /// <summary>Walks along +X across the field and wraps round to the far side.</summary>
    static Vector3 Walk(Vector3 p)
    {
        p.X += WalkSpeed * Dt;
        if (p.X > FieldHalf) p.X = -FieldHalf;
        return p;
    }

    static Result ThroughLayer(bool limbs)
    {
        var rt = GameRuntime.CreateHeadless(new MemoryPreferenceStore());
        var scene = rt.CreateScene(0);
        for (int i = 0; i < Boxes; i++)
        {
            var n = scene.CreateNode("Box");
            n.Position = BoxStart(i);
            n.AddBehaviour<BoxCollider>();
            n.AddBehaviour<Rigidbody>(r => r.Mass = 2f);
        }
        var walkers = new SceneNode[Walkers];
        for (int i = 0; i < Walkers; i++)
        {
            var n = walkers[i] = scene.CreateNode("Walker");
            n.Position = WalkerStart(i);
            n.AddBehaviour<CapsuleCollider>(c => { c.Radius = 0.3f; c.Height = 1.8f; });
            n.AddBehaviour<Rigidbody>(r => r.IsKinematic = true);
        }
        var limbNodes = new SceneNode[limbs ? Walkers * Limbs : 0];
        for (int i = 0; i < limbNodes.Length; i++)
        {
            var n = limbNodes[i] = scene.CreateNode("Limb", walkers[i / Limbs]);
            n.LocalPosition = LimbOffset(i % Limbs);
            n.AddBehaviour<BoxCollider>(b => { b.Size = new Vector3(0.15f, 0.5f, 0.15f); b.Center = new Vector3(0, -0.25f, 0); });
            n.AddBehaviour<Rigidbody>(r => r.IsKinematic = true);
        }
        var ground = scene.CreateNode("Ground");
        ground.Position = new Vector3(0, -0.5f, 0);
        ground.AddBehaviour<BoxCollider>(b => b.Size = new Vector3(40, 1, 40));

        // what the frame does each fixed step: game code moves the walkers, then the physics system steps
        var system = (ISceneSystem)scene.GetSystem<PhysicsWorld>();
        int step = 0;
        void StepOnce()
        {
            for (int i = 0; i < walkers.Length; i++) walkers[i].Position = Walk(walkers[i].Position);
            for (int i = 0; i < limbNodes.Length; i++) limbNodes[i].LocalRotation = LimbSwing(i % Limbs, step);
            step++;
            system.FixedStep(Dt);
        }
        return Measure(StepOnce);
    }

    static Result JitterAlone(bool limbs)
    {
        using var world = new Jitter2.World { SolveMode = SolveMode.Deterministic, Gravity = new JVector(0, -9.81f, 0) };
        for (int i = 0; i < Boxes; i++)
        {
            var b = world.CreateRigidBody();
            b.Position = BoxStart(i);
            b.AddShape(new BoxShape(1f), MassInertiaUpdateMode.Preserve);
            b.SetMassInertia(2f);
            b.Damping = (0f, 0.05f * Dt); // what the layer sets for the default drag (0) and angular drag (0.05)
        }
        var walkers = new RigidBody[Walkers];
        var targets = new Vector3[Walkers];
        for (int i = 0; i < Walkers; i++)
        {
            var b = walkers[i] = world.CreateRigidBody();
            b.Position = targets[i] = WalkerStart(i);
            b.MotionType = MotionType.Kinematic;
            b.AddShape(new CapsuleShape(0.3f, 1.2f), MassInertiaUpdateMode.Preserve);
            b.SetMassInertia(1f);
        }
        var limbBodies = new RigidBody[limbs ? Walkers * Limbs : 0];
        for (int i = 0; i < limbBodies.Length; i++)
        {
            var b = limbBodies[i] = world.CreateRigidBody();
            b.Position = targets[i / Limbs] + LimbOffset(i % Limbs);
            b.MotionType = MotionType.Kinematic;
            b.AddShape(new TransformedShape(new BoxShape(0.15f, 0.5f, 0.15f), new JVector(0, -0.25f, 0)), MassInertiaUpdateMode.Preserve);
            b.SetMassInertia(1f);
        }
        var ground = world.CreateRigidBody();
        ground.Position = new JVector(0, -0.5f, 0);
        ground.AddShape(new BoxShape(40, 1, 40), MassInertiaUpdateMode.Preserve);
        ground.MotionType = MotionType.Static;

        int step = 0;
        void StepOnce()
        {
            // each limb: from where it is to its pose on the walker this step, as velocities
            for (int i = 0; i < limbBodies.Length; i++)
            {
                var b = limbBodies[i];
                var target = Walk(targets[i / Limbs]) + LimbOffset(i % Limbs);
                var turn = Quaternion.Normalize(LimbSwing(i % Limbs, step) * Quaternion.Inverse(b.Orientation));
                if (turn.W < 0f) turn = -turn;
                float sinHalf = MathF.Sqrt(turn.X * turn.X + turn.Y * turn.Y + turn.Z * turn.Z);
                var angular = sinHalf < 1e-7f ? Vector3.Zero : new Vector3(turn.X, turn.Y, turn.Z) / sinHalf * (2f * MathF.Atan2(sinHalf, turn.W) / Dt);
                var delta = target - (Vector3)b.Position;
                if (delta.Length() > 2f) { b.Position = target; b.Velocity = JVector.Zero; }
                else b.Velocity = delta / Dt;
                b.AngularVelocity = angular;
            }
            step++;
            for (int i = 0; i < walkers.Length; i++)
            {
                var next = Walk(targets[i]);
                if (next.X < targets[i].X)
                {
                    walkers[i].Position = next;
                    walkers[i].Velocity = JVector.Zero;
                }
                else walkers[i].Velocity = (next - (Vector3)walkers[i].Position) / Dt;
                targets[i] = next;
            }
            world.Step(Dt, false);
        }
        return Measure(StepOnce);
    }

    static Result Measure(Action step)
    {
        for (int i = 0; i < Warmup; i++) step();
        GC.Collect();
        long total = 0;
        int allocating = 0;
        var sw = new Stopwatch();
        for (int i = 0; i < Steps; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Start();
            step();
            sw.Stop();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            total += bytes;
            if (bytes > 0) allocating++;
        }
        return new Result(sw.Elapsed.TotalMilliseconds * 1000.0 / Steps, (double)total / Steps, allocating);
    }
}
