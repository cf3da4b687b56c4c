/*
 * Supplies the owner-specific answers to AccessoryScreen: category 1 means hats and any other
 * number glasses, a mapping that the word, item list, slot and view index must share.
 */
using Kobble.State;

namespace Kobble.Menu;

/// <summary>The owner accessory screen: hats and glasses, one choice for every owner, bought with coins.</summary>
public sealed class HumanAccessoriesManagerScript : AccessoryScreen
{
    protected override int Categories => 2;

    protected override string CategoryWord(int category) => category == 1 ? "HAT" : "GLASSES";

    protected override int ModelOnShow() =>
        StoredIndex.Pick(GameConstantsPicker.getCharacterViewSelect(), CHI.Count, PrefKeys.OwnerView, Runtime.Log);

    protected override List<ItemsObejct> Items(int category) => category == 1 ? HatObjects : GlassesObjects;

    protected override AccessorySlot Slot(int category) => category == 1 ? PrefKeys.OwnerHat : PrefKeys.OwnerGlasses;

    /// <summary>
    /// Returns the field itself by reference, so assigning through ViewIndex(2) changes
    /// ViewGlassesIndex.
    /// </summary>
    protected override ref int ViewIndex(int category)
    {
        if (category == 1) return ref ViewHatIndex;
        return ref ViewGlassesIndex;
    }
}
