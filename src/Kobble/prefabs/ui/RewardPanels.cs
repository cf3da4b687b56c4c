using System.Globalization;
using System.Numerics;
using Kobble.Platform.Nodes;
using Kobble.Platform.Rendering;
using Kobble.Platform.UI;
using Kobble.Rewards;
using static Kobble.Content.Palette.Ui;
using static Kobble.Prefabs.UiKit;

namespace Kobble.Prefabs;

/// <summary>
/// The reward panels of the main menu: the five-day calendar dialog and the surprise-gift card. Each builder makes
/// the widgets under a node of a canvas and the behaviour that runs them; the menu places and opens them.
/// </summary>
public static class RewardPanels
{
    /// <summary>Coins and bones of the five calendar days.</summary>
    public static readonly IReadOnlyList<(int Coins, int Bones)> DailyRewards = [(150, 0), (250, 1), (350, 1), (450, 2), (600, 3)];

    static readonly Color Waiting = Track;

    const float SlotWidth = 250f, SlotHeight = 440f, SlotGap = 30f;

    /// <summary>
    /// The daily-reward calendar: a controller node filling <paramref name="parent"/> (it must stay active) that
    /// holds the dialog, closed until a day's reward is due. The dialog is
    /// <see cref="DailyRewardScript.MainDailyRewardHolder"/>, for a menu button that opens it.
    /// </summary>
    public static DailyRewardScript DailyReward(Scene scene, SceneNode parent)
    {
        var controller = Fill(parent, "Daily Reward");
        var dialog = Modal(controller, "Dialog");
        Card(dialog, "Card", new Vector2(1520, 800), "Daily Reward", out var card);
        Label(card, "Subtitle", "Come back every day: a new reward waits each day!", 40f, TopCenter, new Vector2(0, 120), new Vector2(1300, 60));
        var close = IconButton(card, "Close", SpriteIcon.Cross, Decline, TopRight, new Vector2(-30, 30), 100f);
        EscapePresses(dialog, close);

        var entries = new DailyRewardHandler[DailyRewardScript.Days];
        float rowWidth = DailyRewardScript.Days * SlotWidth + (DailyRewardScript.Days - 1) * SlotGap;
        for (int k = 0; k < entries.Length; k++)
        {
            float x = -rowWidth * 0.5f + SlotWidth * 0.5f + k * (SlotWidth + SlotGap);
            entries[k] = DaySlot(scene, card, k, new Vector2(x, 80), DailyRewards[k]);
        }
        dialog.SetActive(false);

        var script = controller.AddBehaviour<DailyRewardScript>(d =>
        {
            d.MainDailyRewardHolder = dialog;
            d.DRewardOBj = entries;
            d.ToCollectSprite = Claimable;
            d.CollectedSprite = Claimed;
        });
        for (int k = 0; k < entries.Length; k++)
        {
            int day = k;
            entries[k].Holder!.OnClick.AddListener(script, d => d.CollectDailyReward(day));
        }
        close.OnClick.AddListener(script, static d => d.CloseDialog());
        return script;
    }

    static DailyRewardHandler DaySlot(Scene scene, SceneNode card, int k, Vector2 position, (int Coins, int Bones) reward)
    {
        var background = Panel(card, "Day " + (k + 1), Center, position, new Vector2(SlotWidth, SlotHeight), Waiting, 30f);
        var slot = background.Node;
        Label(slot, "Day", "Day " + (k + 1), 48f, TopCenter, new Vector2(0, 20), new Vector2(SlotWidth - 20, 60), bold: true);

        Amount(scene, slot, "Coins", SpriteIcon.Coin, Warm, reward.Coins, 110f);
        if (reward.Bones > 0) Amount(scene, slot, "Bones", SpriteIcon.Bone, BoneIcon, reward.Bones, 200f);

        var claim = TextButton(slot, "Claim", "Claim", BottomCenter, new Vector2(0, -24), new Vector2(SlotWidth - 40, 90), Accept);
        claim.Interactable = false;

        var tick = Box(slot, "Tick", TopRight, new Vector2(12, -12), new Vector2(80));
        RectTransform.Of(tick).Pivot = Center;   // a badge over the corner
        tick.AddBehaviour<Image>(i => { i.Sprite = Sprite.Of(SpriteIcon.Check, Color.White, SpriteShape.Circle, Accept); i.RaycastTarget = false; });
        tick.SetActive(false);

        return new DailyRewardHandler { BgHolder = background, Tick = tick, Holder = claim, CoinValue = reward.Coins, BoneValue = reward.Bones };
    }

