using Gunsight.Platform;

namespace Gunsight.Game.Tests.Menus;

/// <summary>The interface size and camera shake settings: stored, shown in two columns of the real panel, and applied.</summary>
[Collection("game")]
public sealed class SettingsChoiceTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "gunsight-choices-" + Guid.NewGuid().ToString("N"));
    private readonly GameLog _log = new(console: false);

    public SettingsChoiceTests()
    {
        SharedState.ResetAll();
        Directory.CreateDirectory(_folder);
    }

    public void Dispose()
    {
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
        Assert.Empty(_log.Lines);

        s.CameraShake = CameraShakeStrength.Off;
        s.UiScalePercent = 90;
        Assert.True(s.Save());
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
        Assert.Single(_log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("cameraShake"));
        Assert.DoesNotContain(_log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_choice_row_steps_round_its_choices_and_says_so_only_when_pressed()
    {
        var engine = TestGames.NewEngine();
        var go = new GameObject(engine, "choice");
        go.AddComponent<Button>();
        var text = go.AddChild("Text").AddComponent<Text>();
        var row = go.AddComponent<ChoiceRow>();
        row.choices = ["OFF", "HALF", "FULL"];
        row.valueText = text;
        engine.ActivateAll();
        var seen = new List<int>();
        row.OnValueChanged.AddListener(seen.Add);

        row.SetIndexWithoutNotify(2);
        Assert.Equal("FULL", row.Current);
        Assert.Contains("FULL", text.Content);
        go.GetComponent<Button>()!.OnClick.Invoke();   // a press: after the last comes the first
        Assert.Equal("OFF", row.Current);
        row.Previous();
        Assert.Equal("FULL", row.Current);
        row.SetIndexWithoutNotify(7);                  // kept within the choices
        Assert.Equal(2, row.Index);
        Assert.Equal([0, 2], seen);
    }

    [Fact]
    public void The_panel_shows_two_columns_inside_the_reference_window_and_its_choices_change_the_settings()
    {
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
        shake.GetComponent<Button>()!.OnClick.Invoke();
        Assert.Equal(CameraShakeStrength.Off, DesktopSettings.Load(_folder, _log).CameraShake);
        var aa = rows.Find("choiceAntiAliasing")!.GameObject;
        Assert.Equal("AUTO", aa.GetComponent<ChoiceRow>()!.Current);
        aa.GetComponent<Button>()!.OnClick.Invoke();
        Assert.Equal(AntiAliasing.Off, DesktopSettings.Load(_folder, _log).AntiAliasing);
        var size = rows.Find("choiceUiScale")!.GameObject;
        size.GetComponent<Button>()!.OnClick.Invoke();
        Assert.Equal(110, DesktopSettings.For(engine).UiScalePercent);
        engine.Frame(0.02f);
        // The menus stay at the size that fits; the battlefield controls follow the setting.
        Assert.Equal(1f, engine.Find("CanvSetting")!.GetComponent<Canvas>()!.ScaleFactor, 3);
        Assert.Equal(1.1f, UiScaleFollower.ScaleFor(110, capAtFit: false), 3);
        Assert.Equal(0.75f, UiScaleFollower.ScaleFor(75, capAtFit: true), 3);
        engine.Log.Dispose();
    }

    [Theory]
    [InlineData(CameraShakeStrength.Off, 0f)]
    [InlineData(CameraShakeStrength.Half, 0.5f)]
    [InlineData(CameraShakeStrength.Full, 1f)]
    public void The_battlefield_shakes_as_strongly_as_the_setting_says(CameraShakeStrength strength, float share)
    {
        var s = DesktopSettings.Load(_folder, _log);
        s.CameraShake = strength;
        s.Save();
        var engine = TestGames.NewEngine(_folder);
        GameScenes.Register(engine);
        TestGames.UseAuthoredLevelTables();
        engine.Scenes.LoadImmediately(GameScenes.GamePlay);
        var shake = engine.FindIncludingInactive("ShakeCam")!.Transform.Find("ShakeCamera")!.GameObject.GetComponent<CameraShake>()!;
        Assert.Equal(0.12f * share, shake.shakeAmount, 4);
        engine.Log.Dispose();
    }
}
