/*
 * Checks the progress bar, toggle, sliding item and resize components, and the UITools calls that
 * re-anchor or resize an element. The private New... helpers build a fixture with the layout a
 * group of tests needs, and the tests then change a value or start a motion and compare colours,
 * positions or sizes. The bar and toggle tests react to value changes without running frames,
 * while the slides and timed resizes are counted frame by frame. The UITools tests compare world
 * corners, because anchors and offsets may change as long as the element stays where it is.
 */
using System.Numerics;
using Glint;
using Gunsight.Platform;

namespace Gunsight.Game.Tests.UiFx;

/// <summary>
/// Shares the "game" collection, so xUnit does not run it in parallel with the other classes of
/// that collection.
/// </summary>
[Collection("game")]
public class BarToggleMoveResizeTests
{
    // ---------- progress bar ----------

    private static (UiFxFixture F, Slider Slider, Image[] Pieces) NewBar(int pieces, float max)
    {
        // The slider runs from 0 to max and starts at 0. Later tests rely on that start, since
        // setting another value is then a real change.
        var f = new UiFxFixture();
        var slider = UiFactory.CreateSlider(f.Canvas.Transform, "Loading", Vector2.Zero, new(500, 40), 0, max, 0);
        // The grid must be child 0: move the factory's own children behind it.
        var grid = UiFactory.CreateRect(slider.Transform, "grid", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        grid.Transform.SetAsFirstSibling();
        var images = new Image[pieces];
        for (int i = 0; i < pieces; i++)
            images[i] = UiFactory.CreateImage(grid.Transform, "piece" + i, Color.Blue, new(i * 50, 0), new(40, 30));
        // The bar is added last, when the grid and its pieces already exist. The tests that use it
        // run no frame, so it has to hook itself to the slider while being added.
        slider.GameObject.AddComponent<CustomProgressBar>();
        return (f, slider, images);
    }

    [Theory]
    [InlineData(5, 10f, 5f, 2)]   // half: 2.5 truncated
    [InlineData(5, 10f, 10f, 5)]  // full
    [InlineData(5, 10f, 0.001f, 0)]
    [InlineData(4, 3f, 2.9f, 3)]
    public void Pieces_light_up_to_the_truncated_share_of_the_maximum(int pieces, float max, float value, int lit)
    {
        var (_, slider, images) = NewBar(pieces, max);
        // The number lit is pieces × value / max without its fraction: 4 × 2.9 / 3 is about 3.87
        // and lights 3, and 5 × 0.001 / 10 lights none. Rounding to nearest would light 4 in the
        // first case.
        slider.Value = value;
        var bar = slider.GetComponent<CustomProgressBar>()!;
        for (int i = 0; i < pieces; i++)
            Assert.Equal(i < lit ? bar.acitveColor : bar.inAcitveColor, images[i].Color);
    }

    [Fact]
    public void The_bar_takes_over_the_slider_and_keeps_authored_colours_until_the_first_change()
    {
        var (_, slider, images) = NewBar(5, 1f);
        // The bar detaches the slider's own fill and handle and blocks user input, so the pieces
        // become the only display of the value.
        Assert.Null(slider.FillRect);
        Assert.Null(slider.HandleRect);
        Assert.False(slider.Interactable);
        Assert.All(images, i => Assert.Equal(Color.Blue, i.Color));

        // The value is already 0, so the test goes through 1 first to make the return to 0 a
        // change. Every piece must then have left its authored blue for the inactive colour.
        slider.Value = 1f;
        slider.Value = 0f;
        Assert.All(images, i => Assert.Equal(new Color(73 / 255f, 106 / 255f, 114 / 255f, 1f), i.Color));
    }

    [Fact]
    public void A_bar_without_a_slider_warns_and_does_nothing()
    {
        var f = new UiFxFixture();
        var go = UiFactory.CreateRect(f.Canvas.Transform, "Bar", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).GameObject;
        var bar = go.AddComponent<CustomProgressBar>();
        // The direct call must pass without throwing even though no slider was found. The warning
        // names the game object, and its text is compared exactly, including the missing space
        // after the full stop.
        bar.UpdateProgress(1f);
        Assert.Contains(f.Engine.Log.Lines, l => l.Level == LogLevel.Warning &&
            l.Text == "UI game object Bar has no slider component attached.Custom progress bar won't work");
    }

    // ---------- toggle ----------

    [Fact]
    public void The_toggle_shows_its_on_or_off_child_from_the_first_change()
    {
        var f = new UiFxFixture();
        var toggle = UiFactory.CreateToggle(f.Canvas.Transform, "Sound", "", Vector2.Zero, new(100, 40));
        // The states are found by position: child 0 is shown when the toggle is off and child 1
        // when it is on. Reordering the children would swap them.
        var off = toggle.Transform.GetChild(0).GameObject; // the factory's box and label stand in for the states
        var on = toggle.Transform.GetChild(1).GameObject;
        var custom = toggle.GameObject.AddComponent<CustomToggle>();
        Assert.True(off.ActiveSelf && on.ActiveSelf); // authored state until the first change
        Assert.Same(toggle, custom.parentToggle);

        toggle.IsOn = true;
        Assert.False(off.ActiveSelf);
        Assert.True(on.ActiveSelf);
        toggle.IsOn = false;
        Assert.True(off.ActiveSelf);
        Assert.False(on.ActiveSelf);

        // A state object lost later is looked up again: the handler still works, registered twice.
        f.Engine.DestroyImmediate(on);
        // With the old on-state destroyed, the new child takes index 1, where the lookup expects
        // the on-state. The toggle is off at this point, so switching it on is a change that
        // reaches the handler.
        var replacement = toggle.GameObject.AddChild("OnAgain");
        toggle.IsOn = true;
        Assert.Same(replacement, custom.onState);
        Assert.True(replacement.ActiveSelf);
        Assert.False(off.ActiveSelf);
    }

    // ---------- moving item ----------

    [Fact]
    public void Plain_slide_steps_then_snaps_and_calls_back_before_removing_itself()
    {
        var f = new UiFxFixture();
        var rt = UiFactory.CreateRect(f.Canvas.Transform, "Panel", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 100));
        var move = rt.GameObject.AddComponent<MovingItem>();
        bool presentInCallback = false;
        move.rectToMove = rt;
        move.moveStep = 10;
        move.targetCoordinates = new Vector2(35, 0);
        move.removeComponentOnSlideEnd = true;
        move.delay = 2 * UiFxFixture.Step;
        // The component is looked up inside the callback, so the flag tells whether it was still
        // attached at that moment. Removing it before the callback would make this false.
        move.Callback = () => presentInCallback = rt.GetComponent<MovingItem>() != null;
        move.isRunning = true;

        var xs = new List<float>();
        for (int i = 0; i < 6; i++) { f.Frame(); xs.Add(rt.AnchoredPosition.X); }

        Assert.Equal([0f, 0f, 10f, 20f, 30f, 35f], xs); // two delay frames; 30 is 5 away, 35 arrives
        Assert.True(presentInCallback);
        Assert.Null(rt.GetComponent<MovingItem>());
        // The removed component can still be read through this reference. The end clears isRunning
        // and resets moveStep, so a new slide has to set its step again.
        Assert.False(move.isRunning);
        Assert.Equal(0, move.moveStep);
    }

