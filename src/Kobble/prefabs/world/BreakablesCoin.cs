using System.Numerics;
using Kobble.Content;
using Kobble.Platform.Nodes;
using Kobble.Platform.Physics;
using Kobble.Platform.Rendering;

namespace Kobble.Prefabs;

/// <summary>
/// The wallet's coin object, which breakables copy to spill coins: hidden itself, a 1 kg body so that the
/// spilling push throws it up in an arc and it comes to rest on the ground, tagged for the pet to pick up.
/// Child 0 is the coin, child 1 the sparkle shown when it is picked up.
/// </summary>
public static class SpillCoinPrefab
{
    public const float Mass = 1f;

    public static SceneNode Build(Scene scene, SceneNode? parent, Vector3 position)
    {
        var coin = scene.CreateNode("Coin", parent);
        coin.LocalPosition = position;
        coin.Tag = Tags.Coin;
        var disc = Parts.Shape(scene, coin, "Disc", MeshShape.Cylinder, Vector3.Zero, new Vector3(0.4f, 0.06f, 0.4f), Palette.Gold, new Vector3(90f, 0f, 0f));
        disc.GetBehaviour<MeshRenderer>()!.Material.Emission = Palette.Props.Glow(Palette.Gold, 0.3f);
        BreakableKit.Burst(scene, coin, Vector3.Zero, Palette.Yellow, Palette.White, count: 10);
        // air drag keeps a spilled coin near its object instead of skidding off across the lawn
        coin.AddBehaviour<Rigidbody>(b => { b.Mass = Mass; b.Drag = 1.5f; b.AngularDrag = 1f; });
        Parts.Solid(coin, new Vector3(0.4f, 0.4f, 0.1f));
        ContactShadow.Add(coin, 0.18f, lift: 0f, @base: 0.2f);
        coin.SetActive(false);
        return coin;
    }
}
