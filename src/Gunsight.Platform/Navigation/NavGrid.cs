using System.Numerics;

namespace Gunsight.Platform.Navigation;

/// <summary>
/// The walkable grid: square cells over the terrains' footprint, walkable where the ground is
/// gentle and no obstacle (grown by the agent radius) stands. Cells are 8-connected; a diagonal
/// step needs both cells beside it walkable. Connected areas are labelled so a search never
/// explores an area it cannot leave.
/// </summary>
internal sealed class NavGrid
{
    private const float Sqrt2 = 1.41421356f;

    public float OriginX, OriginZ, CellSize;
    public int Width, Depth;
    public bool[] Walkable = [];
    public int[] Area = [];
    public TerrainCollider[] Terrains = [];

    // Search buffers, reused by every search.
    private float[] _g = [];
    private int[] _parent = [];
    private int[] _seen = [];
    private int[] _closed = [];
    private int _searchId;
    private int[] _heapNode = new int[256];
    private float[] _heapKey = new float[256];
    private int _heapCount;
    private int[] _cells = new int[256];

    public void Allocate(int width, int depth)
    {
        Width = width;
        Depth = depth;
        int n = width * depth;
        if (Walkable.Length != n)
        {
            Walkable = new bool[n];
            Area = new int[n];
            _g = new float[n];
            _parent = new int[n];
            _seen = new int[n];
            _closed = new int[n];
            _searchId = 0;
        }
        else
        {
            Array.Clear(Walkable);
            Array.Clear(Area);
        }
    }

    public bool InGrid(int x, int z) => (uint)x < (uint)Width && (uint)z < (uint)Depth;
    public bool IsWalkable(int x, int z) => InGrid(x, z) && Walkable[z * Width + x];

    public void CellOf(float worldX, float worldZ, out int x, out int z)
    {
        float fx = (worldX - OriginX) / CellSize, fz = (worldZ - OriginZ) / CellSize;
        x = float.IsFinite(fx) ? (int)MathF.Floor(Math.Clamp(fx, -1, Width)) : -1;
        z = float.IsFinite(fz) ? (int)MathF.Floor(Math.Clamp(fz, -1, Depth)) : -1;
    }

    public Vector2 CenterOf(int x, int z) => new(OriginX + (x + 0.5f) * CellSize, OriginZ + (z + 0.5f) * CellSize);

    /// <summary>The ground height at a world x, z, from the first terrain under it.</summary>
    public bool TryGroundHeight(float worldX, float worldZ, out float height)
    {
        for (int i = 0; i < Terrains.Length; i++)
        {
            var t = Terrains[i];
            if (t.IsDestroyed || !t.Contains(worldX, worldZ)) continue;
            height = t.SampleHeight(worldX, worldZ);
            return true;
        }
        height = 0;
        return false;
    }

    /// <summary>
    /// Labels the connected walkable areas (1, 2, ...); blocked cells keep 0. A diagonal step
    /// needs both cells beside it open, so the areas are exactly the side-by-side (4-connected)
    /// ones: one pass with a union-find over rows, then a pass that numbers the roots.
    /// </summary>
    public void LabelAreas()
    {
        var uf = _parent; // free between searches
        var walk = Walkable;
        int w = Width;
        for (int i = 0; i < walk.Length; i++)
        {
            if (!walk[i]) continue;
            int x = i % w;
            int left = x > 0 && walk[i - 1] ? Find(uf, i - 1) : -1;
            int up = i >= w && walk[i - w] ? Find(uf, i - w) : -1;
            if (left < 0 && up < 0) uf[i] = i;
            else if (up < 0) uf[i] = left;
            else if (left < 0) uf[i] = up;
            else
            {
                int root = Math.Min(left, up);
                uf[Math.Max(left, up)] = root;
                uf[i] = root;
            }
        }
        int label = 0;
        for (int i = 0; i < walk.Length; i++)
        {
            if (!walk[i]) { Area[i] = 0; continue; }
            int r = Find(uf, i);
            // Roots are the lowest cell of their area, so a root is numbered before its other cells.
            Area[i] = r == i ? ++label : Area[r];
        }
    }

