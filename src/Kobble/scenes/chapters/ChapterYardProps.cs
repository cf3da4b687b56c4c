/*
 * Builds farm and front-yard props from boxes, cylinders, cones and balls, each prop under one
 * group node. Build picks the builder by the prop's kind, while Scarecrow, Gnome and Trough are
 * public and take loose values, so they need no Prop. A builder makes its group first, hangs the
 * visible parts on it in local coordinates and, where the pet should be stopped, adds Solid boxes
 * simpler than the shapes they stand for. The ground is y = 0, parts are placed by their centre,
 * and a prop with a front shows it towards local +Z. No state is kept between calls.
 */
using System.Numerics;
using Kobble.Content;
using Kobble.Platform.Nodes;
using Kobble.Platform.Rendering;
using static Kobble.Content.Parts;

namespace Kobble.Scenes.Chapters;

/// <summary>The models of the outdoor props of farms and front yards: buildings, crops, hay, pools, grills.</summary>
static class ChapterYardProps
{
    /// <summary>
    /// Height is the middle argument here, while the P helpers of the chapter classes take x, z and
    /// then height, so numbers moved from one to the other must be reordered.
    /// </summary>
    static Vector3 V(float x, float y, float z) => new(x, y, z);
    static readonly Color Straw = new(0.93f, 0.80f, 0.42f), StrawDark = new(0.80f, 0.64f, 0.30f);
    static readonly Color BarnRed = new(0.70f, 0.18f, 0.14f), Roof = new(0.36f, 0.26f, 0.24f), Soil = new(0.50f, 0.34f, 0.20f);
    /// <summary>
    /// As this colour takes the name Pool, the pool's builder is called PoolBasin: a type can't
    /// hold a field and a method of the same name.
    /// </summary>
    static readonly Color Pool = new(0.35f, 0.75f, 0.92f), Tile = new(0.88f, 0.92f, 0.95f);

    /// <summary>
    /// A kind with no arm of its own ends up as a deckchair instead of raising an error, so a new
    /// yard kind needs its arm here. The gnome's red fallback is chosen here because Gnome takes a
    /// plain colour; the other builders pick their own fallback.
    /// </summary>
    public static SceneNode Build(Scene s, SceneNode parent, Prop p) => p.Kind switch
    {
        PropKind.Silo => Silo(s, parent, p),
        PropKind.HayStack => HayStack(s, parent, p),
        PropKind.CropField => CropField(s, parent, p),
        PropKind.Scarecrow => Scarecrow(s, parent, p.At, p.Heading),
        PropKind.Tractor => Tractor(s, parent, p),
        PropKind.Cottage => Cottage(s, parent, p),
        PropKind.Gnome => Gnome(s, parent, p.At, p.Heading, p.Colour ?? Palette.Red),
        PropKind.Pool => PoolBasin(s, parent, p),
        PropKind.Barbecue => Barbecue(s, parent, p),
        PropKind.Mailbox => Mailbox(s, parent, p),
        PropKind.Car => Car(s, parent, p),
        PropKind.Parasol => Parasol(s, parent, p),
        _ => Deckchair(s, parent, p),
    };

    static SceneNode Silo(Scene s, SceneNode parent, Prop p)
    {
        var node = Group(s, parent, "Silo", p.At);
        // Scales the whole group, so the parts keep their unscaled numbers: at scale 2 the 7 high
        // tower stands 14 high. The other builders here don't read Scale.
        node.LocalScale = new Vector3(p.Scale);
        Cylinder(s, node, "Tower", V(0, 3.5f, 0), 3f, 7f, Palette.Metal);
        // Centred on the tower's top with the tower's diameter, so the lower half is hidden inside
        // and a half dome shows, up to y = 8.5.
        Ball(s, node, "Dome", V(0, 7f, 0), 3f, BarnRed);
        // Rings at 1.8, 3.6 and 5.4; being 3.05 wide on a tower of 3, they stand out by 0.025
        // instead of vanishing into it.
        for (int i = 1; i < 4; i++) Cylinder(s, node, "Band", V(0, i * 1.8f, 0), 3.05f, 0.12f, Palette.MetalDark);
        Solid(node, V(2.8f, 7f, 2.8f), V(0, 3.5f, 0));
        return node;
    }

