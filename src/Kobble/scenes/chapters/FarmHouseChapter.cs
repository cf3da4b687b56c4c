/*
 * Describes the whole farm as data: one ChapterDefinition, built once when the type is
 * initialised, with no logic beyond the P helper. Places are ground coordinates round the farm's
 * centre, x growing to the east and z to the north; headings are degrees, 0 looking north and 90
 * east. Levels and quests lean on the scenery lists without any link the compiler checks: starts,
 * targets and drop points are plain coordinates, and quests name what they count by text. Whoever
 * moves, removes or renames scenery has to go through both by hand.
 */
using System.Numerics;
using Kobble.Content;
using Kobble.Objectives;
using Kobble.Platform.Audio;
using Kobble.Platform.Rendering;

namespace Kobble.Scenes.Chapters;

/// <summary>
/// Chapter 2, the farm house, on a golden summer morning: a dirt farmyard where the chickens scratch, the red barn
/// to the north-west with the silo behind it, the farmhouse with its porch to the north-east, the pig pen and the
/// pond with its water pump to the east, the wheat field with the scarecrow to the south-west and the pumpkin
/// patch to the south-east. The gate is at the south; free roam starts on the track below the farmyard.
/// </summary>
public static class FarmHouseChapter
{
    /// <summary>
    /// The order is x, z and then height, so the bell's P(-3, 3, 1.15f) becomes the vector (-3,
    /// 1.15, 3). Height is 0 unless given, so things on a raised floor must pass it: the child on
    /// the porch uses 0.15, the porch's own height. Sizes don't go through P; they are written as
    /// Vector3, with height in the middle.
    /// </summary>
    static Vector3 P(float x, float z, float y = 0f) => new(x, y, z);

    /// <summary>
    /// Half the side of the square, so the farm runs from -30 to 30 on both axes. HalfSize and the
    /// outer fence follow it, and the fence leaves x = -3 to 3 open in the south for the gate.
    /// Trees, track and the rest are plain numbers: with another H the fence would move and they
    /// would stay, and the track, which now begins exactly at z = -30, would no longer meet the
    /// gate.
    /// </summary>
    const float H = 30f;
    /// <summary>
    /// The base ground, with the patches laid over it; the paths stand out only while this stays
    /// clearly apart from Dirt.
    /// </summary>
    static readonly Color Meadow = new(0.62f, 0.70f, 0.30f);
    /// <summary>
    /// Shared by the track, the lane and the farmyard, which overlap: the track runs from z = -30
    /// to 20, the lane covers 4.5 to 7.5 and the yard 3 to 15. With a single colour they merge into
    /// one surface; separate colours would show the seams.
    /// </summary>
    static readonly Color Dirt = new(0.68f, 0.56f, 0.40f);
    /// <summary>
    /// Colours the barn only. The silo's dome uses a BarnRed of its own in ChapterYardProps,
    /// slightly different, so a new red has to be set in both places.
    /// </summary>
    static readonly Color BarnRed = new(0.72f, 0.20f, 0.15f);
    /// <summary>
    /// Goes to the barn room; the haystacks take their straw colours from ChapterYardProps and
    /// don't follow this one.
    /// </summary>
    static readonly Color Straw = new(0.90f, 0.78f, 0.45f);
    /// <summary>
    /// Replaces the leaf green that CropField falls back to, for the south-west field only. That
    /// field is 10 deep, which gives 8 rows 1.25 apart, while the pumpkin patch, 8 deep, gets 6.
    /// </summary>
    static readonly Color Wheat = new(0.93f, 0.80f, 0.40f);
    /// <summary>
    /// Replaces the white that Cottage falls back to, on walls and gable alike. The house is turned
    /// by 180 because its door is built on local +Z: that brings the door to the south, where the
    /// front wall at z = 14.5 stands just behind the porch, which ends at 14.3.
    /// </summary>
    static readonly Color Cream = new(0.98f, 0.93f, 0.80f);

