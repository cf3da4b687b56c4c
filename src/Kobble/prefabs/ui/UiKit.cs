using System.Numerics;
using Kobble.Platform.Nodes;
using Kobble.Platform.Rendering;
using Kobble.Platform.UI;
using static Kobble.Content.Palette.Ui;

namespace Kobble.Prefabs;

/// <summary>Building blocks for the screens of the start scene, the menu and the Park: canvases, panels, labels, buttons.</summary>
public static class UiKit
{
    public static Vector2 TopLeft => new(0, 0);
    public static Vector2 TopCenter => new(0.5f, 0);
    public static Vector2 TopRight => new(1, 0);
    public static Vector2 MiddleLeft => new(0, 0.5f);
    public static Vector2 Center => new(0.5f, 0.5f);
    public static Vector2 MiddleRight => new(1, 0.5f);
    public static Vector2 BottomLeft => new(0, 1);
    public static Vector2 BottomCenter => new(0.5f, 1);
    public static Vector2 BottomRight => new(1, 1);

    public static SceneNode Canvas(Scene scene, string name, int sortOrder = 0)
    {
        var n = scene.CreateNode(name);
        n.AddBehaviour<Canvas>(c => c.SortOrder = sortOrder);
        RectTransform.Of(n).Stretch();
        return n;
    }

    /// <summary>
    /// A rounded button with a label (and an optional icon on its left). Inside, the icon and the label stand in a
    /// row with padding; the label gets what the icon leaves and shrinks to fit it.
    /// </summary>
    public static Button TextButton(SceneNode parent, string name, string label, Vector2 anchor, Vector2 position, Vector2 size,
        Color color, SpriteIcon icon = SpriteIcon.None, float fontSize = 44f)
    {
        var n = Box(parent, name, anchor, position, size);
        n.AddBehaviour<Image>(i => { i.Color = color; i.Rounded = size.Y * 0.35f; });
        var button = SoundSettings.Clicking(n.AddBehaviour<Button>());
        float pad = MathF.Min(size.Y * 0.2f, 28f), gap = pad * 0.5f;
        float iconSize = icon == SpriteIcon.None ? 0f : MathF.Min(size.Y * 0.6f, 90f);
        if (icon != SpriteIcon.None)
        {
            var iconNode = Box(n, "Icon", MiddleLeft, new Vector2(pad, 0), new Vector2(iconSize), new Vector2(0f, 0.5f));
            iconNode.AddBehaviour<Image>(i => { i.Sprite = Sprite.Of(icon, Color.White); i.PreserveAspect = true; i.RaycastTarget = false; });
        }
        // the label has the width the icon leaves, between the paddings
        float taken = iconSize > 0 ? iconSize + gap : 0f;
        var text = Label(n, "Label", label, fontSize, Center, new Vector2(taken * 0.5f, 0), new Vector2(size.X - 2 * pad - taken, size.Y - pad),
            color: Color.White, bold: true);
        text.Effect = TextEffect.Shadow;
        text.Wrap = false;
        text.ShrinkToFit = true;
        text.MinFontSize = MathF.Min(fontSize, 24f);
        return button;
    }

    /// <summary>A centred card (a shadow under a cream panel) with a title; returns the card's root, <paramref name="body"/> is the panel.</summary>
    public static SceneNode Card(SceneNode parent, string name, Vector2 size, string title, out SceneNode body)
    {
        var shadow = Panel(parent, name, Center, new Vector2(0, 8), size, new Color(0, 0, 0, 0.25f), 40f);
        var card = Panel(shadow.Node, "Card", Center, new Vector2(0, -8), size, Cream, 40f);
        Label(card.Node, "Title", title, 64f, TopCenter, new Vector2(0, 30), new Vector2(size.X - 80, 90), color: Ink, bold: true);
        body = card.Node;
        return shadow.Node;
    }

    // ---------------------------------------------------------------- with a pivot (defaulting to the anchor)

    /// <summary>A node with a rectangle at <paramref name="anchor"/> of its parent (the pivot is the same point unless given).</summary>
    public static SceneNode Box(SceneNode parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var node = parent.Scene.CreateNode(name, parent);
        RectTransform.Of(node).Place(anchor, position, size, pivot);
        return node;
    }

    /// <summary>A node whose rectangle fills its parent, drawn in <paramref name="color"/> when one is given.</summary>
    public static SceneNode Fill(SceneNode parent, string name, Color? color = null)
    {
        var node = parent.Scene.CreateNode(name, parent);
        RectTransform.Of(node).Stretch();
        if (color is Color c) node.AddBehaviour<Image>(i => i.Color = c);
        return node;
    }

    public static Image Panel(SceneNode parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, float rounded = 36f, Vector2? pivot = null) =>
        Box(parent, name, anchor, position, size, pivot).AddBehaviour<Image>(i => { i.Color = color; i.Rounded = rounded; });

    public static Text Label(SceneNode parent, string name, string text, float fontSize, Vector2 anchor, Vector2 position, Vector2 size,
        TextAnchor align = TextAnchor.MiddleCenter, Color? color = null, bool bold = false, Vector2? pivot = null) =>
        Box(parent, name, anchor, position, size, pivot).AddBehaviour<Text>(t =>
        {
            t.Content = text;
            t.FontSize = fontSize;
            t.Alignment = align;
            t.Color = color ?? Ink;
            t.Bold = bold;
            t.RaycastTarget = false;
        });

