/*
 * Assembles the node trees of the menu's two store screens and returns the nodes, texts and
 * behaviours the menu needs afterwards. PetStore and OwnerStore work alike: they create the
 * models, then a hidden panel with its widgets, then a store manager on the panel's root that is
 * handed those widgets, and lastly the button listeners that call into the manager. The class
 * keeps no state of its own. The select, selected, buy, video and price widgets start inactive and
 * nothing here shows them. Layout goes through UiKit, where y grows downward, so a negative y
 * lifts a widget off the bottom edge.
 */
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
/// The pet store and the owner store of the main menu: the name over the model on show, arrows to either side,
/// select / buy / watch-a-video along the bottom with the price above them, the balances top right. Each panel is
/// built inactive over the whole of its parent (a canvas), with its models on a turntable at the preview anchor;
/// the menu shows and hides the panels, and opening one (re)reads the catalogue.
/// </summary>
public static class StorePanels
{
    /// <summary>
    /// Root and Stats are siblings under the same parent, so showing or hiding one leaves the other
    /// as it was; a caller that wants both has to switch both.
    /// </summary>
    public sealed class PetStoreParts
    {
        /// <summary>The store (browsing, prices, buttons): the menu's pet store panel.</summary>
        public required SceneNode Root;

        /// <summary>The four attribute texts of the pet on show: the menu's pet stats panel.</summary>
        public required SceneNode Stats;

        public required characterStoreManager Manager;
        /// <summary>
        /// Sits on the video button's own node, so it is inactive whenever that button is hidden.
        /// </summary>
        public required RewardedVideoOpenDog Offer;
        /// <summary>
        /// Stands at the preview anchor and not under Root, so switching Root does not by itself
        /// switch the models.
        /// </summary>
        public required SceneNode Turntable;
        /// <summary>
        /// In the same order as the manager's entries and PetCatalogue.Pets: one index means the
        /// same pet in all three.
        /// </summary>
        public required List<StoreCharactorCustomizationScript> Models;

        /// <summary>Not bound here: the menu opens the pet accessory screen with it.</summary>
        public required Button AccessoriesButton;

        /// <summary>
        /// Both read "0" at first; the StoreBalanceTexts behaviour on their panel holds them for
        /// updating.
        /// </summary>
        public required Text CoinText, BoneText;
    }

    public sealed class OwnerStoreParts
    {
        public required SceneNode Root;
        public required HumanStoreManager Manager;
        public required SceneNode Turntable;
        /// <summary>
        /// In the same order as the manager's entries and OwnerLooks.All.
        /// </summary>
        public required List<StoreCharactorCustomizationScript> Models;

        /// <summary>Not bound here: the menu opens the owner accessory screen with it.</summary>
        public required Button AccessoriesButton;

        public required Text CoinText;
    }

    /// <summary>The select, selected, buy and video buttons along the bottom and the price panel above them.</summary>
    internal sealed class Deal
    {
        public required Button Select, Buy;
        /// <summary>
        /// Null when DealButtons was called with withVideo false, as the owner store does.
        /// </summary>
        public Button? Video;
        /// <summary>
        /// A plain mark and not a button, so there is nothing to bind; it lies exactly where Select
        /// does.
        /// </summary>
        public required SceneNode Selected;
        /// <summary>
        /// Only the amount's text. The panel round it starts inactive and is reached as the parent
        /// of this text's node.
        /// </summary>
        public required Text Price;
    }

    // ---------------------------------------------------------------- pet store

