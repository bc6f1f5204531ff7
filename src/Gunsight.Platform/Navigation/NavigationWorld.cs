using System.Numerics;

namespace Gunsight.Platform.Navigation;

/// <summary>
/// The walkable grid of the running scene, baked after the scene is built from the terrain and
/// the colliders marked as obstacles, and the agents that move on it.
/// </summary>
/// <remarks>
/// The grid is baked in <see cref="SceneBuilt"/> from the enabled terrain colliders of active
/// objects (cells whose slope is at most <see cref="MaxSlopeDegrees"/> are walkable) minus the
/// footprints of enabled, non-trigger colliders with <see cref="Collider.NavigationObstacle"/>,
/// grown by the agent radius. When such a collider later comes or goes (activated scenery, a
/// destroyed stone) the grid is baked again before the next move or plan, and agents replan.
/// Agents move after the behaviours' updates, with the frame's scaled time.
/// </remarks>
public sealed class NavigationWorld : EngineSystem
{
    private readonly LiveList<NavMeshAgent> _agents = new(LiveSlot.System);
    private readonly NavGrid _grid = new();
    private readonly HashSet<Collider> _baked = new();
    private readonly List<TerrainCollider> _terrainScratch = new();
    private readonly List<Collider> _obstacleScratch = new();
    private bool _hasGrid;
    private bool _dirty;
    private int _bakeCount;

    internal NavigationWorld(Engine engine) : base(engine) { }

    public IReadOnlyList<NavMeshAgent> Agents => _agents;

    /// <summary>Edge length of a grid cell in world units; used by the next bake. A huge terrain gets larger cells (at most about a million).</summary>
    public float CellSize { get; set; } = 2f;

    /// <summary>The steepest walkable ground, in degrees.</summary>
    public float MaxSlopeDegrees { get; set; } = 35f;

    /// <summary>The least radius obstacles are grown by; the bake uses the largest agent radius in the scene if that is larger.</summary>
    public float AgentRadius { get; set; } = 0.5f;

    /// <summary>Whether a walkable grid exists (a live terrain was baked).</summary>
    public bool HasGrid { get { EnsureBaked(); return _hasGrid; } }

    /// <summary>How many times the grid has been baked (for tools and tests).</summary>
    public int BakeCount => _bakeCount;

    internal NavGrid Grid => _grid;

    internal void SetLive(NavMeshAgent a, bool live)
    {
        _agents.SetLive(a, live);
    }

    /// <summary>A terrain or obstacle came or went: bake again if the grid did not count it so.</summary>
    internal void ColliderLiveChanged(Collider c, bool live)
    {
        bool relevant = c is TerrainCollider || (c.NavigationObstacle && !c.IsTrigger);
        if (!relevant) return;
        if (_baked.Contains(c) != live) _dirty = true;
    }

    protected internal override void SceneBuilt() => Bake();

    protected internal override void SceneUnloaded()
    {
        _dirty = true;
        _baked.Clear();
    }

    // ---------- baking ----------

    /// <summary>
    /// Bakes the grid now from the enabled terrains and obstacles of active objects. The engine
    /// calls it when a scene is built; call it after building a world by hand.
    /// </summary>
    public void Bake()
    {
        _dirty = false;
        _bakeCount++;
        _baked.Clear();
        _terrainScratch.Clear();
        _obstacleScratch.Clear();
        _grid.Terrains = [];
        float radius = float.IsFinite(AgentRadius) ? MathF.Max(0f, AgentRadius) : 0.5f;
        foreach (var go in Engine.AllObjects(includeInactive: true))
        {
            var comps = go.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                var comp = comps[i];
                if (comp.IsDestroyed) continue;
                if (comp is NavMeshAgent agent)
                {
                    if (float.IsFinite(agent.Radius) && agent.Radius > radius) radius = agent.Radius;
                    continue;
                }
                if (comp is not Collider c || !c.Enabled || !go.ActiveInHierarchy) continue;
                if (c is TerrainCollider t)
                {
                    if (t.Heights == null) continue;
                    _terrainScratch.Add(t);
                    _baked.Add(t);
                }
                else if (c.NavigationObstacle && !c.IsTrigger)
                {
                    _obstacleScratch.Add(c);
                    _baked.Add(c);
                }
            }
        }

