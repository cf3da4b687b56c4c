using Jitter2.Collision;

namespace Kobble.Platform.Physics;

/// <summary>
/// The world's one broad-phase filter: triggers never push (the world tests them itself), camera-only volumes touch nothing, bodies with collision
/// detection off touch nothing, and the parts of one ragdoll do not collide with each other.
/// </summary>
internal sealed class CollisionRules : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not IColliderShape a || proxyB is not IColliderShape b) return true;
        var ca = a.Collider;
        var cb = b.Collider;
        if (ca.IsTrigger && ca is not MeshCollider) return false;
        if (cb.IsTrigger && cb is not MeshCollider) return false;
        if (ca.CameraOnly || cb.CameraOnly) return false;
        if (ca.Owner is { DetectCollisions: false } || cb.Owner is { DetectCollisions: false }) return false;
        return ca.Group == 0 || ca.Group != cb.Group;
    }
}
