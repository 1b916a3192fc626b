using System.Numerics;

namespace ShadowErrands.Platform;

/// <summary>Why a path query ended the way it did.</summary>
public enum NavPathResult
{
    Found,
    /// <summary>No walkable cell within <see cref="NavGrid.MaxSnapDistance"/> of the start.</summary>
    StartUnwalkable,
    /// <summary>No walkable cell within <see cref="NavGrid.MaxSnapDistance"/> of the end.</summary>
    EndUnwalkable,
    /// <summary>Start and end lie in walkable regions that do not touch.</summary>
    Unreachable,
    /// <summary>The search gave up after <see cref="NavGrid.MaxSearchNodes"/> cells.</summary>
    SearchLimit,
}

/// <summary>
/// A walkable grid over the ground plane (x, z), baked once per level. Cells within the agent
/// radius of an obstacle are unwalkable, so paths keep an agent's centre clear of walls.
/// Queries are single-threaded and reuse the grid's own scratch buffers: in steady state a path
/// query allocates nothing beyond growing the caller's list.
/// </summary>
public sealed class NavGrid
{
    public const float MaxCellSize = 0.5f;
    const float Sqrt2 = 1.41421356f;

    public Vector3 Min { get; }
    public float CellSize { get; }
    public float AgentRadius { get; }
    public int Width { get; }
    public int Depth { get; }
    public int CellCount => Width * Depth;
    public int WalkableCount { get; }

    /// <summary>How far a blocked start or end point may be moved to the nearest walkable cell.</summary>
    public float MaxSnapDistance { get; set; } = 2f;
    /// <summary>Cells a single search may expand before it answers "no path".</summary>
    public int MaxSearchNodes { get; set; }

    /// <summary>Paths answered since the grid was made (found or not); a cheap counter for benchmarks.</summary>
    public long QueryCount { get; private set; }
    /// <summary>Cells the last query expanded (0 when it needed no search).</summary>
    public int LastSearchExpanded { get; private set; }

    readonly bool[] _walkable;
    readonly float[] _height;
    readonly int[] _region;   // connected walkable region per cell, -1 when blocked

    // search scratch, reused by every query
    readonly float[] _costSoFar;
    readonly int[] _parent;
    readonly int[] _openStamp, _closedStamp;
    int _stamp;
    HeapItem[] _heap = new HeapItem[256];
    int _heapCount;
    readonly List<int> _cells = new(256);

    struct HeapItem { public float F; public float G; public int Cell; }

    NavGrid(Vector3 min, float cellSize, float agentRadius, int width, int depth, bool[] walkable, float[] height)
    {
        Min = min; CellSize = cellSize; AgentRadius = agentRadius;
        Width = width; Depth = depth;
        _walkable = walkable; _height = height;
        int n = width * depth;
        _region = new int[n];
        _costSoFar = new float[n];
        _parent = new int[n];
        _openStamp = new int[n];
        _closedStamp = new int[n];
        int count = 0;
        for (int i = 0; i < n; i++) if (walkable[i]) count++;
        WalkableCount = count;
        MaxSearchNodes = n;
        LabelRegions();
    }

