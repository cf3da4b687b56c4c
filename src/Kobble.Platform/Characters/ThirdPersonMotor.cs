using System.Numerics;
using Kobble.Platform.Nodes;
using Kobble.Platform.Physics;

namespace Kobble.Platform.Characters;

/// <summary>
/// The character controller: a rigid body with a capsule, kept upright, moved by <see cref="input"/> relative to
/// a rotation reference (the camera's heading), turning toward where it goes, falling under gravity, climbing
/// steps and following slopes. Grounded is a short ray down from the capsule, or a contact it rests on; its
/// contacts with steep sides carry no friction, so it slides down walls instead of hanging on them. The input component writes the
/// input each frame; the motor acts on it in each fixed step.
/// </summary>
public sealed class ThirdPersonMotor : Behaviour
{
    /// <summary>Lateral (x) and forward (y) input, each -1..1.</summary>
    public Vector2 input;

    // free movement speeds, metres a second: up to half input walks, full input runs, sprinting is faster still
    public float freeWalkSpeed = 2f;
    public float freeRunningSpeed = 4f;
    public float freeSprintSpeed = 6f;
    /// <summary>Full input walks instead of running.</summary>
    public bool walkByDefault;

    /// <summary>Turning toward the motion, degrees a second.</summary>
    public float rotationSpeed = 540f;
    /// <summary>Reaching the wanted speed, metres a second squared (on the ground; less in the air).</summary>
    public float acceleration = 30f;
    /// <summary>Share of <see cref="acceleration"/> left in the air.</summary>
    public float airControl = 0.35f;

    /// <summary>Height of a jump, metres.</summary>
    public float jumpHeight = 1f;
    /// <summary>Seconds a jump lasts before landing can end it.</summary>
    public float jumpTimer = 0.3f;

    /// <summary>The gap under the capsule that still counts as standing.</summary>
    public float groundCheckDistance = 0.12f;
    /// <summary>The highest step walked up without a jump.</summary>
    public float stepOffset = 0.3f;
    /// <summary>The steepest slope walked up, degrees.</summary>
    public float slopeLimit = 45f;

    /// <summary>Movement is relative to this node's heading (the camera); without one, to the world axes.</summary>
    public SceneNode? rotationReference;

    [NonSerialized] Rigidbody? _body;
    [NonSerialized] CapsuleCollider? _capsule;
    [NonSerialized] PhysicsWorld? _world;
    [NonSerialized] bool _jumpQueued;
    [NonSerialized] float _jumpTime;
    [NonSerialized] Vector3 _groundNormal = Vector3.UnitY;
    [NonSerialized] float _pendingTurn;

    public bool isGrounded { get; private set; }
    public bool isJumping { get; private set; }
    public bool isSprinting { get; private set; }
    /// <summary>Strafing: the character keeps facing the reference's heading and moves sideways.</summary>
    public bool isStrafing { get; set; }

    /// <summary>World direction of the input (length 0..1), from the last <see cref="UpdateMoveDirection"/>.</summary>
    public Vector3 moveDirection { get; private set; }

    /// <summary>The speed the motor is aiming for now, metres a second.</summary>
    public float targetSpeed { get; private set; }

    /// <summary>Height of the capsule's bottom above the ground below it (infinity over nothing).</summary>
    public float groundDistance { get; private set; } = float.PositiveInfinity;

    /// <summary>The package's jump conditions: on the ground and not already in a jump.</summary>
    public bool JumpConditions => isGrounded && !isJumping;

    public Rigidbody Body => _body ?? throw new InvalidOperationException("The motor is not awake.");

    protected internal override void Awake()
    {
        _body = Node.GetBehaviour<Rigidbody>() ?? Node.AddBehaviour<Rigidbody>();
        _capsule = Node.GetBehaviour<CapsuleCollider>() ?? Node.AddBehaviour<CapsuleCollider>(c =>
        {
            c.Radius = 0.3f;
            c.Height = 1f;
            c.Center = new Vector3(0f, 0.5f, 0f);
        });
        _body.Constraints |= RigidbodyConstraints.FreezeRotation;
        _body.IsCharacter = true;
        _body.SlidesOnWalls = true;
        _world = Scene.GetSystem<PhysicsWorld>();
    }

    /// <summary>
    /// Turns the character by degrees (positive to the right) in the next fixed step, when it stands: steering in
    /// place. A moving character turns toward where it goes instead, and the pending turn is dropped.
    /// </summary>
    public void TurnBy(float degrees)
    {
        if (float.IsFinite(degrees)) _pendingTurn += degrees;
    }

