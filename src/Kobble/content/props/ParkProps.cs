/*
 * Builds park scenery as small node trees: a builder makes a group at the given spot, hangs
 * coloured primitives off it in local coordinates with y = 0 usually at ground level, and hands a
 * node back to the caller. Collision is separate from looks: Solid adds a hand-sized box, often
 * simpler or larger than the drawing, so a change to a part's size usually needs the matching
 * change there. Props that other code must recognise by touch get the caller's tag on the same
 * node as their volume. Loose or collectable props also get a Body. Nothing is stored between
 * calls.
 */
using System.Numerics;
using Kobble.Platform.Nodes;
using Kobble.Platform.Physics;
using Kobble.Platform.Rendering;
using static Kobble.Content.Parts;

namespace Kobble.Content;

/// <summary>The Park's furniture and toys, built from primitive parts. Each returns its root node, placed on the ground.</summary>
public static class ParkProps
{
    static Vector3 V(float x, float y, float z) => new(x, y, z);

    // ---------------------------------------------------------------- greenery

    public static SceneNode RoundTree(Scene s, SceneNode parent, Vector3 at, float scale, Color leaves)
    {
        var t = Group(s, parent, "Tree", at);
        // Scaling the root instead of the parts keeps the proportions below the same for any tree
        // size.
        t.LocalScale = new Vector3(scale);
        Cylinder(s, t, "Trunk", V(0, 1.1f, 0), 0.35f, 2.2f, Palette.Bark, texture: Surface.Wood);
        // The crown spans 1.7 to 4.3 (centre 3.0, diameter 2.6), so it swallows the top of the 2.2
        // trunk. The two smaller balls break up its outline.
        Leaves(Ball(s, t, "Crown", V(0, 3.0f, 0), 2.6f, leaves));
        Leaves(Ball(s, t, "CrownSide", V(0.7f, 2.5f, 0.3f), 1.6f, leaves));
        Leaves(Ball(s, t, "CrownTop", V(-0.4f, 3.7f, -0.2f), 1.5f, Palette.LeavesLight));
        // Only the trunk blocks the pet. The box is slightly wider than the 0.35 trunk and stops
        // where the trunk does.
        Solid(t, V(0.45f, 2.2f, 0.45f), V(0, 1.1f, 0));
        return t;
    }

    /// <summary>
    /// A pine made of three stacked cones on a short trunk. Positions are cone centres, so the
    /// layers span 0.3 to 2.1, 1.45 to 2.95 and 2.5 to 3.7, and overlap enough to leave no gap. As
    /// with the round tree, only the trunk is solid.
    /// </summary>
    public static SceneNode PineTree(Scene s, SceneNode parent, Vector3 at, float scale)
    {
        var t = Group(s, parent, "Pine", at);
        t.LocalScale = new Vector3(scale);
        Cylinder(s, t, "Trunk", V(0, 0.6f, 0), 0.3f, 1.2f, Palette.Bark);
        Leaves(Cone(s, t, "Low", V(0, 1.2f, 0), 2.4f, 1.8f, Palette.Hedge), round: false);
        Leaves(Cone(s, t, "Mid", V(0, 2.2f, 0), 1.8f, 1.5f, Palette.Leaves), round: false);
        Leaves(Cone(s, t, "Top", V(0, 3.1f, 0), 1.1f, 1.2f, Palette.LeavesLight), round: false);
        Solid(t, V(0.4f, 1.2f, 0.4f), V(0, 0.6f, 0));
        return t;
    }

    /// <summary>
    /// Foliage the pet runs through but the follow camera stops at, so the view never ends up inside a crown:
    /// a camera-only volume filling the part's unit shape (a ball, or a cone's box).
    /// </summary>
    static void Leaves(SceneNode part, bool round = true)
    {
        // The radius is in the part's own unit space and grows with the part: 0.5 on a 2.6 crown
        // comes to 1.3, before the tree's scale.
        if (round) part.AddBehaviour<SphereCollider>(c => { c.Radius = 0.5f; c.CameraOnly = true; });
        else part.AddBehaviour<BoxCollider>(c => { c.Size = Vector3.One; c.CameraOnly = true; });
    }

    /// <summary>A hedge from a to b, 1.1 m tall: the pet cannot pass.</summary>
    public static SceneNode Hedge(Scene s, SceneNode parent, Vector3 a, Vector3 b, float height = 1.1f)
    {
        // Span turns the two end points into a centre, a length and a heading, so the box can
        // simply run along local Z.
        var (mid, length, heading) = Span(a, b);
        var h = Group(s, parent, "Hedge", mid, heading);
        Box(s, h, "Leaves", V(0, height / 2, 0), V(0.9f, height, length), Palette.Hedge, texture: Surface.Grass);
        // Uses the same height and offset as the drawn box, so a caller's own height changes what
        // blocks the pet as well as what is seen.
        Solid(h, V(0.9f, height, length), V(0, height / 2, 0));
        return h;
    }

