using System.Numerics;
using Gunsight.Game;
using Gunsight.Platform;

namespace Gunsight.Game.Tests.World;

/// <summary>
/// The compact HUD on the real battlefield at several window shapes and interface sizes: small,
/// along the edges, clear of the sight, its pieces apart from each other.
/// </summary>
[Collection("game")]
public sealed class HudFitTests
{
    private static Engine Battlefield(int width, int height, int uiScalePercent = 100)
    {
        SharedState.ResetAll();
        var engine = TestGames.NewEngine();
        engine.Input.SetScreenSize(width, height);
        var settings = DesktopSettings.For(engine);
        settings.UiScalePercent = uiScalePercent;
        settings.ShowFps = true;                                 // the frame counter shares the window's edges with the HUD
        GameScenes.Register(engine);
        engine.Scenes.LoadImmediately(GameScenes.MainMenu);      // boots the level tables and the persistent frame counter
        engine.Frame(0.02f);
        engine.Scenes.LoadImmediately(GameScenes.GamePlay);
        engine.Frame(0.02f);
        engine.Frame(0.02f);
        return engine;
    }

    /// <summary>
    /// The HUD's pieces: every child of the controls panel, shown or waiting to be shown (the
    /// "+ SHELLS" button), the zoom slider's handle (it stands out of the slider), the level
    /// display, the frame counter of the settings, and the radar's view.
    /// </summary>
    private static List<(string Name, LayoutRect Rect)> Pieces(Engine engine, int width, int height)
    {
        var list = new List<(string, LayoutRect)>();
        var input = engine.Find("CanvasInput")!.Transform;
        var controls = input.GetChild(0);
        for (int i = 0; i < controls.ChildCount; i++)
        {
            var child = controls.GetChild(i).GameObject;
            list.Add((child.Name, child.GetComponent<RectTransform>()!.WorldRect));
            var handle = child.GetComponent<Slider>()?.HandleRect;
            if (handle != null) list.Add((child.Name + "/Handle", handle.WorldRect));
        }
        list.Add(("imgLevelDisp", input.Find("Canvas/imgLevelDisp")!.GameObject.GetComponent<RectTransform>()!.WorldRect));
        list.Add(("txtDifficulty", input.Find("Canvas/txtDifficulty")!.GameObject.GetComponent<RectTransform>()!.WorldRect));
        var fps = engine.Find("PlayPauseExit")!.Transform.Find("txtFps")!.GameObject;
        Assert.True(fps.ActiveInHierarchy);
        list.Add(("txtFps", fps.GetComponent<RectTransform>()!.WorldRect));
        var v = RadarViewport.For(width, height);
        list.Add(("radar", new LayoutRect(v.X * width, v.Y * height, v.Width * width, v.Height * height)));
        return list;
    }

    /// <summary>
    /// Up to 110 % the controls and the radar keep within twelve percent of a 1280 × 720 view.
    /// Above it the player asked for bigger controls and they take what was asked (the radar keeps
    /// its size); the bounds hold that growth to the asked scale.
    /// </summary>
    [Theory]
    [InlineData(75, 0.12f)]
    [InlineData(90, 0.12f)]
    [InlineData(100, 0.12f)]
    [InlineData(110, 0.12f)]
    [InlineData(125, 0.14f)]
    [InlineData(150, 0.18f)]
    public void The_controls_and_the_radar_take_at_most_their_share_of_a_1280_by_720_view(int uiScalePercent, float share)
    {
        var engine = Battlefield(1280, 720, uiScalePercent);
        float area = 0;
        foreach (var (name, r) in Pieces(engine, 1280, 720))
            // The frame counter is one the player switched on, the difficulty a caption under the level: not controls.
            if (name != "txtFps" && name != "txtDifficulty") area += r.Width * r.Height;
        Assert.InRange(area / (1280f * 720f), 0.01f, share);
    }

    private static readonly (int W, int H)[] Windows =
    [
        (1280, 720), (640, 360), (800, 600), (1280, 800),
        (1280, 792),    // about the narrowest shape at which the lens still fills the height: the least room beside it
        (2560, 1080), (3840, 2160),
    ];

