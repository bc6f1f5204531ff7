using Gunsight.Platform;

namespace Gunsight.Game;

/// <summary>
/// The program's icon, in the look of the main menu's title plate: the plate's slate face and
/// pale-gold edge, and on it a gold gun sight with a red centre. Painted at any size, so the window
/// and the release archives get sharp small and large icons alike.
/// </summary>
public static class AppIcon
{
    /// <summary>The sizes written into the Windows icon file; the window gets 16 to 256 too.</summary>
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256];

    /// <summary>The plate's face as the menu shows it over the sky (its see-through colour made opaque).</summary>
    private static readonly Color Face = Color.FromBytes(37, 49, 59);
    private static readonly Color Edge = new(0.85f, 0.78f, 0.52f);
    private static readonly Color Shade = new(0f, 0f, 0f, 0.45f);
    private static readonly Color Gold = UiKit.Gold;
    private static readonly Color Red = new(0.9f, 0.2f, 0.1f);

    /// <summary>A square icon <paramref name="size"/> pixels wide (8 to 1024), transparent round the plate.</summary>
    public static Texture2D Paint(int size)
    {
        if (size < 8 || size > 1024) throw new ArgumentOutOfRangeException(nameof(size), $"An icon is 8 to 1024 pixels wide, not {size}.");
        var t = new Texture2D(size, size, $"icon{size}");
        // Drawn on a 256-unit square; u converts units to this size's pixels.
        float u = size / 256f;
        // Small sizes get thicker strokes so the sight still reads at 16 pixels.
        float bold = size <= 24 ? 1.6f : size <= 48 ? 1.25f : 1f;
        float c = 128 * u;

        TexturePainter.FillRoundedRect(t, 8 * u, 14 * u, 240 * u, 236 * u, 46 * u, Shade);
        TexturePainter.FillRoundedRect(t, 8 * u, 8 * u, 240 * u, 236 * u, 46 * u, Face);
        float edge = MathF.Max(1f, 7 * u * bold);
        TexturePainter.StrokeRoundedRect(t, 16 * u, 16 * u, 224 * u, 220 * u, 38 * u, edge, Edge);

        float ring = MathF.Max(1.2f, 14 * u * bold);
        TexturePainter.Ring(t, c, c - 2 * u, 74 * u, ring, Gold);
        float bar = MathF.Max(1.2f, 12 * u * bold);
        float cy = c - 2 * u;
        // The four arms of the cross reach from the edge of the ring to near the centre, leaving it clear.
        TexturePainter.Line(t, c, cy - 100 * u, c, cy - 26 * u, bar, Gold);
        TexturePainter.Line(t, c, cy + 26 * u, c, cy + 100 * u, bar, Gold);
        TexturePainter.Line(t, c - 100 * u, cy, c - 26 * u, cy, bar, Gold);
        TexturePainter.Line(t, c + 26 * u, cy, c + 100 * u, cy, bar, Gold);
        TexturePainter.FillCircle(t, c, cy, MathF.Max(1.2f, 11 * u * bold), Red);
        t.Apply();
        return t;
    }
}