    static void Amount(Scene scene, SceneNode slot, string name, SpriteIcon icon, Color color, int amount, float top)
    {
        var row = Box(slot, name, TopCenter, new Vector2(0, top), new Vector2(SlotWidth - 30, 80));
        var iconNode = Box(row, "Icon", MiddleLeft, new Vector2(10, 0), new Vector2(72));
        iconNode.AddBehaviour<Image>(i => { i.Sprite = Sprite.Of(icon, Color.White, SpriteShape.Circle, color); i.RaycastTarget = false; });
        Label(row, "Amount", amount.ToString(CultureInfo.InvariantCulture), 52f, MiddleRight, new Vector2(-10, 0),
            new Vector2(SlotWidth - 130, 80), align: TextAnchor.MiddleRight, bold: true);
    }

    /// <summary>
    /// The surprise-gift card (900 x 660 canvas units) centred in <paramref name="parent"/>. Its first enable starts the
    /// gift's countdown, so build it closed (<paramref name="open"/> false) when the menu opens it with a button.
    /// <paramref name="petStore"/> is the node of the pet store, told to show the gift pet once claimed.
    /// </summary>
    public static SurpriseGiftNotification SurpriseGift(Scene scene, SceneNode parent, SceneNode? petStore = null, bool open = true)
    {
        var panel = Modal(parent, "Surprise Gift");
        Card(panel, "Card", new Vector2(900, 660), "Surprise Gift", out var card);
        panel.SetActive(false);
        var close = IconButton(card, "Close", SpriteIcon.Cross, Decline, TopRight, new Vector2(-26, 26), 90f);
        EscapePresses(panel, close);

        var gift = Box(card, "Gift", TopCenter, new Vector2(0, 140), new Vector2(170));
        gift.AddBehaviour<Image>(i => { i.Sprite = Sprite.Of(SpriteIcon.Gift, Color.White, SpriteShape.Circle, Warm); i.RaycastTarget = false; });
        Label(card, "Message", "A new pet friend is on the way. Come back when the time is up!", 36f, TopCenter, new Vector2(0, 320),
            new Vector2(760, 100)).Wrap = true;

        var track = Panel(card, "Bar", TopCenter, new Vector2(0, 430), new Vector2(700, 40), Waiting, 20f).Node;
        var filler = Fill(track, "Fill").AddBehaviour<Image>(i =>
        {
            i.Color = Warm;
            i.Rounded = 20f;
            i.FillMethod = FillMethod.Horizontal;
            i.FillAmount = 0f;
            i.RaycastTarget = false;
        });
        var timeLeft = Label(card, "Time Left", "", 44f, TopCenter, new Vector2(0, 476), new Vector2(700, 60), bold: true);
        var claim = TextButton(card, "Claim", "Claim", BottomCenter, new Vector2(0, -30), new Vector2(380, 100), Accept, SpriteIcon.Gift, 48f);
        claim.Interactable = false;

        var script = panel.AddBehaviour<SurpriseGiftNotification>(g =>
        {
            g.Filler = filler;
            g.TestField = timeLeft;
            g.ClaimButton = claim;
            g.tempObj = petStore;
        });
        claim.OnClick.AddListener(script, static g => g.PriseCollected());
        close.OnClick.AddListener(script, static g => g.Node.SetActive(false));
        if (open) panel.SetActive(true);
        return script;
    }
}
