/*
 * Grows one pet body out of scene nodes, sized by a PetLook. Build creates the joints from the
 * hips outward: spine, chest, neck, head, jaw and tongue form one chain, the back legs and tail
 * hang from the hips, and the front legs from the chest. Shapes are attached to the joints, so a
 * clip that turns a joint carries everything below it. Ears, Tail and DrawPattern add the parts
 * that vary by look. Here +y is up, +z forward and negative x the pet's left; the resulting nodes
 * are returned in Built.
 */
using System.Numerics;
using Kobble.Platform.Nodes;
using Kobble.Platform.Rendering;
using static Kobble.Content.Parts;

namespace Kobble.Content;

/// <summary>
/// The quadruped every pet is made of: one hierarchy of named joints grown to a <see cref="PetLook"/>, with the
/// coat, ears, tail and pattern drawn on it. The clips of <see cref="PetAnimations"/> move these joints by name.
/// </summary>
public static class PetRig
{
    /// <summary>
    /// These strings are the link to the animation clips, which find joints by name. Renaming
    /// through the constants keeps both sides together; a literal elsewhere would not follow.
    /// </summary>
    public const string Model = "Model";
    public const string Hips = "Hips";
    public const string Spine = "Spine";
    public const string Chest = "Chest";
    public const string Neck = "Neck";
    public const string Head = "Head";
    public const string Jaw = "Jaw";
    public const string Tongue = "Tongue";
    public const string EarL = "EarL", EarR = "EarR";
    public const string Tail1 = "Tail1", Tail2 = "Tail2";

    /// <summary>The four legs: front left, front right, back left, back right.</summary>
    public static readonly string[] Legs = ["FL", "FR", "BL", "BR"];

    /// <summary>
    /// Takes a code from Legs: "FL" gives "LegFL_Upper". Code that uses these codes reads the first
    /// letter as front or back, and Build reads the second as the side.
    /// </summary>
    public static string Upper(string leg) => "Leg" + leg + "_Upper";
    public static string Lower(string leg) => "Leg" + leg + "_Lower";
    public static string Paw(string leg) => "Paw" + leg;
    public static string Foot(string leg) => "Foot" + leg;

    /// <summary>What the pet prefab needs from a built rig.</summary>
    public sealed class Built
    {
        /// <summary>
        /// The "Model" node that Build creates under the given parent, not the parent itself.
        /// </summary>
        public required SceneNode Root;
        public required SceneNode Head;
        public required SceneNode Tongue;
        /// <summary>
        /// One node per leg, in the order of Legs: FL, FR, BL, BR.
        /// </summary>
        public required List<SceneNode> Feet;
        /// <summary>The limbs that fall loose in the ragdoll, with the size of each (box extents).</summary>
        public required List<(SceneNode Node, Vector3 Size, Vector3 Center)> Bones;
    }

