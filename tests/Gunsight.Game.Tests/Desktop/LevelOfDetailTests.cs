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
}
