using System.Numerics;
using Gunsight.Game;
using Gunsight.Platform;

namespace Gunsight.Game.Tests.World;

/// <summary>The compact HUD on the real battlefield at several window shapes: small, along the edges, clear of the sight.</summary>
[Collection("game")]
public sealed class HudFitTests
{
    private static Engine Battlefield(int width, int height)
    {
        SharedState.ResetAll();
        var engine = TestGames.NewEngine();
        engine.Input.SetScreenSize(width, height);
        GameScenes.Register(engine);
        TestGames.UseAuthoredLevelTables();
        engine.Scenes.LoadImmediately(GameScenes.GamePlay);
        engine.Frame(0.02f);
        return engine;
    }

    /// <summary>The HUD's pieces: every shown child of the controls panel, the level display, and the radar's view.</summary>
    private static List<(string Name, LayoutRect Rect)> Pieces(Engine engine, int width, int height)
    {
        var list = new List<(string, LayoutRect)>();
        var input = engine.Find("CanvasInput")!.Transform;
        var controls = input.GetChild(0);
        for (int i = 0; i < controls.ChildCount; i++)
        {
            var child = controls.GetChild(i).GameObject;
            if (child.ActiveSelf) list.Add((child.Name, child.GetComponent<RectTransform>()!.WorldRect));
        }
        list.Add(("imgLevelDisp", input.Find("Canvas/imgLevelDisp")!.GameObject.GetComponent<RectTransform>()!.WorldRect));
        var v = RadarViewport.For(width, height);
        list.Add(("radar", new LayoutRect(v.X * width, v.Y * height, v.Width * width, v.Height * height)));
        return list;
    }

    [Fact]
    public void The_controls_and_the_radar_take_at_most_twelve_percent_of_a_1280_by_720_view()
    {
        var engine = Battlefield(1280, 720);
        float area = 0;
        foreach (var (_, r) in Pieces(engine, 1280, 720)) area += r.Width * r.Height;
        Assert.InRange(area / (1280f * 720f), 0.01f, 0.12f);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(640, 360)]
    [InlineData(800, 600)]
    [InlineData(1280, 800)]
    [InlineData(2560, 1080)]
    [InlineData(3840, 2160)]
    public void At_full_zoom_nothing_of_the_hud_lies_inside_the_sight_circle_or_off_the_window(int width, int height)
    {
        var engine = Battlefield(width, height);
        engine.Find("CanvasInput")!.Transform.GetChild(0).Find("sliderZoom")!.GameObject.GetComponent<Slider>()!.Value = 15f;
        engine.Frame(0.02f);
        engine.Frame(0.02f);
        var sight = engine.Find("CanvasSight");
        Assert.NotNull(sight);
        var lens = sight!.Transform.Find("imgSight")!.GameObject.GetComponent<RectTransform>()!.WorldRect;
        Assert.Equal(lens.Width, lens.Height, 1);                                   // round at every shape
        float r = lens.Width * SightLayout.CircleShare;
        var centre = new Vector2(width * 0.5f, height * 0.5f);
        foreach (var (name, rect) in Pieces(engine, width, height))
        {
            var nearest = new Vector2(Math.Clamp(centre.X, rect.XMin, rect.XMax), Math.Clamp(centre.Y, rect.YMin, rect.YMax));
            Assert.True(Vector2.Distance(nearest, centre) >= r, $"\"{name}\" {rect} reaches into the sight circle (radius {r}) at {width}×{height}");
            Assert.True(rect.XMin >= -0.5f && rect.YMin >= -0.5f && rect.XMax <= width + 0.5f && rect.YMax <= height + 0.5f, $"\"{name}\" {rect} is off the {width}×{height} window");
        }
    }
}
