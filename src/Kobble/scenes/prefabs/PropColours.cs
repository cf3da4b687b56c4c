/*
 * Fixes the prop palette in one place: each colour is built once, when the type is initialised,
 * either from a hex string through C or from float channels. Glow derives a new colour by
 * multiplying red, green and blue by a strength and passes on no alpha, so Water's 0.85 is not
 * carried over. Glow(Spark) at the default 0.6 gives (0.6, 0.57, 0.36).
 */
using Kobble.Platform.Rendering;

namespace Kobble.Scenes.Prefabs;

/// <summary>The warm colours of the breakable and interactive props.</summary>
public static class PropColours
{
    static Color C(string hex) => Color.FromHex(hex);

    public static readonly Color Wood = C("#A86F3E");
    public static readonly Color WoodLight = C("#D6A46A");
    public static readonly Color WoodDark = C("#7A4E2A");
    public static readonly Color Straw = C("#E8C766");
    public static readonly Color StrawDark = C("#C9A443");
    public static readonly Color Metal = C("#8A929C");
    public static readonly Color MetalDark = C("#444A52");
    public static readonly Color BinGreen = C("#4F8F4A");
    public static readonly Color Terracotta = C("#C8643C");
    public static readonly Color Soil = C("#6B4A2E");
    public static readonly Color Leaf = C("#4E9E3F");
    public static readonly Color Glaze = C("#4A8FE0");
    public static readonly Color Porcelain = C("#FAF7F0");
    public static readonly Color Shade = C("#F7D9A0");
    public static readonly Color Red = C("#E5533D");
    public static readonly Color Yellow = C("#F7D046");
    /// <summary>
    /// Same hex as Glaze but a separate field, so changing one leaves the other as it is.
    /// </summary>
    public static readonly Color Blue = C("#4A8FE0");
    public static readonly Color Pink = C("#F08CB5");
    public static readonly Color Paper = C("#EDE8DC");
    public static readonly Color Banana = C("#F3D35B");
    public static readonly Color Sausage = C("#B5522F");
    public static readonly Color Bread = C("#E3B06B");
    /// <summary>
    /// Built from floats because it carries a fourth component, 0.85, which the other colours leave
    /// out.
    /// </summary>
    public static readonly Color Water = new(0.35f, 0.68f, 0.92f, 0.85f);
    public static readonly Color Tennis = C("#C8E04A");
    public static readonly Color Spark = new(1f, 0.95f, 0.6f);
    public static readonly Color SparkEnd = new(0.4f, 0.7f, 1f);
    public static readonly Color Dust = new(0.85f, 0.78f, 0.65f);

    /// <summary>A light's glow: the colour given off by itself.</summary>
    public static Color Glow(Color c, float strength = 0.6f) => new(c.R * strength, c.G * strength, c.B * strength);
}
