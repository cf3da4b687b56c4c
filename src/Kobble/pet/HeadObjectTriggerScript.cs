using System.Collections;
using System.Numerics;
using Kobble.Platform.Input;
using Kobble.Platform.Nodes;
using Kobble.Platform.Physics;
using Kobble.Platform.Time;
using Kobble.World;

namespace Kobble.Pet;

/// <summary>
/// The pet's head: "Attack" arms the head-attack collider for 1.5 s; "Toungue" shoots the tongue and opens the
/// catch colliders for a second, and a carryable thing they touch hangs from the head on its spring joint until
/// the button is pressed again. While something is held the stick button gives way to the unstick button.
/// </summary>
public sealed class HeadObjectTriggerScript : Behaviour, IHeadGrab
{
    public const float CatchFirstShotSeconds = 0.3f;
    public const float CatchWindowRestSeconds = 0.7f;
    public const float ReleaseSeconds = 1f;
    public const float AttackSeconds = 1.5f;
    /// <summary>A caught body is held still this long before it swings on the spring.</summary>
    public const float SwingAfterSeconds = 0.25f;
    public const float HeldMass = 5f;

    public const string RagdollOnMessage = nameof(GameAnimalsRagDoll.ActivateRagDollFromOtherScript);
    public const string ReleasedMessage = nameof(Kobble.Objectives.LevelObjectiveBehaviour.AttackAfterTongue);
    public const string ReleasedBreakMessage = nameof(DS_ObjectInteractionBehav.AttackAfterTongue1);
    public const string RagdollOffMessage = nameof(GameAnimalsRagDoll.DeActivateRagDollFun);

    /// <summary>The tongue tip.</summary>
    public AttachToObjectScript? ATO;

    /// <summary>1 while an object is held.</summary>
    public int GrabCheck { get; set; }

    /// <summary>Template of the marker placed on a caught object, which the tongue tip follows.</summary>
    public SceneNode? Point;
    /// <summary>The marker on the held object.</summary>
    public SceneNode? temp;
    public SceneNode? StickButton, UnstickButton;
    public SceneNode? AttackButton;
    /// <summary>The solid catch collider on this node, taken on start.</summary>
    public CapsuleCollider? CC;
    public CapsuleCollider? TrigerCapsuleCollider;
    public CapsuleCollider? AttackcapsuleCollider;
    /// <summary>No head attack is running.</summary>
    public bool AttackCheck = true;
    public Rigidbody? tempBody;
    /// <summary>The held body's own mass, given back at the next catch.</summary>
    public float tempMass;
    /// <summary>The body found on the joint when letting go.</summary>
    public Rigidbody? Tempp;

    [NonSerialized] SpringJoint? _joint;
    /// <summary>A boost keeps the head attack armed; a button attack ending meanwhile leaves it armed.</summary>
    bool _powerAttack;

    protected override void Start()
    {
        CC = GetBehaviour<CapsuleCollider>();
        _joint = GetBehaviour<SpringJoint>();
    }

    protected override void Update()
    {
        if (Runtime.Time.TimeScale <= 0f) return; // the world stands still: the pet takes no input
        var input = Runtime.Input;
        if (input.GetButtonDown(Controls.Toungue)) Tongue();
        if (input.GetButtonDown(Controls.Attack) && AttackCheck) StartRoutine(HeadAttack());
    }

    void Tongue()
    {
        if (ATO.IsAlive()) ATO.ActivateDummyTongue();
        if (GrabCheck == 1)
        {
            if (ATO.IsAlive()) ATO.DeActivateStick();
            Tempp = _joint.OrNull()?.ConnectedBody;
            if (Tempp.IsAlive())
            {
                var held = Tempp.Node;
                SendReleased(held);
                held.SendMessageUpwards(RagdollOffMessage);
                held.BroadcastMessage(RagdollOffMessage);
                _joint!.ConnectedBody = null;
            }
            DropMarker();
            ShowStick(true);
            StartRoutine(ClearGrab());
        }
        if (GrabCheck == 0) StartRoutine(CatchWindow());
    }

    /// <summary>
    /// Lets go of a held object at once (the pet was hit hard). A held animal is told to get up as on any release:
    /// dropped without it, it would lie limp for the rest of the level.
    /// </summary>
    public void DeactivateTongueFromOtherObjects()
    {
        if (GrabCheck != 1) return;
        if (ATO.IsAlive()) ATO.DeActivateStick();
        Tempp = _joint.OrNull()?.ConnectedBody;
        if (Tempp.IsAlive())
        {
            var held = Tempp.Node;
            SendReleased(held);
            held.SendMessageUpwards(RagdollOffMessage);
            held.BroadcastMessage(RagdollOffMessage);
            _joint!.ConnectedBody = null;
        }
        DropMarker();
        ShowStick(true);
        GrabCheck = 0;
        StartRoutine(ClearGrab());
    }

    /// <summary>The boost: the attack button goes and the head attack stays armed.</summary>
    public void ActivatePowerAttack()
    {
        _powerAttack = true;
        if (AttackButton.IsAlive()) AttackButton.SetActive(false);
        if (AttackcapsuleCollider.IsAlive()) AttackcapsuleCollider.Enabled = true;
    }

