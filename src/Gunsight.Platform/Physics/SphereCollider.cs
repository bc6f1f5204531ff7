/*
 * Turns a local center and radius into the world sphere and bounding box that PhysicsWorld.Refresh
 * files in its tree for rays and trigger overlaps.
 */
using System.Numerics;

namespace Gunsight.Platform.Physics;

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
        // Radius 0.5 under scale (1, 3, 2) gives 1.5.
        float r = _radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        var center = Vector3.Transform(_center, m);
        // The negated test also catches NaN, besides zero and negative radii; an Empty shape makes
        // Refresh take the collider out of the tree.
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