    /// <summary>A round stack of hay the pet can climb: a low bale step, then the stack.</summary>
    static SceneNode HayStack(Scene s, SceneNode parent, Prop p)
    {
        // The farm's haystack quest names the same text, "HayStack", so keep the two in step.
        var node = Group(s, parent, "HayStack", p.At, p.Heading);
        Cylinder(s, node, "Stack", V(0, 0.6f, 0), 2.6f, 1.2f, Straw);
        Cone(s, node, "Top", V(0, 1.5f, 0), 2.6f, 0.6f, StrawDark);
        // Reaches from z = 1.25 to 1.95, just into the stack's radius of 1.3, so no gap shows. The
        // prop's heading decides which way the step faces.
        Box(s, node, "Step", V(0, 0.25f, 1.6f), V(1.2f, 0.5f, 0.7f), Straw);
        // The solid ends flat at y = 1.2 and leaves out the cone, so a pet stands at that height,
        // 0.7 above the step. The trigger below spans 1.2 to 1.6, right on top of it: change the
        // height of one and the other must follow.
        Solid(node, V(2.3f, 1.2f, 2.3f), V(0, 0.6f, 0));
        Solid(node, V(1.2f, 0.5f, 0.7f), V(0, 0.25f, 1.6f));
        // what a climb quest counts: a trigger on the top, inside the stack's footprint, that only a pet up there enters
        Trigger(s.CreateNode(ChapterScene.QuestFeelerName, node), V(2.0f, 0.4f, 2.0f), V(0, 1.4f, 0));
        return node;
    }

    /// <summary>Rows of crops on dark soil, <c>Size.X</c> by <c>Size.Z</c>; the pet runs between and over them.</summary>
    static SceneNode CropField(Scene s, SceneNode parent, Prop p)
    {
        // Only a wholly zero Size gets the default; if just X or Z is set, the other stays 0, so
        // give both.
        var size = p.Size == default ? V(10, 0, 8) : p.Size;
        var crop = p.Colour ?? Palette.LeavesLight;
        var node = Group(s, parent, "CropField", p.At, p.Heading);
        Box(s, node, "Soil", V(0, 0.02f, 0), V(size.X, 0.03f, size.Z), Soil);
        // One row for each 1.2 of depth, rounded down, but at least two: a depth of 8 gives 6
        // rows, 10 gives 8 and 1 gives 2.
        int rows = Math.Max(2, (int)(size.Z / 1.2f));
        for (int r = 0; r < rows; r++)
        {
            // Cuts the depth into equal strips and puts each row in the middle of its strip, which
            // keeps the field centred whatever the rounding above did. With depth 8 and 6 rows the
            // first lies at -4 + 0.5 * 8 / 6 = -3.33 and the last at 3.33.
            float z = -size.Z / 2f + (r + 0.5f) * size.Z / rows;
            Box(s, node, "Row", V(0, 0.12f, z), V(size.X - 0.4f, 0.22f, 0.35f), crop);
        }
        return node;
    }

    public static SceneNode Scarecrow(Scene s, SceneNode parent, Vector3 at, float heading)
    {
        var node = Group(s, parent, "Scarecrow", at, heading);
        Cylinder(s, node, "Pole", V(0, 0.9f, 0), 0.1f, 1.8f, Palette.Wood);
        Box(s, node, "Arms", V(0, 1.3f, 0), V(1.4f, 0.08f, 0.08f), Palette.Wood);
        Box(s, node, "Shirt", V(0, 1.2f, 0), V(0.6f, 0.55f, 0.25f), Palette.Blue);
        Ball(s, node, "Head", V(0, 1.68f, 0), 0.36f, Straw);
        Cylinder(s, node, "HatBrim", V(0, 1.86f, 0), 0.6f, 0.04f, StrawDark);
        Cylinder(s, node, "HatTop", V(0, 1.96f, 0), 0.32f, 0.2f, StrawDark);
        Ball(s, node, "StrawL", V(-0.72f, 1.26f, 0), 0.16f, Straw);
        Ball(s, node, "StrawR", V(0.72f, 1.26f, 0), 0.16f, Straw);
        // As wide as the shirt, not the 1.4 wide arms, so the arm ends don't stop the pet.
        Solid(node, V(0.6f, 1.9f, 0.4f), V(0, 0.95f, 0));
        return node;
    }

