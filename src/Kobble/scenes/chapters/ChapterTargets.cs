/*
 * Turns a target kind into a scene node and then dresses that node for its objective. The level
 * builder calls Build once for each place, follows it with MakeKnockable for a smash objective,
 * and for a carry objective calls DropSpot once and MakeCarriable on each target. The dressing
 * methods change the finished node in place, so they must run after Build. The small private model
 * methods share one pattern: a group at the given spot, drawn parts offset from it, and a solid
 * box on the group itself. Nothing is kept between calls; the two colour tables are only read.
 */
using System.Numerics;
using Kobble.Content;
using Kobble.Platform.Audio;
using Kobble.Platform.Nodes;
using Kobble.Platform.Physics;
using Kobble.Platform.Rendering;
using Kobble.Prefabs;
using Kobble.World;
using static Kobble.Content.Parts;

namespace Kobble.Scenes.Chapters;

/// <summary>The models of the things the levels ask for, by kind. Each is solid, so the body, the head attack and the catch all meet it.</summary>
public static class ChapterTargets
{
    /// <summary>
    /// Shared by balloons and cushions and indexed with n modulo the length, so neighbours differ
    /// and the colours repeat: n = 5 gives 5 % 4 = 1, blue.
    /// </summary>
    static readonly Color[] BalloonColours = [Palette.Red, Palette.Blue, Palette.Yellow, Palette.Purple];
    static readonly Color[] Blooms = [Palette.Pink, Palette.Orange, Palette.Purple, Palette.Red];
    static Vector3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>
    /// The level builder passes the zero-based index of the place within its objective as n. It
    /// varies colours and headings, so the third piglet (n = 2) is turned 240 degrees. A negative n
    /// would make the colour lookups throw. A kind without an arm of its own becomes a plate, so a
    /// new kind needs an arm here to get its own model.
    /// </summary>
    public static SceneNode Build(Scene s, SceneNode parent, TargetKind kind, Vector3 at, int n)
    {
        var node = kind switch
        {
            TargetKind.Frisbee => ParkProps.Frisbee(s, parent, at),
            TargetKind.PicnicBasket => ParkProps.PicnicBasket(s, parent, at, SceneNode.Untagged),
            TargetKind.TrashCan => ParkProps.TrashCan(s, parent, at),
            TargetKind.Balloon => ParkProps.Balloon(s, parent, at, BalloonColours[n % BalloonColours.Length]),
            TargetKind.Bell => ParkProps.BellPost(s, parent, at, out _),
            TargetKind.Duck => ParkProps.Duck(s, parent, at, 90f * n),
            TargetKind.FlowerPot => ParkProps.FlowerPot(s, parent, at, Blooms[n % Blooms.Length]),
            TargetKind.Sandcastle => ParkProps.Sandcastle(s, parent, at),
            TargetKind.Slipper => Slipper(s, parent, at),
            TargetKind.Cushion => Cushion(s, parent, at, BalloonColours[n % BalloonColours.Length]),
            TargetKind.Teddy => Teddy(s, parent, at),
            TargetKind.Vase => Vase(s, parent, at, Blooms[n % Blooms.Length]),
            TargetKind.SqueakyToy or TargetKind.TennisBall or TargetKind.Tyre or TargetKind.Hoop or TargetKind.ChewBone
                or TargetKind.Trophy => ChapterPropsPlayground.Target(s, parent, kind, at, n),
            TargetKind.Egg => Egg(s, parent, at),
            TargetKind.Pumpkin => Pumpkin(s, parent, at),
            TargetKind.Piglet => Piglet(s, parent, at, 120f * n),
            TargetKind.Scarecrow => ChapterYardProps.Scarecrow(s, parent, at, 30f * n),
            TargetKind.MilkCan => MilkCan(s, parent, at),
            TargetKind.Gnome => ChapterYardProps.Gnome(s, parent, at, 70f * n, Blooms[n % Blooms.Length]),
            TargetKind.Newspaper => Newspaper(s, parent, at),
            TargetKind.Parcel => Parcel(s, parent, at),
            TargetKind.RubberDuck => RubberDuck(s, parent, at, 90f * n),
            _ => Plate(s, parent, at),
        };
        // Replaces the name the model method gave, counting from one: n = 0 gives "Duck 1".
        // Numbering restarts with each objective, so two objectives of the same kind in one level
        // produce equal names.
        node.Name = kind + " " + (n + 1);
        return node;
    }

