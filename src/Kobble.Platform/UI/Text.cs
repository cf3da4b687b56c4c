using System.Numerics;
using Kobble.Platform.Rendering;

namespace Kobble.Platform.UI;

/// <summary>Where text sits in its rectangle.</summary>
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

public enum TextEffect { None, Outline, Shadow }

/// <summary>
/// A text label. It is laid out in canvas units with the runtime's <see cref="UiFonts"/> metrics (wrapped at the
/// rectangle's width when <see cref="Wrap"/> is on) and handed to the host one line at a time.
/// </summary>
public class Text : Graphic
{
    string _content = "";
    float _fontSize = 36f;
    TextAnchor _alignment = TextAnchor.MiddleCenter;
    bool _wrap = true, _bold, _shrinkToFit;
    float _minFontSize = 18f, _fittedSize;
    int _version;

    [NonSerialized] TextLayout? _layout;
    [NonSerialized] int _stampVersion = -1;
    [NonSerialized] Vector2 _stampSize;
    [NonSerialized] RectTransform? _stampRect;
    [NonSerialized] IFontMetrics? _stampMetrics;

    static readonly List<LinkSpan> NoLinks = [];

    public string Content { get => _content; set { value ??= ""; if (!string.Equals(_content, value, StringComparison.Ordinal)) { _content = value; _version++; } } }

    /// <summary>In canvas units.</summary>
    public float FontSize { get => _fontSize; set { if (_fontSize != value) { _fontSize = value; _version++; } } }
    public TextAnchor Alignment { get => _alignment; set { if (_alignment != value) { _alignment = value; _version++; } } }
    public bool Wrap { get => _wrap; set { if (_wrap != value) { _wrap = value; _version++; } } }
    public bool Bold { get => _bold; set { if (_bold != value) { _bold = value; _version++; } } }

    /// <summary>Draws smaller than <see cref="FontSize"/> (down to <see cref="MinFontSize"/>) when the text would not fit its box.</summary>
    public bool ShrinkToFit { get => _shrinkToFit; set { if (_shrinkToFit != value) { _shrinkToFit = value; _version++; } } }
    public float MinFontSize { get => _minFontSize; set { if (_minFontSize != value) { _minFontSize = value; _version++; } } }

    /// <summary>The size the text is drawn at: <see cref="FontSize"/>, or less when shrunk to fit.</summary>
    public float DrawnFontSize { get { _ = Layout; return _fittedSize; } }

    public TextEffect Effect { get; set; }
    public Color EffectColor { get; set; } = new(0, 0, 0, 0.6f);

    /// <summary>The laid-out text's extent in canvas units (before scaling).</summary>
    public Vector2 TextSize { get { var l = Layout; return new Vector2(l.Width, l.Height); } }

    /// <summary>The text that is drawn (rich text strips its markup).</summary>
    protected virtual string PlainText => _content;
    internal virtual IReadOnlyList<LinkSpan> Links => NoLinks;

    internal TextLayout Layout
    {
        get
        {
            var rt = RectTransform;
            var metrics = Runtime.GetService<UiFonts>().Metrics;
            var size = rt.Size;
            if (_layout is null || _stampVersion != _version || !ReferenceEquals(_stampRect, rt) || _stampSize != size
                || !ReferenceEquals(_stampMetrics, metrics))
            {
                _layout ??= new TextLayout();
                _fittedSize = _fontSize;
                _layout.Build(PlainText, Links, _fittedSize, _bold, _wrap, _alignment, size.X, size.Y, metrics);
                while (_shrinkToFit && _fittedSize > _minFontSize && !Fits(_layout, size))
                {
                    _fittedSize = MathF.Max(_minFontSize, _fittedSize * 0.92f);
                    _layout.Build(PlainText, Links, _fittedSize, _bold, _wrap, _alignment, size.X, size.Y, metrics);
                }
                _stampVersion = _version;
                _stampRect = rt;
                _stampSize = size;
                _stampMetrics = metrics;
            }
            return _layout;
        }
    }

    /// <summary>Whether laid-out text stays inside a box (half a unit of slack for rounding).</summary>
    internal static bool Fits(TextLayout layout, Vector2 box) => layout.Width <= box.X + 0.5f && layout.Height <= box.Y + 0.5f && !layout.CutWords;

    /// <summary>The text fits its rectangle: no line wider, no lines taller, no word cut to fit.</summary>
    public bool FitsBox => Fits(Layout, RectTransform.Size);

    /// <summary>The colour a run is drawn in (links may differ).</summary>
    internal virtual Color RunColor(int link, Color drawColor) => drawColor;

    internal override void Collect(List<UiDrawItem> into)
    {
        var color = DrawColor;
        if (color.A <= 0f) return;
        var layout = Layout;
        var rt = RectTransform;
        var local = rt.LocalRect;
        float k = rt.ScaleFactor;
        var ms = rt.MapScale;
        float fontPx = DrawnFontSize * MathF.Abs(ms.Y) * k;
        if (fontPx <= 0f) return;
        for (int i = 0; i < layout.Runs.Count; i++)
        {
            var run = layout.Runs[i];
            var a = rt.ToCanvas(local.Min + run.Local.Min) * k;
            var b = rt.ToCanvas(local.Min + run.Local.Max) * k;
            into.Add(new UiDrawItem
            {
                Kind = UiDrawKind.Text,
                Rect = Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b)),
                Color = RunColor(run.Link, color),
                Text = run.Text,
                FontSize = fontPx,
                Bold = _bold,
                Underline = run.Link >= 0,
                Effect = Effect,
                EffectColor = EffectColor with { A = EffectColor.A * color.A },
                FillAmount = 1f,
                Source = this,
            });
        }
    }

    /// <summary>The link under a window point, or -1.</summary>
    internal int LinkAtScreen(Vector2 screen)
    {
        var layout = Layout;
        var rt = RectTransform;
        var local = rt.LocalRect;
        float k = rt.ScaleFactor;
        for (int i = 0; i < layout.Runs.Count; i++)
        {
            var run = layout.Runs[i];
            if (run.Link < 0) continue;
            var a = rt.ToCanvas(local.Min + run.Local.Min) * k;
            var b = rt.ToCanvas(local.Min + run.Local.Max) * k;
            if (Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b)).Contains(screen)) return run.Link;
        }
        return -1;
    }
}
