using System.Numerics;
using Kobble.Platform.Nodes;
using Kobble.Platform.Rendering;
using Kobble.Platform.UI;

namespace Kobble.Platform.Services;

/// <summary>
/// A delivered local notification shown in the game: a card at the top of the screen with the title and text,
/// for <see cref="ShowSeconds"/> of real time. A screen that keeps the top of the screen busy (a level's HUD, the
/// menu's screens) marks where toasts go with a <see cref="ToastArea"/>: the card then sits at the bottom of the
/// area, as wide as it, and a later toast stacks above. Elsewhere a later toast stacks under the ones still shown.
/// It takes no clicks, so play goes on underneath. A toast that has gone is hidden and shown again by the next
/// notification.
/// </summary>
public sealed class NotificationToast : Behaviour
{
    public const string NodeName = "Notification Toast";
    public const float ShowSeconds = 4f;
    const int SortOrder = 9_000;
    const float Height = 150f, Gap = 16f;

    public Text? Title, Body;

    [NonSerialized] float _left = ShowSeconds;

    [NonSerialized] RectTransform? _card;
    [NonSerialized] int _stacked;
    [NonSerialized] bool _inArea;

    internal static bool Show(Scene scene, LocalNotification notification, float seconds = ShowSeconds)
    {
        if (!scene.IsActive) return false;
        var shelf = scene.GetSystem<ToastShelf>().Toasts;
        int stacked = 0;
        NotificationToast? toast = null;
        for (int i = 0; i < shelf.Count; i++)
        {
            var t = shelf[i];
            if (t.IsDestroyed) continue;
            if (t.Node.ActiveSelf) stacked++;
            else toast ??= t;
        }
        toast ??= Build(scene);
        toast._stacked = stacked;
        toast.PlaceAtTop();
        toast.Place();
        toast.Title!.Content = notification.Title;
        toast.Body!.Content = notification.Text;
        toast._left = seconds;
        toast.Node.SetActive(true);
        return true;
    }

    /// <summary>
    /// A hidden toast made ready in the scene, so that a notification delivered in play shows without building
    /// one in that frame. Toasts that have gone are kept and shown again.
    /// </summary>
    internal static void Prepare(Scene scene)
    {
        if (!scene.IsActive || scene.IsUnloading) return;
        var shelf = scene.GetSystem<ToastShelf>().Toasts;
        for (int i = 0; i < shelf.Count; i++)
            if (!shelf[i].IsDestroyed && !shelf[i].Node.ActiveSelf) return;
        Build(scene).Node.SetActive(false);
    }

    static NotificationToast Build(Scene scene)
    {
        var root = scene.CreateNode(NodeName);
        root.SetActive(false);
        root.AddBehaviour<Canvas>(c => c.SortOrder = SortOrder);
        root.AddBehaviour<CanvasGroup>();
        RectTransform.Of(root).Stretch();

        var card = scene.CreateNode("Card", root);
        var cardRect = RectTransform.Of(card);
        card.AddBehaviour<Image>(i => { i.Color = new Color(0.1f, 0.12f, 0.18f, 0.94f); i.Rounded = 28; i.RaycastTarget = false; });

        var icon = scene.CreateNode("Icon", card);
        RectTransform.Of(icon).Place(new Vector2(0f, 0.5f), new Vector2(28, 0), new Vector2(100, 100), new Vector2(0f, 0.5f));
        icon.AddBehaviour<Image>(i =>
        {
            i.Sprite = Sprite.Of(SpriteIcon.Gift, new Color(1f, 0.85f, 0.3f), SpriteShape.Circle, new Color(0.22f, 0.26f, 0.4f));
            i.RaycastTarget = false;
        });

        Text Line(string name, float top, float size, bool bold) =>
            Label(scene, card, name, "", new Vector2(150, top), new Vector2(780, size * 1.3f), size, bold);
        var title = Line("Title", 22, 44, bold: true);
        var body = Line("Text", 80, 34, bold: false);
        body.Wrap = true;
        foreach (var t in new[] { title, body })
        {
            t.ShrinkToFit = true;
            t.MinFontSize = 22f;
        }
        var toast = root.AddBehaviour<NotificationToast>(t => { t.Title = title; t.Body = body; t._card = cardRect; });
        scene.GetSystem<ToastShelf>().Toasts.Add(toast);
        return toast;
    }

