using Kobble.Content;
using Kobble.Platform.Nodes;

namespace Kobble.Menu;

/// <summary>
/// One of the pets that stand about on the menu's stage. It steps out while the pet on show in the middle has
/// the same look, so the stage never shows two of the same pet. Its model is its child: this behaviour keeps
/// running while the model is hidden.
/// </summary>
public sealed class StageExtraPet : Behaviour
{
    public PetLook? Look;

    /// <summary>The stage's pets in catalogue order, the one on show active.</summary>
    public List<StoreCharactorCustomizationScript> Shown = [];

    [NonSerialized] readonly List<SceneNode> _twins = [];
    [NonSerialized] bool _hidden;

    protected override void Start()
    {
        for (int i = 0; i < Shown.Count; i++)
            if (Shown[i].IsAlive() && ReferenceEquals(PetLooks.ForIndex(i), Look)) _twins.Add(Shown[i].Node);
    }

    protected override void LateUpdate()
    {
        bool twin = _twins.Exists(static n => n.IsAlive() && n.ActiveSelf);
        if (twin == _hidden) return;
        _hidden = twin;
        foreach (var child in Node.Children) child.SetActive(!twin);
    }
}