        _hasGrid = _terrainScratch.Count > 0 && BuildGrid(radius);
        _terrainScratch.Clear();
        _obstacleScratch.Clear();
        for (int i = 0; i < _agents.Count; i++) if (_agents[i] is { } a) a.NeedsReplan = true;
    }

    private bool BuildGrid(float radius)
    {
        float minX = float.PositiveInfinity, minZ = float.PositiveInfinity, maxX = float.NegativeInfinity, maxZ = float.NegativeInfinity;
        for (int i = 0; i < _terrainScratch.Count; i++)
        {
            var t = _terrainScratch[i];
            var o = t.WorldOrigin;
            if (!Collider.Finite(o)) continue;
            minX = MathF.Min(minX, o.X);
            minZ = MathF.Min(minZ, o.Z);
            maxX = MathF.Max(maxX, o.X + t.Heights!.SizeX);
            maxZ = MathF.Max(maxZ, o.Z + t.Heights.SizeZ);
        }
        if (!(maxX > minX) || !(maxZ > minZ)) return false;

        float cell = float.IsFinite(CellSize) && CellSize > 0.05f ? CellSize : 2f;
        const double MaxCells = 1 << 20;
        double cells = Math.Ceiling((maxX - minX) / cell) * Math.Ceiling((maxZ - minZ) / cell);
        if (cells > MaxCells) cell *= (float)Math.Sqrt(cells / MaxCells) * 1.01f;
        int width = Math.Max(1, (int)MathF.Ceiling((maxX - minX) / cell));
        int depth = Math.Max(1, (int)MathF.Ceiling((maxZ - minZ) / cell));

        var g = _grid;
        g.OriginX = minX;
        g.OriginZ = minZ;
        g.CellSize = cell;
        g.Terrains = _terrainScratch.ToArray();
        g.Allocate(width, depth);

        // Gentle ground: the height difference across the cell in x and in z. The ground rarely
        // changes when obstacles do, so its cells are kept and reused by later bakes.
        float maxSlope = MathF.Tan(Math.Clamp(float.IsFinite(MaxSlopeDegrees) ? MaxSlopeDegrees : 35f, 0f, 89.9f) * MathUtil.Deg2Rad);
        if (!TryReuseGround(g, maxSlope))
        {
            float half = cell * 0.5f;
            for (int z = 0; z < depth; z++)
                for (int x = 0; x < width; x++)
                {
                    var c = g.CenterOf(x, z);
                    if (!g.TryGroundHeight(c.X, c.Y, out float h)) continue;
                    float hl = GroundOr(g, c.X - half, c.Y, h), hr = GroundOr(g, c.X + half, c.Y, h);
                    float hd = GroundOr(g, c.X, c.Y - half, h), hu = GroundOr(g, c.X, c.Y + half, h);
                    float gx = (hr - hl) / cell, gz = (hu - hd) / cell;
                    float slope = MathF.Sqrt(gx * gx + gz * gz);
                    g.Walkable[z * width + x] = slope <= maxSlope; // NaN: not walkable
                }
            RememberGround(g, maxSlope);
        }

        for (int i = 0; i < _obstacleScratch.Count; i++) StampObstacle(_obstacleScratch[i], radius);
        g.LabelAreas();
        return true;
    }

    // The ground cells of a bake are kept for the next: obstacles change far more often than the
    // ground, and every load of a scene (in every engine of the process) shares the same height
    // fields. The cache hangs off the first height field, so it goes when the field goes.
    private sealed class GroundCache
    {
        public (HeightField Field, Vector3 Origin, int Version)[] Key = [];
        public (float X, float Z, float Cell, int W, int D, float Slope) Grid;
        public bool[] Mask = [];
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<HeightField, GroundCache> GroundCaches = new();

    private static bool TryReuseGround(NavGrid g, float maxSlope)
    {
        if (g.Terrains.Length == 0 || !GroundCaches.TryGetValue(g.Terrains[0].Heights!, out var cache)) return false;
        lock (cache)
        {
            if (cache.Grid != (g.OriginX, g.OriginZ, g.CellSize, g.Width, g.Depth, maxSlope)) return false;
            if (cache.Key.Length != g.Terrains.Length || cache.Mask.Length != g.Walkable.Length) return false;
            for (int i = 0; i < g.Terrains.Length; i++)
                if (cache.Key[i] != GroundKey(g.Terrains[i])) return false;
            Array.Copy(cache.Mask, g.Walkable, g.Walkable.Length);
            return true;
        }
    }

    private static void RememberGround(NavGrid g, float maxSlope)
    {
        if (g.Terrains.Length == 0) return;
        var cache = GroundCaches.GetValue(g.Terrains[0].Heights!, static _ => new GroundCache());
        lock (cache)
        {
            cache.Grid = (g.OriginX, g.OriginZ, g.CellSize, g.Width, g.Depth, maxSlope);
            cache.Key = new (HeightField, Vector3, int)[g.Terrains.Length];
            for (int i = 0; i < g.Terrains.Length; i++) cache.Key[i] = GroundKey(g.Terrains[i]);
            cache.Mask = (bool[])g.Walkable.Clone();
        }
    }

    private static (HeightField Field, Vector3 Origin, int Version) GroundKey(TerrainCollider t) =>
        (t.Heights!, t.WorldOrigin, t.Heights!.Version);

    private static float GroundOr(NavGrid g, float x, float z, float fallback) =>
        g.TryGroundHeight(x, z, out float h) ? h : fallback;

    /// <summary>Blocks the cells whose centre lies within <paramref name="radius"/> of the obstacle's outline seen from above.</summary>
    private void StampObstacle(Collider c, float radius)
    {
        var s = WorldShape.Empty;
        c.ComputeShape(ref s);
        if (s.Kind == ShapeKind.Empty || s.Kind == ShapeKind.Terrain) return;
        var g = _grid;

        Span<Vector2> hull = stackalloc Vector2[8];
        int hullCount = 0;
        float grow = radius;
        if (s.Kind == ShapeKind.Box)
        {
            Span<Vector2> corners = stackalloc Vector2[8];
            int k = 0;
            for (int sx = -1; sx <= 1; sx += 2)
                for (int sy = -1; sy <= 1; sy += 2)
                    for (int sz = -1; sz <= 1; sz += 2)
                    {
                        var p = s.Center + s.AxisX * (sx * s.Half.X) + s.AxisY * (sy * s.Half.Y) + s.AxisZ * (sz * s.Half.Z);
                        corners[k++] = new Vector2(p.X, p.Z);
                    }
            hullCount = ConvexHull(corners, hull);
        }
        else grow += s.Radius;

        float minX = s.Min.X - radius, maxX = s.Max.X + radius, minZ = s.Min.Z - radius, maxZ = s.Max.Z + radius;
        g.CellOf(minX, minZ, out int x0, out int z0);
        g.CellOf(maxX, maxZ, out int x1, out int z1);
        x0 = Math.Max(x0, 0); z0 = Math.Max(z0, 0);
        x1 = Math.Min(x1, g.Width - 1); z1 = Math.Min(z1, g.Depth - 1);
        var a = new Vector2(s.P0.X, s.P0.Z);
        var b = new Vector2(s.P1.X, s.P1.Z);
        float grow2 = grow * grow;
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                var p = g.CenterOf(x, z);
                bool blocked = s.Kind == ShapeKind.Box
                    ? DistanceSquaredToPolygon(p, hull[..hullCount]) <= grow2
                    : DistanceSquaredToSegment(p, a, b) <= grow2;
                if (blocked) g.Walkable[z * g.Width + x] = false;
            }
    }

    /// <summary>The convex hull of a few points, counter-clockwise (monotone chain).</summary>
    private static int ConvexHull(Span<Vector2> pts, Span<Vector2> hull)
    {
        // Insertion sort by x then y: eight points.
        for (int i = 1; i < pts.Length; i++)
        {
            var v = pts[i];
            int j = i - 1;
            while (j >= 0 && (pts[j].X > v.X || (pts[j].X == v.X && pts[j].Y > v.Y))) { pts[j + 1] = pts[j]; j--; }
            pts[j + 1] = v;
        }
        Span<Vector2> work = stackalloc Vector2[pts.Length * 2];
        int k = 0;
        for (int i = 0; i < pts.Length; i++)
        {
            while (k >= 2 && Cross(work[k - 2], work[k - 1], pts[i]) <= 0) k--;
            work[k++] = pts[i];
        }
        for (int i = pts.Length - 2, lower = k + 1; i >= 0; i--)
        {
            while (k >= lower && Cross(work[k - 2], work[k - 1], pts[i]) <= 0) k--;
            work[k++] = pts[i];
        }
        int n = Math.Max(1, k - 1);
        int count = Math.Min(n, hull.Length);
        work[..count].CopyTo(hull);
        return count;
    }

    private static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);

    private static float DistanceSquaredToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 > 1e-12f ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return Vector2.DistanceSquared(p, a + ab * t);
    }

    /// <summary>0 inside a counter-clockwise convex polygon, else the squared distance to its edges.</summary>
    private static float DistanceSquaredToPolygon(Vector2 p, ReadOnlySpan<Vector2> poly)
    {
        if (poly.Length == 1) return Vector2.DistanceSquared(p, poly[0]);
        bool inside = poly.Length >= 3;
        float best = float.PositiveInfinity;
        for (int i = 0; i < poly.Length; i++)
        {
            var a = poly[i];
            var b = poly[(i + 1) % poly.Length];
            if (Cross(a, b, p) < 0) inside = false;
            best = MathF.Min(best, DistanceSquaredToSegment(p, a, b));
        }
        return inside ? 0f : best;
    }

    internal void EnsureBaked()
    {
        if (_dirty) Bake();
    }

    // ---------- queries ----------

    /// <summary>Whether a world x, z lies on a walkable cell.</summary>
    public bool IsWalkable(Vector3 position)
    {
        EnsureBaked();
        if (!_hasGrid) return false;
        _grid.CellOf(position.X, position.Z, out int x, out int z);
        return _grid.IsWalkable(x, z);
    }

    /// <summary>The ground height under a world x, z, when a baked terrain lies there.</summary>
    public bool TryGetGroundHeight(float worldX, float worldZ, out float height)
    {
        EnsureBaked();
        height = 0;
        return _hasGrid && _grid.TryGroundHeight(worldX, worldZ, out height);
    }

    /// <summary>
    /// Plans a smoothed path on the grid and writes its corners, start excluded, destination
    /// last, into <paramref name="corners"/>; returns their count. A destination off the grid or
    /// on a blocked or unreachable cell is replaced by the nearest reachable cell. With no grid
    /// the path is the straight line to the destination at the start's height.
    /// </summary>
    public int CalculatePath(Vector3 from, Vector3 to, ref Vector3[] corners)
    {
        EnsureBaked();
        if (!Collider.Finite(from) || !Collider.Finite(to)) return 0;
        if (!_hasGrid)
        {
            EnsureCapacity(ref corners, 1);
            corners[0] = new Vector3(to.X, from.Y, to.Z);
            return 1;
        }
        var g = _grid;
        if (!g.NearestWalkable(from.X, from.Z, 0, out int start)) return 0;
        int area = g.Area[start];
        g.CellOf(to.X, to.Z, out int tx, out int tz);
        bool exactGoal = g.IsWalkable(tx, tz) && g.Area[tz * g.Width + tx] == area;
        int goal = exactGoal ? tz * g.Width + tx : -1;
        if (!exactGoal && !g.NearestWalkable(to.X, to.Z, area, out goal)) return 0;

        int n = g.FindPath(start, goal);
        if (n == 0) return 0;
        var cells = g.PathCells(n);

        // String pulling: keep a corner only where the straight line from the last corner is blocked.
        int count = 0;
        var fromXZ = new Vector2(from.X, from.Z);
        bool startOnGrid = g.IsWalkable((int)MathF.Floor((from.X - g.OriginX) / g.CellSize), (int)MathF.Floor((from.Z - g.OriginZ) / g.CellSize));
        Vector2 anchor = startOnGrid ? fromXZ : g.CenterOf(cells[0] % g.Width, cells[0] / g.Width);
        if (!startOnGrid)
        {
            EnsureCapacity(ref corners, count + 1);
            corners[count++] = Corner(anchor);
        }
        var goalXZ = exactGoal ? new Vector2(to.X, to.Z) : g.CenterOf(goal % g.Width, goal / g.Width);
        for (int i = 1; i < n; i++)
        {
            var next = i == n - 1 ? goalXZ : g.CenterOf(cells[i] % g.Width, cells[i] / g.Width);
            if (g.LineOfSight(anchor, next)) continue;
            anchor = g.CenterOf(cells[i - 1] % g.Width, cells[i - 1] / g.Width);
            EnsureCapacity(ref corners, count + 1);
            corners[count++] = Corner(anchor);
        }
        EnsureCapacity(ref corners, count + 1);
        corners[count++] = Corner(goalXZ);
        return count;
    }

    private Vector3 Corner(Vector2 xz)
    {
        _grid.TryGroundHeight(xz.X, xz.Y, out float h);
        return new Vector3(xz.X, h, xz.Y);
    }

    private static void EnsureCapacity(ref Vector3[] array, int size)
    {
        if (array.Length < size) Array.Resize(ref array, Math.Max(size, Math.Max(8, array.Length * 2)));
    }

    // ---------- moving agents ----------

    protected internal override void AfterUpdate(float deltaTime)
    {
        EnsureBaked();
        if (!(deltaTime > 0)) return;
        // Agents plan only when their destination moved or the grid changed.
        foreach (var agent in _agents.Walk()) agent.Step(deltaTime);
    }
}
