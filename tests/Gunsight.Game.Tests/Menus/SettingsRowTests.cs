/*
 * Builds settings rows through SettingsControls and checks their geometry, their binding to
 * DesktopSettings and the toggles the real main menu ends up with. The layout tests share one
 * path: Panel makes the surroundings, Begin opens two columns, rows are added, and FitFrame sizes
 * the frame once the rows are known. The binding test follows the same path with a UISettings on
 * the panel and a data folder, then reads the file back to see what was saved. The last test loads
 * the main menu scene instead of building a panel of its own.
 */
using System.Numerics;
using Glint;
using Gunsight.Platform;

namespace Gunsight.Game.Tests.Menus;

/// <summary>Rows of the settings panel: room for more, a switch for every toggle, and rows bound to their setting where they are laid out.</summary>
[Collection("game")]
public sealed class SettingsRowTests : IDisposable
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private readonly string _folder = TestGames.NewDataFolder("settings-rows");

    public SettingsRowTests() => SharedState.ResetAll();

    public void Dispose()
    {
        // Directory.Delete throws on a missing folder, so the folder is looked for first.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, true);
    }

    // A settings panel as the menu builds it before the rows: frame, title and back button on a 1280 × 720 canvas.
    private static (Engine Engine, GameObject Panel) Panel(string? folder = null)
    {
        var engine = TestGames.NewEngine(folder);
        engine.Input.SetScreenSize(1280, 720);
        var canvas = UiKit.Canvas(engine, "CanvSetting", 4);
        var panel = UiKit.Stretch(canvas, "SettingPanel");
        UiKit.Element(panel, "Frame", Centre, Vector2.Zero, new Vector2(700, 440));
        UiKit.Label(panel, "txtTitle", "SETTINGS", 40, Centre, new Vector2(0, 176), new Vector2(640, 56));
        UiKit.Button(panel, "btnBack", "BACK", Centre, new Vector2(0, -170), new Vector2(220, 64));
        return (engine, panel);
    }

    /// <summary>
    /// Throws if the object has no RectTransform, so it is only for interface elements.
    /// </summary>
    private static LayoutRect RectOf(Transform t) => t.GameObject.GetComponent<RectTransform>()!.WorldRect;

    /// <summary>
    /// Two rects overlap only if they intrude on each other by more than half a unit on both axes.
    /// If a ends at x = 100 and b starts at 99.6, b.XMin is not below 99.5, so the pair counts as
    /// merely touching; rounding in the layout therefore fails no test.
    /// </summary>
    private static bool Overlap(LayoutRect a, LayoutRect b) =>
        a.XMin < b.XMax - 0.5f && b.XMin < a.XMax - 0.5f && a.YMin < b.YMax - 0.5f && b.YMin < a.YMax - 0.5f;

    [Theory]
    [InlineData(7, 6)]   // no column longer than the panel is laid out for
    [InlineData(8, 7)]
    [InlineData(9, 9)]   // the most a column takes
    public void A_longer_column_makes_the_panel_taller_and_every_row_stays_in_the_frame_and_the_window(int left, int right)
    {
        var (engine, panel) = Panel();
        var (rows, display, play) = SettingsControls.Begin(panel);
        for (int i = 0; i < left; i++) display.Toggle($"Left{i}", $"LEFT {i}");
        // The right column cycles through the three kinds of row, since they may differ in the
        // elements they add. With right = 7 it gets choices at 0, 3 and 6, sliders at 1 and 4, and
        // toggles at 2 and 5.
        for (int i = 0; i < right; i++)
        {
            if (i % 3 == 0) play.Choice($"Right{i}", $"RIGHT {i}", ["A", "B"]);
            else if (i % 3 == 1) play.Slider($"sliderRight{i}", $"lblRight{i}", $"RIGHT {i}", Color.White);
            else play.Toggle($"Right{i}", $"RIGHT {i}");
        }
        // Fitting comes after the last row, because the height needed depends on how many rows
        // each column holds.
        SettingsControls.FitFrame(panel, rows, display, play);
        engine.Frame(0.02f);

        var frame = RectOf(panel.Transform.Find("Frame")!);
        Assert.True(frame.YMin >= 0 && frame.YMax <= 720 && frame.XMin >= 0 && frame.XMax <= 1280, $"the frame {frame} leaves the window");
        // Title and back button are measured after the fit, so they have to follow the frame's
        // edges if it has grown.
        var title = RectOf(panel.Transform.Find("txtTitle")!);
        var back = RectOf(panel.Transform.Find("btnBack")!);
        Assert.True(title.YMax <= frame.YMax && back.YMin >= frame.YMin, "title and back button stand inside the frame");
        // Each child is compared with those placed before it, which covers every pair once. The
        // exception for value labels works in one direction only: the slider must come before its
        // label among the children, as in sliderRight1 and then valsliderRight1.
        var placed = new List<(string Name, LayoutRect Rect)>();
        for (int i = 0; i < rows.Transform.ChildCount; i++)
        {
            var child = rows.Transform.GetChild(i);
            var r = RectOf(child);
            string name = child.GameObject.Name;
            Assert.True(r.XMin >= frame.XMin && r.XMax <= frame.XMax && r.YMin >= frame.YMin && r.YMax <= frame.YMax, $"{name} {r} leaves the frame {frame}");
            Assert.False(Overlap(r, title) || Overlap(r, back), $"{name} {r} lies on the title or the back button");
            foreach (var (other, o) in placed)
            {
                if (name == "val" + other) continue; // a slider's value is shown at the end of its own row, past the bar
                Assert.False(Overlap(r, o), $"{name} {r} lies on {other} {o}");
            }
            placed.Add((name, r));
        }
    }

    [Fact]
    public void A_column_full_to_the_window_refuses_one_more_row_and_names_the_other_column()
    {
        var (_, panel) = Panel();
        var (_, display, _) = SettingsControls.Begin(panel);
        for (int i = 0; i < SettingsControls.MaxRowsPerColumn; i++) display.Toggle($"Row{i}", $"ROW {i}");
        // The refusal has to come from the call that adds the row, not later from FitFrame, so the
        // stack trace points at the row that is too many.
        var e = Assert.Throws<InvalidOperationException>(() => display.Toggle("OneMore", "ONE MORE"));
        Assert.Contains("other column", e.Message);
    }

    [Fact]
    public void A_row_bound_where_it_is_laid_out_shows_its_setting_and_saves_a_change()
    {
        Directory.CreateDirectory(_folder);
        var (engine, panel) = Panel(_folder);
        // The panel stays inactive while rows are bound and settings are set. The settings change
        // after the binding, so a row that had only copied its value when bound would show the old
        // one after SetActive(true).
        panel.SetActive(false);
        var ui = panel.AddComponent<UISettings>();
        var (rows, display, play) = SettingsControls.Begin(panel);
        var fps = ui.BindRow(display.Toggle("Fps", "SHOW FRAMES PER SECOND"), static s => s.ShowFps, static (s, v) => s.ShowFps = v);
        // The option's index is cast straight to the enum, so the options must stand in the order
        // of its numeric values: HALF is index 1 and has to be CameraShakeStrength.Half.
        var shake = ui.BindRow(play.Choice("Shake", "CAMERA SHAKE", ["OFF", "HALF", "FULL"]), static s => (int)s.CameraShake, static (s, i) => s.CameraShake = (CameraShakeStrength)i);
        var music = ui.BindRow(play.Slider("sliderMusic", "lblMusic", "MUSIC", Color.White), SettingSliderKind.Volume, static s => s.MusicVolume, static (s, v) => s.MusicVolume = v);
        SettingsControls.FitFrame(panel, rows, display, play);
        DesktopSettings.For(engine).ShowFps = true;
        DesktopSettings.For(engine).CameraShake = CameraShakeStrength.Half;
        DesktopSettings.For(engine).MusicVolume = 0.25f;
        panel.SetActive(true);
        engine.Frame(0.02f);

        Assert.True(fps.IsOn);
        Assert.Equal("HALF", shake.Current);
        Assert.Equal(0.25f, music.Value);

        fps.IsOn = false;
        // One press moves a single option on, from HALF to FULL. Load then builds a separate
        // instance from the file, so the assertions see what was written and not what is in
        // memory.
        shake.moreButton!.OnClick.Invoke();
        Assert.False(DesktopSettings.Load(_folder, engine.Log).ShowFps);                       // saved at once
        Assert.Equal(CameraShakeStrength.Full, DesktopSettings.Load(_folder, engine.Log).CameraShake);
        music.Value = 0.75f;
        // 40 frames of 0.02 s are 0.8 s, enough for the delayed write to happen.
        for (int i = 0; i < 40; i++) engine.Frame(0.02f);                                       // past the slider's half second
        Assert.Equal(0.75f, DesktopSettings.Load(_folder, engine.Log).MusicVolume);
        engine.Log.Dispose();
    }

    [Fact]
    public void Every_toggle_of_the_settings_panel_is_an_off_on_switch()
    {
        var engine = TestGames.NewEngine();
        GameScenes.Register(engine);
        engine.Scenes.LoadImmediately(GameScenes.MainMenu);
        // The lookup must include inactive objects because the settings canvas need not be open
        // after loading. GetChild(0) relies on the panel being the canvas's first child.
        var rows = engine.FindIncludingInactive("CanvSetting")!.Transform.GetChild(0).Find("SettingsRows")!;
        int toggles = 0;
        for (int i = 0; i < rows.ChildCount; i++)
        {
            var toggle = rows.GetChild(i).GameObject.GetComponent<Toggle>();
            // Rows of other kinds, and labels, carry no Toggle and are passed over.
            if (toggle == null) continue;
            toggles++;
            Assert.Null(toggle.Checkmark);
            var custom = toggle.GetComponent<CustomToggle>();
            Assert.NotNull(custom);
            // The link back must lead to the toggle on the same object; a switch tied to another
            // row's toggle would show the wrong state.
            Assert.Same(toggle, custom.parentToggle);
        }
        // Without a lower bound the test would pass on an empty panel, as the loop would then
        // check nothing.
        Assert.True(toggles >= 2);
    }
}
