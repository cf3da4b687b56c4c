using Kobble.Platform.Nodes;
using Kobble.Rewards;
using Kobble.World;

namespace Kobble.Objectives;

/// <summary>Counts a group of quest objects; when the last one is done it scores the group and tells the player.</summary>
public sealed class ObjectCompleteBehaviour : Behaviour
{
    public string NameOfObject = "";
    public int ItemPoint;
    public int NumberOfTotalObjects;
    public int tempCount;

    public void CheckIfComplete()
    {
        tempCount++;
        if (tempCount != NumberOfTotalObjects) return;
        Runtime.Log.Info("Objective COmplete");
        var hud = ItemInteractManager.Instance;
        if (hud.IsAlive()) hud.SetItem(NameOfObject, ItemPoint, Node);
        var messages = NotificationManager._instance;
        if (messages.IsAlive()) messages.StartRoutine(messages.GiveMessageToUserAfter(NameOfObject));
    }
}
