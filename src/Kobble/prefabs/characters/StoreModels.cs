using System.Numerics;
using Kobble.Content;
using Kobble.Menu;
using Kobble.Platform.Nodes;
using Kobble.Platform.Rendering;

namespace Kobble.Prefabs;

/// <summary>
/// The models the stores show: every pet or owner of the catalogue on a turntable, hidden until its store puts
/// it on show, each hung with every accessory of its kind and carrying the behaviour that switches them.
/// </summary>
public static class StoreModels
{
    public static readonly Color DiscColor = Color.FromHex("#F3E3C3"), RimColor = Color.FromHex("#C98F55");

    /// <summary>
    /// A low disc under <paramref name="anchor"/> that sways what stands on it. The models face the anchor's
    /// forward (+Z): turn the anchor towards the camera.
    /// </summary>
    public static SceneNode Turntable(SceneNode anchor, float diameter)
    {
        var s = anchor.Scene;
        var table = s.CreateNode("Turntable", anchor);
        table.AddBehaviour<StoreTurntable>();
        Parts.Cylinder(s, table, "Rim", new Vector3(0, 0.03f, 0), diameter + 0.12f, 0.06f, RimColor);
        Parts.Cylinder(s, table, "Disc", new Vector3(0, 0.05f, 0), diameter, 0.06f, DiscColor);
        return table;
    }

    /// <summary>Every pet of the catalogue on the turntable, in catalogue order, all hidden.</summary>
    public static List<StoreCharactorCustomizationScript> Pets(SceneNode turntable)
    {
        var models = new List<StoreCharactorCustomizationScript>(PetCatalogue.Count);
        for (int i = 0; i < PetCatalogue.Count; i++) models.Add(Pet(turntable, i));
        return models;
    }

    /// <summary>Every owner of the catalogue on the turntable, in catalogue order, all hidden.</summary>
    public static List<StoreCharactorCustomizationScript> Owners(SceneNode turntable)
    {
        var models = new List<StoreCharactorCustomizationScript>(OwnerLooks.All.Count);
        for (int i = 0; i < OwnerLooks.All.Count; i++) models.Add(Owner(turntable, i));
        return models;
    }

    /// <summary>
    /// The performer of pet <paramref name="index"/> (list index) on <paramref name="parent"/>, hidden: it puts on
    /// the chosen accessories when it is first shown; the pet accessory screen dresses it from then on.
    /// </summary>
    public static StoreCharactorCustomizationScript Pet(SceneNode parent, int index)
    {
        var pet = Hidden(PetPerformerPrefab.Build(parent.Scene, parent, index));
        var outfit = AccessoryModels.DressPet(pet.FindChild(PetPerformerPrefab.MoverNode)!.GetChild(0));
        pet.AddBehaviour<GameplayDogAccessoriesHandler>(h =>
        {
            h.HatObjects = outfit.Collars;
            h.GlassesObject = outfit.Glasses;
            h.ClothesObjects = outfit.Shoes;
        });
        return pet.AddBehaviour<StoreCharactorCustomizationScript>(c =>
        {
            c.HatObjects = outfit.Collars;
            c.GlassesObject = outfit.Glasses;
            c.ClothesObjects = outfit.Shoes;
        });
    }

    /// <summary>Owner <paramref name="index"/> on <paramref name="parent"/>, hidden, wearing the owner's chosen hat and glasses from its first showing.</summary>
    public static StoreCharactorCustomizationScript Owner(SceneNode parent, int index)
    {
        var owner = Hidden(OwnerPrefab.Build(parent.Scene, parent, index));
        var outfit = AccessoryModels.DressOwner(owner);
        return owner.AddBehaviour<StoreCharactorCustomizationScript>(c =>
        {
            c.HatObjects = outfit.Hats;
            c.GlassesObject = outfit.Glasses;
            c.RunAtStart = true;
        });
    }

    static SceneNode Hidden(SceneNode model)
    {
        model.LocalPosition = new Vector3(0, 0.08f, 0); // on the disc
        model.SetActive(false);
        return model;
    }
}
