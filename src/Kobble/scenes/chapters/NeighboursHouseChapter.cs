/*
 * Builds the complete data for chapter 3 as a single ChapterDefinition: scenery, characters,
 * pickups, five levels and six quests. There is no game logic here; the object is created once,
 * when the static fields are initialised, and is then read through Definition. The P helper turns
 * ground-plan coordinates into world vectors, H sets the edge of the square, and the colour fields
 * feed the ground, patches, garage and house. Entries that belong together are tied by matching
 * numbers, so they must be moved together: the porch, front path, fence gap and newspaper drop
 * point share x = 0.
 */
using System.Numerics;
using Kobble.Content;
using Kobble.Objectives;
using Kobble.Platform.Audio;
using Kobble.Platform.Rendering;

namespace Kobble.Scenes.Chapters;

/// <summary>
/// Chapter 3, the neighbour's house, on a cool summer evening: the street and pavement along the south, the front
/// yard with its flower beds and gnomes, the blue house with its porch, the garage and driveway to the east, and
/// the back garden with the pool, the patio and the barbecue to the north.
/// </summary>
public static class NeighboursHouseChapter
{
    /// <summary>
    /// Takes the ground-plan pair first and the height last, then puts the height in the middle,
    /// because y is up in the world vectors. The barbecue's fire, P(8, 12, 0.95f), becomes (8,
    /// 0.95, 12), which is 0.95 above the barbecue's own position at P(8, 12). Leaving the height
    /// out puts a point at ground level. Sizes don't go through here: they are plain vectors in x,
    /// y, z order, so a depth is the third number there but the second here.
    /// </summary>
    static Vector3 P(float x, float z, float y = 0f) => new(x, y, z);

    /// <summary>
    /// Half the side of the square plot, so the outer fences stand at -24 and 24 and the street
    /// patches are H * 2 = 48 long. Raising it stretches those and HalfSize, but literal positions
    /// stay where they are. The street, for one, is centred on z = -20.5 and 7 deep, so it ends
    /// against the south fence only while H is 24, and the picket fence stops at x = -23 and 23,
    /// one unit inside.
    /// </summary>
    const float H = 24f;
    /// <summary>
    /// Passed to Ground with Surface.Grass, so it is the base that the patches are laid over. It
    /// must stay above Definition, as must the other colours: static fields are initialised from
    /// top to bottom, and Definition would otherwise pick up the default value in place of the
    /// colour.
    /// </summary>
    static readonly Color Lawn = new(0.32f, 0.60f, 0.34f);
    /// <summary>
    /// Colours the Street patch, which spans z = -24 to -17 and meets the pavement's southern edge
    /// at -17 (centre -15.8 less half of 2.4). The white line has the same centre but is only 0.2
    /// deep, so it runs along the middle.
    /// </summary>
    static readonly Color Asphalt = new(0.30f, 0.30f, 0.34f);
    /// <summary>
    /// Handed to the Cottage prop, the house itself, whose size of 12 by 8 around (0, 2) puts its
    /// south face at z = -2. The porch, 2 deep around z = -3, ends on that same line, so the two
    /// must move together.
    /// </summary>
    static readonly Color HouseBlue = new(0.62f, 0.74f, 0.88f);
    /// <summary>
    /// Shared by the Driveway patch and the garage, where it is the first of the room's two
    /// colours. The driveway runs from z = -15 to -6 and the garage begins at -6 (centre -2 less
    /// half of 8), so a change here alters both sides of that join at once.
    /// </summary>
    static readonly Color Concrete = new(0.74f, 0.74f, 0.72f);
    /// <summary>
    /// Used for the patch of the same name, 18 by 9 around (-2, 14), which covers x from -11 to 7
    /// and z from 9.5 to 18.5. The pool, 8 by 5 around (-6, 14), fits inside it with two units of
    /// paving to the north and south.
    /// </summary>
    static readonly Color Patio = new(0.86f, 0.80f, 0.70f);

