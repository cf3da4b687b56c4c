using System.Collections;
using System.Numerics;
using Kobble.Platform.Animation;
using Kobble.Platform.Audio;
using Kobble.Platform.Navigation;
using Kobble.Platform.Nodes;
using Kobble.Platform.Physics;
using Kobble.Platform.Time;
using Kobble.Platform.Tweening;

namespace Kobble.World;

/// <summary>
/// A person in a level: it walks on the navigation map towards <see cref="ObjectPosition"/>, stops at behaviour
/// spots to sit, clap or cheer, and reacts to the pet. The pet's head or tongue catches it (it goes limp and gets
/// up once the tongue lets go, walking on ten seconds later); a "HitAttack" knocks it over for five seconds.
/// This plain person stops within 3 m of its target; <see cref="AgentBehaviourScriptGameplay"/> adds the
/// reactions to achieved objectives and raised surfaces.
/// </summary>
public class AgentBehaviourScript : Behaviour
{
    public const string ForwardParam = "Forward", BehaviourCheckParam = "BehaviourCheck";
    public const float WalkForward = 0.8f;
    public const float TongueCheckSeconds = 2f, HitSeconds = 5f, MoveSeconds = 10f;
    /// <summary>How long a person takes to settle onto a seat it reached.</summary>
    public const float SeatSeconds = 0.4f;

    /// <summary>The node the person walks towards.</summary>
    public SceneNode? ObjectPosition;
    public Animator? Anim;
    public NavMeshAgent? Nav;
    public PersonRagdoll? RagDollScript;

    /// <summary>The person follows <see cref="ObjectPosition"/>.</summary>
    public bool StartWalk = true;

    /// <summary>Played when the pet's head catches the person.</summary>
    public AudioClip? TongueSound;

    /// <summary>The person can be caught.</summary>
    public bool TongueCheck = true;

    /// <summary>The person can be knocked over.</summary>
    public bool HitCheck = true;

    /// <summary>The pet's head collider that caught the person.</summary>
    public SceneNode? tempObject;

    [NonSerialized] TimedRoutine? _move;
    [NonSerialized] Collider? _body;
    [NonSerialized] Action? _gotUp;

    /// <summary>The person stands still this close to its target.</summary>
    protected virtual float StopDistance => 3f;

    protected override void Start()
    {
        Anim = GetBehaviour<Animator>();
        Nav = GetBehaviour<NavMeshAgent>();
        RagDollScript = GetBehaviour<PersonRagdoll>();
        _body = GetBehaviour<Collider>();
        if (RagDollScript.IsAlive())
        {
            _gotUp ??= StandUpright;
            RagDollScript.GotUp -= _gotUp;
            RagDollScript.GotUp += _gotUp;
        }
    }

    protected override void OnDestroy()
    {
        if (RagDollScript.IsAlive() && _gotUp is not null) RagDollScript.GotUp -= _gotUp;
    }

    protected override void Update()
    {
        if (StartWalk)
        {
            if (ObjectPosition) Walk(ObjectPosition!);
        }
        else
        {
            // a person that is not walking stands where it is: no walking pose, no agent carrying it on
            SetFloat(ForwardParam, 0f);
            SetAgent(false);
        }
    }

    /// <summary>One frame of following the target.</summary>
    protected virtual void Walk(SceneNode target)
    {
        if (Vector3.Distance(Node.Position, target.Position) > StopDistance)
        {
            SetAgent(true);
            SetFloat(ForwardParam, WalkForward);
            if (Nav.IsAlive() && Nav.IsActiveAndEnabled) Nav.SetDestination(target.Position);
        }
        else SetFloat(ForwardParam, 0f);
    }

    // ---------------------------------------------------------------- contacts

    protected override void OnTriggerEnter(Collider other)
    {
        var node = other.Node;
        if (node.CompareTag(Tags.BehaviourNode)) ReachBehaviourNode(node);
        else TriggeredByPet(other);
    }

    protected override void OnCollisionEnter(Collision collision) => TouchedByPet(collision);

    /// <summary>A trigger met one of the person's limp body parts: only the pet's catches and knocks count.</summary>
    internal void TriggeredByPet(Collider other)
    {
        var node = other.Node;
        if (node.CompareTag(Tags.DogHead) || node.CompareTag(Tags.DogHeadAttack)) CaughtByHead(node);
        else if (node.CompareTag(Tags.HitAttack)) KnockedOver();
        else if (node.CompareTag(Tags.TongueAttack)) CaughtByTongue(); // the tongue tip is a trigger: it meets, never pushes
    }

    /// <summary>A contact with the person or one of its limp body parts.</summary>
    internal void TouchedByPet(Collision collision)
    {
        var node = collision.Node;
        if (node.CompareTag(Tags.TongueAttack)) CaughtByTongue();
        else if (node.CompareTag(Tags.HitAttack)) KnockedOver();
    }

