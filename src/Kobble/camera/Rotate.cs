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

    [NonSerialized] Turns? _turns;

    protected override void Start()
    {
        angle = Node.EulerAngles;
        _turns = Scene.GetSystem<Turns>();
    }

    protected override void Update()
    {
        // Kept within a turn so the angle stays precise however long the scene runs.
        angle.Y = MathUtil.Wrap360(angle.Y + DegreesPerSecond * Runtime.Time.DeltaTime);
        Node.Rotation = _turns is null ? MathUtil.FromEulerDegrees(angle) : _turns.For(angle);
    }

    /// <summary>A scene's coins spin in step: the turn for their shared angle is worked out once a frame, not once a coin.</summary>
    sealed class Turns : ISceneSystem
    {
        Vector3 _angle;
        Quaternion _rotation;
        bool _valid;

        public Quaternion For(Vector3 angle)
        {
            if (!_valid || !Same(angle.X, _angle.X) || !Same(angle.Y, _angle.Y) || !Same(angle.Z, _angle.Z))
            {
                _angle = angle;
                _rotation = MathUtil.FromEulerDegrees(angle);
                _valid = true;
            }
            return _rotation;
        }

        static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);
    }
}
