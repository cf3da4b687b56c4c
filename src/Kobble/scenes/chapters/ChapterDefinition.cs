using System.Numerics;
using Kobble.Content;
using Kobble.Objectives;
using Kobble.Platform.Audio;
using Kobble.Platform.Models;
using Kobble.Platform.Rendering;

namespace Kobble.Scenes.Chapters;

// Everything a chapter scene is made of, as data. Positions are on the chapter's map: x east, z north, metres,
// y up from the ground; headings in degrees, 0 = facing north. ChapterScene builds a definition; ChapterCheck
// refuses one that refers to something missing.

/// <summary>One chapter scene: its place, its people, its five levels and its quests.</summary>
public sealed record ChapterDefinition
{
    /// <summary>The chapter's number: its entry in <see cref="State.PrefKeys.Chapters"/>, which gives its build index and stored keys.</summary>
    public required int Chapter { get; init; }
    public required string Name { get; init; }

    /// <summary>Half the side of the square map; every spot must lie within it.</summary>
    public required float HalfSize { get; init; }
    public required ChapterLook Look { get; init; }
    public required MusicKind Music { get; init; }
    public required Ground Ground { get; init; }

    /// <summary>Flat patches laid on the ground: paths, plazas, carpets, floors.</summary>
    public Patch[] Patches { get; init; } = [];

    /// <summary>Rooms: a floor and four walls of even height with the doorways cut out.</summary>
    public Room[] Rooms { get; init; } = [];

    /// <summary>Free-standing blocking walls.</summary>
    public WallRun[] Walls { get; init; } = [];
    public Run[] Fences { get; init; } = [];
    public Run[] Hedges { get; init; } = [];

    /// <summary>Raised floors people stand on ("TopSurface"): stages, porches, decks. The pet can jump on them.</summary>
    public Platform[] Platforms { get; init; } = [];

    /// <summary>Furniture and scenery, built under the world's "Furniture" group (trees under "Trees").</summary>
    public Prop[] Props { get; init; } = [];

    /// <summary>Props that knock a running pet over ("ObjectHitBack").</summary>
    public Prop[] HitBacks { get; init; } = [];
    public Breakable[] Breakables { get; init; } = [];
    public Machine[] Machines { get; init; } = [];
    public Food[] Food { get; init; } = [];
    public Vector3[] Coins { get; init; } = [];
    public Vector3[] Bones { get; init; } = [];

    /// <summary>The speed pick-ups ("flash").</summary>
    public Vector3[] Flashes { get; init; } = [];

    /// <summary>Fires that set the pet alight ("PickObjectsFire").</summary>
    public Fire[] Fires { get; init; } = [];

    /// <summary>Gas cans that blow up under the head attack or a hard hit and knock the pet over.</summary>
    public Vector3[] Explosives { get; init; } = [];
    public Person[] People { get; init; } = [];
    public Crowd[] Crowds { get; init; } = [];
    public Animal[] Animals { get; init; } = [];

    /// <summary>Where the player's owner waits.</summary>
    public required Vector3 Owner { get; init; }
    public required Vector3 FreeRoamSpawn { get; init; }
    public float FreeRoamHeading { get; init; }

    /// <summary>The five mission levels, level 0 first.</summary>
    public required ChapterLevel[] Levels { get; init; }

    /// <summary>The side quests in their stored order: a quest's place is its number under the chapter's quest prefix.</summary>
    public required ChapterQuest[] Quests { get; init; }
}

/// <summary>Sky, ambient light, fog and the sun.</summary>
public sealed record ChapterLook(Color Sky, Color Ambient, Color Fog, float FogStart, float FogEnd, Color Sun, float SunIntensity,
    float SunPitch = 50f, float SunHeading = -35f);

public sealed record Ground(Color Colour, Surface Surface, float Margin = 20f);

/// <summary>A procedural surface texture.</summary>
public enum PatchShape { Box, Disc }

/// <summary>A flat patch; a disc's diameter is <c>Size.X</c>.</summary>
public sealed record Patch(string Name, PatchShape Shape, Vector3 At, Vector3 Size, Color Colour, Surface Surface = Surface.Plain);

/// <summary>A side of a room, seen from above.</summary>
public enum Side { North, South, East, West }

/// <summary>A gap in a room's wall: on <see cref="Side"/>, <see cref="Offset"/> metres from the wall's middle (east or north positive).</summary>
public sealed record Doorway(Side Side, float Offset, float Width = 1.6f);

/// <summary>A room; with a <see cref="Roof"/> colour it gets a pitched roof, its ridge along the longer side (a house's rooms stay open to the camera).</summary>
public sealed record Room(string Name, Vector3 Centre, Vector2 Size, Color Floor, Color Walls, Doorway[] Doorways,
    float WallHeight = 2.8f, Surface FloorSurface = Surface.Wood, Color? Roof = null);

public sealed record WallRun(Vector3 From, Vector3 To, Color Colour, float Height = 2.8f, float Thickness = 0.2f);

public sealed record Run(Vector3 From, Vector3 To);

public sealed record Platform(string Name, Vector3 At, Vector3 Size, Color Colour);

