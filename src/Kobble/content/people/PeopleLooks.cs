/*
 * Defines ready-made looks for people as shared, read-only BipedParams: an indexed list of sixteen
 * owners and a set of named people outside that list. P builds each look from a small set of skin,
 * hair and cloth colours declared first, plus colours from the shared Palette. Everything is
 * created during static initialisation, which runs from top to bottom, so the colours must stay
 * above the looks that use them.
 */
using Kobble.Platform.Models;
using Kobble.Platform.Rendering;

namespace Kobble.Content;

/// <summary>
/// The looks of people: the 16 catalogue owners (list index i is owner number i + 1) and the people of the
/// chapters (joggers, gardeners, farmers...). All are the parameterised person of the model kit.
/// </summary>
public static class PeopleLooks
{
    /// <summary>
    /// Static fields are initialised in the order they are written. Moved below Owners, a colour
    /// like this would still hold its default value when P copies it into a look, with no compile
    /// error. Channels run from 0 to 1, so 0.96 is about 245 on a byte scale.
    /// </summary>
    static readonly Color SkinLight = new(0.96f, 0.80f, 0.66f), SkinFair = new(0.93f, 0.76f, 0.62f);
    static readonly Color SkinTan = new(0.80f, 0.60f, 0.44f), SkinBrown = new(0.60f, 0.42f, 0.29f), SkinDark = new(0.40f, 0.27f, 0.19f);
    static readonly Color HairBlack = new(0.10f, 0.09f, 0.09f), HairBrown = new(0.36f, 0.23f, 0.13f), HairBlond = new(0.90f, 0.76f, 0.42f);
    static readonly Color HairRed = new(0.72f, 0.32f, 0.15f), HairGrey = new(0.72f, 0.72f, 0.70f);
    /// <summary>
    /// These three are used only for trousers. Shirts come from Palette, so changing a Palette
    /// colour also changes the shirts here that use it.
    /// </summary>
    static readonly Color Denim = new(0.24f, 0.34f, 0.56f), Khaki = new(0.70f, 0.62f, 0.44f), Charcoal = new(0.22f, 0.24f, 0.28f);

    /// <summary>
    /// Shoes are not set here, so each of these looks keeps the BipedParams default for them. Skin,
    /// hair, shirt and trousers share one type, so their order in a call is not checked by the
    /// compiler.
    /// </summary>
    static BipedParams P(string name, float height, BodyBuild build, Color skin, HairStyle hair, Color hairColor, Color shirt, Color trousers) =>
        new() { Name = name, Height = height, Build = build, Skin = skin, Hair = hair, HairColor = hairColor, Shirt = shirt, Trousers = trousers };

    /// <summary>The owners in catalogue order; owner 1 (index 0) is the free one.</summary>
    public static readonly IReadOnlyList<BipedParams> Owners =
    [
        P("Sam", 1.75f, BodyBuild.Average, SkinFair, HairStyle.Short, HairBrown, Palette.Blue, Denim),
        P("Maya", 1.66f, BodyBuild.Slim, SkinBrown, HairStyle.Ponytail, HairBlack, Palette.Pink, Charcoal),
        P("Leo", 1.82f, BodyBuild.Broad, SkinLight, HairStyle.Short, HairBlond, Palette.Red, Khaki),
        P("Aiko", 1.60f, BodyBuild.Slim, SkinFair, HairStyle.Bun, HairBlack, Palette.White, Denim),
        P("Omar", 1.78f, BodyBuild.Average, SkinTan, HairStyle.Short, HairBlack, Palette.Leaves, Charcoal),
        P("Rosa", 1.70f, BodyBuild.Average, SkinTan, HairStyle.Long, HairRed, Palette.Yellow, Denim),
        P("Jake", 1.88f, BodyBuild.Slim, SkinLight, HairStyle.Bald, HairBrown, Palette.Orange, Charcoal),
        P("Nia", 1.72f, BodyBuild.Average, SkinDark, HairStyle.Bun, HairBlack, Palette.Purple, Khaki),
        P("Theo", 1.68f, BodyBuild.Broad, SkinFair, HairStyle.Short, HairRed, Palette.Sky, Denim),
        P("Lena", 1.64f, BodyBuild.Slim, SkinLight, HairStyle.Long, HairBlond, Palette.Leaves, Charcoal),
        P("Kofi", 1.84f, BodyBuild.Broad, SkinDark, HairStyle.Short, HairBlack, Palette.Gold, Charcoal),
        P("Iris", 1.58f, BodyBuild.Average, SkinFair, HairStyle.Ponytail, HairBrown, Palette.Red, Khaki),
        P("Hugo", 1.76f, BodyBuild.Average, SkinTan, HairStyle.Bald, HairGrey, Palette.Terracotta, Denim),
        P("Zara", 1.74f, BodyBuild.Slim, SkinBrown, HairStyle.Long, HairBlack, Palette.Blue, Palette.White),
        P("Finn", 1.70f, BodyBuild.Average, SkinLight, HairStyle.Short, HairBlond, Palette.Purple, Khaki),
        P("Grace", 1.62f, BodyBuild.Broad, SkinDark, HairStyle.Bun, HairGrey, Palette.Sky, Charcoal),
    ];

    /// <summary>
    /// The people from here on are separate fields, not entries of Owners, so adding or removing
    /// one does not shift any owner's index.
    /// </summary>
    public static readonly BipedParams Jogger = P("Jogger", 1.78f, BodyBuild.Slim, SkinTan, HairStyle.Ponytail, HairBrown, Palette.Orange, Charcoal);
    public static readonly BipedParams Gardener = P("Gardener", 1.72f, BodyBuild.Broad, SkinFair, HairStyle.Short, HairGrey, Palette.Leaves, Khaki);
    public static readonly BipedParams Farmer = P("Farmer", 1.80f, BodyBuild.Broad, SkinLight, HairStyle.Short, HairRed, Palette.Red, Denim);
    public static readonly BipedParams PicnicParent = P("Picnic parent", 1.70f, BodyBuild.Average, SkinBrown, HairStyle.Long, HairBlack, Palette.Yellow, Denim);
    /// <summary>
    /// Uses the same build and parts as the adults and differs in height alone, 1.20 against 1.58
    /// for the shortest owner. PeopleAnimations makes clips per look, so the child gets clips
    /// fitted to that height.
    /// </summary>
    public static readonly BipedParams Child = P("Child", 1.20f, BodyBuild.Average, SkinFair, HairStyle.Short, HairBlond, Palette.Sky, Palette.Red);
    public static readonly BipedParams Neighbour = P("Neighbour", 1.76f, BodyBuild.Average, SkinDark, HairStyle.Bald, HairBlack, Palette.Purple, Khaki);
    /// <summary>
    /// Shirt and trousers take the same colour, which gives a one-colour outfit.
    /// </summary>
    public static readonly BipedParams MailCarrier = P("Mail carrier", 1.74f, BodyBuild.Slim, SkinTan, HairStyle.Bun, HairBrown, Palette.Blue, Palette.Blue);
    public static readonly BipedParams Visitor = P("Visitor", 1.68f, BodyBuild.Slim, SkinLight, HairStyle.Ponytail, HairRed, Palette.Pink, Charcoal);
}
