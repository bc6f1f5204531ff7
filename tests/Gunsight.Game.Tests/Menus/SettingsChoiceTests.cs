/*
 * Follows the interface size, camera shake and anti-aliasing settings from the file to their
 * effect in the game. The first tests work on DesktopSettings alone, checking its limits, defaults
 * and saving. ChoiceRow is then tested on a hand-built object, and again in the real settings
 * panel, where an arrow click must reach the file. The last test goes the other way and saves a
 * strength before the battlefield loads. Tests that touch the disk share _folder, so the engine
 * and a separate Load see the same file.
 */
using Gunsight.Platform;

namespace Gunsight.Game.Tests.Menus;

/// <summary>The interface size and camera shake settings: stored, shown in two columns of the real panel, and applied.</summary>
[Collection("game")]
public sealed class SettingsChoiceTests : IDisposable
{
    /// <summary>
    /// The random part of the name gives each test its own folder, so no settings file carries over
    /// from one test to another.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "gunsight-choices-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Each Load in a test reports to this log, so its lines can be checked for warnings
    /// afterwards.
    /// </summary>
    private readonly GameLog _log = new(console: false);

    public SettingsChoiceTests()
    {
        SharedState.ResetAll();
        Directory.CreateDirectory(_folder);
    }

    public void Dispose()
    {
        // A folder that cannot be removed is left behind without failing the test.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [Theory]
    [InlineData(100, 100)]
    [InlineData(40, 75)]        // kept within 75 to 150
    [InlineData(400, 150)]
    [InlineData(112, 110)]      // in steps of 5
    public void The_interface_size_is_kept_between_75_and_150_percent(int asked, int kept)
    {
        var s = DesktopSettings.Load(_folder, _log);
        // The setter corrects the value, not the later save: 40 rises to 75, 400 drops to 150 and
        // 112 becomes 110, the nearest multiple of 5.
        s.UiScalePercent = asked;
        Assert.Equal(kept, s.UiScalePercent);
    }

    [Theory]
    [InlineData("{ \"cameraShake\": \"half\", \"uiScalePercent\": 125 }", CameraShakeStrength.Half, 125)]
    [InlineData("{ }", CameraShakeStrength.Full, 100)]                      // the defaults: the game's own shake, no resize
    [InlineData("{ \"uiScalePercent\": 9000 }", CameraShakeStrength.Full, 150)]
    public void Both_settings_are_read_from_the_file(string json, CameraShakeStrength shake, int percent)
    {
        File.WriteAllText(Path.Combine(_folder, DesktopSettings.FileName), json);
        var s = DesktopSettings.Load(_folder, _log);
        Assert.Equal(shake, s.CameraShake);
        Assert.Equal(percent, s.UiScalePercent);
        // A number out of range, such as 9000, is brought to the limit silently; nothing is logged
        // for it or for missing keys.
        Assert.Empty(_log.Lines);

        s.CameraShake = CameraShakeStrength.Off;
        s.UiScalePercent = 90;
        Assert.True(s.Save());
        // A second object is read from the file, so the values cannot come from the one that was
        // just changed.
        var read = DesktopSettings.Load(_folder, _log);
        Assert.Equal(CameraShakeStrength.Off, read.CameraShake);
        Assert.Equal(90, read.UiScalePercent);
    }

    [Fact]
    public void A_shake_strength_that_is_not_a_name_falls_back_to_full_and_keeps_the_other_settings()
    {
        File.WriteAllText(Path.Combine(_folder, DesktopSettings.FileName), "{ \"cameraShake\": \"wobbly\", \"uiScalePercent\": 125 }");
        var s = DesktopSettings.Load(_folder, _log);
        Assert.Equal(CameraShakeStrength.Full, s.CameraShake);
        Assert.Equal(125, s.UiScalePercent);
        // An unknown name costs one warning that mentions the key, and only that setting falls
        // back; the valid size of 125 in the same file is kept.
        Assert.Single(_log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("cameraShake"));
        Assert.DoesNotContain(_log.Lines, l => l.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData(0, "less", 0, false)]     // "<" at the first choice stays there
    [InlineData(0, "more", 1, true)]
    [InlineData(2, "more", 2, false)]     // ">" at the last does not wrap to the first
    [InlineData(2, "less", 1, true)]
    [InlineData(1, "less", 0, true)]
    public void A_choice_rows_arrows_step_down_and_up_and_stop_at_the_ends(int start, string arrow, int expected, bool raised)
    {
        var engine = TestGames.NewEngine();
        var go = new GameObject(engine, "choice");
        go.SetActive(false); // wired first, woken after, as a scene is
        var text = go.AddChild("Text").AddComponent<Text>();
        var less = go.AddChild("btnLess").AddComponent<Button>();
        var more = go.AddChild("btnMore").AddComponent<Button>();
        // Both arrows need a text child, because the colour that marks the end of the row is read
        // from it further down.
        less.GameObject.AddChild("Text").AddComponent<Text>();
        more.GameObject.AddChild("Text").AddComponent<Text>();
        var row = go.AddComponent<ChoiceRow>();
        row.choices = ["OFF", "HALF", "FULL"];
        row.valueText = text;
        row.lessButton = less;
        row.moreButton = more;
        go.SetActive(true);
        var seen = new List<int>();
        row.OnValueChanged.AddListener(seen.Add);

        // The start index is set without raising the event, so the list holds only what the arrow
        // causes. Starting at 2, "more" leaves the index at 2 and the list empty; "less" gives 1
        // and a single entry.
        row.SetIndexWithoutNotify(start);
        (arrow == "less" ? less : more).OnClick.Invoke();
        Assert.Equal(expected, row.Index);
        Assert.Equal(row.choices[expected], text.Content);
        Assert.Equal(raised ? [expected] : [], seen);
        // The arrow that can go no further is drawn dim, the other at full strength.
        Assert.Equal(expected == 0 ? ChoiceRow.ArrowAtEndColour : ChoiceRow.ArrowColour, less.GameObject.GetComponentInChildren<Text>()!.Color);
        Assert.Equal(expected == 2 ? ChoiceRow.ArrowAtEndColour : ChoiceRow.ArrowColour, more.GameObject.GetComponentInChildren<Text>()!.Color);
        // Index 7 is beyond the three choices and ends on the last one, 2.
        row.SetIndexWithoutNotify(7);                  // kept within the choices
        Assert.Equal(2, row.Index);
    }

    [Fact]
    public void The_panel_shows_two_columns_inside_the_reference_window_and_its_choices_change_the_settings()
    {
        // The engine gets the test's folder, which lets the later Load calls read what the panel
        // has saved.
        var engine = TestGames.NewEngine(_folder);
        engine.Input.SetScreenSize(1280, 720);
        GameScenes.Register(engine);
        engine.Scenes.LoadImmediately(GameScenes.MainMenu);
        engine.Frame(0.02f);
        var main = engine.Find("MainMneuCanv")!.Transform.GetChild(0).GameObject;
        main.GetComponent<UIMainmenu>()!.OnClickSettingButton();
        engine.Frame(0.02f);

        var rows = engine.Find("CanvSetting")!.Transform.GetChild(0).Find("SettingsRows")!;
        float left = float.MaxValue, right = float.MinValue;
        // Only the labels are collected, with their left edges cut to whole pixels so that small
        // fractions do not count as further columns.
        var xs = new HashSet<int>();
        for (int i = 0; i < rows.ChildCount; i++)
        {
            var r = rows.GetChild(i).GameObject.GetComponent<RectTransform>()!.WorldRect;
            Assert.True(r.XMin >= 0 && r.XMax <= 1280 && r.YMin >= 0 && r.YMax <= 720, $"{rows.GetChild(i).GameObject.Name} at {r} is off the window");
            left = MathF.Min(left, r.XMin);
            right = MathF.Max(right, r.XMax);
            if (rows.GetChild(i).GameObject.Name.StartsWith("lbl", StringComparison.Ordinal)) xs.Add((int)r.XMin);
        }
        Assert.Equal(2, xs.Count);  // the labels start at two places: two columns

        var shake = rows.Find("choiceCameraShake")!.GameObject;
        Assert.Equal("FULL", shake.GetComponent<ChoiceRow>()!.Current);
        // One step down from FULL is HALF. It is read back from disk without running a frame, so
        // the click itself has to save.
        Arrow(shake, "btnLess").OnClick.Invoke();
        Assert.Equal(CameraShakeStrength.Half, DesktopSettings.Load(_folder, _log).CameraShake);
        var aa = rows.Find("choiceAntiAliasing")!.GameObject;
        Assert.Equal("AUTO", aa.GetComponent<ChoiceRow>()!.Current);
        // AUTO is followed by the choice that stores Off, so a single step is enough to change the
        // saved value.
        Arrow(aa, "btnMore").OnClick.Invoke();
        Assert.Equal(AntiAliasing.Off, DesktopSettings.Load(_folder, _log).AntiAliasing);
        var size = rows.Find("choiceUiScale")!.GameObject;
        // A fresh folder starts at 100 percent and one click leads to 110: the row moves in tens
        // although the setting accepts steps of 5.
        Arrow(size, "btnMore").OnClick.Invoke();
        Assert.Equal(110, DesktopSettings.For(engine).UiScalePercent);
        engine.Frame(0.02f);
        // The menus stay at the size that fits; the battlefield controls follow the setting.
        Assert.Equal(1f, engine.Find("CanvSetting")!.GetComponent<Canvas>()!.ScaleFactor, 3);
        // Without the cap 110 percent gives 1.1. The cap only limits growth, so 75 percent still
        // shrinks to 0.75 with it on.
        Assert.Equal(1.1f, UiScaleFollower.ScaleFor(110, capAtFit: false), 3);
        Assert.Equal(0.75f, UiScaleFollower.ScaleFor(75, capAtFit: true), 3);
        engine.Log.Dispose();
    }

    private static Button Arrow(GameObject choice, string name) => choice.Transform.Find(name)!.GameObject.GetComponent<Button>()!;

    [Theory]
    [InlineData(CameraShakeStrength.Off, 0f)]
    [InlineData(CameraShakeStrength.Half, 0.5f)]
    [InlineData(CameraShakeStrength.Full, 1f)]
    public void The_battlefield_shakes_as_strongly_as_the_setting_says(CameraShakeStrength strength, float share)
    {
        var s = DesktopSettings.Load(_folder, _log);
        s.CameraShake = strength;
        // The strength is saved before the engine is created on the same folder, so the
        // battlefield gets it from the file as it would on a normal start.
        s.Save();
        var engine = TestGames.NewEngine(_folder);
        GameScenes.Register(engine);
        // The level tables are put in place before the battlefield loads, since the scene is set
        // up from them.
        TestGames.UseAuthoredLevelTables();
        engine.Scenes.LoadImmediately(GameScenes.GamePlay);
        var shake = engine.FindIncludingInactive("ShakeCam")!.Transform.Find("ShakeCamera")!.GameObject.GetComponent<CameraShake>()!;
        // Full strength is 0.12, so Half must give 0.06 and Off 0, compared to four decimals.
        Assert.Equal(0.12f * share, shake.shakeAmount, 4);
        engine.Log.Dispose();
    }
}
