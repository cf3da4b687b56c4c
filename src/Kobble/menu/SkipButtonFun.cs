using Kobble.Platform.Nodes;

namespace Kobble.Menu;

/// <summary>A skip button: switches one list of nodes on and another off.</summary>
public sealed class SkipButtonFun : Behaviour
{
    public List<SceneNode> ActivateObj = [];
    public List<SceneNode> DeactivateObj = [];

    public void ActivateObjects()
    {
        for (int i = 0; i < ActivateObj.Count; i++)
            if (ActivateObj[i]) ActivateObj[i].SetActive(true);
        for (int i = 0; i < DeactivateObj.Count; i++)
            if (DeactivateObj[i]) DeactivateObj[i].SetActive(false);
    }
}
