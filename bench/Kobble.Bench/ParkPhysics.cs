using System.Diagnostics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Kobble.Platform;
using Kobble.Platform.Input;
using Kobble.Platform.Nodes;
using Kobble.Platform.Physics;
using Kobble.Platform.Storage;
using Kobble.State;

namespace Kobble.Bench;

/// <summary>
/// The Park's physics: the scene in free roam with the pet running in a circle, its static scenery, props, triggers
/// and the kinematic bones of the pet and the people that the animators move. Our layer's whole fixed step (poses
/// in, Jitter's step, poses out, contacts and triggers) is timed inside the frame, between two scene systems that
/// run before and after it. Jitter2 alone gets copies of the same bodies and shapes in the order they were created,
/// the same filter rules (triggers, camera volumes and one ragdoll's parts touch nothing), and each step exactly what
/// the game gave the bodies before that step in a recorded run: new velocities, and poses that code set.
/// </summary>
static class ParkPhysics
{
    const int WarmupFrames = 600, Steps = 1800, Rounds = 5;
    const float Dt = 1f / 60f;

    sealed class StepStart : ISceneSystem
    {
        public long At;
        int ISceneSystem.Order => int.MinValue;
        void ISceneSystem.FixedStep(float dt) => At = Stopwatch.GetTimestamp();
    }

    sealed class StepEnd : ISceneSystem
    {
        public StepStart? Start;
        public long Ticks;
        public bool Timing;
        int ISceneSystem.Order => int.MaxValue;
        void ISceneSystem.FixedStep(float dt)
        {
            if (Timing) Ticks += Stopwatch.GetTimestamp() - Start!.At;
        }
    }

    /// <summary>What the game gave one body before a step: a pose set by code (else null), and its velocities.</summary>
    /// <summary>A body of the recorded run (its shapes and settings) and its state when the recording began.</summary>
    readonly record struct Body(RigidBody Source, JVector Position, JQuaternion Orientation, JVector Velocity, JVector AngularVelocity, bool Active)
    {
        public MotionType MotionType => Source.MotionType;
    }

    readonly record struct Drive(int Body, JVector? Position, JQuaternion? Orientation, JVector Velocity, JVector AngularVelocity, bool Wake);

    static GameRuntime Park()
    {
        var rt = GameRuntime.CreateHeadless(new MemoryPreferenceStore(), seed: 1);
        rt.Screen.Width = 1280;
        rt.Screen.Height = 720;
        rt.Prefs.SetInt(PrefKeys.GameModeSelect, 1);
        rt.FlushStoreEachFrame = false;
        rt.LoadScene(BuildIndices.Park);
        rt.Input.SetAxis(Controls.VerticleMove, 1f);
        rt.Input.SetAxis(Controls.HorizontalMove, 0.15f);
        return rt;
    }

    public static void Run()
    {
        // the code fully optimised first, then a recorded run
        var warm = Park();
        ParkBench.WarmUp(warm);
        var recorded = Record(out var bodies, out int changes);
        var ours = new List<double>();
        var alone = new List<double>();
        for (int round = 0; round < Rounds; round++)
        {
            ours.Add(ThroughLayer());
            alone.Add(JitterAlone(bodies, recorded));
        }
        ours.Sort();
        alone.Sort();
        double o = ours[Rounds / 2], a = alone[Rounds / 2];
        int statics = bodies.Count(b => b.MotionType == MotionType.Static);
        int kinematic = bodies.Count(b => b.MotionType == MotionType.Kinematic);
        Console.WriteLine($"physics: the Park's own bodies ({statics} static, {kinematic} kinematic, {bodies.Count - statics - kinematic} dynamic, " +
                          $"{bodies.Sum(b => b.Source.Shapes.Count)} shapes), free roam with the pet running; {Steps} steps, median of {Rounds} rounds");
        if (changes > 0) Console.WriteLine($"  (bodies came or went {changes} times while recording: Jitter alone lacks those)");
        Console.WriteLine($"  our layer      {o,7:F1} us per step");
        Console.WriteLine($"  Jitter2 alone  {a,7:F1} us per step");
        Console.WriteLine($"  ratio          {o / a:F2}x   (goal: at most 1.30x)");
    }

    static double ThroughLayer()
    {
        var rt = Park();
        for (int i = 0; i < WarmupFrames; i++) rt.Step(Dt);
        var scene = rt.ActiveScene!;
        var start = scene.GetSystem<StepStart>();
        var end = scene.GetSystem<StepEnd>();
        end.Start = start;
        end.Timing = true;
        for (int i = 0; i < Steps; i++) rt.Step(Dt);
        return end.Ticks * 1e6 / Stopwatch.Frequency / Steps;
    }