    [Theory]
    [InlineData(0f, 1.5f, true)]   // a step of 0 never moves, but already within 2 it arrives
    [InlineData(0f, 3f, false)]
    public void A_zero_step_never_moves(float step, float distance, bool arrives)
    {
        var f = new UiFxFixture();
        var rt = UiFactory.CreateRect(f.Canvas.Transform, "Panel", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(10, 10));
        var move = rt.GameObject.AddComponent<MovingItem>();
        move.rectToMove = rt;
        move.moveStep = step;
        move.targetCoordinates = new Vector2(distance, 0);
        move.isRunning = true;
        // Arrival is tested by distance, not by movement: 1.5 lies within the tolerance of 2 and
        // snaps to the target, while 3 lies outside it. The second item then stays at 0 with
        // isRunning still true.
        f.Frames(5);
        Assert.Equal(arrives ? distance : 0f, rt.AnchoredPosition.X);
        Assert.Equal(!arrives, move.isRunning);
    }

    [Fact]
    public void Smooth_slide_follows_the_damped_step_and_arrives_within_2_units()
    {
        var f = new UiFxFixture();
        var rt = UiFactory.CreateRect(f.Canvas.Transform, "Panel", Vector2.Zero, Vector2.Zero, new(-400, 100), new(300, 200));
        var move = rt.GameObject.AddComponent<MovingItem>();
        int calls = 0;
        move.rectToMove = rt;
        move.isSmooth = true;
        move.time = 0.64f; // smoothing time 0.2 s
        move.targetCoordinates = new Vector2(200, 100);
        move.Callback = () => calls++;
        move.isRunning = true;

        // The first step by hand: T = 0.2, ω = 10, x = ω dt.
        float dt = UiFxFixture.Step, omega = 10f, x = omega * dt;
        // This is the usual critically damped spring step, with ω = 2 / T and a polynomial in
        // place of the exponential. For dt = 1/32 s, x is 0.3125 and k about 0.732.
        float k = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        // c is the start minus the target, -400 - 200, and the 0 is the starting velocity. That
        // gives t = -187.5 and a first position of about 200 - 787.5 × 0.732, or -376.3.
        float c = -600f, t = (0 + omega * c) * dt;
        float expected = 200f + (c + t) * k;
        f.Frame();
        Assert.Equal(expected, rt.AnchoredPosition.X, 2);

        float last = rt.AnchoredPosition.X;
        int frames = 1;
        // The limit of 200 frames keeps a slide that never arrives from hanging the test; the
        // range check below then fails instead.
        while (move.isRunning && frames < 200)
        {
            f.Frame();
            frames++;
            Assert.True(rt.AnchoredPosition.X >= last, "a critically damped slide never turns back");
            last = rt.AnchoredPosition.X;
        }
        // The comparison is exact although damping only approaches the target, so the last frame
        // has to snap the remaining distance of up to 2 units.
        Assert.Equal(new Vector2(200, 100), rt.AnchoredPosition);
        Assert.Equal(1, calls);
        Assert.InRange(frames, 20, 60);
        Assert.NotNull(rt.GetComponent<MovingItem>()); // not asked to remove itself
    }

