using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using PColor = Gunsight.Platform.Rendering.Color;
using PMesh = Gunsight.Platform.Rendering.Mesh;
using PTexture = Gunsight.Platform.Rendering.Texture2D;

namespace Gunsight.Rendering;

/// <summary>A mesh on the GPU, with the bounding sphere used to skip it when it is out of view.</summary>
internal sealed class GpuMesh
{
    public Raylib_cs.Mesh[] Parts = [];
    /// <summary>Whether <see cref="Parts"/> are on the GPU (an entry may hold only the bounding sphere until it is drawn).</summary>
    public bool Uploaded;
    public int Version;
    public Vector3 Center;
    public float Radius;
    public int LastUsedFrame;
}

/// <summary>A texture on the GPU.</summary>
internal sealed class GpuTexture
{
    public Raylib_cs.Texture2D Texture;
    public int Version;
    public int LastUsedFrame;
    public bool Repeat;
}

/// <summary>
/// Meshes and textures uploaded once and kept by id until their version changes. Entries unused
/// for a while (their scene is gone) are released. Main thread only, like every raylib call.
/// </summary>
internal sealed unsafe class GpuCache : IDisposable
{
    private const int EvictAfterFrames = 3600; // about a minute unseen
    private readonly Dictionary<int, GpuMesh> _meshes = new(1024);
    private readonly Dictionary<int, GpuTexture> _textures = new(256);
    private readonly List<int> _scratchKeys = new();
    private int _frame;

    /// <summary>Meshes on the GPU now.</summary>
    public int MeshCount
    {
        get
        {
            int n = 0;
            foreach (var m in _meshes.Values) if (m.Uploaded) n++;
            return n;
        }
    }
    public int TextureCount => _textures.Count;
    public int MeshUploads { get; private set; }
    public int TextureUploads { get; private set; }

    /// <summary>Call once per drawn frame: ages the entries and now and then releases the unused ones.</summary>
    public void NextFrame()
    {
        _frame++;
        if (_frame % 300 != 0) return;
        // PERF: runs every 300 frames; reuses one key list.
        _scratchKeys.Clear();
        foreach (var kv in _meshes) if (_frame - kv.Value.LastUsedFrame > EvictAfterFrames) _scratchKeys.Add(kv.Key);
        for (int i = 0; i < _scratchKeys.Count; i++)
        {
            Unload(_meshes[_scratchKeys[i]]);
            _meshes.Remove(_scratchKeys[i]);
        }
        _scratchKeys.Clear();
        foreach (var kv in _textures) if (_frame - kv.Value.LastUsedFrame > EvictAfterFrames) _scratchKeys.Add(kv.Key);
        for (int i = 0; i < _scratchKeys.Count; i++)
        {
            Raylib.UnloadTexture(_textures[_scratchKeys[i]].Texture);
            _textures.Remove(_scratchKeys[i]);
        }
    }

    /// <summary>The uploaded mesh, uploading it the first time and after each change; null for an empty mesh.</summary>
    public GpuMesh? Get(PMesh mesh) => Find(mesh, upload: true);

    /// <summary>
    /// The mesh's entry for its bounding sphere, uploading nothing yet: a mesh drawn from a coarser
    /// stand-in (the scenery's far rings, seen unzoomed) need never go to the GPU itself.
    /// </summary>
    public GpuMesh? Bounds(PMesh mesh) => Find(mesh, upload: false);

    private GpuMesh? Find(PMesh mesh, bool upload)
    {
        // PERF: one dictionary lookup per drawn renderer; nothing allocated while the version holds.
        if (_meshes.TryGetValue(mesh.Id, out var gpu))
        {
            if (gpu.Version == mesh.Version)
            {
                gpu.LastUsedFrame = _frame;
                if (upload && !gpu.Uploaded) UploadInto(gpu, mesh);
                return gpu;
            }
            Unload(gpu);
            _meshes.Remove(mesh.Id);
        }
        if (mesh.Positions.Length == 0) return null;
        gpu = new GpuMesh { Version = mesh.Version, LastUsedFrame = _frame };
        var (min, max) = mesh.Bounds;
        gpu.Center = (min + max) * 0.5f;
        gpu.Radius = (max - min).Length() * 0.5f;
        if (upload) UploadInto(gpu, mesh);
        _meshes[mesh.Id] = gpu;
        return gpu;
    }

    /// <summary>The entry <see cref="Bounds"/> gave for <paramref name="mesh"/>, its parts now on the GPU.</summary>
    public GpuMesh Uploaded(GpuMesh entry, PMesh mesh)
    {
        if (!entry.Uploaded) UploadInto(entry, mesh);
        return entry;
    }

    private void UploadInto(GpuMesh gpu, PMesh mesh)
    {
        gpu.Parts = Upload(mesh);
        gpu.Uploaded = true;
        MeshUploads++;
    }

