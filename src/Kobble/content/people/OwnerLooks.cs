/*
 * Holds a fixed table of sixteen person looks and hands one out by list index. The table is built
 * once: each row goes through P, which turns the hex strings into colours with C and fills a
 * BipedParams. ForIndex returns the shared entry itself, not a new one, so asking twice for an
 * index gives the same object and PeopleAnimations.Controller, which caches by look, finds its
 * controller again.
 */
using Kobble.Platform.Models;
using Kobble.Platform.Rendering;

namespace Kobble.Content;

/// <summary>The sixteen owners of the catalogue by list index (index i is owner number i + 1); owner 1 is the free one.</summary>
public static class OwnerLooks
{
    static Color C(string hex) => Color.FromHex(hex);

    /// <summary>
    /// The five colours are plain strings, so two of them swapped in a row still compile and only
    /// show as a wrongly coloured person.
    /// </summary>
    static BipedParams P(string name, float height, BodyBuild build, string skin, HairStyle hair, string hairColor, string shirt, string trousers, string shoes) =>
        new()
        {
            Name = name, Height = height, Build = build, Skin = C(skin), Hair = hair, HairColor = C(hairColor),
            Shirt = C(shirt), Trousers = C(trousers), Shoes = C(shoes),
        };

    /// <summary>
    /// A row's position is its identity: index 0 is Sam and index 15 is Elsa, so inserting or
    /// reordering rows changes whom an index means. ForIndex answers -1 or 16 with row 0, so the
    /// list must not be empty. Bald rows still give a hair colour because P requires one.
    /// </summary>
    public static readonly IReadOnlyList<BipedParams> All =
    [
        P("Sam", 1.75f, BodyBuild.Average, "#EEC3A0", HairStyle.Short, "#6B4423", "#4A8FE0", "#3B4A63", "#4A3426"),
        P("Maya", 1.66f, BodyBuild.Slim, "#B9825A", HairStyle.Ponytail, "#1E1714", "#F7D046", "#39435A", "#F4EEE2"),
        P("Leo", 1.82f, BodyBuild.Broad, "#D9A27A", HairStyle.Bald, "#3A2A20", "#58B55A", "#5A4632", "#2B2220"),
        P("Grace", 1.70f, BodyBuild.Average, "#7A4B2E", HairStyle.Bun, "#17110E", "#9A6AD6", "#2F2A3A", "#C8643C"),
        P("Tom", 1.88f, BodyBuild.Slim, "#F4D5C0", HairStyle.Short, "#E3C267", "#E5533D", "#4E5E78", "#F4EEE2"),
        P("Aiko", 1.58f, BodyBuild.Slim, "#F1CFB0", HairStyle.Long, "#141014", "#F08CB5", "#F4EEE2", "#E5533D"),
        P("Omar", 1.78f, BodyBuild.Average, "#A8704A", HairStyle.Short, "#1A1410", "#F29A38", "#2E3440", "#6E7580"),
        P("Rosa", 1.63f, BodyBuild.Broad, "#C99068", HairStyle.Long, "#3B2417", "#2FA59A", "#4A3A2E", "#7A4E2A"),
        P("Finn", 1.72f, BodyBuild.Slim, "#F6D9C6", HairStyle.Short, "#C5582A", "#7BC04F", "#6A5A48", "#3A2A20"),
        P("Nia", 1.68f, BodyBuild.Average, "#5C3620", HairStyle.Ponytail, "#120D0B", "#FAF7F0", "#4A8FE0", "#F7D046"),
        P("Hugo", 1.90f, BodyBuild.Broad, "#E8BC9A", HairStyle.Short, "#9A9A9A", "#2D3E63", "#8F887D", "#2B2220"),
        P("Lily", 1.60f, BodyBuild.Slim, "#F3D2BC", HairStyle.Bun, "#E8D07A", "#C7A6E8", "#5B6B8A", "#F4EEE2"),
        P("Ravi", 1.76f, BodyBuild.Average, "#9C6642", HairStyle.Short, "#15100D", "#D9A52E", "#3A3F4A", "#5A4632"),
        P("Zoe", 1.69f, BodyBuild.Average, "#D3A07C", HairStyle.Long, "#8A3B1E", "#F27C6B", "#2E3440", "#FAF7F0"),
        P("Ben", 1.84f, BodyBuild.Broad, "#4E2E1C", HairStyle.Bald, "#120D0B", "#9ED3F5", "#3B4A63", "#E5533D"),
        P("Elsa", 1.80f, BodyBuild.Slim, "#F8E0D2", HairStyle.Long, "#F2EBD8", "#8FD6B4", "#6B7A8F", "#B9B3A8"),
    ];

    /// <summary>The owner at a catalogue list index; an index outside the list gets the first owner.</summary>
    public static BipedParams ForIndex(int index) => index >= 0 && index < All.Count ? All[index] : All[0];
}
