using Kobble.Platform.Nodes;
using Kobble.Platform.UI;

namespace Kobble.Level;

/// <summary>An objective dialog: shows the level's objective text; its start and cancel buttons reach the controller.</summary>
public sealed class ObjectiveMenuHandler : Behaviour
{
    public GameManagerScript? GMS;
    public Text? ObjectiveText;

    public void ObjectSetter(GameManagerScript controller, string text)
    {
        GMS = controller;
        if (ObjectiveText.IsAlive()) ObjectiveText.Content = text;
    }

    public void StartObjective()
    {
        if (GMS.IsAlive()) GMS.ObjectCallBackStart();
    }

    public void ObjectiveCancel()
    {
        if (GMS.IsAlive()) GMS.ObjectiveCancel();
    }
}