    /// <summary>A thing of a carry objective: light and loose ("PushObjects"), so the tongue grabs it, and reported once dropped on its spot.</summary>
    public static void MakeCarriable(SceneNode target, Vector3 spot, float radius)
    {
        target.Tag = Tags.PushObjects;
        Body(target, 1f);
        // The level builder hands the same spot and radius to DropSpot, which keeps the drawn ring
        // in step with the area tested here.
        target.AddBehaviour<Objectives.CarryToSpotBehaviour>(c => { c.Spot = spot; c.Radius = radius; });
    }

    /// <summary>
    /// A thing of a head-butt objective shows the butt: it is knocked over, popped, squashed or smashed with a thud
    /// and a puff (<see cref="HitReactionBehaviour"/>). Its drawn parts go under a "Model" child, which the
    /// reaction moves. A body of its own (a trash can's) is switched off: the butt would only nudge it, and a loose
    /// thing is one the pet can climb.
    /// </summary>
    public static void MakeKnockable(Scene s, SceneNode target, TargetKind kind)
    {
        if (target.GetBehaviour<Rigidbody>() is { } body) body.Enabled = false;
        // The loop below relies on this new child being last: it moves child 0 until one child,
        // the model, is left. A vase with a belly and a neck takes two passes. Local poses are
        // kept, so nothing shifts on screen, while the collider and behaviours on the target
        // itself stay where they are.
        var model = s.CreateNode("Model", target);
        while (target.ChildCount > 1) target.GetChild(0).SetParent(model, worldPositionStays: false);
        var sounds = s.Runtime.GetService<GameSounds>();
        var reaction = kind switch
        {
            TargetKind.Balloon => HitReactionBehaviour.ReactionKind.Pop,
            TargetKind.Plate => HitReactionBehaviour.ReactionKind.Shatter,
            TargetKind.Sandcastle => HitReactionBehaviour.ReactionKind.Squash,
            _ => HitReactionBehaviour.ReactionKind.Topple,
        };
        // Looked up under the model, so it must come after the parts have moved there. It stays
        // null for the other reactions, and for a balloon without a child of that name.
        var skin = reaction == HitReactionBehaviour.ReactionKind.Pop ? model.FindChild("Balloon") : null;
        // Start colour, end colour and height above the foot for the puff. A pop takes its colour
        // from the balloon's own skin, with red as the fallback; toppling covers many materials,
        // so it uses a neutral tan.
        var (from, to, height) = reaction switch
        {
            HitReactionBehaviour.ReactionKind.Pop => (skin?.GetBehaviour<MeshRenderer>()?.Material.Color ?? Palette.Red, Palette.White, 1.6f),
            HitReactionBehaviour.ReactionKind.Shatter => (Palette.White, Palette.Blue, 0.1f),
            HitReactionBehaviour.ReactionKind.Squash => (Palette.Sand, Palette.Sand, 0.3f),
            _ => (new Color(0.78f, 0.70f, 0.58f), new Color(0.9f, 0.86f, 0.78f), 0.1f),
        };
        // the puff rises from the thing's foot (a tyre's node is at its hub), or from a balloon's skin
        var box = target.GetBehaviour<BoxCollider>();
        // The lower face of the collider in the target's own space. A box 0.7 high centred at 0.35
        // gives 0, while one 0.8 high centred on the node gives -0.4. Without a box the node's
        // origin counts as the foot.
        float foot = box is null ? 0f : box.Center.Y - box.Size.Y / 2f;
        // Created after the loop and parented to the target, so it stays outside the model and is
        // not carried along when the reaction moves that.
        var dust = BreakableKit.OneShot(s, target, "Dust", V(0, foot + height, 0), from, to,
            reaction == HitReactionBehaviour.ReactionKind.Pop ? 24 : 16, BreakableKit.BurstLook.Dust);
        target.AddBehaviour<HitReactionBehaviour>(r =>
        {
            r.Reaction = reaction;
            r.Model = model;
            r.PopPart = skin;
            r.FallsSideways = kind == TargetKind.Tyre;
            r.Dust = dust;
            // Toppling and squashing share the default hit sound. The pop, like the landing below,
            // reads the second entry of Hits, so that list needs at least two.
            r.HitSound = reaction switch
            {
                HitReactionBehaviour.ReactionKind.Shatter => sounds.BreakCeramic,
                HitReactionBehaviour.ReactionKind.Pop => sounds.Hits[1],
                _ => sounds.Hit,
            };
            // Only a toppled thing comes down again and has a landing to be heard; the others get
            // null.
            r.LandSound = reaction == HitReactionBehaviour.ReactionKind.Topple ? sounds.Hits[1] : null;
        });
    }

