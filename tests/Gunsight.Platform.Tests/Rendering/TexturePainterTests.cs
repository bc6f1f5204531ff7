/*
 * Paints on small textures and reads single pixels back to check coverage, blending, clipping and
 * storage. Sample points are mostly chosen well inside or outside a shape, with loose bounds where
 * an edge is softened. Some tests paint several shapes on one texture, so the order of the calls
 * matters to later reads.
 */
using System.Numerics;
using Gunsight.Platform;
using Xunit;

namespace Gunsight.Platform.Tests.Rendering;

public class TexturePainterTests
{
    [Fact]
    public void ShapesCoverTheirInsideOnlyWithSoftEdges()
    {
        var t = new Texture2D(64, 64);
        TexturePainter.FillCircle(t, 32, 32, 10, Color.Red);
        Assert.Equal(1f, t.GetPixel(32, 32).A, 3);
        Assert.Equal(0f, t.GetPixel(32, 50).A);
        float edge = t.GetPixel(42, 32).A; // the pixel whose centre is 10.5 from the centre
        Assert.InRange(edge, 0f, 0.9f);

        TexturePainter.Ring(t, 32, 32, 30, 4, Color.Blue);
        // This pixel lies between the red disc and the ring, so it shows that the ring is hollow.
        Assert.Equal(0f, t.GetPixel(32 + 20, 32).B);
        Assert.True(t.GetPixel(32 + 28, 32).B > 0.9f);

        TexturePainter.FillRoundedRect(t, 0, 0, 20, 10, 5, Color.White);
        Assert.True(t.GetPixel(10, 5).A > 0.99f);
        Assert.True(t.GetPixel(0, 0).A < 0.3f); // the rounded corner is cut
    }

    [Fact]
    public void BlendingIsOverAndClipsAtTheEdges()
    {
        var t = new Texture2D(8, 8);
        TexturePainter.Clear(t, Color.White);
        TexturePainter.FillRect(t, -4, -4, 8, 8, new Color(0, 0, 0, 0.5f)); // partly off the texture
        // The rectangle reaches only pixels 0 to 3. Half-transparent black over opaque white gives
        // mid grey and leaves alpha at 1.
        var p = t.GetPixel(1, 1);
        Assert.Equal(0.5f, p.R, 2);
        Assert.Equal(1f, p.A, 3);
        Assert.Equal(1f, t.GetPixel(6, 6).R);
        TexturePainter.Line(t, -10, -10, 100, 100, 2, Color.Black);
        Assert.True(t.GetPixel(5, 5).R < 0.1f);
        TexturePainter.FillTriangle(t, new Vector2(0, 8), new Vector2(8, 8), new Vector2(8, 0), Color.Red);
        Assert.True(t.GetPixel(7, 7).R > 0.9f && t.GetPixel(7, 7).G < 0.1f);
    }

    [Fact]
    public void SectorAndGradientsRunBetweenTheirColours()
    {
        var t = new Texture2D(32, 32);
        TexturePainter.VerticalGradient(t, 0, 0, 32, 32, Color.Black, Color.White);
        Assert.True(t.GetPixel(5, 0).R < 0.05f && t.GetPixel(5, 31).R > 0.95f);
        var s = new Texture2D(32, 32);
        TexturePainter.FillSector(s, 16, 16, 15, 0, 90, Color.Red, Color.Blue);
        Assert.True(s.GetPixel(16 + 7, 16 + 7).A > 0.9f);     // 45 degrees, inside
        // The pixel is about 13.4 from the centre, within the radius of 15, so only its angle
        // excludes it.
        Assert.Equal(0f, s.GetPixel(16 - 10, 16 - 10).A);      // 225 degrees, outside
    }

    [Fact]
    public void PixelsKeepEightBitsAChannelInPlaceAndNothingOutside()
    {
        var t = new Texture2D(3, 2);
        t.SetPixel(2, 1, new Color(1f, 0.5f, 0.25f, 0.1f));
        t.SetPixel(3, 0, Color.White);    // off the right edge: no wrap onto the next row
        t.SetPixel(-1, 1, Color.White);
        // The offset is (1 * 3 + 2) * 4 = 20. Channels round to the nearest byte: 0.5 * 255 =
        // 127.5 is stored as 128.
        Assert.Equal(new byte[] { 255, 128, 64, 26 }, t.Rgba[20..24].ToArray());   // x 2, y 1: the last pixel
        // A write to x = 3 in row 0 would land on this pixel if x were not checked.
        Assert.Equal(Color.Clear, t.GetPixel(0, 1));
        Assert.Equal(Color.Clear, t.GetPixel(5, 5));
        var back = t.GetPixel(2, 1);
        Assert.Equal(0.5f, back.G, 2);
        Assert.Equal(0.1f, back.A, 2);

        t.Fill(new Color(0f, 1f, 0f, 0.5f));
        for (int i = 0; i < t.Rgba.Length; i += 4)
            Assert.Equal(new byte[] { 0, 255, 0, 128 }, t.Rgba[i..(i + 4)].ToArray());
        Assert.Throws<ArgumentOutOfRangeException>(() => new Texture2D(0, 4));
        // 60000 * 60000 is 3.6 billion, more than an int holds, so the size check must not be
        // fooled by a wrapped product.
        Assert.Throws<ArgumentOutOfRangeException>(() => new Texture2D(60000, 60000));
    }
}
