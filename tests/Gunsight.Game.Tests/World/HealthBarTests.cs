using System.Numerics;
using Gunsight.Platform;

namespace Gunsight.Game.Tests.World;

/// <summary>An enemy's health bar as a mark of the interface: out of the fog, never too small, dark on bright haze.</summary>
[Collection("game")]
public class HealthBarTests
{
    /// <summary>The brightest hazes: where a far tank fades the most.</summary>
    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(6)]
    public void A_health_bar_keeps_its_colours_in_the_haze_while_the_tank_under_it_fades(int level)
    {
        var engine = TestGames.Battlefield(level);
        engine.Frame(0.02f);
        var main = engine.Find("Player")!.Transform.Find("Main Camera")!.GameObject.GetComponent<Camera>()!;
        var fog = engine.RenderSettings.FogColor;
        Assert.True(main.FogDensityFor(engine.RenderSettings) > 0);

        int bars = 0;
        foreach (var body in engine.FindGameObjectsWithTag(Tags.EnemyBody))
        {
            var bar = body.Transform.Find("EnemyHealthCanv/Slider");
            if (bar == null || !body.ActiveInHierarchy) continue;
            bars++;
            foreach (var part in new[] { "Background", "Fill" })
            {
                var r = bar.Find(part)!.GameObject.GetComponent<MeshRenderer>()!;
                Assert.Equal(0f, main.FogDensityFor(engine.RenderSettings, r.Material));
            }
            // The hull stays in the level's fog.
            var hull = body.GetComponentInChildren<MeshRenderer>()!;
            Assert.True(main.FogDensityFor(engine.RenderSettings, hull.Material) > 0, $"{body.Name}'s hull is out of the fog");
        }
        Assert.True(bars > 0);
        // Far off, what lies behind a tank has taken the fog's colour: the bar's back stands out from it.
        Assert.True(RadarLook.Contrast(Models.HealthBarBack, fog) >= 3f, $"{RadarLook.Contrast(Models.HealthBarBack, fog):0.00} : 1 against the fog {fog}");
        // The fill stands out from the back it lies on.
        Assert.True(RadarLook.Contrast(Models.HealthBarFill, Models.HealthBarBack) >= 3f);
        engine.Log.Dispose();
        SharedState.ResetAll();
    }

    [Theory]
    [InlineData(10f, 60f, 1f)]     // near: its own size
    [InlineData(300f, 60f, 4.95f)] // far at the default zoom: grown to stay 36 pixels across
    [InlineData(300f, 15f, 1.13f)] // the same distance zoomed in: the view magnifies it already
    public void A_far_bar_grows_so_it_shows_at_least_36_pixels_across(float distance, float fov, float scale)
    {
        Assert.Equal(scale, HealthBarBillboard.ScaleAt(distance, fov, 36f), 2);
        float pixels = HealthBarBillboard.WidthUnits * HealthBarBillboard.ScaleAt(distance, fov, 36f) * 720f / (2f * distance * MathF.Tan(fov * 0.5f * MathUtil.Deg2Rad));
        Assert.True(pixels >= 35.9f, $"{pixels} pixels");
    }
}