    /// <summary>Where a carry objective's things go: a glowing ring on the ground with a flag, walked over freely.</summary>
    public static SceneNode DropSpot(Scene s, SceneNode parent, Vector3 at, float radius)
    {
        var node = Group(s, parent, "DropSpot", at);
        // The cylinder takes a diameter, hence twice the radius.
        var ring = Cylinder(s, node, "Ring", V(0, 0.03f, 0), radius * 2f, 0.02f, Palette.Yellow);
        ring.GetBehaviour<MeshRenderer>()!.Material.Emission = new Color(0.35f, 0.3f, 0.05f);
        // Lies 0.005 higher than the yellow disc and is narrower, so the yellow shows only as a
        // border. With a radius of 2 the discs are 4 and 3.2 across, which leaves a band 0.4 wide.
        Cylinder(s, node, "Centre", V(0, 0.035f, 0), radius * 1.6f, 0.02f, Palette.White);
        Cylinder(s, node, "Pole", V(radius * 0.8f, 0.9f, 0), 0.06f, 1.8f, Palette.WoodDark);
        // The offset of 0.28 is half the flag's width (0.25) plus the pole's radius (0.03), so the
        // flag's edge just touches the pole.
        var flag = Box(s, node, "Flag", V(radius * 0.8f + 0.28f, 1.6f, 0), V(0.5f, 0.32f, 0.03f), Palette.Red);
        flag.GetBehaviour<MeshRenderer>()!.Material.Emission = new Color(0.3f, 0.05f, 0.05f);
        return node;
    }

    /// <summary>The time coin by a level's start: a spinning gold coin the pet may grab before the objectives begin.</summary>
    public static SceneNode TimeCoin(Scene s, SceneNode parent, Vector3 at, string coinTag)
    {
        var coin = s.CreateNode("TimeCoin", parent);
        coin.LocalPosition = at + V(0, 0.7f, 0);
        coin.Tag = coinTag;
        // Tips the cylinder over so the coin stands on its edge with its flat faces to the side.
        coin.LocalEulerAngles = V(90, 0, 0);
        coin.AddBehaviour<MeshRenderer>(r =>
        {
            r.Shape = MeshShape.Cylinder;
            r.Size = V(0.6f, 0.05f, 0.6f);
            r.Material = new Material(Palette.Gold) { Emission = new Color(0.3f, 0.22f, 0.02f) };
        });
        coin.AddBehaviour<Cameras.Rotate>();
        // Measured in the coin's tipped frame: the 0.2 lies along its axis, four times the drawn
        // thickness, which makes the thin coin easier to touch.
        Solid(coin, V(0.6f, 0.2f, 0.6f));
        // Kinematic, so gravity does not pull the floating coin to the ground.
        Body(coin, 0.1f, kinematic: true);
        return coin;
    }

    static SceneNode Slipper(Scene s, SceneNode parent, Vector3 at)
    {
        var node = Group(s, parent, "Slipper", at);
        Ellipsoid(s, node, "Sole", V(0, 0.05f, 0), V(0.18f, 0.08f, 0.4f), Palette.Pink);
        Ellipsoid(s, node, "Top", V(0, 0.1f, 0.06f), V(0.16f, 0.1f, 0.22f), Palette.White);
        // Far larger than the drawn slipper, so a touch need not be exact. The centre is half the
        // height, which puts the box's foot at the node's origin; the models below keep to this
        // within a few millimetres or centimetres.
        Solid(node, V(0.5f, 0.4f, 0.6f), V(0, 0.2f, 0));
        return node;
    }

