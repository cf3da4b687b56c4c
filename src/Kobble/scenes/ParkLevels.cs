using System.Numerics;

namespace Kobble.Scenes;

/// <summary>The things a Park level asks the pet to reach. Each kind has its own model in the Park builder.</summary>
public enum ParkTarget { Frisbee, PicnicBasket, TrashCan, Balloon, Bell, Duck, FlowerPot, Sandcastle }

/// <summary>One objective: a group of targets and how many of them the pet must reach.</summary>
public sealed record ParkObjective(string Name, string TaskDetail, ParkTarget Kind, int TargetNumber, Vector3[] Places,
    string DetectionTag = Tags.Player);

/// <summary>
/// One mission level of the Park: its story, where the pet starts (position and heading in degrees, 0 = north),
/// and its objectives. A level with <see cref="TimeinSeconds"/> runs on the timed variant: one objective against
/// the clock, with the extra-time offer when the clock runs out.
/// </summary>
public sealed record ParkLevel(string ObjectiveDetail, Vector3 Start, float StartHeading, ParkObjective[] Objectives,
    int TimeinSeconds = 0)
{
    public bool IsTimed => TimeinSeconds > 0;
}

/// <summary>The five mission levels of the Park, level 0 first. Positions are on the Park's map (x east, z north).</summary>
public static class ParkLevels
{
    static Vector3 P(float x, float z, float y = 0f) => new(x, y, z);

    public static readonly ParkLevel[] All =
    [
        // 0: one thing to reach, in sight of the start
        new("Your owner threw the frisbee much too far! Run down the avenue and find the red frisbee by the fountain.",
            Start: P(0, -22), StartHeading: 0,
            Objectives: [new("Frisbee", "Find the red frisbee", ParkTarget.Frisbee, 1, [P(0.5f, -8.5f)])]),

        // 1: several of one kind, spread over the picnic lawn
        new("Something smells delicious... Sniff out three picnic baskets on the picnic lawn.",
            Start: P(-4, -9), StartHeading: 235,
            Objectives: [new("Baskets", "Sniff the picnic baskets", ParkTarget.PicnicBasket, 3,
                [P(-14, -13), P(-25, -17), P(-17, -27)])]),

        // 2: against the clock
        new("The park keeper has gone for lunch. Knock over four trash cans before the clock runs out!",
            Start: P(8, 0), StartHeading: 90,
            Objectives: [new("TrashCans", "Knock over the trash cans", ParkTarget.TrashCan, 4,
                [P(14, 3.2f), P(22, -3.2f), P(30, 3.2f), P(20, -11), P(28, -16)])],
            TimeinSeconds: 60),

        // 3: two kinds at the playground, one of them up high: jump for the bell
        new("It is party time at the playground! Pop three balloons and ring the bell on top of its post.",
            Start: P(8, 8), StartHeading: 45,
            Objectives:
            [
                new("Balloons", "Pop the balloons", ParkTarget.Balloon, 3, [P(14, 20), P(22, 27), P(29, 17)]),
                new("Bell", "Jump up and ring the bell", ParkTarget.Bell, 1, [P(19, 13, 1.15f)]),
            ]),

        // 4: a tour of the whole park, long enough to need a snack on the way
        new("Grand tour! Say hello to two ducks at the pond, sniff four flower pots in the garden and stomp the sandcastle.",
            Start: P(0, 8), StartHeading: 0,
            Objectives:
            [
                new("Ducks", "Greet the ducks by the pond", ParkTarget.Duck, 2, [P(-13, 22), P(-26, 12)]),
                new("Flowers", "Sniff the flower pots", ParkTarget.FlowerPot, 4,
                    [P(13, -24), P(18, -28), P(24, -24), P(29, -29)]),
                new("Sandcastle", "Stomp the sandcastle", ParkTarget.Sandcastle, 1, [P(15, 15)]),
            ]),
    ];
}
