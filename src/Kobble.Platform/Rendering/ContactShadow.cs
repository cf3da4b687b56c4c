using System.Numerics;
using Kobble.Platform.Nodes;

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
/// The scene's contact shadow casters, as they become enabled. Where each shadow falls is found in the physics
/// layer (ContactShadowRays), which casts the rays.
/// </summary>
public sealed class ContactShadows : ISceneSystem
{
    internal readonly List<ContactShadow> Casters = [];
    internal ShadowSpot[] Spots = new ShadowSpot[64];

    internal void Register(ContactShadow s)
    {
        if (s.InSystem) return;
        s.InSystem = true;
        Casters.Add(s);
    }

    void ISceneSystem.Unload()
    {
        foreach (var s in Casters) s.InSystem = false;
        Casters.Clear();
    }
}
