/*
 * Builds the wearable accessories of pets and owners from primitive shapes and hangs them on a
 * finished model. DressPet and DressOwner measure a few named parts of the model, then Items
 * creates one node per catalogue entry under a slot joint and has Collar, Glasses, Shoe or Hat
 * fill it, except for the first entry. Those builders draw through a Kit, which scales their
 * proportions by the measured width. The returned lists keep the catalogue's order, so an index
 * means the same item in both. The model must already have its named joints and parts; a missing
 * one throws.
 */
using System.Numerics;
using Kobble.Platform.Nodes;
using Kobble.Platform.Rendering;

namespace Kobble.Content;

/// <summary>The accessory nodes hung on one pet model, one per item of each category (item 0 is an empty node: "none").</summary>
public sealed class PetOutfit
{
    /// <summary>
    /// Indexed like the catalogue's pet lists. A Shoes entry is the front-left shoe alone;
    /// switching that node carries the other three paws along through its LinkedAccessory.
    /// </summary>
    public required List<SceneNode?> Collars, Glasses, Shoes;
}

/// <summary>The accessory nodes hung on one person model, one per item of each category.</summary>
public sealed class OwnerOutfit
{
    public required List<SceneNode?> Hats, Glasses;
}

/// <summary>
/// Hangs every accessory of the catalogue on a model of the model kit, each item a node under the model's slot
/// joint, sized to the model it is on (collars to the neck, glasses and hats to the head, shoes to the paws), so
/// every item fits every pet or person. Item 0 is shown and the others hidden; the wearer's customisation
/// behaviour switches them.
/// </summary>
public static class AccessoryModels
{
    /// <summary>Dresses a model built by <c>Quadruped.Build</c> (its root node).</summary>
    public static PetOutfit DressPet(SceneNode model)
    {
        // The widths (X) of these parts become the units the builders multiply by: a skull 0.2
        // wide gives round glasses of 0.3 * 0.2 = 0.06. One front leg is measured and its width
        // serves all four paws.
        float neck = PartSize(model, "NeckPart").X, head = PartSize(model, "Skull").X, paw = PartSize(model, "LowerLegFL").X;
        var collars = Items(model, "CollarSlot", AccessoryCatalogue.PetCollars, Vector3.Zero, (n, i) => Collar(n, i, neck));
        // just in front of the eyes, resting on the snout
        var glasses = Items(model, "GlassesSlot", AccessoryCatalogue.PetGlasses, new Vector3(0, head * 0.01f, head * 0.02f), (n, i) => Glasses(n, i.Style, i.Main, i.Detail, head));
        var shoes = Items(model, "PawFL", AccessoryCatalogue.PetShoes, Vector3.Zero, (n, i) => Shoe(n, i, paw));
        // each shoe item is a set of four: the front-left shoe's node carries the other three with it
        for (int i = 1; i < shoes.Count; i++)
        {
            var item = AccessoryCatalogue.PetShoes[i];
            var others = new List<SceneNode?>(3);
            foreach (var leg in (ReadOnlySpan<string>)["FR", "BL", "BR"])
            {
                // Hung under its own paw joint so that it moves with that leg. It is therefore no
                // child of the front-left shoe, and hiding that node would leave this one showing
                // without the link added below.
                var node = model.Scene.CreateNode(item.Name + " " + leg, Slot(model, "Paw" + leg));
                Shoe(node, item, paw);
                node.SetActive(false);
                others.Add(node);
            }
            // Switching the front-left node runs the behaviour's OnEnable or OnDisable, which
            // shows or hides these three. The list is made anew for each item, so two shoe styles
            // do not share nodes.
            shoes[i]!.AddBehaviour<LinkedAccessory>(l => l.Others = others);
        }
        return new PetOutfit { Collars = collars, Glasses = glasses, Shoes = shoes };
    }

    /// <summary>Dresses a model built by <c>Biped.Build</c> (its root node).</summary>
    public static OwnerOutfit DressOwner(SceneNode model)
    {
        float head = PartSize(model, "Skull").X;
        var hats = Items(model, "HatSlot", AccessoryCatalogue.OwnerHats, new Vector3(0, head * 0.06f, 0), (n, i) => Hat(n, i, head));
        var glasses = Items(model, "GlassesSlot", AccessoryCatalogue.OwnerGlasses, Vector3.Zero, (n, i) => Glasses(n, i.Style, i.Main, i.Detail, head));
        return new OwnerOutfit { Hats = hats, Glasses = glasses };
    }

