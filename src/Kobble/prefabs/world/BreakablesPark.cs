/*
 * Builds five breakable props as scene nodes, all along the same path: a root at the given
 * position, a hit collider, the visible parts, a list of loose pieces, a burst effect, a break
 * call and a score entry. The trash can and the cart are made of their own pieces (inPlace: true)
 * and come apart through BreaksPieceByPiece. The basket, balloon and pot show an intact group and
 * keep a second set of pieces for BurstsAtOnce. The root must come first because everything hangs
 * on it, and the pieces and burst must exist before the break call that receives them.
 */
using System.Numerics;
using Kobble.Platform.Nodes;
using Kobble.Platform.Physics;
using Kobble.Platform.Rendering;
using static Kobble.Content.Parts;
using static Kobble.Prefabs.BreakableKit;
using C = Kobble.Content.Palette.Props;
using Kind = Kobble.World.DS_ObjectInteractionBehav.ColliderTypeObj;
using P = Kobble.Content.Palette;

namespace Kobble.Prefabs;

/// <summary>A park trash can that a head attack knocks apart: lid, can and rubbish fly off 0.7 s after the hit.</summary>
public static class TrashCanPrefab
{
    public const string DisplayName = "Trash Can";
    public const int Points = 10;

    public static SceneNode Build(Scene scene, SceneNode? parent, Vector3 position)
    {
        var (root, _) = Root(scene, parent, "TrashCan", position, mass: 4f);
        // The centre is half the height, so the box runs from y 0 to 1.05 and the root's position
        // is the point on the ground. Change height and centre together, or the can sinks or
        // floats.
        HitBox(scene, root, new Vector3(0.66f, 1.05f, 0.66f), new Vector3(0f, 0.525f, 0f));
        // These pieces are the visible can itself, so there is no separate intact model to keep in
        // step. The can ends at y 0.99 and the lid starts at 1.00, with the rubbish resting on
        // top.
        var pieces = new PieceList(scene, root, inPlace: true)
            .Add("Lid", MeshShape.Cylinder, new Vector3(0f, 1.03f, 0f), new Vector3(0.66f, 0.06f, 0.66f), P.MetalDark, 0.4f)
            .Add("Paper", MeshShape.Sphere, new Vector3(0.08f, 1.12f, 0.05f), new Vector3(0.16f), P.Bone, 0.05f)
            .Add("Banana", MeshShape.Box, new Vector3(-0.1f, 1.1f, -0.05f), new Vector3(0.22f, 0.06f, 0.07f), P.Yellow, 0.08f, new Vector3(0f, 30f, 0f))
            .Add("Bottle", MeshShape.Cylinder, new Vector3(0.2f, 1.15f, -0.15f), new Vector3(0.08f, 0.2f, 0.08f), P.Leaves, 0.1f, new Vector3(0f, 0f, 70f))
            .Add("Can", MeshShape.Cylinder, new Vector3(0f, 0.5f, 0f), new Vector3(0.6f, 0.98f, 0.6f), P.Hedge, 2.5f);
        var burst = Burst(scene, root, new Vector3(0f, 0.9f, 0f), P.Bone, P.Yellow);
        // Bodies and colliders come from the same list, so a piece added above reaches the break
        // call without further wiring.
        BreaksPieceByPiece(root, pieces.Bodies, pieces.Colliders, stateOfBreak: 1, bodyBreaks: false,
            minForce: 140, maxForce: 240, coins: 2, Sounds(scene).Hit, burst);
        Scores(root, DisplayName, Points);
        return root;
    }
}

/// <summary>A picnic basket the pet can carry off with its tongue; a head attack or letting go bursts it open.</summary>
public static class PicnicBasketPrefab
{
    public const string DisplayName = "Picnic Basket";
    public const int Points = 15;

