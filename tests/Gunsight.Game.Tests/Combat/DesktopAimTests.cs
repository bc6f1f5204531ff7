using System.Numerics;
using Gunsight.Game;
using Gunsight.Platform;

namespace Gunsight.Game.Tests.Combat;

/// <summary>Mouse-look, aim keys and the pad's look stick on a view with its drag, on a 1280×720 screen.</summary>
[Collection("game")]
public sealed class DesktopAimTests
{
    private const float Step = 0.02f;
    private readonly Engine _engine = new(new EngineOptions { LogToConsole = false, LogFile = false, Seed = 1 });
    private readonly Touch_ScreenMove _view;
    private readonly Camera _camera;
    private readonly DesktopSettings _settings;

    public DesktopAimTests()
    {
        SharedState.ResetAll();
        _engine.Input.SetScreenSize(1280, 720);
        var go = new GameObject(_engine, "Main Camera");
        _camera = go.AddComponent<Camera>();
        _camera.FieldOfView = 60;
        _view = go.AddComponent<Touch_ScreenMove>();
        go.AddComponent<DesktopAim>();
        _settings = DesktopSettings.For(_engine);
        _engine.Frame(Step);
    }

    private float Turn => Signed(MathUtil.ToEuler(_view.Transform.Rotation).Y);
    private float Tilt => Signed(MathUtil.ToEuler(_view.Transform.Rotation).X);
    private static float Signed(float a) => a > 180 ? a - 360 : a;

    /// <summary>The right button goes down (a frame of its own), then the mouse moves over <paramref name="frames"/> frames.</summary>
    private void Look(Vector2 motion, int frames, float step = Step, bool rightHeld = true)
    {
        _engine.Input.SetMouse(new Vector2(700, 400), false, rightHeld, false);
        _engine.Frame(step);
        for (int i = 0; i < frames; i++)
        {
            _engine.Input.SetMouse(new Vector2(700, 400), false, rightHeld, false);
            _engine.Input.AddMouseMotion(motion / frames);
            _engine.Frame(step);
        }
        _engine.Input.SetMouse(new Vector2(700, 400), false, false, false);
        _engine.Frame(step);
    }

    /// <summary>Screen pixels, from the centre, at which a direction of the view at the start shows now.</summary>
    private Vector2 WhereNow(Vector3 worldPoint)
    {
        var p = _camera.WorldToScreenPoint(worldPoint);
        return new Vector2(p.X - 640, p.Y - 360);
    }

    [Theory]
    [InlineData(60f, 120f, 0f, 1)]
    [InlineData(60f, 120f, 0f, 12)]
    [InlineData(60f, -40f, 70f, 5)]
    [InlineData(15f, 120f, 0f, 1)]
    [InlineData(15f, 120f, 0f, 12)]
    [InlineData(15f, -200f, -150f, 3)]
    public void A_mouse_motion_brings_the_point_that_many_pixels_away_onto_the_crosshair_at_every_zoom(float fov, float dx, float dy, int frames)
    {
        _camera.FieldOfView = fov;
        // The point that stands dx, dy pixels from the crosshair before the motion.
        var ray = _camera.ScreenPointToRay(new Vector2(640 + dx, 360 + dy));
        var point = ray.Origin + ray.Direction * 500f;

        Look(new Vector2(dx, dy), frames);

        var now = WhereNow(point);
        float tolerance = 1.5f + 0.03f * new Vector2(dx, dy).Length(); // a fixed angle per pixel is exact at the centre
        Assert.InRange(now.X, -tolerance, tolerance);
        Assert.InRange(now.Y, -tolerance, tolerance);
        // The drag's own angles moved with it.
        Assert.Equal(Turn, Signed(_view.TargetTurn), 2);
        Assert.Equal(Tilt, _view.TargetTilt, 2);
    }

