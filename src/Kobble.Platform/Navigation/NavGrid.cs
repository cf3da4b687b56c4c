using System.Buffers;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Kobble.Platform.Navigation;

/// <summary>A solid piece of the scene the map is built from, in world space.</summary>
internal struct NavShape
{
    public NavShapeKind Kind;
    /// <summary>False for obstacles: nothing stands on top of them.</summary>
    public bool Walkable;
    // box: centre, unit axes, half extents; sphere: centre + radius; capsule: A-B + radius; triangle: A, B, C + normal
    public Vector3 Center, Axis0, Axis1, Axis2, Half;
    public Vector3 A, B, C, Normal;
    public float Radius;
}

internal enum NavShapeKind { Box, Sphere, Capsule, Triangle }

/// <summary>The settings a map is built with.</summary>
internal readonly record struct NavBuildSettings(
    float CellSize, float AgentRadius, float AgentHeight, float StepHeight, float MaxSlopeDegrees, int MaxCells,
    Vector2? AreaMin, Vector2? AreaMax);

/// <summary>
/// A walkable grid: each cell of the ground plan holds zero or more standing layers (a floor height and the
/// free space above it), so a bridge and the path under it, or a table top and the floor, are separate layers.
/// Layers link to the layers of their eight neighbours that a walker can step to.
/// </summary>
internal sealed class NavGrid
{
    // directions: +x, +z, -x, -z, then the diagonals (+x+z), (-x+z), (-x-z), (+x-z)
    internal static readonly int[] Dx = [1, 0, -1, 0, 1, -1, -1, 1];
    internal static readonly int[] Dz = [0, 1, 0, -1, 1, 1, -1, -1];
    static readonly int[] DiagA = [0, 2, 2, 0]; // the two straight moves a diagonal passes between
    static readonly int[] DiagB = [1, 1, 3, 3];

    public float CellSize, OriginX, OriginZ, StepHeight;
    public int Width, Depth, LayerCount;
    public int[] CellStart = [0];
    public float[] Floor = [], Ceiling = [];
    public int[] CellOf = [];
    /// <summary>Each layer's cell column and row, for the search's distance estimate without a division.</summary>
    public int[] LayerX = [], LayerZ = [];
    public int[] Link = [];
    public byte[] Pass = [];
    public int[] Region = [];

    NavGrid? _previous;

    /// <summary>An array of exactly n: the replaced build's when it has that length.</summary>
    static T[] Exact<T>(T[]? old, int n) => old is not null && old.Length == n ? old : new T[n];

    public bool IsEmpty => LayerCount == 0;
    public bool Walkable(int layer) => Region[layer] >= 0;

    public int CellX(float x) => (int)MathF.Floor((x - OriginX) / CellSize);
    public int CellZ(float z) => (int)MathF.Floor((z - OriginZ) / CellSize);
    public bool InGrid(int x, int z) => x >= 0 && z >= 0 && x < Width && z < Depth;
    public float CentreX(int x) => OriginX + (x + 0.5f) * CellSize;
    public float CentreZ(int z) => OriginZ + (z + 0.5f) * CellSize;

    // ------------------------------------------------------------------ building

    struct RawSpan
    {
        public int Cell;
        public float Bottom, Top;
        public bool Walk;
    }

    /// <summary>
    /// Turns shapes into raw spans (a cell and a solid height range). The span buffer comes from the shared
    /// array pool, so building a map again (the next scene's) reuses the last one's memory.
    /// </summary>
    sealed class Rasterizer(NavGrid grid, float cosMaxSlope)
    {
        readonly float _h = grid.CellSize * 0.5f;
        const float Touch = 1e-4f;

        public RawSpan[] Spans = ArrayPool<RawSpan>.Shared.Rent(Math.Max(1024, grid.Width * grid.Depth + 1024));
        public int Count;

