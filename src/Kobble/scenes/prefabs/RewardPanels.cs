/*
 * Builds two reward dialogs in code and connects their widgets to the behaviours that run them.
 * DailyReward lays out a row of slots through DaySlot and Amount, gives the resulting handlers to
 * a DailyRewardScript, then binds the buttons to it. SurpriseGift does the same for one card,
 * keeping it inactive until its script and listeners are in place. Both rest on the small widget
 * helpers at the end, where anchors run from (0, 0) at the top left to (1, 1) at the bottom right
 * and positive y goes down.
 */
using System.Globalization;
using System.Numerics;
using Kobble.Platform.Nodes;
using Kobble.Platform.Rendering;
using Kobble.Platform.UI;
using Kobble.Rewards;

namespace Kobble.Scenes.Prefabs;

/// <summary>
/// The reward panels of the main menu: the five-day calendar dialog and the surprise-gift card. Each builder makes
/// the widgets under a node of a canvas and the behaviour that runs them; the menu places and opens them.
/// </summary>
public static class RewardPanels
{
    /// <summary>Coins and bones of the five calendar days.</summary>
    public static readonly IReadOnlyList<(int Coins, int Bones)> DailyRewards = [(150, 0), (250, 1), (350, 1), (450, 2), (600, 3)];

    /// <summary>
    /// Given to the script as ToCollectSprite, which takes a colour in spite of its name;
    /// ClaimedColor goes to CollectedSprite in the same way.
    /// </summary>
    public static readonly Color ClaimableColor = Color.FromHex("#FFE08A");
    public static readonly Color ClaimedColor = Color.FromHex("#BFE3B4");

    static readonly Color Ink = Color.FromHex("#3B2F2A");
    static readonly Color Cream = Color.FromHex("#FFF8EC");
    static readonly Color Waiting = Color.FromHex("#E4D8C6");
    static readonly Color Shade = new(0.12f, 0.1f, 0.08f, 0.55f);
    static readonly Color Accept = Color.FromHex("#58B55A");
    static readonly Color Decline = Color.FromHex("#E0664F");
    static readonly Color Gold = Color.FromHex("#F2A33A");

    /// <summary>
    /// Five slots and four gaps take 5 * 250 + 4 * 30 = 1370 units, which leaves 75 on each side of
    /// the 1520-wide card. Widen a slot or add a day only with the card's width in mind.
    /// </summary>
    const float SlotWidth = 250f, SlotHeight = 440f, SlotGap = 30f;

    /// <summary>
    /// The daily-reward calendar: a controller node filling <paramref name="parent"/> (it must stay active) that
    /// holds the dialog, closed until a day's reward is due. The dialog is
    /// <see cref="DailyRewardScript.MainDailyRewardHolder"/>, for a menu button that opens it.
    /// </summary>
    public static DailyRewardScript DailyReward(Scene scene, SceneNode parent)
    {
        // The script goes on this outer node and not on the dialog, so hiding the dialog leaves
        // the script's node active.
        var controller = scene.CreateNode("Daily Reward", parent);
        RectTransform.Of(controller).Stretch();

        var dialog = scene.CreateNode("Dialog", controller);
        RectTransform.Of(dialog).Stretch();
        dialog.AddBehaviour<Image>(i => i.Color = Shade);   // takes the clicks meant for the menu beneath

        var card = Panel(scene, dialog, "Card", new Vector2(0.5f), Vector2.Zero, new Vector2(1520, 800), Cream, 40f).Node;
        Label(scene, card, "Title", "Daily Reward", 72f, new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(1200, 90), bold: true);
        Label(scene, card, "Subtitle", "Come back every day: a new reward waits each day!", 40f, new Vector2(0.5f, 0f), new Vector2(0, 130),
            new Vector2(1300, 60));
        var close = IconButton(scene, card, "Close", SpriteIcon.Cross, new Vector2(1f, 0f), new Vector2(-30, 30), 100f, Decline);

        // Indexed by day from zero, the same index that CollectDailyReward receives. DailyRewards
        // needs an entry for each of these days, or the loop below runs past its end.
        var entries = new DailyRewardHandler[DailyRewardScript.Days];
        float rowWidth = DailyRewardScript.Days * SlotWidth + (DailyRewardScript.Days - 1) * SlotGap;
        for (int k = 0; k < entries.Length; k++)
        {
            // Centre of slot k, measured from the card's centre. With a row of 1370, k = 0 gives
            // -685 + 125 = -560, and each further slot adds 280, so the third sits at 0 and the
            // fifth at 560.
            float x = -rowWidth * 0.5f + SlotWidth * 0.5f + k * (SlotWidth + SlotGap);
            entries[k] = DaySlot(scene, card, k, new Vector2(x, 80), DailyRewards[k]);
        }
        dialog.SetActive(false);

        // Added once the slots exist, since it takes the finished entries; the click listeners
        // follow because they need the script as their target.
        var script = controller.AddBehaviour<DailyRewardScript>(d =>
        {
            d.MainDailyRewardHolder = dialog;
            d.DRewardOBj = entries;
            d.ToCollectSprite = ClaimableColor;
            d.CollectedSprite = ClaimedColor;
        });
        for (int k = 0; k < entries.Length; k++)
        {
            // A for loop has one variable shared by all its closures, so without this copy each
            // button would pass the final value of k, which is past the last day.
            int day = k;
            entries[k].Holder!.OnClick.AddListener(script, d => d.CollectDailyReward(day));
        }
        close.OnClick.AddListener(script, static d => d.CloseDialog());
        return script;
    }

