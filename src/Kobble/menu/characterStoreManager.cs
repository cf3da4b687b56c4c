using System.Globalization;
using Kobble.Platform.Nodes;
using Kobble.Platform.UI;
using Kobble.State;

namespace Kobble.Menu;

/// <summary>
/// The pet store: one pet of <see cref="BirdObjects_"/> on show at a time, browsed with the arrows. A locked pet
/// shows its price and can be bought with coins or unlocked by a video; an owned one can be selected. While the
/// selected pet is on show, its buttons let the player hit, pet or feed it (a bone a meal) or dress it.
/// </summary>
public sealed class characterStoreManager : Behaviour
{
    /// <summary>The pets in catalogue order (entry k is pet k + 1).</summary>
    public List<BirdObjects> BirdObjects_ = [];

    /// <summary>The pet on show, and the pet selected when the store last opened.</summary>
    public int StateOfBirdCounter, selectedBird;

    public SceneNode? LeftButton, RightButton;
    public SceneNode? SelectButton, SelectedButton, BuyButton, UnlockSession, LockImage;
    public Text? BirdPriceText, NameText, AttackText, JumpText, RunText, FeedText;
    public SceneNode? NotEnoughStarDialog, NotEnoughBonesDIalog;
    public SceneNode? petButton, AttackButton, FeedButton, AccessoriesButt;

    protected override void OnEnable() => CallDefault();

    // ---------------------------------------------------------------- opening and browsing

    /// <summary>Opens on the selected pet, with the prices and states of every pet copied from the catalogue.</summary>
    public void CallDefault()
    {
        foreach (var entry in BirdObjects_) StoreUi.Show(entry.BirdObject, false);
        GameConstantsPicker.setBirdsStats(1, "1"); // the starter is always owned
        selectedBird = StateOfBirdCounter = StoredIndex.Read(Runtime.Prefs, PrefKeys.PetSelect, BirdObjects_.Count, Runtime.Log);
        for (int k = 0; k < BirdObjects_.Count; k++)
        {
            var stats = GameConstantsPicker.getBirdsStats(k + 1);
            BirdObjects_[k].setCashAndState(stats[0], stats[1]);
        }
        if (BirdObjects_.Count == 0) return;
        StoreUi.Show(BirdObjects_[selectedBird].BirdObject, true);
        ShowTexts();
        ShowButtons(fillPrice: false);
    }

    public void LeftButtonFun() => Browse(-1);

    public void RightButtonFun() => Browse(1);

    void Browse(int step)
    {
        if (!StoreUi.Browse(BirdObjects_, ref StateOfBirdCounter, selectedBird, step)) return;
        ShowTexts();
        ShowButtons(fillPrice: true);
    }

    /// <summary>The name with the position in the list ("Biscuit   1/23"), the attributes, and the pet on show stored as viewed.</summary>
    void ShowTexts()
    {
        var entry = BirdObjects_[StateOfBirdCounter];
        if (NameText.IsAlive()) NameText.Content = entry.name + "   " + Position(StateOfBirdCounter, BirdObjects_.Count);
        if (AttackText.IsAlive()) AttackText.Content = entry.Attack1;
        if (JumpText.IsAlive()) JumpText.Content = entry.Jump1;
        if (RunText.IsAlive()) RunText.Content = entry.Run1;
        if (FeedText.IsAlive()) FeedText.Content = entry.Feed1;
        GameConstantsPicker.setBirdView(StateOfBirdCounter);
    }

