using System.Numerics;

namespace Kobble.Platform.Navigation;

// A* over the grid's layers and the string-pulling that turns a cell path into a few corners.
public sealed partial class NavMap
{
    float[] _g = [];
    int[] _parent = [], _seen = [], _closed = [];
    int _generation;
    int[] _heapItem = new int[256];
    float[] _heapKey = new float[256];
    int _heapCount;
    readonly List<int> _cellPath = new(256);

    void EnsureSearchCapacity()
    {
        int n = _grid.LayerCount;
        if (_g.Length >= n) return;
        _g = new float[n];
        _parent = new int[n];
        _seen = new int[n];
        _closed = new int[n];
        _generation = 0;
        // room for the open set and the path of a long walk up front, so the first long query in play allocates nothing
        int open = Math.Max(1024, n / 16);
        if (_heapItem.Length < open)
        {
            Array.Resize(ref _heapItem, open);
            Array.Resize(ref _heapKey, open);
        }
        _cellPath.Capacity = Math.Max(_cellPath.Capacity, 4 * (int)MathF.Sqrt(n));
    }

    /// <summary>Fills <see cref="_cellPath"/> with the layers from start to goal; false when there is none.</summary>
    bool Search(int start, int goal)
    {
        var g = _grid;
        if (++_generation == int.MaxValue)
        {
            Array.Clear(_seen);
            Array.Clear(_closed);
            _generation = 1;
        }
        int gen = _generation;
        int goalCell = g.CellOf[goal], gx = goalCell % g.Width, gz = goalCell / g.Width;
        float straight = g.CellSize, diagonal = g.CellSize * 1.41421356f;

        _heapCount = 0;
        _g[start] = 0f;
        _parent[start] = -1;
        _seen[start] = gen;
        Push(start, Heuristic(start, gx, gz));
        bool found = false;
        while (_heapCount > 0)
        {
            int l = Pop();
            if (_closed[l] == gen) continue;
            _closed[l] = gen;
            if (l == goal) { found = true; break; }
            int pass = g.Pass[l];
            for (int d = 0; d < 8; d++)
            {
                if ((pass & (1 << d)) == 0) continue;
                int n = g.Link[l * 8 + d];
                if (_closed[n] == gen) continue;
                float ng = _g[l] + (d < 4 ? straight : diagonal);
                if (_seen[n] == gen && ng >= _g[n]) continue;
                _seen[n] = gen;
                _g[n] = ng;
                _parent[n] = l;
                Push(n, ng + Heuristic(n, gx, gz));
            }
        }
        _cellPath.Clear();
        if (!found) return false;
        for (int l = goal; l >= 0; l = _parent[l]) _cellPath.Add(l);
        _cellPath.Reverse();
        return true;
    }

    float Heuristic(int layer, int gx, int gz)
    {
        int cell = _grid.CellOf[layer];
        int dx = Math.Abs(cell % _grid.Width - gx), dz = Math.Abs(cell / _grid.Width - gz);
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

    /// <summary>Greedy string pulling: from each corner, go straight to the furthest path cell still in sight.</summary>
    void Smooth(Vector3 start, int startLayer, Vector3 goal, List<Vector3> corners)
    {
        int n = _cellPath.Count;
        var anchor = start;
        int anchorLayer = startLayer, i = 0;
        while (i < n - 1)
        {
            int j = i + 1;
            while (j + 1 < n && LineOfSight(anchor, anchorLayer, PathPoint(j + 1, goal), _cellPath[j + 1])) j++;
            anchor = PathPoint(j, goal);
            anchorLayer = _cellPath[j];
            corners.Add(anchor);
            i = j;
        }
    }

    Vector3 PathPoint(int index, Vector3 goal)
    {
        if (index == _cellPath.Count - 1) return goal;
        int l = _cellPath[index], cell = _grid.CellOf[l];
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