    // ---------------------------------------------------------------- items

    static List<SceneNode?> Items<T>(SceneNode model, string slot, IReadOnlyList<AccessoryItem<T>> items, Vector3 offset,
        Action<SceneNode, AccessoryItem<T>> build) where T : struct, Enum
    {
        var at = Slot(model, slot);
        var nodes = new List<SceneNode?>(items.Count);
        for (int i = 0; i < items.Count; i++)
        {
            var node = model.Scene.CreateNode(items[i].Name, at);
            // The offset is in the slot's own space and is not scaled by a Kit, which is why the
            // callers multiply it by the head's width themselves.
            node.LocalPosition = offset;
            // Item 0 skips this branch: its style and colours are not read, and it is not switched
            // off, so a freshly dressed model wears nothing visible.
            if (i > 0)
            {
                build(node, items[i]);
                node.SetActive(false);
            }
            nodes.Add(node);
        }
        return nodes;
    }

    static SceneNode Slot(SceneNode model, string name) =>
        model.FindDeep(name) ?? throw new InvalidOperationException($"The model '{model.Name}' has no '{name}' slot for accessories.");

    /// <summary>
    /// Reads the size from the part's MeshRenderer. A missing part and a part without that renderer
    /// both end as null in the chain and throw, so no accessory is built to a made-up unit.
    /// </summary>
    static Vector3 PartSize(SceneNode model, string part) =>
        model.FindDeep(part)?.GetBehaviour<MeshRenderer>()?.Size ?? throw new InvalidOperationException($"The model '{model.Name}' has no '{part}' to fit accessories to.");

    /// <summary>Primitives hung from one node, positions and sizes in multiples of <c>unit</c>.</summary>
    readonly struct Kit(SceneNode node, float unit)
    {
        /// <summary>
        /// Position and size are scaled by the unit, the turn in degrees is not: with a unit of
        /// 0.2, a place of 0.6 ends up 0.12 from the node.
        /// </summary>
        public void Box(string name, Vector3 at, Vector3 size, Color c, float turnZ = 0f) =>
            Parts.Box(node.Scene, node, name, at * unit, size * unit, c, new Vector3(0, 0, turnZ));

        public void Ball(string name, Vector3 at, Vector3 size, Color c, float turnZ = 0f) =>
            Parts.Ellipsoid(node.Scene, node, name, at * unit, size * unit, c, new Vector3(0, 0, turnZ));

        public void Ball(string name, Vector3 at, float diameter, Color c) => Parts.Ball(node.Scene, node, name, at * unit, diameter * unit, c);

        /// <summary>A disc or drum standing on the node's up axis (a ring round a neck, a hat's crown).</summary>
        public void Drum(string name, Vector3 at, float diameter, float height, Color c) =>
            Parts.Cylinder(node.Scene, node, name, at * unit, diameter * unit, height * unit, c);

        /// <summary>A disc facing forward (a lens, a tag).</summary>
        public void Lens(string name, Vector3 at, float diameter, float thickness, Color c) =>
            Parts.Cylinder(node.Scene, node, name, at * unit, diameter * unit, thickness * unit, c, new Vector3(90, 0, 0));

        /// <summary>A cone, its tip turned about the forward axis (0: up, 90: towards -X).</summary>
        public void Cone(string name, Vector3 at, Vector3 size, Color c, float turnZ = 0f, float turnX = 0f) =>
            Parts.Shape(node.Scene, node, name, MeshShape.Cone, at * unit, size * unit, c, new Vector3(turnX, 0, turnZ));
    }

