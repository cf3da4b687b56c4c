using System.Numerics;
using Kobble.Content;
using Kobble.Objectives;
using Kobble.Platform.Audio;
using Kobble.Platform.Rendering;

namespace Kobble.Scenes.Chapters;

/// <summary>
/// Chapter 0, the Park: a fenced square with a fountain at its heart, two avenues crossing there, the pond to the
/// north-west, the playground to the north-east, the picnic lawn to the south-west and the garden with the
/// hot-dog cart to the south-east. The gate and the free-roam start are at the south.
/// </summary>
public static class ParkChapter
{
    static Vector3 P(float x, float z, float y = 0f) => new(x, y, z);

    const float H = 36f;

    public static readonly ChapterDefinition Definition = new()
    {
        Chapter = 0,
        Name = "Park",
        HalfSize = H,
        Look = new(Sky: Palette.Sky, Ambient: new Color(0.55f, 0.55f, 0.6f), Fog: new Color(0.75f, 0.87f, 0.95f), FogStart: 45f, FogEnd: 140f,
            Sun: Palette.Sunlight, SunIntensity: 1.1f),
        Music = MusicKind.Park,
        Ground = new(Palette.Grass, Surface.Grass),
        Patches =
        [
            new("AvenueNorthSouth", PatchShape.Box, P(0, 0), new Vector3(4, 0, H * 2), Palette.Path),
            new("AvenueEastWest", PatchShape.Box, P(0, 0), new Vector3(H * 2, 0, 4), Palette.Path),
            new("Plaza", PatchShape.Disc, P(0, 0), new Vector3(18, 0, 18), Palette.Paving, Surface.Tiles),
            new("LoopPath", PatchShape.Box, P(0, 20), new Vector3(40, 0, 2.4f), Palette.Path),
            new("LoopPath", PatchShape.Box, P(0, -20), new Vector3(40, 0, 2.4f), Palette.Path),
            new("LoopPath", PatchShape.Box, P(20, 0), new Vector3(2.4f, 0, 40), Palette.Path),
            new("LoopPath", PatchShape.Box, P(-20, 0), new Vector3(2.4f, 0, 40), Palette.Path),
        ],
        // the fence all round, with the gate closed at the south
        Fences = [new(P(-H, -H), P(-H, H)), new(P(H, -H), P(H, H)), new(P(-H, H), P(H, H)), new(P(-H, -H), P(-3, -H)), new(P(3, -H), P(H, -H))],
        Hedges =
        [
            // round the picnic lawn
            new(P(-32, -6), P(-23, -6)), new(P(-17, -6), P(-9, -6)), new(P(-6, -33), P(-6, -22)),
            // round the garden
            new(P(9, -8), P(16, -8)), new(P(6, -33), P(6, -16)),
            // behind the pond
            new(P(-34, 26), P(-27, 26)),
        ],
        Props =
        [
            // 0: the fountain, which the crowd watches
            new(PropKind.Fountain, P(0, 0), Size: new Vector3(4.5f, 0, 0)),
            new(PropKind.Pond, P(-20, 22), Size: new Vector3(6, 0, 0)),
            new(PropKind.Sandbox, P(15, 15), Size: new Vector3(5, 0, 0)),
            new(PropKind.Gate, P(0, -H), Size: new Vector3(6, 0, 0)),
            new(PropKind.FlowerBed, P(21, -20), Size: new Vector3(7, 0, 1.4f), Colour: Palette.Pink),
            new(PropKind.FlowerBed, P(14, -29), Size: new Vector3(1.4f, 0, 5), Colour: Palette.Purple),
            new(PropKind.FlowerBed, P(29, -24), Size: new Vector3(1.4f, 0, 4), Colour: Palette.Pink),
            new(PropKind.FlowerBed, P(-4.5f, -26), Size: new Vector3(1.2f, 0, 3), Colour: Palette.Purple),
            // trees along the fence
            new(PropKind.RoundTree, P(-31, -30), Scale: 1.1f), new(PropKind.PineTree, P(-31, -14)), new(PropKind.RoundTree, P(-32, 4), Scale: 1.2f),
            new(PropKind.PineTree, P(-31, 32)), new(PropKind.PineTree, P(31, -31)), new(PropKind.RoundTree, P(32, 18), Scale: 1.1f),
            new(PropKind.RoundTree, P(31, 31), Scale: 1.2f), new(PropKind.PineTree, P(32, -2)), new(PropKind.AutumnTree, P(-20, 32), Scale: 1.1f),
            new(PropKind.PineTree, P(-8, 32)), new(PropKind.RoundTree, P(6, 32), Scale: 1.2f), new(PropKind.PineTree, P(20, 33), Scale: 0.9f),
            new(PropKind.RoundTree, P(-14, -32)), new(PropKind.PineTree, P(12, -33), Scale: 1.1f), new(PropKind.PineTree, P(-26, -33), Scale: 0.9f),
            new(PropKind.RoundTree, P(26, -33)),
            // trees in the lawns
            new(PropKind.AutumnTree, P(-8, 20), Scale: 1.3f), new(PropKind.RoundTree, P(-28, 10)), new(PropKind.PineTree, P(-10, -18), Scale: 0.9f),
            new(PropKind.RoundTree, P(10, -20), Scale: 1.2f), new(PropKind.PineTree, P(28, -12), Scale: 0.9f), new(PropKind.RoundTree, P(9, 12)),
            new(PropKind.AutumnTree, P(26, 8), Scale: 1.1f), new(PropKind.PineTree, P(-16, 8)), new(PropKind.RoundTree, P(-30, 20), Scale: 1.2f),
            // benches, numbered in this order for the people who sit on them
            new(PropKind.Bench, P(3.4f, 14), -90), new(PropKind.Bench, P(-3.4f, 16), 90), new(PropKind.Bench, P(3.4f, -14), -90),
            new(PropKind.Bench, P(-3.4f, -12), 90), new(PropKind.Bench, P(14, -3.4f), 0), new(PropKind.Bench, P(-12, 3.4f), 180),
            new(PropKind.Bench, P(-20, -3.4f), 0), new(PropKind.Bench, P(26, 3.4f), 180), new(PropKind.Bench, P(-7, 7), 135),
            new(PropKind.Bench, P(-7, -7), 45),
            new(PropKind.LampPost, P(2.8f, 7)), new(PropKind.LampPost, P(-2.8f, 22)), new(PropKind.LampPost, P(2.8f, -20)),
            new(PropKind.LampPost, P(-2.8f, -30)), new(PropKind.LampPost, P(10, 2.8f)), new(PropKind.LampPost, P(-24, -2.8f)),
            new(PropKind.LampPost, P(24, -2.8f)), new(PropKind.LampPost, P(-8, 2.8f)),
            new(PropKind.PicnicBlanket, P(-14, -13), 20, Colour: Palette.Red), new(PropKind.PicnicBlanket, P(-25, -17), -15, Colour: Palette.Blue),
            new(PropKind.PicnicBlanket, P(-17, -27), 40, Colour: Palette.Yellow), new(PropKind.PicnicBlanket, P(-23, -10), 0, Colour: Palette.Pink),
            new(PropKind.PicnicTable, P(-29, -27), 0), new(PropKind.PicnicTable, P(-10, -26), 90),
            new(PropKind.Slide, P(16, 28), 90),
            // ducks paddling on the pond (scenery; the ducks of a level stand on the shore)
            new(PropKind.Duck, P(-22, 24, 0.02f), -814), new(PropKind.Duck, P(-18, 19, 0.02f), -666), new(PropKind.Duck, P(-21, 18, 0.02f), -777),
        ],
        // the playground's swings, the beach balls, the wheelbarrow and the hot-dog cart, whose grill sets the pet alight
        HitBacks =
        [
            new(PropKind.SwingSet, P(25, 24), 0), new(PropKind.BeachBall, P(30, 10)), new(PropKind.BeachBall, P(11, 25)),
            new(PropKind.BeachBall, P(-9, -21)), new(PropKind.Wheelbarrow, P(27, -20), 30), new(PropKind.HotDogCart, P(27, -6), 180),
        ],
        // bins beside the benches, hampers on the picnic tables, balloons at the playground, pots by the flower beds
        // and a second hot-dog cart on the west lawn; all kept off the levels' targets
        Breakables =
        [
            new(BreakableKind.TrashCan, P(-14.8f, 4.6f)), new(BreakableKind.TrashCan, P(-17.2f, -4.6f)), new(BreakableKind.TrashCan, P(4.6f, -11.4f)),
            new(BreakableKind.TrashCan, P(-4.6f, 18.8f)),
            new(BreakableKind.PicnicBasket, P(-29, -25.6f)), new(BreakableKind.PicnicBasket, P(-11.4f, -24)),
            new(BreakableKind.Balloon, P(12, 31), Palette.Red), new(BreakableKind.Balloon, P(32, 30), Palette.Blue),
            new(BreakableKind.FlowerPot, P(21, -18.4f), Palette.Pink), new(BreakableKind.FlowerPot, P(-4.5f, -23.6f), Palette.Purple),
            new(BreakableKind.FlowerPot, P(29, -21.4f), Palette.Pink),
            new(BreakableKind.HotDogCart, P(-30, 10)),
        ],
        Food = [new(FoodKind.PicnicHamper, P(-23, -10)), new(FoodKind.Bowl, P(5.5f, -6.5f)), new(FoodKind.Bowl, P(24, -9)), new(FoodKind.Bowl, P(-10, 14))],
        Coins =
        [
            // the north avenue, the south avenue on the way in, the east and west avenues, and round the fountain
            P(0, 10), P(0, 13), P(0, 16), P(0, 19), P(0, 22),
            P(0, -18), P(0, -15.5f), P(0, -13), P(0, -10.5f),
            P(12, 0), P(16, 0), P(20, 0), P(24, 0), P(28, 0),
            P(-12, 0), P(-16, 0), P(-20, 0), P(-24, 0), P(-28, 0),
            P(2.679f, 6.467f), P(6.467f, 2.679f), P(6.467f, -2.679f), P(2.679f, -6.467f),
            P(-2.679f, -6.467f), P(-6.467f, -2.679f), P(-6.467f, 2.679f), P(-2.679f, 6.467f),
        ],
        Bones = [P(14, -25), P(-27, -8), P(8, 29), P(-11, 10), P(30, 29)],
        Flashes = [P(-30, 30), P(6, -30)],
        // strollers who sit on the benches they pass, the jogger on the north loop path, the fountain's watchers
        People =
        [
            new(PeopleLooks.Gardener, default, Bench: 5), new(PeopleLooks.Neighbour, default, Bench: 4), new(PeopleLooks.Visitor, default, Bench: 1),
            new(PeopleLooks.Jogger, P(18, 20), WalkTo: P(-18, 20), Heading: -90),
            new(PeopleLooks.PicnicParent, P(0.8f, -16), WalkTo: P(0, 6)),
            new(PeopleLooks.Child, P(-0.8f, -18), WalkTo: P(0, 6)),
        ],
        Crowds = [new(P(0, -6.2f), 4f, 1.6f, StareAtProp: 0)],
        Animals =
        [
            new(AnimalKind.Duck, P(-13.5f, 25)), new(AnimalKind.Duck, P(-25, 27)),
            // the pigeons of the plaza and the loop path, ten for the lick quest
            new(AnimalKind.Pigeon, P(5.5f, -5.5f), 2.5f), new(AnimalKind.Pigeon, P(-5, 5.5f), 2.5f),
            new(AnimalKind.Pigeon, P(-5.5f, -5.5f), 2.5f), new(AnimalKind.Pigeon, P(5.5f, 5.5f), 2.5f),
            new(AnimalKind.Pigeon, P(12, -20), 2.5f), new(AnimalKind.Pigeon, P(-12, 20), 2.5f),
            new(AnimalKind.Pigeon, P(20, 12), 2.5f), new(AnimalKind.Pigeon, P(-20, -12), 2.5f),
            new(AnimalKind.Pigeon, P(14, 2), 2.5f), new(AnimalKind.Pigeon, P(-14, -20), 2.5f),
            new(AnimalKind.Squirrel, P(-26, 30)), new(AnimalKind.Squirrel, P(28, -28)),
        ],
        Owner = P(2.5f, -29.5f),
        FreeRoamSpawn = P(0, -28),
        FreeRoamHeading = 0,
        Levels =
        [
            // 0: one thing to reach, in sight of the start
            new("Your owner threw the frisbee much too far! Run down the avenue and find the red frisbee by the fountain.",
                Start: P(0, -22), StartHeading: 0,
                Objectives: [new("Frisbee", "Find the red frisbee", TargetKind.Frisbee, ObjectiveKind.Reach, 1, [P(0.5f, -8.5f)])]),

            // 1: sniff, then catch: the picnic lawn
            new("Something smells delicious... Sniff out three picnic baskets on the picnic lawn, then catch the frisbee with your tongue.",
                Start: P(-10, -15), StartHeading: 270,
                Objectives:
                [
                    new("Baskets", "Sniff the picnic baskets", TargetKind.PicnicBasket, ObjectiveKind.Reach, 3, [P(-14, -13), P(-25, -17), P(-17, -27)]),
                    new("Frisbee", "Catch the frisbee with your tongue", TargetKind.Frisbee, ObjectiveKind.Catch, 1, [P(-20, -21)]),
                ]),

            // 2: against the clock
            new("The park keeper has gone for lunch. Knock over four trash cans with a head butt before the clock runs out!",
                Start: P(14, -6), StartHeading: 90,
                Objectives: [new("TrashCans", "Knock over the trash cans", TargetKind.TrashCan, ObjectiveKind.Smash, 4,
                    [P(14, 3.2f), P(22, -3.2f), P(30, 3.2f), P(20, -11), P(28, -16)])],
                TimeinSeconds: 60),

            // 3: two kinds at the playground, one of them up high: jump for the bell
            new("It is party time at the playground! Pop three balloons with a head butt and ring the bell on top of its post.",
                Start: P(8, 8), StartHeading: 45,
                Objectives:
                [
                    new("Balloons", "Pop the balloons", TargetKind.Balloon, ObjectiveKind.Smash, 3, [P(14, 20), P(22, 27), P(29, 17)]),
                    new("Bell", "Jump up and ring the bell", TargetKind.Bell, ObjectiveKind.JumpTo, 1, [P(19, 13, 1.15f)]),
                ]),

            // 4: a tour of the whole park, long enough to need a snack on the way
            new("Grand tour! Catch two ducks at the pond with your tongue, sniff four flower pots in the garden and stomp the sandcastle with a head butt.",
                Start: P(8, 8), StartHeading: 315,
                Objectives:
                [
                    new("Ducks", "Catch the ducks by the pond", TargetKind.Duck, ObjectiveKind.Catch, 2, [P(-13, 22), P(-26, 12)]),
                    new("Flowers", "Sniff the flower pots", TargetKind.FlowerPot, ObjectiveKind.Reach, 4, [P(13, -24), P(18, -28), P(24, -24), P(29, -29)]),
                    new("Sandcastle", "Stomp the sandcastle", TargetKind.Sandcastle, ObjectiveKind.Smash, 1, [P(15, 15)]),
                ]),
        ],
        // every quest is one the park's pickups and furniture can fulfil; the bigger ones take more than one visit
        Quests =
        [
            new("Coins", "Collect 40 coins", 40, QuestMarkerKind.Touch, "Coins", "Coin", "Coin", 2),
            new("Bones", "Dig up 8 bones", 8, QuestMarkerKind.Destroy, "Bones", "Bone", "Bone", 5),
            new("Lamps", "Visit 6 lamp posts", 6, QuestMarkerKind.Touch, "Furniture", "Lamp", "Lamp Post", 3),
            new("Benches", "Sniff 5 benches", 5, QuestMarkerKind.Touch, "Furniture", "Bench", "Bench", 3),
            new("Balls", "Chase 3 beach balls", 3, QuestMarkerKind.Touch, "Furniture", "BeachBall", "Beach Ball", 5),
            new("Bolts", "Catch 4 lightning bolts", 4, QuestMarkerKind.Destroy, "Flashes", "Flash", "Lightning Bolt", 10),
            new("Pigeons", "Lick 10 pigeons", 10, QuestMarkerKind.Lick, "Animals", "Pigeon", "Pigeon", 4),
        ],
    };
}
