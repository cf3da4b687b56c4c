/*
 * Describes chapter 1 as one ChapterDefinition, created when the static fields are initialised and
 * read from then on through Definition. It is all data: P places things on the ground plan, H
 * fixes the outer fence, and the colour fields dress the rooms, decking and ground. The three
 * rooms are separate boxes that touch along x = 1 and z = 7, so their centres, sizes and openings
 * have to be changed as a set. Furniture, breakables, coins and level targets are placed in world
 * coordinates, not relative to a room, and don't follow when a room moves.
 */
using System.Numerics;
using Kobble.Content;
using Kobble.Objectives;
using Kobble.Platform.Audio;
using Kobble.Platform.Rendering;

namespace Kobble.Scenes.Chapters;

/// <summary>
/// Chapter 1, the owner's house, on a warm late afternoon: the living room (the cat's) with the front door onto the porch,
/// the kitchen to the east with the back door, the bedroom to the north, and the fenced garden to the south with
/// its deck, where the visiting friend stands.
/// </summary>
public static class OwnersHouseChapter
{
    /// <summary>
    /// Reads x, z and then an optional height, and returns x, y, z, so the height moves from last
    /// to middle. A plate at P(5.5f, 2.5f, 0.78f) ends up at (5.5, 0.78, 2.5), raised to the top of
    /// the table at P(6, 2.5f); the plate with height 0.92 does the same for the kitchen counter.
    /// Writing the three numbers in x, y, z order here would still compile, but would put the item
    /// in the wrong place.
    /// </summary>
    static Vector3 P(float x, float z, float y = 0f) => new(x, y, z);

    /// <summary>
    /// Half the side of the garden square: the four fences run between -20 and 20, and HalfSize
    /// gets the same number. Everything else uses literal positions, so lowering it can leave
    /// things outside the fence. The bone at P(0, -19) and the fuel at P(17, -18.5f) are only 1 and
    /// 1.5 units inside the edge.
    /// </summary>
    const float H = 20f;
    /// <summary>
    /// The second colour of the living room, paired with Oak as the first. Like the colours below,
    /// it has to be declared above Definition, since static fields get their values in the order
    /// they are written and Definition reads it while being built.
    /// </summary>
    static readonly Color Plaster = new(0.95f, 0.88f, 0.78f);
    /// <summary>
    /// The kitchen's second colour, where Plaster is the living room's. The kitchen's west side has
    /// an opening 10.4 wide on a side only 10 long, so the opening takes up that whole side and the
    /// living room's east side, with its 1.8 doorway, divides the two.
    /// </summary>
    static readonly Color Sage = new(0.72f, 0.82f, 0.7f);
    /// <summary>
    /// Given for both of the bedroom's colours, so one edit changes the two together. The bedroom's
    /// south opening, 12.4 on a room 12 wide, likewise leaves the living room's north side to
    /// divide those two rooms.
    /// </summary>
    static readonly Color Lilac = new(0.82f, 0.76f, 0.9f);
    /// <summary>
    /// Used in four places: the living room's first colour, the porch, the deck and the kitchen
    /// table. A change meant for the living room alone also recolours the other three.
    /// </summary>
    static readonly Color Oak = new(0.78f, 0.58f, 0.38f);
    /// <summary>
    /// The kitchen's first colour. The tiled surface is set separately, through the room's
    /// FloorSurface, so changing the colour here leaves the surface kind as it is.
    /// </summary>
    static readonly Color KitchenTiles = new(0.9f, 0.92f, 0.95f);
    /// <summary>
    /// Ground colour for this chapter alone, as the field is private; the neighbour's house has its
    /// own Lawn with other numbers, and the park uses Palette.Grass.
    /// </summary>
    static readonly Color Lawn = new(0.42f, 0.62f, 0.3f);

