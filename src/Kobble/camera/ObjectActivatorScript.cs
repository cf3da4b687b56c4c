using Kobble.Platform.Nodes;

namespace Kobble.Cameras;

/// <summary>Switches its objects on and off together with its own object.</summary>
public sealed class ObjectActivatorScript : Behaviour
{
    public SceneNode?[] OBJ = [];

    protected override void OnEnable() => SetAll(true);

    protected override void OnDisable() => SetAll(false);

    void SetAll(bool active)
    {
        foreach (var node in OBJ)
            if (node.IsAlive()) node.SetActive(active);
    }
}
