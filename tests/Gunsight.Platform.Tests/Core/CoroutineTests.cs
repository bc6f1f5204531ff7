/*
 * Checks the scheduler behind StartCoroutine and CallAfter: waits in game time, run order, the
 * ways a pending entry ends, reuse of timer records, allocation and errors. Tests start sequences
 * or timers on a component, step frames of 0.02 s and look at the marks or ticks left behind.
 * Sequences and timers are expected to follow the same rules, so several tests run one beside the
 * other. Frame counts are mostly chosen a little to either side of the due time, so float rounding
 * in the summed time does not decide a result.
 */
using System.Collections;
using Gunsight.Platform;

namespace Gunsight.Platform.Tests.Core;

/// <summary>
/// Adds nothing to Behaviour; it is a component for the tests to start sequences and timers on.
/// </summary>
internal sealed class Runner : Behaviour { }

/// <summary>Counts the calls of its timers, through a delegate made once (as the game's are).</summary>
internal sealed class Ticker : Behaviour
{
    /// <summary>
    /// The component comes in as the argument and nothing is captured, so passing this delegate to
    /// CallAfter creates no new object. The allocation test depends on that.
    /// </summary>
    public static readonly Action<Behaviour> Tick = static b => ((Ticker)b).Ticks++;
    public int Ticks;
}

public class CoroutineTests
{
    /// <summary>
    /// Waits once and then adds its mark, so the list shows both whether and in what order
    /// sequences resumed.
    /// </summary>
    private static IEnumerator WaitThenMark(float seconds, List<string> marks, string mark)
    {
        yield return new WaitForSeconds(seconds);
        marks.Add(mark);
    }

    [Theory]
    [InlineData(1f, 50)]    // 1 s of game time at 0.02 s frames
    [InlineData(0.5f, 100)] // half speed: twice the frames
    public void A_wait_counts_game_time_under_the_time_scale(float timeScale, int framesNeeded)
    {
        var e = TestEngine.Create();
        var r = new GameObject(e, "R").AddComponent<Runner>();
        var marks = new List<string>();
        e.Time.TimeScale = timeScale;
        r.StartCoroutine(WaitThenMark(1f, marks, "done"));
        // Two frames short of the due time nothing may have run; three more end one frame past it.
        // At half speed a frame is worth 0.01 s, so 1 s takes 100.
        e.Frames(framesNeeded - 2);
        Assert.Empty(marks);
        e.Frames(3);
        Assert.Equal(new[] { "done" }, marks);
    }

    [Fact]
    public void At_time_scale_zero_a_wait_stands_still()
    {
        var e = TestEngine.Create();
        var r = new GameObject(e, "R").AddComponent<Runner>();
        var marks = new List<string>();
        r.StartCoroutine(WaitThenMark(0.1f, marks, "done"));
        e.Time.TimeScale = 0;
        e.Frames(500);
        Assert.Empty(marks);
        e.Time.TimeScale = 1;
        // 6 x 0.02 = 0.12 s, just past the 0.1 s wait, so the 500 frames at scale zero counted for
        // nothing.
        e.Frames(6);
        Assert.Single(marks);
    }

    [Fact]
    public void Disabling_the_component_keeps_its_sequences_deactivating_the_object_ends_them()
    {
        var e = TestEngine.Create();
        var go = new GameObject(e, "R");
        var r = go.AddComponent<Runner>();
        var marks = new List<string>();
        r.StartCoroutine(WaitThenMark(0.1f, marks, "kept"));
        r.Enabled = false;
        e.Frames(10);
        Assert.Equal(new[] { "kept" }, marks);

        r.Enabled = true;
        r.StartCoroutine(WaitThenMark(0.1f, marks, "ended"));
        go.SetActive(false);
        // Activating the object again at once does not bring the sequence back: deactivation has
        // already ended it.
        go.SetActive(true);
        e.Frames(10);
        Assert.Equal(new[] { "kept" }, marks);
    }

    [Fact]
    public void Sequences_due_in_the_same_frame_run_in_start_order()
    {
        var e = TestEngine.Create();
        var r = new GameObject(e, "R").AddComponent<Runner>();
        var marks = new List<string>();
        r.StartCoroutine(WaitThenMark(0.5f, marks, "first"));
        r.StartCoroutine(WaitThenMark(0.5f, marks, "second"));
        r.StartCoroutine(WaitThenMark(0.3f, marks, "earliest"));
        // 0.6 s covers all three waits. The shortest runs first although it was started last; the
        // two equal ones keep their start order.
        e.Frames(30);
        Assert.Equal(new[] { "earliest", "first", "second" }, marks);
    }

    [Fact]
    public void A_sequence_runs_to_its_first_yield_at_once_and_null_waits_one_frame()
    {
        var e = TestEngine.Create();
        var r = new GameObject(e, "R").AddComponent<Runner>();
        var marks = new List<string>();
        IEnumerator Body()
        {
            marks.Add("a");
            yield return null;
            marks.Add("b");
        }
        r.StartCoroutine(Body());
        // No frame has passed yet, so "a" was added inside StartCoroutine itself.
        Assert.Equal(new[] { "a" }, marks);
        e.Frame(0.02f);
        Assert.Equal(new[] { "a", "b" }, marks);
    }

