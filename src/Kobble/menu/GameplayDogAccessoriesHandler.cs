using Kobble.Platform.Nodes;
using Kobble.State;

namespace Kobble.Menu;

/// <summary>Puts the chosen collar, glasses and shoes (one set for every pet) on a pet model when it is created.</summary>
public sealed class GameplayDogAccessoriesHandler : Behaviour
{
    public List<SceneNode?> HatObjects = [];
    public List<SceneNode?> GlassesObject = [];
    public List<SceneNode?> ClothesObjects = [];

    protected override void Awake()
    {
        var prefs = Runtime.Prefs;
        ActivateSelectedHat(prefs.GetInt(PrefKeys.PetHat.SelectedKey));
        ActivateSelectedGlasses(prefs.GetInt(PrefKeys.PetGlasses.SelectedKey));
        ActivateSelectedCloth(prefs.GetInt(PrefKeys.PetShoes.SelectedKey));
    }

    public void ActivateSelectedHat(int i) => StoreUi.ShowOnly(HatObjects, i, "collar", Runtime.Log);
    public void ActivateSelectedGlasses(int i) => StoreUi.ShowOnly(GlassesObject, i, "glasses", Runtime.Log);
    public void ActivateSelectedCloth(int i) => StoreUi.ShowOnly(ClothesObjects, i, "shoes", Runtime.Log);
}
