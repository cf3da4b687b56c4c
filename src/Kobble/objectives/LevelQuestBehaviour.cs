using Kobble.Platform.Nodes;
using Kobble.Platform.Physics;
using Kobble.World;

namespace Kobble.Objectives;

/// <summary>
/// A quest marker for the pet's head: reports its quest once when the head attack or the head (the tongue's catch)
/// touches its object, with a hit effect where the head came in and the object scored on the HUD.
/// </summary>
public sealed class LevelQuestBehaviour : Behaviour
{
    /// <summary>Which part of the pet counts; the names are the tags of those parts.</summary>
    public enum QuestType { DogHeadAttack = 0, DogHead = 1 }

    /// <summary>The name the HUD's item meter shows.</summary>
    public string NameOfObject = "";
    public string QuestID = "";
    public int ItemPoint;
    public QuestType questType;
    public LevelQuestManager? LQMReference;

    /// <summary>False once the marker has reported.</summary>
    public bool checkAll = true;

    protected override void OnTriggerEnter(Collider other) => Touched(other);

    protected override void OnCollisionEnter(Collision collision) => Touched(collision.Collider);

    void Touched(Collider other)
    {
        if (other.Node.CompareTag(TagOf(questType))) Report(other.Node);
    }

    /// <summary>
    /// The pet's tongue let go of this thing (a named message with the head's tag). A breakable breaks as it is let
    /// go, so a head-attack marker counts that break as it counts a butt.
    /// </summary>
    public void AttackAfterTongue(string text)
    {
        if (questType != QuestType.DogHeadAttack || text != Tags.DogHeadAttack) return;
        var breakable = Node.GetBehaviourInParent<DS_ObjectInteractionBehav>();
        if (breakable.IsAlive() && breakable.checkAll) Report(Node);
    }

    void Report(SceneNode by)
    {
        if (!checkAll || !LQMReference.IsAlive()) return;
        LQMReference.QuestReceiver(QuestID);
        LevelQuestManager.ShowHitEffect(by.Position);
        var hud = ItemInteractManager.Instance;
        if (hud.IsAlive()) hud.SetItem(NameOfObject, ItemPoint, by);
        checkAll = false;
    }

    static string TagOf(QuestType type) => type == QuestType.DogHead ? Tags.DogHead : Tags.DogHeadAttack;
}
