using System.Numerics;
using Gunsight.Platform;

namespace Gunsight.Game;

/// <summary>
/// The battlefield's models, built from primitives once per process and shared by every scene
/// build (meshes are never edited after they are made). Colours live in the vertices; the
/// materials only say lit or unlit, opaque or transparent.
/// </summary>
public static class Models
{
    // ---------- materials ----------

    private static readonly Lazy<Material> LazyLit = new(() => new Material("lit", Color.White));
    private static readonly Lazy<Material> LazyUnlit = new(() => new Material("unlit", Color.White, lit: false));
    private static readonly Lazy<Material> LazyMark = new(() => new Material("interfaceMark", Color.White, lit: false) { Fogged = false });
    private static readonly Lazy<Material> LazyCharred = new(() => new Material("charred", new Color(0.16f, 0.14f, 0.13f)));
    private static readonly Lazy<Material> LazyBlood = new(() => new Material("bloodPick", new Color(0.85f, 0.05f, 0.02f, 0.38f), lit: false) { Transparent = true });
    private static readonly Lazy<Material> LazyWarning = new(() => new Material("warningLight", new Color(1f, 0.15f, 0.05f), lit: false) { Emission = new Color(1f, 0.2f, 0.05f) });

    /// <summary>Lit, white: the vertex colours show.</summary>
    public static Material Lit => LazyLit.Value;

    /// <summary>Unlit, white: flat vertex colours (the radar, whose view draws no fog).</summary>
    public static Material Unlit => LazyUnlit.Value;

    /// <summary>Unlit and out of the fog: a mark of the interface standing in the world (an enemy's health bar).</summary>
    public static Material InterfaceMark => LazyMark.Value;
    public static Material Blood => LazyBlood.Value;

    /// <summary>The burnt look of a destroyed enemy.</summary>
    public static Material Charred => LazyCharred.Value;
    public static Material WarningLight => LazyWarning.Value;

    // ---------- palette ----------

    internal static readonly Color Olive = new(0.33f, 0.36f, 0.20f);
    internal static readonly Color OliveDark = new(0.24f, 0.26f, 0.15f);
    internal static readonly Color EnemyGrey = new(0.42f, 0.40f, 0.34f);
    internal static readonly Color EnemyGreyDark = new(0.28f, 0.27f, 0.24f);
    internal static readonly Color Track = new(0.13f, 0.13f, 0.12f);
    internal static readonly Color Steel = new(0.22f, 0.23f, 0.24f);
    internal static readonly Color Wood = new(0.42f, 0.30f, 0.18f);
    internal static readonly Color WoodDark = new(0.30f, 0.21f, 0.13f);
    internal static readonly Color Sand = new(0.62f, 0.56f, 0.40f);
    internal static readonly Color Canvas = new(0.47f, 0.45f, 0.31f);
    internal static readonly Color Concrete = new(0.55f, 0.54f, 0.50f);

    private static Quaternion Euler(float x, float y, float z) => MathUtil.FromEuler(x, y, z);

    /// <summary>A cylinder lying along z (a barrel), from z = 0 to z = length.</summary>
    private static void Barrel(MeshBatch b, Vector3 start, float radius, float length, Color color) =>
        b.Add(MeshBuilder.Cylinder(radius, length, 10, color), start + new Vector3(0, 0, length * 0.5f), Euler(90, 0, 0), Vector3.One);

    // ---------- enemy tank ----------