    static Vector3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>
    /// Adds a complete new hierarchy under parent on each call. Measurements come from the look,
    /// most of them already multiplied by the model's size.
    /// </summary>
    public static Built Build(Scene s, SceneNode parent, PetLook look)
    {
        float L = look.BodyLength, H = look.BodyHeight, W = look.BodyWidth, leg = look.LegLength, t = look.LegThickness;
        float hs = look.HeadSize;
        bool horse = look.Species == PetSpecies.Horse;
        var bones = new List<(SceneNode, Vector3, Vector3)>();
        var feet = new List<SceneNode>();

        var model = Group(s, parent, Model, default);
        // With leg 0.36, H 0.3 and L 0.72 the hips sit at height 0.51 and 0.216 behind the model's
        // origin.
        var hips = Group(s, model, Hips, V(0, leg + H * 0.5f, -L * 0.3f));
        Ellipsoid(s, hips, "Rump", default, V(W * 0.98f, H * 0.98f, L * 0.45f), look.Coat);
        // Moves forward by the same 0.3 L the hips were set back, so the body is centred over the
        // model's origin.
        var spine = Group(s, hips, Spine, V(0, 0, L * 0.3f));
        Ellipsoid(s, spine, "Body", default, V(W, H, L * 0.85f), look.Coat);
        // Slightly lower than the body and narrower, so its colour shows underneath: its lower
        // edge is at -0.53 H against the body's -0.5 H. Horses get it whatever their pattern.
        if (look.Pattern == CoatPattern.Belly || look.Pattern == CoatPattern.Socks || horse)
            Ellipsoid(s, spine, "Belly", V(0, -H * 0.18f, 0), V(W * 0.85f, H * 0.7f, L * 0.7f), look.Belly);
        var chest = Group(s, spine, Chest, V(0, H * 0.04f, L * 0.3f));
        Ellipsoid(s, chest, "Chest", default, V(W * 1.06f, H * 1.08f, L * 0.42f), look.Coat);
        // Bones holds the joint, the box size and the box centre in the joint's own space. The
        // spine, head and two parts of each leg make ten entries; neck, tail and ears get none.
        bones.Add((spine, V(W, H, L * 0.9f), default));
        DrawPattern(s, spine, look);

        // neck and head
        float neckLength = look.NeckLength;
        var neck = Group(s, chest, Neck, V(0, H * 0.3f, L * 0.12f));
        neck.LocalEulerAngles = V(horse ? 35f : 20f, 0, 0); // leaning forward
        // The extra thickness in the length sinks the capsule's ends into chest and head, hiding
        // the seams when the neck bends.
        Capsule(s, neck, "NeckPart", V(0, neckLength * 0.5f, 0), t * (horse ? 2.6f : 2.0f), neckLength + t, look.Coat);
        // Five tufts along the back of the neck, from 0.15 to 0.91 of its length.
        if (horse)
            for (int i = 0; i < 5; i++)
                Box(s, neck, "Mane", V(0, neckLength * (0.15f + i * 0.19f), -t * 1.1f), V(0.05f, 0.16f, 0.12f), look.Accent);
        var head = Group(s, neck, Head, V(0, neckLength, 0));
        // Counters the neck's lean: 20 - 20 leaves other pets looking level, while a horse's 35 -
        // 25 leaves its face tipped 10 degrees down.
        head.LocalEulerAngles = V(horse ? -25f : -20f, 0, 0);
        Ellipsoid(s, head, "Skull", default, V(hs, hs * 0.95f, hs * (horse ? 1.1f : 1.0f)), look.Coat);
        float snout = look.SnoutLength;
        Ellipsoid(s, head, "Snout", V(0, -hs * 0.12f, hs * 0.38f + snout * 0.35f), V(hs * 0.55f, hs * 0.45f, snout + hs * 0.2f),
            look.Pattern == CoatPattern.Belly ? look.Belly : look.Coat);
        Ball(s, head, "Nose", V(0, -hs * 0.02f, hs * 0.45f + snout * 0.8f), hs * 0.18f, look.Nose);
        // Mirrors the eyes across the head. The white shine sits further forward than the eye
        // (0.46 against 0.4 of the head size), so the eyeball doesn't swallow it.
        foreach (float x in new[] { -1f, 1f })
        {
            Ball(s, head, "Eye", V(x * hs * 0.24f, hs * 0.12f, hs * 0.4f), hs * 0.14f, Color.FromHex("#1E1A18"));
            Ball(s, head, "Shine", V(x * hs * 0.22f, hs * 0.16f, hs * 0.46f), hs * 0.05f, Color.White);
        }
        // The joint is the hinge and the chin extends forward from it, so a positive pitch in the
        // clips opens the mouth. The tongue is a child and moves along.
        var jaw = Group(s, head, Jaw, V(0, -hs * 0.3f, hs * 0.3f));
        Ellipsoid(s, jaw, "Chin", V(0, 0, snout * 0.3f), V(hs * 0.45f, hs * 0.18f, snout + hs * 0.1f), look.Belly);
        var tongue = Group(s, jaw, Tongue, V(0, 0.01f, snout * 0.45f + hs * 0.1f));
        Box(s, tongue, "TongueTip", V(0, 0, 0.03f), V(hs * 0.22f, 0.02f, hs * 0.3f), Color.FromHex("#E9738A"));
        Ears(s, head, look);
        // The box covers skull and snout together, so it is longer than the head and its centre is
        // pushed forward.
        bones.Add((head, V(hs, hs, hs + snout), V(0, 0, snout * 0.4f)));

        // tail
        var tail1 = Group(s, hips, Tail1, V(0, H * 0.25f, -L * 0.2f));
        // Starts at the first joint's origin; Tail moves it to the end of the base once the shape
        // is known.
        var tail2 = Group(s, tail1, Tail2, V(0, 0, 0));
        Tail(s, tail1, tail2, look);

        // legs: front from the chest, back from the hips
        foreach (var name in Legs)
        {
            bool front = name[0] == 'F';
            float side = name[1] == 'L' ? -1f : 1f;
            var anchor = front ? chest : hips;
            // The two shares add up to the full leg length, with the knee just below the middle.
            float up = leg * 0.52f, low = leg * 0.48f;
            var upper = Group(s, anchor, Upper(name), V(side * W * 0.3f, -H * 0.2f, front ? L * 0.02f : -L * 0.02f));
            Capsule(s, upper, "Thigh", V(0, -up * 0.5f, 0), t * (front ? 1.2f : 1.45f), up + t, look.Coat);
            // Placed at the lower end of the thigh, so it turns as the knee that the gait and jump
            // clips bend.
            var lower = Group(s, upper, Lower(name), V(0, -up, 0));
            // Socks recolour the shin and paw only; the thigh keeps the coat colour.
            bool sock = look.Pattern == CoatPattern.Socks;
            Capsule(s, lower, "Shin", V(0, -low * 0.5f, 0), t, low, sock ? look.Accent : look.Coat);
            var paw = Group(s, lower, Paw(name), V(0, -low + t * 0.3f, 0));
            if (horse) Cylinder(s, paw, "Hoof", V(0, -t * 0.1f, 0.01f), t * 1.25f, t * 0.6f, Color.FromHex("#2E2520"));
            else Ellipsoid(s, paw, "PawPad", V(0, -t * 0.15f, t * 0.35f), V(t * 1.25f, t * 0.6f, t * 1.7f), sock ? look.Accent : look.Coat);
            // An empty marker at the front of the sole with nothing drawn on it; it follows the
            // paw and is handed out through Feet.
            var foot = Group(s, paw, Foot(name), V(0, -t * 0.45f, t * 0.3f));
            feet.Add(foot);
            // Leg joints sit at the top of their part, so the box centre is shifted half a length
            // down.
            bones.Add((upper, V(t * 1.3f, up, t * 1.3f), V(0, -up * 0.5f, 0)));
            bones.Add((lower, V(t, low, t), V(0, -low * 0.5f, 0)));
        }
        return new Built { Root = model, Head = head, Tongue = tongue, Feet = feet, Bones = bones };
    }