    public static Image Icon(SceneNode parent, string name, Sprite sprite, Vector2 anchor, Vector2 position, float size, Vector2? pivot = null) =>
        Box(parent, name, anchor, position, new Vector2(size), pivot).AddBehaviour<Image>(i =>
        {
            i.Sprite = sprite;
            i.PreserveAspect = true;
            i.RaycastTarget = false;
        });

    /// <summary>The few words the mouse shows beside an icon-only button (needs <see cref="Tooltips"/> on its canvas).</summary>
    public static Button Tip(Button button, string text)
    {
        button.Node.AddBehaviour<Tooltip>(t => t.Text = text);
        return button;
    }

    /// <summary>The tooltip panel of a canvas: built last, so that it lies over the rest.</summary>
    public static TooltipPresenter Tooltips(SceneNode canvas)
    {
        var panel = Panel(canvas, "Tooltip", TopLeft, Vector2.Zero, new Vector2(200, 64), Ink.WithAlpha(0.92f), 20f, new Vector2(0.5f, 0f));
        panel.RaycastTarget = false;
        var label = Label(panel.Node, "Text", "", 32f, Vector2.Zero, Vector2.Zero, Vector2.Zero, color: Cream);
        RectTransform.Of(label.Node).Stretch();
        panel.Node.SetActive(false);
        return canvas.AddBehaviour<TooltipPresenter>(t => { t.Panel = panel.Node; t.Label = label; });
    }

    /// <summary>A round button showing only an icon.</summary>
    public static Button IconButton(SceneNode parent, string name, SpriteIcon icon, Color color, Vector2 anchor, Vector2 position, float size, Vector2? pivot = null)
    {
        var node = Box(parent, name, anchor, position, new Vector2(size), pivot);
        node.AddBehaviour<Image>(i => i.Sprite = Sprite.Of(icon, Color.White, SpriteShape.Circle, color));
        return SoundSettings.Clicking(node.AddBehaviour<Button>());
    }

    /// <summary>
    /// A dialog's root: a full-screen dark layer over the rest of the screen that owns the pointer and the keys
    /// while it is open (<see cref="UiLayer"/>); Escape presses <paramref name="back"/> when one is given (or set later).
    /// </summary>
    public static SceneNode Modal(SceneNode parent, string name, Button? back = null)
    {
        var root = Fill(parent, name);
        root.AddBehaviour<Image>(i => i.Color = Shade);
        root.AddBehaviour<UiLayer>(l => l.BackButton = back);
        return root;
    }

    /// <summary>
    /// Where the keyboard's and the pad's focus starts when the dialog <paramref name="root"/> opens (a menu screen,
    /// not <paramref name="modal"/>: where the first arrow or Enter puts it).
    /// </summary>
    public static void FocusFirst(SceneNode root, Button button, bool modal = true)
    {
        var layer = root.GetBehaviour<UiLayer>() ?? root.AddBehaviour<UiLayer>(l => l.Modal = modal);
        layer.DefaultButton = button;
    }

    /// <summary>Makes Escape press <paramref name="back"/> while the dialog or screen <paramref name="root"/> is open.</summary>
    public static void EscapePresses(SceneNode root, Button back, bool modal = false)
    {
        var layer = root.GetBehaviour<UiLayer>() ?? root.AddBehaviour<UiLayer>(l => l.Modal = modal);
        layer.BackButton = back;
    }

    /// <summary>
    /// A screen's line saying what opens its locked entries (<see cref="Kobble.Menu.LockNote"/>): white words with a
    /// padlock on a dark pill, <paramref name="defaultText"/> while something on show is locked.
    /// </summary>
    public static Kobble.Menu.LockNote LockNoteLine(SceneNode parent, Vector2 anchor, Vector2 position, float width, string defaultText)
    {
        var holder = Box(parent, "Lock note", anchor, position, new Vector2(width, 84));
        var pill = Panel(holder, "Note", Center, Vector2.Zero, new Vector2(width, 84), Ink.WithAlpha(0.85f), 42);
        pill.RaycastTarget = false;
        Icon(pill.Node, "Padlock", Sprite.Of(SpriteIcon.Lock, Color.White), MiddleLeft, new Vector2(24, 0), 48, new Vector2(0f, 0.5f));
        var text = Label(pill.Node, "Text", "", 34, MiddleLeft, new Vector2(90, 0), new Vector2(width - 120, 76), TextAnchor.MiddleCenter, Color.White, bold: true,
            pivot: new Vector2(0f, 0.5f));
        text.Wrap = true;
        text.ShrinkToFit = true;
        text.MinFontSize = 22f;
        pill.Node.SetActive(false);
        return holder.AddBehaviour<Kobble.Menu.LockNote>(n => { n.Text = text; n.Shown = pill.Node; n.DefaultText = defaultText; });
    }

    /// <summary>A horizontal bar: a track and a fill image whose fill amount shows a share.</summary>
    public static Image Bar(SceneNode parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, Vector2? pivot = null)
    {
        var track = Panel(parent, name, anchor, position, size, Track, size.Y * 0.5f, pivot);
        track.RaycastTarget = false;
        var fill = Fill(track.Node, "Fill").AddBehaviour<Image>(i =>
        {
            i.Color = color;
            i.Rounded = size.Y * 0.5f;
            i.FillMethod = FillMethod.Horizontal;
            i.FillOrigin = FillOrigin.Left;
            i.RaycastTarget = false;
        });
        return fill;
    }
}
