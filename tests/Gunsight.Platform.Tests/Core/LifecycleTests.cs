/*
 * Checks which lifecycle calls a behaviour receives, in what order, and whether they come at once
 * or wait for a frame. Probe writes one labelled line per call into a list, and giving the same
 * list to several probes turns the order across objects into one sequence to compare. Every test
 * creates its own engine and advances it with Frame or Frames, so tests share no state. Assertions
 * placed before a frame pin what a call does immediately; those placed after it pin what the frame
 * adds.
 */
using System.Collections;
using Gunsight.Platform;

namespace Gunsight.Platform.Tests.Core;

/// <summary>Records every lifecycle call it receives into a shared journal.</summary>
internal sealed class Probe : Behaviour
{
    /// <summary>
    /// AddProbe replaces this list only after AddComponent has returned, so a call made inside
    /// AddComponent would land in the initial list and be missing from the caller's journal.
    /// </summary>
    public List<string> Journal = new();
    public string Label = "p";
    /// <summary>
    /// Runs inside Update, after the Update line is noted, which lets a test spawn or destroy
    /// objects in the middle of a frame.
    /// </summary>
    public Action<Probe>? OnUpdate;

    private void Note(string what) => Journal.Add($"{Label}.{what}");
    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void Update() { Note("Update"); OnUpdate?.Invoke(this); }
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
}

internal sealed class FocusWatcher : Behaviour
{
    public readonly List<bool> Calls = new();
    protected internal override void OnApplicationFocus(bool hasFocus) => Calls.Add(hasFocus);
}

public class LifecycleTests
{
    [Fact]
    public void Focus_changes_reach_live_behaviours_with_the_hook_once_per_change_and_at_once()
    {
        var e = TestEngine.Create();
        var watcher = new GameObject(e, "Watcher").AddComponent<FocusWatcher>();
        var asleep = new GameObject(e, "Asleep").AddComponent<FocusWatcher>();
        asleep.GameObject.SetActive(false);
        e.Frame(0.02f);

        e.App.SetFocused(true); // no change: the window starts focused
        e.App.SetFocused(false);
        e.App.SetFocused(false);
        // Two SetFocused(false) calls leave one entry, and no frame has run since them, so
        // delivery happens inside the call.
        Assert.Equal([false], watcher.Calls);
        Assert.False(e.App.IsFocused);

        // The watcher misses the change to true while disabled, and enabling it does not replay
        // that change. It therefore ends with two false entries, while the other one, inactive for
        // the earlier changes, has just the last.
        watcher.Enabled = false;
        e.App.SetFocused(true);
        watcher.Enabled = true;
        asleep.GameObject.SetActive(true);
        e.App.SetFocused(false);

        Assert.Equal([false, false], watcher.Calls);
        Assert.Equal([false], asleep.Calls);
    }

    private static Probe AddProbe(GameObject go, List<string> journal, string label)
    {
        var p = go.AddComponent<Probe>();
        p.Journal = journal;
        p.Label = label;
        return p;
    }

    [Fact]
    public void Scene_objects_wake_after_the_whole_tree_is_built_then_start_before_first_update()
    {
        var e = TestEngine.Create();
        var journal = new List<string>();
        e.Scenes.Register("S", eng =>
        {
            var a = new GameObject(eng, "A");
            AddProbe(a, journal, "a");
            journal.Add("built a");
            var b = a.AddChild("B");
            AddProbe(b, journal, "b");
            journal.Add("built b");
        });
        e.Scenes.LoadScene("S");
        Assert.Empty(journal); // takes effect next frame
        e.Frame(0.02f);
        // Awake and OnEnable run as a pair per object, parent first. Start then runs for both
        // objects before either gets an Update, so an Update may rely on the other object having
        // started.
        Assert.Equal(new[] { "built a", "built b", "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable", "a.Start", "b.Start", "a.Update", "b.Update" }, journal);
    }