    private static readonly Lazy<Mesh> LazyEnemyHull = new(() =>
    {
        var b = new MeshBatch();
        // Tracks and wheels.
        foreach (float side in new[] { -1.75f, 1.75f })
        {
            b.Add(MeshBuilder.Box(new Vector3(0.9f, 1.1f, 6.2f), Track), new Vector3(side, 0.55f, 0));
            for (int i = 0; i < 5; i++)
                b.Add(MeshBuilder.Cylinder(0.42f, 0.95f, 10, EnemyGreyDark), new Vector3(side, 0.5f, -2.2f + i * 1.1f), Euler(0, 0, 90), Vector3.One);
        }
        b.Add(MeshBuilder.Box(new Vector3(3.3f, 1.0f, 5.6f), EnemyGrey), new Vector3(0, 1.35f, 0));
        b.Add(MeshBuilder.Box(new Vector3(4.4f, 0.15f, 6.0f), EnemyGreyDark), new Vector3(0, 1.15f, 0)); // fenders
        b.Add(MeshBuilder.Box(new Vector3(3.3f, 0.8f, 1.4f), EnemyGrey), new Vector3(0, 1.35f, 3.0f), Euler(-35, 0, 0), Vector3.One); // glacis
        b.Add(MeshBuilder.Box(new Vector3(2.4f, 0.5f, 1.2f), EnemyGreyDark), new Vector3(0, 1.95f, -2.3f)); // engine deck
        b.Add(MeshBuilder.Cylinder(0.18f, 1.2f, 8, Steel), new Vector3(1.2f, 2.0f, -2.9f), Euler(90, 0, 0), Vector3.One); // exhaust
        return b.BuildSingle("enemyHull");
    });

    private static readonly Lazy<Mesh> LazyEnemyTurret = new(() =>
    {
        var b = new MeshBatch();
        b.Add(MeshBuilder.Frustum(1.55f, 1.25f, 0.9f, 12, EnemyGrey), new Vector3(0, 0.45f, -0.1f));
        b.Add(MeshBuilder.Box(new Vector3(1.1f, 0.7f, 0.6f), EnemyGreyDark), new Vector3(0, 0.45f, 1.35f)); // mantlet
        Barrel(b, new Vector3(0, 0.45f, 1.5f), 0.16f, 3.6f, Steel);
        Barrel(b, new Vector3(0, 0.45f, 4.9f), 0.24f, 0.45f, Track); // muzzle brake
        b.Add(MeshBuilder.Cylinder(0.45f, 0.25f, 10, EnemyGreyDark), new Vector3(-0.55f, 1.0f, -0.4f)); // hatch ring
        return b.BuildSingle("enemyTurret");
    });

    private static readonly Lazy<Mesh> LazyHatch = new(() => MeshBuilder.Cylinder(0.42f, 0.12f, 10, EnemyGreyDark, name: "hatch"));
    private static readonly Lazy<Mesh> LazyLight = new(() => MeshBuilder.Sphere(0.22f, 8, 5, Color.White, "warningLight"));
    private static readonly Lazy<Mesh> LazyScorch = new(() => MeshBuilder.Box(new Vector3(4.6f, 2.4f, 6.6f), new Color(0.05f, 0.04f, 0.04f), "scorch"));

    public static Mesh EnemyHull => LazyEnemyHull.Value;
    public static Mesh EnemyTurret => LazyEnemyTurret.Value;
    public static Mesh Hatch => LazyHatch.Value;
    public static Mesh LightBulb => LazyLight.Value;
    public static Mesh Scorch => LazyScorch.Value;

    // ---------- guard post ----------

