using System.Numerics;

namespace Gunsight.Platform.Physics;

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
