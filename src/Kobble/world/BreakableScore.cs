using Kobble.Platform.Nodes;

namespace Kobble.World;

/// <summary>
/// Scores a breakable on the HUD once, when it breaks: its display name (the item meter counts objects of the
/// same name in a row) and its points. The breakable on the same node tells it.
/// </summary>
public sealed class BreakableScore : Behaviour
{
    /// <summary>The name the item meter shows ("Vase").</summary>
    public string NameOfObject = "";

    public int ItemPoint;

    /// <summary>The object has not been scored yet.</summary>
    public bool checkAll = true;

    public void ObjectBroken()
    {
        if (!checkAll) return;
        var hud = ItemInteractManager.Instance;
        if (!hud.IsAlive()) return;
        checkAll = false;
        hud.SetItem(NameOfObject, ItemPoint, Node);
    }
}