    [Fact]
    public void StopCoroutine_and_StopAllCoroutines_end_pending_sequences()
    {
        var e = TestEngine.Create();
        var r = new GameObject(e, "R").AddComponent<Runner>();
        var marks = new List<string>();
        var one = r.StartCoroutine(WaitThenMark(0.1f, marks, "one"));
        r.StartCoroutine(WaitThenMark(0.2f, marks, "two"));
        r.StopCoroutine(one);
        // 0.14 s is past the first wait and short of the second, so the empty list shows that
        // "one" was stopped while "two" is still pending.
        e.Frames(7);
        Assert.Empty(marks);
        r.StopAllCoroutines();
        e.Frames(20);
        Assert.Empty(marks);
    }

    // ---------- timers (CallAfter) ----------

    [Theory]
    [InlineData(1f, 50)]
    [InlineData(0.5f, 100)]
    public void A_timer_fires_in_the_frame_a_sequence_of_the_same_wait_resumes(float timeScale, int framesNeeded)
    {
        var e = TestEngine.Create();
        var r = new GameObject(e, "R").AddComponent<Runner>();
        var fired = new List<(string What, int Frame)>();
        IEnumerator Sequence()
        {
            yield return new WaitForSeconds(1f);
            fired.Add(("sequence", e.Time.FrameCount));
        }
        e.Time.TimeScale = timeScale;
        r.StartCoroutine(Sequence());
        r.CallAfter(1f, _ => fired.Add(("timer", e.Time.FrameCount)));
        e.Frames(framesNeeded - 2);
        Assert.Empty(fired);
        e.Frames(3);
        Assert.Equal(2, fired.Count);
        Assert.Equal("sequence", fired[0].What);
        // The sequence was started first and so runs first, but both see the same frame number.
        Assert.Equal(fired[0].Frame, fired[1].Frame);
    }

    [Fact]
    public void Timers_and_sequences_due_together_run_in_start_order()
    {
        var e = TestEngine.Create();
        var r = new GameObject(e, "R").AddComponent<Runner>();
        var marks = new List<string>();
        r.StartCoroutine(WaitThenMark(0.5f, marks, "first"));
        r.CallAfter(0.5f, _ => marks.Add("timer"));
        r.StartCoroutine(WaitThenMark(0.5f, marks, "second"));
        r.CallAfter(0.3f, _ => marks.Add("earliest"));
        // Started last with no wait, it runs by the end of the next frame, ahead of the entries
        // that are still waiting.
        r.CallAfter(0f, _ => marks.Add("no wait"));
        e.Frame(0.02f);
        Assert.Equal(new[] { "no wait" }, marks);
        e.Frames(30);
        Assert.Equal(new[] { "no wait", "earliest", "first", "timer", "second" }, marks);
    }

    [Theory]
    [InlineData("disable", true)]
    [InlineData("deactivate", false)]
    [InlineData("deactivate and activate again", false)]
    [InlineData("destroy", false)]
    [InlineData("StopAllCoroutines", false)]
    public void A_timer_ends_the_ways_a_sequence_does(string how, bool fires)
    {
        var e = TestEngine.Create();
        var go = new GameObject(e, "R");
        var t = go.AddComponent<Ticker>();
        var r = go.AddComponent<Runner>();
        var marks = new List<string>();
        // The timer and the sequence wait equally long on two components of one object, so each
        // way of ending them meets both.
        t.CallAfter(0.1f, Ticker.Tick);
        r.StartCoroutine(WaitThenMark(0.1f, marks, "sequence"));
        switch (how)
        {
            case "disable": t.Enabled = false; r.Enabled = false; break;
            case "deactivate": go.SetActive(false); break;
            case "deactivate and activate again": go.SetActive(false); go.SetActive(true); break;
            case "destroy": e.Destroy(go); break;
            case "StopAllCoroutines": t.StopAllCoroutines(); r.StopAllCoroutines(); break;
        }
        // 0.2 s, twice the wait, so whatever survived has run by now.
        e.Frames(10);
        Assert.Equal(fires ? 1 : 0, t.Ticks);
        Assert.Equal(fires ? 1 : 0, marks.Count);   // the sequence beside it agrees
    }

