/*
 * Checks the geometry of generated meshes by walking their index lists three at a time and taking
 * the cross product of two edges, whose direction shows which way a triangle's winding faces.
 * Closed shapes must face away from the origin, and planes and height fields must face up. Coarse
 * ground blocks must stay on the field's samples with their skirts facing out. Batches must split
 * at the vertex limit and keep the winding right under mirroring.
 */
using System.Numerics;
using Gunsight.Platform;
using Xunit;

namespace Gunsight.Platform.Tests.Rendering;

public class MeshBuilderTests
{
    /// <summary>
    /// A shape added here must be convex and enclose the origin, because the test takes the
    /// direction from the origin to a triangle as outwards.
    /// </summary>
    public static IEnumerable<object[]> ClosedShapes() =>
    [
        [MeshBuilder.Box(new Vector3(2, 3, 4), Color.White)],
        [MeshBuilder.Cylinder(1, 2, 12, Color.White)],
        [MeshBuilder.Cone(1, 2, 12, Color.White)],
        [MeshBuilder.Frustum(1, 0.5f, 2, 9, Color.White)],
        [MeshBuilder.Sphere(1, 12, 8, Color.White)],
    ];

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void TrianglesFaceOutwardsAndNormalsAgree(Mesh mesh)
    {
        Assert.Equal(mesh.VertexCount, mesh.Normals.Length);
        Assert.Equal(mesh.VertexCount, mesh.Colors.Length);
        var p = mesh.Positions;
        for (int i = 0; i < mesh.Indices.Length; i += 3)
        {
            Vector3 a = p[mesh.Indices[i]], b = p[mesh.Indices[i + 1]], c = p[mesh.Indices[i + 2]];
            var n = Vector3.Cross(b - a, c - a);
            if (n.LengthSquared() < 1e-10f) continue; // a degenerate sliver at a pole
            var centroid = (a + b + c) / 3f;
            Assert.True(Vector3.Dot(n, centroid) > 0, $"triangle {i / 3} faces inwards");
            // The sum is not divided by three, as only the sign of the dot product matters.
            var avgNormal = mesh.Normals[mesh.Indices[i]] + mesh.Normals[mesh.Indices[i + 1]] + mesh.Normals[mesh.Indices[i + 2]];
            Assert.True(Vector3.Dot(n, avgNormal) > 0, $"triangle {i / 3} disagrees with its normals");
        }
    }

    [Fact]
    public void PlaneAndHeightFieldFaceUp()
    {
        // Five samples over 40 units put the samples 10 apart, starting at -20.
        var field = new HeightField(5, 40, 40, new Vector3(-20, 0, -20));
        for (int i = 0; i < field.Heights.Length; i++) field.Heights[i] = i % 3;
        foreach (var mesh in new[] { MeshBuilder.Plane(10, 10, Color.White, 3), MeshBuilder.FromHeightField(field, (_, _) => Color.White) })
            for (int i = 0; i < mesh.Indices.Length; i += 3)
            {
                Vector3 a = mesh.Positions[mesh.Indices[i]], b = mesh.Positions[mesh.Indices[i + 1]], c = mesh.Positions[mesh.Indices[i + 2]];
                Assert.True(Vector3.Cross(b - a, c - a).Y > 0);
            }
        var block = MeshBuilder.FromHeightField(field, (_, _) => Color.White, 0, 0, 2, 2);
        // The block spans two cells each way, so it has 3 by 3 vertices. Index 4 is the middle
        // one, at x = z = -10.
        Assert.Equal(9, block.VertexCount);
        Assert.Equal(field.SampleHeight(-10, -10), block.Positions[4].Y, 3);
    }

