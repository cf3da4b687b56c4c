using System.Globalization;
using Kobble.Platform.Nodes;
using Kobble.Platform.UI;
using Kobble.State;

namespace Kobble.Menu;

/// <summary>
/// An accessory screen of the main menu: tabs for its categories (1: collar or hat, 2: glasses, 3: shoes), arrows
/// through the items of the tab on screen, buying with coins and selecting one item per category. It dresses the
/// model on show in the store (entry <see cref="charactorIndex"/> of <see cref="CHI"/>) with the items viewed.
/// Owned flags and selections are read from the store every time the screen opens.
/// </summary>
public abstract class AccessoryScreen : Behaviour
{
    /// <summary>The models of the store in catalogue order.</summary>
    public List<StoreCharactorCustomizationScript?> CHI = [];

    /// <summary>The model being dressed.</summary>
    public int charactorIndex;

    public List<ItemsObejct> HatObjects = [];
    public List<ItemsObejct> GlassesObjects = [];

    /// <summary>The tab on screen; it keeps its value from one opening to the next.</summary>
    public int ScreenIndex = 1;

    /// <summary>The item on show in each category.</summary>
    public int ViewHatIndex, ViewGlassesIndex;

    public SceneNode? SelectButton, SelectedButton, BuyButton;

    /// <summary>The price; its parent node is the price panel.</summary>
    public Text? PriceText;

    public Text? NameText;
    public SceneNode? NotEnoughStarDialog;

    /// <summary>The number of tabs.</summary>
    protected abstract int Categories { get; }

    /// <summary>The model on show in the store, from the stored view.</summary>
    protected abstract int ModelOnShow();

    protected abstract List<ItemsObejct> Items(int category);

    protected abstract AccessorySlot Slot(int category);

    /// <summary>The view index field of a category (1 ... <see cref="Categories"/>).</summary>
    protected abstract ref int ViewIndex(int category);

    /// <summary>The watch-a-video button, on screens that have one.</summary>
    protected virtual SceneNode? VideoButton => null;

    protected override void OnEnable() => OpenScreen();

    void OpenScreen()
    {
        charactorIndex = ModelOnShow();
        var prefs = Runtime.Prefs;
        for (int c = 1; c <= Categories; c++) prefs.SetInt(Slot(c).Purchase(0), 1); // "none" is always owned
        for (int c = 1; c <= Categories; c++)
        {
            var items = Items(c);
            for (int i = 0; i < items.Count; i++) items[i].Purchased = prefs.GetInt(Slot(c).Purchase(i));
        }
        for (int c = 1; c <= Categories; c++)
            ViewIndex(c) = StoredIndex.Read(prefs, Slot(c).SelectedKey, Items(c).Count, Runtime.Log);
        var model = Model();
        if (model is not null)
            for (int c = 1; c <= Categories; c++) Wear(model, c, ViewIndex(c));
        ScreenIndexCheck();
        StoreUi.Show(BuyButton, false);
        StoreUi.Show(VideoButton, false);
        StoreUi.Show(SelectedButton, true);
        StoreUi.Show(SelectButton, false);
        // the item on show is the selected one: it has no price to show
        StoreUi.Show(StoreUi.PanelOf(PriceText), false);
    }

    /// <summary><see cref="charactorIndex"/> := the pet on show in the pet store.</summary>
    public void UpdateCharacterIndex() => charactorIndex = ModelOnShow();

    // ---------------------------------------------------------------- tabs, arrows, label

    public void SetSceneIndex(int a)
    {
        ScreenIndex = a;
        if (!OnScreen(a)) return;
        ViewItem(a, ViewIndex(a));
        ScreenIndexCheck();
    }

    public void LeftFun()
    {
        if (!OnScreen(ScreenIndex)) return;
        int i = ViewIndex(ScreenIndex) - 1;
        ViewItem(ScreenIndex, i < 0 ? Items(ScreenIndex).Count - 1 : i);
        ScreenIndexCheck();
    }

    public void RIghtFun()
    {
        if (!OnScreen(ScreenIndex)) return;
        int i = ViewIndex(ScreenIndex) + 1;
        ViewItem(ScreenIndex, i >= Items(ScreenIndex).Count ? 0 : i);
        ScreenIndexCheck();
    }

    /// <summary>The label of the item on show: "NO COLLAR" for item 0, else "COLLAR 3" (hats, glasses and shoes alike).</summary>
    public void ScreenIndexCheck()
    {
        if (!OnScreen(ScreenIndex) || !NameText.IsAlive()) return;
        NameText.Content = Label(CategoryWord(ScreenIndex), ViewIndex(ScreenIndex));
    }

    /// <summary>What the player calls category 1, 2 or 3 on this screen (a pet wears collars, an owner hats).</summary>
    protected virtual string CategoryWord(int category) => category switch { 1 => "COLLAR", 2 => "GLASSES", _ => "SHOES" };

