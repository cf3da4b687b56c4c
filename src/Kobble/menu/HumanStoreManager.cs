using Kobble.Platform.Nodes;
using Kobble.Platform.UI;
using Kobble.State;

namespace Kobble.Menu;

/// <summary>
/// The owner store: one owner of <see cref="BirdObjects_"/> on show at a time, browsed with the arrows; a locked
/// owner shows its price and can be bought with coins, an owned one can be selected.
/// </summary>
public sealed class HumanStoreManager : Behaviour
{
    /// <summary>The owners in catalogue order (entry k is owner k + 1).</summary>
    public List<BirdObjects> BirdObjects_ = [];

    public int StateOfBirdCounter, selectedBird;

    public SceneNode? LeftButton, RightButton;
    public SceneNode? SelectButton, SelectedButton, BuyButton, LockImage;
    public Text? BirdPriceText, NameText, CharacterIndexText;
    public SceneNode? NotEnoughStarDialog;

    protected override void OnEnable() => ResetDefault();

    /// <summary>Opens on the selected owner, with the prices and states of every owner copied from the catalogue.</summary>
    public void ResetDefault()
    {
        foreach (var entry in BirdObjects_) StoreUi.Show(entry.BirdObject, false);
        GameConstantsPicker.setCharactersStats(1, "1"); // the first owner is always owned
        selectedBird = StateOfBirdCounter = StoredIndex.Read(Runtime.Prefs, PrefKeys.OwnerSelect, BirdObjects_.Count, Runtime.Log);
        for (int k = 0; k < BirdObjects_.Count; k++)
        {
            var stats = GameConstantsPicker.getCharactersStats(k + 1);
            BirdObjects_[k].setCashAndState(stats[0], stats[1]);
        }
        if (BirdObjects_.Count == 0) return;
        StoreUi.Show(BirdObjects_[selectedBird].BirdObject, true);
        ShowEntry(fillPrice: false);
    }

    public void LeftButtonFun() => Browse(-1);

    public void RightButtonFun() => Browse(1);

    void Browse(int step)
    {
        if (!StoreUi.Browse(BirdObjects_, ref StateOfBirdCounter, selectedBird, step)) return;
        ShowEntry(fillPrice: true);
    }

    /// <summary>The name, the stored view, the buttons for the entry, then its position in the list ("3/16").</summary>
    void ShowEntry(bool fillPrice)
    {
        var entry = BirdObjects_[StateOfBirdCounter];
        if (NameText.IsAlive()) NameText.Content = entry.name;
        GameConstantsPicker.setCharacterViewSelect(StateOfBirdCounter);
        if (entry.StateOfBird() == "1")
        {
            bool selected = GameConstantsPicker.getCharacterSelect() == StateOfBirdCounter;
            StoreUi.Show(SelectButton, !selected);
            StoreUi.Show(SelectedButton, selected);
            StoreUi.Show(StoreUi.PanelOf(BirdPriceText), false);
            StoreUi.Show(BuyButton, false);
            StoreUi.Show(LockImage, false);
        }
        else
        {
            if (fillPrice)
            {
                StoreUi.Show(StoreUi.PanelOf(BirdPriceText), true);
                if (BirdPriceText.IsAlive()) BirdPriceText.Content = entry.cash;
            }
            StoreUi.Show(SelectButton, false);
            StoreUi.Show(BuyButton, true);
            StoreUi.Show(LockImage, true);
            StoreUi.Show(SelectedButton, false);
        }
        if (CharacterIndexText.IsAlive()) CharacterIndexText.Content = characterStoreManager.Position(StateOfBirdCounter, BirdObjects_.Count);
    }

    public void SelectBird()
    {
        GameConstantsPicker.setCharacterSelect(StateOfBirdCounter);
        StoreUi.Show(SelectedButton, true);
        StoreUi.Show(SelectButton, false);
        StoreUi.Show(BuyButton, false);
    }

    /// <summary>Buys the owner on show with coins; with fewer coins than its price the not-enough pop-up opens and nothing changes.</summary>
    public void BuyBird()
    {
        if (BirdObjects_.Count == 0) return;
        if (!StoreUi.Buy(BirdObjects_[StateOfBirdCounter], StateOfBirdCounter + 1, GameConstantsPicker.setCharactersStats, NotEnoughStarDialog, Runtime.Log)) return;
        StoreUi.Show(SelectButton, true);
        StoreUi.Show(BuyButton, false);
        StoreUi.Show(StoreUi.PanelOf(BirdPriceText), false);
        StoreUi.Show(LockImage, false);
    }

    public void DestroyObject(SceneNode? node) => Destroy(node);
}