    // ---------- dynamic resize ----------

    private static (UiFxFixture F, RectTransform Rt, DynamicResize Resize) NewResizable()
    {
        var f = new UiFxFixture();
        var rt = UiFactory.CreateRect(f.Canvas.Transform, "Panel", new(0.5f, 0.5f), new(0.5f, 0.5f), new(10, 20), new(100, 50));
        var resize = rt.GameObject.AddComponent<DynamicResize>();
        // One frame is spent here so that the component has started. The frame counts in the tests
        // therefore begin at their own StartResize call.
        f.Frame();
        return (f, rt, resize);
    }

    [Fact]
    public void Resize_steps_in_whole_pixels_and_truncates_the_target()
    {
        var (f, rt, resize) = NewResizable();
        int ended = 0;
        var pivotBefore = rt.Transform.Position;
        // The two sizes are changes, not targets: 100 + 10.5 and 50 - 3.9. The pivot's world
        // position is kept for comparison, since the panel must resize around it without drifting.
        resize.StartResize(4 * UiFxFixture.Step, 10.5f, -3.9f, EffectEndType.Callback, () => ended++);
        var widths = new List<float>();
        var heights = new List<float>();
        for (int i = 0; i < 6; i++) { f.Frame(); widths.Add(rt.Rect.Width); heights.Add(rt.Rect.Height); }

        // f = 1/4, 2/4, 3/4, 1: 102.625 → 102, 105.25 → 105, 107.875 → 107, 110.5 → 110; then the finish.
        Assert.Equal([102f, 105f, 107f, 110f, 110f, 110f], widths);
        Assert.Equal([49f, 48f, 47f, 46f, 46f, 46f], heights); // 49.025, 48.05, 47.075, 46.1 → whole
        Assert.Equal(1, ended);
        Assert.False(resize.IsResizing);
        Assert.Equal(pivotBefore.X, rt.Transform.Position.X, 3);
        Assert.Equal(pivotBefore.Y, rt.Transform.Position.Y, 3);
    }

    [Fact]
    public void A_resize_of_time_zero_stays_idle_and_a_negative_one_finishes_after_the_delay()
    {
        var (f, rt, resize) = NewResizable();
        int ended = 0;
        resize.StartResize(0f, 50, 50, EffectEndType.Callback, () => ended++);
        // A time of 0 means no resize at all, so neither the size nor the callback may react. A
        // negative time still applies the change in full.
        f.Frames(3);
        Assert.Equal(100f, rt.Rect.Width);
        Assert.Equal(0, ended);

        resize.StartResize(-1f, 50.7f, 0, EffectEndType.Callback, () => ended++, delay: 2 * UiFxFixture.Step);
        f.Frames(2);
        Assert.Equal(100f, rt.Rect.Width);
        f.Frame();
        // 100 + 50.7 is cut to 150, so the truncation holds on the direct finish too and not just
        // on the steps in between.
        Assert.Equal(150f, rt.Rect.Width);
        Assert.Equal(1, ended);
    }

