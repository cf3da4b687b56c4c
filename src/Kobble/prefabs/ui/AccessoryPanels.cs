using System.Numerics;
using Kobble.Ads;
using Kobble.Content;
using Kobble.Menu;
using Kobble.Platform.Nodes;
using Kobble.Platform.Rendering;
using Kobble.Platform.UI;
using static Kobble.Content.Palette.Ui;
using static Kobble.Prefabs.UiKit;

namespace Kobble.Prefabs;

/// <summary>
/// The pet and owner accessory screens of the main menu: a tab per category along the top, the item's label under
/// them, arrows to either side of the model, select / buy (/ watch-a-video) along the bottom with the price above,
/// and a back button. Each is built inactive over the whole of its parent; it dresses the store's models.
/// </summary>
public static class AccessoryPanels
{
    public sealed class Parts<TScreen> where TScreen : AccessoryScreen
    {
        public required SceneNode Root;
        public required TScreen Manager;

        /// <summary>The tab buttons, category 1 first.</summary>
        public required Button[] Tabs;

        /// <summary>Not bound here: the menu decides where "back" goes (the store the models came from).</summary>
        public required Button BackButton;

        /// <summary>The pet screen's unlock-by-video offer (null on the owner screen).</summary>
        public RewardedVideoOpenAccessory? Offer;
    }

    static readonly Color TabOn = Warm, TabOff = Grey;

    /// <summary>The pet accessory screen (collars, glasses, shoes) dressing <paramref name="models"/>, the pet store's models.</summary>
    public static Parts<DogAccessoriesManagerMenuScript> PetAccessories(Scene scene, SceneNode parent, IReadOnlyList<StoreCharactorCustomizationScript> models)
    {
        var (root, tabs, back, deal, notEnough) = Screen(parent, "DogAssessories", ["Collars", "Glasses", "Shoes"], withVideo: true);
        var manager = root.AddBehaviour<DogAccessoriesManagerMenuScript>(m =>
        {
            Wire(m, models, deal, notEnough);
            m.HatObjects = Items(AccessoryCatalogue.PetCollars);
            m.GlassesObjects = Items(AccessoryCatalogue.PetGlasses);
            m.ShoesObjects = Items(AccessoryCatalogue.PetShoes);
            m.UnlockSession = deal.Video?.Node;
        });
        var parts = Finish(root, manager, tabs, back, deal);
        var video = deal.Video!;
        parts.Offer = video.Node.AddBehaviour<RewardedVideoOpenAccessory>(o => { o.rewardButton = video; o.DAMS = manager; });
        video.OnClick.AddListener(parts.Offer, static o => o.ShowRewardedVideo());
        return parts;
    }

    /// <summary>The owner accessory screen (hats, glasses) dressing <paramref name="models"/>, the owner store's models.</summary>
    public static Parts<HumanAccessoriesManagerScript> OwnerAccessories(Scene scene, SceneNode parent, IReadOnlyList<StoreCharactorCustomizationScript> models)
    {
        var (root, tabs, back, deal, notEnough) = Screen(parent, "CharacterAccessories", ["Hats", "Glasses"], withVideo: false);
        var manager = root.AddBehaviour<HumanAccessoriesManagerScript>(m =>
        {
            Wire(m, models, deal, notEnough);
            m.HatObjects = Items(AccessoryCatalogue.OwnerHats);
            m.GlassesObjects = Items(AccessoryCatalogue.OwnerGlasses);
        });
        return Finish(root, manager, tabs, back, deal);
    }

    static (SceneNode Root, Button[] Tabs, Button Back, StorePanels.Deal Deal, SceneNode NotEnough) Screen(SceneNode parent, string name, string[] tabNames, bool withVideo)
    {
        var root = Fill(parent, name);
        root.SetActive(false);
        var tabs = new Button[tabNames.Length];
        for (int i = 0; i < tabNames.Length; i++)
        {
            float x = (i - (tabNames.Length - 1) * 0.5f) * 300f;
            tabs[i] = TextButton(root, tabNames[i], tabNames[i], TopCenter, new Vector2(x, 40), new Vector2(280, 100), i == 0 ? TabOn : TabOff, SpriteIcon.None, 44);
        }
        var deal = StorePanels.DealButtons(root, withVideo);
        StorePanels.Balances(root, withBones: false);
        // top left, as on every other screen: the corner below is the privacy button's
        var back = TextButton(root, "Back", "Back", TopLeft, new Vector2(40, 40), new Vector2(260, 100), Grey, SpriteIcon.ArrowLeft, 44);
        EscapePresses(root, back);
        var notEnough = StorePanels.NotEnoughDialog(root, "Not enough coins", "Win levels, finish quests and collect your daily reward to earn more coins.", SpriteIcon.Coin, Gold);
        return (root, tabs, back, deal, notEnough);
    }

    static void Wire(AccessoryScreen m, IReadOnlyList<StoreCharactorCustomizationScript> models, StorePanels.Deal deal, SceneNode notEnough)
    {
        m.CHI = [.. models];
        m.SelectButton = deal.Select.Node;
        m.SelectedButton = deal.Selected;
        m.BuyButton = deal.Buy.Node;
        m.PriceText = deal.Price;
        m.NotEnoughStarDialog = notEnough;
    }

    static Parts<T> Finish<T>(SceneNode root, T manager, Button[] tabs, Button back, StorePanels.Deal deal) where T : AccessoryScreen
    {
        // the label sits under the tabs, the arrows beside the model
        manager.NameText = StorePanels.Title(root, 160);
        var (left, right) = StorePanels.Arrows(root);
        left.OnClick.AddListener(manager, static m => m.LeftFun());
        right.OnClick.AddListener(manager, static m => m.RIghtFun());
        deal.Select.OnClick.AddListener(manager, static m => m.SelectButtonGeneric());
        deal.Buy.OnClick.AddListener(manager, static m => m.BuyButtonGeneric());
        for (int i = 0; i < tabs.Length; i++)
        {
            int category = i + 1;
            tabs[i].OnClick.AddListener(() =>
            {
                manager.SetSceneIndex(category);
                ShowTab(tabs, category);
            });
        }
        return new Parts<T> { Root = root, Manager = manager, Tabs = tabs, BackButton = back };
    }

    /// <summary>Lights the tab of the category on screen.</summary>
    static void ShowTab(Button[] tabs, int category)
    {
        for (int i = 0; i < tabs.Length; i++)
        {
            var image = tabs[i].Node.GetBehaviour<Image>();
            if (image.IsAlive()) image.Color = i + 1 == category ? TabOn : TabOff;
        }
    }

    static List<ItemsObejct> Items<T>(IReadOnlyList<AccessoryItem<T>> items) where T : struct, Enum
    {
        var list = new List<ItemsObejct>(items.Count);
        foreach (var item in items) list.Add(new ItemsObejct { Cost = item.Cost });
        return list;
    }
}
