/*
 * Checks how drags turn and tilt the view, how the zoom slider drives the camera and the sight
 * overlay, and how the crosshair and the player controller behave. Each test builds its objects in
 * a bare engine, feeds input or changes the time scale, and steps frames by hand. Nothing moves
 * between those steps, so the results are exact sums of pixels and steps. In the drag tests
 * TargetTurn and TargetTilt are read right after the input, while the view's own rotation lags
 * behind and needs many frames to arrive.
 */
using System.Numerics;
using Gunsight.Game;
using Gunsight.Platform;

namespace Gunsight.Game.Tests.Combat;

[Collection("game")]
public sealed class AimingTests
{
    private const float Step = 0.02f;
    /// <summary>
    /// The test framework builds a new instance for each test case, and field initialisers run
    /// before the constructor body, so the engine already exists when the shared state is reset.
    /// </summary>
    private readonly Engine _engine = TestGames.NewEngine();

    public AimingTests() => SharedState.ResetAll();

    /// <summary>
    /// The view is turned 90 degrees before its first frame, so an identity rotation afterwards
    /// shows that the start reset it and not that it was never changed.
    /// </summary>
    private Touch_ScreenMove NewView()
    {
        _engine.Input.SetScreenSize(1280, 720);
        var view = new GameObject(_engine, "Player").AddComponent<Touch_ScreenMove>();
        view.Transform.Rotation = MathUtil.FromEuler(0, 90, 0);
        _engine.Frame(Step);
        return view;
    }

    /// <summary>
    /// Each call sets the pointer and runs one frame, so a sequence of calls is also a sequence of
    /// 0.02 s easing steps.
    /// </summary>
    private void Finger(int id, float x, float y) { _engine.Input.SetPointer(id, true, new Vector2(x, y)); _engine.Frame(Step); }
    private void Lift(int id) { _engine.Input.SetPointer(id, false, Vector2.Zero); _engine.Frame(Step); }

    private static float Turn(Touch_ScreenMove v) => MathUtil.ToEuler(v.Transform.Rotation).Y;

    /// <summary>
    /// Euler angles come back as 0 to 360, so 334 is read as -26. Up is negative and down is
    /// positive.
    /// </summary>
    private static float Tilt(Touch_ScreenMove v)
    {
        float x = MathUtil.ToEuler(v.Transform.Rotation).X;
        return x > 180 ? x - 360 : x;
    }

    private void Frames(int n) { for (int i = 0; i < n; i++) _engine.Frame(Step); }

    [Fact]
    public void The_start_faces_world_forward_and_the_view_keeps_easing_to_the_target_while_held_and_after_the_lift()
    {
        var view = NewView();
        Assert.Equal(Quaternion.Identity, view.Transform.Rotation);

        Finger(0, 1000, 500);
        // The full screen width stands for 180 degrees: 128 × 180 / 1280 = 18.
        Finger(0, 1128, 500);                     // 128 px of 1280 → 18 degrees right
        Assert.Equal(18f, view.TargetTurn, 3);
        float first = Turn(view);
        Assert.InRange(first, 0.5f, 17.5f);        // part of the way, eased

        Finger(0, 1128, 500);                     // held still: the view goes on towards the target
        float held = Turn(view);
        Assert.True(held > first);
        Lift(0);
        Assert.True(Turn(view) > held);           // and after the lift
        // 200 frames are 4 s, enough for the easing to close the gap to two decimals.
        Frames(200);
        Assert.Equal(18f, Turn(view), 2);

        // The next touch starts from the target, which is now where the view is.
        Finger(0, 900, 600);
        Finger(0, 964, 600);                      // +64 px → +9 degrees
        // The new drag adds to the old target: 18 + 64 × 180 / 1280 = 27.
        Assert.Equal(27f, view.TargetTurn, 3);
        Lift(0);
        Frames(200);
        Assert.Equal(27f, Turn(view), 2);
    }

    [Theory]
    [InlineData(40f, 0f, 1)]
    [InlineData(40f, 0f, 3)]
    [InlineData(40f, 0f, 20)]
    [InlineData(12f, 0f, 1)]
    [InlineData(12f, 0f, 20)]
    [InlineData(-300f, 60f, 1)]
    [InlineData(-300f, 60f, 3)]
    [InlineData(-300f, 60f, 20)]
    public void A_drag_ends_at_the_same_view_turn_however_many_frames_it_takes(float dx, float dy, int frames)
    {
        var view = NewView();
        var from = new Vector2(900, 500);
        Finger(0, from.X, from.Y);
        // The drag is cut into equal parts that end on the same pixel, so only the number of
        // frames differs between the cases.
        for (int i = 1; i <= frames; i++) Finger(0, from.X + dx * i / frames, from.Y + dy * i / frames);
        Lift(0);
        Frames(150);
        // For -300 px this expects -42.19 degrees. The turn is read as 0 to 360, so it is wrapped
        // to a signed value before comparing.
        Assert.Equal(dx * 180f / 1280, Turn(view) > 180 ? Turn(view) - 360 : Turn(view), 2);
        Assert.Equal(dy * -90f / 720, Tilt(view), 2);
        // A purely sideways drag never tilts the view, on the way or at the end.
        if (dy == 0) Assert.Equal(0f, Tilt(view), 3);
    }

