/*
 * Turns a chapter definition into scene nodes under a given world node. Ground lays the terrain
 * and the fixed structures, with Room, Roof, Gable and Wall as its helpers; Props, Hazards and
 * Life add the rest. Props has to run before Life, because Life takes the array Props returns and
 * looks up benches and stared-at props in it by index. Those indices are used here without a range
 * check, which is what ChapterCheck.Verify tests. The class keeps no state of its own: all results
 * go into the scene.
 */
using System.Numerics;
using Kobble.Content;
using Kobble.Pet;
using Kobble.Platform.Characters;
using Kobble.Platform.Nodes;
using Kobble.Platform.Physics;
using Kobble.Platform.Rendering;
using Kobble.Prefabs;
using static Kobble.Content.Parts;

namespace Kobble.Scenes.Chapters;

/// <summary>Builds the place of a chapter: ground, rooms and walls, furniture, hazards, people and animals.</summary>
static class ChapterPlace
{
    static Vector3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>How far the follow camera's barriers reach above an open-topped room's walls: past its highest zoom.</summary>
    const float CameraBarrierHeight = 12f;

    public static void Ground(Scene s, SceneNode world, ChapterDefinition c)
    {
        // The margin is added on both sides, so the ground runs on past the area where spots may
        // lie: a half size of 50 with a margin of 20 gives a side of 140.
        float size = c.HalfSize * 2f + c.Ground.Margin * 2f;
        // The box is 1 m thick and centred at -0.5, which puts its top at y = 0, the level that
        // positions are measured from.
        var ground = Box(s, world, "Ground", V(0, -0.5f, 0), V(size, 1f, size), c.Ground.Colour, texture: c.Ground.Surface);
        ground.Tag = Tags.GroundSurface;
        Solid(ground, V(size, 1f, size));
        // Each patch sits 1 mm higher than the one before, so overlapping patches do not flicker
        // against each other and the later one in the list shows on top. The first is centred at
        // 0.011 and, being 0.02 thick, spans 0.001 to 0.021.
        float lift = 0.01f;
        foreach (var p in c.Patches)
        {
            lift += 0.001f;
            if (p.Shape == PatchShape.Disc) Cylinder(s, world, p.Name, p.At + V(0, lift, 0), p.Size.X, 0.02f, p.Colour, texture: p.Surface);
            else Box(s, world, p.Name, p.At + V(0, lift, 0), V(p.Size.X, 0.02f, p.Size.Z), p.Colour, texture: p.Surface);
        }

        var rooms = s.CreateNode("Rooms", world);
        foreach (var room in c.Rooms) Room(s, rooms, room);
        var walls = s.CreateNode("Walls", world);
        foreach (var w in c.Walls) Wall(s, walls, "Wall", w.From, w.To, w.Height, w.Thickness, w.Colour);
        var fence = s.CreateNode("Fence", world);
        foreach (var f in c.Fences) ParkProps.Fence(s, fence, f.From, f.To);
        var hedges = s.CreateNode("Hedges", world);
        foreach (var h in c.Hedges) ParkProps.Hedge(s, hedges, h.From, h.To);
        var platforms = s.CreateNode("Platforms", world);
        foreach (var p in c.Platforms)
        {
            // A platform's position is the middle of its underside, while a box is placed by its
            // centre, hence the half height: a 0.6 m high stage at y = 0 is centred at 0.3 and its
            // top is at 0.6.
            var top = Box(s, platforms, p.Name, p.At + V(0, p.Size.Y / 2f, 0), p.Size, p.Colour, texture: Surface.Wood);
            top.Tag = Tags.TopSurface;
            Solid(top, p.Size);
        }
    }

