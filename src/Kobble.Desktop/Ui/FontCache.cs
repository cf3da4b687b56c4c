using System.Numerics;
using Kobble.Platform.Diagnostics;
using Kobble.Platform.UI;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Kobble.Desktop.Ui;

/// <summary>
/// The game's font (Noto Sans, regular and bold), loaded once per pixel size on demand so that text is drawn
/// from glyphs made for that size, on whole pixels. Advances come from a large reference size (read from the font
/// files' tables at start, nothing rasterised), so layout
/// (through <see cref="IFontMetrics"/>) and drawing agree at every size.
/// </summary>
public sealed unsafe class FontCache : IFontMetrics, IDisposable
{
    public const string RegularFile = "NotoSans-Regular.ttf";
    public const string BoldFile = "NotoSans-Bold.ttf";

    /// <summary>Line height as a share of the font size.</summary>
    public const float LineSpacing = 1.25f;

    /// <summary>Sizes above this are drawn from this size's glyphs, smoothly scaled.</summary>
    public const int LargestAtlas = 96;
    const int SmallestAtlas = 6;
    internal const int ReferenceSize = 128;
    const int MaxLoaded = 24;

    /// <summary>Printable ASCII, Latin-1 and the common typographic marks; anything else draws as '?'.</summary>
    internal static readonly int[] Codepoints = BuildCodepoints();

    sealed class Face
    {
        public Font Font;
        public long LastUsed;
        public long LastFrame;
    }

    readonly string _regularPath, _boldPath;
    readonly float[][] _advance = new float[2][]; // per style: advance per glyph slot at size 1
    readonly Dictionary<int, int> _slotOf = []; // codepoint -> glyph slot, for codepoints above 255
    readonly int[] _latinSlot = new int[256];
    readonly Dictionary<int, Face> _faces = [];
    readonly GameLog _log;
    long _useCounter, _frame;

    public FontCache(string folder, GameLog log)
    {
        _log = log;
        _regularPath = Path.Combine(folder, RegularFile);
        _boldPath = Path.Combine(folder, BoldFile);
        if (!File.Exists(_regularPath) || !File.Exists(_boldPath))
            throw new FileNotFoundException($"The game's font is missing from '{folder}'.");
        Array.Fill(_latinSlot, -1);
        for (int i = 0; i < Codepoints.Length; i++)
        {
            if (Codepoints[i] < 256) _latinSlot[Codepoints[i]] = i;
            else _slotOf[Codepoints[i]] = i;
        }
        // advances from the files' own tables: nothing is rasterised to read them
        for (int style = 0; style < 2; style++)
        {
            var px = FontFileMetrics.Advances(File.ReadAllBytes(style == 0 ? _regularPath : _boldPath), Codepoints, ReferenceSize);
            var adv = new float[Codepoints.Length];
            for (int i = 0; i < adv.Length; i++) adv[i] = px[i] / (float)ReferenceSize;
            _advance[style] = adv;
        }
    }

    static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122]);
        return [.. list];
    }

    int Slot(int codepoint)
    {
        if ((uint)codepoint < 256) { int s = _latinSlot[codepoint]; return s >= 0 ? s : _latinSlot['?']; }
        return _slotOf.TryGetValue(codepoint, out int slot) ? slot : _latinSlot['?'];
    }

    // ---------------------------------------------------------------- IFontMetrics

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold)
    {
        var adv = _advance[bold ? 1 : 0];
        float w = 0;
        for (int i = 0; i < text.Length; i++) w += adv[Slot(NextCodepoint(text, ref i))];
        return w * fontSize;
    }

    public float LineHeight(float fontSize) => fontSize * LineSpacing;

    static int NextCodepoint(ReadOnlySpan<char> text, ref int i)
    {
        char c = text[i];
        if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            return char.ConvertToUtf32(c, text[++i]);
        return c;
    }

    // ---------------------------------------------------------------- drawing

    /// <summary>Starts a frame: sizes used from now on stay loaded until the frame is drawn.</summary>
    public void BeginFrame() => _frame++;

    /// <summary>The atlas texture a text of this size and style draws from (loading the size if needed).</summary>
    public Texture2D TextureFor(float fontSize, bool bold) => FaceFor(fontSize, bold).Font.Texture;

    Face FaceFor(float fontSize, bool bold)
    {
        int px = Math.Clamp((int)MathF.Round(fontSize), SmallestAtlas, LargestAtlas);
        int key = px * 2 + (bold ? 1 : 0);
        if (!_faces.TryGetValue(key, out var face))
        {
            if (_faces.Count >= MaxLoaded) EvictOldest();
            face = new Face { Font = Raylib.LoadFontEx(bold ? _boldPath : _regularPath, px, Codepoints, Codepoints.Length) };
            if (face.Font.GlyphCount != Codepoints.Length)
                _log.Warning($"The font at {px} px has {face.Font.GlyphCount} glyphs, not {Codepoints.Length}.");
            Raylib.SetTextureFilter(face.Font.Texture, px == LargestAtlas ? TextureFilter.Bilinear : TextureFilter.Point);
            _faces.Add(key, face);
        }
        face.LastUsed = ++_useCounter;
        face.LastFrame = _frame;
        return face;
    }

    void EvictOldest()
    {
        int oldest = -1;
        long at = long.MaxValue;
        foreach (var (key, face) in _faces)
            if (face.LastFrame != _frame && face.LastUsed < at) { at = face.LastUsed; oldest = key; }
        if (oldest < 0) return; // every size is in this frame's text: keep them all for now
        Raylib.UnloadFont(_faces[oldest].Font);
        _faces.Remove(oldest);
    }

    /// <summary>
    /// Draws one line with its em box's top left at <paramref name="topLeft"/> (snapped to whole pixels),
    /// each glyph on a whole pixel. Returns the width drawn.
    /// </summary>
    public float DrawLine(string text, Vector2 topLeft, float fontSize, bool bold, Color tint)
    {
        var face = FaceFor(fontSize, bold);
        var font = face.Font;
        float scale = fontSize / font.BaseSize;
        bool exact = font.BaseSize < LargestAtlas || MathF.Abs(scale - 1f) < 1e-3f;
        if (exact) scale = 1f;
        var adv = _advance[bold ? 1 : 0];
        float x0 = MathF.Round(topLeft.X), y0 = MathF.Round(topLeft.Y);
        float pen = 0;
        int pad = font.GlyphPadding;
        for (int i = 0; i < text.Length; i++)
        {
            int slot = Slot(NextCodepoint(text, ref i));
            if (slot >= font.GlyphCount) continue;
            var rec = font.Recs[slot];
            var glyph = font.Glyphs[slot];
            if (rec.Width > 0 && text[i] != ' ')
            {
                float gx = exact ? MathF.Round(x0 + pen) : x0 + pen;
                var dst = new Rectangle(gx + (glyph.OffsetX - pad) * scale, y0 + (glyph.OffsetY - pad) * scale,
                    (rec.Width + 2 * pad) * scale, (rec.Height + 2 * pad) * scale);
                var src = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
                Raylib.DrawTexturePro(font.Texture, src, dst, Vector2.Zero, 0f, tint);
            }
            pen += adv[slot] * fontSize;
        }
        return pen;
    }

    public void Dispose()
    {
        foreach (var face in _faces.Values) Raylib.UnloadFont(face.Font);
        _faces.Clear();
    }
}
