/*
 * Builds the demo's on-screen interface in one pass, then keeps two parts of it moving. Build
 * makes a HUD node with a Canvas and hangs the rest below it through private helpers, which create
 * a child node, place its rectangle and add the behaviour that draws it. Image and Label return
 * that behaviour, and a parent is passed as one, so a panel must exist before its contents. The
 * energy fill and the timer are handed to DemoHudMotion, whose Update writes their FillAmount from
 * the game clock.
 */
using System.Numerics;
using Kobble.Platform.Input;
using Kobble.Platform.Nodes;
using Kobble.Platform.Rendering;
using Kobble.Platform.UI;
using Kobble.Platform.UI.TouchControls;

namespace Kobble.Desktop.Demo;

/// <summary>
/// The demo scene's interface: wallet, title, energy bar, a radial timer, every icon, the touch controls, and
/// optionally a grid of extra labelled panels (the render benchmark's widgets).
/// </summary>
public static class DemoHud
{
    static readonly Color Ink = Color.FromHex("#3B2F2F");
    static readonly Color Cream = Color.FromHex("#FFF6E5");
    static readonly Color Orange = Color.FromHex("#F2A65A");
    static readonly Color Gold = Color.FromHex("#F6C945");

    public static void Build(Scene scene, int extraWidgets)
    {
        var canvasNode = scene.CreateNode("HUD").AddBehaviour<Canvas>();

        // Wallet, top left.
        var wallet = Image(scene, canvasNode, "Wallet", new(0, 0), new(40, 40), new(420, 110), Cream.WithAlpha(0.92f), rounded: 28);
        // The wallet's contents are laid out by hand from its left edge with gaps of 10: coin 20
        // to 100, count 110 to 230, bone 240 to 320, count 330 to 410, inside a width of 420.
        // Widening one item means moving those after it.
        Image(scene, wallet, "Coin", new(0, 0.5f), new(20, 0), new(80, 80), Gold, Sprite.Of(SpriteIcon.Coin, Gold));
        Label(scene, wallet, "Coins", new(0, 0.5f), new(110, 0), new(120, 80), "1,250", 46, Ink, bold: true, TextAnchor.MiddleLeft);
        Image(scene, wallet, "Bone", new(0, 0.5f), new(240, 0), new(80, 80), Color.White, Sprite.Of(SpriteIcon.Bone, Cream, SpriteShape.Circle, Orange));
        Label(scene, wallet, "Bones", new(0, 0.5f), new(330, 0), new(80, 80), "12", 46, Ink, bold: true, TextAnchor.MiddleLeft);

        // Title, top centre, outlined.
        var title = Label(scene, canvasNode, "Title", new(0.5f, 0), new(0, 40), new(900, 90), "Kobble — demo park", 64, Color.White, bold: true, TextAnchor.MiddleCenter);
        title.Effect = TextEffect.Outline;
        title.EffectColor = Ink.WithAlpha(0.8f);

        // Energy bar, top right: a track and a horizontal fill.
        var bar = Image(scene, canvasNode, "Energy", new(1, 0), new(-40, 50), new(460, 56), Ink.WithAlpha(0.55f), rounded: 28);
        var fill = Image(scene, bar, "Fill", new(0, 0), Vector2.Zero, Vector2.Zero, Color.FromHex("#7FB069"), rounded: 28);
        // Image placed the fill with zero size; the stretch gives it its extent, inset by 6 on
        // each side of the track. The track stays a separate image, so it shows whole behind a
        // partly filled bar.
        fill.RectTransform.Stretch(6, 6, 6, 6);
        fill.FillMethod = FillMethod.Horizontal;
        Image(scene, bar, "Bolt", new(0, 0.5f), new(-70, 0), new(64, 64), Gold, Sprite.Of(SpriteIcon.Energy, Gold));

        // A radial timer under it.
        var timer = Image(scene, canvasNode, "Timer", new(1, 0), new(-40, 130), new(120, 120), Orange, Sprite.Circle(Orange));
        timer.FillMethod = FillMethod.Radial360;
        timer.FillOrigin = FillOrigin.Top;
        Image(scene, timer, "Clock", new(0.5f, 0.5f), Vector2.Zero, new(70, 70), Cream, Sprite.Of(SpriteIcon.Clock, Cream));
        canvasNode.Node.AddBehaviour<DemoHudMotion>(m => { m.Fill = fill; m.Timer = timer; });

        // Every icon, in a strip above the controls.
        var icons = Enum.GetValues<SpriteIcon>();
        // Enum.GetValues sorts by value, so starting at 1 leaves out the lowest icon.
        for (int i = 1; i < icons.Length; i++)
        {
            // Rows of 22 icons, 70 apart. Using i - 1 puts the first drawn icon in column 0: i = 1
            // lands at (200, 730) and i = 23 starts the second row at (200, 800).
            float x = 200 + (i - 1) % 22 * 70, y = 730 + (i - 1) / 22 * 70;
            Image(scene, canvasNode, icons[i].ToString(), new(0, 0), new(x, y), new(60, 60), Color.White,
                Sprite.Of(icons[i], Ink, SpriteShape.RoundedRect, Cream.WithAlpha(0.85f)));
        }

        // Touch controls: a stick at the bottom left, three buttons at the bottom right.
        var stickBase = Image(scene, canvasNode, "Stick", new(0, 1), new(60, -60), new(240, 240), Color.White, Sprite.Of(SpriteIcon.None, shape: SpriteShape.Ring, shapeColor: Cream.WithAlpha(0.8f)));
        var knob = Image(scene, stickBase, "Knob", new(0.5f, 0.5f), Vector2.Zero, new(110, 110), Cream.WithAlpha(0.9f), Sprite.Of(SpriteIcon.Paw, Orange, SpriteShape.Circle, Cream));
        stickBase.Node.AddBehaviour<OnScreenJoystick>(j => j.Knob = knob.RectTransform);
        Control(scene, canvasNode, "JumpButton", new(-60, -60), SpriteIcon.Jump, Controls.Jump);
        Control(scene, canvasNode, "AttackButton", new(-260, -60), SpriteIcon.Attack, Controls.Attack);
        Control(scene, canvasNode, "TongueButton", new(-60, -260), SpriteIcon.Tongue, Controls.Toungue);

        // Extra widgets: labelled panels in a grid over the middle of the screen.
        for (int i = 0; i < extraWidgets; i++)
        {
            // Fifteen columns, filled row by row: i = 17 gives column 2, row 1, so x = 90 + 236 =
            // 326 and y = 250 + 46 = 296. The steps of 118 and 46 leave gaps of 8 and 6 around
            // panels of 110 by 40. A count of zero adds none.
            int col = i % 15, row = i / 15;
            var panel = Image(scene, canvasNode, "Widget " + i, new(0, 0), new(90 + col * 118, 250 + row * 46), new(110, 40),
                (i % 3 == 0 ? Orange : Cream).WithAlpha(0.85f), rounded: 10);
            Label(scene, panel, "Label", new(0.5f, 0.5f), Vector2.Zero, new(110, 40), "Item " + i, 22, Ink, bold: i % 4 == 0, TextAnchor.MiddleCenter);
        }
    }