    private static readonly Lazy<Mesh> LazyTower = new(() =>
    {
        var b = new MeshBatch();
        b.Add(MeshBuilder.Box(new Vector3(6.5f, 0.8f, 6.5f), Concrete), new Vector3(0, 0.4f, 0)); // footing
        foreach (var (x, z) in new[] { (-2.3f, -2.3f), (2.3f, -2.3f), (-2.3f, 2.3f), (2.3f, 2.3f) })
            b.Add(MeshBuilder.Box(new Vector3(0.55f, 10.6f, 0.55f), WoodDark), new Vector3(x, 5.7f, z));
        for (int i = 0; i < 2; i++)
        {
            float y = 3.5f + i * 3.5f;
            b.Add(MeshBuilder.Box(new Vector3(0.25f, 0.25f, 6.6f), Wood), new Vector3(0, y, -2.3f), Euler(0, 90, 35), Vector3.One);
            b.Add(MeshBuilder.Box(new Vector3(0.25f, 0.25f, 6.6f), Wood), new Vector3(0, y, 2.3f), Euler(0, 90, -35), Vector3.One);
            b.Add(MeshBuilder.Box(new Vector3(0.25f, 0.25f, 6.6f), Wood), new Vector3(-2.3f, y, 0), Euler(35, 0, 0), Vector3.One);
            b.Add(MeshBuilder.Box(new Vector3(0.25f, 0.25f, 6.6f), Wood), new Vector3(2.3f, y, 0), Euler(-35, 0, 0), Vector3.One);
        }
        b.Add(MeshBuilder.Box(new Vector3(7.2f, 0.6f, 7.2f), Wood), new Vector3(0, 11.1f, 0)); // platform
        // Sandbag parapet round the platform.
        for (int i = 0; i < 16; i++)
        {
            float a = i * MathF.Tau / 16f;
            b.Add(MeshBuilder.Box(new Vector3(1.5f, 0.7f, 0.8f), Sand), new Vector3(MathF.Sin(a) * 3.2f, 11.75f, MathF.Cos(a) * 3.2f), Euler(0, a * MathUtil.Rad2Deg, 0), Vector3.One);
        }
        b.Add(MeshBuilder.Box(new Vector3(0.9f, 10.4f, 0.2f), WoodDark), new Vector3(0, 5.6f, -3.0f)); // ladder
        return b.BuildSingle("guardTower");
    });

    private static readonly Lazy<Mesh> LazyPostTurret = new(() =>
    {
        var b = new MeshBatch();
        b.Add(MeshBuilder.Cylinder(1.4f, 0.5f, 12, EnemyGreyDark), new Vector3(0, -0.45f, 0)); // ring
        b.Add(MeshBuilder.Box(new Vector3(2.2f, 1.3f, 2.4f), EnemyGrey), new Vector3(0, 0.3f, 0));
        b.Add(MeshBuilder.Box(new Vector3(2.4f, 0.25f, 2.6f), EnemyGreyDark), new Vector3(0, 1.05f, 0)); // roof
        Barrel(b, new Vector3(0, 0.3f, 1.2f), 0.14f, 3.0f, Steel);
        Barrel(b, new Vector3(0, 0.3f, 4.0f), 0.2f, 0.4f, Track);
        return b.BuildSingle("postTurret");
    });

    public static Mesh Tower => LazyTower.Value;
    public static Mesh PostTurret => LazyPostTurret.Value;

    // ---------- the player's tank ----------

    private static readonly Lazy<Mesh> LazyPlayerTurret = new(() =>
    {
        var b = new MeshBatch();
        // Relative to the gunner's eye: the roof is just below, its front edge 2.2 ahead.
        var roof = new Color(0.36f, 0.33f, 0.22f);
        b.Add(MeshBuilder.Box(new Vector3(3.8f, 1.5f, 4.6f), roof), new Vector3(0, -1.5f, -0.1f));
        b.Add(MeshBuilder.Box(new Vector3(3.9f, 0.12f, 0.25f), OliveDark), new Vector3(0, -0.72f, 2.1f)); // front lip
        b.Add(MeshBuilder.Box(new Vector3(3.6f, 1.0f, 1.2f), Olive), new Vector3(0, -1.35f, 2.3f), Euler(28, 0, 0), Vector3.One); // sloped front
        b.Add(MeshBuilder.Box(new Vector3(1.5f, 0.9f, 0.8f), OliveDark), new Vector3(0, -1.25f, 2.75f)); // mantlet
        // Hatch rim round the gunner, periscope heads behind him, and weld seams on the roof.
        b.Add(MeshBuilder.Frustum(0.95f, 0.85f, 0.25f, 16, OliveDark, caps: false), new Vector3(0, -0.62f, 0));
        b.Add(MeshBuilder.Box(new Vector3(0.35f, 0.3f, 0.35f), Steel), new Vector3(-1.3f, -0.6f, -1.0f));
        b.Add(MeshBuilder.Box(new Vector3(0.35f, 0.3f, 0.35f), Steel), new Vector3(1.3f, -0.6f, -1.0f));
        b.Add(MeshBuilder.Box(new Vector3(0.06f, 0.04f, 3.2f), OliveDark), new Vector3(-1.1f, -0.74f, 0.4f));
        b.Add(MeshBuilder.Box(new Vector3(0.06f, 0.04f, 3.2f), OliveDark), new Vector3(1.1f, -0.74f, 0.4f));
        b.Add(MeshBuilder.Box(new Vector3(0.12f, 0.12f, 2.2f), OliveDark), new Vector3(-1.85f, -0.85f, -0.6f)); // grab rails
        b.Add(MeshBuilder.Box(new Vector3(0.12f, 0.12f, 2.2f), OliveDark), new Vector3(1.85f, -0.85f, -0.6f));
        return b.BuildSingle("playerTurret");
    });

