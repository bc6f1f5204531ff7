using Gunsight.Platform;

namespace Gunsight.Game;

/// <summary>
/// Breakable scenery of one terrain chunk drawn as one mesh: every piece (a stone, a tent) keeps
/// its own object, tag and collider, and only its drawing is gathered here. A piece that is
/// broken (destroyed) or switched off leaves the mesh at once; the chunk's last one takes the
/// renderer off. All pieces of a batch are the same model, so piece k owns the triangles
/// [k × n, (k + 1) × n) of the full mesh.
/// </summary>
public sealed class PieceBatch : Behaviour
{
    private MeshRenderer? _renderer;
    private int[] _allIndices = [];
    // One index array for each number of pieces shown, made with the batch, so a break allocates nothing.
    private int[][] _indicesFor = [];
    private int _indicesPerPiece;
    private bool[] _shown = [];
    private int _shownCount;

    /// <summary>The mesh drawn now: the shown pieces' triangles only.</summary>
    public Mesh? Mesh => _renderer?.Mesh;

    /// <summary>How many of the batch's pieces are drawn.</summary>
    public int ShownCount => _shownCount;

    public int PieceCount => _shown.Length;

    /// <summary>
    /// Gathers <paramref name="pieces"/> (objects already placed) into one mesh of
    /// <paramref name="model"/> under each one's transform, drawn by a renderer on this object,
    /// which stays at the world's origin.
    /// </summary>
    internal void Gather(IReadOnlyList<GameObject> pieces, Mesh model, Material material, string name)
    {
        var batch = new MeshBatch();
        for (int i = 0; i < pieces.Count; i++)
        {
            batch.Add(model, pieces[i].Transform.LocalToWorldMatrix);
            var piece = pieces[i].AddComponent<BatchedPiece>();
            piece.Batch = this;
            piece.Slot = i;
        }
        var mesh = batch.BuildSingle(name);
        _allIndices = mesh.Indices;
        _indicesPerPiece = model.Indices.Length;
        _shown = new bool[pieces.Count];
        Array.Fill(_shown, true);
        _shownCount = pieces.Count;
        _indicesFor = new int[pieces.Count + 1][];
        for (int n = 1; n < pieces.Count; n++) _indicesFor[n] = new int[n * _indicesPerPiece];
        _indicesFor[pieces.Count] = _allIndices;
        _renderer = GamePlayScene.Render(GameObject, mesh, material);
    }

    /// <summary>Shows or hides one piece's triangles.</summary>
    internal void Show(int slot, bool shown)
    {
        if (_renderer == null || IsDestroyed || (uint)slot >= (uint)_shown.Length || _shown[slot] == shown) return;
        _shown[slot] = shown;
        _shownCount += shown ? 1 : -1;
        var mesh = _renderer.Mesh!;
        if (_shownCount == 0)
        {
            _renderer.Enabled = false;
            return;
        }
        // PERF: only when a piece breaks; the renderer uploads the smaller mesh once.
        var indices = _indicesFor[_shownCount];
        if (indices != _allIndices)
        {
            int at = 0;
            for (int k = 0; k < _shown.Length; k++)
            {
                if (!_shown[k]) continue;
                Array.Copy(_allIndices, k * _indicesPerPiece, indices, at, _indicesPerPiece);
                at += _indicesPerPiece;
            }
        }
        mesh.Indices = indices;
        mesh.MarkChanged();
        _renderer.Enabled = true;
    }
}

/// <summary>On a piece of a <see cref="PieceBatch"/>: the piece is drawn while it is live.</summary>
public sealed class BatchedPiece : Behaviour
{
    internal PieceBatch? Batch;
    internal int Slot;

    protected override void OnEnable() => Batch?.Show(Slot, true);

    protected override void OnDisable() => Batch?.Show(Slot, false);
}

/// <summary>Gathers breakable scenery into one <see cref="PieceBatch"/> per terrain chunk.</summary>
internal static class PieceBatches
{
    /// <summary>One child of <paramref name="parent"/> per terrain chunk that holds any of <paramref name="pieces"/>.</summary>
    public static void Build(GameObject parent, IReadOnlyList<GameObject> pieces, Mesh model, Material material, string name)
    {
        var byChunk = new List<GameObject>?[Terrain.ChunksPerSide * Terrain.ChunksPerSide];
        for (int i = 0; i < pieces.Count; i++)
        {
            var p = pieces[i].Transform.Position;
            (byChunk[Terrain.ChunkAt(p.X, p.Z)] ??= new()).Add(pieces[i]);
        }
        for (int c = 0; c < byChunk.Length; c++)
        {
            if (byChunk[c] is not { } list) continue;
            var holder = parent.AddChild($"Batch{c}");
            holder.AddComponent<PieceBatch>().Gather(list, model, material, $"{name}{c}");
        }
    }
}
