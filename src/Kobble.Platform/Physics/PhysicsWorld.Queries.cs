using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Kobble.Platform.Physics;

public sealed partial class PhysicsWorld
{
    DynamicTree.RayCastFilterPre _rayPre = null!;
    DynamicTree.RayCastFilterPost _rayPost = null!;
    bool _rayTriggers, _queryCameraOnly;
    int _rayIgnoreGroup, _queryStamp;

    /// <summary>
    /// The nearest collider along a ray within <paramref name="maxDistance"/>. Colliders the ray starts inside are
    /// skipped, and so are triggers unless asked for, and bodies with collision detection off.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, bool includeTriggers = false) =>
        Raycast(origin, direction, maxDistance, out hit, includeTriggers, ignoreGroup: 0);

    internal bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, bool includeTriggers, int ignoreGroup)
    {
        hit = default;
        float length = direction.Length();
        if (_world is null || !(length > 1e-9f) || !(maxDistance > 0f)) return false;
        Flush();
        _rayTriggers = includeTriggers;
        _rayIgnoreGroup = ignoreGroup;
        JVector from = origin, along = direction / length;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? _world.DynamicTree.RayCast(from, along, _rayPre, _rayPost, out var proxy, out var normal, out float lambda)
            : _world.DynamicTree.RayCast(from, along, maxDistance, _rayPre, _rayPost, out proxy, out normal, out lambda);
        if (!found || proxy is not IColliderShape shape) return false;
        hit = new RaycastHit(shape.Collider, origin + (Vector3)along * lambda, normal, lambda);
        return true;
    }

    DynamicTree.SweepCastFilterPre? _sweepPre;
    Func<Collider, bool>? _sweepAccept;

    /// <summary>
    /// The first collider a sphere of <paramref name="radius"/> touches when swept from <paramref name="origin"/>
    /// along <paramref name="direction"/> within <paramref name="maxDistance"/>; one the sphere already touches at the
    /// start is hit at distance 0. Triggers and camera-only volumes are skipped unless asked for, and so is every
    /// collider <paramref name="accept"/> refuses. The hit's point is on the collider.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, out RaycastHit hit,
        Func<Collider, bool>? accept = null, bool includeTriggers = false, bool includeCameraOnly = false)
    {
        hit = default;
        float length = direction.Length();
        if (_world is null || !(length > 1e-9f) || !(maxDistance > 0f) || !(radius > 0f)) return false;
        Flush();
        _sweepPre ??= SweepPreFilter;
        _rayTriggers = includeTriggers;
        _sweepAccept = accept;
        _queryCameraOnly = includeCameraOnly;
        JVector from = origin, along = direction / length;
        bool found;
        IDynamicTreeProxy? proxy;
        JVector pointB, normal;
        float lambda;
        try
        {
            found = _world.DynamicTree.SweepCastSphere(radius, from, along, maxDistance, _sweepPre, null,
                out proxy, out _, out pointB, out normal, out lambda);
        }
        finally { _sweepAccept = null; _queryCameraOnly = false; }
        if (!found || proxy is not IColliderShape shape) return false;
        hit = new RaycastHit(shape.Collider, pointB, normal, lambda);
        return true;
    }

    bool SweepPreFilter(IDynamicTreeProxy proxy) =>
        proxy is IColliderShape s && Queryable(s.Collider, _rayTriggers, _queryCameraOnly) && (_sweepAccept is null || _sweepAccept(s.Collider));

    bool RayPreFilter(IDynamicTreeProxy proxy) =>
        proxy is IColliderShape s && Queryable(s.Collider, _rayTriggers) && (_rayIgnoreGroup == 0 || s.Collider.Group != _rayIgnoreGroup);

    static bool RayPostFilter(DynamicTree.RayCastResult result) => result.Lambda > 0f;

    static bool Queryable(Collider c, bool includeTriggers, bool includeCameraOnly = false) =>
        (includeTriggers || !c.IsTrigger || c is MeshCollider) && (includeCameraOnly || !c.CameraOnly) && c.Owner is not { DetectCollisions: false };

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with every collider that overlaps the sphere, each once,
    /// and returns how many there are.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, bool includeTriggers = false)
    {
        results.Clear();
        if (_world is null || !(radius >= 0f)) return 0;
        Flush();
        int stamp = ++_queryStamp;
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-4f));
        JVector c = center;
        var box = new JBoundingBox(c - new JVector(radius), c + new JVector(radius));
        _candidates.Clear();
        _world.DynamicTree.Query(_candidates, box);
        for (int i = 0; i < _candidates.Count; i++)
        {
            if (_candidates[i] is not IColliderShape s) continue;
            var collider = s.Collider;
            if (collider.QueryStamp == stamp || !Queryable(collider, includeTriggers)) continue;
            var shape = (RigidBodyShape)_candidates[i];
            var body = shape.RigidBody;
            if (!NarrowPhase.Overlap(sphere, shape, JQuaternion.Identity, body.Orientation, c, body.Position)) continue;
            collider.QueryStamp = stamp;
            results.Add(collider);
        }
        return results.Count;
    }

    /// <summary>The distance from a point to the closest point of a body's solid colliders (0 inside them).</summary>
    internal float DistanceToBody(Rigidbody rb, Vector3 point)
    {
        Flush();
        if (rb.Body is null) return Vector3.Distance(rb.Node.Position, point);
        var body = rb.Body;
        var probe = SupportPrimitives.CreatePoint();
        JVector p = point;
        float best = float.PositiveInfinity;
        for (int i = 0; i < rb.Colliders.Count; i++)
        {
            var c = rb.Colliders[i];
            if (c.IsTrigger) continue;
            for (int s = 0; s < c.Shapes.Count; s++)
            {
                if (!NarrowPhase.Distance(probe, c.Shapes[s], JQuaternion.Identity, body.Orientation, p, body.Position,
                        out _, out _, out _, out float distance))
                    return 0f; // inside
                best = MathF.Min(best, distance);
            }
        }
        return float.IsPositiveInfinity(best) ? Vector3.Distance(body.Position, point) : best;
    }
}
