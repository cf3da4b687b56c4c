/*
 * Builds two machines that the pet starts rather than breaks, with the steps they share in
 * MachineKit. A prefab calls MachineKit.Root first for the tagged root and its two collision
 * boxes, then adds the visible parts, the lights and the hidden sprays. MachineKit.Machine comes
 * last, because it hands those finished nodes to the behaviour: what to spin, which renderer
 * flashes through which materials, and what to show or hide once started. The prefix on
 * MachineKit.Root matters, since a bare Root in the prefabs means the BreakableKit method, which
 * makes a movable body.
 */
using System.Numerics;
using Kobble.Menu;
using Kobble.Platform.Audio;
using Kobble.Platform.Nodes;
using Kobble.Platform.Rendering;
using Kobble.World;
using static Kobble.Content.Parts;
using static Kobble.Prefabs.BreakableKit;
using C = Kobble.Content.Palette.Props;
using P = Kobble.Content.Palette;

namespace Kobble.Prefabs;

/// <summary>What the machines share: the touch volume that offers the interaction button, the flashing lights, the sounds.</summary>
static class MachineKit
{
    /// <summary>
    /// The machine's root, tagged for the interaction button, with the box the pet touches (the machine switches it
    /// off once started) a little larger than the solid <paramref name="body"/> that stays.
    /// </summary>
    public static SceneNode Root(Scene scene, SceneNode? parent, string name, Vector3 position, Vector3 body)
    {
        var root = scene.CreateNode(name, parent);
        root.LocalPosition = position;
        root.Tag = Tags.InteractableObjects;
        // Half the height, so that both boxes stand on the ground at the root.
        var centre = new Vector3(0f, body.Y / 2f, 0f);
        // Wider by TouchMargin on each side but no taller: a 0.9 x 1.0 x 0.8 m body gives 1.14 x
        // 1.0 x 1.04 m. The pet therefore meets this box before the inner one.
        Solid(root, body + new Vector3(TouchMargin * 2f, 0f, TouchMargin * 2f), centre);
        // On a child node of its own, so that switching off the root's box leaves the machine
        // solid.
        Solid(scene.CreateNode("Solid", root), body, centre);
        var source = root.AddBehaviour<AudioSource>();
        SoundSettings.Listen(source, GameSound.SoundManager);
        return root;
    }

    /// <summary>
    /// Makes a new glowing material for each colour, in the order given; no colours give an empty
    /// list.
    /// </summary>
    public static List<Material> Flashing(params Color[] colours)
    {
        var list = new List<Material>(colours.Length);
        foreach (var c in colours) list.Add(new Material(c) { Emission = C.Glow(c, 0.9f) });
        return list;
    }

    /// <summary>A small glowing lamp.</summary>
    public static SceneNode Light(Scene scene, SceneNode parent, string name, Vector3 position, Color colour)
    {
        var light = Shape(scene, parent, name, MeshShape.Sphere, position, new Vector3(0.1f), colour);
        // The same 0.9 strength as in Flashing, so a light keeps its brightness when its material
        // is swapped for one of those.
        light.GetBehaviour<MeshRenderer>()!.Material.Emission = C.Glow(colour, 0.9f);
        return light;
    }

    /// <summary>A stream of bits that runs while shown (sparks, suds, balls).</summary>
    public static SceneNode Spray(Scene scene, SceneNode parent, string name, Vector3 position, Color from, Color to,
        float speed, float spread, float size, float gravity)
    {
        var node = scene.CreateNode(name, parent);
        node.LocalPosition = position;
        node.AddBehaviour<ParticleEmitter>(p =>
        {
            // 25 particles a second living 0.8 s make about 20 at a time, which stays under the
            // limit of 30 set below. Raise the rate or the lifetime and that limit has to follow.
            p.Rate = 25f;
            p.Lifetime = 0.8f;
            p.StartSpeed = speed;
            p.SpreadAngle = spread;
            p.StartSize = size;
            p.EndSize = size * 0.4f;
            p.StartColor = from;
            p.EndColor = to.WithAlpha(0f);
            // Taken with its sign, so callers pass a negative value for bits that fall;
            // BurstLook.Gravity is the other way round, positive and negated in OneShot.
            p.Gravity = new Vector3(0f, gravity, 0f);
            p.MaxParticles = 30;
        });
        // Starts hidden; the stream is seen once the node is switched on, which is why the prefabs
        // pass their sprays in the show list.
        node.SetActive(false);
        return node;
    }

