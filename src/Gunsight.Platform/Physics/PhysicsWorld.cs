using System.Numerics;

namespace Gunsight.Platform;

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
public sealed partial class PhysicsWorld : EngineSystem
{
    private readonly List<Collider> _colliders = new(1024);

    internal PhysicsWorld(Engine engine) : base(engine) { }

    /// <summary>Whether rays meet trigger colliders. On by default.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    public IReadOnlyList<Collider> Colliders => _colliders;

    internal void SetLive(Collider c, bool live)
    {
        if (live) { if (!_colliders.Contains(c)) _colliders.Add(c); }
        else _colliders.Remove(c);
    }

    /// <summary>
    /// The nearest collider along a ray. A collider the ray starts inside is not reported.
    /// Unlimited length and every layer but "Ignore Raycast" unless told otherwise.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastMask)
    {
        hit = default;
        return false; // filled in by the physics work
    }

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastMask) =>
        Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask);
}