    /// <summary>A white picket fence from a to b, with a solid volume taller than the pet can jump.</summary>
    public static SceneNode Fence(Scene s, SceneNode parent, Vector3 a, Vector3 b)
    {
        var (mid, length, heading) = Span(a, b);
        var f = Group(s, parent, "Fence", mid, heading);
        Box(s, f, "RailLow", V(0, 0.35f, 0), V(0.06f, 0.1f, length), Palette.Fence);
        Box(s, f, "RailHigh", V(0, 0.85f, 0), V(0.06f, 0.1f, length), Palette.Fence);
        // One post per full 1.5 m plus the closing one: 6 m gives 5 posts, and 7 m also gives 5,
        // set 1.75 apart. The minimum of two gives even a short fence both ends and keeps posts -
        // 1 below from being zero.
        int posts = Math.Max(2, (int)(length / 1.5f) + 1);
        for (int i = 0; i < posts; i++)
        {
            // Spreads the posts evenly from end to end, so the first and last sit exactly on a and
            // b. A 6 m fence gets -3, -1.5, 0, 1.5 and 3.
            float z = -length / 2 + length * i / (posts - 1);
            Box(s, f, "Post", V(0, 0.6f, z), V(0.14f, 1.2f, 0.14f), Palette.Fence);
            Cone(s, f, "Cap", V(0, 1.28f, z), 0.16f, 0.16f, Palette.Fence);
        }
        Solid(f, V(0.3f, 2.4f, length), V(0, 1.2f, 0));
        return f;
    }

    /// <summary>
    /// Gives the placement of something stretched from a to b along its local Z axis, with the
    /// heading in degrees. From (0, 0, 0) to (4, 0, 0) it returns the midpoint (2, 0, 0), length 4
    /// and heading 90. Length and heading ignore any height difference, while the midpoint averages
    /// it, so both ends should be at the same height. Equal points give length 0 and heading 0.
    /// </summary>
    static (Vector3 Mid, float Length, float Heading) Span(Vector3 a, Vector3 b)
    {
        var d = b - a;
        float heading = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
        return ((a + b) / 2, MathF.Sqrt(d.X * d.X + d.Z * d.Z), heading);
    }

    /// <summary>
    /// A soil box scattered with blooms, blocked by one low volume that covers the whole bed.
    /// </summary>
    public static SceneNode FlowerBed(Scene s, SceneNode parent, Vector3 at, float width, float depth, Color bloom)
    {
        var f = Group(s, parent, "FlowerBed", at);
        Box(s, f, "Soil", V(0, 0.1f, 0), V(width, 0.2f, depth), Palette.WoodDark);
        // Eight blooms per square metre, with at least six: a 2 by 1 bed gets 16, while a 0.5 by 1
        // bed works out at 4 and is raised to 6.
        int n = Math.Max(6, (int)(width * depth * 8));
        // Seeding from the position makes a bed look the same whenever it is rebuilt in the same
        // place. At x = 2, z = 3 the seed is 62 + 51 = 113.
        var rng = new Random((int)(at.X * 31 + at.Z * 17));
        for (int i = 0; i < n; i++)
        {
            // Taking 0.3 off the width and depth keeps bloom centres 0.15 inside the edge, more
            // than their 0.11 radius, so none hangs over. Each bloom draws x and then z, so an
            // extra draw in between would rearrange the bed.
            var p = V((float)(rng.NextDouble() - 0.5) * (width - 0.3f), 0.32f, (float)(rng.NextDouble() - 0.5) * (depth - 0.3f));
            Ball(s, f, "Bloom", p, 0.22f, i % 3 == 0 ? Palette.Yellow : bloom);
        }
        Solid(f, V(width, 0.4f, depth), V(0, 0.2f, 0));
        return f;
    }

    // ---------------------------------------------------------------- furniture

    public static SceneNode Bench(Scene s, SceneNode parent, Vector3 at, float heading)
    {
        var b = Group(s, parent, "Bench", at, heading);
        Box(s, b, "Seat", V(0, 0.45f, 0), V(1.8f, 0.08f, 0.5f), Palette.Wood, texture: Surface.Wood);
        Box(s, b, "Back", V(0, 0.8f, -0.22f), V(1.8f, 0.4f, 0.06f), Palette.Wood, V(-10, 0, 0), Surface.Wood);
        foreach (float x in new[] { -0.75f, 0.75f })
        {
            Box(s, b, "Leg", V(x, 0.22f, 0.15f), V(0.08f, 0.45f, 0.08f), Palette.MetalDark);
            // The rear legs are 0.8 tall where the front ones are 0.45, because they also carry
            // the backrest, which starts at about 0.6.
            Box(s, b, "Leg", V(x, 0.4f, -0.2f), V(0.08f, 0.8f, 0.08f), Palette.MetalDark);
        }
        Solid(b, V(1.8f, 1.0f, 0.6f), V(0, 0.5f, 0));
        return b;
    }

