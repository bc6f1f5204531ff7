/*
 * Checks how keys, pad, mouse and wheel drive two on-screen controls: a fire button with
 * KeyPressesButton and a zoom slider with WheelMovesSlider. Each test builds its control in a bare
 * engine, feeds raw input, steps frames by hand and then reads the click count or the slider
 * value. Input takes effect only when a frame runs, so the order of set, frame and release decides
 * what counts as a press. On the slider a smaller value is further zoomed in, within 15 to 60.
 */
using System.Numerics;
using Gunsight.Game;
using Gunsight.Platform;

namespace Gunsight.Game.Tests.Combat;

[Collection("game")]
public sealed class DesktopControlTests
{
    private readonly Engine _engine = TestGames.NewEngine();

    /// <summary>
    /// xUnit makes a new instance for each test case, so each one starts from reset shared state
    /// and its own engine. The field initialiser creates the engine before this reset runs.
    /// </summary>
    public DesktopControlTests() => SharedState.ResetAll();

    /// <summary>
    /// One full tap: a frame with the key down, then a frame with it up, so that the next call
    /// counts as a new press. At 0.02 s down it ends long before a held zoom key starts to repeat.
    /// </summary>
    private void Press(Key key)
    {
        _engine.Input.SetKey(key, true);
        _engine.Frame(0.02f);
        _engine.Input.SetKey(key, false);
        _engine.Frame(0.02f);
    }

