using System.Numerics;
using Kobble.Objectives;
using Kobble.Platform.Nodes;
using Kobble.Platform.Rendering;
using Kobble.Platform.UI;
using static Kobble.Content.Palette.Ui;
using static Kobble.Prefabs.UiKit;

namespace Kobble.Prefabs;

/// <summary>
/// A chapter's quest panel: a trophy button on the HUD that opens and closes a card of quest rows (text, "done /
/// target", a bar, a tick, and a claim button while a reward waits), and the chapter's <see cref="LevelQuestManager"/>.
/// The button hides with the game controls. Build it after the level UI:
/// <code>
/// var quests = QuestPanelPrefab.Build(ui, PrefKeys.Chapters[c].QuestPrefix, tabs);
/// LevelQuestMarkers.Add(thing, QuestMarkerKind.Touch, "Coins", "Coin", 2, quests.Manager);
/// </code>
/// </summary>
public static class QuestPanelPrefab
{
    public const float Width = 1100f, HeaderHeight = 110f;
    const float ShadeReach = 20000f;

    public sealed class Parts
    {
        public required SceneNode Root, Panel, Container, RowTemplate;
        public required Button OpenButton, CloseButton, PauseButton;
        public required LevelQuestManager Manager;
    }

    public static Parts Build(LevelUiPrefab ui, string questStoreString, QuestTab[] quests)
    {
        var root = Fill(ui.Canvas, "Quests");
        root.SetSiblingIndex(ui.Hud.Root.SiblingIndex + 1); // over the HUD's controls, under messages and dialogs

        // the button in the HUD's top row, following the interface scale; the card opens over play at its own size
        var open = IconButton(ui.Hud.Root, "Quest button", SpriteIcon.Trophy, Gold, TopLeft, new Vector2(HudPrefab.Edge + HudPrefab.TopButtonStep, HudPrefab.Edge), HudPrefab.TopButton);
        ui.Hud.Manager.GameUI.Add(open.Node);

        var panel = Box(root, "Quest panel", TopCenter, new Vector2(0, 150), new Vector2(Width, HeaderHeight), new Vector2(0.5f, 0f));
        // opened over the pause dialog, the card dims it as every dialog over a dialog does; drawn first, reaching
        // well past any window's edges
        var dim = Fill(panel, "Shade", Shade);
        RectTransform.Of(dim).Stretch(-ShadeReach, -ShadeReach, -ShadeReach, -ShadeReach);
        var header = Panel(panel, "Header", TopLeft, Vector2.Zero, new Vector2(Width, HeaderHeight), Warm, 30);
        Icon(header.Node, "Trophy", Sprite.Of(SpriteIcon.Trophy, Color.White), MiddleLeft, new Vector2(30, 0), 70, new Vector2(0f, 0.5f));
        var title = Label(header.Node, "Title", "Quests", 56, Center, Vector2.Zero, new Vector2(700, 100), color: Color.White, bold: true);
        title.Effect = TextEffect.Shadow;
        var close = IconButton(header.Node, "Close", SpriteIcon.Cross, Decline, MiddleRight, new Vector2(-20, 0), 84, new Vector2(1f, 0.5f));

        var container = panel.Scene.CreateNode("Rows", panel);
        var rect = RectTransform.Of(container);
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = new Vector2(1f, 1f);
        rect.Pivot = new Vector2(0.5f, 0f);
        rect.AnchoredPosition = Vector2.Zero;
        rect.SizeDelta = Vector2.Zero;
        container.AddBehaviour<Image>(i => { i.Color = Cream.WithAlpha(0.96f); i.Rounded = 24; });

        var row = Row(container);
        panel.SetActive(false);
        EscapePresses(panel, close); // an open quest card closes before Escape pauses
        var layer = panel.GetBehaviour<UiLayer>()!;
        layer.DefaultButton = close; // opened from the pause dialog, the keys start on its close button
        open.OnClick.AddListener(() =>
        {
            layer.Modal = false; // over play: the pet still runs
            dim.SetActive(false);
            panel.SetActive(!panel.ActiveSelf);
        });
        close.OnClick.AddListener(() => panel.SetActive(false));

        // the keys and the pad cannot reach the HUD's button in play: the pause dialog opens the card too, as a
        // dialog over it whose claim buttons they can reach
        var fromPause = IconButton(ui.Pause.Root.FindChild("Card")!, "Quests", SpriteIcon.Trophy, Gold, TopLeft, new Vector2(160, 40), 100);
        fromPause.OnClick.AddListener(() =>
        {
            layer.Modal = true;
            dim.SetActive(true);
            panel.SetActive(true);
        });

        var manager = root.AddBehaviour<LevelQuestManager>(m =>
        {
            m.QuestStoreString = questStoreString;
            m.LevelQuest = quests;
            m.QuestTabRowObject = row;
            m.TabInstantiateTo = container;
        });
        return new Parts { Root = root, Panel = panel, Container = container, RowTemplate = row, OpenButton = open, CloseButton = close, PauseButton = fromPause, Manager = manager };
    }

    /// <summary>The row template: tick, text and bar on the left, the count and the claim button on the right.</summary>
    static SceneNode Row(SceneNode container)
    {
        float h = LevelQuestManager.RowHeight;
        var row = Box(container, "Row", TopLeft, Vector2.Zero, new Vector2(Width, h));
        var tick = Icon(row, "Tick", Sprite.Of(SpriteIcon.Check, Color.White, SpriteShape.Circle, Accept), MiddleLeft, new Vector2(24, -4), 56, new Vector2(0f, 0.5f));
        var name = Label(row, "Name", "", 38, MiddleLeft, new Vector2(96, -10), new Vector2(600, 56), TextAnchor.MiddleLeft, pivot: new Vector2(0f, 0.5f));
        var bar = Bar(row, "Progress", BottomLeft, new Vector2(96, -12), new Vector2(600, 12), Accept, new Vector2(0f, 1f));
        bar.FillAmount = 0f;
        var count = Label(row, "Count", "0 / 0", 36, MiddleLeft, new Vector2(710, -4), new Vector2(150, 56), TextAnchor.MiddleRight, bold: true, pivot: new Vector2(0f, 0.5f));
        var claim = TextButton(row, "Claim", "Claim", MiddleRight, new Vector2(-20, -4), new Vector2(200, 72), Accept, SpriteIcon.Gift, 34);
        tick.Node.SetActive(false);
        claim.Node.SetActive(false);
        var tab = row.AddBehaviour<LevelQuestTab>(t =>
        {
            t.Name = name;
            t.Count = count;
            t.Tick = tick.Node;
            t.Filler = bar;
            t.Reward = claim.Node;
        });
        claim.OnClick.AddListener(tab, static t => t.claimReward());
        row.SetActive(false);
        return row;
    }
}