    /// <summary>The pet store over <paramref name="parent"/>, its pets on a turntable at <paramref name="previewAnchor"/>.</summary>
    public static PetStoreParts PetStore(Scene scene, SceneNode parent, SceneNode previewAnchor)
    {
        var table = StoreModels.Turntable(previewAnchor, 1.7f);
        var models = StoreModels.Pets(table);

        var root = Fill(parent, "DogLeftRight");
        // Hidden before its contents are added, so the panel is not on show while it is being
        // filled.
        root.SetActive(false);
        var name = Title(root);
        var lockImage = Padlock(root);
        var (left, right) = Arrows(root);
        var deal = DealButtons(root, withVideo: true);
        // Asking for the bones makes the second text non-null, which the returned parts rely on.
        var (coins, bones) = Balances(root, withBones: true);
        var notEnoughCoins = NotEnoughDialog(root, "Not enough coins", "Win levels, finish quests and collect your daily reward to earn more coins.", SpriteIcon.Coin, Gold);
        var notEnoughBones = NotEnoughDialog(root, "No bones left", "Your pet gets hungry! Earn bones in the levels and with the daily reward.", SpriteIcon.Bone, Warm);

        // The 380 by 400 box is a grid of two by two cells, each 190 by 200: Pet at (0, 0), Hit at
        // (190, 0), Feed at (0, 200) and Accessories at (190, 200).
        var actions = Box(root, "Pet actions", BottomRight, new Vector2(-40, -40), new Vector2(380, 400), new Vector2(1f, 1f));
        var pet = ActionButton(actions, "Pet", "Pet", SpriteIcon.Hand, Accept, new Vector2(0, 0));
        var hit = ActionButton(actions, "Hit", "Play fight", SpriteIcon.Attack, Decline, new Vector2(190, 0));
        var feed = ActionButton(actions, "Feed", "Feed", SpriteIcon.Bone, Warm, new Vector2(0, 200));
        var dress = ActionButton(actions, "Accessories", "Dress up", SpriteIcon.Shirt, Calm, new Vector2(190, 200));

        var stats = Fill(parent, "DogStats");
        stats.SetActive(false);
        var card = Panel(stats, "Card", TopRight, new Vector2(-40, 240), new Vector2(400, 360), Cream.WithAlpha(0.94f), 36, new Vector2(1f, 0f));
        // Fill adds no image when it gets no colour, and with the card's raycast target off as
        // well, this full-size layer does not catch presses meant for the store panel under the
        // same parent.
        card.RaycastTarget = false;
        Label(card.Node, "Title", "Skills", 48, TopCenter, new Vector2(0, 14), new Vector2(360, 64), bold: true);
        var attack = StatRow(card.Node, 0, "Attack", SpriteIcon.Attack, Decline);
        var jump = StatRow(card.Node, 1, "Jump", SpriteIcon.Jump, Calm);
        var run = StatRow(card.Node, 2, "Speed", SpriteIcon.Speed, Accept);
        var appetite = StatRow(card.Node, 3, "Appetite", SpriteIcon.Food, Warm);

        var entries = new List<BirdObjects>(models.Count);
        // Models and catalogue rows are paired by index alone. Another order would put a pet's
        // name and attributes on the wrong model, and more models than rows would throw here.
        for (int i = 0; i < models.Count; i++)
        {
            var e = PetCatalogue.Pets[i];
            entries.Add(new BirdObjects { BirdObject = models[i].Node, name = e.Name, Attack1 = e.Attack1, Jump1 = e.Jump1, Run1 = e.Run1, Feed1 = e.Feed1 });
        }
        // Living on root, the manager is inactive together with the panel. It receives nodes for
        // things to show and hide, and Text behaviours for things to write.
        var manager = root.AddBehaviour<characterStoreManager>(m =>
        {
            m.BirdObjects_ = entries;
            m.LeftButton = left.Node;
            m.RightButton = right.Node;
            m.SelectButton = deal.Select.Node;
            m.SelectedButton = deal.Selected;
            m.BuyButton = deal.Buy.Node;
            m.UnlockSession = deal.Video?.Node;
            m.LockImage = lockImage;
            m.BirdPriceText = deal.Price;
            m.NameText = name;
            m.AttackText = attack;
            m.JumpText = jump;
            m.RunText = run;
            m.FeedText = appetite;
            m.NotEnoughStarDialog = notEnoughCoins;
            m.NotEnoughBonesDIalog = notEnoughBones;
            // ActionButton returns the inner button, but it is the box round it that starts
            // inactive and also holds the word. The manager therefore gets the parents; activating
            // the button alone would leave both invisible.
            m.petButton = pet.Node.Parent;
            m.AttackButton = hit.Node.Parent;
            m.FeedButton = feed.Node.Parent;
            m.AccessoriesButt = dress.Node.Parent;
        });
        // The lambdas are static and cannot capture locals, so the manager is passed along as the
        // listener's argument.
        left.OnClick.AddListener(manager, static m => m.LeftButtonFun());
        right.OnClick.AddListener(manager, static m => m.RightButtonFun());
        deal.Select.OnClick.AddListener(manager, static m => m.SelectBird());
        deal.Buy.OnClick.AddListener(manager, static m => m.BuyBird());
        pet.OnClick.AddListener(manager, static m => m.PetDog());
        hit.OnClick.AddListener(manager, static m => m.HitDog());
        feed.OnClick.AddListener(manager, static m => m.FeedDog());
        // Non-null because DealButtons was called with withVideo true above; changing that
        // argument would make the next line fail.
        var video = deal.Video!;
        // The offer gets the button it belongs to and the same manager that the other buttons
        // call.
        var offer = video.Node.AddBehaviour<RewardedVideoOpenDog>(o => { o.rewardButton = video; o.DAMS = manager; });
        video.OnClick.AddListener(offer, static o => o.ShowRewardedVideo());

        return new PetStoreParts
        {
            Root = root, Stats = stats, Manager = manager, Offer = offer, Turntable = table, Models = models,
            AccessoriesButton = dress, CoinText = coins, BoneText = bones!,
        };
    }