    /// <summary>
    /// A room: its floor and four walls, each wall split round its doorways. The walls are solid, so the camera's rays
    /// meet them; an open-topped room's walls go on up for the camera, doorways and all, so it stays inside.
    /// </summary>
    static void Room(Scene s, SceneNode parent, Room r)
    {
        var node = Group(s, parent, r.Name, r.Centre);
        // Only a room without a roof gets camera bounds; under a roof this stays null and the
        // barrier step below is skipped for all four sides.
        var bounds = r.Roof is null ? Group(s, node, "CameraBounds", V(0, 0, 0)) : null;
        bounds?.AddBehaviour<CameraRoom>(b => b.Size = V(r.Size.X, r.WallHeight + CameraBarrierHeight, r.Size.Y));
        Box(s, node, "Floor", V(0, 0.02f, 0), V(r.Size.X, 0.03f, r.Size.Y), r.Floor, texture: r.FloorSurface);
        float hx = r.Size.X / 2f, hz = r.Size.Y / 2f;
        foreach (var side in new[] { Side.North, Side.South, Side.East, Side.West })
        {
            bool alongX = side is Side.North or Side.South;
            float half = alongX ? hx : hz;
            // The wall is cut in one pass from the negative end to the positive, with from marking
            // where the next piece begins, so the doorways must come in order of offset.
            var gaps = r.Doorways.Where(d => d.Side == side).OrderBy(d => d.Offset).ToList();
            float from = -half;
            // Gives the room-local point t metres from the middle of this side. t grows to the
            // east on the north and south sides and to the north on the other two, matching
            // Doorway.Offset.
            Vector3 At(float t) => side switch
            {
                Side.North => V(t, 0, hz),
                Side.South => V(t, 0, -hz),
                Side.East => V(hx, 0, t),
                _ => V(-hx, 0, t),
            };
            foreach (var gap in gaps)
            {
                float to = gap.Offset - gap.Width / 2f;
                // On a side 8 m long, a 1.6 m doorway at offset 1 gives one piece from -4 to 0.2
                // and, after the loop, another from 1.8 to 4. Pieces of 5 cm or less are left out,
                // which also covers a doorway that reaches the corner or touches the previous one.
                if (to - from > 0.05f) Wall(s, node, side + "Wall", At(from), At(to), r.WallHeight, 0.2f, r.Walls);
                from = gap.Offset + gap.Width / 2f;
            }
            // The piece after the last doorway; on a side without doorways it is the whole wall.
            if (half - from > 0.05f) Wall(s, node, side + "Wall", At(from), At(half), r.WallHeight, 0.2f, r.Walls);
            // a side with no wall of its own is open onto the next room, whose wall stands there
            if (bounds is not null && !gaps.Any(g => g.Width >= half * 2f))
            {
                // The barrier starts at the wall top in the middle of the side. Its collider is
                // long in local Z, so the sides that run along X are turned by 90 degrees.
                var barrier = Group(s, bounds, side + "Barrier", (At(-half) + At(half)) / 2f + V(0, r.WallHeight, 0), alongX ? 90f : 0f);
                barrier.AddBehaviour<BoxCollider>(c =>
                {
                    // The extra 0.2 m matches the wall thickness and closes the corners between
                    // neighbouring barriers. The centre is raised by half the height so that the
                    // box begins where the wall ends: with a 2.8 m wall it reaches from 2.8 to
                    // 14.8.
                    c.Size = V(0.2f, CameraBarrierHeight, half * 2f + 0.2f);
                    c.Center = V(0, CameraBarrierHeight / 2f, 0);
                    c.CameraOnly = true;
                });
            }
        }
        if (r.Roof is Color roof) Roof(s, node, r, roof);
    }

    /// <summary>
    /// Two solid boards meeting at a ridge over the longer side, resting on the wall tops with eaves all round, and
    /// the gable ends filled in the walls' colour; the camera's rays meet the boards, so it stays under them indoors.
    /// </summary>
    static void Roof(Scene s, SceneNode room, Room r, Color colour)
    {
        // A square room counts as longer along X, so its ridge runs east to west.
        bool ridgeAlongX = r.Size.X >= r.Size.Y;
        float length = ridgeAlongX ? r.Size.X : r.Size.Y, span = (ridgeAlongX ? r.Size.Y : r.Size.X) / 2f;
        const float eave = 0.35f, thick = 0.14f;
        // The rise is a fixed share of the half width, so each roof has the same pitch of about 24
        // degrees. For an 8 by 6 m room, span is 3, rise 1.35 and slope about 3.29.
        float rise = span * 0.45f, slope = MathF.Sqrt(span * span + rise * rise), angle = MathF.Atan2(rise, span) * 180f / MathF.PI;
        // in the roof's own frame the ridge runs along X and the boards fall to either side in Z
        var node = Group(s, room, "Roof", V(0, r.WallHeight, 0), ridgeAlongX ? 0f : 90f);
        // The eave is a horizontal overhang, and slope / span converts it to length along the
        // tilted board: 0.35 becomes about 0.38 in the 8 by 6 m room, giving a board of about
        // 3.67.
        float board = slope + eave * slope / span;
        foreach (float side in new[] { 1f, -1f })
        {
            // the board's underside runs from the wall top to the ridge; its middle sits half a board out from the ridge
            var at = V(0, rise, 0) + new Vector3(0, -rise, side * span) * (board / 2f / slope) + V(0, thick / 2f, 0);
            // The opposite tilts make the two boards fall away from the ridge. The names follow
            // the roof's own frame, so when the ridge runs north to south, RoofNorth lies on the
            // east side.
            var b = Box(s, node, side > 0 ? "RoofNorth" : "RoofSouth", at, V(length + eave * 2f, thick, board), colour, V(side * angle, 0, 0));
            Solid(b, V(length + eave * 2f, thick, board));
        }
        // One mesh serves both ends, since the shape is symmetric; a change to its data shows on
        // both.
        var gable = Gable(span * 2f, rise, 0.2f);
        foreach (float end in new[] { -1f, 1f })
        {
            var g = s.CreateNode("Gable", node);
            // The gables stand on the line of the end walls, not at the tips of the boards, which
            // overhang them by the eave.
            g.LocalPosition = V(end * length / 2f, 0, 0);
            g.AddBehaviour<MeshRenderer>(m => { m.Shape = MeshShape.Custom; m.Mesh = gable; m.Material = new Material(r.Walls); });
        }
    }

