/*
 * Turns raw TrueType bytes into one whole-pixel advance per codepoint. Advances locates its
 * tables, works out a scale from the line metrics, picks a character map, then takes each
 * codepoint through GlyphIndex to its record in hmtx. Nothing is kept between calls, and the
 * positions passed between the helpers count from the start of the file's bytes. FontCache calls
 * it once per style and divides the results by the same pixel size.
 */
using System.Buffers.Binary;

namespace Kobble.Desktop.Ui;

/// <summary>
/// Glyph advances read straight from a TrueType file's tables (head, hhea, hmtx, cmap), with nothing
/// rasterised. At a pixel size they come out as raylib's font loader gives them: the advance in font units
/// times the size over the ascent-to-descent height, cut to whole pixels.
/// </summary>
public static class FontFileMetrics
{
    /// <summary>Each codepoint's advance at <paramref name="pixelSize"/>, whole pixels; a missing glyph gets glyph 0's.</summary>
    public static int[] Advances(ReadOnlySpan<byte> ttf, ReadOnlySpan<int> codepoints, int pixelSize)
    {
        int hhea = Table(ttf, "hhea"), hmtx = Table(ttf, "hmtx"), cmap = Table(ttf, "cmap");
        if (hhea < 0 || hmtx < 0 || cmap < 0) throw new InvalidDataException("The font has no hhea, hmtx or cmap table.");
        int ascent = I16(ttf, hhea + 4), descent = I16(ttf, hhea + 6);
        int metrics = U16(ttf, hhea + 34);
        if (ascent - descent <= 0 || metrics == 0) throw new InvalidDataException("The font's line metrics are empty.");
        // Descent is signed and normally negative, so subtracting it adds the depth below the
        // baseline. Ascent 1000 and descent -300 at size 128 give 128 / 1300, and an advance of
        // 600 units becomes 59.08, cut to 59.
        float scale = pixelSize / (float)(ascent - descent);
        int map = CharacterMap(ttf, cmap);
        if (map < 0) throw new InvalidDataException("The font has no Unicode character map.");
        var result = new int[codepoints.Length];
        for (int i = 0; i < codepoints.Length; i++)
        {
            int glyph = GlyphIndex(ttf, map, codepoints[i]);
            // Only the first glyphs have a full four-byte record; later ones share the last
            // advance. With 3 records, glyph 7 reads record 2.
            int advance = U16(ttf, hmtx + 4 * Math.Min(glyph, metrics - 1));
            result[i] = (int)(advance * scale);
        }
        return result;
    }

    /// <summary>
    /// Font files are big-endian. A position beyond the data throws here instead of yielding a
    /// wrong number.
    /// </summary>
    static int U16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d[at..]);
    static int I16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadInt16BigEndian(d[at..]);
    static uint U32(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt32BigEndian(d[at..]);

    static int Table(ReadOnlySpan<byte> d, string tag)
    {
        int count = U16(d, 4);
        for (int i = 0; i < count; i++)
        {
            // The directory starts after a 12-byte header, in 16-byte records with the tag first
            // and the table's position at byte 8.
            int rec = 12 + 16 * i;
            if (d[rec] == tag[0] && d[rec + 1] == tag[1] && d[rec + 2] == tag[2] && d[rec + 3] == tag[3]) return (int)U32(d, rec + 8);
        }
        return -1;
    }

    /// <summary>The Unicode subtable: the last Windows Unicode (BMP or full) or Unicode-platform one listed, as stb_truetype picks.</summary>
    static int CharacterMap(ReadOnlySpan<byte> d, int cmap)
    {
        int count = U16(d, cmap + 2), found = -1;
        for (int i = 0; i < count; i++)
        {
            int rec = cmap + 4 + 8 * i;
            int platform = U16(d, rec), encoding = U16(d, rec + 2);
            // The stored offset counts from the start of cmap, so it is added to that. A later
            // match replaces an earlier one.
            if (platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10))) found = cmap + (int)U32(d, rec + 4);
        }
        return found;
    }

    static int GlyphIndex(ReadOnlySpan<byte> d, int map, int codepoint)
    {
        switch (U16(d, map))
        {
            case 4:
                {
                    if (codepoint > 0xFFFF) return 0;
                    int segments = U16(d, map + 6) / 2;
                    // Four parallel arrays follow each other, with two padding bytes after the
                    // first. For 3 segments they start at map + 14, 22, 28 and 34.
                    int ends = map + 14, starts = ends + 2 * segments + 2, deltas = starts + 2 * segments, offsets = deltas + 2 * segments;
                    for (int s = 0; s < segments; s++)
                    {
                        // Segments are sorted by end code, so the first end not below the
                        // codepoint is the only candidate; a start above it means a gap.
                        if (codepoint > U16(d, ends + 2 * s)) continue;
                        int start = U16(d, starts + 2 * s);
                        if (codepoint < start) return 0;
                        int delta = U16(d, deltas + 2 * s), offset = U16(d, offsets + 2 * s);
                        // The sum wraps at 16 bits: codepoint 65 with delta 65500 gives glyph 29.
                        if (offset == 0) return (codepoint + delta) & 0xFFFF;
                        // A non-zero offset counts from its own place in the offsets array, not
                        // from the start of the map.
                        int glyph = U16(d, offsets + 2 * s + offset + 2 * (codepoint - start));
                        return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
                    }
                    return 0;
                }
            case 12:
                {
                    uint groups = U32(d, map + 12);
                    for (int g = 0; g < groups; g++)
                    {
                        int rec = map + 16 + 12 * g;
                        uint first = U32(d, rec), last = U32(d, rec + 4);
                        // A group maps a run of codepoints to consecutive glyphs: if 32 maps to
                        // glyph 3, then 65 maps to 36.
                        if (codepoint >= first && codepoint <= last) return (int)(U32(d, rec + 8) + (codepoint - first));
                    }
                    return 0;
                }
            default:
                return 0;
        }
    }
}
