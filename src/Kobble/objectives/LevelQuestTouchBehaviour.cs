using Kobble.Platform.Nodes;
using Kobble.Platform.Physics;
using Kobble.World;

namespace Kobble.Objectives;

/// <summary>A quest marker that reports its quest once when something tagged <see cref="Tag"/> touches its object.</summary>
public sealed class LevelQuestTouchBehaviour : Behaviour
{
    /// <summary>The name the HUD's item meter shows.</summary>
    public string NameOfObject = "";
    public string QuestID = "";
    public int ItemPoint;

    /// <summary>The tag of what must touch the object ("Player" for the pet's body).</summary>
    public new string Tag = "";

    public LevelQuestManager? LQMReference;

    /// <summary>False once the marker has reported.</summary>
    public bool checkAll = true;

    protected override void OnTriggerEnter(Collider other) => Touched(other.Node);

    protected override void OnCollisionEnter(Collision collision) => Touched(collision.Node);

    void Touched(SceneNode other)
    {
        if (!checkAll || !LQMReference.IsAlive() || !other.CompareTag(Tag)) return;
        LQMReference.QuestReceiver(QuestID);
        var hud = ItemInteractManager.Instance;
        if (hud.IsAlive()) hud.SetItem(NameOfObject, ItemPoint, other);
        checkAll = false;
    }
}