    static Vector3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>A collar round the neck: the slot's up axis runs along the neck, forward is the throat. Unit: the neck's width.</summary>
    static void Collar(SceneNode node, AccessoryItem<CollarStyle> item, float neck)
    {
        var k = new Kit(node, neck);
        Color main = item.Main, detail = item.Detail;
        // The band is the base of the other styles; Pearls has its own ring in its place. At 1.14
        // neck widths its radius is 0.57, and the parts below are placed against that radius.
        if (item.Style != CollarStyle.Pearls) k.Drum("Band", Vector3.Zero, 1.14f, 0.22f, main);
        switch (item.Style)
        {
            case CollarStyle.Band:
                k.Lens("Tag", V(0, -0.16f, 0.6f), 0.24f, 0.05f, detail);
                break;
            case CollarStyle.Bell:
                k.Ball("Bell", V(0, -0.16f, 0.62f), 0.28f, detail);
                k.Ball("Clapper", V(0, -0.28f, 0.64f), 0.08f, new Color(0.25f, 0.2f, 0.15f));
                break;
            case CollarStyle.Studded:
                for (int i = 0; i < 10; i++)
                {
                    // Spreads ten studs 36 degrees apart. Sine goes to X and cosine to Z, so stud
                    // 0 is at the throat; a distance of 0.58 puts their centres just outside the
                    // band's 0.57.
                    float a = i / 10f * MathF.Tau;
                    k.Ball("Stud " + i, V(MathF.Sin(a) * 0.58f, 0, MathF.Cos(a) * 0.58f), 0.13f, detail);
                }
                break;
            case CollarStyle.Bandana:
                k.Cone("Scarf", V(0, -0.34f, 0.52f), V(0.95f, 0.72f, 0.14f), main, turnX: 180f);
                k.Ball("Dot L", V(-0.16f, -0.26f, 0.6f), 0.1f, detail);
                k.Ball("Dot R", V(0.16f, -0.26f, 0.6f), 0.1f, detail);
                k.Ball("Dot C", V(0, -0.5f, 0.56f), 0.1f, detail);
                break;
            case CollarStyle.BowTie:
                // By the Cone rule a turn of 90 points at -X, so -90 on the left side and 90 on
                // the right aim both tips at the knot and leave the wide ends outside.
                k.Cone("Bow L", V(-0.17f, 0, 0.63f), V(0.3f, 0.32f, 0.12f), detail, turnZ: -90f);
                k.Cone("Bow R", V(0.17f, 0, 0.63f), V(0.3f, 0.32f, 0.12f), detail, turnZ: 90f);
                k.Ball("Knot", V(0, 0, 0.64f), 0.13f, main);
                break;
            case CollarStyle.BoneTag:
                k.Box("Bone", V(0, -0.2f, 0.62f), V(0.3f, 0.08f, 0.06f), detail);
                foreach (var (x, y) in (ReadOnlySpan<(float, float)>)[(-0.15f, -0.16f), (-0.15f, -0.24f), (0.15f, -0.16f), (0.15f, -0.24f)])
                    k.Ball("Knob", V(x, y, 0.62f), 0.1f, detail);
                break;
            case CollarStyle.Pearls:
                for (int i = 0; i < 14; i++)
                {
                    // Fourteen pearls on a ring of radius 0.56 have centres about 0.25 apart; at
                    // 0.15 across they leave gaps of about 0.1. Raising the count or the size
                    // closes them.
                    float a = i / 14f * MathF.Tau;
                    k.Ball("Pearl " + i, V(MathF.Sin(a) * 0.56f, 0, MathF.Cos(a) * 0.56f), 0.15f, main);
                }
                k.Ball("Pendant", V(0, -0.16f, 0.6f), 0.2f, detail);
                break;
        }
    }