    private static int Find(int[] uf, int i)
    {
        while (uf[i] != i)
        {
            uf[i] = uf[uf[i]];
            i = uf[i];
        }
        return i;
    }

    private bool CanStep(int x, int z, int nx, int nz)
    {
        if (!IsWalkable(nx, nz)) return false;
        if (nx != x && nz != z) return IsWalkable(nx, z) && IsWalkable(x, nz);
        return true;
    }

    /// <summary>
    /// The walkable cell nearest to a world point (by distance from the point to the cell
    /// centre), limited to <paramref name="area"/> unless it is 0. False when there is none.
    /// </summary>
    public bool NearestWalkable(float worldX, float worldZ, int area, out int cell)
    {
        cell = -1;
        if (!float.IsFinite(worldX) || !float.IsFinite(worldZ)) return false;
        CellOf(worldX, worldZ, out int cx, out int cz);
        cx = Math.Clamp(cx, 0, Width - 1);
        cz = Math.Clamp(cz, 0, Depth - 1);
        float best = float.PositiveInfinity;
        int maxRing = Math.Max(Width, Depth);
        var p = new Vector2(worldX, worldZ);
        // The clamped cell may lie far from an off-grid point: rings are measured from it, distances from the point.
        float offset = Vector2.Distance(p, CenterOf(cx, cz));
        for (int r = 0; r <= maxRing; r++)
        {
            // Every cell of ring r is at least (r - 1) cells from the point's own cell.
            if (best < float.PositiveInfinity && (r - 1) * CellSize - offset > MathF.Sqrt(best)) break;
            for (int dz = -r; dz <= r; dz++)
            {
                int z = cz + dz;
                if (z < 0 || z >= Depth) continue;
                bool edgeRow = dz == -r || dz == r;
                for (int dx = -r; dx <= r; dx += edgeRow ? 1 : 2 * r)
                {
                    int x = cx + dx;
                    if (x >= 0 && x < Width)
                    {
                        int i = z * Width + x;
                        if (Walkable[i] && (area == 0 || Area[i] == area))
                        {
                            float d = Vector2.DistanceSquared(p, CenterOf(x, z));
                            if (d < best) { best = d; cell = i; }
                        }
                    }
                    if (r == 0) break;
                }
            }
        }
        return cell >= 0;
    }

    // ---------- search ----------

    /// <summary>
    /// A* from one walkable cell to another of the same area, 8-connected with an octile
    /// heuristic. Fills <see cref="PathCells"/> from start to goal and returns its length, or 0.
    /// </summary>
    public int FindPath(int start, int goal)
    {
        if (start < 0 || goal < 0 || !Walkable[start] || !Walkable[goal]) return 0;
        if (++_searchId == int.MaxValue)
        {
            Array.Clear(_seen);
            Array.Clear(_closed);
            _searchId = 1;
        }
        int id = _searchId;
        int gx = goal % Width, gz = goal / Width;
        _heapCount = 0;
        _g[start] = 0;
        _parent[start] = -1;
        _seen[start] = id;
        Push(start, Heuristic(start % Width, start / Width, gx, gz));

        // PERF: reused score, parent and heap arrays; stamps instead of clearing between searches.
        bool found = false;
        while (_heapCount > 0)
        {
            int c = Pop();
            if (_closed[c] == id) continue;
            _closed[c] = id;
            if (c == goal) { found = true; break; }
            int cx = c % Width, cz = c / Width;
            float gc = _g[c];
            for (int dz = -1; dz <= 1; dz++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dz == 0) continue;
                    int nx = cx + dx, nz = cz + dz;
                    if (!CanStep(cx, cz, nx, nz)) continue;
                    int ni = nz * Width + nx;
                    if (_closed[ni] == id) continue;
                    float ng = gc + (dx != 0 && dz != 0 ? Sqrt2 : 1f);
                    if (_seen[ni] == id && ng >= _g[ni]) continue;
                    _seen[ni] = id;
                    _g[ni] = ng;
                    _parent[ni] = c;
                    Push(ni, ng + Heuristic(nx, nz, gx, gz));
                }
        }
        if (!found) return 0;