        void Add(int x, int z, float bottom, float top, bool walk)
        {
            if (Count == Spans.Length)
            {
                var bigger = ArrayPool<RawSpan>.Shared.Rent(Spans.Length * 2);
                Array.Copy(Spans, bigger, Count);
                ArrayPool<RawSpan>.Shared.Return(Spans);
                Spans = bigger;
            }
            Spans[Count++] = new RawSpan { Cell = z * grid.Width + x, Bottom = bottom, Top = top, Walk = walk };
        }

        bool CellRange(float minX, float minZ, float maxX, float maxZ, out int x0, out int z0, out int x1, out int z1)
        {
            x0 = Math.Max(0, grid.CellX(minX));
            z0 = Math.Max(0, grid.CellZ(minZ));
            x1 = Math.Min(grid.Width - 1, grid.CellX(maxX));
            z1 = Math.Min(grid.Depth - 1, grid.CellZ(maxZ));
            return x0 <= x1 && z0 <= z1;
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Box(in NavShape s)
        {
            Span<Vector3> axes = [s.Axis0, s.Axis1, s.Axis2];
            Span<float> half = [s.Half.X, s.Half.Y, s.Half.Z];
            float ex = 0, ez = 0;
            for (int k = 0; k < 3; k++) { ex += MathF.Abs(axes[k].X) * half[k]; ez += MathF.Abs(axes[k].Z) * half[k]; }
            if (!CellRange(s.Center.X - ex, s.Center.Z - ez, s.Center.X + ex, s.Center.Z + ez, out int x0, out int z0, out int x1, out int z1)) return;

            int up = -1;
            for (int k = 0; k < 3; k++) if (MathF.Abs(axes[k].Y) > 0.9999f) up = k;
            if (up >= 0)
            {
                // Upright box (any turn about the vertical): every cell its footprint touches gets its full height,
                // so thin walls are never missed between cell centres.
                var u = axes[(up + 1) % 3]; float hu = half[(up + 1) % 3];
                var v = axes[(up + 2) % 3]; float hv = half[(up + 2) % 3];
                float bottom = s.Center.Y - half[up], top = s.Center.Y + half[up];
                for (int z = z0; z <= z1; z++)
                    for (int x = x0; x <= x1; x++)
                    {
                        float dx = s.Center.X - grid.CentreX(x), dz = s.Center.Z - grid.CentreZ(z);
                        // overlap, not mere touching: a box edge on a cell edge leaves the next cell alone
                        if (MathF.Abs(dx) >= ex + _h - Touch || MathF.Abs(dz) >= ez + _h - Touch) continue;
                        if (MathF.Abs(dx * u.X + dz * u.Z) >= hu + _h * (MathF.Abs(u.X) + MathF.Abs(u.Z)) - Touch) continue;
                        if (MathF.Abs(dx * v.X + dz * v.Z) >= hv + _h * (MathF.Abs(v.X) + MathF.Abs(v.Z)) - Touch) continue;
                        Add(x, z, bottom, top, s.Walkable);
                    }
                return;
            }

            // Tilted box (a ramp): the vertical line through each cell centre.
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++)
                {
                    var p = new Vector3(grid.CentreX(x), 0f, grid.CentreZ(z)) - s.Center;
                    float lo = float.NegativeInfinity, hi = float.PositiveInfinity, topNormalY = 1f;
                    bool miss = false;
                    for (int k = 0; k < 3 && !miss; k++)
                    {
                        float d = Vector3.Dot(p, axes[k]), ay = axes[k].Y;
                        if (MathF.Abs(ay) < 1e-6f) { miss = MathF.Abs(d) > half[k]; continue; }
                        float t0 = (-half[k] - d) / ay, t1 = (half[k] - d) / ay;
                        if (t0 > t1) (t0, t1) = (t1, t0);
                        lo = MathF.Max(lo, t0);
                        if (t1 < hi) { hi = t1; topNormalY = MathF.Abs(ay); }
                        miss = lo > hi;
                    }
                    if (miss) continue;
                    Add(x, z, lo, hi, s.Walkable && topNormalY >= cosMaxSlope); // the line's parameter is the world height
                }
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Sphere(Vector3 c, float r, bool walkable)
        {
            if (!CellRange(c.X - r, c.Z - r, c.X + r, c.Z + r, out int x0, out int z0, out int x1, out int z1)) return;
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++)
                {
                    // nearest point of the cell to the centre: any overlap counts
                    float dx = MathF.Max(0f, MathF.Abs(c.X - grid.CentreX(x)) - _h);
                    float dz = MathF.Max(0f, MathF.Abs(c.Z - grid.CentreZ(z)) - _h);
                    float d2 = dx * dx + dz * dz;
                    if (d2 >= r * r) continue;
                    float hgt = MathF.Sqrt(r * r - d2);
                    Add(x, z, c.Y - hgt, c.Y + hgt, walkable && hgt / r >= cosMaxSlope);
                }
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Capsule(in NavShape s)
        {
            var axis = s.B - s.A;
            float len = axis.Length();
            if (len < 1e-5f || MathF.Abs(axis.Y) / len > 0.9999f)
            {
                // upright capsule (a post, a trunk): a disc footprint with the caps' rounding at its rim
                float r = s.Radius;
                float lowY = MathF.Min(s.A.Y, s.B.Y), highY = MathF.Max(s.A.Y, s.B.Y);
                if (!CellRange(s.A.X - r, s.A.Z - r, s.A.X + r, s.A.Z + r, out int x0, out int z0, out int x1, out int z1)) return;
                for (int z = z0; z <= z1; z++)
                    for (int x = x0; x <= x1; x++)
                    {
                        float dx = MathF.Max(0f, MathF.Abs(s.A.X - grid.CentreX(x)) - _h);
                        float dz = MathF.Max(0f, MathF.Abs(s.A.Z - grid.CentreZ(z)) - _h);
                        float d2 = dx * dx + dz * dz;
                        if (d2 >= r * r) continue;
                        float hgt = MathF.Sqrt(r * r - d2);
                        Add(x, z, lowY - hgt, highY + hgt, s.Walkable && hgt / r >= cosMaxSlope);
                    }
                return;
            }
            int n = (int)MathF.Ceiling(len / MathF.Max(0.01f, s.Radius * 0.5f)) + 1;
            for (int i = 0; i < n; i++) Sphere(s.A + axis * (i / (float)(n - 1)), s.Radius, s.Walkable);
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Triangle(in NavShape s)
        {
            var a = s.A; var b = s.B; var c = s.C;
            float minX = MathF.Min(a.X, MathF.Min(b.X, c.X)), maxX = MathF.Max(a.X, MathF.Max(b.X, c.X));
            float minZ = MathF.Min(a.Z, MathF.Min(b.Z, c.Z)), maxZ = MathF.Max(a.Z, MathF.Max(b.Z, c.Z));
            if (!CellRange(minX, minZ, maxX, maxZ, out int x0, out int z0, out int x1, out int z1)) return;
            bool flat = MathF.Abs(s.Normal.Y) >= cosMaxSlope;
            if (flat)
            {
                // floors and gentle slopes: the height under each cell centre
                float det = (b.Z - c.Z) * (a.X - c.X) + (c.X - b.X) * (a.Z - c.Z);
                if (MathF.Abs(det) < 1e-10f) return;
                for (int z = z0; z <= z1; z++)
                    for (int x = x0; x <= x1; x++)
                    {
                        float px = grid.CentreX(x), pz = grid.CentreZ(z);
                        float l1 = ((b.Z - c.Z) * (px - c.X) + (c.X - b.X) * (pz - c.Z)) / det;
                        float l2 = ((c.Z - a.Z) * (px - c.X) + (a.X - c.X) * (pz - c.Z)) / det;
                        float l3 = 1f - l1 - l2;
                        const float eps = -1e-5f;
                        if (l1 < eps || l2 < eps || l3 < eps) continue;
                        float y = l1 * a.Y + l2 * b.Y + l3 * c.Y;
                        Add(x, z, y - SurfaceThickness, y, s.Walkable && s.Normal.Y > 0f);
                    }
                return;
            }
            // steep faces (walls, cliffs): every cell the triangle's plan touches is blocked over its height range
            float bottom = MathF.Min(a.Y, MathF.Min(b.Y, c.Y)), top = MathF.Max(a.Y, MathF.Max(b.Y, c.Y));
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++)
                    if (TriangleTouchesCell(a, b, c, grid.CentreX(x), grid.CentreZ(z), _h)) Add(x, z, bottom, top, false);
        }

        static bool TriangleTouchesCell(Vector3 a, Vector3 b, Vector3 c, float qx, float qz, float h)
        {
            if (MathF.Max(a.X, MathF.Max(b.X, c.X)) < qx - h || MathF.Min(a.X, MathF.Min(b.X, c.X)) > qx + h) return false;
            if (MathF.Max(a.Z, MathF.Max(b.Z, c.Z)) < qz - h || MathF.Min(a.Z, MathF.Min(b.Z, c.Z)) > qz + h) return false;
            return !Separates(a, b, c, qx, qz, h, b.Z - a.Z, a.X - b.X)
                && !Separates(a, b, c, qx, qz, h, c.Z - b.Z, b.X - c.X)
                && !Separates(a, b, c, qx, qz, h, a.Z - c.Z, c.X - a.X);
        }

        static bool Separates(Vector3 a, Vector3 b, Vector3 c, float qx, float qz, float h, float nx, float nz)
        {
            if (MathF.Abs(nx) + MathF.Abs(nz) < 1e-9f) return false;
            float pa = a.X * nx + a.Z * nz, pb = b.X * nx + b.Z * nz, pc = c.X * nx + c.Z * nz;
            float q = qx * nx + qz * nz, r = h * (MathF.Abs(nx) + MathF.Abs(nz));
            return MathF.Min(pa, MathF.Min(pb, pc)) > q + r || MathF.Max(pa, MathF.Max(pb, pc)) < q - r;
        }
    }