    /// <summary>Glasses in front of the eyes (on either rig the eyes are a fifth of the head's width from the middle). Unit: the head's width.</summary>
    static void Glasses(SceneNode node, GlassesStyle style, Color frame, Color lens, float head)
    {
        var k = new Kit(node, head);
        // In head widths: e is the eye's distance from the middle, d the basic lens size and t the
        // frame's thickness. The shapes below are written as multiples of d and t, so changing one
        // of them rescales the styles together.
        const float e = 0.2f, d = 0.3f, t = 0.035f;
        // Stays true for styles that take the shared bridge and arms after the loop; Goggles and
        // Monocle clear it.
        bool plainFrame = true;
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            float x = side * e;
            string s = side < 0 ? " L" : " R";
            switch (style)
            {
                case GlassesStyle.Round:
                    k.Lens("Frame" + s, V(x, 0, 0), d, t, frame);
                    // The lens is thicker than the frame and moved forward: its front is at 0.95t
                    // against the frame's 0.5t, its back at -0.35t against -0.5t. It therefore
                    // stands out in front, while the frame covers it from behind.
                    k.Lens("Lens" + s, V(x, 0, t * 0.3f), d * 0.78f, t * 1.3f, lens);
                    break;
                case GlassesStyle.Square:
                    k.Box("Frame" + s, V(x, 0, 0), V(d * 1.05f, d * 0.8f, t), frame);
                    k.Box("Lens" + s, V(x, 0, t * 0.3f), V(d * 0.85f, d * 0.6f, t * 1.3f), lens);
                    break;
                case GlassesStyle.Shades:
                    k.Box("Frame" + s, V(x, 0, 0), V(d * 1.15f, d * 0.72f, t), frame);
                    k.Box("Lens" + s, V(x, -d * 0.03f, t * 0.3f), V(d * 1.02f, d * 0.6f, t * 1.3f), lens);
                    break;
                case GlassesStyle.Heart:
                    // Draws the heart twice, at full size in the frame's colour and at 0.72 in the
                    // lens's. The second is 0.6t further forward, so its front at 1.2t clears the
                    // frame's 0.6t.
                    foreach (var (scale, c, z, part) in (ReadOnlySpan<(float, Color, float, string)>)[(1f, frame, 0f, "Frame"), (0.72f, lens, t * 0.6f, "Lens")])
                    {
                        float h = d * scale;
                        k.Ball(part + " lobe L" + s, V(x - h * 0.2f, h * 0.12f, z), V(h * 0.56f, h * 0.56f, t * 1.2f), c);
                        k.Ball(part + " lobe R" + s, V(x + h * 0.2f, h * 0.12f, z), V(h * 0.56f, h * 0.56f, t * 1.2f), c);
                        k.Box(part + " tip" + s, V(x, -h * 0.1f, z), V(h * 0.5f, h * 0.5f, t * 1.2f), c, 45f);
                    }
                    break;
                case GlassesStyle.Star:
                    k.Box("Frame" + s, V(x, 0, 0), V(d * 0.78f, d * 0.78f, t), frame);
                    k.Box("Frame tilted" + s, V(x, 0, 0), V(d * 0.78f, d * 0.78f, t), frame, 45f);
                    k.Ball("Lens" + s, V(x, 0, t * 0.6f), V(d * 0.7f, d * 0.7f, t * 1.2f), lens);
                    break;
                case GlassesStyle.Goggles:
                    k.Lens("Frame" + s, V(x, 0, 0), d * 1.08f, t * 4f, frame);
                    k.Lens("Lens" + s, V(x, 0, t * 0.8f), d * 0.82f, t * 3.4f, lens);
                    plainFrame = false;
                    break;
                case GlassesStyle.Monocle:
                    // The loop's left pass draws nothing for this style, so one glass ends up over
                    // the eye on the +X side and its names need no side suffix.
                    if (side > 0)
                    {
                        k.Lens("Frame", V(x, 0, 0), d * 1.05f, t, frame);
                        k.Lens("Lens", V(x, 0, t * 0.3f), d * 0.85f, t * 1.3f, lens);
                        k.Box("Chain", V(x + d * 0.45f, -d * 1.1f, 0), V(t * 0.5f, d * 1.5f, t * 0.5f), frame);
                    }
                    plainFrame = false;
                    break;
                case GlassesStyle.ThreeD:
                    // The left lens takes the catalogue's colour and the right one is fixed. The
                    // frame is one piece across both eyes, so it is drawn once after the loop.
                    k.Box("Lens" + s, V(x, 0, t * 0.3f), V(d * 0.9f, d * 0.6f, t * 1.3f), side < 0 ? lens : new Color(0.2f, 0.75f, 0.95f));
                    break;
            }
        }
        if (style == GlassesStyle.ThreeD) k.Box("Frame", Vector3.Zero, V(e * 2f + d * 1.2f, d * 0.85f, t), frame);
        // The strap replaces the arms: a ring 1.08 wide centred 0.48 behind the glasses runs from
        // 0.06 in front of them to 1.02 behind, round the head.
        if (style == GlassesStyle.Goggles) k.Drum("Strap", V(0, 0, -0.48f), 1.08f, d * 0.35f, frame);
        if (!plainFrame) return;
        // Its width is 0.4 - 0.24 = 0.16, while round frames leave a gap of 0.1, so each end runs
        // 0.03 into the frame and no slit shows.
        k.Box("Bridge", V(0, d * 0.15f, 0), V(e * 2f - d * 0.8f, t, t), frame);
        k.Box("Arm L", V(-(e + d * 0.5f), 0, -0.22f), V(t, t, 0.45f), frame);
        k.Box("Arm R", V(e + d * 0.5f, 0, -0.22f), V(t, t, 0.45f), frame);
    }

    /// <summary>One shoe on a paw joint (at the ground, forward is the toes). Unit: the lower leg's width.</summary>
    static void Shoe(SceneNode node, AccessoryItem<ShoeStyle> item, float paw)
    {
        var k = new Kit(node, paw);
        Color main = item.Main, detail = item.Detail;
        switch (item.Style)
        {
            case ShoeStyle.Sneakers:
                // Heights count from the ground, since the paw joint is there. The box is centred
                // 0.25 forward and is 1.8 long, so it reaches 1.15 towards the toes and 0.65
                // towards the heel.
                k.Box("Upper", V(0, 0.32f, 0.25f), V(1.3f, 0.55f, 1.8f), main);
                k.Box("Sole", V(0, 0.05f, 0.25f), V(1.38f, 0.16f, 1.88f), detail);
                k.Box("Laces", V(0, 0.61f, 0.5f), V(0.7f, 0.05f, 0.45f), detail);
                break;
            case ShoeStyle.Boots:
                k.Drum("Shaft", V(0, 0.9f, 0), 1.35f, 1.8f, main);
                k.Box("Toe", V(0, 0.3f, 0.45f), V(1.3f, 0.6f, 1.0f), main);
                k.Box("Sole", V(0, 0.05f, 0.2f), V(1.4f, 0.14f, 1.9f), detail);
                break;
            case ShoeStyle.Slippers:
                k.Ball("Slipper", V(0, 0.3f, 0.25f), V(1.5f, 0.8f, 2f), main);
                k.Ball("Pompom", V(0, 0.7f, 0.8f), 0.5f, detail);
                k.Ball("Ear L", V(-0.22f, 0.95f, 0.62f), V(0.22f, 0.6f, 0.1f), main, 15f);
                k.Ball("Ear R", V(0.22f, 0.95f, 0.62f), V(0.22f, 0.6f, 0.1f), main, -15f);
                break;
            case ShoeStyle.Socks:
                k.Drum("Sock", V(0, 0.8f, 0), 1.12f, 1.6f, main);
                // The stripes are a little wider than the sock, 1.16 against 1.12; with equal
                // widths they would lie in the same surface and flicker or vanish.
                k.Drum("Stripe 1", V(0, 0.6f, 0), 1.16f, 0.2f, detail);
                k.Drum("Stripe 2", V(0, 1.2f, 0), 1.16f, 0.2f, detail);
                break;
            case ShoeStyle.Skates:
                k.Drum("Boot", V(0, 0.85f, 0), 1.3f, 1f, main);
                k.Box("Base", V(0, 0.38f, 0.2f), V(1.3f, 0.15f, 1.9f), main);
                foreach (var (x, z) in (ReadOnlySpan<(float, float)>)[(-0.4f, -0.45f), (0.4f, -0.45f), (-0.4f, 0.85f), (0.4f, 0.85f)])
                    k.Ball("Wheel", V(x, 0.16f, z), V(0.22f, 0.4f, 0.4f), detail);
                break;
        }
    }

    /// <summary>A hat on the top of the head (up is up, forward is the face). Unit: the head's width.</summary>
    static void Hat(SceneNode node, AccessoryItem<HatStyle> item, float head)
    {
        var k = new Kit(node, head);
        Color main = item.Main, detail = item.Detail;
        switch (item.Style)
        {
            case HatStyle.Cap:
                k.Ball("Crown", V(0, -0.06f, 0), V(1.12f, 0.6f, 1.12f), main);
                k.Box("Peak", V(0, -0.12f, 0.6f), V(0.75f, 0.05f, 0.55f), main);
                k.Ball("Button", V(0, 0.24f, 0), 0.12f, detail);
                break;
            case HatStyle.TopHat:
                k.Drum("Brim", Vector3.Zero, 1.5f, 0.05f, main);
                // Runs from 0.025 to 0.875, so it stands exactly on the brim's upper face. The
                // band around it is 0.03 wider to show.
                k.Drum("Crown", V(0, 0.45f, 0), 0.95f, 0.85f, main);
                k.Drum("Band", V(0, 0.12f, 0), 0.98f, 0.15f, detail);
                break;
            case HatStyle.Beanie:
                k.Ball("Wool", V(0, -0.02f, -0.02f), V(1.14f, 0.8f, 1.14f), main);
                k.Drum("Rim", V(0, -0.14f, 0), 1.16f, 0.18f, detail);
                k.Ball("Pompom", V(0, 0.42f, 0), 0.35f, detail);
                break;
            case HatStyle.Cowboy:
                k.Drum("Brim", Vector3.Zero, 2f, 0.05f, main);
                k.Drum("Crown", V(0, 0.25f, 0), 0.95f, 0.5f, main);
                k.Drum("Band", V(0, 0.06f, 0), 0.98f, 0.1f, detail);
                break;
            case HatStyle.Crown:
                k.Drum("Ring", V(0, 0.12f, 0), 0.9f, 0.32f, main);
                for (int i = 0; i < 6; i++)
                {
                    // Six points 60 degrees apart, the first one at the front. Their circle of
                    // 0.38 lies inside the ring's radius of 0.45, so they rise from the ring.
                    float a = i / 6f * MathF.Tau;
                    k.Cone("Point " + i, V(MathF.Sin(a) * 0.38f, 0.42f, MathF.Cos(a) * 0.38f), V(0.2f, 0.3f, 0.2f), main);
                }
                for (int i = -1; i <= 1; i++)
                {
                    // Angles of -0.5, 0 and 0.5 radians put the gems at the front, about 29
                    // degrees apart, with centres 0.01 outside the ring.
                    float a = i * 0.5f;
                    k.Ball("Gem " + (i + 1), V(MathF.Sin(a) * 0.46f, 0.12f, MathF.Cos(a) * 0.46f), 0.11f, detail);
                }
                break;
            case HatStyle.Party:
                k.Cone("Cone", V(0, 0.45f, 0), V(0.62f, 1f, 0.62f), main);
                k.Ball("Pompom", V(0, 0.98f, 0), 0.22f, detail);
                k.Drum("Stripe", V(0, 0.2f, 0), 0.5f, 0.08f, detail);
                break;
            case HatStyle.Chef:
                k.Drum("Band", V(0, 0.2f, 0), 0.95f, 0.5f, main);
                k.Ball("Puff", V(0, 0.6f, 0), V(1.3f, 0.62f, 1.3f), main);
                k.Drum("Hem", V(0, 0, 0), 0.97f, 0.1f, detail);
                break;
            case HatStyle.Straw:
                k.Drum("Brim", Vector3.Zero, 1.8f, 0.04f, main);
                k.Ball("Crown", V(0, 0.12f, 0), V(0.95f, 0.55f, 0.95f), main);
                k.Drum("Ribbon", V(0, 0.05f, 0), 0.96f, 0.1f, detail);
                break;
            case HatStyle.Beret:
                k.Ball("Beret", V(0.08f, 0.02f, 0), V(1.3f, 0.32f, 1.3f), main, -10f);
                k.Drum("Stalk", V(0.06f, 0.2f, 0), 0.06f, 0.12f, detail);
                break;
            case HatStyle.Viking:
                k.Ball("Helmet", V(0, -0.05f, 0), V(1.14f, 0.75f, 1.14f), main);
                k.Drum("Rim", V(0, -0.14f, 0), 1.16f, 0.1f, main);
                // The opposite turns lean the horns outwards, the left tip towards -X and the
                // right towards +X.
                k.Cone("Horn L", V(-0.55f, 0.12f, 0), V(0.2f, 0.5f, 0.2f), detail, 50f);
                k.Cone("Horn R", V(0.55f, 0.12f, 0), V(0.2f, 0.5f, 0.2f), detail, -50f);
                break;
        }
    }
}
