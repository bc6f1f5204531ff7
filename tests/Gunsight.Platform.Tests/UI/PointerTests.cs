/*
 * Drives buttons, sliders and toggles with a simulated pointer and checks who receives it and
 * which events follow. The constructor gives each test case its own engine, runner and canvas.
 * NewButton and NewSlider attach handlers that append to lists, so a test compares the whole
 * sequence of events, including ones that should be missing. Screen turns canvas points into the
 * pixels the pointer works in. UiEventTests, at the end, checks the listener list by itself, with
 * no engine.
 */
using System.Numerics;

namespace Gunsight.Platform.Tests.UI;

/// <summary>Click, drag and toggle routing through the input, on a 1920×1080 screen (canvas factor 1.5).</summary>
public class PointerTests
{
    private readonly Engine _engine;
    private readonly HeadlessRunner _run;
    private readonly Canvas _canvas;

    /// <summary>
    /// The screen size comes before the canvas and a frame follows, so the canvas is at factor 1.5
    /// before a test adds controls or moves the pointer.
    /// </summary>
    public PointerTests()
    {
        _engine = TestEngine.Create();
        _run = new HeadlessRunner(_engine, 0.02f);
        _run.SetScreen(1920, 1080);
        _canvas = UiFactory.CreateCanvas(_engine, "Canvas");
        _run.Frame();
    }

    /// <summary>Screen point (pixels from the bottom-left) of a canvas point given from the canvas centre.</summary>
    private static Vector2 Screen(float x, float y) => new(960 + x * 1.5f, 540 + y * 1.5f);

    /// <summary>
    /// Passing one log to several buttons records their clicks in a single order. Without a parent
    /// the button goes on the shared canvas.
    /// </summary>
    private (Button Button, List<string> Log) NewButton(string name, Vector2 at, Vector2 size, List<string>? log = null, Transform? parent = null)
    {
        log ??= new List<string>();
        // The handler captures this non-null local, which is the same list that is returned to the
        // caller.
        var l = log;
        var b = UiFactory.CreateButton(parent ?? _canvas.Transform, name, name, at, size, () => l.Add(name));
        return (b, log);
    }

    [Fact]
    public void The_top_most_button_takes_the_click_where_buttons_overlap()
    {
        var log = new List<string>();
        // Positions are button centres: A covers x from -100 to 100 and B from -20 to 180, so they
        // share -20 to 100.
        NewButton("A", new(0, 0), new(200, 100), log);
        NewButton("B", new(80, 0), new(200, 100), log); // later sibling: on top of A where they overlap

        _run.Pointer.Tap(Screen(50, 0));   // both: B
        _run.Pointer.Tap(Screen(-90, 0));  // A only
        _run.Pointer.Tap(Screen(170, 0));  // B only
        _run.Pointer.Tap(Screen(400, 0));  // neither

        Assert.Equal(["B", "A", "B"], log);
    }

    [Fact]
    public void A_higher_sort_order_wins_over_hierarchy_and_creation_order()
    {
        var log = new List<string>();
        var top = UiFactory.CreateCanvas(_engine, "Top", sortOrder: 5);
        var bottom = UiFactory.CreateCanvas(_engine, "Bottom", sortOrder: -1);
        NewButton("OnTop", new(0, 0), new(100, 100), log, top.Transform);
        NewButton("OnBottom", new(0, 0), new(100, 100), log, bottom.Transform);
        // This button is created last but its canvas has the default order, between 5 and -1, so
        // creation order alone would give the wrong winner.
        NewButton("OnDefault", new(0, 0), new(100, 100), log);

        _run.Pointer.Tap(Screen(0, 0));
        // The orders are now -5, -1 and the default, which leaves the shared canvas in front.
        top.SortOrder = -5;
        _run.Frame();
        _run.Pointer.Tap(Screen(0, 0));

        Assert.Equal(["OnTop", "OnDefault"], log);
        // Canvases is sorted with the top-most last.
        Assert.Same(_canvas, _engine.Ui.Canvases[^1]);
    }

    [Fact]
    public void A_non_interactable_button_blocks_the_click_to_what_lies_beneath()
    {
        var log = new List<string>();
        NewButton("Under", new(0, 0), new(200, 200), log);
        var (over, _) = NewButton("Over", new(0, 0), new(100, 100), log);
        // The button still catches the pointer but does not act on it, so "Under" gets nothing
        // either.
        over.Interactable = false;

        _run.Pointer.Tap(Screen(0, 0));
        Assert.Empty(log);
        Assert.Equal(over.DisabledColor, over.TargetGraphic!.Tint);

        over.Interactable = true;
        _run.Pointer.Tap(Screen(0, 0));
        Assert.Equal(["Over"], log);
        Assert.Equal(over.NormalColor, over.TargetGraphic!.Tint);
    }

