using System.Numerics;

namespace Gunsight.Platform.Physics;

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
