using System.Numerics;

namespace Gunsight.Platform.Physics;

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