    [Fact]
    public void Inactive_disabled_non_target_and_zero_scale_graphics_let_the_click_through()
    {
        var log = new List<string>();
        NewButton("Under", new(0, 0), new(200, 200), log);
        // The four covers are later siblings and so lie above "Under" at the tapped point. Each
        // drops out for a different reason: inactive object, disabled image, no raycast target,
        // zero scale. Each would log its own name if hit.
        var (hidden, _) = NewButton("Hidden", new(0, 0), new(100, 100), log);
        hidden.GameObject.SetActive(false);
        var (off, _) = NewButton("ImageOff", new(0, 0), new(100, 100), log);
        off.GetComponent<Image>()!.Enabled = false;
        var (ghost, _) = NewButton("Ghost", new(0, 0), new(100, 100), log);
        ghost.GetComponent<Image>()!.RaycastTarget = false;
        var (popped, _) = NewButton("Popped", new(0, 0), new(100, 100), log);
        popped.Transform.LocalScale = new Vector3(0, 0, 1);

        _run.Pointer.Tap(Screen(0, 0));

        Assert.Equal(["Under"], log);
    }

    [Fact]
    public void A_click_needs_press_and_release_on_the_same_button_and_works_at_time_scale_zero()
    {
        var log = new List<string>();
        var (a, _) = NewButton("A", new(-200, 0), new(100, 100), log);
        NewButton("B", new(200, 0), new(100, 100), log);
        // Menus must work while the game is paused, so pointer handling may not depend on scaled
        // time.
        _engine.Time.TimeScale = 0;

        _run.Pointer.Press(Screen(-200, 0));
        Assert.True(a.IsPressed);
        Assert.Equal(a.PressedColor, a.TargetGraphic!.Tint);
        _run.Pointer.DragTo(Screen(200, 0));
        // The press still belongs to A, but IsPressed is true only while the pointer is over it.
        Assert.False(a.IsPressed); // held off the button
        _run.Pointer.Release();      // released over B: neither clicks
        Assert.Empty(log);

        _run.Pointer.Press(Screen(-200, 0));
        _run.Pointer.DragTo(Screen(300, 300), 3);
        // The point (-190, 10) is inside A, which covers x from -250 to -150. Only the place of
        // release counts, not the path taken.
        _run.Pointer.DragTo(Screen(-190, 10), 3);
        _run.Pointer.Release();      // wandered off and back: a click
        Assert.Equal(["A"], log);
        Assert.Equal(a.NormalColor, a.TargetGraphic.Tint);

        // A label over the button is not a raycast target; a click on it reaches the button.
        Assert.False(a.GetComponentInChildren<Text>()!.RaycastTarget);
        _run.Pointer.Tap(Screen(-200, 0));
        Assert.Equal(["A", "A"], log);
        Assert.Equal(0f, _engine.Time.TimeScale);
    }

    [Fact]
    public void Deactivating_a_pressed_button_or_cancelling_the_pointer_clicks_nothing()
    {
        var (a, log) = NewButton("A", new(0, 0), new(100, 100));
        _run.Pointer.Press(Screen(0, 0));
        // The button is active again before the release, so only a press forgotten on deactivation
        // keeps this from being a click.
        a.GameObject.SetActive(false);
        _run.Frame();
        a.GameObject.SetActive(true);
        _run.Pointer.Release();
        Assert.Empty(log);

        _run.Pointer.Press(Screen(0, 0));
        // Cancelling ends the press without a release, so the button must drop its pressed state
        // and not click.
        _engine.Input.CancelPointer(0);
        _run.Frame();
        Assert.Empty(log);
        Assert.False(a.IsPressed);
    }

