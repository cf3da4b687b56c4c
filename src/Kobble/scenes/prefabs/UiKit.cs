using System.Numerics;
using Kobble.Platform.Nodes;
using Kobble.Platform.Rendering;
using Kobble.Platform.UI;

namespace Kobble.Scenes.Prefabs;

/// <summary>
/// The widgets the level screens are made of, in one look: cream cards with dark ink, warm orange for the main
/// action, green to go on, soft grey to go back. Sizes are canvas units (1920x1080 reference); text is never
/// smaller than 30 units, which reads at 1280x720.
/// </summary>
static class UiKit
{
    public static readonly Color Ink = Color.FromHex("#3B2F2A");
    public static readonly Color Cream = Color.FromHex("#FFF8EC");
    public static readonly Color Orange = Color.FromHex("#F2A33A");
    public static readonly Color Green = Color.FromHex("#4CB35E");
    public static readonly Color Blue = Color.FromHex("#4A8FE0");
    public static readonly Color Red = Color.FromHex("#E05A4A");
    public static readonly Color Grey = Color.FromHex("#B9AFA3");
    public static readonly Color Gold = Color.FromHex("#FFC940");
    public static readonly Color Track = Color.FromHex("#E4D8C6");
    public static readonly Color Dim = new(0.05f, 0.04f, 0.03f, 0.6f);

    public static readonly Vector2 TopLeft = new(0f, 0f), Top = new(0.5f, 0f), TopRight = new(1f, 0f);
    public static readonly Vector2 Left = new(0f, 0.5f), Centre = new(0.5f, 0.5f), Right = new(1f, 0.5f);
    public static readonly Vector2 BottomLeft = new(0f, 1f), Bottom = new(0.5f, 1f), BottomRight = new(1f, 1f);

    /// <summary>A node with a rectangle at <paramref name="anchor"/> of its parent (the pivot is the same point unless given).</summary>
    public static SceneNode Box(SceneNode parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var node = parent.Scene.CreateNode(name, parent);
        RectTransform.Of(node).Place(anchor, position, size, pivot);
        return node;
    }

    /// <summary>A node whose rectangle fills its parent.</summary>
    public static SceneNode Fill(SceneNode parent, string name)
    {
        var node = parent.Scene.CreateNode(name, parent);
        RectTransform.Of(node).Stretch();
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

    /// <summary>A rounded button with a label (and an icon on its left when given).</summary>
    public static Button Button(SceneNode parent, string name, string label, Color color, Vector2 anchor, Vector2 position, Vector2 size,
        SpriteIcon icon = SpriteIcon.None, float fontSize = 44f, Vector2? pivot = null)
    {
        var node = Box(parent, name, anchor, position, size, pivot);
        node.AddBehaviour<Image>(i => { i.Color = color; i.Rounded = size.Y * 0.5f; });
        float textLeft = 0f;
        if (icon != SpriteIcon.None)
        {
            float s = size.Y * 0.62f;
            Icon(node, "Icon", Sprite.Of(icon, Color.White), Left, new Vector2(size.Y * 0.3f, 0), s, new Vector2(0f, 0.5f));
            textLeft = size.Y * 0.3f + s * 0.6f;
        }
        if (label.Length > 0)
            Label(node, "Label", label, fontSize, Centre, new Vector2(textLeft * 0.5f, 0), new Vector2(size.X - textLeft - 24, size.Y), color: Color.White, bold: true);
        return node.AddBehaviour<Button>();
    }

    /// <summary>A round button showing only an icon.</summary>
    public static Button IconButton(SceneNode parent, string name, SpriteIcon icon, Color color, Vector2 anchor, Vector2 position, float size, Vector2? pivot = null)
    {
        var node = Box(parent, name, anchor, position, new Vector2(size), pivot);
        node.AddBehaviour<Image>(i => i.Sprite = Sprite.Of(icon, Color.White, SpriteShape.Circle, color));
        return node.AddBehaviour<Button>();
    }

    /// <summary>A full-screen dark layer that takes the pointer, so a dialog on it is the only thing that can be pressed.</summary>
    public static SceneNode Modal(SceneNode parent, string name)
    {
        var root = Fill(parent, name);
        root.AddBehaviour<Image>(i => i.Color = Dim);
        return root;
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
