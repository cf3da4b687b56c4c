using System.Numerics;
using System.Text;
using Kobble.Platform.Rendering;

namespace Kobble.Platform.UI;

/// <summary>
/// Text with named links: <c>read our &lt;link=privacy&gt;privacy policy&lt;/link&gt;</c>. Tapping a link's words
/// raises <see cref="LinkTapped"/> with its name. The name may be quoted (<c>&lt;link="terms"&gt;</c>); any other
/// angle-bracket text is shown as written. Links are drawn in <see cref="LinkColor"/> and underlined.
/// </summary>
public sealed class RichText : Text, IPointerClickHandler
{
    public Color LinkColor { get; set; } = new(0.25f, 0.55f, 1f);

    public UiEvent<string> LinkTapped { get; private set; } = new();

    [NonSerialized] string? _parsedFrom;
    [NonSerialized] string _plain = "";
    [NonSerialized] List<LinkSpan> _spans = [];
    [NonSerialized] List<string> _names = [];

    /// <summary>The names of the links in order of appearance.</summary>
    public IReadOnlyList<string> LinkNames { get { Parse(); return _names; } }

    protected override string PlainText { get { Parse(); return _plain; } }
    internal override IReadOnlyList<LinkSpan> Links { get { Parse(); return _spans; } }

    internal override Color RunColor(int link, Color drawColor) =>
        link < 0 ? drawColor : (LinkColor * Tint) with { A = LinkColor.A * drawColor.A };

    /// <summary>The name of the link under a window point, or null.</summary>
    public string? LinkAt(Vector2 screen)
    {
        int i = LinkAtScreen(screen);
        return i < 0 ? null : LinkNames[i];
    }

    void IPointerClickHandler.OnPointerClick(PointerEventData e)
    {
        var name = LinkAt(e.Position);
        if (name is not null) LinkTapped.Invoke(name);
    }

    void Parse()
    {
        var content = Content;
        if (ReferenceEquals(_parsedFrom, content)) return;
        _parsedFrom = content;
        _spans ??= [];
        _names ??= [];
        _spans.Clear();
        _names.Clear();
        var sb = new StringBuilder(content.Length);
        int open = -1;
        int i = 0;
        while (i < content.Length)
        {
            if (content[i] == '<')
            {
                if (TryOpenTag(content, i, out var name, out int after))
                {
                    if (open >= 0) CloseLink(sb, open);
                    _names.Add(name);
                    open = sb.Length;
                    i = after;
                    continue;
                }
                if (string.CompareOrdinal(content, i, "</link>", 0, 7) == 0)
                {
                    if (open >= 0) { CloseLink(sb, open); open = -1; }
                    i += 7;
                    continue;
                }
            }
            sb.Append(content[i]);
            i++;
        }
        if (open >= 0) CloseLink(sb, open); // an unclosed link runs to the end
        _plain = sb.ToString();
    }

    void CloseLink(StringBuilder sb, int start)
    {
        if (sb.Length > start) _spans.Add(new LinkSpan(start, sb.Length - start, _names.Count - 1));
    }

    static bool TryOpenTag(string s, int at, out string name, out int after)
    {
        name = "";
        after = at;
        const string Prefix = "<link=";
        if (string.CompareOrdinal(s, at, Prefix, 0, Prefix.Length) != 0) return false;
        int close = s.IndexOf('>', at + Prefix.Length);
        if (close < 0) return false;
        var raw = s.AsSpan(at + Prefix.Length, close - at - Prefix.Length).Trim();
        if (raw.Length >= 2 && (raw[0] == '"' || raw[0] == '\'') && raw[^1] == raw[0]) raw = raw[1..^1];
        name = raw.ToString();
        after = close + 1;
        return true;
    }
}
