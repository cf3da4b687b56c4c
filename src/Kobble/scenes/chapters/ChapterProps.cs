/*
 * Turns a chapter's prop description into a node tree under the given parent. Build picks a
 * builder by kind: park props, playground props and the yard props that serve as the fallback live
 * in other classes, while the house furniture, gate, rug and hot-dog cart are handled here. Most
 * builders here make a group at the prop's position and heading, add drawn boxes in the group's
 * local space, then add separate solid volumes, so what is seen and what is bumped into are set
 * independently. Nothing is kept between calls.
 */
using System.Numerics;
using Kobble.Content;
using Kobble.Platform.Nodes;
using Kobble.Platform.Rendering;
using static Kobble.Content.Parts;

namespace Kobble.Scenes.Chapters;

/// <summary>The models of the chapters' props, by kind. Furniture is solid all over, so the pet can jump onto it.</summary>
static class ChapterProps
{
    static Vector3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>Builds <paramref name="p"/>; a non-null <paramref name="tag"/> goes on the prop's root (or seat, for a swing).</summary>
    public static SceneNode Build(Scene s, SceneNode parent, Prop p, string? tag)
    {
        // Builders that place the tag themselves take a plain string, so a null tag becomes the
        // untagged value for them.
        string t = tag ?? SceneNode.Untagged;
        var node = p.Kind switch
        {
            PropKind.RoundTree => ParkProps.RoundTree(s, parent, p.At, p.Scale, p.Colour ?? Palette.Leaves),
            PropKind.AutumnTree => ParkProps.RoundTree(s, parent, p.At, p.Scale, p.Colour ?? Palette.LeavesAutumn),
            PropKind.PineTree => ParkProps.PineTree(s, parent, p.At, p.Scale),
            PropKind.Bench => ParkProps.Bench(s, parent, p.At, p.Heading),
            PropKind.LampPost => ParkProps.LampPost(s, parent, p.At),
            PropKind.PicnicTable => ParkProps.PicnicTable(s, parent, p.At, p.Heading),
            PropKind.PicnicBlanket => ParkProps.PicnicBlanket(s, parent, p.At, p.Heading, p.Colour ?? Palette.Red, Palette.White),
            PropKind.Fountain => ParkProps.Fountain(s, parent, p.At, p.Size.X),
            PropKind.Pond => ParkProps.Pond(s, parent, p.At, p.Size.X),
            PropKind.Sandbox => ParkProps.Sandbox(s, parent, p.At, p.Size.X),
            PropKind.Slide => ParkProps.Slide(s, parent, p.At, p.Heading),
            PropKind.SwingSet => ParkProps.SwingSet(s, parent, p.At, p.Heading, t),
            PropKind.BeachBall => ParkProps.BeachBall(s, parent, p.At, t),
            PropKind.Wheelbarrow => ParkProps.Wheelbarrow(s, parent, p.At, p.Heading, t),
            PropKind.HotDogCart => HotDogCart(s, parent, p, t),
            PropKind.Duck => ParkProps.Duck(s, parent, p.At, p.Heading),
            PropKind.FlowerBed => ParkProps.FlowerBed(s, parent, p.At, p.Size.X, p.Size.Z, p.Colour ?? Palette.Pink),
            PropKind.Gate => Gate(s, parent, p),
            PropKind.Table => Furniture(s, parent, "Table", p, V(1.6f, 0.75f, 0.9f), p.Colour ?? Palette.Wood),
            PropKind.Sofa => Sofa(s, parent, p),
            PropKind.Armchair => Armchair(s, parent, p),
            PropKind.Bed => Bed(s, parent, p),
            PropKind.Shelf => Furniture(s, parent, "Shelf", p, V(1.4f, 1.8f, 0.4f), p.Colour ?? Palette.WoodDark),
            PropKind.KitchenCounter => Counter(s, parent, p),
            PropKind.Television => Television(s, parent, p),
            PropKind.Fireplace => Fireplace(s, parent, p),
            PropKind.Kennel or PropKind.Ramp or PropKind.Hoop or PropKind.Tunnel or PropKind.WeavePoles or PropKind.Seesaw
                or PropKind.Hurdle or PropKind.TyreStack or PropKind.Podium => ChapterPropsPlayground.Build(s, parent, p),
            PropKind.Rug => Rug(s, parent, p),
            _ => ChapterYardProps.Build(s, parent, p),
        };
        // These three kinds were already given the tag by their builders. A swing set carries it
        // on its seat, so tagging the returned root as well would mark a second node. With a null
        // tag the node keeps whatever tag its builder chose.
        if (tag is not null && p.Kind is not (PropKind.SwingSet or PropKind.BeachBall or PropKind.Wheelbarrow)) node.Tag = tag;
        return node;
    }

