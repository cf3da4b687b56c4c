using System.Numerics;
using Kobble.Platform.Nodes;

namespace Kobble.Platform.Navigation;

/// <summary>
/// Marks a box of its node as blocked for walking agents, whether or not the node has colliders or a body
/// (a parked cart, a flower bed). The navigation map reads it when it is built; after moving one, ask the
/// map to rebuild (<see cref="NavMap.Invalidate"/>).
/// </summary>
public sealed class NavObstacle : Behaviour
{
    /// <summary>Centre of the box in the node's space.</summary>
    public Vector3 Center;

    /// <summary>Full extents of the box in the node's space (scaled by the node).</summary>
    public Vector3 Size = Vector3.One;
}
