using System.Numerics;

namespace Gunsight.Platform.Rendering;

/// <summary>
/// Builds meshes from primitives, each with normals and one vertex colour. Every primitive is
/// centred on the origin unless its summary says otherwise; cylinders and cones stand along y.
/// Winding: for every triangle (a, b, c), cross(b − a, c − a) points out of the surface.
/// Combine several into one model with <see cref="MeshBatch"/>.
/// </summary>
public static class MeshBuilder
{
    /// <summary>A box of edge lengths <paramref name="size"/>, flat-shaded (four vertices per face).</summary>
    public static Mesh Box(Vector3 size, Color color, string name = "box")
    {
        var b = new MeshData();
        var h = size * 0.5f;
        // +x, -x, +y, -y, +z, -z faces, wound counter-clockwise seen from outside.
        AddQuad(b, new(h.X, -h.Y, -h.Z), new(h.X, h.Y, -h.Z), new(h.X, h.Y, h.Z), new(h.X, -h.Y, h.Z), Vector3.UnitX, color);
        AddQuad(b, new(-h.X, -h.Y, h.Z), new(-h.X, h.Y, h.Z), new(-h.X, h.Y, -h.Z), new(-h.X, -h.Y, -h.Z), -Vector3.UnitX, color);
        AddQuad(b, new(-h.X, h.Y, -h.Z), new(-h.X, h.Y, h.Z), new(h.X, h.Y, h.Z), new(h.X, h.Y, -h.Z), Vector3.UnitY, color);
        AddQuad(b, new(-h.X, -h.Y, h.Z), new(-h.X, -h.Y, -h.Z), new(h.X, -h.Y, -h.Z), new(h.X, -h.Y, h.Z), -Vector3.UnitY, color);
        AddQuad(b, new(h.X, -h.Y, h.Z), new(h.X, h.Y, h.Z), new(-h.X, h.Y, h.Z), new(-h.X, -h.Y, h.Z), Vector3.UnitZ, color);
        AddQuad(b, new(-h.X, -h.Y, -h.Z), new(-h.X, h.Y, -h.Z), new(h.X, h.Y, -h.Z), new(h.X, -h.Y, -h.Z), -Vector3.UnitZ, color);
        return b.ToMesh(name);
    }

    /// <summary>A cylinder along y from −height/2 to +height/2, smooth sides and flat caps.</summary>
    public static Mesh Cylinder(float radius, float height, int segments, Color color, bool caps = true, string name = "cylinder") =>
        Frustum(radius, radius, height, segments, color, caps, name);

    /// <summary>A cone along y: base of <paramref name="radius"/> at −height/2, apex at +height/2.</summary>
    public static Mesh Cone(float radius, float height, int segments, Color color, bool cap = true, string name = "cone") =>
        Frustum(radius, 0f, height, segments, color, cap, name);

    /// <summary>A truncated cone along y: <paramref name="bottomRadius"/> at −height/2, <paramref name="topRadius"/> at +height/2.</summary>
    public static Mesh Frustum(float bottomRadius, float topRadius, float height, int segments, Color color, bool caps = true, string name = "frustum")
    {
        segments = Math.Max(3, segments);
        var b = new MeshData();
        float y0 = -height * 0.5f, y1 = height * 0.5f;
        float slope = (bottomRadius - topRadius) / MathF.Max(height, 1e-6f);
        int start = b.Positions.Count;
        for (int i = 0; i <= segments; i++)
        {
            float a = i * MathF.Tau / segments;
            float c = MathF.Cos(a), s = MathF.Sin(a);
            var n = Vector3.Normalize(new Vector3(c, slope, s));
            b.Add(new Vector3(c * bottomRadius, y0, s * bottomRadius), n, color, new Vector2(i / (float)segments, 1));
            b.Add(new Vector3(c * topRadius, y1, s * topRadius), n, color, new Vector2(i / (float)segments, 0));
        }
        for (int i = 0; i < segments; i++)
        {
            int k = start + i * 2;
            b.Tri(k, k + 1, k + 3);
            b.Tri(k, k + 3, k + 2);
        }
        if (caps)
        {
            if (topRadius > 0) Cap(b, topRadius, y1, segments, Vector3.UnitY, color);
            if (bottomRadius > 0) Cap(b, bottomRadius, y0, segments, -Vector3.UnitY, color);
        }
        return b.ToMesh(name);
    }