    // ---------------------------------------------------------------- owner store

    /// <summary>The owner store over <paramref name="parent"/>, its owners on a turntable at <paramref name="previewAnchor"/>.</summary>
    public static OwnerStoreParts OwnerStore(Scene scene, SceneNode parent, SceneNode previewAnchor)
    {
        var table = StoreModels.Turntable(previewAnchor, 1.1f);
        var models = StoreModels.Owners(table);

        var root = Fill(parent, "CharacterLeftRight");
        root.SetActive(false);
        var name = Title(root);
        var index = Label(root, "Position", "", 40, TopCenter, new Vector2(0, 140), new Vector2(400, 56), color: Color.White, bold: true);
        index.Effect = TextEffect.Shadow;
        var lockImage = Padlock(root);
        var (left, right) = Arrows(root);
        // Without a video, Buy stands in the centre and Deal.Video is null, so no offer is created
        // and the manager's initialiser below has no video button to assign.
        var deal = DealButtons(root, withVideo: false);
        var (coins, _) = Balances(root, withBones: false);
        var notEnoughCoins = NotEnoughDialog(root, "Not enough coins", "Win levels, finish quests and collect your daily reward to earn more coins.", SpriteIcon.Coin, Gold);
        var dressBox = Box(root, "Owner actions", BottomRight, new Vector2(-40, -40), new Vector2(190, 200), new Vector2(1f, 1f));
        var dress = ActionButton(dressBox, "Accessories", "Dress up", SpriteIcon.Hat, Calm, Vector2.Zero);
        dress.Node.Parent!.SetActive(true); // no store behaviour hides it: the owner can always be dressed

        var entries = new List<BirdObjects>(models.Count);
        // Paired by index with OwnerLooks.All, so both lists must keep one order. Owners have only
        // a name here; the attribute fields that the pet store fills are not set.
        for (int i = 0; i < models.Count; i++) entries.Add(new BirdObjects { BirdObject = models[i].Node, name = OwnerLooks.All[i].Name });
        var manager = root.AddBehaviour<HumanStoreManager>(m =>
        {
            m.BirdObjects_ = entries;
            m.LeftButton = left.Node;
            m.RightButton = right.Node;
            m.SelectButton = deal.Select.Node;
            m.SelectedButton = deal.Selected;
            m.BuyButton = deal.Buy.Node;
            m.LockImage = lockImage;
            m.BirdPriceText = deal.Price;
            m.NameText = name;
            m.CharacterIndexText = index;
            m.NotEnoughStarDialog = notEnoughCoins;
        });
        left.OnClick.AddListener(manager, static m => m.LeftButtonFun());
        right.OnClick.AddListener(manager, static m => m.RightButtonFun());
        deal.Select.OnClick.AddListener(manager, static m => m.SelectBird());
        deal.Buy.OnClick.AddListener(manager, static m => m.BuyBird());

        return new OwnerStoreParts { Root = root, Manager = manager, Turntable = table, Models = models, AccessoriesButton = dress, CoinText = coins };
    }

    // ---------------------------------------------------------------- shared pieces (also used by the accessory screens)

    /// <summary>The big name at the top, over the 3D set.</summary>
    internal static Text Title(SceneNode root, float y = 40)
    {
        // Empty until a store manager writes the name through its NameText. The pivot defaults to
        // the anchor, so y is the distance from the top of the panel to the top of the text.
        var t = Label(root, "Name", "", 76, TopCenter, new Vector2(0, y), new Vector2(1100, 110), color: Color.White, bold: true);
        t.Effect = TextEffect.Shadow;
        return t;
    }

    /// <summary>The lock mark, beside the price panel.</summary>
    static SceneNode Padlock(SceneNode root) =>
        Icon(root, "Lock", Sprite.Of(SpriteIcon.Lock, Color.White, SpriteShape.Circle, Ink.WithAlpha(0.85f)), BottomCenter, new Vector2(-250, -352), 96, new Vector2(0.5f, 1f)).Node;

