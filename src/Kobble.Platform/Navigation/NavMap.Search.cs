using System.Numerics;

namespace Kobble.Platform.Navigation;

/// <summary>
/// A* over the grid's layers that can stop after a number of expansions and carry on later from where it was;
/// run to the end at once it is the plain search. Each instance keeps its own open set and costs, so a search
/// carried over frames survives whole searches run in between on another instance.
/// </summary>
internal sealed class PathSearch
{
    // a layer's search state in one place: the search reads and writes all of it for each neighbour it looks at
    struct LayerState
    {
        public float G;
        public int Parent, Seen, Closed;
    }

    LayerState[] _state = [];
    int _generation;
    int[] _heapItem = new int[256];
    float[] _heapKey = new float[256];
    int _heapCount;
    int _goal, _gx, _gz;
    NavGrid _grid = new();

    /// <summary>The layers from start to goal of the last search that found one.</summary>
    public readonly List<int> CellPath = new(256);

    public void EnsureCapacity(NavGrid grid)
    {
        int n = grid.LayerCount;
        if (_state.Length >= n) return;
        _state = new LayerState[n];
        _generation = 0;
        // room for the open set and the path of a long walk up front, so the first long query in play allocates nothing
        int open = Math.Max(1024, n / 16);
        if (_heapItem.Length < open)
        {
            Array.Resize(ref _heapItem, open);
            Array.Resize(ref _heapKey, open);
        }
        CellPath.Capacity = Math.Max(CellPath.Capacity, 4 * (int)MathF.Sqrt(n));
    }

    public void Begin(NavGrid grid, int start, int goal)
    {
        _grid = grid;
        if (++_generation == int.MaxValue)
        {
            Array.Clear(_state);
            _generation = 1;
        }
        _goal = goal;
        _gx = grid.LayerX[goal];
        _gz = grid.LayerZ[goal];
        _heapCount = 0;
        ref var first = ref _state[start];
        first.G = 0f;
        first.Parent = -1;
        first.Seen = _generation;
        Push(start, Heuristic(start));
        CellPath.Clear();
    }

    /// <summary>
    /// Expands up to <paramref name="maxSteps"/> layers; true once the search has ended, with
    /// <paramref name="found"/> telling whether <see cref="CellPath"/> holds a path. <paramref name="steps"/> is the
    /// work done.
    /// </summary>
    public bool Run(int maxSteps, out bool found, out int steps)
    {
        var g = _grid;
        var state = _state;
        int gen = _generation;
        float straight = g.CellSize, diagonal = g.CellSize * 1.41421356f;
        found = false;
        steps = 0;
        while (_heapCount > 0)
        {
            if (steps >= maxSteps) return false;
            steps++;
            int l = Pop();
            ref var here = ref state[l];
            if (here.Closed == gen) continue;
            here.Closed = gen;
            if (l == _goal) { found = true; break; }
            int pass = g.Pass[l];
            float gl = here.G;
            for (int d = 0; d < 8; d++)
            {
                if ((pass & (1 << d)) == 0) continue;
                int n = g.Link[l * 8 + d];
                ref var next = ref state[n];
                if (next.Closed == gen) continue;
                float ng = gl + (d < 4 ? straight : diagonal);
                if (next.Seen == gen && ng >= next.G) continue;
                next.Seen = gen;
                next.G = ng;
                next.Parent = l;
                Push(n, ng + Heuristic(n));
            }
        }
        if (!found) return true;
        for (int l = _goal; l >= 0; l = state[l].Parent) CellPath.Add(l);
        CellPath.Reverse();
        return true;
    }

    float Heuristic(int layer)
    {
        int dx = Math.Abs(_grid.LayerX[layer] - _gx), dz = Math.Abs(_grid.LayerZ[layer] - _gz);
        int lo = Math.Min(dx, dz), hi = Math.Max(dx, dz);
        // octile distance, nudged up a hair so equal-cost ties favour nodes nearer the goal
        return (hi + 0.41421356f * lo) * _grid.CellSize * 1.0001f;
    }