    private static readonly Lazy<Mesh> LazyPlayerBarrel = new(() =>
    {
        var b = new MeshBatch();
        Barrel(b, Vector3.Zero, 0.19f, 5.6f, OliveDark);
        Barrel(b, new Vector3(0, 0, 2.2f), 0.26f, 0.9f, Olive); // fume extractor
        Barrel(b, new Vector3(0, 0, 5.5f), 0.27f, 0.5f, Track); // muzzle brake
        return b.BuildSingle("playerBarrel");
    });

    private static readonly Lazy<Mesh> LazyPlayerHull = new(() =>
    {
        var b = new MeshBatch();
        foreach (float side in new[] { -1.9f, 1.9f })
            b.Add(MeshBuilder.Box(new Vector3(1.0f, 1.2f, 7.0f), Track), new Vector3(side, 0.6f, 0));
        b.Add(MeshBuilder.Box(new Vector3(3.6f, 1.1f, 6.4f), Olive), new Vector3(0, 1.55f, 0));
        b.Add(MeshBuilder.Box(new Vector3(4.8f, 0.15f, 6.8f), Olive), new Vector3(0, 1.3f, 0));
        return b.BuildSingle("playerHull");
    });

    /// <summary>Turret roof, hatch rim and mantlet, in the gunner's eye space.</summary>
    public static Mesh PlayerTurret => LazyPlayerTurret.Value;

    /// <summary>The gun barrel along +z from its breech at the origin.</summary>
    public static Mesh PlayerBarrel => LazyPlayerBarrel.Value;

    /// <summary>Hull and tracks, the origin at the bottom of the tracks.</summary>
    public static Mesh PlayerHull => LazyPlayerHull.Value;

    private static readonly Lazy<Mesh> LazyBloodShell = new(() =>
    {
        // Seen from inside: the triangles are turned to face the centre.
        var m = MeshBuilder.Sphere(0.9f, 12, 8, Color.White, "bloodShell");
        var idx = m.Indices;
        for (int i = 0; i + 2 < idx.Length; i += 3) (idx[i + 1], idx[i + 2]) = (idx[i + 2], idx[i + 1]);
        for (int i = 0; i < m.Normals.Length; i++) m.Normals[i] = -m.Normals[i];
        return m;
    });
    public static Mesh BloodShell => LazyBloodShell.Value;

    // ---------- health bar ----------

    /// <summary>The bar's back: near black on a pale rim, so it stands out from bright haze and dark ground alike.</summary>
    private static readonly Lazy<Mesh> LazyBarBack = new(() =>
    {
        var b = new MeshBatch();
        b.Add(MeshBuilder.Quad(3.5f, 0.7f, HealthBarRim), new Vector3(0, 0, 0.01f));
        b.Add(MeshBuilder.Quad(3.2f, 0.42f, HealthBarBack), Vector3.Zero);
        return b.BuildSingle("healthBack");
    });

    internal static readonly Color HealthBarRim = new(0.92f, 0.92f, 0.86f);
    internal static readonly Color HealthBarBack = new(0.06f, 0.06f, 0.06f);
    internal static readonly Color HealthBarFill = new(0.95f, 0.18f, 0.10f);

