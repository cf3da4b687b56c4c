using Kobble.Platform.Rendering;

namespace Kobble.Content;

public enum PetSpecies { Dog, Cat, Horse }
public enum EarShape { Floppy, Pointed, OneFloppy, Small }
public enum TailShape { Straight, Curly, Bushy, Long, Hair }
public enum CoatPattern { Plain, Spots, Saddle, Socks, Stripes, Belly }

/// <summary>
/// The proportions and coat of one pet, in metres. Every pet is the same quadruped rig grown to these numbers,
/// so the joints the clips move have the same names on all of them.
/// </summary>
public sealed record PetLook(
    string Name,
    PetSpecies Species,
    float BodyLength,
    float BodyHeight,   // chest to belly
    float BodyWidth,
    float LegLength,    // shoulder to paw
    float LegThickness,
    float HeadSize,
    float SnoutLength,
    float NeckLength,
    EarShape Ears,
    TailShape Tail,
    Color Coat,
    Color Accent,       // spots, saddle, socks, stripes, mane
    Color Belly,
    CoatPattern Pattern,
    Color Nose)
{
    /// <summary>Height of the back above the ground.</summary>
    public float BackHeight => LegLength + BodyHeight;
}

/// <summary>The pets of the catalogue by list index (index i is catalogue number i + 1).</summary>
public static class PetLooks
{
    static Color C(string hex) => Color.FromHex(hex);

    static readonly Color DarkNose = C("#2B2220");
    static readonly Color PinkNose = C("#D98C8C");

    /// <summary>The free starter: a sandy mixed-breed with one floppy ear.</summary>
    public static readonly PetLook Starter = new("Biscuit", PetSpecies.Dog,
        BodyLength: 0.72f, BodyHeight: 0.30f, BodyWidth: 0.30f, LegLength: 0.36f, LegThickness: 0.09f,
        HeadSize: 0.28f, SnoutLength: 0.16f, NeckLength: 0.16f, EarShape.OneFloppy, TailShape.Straight,
        Coat: C("#D9B47A"), Accent: C("#A87A48"), Belly: C("#F2E2C4"), CoatPattern.Belly, DarkNose);

    /// <summary>The tabby cat: small, light, long tail, pointed ears.</summary>
    public static readonly PetLook Tabby = new("Tiger", PetSpecies.Cat,
        BodyLength: 0.50f, BodyHeight: 0.20f, BodyWidth: 0.19f, LegLength: 0.26f, LegThickness: 0.06f,
        HeadSize: 0.20f, SnoutLength: 0.05f, NeckLength: 0.08f, EarShape.Pointed, TailShape.Long,
        Coat: C("#D98A3D"), Accent: C("#8A4B1C"), Belly: C("#F4DDBF"), CoatPattern.Stripes, PinkNose);

    /// <summary>The chestnut pony: long legs, long face, a dark mane and tail.</summary>
    public static readonly PetLook Pony = new("Chestnut", PetSpecies.Horse,
        BodyLength: 1.25f, BodyHeight: 0.50f, BodyWidth: 0.42f, LegLength: 0.85f, LegThickness: 0.12f,
        HeadSize: 0.30f, SnoutLength: 0.34f, NeckLength: 0.50f, EarShape.Small, TailShape.Hair,
        Coat: C("#8B4A24"), Accent: C("#3A2414"), Belly: C("#9C5A30"), CoatPattern.Socks, DarkNose);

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

    public const int CatalogueSize = 23;
}
