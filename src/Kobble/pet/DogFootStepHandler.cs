using System.Numerics;
using Kobble.Platform;
using Kobble.Platform.Nodes;
using Kobble.Platform.Physics;

namespace Kobble.Pet;

/// <summary>
/// Leaves a short-lived footprint at the pet's feet, one foot after the other, when a walk sound plays. A print
/// lies on the ground under its foot, turned the way the pet faces: a foot in mid-stride is up in the air.
/// </summary>
public sealed class DogFootStepHandler : Behaviour
{
    /// <summary>Footprint template (an inactive node).</summary>
    public SceneNode? Step;

    /// <summary>One marker per foot, used in turn.</summary>
    public List<SceneNode> FootPoints = [];

    /// <summary>Next marker to use.</summary>
    public int count;

    /// <summary>Seconds a footprint stays before it goes.</summary>
    public const float FootprintLifetime = 3f;

    /// <summary>Prints made when the pet comes in: enough for a sprint's steps over a print's lifetime.</summary>
    public const int PreparedPrints = 32;

    // Prints that have gone are kept and used again, so walking leaves no garbage behind.
    [NonSerialized] readonly List<SceneNode> _prints = [];
    [NonSerialized] readonly List<double> _goneAt = [];

    protected override void Start()
    {
        if (!Step) return;
        _prints.Capacity = Math.Max(_prints.Capacity, PreparedPrints);
        _goneAt.Capacity = _prints.Capacity;
        while (_prints.Count < PreparedPrints)
        {
            var print = Step!.Instantiate(null);
            print.SetActive(false);
            _prints.Add(print);
            _goneAt.Add(0);
        }
    }

    public void GenerateFootStep()
    {
        if (FootPoints.Count == 0) return;
        if (count >= FootPoints.Count) count = 0;
        var marker = FootPoints[count];
        if (marker && Ground(marker.Position, out var point, out var normal))
        {
            var print = instantiate(Step, point);
            if (print.IsAlive())
            {
                var forward = Vector3.Transform(Vector3.UnitZ, Node.Rotation);
                print.Rotation = MathUtil.LookRotation(forward - Vector3.Dot(forward, normal) * normal, normal);
            }
        }
        count++;
    }

    /// <summary>How far under a foot the ground may be for a print: a paw in the air leaves none.</summary>
    public const float GroundReach = 0.25f;

    [NonSerialized] Func<Collider, bool>? _ground;

    /// <summary>The ground under a foot within reach: scenery, not the pet itself nor a loose prop.</summary>
    bool Ground(Vector3 foot, out Vector3 point, out Vector3 normal)
    {
        point = foot;
        normal = Vector3.UnitY;
        var world = Scene.FindSystem<PhysicsWorld>();
        if (world is null) return true;
        _ground ??= c => !c.Node.IsChildOf(Node) && (c.AttachedRigidbody is not { } b || b.IsKinematic);
        const float above = 0.3f;
        if (!world.SphereCast(foot + Vector3.UnitY * above, 0.02f, -Vector3.UnitY, above + GroundReach, out var hit, _ground)) return false;
        point = foot with { Y = hit.Point.Y };
        if (hit.Normal.LengthSquared() > 1e-6f && Vector3.Dot(hit.Normal, Vector3.UnitY) > 0.5f) normal = Vector3.Normalize(hit.Normal);
        return true;
    }

    public void OnFootstep(Vector3 position) => instantiate(Step, position);

    /// <summary>A footprint from the template at the position, at the scene's root, gone after a few seconds.</summary>
    public SceneNode? instantiate(SceneNode? template, Vector3 position)
    {
        if (!template.IsAlive()) return null;
        double now = Runtime.Time.Time;
        int slot = -1;
        for (int i = 0; i < _prints.Count && slot < 0; i++)
            if (_prints[i] && (!_prints[i].ActiveSelf || now >= _goneAt[i] - 1e-6)) slot = i;
        SceneNode print;
        if (slot < 0)
        {
            print = template.Instantiate(null);
            _prints.Add(print);
            _goneAt.Add(0);
            slot = _prints.Count - 1;
        }
        else print = _prints[slot];
        print.Position = position;
        print.Rotation = template.Rotation;
        print.SetActive(true);
        _goneAt[slot] = now + FootprintLifetime;
        return print;
    }

    protected override void Update()
    {
        double now = Runtime.Time.Time;
        for (int i = 0; i < _prints.Count; i++)
        {
            var print = _prints[i];
            if (print.IsAlive() && print.ActiveSelf && now >= _goneAt[i] - 1e-6) print.SetActive(false);
        }
    }
}