    /// <summary>
    /// Door offsets count from the middle of a side: the kitchen is centred on x = 6, so its south
    /// door with offset 2 is at x = 8, in line with BackPath. Offset 0 puts the front door at x =
    /// -5, where the porch and GardenPath are centred. The visitor's height of 0.15 equals the
    /// deck's thickness, so a thicker deck needs a higher visitor. The ten pigeons match the lick
    /// quest's 10, but the vase quest asks for 4 and Breakables holds 2, so those alone don't
    /// complete it. In the timed level, 4 of the 5 vases are enough.
    /// </summary>
    public static readonly ChapterDefinition Definition = new()
    {
        Chapter = 1,
        Name = "Owner's house",
        HalfSize = H,
        Look = new(Sky: new Color(1f, 0.78f, 0.62f), Ambient: new Color(0.62f, 0.55f, 0.5f), Fog: new Color(0.98f, 0.82f, 0.7f),
            FogStart: 30f, FogEnd: 90f, Sun: new Color(1f, 0.8f, 0.6f), SunIntensity: 0.95f, SunPitch: 28f, SunHeading: 60f),
        Music = MusicKind.House,
        Ground = new(Lawn, Surface.Grass),
        Patches =
        [
            new("GardenPath", PatchShape.Box, P(-5, -12), new Vector3(2, 0, 14), Palette.Paving, Surface.Tiles),
            new("BackPath", PatchShape.Box, P(8, -6), new Vector3(1.6f, 0, 6), Palette.Paving, Surface.Tiles),
        ],
        Rooms =
        [
            new("LivingRoom", P(-5, 2), new Vector2(12, 10), Oak, Plaster,
                [new(Side.South, 0, 1.8f), new(Side.North, 0, 1.8f), new(Side.East, 0, 1.8f)]),
            new("Kitchen", P(6, 2), new Vector2(10, 10), KitchenTiles, Sage,
                [new(Side.West, 0, 10.4f), new(Side.South, 2, 1.8f)], FloorSurface: Surface.Tiles),
            new("Bedroom", P(-5, 11), new Vector2(12, 8), Lilac, Lilac, [new(Side.South, 0, 12.4f)], FloorSurface: Surface.Plain),
        ],
        Fences = [new(P(-H, -H), P(-H, H)), new(P(H, -H), P(H, H)), new(P(-H, H), P(H, H)), new(P(-H, -H), P(H, -H))],
        Hedges = [new(P(-18, -8), P(-12, -8)), new(P(12, -16), P(18, -16))],
        Platforms = [new("Porch", P(-5, -4.4f), new Vector3(6, 0.15f, 2.6f), Oak), new("Deck", P(6, -10), new Vector3(5, 0.15f, 4), Oak)],
        Props =
        [
            // the living room
            new(PropKind.Sofa, P(-9, 4.5f), 180, Colour: Palette.Blue),
            new(PropKind.Television, P(-9, -2.4f), 0),
            new(PropKind.Rug, P(-9, 1), Size: new Vector3(3, 0, 2.5f), Colour: Palette.Red),
            new(PropKind.Armchair, P(-1.5f, 5.8f), 180, Colour: Palette.Orange),
            new(PropKind.Fireplace, P(-10.6f, 1.5f), 90),
            new(PropKind.Shelf, P(0.6f, -1.5f), -90),
            // the kitchen
            new(PropKind.KitchenCounter, P(5, 6.6f), 0, Size: new Vector3(6, 0, 0)),
            new(PropKind.Table, P(6, 2.5f), 0, Colour: Oak),
            // the bedroom
            new(PropKind.Bed, P(-8, 12.5f), 0, Colour: Palette.Purple),
            new(PropKind.Shelf, P(-2, 14.6f), 180),
            new(PropKind.Rug, P(-4, 10.5f), Size: new Vector3(2.4f, 0, 1.8f), Colour: Palette.Pink),
            // the garden
            new(PropKind.RoundTree, P(-15, -14), Scale: 1.1f), new(PropKind.AutumnTree, P(14, -4), Scale: 1.0f),
            new(PropKind.PineTree, P(-16, 14)), new(PropKind.RoundTree, P(15, 15), Scale: 1.2f),
            new(PropKind.Bench, P(-12, -17), 0), new(PropKind.LampPost, P(-3.5f, -9)), new(PropKind.LampPost, P(-3.5f, -16)),
            new(PropKind.FlowerBed, P(-14, -5.5f), Size: new Vector3(6, 0, 1.2f), Colour: Palette.Pink),
            new(PropKind.FlowerBed, P(15, -9), Size: new Vector3(1.2f, 0, 5), Colour: Palette.Purple),
            new(PropKind.PicnicTable, P(12, -12), 90),
        ],
        HitBacks = [new(PropKind.BeachBall, P(2, -14)), new(PropKind.Wheelbarrow, P(16, -12), 200)],
        Breakables =
        [
            new(BreakableKind.Vase, P(-0.4f, 6.3f)), new(BreakableKind.Vase, P(-10.3f, -2.5f)), new(BreakableKind.Lamp, P(-10.4f, 6.4f)),
            new(BreakableKind.Lamp, P(-0.4f, 14.4f)), new(BreakableKind.Plate, P(5.5f, 2.5f, 0.78f)), new(BreakableKind.Plate, P(6.5f, 2.5f, 0.78f)),
            new(BreakableKind.Plate, P(3, 6.6f, 0.92f)), new(BreakableKind.FlowerPot, P(-8.5f, -4), Palette.Pink),
            new(BreakableKind.FlowerPot, P(-1.5f, -4), Palette.Orange),
        ],
        Machines = [new(MachineKind.WashingMachine, P(10.3f, 5.6f))],
        Food = [new(FoodKind.Bowl, P(3, -1.5f), Palette.Red), new(FoodKind.Bowl, P(0, 9), Palette.Blue), new(FoodKind.Bowl, P(3, -12), Palette.Yellow)],
        Coins =
        [
            P(-5, -18), P(-5, -15), P(-10, -16), P(-8, -18), P(-5, -6.5f), P(-7, 6), P(-1.5f, 3.5f), P(-5, 5), P(-5, 8), P(-5, 10),
            P(-3, 4.5f), P(1, 2), P(3, 2), P(8.5f, 2), P(8, -1), P(8, -5), P(8, -8),
            P(-3, 12), P(-1, 12), P(10, -15), P(13, -17), P(-15, -11), P(-11, -11),
        ],
        Bones = [P(-17, -18), P(17, -18), P(-9, 13.5f), P(10, 0), P(0, -19)],
        Flashes = [P(-12, -13), P(16, -6)],
        Fires = [new(P(-10.5f, 1.5f), 0.35f)],
        // the lawn mower's fuel, forgotten behind the hedge
        Explosives = [P(17, -18.5f)],
        People =
        [
            new(PeopleLooks.Visitor, P(6, -10, 0.15f), Heading: 200),
            new(PeopleLooks.Gardener, P(12, -18), WalkTo: P(-10, -18), Heading: -90),
        ],
        Animals =
        [
            // a flock of ten in the garden, for the lick quest
            new(AnimalKind.Pigeon, P(-10, -14), 2.5f), new(AnimalKind.Pigeon, P(0, -16), 2.5f), new(AnimalKind.Pigeon, P(10, -16), 2.5f),
            new(AnimalKind.Pigeon, P(-9, -10), 2.5f), new(AnimalKind.Pigeon, P(-1, -11), 2.5f), new(AnimalKind.Pigeon, P(5, -17), 2.5f),
            new(AnimalKind.Pigeon, P(-15, -17), 2.5f), new(AnimalKind.Pigeon, P(11, -8), 2.5f), new(AnimalKind.Pigeon, P(-17, -12), 2.5f),
            new(AnimalKind.Pigeon, P(2, -7), 2.5f),
            new(AnimalKind.Squirrel, P(-16, 12)), new(AnimalKind.Squirrel, P(15, 12)),
            // the house cat, who keeps to the living room
            new(AnimalKind.Cat, P(-4, 0), 2.5f),
        ],
        Owner = P(-3, -11),
        FreeRoamSpawn = P(-5, -10),
        FreeRoamHeading = 0,
        Levels =
        [
            // 0: reach, through the front door
            new("Your owner is looking for a slipper. Trot in through the front door and find it in the living room!",
                Start: P(-5, -9), StartHeading: 0,
                Objectives: [new("Slipper", "Find the slipper", TargetKind.Slipper, ObjectiveKind.Reach, 1, [P(-3, 3)])]),

            // 1: catch, then reach in the next room
            new("Cushion fight! Catch three cushions with your tongue, then say good night to the teddy in the bedroom.",
                Start: P(-5, -1.5f), StartHeading: 0,
                Objectives:
                [
                    new("Cushions", "Catch the cushions", TargetKind.Cushion, ObjectiveKind.Catch, 3, [P(-6, 1), P(-3, 5.8f), P(-1.5f, 0)]),
                    new("Teddy", "Find the teddy", TargetKind.Teddy, ObjectiveKind.Reach, 1, [P(-4, 12)]),
                ]),

            // 2: against the clock, all through the house
            new("Your owner is out shopping. Knock over four vases with a head butt before the car is back!",
                Start: P(-5, 1), StartHeading: 90,
                Objectives: [new("Vases", "Knock over the vases", TargetKind.Vase, ObjectiveKind.Smash, 4,
                    [P(-1, -2), P(3, 5.3f), P(9.5f, -2), P(-10.3f, 6.3f), P(-0.5f, 12.8f)])],
                TimeinSeconds: 60),

            // 3: smash in the kitchen, then climb onto the bed
            new("Dinner is over. Smash three dirty plates on the kitchen floor, then jump on the bed and hug the teddy.",
                Start: P(-1, 0.3f), StartHeading: 90,
                Objectives:
                [
                    new("Plates", "Smash the plates", TargetKind.Plate, ObjectiveKind.Smash, 3, [P(3, 0.5f), P(5, -1.8f), P(9, 1)]),
                    new("Teddy", "Hug the teddy on the bed", TargetKind.Teddy, ObjectiveKind.Reach, 1, [P(-8, 12.8f, 0.6f)]),
                ]),

            // 4: the whole place, indoors and out, and something to bring back
            new("Mischief day! Catch two slippers with your tongue, smash two vases in the garden and carry the lost cushion from the gate to the garden bench.",
                Start: P(-5, 1), StartHeading: 0,
                Objectives:
                [
                    new("Slippers", "Catch the slippers", TargetKind.Slipper, ObjectiveKind.Catch, 2, [P(-2, 10), P(9, -1.5f)]),
                    new("Vases", "Smash the garden vases", TargetKind.Vase, ObjectiveKind.Smash, 2, [P(-12, -11), P(12, -7)]),
                    new("Cushion", "Carry the cushion to the bench", TargetKind.Cushion, ObjectiveKind.Carry, 1, [P(0, -18)],
                        DropAt: P(-11, -14.5f), DropRadius: 1.8f),
                ]),
        ],
        Quests =
        [
            new("Coins", "Collect 30 coins", 30, QuestMarkerKind.Touch, "Coins", "Coin", "Coin", 2),
            new("Bones", "Dig up 6 bones", 6, QuestMarkerKind.Destroy, "Bones", "Bone", "Bone", 5),
            new("Pigeons", "Lick 10 pigeons", 10, QuestMarkerKind.Lick, "Animals", "Pigeon", "Pigeon", 4),
            new("Vases", "Break 4 vases", 4, QuestMarkerKind.HeadAttack, "Breakables", "Vase", "Vase", 6),
            new("Shelves", "Sniff 2 bookshelves", 2, QuestMarkerKind.Touch, "Furniture", "Shelf", "Shelf", 3),
            new("Bolts", "Catch 4 lightning bolts", 4, QuestMarkerKind.Destroy, "Flashes", "Flash", "Lightning Bolt", 10),
        ],
    };
}