    [Theory]
    [InlineData(1, 0.01f)]
    [InlineData(10, 0.01f)]
    [InlineData(10, 0.05f)]
    [InlineData(40, 0.016f)]
    public void The_turn_per_pixel_does_not_depend_on_frame_rate_or_the_speed_of_the_motion(int frames, float step)
    {
        Look(new Vector2(300, 0), frames, step);
        Assert.Equal(300 * DesktopAim.DegreesPerPixel(60, 720), Turn, 3);
        Assert.Equal(0f, Tilt, 3);
    }

    [Fact]
    public void Sensitivity_scales_the_turn_and_invert_flips_the_tilt()
    {
        _settings.AimSensitivity = 2f;
        _settings.InvertTilt = true;
        Look(new Vector2(100, 50), 4);
        float perPixel = DesktopAim.DegreesPerPixel(60, 720);
        Assert.Equal(200 * perPixel, Turn, 3);
        Assert.Equal(100 * perPixel, Tilt, 3);    // motion up looks down when inverted
    }

    [Fact]
    public void Without_the_right_button_or_with_time_standing_still_the_mouse_does_not_aim()
    {
        Look(new Vector2(200, 80), 3, rightHeld: false);
        Assert.Equal(0f, Turn, 4);
        _engine.Time.TimeScale = 0;
        Look(new Vector2(200, 80), 3);
        Assert.Equal(0f, Turn, 4);
        Assert.False(_engine.Input.CapturePointer);
    }

    /// <summary>
    /// Motion and a right-button press in the same frame: the motion came before the press (the
    /// pointer was moving as the button went down), so it is no aim. Motion in the frame the button
    /// comes up was made while it was down, so it is.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]         // motion only in the press frame: the view stays
    [InlineData(50f, 0f, 50f)]       // then motion while held: only that turns
    [InlineData(0f, 30f, 30f)]       // motion in the release frame counts
    [InlineData(50f, 30f, 80f)]
    public void Motion_before_the_right_button_went_down_is_not_aim_and_motion_up_to_its_release_is(float held, float atRelease, float aimedPixels)
    {
        _engine.Input.SetMouse(new Vector2(700, 400), false, true, false);   // the press...
        _engine.Input.AddMouseMotion(new Vector2(400, -300));                // ...with the swing made just before it
        _engine.Frame(Step);
        Assert.Equal(0f, Turn, 4);
        Assert.Equal(0f, Tilt, 4);
        _engine.Input.SetMouse(new Vector2(700, 400), false, true, false);
        _engine.Input.AddMouseMotion(new Vector2(held, 0));
        _engine.Frame(Step);
        _engine.Input.SetMouse(new Vector2(700, 400), false, false, false);  // the release
        _engine.Input.AddMouseMotion(new Vector2(atRelease, 0));
        _engine.Frame(Step);
        _engine.Input.AddMouseMotion(new Vector2(500, 0));                   // after the release: nothing
        _engine.Frame(Step);
        Assert.Equal(aimedPixels * DesktopAim.DegreesPerPixel(60, 720), Turn, 3);
        Assert.Equal(0f, Tilt, 4);
    }

    [Fact]
    public void A_drag_after_mouse_look_goes_on_from_where_the_view_is()
    {
        Look(new Vector2(400, 0), 2);
        float looked = Turn;
        _engine.Input.SetPointer(0, true, new Vector2(900, 500));
        _engine.Frame(Step);
        _engine.Input.SetPointer(0, true, new Vector2(964, 500)); // +9 degrees
        _engine.Frame(Step);
        _engine.Input.SetPointer(0, false, new Vector2(964, 500));
        for (int i = 0; i < 200; i++) _engine.Frame(Step);
        Assert.Equal(looked + 9f, Turn, 2);
    }