    /// <summary>
    /// Headings are in degrees, with 0 facing north (+z) and 90 facing east (+x): the mail carrier
    /// walks from x = 20 to -20 and so gets -90. The picket fence is three runs, leaving x = -2 to
    /// 2 open for the path and 9 to 15 for the five-wide driveway. An objective's count may be
    /// lower than its list of positions: the timed gnome level asks for 4 and gives 5. The gnome
    /// and deckchair quests, at 6 and 2, match the Props entries exactly, while the coin quest
    /// wants 30 and 24 coins are placed, so one sweep doesn't finish it.
    /// </summary>
    public static readonly ChapterDefinition Definition = new()
    {
        Chapter = 3,
        Name = "Neighbour's house",
        HalfSize = H,
        Look = new(Sky: new Color(0.58f, 0.64f, 0.92f), Ambient: new Color(0.50f, 0.52f, 0.64f), Fog: new Color(0.72f, 0.72f, 0.92f),
            FogStart: 30f, FogEnd: 95f, Sun: new Color(1f, 0.78f, 0.80f), SunIntensity: 0.95f, SunPitch: 26f, SunHeading: -120f),
        Music = MusicKind.Neighbour,
        Ground = new(Lawn, Surface.Grass),
        Patches =
        [
            new("Street", PatchShape.Box, P(0, -20.5f), new Vector3(H * 2, 0, 7), Asphalt),
            new("StreetLine", PatchShape.Box, P(0, -20.5f), new Vector3(H * 2, 0, 0.2f), Palette.White),
            new("Pavement", PatchShape.Box, P(0, -15.8f), new Vector3(H * 2, 0, 2.4f), Palette.Paving, Surface.Tiles),
            new("FrontPath", PatchShape.Box, P(0, -9.5f), new Vector3(2, 0, 10), Palette.Paving, Surface.Tiles),
            new("Driveway", PatchShape.Box, P(12, -10.5f), new Vector3(5, 0, 9), Concrete),
            new("Patio", PatchShape.Box, P(-2, 14), new Vector3(18, 0, 9), Patio, Surface.Tiles),
        ],
        Rooms =
        [
            new("Garage", P(12, -2), new Vector2(7, 8), Concrete, Palette.White, [new(Side.South, 0, 5f)], WallHeight: 3f, FloorSurface: Surface.Plain),
        ],
        // all round, and a picket fence along the front of the yard, open for the path and the driveway
        Fences =
        [
            new(P(-H, -H), P(-H, H)), new(P(H, -H), P(H, H)), new(P(-H, H), P(H, H)), new(P(-H, -H), P(H, -H)),
            new(P(-23, -14), P(-2, -14)), new(P(2, -14), P(9, -14)), new(P(15, -14), P(23, -14)),
        ],
        // behind the pool
        Hedges = [new(P(-14, 22.5f), P(2, 22.5f))],
        Platforms = [new("Porch", P(0, -3), new Vector3(5, 0.15f, 2), Palette.WoodLight)],
        Props =
        [
            new(PropKind.Cottage, P(0, 2), 180, Size: new Vector3(12, 3.2f, 8), Colour: HouseBlue),
            new(PropKind.Car, P(12, -1.5f), 0, Colour: Palette.Red),
            new(PropKind.Shelf, P(15, 0), -90),
            new(PropKind.Pool, P(-6, 14), Size: new Vector3(8, 0, 5)),
            new(PropKind.Parasol, P(-0.5f, 15.5f), Colour: Palette.Orange),
            new(PropKind.Deckchair, P(-8, 10), 180, Colour: Palette.Yellow), new(PropKind.Deckchair, P(-4, 10), 180, Colour: Palette.Blue),
            new(PropKind.Barbecue, P(8, 12), 180),
            new(PropKind.PicnicTable, P(4, 16), 90),
            new(PropKind.Mailbox, P(-2.5f, -15)),
            new(PropKind.FlowerBed, P(-7, -5), Size: new Vector3(6, 0, 1.2f), Colour: Palette.Pink),
            new(PropKind.FlowerBed, P(6, -5), Size: new Vector3(4, 0, 1.2f), Colour: Palette.Purple),
            new(PropKind.FlowerBed, P(-18, -12), Size: new Vector3(8, 0, 1.2f), Colour: Palette.Yellow),
            new(PropKind.FlowerBed, P(18, 20), Size: new Vector3(6, 0, 1.2f), Colour: Palette.Pink),
            new(PropKind.Gnome, P(-10.5f, -5.5f), 160, Colour: Palette.Red), new(PropKind.Gnome, P(-3.5f, -5.5f), 200, Colour: Palette.Blue),
            new(PropKind.Gnome, P(-21, -11), 120, Colour: Palette.Purple), new(PropKind.Gnome, P(-14, -11.5f), 180, Colour: Palette.Orange),
            new(PropKind.Gnome, P(16, 19), 200, Colour: Palette.Red), new(PropKind.Gnome, P(-16, 16), 90, Colour: Palette.Yellow),
            new(PropKind.RoundTree, P(-20, 20), Scale: 1.2f), new(PropKind.AutumnTree, P(20, 10)), new(PropKind.PineTree, P(-21, 0)),
            new(PropKind.RoundTree, P(21, -8), Scale: 0.9f), new(PropKind.RoundTree, P(-18, -8)), new(PropKind.PineTree, P(12, 21)),
            new(PropKind.LampPost, P(-8, -15.5f)), new(PropKind.LampPost, P(8, -15.5f)), new(PropKind.LampPost, P(20, -15.5f)),
            new(PropKind.Bench, P(-16, -16.5f), 0),
        ],
        HitBacks = [new(PropKind.BeachBall, P(-1, 11)), new(PropKind.BeachBall, P(-12, 18)), new(PropKind.Wheelbarrow, P(-16, 2), 120)],
        Breakables =
        [
            new(BreakableKind.FlowerPot, P(-2.2f, -3.3f), Palette.Pink), new(BreakableKind.FlowerPot, P(2.2f, -3.3f), Palette.Orange),
            new(BreakableKind.FlowerPot, P(-11, 12), Palette.Purple), new(BreakableKind.FlowerPot, P(5, 10), Palette.Pink),
            new(BreakableKind.FlowerPot, P(19, 17), Palette.Red),
            new(BreakableKind.TrashCan, P(15.5f, -13)), new(BreakableKind.TrashCan, P(17, -13)),
            new(BreakableKind.Crate, P(9.5f, 1)), new(BreakableKind.Bucket, P(9.5f, -1)),
        ],
        Machines = [new(MachineKind.LawnMower, P(-10, -9))],
        Food = [new(FoodKind.Bowl, P(3.5f, -5.5f), Palette.Blue), new(FoodKind.PicnicHamper, P(4, 13.5f)), new(FoodKind.Bowl, P(10, -5), Palette.Yellow)],
        Coins =
        [
            P(-20, -10), P(-16, -3), P(-4, -11), P(-4, -7), P(0, -15.8f), P(-8, -15.8f), P(-12, -15.8f), P(4, -15.8f), P(8, -15.8f),
            P(12, -12), P(12, -9), P(12, -6.5f), P(7, 4), P(7, 8), P(-9.5f, 10), P(-12, 8), P(-14, 14), P(-6, 19), P(2, 19),
            P(-18, -3), P(-18, 3), P(18, 2), P(18, 6), P(16, 14),
        ],
        Bones = [P(-22, -22), P(22, -22), P(-22, 22), P(22, 22), P(20, 0), P(-12, -2)],
        Flashes = [P(-20, 12), P(20, -4)],
        Fires = [new(P(8, 12, 0.95f), 0.3f)],
        // a can of mower fuel at the back of the garage
        Explosives = [P(14.6f, 1.3f)],
        People =
        [
            new(PeopleLooks.Neighbour, P(0, -3, 0.15f), Heading: 180),
            new(PeopleLooks.Gardener, P(-14, -8), WalkTo: P(-14, 12), Heading: 0),
            new(PeopleLooks.MailCarrier, P(20, -16), WalkTo: P(-20, -16), Heading: -90),
        ],
        Animals =
        [
            new(AnimalKind.Pigeon, P(-6, -16), 2.5f), new(AnimalKind.Pigeon, P(6, -16), 2.5f), new(AnimalKind.Pigeon, P(-8, 17), 2.5f),
            new(AnimalKind.Squirrel, P(-20, 19)), new(AnimalKind.Squirrel, P(20, 12)),
            new(AnimalKind.Cat, P(16, 8), 3f),
        ],
        Owner = P(-4, -17),
        FreeRoamSpawn = P(0, -17),
        FreeRoamHeading = 0,
        Levels =
        [
            // 0: catch, all round the pool
            new("The neighbour's rubber ducks have hopped out of the pool! Catch three of them with your tongue before they waddle off.",
                Start: P(-11.5f, 6.5f), StartHeading: 10,
                Objectives: [new("Ducks", "Catch the rubber ducks", TargetKind.RubberDuck, ObjectiveKind.Catch, 3, [P(-12, 14), P(-6, 18.5f), P(-1, 12.2f)])]),

            // 1: carry the paper to the door, then find the parcel
            new("The mail carrier dropped the newspaper on the pavement! Carry it to the neighbour's front door, then find the parcel left by the garage.",
                Start: P(-1, -19.5f), StartHeading: 20,
                Objectives:
                [
                    new("Newspaper", "Carry the newspaper to the door", TargetKind.Newspaper, ObjectiveKind.Carry, 1, [P(1.5f, -16)], DropAt: P(0, -5.2f)),
                    new("Parcel", "Find the parcel", TargetKind.Parcel, ObjectiveKind.Reach, 1, [P(8.5f, -8)]),
                ]),

            // 2: against the clock in the front yard
            new("The gardener is busy round the back. Knock over four garden gnomes with a head butt before he comes back to the front!",
                Start: P(0, -9), StartHeading: 270,
                Objectives: [new("Gnomes", "Knock over the gnomes", TargetKind.Gnome, ObjectiveKind.Smash, 4,
                    [P(-8, -8), P(-13, -10), P(-19, -6), P(6, -8.5f), P(-4, -11)])],
                TimeinSeconds: 60),

            // 3: smash and catch at the pool
            new("Pool party! Pop three balloons round the pool with a head butt and catch the runaway rubber duck with your tongue.",
                Start: P(-11.5f, 6.5f), StartHeading: 10,
                Objectives:
                [
                    new("Balloons", "Pop the balloons", TargetKind.Balloon, ObjectiveKind.Smash, 3, [P(-12, 11), P(-1, 18), P(-8, 19.5f)]),
                    new("Duck", "Catch the rubber duck", TargetKind.RubberDuck, ObjectiveKind.Catch, 1, [P(2, 20)]),
                ]),

            // 4: the whole place
            new("Busy Saturday! Carry the parcel from the garage to the front door, smash two gnomes by the flower beds and catch the frisbee in the back garden.",
                Start: P(6, -9), StartHeading: 40,
                Objectives:
                [
                    new("Parcel", "Carry the parcel to the door", TargetKind.Parcel, ObjectiveKind.Carry, 1, [P(12, -5.2f)], DropAt: P(0, -5.2f)),
                    new("Gnomes", "Smash the gnomes", TargetKind.Gnome, ObjectiveKind.Smash, 2, [P(-8, -8), P(-13, -10)]),
                    new("Frisbee", "Catch the frisbee", TargetKind.Frisbee, ObjectiveKind.Catch, 1, [P(-19, 19)]),
                ]),
        ],
        Quests =
        [
            new("Coins", "Collect 30 coins", 30, QuestMarkerKind.Touch, "Coins", "Coin", "Coin", 2),
            new("Bones", "Dig up 6 bones", 6, QuestMarkerKind.Destroy, "Bones", "Bone", "Bone", 5),
            new("Gnomes", "Lick 6 garden gnomes", 6, QuestMarkerKind.Lick, "Furniture", "Gnome", "Gnome", 4),
            new("Pots", "Break 4 flower pots", 4, QuestMarkerKind.HeadAttack, "Breakables", "FlowerPot", "Flower Pot", 6),
            new("Deckchairs", "Sniff 2 deckchairs", 2, QuestMarkerKind.Touch, "Furniture", "Deckchair", "Deckchair", 3),
            new("Bolts", "Catch 4 lightning bolts", 4, QuestMarkerKind.Destroy, "Flashes", "Flash", "Lightning Bolt", 10),
        ],
    };
}