    private static readonly int[] Sizes = [75, 100, 125, 150];

    public static TheoryData<int, int, int> WindowsAndSizes()
    {
        var data = new TheoryData<int, int, int>();
        foreach (var (w, h) in Windows)
            foreach (int s in Sizes) data.Add(w, h, s);
        return data;
    }

    [Theory]
    [MemberData(nameof(WindowsAndSizes))]
    public void At_full_zoom_nothing_of_the_hud_lies_inside_the_sight_circle_or_off_the_window(int width, int height, int uiScalePercent)
    {
        var engine = Battlefield(width, height, uiScalePercent);
        engine.Find("CanvasInput")!.Transform.GetChild(0).Find("sliderZoom")!.GameObject.GetComponent<Slider>()!.Value = 15f;
        engine.Frame(0.02f);
        engine.Frame(0.02f);
        var sight = engine.Find("CanvasSight");
        Assert.NotNull(sight);
        var lens = sight!.Transform.Find("imgSight")!.GameObject.GetComponent<RectTransform>()!.WorldRect;
        Assert.Equal(lens.Width, lens.Height, 1);                                   // round at every shape
        float r = lens.Width * SightLayout.CircleShare;
        var centre = new Vector2(width * 0.5f, height * 0.5f);
        var pieces = Pieces(engine, width, height);
        foreach (var (name, rect) in pieces)
        {
            var nearest = new Vector2(Math.Clamp(centre.X, rect.XMin, rect.XMax), Math.Clamp(centre.Y, rect.YMin, rect.YMax));
            Assert.True(Vector2.Distance(nearest, centre) >= r, $"\"{name}\" {rect} reaches into the sight circle (radius {r}) at {width}×{height}, {uiScalePercent} %");
            Assert.True(rect.XMin >= -0.5f && rect.YMin >= -0.5f && rect.XMax <= width + 0.5f && rect.YMax <= height + 0.5f, $"\"{name}\" {rect} is off the {width}×{height} window at {uiScalePercent} %");
        }
        for (int i = 0; i < pieces.Count; i++)
            for (int j = i + 1; j < pieces.Count; j++)
            {
                if (pieces[j].Name.StartsWith(pieces[i].Name + "/", StringComparison.Ordinal)) continue;   // a handle on its own slider
                var (a, b) = (pieces[i].Rect, pieces[j].Rect);
                bool overlap = a.XMin < b.XMax && b.XMin < a.XMax && a.YMin < b.YMax && b.YMin < a.YMax;
                Assert.False(overlap, $"\"{pieces[i].Name}\" {a} and \"{pieces[j].Name}\" {b} overlap at {width}×{height}, {uiScalePercent} %");
            }
    }

    /// <summary>
    /// A text of the HUD stands on a plate (a button, a panel) or has a shadow: the scene behind it
    /// can be a bright sky or the sun (the armour label vanished in the sun of level 2).
    /// </summary>
    [Fact]
    public void Every_hud_text_stands_on_a_plate_or_has_a_shadow()
    {
        var engine = Battlefield(1280, 720);
        int seen = 0;
        foreach (var canvasName in new[] { "CanvasInput", "CanvasCues" })
        {
            var canvas = engine.Find(canvasName)!.Transform;
            foreach (var text in Texts(canvas))
            {
                seen++;
                bool onPlate = false;
                for (var t = text.Transform.Parent; t != null && t != canvas; t = t.Parent)
                    if (t.GameObject.GetComponent<Image>()?.Sprite != null) { onPlate = true; break; }
                Assert.True(onPlate || text.Shadow, $"\"{text.GameObject.Name}\" on {canvasName} stands on the scene without a plate or a shadow");
            }
        }
        Assert.True(seen >= 12, $"only {seen} texts found on the HUD");
    }

    private static IEnumerable<Text> Texts(Transform t)
    {
        var own = t.GameObject.GetComponent<Text>();
        if (own != null) yield return own;
        for (int i = 0; i < t.ChildCount; i++)
            foreach (var child in Texts(t.GetChild(i))) yield return child;
    }
}