    /// <summary>
    /// A pole with a glowing globe and a hat. The glow is the globe's material emission; no light
    /// source is created here. The volume follows the pole and ends at 3.2, below most of the
    /// globe.
    /// </summary>
    public static SceneNode LampPost(Scene s, SceneNode parent, Vector3 at)
    {
        var l = Group(s, parent, "Lamp", at);
        Cylinder(s, l, "Pole", V(0, 1.6f, 0), 0.12f, 3.2f, Palette.MetalDark);
        var lamp = Ball(s, l, "Light", V(0, 3.35f, 0), 0.45f, Palette.White);
        lamp.GetBehaviour<MeshRenderer>()!.Material.Emission = new Color(0.5f, 0.48f, 0.35f);
        Cone(s, l, "Hat", V(0, 3.6f, 0), 0.6f, 0.25f, Palette.MetalDark);
        Solid(l, V(0.25f, 3.2f, 0.25f), V(0, 1.6f, 0));
        return l;
    }

    /// <summary>
    /// A table with a bench on either side. One volume covers all of it: the benches reach 0.9 from
    /// the centre and the box 0.95, so the pet cannot slip between bench and table.
    /// </summary>
    public static SceneNode PicnicTable(Scene s, SceneNode parent, Vector3 at, float heading)
    {
        var t = Group(s, parent, "PicnicTable", at, heading);
        Box(s, t, "Top", V(0, 0.75f, 0), V(1.8f, 0.08f, 0.9f), Palette.WoodLight, texture: Surface.Wood);
        Box(s, t, "BenchA", V(0, 0.42f, 0.75f), V(1.8f, 0.06f, 0.3f), Palette.WoodLight, texture: Surface.Wood);
        Box(s, t, "BenchB", V(0, 0.42f, -0.75f), V(1.8f, 0.06f, 0.3f), Palette.WoodLight, texture: Surface.Wood);
        foreach (float x in new[] { -0.75f, 0.75f })
            Box(s, t, "Legs", V(x, 0.37f, 0), V(0.08f, 0.75f, 1.7f), Palette.Wood);
        Solid(t, V(1.8f, 0.8f, 1.9f), V(0, 0.4f, 0));
        return t;
    }

    /// <summary>
    /// A flat 2 by 2 m chequered cloth. Solid is not called, so the blanket gets no blocking volume
    /// from here.
    /// </summary>
    public static SceneNode PicnicBlanket(Scene s, SceneNode parent, Vector3 at, float heading, Color a, Color b)
    {
        var bl = Group(s, parent, "Blanket", at, heading);
        // Sixteen half-metre squares with centres from -0.75 to 0.75. The parity of i + j
        // alternates the two colours, and the 0.015 height keeps the undersides just clear of the
        // ground.
        for (int i = 0; i < 4; i++)
            for (int j = 0; j < 4; j++)
                Box(s, bl, "Square", V(-0.75f + i * 0.5f, 0.015f, -0.75f + j * 0.5f), V(0.5f, 0.02f, 0.5f), (i + j) % 2 == 0 ? a : b);
        return bl;
    }

    /// <summary>The fountain at the heart of the park: a ring of basin walls (solid), water, a column and a top bowl.</summary>
    public static SceneNode Fountain(Scene s, SceneNode parent, Vector3 at, float radius)
    {
        var f = Group(s, parent, "Fountain", at);
        // The walls are 0.5 thick and centred on the radius, so their inner faces lie at radius -
        // 0.25. This diameter brings the water exactly to them: radius 3 gives 5.5 across.
        Cylinder(s, f, "Water", V(0, 0.45f, 0), radius * 2 - 0.5f, 0.1f, Palette.Water);
        const int walls = 16;
        // The side of a regular 16-sided polygon drawn around a circle of this radius, plus 0.05
        // so that neighbours overlap. Radius 3 gives about 1.19 + 0.05 = 1.24.
        float side = 2f * radius * MathF.Tan(MathF.PI / walls) + 0.05f;
        for (int i = 0; i < walls; i++)
        {
            float angle = i * 360f / walls;
            float rad = angle * MathF.PI / 180f;
            // The wall's long side is its local Z, so the extra 90 degrees lays it along the rim
            // instead of pointing at the centre. The first wall, at angle 0, sits on +Z and runs
            // along X.
            var wall = Box(s, f, "Rim", V(MathF.Sin(rad) * radius, 0.35f, MathF.Cos(rad) * radius), V(0.5f, 0.7f, side), Palette.Stone, V(0, angle + 90, 0));
            Solid(wall, V(0.5f, 0.7f, side), default);
        }
        Cylinder(s, f, "Column", V(0, 1.1f, 0), 0.6f, 2.2f, Palette.Stone);
        Cylinder(s, f, "Bowl", V(0, 2.2f, 0), 2.0f, 0.25f, Palette.StoneDark);
        Cylinder(s, f, "BowlWater", V(0, 2.34f, 0), 1.7f, 0.05f, Palette.Water);
        Ball(s, f, "Top", V(0, 2.7f, 0), 0.5f, Palette.Stone);
        // Sized for the 0.6 column, not for the 2.0 bowl that overhangs it.
        Solid(f, V(0.8f, 2.4f, 0.8f), V(0, 1.2f, 0));
        return f;
    }

