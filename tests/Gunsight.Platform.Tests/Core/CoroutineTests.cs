using System.Collections;
using Gunsight.Platform;

namespace Gunsight.Platform.Tests.Core;

internal sealed class Runner : Behaviour { }

public class CoroutineTests
{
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
        e.Frames(7);
        Assert.Empty(marks);
        r.StopAllCoroutines();
        e.Frames(20);
        Assert.Empty(marks);
    }
}
