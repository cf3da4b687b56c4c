using Kobble.Platform.Rendering;

namespace Kobble.Content;

/// <summary>The game's one warm palette.</summary>
public static class Palette
{
    static Color C(string hex) => Color.FromHex(hex);

    public static readonly Color Grass = C("#7CC35A");
    public static readonly Color GrassDark = C("#5FA646");
    public static readonly Color Path = C("#E6D3A3");
    public static readonly Color Paving = C("#D8CFC0");
    public static readonly Color Stone = C("#B9B3A8");
    public static readonly Color StoneDark = C("#8F887D");
    public static readonly Color Water = new(0.35f, 0.68f, 0.92f, 0.85f);
    public static readonly Color Wood = C("#A86F3E");
    public static readonly Color WoodDark = C("#7A4E2A");
    public static readonly Color WoodLight = C("#D6A46A");
    public static readonly Color Bark = C("#7B5536");
    public static readonly Color Leaves = C("#4E9E3F");
    public static readonly Color LeavesLight = C("#7BC04F");
    public static readonly Color LeavesAutumn = C("#E0A33A");
    public static readonly Color Hedge = C("#3F8A3A");
    public static readonly Color Fence = C("#F4EEE2");
    public static readonly Color Metal = C("#6E7580");
    public static readonly Color MetalDark = C("#444A52");
    public static readonly Color Red = C("#E5533D");
    public static readonly Color Orange = C("#F29A38");
    public static readonly Color Yellow = C("#F7D046");
    public static readonly Color Blue = C("#4A8FE0");
    public static readonly Color Purple = C("#9A6AD6");
    public static readonly Color Pink = C("#F08CB5");
    public static readonly Color White = C("#FAF7F0");
    public static readonly Color Sand = C("#F0D89A");
    public static readonly Color Gold = C("#F5C542");
    public static readonly Color Bone = C("#F6EEDC");
    public static readonly Color Terracotta = C("#C8643C");
    public static readonly Color Fire = C("#FF7A1A");
    public static readonly Color Sky = C("#9ED3F5");
}