    /// <summary>The bar's fill, its left edge at the origin so scaling x shortens it towards the left.</summary>
    private static readonly Lazy<Mesh> LazyBarFill = new(() =>
    {
        var b = new MeshBatch();
        b.Add(MeshBuilder.Quad(3.0f, 0.28f, HealthBarFill), new Vector3(1.5f, 0, -0.01f));
        return b.BuildSingle("healthFill");
    });

    public static Mesh HealthBack => LazyBarBack.Value;
    public static Mesh HealthFill => LazyBarFill.Value;

    // ---------- scenery parts ----------

    private static readonly Lazy<Mesh> LazyPine = new(() => PineTree(6, 8, "pine"));

    private static readonly Lazy<Mesh> LazyBroadleaf = new(() => BroadleafTree(6, 7, 5, 6, 4, "broadleaf"));

    /// <summary>A trunk under three stacked cones.</summary>
    private static Mesh PineTree(int trunkSides, int coneSides, string name)
    {
        var b = new MeshBatch();
        b.Add(MeshBuilder.Cylinder(0.35f, 3.0f, trunkSides, WoodDark, caps: false), new Vector3(0, 1.5f, 0));
        b.Add(MeshBuilder.Cone(2.6f, 4.2f, coneSides, new Color(0.13f, 0.28f, 0.13f), cap: false), new Vector3(0, 4.4f, 0));
        b.Add(MeshBuilder.Cone(2.1f, 3.6f, coneSides, new Color(0.15f, 0.32f, 0.14f), cap: false), new Vector3(0, 6.3f, 0));
        b.Add(MeshBuilder.Cone(1.5f, 3.0f, coneSides, new Color(0.17f, 0.36f, 0.16f), cap: false), new Vector3(0, 8.0f, 0));
        return b.BuildSingle(name);
    }

    /// <summary>A trunk under one big crown and two smaller ones (segments and rings of the big crown, then of the small).</summary>
    private static Mesh BroadleafTree(int trunkSides, int crownSegments, int crownRings, int smallSegments, int smallRings, string name)
    {
        var b = new MeshBatch();
        b.Add(MeshBuilder.Cylinder(0.4f, 3.6f, trunkSides, Wood, caps: false), new Vector3(0, 1.8f, 0));
        b.Add(MeshBuilder.Sphere(2.4f, crownSegments, crownRings, new Color(0.22f, 0.38f, 0.14f)), new Vector3(0, 5.0f, 0));
        b.Add(MeshBuilder.Sphere(1.7f, smallSegments, smallRings, new Color(0.26f, 0.43f, 0.16f)), new Vector3(1.2f, 5.9f, 0.6f));
        b.Add(MeshBuilder.Sphere(1.5f, smallSegments, smallRings, new Color(0.20f, 0.35f, 0.13f)), new Vector3(-1.0f, 5.6f, -0.8f));
        return b.BuildSingle(name);
    }

    private static readonly Lazy<Mesh> LazyRock = new(() => Boulder(7, 5, "rock"));

    /// <summary>A lumpy low-poly boulder: a sphere pushed in and out by noise, flattened at the base.</summary>
    private static Mesh Boulder(int segments, int rings, string name)
    {
        var m = MeshBuilder.Sphere(1f, segments, rings, new Color(0.46f, 0.44f, 0.41f), name);
        for (int i = 0; i < m.Positions.Length; i++)
        {
            var p = m.Positions[i];
            float k = 0.75f + 0.5f * Noise.Value(p.X * 1.7f + 3f, p.Z * 1.7f + p.Y * 2.3f);
            p *= k;
            if (p.Y < -0.2f) p.Y = -0.2f;
            m.Positions[i] = p;
            float shade = 0.85f + 0.3f * Noise.Value(p.X * 3f, p.Y * 3f + p.Z);
            m.Colors[i] = new Color(0.46f * shade, 0.44f * shade, 0.41f * shade);
        }
        return m;
    }