    /// <summary>A gable end: a triangle <paramref name="width"/> wide (along Z) and <paramref name="height"/> high, <paramref name="thickness"/> thick, flat-shaded.</summary>
    static MeshData Gable(float width, float height, float thickness)
    {
        float x = thickness / 2f, z = width / 2f;
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<int>();
        // A point inside the solid, used only to tell which way is outward for each face.
        var centre = V(0, height / 3f, 0);
        void Face(params Vector3[] corners)
        {
            // The normal comes from the first three corners, so a face's corners must lie in one
            // plane and follow its outline.
            var n = Vector3.Normalize(Vector3.Cross(corners[1] - corners[0], corners[2] - corners[0]));
            var middle = corners.Aggregate(Vector3.Zero, (a, c) => a + c) / corners.Length;
            // A normal that points towards the inside is flipped together with the corner order,
            // so winding and normal stay in agreement. The calls below may therefore list corners
            // in either direction: the first one, at +X, comes out facing -X and is reversed,
            // while the second is kept.
            if (Vector3.Dot(n, middle - centre) < 0f)
            {
                Array.Reverse(corners);
                n = -n;
            }
            int first = positions.Count;
            // Corners are not shared between faces, because each copy carries its own face's
            // normal; that is what gives the flat shading.
            foreach (var c in corners) { positions.Add(c); normals.Add(n); }
            // Splits the face into a fan from its first corner, which works for convex outlines: a
            // triangle gives one triangle, a quad gives (0, 1, 2) and (0, 2, 3).
            for (int i = 1; i + 1 < corners.Length; i++) indices.AddRange([first, first + i, first + i + 1]);
        }
        Face(V(x, 0, -z), V(x, 0, z), V(x, height, 0));
        Face(V(-x, 0, -z), V(-x, 0, z), V(-x, height, 0));
        Face(V(-x, 0, -z), V(x, 0, -z), V(x, height, 0), V(-x, height, 0));
        Face(V(-x, 0, z), V(x, 0, z), V(x, height, 0), V(-x, height, 0));
        Face(V(-x, 0, -z), V(x, 0, -z), V(x, 0, z), V(-x, 0, z));
        return new MeshData { Positions = [.. positions], Normals = [.. normals], Indices = [.. indices] };
    }

    /// <summary>
    /// Builds a solid wall from a to b as a node at their midpoint whose local Z runs along the
    /// wall. Both ends reach half a thickness further, which fills the corners where two walls
    /// meet. It also narrows doorways: with 0.2 m walls, a 1.6 m gap leaves 1.4 m clear.
    /// </summary>
    static void Wall(Scene s, SceneNode parent, string name, Vector3 a, Vector3 b, float height, float thickness, Color colour)
    {
        var d = b - a;
        float length = new Vector2(d.X, d.Z).Length();
        // X comes first in the arctangent because headings are measured from +Z: a wall from (0,
        // 0, 0) to (4, 0, 0) gets heading 90.
        float heading = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
        var wall = Group(s, parent, name, (a + b) / 2f, heading);
        Box(s, wall, "Panel", V(0, height / 2f, 0), V(thickness, height, length + thickness), colour);
        // The collider goes on the wall node, whose origin is at the foot of the wall, so it needs
        // the same half-height shift as the panel.
        Solid(wall, V(thickness, height, length + thickness), V(0, height / 2f, 0));
    }

