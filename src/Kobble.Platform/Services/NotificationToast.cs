using System.Numerics;
using Kobble.Platform.Nodes;
using Kobble.Platform.Rendering;
using Kobble.Platform.UI;

namespace Kobble.Platform.Services;

/// <summary>
/// A delivered local notification shown in the game: a card at the top of the screen with the title and text,
/// for <see cref="ShowSeconds"/> of real time. A later toast stacks under the ones still shown. It takes no
/// clicks, so play goes on underneath.
/// </summary>
public sealed class NotificationToast : Behaviour
{
    public const string NodeName = "Notification Toast";
    public const float ShowSeconds = 4f;
    const int SortOrder = 9_000;
    const float Height = 150f, Gap = 16f;

    public Text? Title, Body;

    [NonSerialized] float _left = ShowSeconds;

    internal static bool Show(Scene scene, LocalNotification notification, float seconds = ShowSeconds)
    {
        if (!scene.IsActive) return false;
        int stacked = scene.FindBehaviours<NotificationToast>().Count;

        var root = scene.CreateNode(NodeName);
        root.AddBehaviour<Canvas>(c => c.SortOrder = SortOrder);
        RectTransform.Of(root).Stretch();

        var card = scene.CreateNode("Card", root);
        RectTransform.Of(card).Place(new Vector2(0.5f, 0f), new Vector2(0, 24 + stacked * (Height + Gap)), new Vector2(960, Height), new Vector2(0.5f, 0f));
        card.AddBehaviour<Image>(i => { i.Color = new Color(0.1f, 0.12f, 0.18f, 0.94f); i.Rounded = 28; i.RaycastTarget = false; });

        var icon = scene.CreateNode("Icon", card);
        RectTransform.Of(icon).Place(new Vector2(0f, 0.5f), new Vector2(28, 0), new Vector2(100, 100), new Vector2(0f, 0.5f));
        icon.AddBehaviour<Image>(i =>
        {
            i.Sprite = Sprite.Of(SpriteIcon.Gift, new Color(1f, 0.85f, 0.3f), SpriteShape.Circle, new Color(0.22f, 0.26f, 0.4f));
            i.RaycastTarget = false;
        });

        Text Line(string name, string content, float top, float size, bool bold) =>
            Label(scene, card, name, content, new Vector2(150, top), new Vector2(780, size * 1.3f), size, bold);
        var title = Line("Title", notification.Title, 22, 44, bold: true);
        var body = Line("Text", notification.Text, 80, 34, bold: false);
        root.AddBehaviour<NotificationToast>(t => { t.Title = title; t.Body = body; t._left = seconds; });
        return true;
    }

    static Text Label(Scene scene, SceneNode parent, string name, string content, Vector2 topLeft, Vector2 size, float fontSize, bool bold)
    {
        var n = scene.CreateNode(name, parent);
        RectTransform.Of(n).Place(Vector2.Zero, topLeft, size, Vector2.Zero);
        return n.AddBehaviour<Text>(t =>
        {
            t.Content = content;
            t.FontSize = fontSize;
            t.Bold = bold;
            t.Color = Color.White;
            t.Alignment = TextAnchor.MiddleLeft;
            t.RaycastTarget = false;
        });
    }

    protected internal override void Update()
    {
        // a dialog owns the screen: the toast waits, out of sight, until it closes
        bool waiting = Scene.GetSystem<UiSystem>().TopModal is not null;
        var group = Node.GetBehaviour<CanvasGroup>() ?? Node.AddBehaviour<CanvasGroup>();
        group.Alpha = waiting ? 0f : 1f;
        if (waiting) return;
        _left -= Runtime.Time.UnscaledDeltaTime;
        if (_left <= 0f) Node.Destroy();
    }
}
