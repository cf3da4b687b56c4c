using System.Numerics;
using Kobble.Platform.Nodes;
using Kobble.Platform.Physics;

namespace Kobble.Platform.Rendering;

/// <summary>
/// Marks a character or loose prop that casts a soft round shadow on whatever is under it, so a player can
/// judge heights and distances. The shadow is darkest and widest at rest and fades out as the thing rises,
/// gone at <see cref="FadeHeight"/> above the surface.
/// </summary>
public sealed class ContactShadow : Behaviour
{
    /// <summary>The shadow's radius at rest, in metres.</summary>
    public float Radius = 0.4f;

    /// <summary>How dark the shadow is at rest (0 to 1).</summary>
    public float Opacity = 0.6f;

    public float FadeHeight = 4f;

    /// <summary>
    /// How far above the node's origin the ray down starts. It must start inside the thing's own collider (which
    /// the ray then skips) or above it.
    /// </summary>
    public float Lift = 0.1f;

    /// <summary>How far the node's origin sits above what it stands on when at rest (0 for origins at the feet).</summary>
    public float Base;

    [NonSerialized] internal bool InSystem;

    /// <summary>Adds a shadow of the given radius to a node.</summary>
    public static ContactShadow Add(SceneNode node, float radius, float lift = 0.1f, float @base = 0f) =>
        node.AddBehaviour<ContactShadow>(s => { s.Radius = radius; s.Lift = lift; s.Base = @base; });

    protected internal override void OnEnable() => Scene.GetSystem<ContactShadows>().Register(this);
}

/// <summary>Where one contact shadow lies: the surface point, the surface's normal, its radius and darkness.</summary>
public readonly record struct ShadowSpot(Vector3 Point, Vector3 Normal, float Radius, float Opacity);

/// <summary>
/// The scene's contact shadows. <see cref="Compute"/> casts one ray down per shadow into the physics world
/// (solid colliders only, triggers are not surfaces), falling back to the ground plane at height 0 where no
/// collider is under it.
/// </summary>
public sealed class ContactShadows : ISceneSystem
{
    readonly List<ContactShadow> _shadows = [];
    ShadowSpot[] _spots = new ShadowSpot[64];
    Scene? _scene;

    void ISceneSystem.Attach(Scene scene) => _scene = scene;

    internal void Register(ContactShadow s)
    {
        if (s.InSystem) return;
        s.InSystem = true;
        _shadows.Add(s);
    }

    /// <summary>The shadows to draw now, found from where everything stands at this moment.</summary>
    public ReadOnlySpan<ShadowSpot> Compute()
    {
        var physics = _scene?.FindSystem<PhysicsWorld>();
        int count = 0, kept = 0;
        for (int i = 0; i < _shadows.Count; i++)
        {
            var s = _shadows[i];
            if (s.IsDestroyed) { s.InSystem = false; continue; }
            _shadows[kept++] = s;
            if (!s.IsActiveAndEnabled || !(s.Radius > 0f) || !(s.Opacity > 0f)) continue;
            if (!Find(s, physics, out var spot)) continue;
            if (count == _spots.Length) Array.Resize(ref _spots, count * 2);
            _spots[count++] = spot;
        }
        _shadows.RemoveRange(kept, _shadows.Count - kept);
        return _spots.AsSpan(0, count);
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

    void ISceneSystem.Unload()
    {
        foreach (var s in _shadows) s.InSystem = false;
        _shadows.Clear();
    }
}