    public static SceneNode Build(Scene scene, SceneNode? parent, Vector3 position)
    {
        var (root, _) = Root(scene, parent, "PicnicBasket", position, mass: 1.5f, Tags.PushObjects);
        // Reaches up to y 0.6 so that it also encloses the handle, whose top is at 0.575.
        HitBox(scene, root, new Vector3(0.7f, 0.6f, 0.5f), new Vector3(0f, 0.3f, 0f));
        // Holds all the parts of the whole basket under one node, which lets the break call take
        // them as a unit.
        var intact = Group(scene, root, "Basket", Vector3.Zero);
        Shape(scene, intact, "Wicker", MeshShape.Box, new Vector3(0f, 0.2f, 0f), new Vector3(0.7f, 0.4f, 0.5f), P.WoodLight, texture: Surface.Wood);
        Shape(scene, intact, "Lid", MeshShape.Box, new Vector3(0f, 0.42f, 0f), new Vector3(0.72f, 0.05f, 0.52f), P.Red);
        // A cylinder stands along Y, so the quarter turn about Z lays its 0.5 length along X. The
        // loose handle below is a box already long in X and needs no turn.
        Shape(scene, intact, "Handle", MeshShape.Cylinder, new Vector3(0f, 0.55f, 0f), new Vector3(0.05f, 0.5f, 0.05f), P.Wood, new Vector3(0f, 0f, 90f));
        // Stand-alone pieces that must roughly match the intact look: the front and back walls end
        // at z 0.245 either way, just inside the wicker's 0.25. The apple and bread have no
        // counterpart in the intact group.
        var pieces = new PieceList(scene, root, inPlace: false)
            .Add("Front", MeshShape.Box, new Vector3(0f, 0.2f, 0.22f), new Vector3(0.7f, 0.4f, 0.05f), P.WoodLight, 0.2f, texture: Surface.Wood)
            .Add("Back", MeshShape.Box, new Vector3(0f, 0.2f, -0.22f), new Vector3(0.7f, 0.4f, 0.05f), P.WoodLight, 0.2f, texture: Surface.Wood)
            .Add("Lid", MeshShape.Box, new Vector3(0f, 0.45f, 0f), new Vector3(0.72f, 0.05f, 0.52f), P.Red, 0.15f)
            .Add("Handle", MeshShape.Box, new Vector3(0f, 0.58f, 0f), new Vector3(0.5f, 0.05f, 0.05f), P.Wood, 0.05f)
            .Add("Apple", MeshShape.Sphere, new Vector3(0.15f, 0.2f, 0f), new Vector3(0.14f), P.Red, 0.1f)
            .Add("Bread", MeshShape.Box, new Vector3(-0.15f, 0.2f, 0f), new Vector3(0.3f, 0.12f, 0.14f), C.Bread, 0.1f);
        var burst = Burst(scene, root, new Vector3(0f, 0.4f, 0f), P.WoodLight, P.Red);
        // Kind.Box names the same shape as the HitBox collider above; the balloon pairs
        // Kind.Sphere with HitSphere in the same way.
        BurstsAtOnce(root, intact, pieces.Bodies, Kind.Box, 150, 260, coins: 3, Sounds(scene).BreakWood, burst);
        Scores(root, DisplayName, Points);
        return root;
    }
}

/// <summary>A balloon on a ribbon that floats where the pet nudges it and pops on a head attack.</summary>
public static class BalloonPrefab
{
    public const string DisplayName = "Balloon";
    public const int Points = 5;
    /// <summary>
    /// Height is the balloon's centre above the root, and the knot, ribbon, scraps and burst are
    /// placed from it. Radius sizes only the collider; the skin has its own size of 0.55 by 0.65.
    /// </summary>
    public const float Height = 0.95f, Radius = 0.3f;

    public static SceneNode Build(Scene scene, SceneNode? parent, Vector3 position) => Build(scene, parent, position, P.Red);

