/*
 * Pins down how LiveList behaves when entries are added or removed while it is being walked.
 * During a walk a removal leaves a hole, so that positions stay put; closing the walk squeezes the
 * holes out and renumbers what is left. The tests open walks by hand with BeginWalk and EndWalk or
 * through a foreach over Walk, and compare both the entries visited and the final order. The last
 * test shows the same rule at work in an engine frame with animators.
 */
using Gunsight.Platform;

namespace Gunsight.Platform.Tests.Runtime;

internal sealed class Entry : Behaviour
{
}

public class LiveListTests
{
    /// <summary>
    /// Gives a list holding five entries in array order, so an index into items is also the entry's
    /// first position in the list.
    /// </summary>
    private static (LiveList<Entry> list, Entry[] items) Five()
    {
        var e = TestEngine.Create();
        var items = new Entry[5];
        for (int i = 0; i < items.Length; i++) items[i] = new GameObject(e, "E" + i).AddComponent<Entry>();
        var list = new LiveList<Entry>(LiveSlot.System);
        foreach (var item in items) list.Add(item);
        return (list, items);
    }

    [Theory]
    // Removed while the walk stands on entry 1: the one walked, one behind, one ahead.
    [InlineData(1, new[] { 0, 1, 2, 3, 4 })]
    [InlineData(0, new[] { 0, 1, 2, 3, 4 })]
    [InlineData(2, new[] { 0, 1, 3, 4 })]
    [InlineData(4, new[] { 0, 1, 2, 3 })]
    public void A_removal_during_a_walk_skips_no_other_entry_and_the_hole_closes_after(int removed, int[] visited)
    {
        var (list, items) = Five();
        var seen = new List<int>();
        list.BeginWalk();
        for (int i = 0; i < list.Count; i++)
        {
            var item = list[i];
            // A removed entry reads as null until the walk is closed, so a walk by index has to
            // step over it.
            if (item == null) continue;
            seen.Add(Array.IndexOf(items, item));
            // Entry 1 is already in seen here, so removing it or entry 0 still gives five visits,
            // while removing 2 or 4 takes that one out of the visits to come.
            if (i == 1) list.Remove(items[removed]);
        }
        Assert.Equal(5, list.Count); // the hole stays while the walk is open
        list.EndWalk();

        Assert.Equal(visited, seen);
        Assert.Equal(4, list.Count);
        Assert.False(list.Contains(items[removed]));
        Assert.Equal(items.Where((_, i) => i != removed), list);
        // Positions were renumbered: every remaining entry can still be removed by its own index.
        foreach (var item in list.ToArray()) list.Remove(item);
        Assert.Empty(list);
    }

    [Fact]
    public void Adds_during_a_walk_go_to_the_end_a_double_add_changes_nothing_and_removed_entries_can_come_back()
    {
        // Traced by item number: 0 1 2 3 4 becomes 1 2 3 4 before the walk, then 1 _ 3 4 0 2
        // during it, and 1 3 4 0 2 once the hole is closed.
        var (list, items) = Five();
        list.Remove(items[0]);
        list.BeginWalk();
        list.Remove(items[2]);
        list.Add(items[0]);
        list.Add(items[3]); // already in: stays where it is
        list.Add(items[2]); // removed in this walk, back at the end
        list.EndWalk();
        Assert.Equal(new[] { items[1], items[3], items[4], items[0], items[2] }, list);
        // Each EndWalk needs its own BeginWalk; one too many throws.
        Assert.Throws<InvalidOperationException>(() => list.EndWalk());
    }

    [Fact]
    public void A_foreach_walk_skips_holes_meets_adds_and_closes_even_when_its_body_throws()
    {
        var (list, items) = Five();
        list.Remove(items[4]);
        var seen = new List<Entry>();
        foreach (var item in list.Walk())
        {
            seen.Add(item);
            // At entry 1 this removes one entry behind and one ahead and appends entry 4, so the
            // walk goes on to 3 and then meets 4.
            if (item == items[1]) { list.Remove(items[0]); list.Remove(items[2]); list.Add(items[4]); }
        }
        Assert.Equal(new[] { items[0], items[1], items[3], items[4] }, seen);
        Assert.Equal(new[] { items[1], items[3], items[4] }, list); // the walk closed: holes gone

        Assert.Throws<InvalidOperationException>(() =>
        {
            foreach (var item in list.Walk())
            {
                // The first entry walked is items[1]. Its removal has to hold although the body
                // throws straight after, which leaves 3 and 4.
                list.Remove(item);
                throw new InvalidOperationException("a callback failed");
            }
        });
        Assert.Equal(new[] { items[3], items[4] }, list);
        list.SortStable(_ => 0); // would throw if the failed walk had stayed open
    }

    [Fact]
    public void One_component_sits_in_lists_of_different_slots_independently()
    {
        // An entry's position is kept per slot, so removing it from the System list must not
        // disturb its place in the LateUpdate list.
        var (updates, items) = Five();
        var late = new LiveList<Entry>(LiveSlot.LateUpdate);
        late.Add(items[3]);
        late.Add(items[1]);
        updates.Remove(items[3]);
        Assert.Equal(new[] { items[3], items[1] }, late);
        Assert.False(updates.Contains(items[3]));
        // The keys are 0 for items[1] and 1 for items[3], which swaps the two. The Remove below
        // then works only if sorting also renumbered the entries.
        late.SortStable(x => x == items[1] ? 0 : 1);
        Assert.Equal(new[] { items[1], items[3] }, late);
        late.Remove(items[3]);
        Assert.Equal(new[] { items[1] }, late);
    }

    [Fact]
    public void An_enter_callback_that_deactivates_another_animators_object_does_not_skip_the_next_animator()
    {
        var e = TestEngine.Create();
        // X is walked before A; removing it shifts every later entry down by one.
        var doomed = new GameObject(e, "X").AddComponent<Animator>();
        var first = new GameObject(e, "A").AddComponent<Animator>();
        var next = new GameObject(e, "B").AddComponent<Animator>();
        // The callback runs while the animators are being stepped, so the deactivation takes X out
        // in the middle of that walk.
        first.AddState("Idle", new AnimationPose(), onEnter: _ => doomed.GameObject.SetActive(false));
        doomed.AddState("Idle", new AnimationPose());
        next.AddState("Idle", new AnimationPose());

        e.Frame(0.02f);

        Assert.Equal("Idle", first.CurrentState);
        Assert.Equal("Idle", next.CurrentState); // stepped in the same frame
        Assert.False(doomed.GameObject.ActiveSelf);
        // X stays inactive for one whole frame before it comes back, and must then be in its state
        // again.
        e.Frame(0.02f);
        doomed.GameObject.SetActive(true);
        e.Frame(0.02f);
        Assert.Equal("Idle", doomed.CurrentState);
    }
}
