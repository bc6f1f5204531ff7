using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using PColor = Gunsight.Platform.Rendering.Color;
using PMaterial = Gunsight.Platform.Rendering.Material;
using PMesh = Gunsight.Platform.Rendering.Mesh;

namespace Gunsight.Rendering;

/// <summary>
/// The small opaque meshes of one view, gathered by material into one draw each. A hatch, a lit
/// warning lamp, a radar blip or a turret costs the rasteriser a draw call of its
/// own otherwise (about 15 µs each on a software rasteriser, more than its few hundred vertices).
/// Every renderer keeps its object and is culled on its own as before; only its vertices are
/// copied here, moved into the world (in GPU space, <see cref="Handedness"/>) under its transform
/// as it stands this frame, so whatever moves, lights up or goes is drawn as it is now.
/// Main thread only; nothing is allocated once the groups have grown to a view's size.
/// </summary>
internal sealed class MergedMeshes
{
    /// <summary>
    /// Meshes of more vertices are drawn on their own: copying one costs about 20 ns a vertex, a draw
    /// of its own about 15 µs (on the level-9 view 512 drew in 0.98 of the time of 1024, and merging
    /// nothing in 1.03).
    /// </summary>
    internal const int MaxVertices = 512;

    /// <summary>Raylib indexes with 16 bits: a group holds at most this many vertices, then another starts.</summary>
    internal const int MaxGroupVertices = ushort.MaxValue + 1;

    private readonly List<MergedGroup> _groups = new();
    private int _count;

    /// <summary>
    /// Whether a mesh is drawn merged: small, of one indexed part, with no far stand-in to switch
    /// to, and not a mark of the interface (an unfogged material: an enemy's health bar, whose
    /// layers lie a hundredth of a unit apart and are drawn one by one as they were made).
    /// </summary>
    public static bool Mergeable(PMesh mesh, PMaterial material) =>
        material.Fogged && mesh.Coarser == null && mesh.Indices.Length >= 3 && mesh.VertexCount is > 0 and <= MaxVertices;

    /// <summary>The groups of the view gathered since <see cref="Begin"/>.</summary>
    public int Count => _count;

    public MergedGroup this[int index] => (uint)index < (uint)_count ? _groups[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Starts a view: no groups.</summary>
    public void Begin()
    {
        for (int i = 0; i < _count; i++) _groups[i].Clear();
        _count = 0;
    }

    /// <summary>
    /// Adds <paramref name="mesh"/> under <paramref name="localToWorld"/> to the group of
    /// <paramref name="material"/>; <paramref name="distance"/> (from the eye) orders the group
    /// among the view's draws by its nearest member. Returns the group's index.
    /// </summary>
    public int Add(PMaterial material, PMesh mesh, in Matrix4x4 localToWorld, float distance)
    {
        int g = GroupFor(material, mesh.VertexCount);
        _groups[g].Append(mesh, Prepare(mesh), localToWorld, distance);
        return g;
    }

    // What of a mesh does not move with it, laid out once for copying: colours as bytes, texture
    // coordinates flipped, missing normals filled in. Kept while the mesh lives, remade when it changes.
    private readonly ConditionalWeakTable<PMesh, PreparedMesh> _prepared = new();

    private PreparedMesh Prepare(PMesh mesh)
    {
        if (_prepared.TryGetValue(mesh, out var ready) && ready.Version == mesh.Version) return ready;
        var p = new PreparedMesh(mesh);
        _prepared.AddOrUpdate(mesh, p);
        return p;
    }

    private int GroupFor(PMaterial material, int vertices)
    {
        for (int i = 0; i < _count; i++)
        {
            var group = _groups[i];
            if (group.Material == material && group.VertexCount + vertices <= MaxGroupVertices) return i;
        }
        if (_count == _groups.Count) _groups.Add(new MergedGroup());
        _groups[_count].Material = material;
        return _count++;
    }
}

/// <summary>A mesh's unmoving vertex data in the layout of a <see cref="MergedGroup"/>.</summary>
internal sealed class PreparedMesh
{
    public readonly int Version;
    public readonly Vector3[] Normals;
    public readonly float[] TexCoords;
    public readonly byte[] Colors;