    void Push(int item, float key)
    {
        if (_heapCount == _heapItem.Length)
        {
            Array.Resize(ref _heapItem, _heapCount * 2);
            Array.Resize(ref _heapKey, _heapCount * 2);
        }
        int i = _heapCount++;
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            if (_heapKey[parent] <= key) break;
            _heapItem[i] = _heapItem[parent];
            _heapKey[i] = _heapKey[parent];
            i = parent;
        }
        _heapItem[i] = item;
        _heapKey[i] = key;
    }

    int Pop()
    {
        int top = _heapItem[0];
        int last = --_heapCount;
        if (last == 0) return top;
        int item = _heapItem[last];
        float key = _heapKey[last];
        int i = 0;
        while (true)
        {
            int child = 2 * i + 1;
            if (child >= last) break;
            if (child + 1 < last && _heapKey[child + 1] < _heapKey[child]) child++;
            if (_heapKey[child] >= key) break;
            _heapItem[i] = _heapItem[child];
            _heapKey[i] = _heapKey[child];
            i = child;
        }
        _heapItem[i] = item;
        _heapKey[i] = key;
        return top;
    }
}

// The string-pulling that turns a cell path into a few corners, and the sight line it tests.
public sealed partial class NavMap
{
    readonly PathSearch _whole = new();

    void EnsureSearchCapacity()
    {
        _whole.EnsureCapacity(_grid);
        _sliced.EnsureCapacity(_grid);
    }

    /// <summary>Fills <see cref="_whole"/>'s path with the layers from start to goal; false when there is none.</summary>
    bool Search(int start, int goal)
    {
        _whole.Begin(_grid, start, goal);
        _whole.Run(int.MaxValue, out bool found, out _);
        return found;
    }

    /// <summary>Greedy string pulling: from each corner, go straight to the furthest path cell still in sight.</summary>
    void Smooth(List<int> path, Vector3 start, int startLayer, Vector3 goal, List<Vector3> corners)
    {
        int n = path.Count;
        var anchor = start;
        int anchorLayer = startLayer, i = 0;
        while (i < n - 1)
        {
            int j = i + 1;
            while (j + 1 < n && LineOfSight(anchor, anchorLayer, PathPoint(path, j + 1, goal), path[j + 1])) j++;
            anchor = PathPoint(path, j, goal);
            anchorLayer = path[j];
            corners.Add(anchor);
            i = j;
        }
    }

    Vector3 PathPoint(List<int> path, int index, Vector3 goal)
    {
        if (index == path.Count - 1) return goal;
        int l = path[index], cell = _grid.CellOf[l];
        return new Vector3(_grid.CentreX(cell % _grid.Width), _grid.Floor[l], _grid.CentreZ(cell / _grid.Width));
    }

    /// <summary>
    /// True when a walker can go straight from a point on one layer to a point on another: every cell the
    /// segment crosses is walkable and each step between them is a passable move.
    /// </summary>
    internal bool LineOfSight(Vector3 from, int fromLayer, Vector3 to, int toLayer)
    {
        var g = _grid;
        int x = g.CellX(from.X), z = g.CellZ(from.Z);
        int tx = g.CellX(to.X), tz = g.CellZ(to.Z);
        float dirX = to.X - from.X, dirZ = to.Z - from.Z;
        int stepX = Math.Sign(dirX), stepZ = Math.Sign(dirZ);
        float tDeltaX = stepX != 0 ? g.CellSize / MathF.Abs(dirX) : float.PositiveInfinity;
        float tDeltaZ = stepZ != 0 ? g.CellSize / MathF.Abs(dirZ) : float.PositiveInfinity;
        float tMaxX = stepX != 0 ? (g.OriginX + (x + (stepX > 0 ? 1 : 0)) * g.CellSize - from.X) / dirX : float.PositiveInfinity;
        float tMaxZ = stepZ != 0 ? (g.OriginZ + (z + (stepZ > 0 ? 1 : 0)) * g.CellSize - from.Z) / dirZ : float.PositiveInfinity;
        int layer = fromLayer;
        int steps = Math.Abs(tx - x) + Math.Abs(tz - z);
        _sightSteps += steps;
        for (int s = 0; s <= steps && (x != tx || z != tz); s++)
        {
            int dir;
            if (MathF.Abs(tMaxX - tMaxZ) < 1e-6f)
            {
                dir = stepX > 0 ? (stepZ > 0 ? 4 : 7) : (stepZ > 0 ? 5 : 6);
                x += stepX; z += stepZ;
                tMaxX += tDeltaX; tMaxZ += tDeltaZ;
            }
            else if (tMaxX < tMaxZ)
            {
                dir = stepX > 0 ? 0 : 2;
                x += stepX;
                tMaxX += tDeltaX;
            }
            else
            {
                dir = stepZ > 0 ? 1 : 3;
                z += stepZ;
                tMaxZ += tDeltaZ;
            }
            if ((g.Pass[layer] & (1 << dir)) == 0) return false;
            layer = g.Link[layer * 8 + dir];
        }
        return x == tx && z == tz && layer == toLayer;
    }
}
