using System.Numerics;
using Gunsight.Platform;
using Gunsight.Rendering;

namespace Gunsight.Game.Tests.Desktop;

public class LevelOfDetailTests
{
    /// <summary>
    /// The rows sit one unit either side of each threshold. A null suffix means the chunk itself is
    /// drawn, and the huge distance shows that the choice stays at the end of the chain.
    /// </summary>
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
            // The chain has exactly two steps below the full chunk: half, then quarter, then null.
            var half = chunk.Coarser!;
            var quarter = half.Coarser!;
            Assert.Null(quarter.Coarser);
            // Halving the resolution both ways leaves about a quarter of the triangles; the bound
            // of a third leaves room for the skirts.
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
        // An empty list would let the loop pass without checking anything.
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
        // The last arm takes any other name, so a model added to FarModels needs its own arm here
        // or the rock would be tested in its place.
        var (near, far) = name switch
        {
            "pine" => (Models.Pine, Models.FarPine),
            "broadleaf" => (Models.Broadleaf, Models.FarBroadleaf),
            _ => (Models.Rock, Models.FarRock),
        };
        // Multiplied out to avoid integer division: the far model must have less than two thirds
        // of the triangles.
        Assert.True(far.TriangleCount * 3 < near.TriangleCount * 2, $"{far.TriangleCount} against {near.TriangleCount}");
        var (min, max) = near.Bounds;
        var (fmin, fmax) = far.Bounds;
        // The third argument is a tolerance, here a share of the near model's own size: 15% for
        // the height and 25% for the width and depth.
        Assert.Equal(max.Y - min.Y, fmax.Y - fmin.Y, 0.15f * (max.Y - min.Y));
        Assert.Equal(max.X - min.X, fmax.X - fmin.X, 0.25f * (max.X - min.X));
        Assert.Equal(max.Z - min.Z, fmax.Z - fmin.Z, 0.25f * (max.Z - min.Z));
    }

    /// <summary>
    /// One case per start position, so a level added to the layout is covered without touching the
    /// test.
    /// </summary>
    public static TheoryData<int> LevelStarts() => [.. Enumerable.Range(0, WorldLayout.StartPositions.Length)];

    /// <summary>
    /// The scenery gathered for a level's start holds every piece once, each in the ring its own
    /// distance puts it in; a view there draws the far ring from its far stand-ins and the distant
    /// ring from its distant ones, a zoomed view draws both as modelled, and a view from elsewhere
    /// goes by the bounding sphere alone.
    /// </summary>
    [Theory]
    [MemberData(nameof(LevelStarts))]
    public void Scenery_seen_from_a_start_chooses_each_tree_by_its_own_distance(int level)
    {
        var start = WorldLayout.StartPositions[level];
        var batches = Scenery.SeenFrom(start);
        var pieces = Scenery.Pieces.ToList();
        // The three lists split the pieces without overlap, and a piece exactly on a threshold
        // belongs to the nearer ring.
        var near = pieces.Where(p => p.NearestFrom(start) <= Scenery.FarBeyond).ToList();
        var far = pieces.Where(p => p.NearestFrom(start) > Scenery.FarBeyond && p.NearestFrom(start) <= Scenery.DistantBeyond).ToList();
        var distant = pieces.Where(p => p.NearestFrom(start) > Scenery.DistantBeyond).ToList();
        // Each start needs pieces in all three rings, otherwise the comparisons below could hold
        // between empty sets.
        Assert.NotEmpty(near);
        Assert.NotEmpty(far);
        Assert.NotEmpty(distant);

        var modelled = batches.Where(b => b.Coarser == null).ToList();
        var farRing = batches.Where(b => b.Coarser != null && b.Coarser.Coarser == null).ToList();
        var distantRing = batches.Where(b => b.Coarser?.Coarser != null).ToList();
        Assert.Equal(near.Sum(p => p.Near.VertexCount), modelled.Sum(b => b.VertexCount));
        Assert.Equal(far.Sum(p => p.Near.VertexCount), farRing.Sum(b => b.VertexCount));
        Assert.Equal(far.Sum(p => p.Far.VertexCount), farRing.Sum(b => b.Coarser!.VertexCount));
        Assert.Equal(distant.Sum(p => p.Near.VertexCount), distantRing.Sum(b => b.VertexCount));
        Assert.Equal(distant.Sum(p => p.Distant.VertexCount), distantRing.Sum(b => b.Coarser!.Coarser!.VertexCount));

        foreach (var (ring, expected) in new[] { (farRing, 1), (distantRing, 2) })
            foreach (var b in ring)
            {
                var (min, max) = b.Bounds;
                var centre = (min + max) * 0.5f;
                // Half the box's diagonal is the radius of a sphere around its centre that holds
                // the whole batch.
                float radius = (max - min).Length() * 0.5f;
                // The view at the start or strayed a little: unzoomed its stand-in, at a fifth of the field of view as modelled.
                foreach (var eye in new[] { start, start + new Vector3(Scenery.ViewDrift * 0.9f, 0, 0) })
                {
                    // The identity matrix means the batch stands where it was gathered. The second
                    // eye, at 0.9 of ViewDrift, still counts as being at the start.
                    float d = SceneRenderer.LodDistance(b, Matrix4x4.Identity, eye, Vector3.Distance(centre, eye), radius);
                    Assert.True(SceneRenderer.AtItsPlace(b, Matrix4x4.Identity, eye));
                    var picked = SceneRenderer.PickCoarser(b, d, atItsPlace: true);
                    Assert.Same(expected == 1 ? b.Coarser : b.Coarser!.Coarser, picked);
                    // Zooming in shortens the distance used for the choice, so at a fifth of it
                    // even the distant ring is drawn in full detail.
                    Assert.Null(SceneRenderer.PickCoarser(b, d * 0.2f, atItsPlace: true));
                }
                // Twice ViewDrift is clearly outside the allowed stray, so the distance falls back
                // to that of the sphere's nearest point, dist - radius.
                var elsewhere = start + new Vector3(0, 0, Scenery.ViewDrift * 2f);
                float dist = Vector3.Distance(centre, elsewhere);
                Assert.Equal(dist - radius, SceneRenderer.LodDistance(b, Matrix4x4.Identity, elsewhere, dist, radius));
                // The distant cards face the start: seen from anywhere else, however far, the far stand-ins are drawn.
                Assert.False(SceneRenderer.AtItsPlace(b, Matrix4x4.Identity, elsewhere));
                Assert.Same(b.Coarser, SceneRenderer.PickCoarser(b, 1e6f, atItsPlace: false));
            }
    }

    /// <summary>A distant tree or rock, placed by a piece's turn and size, faces the view with its whole front and is the piece's size.</summary>
    [Theory]
    [InlineData(0f, 1f, 1f, 0f, 0f)]
    [InlineData(137f, 1.4f, 1.4f, 300f, -250f)]
    [InlineData(-60f, 2.2f, 0.9f, -420f, 10f)]
    [InlineData(250f, 0.8f, 1.1f, 5f, 480f)]
    public void A_distant_card_faces_the_view_whatever_the_pieces_turn(float yaw, float across, float tall, float x, float z)
    {
        var viewpoint = new Vector3(-100f, 4f, -80f);
        // With row vectors the piece is scaled first, then turned, then moved. The third row
        // scales width and height differently, so swapping the two would show.
        var place = Matrix4x4.CreateScale(across, tall, across) * Matrix4x4.CreateFromQuaternion(MathUtil.FromEuler(0, yaw, 0)) * Matrix4x4.CreateTranslation(x, 3f, z);
        foreach (var card in new[] { Models.DistantPine, Models.DistantBroadleaf, Models.DistantRock })
        {
            Assert.True(card.FacesPlace);
            // FacingView returns the matrix to use in place of the piece's own, keeping its
            // position and size but turning it towards the viewpoint.
            var turned = Scenery.FacingView(place, viewpoint);
            var world = card.Positions.Select(p => Vector3.Transform(p, turned)).ToArray();
            for (int t = 0; t < card.Indices.Length; t += 3)
            {
                var (a, b, c) = (world[card.Indices[t]], world[card.Indices[t + 1]], world[card.Indices[t + 2]]);
                // The cross product of two edges points out of the front: corners (0,0,0),
                // (1,0,0), (0,1,0) give (0,0,1). A positive dot product with the line to the
                // viewpoint means the front is what the view sees.
                Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), viewpoint - a) > 0f, $"{card.Name}: triangle {t / 3} turns its back on the view");
            }
            var (min, max) = card.Bounds;
            // Turning about the vertical axis does not change the height, so only the tall factor
            // scales it.
            Assert.Equal((max.Y - min.Y) * tall, world.Max(p => p.Y) - world.Min(p => p.Y), 1e-3f);
            // As wide across the line of sight as the card is, times the piece's size.
            var sideways = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, new Vector3(viewpoint.X - x, 0, viewpoint.Z - z)));
            // The width is the spread of the corners measured along that vector, whatever way the
            // card has been turned in the world.
            Assert.Equal((max.X - min.X) * across, world.Max(p => Vector3.Dot(p, sideways)) - world.Min(p => Vector3.Dot(p, sideways)), 1e-2f);
        }
    }

    [Fact]
    public void A_distant_tree_or_rock_has_fewer_facets_still_and_the_same_size()
    {
        foreach (var (far, distant) in new[] { (Models.FarPine, Models.DistantPine), (Models.FarBroadleaf, Models.DistantBroadleaf), (Models.FarRock, Models.DistantRock) })
        {
            Assert.True(distant.TriangleCount < far.TriangleCount, $"{distant.Name}: {distant.TriangleCount} against {far.TriangleCount}");
            var (min, max) = far.Bounds;
            var (dmin, dmax) = distant.Bounds;
            // The tolerances are shares of the far model's size, 20% for height and 35% for width,
            // looser than those between the near and far models.
            Assert.Equal(max.Y - min.Y, dmax.Y - dmin.Y, 0.2f * (max.Y - min.Y));
            Assert.Equal(max.X - min.X, dmax.X - dmin.X, 0.35f * (max.X - min.X));
        }
    }
}