    [Theory]
    [InlineData(Key.D, 1f, 0f)]
    [InlineData(Key.Right, 1f, 0f)]
    [InlineData(Key.A, -1f, 0f)]
    [InlineData(Key.Left, -1f, 0f)]
    [InlineData(Key.S, 0f, 1f)]
    [InlineData(Key.Down, 0f, 1f)]
    [InlineData(Key.W, 0f, -1f)]
    [InlineData(Key.Up, 0f, -1f)]
    public void Aim_keys_turn_and_tilt_at_a_steady_rate_whatever_the_frame_rate_and_shift_aims_finely(Key key, float turnSign, float tiltSign)
    {
        void Hold(float seconds, float step, bool shift)
        {
            _engine.Input.SetKey(key, true);
            _engine.Input.SetKey(Key.LeftShift, shift);
            for (int i = 0; i < (int)MathF.Round(seconds / step); i++) _engine.Frame(step);
            _engine.Input.SetKey(key, false);
            _engine.Input.SetKey(Key.LeftShift, false);
            _engine.Frame(step);
        }
        Hold(0.4f, 0.01f, shift: false);           // 0.4 s × half of 60° per second
        Assert.Equal(12f * turnSign, Turn, 2);
        Assert.Equal(12f * tiltSign, Tilt, 2);
        Hold(0.4f, 0.05f, shift: true);             // a quarter of the rate
        Assert.Equal(15f * turnSign, Turn, 2);
        Assert.Equal(15f * tiltSign, Tilt, 2);
    }

    [Theory]
    [InlineData(0.1f, 0f)]                          // inside the dead zone
    [InlineData(0.575f, 0.25f)]                     // half-way beyond it: the curve gives a quarter
    [InlineData(1f, 1f)]
    [InlineData(-1f, -1f)]
    public void The_look_stick_has_a_dead_zone_and_a_response_curve(float axis, float response)
    {
        Assert.Equal(response, DesktopAim.StickResponse(axis, 0.15f, 2f), 3);
        _engine.Input.SetPadConnected(true);
        _engine.Input.SetPadAxis(PadAxis.RightX, axis);
        for (int i = 0; i < 25; i++) _engine.Frame(Step);   // half a second
        Assert.Equal(response * 1.2f * 60f * 0.5f, Turn, 2);
    }

    [Fact]
    public void A_pad_plugged_in_mid_mission_looks_at_once_and_unplugging_it_stops_the_view()
    {
        _engine.Input.SetPadAxis(PadAxis.RightY, 1f);      // nothing plugged: ignored
        _engine.Frame(Step);
        Assert.Equal(0f, Tilt, 4);
        _engine.Input.SetPadConnected(true);
        _engine.Input.SetPadAxis(PadAxis.RightY, 1f);      // stick up looks up
        for (int i = 0; i < 10; i++) _engine.Frame(Step);
        float tilted = Tilt;
        Assert.True(tilted < -5f);
        _engine.Input.SetPadConnected(false);
        for (int i = 0; i < 10; i++) _engine.Frame(Step);
        Assert.Equal(tilted, Tilt, 4);
    }

    [Fact]
    public void The_right_button_held_or_always_mode_asks_for_the_pointer_while_the_mission_runs_and_lets_go_when_paused_or_over()
    {
        bool Asks() { _engine.Frame(Step); return _engine.Input.CapturePointer; }
        Assert.False(Asks());                     // hold-the-right-button mode
        _engine.Input.SetMouse(Vector2.Zero, false, true, false);
        Assert.True(Asks());                      // held: the pointer cannot run into the screen's edge
        _engine.Input.SetMouse(Vector2.Zero, false, false, false);
        Assert.False(Asks());
        _settings.MouseAimAlways = true;
        Assert.True(Asks());
        _engine.Input.SetPointerCaptured(true);
        Look(new Vector2(100, 0), 2, rightHeld: false); // captured: looks without a button
        Assert.Equal(100 * DesktopAim.DegreesPerPixel(60, 720), Turn, 3);
        _engine.Time.TimeScale = 0;               // the back key's pause
        Assert.False(Asks());
        _engine.Time.TimeScale = 1;
        Assert.True(Asks());
        GameOver.isGameOver = true;               // the result panel is on its way
        Assert.False(Asks());
    }
}
