/*
 * Pins how raw pointer, key and mouse writes become the per-frame state that a behaviour reads in
 * Update. A test adds a recorder component, writes input directly or through a HeadlessRunner,
 * runs frames and compares what the recorder noted. Many cases put several writes before one
 * frame: a short press must still be seen once, and a held button that is rewritten must not count
 * as pressed again. The last test leaves input aside and checks how the engine clamps and scales
 * frame time.
 */
using System.Numerics;
using Gunsight.Platform;

namespace Gunsight.Platform.Tests.Input;

public class InputTests
{
    private sealed class PhaseRecorder : Behaviour
    {
        public List<TouchPhase?> Phases = new();
        public List<Vector2> Deltas = new();
        protected internal override void Update()
        {
            // A null stands for a frame without a touch. Deltas gets no entry then, so the indexes
            // of the two lists match only up to the first null.
            if (Input.TouchCount == 0) { Phases.Add(null); return; }
            var t = Input.GetTouch(0);
            Phases.Add(t.Phase);
            Deltas.Add(t.DeltaPosition);
        }
    }

    [Fact]
    public void A_pointer_going_down_moving_resting_and_lifting_gives_the_touch_phases()
    {
        var e = TestEngine.Create();
        var rec = new GameObject(e, "R").AddComponent<PhaseRecorder>();
        e.Frame(0.02f); // start
        rec.Phases.Clear();
        var run = new HeadlessRunner(e, 0.02f);
        run.Pointer.Press(new Vector2(100, 100));
        run.Pointer.DragTo(new Vector2(130, 90));
        run.Pointer.Hold(1);
        run.Pointer.Release();
        run.Frame();
        // The four pointer calls run frames themselves, one phase each, and the final Frame adds
        // the null. The second delta is (130 - 100, 90 - 100) = (30, -10).
        Assert.Equal(new TouchPhase?[] { TouchPhase.Began, TouchPhase.Moved, TouchPhase.Stationary, TouchPhase.Ended, null }, rec.Phases);
        Assert.Equal(new Vector2(30, -10), rec.Deltas[1]);
    }

    [Fact]
    public void A_key_press_shows_as_down_for_exactly_one_frame_even_if_released_before_it()
    {
        var e = TestEngine.Create();
        bool sawDown = false;
        var rec = new GameObject(e, "K").AddComponent<KeyRecorder>();
        e.Frame(0.02f);
        e.Input.SetKey(Key.Escape, true);
        e.Input.SetKey(Key.Escape, false);
        e.Frame(0.02f);
        // Read before the next frame, so this pins the press to the first frame; the count checked
        // at the end shows that it was not repeated.
        sawDown = rec.DownFrames == 1;
        e.Frame(0.02f);
        Assert.True(sawDown);
        Assert.Equal(1, rec.DownFrames);
    }

    private sealed class KeyRecorder : Behaviour
    {
        public int DownFrames;
        protected internal override void Update() { if (Input.GetKeyDown(Key.Escape)) DownFrames++; }
    }

    /// <summary>
    /// Pointer 3 is still read as touch 0, because touches are indexed by position in the current
    /// list while FingerId carries the pointer's own id.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void A_press_and_release_inside_one_frame_is_Began_in_that_frame_and_Ended_in_the_next(int id)
    {
        var e = TestEngine.Create();
        var rec = new GameObject(e, "R").AddComponent<AllTouchRecorder>();
        e.Frame(0.02f);
        rec.Seen.Clear();
        e.Input.SetPointer(id, true, new Vector2(400, 300));
        e.Input.SetPointer(id, false, new Vector2(400, 300));
        e.Frame(0.02f);
        e.Frame(0.02f);
        e.Frame(0.02f);
        Assert.Equal(new (int, TouchPhase, Vector2)?[] { (id, TouchPhase.Began, new Vector2(400, 300)), (id, TouchPhase.Ended, new Vector2(400, 300)), null }, rec.Seen);
    }

    [Fact]
    public void A_short_press_that_was_canceled_before_the_frame_never_reaches_the_game()
    {
        var e = TestEngine.Create();
        var rec = new GameObject(e, "R").AddComponent<AllTouchRecorder>();
        e.Frame(0.02f);
        rec.Seen.Clear();
        e.Input.SetPointer(0, true, new Vector2(10, 10));
        // Cancelling drops the waiting press altogether, unlike a release, after which Began and
        // Ended would still be delivered.
        e.Input.CancelPointer(0);
        e.Frame(0.02f);
        Assert.Equal(new (int, TouchPhase, Vector2)?[] { null }, rec.Seen);
    }

