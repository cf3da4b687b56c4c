using System.Numerics;
using Kobble.Platform;
using Kobble.Platform.Nodes;

namespace Kobble.Cameras;

/// <summary>Spins its node about the vertical axis at 100 degrees a second of game time (coins, pick-ups).</summary>
public sealed class Rotate : Behaviour
{
    public const float DegreesPerSecond = 100f;

    /// <summary>The node's Euler angles in degrees, advanced each frame.</summary>
    public Vector3 angle;

    protected override void Start() => angle = Node.EulerAngles;

    protected override void Update()
    {
        // Kept within a turn so the angle stays precise however long the scene runs.
        angle.Y = MathUtil.Wrap360(angle.Y + DegreesPerSecond * Runtime.Time.DeltaTime);
        Node.EulerAngles = angle;
    }
}