    private static readonly Lazy<Mesh> LazyStone = new(() =>
    {
        var m = MeshBuilder.Sphere(1f, 7, 5, new Color(0.55f, 0.53f, 0.49f), "stone");
        for (int i = 0; i < m.Positions.Length; i++)
        {
            var p = m.Positions[i];
            p *= 0.8f + 0.4f * Noise.Value(p.X * 2.1f - 5f, p.Z * 2.1f + p.Y * 1.9f);
            m.Positions[i] = new Vector3(p.X, p.Y * 0.7f, p.Z);
        }
        return m;
    });

    // Far stand-ins of the scenery: the same parts with fewer facets, drawn where the fog has
    // taken most of their colour (Scenery.FarBeyond).
    private static readonly Lazy<Mesh> LazyFarPine = new(() => PineTree(4, 5, "farPine"));

    private static readonly Lazy<Mesh> LazyFarBroadleaf = new(() => BroadleafTree(4, 5, 3, 4, 3, "farBroadleaf"));

    private static readonly Lazy<Mesh> LazyFarRock = new(() => Boulder(5, 3, "farRock"));

    // Distant stand-ins, for a view that stays put (Scenery.DistantBeyond): the fog has taken all but
    // a twentieth of their colour, and a tree is a dozen pixels tall. Each is a flat card of its
    // outline, turned to face the place the view stays at (+z faces the viewer), its vertices lit as
    // the sides of the model they stand for.
    private static readonly Lazy<Mesh> LazyDistantPine = new(() => Card("distantPine",
        // The trunk up to the lowest cone, then the three cones as one spire.
        [new(-0.35f, 0f), new(0.35f, 0f), new(0.35f, 2.3f), new(-0.35f, 2.3f)], WoodDark,
        [new(-2.6f, 2.3f), new(2.6f, 2.3f), new(0f, 9.5f)], new Color(0.13f, 0.28f, 0.13f), new Color(0.17f, 0.36f, 0.16f)));

    private static readonly Lazy<Mesh> LazyDistantBroadleaf = new(() => Card("distantBroadleaf",
        [new(-0.4f, 0f), new(0.4f, 0f), new(0.4f, 3f), new(-0.4f, 3f)], Wood,
        // The big crown and the two small ones beside it: one rounded outline.
        [new(-1.4f, 2.7f), new(1.4f, 2.7f), new(2.7f, 4.4f), new(2.4f, 6.6f), new(0.4f, 7.5f), new(-1.6f, 7.2f), new(-2.6f, 5.0f)],
        new Color(0.22f, 0.38f, 0.14f), new Color(0.25f, 0.42f, 0.16f)));

    private static readonly Lazy<Mesh> LazyDistantRock = new(() => Card("distantRock", [], default,
        [new(-1.05f, -0.2f), new(1.05f, -0.2f), new(0.95f, 0.45f), new(0.3f, 0.95f), new(-0.5f, 0.9f), new(-1.0f, 0.4f)],
        new Color(0.43f, 0.41f, 0.38f), new Color(0.49f, 0.47f, 0.44f)));

