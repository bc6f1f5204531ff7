using System.Numerics;
using Gunsight.Platform;

namespace Gunsight.Game;

/// <summary>
/// The battlefield's ground: a 1,280 × 1,280 height field (8-unit cells) with rolling ground, big hills away
/// from the lines of sight between the starts and their enemies, flat pads round every start
/// and a ring of mountains at the rim that the fog swallows. Generated once per process; the
/// field and its meshes are never changed afterwards, so every scene build shares them.
/// </summary>
public static class Terrain
{
    public const float MinX = -600f, MinZ = -600f, Size = 1280f;
    public const int Resolution = 161; // 8-unit cells
    public const int ChunksPerSide = 5; // 32 cells per chunk: 33 × 33 vertices each

    private static readonly Lazy<HeightField> LazyField = new(Generate);
    private static readonly Lazy<Mesh[]> LazyChunks = new(BuildChunks);

    public static HeightField Field => LazyField.Value;

    /// <summary>The ground meshes, one per chunk, row by row from the south-west corner.</summary>
    public static Mesh[] Chunks => LazyChunks.Value;

    /// <summary>The ground height at a world x, z.</summary>
    public static float HeightAt(float x, float z) => Field.SampleHeight(x, z);

    public static Vector3 NormalAt(float x, float z) => Field.SampleNormal(x, z);

    /// <summary>A point on the ground.</summary>
    public static Vector3 Ground(float x, float z) => new(x, HeightAt(x, z), z);

    /// <summary>The index in <see cref="Chunks"/> of the chunk under a world x, z (the nearest one off the field).</summary>
    public static int ChunkAt(float x, float z)
    {
        const float chunkSize = Size / ChunksPerSide;
        int cx = Math.Clamp((int)MathF.Floor((x - MinX) / chunkSize), 0, ChunksPerSide - 1);
        int cz = Math.Clamp((int)MathF.Floor((z - MinZ) / chunkSize), 0, ChunksPerSide - 1);
        return cz * ChunksPerSide + cx;
    }

    // ---------- generation ----------

    private static HeightField Generate()
    {
        var field = new HeightField(Resolution, Size, Size, new Vector3(MinX, 0, MinZ));
        var sight = SightLines();
        var features = FeaturePoints();
        float cell = Size / (Resolution - 1);

        // The masks (open ground, flat pads) change slowly: work them out on every second sample
        // and interpolate, which quarters the cost of the distance tests.
        int coarse = (Resolution - 1) / 2 + 1;
        var masks = new Vector3[coarse * coarse];
        Parallel.For(0, coarse, z =>
        {
            for (int x = 0; x < coarse; x++)
                masks[z * coarse + x] = Masks(MinX + x * 2 * cell, MinZ + z * 2 * cell, sight, features);
        });
        // Rows are independent: generate them on every core.
        Parallel.For(0, Resolution, z =>
        {
            for (int x = 0; x < Resolution; x++)
            {
                float wx = MinX + x * cell, wz = MinZ + z * cell;
                int cx = Math.Min(x / 2, coarse - 2), cz = Math.Min(z / 2, coarse - 2);
                float tx = (x - cx * 2) * 0.5f, tz = (z - cz * 2) * 0.5f;
                var m0 = Vector3.Lerp(masks[cz * coarse + cx], masks[cz * coarse + cx + 1], tx);
                var m1 = Vector3.Lerp(masks[(cz + 1) * coarse + cx], masks[(cz + 1) * coarse + cx + 1], tx);
                field[x, z] = RawHeight(wx, wz, Vector3.Lerp(m0, m1, tz));
            }
        });
        return field;
    }

