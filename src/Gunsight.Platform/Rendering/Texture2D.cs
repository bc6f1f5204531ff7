namespace Gunsight.Platform.Rendering;

/// <summary>RGBA pixels, row 0 at the top. A backend uploads it once per <see cref="Version"/>.</summary>
public sealed class Texture2D
{
    private static int _nextId;

    public Texture2D(int width, int height, string name = "texture")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A texture needs a positive size, not {width}×{height}.");
        Width = width;
        Height = height;
        Name = name;
        Pixels = new Color[width * height];
        Id = Interlocked.Increment(ref _nextId);
    }

    public string Name { get; set; }
    public int Id { get; }
    public int Version { get; private set; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Row-major pixels, top row first.</summary>
    public Color[] Pixels { get; }

    public Color GetPixel(int x, int y) => (uint)x < (uint)Width && (uint)y < (uint)Height ? Pixels[y * Width + x] : Color.Clear;

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x < (uint)Width && (uint)y < (uint)Height) Pixels[y * Width + x] = c;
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
