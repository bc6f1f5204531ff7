using System.Numerics;
using System.Runtime.InteropServices;

namespace Gunsight.Platform.Physics;

/// <summary>What a ray met: the point, the surface normal, the distance along the ray and the collider.</summary>
public struct RaycastHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public Collider Collider;

    public readonly GameObject GameObject => Collider.GameObject;
    public readonly Transform Transform => Collider.Transform;
}

/// <summary>
/// Ray casts against the live colliders, and trigger contacts once per fixed step.
/// </summary>
/// <remarks>
/// Only live colliders (enabled, on objects active in the hierarchy) are registered. Their world
/// shapes are refreshed when their transform (<see cref="Transform.WorldVersion"/>) or authored
/// values changed: every collider is checked at the first query of each frame and at every fixed
/// step, and colliders that moved lately (or were just registered) at every query, so moving
/// tanks are always exact while standing scenery costs nothing. Boxes, spheres and capsules sit
/// in a bounding-volume tree; terrains are tested on their own.
/// </remarks>
public sealed partial class PhysicsWorld : EngineSystem
{
    private readonly List<Collider> _colliders = new(1024);
    private readonly List<TerrainCollider> _terrains = new(2);
    private readonly BoundsTree _tree = new();
    private readonly List<Collider> _candidates = new(64);
    private readonly Dictionary<long, Contact> _contacts = new(64);
    private readonly List<TriggerEvent> _events = new(16);
    private readonly List<Collider> _hot = new(256);
    private readonly List<Collider> _triggers = new(32);
    private readonly List<Collider> _shapeQueue = new(16);
    // Parallel to _colliders, so the check of every collider touches only transforms.
    private Transform[] _xfs = new Transform[1024];
    private int[] _seen = new int[1024];
    private int _sweptFrame = -1;
    private int _nextId;

    /// <summary>How many full checks (one per frame with a query, one per fixed step) a collider stays on the moved list after it last moved.</summary>
    private const int HotSweeps = 60;
    private int _step;

    private struct Contact
    {
        public Collider A, B;
        public int Stamp;
    }

    private readonly record struct TriggerEvent(Collider A, Collider B, bool Enter);

    internal PhysicsWorld(Engine engine) : base(engine) { }

    /// <summary>Whether rays meet trigger colliders. On by default.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>The live colliders, in no particular order.</summary>
    public IReadOnlyList<Collider> Colliders => _colliders;

    /// <summary>The number of trigger contacts currently overlapping.</summary>
    public int ContactCount => _contacts.Count;

    internal BoundsTree Tree => _tree;

    internal void SetLive(Collider c, bool live)
    {
        if (live)
        {
            if (c.Slot >= 0) return;
            if (c.Id == 0) c.Id = ++_nextId;
            c.Slot = _colliders.Count;
            _colliders.Add(c);
            if (_xfs.Length < _colliders.Count)
            {
                Array.Resize(ref _xfs, _xfs.Length * 2);
                Array.Resize(ref _seen, _seen.Length * 2);
            }
            c.CachedTransform = c.Transform;
            _xfs[c.Slot] = c.CachedTransform;
            _seen[c.Slot] = c.SeenWorldVersion = -1;
            c.StillSweeps = 0;
            AddHot(c);
            if (c is TerrainCollider t) _terrains.Add(t);
        }
        else
        {
            if (c.Slot < 0) return;
            int last = _colliders.Count - 1;
            var moved = _colliders[last];
            _colliders[c.Slot] = moved;
            _xfs[c.Slot] = _xfs[last];
            _seen[c.Slot] = _seen[last];
            moved.Slot = c.Slot;
            _colliders.RemoveAt(last);
            _xfs[last] = null!;
            c.Slot = -1;
            if (c.Proxy >= 0) { _tree.Remove(c.Proxy); c.Proxy = -1; }
            RemoveHot(c);
            SetTrigger(c, false);
            if (c is TerrainCollider t) _terrains.Remove(t);
        }
        Engine.Navigation.ColliderLiveChanged(c, live);
    }

