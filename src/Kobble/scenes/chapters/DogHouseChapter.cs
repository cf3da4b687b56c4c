using System.Numerics;
using Kobble.Content;
using Kobble.Objectives;
using Kobble.Platform.Audio;
using Kobble.Platform.Models;
using Kobble.Platform.Rendering;

namespace Kobble.Scenes.Chapters;

/// <summary>
/// Chapter 4, the dog house: a fenced dog playground on a bright cool morning, floored with bark chips. The obstacle
/// course sits in the middle behind low blue boards, with its grandstand and the winners' podium to the east; the
/// kennels and the clubhouse line the north, the paddling pool is to the west, the fetch lawn with the ball
/// launcher to the south-west and the cats' paved corner to the south-east. The gate is at the south, at the foot of
/// the red running track; free roam starts just inside the course, the owner waiting by its way in.
/// </summary>
public static class DogHouseChapter
{
    static Vector3 P(float x, float z, float y = 0f) => new(x, y, z);

    const float H = 30f;
    static readonly Color BarkChips = new(0.66f, 0.45f, 0.30f);
    static readonly Color Turf = new(0.30f, 0.62f, 0.44f);
    static readonly Color Track = new(0.86f, 0.42f, 0.34f);
    static readonly Color Lawn = new(0.52f, 0.80f, 0.34f);
    static readonly Color CatTiles = new(0.84f, 0.80f, 0.92f);
    static readonly Color Boards = new(0.22f, 0.46f, 0.86f);
    static readonly Color ClubWalls = new(0.98f, 0.86f, 0.52f);

    // the other dogs' people
    static readonly BipedParams Trainer = PeopleLooks.Owners[4] with { Name = "Trainer" };
    static readonly BipedParams Judge = PeopleLooks.Owners[12] with { Name = "Judge" };
    static readonly BipedParams DogOwner1 = PeopleLooks.Owners[5] with { Name = "Dog owner" };
    static readonly BipedParams DogOwner2 = PeopleLooks.Owners[9] with { Name = "Dog owner" };
    static readonly BipedParams DogOwner3 = PeopleLooks.Owners[10] with { Name = "Dog owner" };
    static readonly BipedParams DogOwner4 = PeopleLooks.Owners[13] with { Name = "Dog owner" };