        int count = 0;
        for (int c = goal; c >= 0; c = _parent[c])
        {
            if (count == _cells.Length) Array.Resize(ref _cells, _cells.Length * 2);
            _cells[count++] = c;
        }
        Array.Reverse(_cells, 0, count);
        return count;
    }

    /// <summary>The cells of the last path found, start first.</summary>
    public ReadOnlySpan<int> PathCells(int count) => _cells.AsSpan(0, count);

    private static float Heuristic(int x, int z, int gx, int gz)
    {
        int dx = Math.Abs(x - gx), dz = Math.Abs(z - gz);
        return dx + dz + (Sqrt2 - 2f) * Math.Min(dx, dz);
    }

    private void Push(int node, float key)
    {
        if (_heapCount == _heapNode.Length)
        {
            Array.Resize(ref _heapNode, _heapNode.Length * 2);
            Array.Resize(ref _heapKey, _heapKey.Length * 2);
        }
        int i = _heapCount++;
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (_heapKey[p] <= key) break;
            _heapNode[i] = _heapNode[p];
            _heapKey[i] = _heapKey[p];
            i = p;
        }
        _heapNode[i] = node;
        _heapKey[i] = key;
    }

    private int Pop()
    {
        int top = _heapNode[0];
        int lastNode = _heapNode[--_heapCount];
        float lastKey = _heapKey[_heapCount];
        int i = 0;
        while (true)
        {
            int l = 2 * i + 1;
            if (l >= _heapCount) break;
            int r = l + 1;
            int m = r < _heapCount && _heapKey[r] < _heapKey[l] ? r : l;
            if (_heapKey[m] >= lastKey) break;
            _heapNode[i] = _heapNode[m];
            _heapKey[i] = _heapKey[m];
            i = m;
        }
        if (_heapCount > 0)
        {
            _heapNode[i] = lastNode;
            _heapKey[i] = lastKey;
        }
        return top;
    }

    /// <summary>
    /// Whether the straight segment between two world points crosses only walkable cells
    /// (every cell it touches; at an exact corner both cells beside it).
    /// </summary>
    public bool LineOfSight(Vector2 a, Vector2 b)
    {
        float ax = (a.X - OriginX) / CellSize, az = (a.Y - OriginZ) / CellSize;
        float bx = (b.X - OriginX) / CellSize, bz = (b.Y - OriginZ) / CellSize;
        int x = (int)MathF.Floor(ax), z = (int)MathF.Floor(az);
        int ex = (int)MathF.Floor(bx), ez = (int)MathF.Floor(bz);
        if (!IsWalkable(x, z) || !IsWalkable(ex, ez)) return false;
        float dx = bx - ax, dz = bz - az;
        int sx = dx > 0 ? 1 : -1, sz = dz > 0 ? 1 : -1;
        float tdx = dx != 0 ? MathF.Abs(1f / dx) : float.PositiveInfinity;
        float tdz = dz != 0 ? MathF.Abs(1f / dz) : float.PositiveInfinity;
        float tmx = dx != 0 ? ((sx > 0 ? x + 1 - ax : ax - x) * tdx) : float.PositiveInfinity;
        float tmz = dz != 0 ? ((sz > 0 ? z + 1 - az : az - z) * tdz) : float.PositiveInfinity;
        int guard = Math.Abs(ex - x) + Math.Abs(ez - z) + 2;
        while ((x != ex || z != ez) && guard-- > 0)
        {
            if (MathF.Abs(tmx - tmz) < 1e-6f)
            {
                // Through a corner: both side cells must be open.
                if (!IsWalkable(x + sx, z) || !IsWalkable(x, z + sz)) return false;
                x += sx; z += sz;
                tmx += tdx; tmz += tdz;
            }
            else if (tmx < tmz) { x += sx; tmx += tdx; }
            else { z += sz; tmz += tdz; }
            if (tmx > 1f + 1e-6f && tmz > 1f + 1e-6f && (x != ex || z != ez)) break;
            if (!IsWalkable(x, z)) return false;
        }
        return true;
    }
}
