using System.Numerics;

namespace Gunsight.Platform.Physics;

/// <summary>
/// A shape that rays meet and that raises trigger contacts. Disabled colliders and those of
/// inactive objects are not met. Zero, negative or non-finite sizes make an empty shape that
/// nothing meets.
/// </summary>
public abstract class Collider : Behaviour
{
    private bool _isTrigger;

    // Physics bookkeeping, owned by PhysicsWorld.
    internal int Id;
    internal int Slot = -1;
    internal int Proxy = -1;
    internal int SeenWorldVersion = -1;
    internal int SeenShapeVersion = -1;
    internal int ShapeVersion;
    internal int StillSweeps;
    internal bool Hot;
    internal bool ShapeQueued;
    internal int TriggerSlot = -1;
    internal int HotSlot = -1;
    internal Transform? CachedTransform;
    internal WorldShape Shape;

    /// <summary>A trigger raises contacts but does not block navigation.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set { _isTrigger = value; Changed(); }
    }

    /// <summary>Marks the collider as a solid obstacle for the navigation grid when a scene is built.</summary>
    public bool NavigationObstacle { get; set; }

    /// <summary>The world-space bounding box of the shape (empty shapes give zero-size bounds).</summary>
    public (Vector3 Min, Vector3 Max) WorldBounds
    {
        get
        {
            var s = WorldShape.Empty;
            ComputeShape(ref s);
            return (s.Min, s.Max);
        }
    }

    internal override void OnLiveChanged(bool live) => Engine.Physics.SetLive(this, live);

    /// <summary>An authored value changed: the shape is rebuilt before the next query.</summary>
    private protected void Changed()
    {
        ShapeVersion++;
        if (Slot >= 0) Engine.Physics.ShapeChanged(this);
    }

    /// <summary>Recomputes the world shape from the transform and the authored values.</summary>
    internal abstract void ComputeShape(ref WorldShape s);

    protected internal override void OnCloned(Component original)
    {
        // A copy is a new collider: it registers afresh.
        Id = 0;
        Slot = -1;
        Proxy = -1;
        SeenWorldVersion = -1;
        SeenShapeVersion = -1;
        StillSweeps = 0;
        Hot = false;
        ShapeQueued = false;
        TriggerSlot = -1;
        HotSlot = -1;
        CachedTransform = null;
        Shape = default;
    }

    /// <summary>The world axes of the object's matrix: unit directions and their scale factors.</summary>
    internal static void WorldAxes(in Matrix4x4 m, out Vector3 ax, out Vector3 ay, out Vector3 az, out Vector3 scale)
    {
        var rx = new Vector3(m.M11, m.M12, m.M13);
        var ry = new Vector3(m.M21, m.M22, m.M23);
        var rz = new Vector3(m.M31, m.M32, m.M33);
        float sx = rx.Length(), sy = ry.Length(), sz = rz.Length();
        ax = sx > 0 ? rx / sx : Vector3.UnitX;
        ay = sy > 0 ? ry / sy : Vector3.UnitY;
        az = sz > 0 ? rz / sz : Vector3.UnitZ;
        scale = new Vector3(sx, sy, sz);
    }

    internal static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}

