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
        Name = "Biscuit", BodyLength = 0.72f, BodyHeight = 0.3f, BodyWidth = 0.3f, LegLength = 0.36f, LegThickness = 0.09f,
        HeadSize = 0.3f, SnoutLength = 0.16f, NeckLength = 0.12f, Ears = EarShape.Floppy, RightEar = EarShape.Pointed,
        Tail = TailShape.Straight, TailLength = 0.32f, Coat = C("#D9B47A"), Secondary = C("#F2E2C4"), Pattern = CoatPattern.Socks,
    });

    /// <summary>The tabby cat: small and light, a long tail up, pointed ears, darker patches.</summary>
    public static readonly PetLook Tabby = new(PetSpecies.Cat, QuadrupedParams.Cat() with
    {
        Name = "Tiger", Coat = C("#D98A3D"), Secondary = C("#8A4B1C"), Pattern = CoatPattern.Spots, TailLength = 0.45f, TailAngle = 70f,
        Nose = C("#D98C8C"),
    });

    /// <summary>The chestnut pony: long legs and face, a dark mane and tail, white socks.</summary>
    public static readonly PetLook Pony = new(PetSpecies.Horse, QuadrupedParams.Horse() with
    {
        Name = "Chestnut", Size = 0.9f, Coat = C("#8B4A24"), Mane = C("#3A2414"), Secondary = C("#F4EEE2"), Pattern = CoatPattern.Socks,
    });

    /// <summary>The species of a catalogue index: cats at 1, 7 and 13, horses at 5, 10 and 18, dogs elsewhere.</summary>
    public static PetSpecies SpeciesOf(int index) => index switch
    {
        1 or 7 or 13 => PetSpecies.Cat,
        5 or 10 or 18 => PetSpecies.Horse,
        _ => PetSpecies.Dog,
    };

    /// <summary>
    /// Every index of the catalogue has a look, so any stored selection finds a pet: the designed dog, cat and
    /// horse, each standing in for its species until the rest of the catalogue is drawn.
    /// </summary>
    public static PetLook ForIndex(int index) => SpeciesOf(index) switch
    {
        PetSpecies.Cat => Tabby,
        PetSpecies.Horse => Pony,
        _ => Starter,
    };
}