    /// <summary>
    /// Adds the behaviour that runs the machine. The spinner carries its child nodes round with it,
    /// the two speeds apply before and after the start, and the show and hide lists name the nodes
    /// to switch on and off.
    /// </summary>
    public static DogObjectInteractionScript Machine(SceneNode root, SceneNode spinner, MeshRenderer flashing, List<Material> materials,
        float idle, float full, SceneNode[] show, SceneNode[] hide)
    {
        var sounds = Sounds(root.Scene);
        return root.AddBehaviour<DogObjectInteractionScript>(m =>
        {
            m.InteractObject = spinner;
            m.MS = flashing;
            m.ChangeMaterial = materials;
            m.speed = idle;
            m.AfterInteractionSpeed = full;
            m.ActivateObjects = [.. show];
            m.DeactivateObjects = [.. hide];
            m.ElectricBox = sounds.ElectricBuzz;
            m.Scream = sounds.Scream;
        });
    }
}

/// <summary>
/// A top-loading washing machine. The pet starts it with the interaction button: the drum winds up, sparks fly,
/// suds pour out and the lamp flashes for the rest of the level.
/// </summary>
public static class WashingMachinePrefab
{
    /// <summary>
    /// Sizes the two collision boxes and nothing else: the drawn parts below have their own
    /// numbers. The panel and the open lid rise above its 1.0 m height, so their tops have no
    /// collision.
    /// </summary>
    public static readonly Vector3 BodySize = new(0.9f, 1.0f, 0.8f);
    public const float IdleSpin = 0.5f, FullSpin = 18f;

    public static SceneNode Build(Scene scene, SceneNode? parent, Vector3 position)
    {
        var root = MachineKit.Root(scene, parent, "WashingMachine", position, BodySize);
        Shape(scene, root, "Cabinet", MeshShape.Box, new Vector3(0f, 0.45f, 0f), new Vector3(0.9f, 0.9f, 0.8f), P.White);
        Shape(scene, root, "Panel", MeshShape.Box, new Vector3(0f, 1.0f, -0.33f), new Vector3(0.9f, 0.2f, 0.14f), P.Metal);
        Shape(scene, root, "Lid", MeshShape.Box, new Vector3(0f, 1.22f, -0.28f), new Vector3(0.8f, 0.5f, 0.03f), P.White, new Vector3(-15f, 0f, 0f));
        // Turned 90 degrees to face forward; its front lies 1.5 cm ahead of the cabinet's face at
        // z = 0.4, so it is not buried in it.
        Shape(scene, root, "Window", MeshShape.Cylinder, new Vector3(0f, 0.5f, 0.405f), new Vector3(0.45f, 0.02f, 0.45f), P.MetalDark, new Vector3(90f, 0f, 0f));
        // The top is at 0.915 m, just above the cabinet's 0.9 m, so the disc shows. Moved 0.06 m
        // forward, its back edge is at z = -0.25 and clears the panel, whose front is at -0.26;
        // centred, it would cut into the panel.
        var drum = Shape(scene, root, "Drum", MeshShape.Cylinder, new Vector3(0f, 0.905f, 0.06f), new Vector3(0.62f, 0.02f, 0.62f), P.Metal);
        // The laundry hangs from the drum, with positions relative to it, so it goes round as the
        // drum spins.
        Shape(scene, drum, "Sock", MeshShape.Box, new Vector3(0.16f, 0.04f, 0f), new Vector3(0.2f, 0.05f, 0.08f), P.Red);
        Shape(scene, drum, "Shirt", MeshShape.Box, new Vector3(-0.12f, 0.04f, 0.08f), new Vector3(0.18f, 0.05f, 0.16f), P.Blue);
        Shape(scene, drum, "Towel", MeshShape.Box, new Vector3(0f, 0.04f, -0.17f), new Vector3(0.22f, 0.05f, 0.1f), P.Yellow);
        var lamp = MachineKit.Light(scene, root, "Lamp", new Vector3(0.3f, 1.02f, -0.25f), P.Blue);
        var ready = MachineKit.Light(scene, root, "Ready", new Vector3(0.15f, 1.02f, -0.25f), P.Leaves);
        var sparks = MachineKit.Spray(scene, root, "Sparks", new Vector3(0f, 1.05f, -0.3f), C.Spark, C.SparkEnd, 3f, 60f, 0.06f, -6f);
        var suds = MachineKit.Spray(scene, root, "Suds", new Vector3(0f, 0.95f, 0.1f), P.White, P.Blue, 1.2f, 40f, 0.18f, -1f);
        // The blue lamp flashes through the three materials, while the green one is in the hide
        // list and goes out at the start.
        MachineKit.Machine(root, drum, lamp.GetBehaviour<MeshRenderer>()!, MachineKit.Flashing(P.Red, P.Yellow, P.Blue),
            IdleSpin, FullSpin, [sparks, suds], [ready]);
        return root;
    }
}

