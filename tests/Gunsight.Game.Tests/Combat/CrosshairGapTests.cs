using System.Numerics;
using Gunsight.Platform;

namespace Gunsight.Game.Tests.Combat;

/// <summary>The crosshair's open centre against an enemy tank 300 units away, and the cues that keep clear of it.</summary>
[Collection("game")]
public class CrosshairGapTests
{
    /// <summary>Pixels from the middle of a picture to its nearest mark (alpha over 0.05), over every direction.</summary>
    private static float OpenRadius(Texture2D t)
    {
        float cx = t.Width / 2f, cy = t.Height / 2f, best = float.MaxValue;
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
                if (t.GetPixel(x, y).A > 0.05f)
                    best = MathF.Min(best, MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy)));
        return best;
    }

    /// <summary>Half the larger side, on the screen, of an enemy tank (hull and turret, gun included) seen from 300 units, broadside or end on.</summary>
    private static float TankHalfPixels(int screenHeight)
    {
        var (min1, max1) = Models.EnemyHull.Bounds;
        var (min2, max2) = Models.EnemyTurret.Bounds;
        var size = Vector3.Max(max1, max2) - Vector3.Min(min1, min2);
        float across = MathF.Max(MathF.Max(size.X, size.Z), size.Y);
        float pixelsPerUnit = screenHeight / (2f * 300f * MathF.Tan(30f * MathUtil.Deg2Rad));
        return across * 0.5f * pixelsPerUnit;
    }

    private static (Engine Engine, float GapPixels) Battlefield(int width, int height, int uiScale)
    {
        var engine = TestGames.Battlefield(1, e =>
        {
            e.Input.SetScreenSize(width, height);
            DesktopSettings.For(e).UiScalePercent = uiScale;
        });
        engine.Frame(0.02f);
        // What the crosshair draws: one picture, centred; its open centre scaled as it is drawn.
        var cross = Drawn(engine);
        Assert.Equal(width / 2f, cross.Rect.X + cross.Rect.Width / 2f, 1);
        float gap = OpenRadius(cross.Texture!) * cross.Rect.Width / cross.Texture!.Width;
        return (engine, gap);
    }

    private static GuiDrawCommand Drawn(Engine engine)
    {
        engine.Ui.Gui.Begin();
        engine.RunGui();
        return engine.Ui.Gui.Commands.Single(c => c.Texture?.Name == "crosshair");
    }

    /// <summary>The crosshair's drawn side in pixels: 65 at a battlefield scale of 1, growing with the cues' canvas.</summary>
    private static float ExpectedSide(Engine engine) =>
        0.085f * Art.CrosshairPixels * SceneLookup.Root(engine, "CanvasCues").GetComponent<Canvas>()!.ComputeScaleFactor(engine.Input.ScreenWidth, engine.Input.ScreenHeight);

    [Theory]
    [InlineData(1280, 720, 100)]
    [InlineData(1280, 720, 75)]
    [InlineData(1920, 1080, 100)]
    [InlineData(1920, 1080, 150)]
    [InlineData(1024, 768, 125)]
    [InlineData(2560, 1080, 150)]
    public void The_crosshair_grows_with_the_window_and_the_interface_size_like_the_cues(int width, int height, int uiScale)
    {
        var engine = TestGames.Battlefield(1, e =>
        {
            e.Input.SetScreenSize(width, height);
            DesktopSettings.For(e).UiScalePercent = uiScale;
        });
        engine.Frame(0.02f);
        var cross = Drawn(engine);
        float expected = ExpectedSide(engine);
        Assert.InRange(cross.Rect.Width, expected * 0.97f, expected * 1.03f);
        Assert.Equal(cross.Rect.Width, cross.Rect.Height, 2);

        // The first mission's hints stay under it, however large the interface.
        var plate = SceneLookup.Path(engine, "CanvasHints/HintPlate");
        Assert.True(plate.ActiveInHierarchy);
        var hints = plate.GetComponent<RectTransform>()!.ScreenRect;
        Assert.True(hints.Y >= cross.Rect.Y + cross.Rect.Height, $"the hints' top {hints.Y:0} is above the crosshair's bottom {cross.Rect.Y + cross.Rect.Height:0}");
        Assert.True(hints.Y + hints.Height <= height, "the hints run off the bottom of the window");
        engine.Log.Dispose();
        SharedState.ResetAll();
    }

    [Fact]
    public void A_new_interface_size_mid_mission_repaints_the_crosshair_and_the_old_size_keeps_showing_meanwhile()
    {
        var engine = TestGames.Battlefield(1, e => e.Input.SetScreenSize(1280, 720));
        engine.Frame(0.02f);
        float before = Drawn(engine).Rect.Width;
        Assert.Equal(65.28f, before, 1);

        DesktopSettings.For(engine).UiScalePercent = 150;
        engine.Frame(0.02f);
        CrosshairPictures.For(CrosshairPictures.SizeFor(1.5f)).Wait();
        engine.Frame(0.02f);
        Assert.Equal(ExpectedSide(engine), Drawn(engine).Rect.Width, 1);

        DesktopSettings.For(engine).UiScalePercent = 100;
        engine.Frame(0.02f);
        Assert.Same(GameAssets.CrosshairTexture, Drawn(engine).Texture);
        engine.Log.Dispose();
        SharedState.ResetAll();
    }

    [Theory]
    [InlineData(1280, 720, 100)]
    [InlineData(1280, 720, 75)]
    [InlineData(1280, 720, 150)]
    [InlineData(1920, 1080, 100)]
    [InlineData(2560, 1440, 125)]
    public void A_tank_300_units_away_shows_whole_in_the_crosshairs_open_centre_and_the_cues_keep_clear_of_it(int width, int height, int uiScale)
    {
        var (engine, gap) = Battlefield(width, height, uiScale);
        float tank = TankHalfPixels(height);
        Assert.True(gap > tank + 1f, $"open centre {gap:0.0} px across half, a tank at 300 units {tank:0.0} px");

        // The focus ring and the hit marker stand round the same centre at the interface's size.
        foreach (var (name, sprite) in new[] { ("imgFocusRing", CueArt.FocusRing), ("imgHitMarker", CueArt.HitMarker), ("imgHitMarker", CueArt.KillMarker) })
        {
            var rect = SceneLookup.Path(engine, "CanvasCues/" + name).GetComponent<RectTransform>()!.WorldRect;
            Assert.Equal(width / 2f, rect.Center.X, 1);
            float inner = OpenRadius(sprite.Texture) * rect.Width / sprite.Texture.Width;
            Assert.True(inner >= gap, $"{sprite.Texture.Name} reaches {inner:0.0} px from the centre, into the crosshair's open {gap:0.0} px");
        }
        engine.Log.Dispose();
        SharedState.ResetAll();
    }
}
