/*
 * Makes the nodes that a park level asks the pet to reach, plus the time coin near its start.
 * Build picks a model by kind and numbers it, while TimeCoin assembles its coin from a renderer, a
 * spin, a solid volume and a body. Both place their node under the parent they are given.
 */
using System.Numerics;
using Kobble.Content;
using Kobble.Platform.Nodes;
using Kobble.Platform.Rendering;

namespace Kobble.Scenes;

/// <summary>The models of the things the Park's levels ask the pet to reach, by kind.</summary>
public static class ParkTargets
{
    static readonly Color[] BalloonColours = [Palette.Red, Palette.Blue, Palette.Yellow, Palette.Purple];
    static readonly Color[] Blooms = [Palette.Pink, Palette.Orange, Palette.Purple, Palette.Red];

    /// <summary>
    /// The zero-based n varies colour or turn and becomes a one-based name: n = 4 gives "Balloon
    /// 5", red again after four colours. A kind without its own arm turns into a sandcastle rather
    /// than failing.
    /// </summary>
    public static SceneNode Build(Scene s, SceneNode parent, ParkTarget kind, Vector3 at, int n)
    {
        var node = kind switch
        {
            ParkTarget.Frisbee => ParkProps.Frisbee(s, parent, at),
            ParkTarget.PicnicBasket => ParkProps.PicnicBasket(s, parent, at, SceneNode.Untagged),
            ParkTarget.TrashCan => ParkProps.TrashCan(s, parent, at),
            ParkTarget.Balloon => ParkProps.Balloon(s, parent, at, BalloonColours[n % BalloonColours.Length]),
            ParkTarget.Bell => ParkProps.BellPost(s, parent, at, out _),
            ParkTarget.Duck => ParkProps.Duck(s, parent, at, 90f * n),
            ParkTarget.FlowerPot => ParkProps.FlowerPot(s, parent, at, Blooms[n % Blooms.Length]),
            _ => ParkProps.Sandcastle(s, parent, at),
        };
        node.Name = kind + " " + (n + 1);
        return node;
    }

    /// <summary>The time coin by a level's start: a spinning gold coin the pet may grab before the objectives begin.</summary>
    public static SceneNode TimeCoin(Scene s, SceneNode parent, Vector3 at, string coinTag)
    {
        var coin = s.CreateNode("TimeCoin", parent);
        coin.LocalPosition = at + new Vector3(0, 0.7f, 0);
        coin.Tag = coinTag;
        coin.LocalEulerAngles = new Vector3(90, 0, 0);
        coin.AddBehaviour<MeshRenderer>(r =>
        {
            r.Shape = MeshShape.Cylinder;
            r.Size = new Vector3(0.6f, 0.05f, 0.6f);
            r.Material = new Material(Palette.Gold) { Emission = new Color(0.3f, 0.22f, 0.02f) };
        });
        coin.AddBehaviour<Cameras.Rotate>();
        Parts.Solid(coin, new Vector3(0.6f, 0.2f, 0.6f));
        // Kinematic, so physics forces don't pull the floating coin down.
        Parts.Body(coin, 0.1f, kinematic: true);
        return coin;
    }
}