    internal void ShapeChanged(Collider c)
    {
        if (c.ShapeQueued) return;
        c.ShapeQueued = true;
        _shapeQueue.Add(c);
    }

    private void SetTrigger(Collider c, bool on)
    {
        if (on == (c.TriggerSlot >= 0)) return;
        if (on)
        {
            c.TriggerSlot = _triggers.Count;
            _triggers.Add(c);
            return;
        }
        int last = _triggers.Count - 1;
        var moved = _triggers[last];
        _triggers[c.TriggerSlot] = moved;
        moved.TriggerSlot = c.TriggerSlot;
        _triggers.RemoveAt(last);
        c.TriggerSlot = -1;
    }

    // ---------- keeping shapes current ----------

    /// <summary>
    /// Brings the shapes up to date before a query: the first query of a frame (and every fixed
    /// step) checks every collider; later queries in the same frame check only the colliders
    /// that moved within about the last second, and those registered or changed since.
    /// </summary>
    internal void Sync()
    {
        if (Engine.Time.FrameCount != _sweptFrame) { SyncTransforms(); return; }
        FlushShapeQueue();
        // PERF: the recently moved colliders only (enemy tanks, the player); static scenery waits for the next frame.
        var hot = _hot;
        for (int i = 0; i < hot.Count; i++)
        {
            var c = hot[i];
            if (c.CachedTransform!.WorldVersion != c.SeenWorldVersion) Refresh(c);
        }
    }

    /// <summary>
    /// Refreshes the world shape of every collider whose transform or values changed. Queries do
    /// this once per frame by themselves; call it after moving a collider that had stood still
    /// for a while when a ray in the same frame must see the move.
    /// </summary>
    public void SyncTransforms()
    {
        _sweptFrame = Engine.Time.FrameCount;
        FlushShapeQueue();
        // The recently moved first: those standing still long enough leave the list.
        var hot = _hot;
        for (int i = hot.Count - 1; i >= 0; i--)
        {
            var c = hot[i];
            if (c.CachedTransform!.WorldVersion != c.SeenWorldVersion) { Refresh(c); c.StillSweeps = 0; }
            else if (++c.StillSweeps > HotSweeps) RemoveHot(c);
        }
        // PERF: then one version compare per collider over two flat arrays; static scenery costs nothing more.
        var xfs = _xfs;
        var seen = _seen;
        int n = _colliders.Count;
        for (int i = 0; i < n; i++)
        {
            if (xfs[i].WorldVersion == seen[i]) continue;
            var c = _colliders[i];
            Refresh(c);
            c.StillSweeps = 0;
            if (!c.Hot) AddHot(c);
        }
    }

    private void FlushShapeQueue()
    {
        if (_shapeQueue.Count == 0) return;
        for (int i = 0; i < _shapeQueue.Count; i++)
        {
            var c = _shapeQueue[i];
            c.ShapeQueued = false;
            if (c.Slot >= 0) Refresh(c);
        }
        _shapeQueue.Clear();
    }

    private void AddHot(Collider c)
    {
        c.Hot = true;
        c.HotSlot = _hot.Count;
        _hot.Add(c);
    }

    private void RemoveHot(Collider c)
    {
        if (!c.Hot) return;
        int last = _hot.Count - 1;
        var moved = _hot[last];
        _hot[c.HotSlot] = moved;
        moved.HotSlot = c.HotSlot;
        _hot.RemoveAt(last);
        c.Hot = false;
        c.HotSlot = -1;
    }