public enum PropKind
{
    RoundTree, AutumnTree, PineTree, Bench, LampPost, PicnicTable, PicnicBlanket, Fountain, Pond, Sandbox, Slide, SwingSet,
    BeachBall, Wheelbarrow, HotDogCart, Duck, FlowerBed, Gate,
    Table, Sofa, Bed, Shelf, KitchenCounter, Rug, Armchair, Television, Fireplace,
    // the dog playground's kennels and obstacle course (ChapterPropsPlayground)
    Kennel, Ramp, Hoop, Tunnel, WeavePoles, Seesaw, Hurdle, TyreStack, Podium,
    Silo, HayStack, CropField, Scarecrow, Tractor, Cottage, Gnome, Pool, Barbecue, Mailbox, Car, Parasol, Deckchair,
}

/// <summary>
/// A prop; <see cref="Size"/> is used by the kinds that take one (a pond's radius in X; a flower bed's, crop field's or
/// pool's width and depth; a cottage's width, wall height and depth).
/// </summary>
public sealed record Prop(PropKind Kind, Vector3 At, float Heading = 0f, float Scale = 1f, Vector3 Size = default, Color? Colour = null);

public enum BreakableKind { TrashCan, PicnicBasket, Balloon, FlowerPot, HotDogCart, Vase, Lamp, Plate, Crate, HayBale, Bucket }

public sealed record Breakable(BreakableKind Kind, Vector3 At, Color? Colour = null);

public enum MachineKind { WashingMachine, BallLauncher, WaterPump, LawnMower }

/// <summary>A machine the pet starts with the interaction button.</summary>
public sealed record Machine(MachineKind Kind, Vector3 At);

public enum FoodKind { Bowl, PicnicHamper, Trough }

public sealed record Food(FoodKind Kind, Vector3 At, Color? Colour = null);

/// <summary>A fire on the ground or on something (<c>At.Y</c> up).</summary>
public sealed record Fire(Vector3 At, float Radius = 0.4f);

/// <summary>A person walking from <see cref="At"/> towards <see cref="WalkTo"/>, or, with <see cref="Bench"/> set, to that bench (an index among the chapter's bench props) to sit.</summary>
public sealed record Person(BipedParams Look, Vector3 At, Vector3? WalkTo = null, float Heading = 0f, int Bench = -1);

/// <summary>A spot where passers-by stop and cheer, looking at the prop <see cref="StareAtProp"/> (an index into the props) if set.</summary>
public sealed record Crowd(Vector3 At, float Width, float Depth, int StareAtProp = -1);

public sealed record Animal(AnimalKind Kind, Vector3 At, float AreaRadius = 3f);

/// <summary>The things the levels ask for, by model.</summary>
public enum TargetKind
{
    Frisbee, PicnicBasket, TrashCan, Balloon, Bell, Duck, FlowerPot, Sandcastle, Slipper, Cushion, Teddy, Vase, Plate,
    // the dog playground's toys (ChapterPropsPlayground)
    SqueakyToy, TennisBall, Tyre, Hoop, ChewBone, Trophy,
    Egg, Pumpkin, Piglet, Scarecrow, MilkCan, Gnome, Newspaper, Parcel, RubberDuck,
}

/// <summary>What the pet must do to a target, which is what the objective's text says.</summary>
public enum ObjectiveKind
{
    /// <summary>Run into it ("Player").</summary>
    Reach,
    /// <summary>Head attack ("DogHeadAttack").</summary>
    Smash,
    /// <summary>Head or tongue catch ("DogHead").</summary>
    Catch,
    /// <summary>Grab with the tongue and let go within the objective's drop spot (the tongue's release with "DogHeadAttack").</summary>
    Carry,
    /// <summary>Jump up to it: the pet's body touches it in the air from a jump, so a tall pet brushing it standing does not count.</summary>
    JumpTo,
}

/// <summary>
/// One objective: a group of targets and how many of them must be done. A carry objective's targets are light
/// things the tongue can grab, each done once it is dropped within <see cref="DropRadius"/> of <see cref="DropAt"/>,
/// which is marked on the ground.
/// </summary>
public sealed record ChapterObjective(string Name, string TaskDetail, TargetKind Target, ObjectiveKind How, int TargetNumber, Vector3[] Places,
    Vector3? DropAt = null, float DropRadius = 1.5f);

/// <summary>
/// A mission level: its story, where the pet starts and its objectives. A level with <see cref="TimeinSeconds"/>
/// runs on the timed variant: one objective against the clock.
/// </summary>
public sealed record ChapterLevel(string ObjectiveDetail, Vector3 Start, float StartHeading, ChapterObjective[] Objectives, int TimeinSeconds = 0)
{
    public bool IsTimed => TimeinSeconds > 0;
}

/// <summary>
/// A quest: its text, key and size, and the things that count for it: the nodes named <see cref="Thing"/> in the
/// world's group <see cref="Group"/>, each reporting once in the way <see cref="How"/> says.
/// </summary>
public sealed record ChapterQuest(string QuestID, string QuestDetails, int Count, QuestMarkerKind How, string Group, string Thing,
    string NameOfObject, int ItemPoint);