    static DailyRewardHandler DaySlot(Scene scene, SceneNode card, int k, Vector2 position, (int Coins, int Bones) reward)
    {
        var background = Panel(scene, card, "Day " + (k + 1), new Vector2(0.5f), position, new Vector2(SlotWidth, SlotHeight), Waiting, 30f);
        var slot = background.Node;
        Label(scene, slot, "Day", "Day " + (k + 1), 48f, new Vector2(0.5f, 0f), new Vector2(0, 20), new Vector2(SlotWidth - 20, 60), bold: true);

        Amount(scene, slot, "Coins", SpriteIcon.Coin, Gold, reward.Coins, 110f);
        // A day without bones gets no row at all: day 1 is (150, 0) and shows coins only.
        if (reward.Bones > 0) Amount(scene, slot, "Bones", SpriteIcon.Bone, Color.FromHex("#B9A48A"), reward.Bones, 200f);

        var claim = Rect(scene, slot, "Claim", new Vector2(0.5f, 1f), new Vector2(0, -24), new Vector2(SlotWidth - 40, 90));
        claim.AddBehaviour<Image>(i => { i.Color = Accept; i.Rounded = 30f; });
        // Starts disabled, so a slot cannot be claimed until something enables its button.
        var button = claim.AddBehaviour<Button>(b => b.Interactable = false);
        var label = Label(scene, claim, "Label", "Claim", 44f, new Vector2(0.5f), Vector2.Zero, new Vector2(SlotWidth - 60, 80), Color.White, bold: true);
        label.Effect = TextEffect.Shadow;

        // The centre pivot on a top-right anchor makes the tick straddle the slot's corner, its
        // middle 12 units outside both edges.
        var tick = Rect(scene, slot, "Tick", new Vector2(1f, 0f), new Vector2(12, -12), new Vector2(80), new Vector2(0.5f));
        tick.AddBehaviour<Image>(i => { i.Sprite = Sprite.Of(SpriteIcon.Check, Color.White, SpriteShape.Circle, Accept); i.RaycastTarget = false; });
        tick.SetActive(false);

        return new DailyRewardHandler { BgHolder = background, Tick = tick, Holder = button, CoinValue = reward.Coins, BoneValue = reward.Bones };
    }

    static void Amount(Scene scene, SceneNode slot, string name, SpriteIcon icon, Color color, int amount, float top)
    {
        // The row is 220 wide: the icon covers 10 to 82 and the right-aligned number 90 to 210, so
        // the two stay 8 units apart.
        var row = Rect(scene, slot, name, new Vector2(0.5f, 0f), new Vector2(0, top), new Vector2(SlotWidth - 30, 80));
        var iconNode = Rect(scene, row, "Icon", new Vector2(0f, 0.5f), new Vector2(10, 0), new Vector2(72));
        iconNode.AddBehaviour<Image>(i => { i.Sprite = Sprite.Of(icon, Color.White, SpriteShape.Circle, color); i.RaycastTarget = false; });
        Label(scene, row, "Amount", amount.ToString(CultureInfo.InvariantCulture), 52f, new Vector2(1f, 0.5f), new Vector2(-10, 0),
            new Vector2(SlotWidth - 130, 80), align: TextAnchor.MiddleRight, bold: true);
    }

