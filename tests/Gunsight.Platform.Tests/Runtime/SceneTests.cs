/*
 * Exercises scene loading from registration to the switch. A scene is a name with a builder
 * callback; LoadImmediately switches at once, while LoadScene and LoadSceneAsync only ask for a
 * switch that the next Frame carries out. Probe components write their lifecycle calls into a
 * shared journal, from which the tests read the order of teardown and start. Failed loads are
 * checked through the engine's log and BuildFailure.
 */
using Gunsight.Platform;
using Gunsight.Platform.Tests.Core;

namespace Gunsight.Platform.Tests.Runtime;

public class SceneTests
{
    /// <summary>
    /// Registers two scenes with one probe each. The order of registration sets the index, so
    /// LoadScene(1) means "Second".
    /// </summary>
    private static Engine TwoScenes(List<string> journal)
    {
        var e = TestEngine.Create();
        e.Scenes.Register("First", eng =>
        {
            // Journal and Label are set only after AddComponent, yet Awake is recorded with them,
            // because lifecycle calls wait until the builder has returned.
            var p = new GameObject(eng, "FirstRoot").AddComponent<Probe>();
            p.Journal = journal; p.Label = "first";
        });
        e.Scenes.Register("Second", eng =>
        {
            var p = new GameObject(eng, "SecondRoot").AddComponent<Probe>();
            p.Journal = journal; p.Label = "second";
        });
        return e;
    }

    [Fact]
    public void A_load_takes_effect_at_the_start_of_the_next_frame_and_destroys_the_old_scene()
    {
        var journal = new List<string>();
        var e = TwoScenes(journal);
        e.Scenes.LoadImmediately("First");
        e.Frame(0.02f);
        // Drops the start-up calls of the first scene, so that the journal holds only what the
        // switch causes.
        journal.Clear();

        e.Scenes.LoadScene(1);
        // The request alone changes nothing: the old scene stays active and its objects can be
        // found until the next Frame.
        Assert.Equal("First", e.Scenes.ActiveSceneName);
        Assert.NotNull(e.Find("FirstRoot"));
        e.Frame(0.02f);
        Assert.Equal("Second", e.Scenes.ActiveSceneName);
        Assert.Null(e.Find("FirstRoot"));
        // The old scene is torn down completely before the new one wakes, and the new one gets its
        // first Update in that same frame.
        Assert.Equal(new[] { "first.OnDisable", "first.OnDestroy", "second.Awake", "second.OnEnable", "second.Start", "second.Update" }, journal);
    }

    [Fact]
    public void Objects_kept_across_loads_survive_and_their_sequences_go_on()
    {
        var journal = new List<string>();
        var e = TwoScenes(journal);
        e.Scenes.LoadImmediately("First");
        var keeper = new GameObject(e, "Keeper");
        var probe = keeper.AddComponent<Probe>();
        // The mark has to be set before the Frame that switches scenes, since that is when the old
        // scene's objects are destroyed.
        e.DontDestroyOnLoad(keeper);
        e.Scenes.LoadScene("Second");
        e.Frame(0.02f);
        Assert.False(keeper.IsDestroyed);
        Assert.Same(keeper, e.Find("Keeper"));
        Assert.True(probe.IsActiveAndEnabled);
    }

    [Fact]
    public void Async_load_reports_completion_after_the_switch()
    {
        var e = TwoScenes(new List<string>());
        e.Scenes.LoadImmediately("First");
        var op = e.Scenes.LoadSceneAsync("Second");
        Assert.False(op.IsDone);
        e.Frame(0.02f);
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("Second", e.Scenes.ActiveSceneName);
    }

    /// <summary>
    /// A null name selects the overload by index. With two scenes registered, index 7 is out of
    /// range; the -1 beside "Nowhere" is not used.
    /// </summary>
    [Theory]
    [InlineData("Nowhere", -1)]
    [InlineData(null, 7)]
    public void An_unknown_scene_logs_an_error_and_the_current_scene_keeps_running(string? name, int index)
    {
        var e = TwoScenes(new List<string>());
        e.Scenes.LoadImmediately("First");
        if (name != null) e.Scenes.LoadScene(name); else e.Scenes.LoadScene(index);
        e.Frame(0.02f);
        Assert.Equal("First", e.Scenes.ActiveSceneName);
        Assert.NotNull(e.Find("FirstRoot"));
        Assert.Contains(e.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("could not be loaded"));
    }

    [Fact]
    public void A_builder_that_throws_is_logged_and_remembered_as_the_build_failure()
    {
        var e = TestEngine.Create();
        e.Scenes.Register("Good", eng => new GameObject(eng, "Root"));
        e.Scenes.Register("Broken", _ => throw new InvalidOperationException("no such object"));
        e.Scenes.LoadImmediately("Good");
        Assert.Null(e.Scenes.BuildFailure);

        e.Scenes.LoadScene("Broken");
        // The builder's exception does not leave Frame; it turns into a log line and the
        // BuildFailure text.
        e.Frame(0.02f);

        Assert.Equal("the scene \"Broken\" could not be built (InvalidOperationException: no such object)", e.Scenes.BuildFailure);
        Assert.Contains(e.Log.Lines, l => l.Level == LogLevel.Error && l.Text.StartsWith("Exception in building scene \"Broken\"", StringComparison.Ordinal));
        // The first failure stays what it says, whatever follows.
        e.Scenes.LoadImmediately("Good");
        // A later load that succeeds does not clear the failure.
        Assert.Contains("\"Broken\"", e.Scenes.BuildFailure);
    }

    [Fact]
    public void A_builder_makes_the_whole_tree_before_any_lifecycle_call()
    {
        var e = TestEngine.Create();
        // Starting at -1 tells an Awake that never ran apart from one that saw no children.
        int childrenSeenAtAwake = -1;
        e.Scenes.Register("S", eng =>
        {
            var root = new GameObject(eng, "Root");
            // The children are added after this component, so an Awake called from within
            // AddComponent would report 0 instead of 2.
            root.AddComponent<CountOnAwake>().Seen = n => childrenSeenAtAwake = n;
            root.AddChild("A");
            root.AddChild("B");
        });
        e.Scenes.LoadImmediately("S");
        Assert.Equal(2, childrenSeenAtAwake);
    }

    private sealed class CountOnAwake : Behaviour
    {
        public Action<int>? Seen;
        protected internal override void Awake() => Seen?.Invoke(Transform.ChildCount);
    }
}