    /// <summary>
    /// A disc of water ringed by stones, with reeds on one side. The stones do the blocking; the
    /// water has no volume of its own.
    /// </summary>
    public static SceneNode Pond(Scene s, SceneNode parent, Vector3 at, float radius)
    {
        var p = Group(s, parent, "Pond", at);
        Cylinder(s, p, "Water", V(0, 0.03f, 0), radius * 2, 0.04f, Palette.Water);
        // The count is fixed, so the spacing grows with the radius. At radius 4 the stones are
        // about 1.14 apart and overlap, being 1.3 wide; beyond roughly 4.5 gaps start to open.
        const int stones = 22;
        for (int i = 0; i < stones; i++)
        {
            float a = i * MathF.PI * 2 / stones;
            // 57.3 turns radians into degrees, so each stone is yawed to lie with its 1.3 side
            // along the shore.
            var stone = Ellipsoid(s, p, "Stone", V(MathF.Sin(a) * radius, 0.18f, MathF.Cos(a) * radius), V(1.3f, 0.5f, 1.0f), i % 2 == 0 ? Palette.Stone : Palette.StoneDark, V(0, a * 57.3f, 0));
            // The volume is 1.6 tall around a stone of 0.5, and is raised by 0.6 so that the extra
            // height goes upwards and forms a barrier.
            Solid(stone, V(1.3f, 1.6f, 1.0f), V(0, 0.6f, 0));
        }
        for (int i = 0; i < 7; i++)
        {
            // Angles from 0.4 to 1.18 radians bunch the seven reeds into one clump, 0.8 inside the
            // ring of stones.
            float a = 0.4f + i * 0.13f;
            Cylinder(s, p, "Reed", V(MathF.Sin(a) * (radius - 0.8f), 0.5f, MathF.Cos(a) * (radius - 0.8f)), 0.06f, 1.0f, Palette.Hedge);
        }
        return p;
    }

    /// <summary>
    /// A square of sand with four boards centred on its border. Solid is not called, so no blocking
    /// volume is added for the sand or the boards.
    /// </summary>
    public static SceneNode Sandbox(Scene s, SceneNode parent, Vector3 at, float size)
    {
        var b = Group(s, parent, "Sandbox", at);
        Box(s, b, "Sand", V(0, 0.05f, 0), V(size, 0.1f, size), Palette.Sand);
        foreach (var (pos, sz) in new[] { (V(0, 0.15f, size / 2), V(size, 0.3f, 0.15f)), (V(0, 0.15f, -size / 2), V(size, 0.3f, 0.15f)),
                                           (V(size / 2, 0.15f, 0), V(0.15f, 0.3f, size)), (V(-size / 2, 0.15f, 0), V(0.15f, 0.3f, size)) })
            Box(s, b, "Edge", pos, sz, Palette.Wood);
        return b;
    }

    public static SceneNode Slide(Scene s, SceneNode parent, Vector3 at, float heading)
    {
        var sl = Group(s, parent, "Slide", at, heading);
        foreach (float x in new[] { -0.45f, 0.45f })
            foreach (float z in new[] { -0.45f, 0.45f })
                Cylinder(s, sl, "Post", V(x, 1.0f, z), 0.1f, 2.0f, Palette.Red);
        Box(s, sl, "Deck", V(0, 1.5f, 0), V(1.0f, 0.08f, 1.0f), Palette.Yellow);
        Cone(s, sl, "Roof", V(0, 2.3f, 0), 1.5f, 0.6f, Palette.Blue);
        // Tilted by 33 degrees, the 2.6 chute drops about 1.42: its upper end meets the deck's
        // edge near height 1.5, z 0.5, and its lower end comes down near 0.1, z 2.7. Changing the
        // tilt, length or centre alone breaks that join.
        Box(s, sl, "Chute", V(0, 0.8f, 1.6f), V(0.6f, 0.05f, 2.6f), Palette.Blue, V(33, 0, 0));
        // Covers the tower under the roof, not the chute in front of it.
        Solid(sl, V(1.0f, 2.6f, 1.0f), V(0, 1.3f, 0));
        return sl;
    }