    /// <summary>The props (trees under "Trees", the rest under "Furniture") and the hit-back things; returns the props in order.</summary>
    public static SceneNode[] Props(Scene s, SceneNode world, ChapterDefinition c)
    {
        var trees = s.CreateNode("Trees", world);
        var furniture = s.CreateNode("Furniture", world);
        // Keeps the index of c.Props whichever group a prop goes under, because benches and stare
        // targets are looked up by that index.
        var built = new SceneNode[c.Props.Length];
        for (int i = 0; i < c.Props.Length; i++)
        {
            var p = c.Props[i];
            built[i] = ChapterProps.Build(s, p.Kind is PropKind.RoundTree or PropKind.AutumnTree or PropKind.PineTree ? trees : furniture, p, null);
        }
        // Hit-back props are built from their own list and are not returned, so they cannot shift
        // the prop indices.
        foreach (var p in c.HitBacks) ChapterProps.Build(s, furniture, p, Tags.ObjectHitBack);
        return built;
    }

    /// <summary>Breakables, machines, fires and explosives.</summary>
    public static void Hazards(Scene s, SceneNode world, ChapterDefinition c)
    {
        var node = s.CreateNode("Breakables", world);
        foreach (var b in c.Breakables)
        {
            switch (b.Kind)
            {
                case BreakableKind.TrashCan: TrashCanPrefab.Build(s, node, b.At); break;
                case BreakableKind.PicnicBasket: PicnicBasketPrefab.Build(s, node, b.At); break;
                // Balloons and flower pots are the breakables that take a colour, with a fallback
                // when none is set; a colour given to another kind has no effect here.
                case BreakableKind.Balloon: BalloonPrefab.Build(s, node, b.At, b.Colour ?? Palette.Red); break;
                case BreakableKind.FlowerPot: FlowerPotPrefab.Build(s, node, b.At, b.Colour ?? Palette.Pink); break;
                case BreakableKind.HotDogCart: HotDogCartPrefab.Build(s, node, b.At); break;
                case BreakableKind.Vase: VasePrefab.Build(s, node, b.At); break;
                case BreakableKind.Lamp: LampPrefab.Build(s, node, b.At); break;
                case BreakableKind.Plate: PlatePrefab.Build(s, node, b.At); break;
                case BreakableKind.Crate: CratePrefab.Build(s, node, b.At); break;
                case BreakableKind.HayBale: HayBalePrefab.Build(s, node, b.At); break;
                // Buckets are built by the default case, so a kind added to the enum without a
                // case of its own also comes out as a bucket.
                default: BucketPrefab.Build(s, node, b.At); break;
            }
        }
        var machines = s.CreateNode("Machines", world);
        foreach (var m in c.Machines)
        {
            switch (m.Kind)
            {
                case MachineKind.WashingMachine: WashingMachinePrefab.Build(s, machines, m.At); break;
                case MachineKind.WaterPump: WaterPumpPrefab.Build(s, machines, m.At); break;
                case MachineKind.LawnMower: LawnMowerPrefab.Build(s, machines, m.At); break;
                // As with buckets above, a machine kind without its own case becomes a ball
                // launcher.
                default: BallLauncherPrefab.Build(s, machines, m.At); break;
            }
        }
        var fires = s.CreateNode("Fires", world);
        foreach (var f in c.Fires) Fire(s, fires, f.At, f.Radius);
        var explosives = s.CreateNode("Explosives", world);
        foreach (var at in c.Explosives) GasCan(s, explosives, at);
    }

    /// <summary>Flames that set the pet alight.</summary>
    public static SceneNode Fire(Scene s, SceneNode parent, Vector3 at, float radius)
    {
        var fire = Group(s, parent, "Fire", at);
        fire.Tag = Tags.PickObjectsFire;
        // The contact area is a square box around the round flames, raised by half its height to
        // stand on the node's origin: radius 0.4 gives 0.8 by 0.6 by 0.8 m.
        Solid(fire, V(radius * 2f, 0.6f, radius * 2f), V(0, 0.3f, 0));
        var flames = s.CreateNode("Flames", fire);
        flames.LocalPosition = V(0, 0.1f, 0);
        flames.AddBehaviour<ParticleEmitter>(e =>
        {
            // At 40 particles a second living half a second each, about 20 are alive at once, well
            // within the cap of 40. The upward gravity set below makes them speed up as they rise.
            e.Rate = 40f; e.Lifetime = 0.5f; e.StartSpeed = 1.2f; e.SpreadAngle = 15f; e.Radius = radius;
            e.StartSize = 0.22f; e.EndSize = 0.04f; e.StartColor = Palette.Fire; e.EndColor = Palette.FireFade;
            e.Gravity = V(0, 1.2f, 0); e.MaxParticles = 40;
        });
        return fire;
    }

