using System.Numerics;
using Kobble.Platform.Nodes;

namespace Kobble.Platform.Physics;

public enum RagdollState { Animated, Ragdolled, WaitStablePosition, BlendToAnim }

/// <summary>
/// A person's ragdoll controller, on the person's root next to its <see cref="RagdollRig"/> (added if missing).
/// The game sets <see cref="State"/> to <see cref="RagdollState.Ragdolled"/> to make the person go limp, and to
/// <see cref="RagdollState.WaitStablePosition"/> when it may get up: once the body has settled (or after
/// <see cref="MaxWaitTime"/>) the person stands where its hips lie and blends from the limp pose back to the
/// animation over <see cref="BlendTime"/>, then raises <see cref="GotUp"/> and is
/// <see cref="RagdollState.Animated"/> again.
/// </summary>
public sealed class PersonRagdoll : Behaviour
{
    /// <summary>Seconds of game time from the limp pose to the animated one.</summary>
    public float BlendTime = 0.6f;
    /// <summary>How long the body must stay settled before getting up.</summary>
    public float StableTime = 0.3f;
    /// <summary>Gets up after this long even if the body never settles (stuck, jittering).</summary>
    public float MaxWaitTime = 5f;

    [NonSerialized] RagdollRig? _rig;
    [NonSerialized] RagdollState _state;
    [NonSerialized] float _settledFor, _waited, _blend;
    [NonSerialized] Vector3[] _limpPositions = [], _animPositions = [], _writtenPositions = [];
    [NonSerialized] Quaternion[] _limpRotations = [], _animRotations = [], _writtenRotations = [];

    /// <summary>Raised when the person has blended back to the animation after being limp.</summary>
    public event Action? GotUp;

    /// <summary>True from getting up until the person goes limp again.</summary>
    public bool HasGotUp { get; private set; }

    protected internal override void Awake() => _ = Rig; // the rig follows the model's motion from the start

    public RagdollRig Rig => _rig ??= GetBehaviour<RagdollRig>() ?? Node.AddBehaviour<RagdollRig>();

    public RagdollState State
    {
        get => _state;
        set
        {
            switch (value)
            {
                case RagdollState.Ragdolled:
                    if (_state == RagdollState.Ragdolled) return;
                    Rig.GoLimp();
                    HasGotUp = false;
                    _state = RagdollState.Ragdolled;
                    break;
                case RagdollState.WaitStablePosition:
                    if (_state != RagdollState.Ragdolled) return; // only a limp person waits to get up
                    _settledFor = _waited = 0f;
                    _state = RagdollState.WaitStablePosition;
                    break;
                case RagdollState.BlendToAnim:
                    if (_state is RagdollState.Ragdolled or RagdollState.WaitStablePosition) BeginBlend();
                    break;
                case RagdollState.Animated:
                    if (_state == RagdollState.Animated) return;
                    Rig.Animate();
                    _state = RagdollState.Animated;
                    break;
            }
        }
    }

    protected internal override void Update()
    {
        if (_state != RagdollState.WaitStablePosition) return;
        float dt = Runtime.Time.DeltaTime;
        _waited += dt;
        _settledFor = Rig.IsStable ? _settledFor + dt : 0f;
        if (_settledFor >= StableTime || _waited >= MaxWaitTime) BeginBlend();
    }

    void BeginBlend()
    {
        var rig = Rig;
        var bones = rig.Bones;
        int n = bones.Count;
        if (_limpPositions.Length != n)
        {
            _limpPositions = new Vector3[n]; _animPositions = new Vector3[n]; _writtenPositions = new Vector3[n];
            _limpRotations = new Quaternion[n]; _animRotations = new Quaternion[n]; _writtenRotations = new Quaternion[n];
        }
        for (int i = 0; i < n; i++)
        {
            _limpPositions[i] = bones[i].Node.Position;
            _limpRotations[i] = bones[i].Node.Rotation;
            // until the animator writes a pose, the person gets up into the pose it fell from
            _animPositions[i] = rig.PosePositions[i];
            _animRotations[i] = rig.PoseRotations[i];
            _writtenPositions[i] = bones[i].Node.LocalPosition;
            _writtenRotations[i] = bones[i].Node.LocalRotation;
        }
        rig.Animate();
        if (n > 0)
        {
            // stand up where the hips lie: move the root so the animated hips come down over the limp ones
            var hips = bones[0].Node;
            hips.LocalPosition = _animPositions[0];
            hips.LocalRotation = _animRotations[0];
            var offset = hips.Position - Node.Position;
            Node.Position = new Vector3(_limpPositions[0].X - offset.X, Node.Position.Y, _limpPositions[0].Z - offset.Z);
            _writtenPositions[0] = hips.LocalPosition;
            _writtenRotations[0] = hips.LocalRotation;
        }
        _blend = 0f;
        _state = RagdollState.BlendToAnim;
    }

    protected internal override void LateUpdate()
    {
        if (_state != RagdollState.BlendToAnim) return;
        var bones = Rig.Bones;
        _blend = BlendTime > 0f ? _blend + Runtime.Time.DeltaTime / BlendTime : 1f;
        float t = MathF.Min(1f, _blend);
        float eased = t * t * (3f - 2f * t);
        for (int i = 0; i < bones.Count; i++)
        {
            var node = bones[i].Node;
            // a pose the animator wrote this frame replaces the one we keep
            if (node.LocalPosition != _writtenPositions[i] || node.LocalRotation != _writtenRotations[i])
            {
                _animPositions[i] = node.LocalPosition;
                _animRotations[i] = node.LocalRotation;
            }
        }
        // target world poses: the animated local poses on the model as it stands now
        for (int i = 0; i < bones.Count; i++)
        {
            bones[i].Node.LocalPosition = _animPositions[i];
            bones[i].Node.LocalRotation = _animRotations[i];
        }
        if (t < 1f)
        {
            Span<Vector3> targets = bones.Count <= 64 ? stackalloc Vector3[bones.Count] : new Vector3[bones.Count];
            Span<Quaternion> turns = bones.Count <= 64 ? stackalloc Quaternion[bones.Count] : new Quaternion[bones.Count];
            for (int i = 0; i < bones.Count; i++)
            {
                targets[i] = bones[i].Node.Position;
                turns[i] = bones[i].Node.Rotation;
            }
            for (int i = 0; i < bones.Count; i++)
            {
                var node = bones[i].Node;
                node.Position = Vector3.Lerp(_limpPositions[i], targets[i], eased);
                node.Rotation = Quaternion.Slerp(_limpRotations[i], turns[i], eased);
            }
        }
        for (int i = 0; i < bones.Count; i++)
        {
            _writtenPositions[i] = bones[i].Node.LocalPosition;
            _writtenRotations[i] = bones[i].Node.LocalRotation;
        }
        if (t < 1f) return;
        _state = RagdollState.Animated;
        HasGotUp = true;
        GotUp?.Invoke();
    }
}
