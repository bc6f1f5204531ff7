using System.Numerics;
using Gunsight.Platform;
using Gunsight.Rendering;

namespace Gunsight.Game.Tests.Desktop;

public class LevelOfDetailTests
{
    [Theory]
    [InlineData(0f, null)]
    [InlineData(Terrain.HalfBeyond - 1, null)]
    [InlineData(Terrain.HalfBeyond + 1, "Half")]
    [InlineData(Terrain.QuarterBeyond - 1, "Half")]
    [InlineData(Terrain.QuarterBeyond + 1, "Quarter")]
    [InlineData(1e6f, "Quarter")]
    public void Far_ground_is_drawn_from_its_coarser_chunks_by_distance(float distance, string? suffix)
    {
        var chunk = Terrain.Chunks[12];
        var picked = SceneRenderer.PickCoarser(chunk, distance);
        Assert.Equal(suffix == null ? null : chunk.Name + suffix, picked?.Name);
    }

    [Fact]
    public void Every_chunk_has_coarser_stand_ins_over_the_same_ground()
    {
        foreach (var chunk in Terrain.Chunks)
        {
            var half = chunk.Coarser!;
            var quarter = half.Coarser!;
            Assert.Null(quarter.Coarser);
            Assert.True(half.TriangleCount < chunk.TriangleCount / 3 && quarter.TriangleCount < half.TriangleCount / 3);
            // Same square of ground; the skirts only reach below it.
            var (min, max) = chunk.Bounds;
            foreach (var m in new[] { half, quarter })
            {
                var (cmin, cmax) = m.Bounds;
                Assert.Equal((min.X, min.Z, max.X, max.Z), (cmin.X, cmin.Z, cmax.X, cmax.Z));
                Assert.True(cmax.Y <= max.Y + 1e-3f);
            }
        }
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(Scenery.FarBeyond - 1, false)]
    [InlineData(Scenery.FarBeyond + 1, true)]
    [InlineData(1e6f, true)]
    public void Far_scenery_is_drawn_from_its_stand_in_by_distance(float distance, bool far)
    {
        foreach (var batch in Scenery.StaticMeshes)
        {
            var picked = SceneRenderer.PickCoarser(batch, distance);
            Assert.Equal(far ? batch.Name + "Far" : null, picked?.Name);
        }
    }

    [Fact]
    public void Every_scenery_batch_has_a_far_stand_in_over_the_same_things()
    {
        Assert.NotEmpty(Scenery.StaticMeshes);
        foreach (var batch in Scenery.StaticMeshes)
        {
            var far = batch.Coarser!;
            Assert.Null(far.Coarser);
            Assert.InRange(far.TriangleCount, batch.TriangleCount / 4, batch.TriangleCount * 4 / 5);
            // The same trees, rocks, walls and fences: the same box, give or take the facets a crown loses.
            var (min, max) = batch.Bounds;
            var (fmin, fmax) = far.Bounds;
            Assert.True(Vector3.Distance(min, fmin) < 1.5f && Vector3.Distance(max, fmax) < 1.5f, $"{batch.Name}: {min}..{max} against {fmin}..{fmax}");
        }
    }

    public static TheoryData<string> FarModels => new() { "pine", "broadleaf", "rock" };

    [Theory]
    [MemberData(nameof(FarModels))]
    public void A_far_tree_or_rock_keeps_the_height_and_girth_of_the_one_it_stands_for(string name)
    {
        var (near, far) = name switch
        {
            "pine" => (Models.Pine, Models.FarPine),
            "broadleaf" => (Models.Broadleaf, Models.FarBroadleaf),
            _ => (Models.Rock, Models.FarRock),
        };
        Assert.True(far.TriangleCount * 3 < near.TriangleCount * 2, $"{far.TriangleCount} against {near.TriangleCount}");
        var (min, max) = near.Bounds;
        var (fmin, fmax) = far.Bounds;
        Assert.Equal(max.Y - min.Y, fmax.Y - fmin.Y, 0.15f * (max.Y - min.Y));
        Assert.Equal(max.X - min.X, fmax.X - fmin.X, 0.25f * (max.X - min.X));
        Assert.Equal(max.Z - min.Z, fmax.Z - fmin.Z, 0.25f * (max.Z - min.Z));
    }
}
