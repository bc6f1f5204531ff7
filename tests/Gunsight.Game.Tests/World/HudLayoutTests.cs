/*
 * Loads the battlefield at 1280×720, moves the zoom slider to one end of its range by setting its
 * value, and runs a frame. The handle's world rectangle is then compared with that of each direct
 * child of the controls panel that carries a text.
 */
using Gunsight.Game;
using Gunsight.Platform;

namespace Gunsight.Game.Tests.World;

/// <summary>The battlefield's controls, laid out headless on the 1280×720 reference: nothing moving covers a label.</summary>
[Collection("game")]
public sealed class HudLayoutTests
{
    /// <summary>
    /// Strict comparisons: rectangles that only touch do not overlap. One ending at x = 100 and one
    /// starting there give 100 &lt; 100, which is false.
    /// </summary>
    private static bool Overlap(LayoutRect a, LayoutRect b) =>
        a.XMin < b.XMax && b.XMin < a.XMax && a.YMin < b.YMax && b.YMin < a.YMax;

    [Theory]
    [InlineData(15f)]
    [InlineData(60f)]
    public void The_zoom_handle_at_either_end_leaves_every_label_of_the_controls_readable(float zoom)
    {
        SharedState.ResetAll();
        var engine = TestGames.NewEngine();
        engine.Input.SetScreenSize(1280, 720);
        GameScenes.Register(engine);
        TestGames.UseAuthoredLevelTables();
        GameLoader.CurretnLevel = 1;
        engine.Scenes.LoadImmediately(GameScenes.GamePlay);
        engine.Frame(0.02f);

        var controls = engine.Find("CanvasInput")!.Transform.GetChild(0);
        var slider = controls.Find("sliderZoom")!.GameObject.GetComponent<Slider>()!;
        slider.Value = zoom;
        engine.Frame(0.02f);
        var handle = slider.HandleRect!.WorldRect;

        int labels = 0;
        for (int i = 0; i < controls.ChildCount; i++)
        {
            var child = controls.GetChild(i).GameObject;
            // Looks only at the child itself, so a caption nested deeper, as inside a button, is
            // passed over.
            if (child.GetComponent<Text>() == null) continue;
            labels++;
            var rect = child.GetComponent<RectTransform>()!.WorldRect;
            Assert.False(Overlap(handle, rect), $"the zoom handle {handle} covers \"{child.Name}\" {rect}");
        }
        Assert.True(labels >= 1, "the controls have their labels");
    }
}
