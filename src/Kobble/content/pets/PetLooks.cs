using Kobble.Platform.Models;
using Kobble.Platform.Rendering;

namespace Kobble.Content;

public enum PetSpecies { Dog, Cat, Horse }

/// <summary>A pet of the catalogue: its species (its sounds, speeds and button pictures) and its model.</summary>
public sealed record PetLook(PetSpecies Species, QuadrupedParams Model)
{
    public string Name => Model.Name;
    float S => Math.Max(0.05f, Model.Size);
    public float BodyLength => Model.BodyLength * S;
    public float BodyWidth => Model.BodyWidth * S;
    public float BodyHeight => Model.BodyHeight * S;
    public float LegLength => Model.LegLength * S;
    public float LegThickness => Model.LegThickness * S;
    public float HeadSize => Model.HeadSize * S;
    public float NeckLength => Model.NeckLength * S;

    /// <summary>Height of the back above the ground.</summary>
    public float BackHeight => LegLength + BodyHeight * 0.75f;
}

/// <summary>
/// The pets of the catalogue by list index (index i is catalogue number i + 1), each the model kit's quadruped grown
/// to its own proportions and coat.
/// </summary>
public static class PetLooks
{
    public const int CatalogueSize = 23;

    static Color C(string hex) => Color.FromHex(hex);

    /// <summary>The free starter: a sandy mixed-breed with one floppy ear.</summary>
    public static readonly PetLook Starter = new(PetSpecies.Dog, QuadrupedParams.Dog() with
    {
        Name = "Biscuit",
        BodyLength = 0.72f,
        BodyHeight = 0.3f,
        BodyWidth = 0.3f,
        LegLength = 0.36f,
        LegThickness = 0.09f,
        HeadSize = 0.3f,
        SnoutLength = 0.16f,
        NeckLength = 0.12f,
        Ears = EarShape.Floppy,
        RightEar = EarShape.Pointed,
        Tail = TailShape.Straight,
        TailLength = 0.32f,
        Coat = C("#D9B47A"),
        Secondary = C("#F2E2C4"),
        Pattern = CoatPattern.Socks,
    });

    /// <summary>The tabby cat: small and light, a long tail up, pointed ears, darker patches.</summary>
    public static readonly PetLook Tabby = new(PetSpecies.Cat, QuadrupedParams.Cat() with
    {
        Name = "Tiger",
        Coat = C("#D98A3D"),
        Secondary = C("#8A4B1C"),
        Pattern = CoatPattern.Spots,
        TailLength = 0.45f,
        TailAngle = 70f,
        Nose = Palette.Characters.Nose,
    });

    /// <summary>The chestnut pony: long legs and face, a dark mane and tail, white socks.</summary>
    public static readonly PetLook Pony = new(PetSpecies.Horse, QuadrupedParams.Horse() with
    {
        Name = "Chestnut",
        Size = 0.9f,
        Coat = C("#8B4A24"),
        Mane = C("#3A2414"),
        Secondary = C("#F4EEE2"),
        Pattern = CoatPattern.Socks,
    });

    /// <summary>The black cat with white socks and yellow eyes.</summary>
    public static readonly PetLook Socks = new(PetSpecies.Cat, QuadrupedParams.Cat() with
    {
        Name = "Socks",
        Coat = C("#252322"),
        Secondary = C("#F5F3EF"),
        Pattern = CoatPattern.Socks,
        TailLength = 0.48f,
        TailAngle = 60f,
        Eyes = C("#C8B22A"),
        Nose = Palette.Characters.Nose,
    });

    /// <summary>The fluffy white long-hair: bigger, rounder, a bushy tail, blue eyes.</summary>
    public static readonly PetLook Snowball = new(PetSpecies.Cat, QuadrupedParams.Cat() with
    {
        Name = "Snowball",
        Size = 1.1f,
        BodyWidth = 0.26f,
        BodyHeight = 0.26f,
        HeadSize = 0.26f,
        Tail = TailShape.Bushy,
        TailLength = 0.5f,
        TailAngle = 50f,
        Coat = C("#FBFAF7"),
        Eyes = Palette.Blue,
        Nose = C("#E8A2A8"),
    });

    /// <summary>The surprise gift: a white horse with a golden mane and horn.</summary>
    public static readonly PetLook Stardust = new(PetSpecies.Horse, QuadrupedParams.Horse() with
    {
        Name = "Stardust",
        Coat = C("#F7F4F0"),
        Mane = Palette.Characters.Gold,
        Horn = Palette.Characters.Gold,
        Eyes = C("#5B3A8A"),
    });

    /// <summary>The black draft horse: big and broad, heavy legs with white socks.</summary>
    public static readonly PetLook Thunder = new(PetSpecies.Horse, QuadrupedParams.Horse() with
    {
        Name = "Thunder",
        Size = 1.15f,
        BodyWidth = 0.6f,
        LegThickness = 0.18f,
        Coat = C("#1F1C1B"),
        Mane = C("#3B3532"),
        Secondary = C("#F1EEE8"),
        Pattern = CoatPattern.Socks,
    });

    /// <summary>The species of a catalogue index: cats at 1, 7 and 13, horses at 5, 10 and 18, dogs elsewhere.</summary>
    public static PetSpecies SpeciesOf(int index) => index switch
    {
        1 or 7 or 13 => PetSpecies.Cat,
        5 or 10 or 18 => PetSpecies.Horse,
        _ => PetSpecies.Dog,
    };