/// <summary>A box around <see cref="Center"/> with edge lengths <see cref="Size"/>, in the object's own space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    public Vector3 Center { get => _center; set { _center = value; Changed(); } }

    /// <summary>Edge lengths in the object's own units; any edge at or below zero makes the box empty.</summary>
    public Vector3 Size { get => _size; set { _size = value; Changed(); } }

    internal override void ComputeShape(ref WorldShape s)
    {
        var m = Transform.LocalToWorldMatrix;
        WorldAxes(m, out var ax, out var ay, out var az, out var scale);
        var half = _size * scale * 0.5f;
        var center = Vector3.Transform(_center, m);
        if (!(half.X > 0 && half.Y > 0 && half.Z > 0) || !Finite(half) || !Finite(center)) { s = WorldShape.Empty; return; }
        s.Kind = ShapeKind.Box;
        s.Center = center;
        s.AxisX = ax; s.AxisY = ay; s.AxisZ = az;
        s.Half = half;
        var ext = new Vector3(
            MathF.Abs(ax.X) * half.X + MathF.Abs(ay.X) * half.Y + MathF.Abs(az.X) * half.Z,
            MathF.Abs(ax.Y) * half.X + MathF.Abs(ay.Y) * half.Y + MathF.Abs(az.Y) * half.Z,
            MathF.Abs(ax.Z) * half.X + MathF.Abs(ay.Z) * half.Y + MathF.Abs(az.Z) * half.Z);
        s.Min = center - ext;
        s.Max = center + ext;
    }
}

/// <summary>A sphere; under a non-uniform scale its radius grows with the largest scale factor.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public Vector3 Center { get => _center; set { _center = value; Changed(); } }
    public float Radius { get => _radius; set { _radius = value; Changed(); } }

    internal override void ComputeShape(ref WorldShape s)
    {
        var m = Transform.LocalToWorldMatrix;
        WorldAxes(m, out _, out _, out _, out var scale);
        float r = _radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        var center = Vector3.Transform(_center, m);
        if (!(r > 0) || !float.IsFinite(r) || !Finite(center)) { s = WorldShape.Empty; return; }
        s.Kind = ShapeKind.Sphere;
        s.Center = center;
        s.P0 = center;
        s.P1 = center;
        s.Radius = r;
        s.Min = center - new Vector3(r);
        s.Max = center + new Vector3(r);
    }
}

public enum CapsuleAxis { X = 0, Y = 1, Z = 2 }

/// <summary>
/// A capsule: <see cref="Height"/> is the whole length, caps included, along <see cref="Direction"/>.
/// The length scales with the object's scale along that axis, the radius with the larger of the
/// other two; a height below twice the radius gives a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private CapsuleAxis _direction = CapsuleAxis.Y;

    public Vector3 Center { get => _center; set { _center = value; Changed(); } }
    public float Radius { get => _radius; set { _radius = value; Changed(); } }
    public float Height { get => _height; set { _height = value; Changed(); } }
    public CapsuleAxis Direction { get => _direction; set { _direction = value; Changed(); } }

    internal override void ComputeShape(ref WorldShape s)
    {
        var m = Transform.LocalToWorldMatrix;
        WorldAxes(m, out var ax, out var ay, out var az, out var scale);
        Vector3 axis;
        float axisScale, radiusScale;
        switch (_direction)
        {
            case CapsuleAxis.X: axis = ax; axisScale = scale.X; radiusScale = MathF.Max(scale.Y, scale.Z); break;
            case CapsuleAxis.Z: axis = az; axisScale = scale.Z; radiusScale = MathF.Max(scale.X, scale.Y); break;
            default: axis = ay; axisScale = scale.Y; radiusScale = MathF.Max(scale.X, scale.Z); break;
        }
        float r = _radius * radiusScale;
        float halfSegment = MathF.Max(0f, _height * axisScale * 0.5f - r);
        var center = Vector3.Transform(_center, m);
        if (!(r > 0) || !(_height >= 0) || !float.IsFinite(r) || !float.IsFinite(halfSegment) || !Finite(center)) { s = WorldShape.Empty; return; }
        s.Kind = halfSegment > 0 ? ShapeKind.Capsule : ShapeKind.Sphere;
        s.Center = center;
        s.P0 = center - axis * halfSegment;
        s.P1 = center + axis * halfSegment;
        s.Radius = r;
        s.Min = Vector3.Min(s.P0, s.P1) - new Vector3(r);
        s.Max = Vector3.Max(s.P0, s.P1) + new Vector3(r);
    }
}

