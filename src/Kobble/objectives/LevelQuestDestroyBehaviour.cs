using Kobble.Platform.Nodes;
using Kobble.World;

namespace Kobble.Objectives;

/// <summary>
/// A quest marker that reports its quest when its object is destroyed in play (eaten, picked up, smashed).
/// Leaving the scene tears every object down; that is not play and counts nothing.
/// </summary>
public sealed class LevelQuestDestroyBehaviour : Behaviour
{
    /// <summary>The name the HUD's item meter shows.</summary>
    public string NameOfObject = "";
    public string QuestID = "";
    public int ItemPoint;
    public LevelQuestManager? LQMReference;

    protected override void OnDestroy()
    {
        if (Scene.IsUnloading || !LQMReference.IsAlive()) return;
        LQMReference.QuestReceiver(QuestID);
        var hud = ItemInteractManager.Instance;
        if (hud.IsAlive()) hud.SetItem(NameOfObject, ItemPoint, Node);
    }
}