    [Fact]
    public void A_resize_that_lands_on_its_duration_shows_the_full_change_and_ends_a_frame_later()
    {
        var (f, rt, resize) = NewResizable();
        int ended = 0;
        resize.StartResize(2 * UiFxFixture.Step, 20, 0, EffectEndType.Callback, () => ended++);
        // After two of two steps the elapsed time equals the duration, which still counts as a
        // resize step. The finish needs one more frame, so the callback is still waiting while the
        // full width already shows.
        f.Frames(2);
        Assert.Equal(120f, rt.Rect.Width);
        Assert.Equal(0, ended);
        f.Frame();
        Assert.Equal(1, ended);
    }

    // ---------- re-anchoring and absolute resize ----------

    private static (UiFxFixture F, RectTransform Element) NewScaledLayout()
    {
        // 1920×1080: the canvas scale is 1.5. The parent is inset from the canvas, the element anchored oddly.
        var f = new UiFxFixture(1920, 1080);
        var parent = UiFactory.CreatePanel(f.Canvas.Transform, "Parent", Color.Gray, inset: 40).RectTransform;
        // In canvas units the canvas is 1280 × 720 and the parent 1200 × 640. The anchors span 360
        // × 192, and the size delta of -30 × 20 makes the element 330 × 212. The off-centre pivot
        // exposes code that assumes 0.5.
        var element = UiFactory.CreateRect(parent.Transform, "Element", new(0.6f, 0.2f), new(0.9f, 0.5f), new(-12, 7), new(-30, 20), new(0.3f, 0.7f));
        return (f, element);
    }

    private static Vector3[] Corners(RectTransform rt)
    {
        var c = new Vector3[4];
        // Corner 0 is the bottom-left one. The values are world positions that include the canvas
        // scale, so they must be divided by 1.5 before they are compared with canvas units.
        rt.GetWorldCorners(c);
        return c;
    }

    private static void AssertSameCorners(Vector3[] expected, Vector3[] actual)
    {
        for (int i = 0; i < 4; i++)
        {
            // Two decimals leave room for float rounding when anchors are converted to fractions
            // of the parent and back.
            Assert.Equal(expected[i].X, actual[i].X, 2);
            Assert.Equal(expected[i].Y, actual[i].Y, 2);
        }
    }

    [Fact]
    public void Bottom_left_re_anchoring_keeps_place_and_size_under_a_scaled_canvas()
    {
        var (_, e) = NewScaledLayout();
        var before = Corners(e);
        var size = e.Rect.Size;

        UITools.SetAnchor(e, LocalAnchor.BottomLeft);

        Assert.Equal(e.AnchorMin, e.AnchorMax);
        // With both anchors in the bottom-left corner, the lower offset is zero and the upper
        // offset equals the size. Absolute resizing builds on this: setting OffsetMax then sets
        // the size.
        Assert.Equal(Vector2.Zero, e.OffsetMin);
        Assert.Equal(size.X, e.OffsetMax.X, 3);
        Assert.Equal(size.Y, e.OffsetMax.Y, 3);
        AssertSameCorners(before, Corners(e));
        // The anchor is the element's bottom-left corner as a fraction of the parent (1200 × 640 canvas pixels).
        Assert.Equal((before[0].X / 1.5f - 40) / 1200f, e.AnchorMin.X, 4);
        // The corner lies 717 × 121 canvas units inside the parent, so the expected anchor is
        // about 0.5975 × 0.1891.
        Assert.Equal((before[0].Y / 1.5f - 40) / 640f, e.AnchorMin.Y, 4);
    }