    /// <summary>
    /// A flat card in the xy plane facing +z: an optional stem (a quad, empty for none) in one colour
    /// and a convex outline above it, coloured from <paramref name="low"/> at its lowest point to
    /// <paramref name="high"/> at its highest. Normals lean out to the sides and up as a rounded
    /// model's visible faces do, so the card is lit left to right as the model is.
    /// </summary>
    internal static Mesh Card(string name, Vector2[] stem, Color stemColour, Vector2[] outline, Color low, Color high)
    {
        var data = new MeshBuilder.MeshData();
        float minY = float.MaxValue, maxY = float.MinValue, half = 0f;
        foreach (var p in outline) { minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y); half = MathF.Max(half, MathF.Abs(p.X)); }
        void Fan(Vector2[] points, Func<Vector2, Color> colour)
        {
            int first = data.Positions.Count;
            foreach (var p in points)
            {
                float side = half > 0f ? Math.Clamp(p.X / half, -1f, 1f) : 0f;
                data.Add(new Vector3(p, 0f), Vector3.Normalize(new Vector3(0.7f * side, 0.5f, 0.75f)), colour(p), Vector2.Zero);
            }
            // Counter-clockwise seen from +z: the face points at the viewer.
            for (int i = 1; i + 1 < points.Length; i++) data.Tri(first, first + i, first + i + 1);
        }
        if (stem.Length > 0) Fan(stem, _ => stemColour);
        Fan(outline, p => Color.Lerp(low, high, maxY > minY ? (p.Y - minY) / (maxY - minY) : 0f));
        var card = data.ToMesh(name);
        card.FacesPlace = true;
        return card;
    }

    public static Mesh DistantPine => LazyDistantPine.Value;
    public static Mesh DistantBroadleaf => LazyDistantBroadleaf.Value;
    public static Mesh DistantRock => LazyDistantRock.Value;

    public static Mesh FarPine => LazyFarPine.Value;
    public static Mesh FarBroadleaf => LazyFarBroadleaf.Value;
    public static Mesh FarRock => LazyFarRock.Value;

    public static Mesh Pine => LazyPine.Value;
    public static Mesh Broadleaf => LazyBroadleaf.Value;
    public static Mesh Rock => LazyRock.Value;

    /// <summary>A breakable stone, about 2 units across.</summary>
    public static Mesh Stone => LazyStone.Value;

    private static readonly Lazy<Mesh> LazyTent = new(() =>
    {
        // A ridge tent: two sloped roof panels and two gable ends, 5 wide, 6 long, 3.2 high.
        var b = new MeshBatch();
        float w = 2.5f, h = 3.2f, l = 3f;
        float slopeLen = MathF.Sqrt(w * w + h * h);
        float ang = MathF.Atan2(h, w) * MathUtil.Rad2Deg;
        b.Add(MeshBuilder.Box(new Vector3(slopeLen, 0.08f, l * 2), Canvas), new Vector3(-w * 0.5f, h * 0.5f, 0), Euler(0, 0, ang), Vector3.One);
        b.Add(MeshBuilder.Box(new Vector3(slopeLen, 0.08f, l * 2), new Color(0.43f, 0.41f, 0.28f)), new Vector3(w * 0.5f, h * 0.5f, 0), Euler(0, 0, -ang), Vector3.One);
        foreach (float z in new[] { -l, l })
            for (int i = 0; i < 6; i++)
            {
                float y = (i + 0.5f) * h / 6f;
                float half = w * (1f - y / h);
                b.Add(MeshBuilder.Box(new Vector3(half * 2f, h / 6f, 0.06f), new Color(0.40f, 0.38f, 0.26f)), new Vector3(0, y, z));
            }
        return b.BuildSingle("tent");
    });

    private static readonly Lazy<Mesh> LazyTentPoles = new(() =>
    {
        var b = new MeshBatch();
        b.Add(MeshBuilder.Cylinder(0.08f, 3.6f, 6, WoodDark), new Vector3(0, 1.8f, -3.3f));
        b.Add(MeshBuilder.Cylinder(0.08f, 3.6f, 6, WoodDark), new Vector3(0, 1.8f, 3.3f));
        b.Add(MeshBuilder.Cylinder(0.05f, 7.0f, 6, WoodDark), new Vector3(0, 3.3f, 0), Euler(90, 0, 0), Vector3.One);
        foreach (float z in new[] { -4.3f, 4.3f })
            b.Add(MeshBuilder.Cylinder(0.03f, 1.8f, 4, new Color(0.7f, 0.68f, 0.6f)), new Vector3(0, 2.6f, z), Euler(z > 0 ? -35 : 35, 0, 0), Vector3.One);
        b.Add(MeshBuilder.Box(new Vector3(1.0f, 0.6f, 0.7f), Wood), new Vector3(2.6f, 0.3f, 2.0f)); // crate by the door
        return b.BuildSingle("tentPoles");
    });

    private static readonly Lazy<Mesh> LazyTentWithPoles = new(() =>
        new MeshBatch().Add(LazyTent.Value, Vector3.Zero).Add(LazyTentPoles.Value, Vector3.Zero).BuildSingle("tentWithPoles"));

    public static Mesh Tent => LazyTent.Value;
    public static Mesh TentPoles => LazyTentPoles.Value;

    /// <summary>A tent with its poles, guy lines and the crate by its door, as one model.</summary>
    public static Mesh TentWithPoles => LazyTentWithPoles.Value;

    // ---------- props ----------

    private static readonly Lazy<Mesh> LazySandbag = new(() => MeshBuilder.Box(new Vector3(1.4f, 0.55f, 0.75f), Sand, "sandbag"));
    private static readonly Lazy<Mesh> LazyCrate = new(() =>
    {
        var b = new MeshBatch();
        b.Add(MeshBuilder.Box(new Vector3(1.2f, 1.2f, 1.2f), Wood), new Vector3(0, 0.6f, 0));
        b.Add(MeshBuilder.Box(new Vector3(1.26f, 0.15f, 1.26f), WoodDark), new Vector3(0, 0.6f, 0));
        return b.BuildSingle("crate");
    });
    private static readonly Lazy<Mesh> LazyDrum = new(() => MeshBuilder.Cylinder(0.4f, 1.2f, 10, new Color(0.25f, 0.32f, 0.22f), name: "drum"));
    /// <summary>
    /// The camp's flag: 3.6 units high, below the gunner's eye (4.6 above the flattened ground), so
    /// with the sight level it never stands in the view above the horizon.
    /// </summary>
    private static readonly Lazy<Mesh> LazyFlag = new(() =>
    {
        var b = new MeshBatch();
        b.Add(MeshBuilder.Cylinder(0.07f, FlagHeight, 6, Steel), new Vector3(0, FlagHeight * 0.5f, 0));
        b.Add(MeshBuilder.Box(new Vector3(0.04f, 1.1f, 1.7f), new Color(0.7f, 0.12f, 0.1f)), new Vector3(0, FlagHeight - 0.6f, 0.85f));
        b.Add(MeshBuilder.Box(new Vector3(0.05f, 0.38f, 1.7f), new Color(0.92f, 0.9f, 0.85f)), new Vector3(0, FlagHeight - 0.6f, 0.85f));
        return b.BuildSingle("flag");
    });

    /// <summary>The flag pole's height above its foot, in world units.</summary>
    public const float FlagHeight = 3.6f;
    private static readonly Lazy<Mesh> LazyFencePost = new(() => MeshBuilder.Box(new Vector3(0.22f, 1.6f, 0.22f), WoodDark, "fencePost"));
    private static readonly Lazy<Mesh> LazyRail = new(() => MeshBuilder.Box(new Vector3(0.1f, 0.14f, 1f), Wood, "rail"));
    private static readonly Lazy<Mesh> LazyWall = new(() => MeshBuilder.Box(Vector3.One, new Color(0.58f, 0.53f, 0.46f), "wall"));

    public static Mesh Sandbag => LazySandbag.Value;
    public static Mesh Crate => LazyCrate.Value;
    public static Mesh Drum => LazyDrum.Value;
    public static Mesh Flag => LazyFlag.Value;
    public static Mesh FencePost => LazyFencePost.Value;

    /// <summary>A rail one unit long along z, scaled to length.</summary>
    public static Mesh Rail => LazyRail.Value;

    /// <summary>A unit cube of masonry, scaled into walls.</summary>
    public static Mesh Wall => LazyWall.Value;

    // ---------- radar ----------

    private static readonly Lazy<Mesh> LazyBlip = new(() =>
    {
        var b = new MeshBatch();
        // Drawn 40 units below the blip's origin so an enemy on a hill still lies under the overhead view.
        b.Add(MeshBuilder.Disc(11f, 16, RadarLook.Blip), new Vector3(0, -40f, 0));
        return b.BuildSingle("radarBlip");
    });

    public static Mesh RadarBlip => LazyBlip.Value;
}
