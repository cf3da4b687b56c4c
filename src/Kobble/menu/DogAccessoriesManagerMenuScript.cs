using Kobble.Platform.Nodes;
using Kobble.State;

namespace Kobble.Menu;

/// <summary>
/// The pet accessory screen: collars, glasses and shoes, one choice for every pet. Items can be bought with coins
/// or unlocked by a video (until the next reset takes video unlocks back).
/// </summary>
public sealed class DogAccessoriesManagerMenuScript : AccessoryScreen
{
    public List<ItemsObejct> ShoesObjects = [];
    public int ViewShoesIndex;

    /// <summary>The watch-a-video-to-unlock button, shown with the buy button.</summary>
    public SceneNode? UnlockSession;

    protected override int Categories => 3;

    protected override SceneNode? VideoButton => UnlockSession;

    protected override int ModelOnShow()
    {
        int index = StoredIndex.Pick(GameConstantsPicker.getBirdView(), CHI.Count, PrefKeys.PetView, Runtime.Log);
        Runtime.Log.Info("Character Select == " + index);
        return index;
    }

    protected override List<ItemsObejct> Items(int category) => category switch { 1 => HatObjects, 2 => GlassesObjects, _ => ShoesObjects };

    protected override AccessorySlot Slot(int category) => category switch { 1 => PrefKeys.PetHat, 2 => PrefKeys.PetGlasses, _ => PrefKeys.PetShoes };

    protected override ref int ViewIndex(int category)
    {
        if (category == 1) return ref ViewHatIndex;
        if (category == 2) return ref ViewGlassesIndex;
        return ref ViewShoesIndex;
    }

    public void ViewShoes(int i) => ViewItem(3, i);

    public void BuyCharactorShoes() => Buy(3);

    public void SelectCharactorShoes() => Select(3);

    /// <summary>The reward of the screen's video: the item on show of the tab on screen is owned, marked as unlocked by a video. No coins change.</summary>
    public void SetRewardedPurchase()
    {
        if (ScreenIndex < 1 || ScreenIndex > 3) return;
        var items = Items(ScreenIndex);
        int i = ViewIndex(ScreenIndex);
        if (i < 0 || i >= items.Count) return;
        var slot = Slot(ScreenIndex);
        Runtime.Prefs.SetInt(slot.Purchase(i), 1);
        Runtime.Prefs.SetInt(slot.Rewarded(i), 1);
        items[i].Purchased = 1;
        ShowOwned();
    }
}