    /// <summary>
    /// The same run as <see cref="ThroughLayer"/>: after the warm-up, the bodies as they are, then for each step what
    /// changed between the end of the last step and the start of this one.
    /// </summary>
    static List<Drive[]> Record(out List<Body> bodies, out int changes)
    {
        var rt = Park();
        for (int i = 0; i < WarmupFrames; i++) rt.Step(Dt);
        var world = rt.ActiveScene!.GetSystem<PhysicsWorld>().JitterWorld;
        var list = CreationOrder(world);
        bodies = [.. list.Select(b => new Body(b, b.Position, b.Orientation, b.Velocity, b.AngularVelocity, b.IsActive))];
        var after = list.Select(b => (b.Position, b.Orientation, b.Velocity, b.AngularVelocity)).ToArray();
        var steps = new List<Drive[]>(Steps);
        var drives = new List<Drive>();
        int count = world.RigidBodies.Count, changed = 0;
        world.PreStep += _ =>
        {
            if (world.RigidBodies.Count != count) { changed++; count = world.RigidBodies.Count; }
            drives.Clear();
            for (int i = 0; i < list.Count; i++)
            {
                var b = list[i];
                if (b.MotionType == MotionType.Static) continue;
                var (p, q, v, w) = after[i];
                bool moved = b.Position != p || b.Orientation != q;
                if (!moved && b.Velocity == v && b.AngularVelocity == w) continue;
                drives.Add(new Drive(i, moved ? b.Position : null, moved ? b.Orientation : null, b.Velocity, b.AngularVelocity, b.IsActive));
            }
            steps.Add([.. drives]);
        };
        world.PostStep += _ =>
        {
            for (int i = 0; i < list.Count; i++) after[i] = (list[i].Position, list[i].Orientation, list[i].Velocity, list[i].AngularVelocity);
        };
        for (int i = 0; i < Steps; i++) rt.Step(Dt);
        changes = changed;
        return steps;
    }

    /// <summary>Bodies by their first shape's id (ids count up as shapes are made), those without shapes last.</summary>
    static List<RigidBody> CreationOrder(Jitter2.World world) =>
        [.. world.RigidBodies.OrderBy(b => b.Shapes.Count == 0 ? ulong.MaxValue : b.Shapes.Min(s => s.ShapeId))];

    static double JitterAlone(List<Body> source, List<Drive[]> steps)
    {
        using var world = new Jitter2.World { SolveMode = SolveMode.Deterministic, Gravity = source[0].Source.World.Gravity };
        var rules = new Rules();
        world.BroadPhaseFilter = rules;
        var bodies = new RigidBody[source.Count];
        for (int i = 0; i < source.Count; i++)
        {
            var start = source[i];
            var s = start.Source;
            var b = bodies[i] = world.CreateRigidBody();
            b.Position = start.Position;
            b.Orientation = start.Orientation;
            foreach (var shape in s.Shapes)
            {
                var copy = CopyShape(shape);
                b.AddShape(copy, MassInertiaUpdateMode.Preserve);
                rules.Add(copy, shape);
            }
            if (s.MotionType != MotionType.Static) b.SetMassInertia(s.Mass);
            b.MotionType = s.MotionType;
            b.AffectedByGravity = s.AffectedByGravity;
            b.Damping = s.Damping;
            b.Friction = s.Friction;
            b.Restitution = s.Restitution;
            b.AllowedMotion = s.AllowedMotion;
            if (s.MotionType != MotionType.Static)
            {
                b.Velocity = start.Velocity;
                b.AngularVelocity = start.AngularVelocity;
                if (!start.Active) b.SetActivationState(false);
            }
        }
        var watch = Stopwatch.StartNew();
        for (int step = 0; step < steps.Count; step++)
        {
            var drives = steps[step];
            for (int i = 0; i < drives.Length; i++)
            {
                var d = drives[i];
                var b = bodies[d.Body];
                if (d.Position is JVector p) b.Position = p;
                if (d.Orientation is JQuaternion q) b.Orientation = q;
                b.Velocity = d.Velocity;
                b.AngularVelocity = d.AngularVelocity;
                if (d.Wake && !b.IsActive) b.SetActivationState(true);
            }
            world.Step(Dt, false);
        }
        return watch.Elapsed.TotalMilliseconds * 1000.0 / steps.Count;
    }

    static RigidBodyShape CopyShape(RigidBodyShape shape) => shape switch
    {
        TransformedShape t => new TransformedShape(CopyShape(t.OriginalShape), t.Translation, t.Transformation),
        BoxShape box => new BoxShape(box.Size),
        SphereShape sphere => new SphereShape(sphere.Radius),
        CapsuleShape capsule => new CapsuleShape(capsule.Radius, capsule.Length),
        CylinderShape cylinder => new CylinderShape(cylinder.Height, cylinder.Radius),
        _ => throw new NotSupportedException($"no copy for {shape.GetType().Name}"),
    };

    /// <summary>What our layer's filter decides, taken from the original shapes: who touches nothing, and ragdoll groups.</summary>
    sealed class Rules : IBroadPhaseFilter
    {
        readonly Dictionary<IDynamicTreeProxy, int> _group = [];
        const int Ghost = -1;

        public void Add(RigidBodyShape copy, RigidBodyShape original) =>
            _group[copy] = original is IColliderShape { Collider: var c }
                ? (c.IsTrigger && c is not MeshCollider) || c.CameraOnly || c.Owner is { DetectCollisions: false } ? Ghost : c.Group
                : 0;

        public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b)
        {
            int ga = _group.GetValueOrDefault(a), gb = _group.GetValueOrDefault(b);
            if (ga == Ghost || gb == Ghost) return false;
            return ga == 0 || ga != gb;
        }
    }
}
