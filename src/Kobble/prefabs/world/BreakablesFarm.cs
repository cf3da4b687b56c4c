/*
 * Builds three farm props from the BreakableKit steps, in two ways. The crate and the hay bale are
 * drawn by their own loose pieces, which stay in place with colliders off, so the root's hit
 * volume stands in for them until hits release them. The bucket draws an intact group and keeps a
 * second set of hidden pieces for the moment it bursts. In each Build the root comes first because
 * the rest hangs from it, and the breakable behaviour is added once the piece lists and the burst
 * it refers to exist.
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

/// <summary>A wooden crate of apples: a head attack knocks the planks off one by one until it falls apart.</summary>
public static class CratePrefab
{
    public const string DisplayName = "Crate";
    public const int Points = 15;
    /// <summary>
    /// Edge length in metres; the hit box, the planks and the heights of the apples are worked out
    /// from it, but the apples' size and sideways offsets are fixed numbers.
    /// </summary>
    public const float Size = 0.8f;

    public static SceneNode Build(Scene scene, SceneNode? parent, Vector3 position)
    {
        var (root, _) = Root(scene, parent, "Crate", position, mass: 10f);
        // Half the edge and the plank thickness. The lid fills 0.74 to 0.80 m and the bottom 0 to
        // 0.06 m, so the walls between them are 0.8 - 2 * 0.06 = 0.68 m high. Left and right are
        // also shortened to 0.68 m in depth to fit between front and back without overlapping at
        // the corners.
        const float h = Size / 2f, t = 0.06f;
        HitBox(scene, root, new Vector3(Size), new Vector3(0f, h, 0f));
        // The order of the Add calls is the release order: lid, apples, walls, and the bottom
        // last. The apples' centres lie at 0.65 m with a radius of 0.08 m, which leaves 1 cm under
        // the lid.
        var pieces = new PieceList(scene, root, inPlace: true)
            .Add("Lid", MeshShape.Box, new Vector3(0f, Size - t / 2f, 0f), new Vector3(Size, t, Size), P.WoodLight, 0.6f, texture: Surface.Wood)
            .Add("AppleA", MeshShape.Sphere, new Vector3(-0.15f, Size - t - 0.09f, 0.1f), new Vector3(0.16f), P.Red, 0.1f)
            .Add("AppleB", MeshShape.Sphere, new Vector3(0.15f, Size - t - 0.09f, -0.1f), new Vector3(0.16f), P.Red, 0.1f)
            .Add("Front", MeshShape.Box, new Vector3(0f, h, h - t / 2f), new Vector3(Size, Size - 2f * t, t), P.Wood, 0.6f, texture: Surface.Wood)
            .Add("Back", MeshShape.Box, new Vector3(0f, h, -h + t / 2f), new Vector3(Size, Size - 2f * t, t), P.Wood, 0.6f, texture: Surface.Wood)
            .Add("Left", MeshShape.Box, new Vector3(-h + t / 2f, h, 0f), new Vector3(t, Size - 2f * t, Size - 2f * t), P.Wood, 0.5f, texture: Surface.Wood)
            .Add("Right", MeshShape.Box, new Vector3(h - t / 2f, h, 0f), new Vector3(t, Size - 2f * t, Size - 2f * t), P.Wood, 0.5f, texture: Surface.Wood)
            .Add("Bottom", MeshShape.Box, new Vector3(0f, t / 2f, 0f), new Vector3(Size, t, Size), P.WoodDark, 0.6f, texture: Surface.Wood);
        var burst = Burst(scene, root, new Vector3(0f, h, 0f), P.WoodLight, P.Sand);
        // With bodyBreaks false PlayerCheck stays off, unlike on the hay bale, which is meant to
        // give way to the pet's body.
        BreaksPieceByPiece(root, pieces.Bodies, pieces.Colliders, stateOfBreak: 0, bodyBreaks: false,
            minForce: 130, maxForce: 230, coins: 3, Sounds(scene).BreakWood, burst);
        Scores(root, DisplayName, Points);
        return root;
    }
}

/// <summary>A hay bale of straw blocks: the pet can push its way through it, a few blocks at every bump.</summary>
public static class HayBalePrefab
{
    public const string DisplayName = "Hay Bale";
    public const int Points = 10;

    public static SceneNode Build(Scene scene, SceneNode? parent, Vector3 position)
    {
        var (root, _) = Root(scene, parent, "HayBale", position, mass: 20f);
        // Three blocks by two by two give 1.2 x 0.7 x 0.66 m, the hit box written out below;
        // change the block or the loop counts and that box has to be changed by hand.
        var block = new Vector3(0.4f, 0.35f, 0.33f);
        HitBox(scene, root, new Vector3(1.2f, 0.7f, 0.66f), new Vector3(0f, 0.35f, 0f));
        // Twelve blocks centred on the root: x at -0.4, 0 and 0.4, y at 0.525 and then 0.175, z at
        // -0.165 and 0.165. Drawing them at 98 percent leaves thin gaps that keep neighbours
        // apart, and the parity of x + y + z alternates the two straw colours in all three
        // directions.
        var pieces = new PieceList(scene, root, inPlace: true);
        // top layer first, so the bale comes apart from above
        for (int y = 1; y >= 0; y--)
            for (int z = 0; z < 2; z++)
                for (int x = 0; x < 3; x++)
                    pieces.Add("Straw", MeshShape.Box,
                        new Vector3((x - 1) * block.X, block.Y * (y + 0.5f), (z - 0.5f) * block.Z), block * 0.98f,
                        (x + y + z) % 2 == 0 ? C.Straw : C.StrawDark, 0.8f);
        var burst = Burst(scene, root, new Vector3(0f, 0.5f, 0f), C.Straw, C.StrawDark, count: 24);
        BreaksPieceByPiece(root, pieces.Bodies, pieces.Colliders, stateOfBreak: 0, bodyBreaks: true,
            minForce: 100, maxForce: 180, coins: 2, Sounds(scene).BreakWood, burst);
        Scores(root, DisplayName, Points);
        return root;
    }
}

/// <summary>A tin bucket of water the pet can carry; a head attack or dropping it bursts it.</summary>
public static class BucketPrefab
{
    public const string DisplayName = "Bucket";
    public const int Points = 5;

    public static SceneNode Build(Scene scene, SceneNode? parent, Vector3 position)
    {
        var (root, _) = Root(scene, parent, "Bucket", position, mass: 2f, Tags.PushObjects);
        HitBox(scene, root, new Vector3(0.4f, 0.45f, 0.4f), new Vector3(0f, 0.225f, 0f));
        // The whole bucket sits under one node, so that the breakable can be given it as a single
        // object to replace with the pieces.
        var intact = Group(scene, root, "Bucket", Vector3.Zero);
        Shape(scene, intact, "Tin", MeshShape.Cylinder, new Vector3(0f, 0.2f, 0f), new Vector3(0.38f, 0.4f, 0.38f), P.Metal);
        Shape(scene, intact, "Water", MeshShape.Cylinder, new Vector3(0f, 0.37f, 0f), new Vector3(0.34f, 0.02f, 0.34f), P.Water);
        Shape(scene, intact, "Handle", MeshShape.Box, new Vector3(0f, 0.45f, 0f), new Vector3(0.4f, 0.02f, 0.03f), P.MetalDark);
        // Boxes that roughly stand in for the round tin, hidden until the break. The handle
        // repeats the intact handle's position and size; the water has no piece and is represented
        // by the water-coloured burst instead.
        var pieces = new PieceList(scene, root, inPlace: false)
            .Add("SideA", MeshShape.Box, new Vector3(0f, 0.2f, 0.16f), new Vector3(0.36f, 0.38f, 0.04f), P.Metal, 0.2f)
            .Add("SideB", MeshShape.Box, new Vector3(0f, 0.2f, -0.16f), new Vector3(0.36f, 0.38f, 0.04f), P.Metal, 0.2f)
            .Add("Bottom", MeshShape.Box, new Vector3(0f, 0.02f, 0f), new Vector3(0.3f, 0.04f, 0.26f), P.MetalDark, 0.2f)
            .Add("Handle", MeshShape.Box, new Vector3(0f, 0.45f, 0f), new Vector3(0.4f, 0.02f, 0.03f), P.MetalDark, 0.05f);
        var burst = Burst(scene, root, new Vector3(0f, 0.35f, 0f), P.Water, P.White, count: 24);
        BurstsAtOnce(root, intact, pieces.Bodies, Kind.Box, 140, 230, coins: 1, Sounds(scene).Hit, burst);
        Scores(root, DisplayName, Points);
        return root;
    }
}