    public static SceneNode Build(Scene scene, SceneNode? parent, Vector3 position, Color colour)
    {
        var (root, body) = Root(scene, parent, "Balloon", position, mass: 0.2f, Tags.PushObjectsCircle);
        // With gravity on, the balloon would drop to the ground; the drag below makes a nudged one
        // slow down instead of drifting on.
        body.UseGravity = false;
        body.Drag = 1.5f;
        // Spans y 0.65 to 1.25, so the ribbon and knot below it are outside the collider.
        HitSphere(scene, root, Radius, new Vector3(0f, Height, 0f));
        var intact = Group(scene, root, "Balloon", Vector3.Zero);
        var skin = Shape(scene, intact, "Skin", MeshShape.Sphere, new Vector3(0f, Height, 0f), new Vector3(0.55f, 0.65f, 0.55f), colour);
        // The null-forgiving mark relies on Shape putting a MeshRenderer on the node it returns;
        // without one this line throws.
        skin.GetBehaviour<MeshRenderer>()!.Material.Emission = C.Glow(colour, 0.12f);
        // Centred at y 0.59, the knot bridges the skin's lower end at 0.625 and the ribbon's top
        // at 0.55.
        Shape(scene, intact, "Knot", MeshShape.Cone, new Vector3(0f, Height - 0.36f, 0f), new Vector3(0.08f, 0.08f, 0.08f), colour, new Vector3(180f, 0f, 0f));
        // Length 0.55 with its centre at half of that runs from the root's origin to y 0.55, and
        // still starts at the origin if Height changes.
        Shape(scene, intact, "Ribbon", MeshShape.Cylinder, new Vector3(0f, (Height - 0.4f) / 2f, 0f), new Vector3(0.015f, Height - 0.4f, 0.015f), P.White);
        var pieces = new PieceList(scene, root, inPlace: false);
        for (int k = 0; k < 4; k++)
        {
            // Radians for the sine and cosine, while the piece's rotation is in degrees. k = 0
            // lands at z 0.18 and k = 1 at x 0.18, and the matching k * 90 turn keeps each scrap's
            // thin side pointing outwards.
            float a = k * MathF.PI / 2f;
            pieces.Add("Scrap", MeshShape.Box, new Vector3(MathF.Sin(a) * 0.18f, Height, MathF.Cos(a) * 0.18f), new Vector3(0.14f, 0.12f, 0.02f),
                colour, 0.02f, new Vector3(0f, k * 90f, 0f));
        }
        var burst = Burst(scene, root, new Vector3(0f, Height, 0f), colour, P.White, count: 12);
        // Takes the last of the hit sounds, so Hits must hold at least one entry.
        BurstsAtOnce(root, intact, pieces.Bodies, Kind.Sphere, 80, 160, coins: 1, Sounds(scene).Hits[^1], burst);
        Scores(root, DisplayName, Points);
        return root;
    }
}

/// <summary>A terracotta flower pot that shatters into shards, soil and its bloom.</summary>
public static class FlowerPotPrefab
{
    public const string DisplayName = "Flower Pot";
    public const int Points = 10;

    public static SceneNode Build(Scene scene, SceneNode? parent, Vector3 position) => Build(scene, parent, position, P.Pink);

    /// <summary>
    /// The bloom colour goes to both the intact flower and its loose piece, so the two match
    /// whatever the caller picks.
    /// </summary>
    public static SceneNode Build(Scene scene, SceneNode? parent, Vector3 position, Color bloom)
    {
        var (root, _) = Root(scene, parent, "FlowerPot", position, mass: 2f, Tags.PushObjects);
        HitBox(scene, root, new Vector3(0.5f, 0.95f, 0.5f), new Vector3(0f, 0.475f, 0f));
        var intact = Group(scene, root, "Pot", Vector3.Zero);
        // The half turn puts the cone's wide end up, at y 0.45, where the rim (0.43 to 0.49)
        // covers its edge.
        Shape(scene, intact, "Clay", MeshShape.Cone, new Vector3(0f, 0.225f, 0f), new Vector3(0.5f, 0.45f, 0.5f), P.Terracotta, new Vector3(180f, 0f, 0f));
        Shape(scene, intact, "Rim", MeshShape.Cylinder, new Vector3(0f, 0.46f, 0f), new Vector3(0.54f, 0.06f, 0.54f), P.Terracotta);
        Shape(scene, intact, "Stem", MeshShape.Cylinder, new Vector3(0f, 0.65f, 0f), new Vector3(0.05f, 0.4f, 0.05f), P.Leaves);
        Shape(scene, intact, "Bloom", MeshShape.Sphere, new Vector3(0f, 0.88f, 0f), new Vector3(0.32f), bloom);
        var pieces = new PieceList(scene, root, inPlace: false);
        for (int k = 0; k < 4; k++)
        {
            float a = k * MathF.PI / 2f;
            // Four shards stand in a ring of radius 0.17, one per quarter turn, each turned so its
            // 0.05 thickness faces outwards.
            pieces.Add("Shard", MeshShape.Box, new Vector3(MathF.Sin(a) * 0.17f, 0.25f, MathF.Cos(a) * 0.17f), new Vector3(0.22f, 0.3f, 0.05f),
                P.Terracotta, 0.15f, new Vector3(0f, k * 90f, 0f));
        }
        // The loose bloom repeats the intact one's position and size, so the flower does not jump
        // when the pot breaks.
        pieces.Add("Soil", MeshShape.Sphere, new Vector3(0f, 0.3f, 0f), new Vector3(0.2f), P.Bark, 0.1f)
            .Add("Bloom", MeshShape.Sphere, new Vector3(0f, 0.88f, 0f), new Vector3(0.32f), bloom, 0.05f);
        var burst = Burst(scene, root, new Vector3(0f, 0.4f, 0f), P.Terracotta, P.Bark);
        BurstsAtOnce(root, intact, pieces.Bodies, Kind.Box, 140, 240, coins: 1, Sounds(scene).BreakCeramic, burst);
        Scores(root, DisplayName, Points);
        return root;
    }
}