/// <summary>
/// The ground: a height field placed at its object's world position (the object's rotation and
/// scale do not apply). Rays meet the two triangles of each grid cell, split along the diagonal
/// from sample (x, z) to (x + 1, z + 1). A ray that starts below the ground does not meet it.
/// Terrains take no part in trigger contacts.
/// </summary>
public sealed class TerrainCollider : Collider
{
    private HeightField? _heights;

    public HeightField? Heights { get => _heights; set { _heights = value; Changed(); } }

    /// <summary>The world position that sample (0, 0) of the height field sits at.</summary>
    public Vector3 WorldOrigin => Transform.Position + (_heights?.Origin ?? Vector3.Zero);

    /// <summary>Whether a world x, z lies over the height field.</summary>
    public bool Contains(float worldX, float worldZ)
    {
        if (_heights == null) return false;
        var o = WorldOrigin;
        return worldX >= o.X && worldX <= o.X + _heights.SizeX && worldZ >= o.Z && worldZ <= o.Z + _heights.SizeZ;
    }

    /// <summary>The ground height at a world x, z on the triangles rays meet (clamped at the edges).</summary>
    public float SampleHeight(float worldX, float worldZ)
    {
        if (_heights == null) return Transform.Position.Y;
        var o = WorldOrigin;
        return o.Y + _heights.SampleTriangles(worldX - o.X, worldZ - o.Z);
    }

    internal override void ComputeShape(ref WorldShape s)
    {
        var hf = _heights;
        if (hf == null) { s = WorldShape.Empty; return; }
        var o = WorldOrigin;
        if (!Finite(o)) { s = WorldShape.Empty; return; }
        hf.GetRange(out float lo, out float hi);
        s.Kind = ShapeKind.Terrain;
        s.Center = o;
        s.Min = new Vector3(o.X, o.Y + lo, o.Z);
        s.Max = new Vector3(o.X + hf.SizeX, o.Y + hi, o.Z + hf.SizeZ);
    }
}

/// <summary>
/// A regular grid of heights over the x-z plane: <see cref="Resolution"/> samples per side,
/// covering <see cref="SizeX"/> by <see cref="SizeZ"/> units from <see cref="Origin"/>.
/// </summary>
public sealed class HeightField
{
    private float _low, _high;
    private bool _rangeKnown;

    public HeightField(int resolution, float sizeX, float sizeZ, Vector3 origin)
    {
        if (resolution < 2) throw new ArgumentOutOfRangeException(nameof(resolution), resolution, "A height field needs at least 2 samples per side.");
        if (!(sizeX > 0) || !(sizeZ > 0) || !float.IsFinite(sizeX) || !float.IsFinite(sizeZ)) throw new ArgumentOutOfRangeException(nameof(sizeX), "A height field needs a positive, finite size.");
        Resolution = resolution;
        SizeX = sizeX;
        SizeZ = sizeZ;
        Origin = origin;
        Heights = new float[resolution * resolution];
    }

    public int Resolution { get; }
    public float SizeX { get; }
    public float SizeZ { get; }

    /// <summary>
    /// The position of sample (0, 0) relative to the terrain object's position (the world
    /// position when that object sits at the world origin); heights are added to its y.
    /// </summary>
    public Vector3 Origin { get; }

    /// <summary>Row-major heights: index = z * Resolution + x. After writing it directly, call <see cref="Refresh"/>.</summary>
    public float[] Heights { get; }

    public float CellSizeX => SizeX / (Resolution - 1);
    public float CellSizeZ => SizeZ / (Resolution - 1);

    public float this[int x, int z]
    {
        get => Heights[Math.Clamp(z, 0, Resolution - 1) * Resolution + Math.Clamp(x, 0, Resolution - 1)];
        set { Heights[z * Resolution + x] = value; _rangeKnown = false; Version++; }
    }

    /// <summary>Grows whenever a height is set through the indexer or <see cref="Refresh"/> is called.</summary>
    public int Version { get; private set; }