    public static readonly ChapterDefinition Definition = new()
    {
        Chapter = 4,
        Name = "Dog house",
        HalfSize = H,
        Look = new(Sky: new Color(0.72f, 0.80f, 0.98f), Ambient: new Color(0.58f, 0.58f, 0.68f), Fog: new Color(0.84f, 0.86f, 0.98f),
            FogStart: 40f, FogEnd: 120f, Sun: new Color(0.96f, 0.97f, 1f), SunIntensity: 1.15f, SunPitch: 58f, SunHeading: 150f),
        Music = MusicKind.Doghouse,
        Ground = new(BarkChips, Surface.Grass),
        Patches =
        [
            new("Track", PatchShape.Box, P(0, -17.5f), new Vector3(3, 0, 25), Track),
            new("Course", PatchShape.Box, P(0, 4), new Vector3(26, 0, 18), Turf, Surface.Grass),
            new("FetchLawn", PatchShape.Disc, P(-18, -17), new Vector3(15, 0, 15), Lawn, Surface.Grass),
            new("CatCorner", PatchShape.Box, P(18, -18), new Vector3(14, 0, 10), CatTiles, Surface.Tiles),
            new("KennelYard", PatchShape.Box, P(0, 22), new Vector3(50, 0, 9), Palette.Paving, Surface.Tiles),
            new("PoolSide", PatchShape.Disc, P(-22, 4), new Vector3(11, 0, 11), Palette.Sand),
        ],
        Rooms =
        [
            new("Clubhouse", P(0, 25.5f), new Vector2(8, 6), Palette.WoodLight, ClubWalls, [new(Side.South, 0, 2f)], WallHeight: 2.6f, Roof: Palette.Red),
        ],
        // the course's low boards, with a way in on each side
        Walls =
        [
            new(P(-13, -5), P(-2, -5), Boards, 0.5f, 0.15f), new(P(2, -5), P(13, -5), Boards, 0.5f, 0.15f),
            new(P(-13, 13), P(-2, 13), Boards, 0.5f, 0.15f), new(P(2, 13), P(13, 13), Boards, 0.5f, 0.15f),
            new(P(-13, -5), P(-13, 2), Boards, 0.5f, 0.15f), new(P(-13, 6), P(-13, 13), Boards, 0.5f, 0.15f),
            new(P(13, -5), P(13, 2), Boards, 0.5f, 0.15f), new(P(13, 6), P(13, 13), Boards, 0.5f, 0.15f),
        ],
        // the fence all round, with the gate closed at the south
        Fences = [new(P(-H, -H), P(-H, H)), new(P(H, -H), P(H, H)), new(P(-H, H), P(H, H)), new(P(-H, -H), P(-3, -H)), new(P(3, -H), P(H, -H))],
        Hedges = [new(P(11, -12), P(25, -12)), new(P(-28, 12), P(-20, 12))],
        // the grandstand the judge and the trainer watch from
        Platforms = [new("Grandstand", P(19, 4), new Vector3(3, 0.5f, 12), Palette.WoodDark)],
        Props =
        [
            // 0-12: the obstacle course; the crowd watches the A-frame
            new(PropKind.Ramp, P(-9, 6), 0, Colour: Palette.Blue),
            new(PropKind.Hoop, P(-9, -1), 0, Colour: Palette.Red),
            new(PropKind.Tunnel, P(-6, 11), 90, Colour: Palette.Blue),
            new(PropKind.Hurdle, P(-5, 2), 0, Colour: Palette.Purple),
            new(PropKind.WeavePoles, P(5, 0), 0),
            new(PropKind.Seesaw, P(9, 6), 0, Colour: Palette.Orange),
            new(PropKind.Hoop, P(5, 8), 90, Colour: Palette.Purple),
            new(PropKind.Hurdle, P(9, -1), 90, Colour: Palette.Red),
            new(PropKind.TyreStack, P(11.5f, 11.5f)),
            new(PropKind.TyreStack, P(-11.5f, 11.5f)),
            new(PropKind.Hurdle, P(-9, -3.8f), 0, Colour: Palette.Orange),
            new(PropKind.TyreStack, P(-11.5f, -3.5f)),
            new(PropKind.Podium, P(21, -6), 0),
            // the kennels along the north, doors to the south
            new(PropKind.Kennel, P(-22, 24.5f), 180, Colour: Palette.Yellow), new(PropKind.Kennel, P(-16, 24.5f), 180, Colour: Palette.Pink),
            new(PropKind.Kennel, P(-10, 24.5f), 180, Colour: Palette.Blue), new(PropKind.Kennel, P(10, 24.5f), 180, Colour: Palette.Orange),
            new(PropKind.Kennel, P(16, 24.5f), 180, Colour: Palette.Purple), new(PropKind.Kennel, P(22, 24.5f), 180, Colour: Palette.White),
            // the clubhouse: the shop counter and the shelf of treats
            new(PropKind.KitchenCounter, P(0, 27.4f), 180, Size: new Vector3(4, 0, 0), Colour: Palette.Red),
            new(PropKind.Shelf, P(-3.6f, 26), 90),
            new(PropKind.Rug, P(0, 24.5f), Size: new Vector3(3, 0, 2), Colour: Palette.Blue),
            // the paddling pool and its benches (benches numbered in this order for the people who sit on them)
            new(PropKind.Pond, P(-22, 4), Size: new Vector3(4, 0, 0)),
            new(PropKind.Bench, P(-16.5f, 0), 90), new(PropKind.Bench, P(-16.5f, 8), 90),
            new(PropKind.Bench, P(-3, -20), 90), new(PropKind.Bench, P(24, 10), -90),
            new(PropKind.LampPost, P(2.5f, -19)), new(PropKind.LampPost, P(-2.5f, -27)), new(PropKind.LampPost, P(2.5f, 15)),
            new(PropKind.LampPost, P(-15, 16)), new(PropKind.LampPost, P(15, 16)),
            // trees round the fence and in the corners
            new(PropKind.RoundTree, P(-27, -8), Scale: 1.1f), new(PropKind.PineTree, P(-27, 27)), new(PropKind.RoundTree, P(27, 27), Scale: 1.2f),
            new(PropKind.PineTree, P(27, 16)), new(PropKind.RoundTree, P(-8, -27), Scale: 1.1f), new(PropKind.AutumnTree, P(9, -27)),
            new(PropKind.RoundTree, P(27, -27), Scale: 1.2f), new(PropKind.PineTree, P(-27, -27)), new(PropKind.AutumnTree, P(14, -22)),
            new(PropKind.RoundTree, P(23, -15)), new(PropKind.PineTree, P(-27, 20), Scale: 0.9f),
            new(PropKind.FlowerBed, P(-6, 19), Size: new Vector3(3, 0, 1), Colour: Palette.Pink),
            new(PropKind.FlowerBed, P(6, 19), Size: new Vector3(3, 0, 1), Colour: Palette.Purple),
            new(PropKind.Gate, P(0, -H), Size: new Vector3(6, 0, 0)),
        ],
        // beach balls in the corners and the hot-dog stand by the grandstand, whose grill sets the pet alight
        HitBacks =
        [
            new(PropKind.BeachBall, P(-26, 24)), new(PropKind.BeachBall, P(25, 22)), new(PropKind.BeachBall, P(-8, -21)),
            new(PropKind.HotDogCart, P(25, -2), 180),
        ],
        Breakables =
        [
            new(BreakableKind.Balloon, P(-19, 19.5f), Palette.Red), new(BreakableKind.Balloon, P(19, 19.5f), Palette.Yellow),
            new(BreakableKind.Balloon, P(23.5f, 10), Palette.Blue), new(BreakableKind.Balloon, P(-3, 17), Palette.Purple),
            new(BreakableKind.Crate, P(3, 26.5f)), new(BreakableKind.Crate, P(-2.5f, 27.3f)),
            new(BreakableKind.Bucket, P(-17, 4)), new(BreakableKind.Bucket, P(-26.5f, 1)),
            new(BreakableKind.TrashCan, P(-15.5f, -2)), new(BreakableKind.TrashCan, P(-4.5f, -22)),
        ],
        Machines = [new(MachineKind.BallLauncher, P(-18, -16))],
        Food =
        [
            new(FoodKind.Bowl, P(-6, 21), Palette.Red), new(FoodKind.Bowl, P(6, -8), Palette.Blue),
            new(FoodKind.Bowl, P(-20, -8), Palette.Yellow), new(FoodKind.Bowl, P(16, -20), Palette.Red),
        ],
        Coins =
        [
            // up the track, along the course's middle aisle and across the kennel yard
            P(0, -20), P(0, -17), P(0, -14), P(0, -11),
            P(0, 1), P(0, 4), P(0, 7), P(0, 10), P(-26, 26),
            P(-17, 20), P(-11, 20), P(-5, 19.5f), P(5, 19.5f), P(11, 20), P(17, 20),
            // the fetch lawn, the cats' corner, the pool and the far corners
            P(-18, -12), P(-18, -20), P(-24, -18), P(14, -16), P(18, -16), P(22, -17),
            P(22, 0), P(22, 8), P(-22, -2), P(-22, 10), P(-7, -8), P(10, -8), P(-26, -26), P(26, 26),
        ],
        // one hidden inside a kennel
        Bones = [P(-27, -27), P(27, -27), P(-27, 16), P(-16, 24.3f), P(22, 24.3f), P(11, -3)],
        Flashes = [P(-26, -4), P(26, -24), P(26, 16)],
        People =
        [
            // dog owners resting by the pool and on the track, and two who stop to cheer at the course on their way
            new(DogOwner1, default, Bench: 0), new(DogOwner2, default, Bench: 1), new(DogOwner3, default, Bench: 2),
            new(DogOwner4, P(15.5f, -10), WalkTo: P(15.5f, 16), Heading: 0),
            new(PeopleLooks.Child, P(16.2f, 17), WalkTo: P(16.2f, -9), Heading: 180),
            new(Judge, P(19, 6, 0.5f), Heading: -90),
            new(Trainer, P(19, 1, 0.5f), Heading: -90),
        ],
        Crowds = [new(P(15.5f, 4), 2f, 8f, StareAtProp: 0)],
        Animals =
        [
            // the ten cats the dogs chase: four in their paved corner, one by the pool, one by the fetch lawn, four by the kennels
            new(AnimalKind.Cat, P(17, -17), 3.5f), new(AnimalKind.Cat, P(21, -19), 3.5f), new(AnimalKind.Cat, P(14, -20), 3f),
            new(AnimalKind.Cat, P(22, -15.5f), 3f), new(AnimalKind.Cat, P(-24, -4), 3f), new(AnimalKind.Cat, P(-25, -12), 3f),
            new(AnimalKind.Cat, P(-6, 23), 3f), new(AnimalKind.Cat, P(13, 21), 3f), new(AnimalKind.Cat, P(-13, 21), 3f), new(AnimalKind.Cat, P(7, 21.5f), 3f),
            // other pets' dogs playing
            new(AnimalKind.Dog, P(-18, 12), 4f), new(AnimalKind.Dog, P(20, 14), 3f), new(AnimalKind.Dog, P(-9, -14), 3.5f),
            new(AnimalKind.Dog, P(8, -14), 3.5f),
            new(AnimalKind.Pigeon, P(-3, 20), 2.5f), new(AnimalKind.Pigeon, P(4, 21), 2.5f),
        ],
        Owner = P(3, -7),
        FreeRoamSpawn = P(-1, -3.5f),
        FreeRoamHeading = 15,
        Levels =
        [
            // 0: reach, up the track
            new("Welcome to the dog house! Trot up the red track from the gate and find your new squeaky toy by the course.",
                Start: P(0, -22), StartHeading: 0,
                Objectives: [new("Toy", "Find the squeaky toy", TargetKind.SqueakyToy, ObjectiveKind.Reach, 1, [P(1, -8)])]),

            // 1: catch on the fetch lawn, then reach
            new("Fetch practice! Catch three tennis balls on the lawn with your tongue, then sniff out the big chew bone.",
                Start: P(-12, -12), StartHeading: 235,
                Objectives:
                [
                    new("Balls", "Catch the tennis balls", TargetKind.TennisBall, ObjectiveKind.Catch, 3, [P(-15, -13), P(-21, -20.5f), P(-14, -20)]),
                    new("ChewBone", "Find the chew bone", TargetKind.ChewBone, ObjectiveKind.Reach, 1, [P(-23, -12)]),
                ]),

            // 2: against the clock, all over the course
            new("The agility show starts in a minute! Clear the course: knock over four tyres with a head butt before the judge's whistle.",
                Start: P(0, -3), StartHeading: 0,
                Objectives: [new("Tyres", "Knock over the tyres", TargetKind.Tyre, ObjectiveKind.Smash, 4,
                    [P(-3, -3), P(3, 4), P(11, 3), P(7, 11), P(-6, 8.5f)])],
                TimeinSeconds: 60),

            // 3: smash at the kennels, then jump for the bell
            new("Party at the kennels! Pop three balloons with a head butt, then jump up and ring the bell by the clubhouse.",
                Start: P(0, 15), StartHeading: 0,
                Objectives:
                [
                    new("Balloons", "Pop the balloons", TargetKind.Balloon, ObjectiveKind.Smash, 3, [P(-13, 20), P(-7, 21.5f), P(12, 20.5f)]),
                    new("Bell", "Jump up and ring the bell", TargetKind.Bell, ObjectiveKind.JumpTo, 1, [P(6, 17.5f, 1.15f)]),
                ]),

            // 4: the championship, three kinds round the east side
            new("Championship day! Catch two hula hoops with your tongue, bowl over two tyres by the grandstand and claim the trophy on the podium.",
                Start: P(8, -8), StartHeading: 90,
                Objectives:
                [
                    new("Hoops", "Catch the hula hoops", TargetKind.Hoop, ObjectiveKind.Catch, 2, [P(12, -10), P(6, -12.5f)]),
                    new("Tyres", "Bowl over the tyres", TargetKind.Tyre, ObjectiveKind.Smash, 2, [P(15.5f, -3), P(15.5f, 11), P(22.5f, 13)]),
                    new("Trophy", "Claim the trophy", TargetKind.Trophy, ObjectiveKind.Reach, 1, [P(19.8f, -5.8f, 0.3f)]),
                ]),
        ],
        Quests =
        [
            new("Coins", "Collect 25 coins", 25, QuestMarkerKind.Touch, "Coins", "Coin", "Coin", 2),
            new("Bones", "Dig up 6 bones", 6, QuestMarkerKind.Destroy, "Bones", "Bone", "Bone", 5),
            new("Cats", "Lick 10 cats", 10, QuestMarkerKind.Lick, "Animals", "Cat", "Cat", 4),
            new("Kennels", "Sniff 6 kennels", 6, QuestMarkerKind.Touch, "Furniture", "Kennel", "Kennel", 3),
            new("Balloons", "Pop 4 balloons", 4, QuestMarkerKind.HeadAttack, "Breakables", "Balloon", "Balloon", 6),
            new("Bolts", "Catch 3 lightning bolts", 3, QuestMarkerKind.Destroy, "Flashes", "Flash", "Lightning Bolt", 10),
        ],
    };
}