    static SceneNode Tractor(Scene s, SceneNode parent, Prop p)
    {
        var paint = p.Colour ?? Palette.Leaves;
        var node = Group(s, parent, "Tractor", p.At, p.Heading);
        Box(s, node, "Bonnet", V(0, 0.95f, 0.7f), V(1.0f, 0.7f, 1.4f), paint);
        Box(s, node, "Cab", V(0, 1.45f, -0.55f), V(1.2f, 1.3f, 1.1f), paint);
        // Slightly wider than the cab, 1.22 against 1.2, so the glass shows on both sides without
        // a hole being cut.
        Box(s, node, "Window", V(0, 1.7f, -0.55f), V(1.22f, 0.6f, 0.9f), Palette.Sky);
        Cylinder(s, node, "Exhaust", V(0.35f, 1.6f, 1.1f), 0.1f, 0.8f, Palette.MetalDark);
        foreach (float x in new[] { -0.75f, 0.75f })
        {
            // The turn of 90 about Z lays the upright cylinder on its side, as an axle across the
            // tractor. A wheel touches the ground only while its centre height is half its
            // diameter: 0.7 for 1.4 here, 0.4 for 0.8 in front.
            Cylinder(s, node, "BigWheel", V(x, 0.7f, -0.55f), 1.4f, 0.35f, Palette.MetalDark, V(0, 0, 90));
            Cylinder(s, node, "Wheel", V(x * 0.85f, 0.4f, 1.05f), 0.8f, 0.25f, Palette.MetalDark, V(0, 0, 90));
            Cylinder(s, node, "Hub", V(x * 1.05f, 0.7f, -0.55f), 0.5f, 0.06f, Palette.Yellow, V(0, 0, 90));
        }
        Solid(node, V(1.8f, 2.2f, 2.8f), V(0, 1.1f, 0.1f));
        return node;
    }

    /// <summary>A closed little house (the farmer's, the neighbour's) with a pitched roof; the door is painted on.</summary>
    static SceneNode Cottage(Scene s, SceneNode parent, Prop p)
    {
        var size = p.Size == default ? V(8, 3, 6) : p.Size;
        var walls = p.Colour ?? Palette.White;
        var node = Group(s, parent, "Cottage", p.At, p.Heading);
        Box(s, node, "Walls", V(0, size.Y / 2f, 0), V(size.X, size.Y, size.Z), walls);
        float half = size.Z / 2f + 0.3f, rise = size.Z * 0.35f;
        // Each roof panel is the long side of a right triangle from eaves to ridge. With a depth
        // of 6, half is 3.3 including 0.3 of overhang and rise is 2.1, which gives a slope of
        // about 32.5 degrees and a length of about 3.91. MathF works in radians, the rotations
        // below in degrees, hence the factor.
        float slope = MathF.Atan2(rise, half) * 180f / MathF.PI, length = MathF.Sqrt(half * half + rise * rise);
        Box(s, node, "RoofFront", V(0, size.Y + rise / 2f, half / 2f), V(size.X + 0.6f, 0.15f, length), Roof, V(slope, 0, 0));
        Box(s, node, "RoofBack", V(0, size.Y + rise / 2f, -half / 2f), V(size.X + 0.6f, 0.15f, length), Roof, V(-slope, 0, 0));
        Box(s, node, "Gable", V(0, size.Y + rise * 0.35f, 0), V(size.X - 0.1f, rise * 0.7f, size.Z * 0.5f), walls);
        // The offset of 0.02 leaves the back of the 0.05 thick door just inside the wall and its
        // face outside, so the two surfaces don't flicker. The door is 2.1 high whatever the Size,
        // so the walls should be higher.
        Box(s, node, "Door", V(0, 1.05f, size.Z / 2f + 0.02f), V(1.1f, 2.1f, 0.05f), Palette.WoodDark);
        // Spread with the width, at 2.4 either side for a width of 8. Below a width of about 3.7
        // the windows would run into the door.
        foreach (float x in new[] { -size.X * 0.3f, size.X * 0.3f })
            Box(s, node, "Window", V(x, 1.7f, size.Z / 2f + 0.02f), V(1.1f, 0.9f, 0.05f), Palette.Sky);
        Cylinder(s, node, "Chimney", V(size.X * 0.3f, size.Y + rise + 0.3f, -size.Z * 0.15f), 0.6f, 1.4f, Palette.Terracotta);
        Solid(node, V(size.X, size.Y, size.Z), V(0, size.Y / 2f, 0));
        return node;
    }

