using System.Numerics;
using Kobble.Content;
using Kobble.Platform.Nodes;
using Kobble.Platform.Rendering;
using static Kobble.Content.Parts;

namespace Kobble.Scenes.Chapters;

/// <summary>
/// The dog playground's props (kennels and the obstacle course) and toys (the levels' targets). Everything a pet can
/// run on, jump over or crawl through is solid part by part, so the pet stands on it and the camera's rays meet it.
/// </summary>
static class ChapterPropsPlayground
{
    static readonly Color Rubber = new(0.16f, 0.16f, 0.18f);
    static readonly Color[] Toys = [Palette.Yellow, Palette.Pink, Palette.Blue, Palette.Orange];
    static Vector3 V(float x, float y, float z) => new(x, y, z);

    public static SceneNode Build(Scene s, SceneNode parent, Prop p) => p.Kind switch
    {
        PropKind.Kennel => Kennel(s, parent, p),
        PropKind.Ramp => Ramp(s, parent, p),
        PropKind.Hoop => HoopJump(s, parent, p),
        PropKind.Tunnel => Tunnel(s, parent, p),
        PropKind.WeavePoles => WeavePoles(s, parent, p),
        PropKind.Seesaw => Seesaw(s, parent, p),
        PropKind.Hurdle => Hurdle(s, parent, p),
        PropKind.TyreStack => TyreStack(s, parent, p),
        PropKind.Podium => Podium(s, parent, p),
        _ => throw new ArgumentOutOfRangeException(nameof(p), p.Kind, "not a playground prop"),
    };

