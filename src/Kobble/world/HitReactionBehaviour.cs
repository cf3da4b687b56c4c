using System.Numerics;
using Kobble.Platform;
using Kobble.Platform.Audio;
using Kobble.Platform.Nodes;
using Kobble.Platform.Physics;
using Kobble.Platform.Rendering;

namespace Kobble.World;

/// <summary>
/// A thing that stands still to be head-butted and shows the butt: the first one knocks it over (it tips away from
/// the pet onto its side and bounces once), pops it or squashes it, with a thud and a puff of dust. Only the drawn
/// <see cref="Model"/> moves; the node keeps no body, so it never slides or rolls where the pet could climb it, and
/// its box collider is turned or shrunk to match where the model comes to rest.
/// </summary>
public sealed class HitReactionBehaviour : Behaviour
{
    public enum ReactionKind
    {
        /// <summary>Tips over onto its side, away from the hitter.</summary>
        Topple,
        /// <summary>The <see cref="PopPart"/> bursts; what is left stands.</summary>
        Pop,
        /// <summary>Slumps flat where it stands.</summary>
        Squash,
        /// <summary>Flies into bits and is gone.</summary>
        Shatter,
    }

    public const float ToppleSeconds = 0.55f, PopSeconds = 0.1f, SquashSeconds = 0.3f;

    public ReactionKind Reaction;
    /// <summary>The drawn parts, moved and turned in the node's space.</summary>
    public SceneNode? Model;
    /// <summary>The part a pop bursts (a balloon's skin).</summary>
    public SceneNode? PopPart;
    /// <summary>A topple only goes over sideways (along the node's X): a tyre standing on its tread.</summary>
    public bool FallsSideways;
    public string tagCheck = "DogHeadAttack";
    /// <summary>A one-off burst shown on the hit.</summary>
    public ParticleEmitter? Dust;
    public AudioClip? HitSound, LandSound;

    /// <summary>True from the hit on.</summary>
    [NonSerialized] public bool Knocked;
    [NonSerialized] float _time;
    [NonSerialized] bool _done;
    [NonSerialized] Vector3 _fall, _pivot;
    [NonSerialized] BoxCollider? _box;
    [NonSerialized] Vector3 _boxSize, _boxCenter;

    /// <summary>Where the model comes to rest, in the node's space: the topple's turn and the squash's height.</summary>
    public Quaternion RestRotation { get; private set; } = Quaternion.Identity;

    protected override void Awake() => _box = GetBehaviour<BoxCollider>();

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.Tag == tagCheck) Hit(collision.Node.Position);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag == tagCheck) Hit(other.Node.Position);
    }

    /// <summary>Knocks the thing from <paramref name="from"/>; once only.</summary>
    public void Hit(Vector3 from)
    {
        if (Knocked) return;
        Knocked = true;
        _time = 0f;
        if (_box.IsAlive())
        {
            _boxSize = _box.Size;
            _boxCenter = _box.Center;
        }
        if (Reaction == ReactionKind.Topple) AimFall(from);
        if (Dust.IsAlive())
        {
            Dust.Node.SetActive(true);
            Dust.Play();
        }
        Play(HitSound);
        if (Reaction == ReactionKind.Shatter && Model.IsAlive()) Model.SetActive(false);
        if (Reaction == ReactionKind.Pop && PopPart.IsAlive()) PopPart.LocalScale *= 1.25f;
    }

    /// <summary>Which way it goes over (one of the node's own level axes, nearest the push) and the foot edge it turns on.</summary>
    void AimFall(Vector3 from)
    {
        var push = Vector3.Transform((Node.Position - from) with { Y = 0 }, Quaternion.Inverse(Node.Rotation));
        push.Y = 0f;
        if (push.LengthSquared() < 1e-6f) push = Vector3.UnitZ;
        if (FallsSideways) _fall = new Vector3(push.X >= 0f ? 1f : -1f, 0, 0);
        else _fall = MathF.Abs(push.X) > MathF.Abs(push.Z) ? new Vector3(MathF.Sign(push.X), 0, 0) : new Vector3(0, 0, MathF.Sign(push.Z));
        var half = _box.IsAlive() ? _boxSize / 2f : new Vector3(0.25f);
        _pivot = _boxCenter + _fall * Vector3.Dot(half, Vector3.Abs(_fall)) - Vector3.UnitY * half.Y;
    }

    protected override void Update()
    {
        if (!Knocked || _done) return;
        _time += Runtime.Time.DeltaTime;
        switch (Reaction)
        {
            case ReactionKind.Topple: Topple(); break;
            case ReactionKind.Pop: Pop(); break;
            case ReactionKind.Squash: Squash(); break;
            default: Finish(); break;
        }
    }

    void Topple()
    {
        float t = Math.Clamp(_time / ToppleSeconds, 0f, 1f);
        // falling faster and faster, then one bounce off the ground
        const float landAt = 0.7f;
        float degrees = t < landAt ? 90f * (t / landAt) * (t / landAt) : 90f - 14f * MathF.Sin(MathF.PI * (t - landAt) / (1f - landAt));
        var turn = Quaternion.CreateFromAxisAngle(Vector3.Cross(Vector3.UnitY, _fall), degrees * MathUtil.Deg2Rad);
        if (Model.IsAlive())
        {
            Model.LocalRotation = turn;
            Model.LocalPosition = _pivot - Vector3.Transform(_pivot, turn);
        }
        if (t >= landAt)
        {
            Play(LandSound);
            LandSound = null;
        }
        if (t < 1f) return;
        RestRotation = turn;
        if (_box.IsAlive())
        {
            // the box turns with the model about the same foot edge
            _box.Center = _pivot + Vector3.Transform(_boxCenter - _pivot, turn);
            _box.Size = Vector3.Abs(Vector3.Transform(_boxSize, turn));
        }
        Finish();
    }

    void Pop()
    {
        if (_time < PopSeconds) return;
        if (PopPart.IsAlive()) PopPart.SetActive(false);
        // what is left is the peg and the string: low enough to leave standing
        if (_box.IsAlive())
        {
            _box.Size = _boxSize with { Y = _boxSize.Y * 0.25f };
            _box.Center = _boxCenter with { Y = _boxCenter.Y - _boxSize.Y * 0.375f };
        }
        Finish();
    }

    void Squash()
    {
        float t = Math.Clamp(_time / SquashSeconds, 0f, 1f);
        const float flat = 0.25f;
        // down past flat, then settling back a little
        float height = t < 0.6f ? 1f - (1f - flat * 0.8f) * (t / 0.6f) : flat * 0.8f + flat * 0.2f * ((t - 0.6f) / 0.4f);
        if (Model.IsAlive()) Model.LocalScale = new Vector3(1f + (1f - height) * 0.3f, height, 1f + (1f - height) * 0.3f);
        if (t < 1f) return;
        if (_box.IsAlive())
        {
            float bottom = _boxCenter.Y - _boxSize.Y / 2f;
            _box.Size = _boxSize with { Y = _boxSize.Y * flat };
            _box.Center = _boxCenter with { Y = bottom + _boxSize.Y * flat / 2f };
        }
        Finish();
    }

    void Finish()
    {
        _done = true;
        if (Reaction == ReactionKind.Shatter && _box.IsAlive()) _box.Enabled = false;
        Play(LandSound);
        LandSound = null;
    }

    static void Play(AudioClip? clip)
    {
        if (clip is null) return;
        var hud = ItemInteractManager.Instance;
        if (hud.IsAlive()) hud.PlayAudio(clip);
    }
}