    public static SceneNode Gnome(Scene s, SceneNode parent, Vector3 at, float heading, Color hat)
    {
        var node = Group(s, parent, "Gnome", at, heading);
        Cylinder(s, node, "Boots", V(0, 0.05f, 0), 0.26f, 0.1f, Palette.WoodDark);
        Cone(s, node, "Coat", V(0, 0.25f, 0), 0.34f, 0.34f, Palette.Blue);
        Ball(s, node, "Face", V(0, 0.46f, 0), 0.2f, new Color(0.96f, 0.80f, 0.66f));
        // Turned upside down about X so the tip points at the ground.
        Cone(s, node, "Beard", V(0, 0.38f, 0.07f), 0.18f, 0.18f, Palette.White, V(180, 0, 0));
        Cone(s, node, "Hat", V(0, 0.64f, 0), 0.24f, 0.34f, hat);
        Solid(node, V(0.4f, 0.8f, 0.4f), V(0, 0.4f, 0));
        return node;
    }

    /// <summary>A raised pool, <c>Size.X</c> by <c>Size.Z</c>: a tiled rim the pet can hop onto round shallow water it can wade in.</summary>
    static SceneNode PoolBasin(Scene s, SceneNode parent, Prop p)
    {
        var size = p.Size == default ? V(8, 0, 5) : p.Size;
        var node = Group(s, parent, "Pool", p.At, p.Heading);
        // The 0.6 is the rim's thickness of 0.3 on both sides, so X and Z must each be larger than
        // that. The water gets no Solid, which lets the pet wade.
        var water = Box(s, node, "Water", V(0, 0.28f, 0), V(size.X - 0.6f, 0.04f, size.Z - 0.6f), Pool);
        // Relies on Box returning a node that carries a MeshRenderer; without one this line
        // throws.
        water.GetBehaviour<MeshRenderer>()!.Material.Emission = new Color(0.05f, 0.15f, 0.2f);
        Box(s, node, "Floor", V(0, 0.03f, 0), V(size.X - 0.6f, 0.04f, size.Z - 0.6f), new Color(0.2f, 0.55f, 0.8f));
        // The long rims take the full width and the short ones lose 0.6 to fit between them, so
        // the corners don't overlap. At 8 by 5 the short ones are 4.4 long.
        foreach (var (at, extent) in new[]
        {
            (V(0, 0.2f, size.Z / 2f - 0.15f), V(size.X, 0.4f, 0.3f)), (V(0, 0.2f, -size.Z / 2f + 0.15f), V(size.X, 0.4f, 0.3f)),
            (V(size.X / 2f - 0.15f, 0.2f, 0), V(0.3f, 0.4f, size.Z - 0.6f)), (V(-size.X / 2f + 0.15f, 0.2f, 0), V(0.3f, 0.4f, size.Z - 0.6f)),
        })
        {
            var rim = Box(s, node, "Rim", at, extent, Tile, texture: Surface.Tiles);
            // Sits on the rim's own node, already in place, so it needs no offset as the solids on
            // a group do.
            Solid(rim, extent);
        }
        return node;
    }

    /// <summary>A kettle grill on legs; its flames are a separate fire of the chapter on top of it.</summary>
    static SceneNode Barbecue(Scene s, SceneNode parent, Prop p)
    {
        var node = Group(s, parent, "Barbecue", p.At, p.Heading);
        foreach (var (x, z) in new[] { (-0.25f, -0.2f), (0.25f, -0.2f), (0f, 0.28f) })
            Cylinder(s, node, "Leg", V(x, 0.35f, z), 0.06f, 0.7f, Palette.MetalDark);
        Ellipsoid(s, node, "Kettle", V(0, 0.75f, 0), V(0.8f, 0.4f, 0.8f), Palette.Red);
        Cylinder(s, node, "Grill", V(0, 0.93f, 0), 0.76f, 0.03f, Palette.Metal);
        // The turn about X lays the capsules along Z, side by side at x = -0.2, 0 and 0.2, resting
        // on the grill's top at about 0.945.
        for (int i = 0; i < 3; i++) Capsule(s, node, "Sausage", V(-0.2f + 0.2f * i, 0.97f, 0), 0.06f, 0.3f, Palette.Terracotta, V(90, 0, 0));
        Solid(node, V(0.8f, 0.95f, 0.8f), V(0, 0.475f, 0));
        return node;
    }

    static SceneNode Mailbox(Scene s, SceneNode parent, Prop p)
    {
        var node = Group(s, parent, "Mailbox", p.At, p.Heading);
        Box(s, node, "Post", V(0, 0.5f, 0), V(0.1f, 1.0f, 0.1f), Palette.Wood);
        Box(s, node, "Box", V(0, 1.12f, 0), V(0.35f, 0.3f, 0.55f), p.Colour ?? Palette.Blue);
        Box(s, node, "Flag", V(0.2f, 1.25f, -0.1f), V(0.03f, 0.25f, 0.12f), Palette.Red);
        Solid(node, V(0.4f, 1.3f, 0.6f), V(0, 0.65f, 0));
        return node;
    }