    /// <summary>Turns sprinting on or off.</summary>
    public void Sprint(bool value) => isSprinting = value;

    /// <summary>Starts a jump when the jump conditions hold; the body leaves the ground in the next fixed step.</summary>
    public bool Jump()
    {
        if (!JumpConditions) return false;
        isJumping = true;
        _jumpQueued = true;
        _jumpTime = 0f;
        return true;
    }

    /// <summary>Turns the input into a world direction relative to a reference's heading (its yaw only).</summary>
    public void UpdateMoveDirection(SceneNode? reference)
    {
        if (reference != null) rotationReference = reference;
        var raw = input;
        if (raw.LengthSquared() > 1f) raw = Vector2.Normalize(raw);
        Vector3 forward = Vector3.UnitZ, right = Vector3.UnitX;
        if (rotationReference != null)
        {
            forward = Heading(rotationReference!);
            right = new Vector3(forward.Z, 0f, -forward.X);
        }
        moveDirection = right * raw.X + forward * raw.Y;
    }

    /// <summary>The flat forward of a node; looking straight down, its up stands in for it.</summary>
    static Vector3 Heading(SceneNode node)
    {
        var f = node.Forward;
        var flat = new Vector3(f.X, 0f, f.Z);
        if (flat.LengthSquared() < 1e-6f)
        {
            var u = node.Up;
            flat = new Vector3(u.X, 0f, u.Z);
        }
        return flat.LengthSquared() < 1e-10f ? Vector3.UnitZ : Vector3.Normalize(flat);
    }

    /// <summary>The speed the input asks for: up to half input walks, beyond it runs, sprinting sprints.</summary>
    public float SpeedFor(float magnitude)
    {
        float m = Math.Clamp(magnitude, 0f, 1f);
        if (m < 0.05f) return 0f;
        if (isSprinting) return freeSprintSpeed;
        if (walkByDefault) return freeWalkSpeed * m;
        return m <= 0.5f ? freeWalkSpeed * (m / 0.5f) : MathUtil.Lerp(freeWalkSpeed, freeRunningSpeed, (m - 0.5f) / 0.5f);
    }

    protected internal override void FixedUpdate()
    {
        if (_body == null || _capsule == null || _world is null) return;
        float dt = Runtime.Time.FixedDeltaTime;
        if (rotationReference == null) UpdateMoveDirection(null);

        float radius = CapsuleRadius, half = CapsuleHalfHeight;
        var centre = Node.TransformPoint(_capsule!.Center);
        var foot = centre - Vector3.UnitY * half;
        CheckGround(centre, radius, half);
        if (_body!.IsKinematic) return; // held by something else (a ragdoll, a cut-scene): not driven

        var v = _body.Velocity;
        float g = MathF.Abs(_world.Gravity.Y);
        if (_jumpQueued)
        {
            _jumpQueued = false;
            v.Y = MathF.Sqrt(2f * g * MathF.Max(0f, jumpHeight));
            isGrounded = false;
        }
        if (isJumping)
        {
            _jumpTime += dt;
            if (_jumpTime >= jumpTimer && isGrounded) isJumping = false;
        }

        var dir = moveDirection;
        float magnitude = MathF.Min(1f, dir.Length());
        targetSpeed = SpeedFor(magnitude);
        var wanted = magnitude > 1e-4f ? dir / dir.Length() * targetSpeed : Vector3.Zero;

        float cosLimit = MathF.Cos(slopeLimit * MathUtil.Deg2Rad);
        if (groundDistance <= groundCheckDistance && _groundNormal.Y < cosLimit)
        {
            // too steep: no walking up it
            var uphill = -new Vector3(_groundNormal.X, 0f, _groundNormal.Z);
            if (uphill.LengthSquared() > 1e-8f)
            {
                uphill = Vector3.Normalize(uphill);
                float into = Vector3.Dot(wanted, uphill);
                if (into > 0f) wanted -= uphill * into;
            }
        }

        var flat = new Vector3(v.X, 0f, v.Z);
        flat = MathUtil.MoveTowards(flat, wanted, acceleration * (isGrounded ? 1f : airControl) * dt);
        if (isGrounded && !isJumping)
        {
            // follow the slope, and keep touching the ground when walking down it
            float along = -(_groundNormal.X * flat.X + _groundNormal.Z * flat.Z) / MathF.Max(0.2f, _groundNormal.Y);
            float snap = groundDistance > 0.01f && groundDistance <= groundCheckDistance ? -groundDistance / dt * 0.5f : 0f;
            v = new Vector3(flat.X, along + snap, flat.Z);
            float rise = StepRise(foot, wanted, radius, cosLimit);
            if (rise > 0f)
            {
                // onto the step at once (moving the node places the body)
                Node.Position += Vector3.UnitY * (rise + 0.01f);
                v.Y = 0f;
            }
        }
        else v = new Vector3(flat.X, v.Y, flat.Z);
        _body.Velocity = v;

        Turn(dt, magnitude);
    }