    [Theory]
    [InlineData(1, 0f)]
    [InlineData(2, 0f)]
    [InlineData(2, 5f)]
    [InlineData(4, 5f)]
    public void CoarseGroundFollowsEveryNthSampleAndItsSkirtHangsOutwards(int step, float skirt)
    {
        var field = new HeightField(17, 160, 160, new Vector3(-80, 0, -80));
        // Scattered heights from 0 to 6, so a vertex taken from the wrong sample is likely to
        // show.
        for (int i = 0; i < field.Heights.Length; i++) field.Heights[i] = (i * 7919) % 13 * 0.5f;
        var mesh = MeshBuilder.FromHeightField(field, (_, _) => Color.White, 0, 8, 8, 16, "block", step, skirt);
        // The skirt adds one vertex for each vertex on the rim. For step 2 with a skirt, n is 5
        // and the ring 16, giving 41 vertices and 32 + 32 triangles; for step 4, n is 3 and the
        // ring 8, giving 17 vertices and 8 + 16 triangles.
        int n = 8 / step + 1, ring = skirt > 0 ? 4 * n - 4 : 0;
        Assert.Equal(n * n + ring, mesh.VertexCount);
        Assert.Equal((n - 1) * (n - 1) * 2 + ring * 2, mesh.TriangleCount);
        // The ground vertices sit on the field's samples: the same ground as the full mesh, only sparser.
        for (int v = 0; v < n * n; v++)
        {
            var p = mesh.Positions[v];
            Assert.Equal(field.SampleHeight(p.X, p.Z), p.Y, 3);
            Assert.Equal(0, (p.X + 80) % (10 * step), 3);
        }
        // The middle of the block, which covers x from -80 to 0 and z from 0 to 80.
        var centre = new Vector3(-40, 0, 40);
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            Vector3 a = mesh.Positions[mesh.Indices[t]], b = mesh.Positions[mesh.Indices[t + 1]], c = mesh.Positions[mesh.Indices[t + 2]];
            var normal = Vector3.Cross(b - a, c - a);
            // The index list holds the ground triangles first and the skirt after them, so the
            // triangle number tells which rule applies.
            if (t / 3 < (n - 1) * (n - 1) * 2) Assert.True(normal.Y > 0, $"ground triangle {t / 3} faces down");
            else
            {
                // A skirt quad: upright, facing away from the block, reaching the skirt depth below its top edge.
                var outward = (a + b + c) / 3f - centre;
                Assert.True(Vector3.Dot(new Vector3(normal.X, 0, normal.Z), new Vector3(outward.X, 0, outward.Z)) > 0, $"skirt triangle {t / 3} faces in");
                float top = MathF.Max(a.Y, MathF.Max(b.Y, c.Y)), bottom = MathF.Min(a.Y, MathF.Min(b.Y, c.Y));
                Assert.True(top - bottom >= skirt - 13 * 0.5f);
            }
        }
        // Skirt vertices come after the n * n ground vertices, and the first of them hangs below
        // ground vertex 0.
        if (ring > 0) Assert.Equal(mesh.Positions[0].Y - skirt, mesh.Positions[n * n].Y, 3);
    }

    [Fact]
    public void CoarseGroundNeedsAStepThatDividesTheBlock()
    {
        var field = new HeightField(17, 160, 160, Vector3.Zero);
        // Six cells cannot be walked in steps of 4. Assert.Throws wants the exact type, so the two
        // errors must stay distinct even though the second derives from the first.
        Assert.Throws<ArgumentException>(() => MeshBuilder.FromHeightField(field, (_, _) => Color.White, 0, 0, 6, 6, "block", 4, 0f));
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshBuilder.FromHeightField(field, (_, _) => Color.White, 0, 0, 8, 8, "block", 0, 0f));
    }

    [Fact]
    public void BatchTransformsSplitsAndKeepsWindingUnderMirroring()
    {
        var box = MeshBuilder.Box(Vector3.One, Color.White);
        var batch = new MeshBatch(maxVertices: 60);
        batch.Add(box, new Vector3(10, 0, 0), Quaternion.Identity, Vector3.One, new Color(1, 0, 0));
        // A negative scale on one axis mirrors the box and reverses its winding, so the batch has
        // to swap the index order to keep the faces outwards.
        batch.Add(box, Matrix4x4.CreateScale(-2, 1, 1));
        batch.Add(box, Vector3.Zero);
        var meshes = batch.Build("b");
        Assert.Equal(2, meshes.Count); // 24 + 24 fit in 60, the third box starts a new mesh
        Assert.Equal(10.5f, meshes[0].Bounds.Max.X, 3);
        // The box itself is white, so the red can come only from the colour passed to Add.
        Assert.Equal(new Color(1, 0, 0), meshes[0].Colors[0]);
        var m = meshes[0];
        // A box has 12 triangles, or 36 indices, so the second box starts at index 36. It sits at
        // the origin, which the outward test needs.
        for (int i = 36; i < m.Indices.Length; i += 3) // the mirrored box
        {
            Vector3 a = m.Positions[m.Indices[i]], b = m.Positions[m.Indices[i + 1]], c = m.Positions[m.Indices[i + 2]];
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), (a + b + c) / 3f) > 0);
        }
        Assert.Throws<InvalidOperationException>(() => batch.BuildSingle());
        // A mesh of 24 vertices can never fit a limit of 10, and starting a new mesh would not
        // help.
        Assert.Throws<ArgumentException>(() => new MeshBatch(10).Add(box, Vector3.Zero));
    }
}