    [Fact]
    public void Inactive_object_gets_no_calls_until_activated_and_activating_twice_calls_nothing()
    {
        var e = TestEngine.Create();
        var journal = new List<string>();
        var go = new GameObject(e, "X");
        // Deactivating before the probe is added keeps Awake back until the journal and label are
        // in place.
        go.SetActive(false);
        AddProbe(go, journal, "x");
        e.Frames(2);
        Assert.Empty(journal);

        go.SetActive(true);
        go.SetActive(true);
        Assert.Equal(new[] { "x.Awake", "x.OnEnable" }, journal);
        e.Frame(0.02f);
        Assert.Equal(new[] { "x.Awake", "x.OnEnable", "x.Start", "x.Update" }, journal);

        // Going inactive and active again repeats OnEnable but not Awake, and both calls arrive
        // without a frame.
        go.SetActive(false);
        go.SetActive(true);
        Assert.Equal(new[] { "x.Awake", "x.OnEnable", "x.Start", "x.Update", "x.OnDisable", "x.OnEnable" }, journal);
    }

    [Fact]
    public void Disabled_component_wakes_but_does_not_enable_or_start()
    {
        var e = TestEngine.Create();
        var journal = new List<string>();
        var go = new GameObject(e, "X");
        go.SetActive(false);
        var p = AddProbe(go, journal, "x");
        // Cleared while the object is still inactive, so activation meets a component that is
        // already disabled: Awake depends on the object alone, OnEnable and Start also on Enabled.
        p.Enabled = false;
        go.SetActive(true);
        e.Frame(0.02f);
        Assert.Equal(new[] { "x.Awake" }, journal);
        p.Enabled = true;
        e.Frame(0.02f);
        Assert.Equal(new[] { "x.Awake", "x.OnEnable", "x.Start", "x.Update" }, journal);
    }

    [Fact]
    public void Object_instantiated_mid_frame_starts_before_its_first_update_next_frame()
    {
        var e = TestEngine.Create();
        var journal = new List<string>();
        var template = new GameObject(e, "T");
        template.SetActive(false);
        AddProbe(template, journal, "t");
        var spawner = AddProbe(new GameObject(e, "S"), new List<string>(), "s");
        GameObject? copy = null;
        spawner.OnUpdate = s =>
        {
            // The hook runs in every frame, so without this check the second frame would make
            // another copy and replace the one under test.
            if (copy != null) return;
            var c = e.Instantiate(template, default, System.Numerics.Quaternion.Identity);
            c.SetActive(true);
            copy = c;
        };
        e.Frame(0.02f);
        // The copy has its own journal: lists are copied with the component, like any field value.
        var copied = copy!.GetComponent<Probe>()!;
        Assert.NotSame(journal, copied.Journal);
        Assert.Equal(new[] { "t.Awake", "t.OnEnable" }, copied.Journal);
        e.Frame(0.02f);
        Assert.Equal(new[] { "t.Awake", "t.OnEnable", "t.Start", "t.Update" }, copied.Journal);
        Assert.Empty(journal);
    }

    [Fact]
    public void Destroy_takes_effect_after_the_frame_updates_and_twice_is_harmless()
    {
        var e = TestEngine.Create();
        var journal = new List<string>();
        var victim = new GameObject(e, "V");
        AddProbe(victim, journal, "v");
        var killer = AddProbe(new GameObject(e, "K"), new List<string>(), "k");
        e.Frame(0.02f);
        journal.Clear();
        killer.OnUpdate = _ => { e.Destroy(victim); e.Destroy(victim); };
        e.Frame(0.02f);
        Assert.True(victim.IsDestroyed);
        Assert.Contains("v.OnDisable", journal);
        Assert.Equal("v.OnDestroy", journal[^1]);
        Assert.Null(e.Find("V"));
        e.Frame(0.02f);
        // The extra frame gives a second queued destroy the chance to show up as another
        // OnDestroy.
        Assert.Equal(1, journal.Count(j => j == "v.OnDestroy"));
    }

    [Fact]
    public void Delayed_destroy_waits_in_game_time()
    {
        var e = TestEngine.Create();
        var go = new GameObject(e, "D");
        e.Destroy(go, 1f);
        e.Frames(49); // 0.98 s
        Assert.False(go.IsDestroyed);
        // 51 frames make 1.02 s. Stepping from 0.98 s past the 1 s mark avoids depending on how 50
        // additions of 0.02 round.
        e.Frames(2);
        Assert.True(go.IsDestroyed);
    }
}
