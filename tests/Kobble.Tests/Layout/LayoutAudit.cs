using System.Globalization;
using System.Numerics;
using Kobble.Platform;
using Kobble.Platform.Nodes;
using Kobble.Platform.UI;

namespace Kobble.Tests.Layout;

/// <summary>
/// Looks at what the active scene draws and lists what a player would see as broken: two visible texts, icons or
/// pressable buttons that are not parent and child lying over each other, a text that does not fit its box, a
/// pressable button reaching out of the window. What lies under the topmost full-screen dimming layer (a dialog's
/// shade) is behind that dialog and is left out; what is drawn over the dialog (toasts) is kept. Toasts are looked
/// at over a level's HUD and over every screen of a scene that gives its screens areas for them.
/// The ad stand-ins' banners are looked at as widgets too, and must not cover a card or panel either. A level's pop-up messages and a card the player opens over play (the quests) are meant to lie over the HUD for
/// their moment: they are checked against each other, the toasts and the window, not against the HUD under them.
/// </summary>
static class LayoutAudit
{
    /// <summary>Overlaps thinner than this (window pixels) are rounding, not a fault.</summary>
    const float Slack = 2f;

    sealed record Element(Graphic? Source, SceneNode? Node, Rect Rect, string Kind, SceneNode? Over, string? Name = null);

    /// <summary>The level's messages that pop up over play for a moment.</summary>
    static readonly string[] PopUps = ["Message", "Message (small)", "Objective banner", "Reward pop-up", "Celebration"];

    public static List<string> Problems(GameRuntime rt, string where)
    {
        var problems = new List<string>();
        var scene = rt.ActiveScene!;
        var ui = scene.GetSystem<UiSystem>();
        var items = new List<UiDrawItem>();
        ui.CollectDrawList(items);
        var window = new Rect(0, 0, rt.Screen.Width, rt.Screen.Height);
        bool inPlay = scene.FindBehaviour<PlayfieldUi>(includeInactive: true) is not null;
        bool toastsPlaced = inPlay || scene.FindBehaviour<Kobble.Platform.Services.ToastArea>(includeInactive: true) is not null;

        var elements = new List<Element>();
        var texts = new Dictionary<Graphic, int>();
        foreach (var item in items)
        {
            var g = item.Source;
            if (g is null || item.Color.A < 0.05f || OverTheWorld(g.Node) || (!toastsPlaced && IsToast(g.Node))) continue;
            if (item.Kind == UiDrawKind.Panel && IsShade(item, window))
            {
                elements.Clear();
                texts.Clear();
                continue;
            }
            var rect = item.Kind == UiDrawKind.Text ? item.Rect : item.VisibleRect;
            if (rect.Width <= 0 || rect.Height <= 0 || !Intersects(rect, window, 0)) continue;
            if (item.Kind == UiDrawKind.Panel && item.Color.A < 0.2f && rect.Width * rect.Height > 0.2f * window.Width * window.Height)
                problems.Add($"{where}: a faint veil {Path(g.Node)} over {Show(rect)}");
            if (item.Kind == UiDrawKind.Text)
            {
                if (string.IsNullOrWhiteSpace(item.Text)) continue;
                if (texts.TryGetValue(g, out int at))
                {
                    elements[at] = elements[at] with { Rect = Union(elements[at].Rect, rect) };
                    continue;
                }
                texts[g] = elements.Count;
                elements.Add(new Element(g, g.Node, rect, "text", inPlay ? OverPlay(g.Node, window) : null));
            }
            else if (PressableOn(g.Node) is Button b && (b.TargetGraphic ?? b.Node.GetBehaviour<Graphic>()) == g)
                elements.Add(new Element(g, g.Node, rect, "button", inPlay ? OverPlay(g.Node, window) : null));
            else if (item.Kind == UiDrawKind.Sprite)
                elements.Add(new Element(g, g.Node, rect, "icon", inPlay ? OverPlay(g.Node, window) : null));
            else if (item.Kind == UiDrawKind.Panel && item.Color.A >= 0.5f && !Covers(rect, window))
                elements.Add(new Element(g, g.Node, rect, "panel", inPlay ? OverPlay(g.Node, window) : null));
        }

        // the ad stand-ins' banners, drawn by the host over the interface
        var banners = new List<Kobble.Platform.Services.BannerAd>();
        rt.FindService<Kobble.Platform.Services.AdvertisingWrapper>()?.CollectVisibleBanners(banners);
        foreach (var b in banners)
            elements.Add(new Element(null, null, b.ScreenRect(rt.Screen.Width, rt.Screen.Height), "banner", null, "ad banner " + b.AdUnitId));

        foreach (var e in elements)
        {
            if (e.Source is Text t && !t.FitsBox)
                problems.Add($"{where}: text '{Short(t.Content)}' ({Path(t.Node)}) does not fit its box {Size(t.RectTransform.Size)} at {Size(t.TextSize)}");
            if ((e.Kind == "button" || e.Over is not null) && !Inside(e.Rect, window))
                problems.Add($"{where}: {e.Kind} {Describe(e)} at {Show(e.Rect)} lies outside the window");
        }

        UnevenLabels(elements, where, problems);

        for (int i = 0; i < elements.Count; i++)
            for (int j = i + 1; j < elements.Count; j++)
            {
                Element a = elements[i], b = elements[j];
                if (a.Node is not null && b.Node is not null && (IsAncestorOrSelf(a.Node, b.Node) || IsAncestorOrSelf(b.Node, a.Node))) continue;
                // the host draws the banners over everything, pop-ups and cards over play too
                bool banner = a.Kind == "banner" || b.Kind == "banner";
                if ((a.Kind == "panel" || b.Kind == "panel") && !banner) continue; // panels only matter under a banner
                if (!banner && a.Over != b.Over && (a.Over is null ? !IsToast(a.Node) : b.Over is null && !IsToast(b.Node))) continue;
                if (!Intersects(a.Rect, b.Rect, Slack)) continue;
                problems.Add($"{where}: {a.Kind} {Describe(a)} {Show(a.Rect)} overlaps {b.Kind} {Describe(b)} {Show(b.Rect)}");
            }
        return problems;
    }

