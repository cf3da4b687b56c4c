using System.Runtime.CompilerServices;
using Kobble.Platform.UI;
using Raylib_cs;
using Image = Raylib_cs.Image;

namespace Kobble.Desktop.Ui;

/// <summary>
/// One texture with every icon (white, smooth-edged, tinted when drawn) and a white patch that raylib's shape
/// drawing points at, so that panels, circles and icons all draw from one texture in one batch.
/// </summary>
public sealed unsafe class UiAtlas : IDisposable
{
    public const int Cell = 128;
    const int Padding = 8;
    const int Columns = 8;
    internal const int Size = 1024;

    readonly Rectangle[] _icons;

    /// <summary>
    /// The atlas's pixels with their mipmaps, ready to upload. Drawing them is CPU work that needs no window, so it
    /// may run on another thread while the window opens.
    /// </summary>
    public sealed class Picture : IDisposable
    {
        internal Image Image;
        internal Rectangle[] Icons = [];
        internal Rectangle WhiteRect;

        /// <summary>Frees the pixels of a picture that was never uploaded.</summary>
        public void Dispose()
        {
            if (Image.Data == null) return;
            Raylib.UnloadImage(Image);
            Image = default;
        }
    }

    public UiAtlas() : this(Draw()) { }

    /// <summary>Uploads the picture (and frees its pixels).</summary>
    public UiAtlas(Picture picture)
    {
        _icons = picture.Icons;
        WhiteRect = picture.WhiteRect;
        Texture = Raylib.LoadTextureFromImage(picture.Image);
        picture.Dispose();
        Raylib.SetTextureFilter(Texture, TextureFilter.Trilinear);
    }

    /// <summary>Draws every icon and the white patch, with mipmaps. Safe on any thread.</summary>
    public static Picture Draw()
    {
        var icons = Enum.GetValues<SpriteIcon>();
        var rects = new Rectangle[icons.Length];
        var pixels = (byte*)Raylib.MemAlloc(Size * Size * 4);
        new Span<byte>(pixels, Size * Size * 4).Clear();
        int inner = Cell - 2 * Padding;
        // the icons are drawn from their shapes in code, each on its own, which the start-up pays for: all cores at once
        var covers = new float[icons.Length][];
        Parallel.For(0, icons.Length, i => covers[i] = IconArt.Rasterise(icons[i], inner));
        for (int i = 0; i < icons.Length; i++)
        {
            int cx = i % Columns * Cell, cy = i / Columns * Cell;
            rects[i] = new Rectangle(cx + Padding, cy + Padding, inner, inner);
            Copy(covers[i], inner, pixels + ((cy + Padding) * Size + cx + Padding) * 4);
        }
        // The white patch: the last cell of the last row.
        int wx = Size - Cell, wy = Size - Cell;
        for (int y = 0; y < Cell; y++)
            for (int x = 0; x < Cell; x++)
            {
                byte* px = pixels + ((wy + y) * Size + wx + x) * 4;
                px[0] = px[1] = px[2] = px[3] = 255;
            }

        var image = new Image { Data = pixels, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.ImageMipmaps(ref image); // here rather than by the driver: a software one is far slower at it
        return new Picture { Image = image, Icons = rects, WhiteRect = new Rectangle(wx + Cell / 2 - 1, wy + Cell / 2 - 1, 2, 2) };
    }

    // run once at start, before the runtime would have optimised it: compiled optimised at once
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Copy(float[] cover, int inner, byte* to)
    {
        for (int y = 0; y < inner; y++)
        {
            byte* px = to + y * Size * 4;
            for (int x = 0; x < inner; x++, px += 4)
            {
                px[0] = px[1] = px[2] = 255;
                px[3] = (byte)(cover[y * inner + x] * 255f + 0.5f);
            }
        }
    }

    public Texture2D Texture { get; }
    public Rectangle WhiteRect { get; }

    public Rectangle IconRect(SpriteIcon icon) => _icons[(int)icon];

    /// <summary>Points raylib's shape drawing at the white patch.</summary>
    public void UseForShapes() => Raylib.SetShapesTexture(Texture, WhiteRect);

    public void Dispose() => Raylib.UnloadTexture(Texture);
}
