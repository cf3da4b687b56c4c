using System.Runtime.CompilerServices;
using System.Security.Cryptography;
using System.Text;
using Kobble.Platform.Diagnostics;
using Kobble.Platform.UI;
using Raylib_cs;
using Image = Raylib_cs.Image;

namespace Kobble.Desktop.Ui;

/// <summary>
/// One texture with every icon (white, smooth-edged, tinted when drawn), so that the icons draw from one texture
/// in one batch.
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
        Texture = Raylib.LoadTextureFromImage(picture.Image);
        picture.Dispose();
        Raylib.SetTextureFilter(Texture, TextureFilter.Trilinear);
    }

    /// <summary>Draws every icon, with mipmaps. Safe on any thread.</summary>
    public static Picture Draw()
    {
        var icons = Enum.GetValues<SpriteIcon>();
        var pixels = (byte*)Raylib.MemAlloc(Size * Size * 4);
        new Span<byte>(pixels, Size * Size * 4).Clear();
        int inner = Cell - 2 * Padding;
        // the icons are drawn from their shapes in code, each on its own, which the start-up pays for: all cores at once
        var covers = new float[icons.Length][];
        Parallel.For(0, icons.Length, i => covers[i] = IconArt.Rasterise(icons[i], inner));
        for (int i = 0; i < icons.Length; i++)
        {
            int cx = i % Columns * Cell, cy = i / Columns * Cell;
            Copy(covers[i], inner, pixels + ((cy + Padding) * Size + cx + Padding) * 4);
        }
        var image = new Image { Data = pixels, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.ImageMipmaps(ref image); // here rather than by the driver: a software one is far slower at it
        return Framed(image);
    }

    /// <summary>The picture of an atlas image: where each icon sits.</summary>
    static Picture Framed(Image image)
    {
        var icons = Enum.GetValues<SpriteIcon>();
        var rects = new Rectangle[icons.Length];
        int inner = Cell - 2 * Padding;
        for (int i = 0; i < icons.Length; i++)
            rects[i] = new Rectangle(i % Columns * Cell + Padding, i / Columns * Cell + Padding, inner, inner);
        return new Picture { Image = image, Icons = rects };
    }

    // ---------------------------------------------------------------- the cache on disk

    /// <summary>The cache's file name in the data folder's cache folder.</summary>
    public const string CacheFileName = "ui-atlas.bin";

    static ReadOnlySpan<byte> CacheMagic => "KOBBLE-ATLAS-1\n"u8;
    const int HashBytes = 32;
    const long MaxCacheBytes = 8L << 20;

    /// <summary>
    /// What the atlas is drawn from: the icons' code (this build of the program), their list and the layout. A cache
    /// made from anything else is stale.
    /// </summary>
    internal static byte[] CacheKey()
    {
        string what = string.Join(",", Enum.GetNames<SpriteIcon>()) +
            $"|{Size},{Cell},{Padding},{Columns}|{typeof(IconArt).Assembly.ManifestModule.ModuleVersionId}";
        return SHA256.HashData(Encoding.UTF8.GetBytes(what));
    }

    /// <summary>
    /// The atlas from the cache file when it was made from the same icons and reads back whole (its pixels'
    /// checksum agrees); else drawn afresh and the cache written again. A cache that cannot be written only costs
    /// the next start the drawing. Safe on any thread.
    /// </summary>
    public static Picture Draw(string cacheFile, GameLog log)
    {
        var key = CacheKey();
        if (ReadCache(cacheFile, key, log) is { } cached) return cached;
        var picture = Draw();
        WriteCache(cacheFile, key, picture, log);
        return picture;
    }

    static long ImageBytes(in Image image)
    {
        long bytes = 0;
        for (int level = 0, w = image.Width, h = image.Height; level < image.Mipmaps; level++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            bytes += (long)w * h * 4;
        return bytes;
    }

    static Picture? ReadCache(string path, byte[] key, GameLog log)
    {
        byte[] file;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return null;
            if (info.Length > MaxCacheBytes)
            {
                log.Warning($"The icon atlas cache '{path}' is far too large to be one; drawing the icons again.");
                return null;
            }
            file = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The icon atlas cache '{path}' cannot be read ({e.Message}); drawing the icons.");
            return null;
        }
        int header = CacheMagic.Length + HashBytes + 4 + HashBytes;
        var span = file.AsSpan();
        if (file.Length < header || !span[..CacheMagic.Length].SequenceEqual(CacheMagic))
        {
            log.Warning($"The icon atlas cache '{path}' is not one; drawing the icons again.");
            return null;
        }
        int at = CacheMagic.Length;
        if (!span.Slice(at, HashBytes).SequenceEqual(key))
        {
            log.Info("The icon atlas cache is from another build; drawing the icons again.");
            return null;
        }
        at += HashBytes;
        int mipmaps = BitConverter.ToInt32(file, at);
        at += 4;
        var sum = span.Slice(at, HashBytes);
        at += HashBytes;
        var image = new Image { Width = Size, Height = Size, Mipmaps = mipmaps, Format = PixelFormat.UncompressedR8G8B8A8 };
        var pixels = span[at..];
        if (mipmaps < 1 || mipmaps > 16 || pixels.Length != ImageBytes(image) || !SHA256.HashData(pixels).AsSpan().SequenceEqual(sum))
        {
            log.Warning($"The icon atlas cache '{path}' is damaged; drawing the icons again.");
            return null;
        }
        image.Data = Raylib.MemAlloc((uint)pixels.Length);
        pixels.CopyTo(new Span<byte>(image.Data, pixels.Length));
        return Framed(image);
    }

    static void WriteCache(string path, byte[] key, Picture picture, GameLog log)
    {
        var pixels = new ReadOnlySpan<byte>(picture.Image.Data, (int)ImageBytes(picture.Image));
        string tmp = $"{path}.{Environment.ProcessId}.tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(CacheMagic);
                fs.Write(key);
                fs.Write(BitConverter.GetBytes(picture.Image.Mipmaps));
                fs.Write(SHA256.HashData(pixels));
                fs.Write(pixels);
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The icon atlas cache '{path}' cannot be written ({e.Message}); the icons are drawn at every start.");
            try { File.Delete(tmp); } catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException) { }
        }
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
    public Rectangle IconRect(SpriteIcon icon) => _icons[(int)icon];

    public void Dispose() => Raylib.UnloadTexture(Texture);
}
