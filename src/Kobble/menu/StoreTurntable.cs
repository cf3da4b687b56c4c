using Kobble.Platform;
using Kobble.Platform.Nodes;

namespace Kobble.Menu;

/// <summary>
/// The turntable a store model stands on: it sways the model slowly to either side of facing the camera, so its
/// accessories show from every angle while its face stays in view.
/// </summary>
public sealed class StoreTurntable : Behaviour
{
    /// <summary>Degrees to either side, and seconds for a sway there and back.</summary>
    public float Amplitude = 40f, Period = 10f;

    float _heading, _phase;

    protected override void Start() => _heading = Node.LocalEulerAngles.Y;

    protected override void Update()
    {
        _phase = MathUtil.Wrap360(_phase + 360f * Runtime.Time.DeltaTime / Period);
        var euler = Node.LocalEulerAngles;
        euler.Y = _heading + Amplitude * MathF.Sin(_phase * MathF.PI / 180f);
        Node.LocalEulerAngles = euler;
    }
}