    public PreparedMesh(PMesh mesh)
    {
        Version = mesh.Version;
        int n = mesh.VertexCount;
        Normals = new Vector3[n];
        TexCoords = new float[n * 2];
        Colors = new byte[n * 4];
        for (int v = 0; v < n; v++)
        {
            Normals[v] = VertexLayout.Normal(mesh, v);
            VertexLayout.TexCoord(mesh, v, TexCoords.AsSpan(v * 2, 2));
            VertexLayout.Colour(mesh, v, Colors.AsSpan(v * 4, 4));
        }
    }
}

/// <summary>One material's merged vertices in a view, laid out as raylib uploads them.</summary>
internal sealed class MergedGroup
{
    public PMaterial Material = null!;
    /// <summary>x, y, z per vertex, in GPU space.</summary>
    public float[] Positions = new float[3 * 256];
    public float[] Normals = new float[3 * 256];
    public float[] TexCoords = new float[2 * 256];
    public byte[] Colors = new byte[4 * 256];
    public ushort[] Indices = new ushort[768];
    public int VertexCount, IndexCount;
    /// <summary>Renderers merged into this group.</summary>
    public int Members;
    /// <summary>The distance from the eye of the nearest member's centre.</summary>
    public float Nearest = float.PositiveInfinity;

    public void Clear()
    {
        VertexCount = IndexCount = Members = 0;
        Nearest = float.PositiveInfinity;
        Material = null!;
    }

    public void Append(PMesh mesh, PreparedMesh prepared, in Matrix4x4 localToWorld, float distance)
    {
        var pos = mesh.Positions;
        var normals = prepared.Normals;
        var idx = mesh.Indices;
        int n = pos.Length, baseVertex = VertexCount;
        Reserve(baseVertex + n, IndexCount + idx.Length);
        // Normals go by the inverse transpose, as the lit shader's normal matrix takes them.
        if (!Matrix4x4.Invert(localToWorld, out var inverse)) inverse = localToWorld;
        var normalMatrix = Matrix4x4.Transpose(inverse);
        // PERF: runs for every merged mesh in view each frame: only positions and normals are
        // worked out, the rest is copied from the mesh's prepared layout.
        var positionsOut = MemoryMarshal.Cast<float, Vector3>(Positions.AsSpan(baseVertex * 3, n * 3));
        var normalsOut = MemoryMarshal.Cast<float, Vector3>(Normals.AsSpan(baseVertex * 3, n * 3));
        for (int v = 0; v < positionsOut.Length; v++)
        {
            positionsOut[v] = Handedness.ToGpu(Vector3.Transform(pos[v], localToWorld));
            normalsOut[v] = Handedness.ToGpu(Vector3.TransformNormal(normals[v], normalMatrix));
        }
        prepared.TexCoords.AsSpan().CopyTo(TexCoords.AsSpan(baseVertex * 2));
        prepared.Colors.AsSpan().CopyTo(Colors.AsSpan(baseVertex * 4));
        var indicesOut = Indices.AsSpan(IndexCount, idx.Length);
        for (int i = 0; i < indicesOut.Length; i++) indicesOut[i] = (ushort)(baseVertex + idx[i]);
        VertexCount += n;
        IndexCount += idx.Length;
        Members++;
        if (distance < Nearest) Nearest = distance;
    }

    private void Reserve(int vertices, int indices)
    {
        if (vertices * 3 > Positions.Length)
        {
            int size = Math.Max(vertices, Positions.Length / 3 * 2);
            Array.Resize(ref Positions, size * 3);
            Array.Resize(ref Normals, size * 3);
            Array.Resize(ref TexCoords, size * 2);
            Array.Resize(ref Colors, size * 4);
        }
        if (indices > Indices.Length) Array.Resize(ref Indices, Math.Max(indices, Indices.Length * 2));
    }
}

/// <summary>
/// How a mesh's vertex attributes go into raylib's layout, for the upload and the merged draws
/// alike: a missing normal points up, texture coordinates have V flipped (GL takes the top row
/// first), a missing colour is white, colours as bytes.
/// </summary>
internal static class VertexLayout
{
    public static Vector3 Normal(PMesh mesh, int v) => v < mesh.Normals.Length ? mesh.Normals[v] : Vector3.UnitY;

    public static void TexCoord(PMesh mesh, int v, Span<float> uv)
    {
        var t = v < mesh.TexCoords.Length ? mesh.TexCoords[v] : Vector2.Zero;
        uv[0] = t.X; uv[1] = 1f - t.Y;
    }

    public static void Colour(PMesh mesh, int v, Span<byte> rgba)
    {
        var c = v < mesh.Colors.Length ? mesh.Colors[v] : PColor.White;
        rgba[0] = c.R8; rgba[1] = c.G8; rgba[2] = c.B8; rgba[3] = c.A8;
    }
}