    // ---------------------------------------------------------------- things to bump into

    /// <summary>A swing set: the frame is solid, the two seats knock the pet over when it runs into them fast.</summary>
    public static SceneNode SwingSet(Scene s, SceneNode parent, Vector3 at, float heading, string seatTag)
    {
        var sw = Group(s, parent, "Swings", at, heading);
        foreach (float x in new[] { -1.6f, 1.6f })
        {
            var leg = Box(s, sw, "Frame", V(x, 1.2f, 0), V(0.12f, 2.4f, 1.4f), Palette.Blue);
            // Each side frame has its own volume, which leaves the space between them open for the
            // pet to reach the seats.
            Solid(leg, V(0.2f, 2.4f, 1.4f));
        }
        Cylinder(s, sw, "Bar", V(0, 2.4f, 0), 0.12f, 3.4f, Palette.Blue, V(0, 0, 90));
        foreach (float x in new[] { -0.7f, 0.7f })
        {
            var seat = Group(s, sw, "SwingSeat", V(x, 0.55f, 0));
            // The tag goes on the seat and not on the root, so running into the frame is not taken
            // for running into a seat.
            seat.Tag = seatTag;
            Box(s, seat, "Board", default, V(0.6f, 0.06f, 0.3f), Palette.Red);
            // The ropes are centred 0.92 above the seat and are 1.8 long, so they end about 2.37
            // above the ground, inside the bar at 2.4.
            Cylinder(s, seat, "Rope", V(-0.27f, 0.92f, 0), 0.03f, 1.8f, Palette.White);
            Cylinder(s, seat, "Rope", V(0.27f, 0.92f, 0), 0.03f, 1.8f, Palette.White);
            Solid(seat, V(0.6f, 0.3f, 0.35f));
        }
        return sw;
    }

    /// <summary>A beach ball that rolls away when pushed and knocks the pet over when it runs into it fast.</summary>
    public static SceneNode BeachBall(Scene s, SceneNode parent, Vector3 at, string tag)
    {
        // Raised by its radius, so the caller passes a point on the ground while the node's origin
        // is the ball's centre, the point it rolls around.
        var ball = Group(s, parent, "BeachBall", at + V(0, 0.45f, 0));
        ball.Tag = tag;
        Ball(s, ball, "Ball", default, 0.9f, Palette.White);
        // At 0.92 the stripes stand just proud of the 0.9 ball, so they show as bands on its
        // surface.
        Ellipsoid(s, ball, "Stripe", default, V(0.92f, 0.92f, 0.3f), Palette.Red);
        Ellipsoid(s, ball, "Stripe", default, V(0.3f, 0.92f, 0.92f), Palette.Blue);
        ball.AddBehaviour<Kobble.Platform.Physics.SphereCollider>(c => c.Radius = 0.45f);
        Body(ball, 2f);
        // The base equals the height the root was raised by, so the two must change together.
        ContactShadow.Add(ball, 0.45f, lift: 0f, @base: 0.45f);
        return ball;
    }

    /// <summary>
    /// A wheelbarrow whose tag and single volume both sit on the root, so touching the tub or the
    /// wheel counts as the same thing.
    /// </summary>
    public static SceneNode Wheelbarrow(Scene s, SceneNode parent, Vector3 at, float heading, string tag)
    {
        var w = Group(s, parent, "Wheelbarrow", at, heading);
        w.Tag = tag;
        Box(s, w, "Tub", V(0, 0.55f, 0), V(0.7f, 0.35f, 1.0f), Palette.GrassDark, V(-5, 0, 0));
        Cylinder(s, w, "Wheel", V(0, 0.2f, 0.6f), 0.4f, 0.1f, Palette.MetalDark, V(0, 0, 90));
        Box(s, w, "Handles", V(0, 0.55f, -0.8f), V(0.6f, 0.06f, 0.8f), Palette.Wood);
        Solid(w, V(0.8f, 0.8f, 1.8f), V(0, 0.4f, 0));
        return w;
    }

    // ---------------------------------------------------------------- the hot-dog cart and its fire

