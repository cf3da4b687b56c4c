namespace Kobble.Platform.UI;

/// <summary>A styled part of a laid-out line; <see cref="Link"/> is the index of its link, or -1.</summary>
internal readonly record struct TextRun(string Text, Rect Local, int Link);

/// <summary>A part of the plain text that belongs to a link.</summary>
internal readonly record struct LinkSpan(int Start, int Length, int Link);

/// <summary>Greedy word wrapping into lines, then lines cut into runs where the link changes, then alignment.</summary>
internal sealed class TextLayout
{
    public readonly List<TextRun> Runs = [];
    public float Width, Height;

    /// <summary>A word wider than the box had to be cut.</summary>
    public bool CutWords;

    readonly List<(int Start, int End)> _lines = [];

    public void Build(string text, IReadOnlyList<LinkSpan> links, float fontSize, bool bold, bool wrap,
        TextAnchor alignment, float boxWidth, float boxHeight, IFontMetrics metrics)
    {
        Runs.Clear();
        _lines.Clear();
        Width = Height = 0;
        CutWords = false;
        if (text.Length == 0 || fontSize <= 0) return;

        float maxWidth = wrap ? MathF.Max(0f, boxWidth) : float.PositiveInfinity;
        int p = 0;
        while (p <= text.Length)
        {
            int nl = text.IndexOf('\n', p);
            int end = nl < 0 ? text.Length : nl;
            BreakParagraph(text, p, end, maxWidth, fontSize, bold, metrics);
            if (nl < 0) break;
            p = nl + 1;
        }

        float lineHeight = metrics.LineHeight(fontSize);
        float h = ((int)alignment % 3) * 0.5f;
        float v = ((int)alignment / 3) * 0.5f;
        Height = _lines.Count * lineHeight;
        float top = (boxHeight - Height) * v;
        for (int i = 0; i < _lines.Count; i++)
        {
            var (s, e) = _lines[i];
            float lineWidth = metrics.MeasureWidth(text.AsSpan(s, e - s), fontSize, bold);
            Width = MathF.Max(Width, lineWidth);
            float x = (boxWidth - lineWidth) * h;
            float y = top + i * lineHeight;
            int runStart = s;
            while (runStart < e)
            {
                int link = LinkAt(links, runStart, out int linkEnd);
                int runEnd = Math.Min(e, linkEnd);
                float before = metrics.MeasureWidth(text.AsSpan(s, runStart - s), fontSize, bold);
                float w = metrics.MeasureWidth(text.AsSpan(runStart, runEnd - runStart), fontSize, bold);
                Runs.Add(new TextRun(text.Substring(runStart, runEnd - runStart), new Rect(x + before, y, w, lineHeight), link));
                runStart = runEnd;
            }
        }
    }

    /// <summary>The link covering a position (-1 for none) and where that stretch of equal styling ends.</summary>
    static int LinkAt(IReadOnlyList<LinkSpan> links, int pos, out int end)
    {
        end = int.MaxValue;
        for (int i = 0; i < links.Count; i++)
        {
            var l = links[i];
            if (pos >= l.Start && pos < l.Start + l.Length) { end = l.Start + l.Length; return l.Link; }
            if (l.Start > pos) end = Math.Min(end, l.Start);
        }
        return -1;
    }

    void BreakParagraph(string text, int start, int end, float maxWidth, float fontSize, bool bold, IFontMetrics m)
    {
        if (float.IsPositiveInfinity(maxWidth) || start == end)
        {
            _lines.Add((start, end));
            return;
        }
        int lineStart = start, lineEnd = start;
        int i = start;
        while (true)
        {
            int ws = i;
            while (ws < end && text[ws] == ' ') ws++;
            if (ws >= end) break;
            int we = ws;
            while (we < end && text[we] != ' ') we++;

            bool first = lineEnd == lineStart;
            float w = m.MeasureWidth(text.AsSpan(lineStart, we - lineStart), fontSize, bold);
            if (w <= maxWidth) { lineEnd = we; i = we; continue; }
            if (!first)
            {
                _lines.Add((lineStart, lineEnd));
                lineStart = lineEnd = ws;
                i = ws;
                continue;
            }
            // A word wider than the box on a line of its own: cut it where it stops fitting (at least one character).
            CutWords = true;
            int cut = lineStart + 1;
            while (cut < we && m.MeasureWidth(text.AsSpan(lineStart, cut + 1 - lineStart), fontSize, bold) <= maxWidth) cut++;
            _lines.Add((lineStart, cut));
            lineStart = lineEnd = cut;
            i = cut;
        }
        if (lineEnd > lineStart || lineStart == start) _lines.Add((lineStart, lineEnd));
    }
}