    void PlaceAtTop()
    {
        _inArea = false;
        _card!.Place(new Vector2(0.5f, 0f), new Vector2(0, 24 + _stacked * (Height + Gap)), new Vector2(960, Height), new Vector2(0.5f, 0f));
        Title!.RectTransform.Place(Vector2.Zero, new Vector2(150, 22), new Vector2(780, 44 * 1.3f), Vector2.Zero);
        Body!.RectTransform.Place(Vector2.Zero, new Vector2(150, 80), new Vector2(780, 34 * 1.3f), Vector2.Zero);
    }

    /// <summary>Into the toast area of the screen on show (the first one that is on), else at the top of the screen.</summary>
    void Place()
    {
        if (_card is null || Title is null || Body is null || Node.GetBehaviour<Canvas>() is not { } canvas) return;
        if (Scene.GetSystem<ToastArea.Shown>().First() is not { } area)
        {
            if (_inArea) PlaceAtTop();
            return;
        }
        var r = area.RectTransform.ScreenRect;
        float k = canvas.ScaleFactor, width = MathF.Min(960f, r.Width / k), height = MathF.Min(Height, r.Height / k);
        var bottom = new Vector2(r.Center.X / k, r.Bottom / k - _stacked * (height + Gap));
        if (_inArea && _card.AnchoredPosition == bottom && _card.SizeDelta == new Vector2(width, height)) return;
        _inArea = true;
        _card.Place(Vector2.Zero, bottom, new Vector2(width, height), new Vector2(0.5f, 1f));
        // the title on top, the text in two lines under it if it needs them
        Title.RectTransform.Place(Vector2.Zero, new Vector2(150, 8), new Vector2(width - 180f, 56f), Vector2.Zero);
        Body.RectTransform.Place(Vector2.Zero, new Vector2(150, 64), new Vector2(width - 180f, height - 70f), Vector2.Zero);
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
        Place();
        _left -= Runtime.Time.UnscaledDeltaTime;
        if (_left <= 0f) Node.SetActive(false);
    }

    /// <summary>The scene's toasts, shown or put away.</summary>
    sealed class ToastShelf : ISceneSystem
    {
        public readonly List<NotificationToast> Toasts = [];
        void ISceneSystem.Unload() => Toasts.Clear();
    }
}

/// <summary>
/// Marks where a scene's notification toasts go while this node is on (a scene with several screens gives each its
/// own): the first at the bottom of this node's rectangle, as wide and at most as tall as it (up to a toast's own
/// size), the next ones above.
/// </summary>
public sealed class ToastArea : Behaviour
{
    public RectTransform RectTransform => RectTransform.Of(Node);

    protected internal override void OnEnable() => Scene.GetSystem<Shown>().Areas.Add(this);

    protected internal override void OnDisable() => Scene.GetSystem<Shown>().Areas.Remove(this);

    /// <summary>The scene's areas that are on, so a toast finds its place each frame without a search of the scene.</summary>
    internal sealed class Shown : ISceneSystem
    {
        public readonly List<ToastArea> Areas = [];

        /// <summary>The earliest made of the areas that are on.</summary>
        public ToastArea? First()
        {
            ToastArea? first = null;
            foreach (var a in Areas)
                if (a.Node.ActiveInHierarchy && (first is null || a.Order < first.Order)) first = a;
            return first;
        }

        void ISceneSystem.Unload() => Areas.Clear();
    }
}