    static SceneNode Cushion(Scene s, SceneNode parent, Vector3 at, Color colour)
    {
        var node = Group(s, parent, "Cushion", at);
        Ellipsoid(s, node, "Cushion", V(0, 0.12f, 0), V(0.55f, 0.22f, 0.55f), colour);
        Solid(node, V(0.6f, 0.4f, 0.6f), V(0, 0.2f, 0));
        return node;
    }

    static SceneNode Teddy(Scene s, SceneNode parent, Vector3 at)
    {
        var node = Group(s, parent, "Teddy", at);
        Ball(s, node, "Body", V(0, 0.2f, 0), 0.36f, Palette.WoodLight);
        // The head starts at 0.35 and the body ends at 0.38, so the two overlap and no gap shows.
        Ball(s, node, "Head", V(0, 0.48f, 0), 0.26f, Palette.WoodLight);
        Ball(s, node, "EarLeft", V(-0.1f, 0.6f, 0), 0.09f, Palette.Wood);
        Ball(s, node, "EarRight", V(0.1f, 0.6f, 0), 0.09f, Palette.Wood);
        Solid(node, V(0.5f, 0.7f, 0.5f), V(0, 0.35f, 0));
        return node;
    }

    static SceneNode Vase(Scene s, SceneNode parent, Vector3 at, Color colour)
    {
        var node = Group(s, parent, "Vase", at);
        Ellipsoid(s, node, "Belly", V(0, 0.22f, 0), V(0.34f, 0.4f, 0.34f), colour);
        Cylinder(s, node, "Neck", V(0, 0.48f, 0), 0.14f, 0.18f, colour);
        Solid(node, V(0.45f, 0.65f, 0.45f), V(0, 0.32f, 0));
        return node;
    }

    static SceneNode Egg(Scene s, SceneNode parent, Vector3 at)
    {
        var node = Group(s, parent, "Egg", at);
        Ellipsoid(s, node, "Shell", V(0, 0.13f, 0), V(0.18f, 0.26f, 0.18f), new Color(0.98f, 0.93f, 0.84f));
        Cylinder(s, node, "Nest", V(0, 0.03f, 0), 0.5f, 0.06f, new Color(0.80f, 0.64f, 0.30f));
        Solid(node, V(0.5f, 0.5f, 0.5f), V(0, 0.25f, 0));
        return node;
    }

    static SceneNode Pumpkin(Scene s, SceneNode parent, Vector3 at)
    {
        var node = Group(s, parent, "Pumpkin", at);
        Ellipsoid(s, node, "Pumpkin", V(0, 0.25f, 0), V(0.62f, 0.48f, 0.62f), Palette.Orange);
        // Narrower than the pumpkin but slightly taller and deeper (0.5 against 0.48, 0.66 against
        // 0.62), so it pokes through as a darker stripe.
        Ellipsoid(s, node, "Rib", V(0, 0.25f, 0), V(0.4f, 0.5f, 0.66f), new Color(0.92f, 0.50f, 0.12f));
        Cylinder(s, node, "Stalk", V(0, 0.52f, 0), 0.07f, 0.14f, Palette.Hedge);
        Solid(node, V(0.62f, 0.55f, 0.62f), V(0, 0.27f, 0));
        return node;
    }

    static SceneNode Piglet(Scene s, SceneNode parent, Vector3 at, float heading)
    {
        var pink = new Color(0.98f, 0.72f, 0.74f);
        var node = Group(s, parent, "Piglet", at, heading);
        Ellipsoid(s, node, "Body", V(0, 0.22f, 0), V(0.32f, 0.26f, 0.46f), pink);
        Ball(s, node, "Head", V(0, 0.3f, 0.25f), 0.22f, pink);
        // Turned 90 degrees about X so the cylinder's axis runs forward, along the way the piglet
        // faces.
        Cylinder(s, node, "Snout", V(0, 0.28f, 0.36f), 0.1f, 0.05f, new Color(0.92f, 0.55f, 0.6f), V(90, 0, 0));
        Cone(s, node, "EarL", V(-0.07f, 0.42f, 0.24f), 0.07f, 0.08f, pink);
        Cone(s, node, "EarR", V(0.07f, 0.42f, 0.24f), 0.07f, 0.08f, pink);
        foreach (var (x, z) in new[] { (-0.09f, 0.12f), (0.09f, 0.12f), (-0.09f, -0.12f), (0.09f, -0.12f) })
            Cylinder(s, node, "Leg", V(x, 0.06f, z), 0.07f, 0.12f, pink);
        Solid(node, V(0.4f, 0.45f, 0.6f), V(0, 0.22f, 0));
        return node;
    }

