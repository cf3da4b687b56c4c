using Kobble.Platform.Nodes;

namespace Kobble.Content;

/// <summary>
/// An accessory worn in several places at once (a set of four shoes): its own node is the one the wearer's lists
/// switch, and the nodes in <see cref="Others"/>, under the other joints, show and hide with it.
/// </summary>
public sealed class LinkedAccessory : Behaviour
{
    public List<SceneNode?> Others = [];

    protected override void OnEnable() => Show(true);

    protected override void OnDisable() => Show(false);

    void Show(bool shown)
    {
        for (int i = 0; i < Others.Count; i++)
        {
            var n = Others[i];
            if (n.IsAlive()) n.SetActive(shown);
        }
    }
}