    private static void Cap(MeshData b, float radius, float y, int segments, Vector3 normal, Color color)
    {
        int centre = b.Add(new Vector3(0, y, 0), normal, color, new Vector2(0.5f, 0.5f));
        for (int i = 0; i <= segments; i++)
        {
            float a = i * MathF.Tau / segments;
            b.Add(new Vector3(MathF.Cos(a) * radius, y, MathF.Sin(a) * radius), normal, color, new Vector2(0.5f + 0.5f * MathF.Cos(a), 0.5f + 0.5f * MathF.Sin(a)));
        }
        for (int i = 0; i < segments; i++)
        {
            if (normal.Y > 0) b.Tri(centre, centre + 2 + i, centre + 1 + i);
            else b.Tri(centre, centre + 1 + i, centre + 2 + i);
        }
    }

    /// <summary>A UV sphere; <paramref name="segments"/> around, <paramref name="rings"/> from pole to pole.</summary>
    public static Mesh Sphere(float radius, int segments, int rings, Color color, string name = "sphere")
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        var b = new MeshData();
        for (int r = 0; r <= rings; r++)
        {
            float v = r / (float)rings;
            float phi = v * MathF.PI;
            for (int s = 0; s <= segments; s++)
            {
                float u = s / (float)segments;
                float theta = u * MathF.Tau;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                b.Add(n * radius, n, color, new Vector2(u, v));
            }
        }
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = r * row + s, c = a + row;
                b.Tri(a, a + 1, c + 1);
                b.Tri(a, c + 1, c);
            }
        return b.ToMesh(name);
    }

    /// <summary>A flat rectangle in the x-z plane facing +y, split into <paramref name="subdivisions"/>² quads.</summary>
    public static Mesh Plane(float sizeX, float sizeZ, Color color, int subdivisions = 1, string name = "plane")
    {
        subdivisions = Math.Max(1, subdivisions);
        var b = new MeshData();
        int n = subdivisions + 1;
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                float u = x / (float)subdivisions, v = z / (float)subdivisions;
                b.Add(new Vector3((u - 0.5f) * sizeX, 0, (v - 0.5f) * sizeZ), Vector3.UnitY, color, new Vector2(u, 1 - v));
            }
        for (int z = 0; z < subdivisions; z++)
            for (int x = 0; x < subdivisions; x++)
            {
                int a = z * n + x;
                b.Tri(a, a + n, a + n + 1);
                b.Tri(a, a + n + 1, a + 1);
            }
        return b.ToMesh(name);
    }

    /// <summary>A flat quad in the x-y plane facing −z (towards a camera looking along +z), centred on the origin.</summary>
    public static Mesh Quad(float width, float height, Color color, string name = "quad")
    {
        var b = new MeshData();
        float w = width * 0.5f, h = height * 0.5f;
        b.Add(new Vector3(-w, -h, 0), -Vector3.UnitZ, color, new Vector2(0, 1));
        b.Add(new Vector3(-w, h, 0), -Vector3.UnitZ, color, new Vector2(0, 0));
        b.Add(new Vector3(w, h, 0), -Vector3.UnitZ, color, new Vector2(1, 0));
        b.Add(new Vector3(w, -h, 0), -Vector3.UnitZ, color, new Vector2(1, 1));
        b.Tri(0, 1, 2);
        b.Tri(0, 2, 3);
        return b.ToMesh(name);
    }

    /// <summary>A flat disc (or ring, with <paramref name="innerRadius"/> above 0) in the x-z plane facing +y.</summary>
    public static Mesh Disc(float radius, int segments, Color color, float innerRadius = 0f, string name = "disc")
    {
        segments = Math.Max(3, segments);
        var b = new MeshData();
        for (int i = 0; i <= segments; i++)
        {
            float a = i * MathF.Tau / segments;
            float c = MathF.Cos(a), s = MathF.Sin(a);
            b.Add(new Vector3(c * innerRadius, 0, s * innerRadius), Vector3.UnitY, color, new Vector2(0.5f + 0.5f * c * innerRadius / radius, 0.5f - 0.5f * s * innerRadius / radius));
            b.Add(new Vector3(c * radius, 0, s * radius), Vector3.UnitY, color, new Vector2(0.5f + 0.5f * c, 0.5f - 0.5f * s));
        }
        for (int i = 0; i < segments; i++)
        {
            int k = i * 2;
            b.Tri(k, k + 3, k + 1);
            b.Tri(k, k + 2, k + 3);
        }
        return b.ToMesh(name);
    }

    /// <summary>
    /// The ground mesh of a height field, or of the block of samples from (<paramref name="x0"/>,
    /// <paramref name="z0"/>) to (<paramref name="x1"/>, <paramref name="z1"/>) inclusive, in the
    /// field's world space. <paramref name="colour"/> picks each vertex's colour from its world
    /// position and normal (grass on the flat, rock on the steep, and so on).
    /// </summary>
    public static Mesh FromHeightField(HeightField field, Func<Vector3, Vector3, Color> colour, int x0 = 0, int z0 = 0, int x1 = -1, int z1 = -1, string name = "terrain")
        => FromHeightField(field, colour, x0, z0, x1, z1, name, step: 1, skirtDepth: 0f);

    /// <summary>
    /// The ground mesh of a block of samples taking every <paramref name="step"/>-th sample (the
    /// block's sides must be whole multiples of it): a coarser stand-in for far ground. With a
    /// <paramref name="skirtDepth"/> above 0 a strip hangs that far down from each side of the
    /// block, facing out, so the seam to a finer neighbour (whose edge follows more samples)
    /// shows ground, not a gap.
    /// </summary>
    public static Mesh FromHeightField(HeightField field, Func<Vector3, Vector3, Color> colour, int x0, int z0, int x1, int z1, string name, int step, float skirtDepth)
    {
        if (step < 1) throw new ArgumentOutOfRangeException(nameof(step), step, "Take every sample (1) or every n-th (n above 1).");
        ArgumentNullException.ThrowIfNull(field);
        ArgumentNullException.ThrowIfNull(colour);
        int last = field.Resolution - 1;
        if (x1 < 0) x1 = last;
        if (z1 < 0) z1 = last;
        x0 = Math.Clamp(x0, 0, last); z0 = Math.Clamp(z0, 0, last);
        x1 = Math.Clamp(x1, x0, last); z1 = Math.Clamp(z1, z0, last);
        if (x1 == x0 || z1 == z0) throw new ArgumentException($"A terrain block needs at least two samples per side, not {x1 - x0 + 1}×{z1 - z0 + 1}.");
        if ((x1 - x0) % step != 0 || (z1 - z0) % step != 0)
            throw new ArgumentException($"A terrain block of {x1 - x0}×{z1 - z0} cells cannot take every {step}th sample: its sides must be whole multiples of the step.");
        int nx = (x1 - x0) / step + 1, nz = (z1 - z0) / step + 1;
        bool skirt = skirtDepth > 0f;
        int ring = skirt ? 2 * (nx + nz) - 4 : 0;
        if ((long)nx * nz + ring > 65535) throw new ArgumentException($"A terrain block of {nx}×{nz} samples has more than 65535 vertices; split it into smaller blocks.");

        var mesh = new Mesh(name)
        {
            Positions = new Vector3[nx * nz + ring],
            Normals = new Vector3[nx * nz + ring],
            Colors = new Color[nx * nz + ring],
            TexCoords = new Vector2[nx * nz + ring],
            Indices = new int[(nx - 1) * (nz - 1) * 6 + ring * 6],
        };
        float cx = field.CellSizeX, cz = field.CellSizeZ;
        for (int z = 0; z < nz; z++)
            for (int x = 0; x < nx; x++)
            {
                int gx = x0 + x * step, gz = z0 + z * step;
                var p = new Vector3(field.Origin.X + gx * cx, field.Origin.Y + field[gx, gz], field.Origin.Z + gz * cz);
                // Central differences on the samples: smooth normals across block seams.
                float hl = field[gx - 1, gz], hr = field[gx + 1, gz], hd = field[gx, gz - 1], hu = field[gx, gz + 1];
                var n = Vector3.Normalize(new Vector3((hl - hr) / (2 * cx), 1f, (hd - hu) / (2 * cz)));
                int i = z * nx + x;
                mesh.Positions[i] = p;
                mesh.Normals[i] = n;
                mesh.Colors[i] = colour(p, n);
                mesh.TexCoords[i] = new Vector2(gx / (float)last, gz / (float)last);
            }
        int k = 0;
        for (int z = 0; z < nz - 1; z++)
            for (int x = 0; x < nx - 1; x++)
            {
                int a = z * nx + x;
                mesh.Indices[k++] = a; mesh.Indices[k++] = a + nx; mesh.Indices[k++] = a + nx + 1;
                mesh.Indices[k++] = a; mesh.Indices[k++] = a + nx + 1; mesh.Indices[k++] = a + 1;
            }
        if (skirt)
        {
            // The border samples once round, counter-clockwise seen from above: south, east, north, west.
            var border = new int[ring];
            int b = 0;
            for (int x = 0; x < nx - 1; x++) border[b++] = x;
            for (int z = 0; z < nz - 1; z++) border[b++] = z * nx + nx - 1;
            for (int x = nx - 1; x > 0; x--) border[b++] = (nz - 1) * nx + x;
            for (int z = nz - 1; z > 0; z--) border[b++] = z * nx;
            int first = nx * nz;
            for (int r = 0; r < ring; r++)
            {
                int top = border[r];
                mesh.Positions[first + r] = mesh.Positions[top] - new Vector3(0, skirtDepth, 0);
                mesh.Normals[first + r] = mesh.Normals[top];
                mesh.Colors[first + r] = mesh.Colors[top];
                mesh.TexCoords[first + r] = mesh.TexCoords[top];
            }
            for (int r = 0; r < ring; r++)
            {
                int t0 = border[r], t1 = border[(r + 1) % ring], d0 = first + r, d1 = first + (r + 1) % ring;
                // Wound like the ground: cross(b − a, c − a) points out of the block.
                mesh.Indices[k++] = t0; mesh.Indices[k++] = t1; mesh.Indices[k++] = d1;
                mesh.Indices[k++] = t0; mesh.Indices[k++] = d1; mesh.Indices[k++] = d0;
            }
        }
        return mesh;
    }

    private static void AddQuad(MeshData b, Vector3 a, Vector3 c1, Vector3 c2, Vector3 d, Vector3 n, Color color)
    {
        int i = b.Add(a, n, color, new Vector2(0, 1));
        b.Add(c1, n, color, new Vector2(0, 0));
        b.Add(c2, n, color, new Vector2(1, 0));
        b.Add(d, n, color, new Vector2(1, 1));
        b.Tri(i, i + 1, i + 2);
        b.Tri(i, i + 2, i + 3);
    }

    /// <summary>Growable vertex and index lists, the common ground of the builders and <see cref="MeshBatch"/>.</summary>
    public sealed class MeshData
    {
        public readonly List<Vector3> Positions = new();
        public readonly List<Vector3> Normals = new();
        public readonly List<Color> Colors = new();
        public readonly List<Vector2> TexCoords = new();
        public readonly List<int> Indices = new();

        public int Add(Vector3 p, Vector3 n, Color c, Vector2 uv)
        {
            Positions.Add(p); Normals.Add(n); Colors.Add(c); TexCoords.Add(uv);
            return Positions.Count - 1;
        }

        public void Tri(int a, int b, int c) { Indices.Add(a); Indices.Add(b); Indices.Add(c); }

        public Mesh ToMesh(string name) => new(name)
        {
            Positions = Positions.ToArray(),
            Normals = Normals.ToArray(),
            Colors = Colors.ToArray(),
            TexCoords = TexCoords.ToArray(),
            Indices = Indices.ToArray(),
        };
    }
}

