using Kobble.Platform.Audio;
using Kobble.Platform.Nodes;
using Kobble.Platform.Physics;

namespace Kobble.World;

/// <summary>
/// What the two breakables share: their pieces and push, the hit state, the effects, coins and sound, and their
/// own collider, switched off when they break. <see cref="DS_ObjectInteractionBehav"/> bursts at once;
/// <see cref="DS_MultiObjectInteractionBehav"/> gives up a piece at a time.
/// </summary>
public abstract class BreakableBase : Behaviour
{
    /// <summary>The kind of the object's own collider, switched off when it breaks.</summary>
    public enum ColliderTypeObj { Sphere = 0, Box = 1, Capsulle = 2, Mesh = 3 }

    public const float PieceLifeSeconds = 4f;

    /// <summary>The fragments: inactive until a burst, or kinematic in place until each is released.</summary>
    public List<Rigidbody> Pieces = [];

    public ColliderTypeObj colliderTypeObj;

    /// <summary>Push factor of a piece: a whole number from <see cref="min_force"/> up to, not including, this.</summary>
    public int max_force;
    public int min_force;

    /// <summary>The object has not broken yet (a burst released the pieces, or the last piece went).</summary>
    public bool check = true;

    /// <summary>0 or 1: breaks on the head attack; any other value: never breaks by contact.</summary>
    public int StateOfBreak;

    /// <summary>The object accepts the next hit.</summary>
    public bool checkAll = true;

    /// <summary>Shown when the object is hit (effects).</summary>
    public List<SceneNode> ActivateObjects = [];

    public int NumberOfCoinsOnBreak = 1;

    /// <summary>The object's body, taken from its own node on start.</summary>
    public Rigidbody? MainRB;

    public AudioClip? BreakSound;

    /// <summary>The last direction chosen by a sideways burst or step (0 left, 1 right, 2 back).</summary>
    public int temp;

    // the scene's coin stock is made when the scene loads, with the breakables awake
    protected override void Awake() => Scene.GetSystem<CoinStock>();

    protected override void Start() => MainRB = GetBehaviour<Rigidbody>();

    /// <summary>Switches off the object's own collider of the kind <see cref="colliderTypeObj"/>.</summary>
    public void MainColliderDeactive() => Breakage.SwitchOffCollider(Node, (int)colliderTypeObj);
}