    [Theory]
    [InlineData("Space")]
    [InlineData("F")]
    [InlineData("Enter")]
    [InlineData("pad A")]
    [InlineData("pad trigger")]
    [InlineData("captured left button")]
    public void Each_fire_input_presses_the_fire_button_once_only_while_it_is_shown_interactable_and_the_game_runs(string how)
    {
        var panel = new GameObject(_engine, "ControlsPanel");
        var button = panel.AddChild("btnshoot").AddComponent<Button>();
        button.GameObject.AddComponent<KeyPressesButton>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        _engine.Frame(0.02f);

        // Makes one press with the chosen input, holds it for two frames and lets go. Space goes
        // down and up before any frame runs, so that case passes only if a tap shorter than a
        // frame is still noticed.
        void Fire()
        {
            var input = _engine.Input;
            switch (how)
            {
                case "Space": input.SetKey(Key.Space, true); input.SetKey(Key.Space, false); break;  // inside one frame
                case "F": input.SetKey(Key.F, true); break;
                case "Enter": input.SetKey(Key.Enter, true); break;
                case "pad A": input.SetPadConnected(true); input.SetPadButton(PadButton.A, true); break;
                case "pad trigger": input.SetPadConnected(true); input.SetPadAxis(PadAxis.RightTrigger, 0.9f); break;
                case "captured left button": input.SetPointerCaptured(true); input.SetMouse(Vector2.Zero, true, false, false); break;
            }
            _engine.Frame(0.02f);
            _engine.Frame(0.02f);                 // held on: still one press
            // Everything is released whichever input was used, and the frame after it lets the
            // release be seen; without that the next call would look like the same press still
            // held.
            input.SetKey(Key.F, false);
            input.SetKey(Key.Enter, false);
            input.SetPadButton(PadButton.A, false);
            input.SetPadAxis(PadAxis.RightTrigger, 0f);
            input.SetMouse(Vector2.Zero, false, false, false);
            _engine.Frame(0.02f);
        }

        Fire();
        Assert.Equal(1, clicks);
        Fire();
        Assert.Equal(2, clicks);
        // Three blocked presses follow, one for each condition, with the earlier condition
        // restored before the next is tried. The count must still be 2 at the end.
        button.Interactable = false;              // the shells are spent
        Fire();
        button.Interactable = true;
        _engine.Time.TimeScale = 0;               // paused: the pause panel covers the button
        Fire();
        _engine.Time.TimeScale = 1;
        panel.SetActive(false);                   // the mission is over
        Fire();
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void The_left_button_fires_only_while_the_pointer_is_captured()
    {
        var button = new GameObject(_engine, "btnshoot").AddComponent<Button>();
        button.GameObject.AddComponent<KeyPressesButton>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        _engine.Frame(0.02f);
        _engine.Input.SetMouse(Vector2.Zero, true, false, false);
        _engine.Frame(0.02f);
        Assert.Equal(0, clicks);
    }

    [Theory]
    [InlineData(Key.E, 55f)]
    [InlineData(Key.PageUp, 55f)]
    [InlineData(Key.Q, 60f)]
    [InlineData(Key.PageDown, 60f)]
    public void Zoom_keys_step_the_zoom_slider_in_and_out_within_its_range(Key key, float afterOne)
    {
        var slider = NewZoomSlider(60f);
        Press(key);
        Assert.Equal(afterOne, slider.Value);
        for (int i = 0; i < 20; i++) Press(key);
        // Twenty more steps of 5 would overshoot either way, so the value must stop at the limit:
        // 15 zooming in, 60 zooming out.
        Assert.Equal(afterOne < 60f ? 15f : 60f, slider.Value);
    }

    [Theory]
    [InlineData(Key.E, -1f)]
    [InlineData(Key.PageDown, 1f)]
    public void A_zoom_key_held_steps_once_then_zooms_on_steadily_until_let_go(Key key, float direction)
    {
        var slider = NewZoomSlider(40f);
        _engine.Input.SetKey(key, true);
        _engine.Frame(0.02f);
        Assert.Equal(40f + 5f * direction, slider.Value, 2);            // the press: one step
        for (int i = 0; i < 10; i++) _engine.Frame(0.02f);               // 0.22 s held: not yet
        Assert.Equal(40f + 5f * direction, slider.Value, 2);
        // 0.42 s held by now, about 0.17 s past the delay: 5 for the press plus roughly 7 at 40 a
        // second. The range leaves a few frames of slack, and starting from 40 keeps both
        // directions off the limits.
        for (int i = 0; i < 10; i++) _engine.Frame(0.02f);               // past a quarter second: 40 a second
        float moved = (slider.Value - 40f) * direction;
        Assert.InRange(moved, 5f + 40f * 0.1f, 5f + 40f * 0.2f);
        _engine.Input.SetKey(key, false);
        _engine.Frame(0.02f);
        float atRelease = slider.Value;
        for (int i = 0; i < 10; i++) _engine.Frame(0.02f);
        Assert.Equal(atRelease, slider.Value);
    }

    [Fact]
    public void The_pads_left_trigger_zooms_in_and_its_shoulder_out_steadily_while_held()
    {
        var slider = NewZoomSlider(60f);
        _engine.Input.SetPadConnected(true);
        _engine.Input.SetPadAxis(PadAxis.LeftTrigger, 1f);
        for (int i = 0; i < 25; i++) _engine.Frame(0.02f);   // half a second at 40 per second
        Assert.Equal(40f, slider.Value, 2);
        _engine.Input.SetPadAxis(PadAxis.LeftTrigger, 0f);
        _engine.Input.SetPadButton(PadButton.LeftShoulder, true);
        for (int i = 0; i < 10; i++) _engine.Frame(0.05f);
        Assert.Equal(60f, slider.Value, 2);
        // The shoulder button is still down here, so a slider that stays at 30 shows that
        // unplugging ended the hold.
        _engine.Input.SetPadConnected(false);                // unplugged: nothing is held any more
        slider.Value = 30f;
        for (int i = 0; i < 10; i++) _engine.Frame(0.05f);
        Assert.Equal(30f, slider.Value);
    }

    private Slider NewZoomSlider(float value)
    {
        var slider = new GameObject(_engine, "sliderZoom").AddComponent<Slider>();
        // The range is set before the value, so that the starting value is not held against the
        // slider's default limits.
        slider.MinValue = 15;
        slider.MaxValue = 60;
        slider.Value = value;
        slider.GameObject.AddComponent<WheelMovesSlider>();
        _engine.Frame(0.02f);
        return slider;
    }

    [Fact]
    public void The_wheel_moves_the_zoom_slider_up_to_zoom_in_within_its_range()
    {
        var slider = new GameObject(_engine, "sliderZoom").AddComponent<Slider>();
        slider.MinValue = 15;
        slider.MaxValue = 60;
        slider.Value = 60;
        slider.GameObject.AddComponent<WheelMovesSlider>();
        _engine.Frame(0.02f);

        // Each notch is worth 5 and scrolling up lowers the value: 60 - 2 × 5 = 50. The two larger
        // scrolls overshoot and must stop at 60 and 15.
        _engine.Input.AddScroll(2);
        _engine.Frame(0.02f);
        Assert.Equal(50f, slider.Value);
        _engine.Input.AddScroll(-10);
        _engine.Frame(0.02f);
        Assert.Equal(60f, slider.Value);
        _engine.Input.AddScroll(100);
        _engine.Frame(0.02f);
        Assert.Equal(15f, slider.Value);
    }
}
