using System.Numerics;
using Kobble.Platform.Nodes;
using Kobble.Platform.Physics;
using Kobble.Platform.Rendering;

namespace Kobble.Platform.Characters;

/// <summary>
/// A follow camera: it orbits its target at <see cref="distance"/>, looking at a point <see cref="height"/>
/// above it, turned by <see cref="TurnBy"/> (or <see cref="RotateCamera"/>) within a pitch range, and smoothed.
/// It keeps a clear line to the target: a sphere swept from the looked-at point out to where the camera wants to
/// be stops at the first static collider, the camera comes in to there at once and eases back out once the view
/// clears; it never goes below the ground under it. With the looked-at point inside a <see cref="CameraRoom"/> it
/// also stays inside the walls above their tops, so zoomed out indoors it does not rise over the near wall. It
/// also keeps the target's body in sight: when something static between them hides the body from where the camera
/// stands (a hedge in front of a small pet, under the line to the looked-at point above it), the camera glides in
/// past it, tilting down towards the body, holds a moment once the body shows and eases back out. The wheel's <see cref="Zoom"/> moves it within
/// <see cref="minZoom"/>..<see cref="maxZoom"/>. It moves its node after every Update (LateUpdate).
/// </summary>
public sealed class ThirdPersonCamera : Behaviour
{
    public SceneNode? target;
    public float distance = 3.5f;
    /// <summary>Height of the looked-at point above the target's pivot.</summary>
    public float height = 1.2f;
    /// <summary>Degrees per unit of <see cref="RotateCamera"/> input.</summary>
    public float xSensitivity = 3f, ySensitivity = 3f;
    /// <summary>Pitch range in degrees (positive looks down on the target).</summary>
    public float pitchMin = -30f, pitchMax = 70f;
    /// <summary>How quickly the camera catches up with the target and with turning (per second; 0: at once).</summary>
    public float followSmoothing = 10f, rotationSmoothing = 14f;
    /// <summary>How quickly the camera goes back out once nothing stands between it and the target (per second).</summary>
    public float easeOutSmoothing = 4f;
    /// <summary>How quickly the camera comes in past something that hides the target's body (per second).</summary>
    public float pullInSmoothing = 6f;
    /// <summary>The fastest the camera moves in or out for the body's sake, metres a second.</summary>
    public float pullInSpeed = 5f;
    /// <summary>How long the camera stays in once the body shows again before it eases back out, seconds.</summary>
    public float pullInHold = 0.5f;
    /// <summary>Radius of the sphere that keeps the camera, and its near plane, out of walls and props.</summary>
    public float collisionRadius = 0.25f;
    /// <summary>Space kept between the camera and a wall it is pulled in by.</summary>
    public float wallOffset = 0.05f;
    /// <summary>The closest the camera comes to the looked-at point.</summary>
    public float minDistance = 0.4f;
    /// <summary>The camera stays at least this high above the ground under it.</summary>
    public float groundClearance = 0.3f;
    /// <summary>The range the wheel zooms <see cref="distance"/> within, metres.</summary>
    public float minZoom = 2f, maxZoom = 8f;
    /// <summary>On start, tag this node "MainCamera" so it is the scene's main camera.</summary>
    public bool tagAsMainCamera;

    [NonSerialized] float _yaw, _pitch, _shownYaw, _shownPitch, _shownDistance, _seenDistance, _shownFor;
    [NonSerialized] Vector3 _focus;
    [NonSerialized] bool _placed, _pulledIn, _sightHeld, _indoors;
    [NonSerialized] List<CameraRoom>? _rooms;
    [NonSerialized] Vector3 _sightFocus, _sightBody, _sightBack;
    [NonSerialized] float _sightClear, _sightResult;
    [NonSerialized] Func<Collider, bool>? _blocks, _hides;
    [NonSerialized] SceneNode? _bodyOf;
    [NonSerialized] Collider? _body;

    /// <summary>Thickness of the line of sight to the target's body: a twig or a wire does not hide it.</summary>
    const float SightRadius = 0.05f;

    /// <summary>Yaw and pitch asked for by the input, degrees.</summary>
    public float Yaw => _yaw;
    public float Pitch => _pitch;

    /// <summary>The distance in use this frame (shorter than <see cref="distance"/> behind a wall or a hedge).</summary>
    public float CurrentDistance => _pulledIn ? MathF.Min(_shownDistance, _seenDistance) : _shownDistance;

