using Kobble.Platform.Nodes;

namespace Kobble.Platform.Physics;

/// <summary>The base of every collider shape. The physics world builds the shapes and owns the contacts.</summary>
public abstract class Collider : Behaviour
{
    /// <summary>A trigger reports enters and exits and does not push.</summary>
    public bool IsTrigger;
}