    /// <summary>A hot-dog cart with its barbecue beside it; the barbecue is on fire and sets alight whoever touches it.</summary>
    public static SceneNode HotDogCart(Scene s, SceneNode parent, Vector3 at, float heading, string fireTag, out SceneNode grill)
    {
        var c = Group(s, parent, "HotDogCart", at, heading);
        Box(s, c, "Body", V(0, 0.7f, 0), V(2.0f, 0.9f, 1.0f), Palette.Red);
        Box(s, c, "Stripe", V(0, 0.7f, 0.51f), V(2.0f, 0.2f, 0.02f), Palette.White);
        foreach (float x in new[] { -0.7f, 0.7f })
            Cylinder(s, c, "Wheel", V(x, 0.25f, 0.52f), 0.5f, 0.1f, Palette.MetalDark, V(90, 0, 0));
        foreach (float x in new[] { -0.9f, 0.9f })
            Cylinder(s, c, "Pole", V(x, 1.6f, -0.4f), 0.06f, 1.8f, Palette.Metal);
        Box(s, c, "Awning", V(0, 2.5f, -0.1f), V(2.3f, 0.08f, 1.4f), Palette.Yellow, V(8, 0, 0));
        Solid(c, V(2.0f, 1.2f, 1.0f), V(0, 0.6f, 0));

        // A child of the cart, so the barbecue turns with the cart's heading. It has its own tag
        // and volume, which lets a touch on the fire be told apart from a touch on the cart.
        grill = Group(s, c, "Barbecue", V(1.9f, 0, 0.2f));
        grill.Tag = fireTag;
        foreach (float a in new[] { 0f, 120f, 240f })
        {
            float r = a * MathF.PI / 180f;
            Cylinder(s, grill, "Leg", V(MathF.Sin(r) * 0.25f, 0.3f, MathF.Cos(r) * 0.25f), 0.05f, 0.6f, Palette.MetalDark);
        }
        Cylinder(s, grill, "Bowl", V(0, 0.65f, 0), 0.75f, 0.22f, Palette.MetalDark);
        Cylinder(s, grill, "Coals", V(0, 0.76f, 0), 0.65f, 0.03f, Palette.Fire);
        for (int i = 0; i < 3; i++)
            Capsule(s, grill, "Sausage", V(-0.18f + i * 0.18f, 0.8f, 0), 0.07f, 0.35f, Palette.Terracotta, V(90, 0, 0));
        Solid(grill, V(0.8f, 0.9f, 0.8f), V(0, 0.45f, 0));
        return c;
    }

    // ---------------------------------------------------------------- pick-ups and food

    /// <summary>A coin: child 0 is the coin, child 1 its sparkle (shown when it is picked up).</summary>
    public static SceneNode Coin(Scene s, SceneNode parent, Vector3 at, string tag)
    {
        var c = Group(s, parent, "Coin", at + V(0, 0.7f, 0));
        c.Tag = tag;
        // This must remain the first child and the sparkle the second, as they are found by index;
        // a new part belongs after both.
        var disc = Cylinder(s, c, "Disc", default, 0.5f, 0.08f, Palette.Gold, V(90, 0, 0));
        disc.GetBehaviour<MeshRenderer>()!.Material.Emission = Palette.Props.GoldGlow;
        var sparkle = Group(s, c, "Sparkle", default);
        sparkle.SetActive(false);
        Solid(c, V(0.6f, 0.6f, 0.3f));
        // Kinematic, so the coin stays hanging at 0.7 instead of falling.
        Body(c, 0.1f, kinematic: true);
        return c;
    }

    /// <summary>
    /// A bone lying along X, with a pair of knobs at each end of the shaft. Its volume is more
    /// generous than the drawing, which makes it easier to pick up.
    /// </summary>
    public static SceneNode Bone(Scene s, SceneNode parent, Vector3 at, string tag)
    {
        var b = Group(s, parent, "Bone", at + V(0, 0.2f, 0));
        b.Tag = tag;
        Capsule(s, b, "Shaft", default, 0.12f, 0.55f, Palette.Bone, V(0, 0, 90));
        foreach (float x in new[] { -0.28f, 0.28f })
        {
            Ball(s, b, "Knob", V(x, 0, 0.06f), 0.15f, Palette.Bone);
            Ball(s, b, "Knob", V(x, 0, -0.06f), 0.15f, Palette.Bone);
        }
        Solid(b, V(0.8f, 0.4f, 0.4f));
        Body(b, 0.2f, kinematic: true);
        return b;
    }

    /// <summary>A lightning pick-up that gives the pet a burst of speed.</summary>
    public static SceneNode Flash(Scene s, SceneNode parent, Vector3 at, string tag)
    {
        var f = Group(s, parent, "Flash", at + V(0, 0.8f, 0));
        f.Tag = tag;
        // Two boxes with the same tilt, shifted to opposite sides, read as the zigzag of a
        // lightning bolt.
        var bolt = Box(s, f, "BoltTop", V(0.08f, 0.18f, 0), V(0.16f, 0.4f, 0.06f), Palette.Yellow, V(0, 0, -25));
        bolt.GetBehaviour<MeshRenderer>()!.Material.Emission = new Color(0.5f, 0.45f, 0.05f);
        Box(s, f, "BoltLow", V(-0.06f, -0.16f, 0), V(0.16f, 0.4f, 0.06f), Palette.Yellow, V(0, 0, -25));
        Solid(f, V(0.6f, 0.9f, 0.4f));
        Body(f, 0.1f, kinematic: true);
        return f;
    }