    /// <summary>
    /// Must stay below the colours: static fields are initialised in the order they are written, so
    /// placed higher up it would read colours not yet set. Some quests ask for exactly as many as
    /// are placed here, namely 10 chickens, 6 bones and 3 haystacks, so removing one means lowering
    /// the goal as well. Others leave room: 5 hay bales for a goal of 4, and 5 pumpkin spots for
    /// the 4 of the timed level. A carry objective also needs its DropAt.
    /// </summary>
    public static readonly ChapterDefinition Definition = new()
    {
        Chapter = 2,
        Name = "Farm house",
        HalfSize = H,
        Look = new(Sky: new Color(0.98f, 0.92f, 0.66f), Ambient: new Color(0.62f, 0.58f, 0.46f), Fog: new Color(0.96f, 0.88f, 0.66f),
            FogStart: 35f, FogEnd: 110f, Sun: new Color(1f, 0.9f, 0.66f), SunIntensity: 1.05f, SunPitch: 38f, SunHeading: 120f),
        Music = MusicKind.Farm,
        Ground = new(Meadow, Surface.Grass),
        Patches =
        [
            new("Track", PatchShape.Box, P(0, -5), new Vector3(4, 0, 50), Dirt),
            new("Lane", PatchShape.Box, P(0, 6), new Vector3(52, 0, 3), Dirt),
            new("Farmyard", PatchShape.Box, P(0, 9), new Vector3(16, 0, 12), Dirt),
            new("PondBank", PatchShape.Disc, P(20, -2), new Vector3(12, 0, 12), Palette.GrassDark, Surface.Grass),
        ],
        Rooms =
        [
            new("Barn", P(-14, 16), new Vector2(12, 10), Straw, BarnRed, [new(Side.South, 0, 4f)], WallHeight: 4f),
        ],
        // the fence all round, with the gate open at the south; the pig pen is open to the west
        Fences =
        [
            new(P(-H, -H), P(-H, H)), new(P(H, -H), P(H, H)), new(P(-H, H), P(H, H)), new(P(-H, -H), P(-3, -H)), new(P(3, -H), P(H, -H)),
            new(P(4, -4), P(12, -4)), new(P(12, -12), P(12, -4)), new(P(4, -12), P(12, -12)),
        ],
        Hedges = [new(P(-28, -4), P(-20, -4)), new(P(24, 14), P(28, 14))],
        Platforms = [new("Porch", P(14, 13.3f), new Vector3(5, 0.15f, 2), Palette.Wood)],
        Props =
        [
            new(PropKind.Cottage, P(14, 18), 180, Size: new Vector3(9, 3, 7), Colour: Cream),
            new(PropKind.Silo, P(-24, 24)),
            new(PropKind.HayStack, P(-4, 20)), new(PropKind.HayStack, P(-26, 10), 90),
            new(PropKind.HayStack, P(-11, 19), 180),
            new(PropKind.CropField, P(-16, -14), Size: new Vector3(12, 0, 10), Colour: Wheat),
            new(PropKind.CropField, P(16, -18), Size: new Vector3(12, 0, 8), Colour: Palette.LeavesLight),
            new(PropKind.Scarecrow, P(-20, -17), 20),
            new(PropKind.Tractor, P(4, 20), 90),
            new(PropKind.Pond, P(20, -2), Size: new Vector3(4.5f, 0, 0)),
            new(PropKind.Bench, P(20, 4), 180),
            new(PropKind.RoundTree, P(-27, -27), Scale: 1.1f), new(PropKind.AutumnTree, P(27, -27)), new(PropKind.RoundTree, P(-27, 27), Scale: 1.2f),
            new(PropKind.PineTree, P(27, 27)), new(PropKind.RoundTree, P(-6, 27)), new(PropKind.AutumnTree, P(24, 22), Scale: 0.9f),
            new(PropKind.RoundTree, P(26, -10)), new(PropKind.PineTree, P(-27, -10)), new(PropKind.RoundTree, P(8, -27), Scale: 0.9f),
            new(PropKind.FlowerBed, P(14, 11.3f), Size: new Vector3(6, 0, 0.8f), Colour: Palette.Yellow),
        ],
        HitBacks = [new(PropKind.Wheelbarrow, P(-6, 2), 30), new(PropKind.Wheelbarrow, P(-12, 8), 200), new(PropKind.BeachBall, P(6, -18))],
        Breakables =
        [
            new(BreakableKind.HayBale, P(-18, 18)), new(BreakableKind.HayBale, P(-9.5f, 13)), new(BreakableKind.HayBale, P(-22, 7)),
            new(BreakableKind.HayBale, P(-8, -20)), new(BreakableKind.HayBale, P(-24, -20)),
            new(BreakableKind.Crate, P(8, 16)), new(BreakableKind.Crate, P(-6, 14)), new(BreakableKind.Crate, P(24, -12)),
            new(BreakableKind.Bucket, P(11, 1.5f)), new(BreakableKind.Bucket, P(2.5f, -8)),
        ],
        Machines = [new(MachineKind.WaterPump, P(13, 1))],
        Food = [new(FoodKind.Trough, P(-3.5f, -10)), new(FoodKind.Trough, P(-10, 2)), new(FoodKind.Bowl, P(10, 11.5f), Palette.Red)],
        Coins =
        [
            P(0, -26), P(0, -22), P(0, -18), P(0, -14), P(3.5f, -10), P(-18, 10), P(18, 10),
            P(-6, 6), P(-10, 6), P(-14, 6), P(-18, 6), P(-22, 6), P(6, 6), P(10, 6), P(14, 6), P(18, 6), P(22, 6),
            P(-14, 14), P(-14, 18), P(14, -13), P(18, -9), P(-16, -9), P(-12, -20), P(20, -22),
        ],
        Bones = [P(-26, -26), P(26, -26), P(-17, 20), P(26, 24), P(8, -10), P(-26, 0)],
        Flashes = [P(-24, 16), P(24, -6)],
        // the tractor's fuel, by its front wheel
        Explosives = [P(7, 21)],
        People =
        [
            new(PeopleLooks.Farmer, P(8, 9), WalkTo: P(-10, 9), Heading: -90),
            new(PeopleLooks.Child, P(14, 13.3f, 0.15f), Heading: 180),
        ],
        Animals =
        [
            new(AnimalKind.Chicken, P(2, 8), 3f), new(AnimalKind.Chicken, P(5, 10), 3f), new(AnimalKind.Chicken, P(-2, 11), 3f),
            new(AnimalKind.Chicken, P(6, 5), 3f), new(AnimalKind.Chicken, P(0, 13), 3f), new(AnimalKind.Chicken, P(-4, 7), 3f),
            new(AnimalKind.Chicken, P(-16, 14), 3f), new(AnimalKind.Chicken, P(3, 14), 3f),
            new(AnimalKind.Chicken, P(-6, 11), 3f), new(AnimalKind.Chicken, P(7, 12.5f), 3f),
            new(AnimalKind.Pig, P(8, -8), 2f), new(AnimalKind.Pig, P(7, -10), 2f), new(AnimalKind.Pig, P(10, -7), 2f),
            new(AnimalKind.Sheep, P(-20, 0), 3.5f), new(AnimalKind.Sheep, P(-24, 2), 3.5f), new(AnimalKind.Sheep, P(-18, -1), 3.5f),
            new(AnimalKind.Cow, P(22, 11), 2.5f),
        ],
        Owner = P(-2.5f, -3),
        FreeRoamSpawn = P(0, -4),
        FreeRoamHeading = 0,
        Levels =
        [
            // 0: reach, up the track into the farmyard
            new("The hens have hidden their eggs all over the farmyard! Trot up the track and sniff out three eggs before the farmer finds them.",
                Start: P(0, -6), StartHeading: 0,
                Objectives: [new("Eggs", "Sniff out the eggs", TargetKind.Egg, ObjectiveKind.Reach, 3, [P(-5, 9.5f), P(6, 3.5f), P(-1, 15)])]),

            // 1: carry two eggs to the barn, then ring the bell
            new("Two eggs rolled out into the wheat field! Carry them back to the hay nest in front of the barn, then jump up and ring the farm bell.",
                Start: P(-8, -4), StartHeading: 240,
                Objectives:
                [
                    new("Eggs", "Carry the eggs to the nest", TargetKind.Egg, ObjectiveKind.Carry, 2, [P(-12, -6), P(-19, -7)], DropAt: P(-17, 8.5f),
                        DropRadius: 2f),
                    new("Bell", "Ring the farm bell", TargetKind.Bell, ObjectiveKind.JumpTo, 1, [P(-3, 3, 1.15f)]),
                ]),

            // 2: against the clock in the pumpkin patch
            new("The farmer has gone to market. Knock over four pumpkins with a head butt before his truck is back!",
                Start: P(14, -9), StartHeading: 180,
                Objectives: [new("Pumpkins", "Knock over the pumpkins", TargetKind.Pumpkin, ObjectiveKind.Smash, 4,
                    [P(11, -15), P(15, -20), P(19, -16), P(21, -21), P(13, -21)])],
                TimeinSeconds: 60),

            // 3: catch, then smash
            new("The piglets are out of their pen! Catch three piglets with your tongue, then knock the rotten old scarecrow over with a head butt.",
                Start: P(-3.5f, -14), StartHeading: 0,
                Objectives:
                [
                    new("Piglets", "Catch the piglets", TargetKind.Piglet, ObjectiveKind.Catch, 3, [P(2, -1), P(-4, -9), P(6, -15)]),
                    new("Scarecrow", "Knock over the scarecrow", TargetKind.Scarecrow, ObjectiveKind.Smash, 1, [P(-13, -12)]),
                ]),

            // 4: the whole farm, and the milk to bring in
            new("Harvest day! Catch two piglets by the pond with your tongue, smash two pumpkins and carry the milk can from the cow to the farmhouse porch.",
                Start: P(0, 0), StartHeading: 90,
                Objectives:
                [
                    new("Piglets", "Catch the piglets", TargetKind.Piglet, ObjectiveKind.Catch, 2, [P(10, 8.5f), P(17, 4)]),
                    new("Pumpkins", "Smash the pumpkins", TargetKind.Pumpkin, ObjectiveKind.Smash, 2, [P(14, -14), P(20, -18)]),
                    new("MilkCan", "Carry the milk can to the porch", TargetKind.MilkCan, ObjectiveKind.Carry, 1, [P(23, 7)], DropAt: P(14, 10.5f)),
                ]),
        ],
        Quests =
        [
            new("Coins", "Collect 30 coins", 30, QuestMarkerKind.Touch, "Coins", "Coin", "Coin", 2),
            new("Bones", "Dig up 6 bones", 6, QuestMarkerKind.Destroy, "Bones", "Bone", "Bone", 5),
            new("Chickens", "Lick 10 chickens", 10, QuestMarkerKind.Lick, "Animals", "Chicken", "Chicken", 4),
            new("Hay", "Break 4 hay bales", 4, QuestMarkerKind.HeadAttack, "Breakables", "HayBale", "Hay Bale", 6),
            new("HayStacks", "Climb 3 haystacks", 3, QuestMarkerKind.Touch, "Furniture", "HayStack", "Haystack", 3),
            new("Bolts", "Catch 4 lightning bolts", 4, QuestMarkerKind.Destroy, "Flashes", "Flash", "Lightning Bolt", 10),
        ],
    };
}