    private void Refresh(Collider c)
    {
        var before = (c.Shape.Min + c.Shape.Max) * 0.5f;
        c.ComputeShape(ref c.Shape);
        // Reading the pose may clean the transform; take the version after it.
        c.SeenWorldVersion = _seen[c.Slot] = c.CachedTransform!.WorldVersion;
        c.SeenShapeVersion = c.ShapeVersion;
        bool inTree = c.Shape.Kind != ShapeKind.Empty && c.Shape.Kind != ShapeKind.Terrain;
        if (!inTree)
        {
            if (c.Proxy >= 0) { _tree.Remove(c.Proxy); c.Proxy = -1; }
        }
        else if (c.Proxy < 0) c.Proxy = _tree.Insert(c, c.Shape.Min, c.Shape.Max);
        else c.Proxy = _tree.Move(c.Proxy, c.Shape.Min, c.Shape.Max, (c.Shape.Min + c.Shape.Max) * 0.5f - before);
        SetTrigger(c, inTree && c.IsTrigger);
    }

    // ---------- rays ----------

    /// <summary>
    /// The nearest collider along a ray. A collider the ray starts inside is not reported.
    /// Unlimited length and every layer but "Ignore Raycast" unless told otherwise; a layer is
    /// met when its bit is set in <paramref name="layerMask"/>. Triggers are met when
    /// <see cref="QueriesHitTriggers"/> is on. A zero-length or non-finite direction, a
    /// non-finite origin or a distance that is not positive meet nothing.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastMask)
    {
        hit = default;
        if (!Collider.Finite(origin) || !Collider.Finite(direction) || !(maxDistance > 0)) return false;
        float len = direction.Length();
        if (!(len > 1e-12f) || !float.IsFinite(len)) return false;
        var dir = direction / len;

        Sync();
        var visitor = new RayVisitor { Origin = origin, Dir = dir, Mask = layerMask, Triggers = QueriesHitTriggers };
        float best = _tree.Raycast(origin, dir, maxDistance, ref visitor);

        // PERF: terrains are few; each walks only the cells under the ray.
        for (int i = 0; i < _terrains.Count; i++)
        {
            var t = _terrains[i];
            if (t.Shape.Kind != ShapeKind.Terrain || !visitor.Accepts(t)) continue;
            if (RayTerrain(t, origin, dir, best, out float dist, out var n))
            {
                best = dist;
                visitor.Best = t;
                visitor.Normal = n;
                visitor.Distance = dist;
            }
        }

        if (visitor.Best == null) return false;
        hit.Collider = visitor.Best;
        hit.Distance = visitor.Distance;
        hit.Point = origin + dir * visitor.Distance;
        hit.Normal = visitor.Normal;
        return true;
    }

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastMask) =>
        Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask);

    private struct RayVisitor : IRayVisitor
    {
        public Vector3 Origin, Dir;
        public int Mask;
        public bool Triggers;
        public Collider? Best;
        public Vector3 Normal;
        public float Distance;

        public readonly bool Accepts(Collider c) =>
            (Mask & (1 << c.GameObject.Layer)) != 0 && (Triggers || !c.IsTrigger);

        public float Visit(Collider c, float maxDistance)
        {
            if (!Accepts(c)) return maxDistance;
            ref var s = ref c.Shape;
            bool hit;
            float t;
            Vector3 n;
            switch (s.Kind)
            {
                case ShapeKind.Box:
                    hit = Geometry.RayBox(s, Origin, Dir, out t, out n, out _);
                    break;
                case ShapeKind.Sphere:
                    hit = Geometry.RaySphere(s.Center, s.Radius, Origin, Dir, out t, out _);
                    n = hit ? Geometry.SafeNormalize(Origin + Dir * t - s.Center, -Dir) : default;
                    break;
                case ShapeKind.Capsule:
                    hit = Geometry.RayCapsule(s, Origin, Dir, out t, out n, out _);
                    break;
                default:
                    return maxDistance;
            }
            if (!hit || t > maxDistance) return maxDistance;
            Best = c;
            Normal = n;
            Distance = t;
            return t;
        }
    }

    /// <summary>Walks the height-field cells under the ray in order and meets their triangles.</summary>
    private static bool RayTerrain(TerrainCollider terrain, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = default;
        var hf = terrain.Heights!;
        var o = origin - terrain.Shape.Center; // relative to sample (0, 0)
        float sizeX = hf.SizeX, sizeZ = hf.SizeZ;
        hf.GetRange(out float lo, out float hi); // heights written since the last refresh count too

        // From below the ground, the ground is not met.
        if (o.X >= 0 && o.X <= sizeX && o.Z >= 0 && o.Z <= sizeZ && o.Y < hf.SampleTriangles(o.X, o.Z)) return false;

        // Clip the ray to the terrain's box.
        float t0 = 0, t1 = maxDistance;
        if (!Clip(o.X, dir.X, 0, sizeX, ref t0, ref t1) || !Clip(o.Y, dir.Y, lo, hi, ref t0, ref t1) || !Clip(o.Z, dir.Z, 0, sizeZ, ref t0, ref t1)) return false;

        int cells = hf.Resolution - 1;
        float cx = hf.CellSizeX, cz = hf.CellSizeZ;
        var p = o + dir * t0;
        int ix = Math.Clamp((int)MathF.Floor(p.X / cx), 0, cells - 1);
        int iz = Math.Clamp((int)MathF.Floor(p.Z / cz), 0, cells - 1);
        int stepX = dir.X > 0 ? 1 : -1, stepZ = dir.Z > 0 ? 1 : -1;
        float tDeltaX = dir.X != 0 ? cx / MathF.Abs(dir.X) : float.PositiveInfinity;
        float tDeltaZ = dir.Z != 0 ? cz / MathF.Abs(dir.Z) : float.PositiveInfinity;
        float tMaxX = dir.X != 0 ? t0 + (((ix + (stepX > 0 ? 1 : 0)) * cx) - p.X) / dir.X : float.PositiveInfinity;
        float tMaxZ = dir.Z != 0 ? t0 + (((iz + (stepZ > 0 ? 1 : 0)) * cz) - p.Z) / dir.Z : float.PositiveInfinity;
        float tCell = t0;

        // PERF: a cell walk; cells the ray passes above are skipped without triangle tests.
        while (tCell <= t1)
        {
            float tNext = MathF.Min(MathF.Min(tMaxX, tMaxZ), t1);
            float h00 = hf.At(ix, iz), h10 = hf.At(ix + 1, iz), h01 = hf.At(ix, iz + 1), h11 = hf.At(ix + 1, iz + 1);
            float cellLow = MathF.Min(MathF.Min(h00, h10), MathF.Min(h01, h11));
            float cellHigh = MathF.Max(MathF.Max(h00, h10), MathF.Max(h01, h11));
            float yA = o.Y + dir.Y * tCell, yB = o.Y + dir.Y * tNext;
            if (MathF.Min(yA, yB) <= cellHigh + 1e-4f && MathF.Max(yA, yB) >= cellLow - 1e-4f)
            {
                var p00 = new Vector3(ix * cx, h00, iz * cz);
                var p10 = new Vector3((ix + 1) * cx, h10, iz * cz);
                var p01 = new Vector3(ix * cx, h01, (iz + 1) * cz);
                var p11 = new Vector3((ix + 1) * cx, h11, (iz + 1) * cz);
                float best = float.PositiveInfinity;
                Vector3 bestN = default;
                if (Geometry.RayTriangle(o, dir, p00, p10, p11, out float ta))
                {
                    var n = Vector3.Normalize(Vector3.Cross(p11 - p00, p10 - p00));
                    if (Vector3.Dot(n, dir) <= 0) { best = ta; bestN = n; }
                }
                if (Geometry.RayTriangle(o, dir, p00, p11, p01, out float tb) && tb < best)
                {
                    var n = Vector3.Normalize(Vector3.Cross(p01 - p00, p11 - p00));
                    if (Vector3.Dot(n, dir) <= 0) { best = tb; bestN = n; }
                }
                if (best <= maxDistance && best < float.PositiveInfinity)
                {
                    distance = best;
                    normal = bestN;
                    return true;
                }
            }
            if (tNext >= t1) break;
            if (tMaxX < tMaxZ) { ix += stepX; tCell = tMaxX; tMaxX += tDeltaX; }
            else { iz += stepZ; tCell = tMaxZ; tMaxZ += tDeltaZ; }
            if (ix < 0 || ix >= cells || iz < 0 || iz >= cells) break;
        }
        return false;
    }

    private static bool Clip(float o, float d, float min, float max, ref float t0, ref float t1)
    {
        if (MathF.Abs(d) < 1e-12f) return o >= min && o <= max;
        float a = (min - o) / d, b = (max - o) / d;
        if (a > b) (a, b) = (b, a);
        if (a > t0) t0 = a;
        if (b < t1) t1 = b;
        return t0 <= t1;
    }

    // ---------- trigger contacts ----------

    protected internal override void FixedStep(float fixedDeltaTime) => StepTriggers();

    /// <summary>
    /// Finds the overlapping pairs of which at least one is a trigger; a pair that starts to
    /// overlap sends the trigger-enter hook to both objects, one that stops (or whose collider is
    /// no longer live) sends trigger-exit. Two colliders of the same object make no pair; terrains
    /// take no part.
    /// </summary>
    internal void StepTriggers()
    {
        SyncTransforms();
        _step++;
        var list = _triggers;
        // PERF: only triggers query the tree; reused candidate list and contact table.
        for (int i = 0; i < list.Count; i++)
        {
            var a = list[i];
            _candidates.Clear();
            _tree.Query(a.Shape.Min, a.Shape.Max, _candidates);
            for (int j = 0; j < _candidates.Count; j++)
            {
                var b = _candidates[j];
                if (b == a || (b.IsTrigger && b.Id < a.Id)) continue;
                if (!Geometry.BoundsOverlap(a.Shape.Min, a.Shape.Max, b.Shape.Min, b.Shape.Max)) continue;
                if (ReferenceEquals(a.GameObject, b.GameObject)) continue;
                if (!Geometry.Overlap(a.Shape, b.Shape)) continue;
                var (lo, hi) = a.Id < b.Id ? (a, b) : (b, a);
                long key = ((long)lo.Id << 32) | (uint)hi.Id;
                ref var contact = ref CollectionsMarshal.GetValueRefOrAddDefault(_contacts, key, out bool exists);
                if (!exists)
                {
                    contact.A = lo;
                    contact.B = hi;
                    _events.Add(new TriggerEvent(lo, hi, true));
                }
                contact.Stamp = _step;
            }
        }
        _candidates.Clear();

        if (_contacts.Count > 0)
        {
            foreach (var pair in _contacts)
            {
                if (pair.Value.Stamp == _step) continue;
                _events.Add(new TriggerEvent(pair.Value.A, pair.Value.B, false));
                _contacts.Remove(pair.Key);
            }
        }

        if (_events.Count == 0) return;
        // Hooks may add, move or remove colliders; they run after the pass, from the event list.
        for (int i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            if (!e.A.GameObject.IsDestroyed) Engine.SendTrigger(e.A.GameObject, e.B, e.Enter);
            if (!e.B.GameObject.IsDestroyed) Engine.SendTrigger(e.B.GameObject, e.A, e.Enter);
        }
        _events.Clear();
    }

    /// <summary>Contacts with colliders that went with the old scene are dropped without calls.</summary>
    protected internal override void SceneUnloaded()
    {
        foreach (var pair in _contacts)
        {
            if (pair.Value.A.Slot < 0 || pair.Value.B.Slot < 0) _contacts.Remove(pair.Key);
        }
    }
}