    /// <summary>A dog bowl full of kibble.</summary>
    public static SceneNode DogBowl(Scene s, SceneNode parent, Vector3 at, string tag, Color bowl)
    {
        var b = Group(s, parent, "DogBowl", at);
        b.Tag = tag;
        Cylinder(s, b, "Bowl", V(0, 0.1f, 0), 0.7f, 0.2f, bowl);
        // Sine and cosine of the index scatter the pieces without a random generator, so every
        // bowl looks alike. Offsets stay within 0.18 on each axis, which keeps the kibble inside
        // the 0.35 radius.
        for (int i = 0; i < 9; i++)
            Ball(s, b, "Kibble", V(MathF.Sin(i) * 0.18f, 0.2f, MathF.Cos(i * 1.7f) * 0.18f), 0.12f, Palette.WoodDark);
        Solid(b, V(0.75f, 0.3f, 0.75f), V(0, 0.15f, 0));
        return b;
    }

    /// <summary>A picnic basket; with a tag it is a food source, otherwise a thing to find.</summary>
    public static SceneNode PicnicBasket(Scene s, SceneNode parent, Vector3 at, string tag)
    {
        var b = Group(s, parent, "PicnicBasket", at);
        b.Tag = tag;
        Box(s, b, "Basket", V(0, 0.2f, 0), V(0.7f, 0.4f, 0.5f), Palette.WoodLight, texture: Surface.Wood);
        Box(s, b, "Lid", V(0, 0.42f, 0), V(0.72f, 0.05f, 0.52f), Palette.Red);
        Cylinder(s, b, "Handle", V(0, 0.55f, 0), 0.05f, 0.5f, Palette.Wood, V(0, 0, 90));
        Ball(s, b, "Apple", V(0.2f, 0.5f, 0.1f), 0.14f, Palette.Red);
        Solid(b, V(0.75f, 0.6f, 0.55f), V(0, 0.3f, 0));
        return b;
    }

    // ---------------------------------------------------------------- level targets

    public static SceneNode Frisbee(Scene s, SceneNode parent, Vector3 at)
    {
        var f = Group(s, parent, "Frisbee", at + V(0, 0.06f, 0));
        Cylinder(s, f, "Disc", default, 0.5f, 0.06f, Palette.Red);
        Cylinder(s, f, "Ring", V(0, 0.03f, 0), 0.3f, 0.02f, Palette.White);
        // Much taller than the 0.06 disc, so the pet meets it without having to touch the disc
        // itself. It is centred on the root and spans about -0.19 to 0.31.
        Solid(f, V(0.7f, 0.5f, 0.7f));
        return f;
    }

    /// <summary>
    /// A can that can be knocked about: its Body is not kinematic, unlike those of the pick-ups.
    /// The root sits at mid-height, 0.5 above the given point, and the shadow's base repeats that
    /// number.
    /// </summary>
    public static SceneNode TrashCan(Scene s, SceneNode parent, Vector3 at)
    {
        var t = Group(s, parent, "TrashCan", at + V(0, 0.5f, 0));
        Cylinder(s, t, "Can", default, 0.6f, 1.0f, Palette.GrassDark);
        Cylinder(s, t, "Lid", V(0, 0.52f, 0), 0.66f, 0.06f, Palette.MetalDark);
        Solid(t, V(0.6f, 1.0f, 0.6f));
        Body(t, 3f);
        ContactShadow.Add(t, 0.4f, lift: 0f, @base: 0.5f);
        return t;
    }

    /// <summary>
    /// A balloon tied to a peg. The volume runs from the ground to 2.0, string included, so a pet
    /// on the ground can touch it although the balloon itself starts above 1.2.
    /// </summary>
    public static SceneNode Balloon(Scene s, SceneNode parent, Vector3 at, Color colour)
    {
        var b = Group(s, parent, "Balloon", at);
        Cylinder(s, b, "Peg", V(0, 0.15f, 0), 0.06f, 0.3f, Palette.Wood);
        Cylinder(s, b, "String", V(0, 0.8f, 0), 0.015f, 1.1f, Palette.White);
        Ellipsoid(s, b, "Balloon", V(0, 1.6f, 0), V(0.6f, 0.75f, 0.6f), colour);
        Solid(b, V(0.7f, 2.0f, 0.7f), V(0, 1.0f, 0));
        return b;
    }

