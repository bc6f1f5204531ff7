/*
 * Checks which cameras SceneRenderer.ViewsToDraw picks and in what order, through a helper that
 * turns its list into object names. One test follows the real battlefield through a whole jolt of
 * the shake camera; the other builds three bare cameras and varies how the upper one clears.
 * Full-window views and insets are asked for separately, and hiding one kind must leave the other
 * alone.
 */
using Gunsight.Platform;
using Gunsight.Platform.Rendering;
using Gunsight.Rendering;

namespace Gunsight.Game.Tests.Desktop;

/// <summary>
/// The views a frame draws: a full-window view that clears the window paints over every view
/// before it, so those are not drawn (the shake camera's jolt must not draw the battlefield twice).
/// </summary>
[Collection("game")]
public class ViewsToDrawTests
{
    private const float Step = 1f / 60f;

    private static List<string> Drawn(Engine engine, CameraViews views)
    {
        var list = new List<Platform.Rendering.Camera>();
        SceneRenderer.ViewsToDraw(engine, views, list);
        return list.Select(c => c.GameObject.Name).ToList();
    }

    [Fact]
    public void The_shake_cameras_jolt_draws_the_battlefield_once_and_its_end_gives_the_main_camera_back()
    {
        var engine = TestGames.Battlefield(TestGames.LastLevel);
        engine.Frame(Step);
        Assert.Equal(["Main Camera"], Drawn(engine, CameraViews.FullWindow));
        var insets = Drawn(engine, CameraViews.Insets);
        Assert.NotEmpty(insets);

        var shake = SceneLookup.Path(engine, "ShakeCam/ShakeCamera");
        shake.SetActive(true);
        engine.Frame(Step);
        Assert.Equal(["ShakeCamera"], Drawn(engine, CameraViews.FullWindow));
        Assert.Equal(insets, Drawn(engine, CameraViews.Insets));   // the radar still draws over it
        Assert.True(SceneRenderer.FirstViewClearsWindow(engine));

        // The jolt ends by switching its own object off. The limit of 120 frames, 2 seconds, makes
        // an endless jolt fail below instead of hanging the test.
        for (int i = 0; i < 120 && shake.ActiveSelf; i++) engine.Frame(Step);
        Assert.False(shake.ActiveSelf);
        Assert.Equal(["Main Camera"], Drawn(engine, CameraViews.FullWindow));
    }

    [Theory]
    [InlineData(CameraClear.Skybox, new[] { "Over" })]
    [InlineData(CameraClear.SolidColor, new[] { "Over" })]
    [InlineData(CameraClear.DepthOnly, new[] { "Under", "Over" })]
    [InlineData(CameraClear.Nothing, new[] { "Under", "Over" })]
    public void A_later_view_hides_the_earlier_ones_only_when_it_clears_the_windows_colour(CameraClear overClears, string[] expected)
    {
        // Over is created first but has the greater depth, so the expected order of Under, Over
        // follows Depth and not creation.
        var engine = TestGames.NewEngine();
        var over = new GameObject(engine, "Over").AddComponent<Platform.Rendering.Camera>();
        over.Depth = 2;
        over.ClearFlags = overClears;
        var under = new GameObject(engine, "Under").AddComponent<Platform.Rendering.Camera>();
        under.Depth = 1;
        under.ClearFlags = CameraClear.Skybox;
        var inset = new GameObject(engine, "Inset").AddComponent<Platform.Rendering.Camera>();
        inset.Depth = 0;
        // The small rectangle is what makes this camera an inset. Its depth is the lowest, yet a
        // clearing Over does not drop it.
        inset.Rect = new ViewportRect(0.8f, 0.8f, 0.2f, 0.2f);

        Assert.Equal(expected, Drawn(engine, CameraViews.FullWindow));
        Assert.Equal(["Inset"], Drawn(engine, CameraViews.Insets));
        // True for each row: either Over clears and is the first view drawn, or Under is, with its
        // skybox.
        Assert.True(SceneRenderer.FirstViewClearsWindow(engine));

        // With neither view clearing the colour, both are drawn and nothing clears the window
        // first.
        under.ClearFlags = CameraClear.DepthOnly;
        over.ClearFlags = CameraClear.DepthOnly;
        Assert.Equal(["Under", "Over"], Drawn(engine, CameraViews.FullWindow));
        Assert.False(SceneRenderer.FirstViewClearsWindow(engine));
    }
}
