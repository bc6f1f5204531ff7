namespace Gunsight.Rendering;

/// <summary>
/// Splits an indexed triangle list into parts of at most a given number of distinct vertices, so
/// each part can be drawn with 16-bit indices. Triangles keep their order and winding.
/// </summary>
public static class MeshSplitter
{
    public readonly record struct Part(int[] Vertices, ushort[] Indices);

    /// <param name="indices">Three per triangle, into a vertex array of <paramref name="vertexCount"/>; bad indices are drawn as vertex 0.</param>
    /// <param name="maxVertices">At most 65,535, the count 16-bit indices can address.</param>
    public static List<Part> Split(int[] indices, int vertexCount, int maxVertices)
    {
        if (maxVertices < 3 || maxVertices > ushort.MaxValue) throw new ArgumentOutOfRangeException(nameof(maxVertices), maxVertices, "A part holds 3 to 65,535 vertices.");
        var parts = new List<Part>();
        int triangles = indices.Length / 3;
        if (vertexCount <= 0 || triangles == 0) return parts;

        // local[v] is v's index in the current part, valid while stamp[v] == the part number.
        var local = new int[vertexCount];
        var stamp = new int[vertexCount];
        int part = 1;
        var verts = new List<int>(Math.Min(vertexCount, maxVertices));
        var idx = new List<ushort>(Math.Min(indices.Length, maxVertices * 6));
        for (int t = 0; t < triangles; t++)
        {
            int fresh = 0;
            for (int k = 0; k < 3; k++)
            {
                int v = Clamp(indices[t * 3 + k], vertexCount);
                if (stamp[v] != part) fresh++;
            }
            if (verts.Count + fresh > maxVertices)
            {
                parts.Add(new Part(verts.ToArray(), idx.ToArray()));
                verts.Clear();
                idx.Clear();
                part++;
            }
            for (int k = 0; k < 3; k++)
            {
                int v = Clamp(indices[t * 3 + k], vertexCount);
                if (stamp[v] != part)
                {
                    stamp[v] = part;
                    local[v] = verts.Count;
                    verts.Add(v);
                }
                idx.Add((ushort)local[v]);
            }
        }
        if (idx.Count > 0) parts.Add(new Part(verts.ToArray(), idx.ToArray()));
        return parts;
    }

    private static int Clamp(int v, int count) => (uint)v < (uint)count ? v : 0;
}