    /// <summary>The hot-dog cart: its grill sets the pet alight.</summary>
    static SceneNode HotDogCart(Scene s, SceneNode parent, Prop p, string tag)
    {
        // The fire tag goes to the cart's builder, which hands back the grill node; the cart's
        // root gets the caller's own tag on the next line.
        var cart = ParkProps.HotDogCart(s, parent, p.At, p.Heading, Tags.PickObjectsFire, out var grill);
        cart.Tag = tag;
        var flames = s.CreateNode("GrillFlames", grill);
        flames.LocalPosition = V(0, 0.8f, 0);
        // At 40 particles a second living 0.5 s, about 20 are alive at once, so the cap of 40
        // leaves headroom; raise it if rate or lifetime grows. Gravity points up here, which makes
        // the flames climb.
        flames.AddBehaviour<ParticleEmitter>(e =>
        {
            e.Rate = 40f; e.Lifetime = 0.5f; e.StartSpeed = 1.2f; e.SpreadAngle = 15f; e.Radius = 0.4f;
            e.StartSize = 0.22f; e.EndSize = 0.04f; e.StartColor = Palette.Fire; e.EndColor = Palette.FireFade;
            e.Gravity = V(0, 1.2f, 0); e.MaxParticles = 40;
        });
        return cart;
    }

    /// <summary>A closed gate <c>Size.X</c> wide with its posts, facing along x.</summary>
    static SceneNode Gate(Scene s, SceneNode parent, Prop p)
    {
        // A missing or negative width falls back to 6 m.
        float w = p.Size.X > 0 ? p.Size.X : 6f;
        var node = Group(s, parent, "Gate", p.At, p.Heading);
        Box(s, node, "Boards", V(0, 0.9f, 0), V(w, 1.8f, 0.15f), Palette.WoodDark, texture: Surface.Wood);
        // The solid is taller and thicker than the boards, 2.4 m against 1.8 m, and is centred at
        // half its height so that it starts at the ground.
        Solid(node, V(w, 2.4f, 0.3f), V(0, 1.2f, 0));
        // Each post is 0.4 m across and centred 0.2 m beyond the boards, so its inner side just
        // meets their edge: a 6 m gate has posts at x = -3.2 and 3.2.
        foreach (float x in new[] { -w / 2f - 0.2f, w / 2f + 0.2f })
            Cylinder(s, node, "GatePost", V(x, 1.3f, 0), 0.4f, 2.6f, Palette.Stone);
        return node;
    }

