/*
 * Drives the settings panel of the loaded main menu through simulated input and compares three
 * things: the stored setting, the text beside the row and the place of the control. The
 * constructor brings the game to the open panel, so each test starts there with a fresh data
 * folder. Input goes in through the runner's pointer and keys or through PressPad, frames let the
 * game react, and Settings reads the result from the engine's own DesktopSettings. Object paths
 * below Rows are names from the scene, so renaming a row breaks these tests.
 */
using System.Numerics;
using Gunsight.Platform;

namespace Gunsight.Game.Tests.Menus;

/// <summary>The settings panel of the real main menu driven by the pointer and the keys, on a 1280 × 720 window.</summary>
[Collection("game")]
public sealed class SettingsSliderTests : IDisposable
{
    private const string Rows = "CanvSetting/SettingPanel/SettingsRows/";
    private readonly string _folder = TestGames.NewDataFolder("settings-sliders");
    private readonly Engine _engine;
    private readonly HeadlessRunner _run;

    public SettingsSliderTests()
    {
        // The order matters: shared state is reset before an engine exists, the folder is there
        // before the engine uses it, and the scenes are registered before one is loaded. The
        // frames after loading and after the click let the menu and then the panel settle before
        // anything is measured.
        SharedState.ResetAll();
        Directory.CreateDirectory(_folder);
        _engine = TestGames.NewEngine(_folder);
        _run = new HeadlessRunner(_engine, 0.02f);
        _run.SetScreen(1280, 720);
        GameScenes.Register(_engine);
        _engine.Scenes.LoadImmediately(GameScenes.MainMenu);
        _run.RunFrames(2);
        SceneLookup.Path(_engine, "MainMneuCanv/MainPanel").GetComponent<UIMainmenu>()!.OnClickSettingButton();
        _run.RunFrames(2);
    }

