using System.Numerics;

namespace Gunsight.Platform.Physics;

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
