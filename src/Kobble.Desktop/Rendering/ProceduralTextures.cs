namespace Kobble.Desktop.Rendering;

/// <summary>
/// The few surface textures a material may name ("grass", "wood", "tiles"): grey patterns near white, so that
/// they shade the material's colour rather than replace it. Each tiles seamlessly.
/// </summary>
public static class ProceduralTextures
{
    public const int Size = 128;

    public static readonly string[] Names = ["grass", "wood", "tiles"];

    /// <summary>How many metres one repeat of the texture covers in the world.</summary>
    public static float MetresPerRepeat(string name) => name switch
    {
        "grass" => 3f,
        "wood" => 1.5f,
        _ => 2f,
    };

    /// <summary>RGBA bytes, <see cref="Size"/> x <see cref="Size"/>, or null for a name it does not know.</summary>
    public static byte[]? Pixels(string name)
    {
        Func<int, int, float>? shade = name switch
        {
            "grass" => Grass,
            "wood" => Wood,
            "tiles" => Tiles,
            _ => null,
        };
        if (shade is null) return null;
        var px = new byte[Size * Size * 4];
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                byte v = (byte)Math.Clamp((int)(shade(x, y) * 255f), 0, 255);
                int i = (y * Size + x) * 4;
                px[i] = v; px[i + 1] = v; px[i + 2] = v; px[i + 3] = 255;
            }
        return px;
    }

    static float Grass(int x, int y)
    {
        // Blades: fine noise over two softer layers.
        float fine = Hash(x, y);
        float mid = Smooth(x, y, 8);
        float broad = Smooth(x, y, 32);
        return 0.74f + 0.10f * fine + 0.10f * mid + 0.08f * broad;
    }

    static float Wood(int x, int y)
    {
        // Planks 32 px wide along y, each with its own tone, grain lines and a dark seam.
        int plank = x / 32;
        float tone = 0.86f + 0.08f * Hash(plank, 7);
        float grain = 0.5f + 0.5f * MathF.Sin((x + 6f * Smooth(x, y, 16)) * 0.9f);
        float seam = x % 32 == 0 ? 0.72f : 1f;
        return (tone - 0.08f * grain + 0.04f * Hash(x, y)) * seam;
    }

    static float Tiles(int x, int y)
    {
        // Four tiles a repeat with grout between them.
        int tx = x % 64, ty = y % 64;
        bool grout = tx < 3 || ty < 3;
        if (grout) return 0.68f;
        float tone = 0.92f + 0.06f * Hash(x / 64, y / 64 + 11);
        return tone + 0.03f * Hash(x, y);
    }

    /// <summary>Value noise in 0..1 that repeats every <see cref="Size"/> pixels.</summary>
    static float Smooth(int x, int y, int cell)
    {
        int cells = Size / cell;
        float fx = (float)x / cell, fy = (float)y / cell;
        int x0 = (int)fx, y0 = (int)fy;
        float tx = fx - x0, ty = fy - y0;
        tx = tx * tx * (3 - 2 * tx);
        ty = ty * ty * (3 - 2 * ty);
        float a = Hash(x0 % cells, y0 % cells), b = Hash((x0 + 1) % cells, y0 % cells);
        float c = Hash(x0 % cells, (y0 + 1) % cells), d = Hash((x0 + 1) % cells, (y0 + 1) % cells);
        return (a + (b - a) * tx) + ((c + (d - c) * tx) - (a + (b - a) * tx)) * ty;
    }

    static float Hash(int x, int y)
    {
        uint h = (uint)(x * 374761393 + y * 668265263);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFF) / 65535f;
    }
}