    /// <summary>Tells the field its heights were written through <see cref="Heights"/>; its cached height range is recomputed.</summary>
    public void Refresh()
    {
        _rangeKnown = false;
        Version++;
    }

    /// <summary>The lowest and highest finite height (non-finite samples count as 0).</summary>
    internal void GetRange(out float low, out float high)
    {
        if (!_rangeKnown)
        {
            float lo = float.PositiveInfinity, hi = float.NegativeInfinity;
            var h = Heights;
            for (int i = 0; i < h.Length; i++)
            {
                float v = float.IsFinite(h[i]) ? h[i] : 0f;
                if (v < lo) lo = v;
                if (v > hi) hi = v;
            }
            _low = lo; _high = hi; _rangeKnown = true;
        }
        low = _low; high = _high;
    }

    /// <summary>A sample as the physics sees it: non-finite heights count as 0.</summary>
    internal float At(int x, int z)
    {
        float v = Heights[z * Resolution + x];
        return float.IsFinite(v) ? v : 0f;
    }

    public bool Contains(float worldX, float worldZ) =>
        worldX >= Origin.X && worldX <= Origin.X + SizeX && worldZ >= Origin.Z && worldZ <= Origin.Z + SizeZ;

    /// <summary>The ground height at a world x, z (bilinear between samples, clamped at the edges).</summary>
    public float SampleHeight(float worldX, float worldZ)
    {
        float fx = Math.Clamp((worldX - Origin.X) / CellSizeX, 0, Resolution - 1);
        float fz = Math.Clamp((worldZ - Origin.Z) / CellSizeZ, 0, Resolution - 1);
        int x0 = Math.Min((int)fx, Resolution - 2), z0 = Math.Min((int)fz, Resolution - 2);
        float tx = fx - x0, tz = fz - z0;
        float h00 = this[x0, z0], h10 = this[x0 + 1, z0], h01 = this[x0, z0 + 1], h11 = this[x0 + 1, z0 + 1];
        float h = (h00 * (1 - tx) + h10 * tx) * (1 - tz) + (h01 * (1 - tx) + h11 * tx) * tz;
        return Origin.Y + h;
    }

    /// <summary>
    /// The height on the cell triangles (split from sample (x, z) to (x + 1, z + 1)) at a position
    /// relative to <see cref="Origin"/>, clamped at the edges; not including <see cref="Origin"/>'s y.
    /// </summary>
    internal float SampleTriangles(float localX, float localZ)
    {
        float fx = localX / CellSizeX, fz = localZ / CellSizeZ;
        if (!float.IsFinite(fx) || !float.IsFinite(fz)) return 0f;
        fx = Math.Clamp(fx, 0, Resolution - 1);
        fz = Math.Clamp(fz, 0, Resolution - 1);
        int x0 = Math.Min((int)fx, Resolution - 2), z0 = Math.Min((int)fz, Resolution - 2);
        float tx = fx - x0, tz = fz - z0;
        float h00 = At(x0, z0), h11 = At(x0 + 1, z0 + 1);
        return tx >= tz
            ? h00 + (At(x0 + 1, z0) - h00) * tx + (h11 - At(x0 + 1, z0)) * tz
            : h00 + (At(x0, z0 + 1) - h00) * tz + (h11 - At(x0, z0 + 1)) * tx;
    }

    /// <summary>The surface normal at a world x, z.</summary>
    public Vector3 SampleNormal(float worldX, float worldZ)
    {
        float e = MathF.Min(CellSizeX, CellSizeZ);
        float hl = SampleHeight(worldX - e, worldZ), hr = SampleHeight(worldX + e, worldZ);
        float hd = SampleHeight(worldX, worldZ - e), hu = SampleHeight(worldX, worldZ + e);
        return Vector3.Normalize(new Vector3(hl - hr, 2 * e, hd - hu));
    }
}