    static PetLook Dog(string name, float size, float body, float legs, float head, float snout, EarShape ears, TailShape tail,
        string coat, string secondary, CoatPattern pattern, EarShape? right = null) =>
        new(PetSpecies.Dog, QuadrupedParams.Dog() with
        {
            Name = name,
            Size = size,
            BodyLength = body,
            LegLength = legs,
            HeadSize = head,
            SnoutLength = snout,
            Ears = ears,
            RightEar = right,
            Tail = tail,
            Coat = C(coat),
            Secondary = C(secondary),
            Pattern = pattern,
        });

    /// <summary>The sixteen dogs after the starter, each clearly its own: legs, ears, tail, coat and size differ.</summary>
    static readonly PetLook[] Dogs =
    [
        Dog("Pepper", 0.8f, 0.6f, 0.3f, 0.3f, 0.12f, EarShape.Pointed, TailShape.Curly, "#2F2A28", "#F4EEE2", CoatPattern.Socks),
        Dog("Dotty", 1.1f, 0.75f, 0.42f, 0.3f, 0.18f, EarShape.Floppy, TailShape.Straight, "#F4F0E8", "#2B2624", CoatPattern.Spots),
        Dog("Sausage", 0.75f, 0.95f, 0.18f, 0.3f, 0.2f, EarShape.Floppy, TailShape.Straight, "#9A5A2E", "#C78A55", CoatPattern.Plain),
        Dog("Rusty", 1.0f, 0.7f, 0.38f, 0.32f, 0.18f, EarShape.Pointed, TailShape.Bushy, "#C2652F", "#F4E6D2", CoatPattern.Socks),
        Dog("Marble", 1.25f, 0.8f, 0.45f, 0.34f, 0.2f, EarShape.Floppy, TailShape.Straight, "#8E8E94", "#3C3C44", CoatPattern.Saddle),
        Dog("Tiny", 0.55f, 0.6f, 0.32f, 0.36f, 0.08f, EarShape.Pointed, TailShape.Curly, "#E7C9A0", "#FFFFFF", CoatPattern.Plain),
        Dog("Bruno", 1.5f, 0.8f, 0.42f, 0.36f, 0.16f, EarShape.Floppy, TailShape.Straight, "#5A3A22", "#E8D8C0", CoatPattern.Socks),
        Dog("Flash", 1.1f, 0.8f, 0.5f, 0.26f, 0.24f, EarShape.Round, TailShape.Straight, "#BFA58A", "#FFFFFF", CoatPattern.Plain),
        Dog("Scout", 1.05f, 0.72f, 0.4f, 0.3f, 0.16f, EarShape.Pointed, TailShape.Bushy, "#3B3B3B", "#D9A066", CoatPattern.Saddle),
        Dog("Cookie", 0.9f, 0.65f, 0.3f, 0.34f, 0.1f, EarShape.Floppy, TailShape.Curly, "#D4A06A", "#FFF6EA", CoatPattern.Spots),
        Dog("Ziggy", 0.95f, 0.7f, 0.36f, 0.3f, 0.15f, EarShape.Floppy, TailShape.Bushy, "#7D5A8C", "#F0E0F4", CoatPattern.Socks, EarShape.Pointed),
        Dog("Boulder", 1.8f, 0.85f, 0.4f, 0.38f, 0.15f, EarShape.Floppy, TailShape.Straight, "#CFCFC8", "#6E6A64", CoatPattern.Spots),
        Dog("Patch", 1.0f, 0.7f, 0.35f, 0.3f, 0.16f, EarShape.Pointed, TailShape.Straight, "#FFFFFF", "#8A4B1C", CoatPattern.Saddle, EarShape.Floppy),
        Dog("Noodle", 0.85f, 1.05f, 0.2f, 0.28f, 0.22f, EarShape.Round, TailShape.Straight, "#2A2420", "#C27A3A", CoatPattern.Socks),
        Dog("Maple", 1.2f, 0.75f, 0.44f, 0.32f, 0.18f, EarShape.Floppy, TailShape.Bushy, "#B5651D", "#F2D7B0", CoatPattern.Plain),
        Dog("Shadow", 1.35f, 0.82f, 0.48f, 0.32f, 0.22f, EarShape.Pointed, TailShape.Straight, "#1E1C1C", "#7A6A5A", CoatPattern.Saddle),
    ];

    /// <summary>
    /// Every index of the catalogue has a look, so any stored selection finds a pet: the starter, sixteen more dogs,
    /// three cats and three horses.
    /// </summary>
    public static PetLook ForIndex(int index)
    {
        switch (SpeciesOf(index))
        {
            case PetSpecies.Cat: return index switch { 7 => Socks, 13 => Snowball, _ => Tabby };
            case PetSpecies.Horse: return index switch { 10 => Stardust, 18 => Thunder, _ => Pony };
        }
        if (index <= 0) return Starter;
        int dog = 0; // count the dogs before this index
        for (int i = 1; i < index; i++) if (SpeciesOf(i) == PetSpecies.Dog) dog++;
        return dog < Dogs.Length ? Dogs[dog] : Starter;
    }
}
