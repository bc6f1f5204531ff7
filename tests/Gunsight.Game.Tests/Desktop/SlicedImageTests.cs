using System.Numerics;
using Gunsight.Rendering;

namespace Gunsight.Game.Tests.Desktop;

public class SlicedImageTests
{
    [Theory]
    [InlineData(24, 230, 66, 1f, 1f)]        // the reference: corners as painted
    [InlineData(24, 115, 33, 0.5f, 0.5f)]    // a half-size window: corners shrink with the button
    [InlineData(24, 690, 198, 3f, 3f)]       // a 4K window: they grow with it
    [InlineData(24, 230, 30, 1f, 0.625f)]    // too low for two 24-pixel corners: they would meet in a point
    [InlineData(16, 26, 172, 1f, 0.8125f)]   // a thin bar: the corners fit across it
    [InlineData(0, 100, 10, 2f, 2f)]         // no border: nothing to fit
    public void Corners_scale_with_the_canvas_and_never_overlap(float border, float width, float height, float canvasScale, float expected) =>
        Assert.Equal(expected, UiRenderer.SlicedCornerScale(new Vector4(border), width, height, canvasScale), 3);
}