    [Fact]
    public void A_button_built_by_a_scene_clicks_and_its_layout_is_scaled_from_the_start()
    {
        // A separate engine, so that the canvas is built inside a scene instead of by the
        // constructor.
        var e = TestEngine.Create();
        var run = new HeadlessRunner(e, 0.02f);
        run.SetScreen(1920, 1080);
        int clicks = 0;
        Vector2 cornerAtBuild = default;
        e.Scenes.Register("Menu", engine =>
        {
            var canvas = UiFactory.CreateCanvas(engine, "MenuCanvas");
            var b = UiFactory.CreateButton(canvas.Transform, "Play", "Play", new(0, -100), new(200, 80), () => clicks++);
            var c = new Vector3[4];
            b.RectTransform.GetWorldCorners(c);
            // Read while the scene is still being built, before a frame has run, to show that the
            // layout is already scaled.
            cornerAtBuild = new Vector2(c[0].X, c[0].Y);
        });
        e.Scenes.LoadImmediately("Menu");
        run.Frame();

        // The button's bottom-left is (-100, -140) from the centre in canvas units; times 1.5 that
        // is (-150, -210), giving (810, 330).
        Assert.Equal(new Vector2(960 - 150, 540 - 150 - 60), cornerAtBuild);
        run.Pointer.Tap(Screen(0, -100));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void An_exception_in_a_click_handler_is_logged_and_the_frame_goes_on()
    {
        var (a, log) = NewButton("A", new(0, 0), new(100, 100));
        // Added after the logging handler, so "A" is recorded before this one throws.
        a.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        _run.Pointer.Tap(Screen(0, 0));
        Assert.Equal(["A"], log);
        Assert.Contains(_engine.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("boom"));
    }

    [Fact]
    public void Pointer_over_ui_reports_the_top_most_target()
    {
        var (a, _) = NewButton("A", new(0, 0), new(100, 100));
        _engine.Input.SetMouse(Screen(0, 0), false, false, false);
        // The hover state is read after a frame has taken in the new mouse position.
        _run.Frame();
        Assert.True(_engine.Ui.IsPointerOverUi);
        Assert.Same(a.GameObject, _engine.Ui.PointerOverGameObject);
        _engine.Input.SetMouse(Screen(300, 0), false, false, false);
        _run.Frame();
        // The point is still over the canvas but over no raycast target, so a bare canvas does not
        // count as UI.
        Assert.False(_engine.Ui.IsPointerOverUi);
    }

    // ---------- sliders ----------

    private (Slider Slider, List<float> Changes) NewSlider(float min, float max, float value, SliderDirection dir = SliderDirection.LeftToRight)
    {
        // 400 × 40 canvas pixels at the centre: 600 × 60 on screen, from x 660 to 1260.
        var s = UiFactory.CreateSlider(_canvas.Transform, "Slider", Vector2.Zero, new(400, 40), min, max, value);
        s.Direction = dir;
        var changes = new List<float>();
        // Attached after the value and direction are set, so the list holds only changes made by
        // the test.
        s.OnValueChanged.AddListener(changes.Add);
        return (s, changes);
    }

    /// <summary>
    /// "at" is the fraction of the width from the left. The value is min + at × (max - min), so 20
    /// to 60 at 0.25 gives 30. RightToLeft uses 1 - at, so 0.75 gives 2.5.
    /// </summary>
    [Theory]
    [InlineData(SliderDirection.LeftToRight, 0f, 10f, 0.75f, 7.5f)]
    [InlineData(SliderDirection.RightToLeft, 0f, 10f, 0.75f, 2.5f)]
    [InlineData(SliderDirection.LeftToRight, 20f, 60f, 0.25f, 30f)]
    [InlineData(SliderDirection.LeftToRight, 10f, 0f, 0.25f, 7.5f)] // minimum above maximum: runs from the minimum
    public void Dragging_a_slider_sets_the_value_from_the_pointer(SliderDirection dir, float min, float max, float at, float expected)
    {
        var (s, changes) = NewSlider(min, max, min, dir);
        _run.Pointer.Press(Screen(-100, 0));
        // The slider is 40 high, so y = 30 is 10 units beyond its edge. The press captured the
        // pointer, so the drag goes on.
        _run.Pointer.DragTo(Screen(-200 + 400 * at, 30)); // off the slider vertically: it still follows
        Assert.Equal(expected, s.Value, 3);
        _run.Pointer.DragTo(Screen(-5000, 0));             // far past the start edge
        // The left end means the maximum when the slider runs right to left, otherwise the
        // minimum, even where that is the larger number.
        Assert.Equal(dir == SliderDirection.RightToLeft ? max : min, s.Value, 3);
        _run.Pointer.Release();
        Assert.Equal(s.Value, changes[^1], 3);
    }

    [Fact]
    public void Value_changed_fires_only_when_the_value_changes()
    {
        var (s, changes) = NewSlider(0, 10, 0);
        s.WholeNumbers = true;

        _run.Pointer.Press(Screen(-200 + 400 * 0.31f, 0)); // 3.1 → 3
        // Holding still must not repeat the event.
        _run.Pointer.Hold(5);
        _run.Pointer.DragTo(Screen(-200 + 400 * 0.32f, 0)); // 3.2 → still 3
        _run.Pointer.DragTo(Screen(-200 + 400 * 0.58f, 0)); // 5.8 → 6
        _run.Pointer.Release();
        s.Value = 6;
        s.Value = 42; // clamped to 10
        // NaN is ignored: the value stays 10 and no event is raised.
        s.Value = float.NaN;
        s.MaxValue = 4; // re-clamps to 4

        // Eight steps could have raised an event; only the four that altered the stored value did.
        Assert.Equal([3f, 6f, 10f, 4f], changes);
        Assert.Equal(4f, s.Value);
    }

    [Fact]
    public void A_non_interactable_slider_ignores_the_pointer()
    {
        var (s, changes) = NewSlider(0, 1, 0.5f);
        s.Interactable = false;
        // If the slider reacted, this press would set 0.025 and the drag 0.975, both far from the
        // starting 0.5.
        _run.Pointer.Press(Screen(-190, 0));
        _run.Pointer.DragTo(Screen(190, 0));
        _run.Pointer.Release();
        Assert.Equal(0.5f, s.Value);
        Assert.Empty(changes);
    }

    [Fact]
    public void Fill_and_handle_are_laid_out_from_the_value()
    {
        var (s, _) = NewSlider(0, 100, 25);
        var c = new Vector3[4];
        // No frame is run in this test, so building the slider and changing its direction must lay
        // out the parts at once.
        s.FillRect!.GetWorldCorners(c);
        Assert.Equal(660f, c[0].X, 2);
        // A value of 25 in 0 to 100 is a quarter of the 600 pixels, so the fill is 150 wide and
        // the handle sits at its end.
        Assert.Equal(660f + 150f, c[2].X, 2);
        Assert.Equal(new Vector2(0.25f, 0), s.HandleRect!.AnchorMin);
        Assert.Equal(660f + 150f, s.HandleRect.Transform.Position.X, 2);

        Assert.Equal(new Vector2(0.25f, 1), s.HandleRect.AnchorMax); // across the slider, as built
        s.HandleRect.GetWorldCorners(c);
        Assert.Equal(60f, c[1].Y - c[0].Y, 2);

        s.Direction = SliderDirection.RightToLeft;
        // The fill now grows from the right, from 1 - 0.25 = 0.75 to the far edge. TopToBottom
        // gives the same numbers on the y axis.
        Assert.Equal(new Vector2(0.75f, 0), s.FillRect.AnchorMin);
        Assert.Equal(new Vector2(1, 1), s.FillRect.AnchorMax);
        s.Direction = SliderDirection.TopToBottom;
        Assert.Equal(0.75f, s.FillRect.AnchorMin.Y, 4);
        Assert.Equal(1f, s.FillRect.AnchorMax.Y, 4);
        Assert.Equal(0.75f, s.HandleRect.AnchorMin.Y, 4);
    }

    // ---------- toggles ----------

    [Fact]
    public void A_click_flips_a_toggle_and_its_checkmark()
    {
        var t = UiFactory.CreateToggle(_canvas.Transform, "Toggle", "Sound", Vector2.Zero, new(300, 40));
        var states = new List<bool>();
        t.OnValueChanged.AddListener(states.Add);

        // The toggle is 300 wide, so x runs from -150 to 150 and both this point and the one at
        // 100 lie within it.
        _run.Pointer.Tap(Screen(-140, 0)); // on the box
        _run.Pointer.Tap(Screen(100, 0));  // on the label row
        _run.Pointer.Tap(Screen(100, 0));
        t.Interactable = false;
        // The toggle is no longer interactable, so this tap adds no fourth state and leaves it on.
        _run.Pointer.Tap(Screen(100, 0));

        Assert.Equal([true, false, true], states);
        Assert.True(t.IsOn);
        Assert.True(t.Checkmark!.Enabled);
        t.IsOn = true; // unchanged: no event
        // Changes the state and the checkmark but raises no event, so the count stays at 3. Code
        // can still set a toggle that ignores the pointer.
        t.SetIsOnWithoutNotify(false);
        Assert.Equal(3, states.Count);
        Assert.False(t.Checkmark.Enabled);
    }
}

public class UiEventTests
{
    [Fact]
    public void Handlers_changed_during_a_call_take_effect_from_the_next_call()
    {
        var e = new UiEvent<int>();
        var log = new List<string>();
        // First removes itself and adds another listener while Invoke is still going through the
        // list.
        void First(int v)
        {
            log.Add("first" + v);
            e.RemoveListener(First);
            e.AddListener(v2 => log.Add("late" + v2));
        }
        e.AddListener(First);
        e.AddListener(v => log.Add("second" + v));

        e.Invoke(1);
        e.Invoke(2);

        // In the first call "second" is not skipped by the removal and "late" does not run yet. In
        // the second, First is gone and "late" runs after "second", in the order added.
        Assert.Equal(["first1", "second1", "second2", "late2"], log);
        Assert.Equal(2, e.ListenerCount);
    }
}