    static void Ears(Scene s, SceneNode head, PetLook look)
    {
        float hs = look.HeadSize;
        foreach (float x in new[] { -1f, 1f })
        {
            var ear = Group(s, head, x < 0 ? EarL : EarR, V(x * hs * 0.3f, hs * 0.38f, -hs * 0.05f));
            // OneFloppy is resolved per side, floppy on the left and pointed on the right; other
            // shapes apply to both ears.
            var shape = look.Ears == EarShape.OneFloppy ? (x < 0 ? EarShape.Floppy : EarShape.Pointed) : look.Ears;
            switch (shape)
            {
                case EarShape.Floppy:
                    // Multiplying by x mirrors the tilt, so the two ears lean symmetrically.
                    ear.LocalEulerAngles = V(0, 0, x * 70f);
                    Ellipsoid(s, ear, "Flap", V(0, hs * 0.22f, 0), V(hs * 0.16f, hs * 0.5f, hs * 0.34f), look.Accent);
                    break;
                case EarShape.Pointed:
                    ear.LocalEulerAngles = V(0, 0, x * -12f);
                    Cone(s, ear, "Point", V(0, hs * 0.16f, 0), hs * 0.32f, hs * 0.4f, look.Coat);
                    Cone(s, ear, "Inner", V(0, hs * 0.14f, hs * 0.04f), hs * 0.18f, hs * 0.28f, Color.FromHex("#E8A0A0"));
                    break;
                default:
                    Cone(s, ear, "Point", V(0, hs * 0.12f, 0), hs * 0.22f, hs * 0.32f, look.Coat);
                    break;
            }
        }
    }