    /// <summary>(hills allowed, rolling allowed, away from the start pads), each 0 to 1.</summary>
    private static Vector3 Masks(float x, float z, List<(Vector2 A, Vector2 B)> sight, List<Vector2> features)
    {
        var p = new Vector2(x, z);
        float dStart = float.MaxValue;
        foreach (var s in WorldLayout.StartPositions) dStart = MathF.Min(dStart, Vector2.Distance(p, new Vector2(s.X, s.Z)));
        float dFeature = float.MaxValue;
        foreach (var f in features) dFeature = MathF.Min(dFeature, Vector2.DistanceSquared(p, f));
        dFeature = MathF.Sqrt(dFeature);
        float dSight = float.MaxValue;
        foreach (var (a, b) in sight) dSight = MathF.Min(dSight, WorldLayout.DistanceToSegment(p, a, b));
        // Keep the enemies' ground and the view towards them open.
        float open = MathF.Min(Smooth(18f, 60f, dFeature), Smooth(12f, 55f, dSight));
        float rolling = 0.35f + 0.65f * Smooth(10f, 40f, dFeature);
        return new Vector3(open, rolling, Smooth(45f, 105f, dStart));
    }

    private static float RawHeight(float x, float z, Vector3 masks)
    {
        float rolling = 4.5f * (Noise.Fbm(x / 150f, z / 150f, 3) - 0.5f) * 2f + 1.6f * (Noise.Fbm(x / 45f + 11f, z / 45f - 4f, 2) - 0.5f) * 2f;
        float hillNoise = Noise.Fbm(x / 230f + 7.3f, z / 230f + 2.9f, 3);
        float hills = 95f * MathF.Max(0f, hillNoise - 0.5f) * masks.X;
        rolling *= masks.Y;

        // The rim: mountains rising towards the edge, ragged by noise.
        float edge = MathF.Min(MathF.Min(x - MinX, MinX + Size - x), MathF.Min(z - MinZ, MinZ + Size - z));
        float rimT = Math.Clamp((230f - edge) / 230f, 0f, 1f);
        float rim = 110f * rimT * rimT * (0.65f + 0.7f * Noise.Fbm(x / 70f - 3f, z / 70f + 5f, 3));

        float h = 2.5f + rolling + hills + rim;
        // Flat pads round the starts, where the player's tank stands.
        float w = masks.Z;
        h = WorldLayout.StartGroundHeight + (h - WorldLayout.StartGroundHeight) * w;
        return MathF.Max(h, -1.5f);
    }

    /// <summary>Lines from each level's start to each of its groups: hills stay off them.</summary>
    private static List<(Vector2, Vector2)> SightLines()
    {
        var list = new List<(Vector2, Vector2)>();
        for (int level = 0; level < WorldLayout.LevelGroups.Length; level++)
        {
            var s = WorldLayout.StartPositions[level];
            foreach (var name in WorldLayout.LevelGroups[level])
                list.Add((new Vector2(s.X, s.Z), WorldLayout.Group(name).Centre));
        }
        return list;
    }

    /// <summary>The enemies' ground: post positions and points along every patrol route.</summary>
    internal static List<Vector2> FeaturePoints()
    {
        var list = new List<Vector2>();
        foreach (var g in WorldLayout.Groups)
        {
            list.Add(g.Centre);
            if (!g.IsTank) continue;
            var (a, b) = g.RouteEnds;
            for (int i = 0; i <= 6; i++) list.Add(Vector2.Lerp(a, b, i / 6f));
        }
        return list;
    }