    /// <summary>
    /// Draws a flat top on four legs, used for both tables and shelves. The solid fills the whole
    /// size down to the ground, so nothing passes between the legs.
    /// </summary>
    static SceneNode Furniture(Scene s, SceneNode parent, string name, Prop p, Vector3 size, Color colour)
    {
        // Scaling comes first because the top, legs and solid all derive from size; board and leg
        // thickness stay fixed. An unscaled table 0.75 m high gets legs of 0.65 m under a 0.1 m
        // top.
        size *= p.Scale;
        var node = Group(s, parent, name, p.At, p.Heading);
        Box(s, node, "Top", V(0, size.Y - 0.05f, 0), V(size.X, 0.1f, size.Z), colour, texture: Surface.Wood);
        float leg = size.Y - 0.1f;
        foreach (var (x, z) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
            Box(s, node, "Leg", V(x * (size.X / 2f - 0.06f), leg / 2f, z * (size.Z / 2f - 0.06f)), V(0.08f, leg, 0.08f), colour);
        Solid(node, size, V(0, size.Y / 2f, 0));
        return node;
    }

    /// <summary>
    /// Two solids follow the L-shaped profile: a seat 0.5 m high to stand on and a thin backrest
    /// reaching 1 m. The back is at negative z, so the open side faces positive z.
    /// </summary>
    static SceneNode Sofa(Scene s, SceneNode parent, Prop p)
    {
        var c = p.Colour ?? Palette.Blue;
        var node = Group(s, parent, "Sofa", p.At, p.Heading);
        Box(s, node, "Seat", V(0, 0.25f, 0), V(2.2f, 0.5f, 0.9f), c);
        Box(s, node, "Back", V(0, 0.7f, -0.35f), V(2.2f, 0.6f, 0.2f), c);
        Box(s, node, "ArmLeft", V(-1.05f, 0.45f, 0), V(0.2f, 0.4f, 0.9f), c);
        Box(s, node, "ArmRight", V(1.05f, 0.45f, 0), V(0.2f, 0.4f, 0.9f), c);
        Solid(node, V(2.2f, 0.5f, 0.9f), V(0, 0.25f, 0));
        Solid(node, V(2.2f, 1.0f, 0.2f), V(0, 0.5f, -0.35f));
        return node;
    }

    /// <summary>
    /// Uses the sofa's profile at 0.9 m wide and without arms; keep the seat and back solids in
    /// step with their boxes.
    /// </summary>
    static SceneNode Armchair(Scene s, SceneNode parent, Prop p)
    {
        var c = p.Colour ?? Palette.Orange;
        var node = Group(s, parent, "Armchair", p.At, p.Heading);
        Box(s, node, "Seat", V(0, 0.25f, 0), V(0.9f, 0.5f, 0.9f), c);
        Box(s, node, "Back", V(0, 0.7f, -0.35f), V(0.9f, 0.6f, 0.2f), c);
        Solid(node, V(0.9f, 0.5f, 0.9f), V(0, 0.25f, 0));
        Solid(node, V(0.9f, 1.0f, 0.2f), V(0, 0.5f, -0.35f));
        return node;
    }

    /// <summary>
    /// One solid ends at 0.6 m, level with the mattress top, so the blanket, pillow and headboard
    /// rise above it as drawing only.
    /// </summary>
    static SceneNode Bed(Scene s, SceneNode parent, Prop p)
    {
        var node = Group(s, parent, "Bed", p.At, p.Heading);
        Box(s, node, "Frame", V(0, 0.2f, 0), V(1.6f, 0.4f, 2.1f), Palette.Wood, texture: Surface.Wood);
        Box(s, node, "Mattress", V(0, 0.5f, 0), V(1.5f, 0.2f, 2.0f), Palette.White);
        // Slightly wider than the mattress and sunk 0.01 m into it, so their faces don't coincide
        // and flicker.
        Box(s, node, "Blanket", V(0, 0.62f, 0.25f), V(1.52f, 0.06f, 1.4f), p.Colour ?? Palette.Purple);
        Box(s, node, "Pillow", V(0, 0.66f, -0.75f), V(1.0f, 0.14f, 0.4f), Palette.White);
        Box(s, node, "Headboard", V(0, 0.7f, -1.02f), V(1.6f, 1.0f, 0.1f), Palette.WoodDark);
        Solid(node, V(1.6f, 0.6f, 2.1f), V(0, 0.3f, 0));
        return node;
    }

    static SceneNode Counter(Scene s, SceneNode parent, Prop p)
    {
        // Only the length can vary, 2.4 m when unset; the worktop and the solid follow it.
        float length = p.Size.X > 0 ? p.Size.X : 2.4f;
        var node = Group(s, parent, "KitchenCounter", p.At, p.Heading);
        Box(s, node, "Cupboards", V(0, 0.42f, 0), V(length, 0.84f, 0.6f), p.Colour ?? Palette.White);
        Box(s, node, "Worktop", V(0, 0.88f, 0), V(length + 0.04f, 0.06f, 0.64f), Palette.Stone);
        Solid(node, V(length, 0.9f, 0.6f), V(0, 0.45f, 0));
        return node;
    }

    static SceneNode Television(Scene s, SceneNode parent, Prop p)
    {
        var node = Group(s, parent, "Television", p.At, p.Heading);
        Box(s, node, "Stand", V(0, 0.25f, 0), V(1.6f, 0.5f, 0.5f), Palette.WoodDark, texture: Surface.Wood);
        Box(s, node, "Screen", V(0, 0.95f, 0), V(1.4f, 0.8f, 0.08f), Palette.MetalDark);
        // The picture's back touches the screen's front face at z = 0.04, so it stands 0.01 m
        // proud and isn't hidden inside the screen.
        var glow = Box(s, node, "Picture", V(0, 0.95f, 0.045f), V(1.3f, 0.7f, 0.01f), Palette.Sky);
        // Emission makes the picture look lit; the lookup relies on Box having given the node a
        // mesh renderer.
        glow.GetBehaviour<MeshRenderer>()!.Material.Emission = new Color(0.2f, 0.3f, 0.45f);
        Solid(node, V(1.6f, 0.5f, 0.5f), V(0, 0.25f, 0));
        Solid(node, V(1.4f, 0.8f, 0.1f), V(0, 0.95f, 0));
        return node;
    }

    /// <summary>A brick hearth against a wall; its fire is a separate <see cref="Fire"/> of the chapter.</summary>
    static SceneNode Fireplace(Scene s, SceneNode parent, Prop p)
    {
        var node = Group(s, parent, "Fireplace", p.At, p.Heading);
        Box(s, node, "Left", V(-0.7f, 0.6f, 0), V(0.3f, 1.2f, 0.6f), Palette.Terracotta);
        Box(s, node, "Right", V(0.7f, 0.6f, 0), V(0.3f, 1.2f, 0.6f), Palette.Terracotta);
        Box(s, node, "Mantel", V(0, 1.3f, 0), V(1.8f, 0.2f, 0.7f), Palette.WoodDark);
        Box(s, node, "Back", V(0, 0.6f, -0.25f), V(1.2f, 1.2f, 0.1f), Palette.StoneDark);
        // Separate solids for the two pillars and the mantel leave the hearth open, 1.1 m wide and
        // 1.2 m high; a single box would fill the place of the fire.
        Solid(node, V(0.3f, 1.2f, 0.6f), V(-0.7f, 0.6f, 0));
        Solid(node, V(0.3f, 1.2f, 0.6f), V(0.7f, 0.6f, 0));
        Solid(node, V(1.8f, 0.2f, 0.7f), V(0, 1.3f, 0));
        return node;
    }

    /// <summary>
    /// No solid is added, so the rug is decoration on the floor.
    /// </summary>
    static SceneNode Rug(Scene s, SceneNode parent, Prop p)
    {
        // The default applies only when the whole size is zero; a size with just X set keeps its
        // zero depth.
        var size = p.Size == default ? V(2.4f, 0, 1.6f) : p.Size;
        var node = Group(s, parent, "Rug", p.At, p.Heading);
        Box(s, node, "Rug", V(0, 0.04f, 0), V(size.X, 0.02f, size.Z), p.Colour ?? Palette.Red);
        // The border's top lies at 0.045 m, just under the rug's 0.05 m, so only a 0.1 m rim shows
        // on each side.
        Box(s, node, "Border", V(0, 0.035f, 0), V(size.X + 0.2f, 0.02f, size.Z + 0.2f), Palette.Yellow);
        return node;
    }
}