    /// <summary>The point the camera looks at this frame.</summary>
    public Vector3 Focus => _focus;

    protected internal override void Awake()
    {
        if (tagAsMainCamera) Node.Tag = Camera.MainCameraTag;
        var e = Node.EulerAngles;
        _yaw = _shownYaw = e.Y;
        _pitch = _shownPitch = Math.Clamp(MathUtil.DeltaAngle(0f, e.X), pitchMin, pitchMax);
        _shownDistance = distance;
    }

    protected internal override void OnEnable() => _placed = false;

    /// <summary>Follows another target; the camera is placed afresh on it in the next frame.</summary>
    public void SetTarget(SceneNode? newTarget)
    {
        if (newTarget != target) _placed = false;
        target = newTarget;
    }

    /// <summary>Turns the camera: x turns it round the target, y tilts it (within the pitch range), in input units.</summary>
    public void RotateCamera(float x, float y) => TurnBy(x * xSensitivity, y * ySensitivity);

    /// <summary>Turns the camera by degrees: yaw round the target (positive to the right), pitch up (positive looks up).</summary>
    public void TurnBy(float yawDegrees, float pitchUpDegrees)
    {
        if (!float.IsFinite(yawDegrees) || !float.IsFinite(pitchUpDegrees)) return;
        _yaw = MathUtil.Wrap360(_yaw + yawDegrees);
        _pitch = Math.Clamp(_pitch - pitchUpDegrees, pitchMin, pitchMax);
    }

    /// <summary>Moves the camera out (positive) or in (negative) by metres, within the zoom range.</summary>
    public void Zoom(float metres)
    {
        if (!float.IsFinite(metres)) return;
        float lo = MathF.Min(minZoom, maxZoom), hi = MathF.Max(minZoom, maxZoom);
        distance = Math.Clamp(distance + metres, lo, hi);
    }