    [Fact]
    public void At_time_scale_0_the_view_stands_still_and_goes_on_when_time_runs_again()
    {
        var view = NewView();
        Finger(0, 900, 500);
        Finger(0, 1028, 500);
        float eased = Turn(view);
        // Time must stop before the lift, because Lift runs a frame and would otherwise ease the
        // view past the value just stored.
        _engine.Time.TimeScale = 0;
        Lift(0);
        Frames(50);
        Assert.Equal(eased, Turn(view), 4);
        _engine.Time.TimeScale = 1;
        Frames(200);
        Assert.Equal(18f, Turn(view), 2);
    }

    [Fact]
    public void Turning_by_an_amount_moves_view_and_target_at_once_and_a_later_drag_goes_on_from_there()
    {
        var view = NewView();
        view.TurnBy(30f, -40f);                   // the tilt stops at 26 up
        Assert.Equal(30f, view.TargetTurn, 3);
        Assert.Equal(-26f, view.TargetTilt, 3);
        Assert.Equal(30f, Turn(view), 2);
        Assert.Equal(-26f, Tilt(view), 2);

        Finger(0, 900, 500);
        // The finger keeps the same height, so the tilt stays at its limit while the turn goes
        // from 30 to 39.
        Finger(0, 964, 500);                      // +9 degrees from where the view is
        Lift(0);
        Frames(200);
        Assert.Equal(39f, Turn(view), 2);
        Assert.Equal(-26f, Tilt(view), 2);
    }

    [Fact]
    public void Moving_inside_the_lower_left_quarter_does_not_aim_and_leaving_it_jumps_to_the_full_offset()
    {
        var view = NewView();
        Finger(0, 1000, 500);
        Finger(0, 100, 100);                      // inside the quarter
        Finger(0, 639, 359);                      // still inside (both strictly less)
        Assert.Equal(0f, view.TargetTurn);
        Assert.Equal(Quaternion.Identity, view.Transform.Rotation);

        // The offset counts from where the finger went down, not from where it left the quarter:
        // -360 px gives -50.625 degrees in one step.
        Finger(0, 640, 100);                      // x = W div 2: outside
        Assert.Equal((640 - 1000) * 180f / 1280, view.TargetTurn, 3);
        Assert.Equal(20f, view.TargetTilt);       // (100 − 500) × −90 / 720 = 50, clamped

        // A touch that begins in the quarter and is dragged out aims as usual.
        Lift(0);
        Finger(0, 100, 100);
        // The start point is kept although it lies in the quarter, so the whole 640 px count:
        // -50.625 + 90 = 39.375.
        Finger(0, 740, 100);
        Assert.Equal((640 - 1000) * 180f / 1280 + 640 * 180f / 1280, view.TargetTurn, 3);
    }

    [Theory]
    [InlineData(700f, 100f, 700f, 710f, -26f)]    // long drag up
    [InlineData(700f, 710f, 700f, 10f, 20f)]      // long drag down
    [InlineData(700f, 400f, 700f, 480f, -10f)]    // 80 px up of 720 → 10 degrees up
    public void The_tilt_stays_within_26_up_and_20_down(float x0, float y0, float x1, float y1, float tilt)
    {
        var view = NewView();
        Finger(0, x0, y0);
        Finger(0, x1, y1);
        Assert.Equal(tilt, view.TargetTilt, 3);
        if (tilt is -26f or 20f)
        {
            // Without the limit, 5 px more would move the target by 0.625 degrees. Only the cases
            // that end on a limit are pushed further.
            Finger(0, x1, y1 + (y1 > y0 ? 5 : -5)); // further in the same direction changes nothing
            Assert.Equal(tilt, view.TargetTilt, 3);
        }
    }

    [Fact]
    public void Only_the_first_finger_aims()
    {
        var view = NewView();
        Finger(0, 1000, 500);
        Finger(1, 800, 500);
        // These 400 px would turn the view by 50 degrees if the second finger counted.
        Finger(1, 1200, 600);                     // the second finger moves, the first holds still
        Assert.Equal(0f, view.TargetTurn);
        Assert.Equal(Quaternion.Identity, view.Transform.Rotation);
    }

