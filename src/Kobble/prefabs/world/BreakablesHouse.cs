/*
 * Builds three household props that swap one model for another when they break. Each Build makes a
 * carryable root with a hit volume, an intact group that draws the prop, and a separate set of
 * hidden pieces with bodies of their own. BurstsAtOnce then ties group, pieces, sound and burst
 * together, so it has to come after them. The two models are not derived from each other: reshape
 * the intact one and the pieces must be adjusted by hand, or the prop will seem to jump as it
 * breaks.
 */
using System.Numerics;
using Kobble.Platform.Nodes;
using Kobble.Platform.Rendering;
using static Kobble.Content.Parts;
using static Kobble.Prefabs.BreakableKit;
using C = Kobble.Content.Palette.Props;
using Kind = Kobble.World.DS_ObjectInteractionBehav.ColliderTypeObj;
using P = Kobble.Content.Palette;

namespace Kobble.Prefabs;

/// <summary>A glazed vase that shatters on a head attack, or when the pet drops it after carrying it.</summary>
public static class VasePrefab
{
    public const string DisplayName = "Vase";
    public const int Points = 10;

    public static SceneNode Build(Scene scene, SceneNode? parent, Vector3 position)
    {
        var (root, _) = Root(scene, parent, "Vase", position, mass: 1.5f, Tags.PushObjects);
        // Centred at half its height, so the box starts at the ground and reaches 0.85 m, just
        // over the top of the lip at 0.845 m.
        HitBox(scene, root, new Vector3(0.46f, 0.85f, 0.46f), new Vector3(0f, 0.425f, 0f));
        var intact = Group(scene, root, "Vase", Vector3.Zero);
        Shape(scene, intact, "Belly", MeshShape.Sphere, new Vector3(0f, 0.3f, 0f), new Vector3(0.46f, 0.56f, 0.46f), P.Blue);
        Shape(scene, intact, "Band", MeshShape.Cylinder, new Vector3(0f, 0.36f, 0f), new Vector3(0.43f, 0.06f, 0.43f), P.White);
        Shape(scene, intact, "Neck", MeshShape.Cylinder, new Vector3(0f, 0.66f, 0f), new Vector3(0.2f, 0.3f, 0.2f), P.Blue);
        Shape(scene, intact, "Lip", MeshShape.Cylinder, new Vector3(0f, 0.82f, 0f), new Vector3(0.28f, 0.05f, 0.28f), P.White);
        var pieces = new PieceList(scene, root, inPlace: false);
        for (int k = 0; k < 4; k++)
        {
            // Angle of the shard around the vertical axis, in radians for Sin and Cos, while the
            // euler turn below takes the same angle in degrees. For k = 1 the shard sits at x =
            // 0.17, z = 0 and is turned by 90 degrees, so its thin 0.05 m side points outwards as
            // on the other three.
            float a = k * MathF.PI / 2f;
            pieces.Add("Shard", MeshShape.Box, new Vector3(MathF.Sin(a) * 0.17f, 0.3f, MathF.Cos(a) * 0.17f), new Vector3(0.22f, 0.34f, 0.05f),
                k % 2 == 0 ? P.Blue : P.White, 0.15f, new Vector3(0f, k * 90f, 0f));
        }
        // One box replaces both the neck and the lip, reaching from 0.56 to 0.84 m.
        pieces.Add("Neck", MeshShape.Box, new Vector3(0f, 0.7f, 0f), new Vector3(0.2f, 0.28f, 0.2f), P.Blue, 0.1f);
        var burst = Burst(scene, root, new Vector3(0f, 0.4f, 0f), P.White, P.Blue);
        BurstsAtOnce(root, intact, pieces.Bodies, Kind.Box, 150, 260, coins: 2, Sounds(scene).BreakCeramic, burst);
        Scores(root, DisplayName, Points);
        return root;
    }
}

/// <summary>A table lamp with a glowing bulb: the shade, stem and bulb fly apart on a head attack.</summary>
public static class LampPrefab
{
    public const string DisplayName = "Lamp";
    public const int Points = 15;

