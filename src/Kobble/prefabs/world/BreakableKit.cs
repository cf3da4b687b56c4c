using System.Numerics;
using Kobble.Content;
using Kobble.Platform.Audio;
using Kobble.Platform.Nodes;
using Kobble.Platform.Physics;
using Kobble.Platform.Rendering;
using Kobble.World;

namespace Kobble.Prefabs;

/// <summary>
/// The steps breakable and interactive props are built from: a root with a body and its hit volume, the parts
/// that draw it, loose pieces with their own bodies, a dust burst and a flame. Sizes are full extents in metres
/// (diameter and height for round shapes); props stand on the ground at their root.
/// </summary>
public static class BreakableKit
{
    /// <summary>How far the touch volume reaches beyond the hit volume, so the pet's body meets it first.</summary>
    public const float TouchMargin = 0.12f;

    public static GameSounds Sounds(Scene scene) => scene.Runtime.GetService<GameSounds>();

    /// <summary>A prop's root: placed, tagged, with a kinematic body that the pet can set moving.</summary>
    public static (SceneNode Root, Rigidbody Body) Root(Scene scene, SceneNode? parent, string name, Vector3 position,
        float mass, string tag = SceneNode.Untagged)
    {
        var root = scene.CreateNode(name, parent);
        root.LocalPosition = position;
        root.Tag = tag;
        var body = root.AddBehaviour<Rigidbody>(b =>
        {
            b.Mass = mass;
            b.IsKinematic = true;
            b.AngularDrag = 0.5f;
        });
        return (root, body);
    }

    /// <summary>
    /// The hit volume on the root (the collider a breakable switches off when it breaks) and, on a child, a
    /// slightly larger trigger that tells the breakable when the pet's body touches it.
    /// </summary>
    public static void HitBox(Scene scene, SceneNode root, Vector3 size, Vector3 center)
    {
        Parts.Solid(root, size, center);
        Touch(scene, root, size, center);
        Shadow(root, MathF.Max(size.X, size.Z) * 0.5f, center.Y - size.Y * 0.5f);
    }

    public static void HitSphere(Scene scene, SceneNode root, float radius, Vector3 center)
    {
        root.AddBehaviour<SphereCollider>(c => { c.Radius = radius; c.Center = center; });
        Touch(scene, root, new Vector3(radius * 2f), center);
        Shadow(root, radius, center.Y - radius);
    }

    public static void HitCapsule(Scene scene, SceneNode root, float radius, float height, Vector3 center)
    {
        root.AddBehaviour<CapsuleCollider>(c => { c.Radius = radius; c.Height = height; c.Center = center; });
        Touch(scene, root, new Vector3(radius * 2f, height, radius * 2f), center);
        Shadow(root, radius, center.Y - height * 0.5f);
    }

    /// <summary>Props a pet can knock about cast a contact shadow; big fixtures stand on their own footprint.</summary>
    const float ShadowedUpTo = 1.2f;

    static void Shadow(SceneNode root, float footprint, float bottom)
    {
        if (footprint > ShadowedUpTo || bottom > 0.3f) return;
        // The ray starts inside the prop's hit volume, which it then passes through.
        ContactShadow.Add(root, footprint * 1.1f, lift: Math.Max(0.05f, bottom + 0.05f));
    }

    static void Touch(Scene scene, SceneNode root, Vector3 size, Vector3 center)
    {
        Parts.Trigger(scene.CreateNode("Touch", root), size + new Vector3(TouchMargin * 2f), center);
    }

    /// <summary>
    /// A loose piece: a body of its own with a box or sphere collider, drawn as one primitive. A burst's pieces
    /// start hidden; the pieces of a piece-by-piece breakable start in place, kinematic, with their collider off
    /// until released (the collider is returned for that list).
    /// </summary>
    public static (Rigidbody Body, Collider Collider) Piece(Scene scene, SceneNode parent, string name, MeshShape shape,
        Vector3 position, Vector3 size, Color color, float mass, bool inPlace, Vector3 euler = default, Surface texture = Surface.Plain)
    {
        var node = Parts.Shape(scene, parent, name, shape, position, size, color, euler, texture);
        var body = node.AddBehaviour<Rigidbody>(b =>
        {
            b.Mass = mass;
            b.IsKinematic = inPlace;
            b.UseGravity = !inPlace;
            b.AngularDrag = 0.2f;
        });
        Collider collider = shape == MeshShape.Sphere
            ? node.AddBehaviour<SphereCollider>(c => c.Radius = MathF.Max(size.X, MathF.Max(size.Y, size.Z)) * 0.5f)
            : node.AddBehaviour<BoxCollider>(c => c.Size = size);
        if (inPlace) collider.Enabled = false;
        else node.SetActive(false);
        if (!inPlace) ContactShadow.Add(node, MathF.Max(size.X, size.Z) * 0.55f, lift: 0f, @base: size.Y * 0.5f);
        return (body, collider);
    }

    /// <summary>A one-off puff of bits in the given colours, hidden until shown and hiding itself again after a second.</summary>
    public static SceneNode Burst(Scene scene, SceneNode parent, Vector3 position, Color from, Color to, int count = 18) =>
        OneShot(scene, parent, "Burst", position, from, to, count, BurstLook.Sparks).Node;

