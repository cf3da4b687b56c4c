using System.Globalization;
using System.Numerics;
using System.Text;
using Kobble.Desktop.Ui;
using Kobble.Platform.UI;

namespace Kobble.Desktop.Packaging;

/// <summary>
/// The game's icon, drawn like the rest of its art: a white paw print on a warm rounded square. The same shapes
/// give the window's icon, the PNG and SVG files under <c>packaging/</c>, and the notification icons.
/// </summary>
public static class GameIcon
{
    /// <summary>The application's id: the desktop entry's and the icon's file name, the AppStream id.</summary>
    public const string AppId = "org.kobble.Kobble";

    /// <summary>The sizes shipped as PNG for icon themes (pixels square).</summary>
    public static readonly int[] PngSizes = [32, 48, 64, 128, 256, 512];

    /// <summary>The notification icons the game's notifications name, and the glyph each shows.</summary>
    public static readonly (string Name, SpriteIcon Glyph, uint Background)[] NotificationIcons =
    [
        ("rewardsmall", SpriteIcon.Coin, 0xF29A2E),
        ("rewardlarge", SpriteIcon.Gift, 0xE0603A),
        ("rewardppy", SpriteIcon.Paw, 0x4F8FE0),
    ];

    public const int NotificationIconSize = 128;

    // In a unit square, y down.
    const float Inset = 0.04f, Corner = 0.22f;
    const uint Top = 0xFFB547, Bottom = 0xF0772A, Paw = 0xFFFFFF;

    readonly record struct Oval(float X, float Y, float Rx, float Ry);

    // The pad and four toes.
    static readonly Oval[] PawPrint =
    [
        new(0.5f, 0.63f, 0.2f, 0.16f),
        new(0.25f, 0.43f, 0.075f, 0.1f), new(0.4f, 0.29f, 0.08f, 0.11f),
        new(0.6f, 0.29f, 0.08f, 0.11f), new(0.75f, 0.43f, 0.075f, 0.1f),
    ];

    /// <summary>The icon as straight-alpha RGBA bytes, row by row from the top.</summary>
    public static byte[] Rgba(int size)
    {
        var rgba = new byte[size * size * 4];
        float pixel = 1f / size;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2((x + 0.5f) * pixel, (y + 0.5f) * pixel);
                float back = Coverage(RoundedSquare(p), pixel);
                float paw = Coverage(PawDistance(p), pixel);
                var colour = Vector3.Lerp(Lerp(Top, Bottom, (p.Y - Inset) / (1f - 2f * Inset)), Rgb(Paw), paw);
                Put(rgba, (y * size + x) * 4, colour, back);
            }
        return rgba;
    }

    /// <summary>A notification icon: its glyph in white on a coloured disc.</summary>
    public static byte[] NotificationRgba(SpriteIcon glyph, uint background, int size)
    {
        var rgba = new byte[size * size * 4];
        float pixel = 1f / size;
        var c = new Vector2(0.5f);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2((x + 0.5f) * pixel, (y + 0.5f) * pixel);
                float disc = Coverage(Vector2.Distance(p, c) - 0.48f, pixel);
                // The glyph at 70 % of the disc, centred.
                float mark = Coverage(IconArt.Distance(glyph, c + (p - c) / 0.7f) * 0.7f, pixel);
                Put(rgba, (y * size + x) * 4, Vector3.Lerp(Rgb(background), Vector3.One, mark), disc);
            }
        return rgba;
    }

    /// <summary>The same icon as an SVG document (a 512 unit square).</summary>
    public static string Svg()
    {
        const float s = 512f;
        var b = new StringBuilder();
        b.Append("<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n");
        b.Append("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"512\" height=\"512\" viewBox=\"0 0 512 512\">\n");
        b.Append("  <defs>\n    <linearGradient id=\"back\" x1=\"0\" y1=\"0\" x2=\"0\" y2=\"1\">\n");
        b.Append($"      <stop offset=\"0\" stop-color=\"{Hex(Top)}\"/>\n      <stop offset=\"1\" stop-color=\"{Hex(Bottom)}\"/>\n");
        b.Append("    </linearGradient>\n  </defs>\n");
        b.Append($"  <rect x=\"{N(Inset * s)}\" y=\"{N(Inset * s)}\" width=\"{N((1f - 2f * Inset) * s)}\" height=\"{N((1f - 2f * Inset) * s)}\" rx=\"{N(Corner * s)}\" fill=\"url(#back)\"/>\n");
        b.Append($"  <g fill=\"{Hex(Paw)}\">\n");
        foreach (var o in PawPrint)
            b.Append($"    <ellipse cx=\"{N(o.X * s)}\" cy=\"{N(o.Y * s)}\" rx=\"{N(o.Rx * s)}\" ry=\"{N(o.Ry * s)}\"/>\n");
        b.Append("  </g>\n</svg>\n");
        return b.ToString();
    }

    static float RoundedSquare(Vector2 p)
    {
        float half = 0.5f - Inset - Corner;
        var q = Vector2.Abs(p - new Vector2(0.5f)) - new Vector2(half);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - Corner;
    }

    static float PawDistance(Vector2 p)
    {
        float d = float.MaxValue;
        foreach (var o in PawPrint)
        {
            // Close to the true distance near the rim, which is all the edge smoothing needs.
            var q = (p - new Vector2(o.X, o.Y)) / new Vector2(o.Rx, o.Ry);
            d = MathF.Min(d, (q.Length() - 1f) * MathF.Min(o.Rx, o.Ry));
        }
        return d;
    }

    static float Coverage(float distance, float pixel) => Math.Clamp(0.5f - distance / pixel, 0f, 1f);

    static void Put(byte[] rgba, int i, Vector3 colour, float alpha)
    {
        rgba[i] = (byte)MathF.Round(Math.Clamp(colour.X, 0f, 1f) * 255f);
        rgba[i + 1] = (byte)MathF.Round(Math.Clamp(colour.Y, 0f, 1f) * 255f);
        rgba[i + 2] = (byte)MathF.Round(Math.Clamp(colour.Z, 0f, 1f) * 255f);
        rgba[i + 3] = (byte)MathF.Round(alpha * 255f);
    }

    static Vector3 Rgb(uint c) => new(((c >> 16) & 0xFF) / 255f, ((c >> 8) & 0xFF) / 255f, (c & 0xFF) / 255f);
    static Vector3 Lerp(uint a, uint b, float t) => Vector3.Lerp(Rgb(a), Rgb(b), Math.Clamp(t, 0f, 1f));
    static string Hex(uint c) => "#" + c.ToString("X6", CultureInfo.InvariantCulture);
    static string N(float v) => MathF.Round(v, 2).ToString(CultureInfo.InvariantCulture);
}