    public void Dispose()
    {
        // The log is closed before its folder is deleted. An IOException, such as from a file
        // still in use, is swallowed so that cleaning up cannot fail a test that passed.
        _engine.Log.Dispose();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private GameObject At(string path) => SceneLookup.Path(_engine, path);
    private LayoutRect RectOf(string path) => At(path).GetComponent<RectTransform>()!.WorldRect;
    /// <summary>
    /// The value text is not a child of the slider but its neighbour among the rows, named "val"
    /// plus the slider's name.
    /// </summary>
    private string Shown(string slider) => At(Rows + "val" + slider).GetComponent<Text>()!.Content;
    private DesktopSettings Settings => DesktopSettings.For(_engine);

    /// <summary>Clicks the slider's bar at a share of the length its handle travels, from the left end.</summary>
    private void ClickAlong(string slider, float share)
    {
        // The fill area is measured because it spans the handle's travel. If it starts at x = 700
        // and is 200 wide, a share of 0.25 taps at x = 750, halfway up the bar.
        var r = RectOf(Rows + slider + "/Fill Area");
        _run.Pointer.Tap(new Vector2(r.XMin + share * r.Width, r.Center.Y));
    }

    [Theory]
    [InlineData("sliderAimSensitivity", 0.5f, 1f, "1.00×")]     // the middle is exactly 1×
    [InlineData("sliderAimSensitivity", 0.49f, 0.95f, "0.95×")]  // beside it, the nearest step of 0.05×
    [InlineData("sliderAimSensitivity", 1f, 4f, "4.00×")]
    [InlineData("sliderAimSensitivity", 0f, 0.25f, "0.25×")]
    [InlineData("sliderMusic", 0.43f, 0.45f, "45 %")]           // volumes in steps of 5 %
    [InlineData("sliderEffects", 0.81f, 0.8f, "80 %")]
    [InlineData("sliderMusic", 0f, 0f, "0 %")]
    public void A_slider_shows_its_value_and_lands_on_a_round_step(string slider, float share, float value, string shown)
    {
        // The sensitivities expected here fit 0.25 × 16^share before rounding: a share of 0.49
        // gives about 0.973, whose nearest step of 0.05 is 0.95. Volumes are linear, so 0.43 is
        // 8.6 steps of 0.05 and lands on the ninth, 0.45.
        ClickAlong(slider, share);
        // Any name other than the two tested for falls through to the effects volume, so a new
        // slider in the cases needs its own branch here.
        float stored = slider == "sliderAimSensitivity" ? Settings.AimSensitivity : slider == "sliderMusic" ? Settings.MusicVolume : Settings.EffectsVolume;
        Assert.Equal(value, stored, 4);
        Assert.Equal(shown, Shown(slider));
        // The handle stands where the value is, so the next drag starts from what the text says.
        var stepped = At(Rows + slider).GetComponent<SettingSlider>()!;
        // Slider.Value is a place along the bar and not the setting, so the expected value goes
        // through PlaceOf first: a sensitivity of 1 belongs at 0.5.
        Assert.Equal(stepped.PlaceOf(value), At(Rows + slider).GetComponent<Slider>()!.Value, 4);
    }

    [Fact]
    public void The_slider_last_pressed_moves_a_step_with_each_arrow_key_and_stops_at_its_ends()
    {
        Assert.Equal("1.00×", Shown("sliderAimSensitivity"));
        _run.TapKey(Key.Right);                                    // no slider has the focus yet
        Assert.Equal(1f, Settings.AimSensitivity, 4);

        // Clicking the middle gives the slider the focus without changing its value, which is
        // already 1×, so the step that follows is the key's alone.
        ClickAlong("sliderAimSensitivity", 0.5f);
        _run.TapKey(Key.Right);
        Assert.Equal(1.05f, Settings.AimSensitivity, 4);
        Assert.Equal("1.05×", Shown("sliderAimSensitivity"));
        // Two steps down from 1.05 pass through 1.00 and end at 0.95.
        _run.TapKey(Key.Left);
        _run.TapKey(Key.Left);
        Assert.Equal(0.95f, Settings.AimSensitivity, 4);

        ClickAlong("sliderMusic", 1f);                             // the focus goes to the slider pressed
        Assert.Equal("100 %", Shown("sliderMusic"));
        _run.TapKey(Key.Right);                                    // at the top end: stays
        Assert.Equal(1f, Settings.MusicVolume, 4);
        _run.TapKey(Key.Left);
        Assert.Equal(0.95f, Settings.MusicVolume, 4);
        Assert.Equal(0.95f, Settings.AimSensitivity, 4);           // the other slider kept its value

        // Held, the key repeats after a moment.
        _engine.Input.SetKey(Key.Left, true);
        // 60 frames are 1.2 s. Starting from 0.95, a single step would leave 0.90; falling below
        // 0.6 takes eight steps of 0.05, so only a repeating key gets there.
        _run.RunFrames(60);
        _engine.Input.SetKey(Key.Left, false);
        _run.Frame();
        Assert.True(Settings.MusicVolume < 0.6f, $"music at {Settings.MusicVolume} after a held key");
        Assert.Equal(MathF.Round(Settings.MusicVolume * 20f) / 20f, Settings.MusicVolume, 5); // still on a step of 5 %
    }

    [Fact]
    public void A_pad_moves_a_focused_slider_with_the_d_pad_and_goes_on_to_the_next_row_up_or_down()
    {
        var focus = SceneLookup.Path(_engine, "PlayPauseExit").GetComponent<PadMenuFocus>()!;
        _engine.Input.SetPadConnected(true);
        var sensitivity = At(Rows + "sliderAimSensitivity").GetComponent<Slider>()!;
        // The limit of 12 presses keeps a focus that never arrives from looping for ever; the
        // Assert.Same after the loop then reports it.
        for (int i = 0; i < 12 && focus.Focused != sensitivity; i++)
        {
            // Down the right-hand column until the sensitivity slider has the focus.
            var at = focus.Focused?.GetComponent<RectTransform>()!.WorldRect.Center;
            // 640 is the middle of the 1280 wide window. A focus in the left half is sent right,
            // one in the right half goes down, and with nothing focused the pattern does not
            // match, so down is pressed.
            PressPad(at is { } p && p.X < 640 ? PadButton.DpadRight : PadButton.DpadDown);
        }
        Assert.Same(sensitivity, focus.Focused);
        PressPad(PadButton.DpadRight);
        Assert.Same(sensitivity, focus.Focused);                   // the value moves, not the focus
        Assert.Equal(1.05f, Settings.AimSensitivity, 4);
        PressPad(PadButton.DpadLeft);
        PressPad(PadButton.DpadLeft);
        Assert.Equal(0.95f, Settings.AimSensitivity, 4);
        PressPad(PadButton.DpadDown);
        Assert.NotSame(sensitivity, focus.Focused);
    }

    private void PressPad(PadButton b)
    {
        // Down and up each get a frame, so the game sees both states and two calls in a row count
        // as two presses.
        _engine.Input.SetPadButton(b, true);
        _run.Frame();
        _engine.Input.SetPadButton(b, false);
        _run.Frame();
    }

    [Theory]
    [InlineData(100, "btnLess", 90)]
    [InlineData(90, "btnLess", 75)]
    [InlineData(75, "btnMore", 90)]
    public void Changing_the_interface_size_leaves_the_arrow_under_the_pointer_and_applies_once_the_panel_closes(int from, string arrow, int to)
    {
        // A new size takes effect when the panel closes, so the starting size is set, the panel
        // closed and then opened again. The check of the scale factor confirms this before the
        // arrow is clicked.
        Settings.UiScalePercent = from;
        At("CanvSetting/SettingPanel/btnBack").GetComponent<Button>()!.OnClick.Invoke();
        _run.RunFrames(2);
        SceneLookup.Path(_engine, "MainMneuCanv/MainPanel").GetComponent<UIMainmenu>()!.OnClickSettingButton();
        _run.RunFrames(2);
        var canvas = At("CanvSetting").GetComponent<Canvas>()!;
        float opened = canvas.ScaleFactor;
        Assert.Equal(from / 100f, opened, 3);

        // The sizes are neighbours in a list with uneven gaps, 75, 90 and 100, so one click moves
        // an entry and not a fixed amount. The setting changes at once while the canvas keeps its
        // scale; rescaling now would move the arrow away from the pointer.
        var before = RectOf(Rows + "choiceUiScale/" + arrow);
        _run.Pointer.Tap(before.Center);
        _run.RunFrames(3);
        Assert.Equal(to, Settings.UiScalePercent);
        Assert.Equal(before, RectOf(Rows + "choiceUiScale/" + arrow));  // a second click lands on the same arrow
        Assert.Equal(opened, canvas.ScaleFactor, 3);

        At("CanvSetting/SettingPanel/btnBack").GetComponent<Button>()!.OnClick.Invoke();
        _run.RunFrames(2);
        Assert.Equal(to / 100f, canvas.ScaleFactor, 3);
    }
}
