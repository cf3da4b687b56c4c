/*
 * Builds two yard machines, a water pump and a lawn mower, from simple shapes. Each Build makes
 * the root from BodySize, adds the fixed parts, one spinning part with a marker fixed to it, two
 * lights and two sprays. MachineKit.Machine comes last because it takes those nodes and ties them
 * together with the idle and full spin speeds.
 */
using System.Numerics;
using Kobble.Platform.Nodes;
using Kobble.Platform.Rendering;
using static Kobble.Content.Parts;
using C = Kobble.Content.Palette.Props;
using P = Kobble.Content.Palette;

namespace Kobble.Prefabs;

/// <summary>
/// The farm's water pump: its wheel creaks round until the pet starts it, then spins, the lamp flashes and water
/// gushes from the spout.
/// </summary>
public static class WaterPumpPrefab
{
    /// <summary>
    /// Matches the base's 0.8 by 0.8 footprint; the trough, from z 0.42 to 0.82, stands in front of
    /// it.
    /// </summary>
    public static readonly Vector3 BodySize = new(0.8f, 1.2f, 0.8f);
    public const float IdleSpin = 0.4f, FullSpin = 14f;

    public static SceneNode Build(Scene scene, SceneNode? parent, Vector3 position)
    {
        var root = MachineKit.Root(scene, parent, "WaterPump", position, BodySize);
        Shape(scene, root, "Base", MeshShape.Box, new Vector3(0f, 0.15f, 0f), new Vector3(0.8f, 0.3f, 0.8f), P.Stone);
        Shape(scene, root, "Barrel", MeshShape.Cylinder, new Vector3(0f, 0.7f, 0f), new Vector3(0.4f, 0.9f, 0.4f), P.Leaves);
        // Tilted 75 degrees, the spout lies almost flat: its inner end is inside the barrel and
        // its mouth is near z 0.47, over the trough. The water spray starts at z 0.45, so move
        // them together.
        Shape(scene, root, "Spout", MeshShape.Cylinder, new Vector3(0f, 0.95f, 0.3f), new Vector3(0.12f, 0.35f, 0.12f), P.MetalDark, new Vector3(75f, 0f, 0f));
        // The quarter turn about Z stands the disc upright with its axle along X.
        var wheel = Shape(scene, root, "Wheel", MeshShape.Cylinder, new Vector3(0.3f, 1.0f, 0f), new Vector3(0.6f, 0.06f, 0.6f), P.Red, new Vector3(0f, 0f, 90f));
        // A child of the wheel, so it turns along and its position is in the wheel's tilted frame.
        // A plain disc spinning on its axle would look still without it.
        Shape(scene, wheel, "Spoke", MeshShape.Box, new Vector3(0f, 0.04f, 0f), new Vector3(0.55f, 0.04f, 0.06f), P.MetalDark);
        Shape(scene, root, "Trough", MeshShape.Box, new Vector3(0f, 0.2f, 0.62f), new Vector3(0.7f, 0.3f, 0.4f), P.Wood);
        var lamp = MachineKit.Light(scene, root, "Lamp", new Vector3(0f, 1.2f, 0f), P.Blue);
        var ready = MachineKit.Light(scene, root, "Ready", new Vector3(-0.15f, 1.2f, 0f), P.Leaves);
        var water = MachineKit.Spray(scene, root, "Water", new Vector3(0f, 0.9f, 0.45f), P.Sky, P.Water, 2.5f, 20f, 0.12f, -9.81f);
        // Starts at the wheel's centre; the position is repeated by hand, so it must follow if the
        // wheel moves.
        var sparks = MachineKit.Spray(scene, root, "Sparks", new Vector3(0.3f, 1.0f, 0f), C.Spark, C.SparkEnd, 2.5f, 70f, 0.05f, -6f);
        MachineKit.Machine(root, wheel, lamp.GetBehaviour<MeshRenderer>()!, MachineKit.Flashing(P.Blue, P.White, P.Yellow),
            IdleSpin, FullSpin, [water, sparks], [ready]);
        return root;
    }
}

/// <summary>
/// The neighbour's lawn mower: parked with its blade idling until the pet starts it, then it roars, the blade
/// whirls and grass clippings fly.
/// </summary>
public static class LawnMowerPrefab
{
    public static readonly Vector3 BodySize = new(0.7f, 0.5f, 0.9f);
    public const float IdleSpin = 0.3f, FullSpin = 25f;

    public static SceneNode Build(Scene scene, SceneNode? parent, Vector3 position)
    {
        var root = MachineKit.Root(scene, parent, "LawnMower", position, BodySize);
        Shape(scene, root, "Deck", MeshShape.Box, new Vector3(0f, 0.25f, 0f), new Vector3(0.7f, 0.22f, 0.8f), P.Red);
        Shape(scene, root, "Engine", MeshShape.Cylinder, new Vector3(0f, 0.45f, 0.05f), new Vector3(0.34f, 0.2f, 0.34f), P.MetalDark);
        // The four corners of the deck; a centre height of 0.12 is half the 0.24 diameter, so the
        // wheels touch y 0.
        foreach (var (x, z) in new[] { (-0.38f, 0.3f), (0.38f, 0.3f), (-0.38f, -0.3f), (0.38f, -0.3f) })
            Shape(scene, root, "Wheel", MeshShape.Cylinder, new Vector3(x, 0.12f, z), new Vector3(0.24f, 0.08f, 0.24f), P.MetalDark, new Vector3(0f, 0f, 90f));
        Shape(scene, root, "Handle", MeshShape.Box, new Vector3(0f, 0.75f, -0.65f), new Vector3(0.5f, 0.05f, 0.05f), P.Metal);
        // Leaning back 30 degrees, the 0.6 bar ends at about y 0.76, z -0.65, which is where the
        // handle sits; its foot ends inside the deck.
        Shape(scene, root, "Bar", MeshShape.Box, new Vector3(0f, 0.5f, -0.5f), new Vector3(0.04f, 0.6f, 0.04f), P.Metal, new Vector3(-30f, 0f, 0f));
        // Lies on top of the engine, which ends at y 0.55, so the spin can be seen from above.
        var blade = Shape(scene, root, "Blade", MeshShape.Cylinder, new Vector3(0f, 0.57f, 0.05f), new Vector3(0.3f, 0.03f, 0.3f), P.Yellow);
        // At 0.34 the fin is longer than the 0.3 disc, so its tips show the turning.
        Shape(scene, blade, "Fin", MeshShape.Box, new Vector3(0f, 0.02f, 0f), new Vector3(0.34f, 0.03f, 0.05f), P.White);
        var lamp = MachineKit.Light(scene, root, "Lamp", new Vector3(0.2f, 0.4f, 0.41f), P.Yellow);
        var ready = MachineKit.Light(scene, root, "Ready", new Vector3(-0.2f, 0.4f, 0.41f), P.Leaves);
        // Starts at x 0.4, just outside the deck's side at 0.35.
        var clippings = MachineKit.Spray(scene, root, "Clippings", new Vector3(0.4f, 0.2f, 0f), P.LeavesLight, P.Grass, 3f, 50f, 0.08f, -6f);
        var smoke = MachineKit.Spray(scene, root, "Smoke", new Vector3(0f, 0.6f, 0.05f), P.Stone, P.White, 1f, 25f, 0.2f, 1f);
        MachineKit.Machine(root, blade, lamp.GetBehaviour<MeshRenderer>()!, MachineKit.Flashing(P.Yellow, P.Red, P.White),
            IdleSpin, FullSpin, [clippings, smoke], [ready]);
        return root;
    }
}