    public static SceneNode Target(Scene s, SceneNode parent, TargetKind kind, Vector3 at, int n) => kind switch
    {
        TargetKind.SqueakyToy => SqueakyToy(s, parent, at, Toys[n % Toys.Length]),
        TargetKind.TennisBall => TennisBall(s, parent, at),
        TargetKind.Tyre => Tyre(s, parent, at, 35f * n),
        TargetKind.Hoop => HulaHoop(s, parent, at, Toys[n % Toys.Length]),
        TargetKind.ChewBone => ChewBone(s, parent, at),
        TargetKind.Trophy => Trophy(s, parent, at),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "not a playground toy"),
    };

    /// <summary>A solid box drawn as itself: a part the pet can stand on or bump into.</summary>
    static SceneNode Slab(Scene s, SceneNode parent, string name, Vector3 at, Vector3 size, Color c, Vector3 euler = default, Surface texture = Surface.Plain)
    {
        var node = Box(s, parent, name, at, size, c, euler, texture);
        Solid(node, size);
        return node;
    }

    // ---------------------------------------------------------------- kennels and the course

    /// <summary>A kennel facing its heading, with a doorway a pet fits through and a pitched roof it can jump onto.</summary>
    static SceneNode Kennel(Scene s, SceneNode parent, Prop p)
    {
        var walls = p.Colour ?? Palette.Yellow;
        float k = p.Scale;
        var node = Group(s, parent, "Kennel", p.At, p.Heading);
        float w = 1.8f * k, d = 1.6f * k, h = 1.2f * k, door = 0.8f * k, doorHigh = 0.95f * k, t = 0.1f;
        Slab(s, node, "Back", V(0, h / 2f, -d / 2f), V(w, h, t), walls, texture: Surface.Wood);
        Slab(s, node, "Left", V(-w / 2f, h / 2f, 0), V(t, h, d), walls, texture: Surface.Wood);
        Slab(s, node, "Right", V(w / 2f, h / 2f, 0), V(t, h, d), walls, texture: Surface.Wood);
        float side = (w - door) / 2f;
        Slab(s, node, "FrontLeft", V(-(door + side) / 2f, h / 2f, d / 2f), V(side, h, t), walls, texture: Surface.Wood);
        Slab(s, node, "FrontRight", V((door + side) / 2f, h / 2f, d / 2f), V(side, h, t), walls, texture: Surface.Wood);
        Slab(s, node, "Lintel", V(0, (h + doorHigh) / 2f, d / 2f), V(door, h - doorHigh, t), walls, texture: Surface.Wood);
        Box(s, node, "Floor", V(0, 0.03f, 0), V(w - t, 0.04f, d - t), Palette.WoodLight, texture: Surface.Wood);
        Trigger(node, V(w + 0.6f, h, d + 0.6f), V(0, h / 2f, 0)); // the sniff a quest counts
        // the roof: two boards meeting over the middle, and the gable ends under them
        float rise = 0.55f * k, half = w / 2f + 0.15f;
        float slope = MathF.Sqrt(half * half + rise * rise), angle = MathF.Atan2(rise, half) * 180f / MathF.PI;
        var roof = Palette.Red;
        Slab(s, node, "RoofLeft", V(-half / 2f, h + rise / 2f, 0), V(slope, 0.08f, d + 0.3f), roof, V(0, 0, angle));
        Slab(s, node, "RoofRight", V(half / 2f, h + rise / 2f, 0), V(slope, 0.08f, d + 0.3f), roof, V(0, 0, -angle));
        foreach (float z in new[] { -d / 2f, d / 2f })
            Box(s, node, "Gable", V(0, h + rise * 0.35f, z), V(w * 0.7f, rise * 0.7f, t), walls);
        // a bone-shaped name plate over the door
        Capsule(s, node, "Plate", V(0, h - 0.08f * k, d / 2f + 0.07f), 0.12f, 0.5f * k, Palette.Bone, V(0, 0, 90));
        foreach (float x in new[] { -0.26f * k, 0.26f * k })
            Ball(s, node, "PlateKnob", V(x, h - 0.08f * k, d / 2f + 0.07f), 0.14f, Palette.Bone);
        return node;
    }

    /// <summary>An A-frame: two boards up to a ridge 1.2 m high, with the contact zones painted at the feet.</summary>
    static SceneNode Ramp(Scene s, SceneNode parent, Prop p)
    {
        var node = Group(s, parent, "Ramp", p.At, p.Heading);
        float rise = 1.2f * p.Scale, run = 2.0f * p.Scale, width = 1.1f;
        float length = MathF.Sqrt(rise * rise + run * run), angle = MathF.Atan2(rise, run) * 180f / MathF.PI;
        var colour = p.Colour ?? Palette.Blue;
        foreach (float sign in new[] { 1f, -1f })
        {
            var board = Slab(s, node, "Board", V(0, rise / 2f, sign * run / 2f), V(width, 0.08f, length), colour, V(sign * angle, 0, 0));
            Box(s, board, "Zone", V(0, 0.045f, sign * length * 0.35f), V(width, 0.01f, length * 0.3f), Palette.Yellow);
            for (int i = 1; i < 5; i++)
                Box(s, board, "Slat", V(0, 0.05f, sign * (length * (i / 5f) - length / 2f)), V(width, 0.02f, 0.05f), Palette.White);
        }
        foreach (float x in new[] { -width / 2f, width / 2f })
            Cylinder(s, node, "Brace", V(x, rise * 0.45f, 0), 0.06f, rise * 0.9f, Palette.MetalDark);
        return node;
    }

    /// <summary>A hoop to jump through, standing across its heading: the ring's lowest point 0.35 m off the ground.</summary>
    static SceneNode HoopJump(Scene s, SceneNode parent, Prop p)
    {
        var node = Group(s, parent, "HoopJump", p.At, p.Heading);
        var colour = p.Colour ?? Palette.Red;
        const float r = 0.5f, centre = 0.85f;
        const int segments = 12;
        float chord = 2f * r * MathF.Sin(MathF.PI / segments) + 0.03f;
        for (int i = 0; i < segments; i++)
        {
            float a = (i + 0.5f) * 2f * MathF.PI / segments;
            Slab(s, node, "Ring", V(r * MathF.Sin(a), centre + r * MathF.Cos(a), 0), V(chord, 0.08f, 0.08f),
                i % 2 == 0 ? colour : Palette.White, V(0, 0, -a * 180f / MathF.PI));
        }
        foreach (float x in new[] { -0.75f, 0.75f })
        {
            Slab(s, node, "Post", V(x, 0.75f, 0), V(0.08f, 1.5f, 0.08f), Palette.White);
            Box(s, node, "Foot", V(x, 0.03f, 0), V(0.14f, 0.06f, 0.7f), Palette.MetalDark);
        }
        foreach (float x in new[] { -0.62f, 0.62f })
            Box(s, node, "Arm", V(x, centre, 0), V(0.26f, 0.05f, 0.05f), Palette.White);
        return node;
    }

    /// <summary>A tunnel the pet runs through along its heading, 3 m long: staves round a tube, open at the ground.</summary>
    static SceneNode Tunnel(Scene s, SceneNode parent, Prop p)
    {
        var node = Group(s, parent, "Tunnel", p.At, p.Heading);
        float r = 0.68f, length = 3f * p.Scale;
        var colour = p.Colour ?? Palette.Blue;
        const int staves = 12;
        float width = 2f * r * MathF.Sin(MathF.PI / staves) + 0.02f;
        for (int i = 0; i < staves; i++)
        {
            float a = i * 2f * MathF.PI / staves;
            if (MathF.Cos(a) < -0.6f) continue; // the floor is the ground
            Slab(s, node, "Stave", V(r * MathF.Sin(a), r + r * MathF.Cos(a), 0), V(width, 0.06f, length),
                i % 2 == 0 ? colour : Palette.Yellow, V(0, 0, -a * 180f / MathF.PI));
        }
        return node;
    }

    /// <summary>Six poles in a line along the heading for the pet to weave through.</summary>
    static SceneNode WeavePoles(Scene s, SceneNode parent, Prop p)
    {
        var node = Group(s, parent, "WeavePoles", p.At, p.Heading);
        const int poles = 6;
        const float gap = 0.75f;
        Box(s, node, "Rail", V(0, 0.03f, 0), V(0.12f, 0.06f, gap * poles), Palette.MetalDark);
        for (int i = 0; i < poles; i++)
            Slab(s, node, "Pole", V(0, 0.55f, (i - (poles - 1) / 2f) * gap), V(0.06f, 1.1f, 0.06f), i % 2 == 0 ? Palette.Red : Palette.White);
        return node;
    }

    /// <summary>A see-saw plank resting on its pivot block, its far end (along the heading) down on the ground.</summary>
    static SceneNode Seesaw(Scene s, SceneNode parent, Prop p)
    {
        var node = Group(s, parent, "Seesaw", p.At, p.Heading);
        const float length = 3.6f, pivot = 0.45f;
        float angle = MathF.Asin(pivot / (length / 2f)) * 180f / MathF.PI;
        Slab(s, node, "Pivot", V(0, pivot / 2f, 0), V(0.7f, pivot, 0.4f), Palette.MetalDark);
        var plank = Slab(s, node, "Plank", V(0, pivot + 0.04f, 0), V(0.8f, 0.08f, length), p.Colour ?? Palette.Orange, V(angle, 0, 0));
        Box(s, plank, "Zone", V(0, 0.045f, length * 0.4f), V(0.8f, 0.01f, length * 0.2f), Palette.Yellow);
        Box(s, plank, "Zone", V(0, 0.045f, -length * 0.4f), V(0.8f, 0.01f, length * 0.2f), Palette.Yellow);
        return node;
    }

    /// <summary>A jump: a striped bar 0.45 m up between two wings, across the heading.</summary>
    static SceneNode Hurdle(Scene s, SceneNode parent, Prop p)
    {
        var node = Group(s, parent, "Hurdle", p.At, p.Heading);
        var colour = p.Colour ?? Palette.Blue;
        foreach (float x in new[] { -0.8f, 0.8f })
        {
            Slab(s, node, "Wing", V(x, 0.5f, 0), V(0.12f, 1.0f, 0.5f), colour);
            Box(s, node, "WingTop", V(x, 1.02f, 0), V(0.14f, 0.04f, 0.52f), Palette.White);
        }
        var bar = Slab(s, node, "Bar", V(0, 0.45f, 0), V(1.5f, 0.06f, 0.06f), Palette.White);
        foreach (float x in new[] { -0.45f, 0f, 0.45f })
            Box(s, bar, "Stripe", V(x, 0, 0), V(0.2f, 0.065f, 0.065f), Palette.Red);
        return node;
    }

    /// <summary>Old tyres stacked three high, a step the pet can climb in two jumps.</summary>
    static SceneNode TyreStack(Scene s, SceneNode parent, Prop p)
    {
        var node = Group(s, parent, "TyreStack", p.At, p.Heading);
        for (int i = 0; i < 3; i++)
        {
            var tyre = Cylinder(s, node, "Tyre", V(0.04f * (i % 2), 0.14f + i * 0.27f, 0), 0.95f, 0.26f, Rubber);
            Cylinder(s, tyre, "Hole", V(0, 0.01f, 0), 0.5f, 0.26f, new Color(0.08f, 0.08f, 0.09f));
        }
        Solid(node, V(0.9f, 0.81f, 0.9f), V(0, 0.405f, 0));
        return node;
    }

    /// <summary>The winners' podium: steps 0.3, 0.55 and 0.8 m high for third, first and second place.</summary>
    static SceneNode Podium(Scene s, SceneNode parent, Prop p)
    {
        var node = Group(s, parent, "Podium", p.At, p.Heading);
        foreach (var (x, h, c) in new[] { (-1.2f, 0.3f, Palette.Terracotta), (0f, 0.8f, Palette.Gold), (1.2f, 0.55f, Palette.Metal) })
        {
            var step = Slab(s, node, "Step", V(x, h / 2f, 0), V(1.2f, h, 1.2f), c);
            Box(s, step, "Top", V(0, h / 2f + 0.005f, 0), V(1.1f, 0.01f, 1.1f), Palette.White);
        }
        return node;
    }

    // ---------------------------------------------------------------- toys the levels ask for

    /// <summary>A squeaky rubber chicken lying on its side.</summary>
    static SceneNode SqueakyToy(Scene s, SceneNode parent, Vector3 at, Color colour)
    {
        var node = Group(s, parent, "SqueakyToy", at);
        Ellipsoid(s, node, "Body", V(0, 0.12f, 0), V(0.26f, 0.22f, 0.42f), colour);
        Ball(s, node, "Head", V(0, 0.2f, 0.24f), 0.16f, colour);
        Cone(s, node, "Beak", V(0, 0.19f, 0.35f), 0.07f, 0.1f, Palette.Orange, V(90, 0, 0));
        Box(s, node, "Comb", V(0, 0.3f, 0.24f), V(0.03f, 0.07f, 0.1f), Palette.Red);
        Solid(node, V(0.55f, 0.45f, 0.7f), V(0, 0.22f, 0));
        return node;
    }

    static SceneNode TennisBall(Scene s, SceneNode parent, Vector3 at)
    {
        var node = Group(s, parent, "TennisBall", at);
        Ball(s, node, "Ball", V(0, 0.13f, 0), 0.26f, Palette.Props.Tennis);
        Ellipsoid(s, node, "Seam", V(0, 0.13f, 0), V(0.265f, 0.265f, 0.04f), Palette.White, V(0, 30, 20));
        Solid(node, V(0.55f, 0.45f, 0.55f), V(0, 0.22f, 0));
        return node;
    }

    /// <summary>A tyre standing on its tread.</summary>
    static SceneNode Tyre(Scene s, SceneNode parent, Vector3 at, float heading)
    {
        var node = Group(s, parent, "Tyre", at + V(0, 0.4f, 0), heading);
        Cylinder(s, node, "Tread", default, 0.8f, 0.28f, Rubber, V(0, 0, 90));
        Cylinder(s, node, "Rim", default, 0.42f, 0.3f, Palette.Metal, V(0, 0, 90));
        Cylinder(s, node, "Hub", default, 0.16f, 0.32f, Palette.Yellow, V(0, 0, 90));
        Solid(node, V(0.3f, 0.8f, 0.8f));
        return node;
    }

    /// <summary>A hula hoop lying flat, to pick up with the tongue.</summary>
    static SceneNode HulaHoop(Scene s, SceneNode parent, Vector3 at, Color colour)
    {
        var node = Group(s, parent, "Hoop", at);
        const int segments = 12;
        const float r = 0.42f;
        float chord = 2f * r * MathF.Sin(MathF.PI / segments) + 0.02f;
        for (int i = 0; i < segments; i++)
        {
            float a = i * 2f * MathF.PI / segments;
            Box(s, node, "Ring", V(r * MathF.Sin(a), 0.03f, r * MathF.Cos(a)), V(chord, 0.05f, 0.05f),
                i % 3 == 0 ? Palette.White : colour, V(0, a * 180f / MathF.PI + 90f, 0));
        }
        Solid(node, V(0.95f, 0.45f, 0.95f), V(0, 0.22f, 0));
        return node;
    }

    /// <summary>A big knotted rope chew bone.</summary>
    static SceneNode ChewBone(Scene s, SceneNode parent, Vector3 at)
    {
        var node = Group(s, parent, "ChewBone", at);
        Capsule(s, node, "Rope", V(0, 0.1f, 0), 0.12f, 0.7f, Palette.Blue, V(0, 0, 90));
        foreach (float x in new[] { -0.36f, 0.36f })
            Ball(s, node, "Knot", V(x, 0.12f, 0), 0.24f, Palette.Red);
        Ball(s, node, "Knot", V(0, 0.12f, 0), 0.16f, Palette.White);
        Solid(node, V(0.95f, 0.45f, 0.5f), V(0, 0.22f, 0));
        return node;
    }

    /// <summary>The champion's gold cup on a black base.</summary>
    static SceneNode Trophy(Scene s, SceneNode parent, Vector3 at)
    {
        var node = Group(s, parent, "Trophy", at);
        Box(s, node, "Base", V(0, 0.08f, 0), V(0.32f, 0.16f, 0.32f), Rubber);
        Cylinder(s, node, "Stem", V(0, 0.24f, 0), 0.08f, 0.16f, Palette.Gold);
        var cup = Cone(s, node, "Cup", V(0, 0.44f, 0), 0.36f, 0.28f, Palette.Gold, V(180, 0, 0));
        cup.GetBehaviour<MeshRenderer>()!.Material.Emission = Palette.Props.GoldGlow;
        foreach (float x in new[] { -0.2f, 0.2f })
            Ball(s, node, "Handle", V(x, 0.46f, 0), 0.1f, Palette.Gold);
        Solid(node, V(0.55f, 0.7f, 0.55f), V(0, 0.35f, 0));
        return node;
    }
}