    public void DeActivatePowerAttack()
    {
        _powerAttack = false;
        if (AttackButton.IsAlive()) AttackButton.SetActive(true);
        if (AttackcapsuleCollider.IsAlive()) AttackcapsuleCollider.Enabled = false;
    }

    static void SendReleased(SceneNode held)
    {
        held.SendMessageUpwards(ReleasedMessage, Tags.DogHeadAttack);
        held.SendMessageUpwards(ReleasedBreakMessage);
    }

    void DropMarker()
    {
        if (temp.IsAlive()) temp.Destroy();
        temp = null;
    }

    void ShowStick(bool stick)
    {
        if (StickButton.IsAlive()) StickButton.SetActive(stick);
        if (UnstickButton.IsAlive()) UnstickButton.SetActive(!stick);
    }

    void SetCatchColliders(bool on)
    {
        if (CC.IsAlive()) CC.Enabled = on;
        if (TrigerCapsuleCollider.IsAlive()) TrigerCapsuleCollider.Enabled = on;
    }

    // ---------------------------------------------------------------- contacts

    protected override void OnCollisionEnter(Collision collision)
    {
        var points = collision.Contacts;
        Catch(collision.Node, collision.Rigidbody, points.Count > 0 ? points[0].Point : collision.Node.Position);
    }

    protected override void OnCollisionExit(Collision collision) => Parted(collision.Rigidbody);

    /// <summary>The catch trigger on a child node met something (it has no contact points: the nearer end of the other object is used).</summary>
    public void CatchTriggerEnter(Collider other) => Catch(other.Node, other.AttachedRigidbody, NearPoint(other));

    public void CatchTriggerExit(Collider other) => Parted(other.AttachedRigidbody);

    Vector3 NearPoint(Collider other)
    {
        var at = other.Node.Position;
        var trigger = TrigerCapsuleCollider.IsAlive() ? TrigerCapsuleCollider.Node.Position : Node.Position;
        return Vector3.Lerp(at, trigger, 0.5f);
    }

    void Parted(Rigidbody? body)
    {
        if (body.IsAlive() && tempBody.IsAlive() && ReferenceEquals(body, tempBody)) tempBody.IsKinematic = false;
    }

    void Catch(SceneNode other, Rigidbody? body, Vector3 contact)
    {
        if (GrabCheck != 0 || !AttackCheck) return;
        bool atCentre = other.CompareTag(Tags.PushObjectsCircle) || other.CompareTag(Tags.AnimalTonguePoint);
        if (!atCentre && !other.CompareTag(Tags.PushObjects)) return;
        if (!body.IsAlive()) return; // carryable things carry a body; one without cannot hang on the spring

        if (tempBody.IsAlive()) tempBody.Mass = tempMass;
        tempBody = body;
        body.IsKinematic = true;

        if (Point.IsAlive())
        {
            var marker = Point.Instantiate(atCentre ? other.Position : contact, Quaternion.Identity);
            marker.SetActive(true);
            marker.SetParent(other, worldPositionStays: true);
            temp = marker;
        }
        if (ATO.IsAlive()) ATO.target = temp;

        tempMass = body.Mass;
        body.Mass = HeldMass;
        if (atCentre) other.SendMessageUpwards(RagdollOnMessage);

        if (_joint.IsAlive()) _joint.ConnectedBody = tempBody;
        GrabCheck = 1;
        if (ATO.IsAlive()) ATO.ActivateStick();
        ShowStick(false);
        StartRoutine(Swing());
        SetCatchColliders(false);
    }

    // ---------------------------------------------------------------- routines (game time)

    IEnumerator Swing()
    {
        yield return Wait.Seconds(SwingAfterSeconds);
        if (tempBody.IsAlive()) tempBody.IsKinematic = false;
    }

    IEnumerator ClearGrab()
    {
        yield return Wait.Seconds(ReleaseSeconds);
        GrabCheck = 0;
    }

    IEnumerator CatchWindow()
    {
        SetCatchColliders(true);
        yield return Wait.Seconds(CatchFirstShotSeconds);
        if (GrabCheck == 0 && ATO.IsAlive()) ATO.ActivateDummyTongue();
        yield return Wait.Seconds(CatchWindowRestSeconds);
        SetCatchColliders(false);
    }

    IEnumerator HeadAttack()
    {
        AttackCheck = false;
        if (AttackButton.IsAlive()) AttackButton.SetActive(false);
        if (AttackcapsuleCollider.IsAlive()) AttackcapsuleCollider.Enabled = true;
        yield return Wait.Seconds(AttackSeconds);
        if (!_powerAttack)
        {
            if (AttackcapsuleCollider.IsAlive()) AttackcapsuleCollider.Enabled = false;
            if (AttackButton.IsAlive()) AttackButton.SetActive(true);
        }
        AttackCheck = true;
    }
}

/// <summary>On the head's catch trigger (a child of the head node): hands what it meets to the head.</summary>
public sealed class HeadCatchTrigger : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        var head = Node.Parent.OrNull()?.GetBehaviour<HeadObjectTriggerScript>();
        if (head.IsAlive()) head.CatchTriggerEnter(other);
    }

    protected override void OnTriggerExit(Collider other)
    {
        var head = Node.Parent.OrNull()?.GetBehaviour<HeadObjectTriggerScript>();
        if (head.IsAlive()) head.CatchTriggerExit(other);
    }
}
