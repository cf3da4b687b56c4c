using System.Numerics;
using Kobble.Content;
using Kobble.Platform.Nodes;
using Kobble.Platform.Rendering;
using static Kobble.Content.Parts;

namespace Kobble.Scenes.Chapters;

/// <summary>The models of the things the levels ask for, by kind. Each is solid, so the body, the head attack and the catch all meet it.</summary>
public static class ChapterTargets
{
    static readonly Color[] BalloonColours = [Palette.Red, Palette.Blue, Palette.Yellow, Palette.Purple];
    static readonly Color[] Blooms = [Palette.Pink, Palette.Orange, Palette.Purple, Palette.Red];
    static Vector3 V(float x, float y, float z) => new(x, y, z);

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
            _ => Plate(s, parent, at),
        };
        node.Name = kind + " " + (n + 1);
        return node;
    }

    /// <summary>A thing of a carry objective: light and loose ("PushObjects"), so the tongue grabs it, and reported once dropped on its spot.</summary>
    public static void MakeCarriable(SceneNode target, Vector3 spot, float radius)
    {
        target.Tag = Tags.PushObjects;
        Body(target, 1f);
        target.AddBehaviour<Objectives.CarryToSpotBehaviour>(c => { c.Spot = spot; c.Radius = radius; });
    }

    /// <summary>Where a carry objective's things go: a glowing ring on the ground with a flag, walked over freely.</summary>
    public static SceneNode DropSpot(Scene s, SceneNode parent, Vector3 at, float radius)
    {
        var node = Group(s, parent, "DropSpot", at);
        var ring = Cylinder(s, node, "Ring", V(0, 0.03f, 0), radius * 2f, 0.02f, Palette.Yellow);
        ring.GetBehaviour<MeshRenderer>()!.Material.Emission = new Color(0.35f, 0.3f, 0.05f);
        Cylinder(s, node, "Centre", V(0, 0.035f, 0), radius * 1.6f, 0.02f, Palette.White);
        Cylinder(s, node, "Pole", V(radius * 0.8f, 0.9f, 0), 0.06f, 1.8f, Palette.WoodDark);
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
        coin.LocalEulerAngles = V(90, 0, 0);
        coin.AddBehaviour<MeshRenderer>(r =>
        {
            r.Shape = MeshShape.Cylinder;
            r.Size = V(0.6f, 0.05f, 0.6f);
            r.Material = new Material(Palette.Gold) { Emission = new Color(0.3f, 0.22f, 0.02f) };
        });
        coin.AddBehaviour<Cameras.Rotate>();
        Solid(coin, V(0.6f, 0.2f, 0.6f));
        Body(coin, 0.1f, kinematic: true);
        return coin;
    }

    static SceneNode Slipper(Scene s, SceneNode parent, Vector3 at)
    {
        var node = Group(s, parent, "Slipper", at);
        Ellipsoid(s, node, "Sole", V(0, 0.05f, 0), V(0.18f, 0.08f, 0.4f), Palette.Pink);
        Ellipsoid(s, node, "Top", V(0, 0.1f, 0.06f), V(0.16f, 0.1f, 0.22f), Palette.White);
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

    static SceneNode Plate(Scene s, SceneNode parent, Vector3 at)
    {
        var node = Group(s, parent, "Plate", at);
        Cylinder(s, node, "Plate", V(0, 0.02f, 0), 0.36f, 0.03f, Palette.White);
        Cylinder(s, node, "Rim", V(0, 0.035f, 0), 0.3f, 0.01f, Palette.Blue);
        Solid(node, V(0.5f, 0.4f, 0.5f), V(0, 0.2f, 0));
        return node;
    }
}
