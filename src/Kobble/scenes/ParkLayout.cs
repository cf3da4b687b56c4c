using System.Numerics;

namespace Kobble.Scenes;

/// <summary>
/// Where everything stands in the Park (x east, z north, metres; headings in degrees, 0 = facing north).
/// The park is a fenced square with a fountain at its heart, two avenues crossing there, the pond to the
/// north-west, the playground to the north-east, the picnic lawn to the south-west and the garden with the
/// hot-dog cart to the south-east. The gate and the free-roam start are at the south.
/// </summary>
public static class ParkLayout
{
    static Vector3 P(float x, float z) => new(x, 0, z);

    public const float HalfSize = 36f;
    public const float FountainRadius = 4.5f;
    public const float PlazaRadius = 9f;
    public const float AvenueHalfWidth = 2f;

    public static readonly Vector3 FreeRoamSpawn = P(0, -28);
    public const float FreeRoamHeading = 0f;

    public static readonly Vector3 PondCentre = P(-20, 22);
    public const float PondRadius = 6f;

    public static readonly Vector3 SandboxCentre = P(15, 15);
    public const float SandboxSize = 5f;

    public static readonly (Vector3 At, float Scale, bool Pine)[] Trees =
    [
        // along the fence
        (P(-31, -30), 1.1f, false), (P(-31, -14), 1.0f, true), (P(-32, 4), 1.2f, false), (P(-31, 32), 1.0f, true),
        (P(31, -31), 1.0f, true), (P(32, 18), 1.1f, false), (P(31, 31), 1.2f, false), (P(32, -2), 1.0f, true),
        (P(-20, 32), 1.1f, false), (P(-8, 32), 1.0f, true), (P(6, 32), 1.2f, false), (P(20, 33), 0.9f, true),
        (P(-14, -32), 1.0f, false), (P(12, -33), 1.1f, true), (P(-26, -33), 0.9f, true), (P(26, -33), 1.0f, false),
        // in the lawns
        (P(-8, 20), 1.3f, false), (P(-28, 10), 1.0f, false), (P(-10, -18), 0.9f, true),
        (P(10, -20), 1.2f, false), (P(28, -12), 0.9f, true), (P(9, 12), 1.0f, false), (P(26, 8), 1.1f, false),
        (P(-16, 8), 1.0f, true), (P(-30, 20), 1.2f, false),
    ];

    public static readonly (Vector3 At, float Heading)[] Benches =
    [
        (P(3.4f, 14), -90), (P(-3.4f, 16), 90), (P(3.4f, -14), -90), (P(-3.4f, -12), 90),
        (P(14, -3.4f), 0), (P(-12, 3.4f), 180), (P(-20, -3.4f), 0), (P(26, 3.4f), 180),
        (P(-7, 7), 135), (P(-7, -7), 45),
    ];

    public static readonly Vector3[] Lamps =
    [
        P(2.8f, 7), P(-2.8f, 22), P(2.8f, -20), P(-2.8f, -30), P(10, 2.8f), P(-24, -2.8f), P(24, -2.8f), P(-8, 2.8f),
    ];

    /// <summary>Hedges as runs from one end to the other; the gaps are the ways in.</summary>
    public static readonly (Vector3 From, Vector3 To)[] Hedges =
    [
        // round the picnic lawn
        (P(-32, -6), P(-23, -6)), (P(-17, -6), P(-9, -6)), (P(-6, -33), P(-6, -22)),
        // round the garden
        (P(9, -8), P(16, -8)), (P(6, -33), P(6, -16)),
        // behind the pond
        (P(-34, 26), P(-27, 26)),
    ];

    public static readonly (Vector3 At, Vector3 Size)[] FlowerBeds =
    [
        (P(21, -20), new Vector3(7, 0, 1.4f)), (P(14, -29), new Vector3(1.4f, 0, 5)), (P(29, -24), new Vector3(1.4f, 0, 4)),
        (P(-4.5f, -26), new Vector3(1.2f, 0, 3)),
    ];

    public static readonly (Vector3 At, float Heading)[] PicnicBlankets = [(P(-14, -13), 20), (P(-25, -17), -15), (P(-17, -27), 40), (P(-23, -10), 0)];
    public static readonly (Vector3 At, float Heading)[] PicnicTables = [(P(-29, -27), 0), (P(-10, -26), 90)];

    public static readonly (Vector3 At, float Heading) SwingSet = (P(25, 24), 0);
    public static readonly (Vector3 At, float Heading) Slide = (P(16, 28), 90);
    public static readonly (Vector3 At, float Heading) HotDogCart = (P(27, -6), 180);
    public static readonly (Vector3 At, float Heading) Wheelbarrow = (P(27, -20), 30);
    public static readonly Vector3[] BeachBalls = [P(30, 10), P(11, 25), P(-9, -21)];

    /// <summary>Food: the picnic hamper and three bowls; each gets a screen marker shown while the pet is hungry.</summary>
    public static readonly Vector3 PicnicHamper = P(-23, -10);
    public static readonly Vector3[] DogBowls = [P(5.5f, -6.5f), P(24, -9), P(-10, 14)];

    public static readonly Vector3[] Coins = Coin();
    public static readonly Vector3[] Bones = [P(14, -25), P(-27, -8), P(8, 29), P(-11, 10), P(30, 29)];
    public static readonly Vector3[] Flashes = [P(-30, 30), P(6, -30)];

    /// <summary>Ducks paddling on the pond (scenery; the ducks of a level stand on the shore).</summary>
    // the breakable props: bins beside the benches, hampers on the picnic tables, balloons at the playground,
    // pots by the flower beds and a second hot-dog cart on the west lawn; all kept off the level's targets
    public static readonly Vector3[] TrashCans = [P(-14.8f, 4.6f), P(-17.2f, -4.6f), P(4.6f, -11.4f), P(-4.6f, 18.8f)];
    public static readonly Vector3[] PicnicBaskets = [P(-29, -25.6f), P(-11.4f, -24)];
    public static readonly Vector3[] Balloons = [P(12, 31), P(32, 30)];
    public static readonly Vector3[] FlowerPots = [P(21, -18.4f), P(-4.5f, -23.6f), P(29, -21.4f)];
    public static readonly Vector3 BreakableCart = P(-30, 10);

    public static readonly Vector3[] PondDucks = [P(-22, 24), P(-18, 19), P(-21, 18)];

    static Vector3[] Coin()
    {
        var list = new List<Vector3>();
        for (int i = 0; i < 5; i++) list.Add(P(0, 10 + i * 3));       // north avenue
        for (int i = 0; i < 4; i++) list.Add(P(0, -18 + i * 2.5f));   // south avenue, on the way in
        for (int i = 0; i < 5; i++) list.Add(P(12 + i * 4, 0));      // east avenue
        for (int i = 0; i < 5; i++) list.Add(P(-12 - i * 4, 0));     // west avenue
        for (int i = 0; i < 8; i++)                                 // round the fountain
        {
            float a = (i + 0.5f) * MathF.PI / 4f;
            list.Add(P(MathF.Sin(a) * 7f, MathF.Cos(a) * 7f));
        }
        return [.. list];
    }
}