    /// <summary>Floors from meshes are surfaces: they count as this thick so they merge with what is below.</summary>
    const float SurfaceThickness = 0.1f;

    // The build's loops run once per scene load, before the runtime would have optimised them: they are
    // compiled optimised at once.

    /// <summary>Builds a grid; the arrays of <paramref name="previous"/> (a build now replaced) are reused where they fit.</summary>
    public static NavGrid Build(List<NavShape> shapes, in NavBuildSettings set, NavGrid? previous = null)
    {
        var grid = new NavGrid { StepHeight = set.StepHeight };
        if (!Bounds(shapes, set, out var min, out var max)) return grid;
        grid._previous = previous;

        float cs = MathF.Max(0.05f, set.CellSize);
        float sizeX = max.X - min.X, sizeZ = max.Y - min.Y;
        if ((double)MathF.Ceiling(sizeX / cs) * MathF.Ceiling(sizeZ / cs) > set.MaxCells)
            cs = MathF.Sqrt(sizeX * sizeZ / set.MaxCells) * 1.01f;
        grid.CellSize = cs;
        grid.OriginX = min.X;
        grid.OriginZ = min.Y;
        grid.Width = Math.Max(1, (int)MathF.Ceiling(sizeX / cs));
        grid.Depth = Math.Max(1, (int)MathF.Ceiling(sizeZ / cs));

        float cosMax = MathF.Cos(set.MaxSlopeDegrees * MathUtil.Deg2Rad);
        var raster = new Rasterizer(grid, cosMax);
        foreach (var s in shapes)
        {
            switch (s.Kind)
            {
                case NavShapeKind.Box: raster.Box(s); break;
                case NavShapeKind.Sphere: raster.Sphere(s.Center, s.Radius, s.Walkable); break;
                case NavShapeKind.Capsule: raster.Capsule(s); break;
                case NavShapeKind.Triangle: raster.Triangle(s); break;
            }
        }
        var pool = ArrayPool<RawSpan>.Shared;
        var sorted = pool.Rent(Math.Max(1, raster.Count));
        try
        {
            grid.SortByCell(raster.Spans, raster.Count, sorted, grid.Width * grid.Depth);
            grid.BuildLayers(sorted, raster.Count, set.AgentHeight);
        }
        finally
        {
            pool.Return(raster.Spans);
            pool.Return(sorted);
        }
        grid.BuildLinks(set.AgentHeight, MathF.Tan(set.MaxSlopeDegrees * MathUtil.Deg2Rad));
        grid.Erode(set.AgentRadius);
        grid._previous = null;
        return grid;
    }

