using System.Numerics;
using Kobble.Platform.Nodes;

namespace Kobble.Platform.Navigation;

public enum NavPathStatus
{
    /// <summary>The path ends at the destination.</summary>
    Complete,
    /// <summary>The destination cannot be reached; the path ends at the closest point that can.</summary>
    Partial,
    /// <summary>No path: the start is not on the map.</summary>
    Invalid,
}

/// <summary>
/// The scene's walkable map, a grid built from its static colliders (no rigid body, not triggers) and its
/// <see cref="NavObstacle"/> boxes. A scene with agents builds it as the last step of its load (once every
/// behaviour is awake, so a level switched on then counts); otherwise it is built on first use, and again after
/// <see cref="Invalidate"/>. It finds paths for <see cref="NavMeshAgent"/>s and moves them each frame, after Update.
/// </summary>
public sealed partial class NavMap : ISceneSystem
{
    /// <summary>Cell edge in metres; a large scene gets coarser cells so it stays under <see cref="MaxCells"/>.</summary>
    public float CellSize = 0.25f;
    /// <summary>Walkers keep this far from walls and edges.</summary>
    public float AgentRadius = 0.3f;
    /// <summary>Free height a walker needs above the floor.</summary>
    public float AgentHeight = 1.6f;
    /// <summary>The highest step a walker climbs.</summary>
    public float StepHeight = 0.35f;
    /// <summary>The steepest walkable slope, degrees.</summary>
    public float MaxSlope = 45f;
    public int MaxCells = 600_000;
    /// <summary>Limits the map to this ground plan (x, z corners); unset, it covers every collider.</summary>
    public Vector2? AreaMin, AreaMax;

    /// <summary>How far a start or a warp may be from the walkable area and still snap onto it.</summary>
    public float SnapDistance = 2f;

    Scene? _scene;
    NavGrid _grid = new();
    bool _dirty = true;
    readonly List<NavMeshAgent> _agents = [];
    readonly List<NavShape> _shapes = [];

    /// <summary>Bumped by every build; agents find new paths when it changes.</summary>
    public int Version { get; private set; }

    public bool IsBuilt => !_dirty;

    /// <summary>The cell size of the current build (it may be coarser than asked on a very large scene).</summary>
    public float BuiltCellSize { get { EnsureBuilt(); return _grid.CellSize; } }

    void ISceneSystem.Attach(Scene scene) => _scene = scene;

    void ISceneSystem.Activated()
    {
        if (_agents.Count > 0) EnsureBuilt();
    }

    /// <summary>The scene changed (an obstacle moved, a wall went up): rebuild before the next query.</summary>
    public void Invalidate() => _dirty = true;

    /// <summary>Builds the map now from the scene as it stands.</summary>
    public void Build()
    {
        _shapes.Clear();
        if (_scene is not null) NavShapes.Collect(_scene, _shapes);
        var set = new NavBuildSettings(CellSize, AgentRadius, AgentHeight, StepHeight, MaxSlope, MaxCells, AreaMin, AreaMax);
        _grid = NavGrid.Build(_shapes, set, _grid);
        _shapes.Clear();
        _dirty = false;
        Version++;
        AbandonSlicedSearch();
        EnsureSearchCapacity();
        if (_scene is null) return;
        if (_grid.IsEmpty)
            _scene.Runtime.Log.Warning($"Navigation map of '{_scene.Name}' is empty: the scene has no static ground to walk on.");
        else if (_grid.CellSize > CellSize * 1.001f)
            _scene.Runtime.Log.Warning($"Navigation map of '{_scene.Name}' uses {_grid.CellSize:0.##} m cells to stay under {MaxCells} cells; set AreaMin/AreaMax to the walkable part.");
    }

    void EnsureBuilt()
    {
        if (_dirty) Build();
    }

    // ------------------------------------------------------------------ queries

    /// <summary>The nearest walkable point within <paramref name="maxDistance"/> of a point.</summary>
    public bool SamplePosition(Vector3 point, float maxDistance, out Vector3 onMap)
    {
        EnsureBuilt();
        int layer = Nearest(point, -1, maxDistance, out onMap);
        return layer >= 0;
    }