    /// <summary>How a one-shot puff of particles flies: its speeds and sizes, and when its node hides again.</summary>
    public readonly record struct BurstLook(float Duration, float Lifetime, float Speed, float Spread, float Radius,
        float StartSize, float EndSize, float Gravity, float HideAfter)
    {
        /// <summary>Bits flung out and falling: a break.</summary>
        public static readonly BurstLook Sparks = new(0.8f, 0.7f, 3.5f, 75f, 0.2f, 0.14f, 0.04f, 9.81f, 1f);

        /// <summary>A puff that rises and spreads: a knock.</summary>
        public static readonly BurstLook Dust = new(1f, 0.8f, 1.8f, 80f, 0.3f, 0.22f, 0.45f, 1.5f, 1.2f);
    }

    /// <summary>A burst of <paramref name="count"/> particles fading from one colour to the other, hidden until shown.</summary>
    public static ParticleEmitter OneShot(Scene scene, SceneNode parent, string name, Vector3 position, Color from, Color to, int count, BurstLook look)
    {
        var node = scene.CreateNode(name, parent);
        node.LocalPosition = position;
        var emitter = node.AddBehaviour<ParticleEmitter>(p =>
        {
            p.Rate = 0f;
            p.Bursts = [new ParticleBurst(0f, count)];
            p.Looping = false;
            p.Duration = look.Duration;
            p.Lifetime = look.Lifetime;
            p.StartSpeed = look.Speed;
            p.SpreadAngle = look.Spread;
            p.Radius = look.Radius;
            p.StartSize = look.StartSize;
            p.EndSize = look.EndSize;
            p.StartColor = from;
            p.EndColor = to.WithAlpha(0f);
            p.Gravity = new Vector3(0f, -look.Gravity, 0f);
            p.MaxParticles = count;
        });
        node.AddBehaviour<HideAfter>(h => h.Seconds = look.HideAfter);
        node.SetActive(false);
        return emitter;
    }

    /// <summary>A steady flame rising from its node.</summary>
    public static SceneNode Flame(Scene scene, SceneNode parent, Vector3 position, float width)
    {
        var node = scene.CreateNode("Flame", parent);
        node.LocalPosition = position;
        node.AddBehaviour<ParticleEmitter>(p =>
        {
            p.Rate = 40f;
            p.Lifetime = 0.6f;
            p.StartSpeed = 1.2f;
            p.SpreadAngle = 12f;
            p.Radius = width * 0.5f;
            p.StartSize = 0.22f;
            p.EndSize = 0.05f;
            p.StartColor = new Color(1f, 0.85f, 0.3f);
            p.EndColor = Palette.FireFade;
            p.Gravity = new Vector3(0f, 1.5f, 0f);
            p.MaxParticles = 40;
        });
        return node;
    }

    /// <summary>Makes a root burst into its hidden pieces at once (head attack 0 or 1: breaks on the head attack).</summary>
    public static DS_ObjectInteractionBehav BurstsAtOnce(SceneNode root, SceneNode intact, List<Rigidbody> pieces,
        DS_ObjectInteractionBehav.ColliderTypeObj kind, int minForce, int maxForce, int coins, AudioClip sound, SceneNode effect) =>
        root.AddBehaviour<DS_ObjectInteractionBehav>(b =>
        {
            b.UnBreakableObject = intact;
            b.Pieces = pieces;
            b.colliderTypeObj = kind;
            b.min_force = minForce;
            b.max_force = maxForce;
            b.StateOfBreak = 0;
            b.NumberOfCoinsOnBreak = coins;
            b.BreakSound = sound;
            b.ActivateObjects = [effect];
        });

    /// <summary>Makes a root give up its in-place pieces hit after hit.</summary>
    public static DS_MultiObjectInteractionBehav BreaksPieceByPiece(SceneNode root, List<Rigidbody> pieces, List<Collider> colliders,
        int stateOfBreak, bool bodyBreaks, int minForce, int maxForce, int coins, AudioClip sound, SceneNode effect) =>
        root.AddBehaviour<DS_MultiObjectInteractionBehav>(b =>
        {
            b.Pieces = pieces;
            b.MC = colliders;
            b.colliderTypeObj = DS_MultiObjectInteractionBehav.ColliderTypeObj.Box;
            b.min_force = minForce;
            b.max_force = maxForce;
            b.StateOfBreak = stateOfBreak;
            b.PlayerCheck = bodyBreaks;
            b.NumberOfCoinsOnBreak = coins;
            b.BreakSound = sound;
            b.ActivateObjects = [effect];
        });

    /// <summary>Scores the prop on the HUD when it breaks.</summary>
    public static void Scores(SceneNode root, string name, int points) =>
        root.AddBehaviour<BreakableScore>(s => { s.NameOfObject = name; s.ItemPoint = points; });

    /// <summary>Collects pieces and, for a piece-by-piece breakable, their colliders, in release order.</summary>
    public sealed class PieceList(Scene scene, SceneNode parent, bool inPlace)
    {
        public readonly List<Rigidbody> Bodies = [];
        public readonly List<Collider> Colliders = [];

        public PieceList Add(string name, MeshShape shape, Vector3 position, Vector3 size, Color color, float mass,
            Vector3 euler = default, Surface texture = Surface.Plain)
        {
            var (body, collider) = Piece(scene, parent, name, shape, position, size, color, mass, inPlace, euler, texture);
            Bodies.Add(body);
            Colliders.Add(collider);
            return this;
        }
    }
}
