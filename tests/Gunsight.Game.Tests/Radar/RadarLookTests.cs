using Gunsight.Platform;

namespace Gunsight.Game.Tests.Radar;

/// <summary>The radar as an instrument on the real battlefield: its colours on every level, and its wedge for the field of view.</summary>
[Collection("game")]
public class RadarLookTests
{
    private static readonly int RadarLayer = Layers.NameToLayer("radarlayer");

    /// <summary>Loads the battlefield at <paramref name="level"/> and runs past the radar's two-second wait, so the blips exist.</summary>
    private static Engine Battlefield(int level)
    {
        var engine = TestGames.Battlefield(level, static e => e.Input.SetScreenSize(1280, 720));
        for (int i = 0; i < 130; i++) engine.Frame(0.02f);
        return engine;
    }

    /// <summary>
    /// What each radar part puts on the screen: its vertex colours times its material's colour, and the
    /// fog and light the radar's view draws it with. Listed by object name, in a fixed order.
    /// </summary>
    private static List<string> RadarOnScreen(Engine engine, out int blips)
    {
        var view = engine.Find("RadarCamera")!.GetComponent<Camera>()!;
        var parts = new List<string>();
        blips = 0;
        var renderers = engine.Rendering.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.GameObject.Layer != RadarLayer || !r.IsActiveAndEnabled || r.Mesh == null || r.Material == null) continue;
            if (r.GameObject.Name.StartsWith("RadarBlip", StringComparison.Ordinal) && ++blips > 1) continue; // every blip is a copy of one
            var colours = string.Join(";", r.Mesh.Colors.Distinct().Select(c => (c * r.Material.Color).ToString()));
            parts.Add($"{r.GameObject.Name} lit={r.Material.Lit} fog={view.FogDensityFor(engine.RenderSettings, r.Material)} colours={colours} texture={r.Material.Texture?.Name}");
        }
        parts.Sort(StringComparer.Ordinal);
        return parts;
    }

    [Fact]
    public void The_radar_shows_the_same_colours_on_all_nine_levels_whatever_their_sky_and_fog()
    {
        var first = RadarOnScreen(Battlefield(1), out _);
        Assert.Contains(first, p => p.StartsWith("RadarDisc ", StringComparison.Ordinal));
        Assert.Contains(first, p => p.StartsWith("RadarSweep ", StringComparison.Ordinal));
        Assert.Contains(first, p => p.StartsWith("RadarBlip", StringComparison.Ordinal));
        Assert.Contains(first, p => p.StartsWith("Fill ", StringComparison.Ordinal));
        Assert.All(first, p => Assert.Contains("lit=False fog=0 ", p));
        var fogs = new HashSet<string>();
        foreach (var row in LevelTable.Levels)
        {
            var engine = Battlefield(row.Number);
            var parts = RadarOnScreen(engine, out int blips);
            Assert.True(blips > 0, $"level {row.Number} has no blip on the radar");
            Assert.Equal(first, parts);
            // The main view does draw this level's fog: the radar is set apart from it, not a level without fog.
            var main = engine.Find("Player")!.Transform.Find("Main Camera")!.GameObject.GetComponent<Camera>()!;
            Assert.True(main.FogDensityFor(engine.RenderSettings) > 0, $"level {row.Number} draws no fog");
            fogs.Add(engine.RenderSettings.FogColor.ToString());
            engine.Log.Dispose();
        }
        Assert.True(fogs.Count > 3, "the levels' fogs differ");
        SharedState.ResetAll();
    }

    [Theory]
    [InlineData("disc")]
    [InlineData("wedge")]
    [InlineData("sweep")]
    public void A_blip_stands_out_by_at_least_three_to_one_from_every_part_of_the_disc_it_can_lie_on(string under)
    {
        var behind = under switch { "disc" => RadarLook.Disc, "wedge" => RadarLook.ViewWedge, _ => RadarLook.DiscUnderSweep };
        Assert.True(RadarLook.Contrast(RadarLook.Blip, behind) >= 3f, $"{RadarLook.Contrast(RadarLook.Blip, behind):0.00} : 1 on the {under}");
        Assert.True(RadarLook.Contrast(RadarMarkers.SafeEnemyColour, behind) >= 3f, $"the colour-blind marker: {RadarLook.Contrast(RadarMarkers.SafeEnemyColour, behind):0.00} : 1 on the {under}");
    }

    [Fact]
    public void The_wedge_is_as_wide_as_the_views_field_and_narrows_as_the_sight_zooms()
    {
        var engine = Battlefield(1);
        var wedge = engine.Find("RadarCamera")!.Transform.Find("RadarDisc/ViewWedge")!.GameObject.GetComponent<RadarViewWedge>()!;
        var main = engine.Find("Player")!.Transform.Find("Main Camera")!.GameObject.GetComponent<Camera>()!;
        // 60° up and down on a 16:9 window (the radar's own viewport does not count): about 91.5° across.
        Assert.Equal(60f, main.FieldOfView, 1);
        Assert.InRange(wedge.HalfAngleDegrees, 45.7f, 45.8f);
        var fill = wedge.fill!.Mesh!;
        float EdgeDegrees() => MathF.Atan2(fill.Positions[1].X, fill.Positions[1].Z) * MathUtil.Rad2Deg;
        Assert.InRange(EdgeDegrees(), -45.8f, -45.7f);
        int version = fill.Version;
        engine.Frame(0.02f);
        Assert.Equal(version, fill.Version);   // nothing rewritten while the zoom stands

        // Zoomed in by the sight's own slider.
        var zoom = SceneLookup.Path(engine, "CanvasInput/ControlsPanel/sliderZoom").GetComponent<Slider>()!;
        zoom.Value = zoom.MinValue;   // the slider holds the field of view the sight eases to
        for (int i = 0; i < 400; i++) engine.Frame(0.02f);
        Assert.True(main.FieldOfView < 30f, $"the sight zoomed to {main.FieldOfView}°");
        float narrow = RadarViewWedge.HalfHorizontalDegrees(main.FieldOfView, 16f / 9f);
        Assert.Equal(narrow, wedge.HalfAngleDegrees, 2);
        Assert.Equal(-narrow, EdgeDegrees(), 1);
        Assert.True(narrow < 25f);
        // Every point of the wedge lies within the radar's range.
        Assert.All(fill.Positions, p => Assert.True(MathF.Sqrt(p.X * p.X + p.Z * p.Z) <= WorldLayout.RadarRange + 0.01f));
        engine.Log.Dispose();
        SharedState.ResetAll();
    }
}