    /// <summary>
    /// Buttons made alike (their labels asked for the same type size in boxes of one size) read alike: a label drawn
    /// a size smaller to fit, or broken over more lines, where the others are not stands out in its row. A step of
    /// a tenth or less (an icon taking a little more room) passes.
    /// </summary>
    static void UnevenLabels(List<Element> elements, string where, List<string> problems)
    {
        var families = new Dictionary<(float, float, float), List<Text>>();
        foreach (var e in elements)
        {
            if (e.Source is not Text t || !(t.ShrinkToFit || t.Wrap) || t.Node.Parent?.GetBehaviour<Button>() is null) continue;
            var box = t.RectTransform.Size;
            var key = (t.FontSize, MathF.Round(box.X), MathF.Round(box.Y));
            if (!families.TryGetValue(key, out var family)) families[key] = family = [];
            family.Add(t);
        }
        foreach (var family in families.Values)
        {
            var first = family[0];
            foreach (var t in family)
                if (MathF.Abs(t.DrawnFontSize - first.DrawnFontSize) > 0.1f * first.DrawnFontSize || MathF.Abs(t.TextSize.Y - first.TextSize.Y) > 0.5f * first.DrawnFontSize)
                {
                    problems.Add($"{where}: label '{Short(t.Content)}' ({Path(t.Node)}) is drawn at {t.DrawnFontSize:0} in {t.TextSize.Y:0} high,"
                        + $" '{Short(first.Content)}' beside it at {first.DrawnFontSize:0} in {first.TextSize.Y:0}");
                    break;
                }
        }
    }