    static SceneNode GasCan(Scene s, SceneNode parent, Vector3 at)
    {
        // The node sits at the middle of the 0.6 m can, so it is raised by half of that to stand
        // on the given spot.
        var can = Group(s, parent, "GasCan", at + V(0, 0.3f, 0));
        Box(s, can, "Can", default, V(0.4f, 0.6f, 0.25f), Palette.Red);
        Cylinder(s, can, "Spout", V(0.12f, 0.36f, 0), 0.08f, 0.14f, Palette.Yellow);
        Solid(can, V(0.45f, 0.65f, 0.3f));
        var blast = s.CreateNode("Blast", can);
        // Switched off before the emitter is added, so the burst does not play as the chapter is
        // built; the explosion node below is handled in the same way.
        blast.SetActive(false);
        blast.AddBehaviour<ParticleEmitter>(e =>
        {
            // A single burst of 40 at time 0 with no steady rate and no looping; the particle cap
            // has to be at least the burst size for all of them to appear.
            e.Bursts = [new ParticleBurst(0f, 40)]; e.Rate = 0f; e.Looping = false; e.Duration = 0.8f; e.Lifetime = 0.7f;
            e.StartSpeed = 5f; e.SpreadAngle = 180f; e.StartSize = 0.4f; e.EndSize = 0.05f;
            e.StartColor = Palette.Fire; e.EndColor = new Color(0.3f, 0.3f, 0.3f, 0f); e.MaxParticles = 40;
        });
        var explosion = s.CreateNode("Explosion", can);
        explosion.SetActive(false);
        explosion.AddBehaviour<ExplosionEffect>(e => { e.power = 10f; e.radius = 4f; });
        // The behaviour is handed both inactive nodes; nothing in this method turns them on.
        can.AddBehaviour<GasCanBehaviour>(g => { g.Blast = blast; g.Explosion = explosion; });
        return can;
    }

    /// <summary>People, crowds, animals and the owner.</summary>
    public static void Life(Scene s, SceneNode world, ChapterDefinition c, SceneNode[] props)
    {
        var people = s.CreateNode("People", world);
        // Collects the benches in prop order, which gives Person.Bench its meaning: with the props
        // tree, bench, table, bench, bench 1 is props[3].
        var benches = new List<SceneNode>();
        for (int i = 0; i < c.Props.Length; i++)
            if (c.Props[i].Kind == PropKind.Bench) benches.Add(props[i]);
        foreach (var p in c.People)
        {
            // For a person with a bench, the start, target and heading are all worked out from the
            // bench node; At, WalkTo and Heading of the definition are not used.
            if (p.Bench >= 0)
            {
                var bench = benches[p.Bench];
                BenchSpotPrefab.AddSeat(bench);
                var target = Group(s, people, "Stroll target", BenchSpotPrefab.Approach(bench, 12f));
                PersonPrefab.Build(s, people, BenchSpotPrefab.Approach(bench, -6f), p.Look, target, bench.EulerAngles.Y + 90f);
            }
            else
            {
                // Without a WalkTo the person is built with a null target, at the given spot and
                // heading.
                var target = p.WalkTo is Vector3 to ? Group(s, people, "Walk target", to) : null;
                PersonPrefab.Build(s, people, p.At, p.Look, target, p.Heading);
            }
        }
        foreach (var crowd in c.Crowds)
            CrowdSpotPrefab.Build(s, people, crowd.At, crowd.Width, crowd.Depth, stareObject: crowd.StareAtProp >= 0 ? props[crowd.StareAtProp] : null);

        var animals = AnimalPrefab.Group(s, world);
        foreach (var a in c.Animals) AnimalPrefab.Build(s, animals, a.At, a.Kind, areaRadius: a.AreaRadius);
        OwnerBystanderPrefab.Build(s, world, c.Owner);
    }
}