/// <summary>
/// A hot-dog cart with its grill on fire (touching the grill sets the pet alight). A head attack takes it apart;
/// the burning grill stays until the wreck is cleared.
/// </summary>
public static class HotDogCartPrefab
{
    public const string DisplayName = "Hot-Dog Cart";
    public const int Points = 30;

    public static SceneNode Build(Scene scene, SceneNode? parent, Vector3 position)
    {
        var (root, _) = Root(scene, parent, "HotDogCart", position, mass: 40f);
        // Covers the cart's body up to y 1.2; the poles and awning rise above it.
        HitBox(scene, root, new Vector3(2.0f, 1.2f, 1.0f), new Vector3(0f, 0.6f, 0f));
        // The grill is deliberately absent from this list: only listed pieces are handed to the
        // break call. The poles run from y 1.15 to 2.25, just under the awning at 2.26.
        var pieces = new PieceList(scene, root, inPlace: true)
            .Add("Awning", MeshShape.Box, new Vector3(0f, 2.3f, -0.1f), new Vector3(2.2f, 0.08f, 1.3f), P.Yellow, 1f)
            .Add("PoleLeft", MeshShape.Box, new Vector3(-0.9f, 1.7f, -0.4f), new Vector3(0.06f, 1.1f, 0.06f), P.Metal, 0.5f)
            .Add("PoleRight", MeshShape.Box, new Vector3(0.9f, 1.7f, -0.4f), new Vector3(0.06f, 1.1f, 0.06f), P.Metal, 0.5f)
            .Add("Bun", MeshShape.Box, new Vector3(0.75f, 1.22f, 0.3f), new Vector3(0.3f, 0.1f, 0.12f), C.Bread, 0.1f)
            .Add("Sausage", MeshShape.Box, new Vector3(-0.75f, 1.22f, 0.3f), new Vector3(0.3f, 0.07f, 0.07f), C.Sausage, 0.1f)
            .Add("Front", MeshShape.Box, new Vector3(0f, 0.7f, 0.47f), new Vector3(2.0f, 0.9f, 0.06f), P.Red, 3f)
            .Add("Back", MeshShape.Box, new Vector3(0f, 0.7f, -0.47f), new Vector3(2.0f, 0.9f, 0.06f), P.Red, 3f)
            .Add("Top", MeshShape.Box, new Vector3(0f, 1.16f, 0f), new Vector3(2.0f, 0.06f, 0.88f), P.White, 2f)
            .Add("WheelLeft", MeshShape.Cylinder, new Vector3(-0.7f, 0.25f, 0.55f), new Vector3(0.5f, 0.1f, 0.5f), P.MetalDark, 1f, new Vector3(90f, 0f, 0f))
            .Add("WheelRight", MeshShape.Cylinder, new Vector3(0.7f, 0.25f, 0.55f), new Vector3(0.5f, 0.1f, 0.5f), P.MetalDark, 1f, new Vector3(90f, 0f, 0f));
        // the grill burns on, a solid part of the cart tagged as fire
        var grill = Shape(scene, root, "Grill", MeshShape.Box, new Vector3(0f, 1.25f, 0.1f), new Vector3(1.0f, 0.06f, 0.5f), P.MetalDark);
        // The tag sits on the grill's own node, apart from the root and its hit box. Its collider
        // below works out at z -0.6 to 0.6 against the hit box's 0.5, but only x -0.5 to 0.5, so
        // the cart's outer ends do not burn.
        grill.Tag = Tags.PickObjectsFire;
        // reaching a little past the cart's front and back, so the pet that runs into the cart's middle burns
        grill.AddBehaviour<BoxCollider>(c => { c.Size = new Vector3(1.0f, 1.0f, 1.2f); c.Center = new Vector3(0f, -0.35f, -0.1f); });
        // The offset is relative to the grill, putting the flame at y 1.30, just above the plate's
        // top at 1.28.
        Flame(scene, grill, new Vector3(0f, 0.05f, 0f), 0.8f);
        var burst = Burst(scene, root, new Vector3(0f, 1.0f, 0f), P.Red, P.Yellow, count: 24);
        BreaksPieceByPiece(root, pieces.Bodies, pieces.Colliders, stateOfBreak: 0, bodyBreaks: false,
            minForce: 120, maxForce: 220, coins: 5, Sounds(scene).BreakWood, burst);
        Scores(root, DisplayName, Points);
        return root;
    }
}
