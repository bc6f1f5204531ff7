/*
 * Measures the laid-out panels of the menus and the battlefield against the window and against
 * each other. Every_panel_fits_the_window loads the scenes for each pairing of window and
 * interface size; Show turns a panel on and lets it settle, then Check walks its tree. A second
 * test places the level cells inside their frame without overlaps, and the last one samples the
 * pixels of the sight overlay.
 */
using Gunsight.Platform;

namespace Gunsight.Game.Tests.Menus;

/// <summary>
/// The menus' and the battlefield's panels at every window shape and interface size: each frame and
/// every button of a panel lie inside the window.
/// </summary>
[Collection("game")]
public sealed class MenuShapeTests
{
    /// <summary>
    /// The shapes run from 4:3 (800×600) through 16:10 and 16:9 to the very wide 2560×1080, and the
    /// smallest and largest windows share the 16:9 shape.
    /// </summary>
    private static readonly (int W, int H)[] Windows = [(640, 360), (800, 600), (1280, 800), (2560, 1080), (3840, 2160)];
    private static readonly int[] Sizes = [75, 100, 150];

    public static TheoryData<int, int, int> WindowsAndSizes()
    {
        // Five windows times three sizes give 15 cases.
        var data = new TheoryData<int, int, int>();
        foreach (var (w, h) in Windows)
            foreach (int s in Sizes) data.Add(w, h, s);
        return data;
    }

    [Theory]
    [MemberData(nameof(WindowsAndSizes))]
    public void Every_panel_fits_the_window(int width, int height, int uiScalePercent)
    {
        SharedState.ResetAll();
        var engine = TestGames.NewEngine();
        // Window size and interface scale are set before the scene loads, so the panels are built
        // and laid out under them from the start.
        engine.Input.SetScreenSize(width, height);
        DesktopSettings.For(engine).UiScalePercent = uiScalePercent;
        GameScenes.Register(engine);
        engine.Scenes.LoadImmediately(GameScenes.MainMenu);
        engine.Frame(0.02f);

        string[] holders = ["MainMneuCanv", "CanvLevels", "CanvInstruction", "CanvMissionAchivements", "CanvSetting", "CanvMoreApps", "CanvLoader", "PlayPauseExit"];
        foreach (var holder in holders) Show(engine, holder, width, height, keepShown: holder == "MainMneuCanv");

        // The battlefield's own panels: the result and the rewarded-video offer.
        engine.Scenes.LoadImmediately(GameScenes.GamePlay);
        engine.Frame(0.02f);
        foreach (var holder in new[] { "CanvasGameOver", "CanvasReward" }) Show(engine, holder, width, height, keepShown: false);
    }

    private static void Show(Engine engine, string holder, int width, int height, bool keepShown)
    {
        // The first child of a holder is taken as its panel, so the order of children in the
        // scenes matters here.
        var panel = engine.FindIncludingInactive(holder)!.Transform.GetChild(0).GameObject;
        panel.SetActive(true);
        for (int f = 0; f < 60; f++) engine.Frame(0.02f);   // slides and pops have arrived
        Check(panel.Transform, holder, width, height);
        // The panel is hidden again so that it is no longer up while the next one is measured; the
        // caller keeps just the main panel shown.
        if (!keepShown) panel.SetActive(false);
    }

    // Frames, buttons, sliders and toggles; text boxes may be wider than their words.
    private static void Check(Transform t, string holder, int width, int height)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            var go = child.GameObject;
            // An inactive child is skipped with everything below it. An active one that is not
            // checked itself is still descended into, since a button may sit inside a plain
            // container.
            if (!go.ActiveSelf) continue;
            bool solid = go.Name == "Frame" || go.GetComponent<Selectable>() != null;
            var rect = go.GetComponent<RectTransform>();
            if (solid && rect != null)
            {
                var r = rect.WorldRect;
                // Half a pixel of tolerance on each side absorbs rounding in the layout.
                Assert.True(r.XMin >= -0.5f && r.YMin >= -0.5f && r.XMax <= width + 0.5f && r.YMax <= height + 0.5f,
                    $"{holder}: \"{go.Name}\" {r} leaves the {width}×{height} window");
            }
            Check(child, holder, width, height);
        }
    }

    [Theory]
    [InlineData("CanvLevels", "btnb")]
    [InlineData("CanvMissionAchivements", "Rows")]
    public void Every_level_has_its_place_in_the_level_grid_and_on_the_mission_board_inside_the_frame(string holder, string cells)
    {
        SharedState.ResetAll();
        var engine = TestGames.NewEngine();
        engine.Input.SetScreenSize(1280, 720);
        GameScenes.Register(engine);
        engine.Scenes.LoadImmediately(GameScenes.MainMenu);
        engine.Frame(0.02f);
        var panel = engine.FindIncludingInactive(holder)!.Transform.GetChild(0).GameObject;
        panel.SetActive(true);
        for (int f = 0; f < 60; f++) engine.Frame(0.02f);   // pops and resizes have arrived

        LayoutRect RectOf(Transform t) => t.GameObject.GetComponent<RectTransform>()!.WorldRect;
        var frame = RectOf(panel.Transform.Find("Frame")!);
        var fixedParts = new[] { RectOf(panel.Transform.Find("txtTitle")!), RectOf(panel.Transform.Find("btnBack")!) };
        var grid = panel.Transform.Find(cells)!;
        // One cell per level is required, so the index in the loop is the level number minus 1.
        Assert.Equal(LevelTable.Levels.Length, grid.ChildCount);
        var placed = new List<LayoutRect>();
        for (int i = 0; i < grid.ChildCount; i++)
        {
            var r = RectOf(grid.GetChild(i));
            Assert.True(r.XMin >= frame.XMin && r.YMin >= frame.YMin && r.XMax <= frame.XMax && r.YMax <= frame.YMax, $"level {i + 1}: {r} leaves the frame {frame}");
            Assert.DoesNotContain(fixedParts, p => Overlap(p, r));
            Assert.DoesNotContain(placed, p => Overlap(p, r));
            // The cell joins the list only after its own check, otherwise it would be found
            // overlapping itself.
            placed.Add(r);
        }
    }

    /// <summary>
    /// Two rects overlap only if they share more than half a pixel on both axes. If a ends at 100
    /// and b starts at 99.6, then 99.6 &lt; 99.5 is false and they merely touch.
    /// </summary>
    private static bool Overlap(LayoutRect a, LayoutRect b) =>
        a.XMin < b.XMax - 0.5f && b.XMin < a.XMax - 0.5f && a.YMin < b.YMax - 0.5f && b.YMin < a.YMax - 0.5f;

    [Fact]
    public void The_zoomed_sight_leaves_its_centre_to_the_one_crosshair()
    {
        var sight = Art.SightOverlay;
        int cx = sight.Width / 2, cy = sight.Height / 2;
        const int clear = 70;   // the crosshair: 768 × 0.085 ≈ 65 pixels across
        for (int y = cy - clear; y <= cy + clear; y += 3)
            for (int x = cx - clear; x <= cx + clear; x += 3)
            {
                // The loops cover a square in steps of 3 pixels, and this keeps the circle within
                // it. The corner at offset (-70, -70) gives 9800 > 4900 and is skipped.
                if ((x - cx) * (x - cx) + (y - cy) * (y - cy) > clear * clear) continue;
                Assert.True(sight.GetPixel(x, y).A < 0.05f, $"the sight draws at ({x}, {y}), inside the crosshair's reach");
            }
        Assert.Equal(sight.Width, sight.Height);   // a round lens at every window shape
    }
}