    static SceneNode Car(Scene s, SceneNode parent, Prop p)
    {
        var paint = p.Colour ?? Palette.Blue;
        var node = Group(s, parent, "Car", p.At, p.Heading);
        Box(s, node, "Body", V(0, 0.6f, 0), V(1.8f, 0.7f, 4f), paint);
        Box(s, node, "Top", V(0, 1.2f, -0.2f), V(1.6f, 0.55f, 2.1f), paint);
        // Wider than the top by 0.01 on each side but shorter, so the glass shows only at the
        // sides.
        Box(s, node, "Glass", V(0, 1.2f, -0.2f), V(1.62f, 0.4f, 2f), Palette.Sky);
        foreach (var (x, z) in new[] { (-0.9f, 1.3f), (0.9f, 1.3f), (-0.9f, -1.3f), (0.9f, -1.3f) })
            Cylinder(s, node, "Wheel", V(x, 0.33f, z), 0.66f, 0.25f, Palette.MetalDark, V(0, 0, 90));
        Box(s, node, "LampL", V(-0.6f, 0.65f, 2.01f), V(0.3f, 0.15f, 0.02f), Palette.Yellow);
        Box(s, node, "LampR", V(0.6f, 0.65f, 2.01f), V(0.3f, 0.15f, 0.02f), Palette.Yellow);
        // Two solids follow the car's stepped outline, so the bonnet stays clear at 0.95 while the
        // roof ends at 1.475. They overlap slightly in height, leaving no gap.
        Solid(node, V(1.8f, 0.95f, 4f), V(0, 0.475f, 0));
        Solid(node, V(1.6f, 0.55f, 2.1f), V(0, 1.2f, -0.2f));
        return node;
    }

    static SceneNode Parasol(Scene s, SceneNode parent, Prop p)
    {
        var node = Group(s, parent, "Parasol", p.At);
        Cylinder(s, node, "Pole", V(0, 1.1f, 0), 0.07f, 2.2f, Palette.White);
        Cone(s, node, "Shade", V(0, 2.2f, 0), 2.4f, 0.5f, p.Colour ?? Palette.Orange);
        Cylinder(s, node, "Foot", V(0, 0.05f, 0), 0.5f, 0.1f, Palette.StoneDark);
        // Covers the pole alone, so the pet can walk under the 2.4 wide shade.
        Solid(node, V(0.2f, 2.2f, 0.2f), V(0, 1.1f, 0));
        return node;
    }

    static SceneNode Deckchair(Scene s, SceneNode parent, Prop p)
    {
        var node = Group(s, parent, "Deckchair", p.At, p.Heading);
        Box(s, node, "Seat", V(0, 0.3f, 0.2f), V(0.6f, 0.06f, 0.9f), p.Colour ?? Palette.Yellow);
        Box(s, node, "Back", V(0, 0.55f, -0.35f), V(0.6f, 0.06f, 0.7f), p.Colour ?? Palette.Yellow, V(-55, 0, 0));
        Box(s, node, "Frame", V(0, 0.15f, 0), V(0.64f, 0.3f, 0.1f), Palette.WoodLight);
        // Ends at about 0.345, just above the seat's top of 0.33; the backrest higher up isn't
        // covered.
        Solid(node, V(0.6f, 0.35f, 1.2f), V(0, 0.17f, 0));
        return node;
    }

    /// <summary>A long wooden feed trough full of mash, for pigs and hungry pets.</summary>
    public static SceneNode Trough(Scene s, SceneNode parent, Vector3 at, string tag)
    {
        var node = Group(s, parent, "Trough", at);
        node.Tag = tag;
        Box(s, node, "Box", V(0, 0.22f, 0), V(1.6f, 0.44f, 0.6f), Palette.Wood, texture: Surface.Wood);
        Box(s, node, "Feed", V(0, 0.42f, 0), V(1.45f, 0.06f, 0.45f), StrawDark);
        // Five cobs from x = -0.5 to 0.5, with every second one shifted 0.05 in z so they don't
        // lie in a straight line. Their centres are just above the feed's top of 0.45, so they
        // look half sunk.
        for (int i = 0; i < 5; i++) Ball(s, node, "Corn", V(-0.5f + 0.25f * i, 0.47f, 0.05f * (i % 2)), 0.1f, Palette.Yellow);
        Solid(node, V(1.6f, 0.5f, 0.6f), V(0, 0.25f, 0));
        return node;
    }
}
