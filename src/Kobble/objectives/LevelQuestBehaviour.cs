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
        if (!checkAll || !LQMReference.IsAlive() || !other.Node.CompareTag(TagOf(questType))) return;
        LQMReference.QuestReceiver(QuestID);
        LevelQuestManager.ShowHitEffect(other.Node.Position);
        var hud = ItemInteractManager.Instance;
        if (hud.IsAlive()) hud.SetItem(NameOfObject, ItemPoint, other.Node);
        checkAll = false;
    }

    static string TagOf(QuestType type) => type == QuestType.DogHead ? Tags.DogHead : Tags.DogHeadAttack;
}