    /// <summary>
    /// Copies a mesh into raylib's layout, mirrored into GPU space (<see cref="Handedness"/>).
    /// Raylib indexes with 16 bits, so a mesh of more vertices goes up as several indexed parts.
    /// Texture coordinates have their origin at the bottom-left, so V is flipped for GL's top-row-first upload.
    /// </summary>
    private static Raylib_cs.Mesh[] Upload(PMesh src)
    {
        var pos = src.Positions;
        int[] idx = src.Indices.Length >= 3 ? src.Indices : Sequence(pos.Length - pos.Length % 3);
        var parts = MeshSplitter.Split(idx, pos.Length, ushort.MaxValue);
        var meshes = new Raylib_cs.Mesh[parts.Count];
        for (int k = 0; k < parts.Count; k++) meshes[k] = UploadPart(src, parts[k].Vertices, parts[k].Indices);
        return meshes;
    }

    private static int[] Sequence(int n)
    {
        var a = new int[n];
        for (int i = 0; i < n; i++) a[i] = i;
        return a;
    }

    private static Raylib_cs.Mesh UploadPart(PMesh src, int[] vertices, ushort[] indices)
    {
        var pos = src.Positions;
        int vertexCount = vertices.Length;
        var m = new Raylib_cs.Mesh
        {
            VertexCount = vertexCount,
            TriangleCount = indices.Length / 3,
            Vertices = (float*)NativeMemory.Alloc((nuint)(vertexCount * 3 * sizeof(float))),
            Normals = (float*)NativeMemory.Alloc((nuint)(vertexCount * 3 * sizeof(float))),
            TexCoords = (float*)NativeMemory.Alloc((nuint)(vertexCount * 2 * sizeof(float))),
            Colors = (byte*)NativeMemory.Alloc((nuint)(vertexCount * 4)),
        };
        for (int v = 0; v < vertexCount; v++)
        {
            int s = vertices[v];
            var p = Handedness.ToGpu(pos[s]);
            m.Vertices[v * 3] = p.X; m.Vertices[v * 3 + 1] = p.Y; m.Vertices[v * 3 + 2] = p.Z;
            var n = Handedness.ToGpu(VertexLayout.Normal(src, s));
            m.Normals[v * 3] = n.X; m.Normals[v * 3 + 1] = n.Y; m.Normals[v * 3 + 2] = n.Z;
            VertexLayout.TexCoord(src, s, new Span<float>(m.TexCoords + v * 2, 2));
            VertexLayout.Colour(src, s, new Span<byte>(m.Colors + v * 4, 4));
        }
        // Raylib draws indexed only while the mesh keeps its index pointer, and frees it on unload:
        // so this one copy stays, in raylib's own allocator.
        m.Indices = (ushort*)Raylib.MemAlloc((uint)(indices.Length * sizeof(ushort)));
        for (int i = 0; i < indices.Length; i++) m.Indices[i] = indices[i];
        Raylib.UploadMesh(ref m, false);

        // The GPU holds the vertex data now; drop our copies (raylib frees what remains on unload).
        NativeMemory.Free(m.Vertices); m.Vertices = null;
        NativeMemory.Free(m.Normals); m.Normals = null;
        NativeMemory.Free(m.TexCoords); m.TexCoords = null;
        NativeMemory.Free(m.Colors); m.Colors = null;
        return m;
    }

    /// <summary>
    /// Uploads the given pictures ahead, right after a scene is built: those the game puts on the
    /// screen at a hit or a kill, so that frame uploads nothing. (Every picture of the scene would
    /// hold 5–7 MB more for panels that may never show.)
    /// </summary>
    public void Prepare(IReadOnlyList<PTexture> pictures)
    {
        for (int i = 0; i < pictures.Count; i++) Get(pictures[i]);
    }

    /// <summary>The uploaded texture, uploading it the first time and after each <see cref="PTexture.Apply"/>.</summary>
    public Raylib_cs.Texture2D Get(PTexture texture, bool repeat = false)
    {
        if (_textures.TryGetValue(texture.Id, out var gpu))
        {
            gpu.LastUsedFrame = _frame;
            if (gpu.Repeat != repeat)
            {
                Raylib.SetTextureWrap(gpu.Texture, repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
                gpu.Repeat = repeat;
            }
            if (gpu.Version == texture.Version) return gpu.Texture;
            fixed (byte* p = texture.Rgba) Raylib.UpdateTexture(gpu.Texture, p);
            gpu.Version = texture.Version;
            TextureUploads++;
            return gpu.Texture;
        }
        Raylib_cs.Texture2D tex;
        fixed (byte* p = texture.Rgba)
        {
            var image = new Raylib_cs.Image { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(image);
        }
        if (repeat)
        {
            // Surface textures are seen small and far: mipmaps keep them smooth and cheap to sample.
            Raylib.GenTextureMipmaps(ref tex);
            Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        }
        else Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        _textures[texture.Id] = new GpuTexture { Texture = tex, Version = texture.Version, LastUsedFrame = _frame, Repeat = repeat };
        TextureUploads++;
        return tex;
    }

    private static void Unload(GpuMesh m)
    {
        for (int i = 0; i < m.Parts.Length; i++) Raylib.UnloadMesh(m.Parts[i]);
    }

    public void Dispose()
    {
        foreach (var m in _meshes.Values) Unload(m);
        foreach (var t in _textures.Values) Raylib.UnloadTexture(t.Texture);
        _meshes.Clear();
        _textures.Clear();
    }
}