    void ReachBehaviourNode(SceneNode node)
    {
        var spot = node.GetBehaviour<DGS_BehaviourNode>();
        if (!spot.IsAlive()) return;
        var behaviour = spot.GetBehaviour();
        StartWalk = false;
        SetBool(BehaviourCheckParam, true);
        SetBool(DGS_BehaviourNode.ParameterOf(behaviour), true);
        if (DGS_BehaviourNode.IsSeated(behaviour))
        {
            var seat = node.Position;
            Tween.Move(Node, new Vector3(seat.X, Node.Position.Y, seat.Z), SeatSeconds);
            Tween.Rotate(Node, node.Rotation, SeatSeconds);
        }
    }

    void CaughtByHead(SceneNode head)
    {
        if (!TongueCheck) return;
        // the butt that knocked the person over is the same blow: the head attack does not catch them as well
        if (!HitCheck && head.CompareTag(Tags.DogHeadAttack)) return;
        StartWalk = false;
        TongueCheck = false;
        GoLimp();
        tempObject = head;
        var hud = ItemInteractManager.Instance;
        if (hud.IsAlive()) hud.PlayAudio(TongueSound);
        StartRoutine(ActivateTongue());
    }

    void CaughtByTongue()
    {
        if (!TongueCheck) return;
        StartWalk = false;
        TongueCheck = false;
        GoLimp();
        StartRoutine(ActivateTongue());
    }

    void KnockedOver()
    {
        if (!TongueCheck || !HitCheck) return;
        StartWalk = false;
        StartRoutine(ActivateHit());
        HitCheck = false;
        GoLimp();
    }

    /// <summary>
    /// Down as a ragdoll: the agent stops, the behaviour pose is dropped, the standing body gives way to the
    /// limp parts, and a walk that was about to start again waits for this fall to end.
    /// </summary>
    void GoLimp()
    {
        SetAgent(false);
        SetBool(BehaviourCheckParam, false);
        ClearBehaviour();
        StopRoutine(_move);
        _move = null;
        Tween.Kill(Node);
        if (_body.IsAlive()) _body.Enabled = false;
        if (RagDollScript.IsAlive()) RagDollScript.State = RagdollState.Ragdolled;
    }

    /// <summary>The ragdoll has blended back to the animation: the standing body is solid again.</summary>
    void StandUpright()
    {
        if (_body.IsAlive()) _body.Enabled = true;
    }

    /// <summary>Gets up from limp once the ragdoll has settled (the ragdoll blends back to the animation).</summary>
    void LetGetUp()
    {
        if (RagDollScript.IsAlive() && RagDollScript.State == RagdollState.Ragdolled) RagDollScript.State = RagdollState.WaitStablePosition;
    }

    /// <summary>Walks on 10 s after the first release of this fall (a second release check finding it free changes nothing).</summary>
    void StartMove()
    {
        if (_move is { IsRunning: true }) return;
        _move = StartRoutine(ActivateMove());
    }

    /// <summary>Whether the pet's head that caught the person still holds something on its tongue.</summary>
    bool TongueHolds()
    {
        if (!tempObject.IsAlive()) return false;
        var head = tempObject.Parent;
        var grab = head.IsAlive() ? head.GetBehaviour<IHeadGrab>() : null;
        return grab is Behaviour b && b && grab.GrabCheck == 1;
    }

    // ---------------------------------------------------------------- routines (game time)

    IEnumerator ActivateTongue()
    {
        yield return Wait.Seconds(TongueCheckSeconds);
        if (TongueHolds())
        {
            StartRoutine(ActivateTongue());
            yield break;
        }
        TongueCheck = true;
        LetGetUp();
        StartMove();
    }

    IEnumerator ActivateHit()
    {
        yield return Wait.Seconds(HitSeconds);
        HitCheck = true;
        if (TongueCheck)
        {
            StartMove();
            LetGetUp();
        }
        else StartRoutine(ActivateTongue());
    }

    IEnumerator ActivateMove()
    {
        yield return Wait.Seconds(MoveSeconds);
        _move = null;
        StartWalk = true;
        SetAgent(true);
        // a spot it got up in may have set a pose again meanwhile: walking on leaves it
        SetBool(BehaviourCheckParam, false);
        ClearBehaviour();
    }

    // ---------------------------------------------------------------- operations

    /// <summary>The person can be caught again.</summary>
    public void DeactivateTongueFunctionality() => TongueCheck = true;

    /// <summary>Sets the eight behaviour parameters to false.</summary>
    public void ClearBehaviour()
    {
        var names = DGS_BehaviourNode.Parameters;
        for (int i = 0; i < names.Count; i++) SetBool(names[i], false);
    }

    /// <summary>Neither caught nor knocked over.</summary>
    protected bool IsUp => TongueCheck && HitCheck;

    protected void SetBool(string name, bool value)
    {
        if (Anim.IsAlive()) Anim.SetBool(name, value);
    }

    protected void SetFloat(string name, float value)
    {
        if (Anim.IsAlive()) Anim.SetFloat(name, value);
    }

    protected void SetAgent(bool enabled)
    {
        if (Nav.IsAlive()) Nav.Enabled = enabled;
    }
}