    private static float Smooth(float edge0, float edge1, float v)
    {
        float t = Math.Clamp((v - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    // ---------- meshes ----------

    /// <summary>World units from the camera (at the normal field of view) beyond which a chunk's ground is drawn from every second sample.</summary>
    internal const float HalfBeyond = 200f;

    /// <summary>… and from every fourth sample.</summary>
    internal const float QuarterBeyond = 420f;

    private const float SkirtDepth = 10f;

    private static Mesh[] BuildChunks()
    {
        var field = Field;
        int cells = (Resolution - 1) / ChunksPerSide;
        var chunks = new Mesh[ChunksPerSide * ChunksPerSide];
        Parallel.For(0, chunks.Length, i =>
        {
            int cx = i % ChunksPerSide, cz = i / ChunksPerSide;
            int x0 = cx * cells, z0 = cz * cells, x1 = x0 + cells, z1 = z0 + cells;
            var chunk = MeshBuilder.FromHeightField(field, GroundColour, x0, z0, x1, z1, $"TerrainChunk{i}");
            // Far ground in two coarser steps; their skirts cover the seams to finer neighbours.
            var half = MeshBuilder.FromHeightField(field, GroundColour, x0, z0, x1, z1, $"TerrainChunk{i}Half", step: 2, skirtDepth: SkirtDepth);
            var quarter = MeshBuilder.FromHeightField(field, GroundColour, x0, z0, x1, z1, $"TerrainChunk{i}Quarter", step: 4, skirtDepth: SkirtDepth);
            chunk.Coarser = half;
            chunk.CoarserBeyond = HalfBeyond;
            half.Coarser = quarter;
            half.CoarserBeyond = QuarterBeyond;
            chunks[i] = chunk;
        });
        return chunks;
    }

    private static readonly Color GrassA = new(0.27f, 0.40f, 0.16f);
    private static readonly Color GrassB = new(0.40f, 0.47f, 0.20f);
    private static readonly Color DryGrass = new(0.55f, 0.51f, 0.30f);
    private static readonly Color Dirt = new(0.45f, 0.36f, 0.25f);
    private static readonly Color Rock = new(0.43f, 0.41f, 0.39f);
    private static readonly Color HighRock = new(0.60f, 0.59f, 0.57f);

    /// <summary>Grass on the flat, dirt on the slopes and the pads, rock on the steep and the heights.</summary>
    internal static Color GroundColour(Vector3 p, Vector3 n)
    {
        float patch = Noise.Fbm(p.X / 60f, p.Z / 60f, 2);
        float fine = Noise.Value(p.X / 7f, p.Z / 7f);
        var c = Color.Lerp(GrassA, GrassB, patch * 1.2f - 0.1f);
        c = Color.Lerp(c, DryGrass, Smooth(0.55f, 0.75f, Noise.Fbm(p.X / 120f + 40f, p.Z / 120f, 2)) * 0.7f);
        float slope = 1f - n.Y;
        c = Color.Lerp(c, Dirt, Smooth(0.06f, 0.16f, slope));
        c = Color.Lerp(c, Rock, Smooth(0.18f, 0.32f, slope));
        c = Color.Lerp(c, HighRock, Smooth(55f, 85f, p.Y) * 0.8f);
        float dStart = float.MaxValue;
        foreach (var s in WorldLayout.StartPositions) dStart = MathF.Min(dStart, MathF.Sqrt((p.X - s.X) * (p.X - s.X) + (p.Z - s.Z) * (p.Z - s.Z)));
        c = Color.Lerp(c, Dirt, (1f - Smooth(10f, 30f, dStart)) * 0.75f);
        float k = 0.92f + 0.16f * fine;
        return new Color(c.R * k, c.G * k, c.B * k);
    }
}

/// <summary>Deterministic value noise for the content generators.</summary>
internal static class Noise
{
    public static float Hash(int x, int z)
    {
        unchecked
        {
            uint h = (uint)x * 374761393u + (uint)z * 668265263u;
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / 16777215f;
        }
    }

    /// <summary>Smoothly interpolated noise, 0 to 1, one cell per unit.</summary>
    public static float Value(float x, float z)
    {
        int x0 = (int)MathF.Floor(x), z0 = (int)MathF.Floor(z);
        float tx = x - x0, tz = z - z0;
        tx = tx * tx * (3 - 2 * tx);
        tz = tz * tz * (3 - 2 * tz);
        float a = Hash(x0, z0), b = Hash(x0 + 1, z0), c = Hash(x0, z0 + 1), d = Hash(x0 + 1, z0 + 1);
        return (a + (b - a) * tx) * (1 - tz) + (c + (d - c) * tx) * tz;
    }

    /// <summary>Octaves of <see cref="Value"/>, normalised to 0 to 1.</summary>
    public static float Fbm(float x, float z, int octaves)
    {
        float sum = 0, amp = 1, norm = 0, f = 1;
        for (int i = 0; i < octaves; i++)
        {
            sum += Value(x * f + i * 17.3f, z * f - i * 9.1f) * amp;
            norm += amp;
            amp *= 0.5f;
            f *= 2.03f;
        }
        return sum / norm;
    }
}
