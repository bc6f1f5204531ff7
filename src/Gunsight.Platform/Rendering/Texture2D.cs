namespace Gunsight.Platform.Rendering;

/// <summary>
/// RGBA pixels, row 0 at the top, kept packed as four bytes a pixel (straight alpha), the way the
/// graphics card takes them: a large picture costs a quarter of what float colours would, and an
/// upload needs no copy. A backend uploads it once per <see cref="Version"/>.
/// </summary>
public sealed class Texture2D
{
    private static int _nextId;
    private readonly byte[] _rgba;

    public Texture2D(int width, int height, string name = "texture")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A texture needs a positive size, not {width}×{height}.");
        if ((long)width * height > int.MaxValue / 4) throw new ArgumentOutOfRangeException(nameof(width), $"A texture of {width}×{height} pixels is too large.");
        Width = width;
        Height = height;
        Name = name;
        _rgba = new byte[width * height * 4];
        Id = Interlocked.Increment(ref _nextId);
    }

    public string Name { get; set; }
    public int Id { get; }
    public int Version { get; private set; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>The pixels as bytes, R, G, B, A for each pixel, rows top first.</summary>
    public Span<byte> Rgba => _rgba;

    /// <summary>The pixel at (x, y); clear outside the texture.</summary>
    public Color GetPixel(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return Color.Clear;
        int i = (y * Width + x) * 4;
        return Color.FromBytes(_rgba[i], _rgba[i + 1], _rgba[i + 2], _rgba[i + 3]);
    }

    /// <summary>Sets the pixel at (x, y), rounding each channel to 8 bits; nothing outside the texture.</summary>
    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        int i = (y * Width + x) * 4;
        _rgba[i] = c.R8; _rgba[i + 1] = c.G8; _rgba[i + 2] = c.B8; _rgba[i + 3] = c.A8;
    }

    /// <summary>Sets every pixel to one colour.</summary>
    public void Fill(Color c)
    {
        uint packed = (uint)c.R8 | (uint)c.G8 << 8 | (uint)c.B8 << 16 | (uint)c.A8 << 24;
        var words = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(_rgba.AsSpan());
        words.Fill(BitConverter.IsLittleEndian ? packed : System.Buffers.Binary.BinaryPrimitives.ReverseEndianness(packed));
    }

    /// <summary>Call after changing pixels so backends upload the texture again.</summary>
    public void Apply() => Version++;
}

/// <summary>A picture for UI images: a texture, or a region of one, in pixels from the top-left.</summary>
public sealed class Sprite(Texture2D texture, string name = "sprite")
{
    public Texture2D Texture { get; } = texture;
    public string Name { get; set; } = name;
    public float X { get; init; }
    public float Y { get; init; }
    public float Width { get; init; } = texture.Width;
    public float Height { get; init; } = texture.Height;

    /// <summary>Pixels of the picture's edge that stay unscaled when an image is sliced (left, top, right, bottom).</summary>
    public System.Numerics.Vector4 Border { get; init; }
}
