using System.Numerics;
using Gunsight.Platform;
using Gunsight.Rendering;

namespace Gunsight.Game.Tests.Desktop;

/// <summary>Meshes scaled to nothing are not drawn; anything that can cover a pixel still is.</summary>
public class TooSmallToSeeTests
{
    private static float PixelsPerUnit(int rows, float fieldOfView) => rows / (2f * MathF.Tan(fieldOfView * 0.5f * MathUtil.Deg2Rad));

    private static float Radius(Mesh mesh, float scale)
    {
        var (min, max) = mesh.Bounds;
        return (max - min).Length() * 0.5f * scale;
    }

    [Theory]
    // what, distance, rows, field of view, skipped
    [InlineData("darkLamp", 3f, 720, 60f, true)]
    [InlineData("darkLamp", 40f, 1080, 15f, true)]       // through the sight's deepest zoom
    [InlineData("hiddenScorch", 60f, 720, 60f, true)]
    [InlineData("hiddenScorch", 8f, 1080, 15f, false)]   // so close and magnified it could show a pixel: drawn
    [InlineData("litLamp", 400f, 720, 60f, false)]
    [InlineData("smallestStone", 1400f, 360, 60f, false)] // at the far clip, in a small window
    [InlineData("darkLamp", 0.0001f, 720, 60f, false)]    // the eye inside its bounds
    public void Only_what_cannot_cover_a_pixel_is_skipped(string what, float distance, int rows, float fov, bool skipped)
    {
        var (mesh, scale) = what switch
        {
            "darkLamp" => (Models.LightBulb, ModelAnimations.LampOff.X),
            "litLamp" => (Models.LightBulb, 1f),
            "hiddenScorch" => (Models.Scorch, ModelAnimations.Hidden.X),
            _ => (Models.Stone, 0.9f),
        };
        Assert.Equal(skipped, SceneRenderer.TooSmallToSee(Radius(mesh, scale), distance, PixelsPerUnit(rows, fov)));
    }
}
