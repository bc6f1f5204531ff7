using System.Numerics;

namespace Gunsight.Platform;

/// <summary>A shape that rays meet and that raises trigger contacts. Disabled colliders and those of inactive objects are not met.</summary>
public abstract class Collider : Behaviour
{
    /// <summary>A trigger raises contacts but does not block navigation.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>Marks the collider as a solid obstacle for the navigation grid when a scene is built.</summary>
    public bool NavigationObstacle { get; set; }

    internal override void OnLiveChanged(bool live) => Engine.Physics.SetLive(this, live);
}

/// <summary>A box around <see cref="Center"/> with edge lengths <see cref="Size"/>, in the object's own space.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; } = Vector3.One;
}

public sealed class SphereCollider : Collider
{
    public Vector3 Center { get; set; }
    public float Radius { get; set; } = 0.5f;
}

public enum CapsuleAxis { X = 0, Y = 1, Z = 2 }

/// <summary>A capsule: <see cref="Height"/> is the whole length, caps included, along <see cref="Direction"/>.</summary>
public sealed class CapsuleCollider : Collider
{
    public Vector3 Center { get; set; }
    public float Radius { get; set; } = 0.5f;
    public float Height { get; set; } = 2f;
    public CapsuleAxis Direction { get; set; } = CapsuleAxis.Y;
}

/// <summary>The ground: a height field in the object's own space.</summary>
public sealed class TerrainCollider : Collider
{
    public HeightField? Heights { get; set; }
}

/// <summary>
/// A regular grid of heights over the x-z plane: <see cref="Resolution"/> samples per side,
/// covering <see cref="SizeX"/> by <see cref="SizeZ"/> world units from <see cref="Origin"/>.
/// </summary>
public sealed class HeightField
{
    public HeightField(int resolution, float sizeX, float sizeZ, Vector3 origin)
    {
        if (resolution < 2) throw new ArgumentOutOfRangeException(nameof(resolution), resolution, "A height field needs at least 2 samples per side.");
        if (!(sizeX > 0) || !(sizeZ > 0)) throw new ArgumentOutOfRangeException(nameof(sizeX), "A height field needs a positive size.");
        Resolution = resolution;
        SizeX = sizeX;
        SizeZ = sizeZ;
        Origin = origin;
        Heights = new float[resolution * resolution];
    }

    public int Resolution { get; }
    public float SizeX { get; }
    public float SizeZ { get; }

    /// <summary>The world position of sample (0, 0); heights are added to its y.</summary>
    public Vector3 Origin { get; }

    /// <summary>Row-major heights: index = z * Resolution + x.</summary>
    public float[] Heights { get; }

    public float CellSizeX => SizeX / (Resolution - 1);
    public float CellSizeZ => SizeZ / (Resolution - 1);

    public float this[int x, int z]
    {
        get => Heights[Math.Clamp(z, 0, Resolution - 1) * Resolution + Math.Clamp(x, 0, Resolution - 1)];
        set => Heights[z * Resolution + x] = value;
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

    /// <summary>The surface normal at a world x, z.</summary>
    public Vector3 SampleNormal(float worldX, float worldZ)
    {
        float e = MathF.Min(CellSizeX, CellSizeZ);
        float hl = SampleHeight(worldX - e, worldZ), hr = SampleHeight(worldX + e, worldZ);
        float hd = SampleHeight(worldX, worldZ - e), hu = SampleHeight(worldX, worldZ + e);
        return Vector3.Normalize(new Vector3(hl - hr, 2 * e, hd - hu));
    }
}