    /// <summary>
    /// With no pivot given, the positions are the buttons' centres: each 150-wide arrow spans 325
    /// to 475 units from the middle.
    /// </summary>
    internal static (Button Left, Button Right) Arrows(SceneNode root) =>
    (
        IconButton(root, "Left", SpriteIcon.ArrowLeft, Warm, Center, new Vector2(-400, 20), 150),
        IconButton(root, "Right", SpriteIcon.ArrowRight, Warm, Center, new Vector2(400, 20), 150)
    );

    /// <summary>
    /// Along the bottom, above the menu's own buttons: select (or the selected mark) for an owned entry, buy and
    /// watch-a-video for a locked one, with the price panel above.
    /// </summary>
    internal static Deal DealButtons(SceneNode root, bool withVideo)
    {
        // The row's lower edge is 215 above the bottom and its upper edge 335, which leaves 15
        // units below the price panel at 350.
        var row = Box(root, "Deal", BottomCenter, new Vector2(0, -215), new Vector2(900, 120), new Vector2(0.5f, 1f));
        var select = TextButton(row, "Select", "Select", Center, Vector2.Zero, new Vector2(420, 120), Accept, SpriteIcon.Check, 50);
        var selected = Panel(row, "Selected", Center, Vector2.Zero, new Vector2(420, 120), Cream.WithAlpha(0.94f), 42);
        selected.RaycastTarget = false;
        Icon(selected.Node, "Check", Sprite.Of(SpriteIcon.Check, Color.White, SpriteShape.Circle, Accept), MiddleLeft, new Vector2(24, 0), 80, new Vector2(0f, 0.5f));
        Label(selected.Node, "Label", "Selected", 50, MiddleLeft, new Vector2(120, 0), new Vector2(280, 110), TextAnchor.MiddleLeft, Accept, bold: true, pivot: new Vector2(0f, 0.5f));
        // Two buttons 420 wide, centred at -225 and 225, span -435 to -15 and 15 to 435: a gap of
        // 30 inside the 900-wide row. A lone Buy goes to the centre.
        float buyX = withVideo ? -225 : 0;
        var buy = TextButton(row, "Buy", "Buy", Center, new Vector2(buyX, 0), new Vector2(420, 120), Warm, SpriteIcon.Coin, 50);
        Button? video = null;
        if (withVideo)
        {
            video = TextButton(row, "Watch video", "Try with video", Center, new Vector2(225, 0), new Vector2(420, 120), Calm, SpriteIcon.Video, 38);
            // Hidden and also not pressable: showing the node is not enough, Interactable has to
            // be set as well.
            video.Interactable = false;
            video.Node.SetActive(false);
        }

        var pricePanel = Panel(root, "Price", BottomCenter, new Vector2(0, -350), new Vector2(380, 100), Cream.WithAlpha(0.94f), 50, new Vector2(0.5f, 1f));
        pricePanel.RaycastTarget = false;
        Icon(pricePanel.Node, "Coin", Sprite.Of(SpriteIcon.Coin, Gold), MiddleLeft, new Vector2(28, 0), 72, new Vector2(0f, 0.5f));
        var price = Label(pricePanel.Node, "Amount", "", 60, MiddleLeft, new Vector2(116, 0), new Vector2(240, 90), TextAnchor.MiddleLeft, bold: true, pivot: new Vector2(0f, 0.5f));
        pricePanel.Node.SetActive(false);
        // Select and the selected mark share one spot, and so does Buy when there is no video, so
        // showing several at once would stack them.
        foreach (var n in (ReadOnlySpan<SceneNode>)[select.Node, selected.Node, buy.Node]) n.SetActive(false);
        return new Deal { Select = select, Selected = selected.Node, Buy = buy, Video = video, Price = price };
    }