    float CapsuleRadius
    {
        get
        {
            var s = Node.LossyScale;
            return MathF.Abs(_capsule!.Radius) * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z));
        }
    }

    float CapsuleHalfHeight => MathF.Max(CapsuleRadius, MathF.Abs(_capsule!.Height * Node.LossyScale.Y) * 0.5f);

    void CheckGround(Vector3 centre, float radius, float half)
    {
        float reach = half + MathF.Max(groundCheckDistance, stepOffset) + 0.05f;
        float best = float.PositiveInfinity;
        var normal = Vector3.UnitY;
        // the centre first; over an edge, four rays round the rim
        if (_world!.Raycast(centre, -Vector3.UnitY, reach, out var hit)) { best = hit.Distance; normal = hit.Normal; }
        else
        {
            float r = radius * 0.7f;
            for (int i = 0; i < 4; i++)
            {
                var offset = new Vector3(i == 0 ? r : i == 1 ? -r : 0f, 0f, i == 2 ? r : i == 3 ? -r : 0f);
                if (_world.Raycast(centre + offset, -Vector3.UnitY, reach, out hit) && hit.Distance < best)
                {
                    best = hit.Distance;
                    normal = hit.Normal;
                }
            }
        }
        groundDistance = best - half;
        _groundNormal = normal.Y > 0f ? Vector3.Normalize(normal) : Vector3.UnitY;
        bool rising = isJumping && _jumpTime < jumpTimer;
        float cosLimit = MathF.Cos(slopeLimit * MathUtil.Deg2Rad);
        _body!.WalkableNormalY = cosLimit;
        // resting on an edge or a rounded top that the rays miss is standing too
        isGrounded = !rising && ((groundDistance <= groundCheckDistance && _groundNormal.Y >= cosLimit) || _body.TouchesGround);
    }

    /// <summary>How far up a step just ahead is (0 when there is none, or it is too high or too steep).</summary>
    float StepRise(Vector3 foot, Vector3 wanted, float radius, float cosLimit)
    {
        if (wanted.LengthSquared() < 1e-6f || stepOffset <= 0f) return 0f;
        var ahead = Vector3.Normalize(wanted) * (radius + 0.08f);
        // something in the way at ankle height, and a floor to stand on above it
        if (!_world!.Raycast(foot + Vector3.UnitY * 0.05f, ahead, ahead.Length(), out _)) return 0f;
        var top = foot + ahead + Vector3.UnitY * (stepOffset + 0.05f);
        if (!_world.Raycast(top, -Vector3.UnitY, stepOffset + 0.05f, out var hit)) return 0f;
        float rise = hit.Point.Y - foot.Y;
        return rise > 0.02f && rise <= stepOffset && hit.Normal.Y >= cosLimit ? rise : 0f;
    }

    void Turn(float dt, float magnitude)
    {
        float inPlace = _pendingTurn;
        _pendingTurn = 0f;
        var f = Node.Forward;
        float current = MathF.Atan2(f.X, f.Z) * MathUtil.Rad2Deg;
        Vector3 face;
        if (isStrafing && rotationReference != null) face = Heading(rotationReference!);
        else if (magnitude > 0.1f) face = moveDirection;
        else
        {
            if (inPlace != 0f) _body!.MoveRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitY, (current + inPlace) * MathUtil.Deg2Rad));
            return;
        }
        float wanted = MathF.Atan2(face.X, face.Z) * MathUtil.Rad2Deg;
        float yaw = current + Math.Clamp(MathUtil.DeltaAngle(current, wanted), -rotationSpeed * dt, rotationSpeed * dt);
        _body!.MoveRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathUtil.Deg2Rad));
    }
}
