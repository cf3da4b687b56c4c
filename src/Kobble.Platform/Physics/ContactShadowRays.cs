using System.Numerics;
using Kobble.Platform.Nodes;
using Kobble.Platform.Rendering;

namespace Kobble.Platform.Physics;

/// <summary>
/// Finds where the scene's contact shadows fall: one ray down per caster into the physics world (solid
/// colliders only; triggers are not surfaces), else the ground plane at height 0.
/// </summary>
public static class ContactShadowRays
{
    /// <summary>The shadows to draw now, from where everything stands at this moment.</summary>
    public static ReadOnlySpan<ShadowSpot> Compute(Scene scene)
    {
        var shadows = scene.FindSystem<ContactShadows>();
        if (shadows is null) return default;
        var physics = scene.FindSystem<PhysicsWorld>();
        var casters = shadows.Casters;
        int count = 0, kept = 0;
        for (int i = 0; i < casters.Count; i++)
        {
            var s = casters[i];
            if (s.IsDestroyed) { s.InSystem = false; continue; }
            casters[kept++] = s;
            if (!s.IsActiveAndEnabled || !(s.Radius > 0f) || !(s.Opacity > 0f)) continue;
            if (!Find(s, physics, out var spot)) continue;
            if (count == shadows.Spots.Length) Array.Resize(ref shadows.Spots, count * 2);
            shadows.Spots[count++] = spot;
        }
        casters.RemoveRange(kept, casters.Count - kept);
        return shadows.Spots.AsSpan(0, count);
    }

    static bool Find(ContactShadow s, PhysicsWorld? physics, out ShadowSpot spot)
    {
        spot = default;
        var origin = s.Node.Position + new Vector3(0f, s.Lift, 0f);
        float fade = Math.Max(0.01f, s.FadeHeight);
        float reach = s.Lift + s.Base + fade;
        Vector3 point, normal;
        if (physics is not null && physics.Raycast(origin, -Vector3.UnitY, reach, out var hit))
        {
            (point, normal) = (hit.Point, hit.Normal);
            // A normal facing down (a ray that grazed an edge) would lay the disc upside down.
            if (normal.Y < 0.2f) normal = Vector3.UnitY;
        }
        else if (origin.Y >= 0f && origin.Y <= reach) (point, normal) = (new Vector3(origin.X, 0f, origin.Z), Vector3.UnitY);
        else return false;

        float height = Math.Max(0f, origin.Y - point.Y - s.Lift - s.Base);
        if (height >= fade) return false;
        float t = height / fade;
        spot = new ShadowSpot(point, Vector3.Normalize(normal), s.Radius * (1f - 0.4f * t), Math.Clamp(s.Opacity, 0f, 1f) * (1f - t));
        return true;
    }
}