    /// <summary>The pop-up message or opened card over play that the node belongs to, or null.</summary>
    static SceneNode? OverPlay(SceneNode node, Rect window)
    {
        for (var n = node; n is not null; n = n.Parent)
        {
            if (Array.IndexOf(PopUps, n.Name) >= 0) return n;
            if (n.GetBehaviour<UiLayer>() is { Modal: false, IsActiveAndEnabled: true } && !Covers(RectTransform.Of(n).ScreenRect, window)) return n;
        }
        return null;
    }

    static bool Covers(Rect r, Rect window) =>
        r.X <= window.X + 1 && r.Y <= window.Y + 1 && r.X + r.Width >= window.Width - 1 && r.Y + r.Height >= window.Height - 1;

    /// <summary>Screen markers over world objects go where their objects are, over anything.</summary>
    static bool OverTheWorld(SceneNode node)
    {
        for (var n = node; n is not null; n = n.Parent)
            if (n.Name == "Pointers") return true;
        return false;
    }

    /// <summary>
    /// A delivered notification's toast passes over the top of a menu screen for a few seconds and takes no click;
    /// it waits while a dialog is open (tested with the toast).
    /// </summary>
    static bool IsToast(SceneNode? node)
    {
        for (var n = node; n is not null; n = n.Parent)
            if (n.GetBehaviour<Kobble.Platform.Services.NotificationToast>() is not null) return true;
        return false;
    }

    /// <summary>An enabled, interactable button on the node, or null.</summary>
    static Button? PressableOn(SceneNode node)
    {
        var b = node.GetBehaviour<Button>();
        return b is not null && b.IsActiveAndEnabled && b.IsInteractable() ? b : null;
    }

    static bool IsShade(UiDrawItem item, Rect window) =>
        item.Source.RaycastTarget && item.Color.A >= 0.3f
        && item.Rect.X <= window.X + 1 && item.Rect.Y <= window.Y + 1
        && item.Rect.X + item.Rect.Width >= window.Width - 1 && item.Rect.Y + item.Rect.Height >= window.Height - 1;

    static bool IsAncestorOrSelf(SceneNode a, SceneNode b)
    {
        for (var n = b; n is not null; n = n.Parent)
            if (ReferenceEquals(n, a)) return true;
        return false;
    }

    static bool Intersects(Rect a, Rect b, float slack) =>
        MathF.Min(a.X + a.Width, b.X + b.Width) - MathF.Max(a.X, b.X) > slack
        && MathF.Min(a.Y + a.Height, b.Y + b.Height) - MathF.Max(a.Y, b.Y) > slack;

    static bool Inside(Rect r, Rect window) =>
        r.X >= window.X - 1 && r.Y >= window.Y - 1 && r.X + r.Width <= window.Width + 1 && r.Y + r.Height <= window.Height + 1;

    static Rect Union(Rect a, Rect b) =>
        Rect.FromMinMax(Vector2.Min(new(a.X, a.Y), new(b.X, b.Y)), Vector2.Max(new(a.X + a.Width, a.Y + a.Height), new(b.X + b.Width, b.Y + b.Height)));

    static string Describe(Element e) =>
        e.Name ?? (e.Source is Text t ? $"'{Short(t.Content)}' ({Path(t.Node)})" : Path(e.Node!));

    static string Path(SceneNode n)
    {
        var parts = new List<string>();
        for (var x = n; x is not null && parts.Count < 4; x = x.Parent) parts.Insert(0, x.Name);
        return string.Join('/', parts);
    }

    static string Short(string s) => s.Length > 30 ? s[..30] + "..." : s.Replace('\n', ' ');
    static string Size(Vector2 v) => string.Create(CultureInfo.InvariantCulture, $"{v.X:0}x{v.Y:0}");
    static string Show(Rect r) => string.Create(CultureInfo.InvariantCulture, $"({r.X:0},{r.Y:0} {r.Width:0}x{r.Height:0})");
}