    [Theory]
    [InlineData(LocalAnchor.FullStrech)]
    [InlineData(LocalAnchor.TopStrech)]
    [InlineData(LocalAnchor.CenterStrech)]
    [InlineData(LocalAnchor.TopRight)]
    [InlineData(LocalAnchor.MiddleCenter)]
    [InlineData(LocalAnchor.BottomRight)]
    public void Every_preset_keeps_place_and_size(LocalAnchor preset)
    {
        var (_, e) = NewScaledLayout();
        var before = Corners(e);
        // The presets put the anchors on points or stretch them along one or both axes. The
        // offsets have to make up for the move, so the corners are compared and not the offsets.
        UITools.SetAnchor(e, preset);
        AssertSameCorners(before, Corners(e));
    }

    [Fact]
    public void Absolute_resize_keeps_the_pivot_and_flattens_z()
    {
        var (f, e) = NewScaledLayout();
        e.LocalPosition = e.LocalPosition with { Z = 9 };
        var pivot = e.Transform.Position;

        // Time 0 applies the size within the call, so the delay and the end effect have no meaning
        // here. The assertions follow without a frame in between.
        UITools.ResizeUIElementAbsolute(e, 240, 90, time: 0, endEffect: EffectEndType.Deactivate, delay: 5);

        Assert.Equal(240, e.Rect.Width, 3);
        Assert.Equal(90, e.Rect.Height, 3);
        Assert.Equal(pivot.X, e.Transform.Position.X, 2);
        Assert.Equal(pivot.Y, e.Transform.Position.Y, 2);
        // The Z of 9 set above is expected to be lost, although X and Y of the pivot stay in
        // place.
        Assert.Equal(0, e.LocalPosition.Z);
        Assert.True(e.GameObject.ActiveSelf); // the end action is ignored without a time
        Assert.Null(e.GetComponent<DynamicResize>());
        f.Frames(2);
        Assert.Equal(240, e.Rect.Width, 3);
    }

    [Fact]
    public void Absolute_resize_with_a_time_hands_over_to_a_dynamic_resize()
    {
        var (f, e) = NewScaledLayout();
        int ended = 0;
        var width = e.Rect.Width;
        // DynamicResize works with changes, so the absolute 300 × 100 has to reach it as a
        // difference, -30 × -112 from the present 330 × 212.
        UITools.ResizeUIElementAbsolute(e, 300, 100, time: 4 * UiFxFixture.Step, EffectEndType.Callback, () => ended++);
        Assert.NotNull(e.GetComponent<DynamicResize>());
        Assert.Equal(width, e.Rect.Width);
        // The steps named here add up to six frames; the seventh is spare and also shows that the
        // callback does not repeat.
        f.Frames(7); // one frame to start the new component, four to resize, one to finish
        Assert.Equal(300, e.Rect.Width, 3);
        Assert.Equal(100, e.Rect.Height, 3);
        Assert.Equal(1, ended);
    }

    [Fact]
    public void Outside_a_canvas_the_re_anchoring_logs_and_the_resize_still_applies()
    {
        var f = new UiFxFixture();
        var root = new GameObject(f.Engine, "Loose");
        // The root has a RectTransform but no canvas above it, which is the case SetAnchor
        // refuses. It logs and leaves the anchors as they were.
        root.AddComponent<RectTransform>().SizeDelta = new Vector2(400, 400);
        var e = UiFactory.CreateRect(root.Transform, "E", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 100));

        UITools.SetAnchor(e, LocalAnchor.BottomLeft);
        Assert.True(f.Engine.Log.Contains("Parent canvas is null"));
        Assert.Equal(new Vector2(0.5f, 0.5f), e.AnchorMin);

        // Without the re-anchoring the top-right offset is set from the old bottom-left corner, so the
        // new size only comes out as asked when the element sat on its anchor.
        UITools.ResizeUIElementAbsolute(e, 60, 30);
        // The lower offset stays at -50, half the old size, while the upper one becomes 60 and 30.
        // The size is the distance between them: 110 × 80.
        Assert.Equal(60 + 50, e.Rect.Width, 3);
        Assert.Equal(30 + 50, e.Rect.Height, 3);
        Assert.Equal(Vector2.Zero, e.AnchoredPosition); // the pivot went back to its place
        Assert.Equal(new Vector2(0.5f, 0.5f), e.AnchorMin);
        // One line comes from the direct SetAnchor call and one from the resize, which tries the
        // same re-anchoring first.
        Assert.Equal(2, f.Engine.Log.Count("Parent canvas is null"));
        UITools.ResizeUIElementAbsolute(null, 1, 1); // nothing to do
    }
}
