using System.Numerics;
using Kobble.Platform.Nodes;
using Kobble.Platform.Physics;
using Kobble.Platform.Rendering;

namespace Kobble.Platform.Characters;

/// <summary>
/// A follow camera: it orbits its target at <see cref="distance"/>, looking at a point <see cref="height"/>
/// above it, turned by <see cref="RotateCamera"/> within a pitch range, smoothed, and pulled in front of walls
/// between the target and the camera. It moves its node after every Update (LateUpdate).
/// </summary>
public sealed class ThirdPersonCamera : Behaviour
{
    public SceneNode? target;
    public float distance = 3.5f;
    /// <summary>Height of the looked-at point above the target's pivot.</summary>
    public float height = 1.2f;
    /// <summary>Degrees per unit of turning input.</summary>
    public float xSensitivity = 3f, ySensitivity = 3f;
    /// <summary>Pitch range in degrees (positive looks down on the target).</summary>
    public float pitchMin = -30f, pitchMax = 70f;
    /// <summary>How quickly the camera catches up with the target and with turning (per second; 0: at once).</summary>
    public float followSmoothing = 10f, rotationSmoothing = 14f;
    /// <summary>Space kept between the camera and a wall it is pulled in by.</summary>
    public float wallOffset = 0.2f;
    /// <summary>The closest the camera comes to the looked-at point.</summary>
    public float minDistance = 0.4f;
    /// <summary>On start, tag this node "MainCamera" so it is the scene's main camera.</summary>
    public bool tagAsMainCamera;

    [NonSerialized] float _yaw, _pitch, _shownYaw, _shownPitch, _shownDistance;
    [NonSerialized] Vector3 _focus;
    [NonSerialized] bool _placed;

    /// <summary>Yaw and pitch asked for by the input, degrees.</summary>
    public float Yaw => _yaw;
    public float Pitch => _pitch;

    /// <summary>The distance in use this frame (shorter than <see cref="distance"/> behind a wall).</summary>
    public float CurrentDistance => _shownDistance;

    protected internal override void Awake()
    {
        if (tagAsMainCamera) Node.Tag = Camera.MainCameraTag;
        var e = Node.EulerAngles;
        _yaw = _shownYaw = e.Y;
        _pitch = _shownPitch = Math.Clamp(MathUtil.DeltaAngle(0f, e.X), pitchMin, pitchMax);
        _shownDistance = distance;
    }

    protected internal override void OnEnable() => _placed = false;

    public void SetTarget(SceneNode? newTarget)
    {
        target = newTarget;
        _placed = false;
    }

    /// <summary>Turns the camera: x turns it round the target, y tilts it (within the pitch range).</summary>
    public void RotateCamera(float x, float y)
    {
        _yaw = MathUtil.Wrap360(_yaw + x * xSensitivity);
        _pitch = Math.Clamp(_pitch - y * ySensitivity, pitchMin, pitchMax);
    }

    protected internal override void LateUpdate()
    {
        if (target == null) return;
        float dt = Runtime.Time.UnscaledDeltaTime;
        var focus = target!.Position + Vector3.UnitY * height;
        if (!_placed)
        {
            _focus = focus;
            _shownYaw = _yaw;
            _shownPitch = _pitch;
            _placed = true;
        }
        else
        {
            _focus = Vector3.Lerp(_focus, focus, Blend(followSmoothing, dt));
            float r = Blend(rotationSmoothing, dt);
            _shownYaw += MathUtil.DeltaAngle(_shownYaw, _yaw) * r;
            _shownPitch += (_pitch - _shownPitch) * r;
        }

        var rotation = MathUtil.FromEulerDegrees(new Vector3(_shownPitch, _shownYaw, 0f));
        var back = -Vector3.Transform(Vector3.UnitZ, rotation);
        _shownDistance = ClearDistance(_focus, back, MathF.Max(distance, minDistance));
        Node.Position = _focus + back * _shownDistance;
        Node.Rotation = rotation;
    }

    /// <summary>How far back the camera can go before a wall; the target's own colliders and loose props do not count.</summary>
    float ClearDistance(Vector3 from, Vector3 back, float wanted)
    {
        var world = Scene.FindSystem<PhysicsWorld>();
        if (world is null) return wanted;
        float travelled = 0f;
        var origin = from;
        for (int i = 0; i < 4; i++)
        {
            if (!world.Raycast(origin, back, wanted - travelled, out var hit)) return wanted;
            float at = travelled + hit.Distance;
            var body = hit.Collider.AttachedRigidbody;
            bool ignored = hit.Node.IsChildOf(target!) || (body != null && !body!.IsKinematic);
            if (!ignored) return Math.Clamp(at - wallOffset, minDistance, wanted);
            travelled = at + 0.01f;
            origin = from + back * travelled;
        }
        return wanted;
    }

    static float Blend(float rate, float dt) => rate <= 0f ? 1f : 1f - MathF.Exp(-rate * dt);
}
