/*
 * Loads the battlefield and compares what a batch's mesh draws before and after pieces are
 * destroyed or switched off. A piece leads to its batch through its BatchedPiece component. Drawn
 * geometry is compared as sets of rounded world positions, so the order of vertices and triangles
 * does not matter, and index counts catch what a set would merge.
 */
using System.Numerics;
using Gunsight.Platform;
using Xunit;

namespace Gunsight.Game.Tests.World;

/// <summary>Stones and tents are drawn per terrain chunk; what breaks leaves the drawn mesh, the rest stays.</summary>
[Collection("game")]
public class PieceBatchTests
{
    private static Engine Battlefield()
    {
        SharedState.ResetAll();
        var engine = TestGames.NewEngine();
        engine.Ads.Enabled = false;
        GameScenes.Register(engine);
        engine.Scenes.LoadImmediately(GameScenes.GamePlay);
        engine.Frame(0.02f);
        return engine;
    }

    private static PieceBatch BatchOf(GameObject piece) => piece.GetComponent<BatchedPiece>()!.Batch!;

    /// <summary>The world positions of the vertices the batch's renderer draws now.</summary>
    private static HashSet<(int, int, int)> DrawnVertices(PieceBatch batch)
    {
        // Goes through the indices, not the position list, so a vertex that no triangle uses any
        // more does not count as drawn.
        var mesh = batch.Mesh!;
        var set = new HashSet<(int, int, int)>();
        foreach (int i in mesh.Indices) set.Add(Key(mesh.Positions[i]));
        return set;
    }

    /// <summary>
    /// Rounds to hundredths of a unit so that small float differences still match: 1.234 becomes
    /// 123.
    /// </summary>
    private static (int, int, int) Key(Vector3 p) => ((int)MathF.Round(p.X * 100), (int)MathF.Round(p.Y * 100), (int)MathF.Round(p.Z * 100));

    private static bool Drawn(Engine engine, PieceBatch batch)
    {
        // Both are needed: the component is active and enabled, and the engine's list of renderers
        // holds it.
        var r = batch.GetComponent<MeshRenderer>()!;
        return r.IsActiveAndEnabled && engine.Rendering.Renderers.Contains(r);
    }

    [Theory]
    [InlineData(Tags.StoneMate)]
    [InlineData(Tags.WarTent)]
    public void A_broken_piece_leaves_its_batch_and_the_others_stay_drawn(string tag)
    {
        var engine = Battlefield();
        var pieces = engine.FindGameObjectsWithTag(tag);
        Assert.NotEmpty(pieces);
        Assert.All(pieces, p => Assert.Null(p.GetComponent<MeshRenderer>()));   // drawn by their batch only
        Assert.All(pieces, p => Assert.NotNull(p.GetComponent<Collider>()));
        // At least two pieces, so that something must be left to draw once this one is gone.
        var piece = pieces.First(p => BatchOf(p).PieceCount >= 2);
        var batch = BatchOf(piece);
        var model = tag == Tags.StoneMate ? Models.Stone : Models.TentWithPoles;
        Assert.True(Drawn(engine, batch));
        // Each piece brings its model's full index count: three pieces of a 36-index model make
        // 108.
        Assert.Equal(batch.PieceCount * model.Indices.Length, batch.Mesh!.Indices.Length);

        // Where the piece's own model lies in the world: drawn before, gone after.
        var m = piece.Transform.LocalToWorldMatrix;
        // Taken while the piece still exists; its matrix puts the model's vertices in the world
        // space the batch's mesh uses.
        var own = model.Positions.Select(p => Key(Vector3.Transform(p, m))).ToHashSet();
        Assert.True(own.IsSubsetOf(DrawnVertices(batch)));
        var othersBefore = DrawnVertices(batch);
        othersBefore.ExceptWith(own);

        // Broken as a shell breaks it: a stone by itself, a tent with the whole of its object.
        engine.Destroy(tag == Tags.WarTent ? piece.Transform.Parent!.GameObject : piece);
        // The frame lets the destruction take effect before the mesh is read.
        engine.Frame(0.02f);

        Assert.True(piece.IsDestroyed);
        // PieceCount keeps the number the batch was built with; only ShownCount falls.
        Assert.Equal(batch.PieceCount - 1, batch.ShownCount);
        Assert.Equal((batch.PieceCount - 1) * model.Indices.Length, batch.Mesh!.Indices.Length);
        var after = DrawnVertices(batch);
        Assert.False(after.Overlaps(own), "the broken piece is still drawn");
        Assert.True(othersBefore.SetEquals(after), "a piece that was not hit changed");
        Assert.True(Drawn(engine, batch));
    }

    [Fact]
    public void Pieces_leaving_and_coming_back_draw_the_same_triangles_and_allocate_nothing_once_warm()
    {
        var engine = Battlefield();
        var stone = engine.FindGameObjectsWithTag(Tags.StoneMate).First(p => BatchOf(p).PieceCount >= 2);
        var batch = BatchOf(stone);
        var whole = DrawnVertices(batch);
        stone.SetActive(false);                         // once, so every path has run
        stone.SetActive(true);
        // Counts this thread's allocations only, and starts after the first off-and-on pair has
        // done any one-time work.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 5; i++)
        {
            stone.SetActive(false);
            stone.SetActive(true);
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);
        // Compared after the byte count is taken, because DrawnVertices allocates a set itself.
        Assert.True(whole.SetEquals(DrawnVertices(batch)));
        Assert.Equal(batch.PieceCount, batch.ShownCount);
    }

    [Fact]
    public void A_chunk_whose_stones_are_all_broken_draws_nothing_and_its_neighbours_keep_theirs()
    {
        var engine = Battlefield();
        var stones = engine.FindGameObjectsWithTag(Tags.StoneMate);
        var batches = stones.Select(BatchOf).Distinct().ToList();
        Assert.True(batches.Count >= 2, $"the stones lie in {batches.Count} chunk(s)");
        // The sum over the distinct batches equals the number of stones, so no batch counts a
        // piece twice or one that is not a tagged stone.
        Assert.Equal(stones.Length, batches.Sum(b => b.PieceCount));
        var target = batches[0];
        // Index counts noted before the destruction, to show that the neighbours' meshes keep
        // their size.
        var untouched = batches.Skip(1).ToDictionary(b => b, b => b.Mesh!.Indices.Length);

        foreach (var s in stones.Where(s => BatchOf(s) == target)) engine.Destroy(s);
        engine.Frame(0.02f);

        Assert.Equal(0, target.ShownCount);
        // An emptied batch must also leave the drawing, not merely hold a mesh without triangles.
        Assert.False(Drawn(engine, target));
        foreach (var (b, count) in untouched)
        {
            Assert.Equal(count, b.Mesh!.Indices.Length);
            Assert.True(Drawn(engine, b));
        }
    }
}
