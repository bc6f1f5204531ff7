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