    /// <summary>
    /// Makes one round button at the bottom right, so positions are negative offsets from that
    /// corner. The two sprites swap the icon and disc colours; the image starts with the normal
    /// one, and OnScreenButton gets both, with the control name it stands for.
    /// </summary>
    static void Control(Scene scene, Behaviour parent, string name, Vector2 position, SpriteIcon icon, string control)
    {
        var normal = Sprite.Of(icon, Cream, SpriteShape.Circle, Orange.WithAlpha(0.9f));
        var pressed = Sprite.Of(icon, Orange, SpriteShape.Circle, Cream);
        var image = Image(scene, parent, name, new(1, 1), position, new(170, 170), Color.White, normal);
        image.Node.AddBehaviour<OnScreenButton>(b => { b.ButtonName = control; b.NormalSprite = normal; b.PressedSprite = pressed; b.ButtonImage = image; });
    }

    /// <summary>
    /// Anchors are fractions of the parent with y growing downwards: (0, 0) is the top left and (1,
    /// 1) the bottom right, and the position is an offset from there. Without a sprite the image
    /// has just its colour and corner radius.
    /// </summary>
    static Image Image(Scene scene, Behaviour parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, Sprite? sprite = null, float rounded = 0)
    {
        var node = scene.CreateNode(name, parent.Node);
        RectTransform.Of(node).Place(anchor, position, size);
        return node.AddBehaviour<Image>(i => { i.Color = color; i.Sprite = sprite; i.Rounded = rounded; });
    }

    static Text Label(Scene scene, Behaviour parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string content, float fontSize, Color color, bool bold, TextAnchor alignment)
    {
        var node = scene.CreateNode(name, parent.Node);
        RectTransform.Of(node).Place(anchor, position, size);
        return node.AddBehaviour<Text>(t =>
        {
            t.Content = content;
            t.FontSize = fontSize;
            t.Color = color;
            t.Bold = bold;
            t.Alignment = alignment;
            // Text takes no pointer hits, so a press on a label goes to what lies behind it.
            t.RaycastTarget = false;
        });
    }
}

/// <summary>Keeps the demo's energy bar and timer moving.</summary>
public sealed class DemoHudMotion : Behaviour
{
    public Image? Fill;
    public Image? Timer;

    protected override void Update()
    {
        float t = (float)Runtime.Time.Time;
        // Swings around 0.55 by 0.4, so the bar stays between 0.15 and 0.95, with a full swing
        // about every 9 seconds.
        if (Fill != null) Fill.FillAmount = 0.55f + 0.4f * MathF.Sin(t * 0.7f);
        // Drains from 1 towards 0 over 20 seconds and then jumps back to full: t = 5 gives 0.75
        // and t = 30 gives 0.5.
        if (Timer != null) Timer.FillAmount = 1f - t / 20f % 1f;
    }
}