    /// <summary>
    /// The surprise-gift card (900 x 640 canvas units) centred in <paramref name="parent"/>. Its first enable starts the
    /// gift's countdown, so build it closed (<paramref name="open"/> false) when the menu opens it with a button.
    /// <paramref name="petStore"/> is the node of the pet store, told to show the gift pet once claimed.
    /// </summary>
    public static SurpriseGiftNotification SurpriseGift(Scene scene, SceneNode parent, SceneNode? petStore = null, bool open = true)
    {
        var panel = Panel(scene, parent, "Surprise Gift", new Vector2(0.5f), Vector2.Zero, new Vector2(900, 640), Cream, 40f).Node;
        // Deactivated before the script is added, so that the first enable, which starts the
        // countdown, cannot come while the card is half built.
        panel.SetActive(false);
        Label(scene, panel, "Title", "Surprise Gift", 68f, new Vector2(0.5f, 0f), new Vector2(0, 36), new Vector2(700, 90), bold: true);
        var close = IconButton(scene, panel, "Close", SpriteIcon.Cross, new Vector2(1f, 0f), new Vector2(-26, 26), 90f, Decline);

        var gift = Rect(scene, panel, "Gift", new Vector2(0.5f, 0f), new Vector2(0, 140), new Vector2(170));
        gift.AddBehaviour<Image>(i => { i.Sprite = Sprite.Of(SpriteIcon.Gift, Color.White, SpriteShape.Circle, Gold); i.RaycastTarget = false; });
        var message = Label(scene, panel, "Message", "A new pet friend is on the way. Come back when the time is up!", 36f,
            new Vector2(0.5f, 0f), new Vector2(0, 320), new Vector2(760, 100));
        message.Wrap = true;

        var track = Panel(scene, panel, "Bar", new Vector2(0.5f, 0f), new Vector2(0, 430), new Vector2(700, 40), Waiting, 20f).Node;
        var fill = scene.CreateNode("Fill", track);
        RectTransform.Of(fill).Stretch();
        // Stretched over the track and empty at first; the script receives this image as Filler,
        // and a fill amount of 0.25 would cover a quarter of the bar.
        var filler = fill.AddBehaviour<Image>(i =>
        {
            i.Color = Gold;
            i.Rounded = 20f;
            i.FillMethod = FillMethod.Horizontal;
            i.FillAmount = 0f;
            i.RaycastTarget = false;
        });
        var timeLeft = Label(scene, panel, "Time Left", "", 44f, new Vector2(0.5f, 0f), new Vector2(0, 476), new Vector2(700, 60), bold: true);

        var claimNode = Rect(scene, panel, "Claim", new Vector2(0.5f, 1f), new Vector2(0, -30), new Vector2(380, 100));
        claimNode.AddBehaviour<Image>(i => { i.Color = Accept; i.Rounded = 34f; });
        var claim = claimNode.AddBehaviour<Button>(b => b.Interactable = false);
        var claimLabel = Label(scene, claimNode, "Label", "Claim", 48f, new Vector2(0.5f), Vector2.Zero, new Vector2(340, 90), Color.White, bold: true);
        claimLabel.Effect = TextEffect.Shadow;

        // The panel itself carries this script, so showing or hiding the card also enables or
        // disables it. tempObj stays null when no pet store is given.
        var script = panel.AddBehaviour<SurpriseGiftNotification>(g =>
        {
            g.Filler = filler;
            g.TestField = timeLeft;
            g.ClaimButton = claim;
            g.tempObj = petStore;
        });
        claim.OnClick.AddListener(script, static g => g.PriseCollected());
        // Closing only deactivates the card, so the same node can be shown again later.
        close.OnClick.AddListener(script, static g => g.Node.SetActive(false));
        // Comes last, when the references and listeners are set; with open false the card stays
        // inactive for the caller to show.
        if (open) panel.SetActive(true);
        return script;
    }

    // ---------------------------------------------------------------- widgets

    static SceneNode Rect(Scene scene, SceneNode parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var n = scene.CreateNode(name, parent);
        // A null pivot is passed on to Place, which then uses the anchor point; that is why a
        // top-right button needs negative x and positive y to sit inside its parent.
        RectTransform.Of(n).Place(anchor, position, size, pivot);
        return n;
    }

    static Image Panel(Scene scene, SceneNode parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, float rounded) =>
        Rect(scene, parent, name, anchor, position, size).AddBehaviour<Image>(i => { i.Color = color; i.Rounded = rounded; });

    static Text Label(Scene scene, SceneNode parent, string name, string content, float fontSize, Vector2 anchor, Vector2 position, Vector2 size,
        Color? color = null, TextAnchor align = TextAnchor.MiddleCenter, bool bold = false) =>
        Rect(scene, parent, name, anchor, position, size).AddBehaviour<Text>(t =>
        {
            t.Content = content;
            t.FontSize = fontSize;
            t.Alignment = align;
            // Ink is a static field and cannot be a default parameter value, so null stands for
            // it.
            t.Color = color ?? Ink;
            t.Bold = bold;
            // Text lets the pointer through, so a label lying over a button does not take its
            // press.
            t.RaycastTarget = false;
        });

    static Button IconButton(Scene scene, SceneNode parent, string name, SpriteIcon icon, Vector2 anchor, Vector2 position, float size, Color color)
    {
        var n = Rect(scene, parent, name, anchor, position, new Vector2(size));
        // RaycastTarget is left at its default here, unlike on the decorative icons, because this
        // image is the button's pressable surface.
        n.AddBehaviour<Image>(i => i.Sprite = Sprite.Of(icon, Color.White, SpriteShape.Circle, color));
        return n.AddBehaviour<Button>();
    }
}