    /// <summary>A bell on a post; the returned node is the bell itself, hanging at the given height.</summary>
    public static SceneNode BellPost(Scene s, SceneNode parent, Vector3 at, out SceneNode post)
    {
        // The position is split: X and Z place the post on the ground and Y sets how high the bell
        // hangs. (4, 1, 6) puts the post at (4, 0, 6) and the bell 1 above it.
        post = Group(s, parent, "BellPost", V(at.X, 0, at.Z));
        Cylinder(s, post, "Pole", V(-0.45f, 1.0f, 0), 0.1f, 2.0f, Palette.Wood);
        Box(s, post, "Arm", V(-0.2f, 1.95f, 0), V(0.6f, 0.08f, 0.08f), Palette.Wood);
        Solid(post, V(0.15f, 2.0f, 0.15f), V(-0.45f, 1.0f, 0));
        var bell = Group(s, post, "Bell", V(0, at.Y, 0));
        Cone(s, bell, "Bell", V(0, 0.25f, 0), 0.45f, 0.45f, Palette.Gold);
        Ball(s, bell, "Clapper", V(0, 0.02f, 0), 0.12f, Palette.MetalDark);
        // The cord's length is fixed and its top is 0.97 above the bell's origin. With the bell at
        // 1.0 it ends at 1.97, inside the arm; much lower bells would hang free of it.
        Cylinder(s, bell, "Cord", V(0, 0.62f, 0), 0.02f, 0.7f, Palette.White);
        // The bell has a volume separate from the pole's, so ringing it can be told from bumping
        // the post.
        Solid(bell, V(0.55f, 0.5f, 0.55f), V(0, 0.2f, 0));
        return bell;
    }

    /// <summary>
    /// A duck facing local +Z, where its head and beak are, so the heading is the way it looks. The
    /// volume is roomier than the body.
    /// </summary>
    public static SceneNode Duck(Scene s, SceneNode parent, Vector3 at, float heading)
    {
        var d = Group(s, parent, "Duck", at, heading);
        Ellipsoid(s, d, "Body", V(0, 0.22f, 0), V(0.35f, 0.28f, 0.5f), Palette.White);
        Ball(s, d, "Head", V(0, 0.45f, 0.2f), 0.2f, Palette.Hedge);
        Cone(s, d, "Beak", V(0, 0.43f, 0.33f), 0.1f, 0.12f, Palette.Orange, V(90, 0, 0));
        Solid(d, V(0.5f, 0.6f, 0.7f), V(0, 0.3f, 0));
        return d;
    }

    /// <summary>
    /// A potted flower. The pot is a cone turned upside down, so its wide end is the rim at 0.5,
    /// where the stem begins.
    /// </summary>
    public static SceneNode FlowerPot(Scene s, SceneNode parent, Vector3 at, Color bloom)
    {
        var p = Group(s, parent, "FlowerPot", at);
        Cone(s, p, "Pot", V(0, 0.25f, 0), 0.55f, 0.5f, Palette.Terracotta, V(180, 0, 0));
        Cylinder(s, p, "Stem", V(0, 0.65f, 0), 0.05f, 0.4f, Palette.Hedge);
        Ball(s, p, "Bloom", V(0, 0.9f, 0), 0.35f, bloom);
        Solid(p, V(0.55f, 1.0f, 0.55f), V(0, 0.5f, 0));
        return p;
    }

    /// <summary>
    /// A square keep with a roofed tower on each corner. The towers reach 0.55 from the centre,
    /// which the 1.1 wide volume matches; the flag and pennant rise above it and block nothing.
    /// </summary>
    public static SceneNode Sandcastle(Scene s, SceneNode parent, Vector3 at)
    {
        var c = Group(s, parent, "Sandcastle", at);
        Box(s, c, "Keep", V(0, 0.3f, 0), V(0.8f, 0.6f, 0.8f), Palette.Sand);
        foreach (var (x, z) in new[] { (-0.4f, -0.4f), (0.4f, -0.4f), (-0.4f, 0.4f), (0.4f, 0.4f) })
        {
            Cylinder(s, c, "Tower", V(x, 0.4f, z), 0.3f, 0.8f, Palette.Sand);
            Cone(s, c, "Roof", V(x, 0.9f, z), 0.34f, 0.25f, Palette.Sand);
        }
        Box(s, c, "Flag", V(0, 0.95f, 0), V(0.02f, 0.7f, 0.02f), Palette.WoodDark);
        Box(s, c, "Pennant", V(0.1f, 1.2f, 0), V(0.2f, 0.12f, 0.01f), Palette.Red);
        Solid(c, V(1.1f, 0.9f, 1.1f), V(0, 0.45f, 0));
        return c;
    }
}