    [Fact]
    public void A_mouse_button_pressed_and_released_inside_one_frame_reports_its_press_once()
    {
        var e = TestEngine.Create();
        var rec = new GameObject(e, "M").AddComponent<RightButtonRecorder>();
        e.Frame(0.02f);
        e.Input.SetMouse(Vector2.Zero, false, true, false);
        e.Input.SetMouse(Vector2.Zero, false, false, false);
        e.Frame(0.02f);
        e.Frame(0.02f);
        Assert.Equal(1, rec.DownFrames);
        // The button is up again by the time the frame runs, so a frame can report the press while
        // the button does not count as held.
        Assert.Equal(0, rec.HeldFrames);
    }

    [Fact]
    public void A_held_button_written_up_then_down_again_inside_one_frame_is_still_held_not_pressed_again()
    {
        var e = TestEngine.Create();
        var rec = new GameObject(e, "Rec").AddComponent<RightButtonRecorder>();
        e.Input.SetMouse(Vector2.Zero, false, true, false);
        e.Frame(0.02f);
        for (int i = 0; i < 3; i++)
        {
            e.Input.SetMouse(Vector2.Zero, false, false, false); // the window: the real right button is up
            e.Input.SetMouse(Vector2.Zero, false, true, false);  // the gunner holds it
            e.Frame(0.02f);
        }
        Assert.Equal(1, rec.DownFrames);
        // The first frame counts once as pressed and once as held, and the three rewritten frames
        // add three more held ones. What matters is the last state written before each frame.
        Assert.Equal(4, rec.HeldFrames);
    }

    private sealed class RightButtonRecorder : Behaviour
    {
        public int DownFrames, HeldFrames;
        protected internal override void Update()
        {
            if (Input.GetMouseButtonDown(1)) DownFrames++;
            if (Input.GetMouseButton(1)) HeldFrames++;
        }
    }

    [Fact]
    public void A_button_clicked_with_press_and_release_inside_one_frame_is_clicked_once()
    {
        var e = TestEngine.Create();
        var run = new HeadlessRunner(e, 0.02f);
        run.SetScreen(1280, 720);
        var canvas = UiFactory.CreateCanvas(e, "Canvas");
        int clicks = 0;
        UiFactory.CreateButton(canvas.Transform, "B", "B", Vector2.Zero, new Vector2(200, 100), () => clicks++);
        run.Frame();
        // The centre of a 1280 x 720 screen, where the button sits with its zero offset.
        e.Input.SetPointer(0, true, new Vector2(640, 360));
        e.Input.SetPointer(0, false, new Vector2(640, 360));
        // The press shows in the first of these frames and the release in the second; the third
        // would reveal a second click.
        run.Frame();
        run.Frame();
        run.Frame();
        Assert.Equal(1, clicks);
    }

    private sealed class AllTouchRecorder : Behaviour
    {
        public List<(int, TouchPhase, Vector2)?> Seen = new();
        protected internal override void Update()
        {
            if (Input.TouchCount == 0) { Seen.Add(null); return; }
            var t = Input.GetTouch(0);
            Seen.Add((t.FingerId, t.Phase, t.Position));
        }
    }

    [Fact]
    public void Asking_for_a_touch_that_is_not_there_names_the_right_check()
    {
        var e = TestEngine.Create();
        var ex = Assert.Throws<ArgumentOutOfRangeException>(() => e.Input.GetTouch(0));
        Assert.Contains("TouchCount", ex.Message);
    }

    [Fact]
    public void A_stalled_frame_is_clamped_and_time_scale_zero_stops_game_time()
    {
        var e = TestEngine.Create();
        e.Frame(5f);
        Assert.Equal(GameTime.MaximumDeltaTime, e.Time.DeltaTime);
        // A scale of zero gives a zero DeltaTime and leaves Time where it was, while
        // UnscaledDeltaTime still reports the real step. Zero is allowed; a negative scale throws.
        e.Time.TimeScale = 0;
        double before = e.Time.Time;
        e.Frame(0.02f);
        Assert.Equal(0f, e.Time.DeltaTime);
        Assert.Equal(before, e.Time.Time);
        Assert.Equal(0.02f, e.Time.UnscaledDeltaTime);
        Assert.Throws<ArgumentOutOfRangeException>(() => e.Time.TimeScale = -1);
    }
}