    /// <summary>
    /// Spans by cell, then by bottom: a counting sort on the cell (the spans come in shape order, most cells
    /// hold one to three), then an insertion sort within each cell, which keeps equal bottoms in shape order.
    /// <see cref="CellStart"/> holds the cell offsets until the layers replace them.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void SortByCell(RawSpan[] spans, int count, RawSpan[] into, int cells)
    {
        var start = CellStart = Exact(_previous?.CellStart, cells + 1);
        Array.Clear(start);
        for (int i = 0; i < count; i++) start[spans[i].Cell + 1]++;
        for (int c = 0; c < cells; c++) start[c + 1] += start[c];
        var fill = ArrayPool<int>.Shared.Rent(cells);
        Array.Copy(start, fill, cells);
        for (int i = 0; i < count; i++) into[fill[spans[i].Cell]++] = spans[i];
        ArrayPool<int>.Shared.Return(fill);
        for (int c = 0; c < cells; c++)
        {
            for (int i = start[c] + 1; i < start[c + 1]; i++)
            {
                var s = into[i];
                int j = i - 1;
                for (; j >= start[c] && into[j].Bottom > s.Bottom; j--) into[j + 1] = into[j];
                into[j + 1] = s;
            }
        }
    }

    static bool Bounds(List<NavShape> shapes, in NavBuildSettings set, out Vector2 min, out Vector2 max)
    {
        min = new Vector2(float.PositiveInfinity);
        max = new Vector2(float.NegativeInfinity);
        foreach (var s in shapes)
        {
            Vector2 lo, hi;
            switch (s.Kind)
            {
                case NavShapeKind.Box:
                    float ex = MathF.Abs(s.Axis0.X) * s.Half.X + MathF.Abs(s.Axis1.X) * s.Half.Y + MathF.Abs(s.Axis2.X) * s.Half.Z;
                    float ez = MathF.Abs(s.Axis0.Z) * s.Half.X + MathF.Abs(s.Axis1.Z) * s.Half.Y + MathF.Abs(s.Axis2.Z) * s.Half.Z;
                    lo = new Vector2(s.Center.X - ex, s.Center.Z - ez);
                    hi = new Vector2(s.Center.X + ex, s.Center.Z + ez);
                    break;
                case NavShapeKind.Sphere:
                    lo = new Vector2(s.Center.X - s.Radius, s.Center.Z - s.Radius);
                    hi = new Vector2(s.Center.X + s.Radius, s.Center.Z + s.Radius);
                    break;
                case NavShapeKind.Capsule:
                    lo = new Vector2(MathF.Min(s.A.X, s.B.X) - s.Radius, MathF.Min(s.A.Z, s.B.Z) - s.Radius);
                    hi = new Vector2(MathF.Max(s.A.X, s.B.X) + s.Radius, MathF.Max(s.A.Z, s.B.Z) + s.Radius);
                    break;
                default:
                    lo = new Vector2(MathF.Min(s.A.X, MathF.Min(s.B.X, s.C.X)), MathF.Min(s.A.Z, MathF.Min(s.B.Z, s.C.Z)));
                    hi = new Vector2(MathF.Max(s.A.X, MathF.Max(s.B.X, s.C.X)), MathF.Max(s.A.Z, MathF.Max(s.B.Z, s.C.Z)));
                    break;
            }
            if (!float.IsFinite(lo.X) || !float.IsFinite(lo.Y) || !float.IsFinite(hi.X) || !float.IsFinite(hi.Y)) continue;
            min = Vector2.Min(min, lo);
            max = Vector2.Max(max, hi);
        }
        if (set.AreaMin is Vector2 amin && set.AreaMax is Vector2 amax)
        {
            min = Vector2.Max(min, Vector2.Min(amin, amax));
            max = Vector2.Min(max, Vector2.Max(amin, amax));
        }
        return min.X < max.X && min.Y < max.Y;
    }