/// <summary>
/// The dog house's ball launcher: its turret turns slowly until the pet starts it, then spins up, flashes and
/// sprays tennis balls.
/// </summary>
public static class BallLauncherPrefab
{
    /// <summary>
    /// Used for the collision boxes alone. It matches the base's 0.9 m width and the turret's top
    /// at 0.9 m, while the ring sticks out by 2 cm.
    /// </summary>
    public static readonly Vector3 BodySize = new(0.9f, 0.9f, 0.9f);
    public const float IdleSpin = 0.3f, FullSpin = 12f;

    public static SceneNode Build(Scene scene, SceneNode? parent, Vector3 position)
    {
        var root = MachineKit.Root(scene, parent, "BallLauncher", position, BodySize);
        Shape(scene, root, "Base", MeshShape.Cylinder, new Vector3(0f, 0.3f, 0f), new Vector3(0.9f, 0.6f, 0.9f), P.Red);
        // Slightly wider than the base, 0.94 against 0.9 m, so it shows as a band all round; its
        // renderer is the one that flashes.
        var ring = Shape(scene, root, "Ring", MeshShape.Cylinder, new Vector3(0f, 0.62f, 0f), new Vector3(0.94f, 0.05f, 0.94f), P.Yellow);
        var turret = Shape(scene, root, "Turret", MeshShape.Sphere, new Vector3(0f, 0.7f, 0f), new Vector3(0.6f, 0.4f, 0.6f), P.White);
        // Off centre on the turret and turned by it. The turret is round and plain, so without the
        // tube its spin could not be seen.
        Shape(scene, turret, "Tube", MeshShape.Cylinder, new Vector3(0f, 0.12f, 0.3f), new Vector3(0.2f, 0.35f, 0.2f), P.MetalDark, new Vector3(70f, 0f, 0f));
        var ready = MachineKit.Light(scene, root, "Ready", new Vector3(0f, 0.45f, 0.46f), P.Leaves);
        // Hangs from the root at the turret's top, so the stream does not turn with the turret.
        // Both colours are the same, which leaves just the fade to transparent.
        var balls = MachineKit.Spray(scene, root, "Balls", new Vector3(0f, 0.9f, 0f), C.Tennis, C.Tennis, 5f, 35f, 0.14f, -9.81f);
        var sparks = MachineKit.Spray(scene, root, "Sparks", new Vector3(0f, 0.65f, 0f), C.Spark, C.SparkEnd, 2.5f, 80f, 0.05f, -6f);
        MachineKit.Machine(root, turret, ring.GetBehaviour<MeshRenderer>()!, MachineKit.Flashing(P.Yellow, P.Red, P.White),
            IdleSpin, FullSpin, [balls, sparks], [ready]);
        return root;
    }
}