    [Fact]
    public void A_timer_record_reused_after_it_ran_or_was_dropped_waits_its_full_time_once()
    {
        var e = TestEngine.Create();
        var t = new GameObject(e, "T").AddComponent<Ticker>();
        var goneObject = new GameObject(e, "Gone");
        var gone = goneObject.AddComponent<Ticker>();

        // One runs, one is dropped with its object, one is dropped by a scene load: all three
        // records go back to the scheduler.
        e.Scenes.Register("Next", _ => { });
        var unloaded = new GameObject(e, "Unloaded").AddComponent<Ticker>();
        t.CallAfter(0.1f, Ticker.Tick);
        gone.CallAfter(0.1f, Ticker.Tick);
        // Five seconds is far longer than the frames before the scene load, so this timer is still
        // pending when its owner is destroyed.
        unloaded.CallAfter(5f, Ticker.Tick);
        goneObject.SetActive(false);
        e.Frames(10);
        Assert.Equal(1, t.Ticks);
        // Both owners must outlive the scene load, because they start timers again after it.
        e.DontDestroyOnLoad(t.GameObject);
        e.DontDestroyOnLoad(goneObject);
        e.Scenes.LoadImmediately("Next");
        Assert.True(unloaded.IsDestroyed);

        // Started again, the records wait the whole half second, fire once each and never for the
        // owner they had before.
        goneObject.SetActive(true);
        double start = e.Time.Time;
        // Three timers for the three returned records. If one kept its old due time or owner, the
        // counts below would come out early or on the wrong ticker.
        t.CallAfter(0.5f, Ticker.Tick);
        t.CallAfter(0.5f, Ticker.Tick);
        gone.CallAfter(0.5f, Ticker.Tick);
        e.Frames(24);                              // 0.48 s
        Assert.Equal((1, 0), (t.Ticks, gone.Ticks));
        e.Frames(2);
        // The first ticker had 1 and gains 2; the second gains its first, since its earlier timer
        // was dropped. The 26 frames make 0.52 s, inside the range checked next.
        Assert.Equal((3, 1), (t.Ticks, gone.Ticks));
        Assert.InRange(e.Time.Time - start, 0.5, 0.521);
        // Six more seconds, past the five that the destroyed ticker's timer was given, to show
        // that no record fires twice or late.
        e.Frames(300);
        Assert.Equal((3, 1, 0), (t.Ticks, gone.Ticks, unloaded.Ticks));
    }

    [Fact]
    // Compiled optimised at once, as the log's allocation test is: the runtime's switch of a hot loop
    // to optimised code mid-run allocates on this thread now and then, which is not the scheduler's doing.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public void Timers_allocate_nothing_once_the_scheduler_has_records_for_them()
    {
        var e = TestEngine.Create();
        var tickers = new Ticker[20];
        for (int i = 0; i < tickers.Length; i++) tickers[i] = new GameObject(e, "T" + i).AddComponent<Ticker>();
        // A local function is compiled as a method of its own, so the attribute on the test does
        // not reach it.
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
        void Round()
        {
            // Two overlapping timers per ticker, as an enemy's hit files its cool-down and its laser.
            for (int i = 0; i < tickers.Length; i++)
            {
                tickers[i].CallAfter(0.1f + i * 0.01f, Ticker.Tick);
                tickers[i].CallAfter(0.05f, Ticker.Tick);
            }
            // 0.4 s outlasts the longest wait, 0.1 + 19 x 0.01 = 0.29 s, so each round ends with
            // its 40 timers fired and their records free for the next.
            e.Frames(20);
        }
        // Two rounds outside the measurement let the scheduler create the records it will reuse.
        Round();
        Round();
        // The fewest bytes over three spells of five rounds: a timer that allocates does so in
        // every spell, while the runtime's own rare work (seen once in eight loaded runs) does not.
        long fewest = long.MaxValue;
        int rounds = 2;
        // Stops at the first spell that allocates nothing, so the number of rounds varies and is
        // counted for the tick check.
        for (int spell = 0; spell < 3 && fewest > 0; spell++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int k = 0; k < 5; k++) Round();
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
            rounds += 5;
        }
        Assert.Equal(0, fewest);
        // Two timers per ticker and round: after one spell that is 7 rounds and 14 ticks. This
        // shows that the timers really ran while nothing was allocated.
        Assert.All(tickers, t => Assert.Equal(2 * rounds, t.Ticks));
        Assert.Equal(0, e.Scheduler.PendingCount);
    }

    [Fact]
    public void A_throwing_timer_is_logged_and_the_others_still_fire()
    {
        var e = TestEngine.Create();
        var t = new GameObject(e, "Gunner").AddComponent<Ticker>();
        // Due together with the good timer and started before it, so the exception comes first and
        // must not keep the other from firing.
        t.CallAfter(0.1f, _ => throw new InvalidOperationException("jammed"));
        t.CallAfter(0.1f, Ticker.Tick);
        e.Frames(10);
        Assert.Equal(1, t.Ticks);
        Assert.Contains(e.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("timed sequence on \"Gunner\"") && l.Text.Contains("jammed"));
        t.CallAfter(0.1f, Ticker.Tick);   // the record of the throwing one is free again
        e.Frames(10);
        Assert.Equal(2, t.Ticks);
    }

    [Fact]
    public void A_timer_on_an_inactive_object_is_refused_as_a_sequence_is()
    {
        var e = TestEngine.Create();
        var go = new GameObject(e, "Off");
        var t = go.AddComponent<Ticker>();
        go.SetActive(false);
        // The refusal is an exception at the call, and the pending count of 0 below shows that
        // nothing was filed before it was thrown.
        Assert.Throws<InvalidOperationException>(() => t.CallAfter(0.1f, Ticker.Tick));
        Assert.Throws<InvalidOperationException>(() => t.StartCoroutine(WaitThenMark(0.1f, [], "x")));
        Assert.Equal(0, e.Scheduler.PendingCount);
    }
}