    // the warning about a bad stored index names the slot as the log always has
    static string LogWord(int category) => category switch { 1 => "COLLAR", 2 => "GLASSES", _ => "SHOES" };

    public static string Label(string word, int item) =>
        item == 0 ? "NO " + word : word + " " + item.ToString(CultureInfo.InvariantCulture);

    bool OnScreen(int category) => category >= 1 && category <= Categories;

    // ---------------------------------------------------------------- viewing, buying, selecting

    public void ViewHat(int i) => ViewItem(1, i);

    public void ViewGlasses(int i) => ViewItem(2, i);

    /// <summary>Puts item i of a category on the model and shows its buttons: select or selected when owned, else its price, buy (and video).</summary>
    protected void ViewItem(int category, int i)
    {
        var items = Items(category);
        if (items.Count == 0) return;
        i = StoredIndex.Pick(i, items.Count, Label(LogWord(category), i), Runtime.Log);
        var model = Model();
        if (model is not null) Wear(model, category, i);
        ViewIndex(category) = i;
        if (items[i].Purchased == 1)
        {
            bool selected = i == Runtime.Prefs.GetInt(Slot(category).SelectedKey);
            StoreUi.Show(SelectedButton, selected);
            StoreUi.Show(SelectButton, !selected);
            StoreUi.Show(BuyButton, false);
            StoreUi.Show(VideoButton, false);
            StoreUi.Show(StoreUi.PanelOf(PriceText), false);
            return;
        }
        StoreUi.Show(BuyButton, true);
        StoreUi.Show(VideoButton, true);
        StoreUi.Show(SelectButton, false);
        StoreUi.Show(SelectedButton, false);
        StoreUi.Show(StoreUi.PanelOf(PriceText), true);
        if (PriceText.IsAlive()) PriceText.Content = items[i].Cost.ToString(CultureInfo.InvariantCulture);
    }

    public void BuyButtonGeneric()
    {
        if (OnScreen(ScreenIndex)) Buy(ScreenIndex);
        ScreenIndexCheck();
    }

    public void SelectButtonGeneric()
    {
        if (OnScreen(ScreenIndex)) Select(ScreenIndex);
        ScreenIndexCheck();
    }

    public void BuyCharactorHat() => Buy(1);
    public void BuyCharactorGlasses() => Buy(2);
    public void SelectCharactorHat() => Select(1);
    public void SelectCharactorGlasses() => Select(2);

    /// <summary>Buys the item on show of a category; with fewer coins than its cost the not-enough pop-up opens and nothing is written.</summary>
    protected void Buy(int category)
    {
        var items = Items(category);
        int i = ViewIndex(category);
        if (i < 0 || i >= items.Count) return;
        var wallet = StoreUi.Wallet(Runtime.Log);
        if (wallet is null) return;
        if (wallet.GetCoin() < items[i].Cost)
        {
            StoreUi.OpenPopup(NotEnoughStarDialog);
            return;
        }
        Runtime.Prefs.SetInt(Slot(category).Purchase(i), 1);
        items[i].Purchased = 1;
        wallet.CoinValueChange(-items[i].Cost);
        ShowOwned();
    }

    /// <summary>
    /// Selects the item on show of a category: one choice for every model of the screen, so every model of
    /// <see cref="CHI"/> puts it on.
    /// </summary>
    protected void Select(int category)
    {
        int i = ViewIndex(category);
        Runtime.Prefs.SetInt(Slot(category).SelectedKey, i);
        StoreUi.Show(BuyButton, false);
        StoreUi.Show(VideoButton, false);
        StoreUi.Show(SelectButton, false);
        StoreUi.Show(SelectedButton, true);
        for (int m = 0; m < CHI.Count; m++)
        {
            var model = CHI[m];
            if (model) Wear(model!, category, i);
        }
    }

    /// <summary>Owned, not selected: the select button instead of buy, video and price.</summary>
    protected void ShowOwned()
    {
        StoreUi.Show(SelectButton, true);
        StoreUi.Show(BuyButton, false);
        StoreUi.Show(VideoButton, false);
        StoreUi.Show(StoreUi.PanelOf(PriceText), false);
    }

    StoreCharactorCustomizationScript? Model()
    {
        if (charactorIndex < 0 || charactorIndex >= CHI.Count) return null;
        var model = CHI[charactorIndex];
        return model ? model : null;
    }

    static void Wear(StoreCharactorCustomizationScript model, int category, int item)
    {
        switch (category)
        {
            case 1: model.ActivateSelectedHat(item); break;
            case 2: model.ActivateSelectedGlasses(item); break;
            default: model.ActivateSelectedCloth(item); break;
        }
    }
}