    /// <summary>Merges each cell's touching spans and keeps the walkable tops with room above them as layers.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void BuildLayers(RawSpan[] spans, int count, float agentHeight)
    {
        int cells = Width * Depth;
        var pool = ArrayPool<float>.Shared;
        // at most one layer per span; the layers are copied out at their final count
        var floors = pool.Rent(Math.Max(1, count));
        var ceilings = pool.Rent(Math.Max(1, count));
        var cellOf = ArrayPool<int>.Shared.Rent(Math.Max(1, count));
        int layers = 0;
        for (int cell = 0; cell < cells; cell++)
        {
            int from = CellStart[cell], to = CellStart[cell + 1];
            CellStart[cell] = layers;
            // merge in place: spans[from..merged) are the merged spans of this cell
            int merged = from;
            for (int i = from; i < to; i++)
            {
                var s = spans[i];
                if (merged > from && s.Bottom <= spans[merged - 1].Top + 0.02f)
                {
                    ref var m = ref spans[merged - 1];
                    if (s.Top > m.Top + 0.01f) { m.Top = s.Top; m.Walk = s.Walk; }
                    else if (s.Top >= m.Top - 0.01f) m.Walk &= s.Walk;
                }
                else spans[merged++] = s;
            }
            for (int k = from; k < merged; k++)
            {
                if (!spans[k].Walk) continue;
                float floor = spans[k].Top;
                float ceiling = k + 1 < merged ? spans[k + 1].Bottom : float.PositiveInfinity;
                if (ceiling - floor < agentHeight) continue;
                floors[layers] = floor;
                ceilings[layers] = ceiling;
                cellOf[layers] = cell;
                layers++;
            }
        }
        CellStart[cells] = layers;
        Floor = Exact(_previous?.Floor, layers);
        Array.Copy(floors, Floor, layers);
        Ceiling = Exact(_previous?.Ceiling, layers);
        Array.Copy(ceilings, Ceiling, layers);
        CellOf = Exact(_previous?.CellOf, layers);
        Array.Copy(cellOf, CellOf, layers);
        LayerCount = layers;
        pool.Return(floors);
        pool.Return(ceilings);
        ArrayPool<int>.Shared.Return(cellOf);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void BuildLinks(float agentHeight, float tanMaxSlope)
    {
        Link = Exact(_previous?.Link, LayerCount * 8);
        Array.Fill(Link, -1);
        LayerX = Exact(_previous?.LayerX, LayerCount);
        LayerZ = Exact(_previous?.LayerZ, LayerCount);
        for (int layer = 0; layer < LayerCount; layer++)
        {
            int cell = CellOf[layer], cx = cell % Width, cz = cell / Width;
            LayerX[layer] = cx;
            LayerZ[layer] = cz;
            for (int d = 0; d < 8; d++)
            {
                int nx = cx + Dx[d], nz = cz + Dz[d];
                if (!InGrid(nx, nz)) continue;
                float climb = MathF.Max(StepHeight, CellSize * (d < 4 ? 1f : 1.4143f) * tanMaxSlope * 1.05f);
                int n = nz * Width + nx, best = -1;
                float bestDy = float.PositiveInfinity;
                for (int m = CellStart[n]; m < CellStart[n + 1]; m++)
                {
                    float dy = MathF.Abs(Floor[m] - Floor[layer]);
                    if (dy > climb || dy >= bestDy) continue;
                    if (MathF.Min(Ceiling[m], Ceiling[layer]) - MathF.Max(Floor[m], Floor[layer]) < agentHeight) continue;
                    best = m;
                    bestDy = dy;
                }
                Link[layer * 8 + d] = best;
            }
        }
    }

    /// <summary>
    /// Keeps walkers their radius away from walls and edges: layers closer than that to a layer with a missing
    /// neighbour are not walkable. Then marks the passable moves and numbers the connected regions.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void Erode(float agentRadius)
    {
        var dist = ArrayPool<float>.Shared.Rent(Math.Max(1, LayerCount));
        for (int l = 0; l < LayerCount; l++)
        {
            bool border = false;
            for (int d = 0; d < 8 && !border; d++) border = Link[l * 8 + d] < 0;
            dist[l] = border ? 0f : float.PositiveInfinity;
        }
        float straight = CellSize, diagonal = CellSize * 1.41421356f;
        // two chamfer passes: the layers are stored in row order, so earlier cells come first
        for (int l = 0; l < LayerCount; l++)
        {
            Relax(dist, l, 2, straight); Relax(dist, l, 3, straight);
            Relax(dist, l, 6, diagonal); Relax(dist, l, 7, diagonal);
        }
        for (int l = LayerCount - 1; l >= 0; l--)
        {
            Relax(dist, l, 0, straight); Relax(dist, l, 1, straight);
            Relax(dist, l, 4, diagonal); Relax(dist, l, 5, diagonal);
        }
        // A border layer's centre is at least half a cell from the obstacle beside it.
        float need = agentRadius - CellSize * 0.5f - 1e-4f;
        Region = Exact(_previous?.Region, LayerCount);
        for (int l = 0; l < LayerCount; l++) Region[l] = dist[l] >= need ? 0 : -1;

        Pass = Exact(_previous?.Pass, LayerCount);
        Array.Clear(Pass);
        for (int l = 0; l < LayerCount; l++)
        {
            if (!Walkable(l)) continue;
            int bits = 0;
            for (int d = 0; d < 4; d++)
            {
                int n = Link[l * 8 + d];
                if (n >= 0 && Walkable(n)) bits |= 1 << d;
            }
            for (int k = 0; k < 4; k++)
            {
                int d = 4 + k, n = Link[l * 8 + d];
                if (n < 0 || !Walkable(n)) continue;
                int a = DiagA[k], b = DiagB[k];
                if ((bits & (1 << a)) == 0 || (bits & (1 << b)) == 0) continue; // no cutting corners
                if (Link[Link[l * 8 + a] * 8 + b] != n || Link[Link[l * 8 + b] * 8 + a] != n) continue;
                bits |= 1 << d;
            }
            Pass[l] = (byte)bits;
        }

        // regions: flood fill over passable moves
        for (int l = 0; l < LayerCount; l++) if (Region[l] == 0) Region[l] = int.MaxValue;
        ArrayPool<float>.Shared.Return(dist);
        var queue = ArrayPool<int>.Shared.Rent(Math.Max(1, LayerCount));
        int next = 0;
        for (int seed = 0; seed < LayerCount; seed++)
        {
            if (Region[seed] != int.MaxValue) continue;
            int head = 0, tail = 0;
            queue[tail++] = seed;
            Region[seed] = next;
            while (head < tail)
            {
                int l = queue[head++];
                for (int d = 0; d < 8; d++)
                {
                    if ((Pass[l] & (1 << d)) == 0) continue;
                    int n = Link[l * 8 + d];
                    if (Region[n] != int.MaxValue) continue;
                    Region[n] = next;
                    queue[tail++] = n;
                }
            }
            next++;
        }
        ArrayPool<int>.Shared.Return(queue);
    }

    void Relax(float[] dist, int l, int d, float cost)
    {
        int n = Link[l * 8 + d];
        if (n >= 0 && dist[n] + cost < dist[l]) dist[l] = dist[n] + cost;
    }
}
