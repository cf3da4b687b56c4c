using Kobble.Platform.Nodes;
using Kobble.State;

namespace Kobble.Menu;

/// <summary>
/// Shows one accessory per category on a menu model: every list holds one node per item of its category, item 0
/// being the model without it. Pets list collars, glasses and shoes; owners hats and glasses. An owner model with
/// <see cref="RunAtStart"/> puts on the owner's chosen hat and glasses when the menu starts.
/// </summary>
public sealed class StoreCharactorCustomizationScript : Behaviour
{
    public List<SceneNode?> HatObjects = [];
    public List<SceneNode?> GlassesObject = [];
    public List<SceneNode?> ClothesObjects = [];
    public bool RunAtStart;

    protected override void Start()
    {
        if (!RunAtStart) return;
        ActivateSelectedHat(Runtime.Prefs.GetInt(PrefKeys.OwnerHat.SelectedKey));
        ActivateSelectedGlasses(Runtime.Prefs.GetInt(PrefKeys.OwnerGlasses.SelectedKey));
    }

    public void ActivateSelectedHat(int i) => StoreUi.ShowOnly(HatObjects, i, Node.Name + " hat", Runtime.Log);
    public void ActivateSelectedGlasses(int i) => StoreUi.ShowOnly(GlassesObject, i, Node.Name + " glasses", Runtime.Log);
    public void ActivateSelectedCloth(int i) => StoreUi.ShowOnly(ClothesObjects, i, Node.Name + " clothes", Runtime.Log);
}