    /// <summary>True when a point stands on a walkable part of the map (its height within a step).</summary>
    public bool IsWalkable(Vector3 point)
    {
        EnsureBuilt();
        int layer = Locate(point);
        return layer >= 0 && _grid.Walkable(layer) && MathF.Abs(_grid.Floor[layer] - point.Y) <= StepHeight;
    }

    /// <summary>
    /// A path from <paramref name="from"/> to <paramref name="to"/> as corner points (the first is the start,
    /// snapped onto the map; the last is the destination or, when it cannot be reached, the closest reachable
    /// point). Fills <paramref name="corners"/> and allocates nothing once the map is built.
    /// </summary>
    public NavPathStatus FindPath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        EnsureBuilt();
        return FindPath(from, to, corners, out _);
    }

    internal NavPathStatus FindPath(Vector3 from, Vector3 to, List<Vector3> corners, out int startLayer)
    {
        corners.Clear();
        if (!Ends(from, to, out startLayer, out var start, out int goalLayer, out var goal, out var status)) return NavPathStatus.Invalid;
        Searches++;
        corners.Add(start);
        if (goalLayer == startLayer || LineOfSight(start, startLayer, goal, goalLayer))
        {
            corners.Add(goal);
            return status;
        }
        if (!Search(startLayer, goalLayer))
        {
            corners.Clear(); // cannot happen within one region; never hand out a line through walls
            return NavPathStatus.Invalid;
        }
        Smooth(_whole.CellPath, start, startLayer, goal, corners);
        return status;
    }

    /// <summary>
    /// <see cref="FindPath(Vector3, Vector3, List{Vector3}, out int)"/> within <see cref="FirstPathWorkAtOnce"/>: a
    /// search that would take more stops and is <paramref name="deferred"/> (no corners), to be carried over frames.
    /// </summary>
    internal NavPathStatus FindPathWithinFrame(Vector3 from, Vector3 to, List<Vector3> corners, out int startLayer, out bool deferred)
    {
        deferred = false;
        corners.Clear();
        if (!Ends(from, to, out startLayer, out var start, out int goalLayer, out var goal, out var status)) return NavPathStatus.Invalid;
        corners.Add(start);
        if (goalLayer == startLayer || LineOfSight(start, startLayer, goal, goalLayer))
        {
            Searches++;
            corners.Add(goal);
            return status;
        }
        _whole.Begin(_grid, startLayer, goalLayer);
        bool done = _whole.Run(Math.Max(1, FirstPathWorkAtOnce), out bool found, out _);
        if (!done)
        {
            corners.Clear();
            deferred = true;
            return NavPathStatus.Invalid;
        }
        Searches++;
        if (!found)
        {
            corners.Clear(); // cannot happen within one region
            return NavPathStatus.Invalid;
        }
        Smooth(_whole.CellPath, start, startLayer, goal, corners);
        return status;
    }

    /// <summary>Where a path from a point toward a point starts and ends on the map; false when the start is off it.</summary>
    bool Ends(Vector3 from, Vector3 to, out int startLayer, out Vector3 start, out int goalLayer, out Vector3 goal, out NavPathStatus status)
    {
        startLayer = Locate(from);
        start = from;
        // a start more than a step off its cell's floor (beside a bench's top, inside its footprint) is not on
        // that floor: it snaps to the nearest walkable point instead
        if (startLayer < 0 || !_grid.Walkable(startLayer) || MathF.Abs(_grid.Floor[startLayer] - from.Y) > StepHeight)
            startLayer = Nearest(from, -1, SnapDistance, out start);
        else start.Y = _grid.Floor[startLayer];
        goalLayer = -1;
        goal = start;
        status = NavPathStatus.Invalid;
        if (startLayer < 0) return false;
        goalLayer = EndNear(to, _grid.Region[startLayer], float.PositiveInfinity, out goal, out bool reached);
        if (goalLayer < 0) { goalLayer = startLayer; goal = start; } // cannot happen: the start's own region holds the start
        status = reached ? NavPathStatus.Complete : NavPathStatus.Partial;
        return true;
    }

    // ------------------------------------------------------------------ locating

    /// <summary>
    /// Where a path of a region toward a target ends: the target itself when it stands in the region, else the
    /// nearest point of the region within <paramref name="maxDistance"/> (then <paramref name="reached"/> is false).
    /// </summary>
    internal int EndNear(Vector3 target, int region, float maxDistance, out Vector3 end, out bool reached)
    {
        int layer = LocateInRegion(target, region);
        if (layer >= 0)
        {
            end = new Vector3(target.X, _grid.Floor[layer], target.Z);
            reached = true;
            return layer;
        }
        layer = Nearest(target, region, maxDistance, out end);
        reached = false;
        return layer;
    }

    /// <summary>The layer under a point: of the point's cell, the one whose floor is nearest its height.</summary>
    internal int Locate(Vector3 p) => LocateInCell(_grid.CellX(p.X), _grid.CellZ(p.Z), p.Y, -2);

    int LocateInRegion(Vector3 p, int region) => LocateInCell(_grid.CellX(p.X), _grid.CellZ(p.Z), p.Y, region);

    /// <summary>region -2: any layer; -1: any walkable layer; otherwise walkable layers of that region.</summary>
    int LocateInCell(int x, int z, float y, int region)
    {
        if (!_grid.InGrid(x, z)) return -1;
        int cell = z * _grid.Width + x, best = -1;
        float bestDy = float.PositiveInfinity;
        for (int l = _grid.CellStart[cell]; l < _grid.CellStart[cell + 1]; l++)
        {
            if (region != -2 && (!_grid.Walkable(l) || (region >= 0 && _grid.Region[l] != region))) continue;
            float dy = MathF.Abs(_grid.Floor[l] - y);
            if (dy < bestDy) { bestDy = dy; best = l; }
        }
        return best;
    }

    /// <summary>
    /// The walkable layer nearest a point (of one region, or any when region is -1) within a distance, searching
    /// rings of cells outwards; <paramref name="point"/> is the nearest spot of that layer's cell.
    /// </summary>
    int Nearest(Vector3 p, int region, float maxDistance, out Vector3 point)
    {
        point = p;
        if (_grid.IsEmpty) return -1;
        var g = _grid;
        float cs = g.CellSize, h = cs * 0.5f;
        int cx = g.CellX(p.X), cz = g.CellZ(p.Z);
        int maxRing = Math.Max(Math.Max(cx, g.Width - 1 - cx), Math.Max(cz, g.Depth - 1 - cz));
        if (float.IsFinite(maxDistance)) maxRing = Math.Min(maxRing, (int)MathF.Ceiling(maxDistance / cs) + 1);
        int best = -1;
        float bestD2 = float.IsFinite(maxDistance) ? maxDistance * maxDistance : float.PositiveInfinity;
        for (int ring = 0; ring <= maxRing; ring++)
        {
            float ringMin = (ring - 1) * cs;
            if (ring > 0 && ringMin > 0 && ringMin * ringMin > bestD2) break;
            for (int z = cz - ring; z <= cz + ring; z++)
            {
                bool edgeRow = z == cz - ring || z == cz + ring;
                for (int x = cx - ring; x <= cx + ring; x += edgeRow || ring == 0 ? 1 : 2 * ring)
                {
                    if (!g.InGrid(x, z)) continue;
                    int cell = z * g.Width + x;
                    float qx = Math.Clamp(p.X, g.CentreX(x) - h, g.CentreX(x) + h);
                    float qz = Math.Clamp(p.Z, g.CentreZ(z) - h, g.CentreZ(z) + h);
                    for (int l = g.CellStart[cell]; l < g.CellStart[cell + 1]; l++)
                    {
                        if (!g.Walkable(l) || (region >= 0 && g.Region[l] != region)) continue;
                        float dx = qx - p.X, dz = qz - p.Z, dy = g.Floor[l] - p.Y;
                        float d2 = dx * dx + dz * dz + dy * dy;
                        if (d2 >= bestD2) continue;
                        bestD2 = d2;
                        best = l;
                        point = new Vector3(qx, g.Floor[l], qz);
                    }
                }
            }
        }
        return best;
    }

    internal bool IsWalkableLayer(int layer) => _grid.Walkable(layer);
    internal int RegionOf(int layer) => _grid.Region[layer];
    internal float FloorOf(int layer) => _grid.Floor[layer];

    /// <summary>The layer an agent stands on after moving to (x, z) from a layer.</summary>
    internal int Follow(int layer, Vector3 p)
    {
        var g = _grid;
        if (g.IsEmpty) return -1;
        int x = g.CellX(p.X), z = g.CellZ(p.Z);
        if (layer < 0)
        {
            // lost (off the map for a moment): take the floor here only if it is about the walker's height
            int here = LocateInCell(x, z, p.Y, -2);
            return here >= 0 && MathF.Abs(g.Floor[here] - p.Y) <= StepHeight * 2f ? here : -1;
        }
        int cell = g.CellOf[layer];
        int ox = cell % g.Width, oz = cell / g.Width;
        if (x == ox && z == oz) return layer;
        int ddx = x - ox, ddz = z - oz;
        if (Math.Abs(ddx) <= 1 && Math.Abs(ddz) <= 1)
        {
            for (int d = 0; d < 8; d++)
                if (NavGrid.Dx[d] == ddx && NavGrid.Dz[d] == ddz && g.Link[layer * 8 + d] >= 0) return g.Link[layer * 8 + d];
        }
        int found = LocateInCell(x, z, g.Floor[layer], -2);
        return found >= 0 && MathF.Abs(g.Floor[found] - g.Floor[layer]) <= StepHeight * 2f ? found : -1;
    }

    /// <summary>The floor height at (x, z) on a layer, blended between neighbouring cells so slopes are smooth.</summary>
    internal float FloorAt(int layer, float x, float z)
    {
        var g = _grid;
        float floor = g.Floor[layer];
        int cell = g.CellOf[layer];
        int cx = cell % g.Width, cz = cell / g.Width;
        float fx = (x - g.CentreX(cx)) / g.CellSize, fz = (z - g.CentreZ(cz)) / g.CellSize;
        int dirX = fx >= 0 ? 0 : 2, dirZ = fz >= 0 ? 1 : 3;
        int diag = fx >= 0 ? (fz >= 0 ? 4 : 7) : (fz >= 0 ? 5 : 6);
        float hx = LinkedFloor(layer, dirX, floor), hz = LinkedFloor(layer, dirZ, floor), hd = LinkedFloor(layer, diag, floor);
        float ax = Math.Clamp(MathF.Abs(fx), 0f, 1f), az = Math.Clamp(MathF.Abs(fz), 0f, 1f);
        return (floor * (1 - ax) + hx * ax) * (1 - az) + (hz * (1 - ax) + hd * ax) * az;
    }

    float LinkedFloor(int layer, int dir, float fallback)
    {
        int n = _grid.Link[layer * 8 + dir];
        return n >= 0 ? _grid.Floor[n] : fallback;
    }

    // ------------------------------------------------------------------ agents

    internal void Register(NavMeshAgent agent)
    {
        if (!_agents.Contains(agent)) _agents.Add(agent);
    }

    internal void Unregister(NavMeshAgent agent) => _agents.Remove(agent);

    internal void Prepare() => EnsureBuilt();

    /// <summary>Path searches begun so far, whole or over frames (for tests and benchmarks).</summary>
    internal int Searches { get; private set; }

    void ISceneSystem.Animate(float deltaTime, float unscaledDeltaTime)
    {
        if (deltaTime <= 0f || _agents.Count == 0) return;
        EnsureBuilt();
        RunSlicedSearches();
        for (int i = 0; i < _agents.Count; i++)
        {
            var a = _agents[i];
            if (a.IsActiveAndEnabled) a.Step(deltaTime);
        }
    }

    void ISceneSystem.Unload()
    {
        _agents.Clear();
        _waiting.Clear();
        _searching = null;
        _grid = new NavGrid();
        _dirty = true;
    }
}
