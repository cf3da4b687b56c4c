using Kobble.Platform.Rendering;

namespace Kobble.Content;

/// <summary>The few colours the breakable and interactive props need beyond the game's palette.</summary>
public static class PropColours
{
    static Color C(string hex) => Color.FromHex(hex);

    public static readonly Color Straw = C("#E8C766");
    public static readonly Color StrawDark = C("#C9A443");
    public static readonly Color Shade = C("#F7D9A0");
    public static readonly Color Sausage = C("#B5522F");
    public static readonly Color Bread = C("#E3B06B");
    public static readonly Color Tennis = C("#C8E04A");
    public static readonly Color Spark = new(1f, 0.95f, 0.6f);
    public static readonly Color SparkEnd = new(0.4f, 0.7f, 1f);

    /// <summary>A light's glow: the colour given off by itself.</summary>
    public static Color Glow(Color c, float strength = 0.6f) => new(c.R * strength, c.G * strength, c.B * strength);
}