    internal static string Position(int index, int count) =>
        (index + 1).ToString(CultureInfo.InvariantCulture) + "/" + count.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// An owned pet: select (or the selected mark, with the action buttons). A locked one: its price, buy, video
    /// and the lock. On opening the price panel of a locked pet is left as it is.
    /// </summary>
    void ShowButtons(bool fillPrice)
    {
        var entry = BirdObjects_[StateOfBirdCounter];
        if (entry.StateOfBird() == "1")
        {
            bool selected = GameConstantsPicker.getBirdSelect() == StateOfBirdCounter;
            StoreUi.Show(SelectButton, !selected);
            StoreUi.Show(SelectedButton, selected);
            ButtonDogActivator(selected);
            StoreUi.Show(StoreUi.PanelOf(BirdPriceText), false);
            StoreUi.Show(BuyButton, false);
            StoreUi.Show(UnlockSession, false);
            StoreUi.Show(LockImage, false);
            return;
        }
        if (fillPrice)
        {
            StoreUi.Show(StoreUi.PanelOf(BirdPriceText), true);
            if (BirdPriceText.IsAlive()) BirdPriceText.Content = entry.cash;
        }
        StoreUi.Show(SelectButton, false);
        StoreUi.Show(BuyButton, true);
        StoreUi.Show(UnlockSession, true);
        StoreUi.Show(LockImage, true);
        StoreUi.Show(SelectedButton, false);
        ButtonDogActivator(false);
    }

    // ---------------------------------------------------------------- selecting and buying

    public void SelectBird()
    {
        GameConstantsPicker.setBirdSelect(StateOfBirdCounter);
        StoreUi.Show(SelectedButton, true);
        StoreUi.Show(SelectButton, false);
        StoreUi.Show(BuyButton, false);
        StoreUi.Show(UnlockSession, false);
        ButtonDogActivator(true);
    }

    /// <summary>Buys the pet on show with coins; with fewer coins than its price the not-enough pop-up opens and nothing changes.</summary>
    public void BuyBird()
    {
        if (BirdObjects_.Count == 0) return;
        if (!StoreUi.Buy(BirdObjects_[StateOfBirdCounter], StateOfBirdCounter + 1, GameConstantsPicker.setBirdsStats, NotEnoughStarDialog, Runtime.Log)) return;
        ShowBought();
    }

    /// <summary>The reward of the store's video: the pet on show is owned, marked as unlocked by a video (a later reset takes it back).</summary>
    public void BuyAfterVideoReward()
    {
        if (BirdObjects_.Count == 0) return;
        int number = StateOfBirdCounter + 1;
        GameConstantsPicker.setBirdsStats(number, "1");
        Runtime.Prefs.SetInt(PrefKeys.PetPurchasedByVideo(number), 1);
        BirdObjects_[StateOfBirdCounter].StateOfObjSet("1");
        ShowBought();
    }

    /// <summary>Owned but not selected: the select button; the action buttons stay as they were.</summary>
    void ShowBought()
    {
        StoreUi.Show(SelectButton, true);
        StoreUi.Show(BuyButton, false);
        StoreUi.Show(UnlockSession, false);
        StoreUi.Show(StoreUi.PanelOf(BirdPriceText), false);
        StoreUi.Show(LockImage, false);
    }

    // ---------------------------------------------------------------- the selected pet's actions

    public void HitDog() => SelectedPet()?.CommandHitDog();

    public void PetDog() => SelectedPet()?.CommandPetDog();

    /// <summary>A meal costs a bone; with none left the not-enough-bones pop-up opens and the pet does not eat.</summary>
    public void FeedDog()
    {
        var wallet = StoreUi.Wallet(Runtime.Log);
        if (wallet is null) return;
        if (wallet.GetBone() <= 0)
        {
            StoreUi.OpenPopup(NotEnoughBonesDIalog);
            return;
        }
        wallet.BoneValueChange(-1);
        SelectedPet()?.CommandFeedDog();
    }

    /// <summary>The performer on the selected pet's model (not necessarily the one on show), or null.</summary>
    MainMenuDogAnimationHandler? SelectedPet()
    {
        if (BirdObjects_.Count == 0) return null;
        var model = BirdObjects_[StoredIndex.Read(Runtime.Prefs, PrefKeys.PetSelect, BirdObjects_.Count, Runtime.Log)].BirdObject;
        if (!model.IsAlive()) return null;
        var pet = model.GetBehaviourInChildren<MainMenuDogAnimationHandler>(includeInactive: true);
        return pet ? pet : null;
    }

    public void DestroyObject(SceneNode? node) => Destroy(node);

    public void ButtonDogActivator(bool flag)
    {
        StoreUi.Show(petButton, flag);
        StoreUi.Show(AttackButton, flag);
        StoreUi.Show(FeedButton, flag);
        StoreUi.Show(AccessoriesButt, flag);
    }
}