/// <summary>
/// Gathers meshes, each under its own transform and optional colour tint, into as few meshes as
/// possible: a model of a few parts, or a field of scenery drawn with a handful of renderers.
/// A mesh never grows past <see cref="MaxVertices"/> vertices (16-bit indices on some backends);
/// <see cref="Build"/> starts another one instead.
/// </summary>
public sealed class MeshBatch
{
    private readonly List<MeshBuilder.MeshData> _parts = new() { new MeshBuilder.MeshData() };

    public MeshBatch(int maxVertices = 65000)
    {
        if (maxVertices < 3) throw new ArgumentOutOfRangeException(nameof(maxVertices), maxVertices, "A batch needs room for at least one triangle.");
        MaxVertices = maxVertices;
    }

    public int MaxVertices { get; }

    public int VertexCount { get { int n = 0; foreach (var p in _parts) n += p.Positions.Count; return n; } }

    public bool IsEmpty => _parts.Count == 1 && _parts[0].Positions.Count == 0;

    /// <summary>Adds a mesh placed at a position, rotation and scale.</summary>
    public MeshBatch Add(Mesh mesh, Vector3 position, Quaternion rotation, Vector3 scale, Color? tint = null) =>
        Add(mesh, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position), tint);

    public MeshBatch Add(Mesh mesh, Vector3 position, Color? tint = null) => Add(mesh, Matrix4x4.CreateTranslation(position), tint);

    /// <summary>Adds a mesh under a transform (row-vector convention of <see cref="System.Numerics"/>).</summary>
    public MeshBatch Add(Mesh mesh, Matrix4x4 transform, Color? tint = null)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        int count = mesh.Positions.Length;
        if (count > MaxVertices) throw new ArgumentException($"The mesh \"{mesh.Name}\" has {count} vertices, more than a batch holds ({MaxVertices}).", nameof(mesh));
        var target = _parts[^1];
        if (target.Positions.Count + count > MaxVertices) { target = new MeshBuilder.MeshData(); _parts.Add(target); }

        Matrix4x4.Invert(transform, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        // A mirroring transform turns the winding inside out; flip the triangles back.
        bool mirrored = transform.GetDeterminant() < 0;
        int offset = target.Positions.Count;
        bool hasNormals = mesh.Normals.Length == count, hasColors = mesh.Colors.Length == count, hasUv = mesh.TexCoords.Length == count;
        for (int i = 0; i < count; i++)
        {
            var p = Vector3.Transform(mesh.Positions[i], transform);
            var n = hasNormals ? Vector3.TransformNormal(mesh.Normals[i], normalMatrix) : Vector3.UnitY;
            float len = n.Length();
            n = len > 1e-8f ? n / len : Vector3.UnitY;
            var c = hasColors ? mesh.Colors[i] : Color.White;
            if (tint is { } t) c *= t;
            target.Add(p, n, c, hasUv ? mesh.TexCoords[i] : Vector2.Zero);
        }
        var idx = mesh.Indices;
        for (int i = 0; i + 2 < idx.Length; i += 3)
        {
            if (mirrored) target.Tri(offset + idx[i], offset + idx[i + 2], offset + idx[i + 1]);
            else target.Tri(offset + idx[i], offset + idx[i + 1], offset + idx[i + 2]);
        }
        return this;
    }

    /// <summary>The gathered meshes (one per <see cref="MaxVertices"/> vertices), named name, name_1, ...</summary>
    public List<Mesh> Build(string name = "batch")
    {
        var list = new List<Mesh>(_parts.Count);
        for (int i = 0; i < _parts.Count; i++)
        {
            if (_parts[i].Positions.Count == 0) continue;
            list.Add(_parts[i].ToMesh(i == 0 ? name : $"{name}_{i}"));
        }
        return list;
    }

    /// <summary>The gathered mesh, when everything fitted in one.</summary>
    public Mesh BuildSingle(string name = "batch")
    {
        if (_parts.Count > 1) throw new InvalidOperationException($"The batch holds {VertexCount} vertices, more than one mesh takes; use Build() for several meshes.");
        return _parts[0].ToMesh(name);
    }
}
