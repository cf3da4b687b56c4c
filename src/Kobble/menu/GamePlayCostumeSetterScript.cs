using Kobble.Platform.Nodes;
using Kobble.State;

namespace Kobble.Menu;

/// <summary>
/// Dresses an owner of a level or the training yard when it is created: the hat and glasses the player chose for the
/// owners, and, when <see cref="ClothCheck"/> is set, the clothes stored for <see cref="CharactorIndex"/> (item 0
/// until something stores another).
/// </summary>
public sealed class GamePlayCostumeSetterScript : Behaviour
{
    public List<SceneNode?> HatObjects = [];
    public List<SceneNode?> GlassesObject = [];
    public List<SceneNode?> ClothesObjects = [];
    public List<SceneNode?> LeftLeg = [];
    public List<SceneNode?> RightLeg = [];
    public int CharactorIndex;
    public bool ClothCheck;

    protected override void Awake()
    {
        var prefs = Runtime.Prefs;
        // the owners' own choice: the pets' collar and glasses numbers index other items the player never chose here
        ActivateSelectedHat(prefs.GetInt(PrefKeys.OwnerHat.SelectedKey));
        ActivateSelectedGlasses(prefs.GetInt(PrefKeys.OwnerGlasses.SelectedKey));
        if (!ClothCheck) return;
        int cloth = prefs.GetInt(PrefKeys.OwnerCloth(CharactorIndex));
        ActivateSelectedCloth(cloth);
        ActivateSelectedClothLeftLeg(cloth);
        ActivateSelectedClothRightLeg(cloth);
    }

    public void ActivateSelectedHat(int i) => StoreUi.ShowOnly(HatObjects, i, Node.Name + " hat", Runtime.Log);
    public void ActivateSelectedGlasses(int i) => StoreUi.ShowOnly(GlassesObject, i, Node.Name + " glasses", Runtime.Log);
    public void ActivateSelectedCloth(int i) => StoreUi.ShowOnly(ClothesObjects, i, Node.Name + " clothes", Runtime.Log);
    public void ActivateSelectedClothLeftLeg(int i) => StoreUi.ShowOnly(LeftLeg, i, Node.Name + " left leg", Runtime.Log);
    public void ActivateSelectedClothRightLeg(int i) => StoreUi.ShowOnly(RightLeg, i, Node.Name + " right leg", Runtime.Log);
}