    static SceneNode MilkCan(Scene s, SceneNode parent, Vector3 at)
    {
        var node = Group(s, parent, "MilkCan", at);
        Cylinder(s, node, "Can", V(0, 0.22f, 0), 0.32f, 0.44f, Palette.Metal);
        // The parts stack: the can ends at 0.44, where the shoulder begins with the same width.
        // Changing one height means moving everything above it.
        Cone(s, node, "Shoulder", V(0, 0.5f, 0), 0.32f, 0.12f, Palette.Metal);
        Cylinder(s, node, "Neck", V(0, 0.6f, 0), 0.16f, 0.1f, Palette.Metal);
        Cylinder(s, node, "Lid", V(0, 0.66f, 0), 0.2f, 0.04f, Palette.Red);
        Solid(node, V(0.36f, 0.7f, 0.36f), V(0, 0.35f, 0));
        return node;
    }

    static SceneNode Newspaper(Scene s, SceneNode parent, Vector3 at)
    {
        var node = Group(s, parent, "Newspaper", at);
        // Turned about Z to lie along X; its centre is at half the 0.14 thickness, so the roll
        // rests on the ground.
        Cylinder(s, node, "Roll", V(0, 0.07f, 0), 0.14f, 0.42f, new Color(0.92f, 0.92f, 0.88f), V(0, 0, 90));
        Cylinder(s, node, "Band", V(0, 0.07f, 0), 0.145f, 0.05f, Palette.Red, V(0, 0, 90));
        Solid(node, V(0.5f, 0.35f, 0.4f), V(0, 0.17f, 0));
        return node;
    }

    static SceneNode Parcel(Scene s, SceneNode parent, Vector3 at)
    {
        var node = Group(s, parent, "Parcel", at);
        Box(s, node, "Box", V(0, 0.17f, 0), V(0.45f, 0.34f, 0.4f), new Color(0.78f, 0.60f, 0.40f));
        // Sticks out 0.01 beyond the box at the top and at both ends; at equal size the faces
        // would coincide and flicker.
        Box(s, node, "Tape", V(0, 0.175f, 0), V(0.47f, 0.35f, 0.08f), Palette.Yellow);
        Solid(node, V(0.5f, 0.4f, 0.45f), V(0, 0.2f, 0));
        return node;
    }

    static SceneNode RubberDuck(Scene s, SceneNode parent, Vector3 at, float heading)
    {
        var node = Group(s, parent, "RubberDuck", at, heading);
        Ellipsoid(s, node, "Body", V(0, 0.12f, 0), V(0.3f, 0.22f, 0.38f), Palette.Yellow);
        Ball(s, node, "Head", V(0, 0.3f, 0.1f), 0.18f, Palette.Yellow);
        Cone(s, node, "Beak", V(0, 0.29f, 0.21f), 0.08f, 0.1f, Palette.Orange, V(90, 0, 0));
        Solid(node, V(0.4f, 0.45f, 0.45f), V(0, 0.22f, 0));
        return node;
    }

    static SceneNode Plate(Scene s, SceneNode parent, Vector3 at)
    {
        var node = Group(s, parent, "Plate", at);
        Cylinder(s, node, "Plate", V(0, 0.02f, 0), 0.36f, 0.03f, Palette.White);
        // Its top is 0.005 above the plate's, enough for the blue disc to show.
        Cylinder(s, node, "Rim", V(0, 0.035f, 0), 0.3f, 0.01f, Palette.Blue);
        Solid(node, V(0.5f, 0.4f, 0.5f), V(0, 0.2f, 0));
        return node;
    }
}