    /// <summary>The coin balance and, for the pet store, the bone balance, top right; they follow the wallet while they are shown.</summary>
    internal static (Text Coins, Text? Bones) Balances(SceneNode root, bool withBones)
    {
        // The wider pill makes room for the bones: the coin text ends at 230, the bone icon starts
        // at 244 and the bone text ends at 416 of 420.
        var pill = Panel(root, "Balances", TopRight, new Vector2(-170, 40), new Vector2(withBones ? 420 : 240, 90), Cream.WithAlpha(0.94f), 45, new Vector2(1f, 0f));
        pill.RaycastTarget = false;
        Icon(pill.Node, "Coin", Sprite.Of(SpriteIcon.Coin, Gold), MiddleLeft, new Vector2(18, 0), 64, new Vector2(0f, 0.5f));
        var coins = Label(pill.Node, "Coins", "0", 46, MiddleLeft, new Vector2(90, 0), new Vector2(140, 80), TextAnchor.MiddleLeft, bold: true, pivot: new Vector2(0f, 0.5f));
        Text? bones = null;
        if (withBones)
        {
            Icon(pill.Node, "Bone", Sprite.Of(SpriteIcon.Bone, Warm), MiddleLeft, new Vector2(244, 0), 64, new Vector2(0f, 0.5f));
            bones = Label(pill.Node, "Bones", "0", 46, MiddleLeft, new Vector2(316, 0), new Vector2(100, 80), TextAnchor.MiddleLeft, bold: true, pivot: new Vector2(0f, 0.5f));
        }
        // Bones stays null for a coins-only panel, so the behaviour has to accept that.
        pill.Node.AddBehaviour<StoreBalanceTexts>(b => { b.Coins = coins; b.Bones = bones; });
        return (coins, bones);
    }

    /// <summary>A round action button with its word under it; the button's parent box is what shows and hides.</summary>
    static Button ActionButton(SceneNode parent, string name, string label, SpriteIcon icon, Color color, Vector2 at)
    {
        // In the 200-high cell the round button takes the top 140 and the word the bottom 54,
        // leaving 6 between them.
        var box = Box(parent, name, TopLeft, at, new Vector2(190, 200));
        var button = IconButton(box, "Button", icon, color, TopCenter, Vector2.Zero, 140, new Vector2(0.5f, 0f));
        var text = Label(box, "Label", label, 36, BottomCenter, Vector2.Zero, new Vector2(190, 54), color: Color.White, bold: true, pivot: new Vector2(0.5f, 1f));
        text.Effect = TextEffect.Shadow;
        // A long word stays on one line and shrinks to the cell's width, so it cannot wrap up into
        // the button.
        text.Wrap = false;
        text.ShrinkToFit = true;
        box.SetActive(false);
        return button;
    }

    /// <summary>
    /// Returns only the value text on the right, which is empty until the manager fills it; icon
    /// and label are fixed.
    /// </summary>
    static Text StatRow(SceneNode card, int row, string label, SpriteIcon icon, Color color)
    {
        // Rows are 64 apart and 60 high, starting under the card's title: row 0 is at 90, and row
        // 3 at 282 ends at 342 within the 360-high card.
        var line = Box(card, label, TopLeft, new Vector2(26, 90 + row * 64), new Vector2(348, 60));
        Icon(line, "Icon", Sprite.Of(icon, Color.White, SpriteShape.Circle, color), MiddleLeft, Vector2.Zero, 56, new Vector2(0f, 0.5f));
        Label(line, "Label", label, 40, MiddleLeft, new Vector2(72, 0), new Vector2(200, 60), TextAnchor.MiddleLeft, pivot: new Vector2(0f, 0.5f));
        return Label(line, "Value", "", 44, MiddleRight, Vector2.Zero, new Vector2(100, 60), TextAnchor.MiddleRight, bold: true, pivot: new Vector2(1f, 0.5f));
    }

    /// <summary>The template of a not-enough pop-up (inactive): the store opens copies of it, and its button closes the copy.</summary>
    internal static SceneNode NotEnoughDialog(SceneNode root, string title, string text, SpriteIcon icon, Color color)
    {
        // The title also becomes the node's name.
        var dialog = Modal(root, title);
        var card = Panel(dialog, "Card", Center, Vector2.Zero, new Vector2(980, 560), Cream, 48).Node;
        Icon(card, "Icon", Sprite.Of(icon, Color.White, SpriteShape.Circle, color), TopCenter, new Vector2(0, -80), 160, new Vector2(0.5f, 0f));
        Label(card, "Title", title, 72, TopCenter, new Vector2(0, 100), new Vector2(900, 100), bold: true);
        Label(card, "Text", text, 44, TopCenter, new Vector2(0, 210), new Vector2(860, 160)).Wrap = true;
        var ok = TextButton(card, "OK", "OK", BottomCenter, new Vector2(0, -50), new Vector2(360, 120), Accept, SpriteIcon.Check, 50);
        // Modal has already put a UiLayer on the dialog, so this call and FocusFirst find that
        // layer and only set its button; their own modal arguments, which differ, have no effect
        // here.
        EscapePresses(dialog, ok);
        FocusFirst(dialog, ok);
        var popup = dialog.AddBehaviour<NotEnoughBonesPopup>(p => p.Card = card);
        ok.OnClick.AddListener(popup, static p => p.Close());
        dialog.SetActive(false);
        return dialog;
    }
}