    /// <summary>
    /// Bakes a grid over [min, max] (x and z; min.Y is the ground height when no height function is
    /// given). <paramref name="isBlocked"/> receives the ground point at a cell's centre and the agent
    /// radius, and answers whether an agent standing there would touch an obstacle (the ground itself
    /// does not count). <paramref name="groundHeight"/> answers the ground height at (x, z), or null
    /// where there is no ground (water, holes). Cell sizes above 0.5 m are reduced to 0.5 m.
    /// <paramref name="nothingNear"/>, when given, is asked first for a patch of cells with the box
    /// around their ground points and the agent radius: true promises that <paramref name="isBlocked"/>
    /// would say false for every one of them, so a patch of open ground costs one question, not one a cell.
    /// </summary>
    public static NavGrid Bake(Vector3 min, Vector3 max, float cellSize, float agentRadius,
        Func<Vector3, float, bool> isBlocked, Func<float, float, float?>? groundHeight = null,
        Func<Vector3, Vector3, float, bool>? nothingNear = null)
    {
        ArgumentNullException.ThrowIfNull(isBlocked);
        if (!float.IsFinite(cellSize) || cellSize <= 0) throw new ArgumentOutOfRangeException(nameof(cellSize));
        if (!float.IsFinite(agentRadius) || agentRadius < 0) throw new ArgumentOutOfRangeException(nameof(agentRadius));
        if (!(max.X > min.X) || !(max.Z > min.Z)) throw new ArgumentException("bounds are empty");
        cellSize = MathF.Min(cellSize, MaxCellSize);
        int w = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / cellSize - 1e-4f));
        int d = Math.Max(1, (int)MathF.Ceiling((max.Z - min.Z) / cellSize - 1e-4f));
        var walkable = new bool[w * d];
        var height = new float[w * d];
        var hasGround = new bool[w * d];
        for (int z = 0; z < d; z++)
        {
            for (int x = 0; x < w; x++)
            {
                int i = z * w + x;
                float cx = min.X + (x + 0.5f) * cellSize, cz = min.Z + (z + 0.5f) * cellSize;
                float? h = groundHeight == null ? min.Y : groundHeight(cx, cz);
                if (h is not float hv || !float.IsFinite(hv)) { height[i] = min.Y; continue; }
                height[i] = hv;
                hasGround[i] = true;
            }
        }
        for (int z0 = 0; z0 < d; z0 += PatchCells)
        {
            for (int x0 = 0; x0 < w; x0 += PatchCells)
            {
                int x1 = Math.Min(w, x0 + PatchCells), z1 = Math.Min(d, z0 + PatchCells);
                bool open = false;
                if (nothingNear != null)
                {
                    float lo = float.MaxValue, hi = float.MinValue;
                    for (int z = z0; z < z1; z++)
                        for (int x = x0; x < x1; x++)
                        {
                            int i = z * w + x;
                            if (!hasGround[i]) continue;
                            lo = MathF.Min(lo, height[i]);
                            hi = MathF.Max(hi, height[i]);
                        }
                    if (lo > hi) continue;   // no ground anywhere in the patch
                    var boxMin = new Vector3(min.X + (x0 + 0.5f) * cellSize, lo, min.Z + (z0 + 0.5f) * cellSize);
                    var boxMax = new Vector3(min.X + (x1 - 0.5f) * cellSize, hi, min.Z + (z1 - 0.5f) * cellSize);
                    open = nothingNear(boxMin, boxMax, agentRadius);
                }
                for (int z = z0; z < z1; z++)
                    for (int x = x0; x < x1; x++)
                    {
                        int i = z * w + x;
                        if (!hasGround[i]) continue;
                        walkable[i] = open || !isBlocked(new Vector3(min.X + (x + 0.5f) * cellSize, height[i], min.Z + (z + 0.5f) * cellSize), agentRadius);
                    }
            }
        }
        return new NavGrid(new Vector3(min.X, min.Y, min.Z), cellSize, agentRadius, w, d, walkable, height);
    }

    /// <summary>A grid from cells baked before (a kept bake); the arrays are taken, not copied.</summary>
    public static NavGrid FromCells(Vector3 min, float cellSize, float agentRadius, int width, int depth, bool[] walkable, float[] height)
    {
        ArgumentNullException.ThrowIfNull(walkable);
        ArgumentNullException.ThrowIfNull(height);
        if (width <= 0 || depth <= 0 || walkable.Length != width * depth || height.Length != width * depth)
            throw new ArgumentException("the cells do not fill the grid");
        return new NavGrid(min, cellSize, agentRadius, width, depth, walkable, height);
    }

    /// <summary>Ground height per cell, row by row (z then x); blocked cells keep what the bake found.</summary>
    public ReadOnlySpan<float> Heights => _height;

    /// <summary>Cells a side of the patches <c>nothingNear</c> is asked about.</summary>
    const int PatchCells = 4;

    // ---------- cells ----------

    public bool InBounds(int x, int z) => (uint)x < (uint)Width && (uint)z < (uint)Depth;

    public bool IsWalkable(int x, int z) => InBounds(x, z) && _walkable[z * Width + x];

    /// <summary>Whether the point's cell is walkable (false outside the grid).</summary>
    public bool IsWalkable(Vector3 p)
    {
        CellOf(p, out int x, out int z);
        return IsWalkable(x, z);
    }

    public void CellOf(Vector3 p, out int x, out int z)
    {
        x = (int)MathF.Floor((p.X - Min.X) / CellSize);
        z = (int)MathF.Floor((p.Z - Min.Z) / CellSize);
    }

    public Vector3 CellCenter(int x, int z)
    {
        int i = Math.Clamp(z, 0, Depth - 1) * Width + Math.Clamp(x, 0, Width - 1);
        return new Vector3(Min.X + (x + 0.5f) * CellSize, _height[i], Min.Z + (z + 0.5f) * CellSize);
    }

    /// <summary>Ground height of the cell under (x, z), or null outside the grid or where there is no walkable ground.</summary>
    public float? GroundHeight(float x, float z)
    {
        int cx = (int)MathF.Floor((x - Min.X) / CellSize), cz = (int)MathF.Floor((z - Min.Z) / CellSize);
        if (!IsWalkable(cx, cz)) return null;
        return _height[cz * Width + cx];
    }

    /// <summary>Whether a and b lie in the same connected walkable region.</summary>
    public bool Connected(Vector3 a, Vector3 b)
    {
        CellOf(a, out int ax, out int az);
        CellOf(b, out int bx, out int bz);
        if (!IsWalkable(ax, az) || !IsWalkable(bx, bz)) return false;
        return _region[az * Width + ax] == _region[bz * Width + bx];
    }

    /// <summary>The centre of the walkable cell nearest to <paramref name="p"/> within <see cref="MaxSnapDistance"/>.</summary>
    public bool FindNearestWalkable(Vector3 p, out Vector3 nearest)
    {
        if (NearestWalkableCell(p, out int cell))
        {
            nearest = IsWalkable(p) ? new Vector3(p.X, _height[cell], p.Z) : CellCenter(cell % Width, cell / Width);
            return true;
        }
        nearest = p;
        return false;
    }

    bool NearestWalkableCell(Vector3 p, out int cell)
    {
        CellOf(p, out int px, out int pz);
        if (IsWalkable(px, pz)) { cell = pz * Width + px; return true; }
        int rings = (int)MathF.Ceiling(MaxSnapDistance / CellSize);
        float best = float.MaxValue;
        cell = -1;
        for (int r = 1; r <= rings; r++)
        {
            for (int dz = -r; dz <= r; dz++)
            {
                bool edgeRow = dz == -r || dz == r;
                int step = edgeRow ? 1 : 2 * r;
                for (int dx = -r; dx <= r; dx += step)
                {
                    int x = px + dx, z = pz + dz;
                    if (!IsWalkable(x, z)) continue;
                    float cx = Min.X + (x + 0.5f) * CellSize - p.X, cz = Min.Z + (z + 0.5f) * CellSize - p.Z;
                    float d2 = cx * cx + cz * cz;
                    if (d2 < best) { best = d2; cell = z * Width + x; }
                }
            }
            // A cell of the next ring can still be nearer than a corner of this one; one more ring settles it.
            float nextRing = (r + 0.5f) * CellSize;
            if (cell >= 0 && best <= nextRing * nextRing) break;
        }
        return cell >= 0;
    }

    // ---------- line of sight ----------

    /// <summary>
    /// True when the straight segment from a to b (in the ground plane) crosses only walkable cells,
    /// never squeezing diagonally between two blocked cells.
    /// </summary>
    public bool LineOfSight(Vector3 a, Vector3 b)
    {
        float ax = (a.X - Min.X) / CellSize, az = (a.Z - Min.Z) / CellSize;
        float bx = (b.X - Min.X) / CellSize, bz = (b.Z - Min.Z) / CellSize;
        int x = (int)MathF.Floor(ax), z = (int)MathF.Floor(az);
        int ex = (int)MathF.Floor(bx), ez = (int)MathF.Floor(bz);
        if (!IsWalkable(x, z)) return false;
        float dx = bx - ax, dz = bz - az;
        int sx = dx > 0 ? 1 : dx < 0 ? -1 : 0, sz = dz > 0 ? 1 : dz < 0 ? -1 : 0;
        float tdx = sx != 0 ? MathF.Abs(1f / dx) : float.PositiveInfinity;
        float tdz = sz != 0 ? MathF.Abs(1f / dz) : float.PositiveInfinity;
        float tmx = sx > 0 ? (x + 1 - ax) * tdx : sx < 0 ? (ax - x) * tdx : float.PositiveInfinity;
        float tmz = sz > 0 ? (z + 1 - az) * tdz : sz < 0 ? (az - z) * tdz : float.PositiveInfinity;
        // Each step moves at least one cell; the guard only stops float drift from walking on forever.
        int guard = Math.Abs(ex - x) + Math.Abs(ez - z) + 2;
        while ((x != ex || z != ez) && guard-- > 0)
        {
            float diff = tmx - tmz;
            if (MathF.Abs(diff) < 1e-6f)
            {
                // Through a corner: both side cells must be open, as for a diagonal step.
                if (!IsWalkable(x + sx, z) || !IsWalkable(x, z + sz)) return false;
                x += sx; z += sz; tmx += tdx; tmz += tdz;
            }
            else if (diff < 0) { x += sx; tmx += tdx; }
            else { z += sz; tmz += tdz; }
            if (!IsWalkable(x, z)) return false;
        }
        return IsWalkable(ex, ez);
    }

    // ---------- paths ----------

    /// <summary>
    /// Finds a path from <paramref name="from"/> to <paramref name="to"/> and writes its corners into
    /// <paramref name="corners"/> (cleared first): the start, the turning points, the end, each at
    /// ground height. Blocked ends are moved to the nearest walkable cell. The list is left empty
    /// when no path exists.
    /// </summary>
    public NavPathResult FindPath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        ArgumentNullException.ThrowIfNull(corners);
        corners.Clear();
        QueryCount++;
        LastSearchExpanded = 0;
        if (!NearestWalkableCell(from, out int startCell)) return NavPathResult.StartUnwalkable;
        if (!NearestWalkableCell(to, out int endCell)) return NavPathResult.EndUnwalkable;
        if (_region[startCell] != _region[endCell]) return NavPathResult.Unreachable;

        Vector3 start = IsWalkable(from) ? new Vector3(from.X, _height[startCell], from.Z) : CellCenter(startCell % Width, startCell / Width);
        Vector3 end = IsWalkable(to) ? new Vector3(to.X, _height[endCell], to.Z) : CellCenter(endCell % Width, endCell / Width);

        if (startCell == endCell || LineOfSight(start, end))
        {
            corners.Add(start);
            corners.Add(end);
            return NavPathResult.Found;
        }
        if (!Search(startCell, endCell)) return NavPathResult.SearchLimit;
        PullString(start, end, corners);
        return NavPathResult.Found;
    }

    // A* over 8 neighbours; a diagonal step needs both orthogonal neighbours open.
    bool Search(int start, int goal)
    {
        if (++_stamp == int.MaxValue)
        {
            Array.Clear(_openStamp); Array.Clear(_closedStamp);
            _stamp = 1;
        }
        int gx = goal % Width, gz = goal / Width;
        _heapCount = 0;
        _costSoFar[start] = 0; _parent[start] = -1; _openStamp[start] = _stamp;
        Push(start, 0, Heuristic(start % Width, start / Width, gx, gz));
        int expanded = 0;
        while (_heapCount > 0)
        {
            var top = Pop();
            int c = top.Cell;
            if (_closedStamp[c] == _stamp || top.G > _costSoFar[c]) continue;   // stale entry
            _closedStamp[c] = _stamp;
            if (c == goal) { LastSearchExpanded = expanded; Trace(goal); return true; }
            if (++expanded > MaxSearchNodes) { LastSearchExpanded = expanded; return false; }
            int cx = c % Width, cz = c / Width, w = Width;
            bool e = cx + 1 < w && _walkable[c + 1], wv = cx > 0 && _walkable[c - 1];
            bool n = cz + 1 < Depth && _walkable[c + w], s = cz > 0 && _walkable[c - w];
            if (e) Relax(c, c + 1, cx + 1, cz, 1f, gx, gz);
            if (wv) Relax(c, c - 1, cx - 1, cz, 1f, gx, gz);
            if (n) Relax(c, c + w, cx, cz + 1, 1f, gx, gz);
            if (s) Relax(c, c - w, cx, cz - 1, 1f, gx, gz);
            if (e && n && _walkable[c + w + 1]) Relax(c, c + w + 1, cx + 1, cz + 1, Sqrt2, gx, gz);
            if (wv && n && _walkable[c + w - 1]) Relax(c, c + w - 1, cx - 1, cz + 1, Sqrt2, gx, gz);
            if (e && s && _walkable[c - w + 1]) Relax(c, c - w + 1, cx + 1, cz - 1, Sqrt2, gx, gz);
            if (wv && s && _walkable[c - w - 1]) Relax(c, c - w - 1, cx - 1, cz - 1, Sqrt2, gx, gz);
        }
        return false;
    }

    void Relax(int from, int n, int x, int z, float cost, int gx, int gz)
    {
        if (_closedStamp[n] == _stamp) return;
        float g = _costSoFar[from] + cost;
        if (_openStamp[n] == _stamp && g >= _costSoFar[n]) return;
        _openStamp[n] = _stamp;
        _costSoFar[n] = g;
        _parent[n] = from;
        Push(n, g, g + Heuristic(x, z, gx, gz));
    }

    // Octile distance, nudged up a hair so ties favour cells nearer the goal (fewer expansions).
    static float Heuristic(int x, int z, int gx, int gz)
    {
        int dx = Math.Abs(x - gx), dz = Math.Abs(z - gz);
        int lo = Math.Min(dx, dz), hi = Math.Max(dx, dz);
        return (hi + (Sqrt2 - 1f) * lo) * 1.001f;
    }

    void Trace(int goal)
    {
        _cells.Clear();
        for (int c = goal; c >= 0; c = _parent[c]) _cells.Add(c);
        _cells.Reverse();
    }

    // Keeps only the cells where a straight line from the last kept corner would leave the walkable area.
    void PullString(Vector3 start, Vector3 end, List<Vector3> corners)
    {
        corners.Add(start);
        Vector3 anchor = start;
        int anchorIndex = 0;
        bool anchorAtCell = false;
        int last = _cells.Count - 1;
        int i = 1;
        while (i <= last)
        {
            Vector3 target = i == last ? end : CellCenter(_cells[i] % Width, _cells[i] / Width);
            // A neighbouring cell is always in sight; trusting that keeps float noise from looping here.
            if ((anchorAtCell && anchorIndex == i - 1) || LineOfSight(anchor, target)) { i++; continue; }
            // The previous cell was the farthest still in sight.
            anchorIndex = i - 1;
            anchorAtCell = true;
            int keep = _cells[anchorIndex];
            anchor = CellCenter(keep % Width, keep / Width);
            corners.Add(anchor);
        }
        corners.Add(end);
    }

    void Push(int cell, float g, float f)
    {
        if (_heapCount == _heap.Length) Array.Resize(ref _heap, _heap.Length * 2);
        int i = _heapCount++;
        var item = new HeapItem { F = f, G = g, Cell = cell };
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (_heap[p].F <= f) break;
            _heap[i] = _heap[p];
            i = p;
        }
        _heap[i] = item;
    }

    HeapItem Pop()
    {
        var top = _heap[0];
        var last = _heap[--_heapCount];
        int i = 0;
        while (true)
        {
            int l = 2 * i + 1;
            if (l >= _heapCount) break;
            int r = l + 1;
            int m = r < _heapCount && _heap[r].F < _heap[l].F ? r : l;
            if (_heap[m].F >= last.F) break;
            _heap[i] = _heap[m];
            i = m;
        }
        if (_heapCount > 0) _heap[i] = last;
        return top;
    }

    // Flood fill with the same moves as the search, so "same region" means "a path exists".
    void LabelRegions()
    {
        Array.Fill(_region, -1);
        var stack = new int[Math.Max(1, WalkableCount)];
        int label = 0;
        for (int seed = 0; seed < _walkable.Length; seed++)
        {
            if (!_walkable[seed] || _region[seed] >= 0) continue;
            int top = 0;
            stack[top++] = seed;
            _region[seed] = label;
            while (top > 0)
            {
                int c = stack[--top];
                int cx = c % Width, cz = c / Width;
                bool e = IsWalkable(cx + 1, cz), wv = IsWalkable(cx - 1, cz);
                bool n = IsWalkable(cx, cz + 1), s = IsWalkable(cx, cz - 1);
                if (e) Mark(cx + 1, cz);
                if (wv) Mark(cx - 1, cz);
                if (n) Mark(cx, cz + 1);
                if (s) Mark(cx, cz - 1);
                if (e && n) Mark(cx + 1, cz + 1);
                if (wv && n) Mark(cx - 1, cz + 1);
                if (e && s) Mark(cx + 1, cz - 1);
                if (wv && s) Mark(cx - 1, cz - 1);
            }
            label++;

            void Mark(int x, int z)
            {
                int i = z * Width + x;
                if (!_walkable[i] || _region[i] >= 0) return;
                _region[i] = label;
                stack[top++] = i;
            }
        }
        RegionCount = label;
    }

    public int RegionCount { get; private set; }
}
