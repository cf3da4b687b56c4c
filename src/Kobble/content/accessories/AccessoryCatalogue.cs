/*
 * Holds the accessories as fixed lists, three for pets and two for owners, built once when the
 * class is first used. An item's position in its list is its number for the screens and models, so
 * inserting or reordering entries changes what an existing number means, while appending does not.
 * Style picks the shape and the two colours tell apart items that share one.
 */
using Kobble.Platform.Rendering;
using static Kobble.Content.Palette.Characters;

namespace Kobble.Content;

/// <summary>
/// None comes first, so it is also the default value. A style is a shape, not an item: Bell and
/// Bandana each appear twice in the collar list.
/// </summary>
public enum CollarStyle { None, Band, Studded, Bell, Bandana, BowTie, BoneTag, Pearls }
/// <summary>
/// Shared by the pets' and the owners' glasses, so a style added here is available to both lists.
/// </summary>
public enum GlassesStyle { None, Round, Square, Shades, Heart, Star, Goggles, Monocle, ThreeD }
public enum ShoeStyle { None, Sneakers, Boots, Slippers, Socks, Skates }
/// <summary>
/// The order here is not the shop's order: Crown is value 5 but item 10 of OwnerHats. Use the list
/// position, not the enum value, as an item number.
/// </summary>
public enum HatStyle { None, Cap, TopHat, Beanie, Cowboy, Crown, Party, Chef, Straw, Beret, Viking }

/// <summary>One accessory of a category: its shape, its price in coins and its two colours (the main one and the detail).</summary>
public sealed record AccessoryItem<TStyle>(string Name, TStyle Style, int Cost, Color Main, Color Detail) where TStyle : struct, Enum;

/// <summary>
/// Every accessory by category, in the order the screens and the models list them: item 0 is "none" (free) in
/// each. The screens' price lists and the models' node lists are both made from these, so they always match.
/// </summary>
public static class AccessoryCatalogue
{
    static Color C(string hex) => Color.FromHex(hex);

    /// <summary>
    /// Must stay above the lists: static fields are initialised from top to bottom, and glasses
    /// built earlier would pick up an unset colour. The fourth number is opacity, so the dark lens
    /// at 0.9 hides far more than the clear one at 0.55.
    /// </summary>
    static readonly Color Glass = new(0.55f, 0.78f, 0.95f, 0.55f), DarkGlass = new(0.08f, 0.08f, 0.1f, 0.9f);

    /// <summary>
    /// Numbered 0 to 9 with rising prices. Items 2 and 8 are both bells, at 800 and 2500, so a
    /// style alone doesn't identify an item or its price.
    /// </summary>
    public static readonly IReadOnlyList<AccessoryItem<CollarStyle>> PetCollars =
    [
        new("No collar", CollarStyle.None, 0, White, White),
        new("Red collar", CollarStyle.Band, 500, Scarlet, Gold),
        new("Blue bell collar", CollarStyle.Bell, 800, Cobalt, Gold),
        new("Punk studs", CollarStyle.Studded, 1000, Black, Silver),
        new("Picnic bandana", CollarStyle.Bandana, 1200, Scarlet, White),
        new("Bow tie", CollarStyle.BowTie, 1500, Black, C("#F4F1EA")),
        new("Bone tag", CollarStyle.BoneTag, 1800, C("#58B55A"), White),
        new("Pearl necklace", CollarStyle.Pearls, 2000, C("#F6EEE6"), C("#E8D6C8")),
        new("Golden bell", CollarStyle.Bell, 2500, C("#7D5BA6"), Gold),
        new("Sky bandana", CollarStyle.Bandana, 3000, C("#4AB3E0"), Sunflower),
    ];

