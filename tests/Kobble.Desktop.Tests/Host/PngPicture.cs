/*
 * Decodes a PNG held in memory into one RGBA byte array, four bytes a pixel, which the indexer,
 * Alpha and DistinctColours then read by position. Read checks the signature, walks the chunks to
 * take the size and colour type from IHDR and to join the IDAT data, inflates that as one zlib
 * stream, and undoes the row filters from the top down, since a row may depend on the one above
 * it. The constructor is private, so a picture comes only from Read.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Kobble.Desktop.Tests.Host;

/// <summary>Reads the 8-bit RGB or RGBA, non-interlaced PNG files the game writes, to look at what it drew.</summary>
public sealed class PngPicture
{
    public int Width { get; }
    public int Height { get; }
    readonly byte[] _rgba;

    PngPicture(int width, int height, byte[] rgba) { Width = width; Height = height; _rgba = rgba; }

    public (byte R, byte G, byte B) this[int x, int y]
    {
        // Callers keep x within 0 to Width - 1: an x of Width lands on the first pixel of the next
        // row.
        get { int i = (y * Width + x) * 4; return (_rgba[i], _rgba[i + 1], _rgba[i + 2]); }
    }

    /// <summary>Every pixel as RGBA, row by row from the top.</summary>
    public ReadOnlySpan<byte> Rgba => _rgba;

    public byte Alpha(int x, int y) => _rgba[(y * Width + x) * 4 + 3];

    /// <summary>How many different colours the picture holds (counted on a grid, up to <paramref name="stopAt"/>).</summary>
    public int DistinctColours(int step = 4, int stopAt = 1000)
    {
        var seen = new HashSet<int>();
        for (int y = 0; y < Height; y += step)
            for (int x = 0; x < Width; x += step)
            {
                var (r, g, b) = this[x, y];
                // Packs the colour into one int, so (255, 128, 0) becomes 0xFF8000; alpha takes no
                // part.
                seen.Add(r << 16 | g << 8 | b);
                if (seen.Count >= stopAt) return seen.Count;
            }
        return seen.Count;
    }

    public static PngPicture Read(string path) => Read(File.ReadAllBytes(path));

    public static PngPicture Read(byte[] file)
    {
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }))
            throw new InvalidDataException("not a PNG file");
        int width = 0, height = 0, channels = 0;
        using var idat = new MemoryStream();
        for (int pos = 8; pos + 8 <= file.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(file, pos + 4, 4);
            var data = file.AsSpan(pos + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                if (data[8] != 8 || data[12] != 0) throw new InvalidDataException("only 8-bit, non-interlaced pictures");
                channels = data[9] switch { 2 => 3, 6 => 4, _ => throw new InvalidDataException($"colour type {data[9]}") };
            }
            else if (type == "IDAT") idat.Write(data);
            else if (type == "IEND") break;
            // A chunk has 12 bytes around its data: length, type and a checksum, which is stepped
            // over unread. A 13-byte IHDR at 8 puts the next chunk at 33.
            pos += 12 + length;
        }
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        int stride = width * channels;
        // Each row is preceded by its filter number: an RGB row two pixels wide takes 1 + 6 bytes.
        var raw = new byte[(stride + 1) * height];
        int read = 0;
        // A decompressing stream may return fewer bytes than asked for, so one call is not enough.
        while (read < raw.Length) { int n = z.Read(raw, read, raw.Length - read); if (n == 0) break; read += n; }
        var rgba = new byte[width * height * 4];
        // The two row buffers trade places after each row; prev starts as zeros, which stands for
        // the row above the first.
        var prev = new byte[stride];
        var line = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            int filter = raw[y * (stride + 1)];
            for (int i = 0; i < stride; i++)
            {
                int x = raw[y * (stride + 1) + 1 + i];
                // The same channel of the pixel to the left, above, and above left; zero where
                // that pixel lies outside the picture.
                int a = i >= channels ? line[i - channels] : 0, b = prev[i], c = i >= channels ? prev[i - channels] : 0;
                // The cast keeps the low eight bits, as the filters count modulo 256: 200 + 100
                // gives 44.
                line[i] = (byte)(filter switch
                {
                    0 => x,
                    1 => x + a,
                    2 => x + b,
                    3 => x + (a + b) / 2,
                    4 => x + Paeth(a, b, c),
                    _ => throw new InvalidDataException($"filter {filter}"),
                });
            }
            for (int px = 0; px < width; px++)
            {
                int o = (y * width + px) * 4;
                rgba[o] = line[px * channels]; rgba[o + 1] = line[px * channels + 1]; rgba[o + 2] = line[px * channels + 2];
                rgba[o + 3] = channels == 4 ? line[px * channels + 3] : (byte)255;
            }
            (prev, line) = (line, prev);
        }
        return new PngPicture(width, height, rgba);
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, ties going to a, then b. For 10, 20, 15 the
    /// estimate is 15, so c wins.
    /// </summary>
    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