    protected internal override void LateUpdate()
    {
        if (target == null) return;
        if (_placed && Runtime.Time.TimeScale <= 0f) return; // the game is paused: the view holds too
        float dt = Runtime.Time.UnscaledDeltaTime;
        var focus = target!.Position + Vector3.UnitY * height;
        float wanted = MathF.Max(distance, minDistance);
        if (!_placed)
        {
            _focus = focus;
            FaceFromWhereItStands();
            _shownYaw = _yaw;
            _shownPitch = _pitch;
            _shownDistance = wanted;
            _shownFor = -1f; // the first view comes in at once if the body is hidden
            _placed = true;
            _rooms = Scene.FindBehaviours<CameraRoom>(includeInactive: true);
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
        _indoors = Indoors(_focus);
        float clear = ClearDistance(_focus, back, wanted);
        bool first = _shownFor < 0f;
        // in at once when something is in the way, back out gently when it is gone
        _shownDistance = clear <= _shownDistance ? clear : _shownDistance + (clear - _shownDistance) * Blend(easeOutSmoothing, dt);
        FollowSight(SightDistance(_focus, back, clear), first, dt);
        float used = CurrentDistance;
        var position = _focus + back * used;
        Node.Position = AboveGround(position);
        Node.Rotation = _pulledIn && used < _shownDistance ? TiltedToBody(used) : rotation;
    }

    /// <summary>
    /// On its first frame with a target the camera keeps the bearing it already has on it (the end of a fly-in,
    /// a camera the scene placed behind the pet), so taking over does not swing the view.
    /// </summary>
    void FaceFromWhereItStands()
    {
        var offset = Node.Position - _focus;
        float flat = MathF.Sqrt(offset.X * offset.X + offset.Z * offset.Z);
        if (flat < 0.5f) return;
        _yaw = MathUtil.Wrap360(MathF.Atan2(-offset.X, -offset.Z) * MathUtil.Rad2Deg);
        _pitch = Math.Clamp(MathF.Atan2(offset.Y, flat) * MathUtil.Rad2Deg, pitchMin, pitchMax);
    }

    /// <summary>
    /// How far back from <paramref name="from"/> the camera can go before it would touch a static collider; the
    /// target's own colliders and moving bodies do not count. With the target against a wall the full sphere
    /// already touches it at the start, so thinner ones try again: a camera closer than
    /// <see cref="minDistance"/> is better than one in the wall.
    /// </summary>
    float ClearDistance(Vector3 from, Vector3 back, float wanted)
    {
        var world = Scene.FindSystem<PhysicsWorld>();
        if (world is null) return wanted;
        _blocks ??= BlocksView;
        float radius = collisionRadius;
        for (int i = 0; i < 3; i++, radius *= 0.35f)
        {
            if (!world.SphereCast(from, radius, back, wanted, out var hit, _blocks, includeCameraOnly: true)) return wanted;
            if (hit.Distance > 0f) return Math.Clamp(hit.Distance - wallOffset, MathF.Min(0.05f, wanted), wanted);
        }
        return MathF.Min(minDistance, wanted); // the looked-at point is itself inside something
    }

    /// <summary>
    /// Brought in for the body's sake, the view tilts down from the looked-at point towards the body, by up to half
    /// the way as it comes in, so a small pet close by is not left at the picture's bottom edge.
    /// </summary>
    Quaternion TiltedToBody(float used)
    {
        float share = 0.5f * (1f - used / _shownDistance);
        float drop = MathF.Max(0f, (_focus.Y - BodyPoint(target!, out _).Y) * share);
        float pitch = _shownPitch * MathUtil.Deg2Rad;
        float tilted = MathF.Atan2(used * MathF.Sin(pitch) + drop, used * MathF.Cos(pitch)) * MathUtil.Rad2Deg;
        return MathUtil.FromEulerDegrees(new Vector3(tilted, _shownYaw, 0f));
    }

    /// <summary>
    /// Glides the distance kept for the body's sake towards <paramref name="sight"/>: in smoothly, and out only
    /// after the body has been in sight for <see cref="pullInHold"/>, so a view that grazes a hedge's top holds
    /// still rather than bobbing in and out.
    /// </summary>
    void FollowSight(float sight, bool first, float dt)
    {
        float wall = _shownDistance;
        if (first)
        {
            _pulledIn = sight < wall;
            _seenDistance = sight;
            _shownFor = 0f;
            return;
        }
        float rate;
        if (sight < CurrentDistance - 1e-3f)
        {
            if (!_pulledIn) _seenDistance = wall;
            _pulledIn = true;
            _shownFor = 0f;
            rate = pullInSmoothing;
        }
        else
        {
            if (!_pulledIn) return;
            _shownFor += dt;
            if (_shownFor < pullInHold) return;
            rate = easeOutSmoothing;
        }
        float step = (sight - _seenDistance) * Blend(rate, dt), most = pullInSpeed * dt;
        _seenDistance += Math.Clamp(step, -most, most);
        if (_seenDistance >= wall) _pulledIn = false; // out as far as the walls let it: they lead again
    }

    /// <summary>
    /// How far back from <paramref name="focus"/> (at most <paramref name="clear"/>) the camera can stand and still
    /// see the target's body. Where the body is hidden the camera comes in only as far as it must to see over or
    /// past what hides it; where no place down to <see cref="minDistance"/> shows the body (the pet pressed against
    /// the far side of a hedge), it stays out, as coming in would not help.
    /// </summary>
    float SightDistance(Vector3 focus, Vector3 back, float clear)
    {
        var world = Scene.FindSystem<PhysicsWorld>();
        if (world is null || target == null) return clear;
        var body = BodyPoint(target!, out float radius);
        var eye = focus + back * clear;
        // standing still behind the same cover: the last answer holds while it is still hidden from out there and seen from in here
        if (_sightHeld && Vector3.DistanceSquared(focus, _sightFocus) < 1e-4f && Vector3.DistanceSquared(body, _sightBody) < 1e-4f
            && Vector3.DistanceSquared(back, _sightBack) < 1e-5f && MathF.Abs(clear - _sightClear) < 0.01f
            && LineBlocked(world, body, eye, out _) && !LineBlocked(world, body, focus + back * _sightResult, out _))
            return _sightResult;
        _sightHeld = false;
        if (!Hidden(world, body, radius, eye, out var cover)) return clear;
        // first a place in front of what hides it, then the furthest back between there and here that still sees over it
        float seen = clear, d = clear;
        for (int i = 0; i < 3 && seen >= clear; i++)
        {
            d = MathF.Min(d - 0.05f, Vector3.Dot(cover - focus, back) - collisionRadius);
            if (d < minDistance) return clear;
            if (!LineBlocked(world, body, focus + back * d, out cover)) seen = d;
        }
        if (seen >= clear) return clear;
        float hidden = clear;
        for (int i = 0; i < 4; i++)
        {
            d = (seen + hidden) * 0.5f;
            if (LineBlocked(world, body, focus + back * d, out _)) hidden = d;
            else seen = d;
        }
        (_sightHeld, _sightFocus, _sightBody, _sightBack, _sightClear, _sightResult) = (true, focus, body, back, clear, seen);
        return seen;
    }

    /// <summary>Whether the body is hidden from <paramref name="eye"/>: its centre and both its sides; <paramref name="cover"/> is what hides the centre, nearest the body.</summary>
    bool Hidden(PhysicsWorld world, Vector3 body, float radius, Vector3 eye, out Vector3 cover)
    {
        if (!LineBlocked(world, body, eye, out cover)) return false;
        if (radius <= SightRadius) return true;
        var across = Vector3.Cross(Vector3.UnitY, eye - body);
        float length = across.Length();
        if (length < 1e-4f) return true;
        across *= radius * 0.8f / length;
        return LineBlocked(world, body + across, eye + across, out _) && LineBlocked(world, body - across, eye - across, out _);
    }

    /// <summary>Whether something that can hide the target stands on the line from it to the eye (one it is inside does not count).</summary>
    bool LineBlocked(PhysicsWorld world, Vector3 from, Vector3 eye, out Vector3 cover)
    {
        cover = default;
        var along = eye - from;
        float length = along.Length() - collisionRadius;
        if (length <= 0f) return false;
        _hides ??= HidesTarget;
        if (!world.SphereCast(from, SightRadius, along, length, out var hit, _hides, includeCameraOnly: true) || hit.Distance <= 0f) return false;
        cover = hit.Point;
        return true;
    }

    /// <summary>The centre of the target's own collider and its radius across; without one, a point low on the target.</summary>
    Vector3 BodyPoint(SceneNode of, out float radius)
    {
        if (_bodyOf != of)
        {
            _bodyOf = of;
            var c = of.GetBehaviour<Collider>();
            _body = c.IsAlive() && !c.IsTrigger && !c.CameraOnly ? c : null;
        }
        var body = _body;
        if (!body.IsAlive() || !body.Enabled)
        {
            radius = 0f;
            return of.Position + Vector3.UnitY * MathF.Min(0.3f, height);
        }
        var scale = of.LossyScale;
        float across = MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z));
        radius = body switch
        {
            CapsuleCollider capsule => capsule.Radius * across,
            SphereCollider sphere => sphere.Radius * across,
            BoxCollider box => MathF.Min(box.Size.X * MathF.Abs(scale.X), box.Size.Z * MathF.Abs(scale.Z)) * 0.5f,
            _ => 0f,
        };
        return of.TransformPoint(body.Center);
    }

    bool Indoors(Vector3 point)
    {
        if (_rooms is null) return false;
        foreach (var room in _rooms)
            if (room.IsAlive() && room.Node.ActiveInHierarchy && room.Contains(point)) return true;
        return false;
    }

    /// <summary>Whether a collider can hide the target's body: static things and foliage only, never the target, what it carries, people or props that move.</summary>
    public bool HidesTarget(Collider c) => c.AttachedRigidbody == null && (target == null || !c.Node.IsChildOf(target!)) && !CameraRoom.IsBarrier(c);

    /// <summary>
    /// Whether a collider can stand between the camera and the target: static things, not the target or loose props;
    /// a room's barriers above its walls only while the looked-at point is indoors.
    /// </summary>
    public bool BlocksView(Collider c)
    {
        if (target != null && c.Node.IsChildOf(target!)) return false;
        if (CameraRoom.IsBarrier(c)) return _indoors;
        var body = c.AttachedRigidbody;
        return body == null || body!.IsKinematic;
    }

    Vector3 AboveGround(Vector3 position)
    {
        var world = Scene.FindSystem<PhysicsWorld>();
        if (world is null) return position;
        // from the height of the looked-at point straight down through the camera
        float top = MathF.Max(_focus.Y, position.Y) + 0.01f;
        var from = new Vector3(position.X, top, position.Z);
        _blocks ??= BlocksView;
        if (!world.Raycast(from, -Vector3.UnitY, top - position.Y + groundClearance, out var hit)) return position;
        if (!_blocks(hit.Collider)) return position;
        float lowest = hit.Point.Y + groundClearance;
        return position.Y < lowest ? new Vector3(position.X, lowest, position.Z) : position;
    }

    static float Blend(float rate, float dt) => rate <= 0f ? 1f : 1f - MathF.Exp(-rate * dt);
}