    /// <summary>
    /// Main colours the frame and Detail the lens. Most lenses are see-through; the 3D pair passes
    /// plain Scarlet as its detail instead.
    /// </summary>
    public static readonly IReadOnlyList<AccessoryItem<GlassesStyle>> PetGlasses =
    [
        new("No glasses", GlassesStyle.None, 0, White, White),
        new("Round specs", GlassesStyle.Round, 600, C("#6B4A2E"), Glass),
        new("Square frames", GlassesStyle.Square, 900, Black, Glass),
        new("Cool shades", GlassesStyle.Shades, 1200, Black, DarkGlass),
        new("Heart glasses", GlassesStyle.Heart, 1500, Rose, new(1f, 0.55f, 0.7f, 0.7f)),
        new("Star glasses", GlassesStyle.Star, 1800, Gold, new(1f, 0.9f, 0.45f, 0.7f)),
        new("Flying goggles", GlassesStyle.Goggles, 2200, C("#8A5A34"), Glass),
        new("Fancy monocle", GlassesStyle.Monocle, 2500, Gold, Glass),
        new("3D glasses", GlassesStyle.ThreeD, 2800, White, Scarlet),
    ];

    /// <summary>
    /// Items 1 and 7 are both sneakers and items 2 and 5 both boots, told apart by name, price and
    /// colours.
    /// </summary>
    public static readonly IReadOnlyList<AccessoryItem<ShoeStyle>> PetShoes =
    [
        new("No shoes", ShoeStyle.None, 0, White, White),
        new("Red sneakers", ShoeStyle.Sneakers, 800, Scarlet, White),
        new("Rain boots", ShoeStyle.Boots, 1200, Sunflower, C("#E0A92A")),
        new("Bunny slippers", ShoeStyle.Slippers, 1500, C("#F4C6D6"), White),
        new("Striped socks", ShoeStyle.Socks, 1800, White, Palette.Blue),
        new("Hiking boots", ShoeStyle.Boots, 2200, C("#7A5232"), Umber),
        new("Roller skates", ShoeStyle.Skates, 2600, Violet, Sunflower),
        new("Golden sneakers", ShoeStyle.Sneakers, 3000, Gold, Black),
    ];

    /// <summary>
    /// Eleven items, 0 to 10, with the crown last because it costs the most.
    /// </summary>
    public static readonly IReadOnlyList<AccessoryItem<HatStyle>> OwnerHats =
    [
        new("No hat", HatStyle.None, 0, White, White),
        new("Baseball cap", HatStyle.Cap, 500, Cobalt, White),
        new("Top hat", HatStyle.TopHat, 900, Black, Scarlet),
        new("Woolly beanie", HatStyle.Beanie, 1100, C("#58B55A"), White),
        new("Cowboy hat", HatStyle.Cowboy, 1400, C("#9A6A3A"), Umber),
        new("Party hat", HatStyle.Party, 1600, Rose, Sunflower),
        new("Chef's hat", HatStyle.Chef, 1900, White, C("#E4D8C6")),
        new("Straw hat", HatStyle.Straw, 2200, C("#E8C874"), Scarlet),
        new("Beret", HatStyle.Beret, 2500, C("#B5403A"), Black),
        new("Viking helmet", HatStyle.Viking, 3000, Silver, C("#F4EEE2")),
        new("Royal crown", HatStyle.Crown, 3500, Gold, Scarlet),
    ];

    /// <summary>
    /// Has the same styles and prices at the same positions as PetGlasses, but its own names and
    /// some different colours. The lists are independent, so a price changed in one must be changed
    /// in the other to keep them level.
    /// </summary>
    public static readonly IReadOnlyList<AccessoryItem<GlassesStyle>> OwnerGlasses =
    [
        new("No glasses", GlassesStyle.None, 0, White, White),
        new("Reading glasses", GlassesStyle.Round, 600, Gold, Glass),
        new("Office frames", GlassesStyle.Square, 900, Black, Glass),
        new("Sunglasses", GlassesStyle.Shades, 1200, Black, DarkGlass),
        new("Heart glasses", GlassesStyle.Heart, 1500, Rose, new(1f, 0.55f, 0.7f, 0.7f)),
        new("Star glasses", GlassesStyle.Star, 1800, Violet, new(0.8f, 0.7f, 1f, 0.7f)),
        new("Ski goggles", GlassesStyle.Goggles, 2200, Scarlet, new(1f, 0.75f, 0.3f, 0.75f)),
        new("Monocle", GlassesStyle.Monocle, 2500, Gold, Glass),
        new("3D glasses", GlassesStyle.ThreeD, 2800, White, Scarlet),
    ];
}