    public static SceneNode Build(Scene scene, SceneNode? parent, Vector3 position)
    {
        var (root, _) = Root(scene, parent, "Lamp", position, mass: 2f, Tags.PushObjects);
        // The capsule is 0.52 m across, a little wider than the 0.5 m shade, and stands on the
        // ground. The touch volume made with it is still a box, 0.76 x 1.19 x 0.76 m.
        HitCapsule(scene, root, 0.26f, 0.95f, new Vector3(0f, 0.475f, 0f));
        var intact = Group(scene, root, "Lamp", Vector3.Zero);
        Shape(scene, intact, "Foot", MeshShape.Cylinder, new Vector3(0f, 0.03f, 0f), new Vector3(0.3f, 0.06f, 0.3f), P.MetalDark);
        Shape(scene, intact, "Stem", MeshShape.Cylinder, new Vector3(0f, 0.3f, 0f), new Vector3(0.05f, 0.5f, 0.05f), P.Metal);
        var bulb = Shape(scene, intact, "Bulb", MeshShape.Sphere, new Vector3(0f, 0.6f, 0f), new Vector3(0.14f), P.White);
        // Bulb and shade glow in the same shade colour, the bulb at 0.8 and the shade at 0.25, so
        // the light seems to come from inside.
        bulb.GetBehaviour<MeshRenderer>()!.Material.Emission = C.Glow(C.Shade, 0.8f);
        var shade = Shape(scene, intact, "Shade", MeshShape.Cone, new Vector3(0f, 0.72f, 0f), new Vector3(0.5f, 0.38f, 0.5f), C.Shade);
        shade.GetBehaviour<MeshRenderer>()!.Material.Emission = C.Glow(C.Shade, 0.25f);
        // The cone becomes two slabs tilted 25 degrees in opposite directions, echoing its sloping
        // sides. The pieces get no emission here, so the glow belongs to the intact lamp.
        var pieces = new PieceList(scene, root, inPlace: false)
            .Add("Foot", MeshShape.Box, new Vector3(0f, 0.03f, 0f), new Vector3(0.28f, 0.06f, 0.28f), P.MetalDark, 0.4f)
            .Add("Stem", MeshShape.Box, new Vector3(0f, 0.3f, 0f), new Vector3(0.05f, 0.45f, 0.05f), P.Metal, 0.1f)
            .Add("Bulb", MeshShape.Sphere, new Vector3(0f, 0.6f, 0.12f), new Vector3(0.12f), P.White, 0.05f)
            .Add("ShadeLeft", MeshShape.Box, new Vector3(-0.17f, 0.76f, 0f), new Vector3(0.22f, 0.3f, 0.45f), C.Shade, 0.1f, new Vector3(0f, 0f, -25f))
            .Add("ShadeRight", MeshShape.Box, new Vector3(0.17f, 0.76f, 0f), new Vector3(0.22f, 0.3f, 0.45f), C.Shade, 0.1f, new Vector3(0f, 0f, 25f));
        var burst = Burst(scene, root, new Vector3(0f, 0.65f, 0f), P.White, C.Shade);
        // Capsulle goes with the HitCapsule call above, as Box goes with HitBox on the other
        // props; change the two together.
        BurstsAtOnce(root, intact, pieces.Bodies, Kind.Capsulle, 150, 250, coins: 2, Sounds(scene).BreakGlass, burst);
        Scores(root, DisplayName, Points);
        return root;
    }
}

/// <summary>A dinner plate that cracks into four quarters.</summary>
public static class PlatePrefab
{
    public const string DisplayName = "Plate";
    public const int Points = 5;

    public static SceneNode Build(Scene scene, SceneNode? parent, Vector3 position)
    {
        var (root, _) = Root(scene, parent, "Plate", position, mass: 0.4f, Tags.PushObjects);
        // taller than the plate, so that a head attack reaches it on the floor
        HitBox(scene, root, new Vector3(0.38f, 0.3f, 0.38f), new Vector3(0f, 0.15f, 0f));
        var intact = Group(scene, root, "Plate", Vector3.Zero);
        Shape(scene, intact, "Dish", MeshShape.Cylinder, new Vector3(0f, 0.02f, 0f), new Vector3(0.36f, 0.04f, 0.36f), P.White);
        // Spans 0.0395 to 0.0445 m, so it rises 4.5 mm above the dish, whose top is at 0.04 m. Set
        // any lower than that top, the blue disc would vanish inside the dish.
        Shape(scene, intact, "Rim", MeshShape.Cylinder, new Vector3(0f, 0.042f, 0f), new Vector3(0.3f, 0.005f, 0.3f), P.Blue);
        var pieces = new PieceList(scene, root, inPlace: false);
        for (int k = 0; k < 4; k++)
        {
            // The parity of k picks the side in x and its half picks the side in z: 0 is (-, -), 1
            // is (+, -), 2 is (-, +) and 3 is (+, +).
            float x = k % 2 == 0 ? -0.085f : 0.085f, z = k < 2 ? -0.085f : 0.085f;
            // At 0.16 m wide and 0.085 m off centre, a quarter starts 5 mm from the middle, which
            // leaves a 1 cm gap to its neighbour. Overlapping boxes would shove each other apart
            // as soon as their bodies became active.
            pieces.Add("Quarter", MeshShape.Box, new Vector3(x, 0.025f, z), new Vector3(0.16f, 0.03f, 0.16f), P.White, 0.08f);
        }
        var burst = Burst(scene, root, new Vector3(0f, 0.1f, 0f), P.White, P.Blue, count: 12);
        BurstsAtOnce(root, intact, pieces.Bodies, Kind.Box, 120, 220, coins: 1, Sounds(scene).BreakCeramic, burst);
        Scores(root, DisplayName, Points);
        return root;
    }
}
