using System.Numerics;
using Gunsight.Platform;
using Gunsight.Rendering;

namespace Gunsight.Game.Tests.Desktop;

/// <summary>The sky is drawn from a little under the horizon line up: where that line lies on the screen.</summary>
public sealed class SkyBottomTests
{
    [Theory]
    [InlineData(0f)]      // level: the horizon across the middle
    [InlineData(20f)]     // the gun's lowest: the horizon high on the screen
    [InlineData(-26f)]    // the gun's highest: the horizon low
    [InlineData(10f)]
    public void The_sky_starts_just_under_the_horizon_of_the_view(float tiltDegrees)
    {
        var rotation = MathUtil.FromEuler(tiltDegrees, 35f, 0f);
        var position = new Vector3(10, 4, -3);
        var gameToClip = Handedness.Mirror * Handedness.ViewMatrix(position, rotation) * Handedness.Perspective(60f, 16f / 9f, 0.3f, 1000f);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        float bottom = SceneRenderer.SkyBottom(forward, gameToClip);

        // A point far out on the level line ahead lies SkyBelowHorizon above the sky's bottom edge.
        var flat = Vector3.Normalize(forward with { Y = 0 });
        var clip = Vector4.Transform(new Vector4(position + flat * 5000f, 1f), gameToClip);
        Assert.Equal(clip.Y / clip.W - SceneRenderer.SkyBelowHorizon, bottom, 0.01f);
        // Level sight puts it across the middle; looking down raises it, up lowers it.
        float expected = MathF.Tan(tiltDegrees * MathUtil.Deg2Rad) / MathF.Tan(30f * MathUtil.Deg2Rad) - SceneRenderer.SkyBelowHorizon;
        Assert.Equal(Math.Clamp(expected, -1f, 1f), bottom, 0.01f);
    }

    [Theory]
    [InlineData(90f)]
    [InlineData(-90f)]
    public void Looking_straight_down_or_up_the_sky_covers_the_whole_view(float tiltDegrees)
    {
        var rotation = MathUtil.FromEuler(tiltDegrees, 0f, 0f);
        var gameToClip = Handedness.Mirror * Handedness.ViewMatrix(Vector3.Zero, rotation) * Handedness.Perspective(60f, 1.5f, 0.3f, 1000f);
        Assert.Equal(-1f, SceneRenderer.SkyBottom(Vector3.Transform(Vector3.UnitZ, rotation), gameToClip));
    }
}
