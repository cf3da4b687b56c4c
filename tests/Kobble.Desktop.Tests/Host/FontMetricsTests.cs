/*
 * Compares the glyph advances FontFileMetrics works out from a font file's bytes with those raylib
 * reports for the same bytes and pixel size. Both sides receive FontCache.Codepoints, so index i
 * stands for the same character in either result.
 */
using Kobble.Desktop.Ui;
using Raylib_cs;

namespace Kobble.Desktop.Tests.Host;

public sealed unsafe class FontMetricsTests
{
    static string FontFile(string name) => Path.Combine(AppContext.BaseDirectory, "Assets", "fonts", name);

    /// <summary>
    /// The comparison is in whole pixels without tolerance, so the scaled advances must also round
    /// the way raylib rounds them.
    /// </summary>
    [Theory]
    [InlineData(FontCache.RegularFile, FontCache.ReferenceSize)]
    [InlineData(FontCache.BoldFile, FontCache.ReferenceSize)]
    [InlineData(FontCache.RegularFile, 17)]
    public void Advances_read_from_the_font_file_match_what_raylib_rasterises(string file, int size)
    {
        var ttf = File.ReadAllBytes(FontFile(file));
        var ours = FontFileMetrics.Advances(ttf, FontCache.Codepoints, size);

        var codepoints = FontCache.Codepoints;
        GlyphInfo* glyphs;
        // Raylib takes raw pointers, so both arrays are pinned for the call. The glyph array it
        // returns is native memory, released in the finally block.
        fixed (byte* data = ttf)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(data, ttf.Length, size, cps, codepoints.Length, FontType.Default);
        Assert.True(glyphs != null, "raylib loaded the font");
        try
        {
            for (int i = 0; i < codepoints.Length; i++)
            {
                // raylib gives the no-break space no advance at all; the file gives it a space's width
                if (codepoints[i] == 0xA0)
                {
                    Assert.Equal(ours[Array.IndexOf(codepoints, ' ')], ours[i]);
                    continue;
                }
                Assert.True(glyphs[i].AdvanceX == ours[i], $"U+{codepoints[i]:X4} at {size} px: raylib {glyphs[i].AdvanceX}, the file's tables {ours[i]}");
            }
            // Covers the no-break space too, which the loop compared only with the plain space.
            Assert.DoesNotContain(0, ours);
        }
        finally { Raylib.UnloadFontData(glyphs, codepoints.Length); }
    }
}
