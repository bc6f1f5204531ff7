using System.Numerics;

namespace Gunsight.Platform.Rendering;

/// <summary>
/// Triangles with per-vertex positions, normals, colours and texture coordinates. A backend
/// uploads a mesh once and keeps it by <see cref="Id"/> until <see cref="Version"/> changes.
/// </summary>
public sealed class Mesh
{
    private static int _nextId;

    public Mesh(string name = "mesh") { Name = name; Id = Interlocked.Increment(ref _nextId); }

    public string Name { get; set; }
    public int Id { get; }

    /// <summary>Grows each time the geometry changes; call <see cref="MarkChanged"/> after editing the arrays.</summary>
    public int Version { get; private set; }

    public Vector3[] Positions { get; set; } = [];
    public Vector3[] Normals { get; set; } = [];
    public Color[] Colors { get; set; } = [];
    public Vector2[] TexCoords { get; set; } = [];
    public int[] Indices { get; set; } = [];

    public int VertexCount => Positions.Length;
    public int TriangleCount => Indices.Length / 3;

    public void MarkChanged() => Version++;

    /// <summary>
    /// A stand-in with fewer triangles that a renderer draws instead of this mesh when the mesh's
    /// bounding sphere lies wholly beyond <see cref="CoarserBeyond"/> world units of the camera
    /// (far ground the eye cannot tell apart). It may have a coarser one of its own. Null: always this mesh.
    /// </summary>
    public Mesh? Coarser { get; set; }

    /// <summary>Distance in world units from the camera to the nearest point of the bounding sphere beyond which <see cref="Coarser"/> is drawn.</summary>
    public float CoarserBeyond { get; set; } = float.PositiveInfinity;

    /// <summary>
    /// For a mesh gathered for a view that stays near one place (its parts chosen by their distance
    /// from there): while the camera is within <see cref="SeenFromPlace.Within"/> of that place, no
    /// part comes nearer than <see cref="SeenFromPlace.Nearest"/>, a tighter measure for choosing
    /// <see cref="Coarser"/> than the bounding sphere's nearest point. Null: the bounding sphere only.
    /// </summary>
    public SeenFromPlace? SeenFrom { get; set; }

    /// <summary>
    /// A stand-in whose parts are flat cards turned towards the place of the mesh it stands in for
    /// (<see cref="SeenFrom"/>): drawn only while the camera is within reach of that place; from
    /// anywhere else the mesh before it in the chain is drawn.
    /// </summary>
    public bool FacesPlace { get; set; }

    /// <summary>The axis-aligned box around the positions, in the mesh's own space.</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            if (Positions.Length == 0) return (Vector3.Zero, Vector3.Zero);
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var p in Positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
            return (min, max);
        }
    }
}

/// <summary>Where a mesh was gathered to be seen from, how far the view may stray, and how near its nearest part comes to such a view (world units).</summary>
public readonly record struct SeenFromPlace(Vector3 Place, float Within, float Nearest);