    /// <summary>
    /// Works on two joints that already exist: it sets their rest angles, puts tail2 near the end
    /// of the base and draws both sections. A new shape must place tail2 too, or the tip grows from
    /// the root.
    /// </summary>
    static void Tail(Scene s, SceneNode tail1, SceneNode tail2, PetLook look)
    {
        float L = look.BodyLength, t = look.LegThickness;
        switch (look.Tail)
        {
            case TailShape.Hair:
                tail1.LocalEulerAngles = V(150f, 0, 0); // hangs down behind
                // The lengths of dock and hair are fixed, unlike the other shapes, which scale
                // with the body; only the thickness follows the look.
                Capsule(s, tail1, "Dock", V(0, 0.08f, 0), t * 0.9f, 0.2f, look.Coat);
                tail2.LocalPosition = V(0, 0.18f, 0);
                Capsule(s, tail2, "Hair", V(0, 0.22f, 0), t * 1.3f, 0.5f, look.Accent);
                break;
            case TailShape.Long:
                tail1.LocalEulerAngles = V(-60f, 0, 0);
                Capsule(s, tail1, "Base", V(0, L * 0.2f, 0), t * 0.7f, L * 0.4f, look.Coat);
                tail2.LocalPosition = V(0, L * 0.4f, 0);
                // Adds to the base's -60, so the tip points straight back at -90.
                tail2.LocalEulerAngles = V(-30f, 0, 0);
                Capsule(s, tail2, "Tip", V(0, L * 0.2f, 0), t * 0.7f, L * 0.4f, look.Accent);
                break;
            case TailShape.Curly:
                tail1.LocalEulerAngles = V(-20f, 0, 0);
                Capsule(s, tail1, "Base", V(0, L * 0.1f, 0), t * 0.8f, L * 0.22f, look.Coat);
                tail2.LocalPosition = V(0, L * 0.2f, 0);
                tail2.LocalEulerAngles = V(-80f, 0, 0);
                Ellipsoid(s, tail2, "Curl", V(0, L * 0.06f, 0), V(t * 1.6f, t * 1.6f, t * 1.6f), look.Coat);
                break;
            case TailShape.Bushy:
                tail1.LocalEulerAngles = V(-45f, 0, 0);
                Ellipsoid(s, tail1, "Plume", V(0, L * 0.2f, 0), V(t * 2.2f, L * 0.45f, t * 2.2f), look.Coat);
                tail2.LocalPosition = V(0, L * 0.42f, 0);
                Ball(s, tail2, "Tip", default, t * 1.8f, look.Belly);
                break;
            default:
                tail1.LocalEulerAngles = V(-50f, 0, 0);
                Capsule(s, tail1, "Base", V(0, L * 0.13f, 0), t * 0.75f, L * 0.28f, look.Coat);
                // Just short of the base's end at 0.27 L (centre 0.13 plus half of 0.28), so the
                // sections overlap.
                tail2.LocalPosition = V(0, L * 0.26f, 0);
                tail2.LocalEulerAngles = V(-15f, 0, 0);
                Capsule(s, tail2, "Tip", V(0, L * 0.1f, 0), t * 0.65f, L * 0.22f, look.Accent);
                break;
        }
    }

    static void DrawPattern(Scene s, SceneNode spine, PetLook look)
    {
        float L = look.BodyLength, H = look.BodyHeight, W = look.BodyWidth;
        // Draws only the patterns that lie on the back; belly and socks are coloured in Build as
        // those parts are made.
        switch (look.Pattern)
        {
            case CoatPattern.Spots:
                // A fixed seed gives a pet the same spots each time it is built; a five-letter
                // name seeds 39595. Each spot draws two numbers, so an extra draw would move the
                // spots after it.
                var rng = new Random(look.Name.Length * 7919);
                for (int i = 0; i < 7; i++)
                {
                    float a = (float)(rng.NextDouble() * Math.PI * 2);
                    // The absolute sine keeps spots on the upper half of the body, and along its
                    // length they stay within 0.35 L of the middle.
                    var p = V(MathF.Cos(a) * W * 0.45f, MathF.Abs(MathF.Sin(a)) * H * 0.42f, (float)(rng.NextDouble() - 0.5) * L * 0.7f);
                    Ellipsoid(s, spine, "Spot", p, V(W * 0.3f, H * 0.25f, L * 0.18f), look.Accent);
                }
                break;
            case CoatPattern.Saddle:
                Ellipsoid(s, spine, "Saddle", V(0, H * 0.12f, -L * 0.05f), V(W * 1.03f, H * 0.8f, L * 0.6f), look.Accent);
                break;
            case CoatPattern.Stripes:
                // Five bands from -0.3 L to 0.3 L, slightly larger than the body so they stand out
                // from its surface.
                for (int i = 0; i < 5; i++)
                    Ellipsoid(s, spine, "Stripe", V(0, H * 0.05f, -L * 0.3f + i * L * 0.15f), V(W * 1.03f, H * 1.02f, L * 0.05f), look.Accent);
                break;
        }
    }
}
