using Kobble.Content;
using Kobble.Menu;
using Kobble.Platform.Nodes;

namespace Kobble.Prefabs;

/// <summary>Puts the player's chosen accessories on the pets and owners of levels and training.</summary>
public static class Outfits
{
    /// <summary>Every collar, glasses and shoe item on <paramref name="model"/>, the chosen ones shown when <paramref name="holder"/> is created.</summary>
    public static GameplayDogAccessoriesHandler DressPet(SceneNode holder, SceneNode model)
    {
        var outfit = AccessoryModels.DressPet(model);
        return holder.AddBehaviour<GameplayDogAccessoriesHandler>(h =>
        {
            h.HatObjects = outfit.Collars;
            h.GlassesObject = outfit.Glasses;
            h.ClothesObjects = outfit.Shoes;
        });
    }

    /// <summary>Every hat and glasses item on the owner, the chosen ones shown when the owner is created.</summary>
    public static GamePlayCostumeSetterScript DressOwner(SceneNode owner, int index)
    {
        var outfit = AccessoryModels.DressOwner(owner);
        return owner.AddBehaviour<GamePlayCostumeSetterScript>(c =>
        {
            c.HatObjects = outfit.Hats;
            c.GlassesObject = outfit.Glasses;
            c.CharactorIndex = index;
        });
    }
}