    /// <summary>
    /// The overlay starts switched off and the camera starts at 60, so a shown overlay or a
    /// narrower view can only come from the zoom component.
    /// </summary>
    private (camera_zoom Zoom, Camera Camera, Slider Slider, GameObject Overlay) NewZoom(float value)
    {
        var overlay = new GameObject(_engine, "CanvUI");
        overlay.SetActive(false);
        var slider = new GameObject(_engine, "Zoom").AddComponent<Slider>();
        slider.MinValue = 10;
        slider.MaxValue = 60;
        slider.Value = value;
        var cam = new GameObject(_engine, "Main Camera");
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 60;
        var zoom = cam.AddComponent<camera_zoom>();
        zoom.sliderZoom = slider;
        zoom.CanvUI = overlay;
        return (zoom, camera, slider, overlay);
    }

    [Theory]
    [InlineData(20f, true)]
    [InlineData(20.5f, false)]
    [InlineData(10f, true)]
    [InlineData(60f, false)]
    public void The_sight_overlay_shows_at_20_degrees_or_less_at_once(float value, bool shown)
    {
        var z = NewZoom(value);
        _engine.Frame(Step);
        _engine.Frame(Step);
        // After two frames at value 20 the camera is still near 54.6 degrees, so the overlay must
        // follow the slider and not the eased field of view.
        Assert.Equal(shown, z.Overlay.ActiveSelf);
    }

    [Fact]
    public void The_field_of_view_eases_towards_the_slider_and_stands_still_at_time_scale_0()
    {
        var z = NewZoom(20f);
        _engine.Frame(Step);
        _engine.Frame(Step);
        // Two steps of the fraction 0.02 × 3.5 towards 20.
        float expected = 60f;
        // The gap shrinks by 7 % each step: 60, then 57.2, then 54.596.
        for (int i = 0; i < 2; i++) expected += (20f - expected) * (Step * 3.5f);
        Assert.Equal(expected, z.Camera.FieldOfView, 3);

        for (int i = 0; i < 200; i++) _engine.Frame(Step);
        Assert.Equal(20f, z.Camera.FieldOfView, 1);

        z.Slider.Value = 50f;
        // With time stopped the field of view stays at 20, yet the overlay goes off, because it
        // follows the slider's 50 without waiting for the easing.
        _engine.Time.TimeScale = 0;
        _engine.Frame(Step);
        Assert.Equal(20f, z.Camera.FieldOfView, 1);
        Assert.False(z.Overlay.ActiveSelf);
    }

    [Fact]
    public void The_crosshair_is_drawn_centred_and_hidden_at_time_scale_0_or_without_a_texture()
    {
        _engine.Input.SetScreenSize(1280, 720);
        var cross = new GameObject(_engine, "Crosshair").AddComponent<Crosshairs>();
        _engine.Frame(Step);
        var gui = _engine.Ui.Gui;

        // The command list covers the latest pass only: the last block expects it empty although
        // the pass before drew one rectangle.
        gui.Begin(); _engine.RunGui();
        Assert.Empty(gui.Commands);

        cross.crosshairTexture = new Texture2D(400, 200);
        gui.Begin(); _engine.RunGui();
        var rect = Assert.Single(gui.Commands).Rect;
        // The middle of the rectangle is the middle of the screen: 623 + 17 = 640 and 351.5 + 8.5
        // = 360. The comparison allows for float rounding.
        Assert.Equal(new GuiRect(623, 351.5f, 34, 17), rect, (a, b) =>
            MathF.Abs(a.X - b.X) < 1e-3f && MathF.Abs(a.Y - b.Y) < 1e-3f && MathF.Abs(a.Width - b.Width) < 1e-3f && MathF.Abs(a.Height - b.Height) < 1e-3f);

        _engine.Time.TimeScale = 0;
        gui.Begin(); _engine.RunGui();
        Assert.Empty(gui.Commands);
    }

    [Fact]
    public void The_player_controller_sets_time_running_and_holds_x_at_0()
    {
        _engine.Time.TimeScale = 0;
        var pc = new GameObject(_engine, "Player").AddComponent<PlayerController>();
        // All three coordinates differ from 0, so the check shows that x alone is reset while y
        // and z are kept.
        pc.Transform.Position = new Vector3(7, 3, 9);
        _engine.Frame(Step);
        Assert.Equal(1f, _engine.Time.TimeScale);
        Assert.Equal(new Vector3(0, 3, 9), pc.Transform.Position);
    }
}
