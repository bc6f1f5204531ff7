/*
 * Exercises game objects as data: copying them, finding them by name, tag or path, parenting them,
 * and turning local poses into world poses. Holder has fields that refer to objects and components
 * directly, in an array and in a list, while Samples holds plain values, so the copy tests can
 * tell references that must be repointed from data that must be duplicated. Tests that need an
 * engine create a fresh one and mostly check results without running a frame. Identity checks use
 * Same and NotSame; vectors that pass through rotation or scale are compared with AssertNear.
 */
using System.Numerics;
using Gunsight.Platform;

namespace Gunsight.Platform.Tests.Core;

internal sealed class Holder : Behaviour
{
    public GameObject? Inside;
    public Transform? InsideTransform;
    public Holder? Sibling;
    public GameObject? Outside;
    public GameObject[] Many = [];
    /// <summary>
    /// Typed as the base Component so that one list can mix a Holder, a Transform and a null; the
    /// copy has to decide entry by entry which ones to repoint.
    /// </summary>
    public List<Component?> Mixed = new();
    public int Value;
}

internal sealed class Samples : Behaviour
{
    public float[] Heights = [];
    public List<int> Counts = new();
    public Vector3[] Points = [];
}

public class ObjectTests
{
    [Fact]
    public void Copying_a_component_copies_arrays_and_lists_of_plain_values_whole_without_boxing_each_item()
    {
        var e = TestEngine.Create();
        var small = new GameObject(e, "Small");
        // The baseline object has the same component with empty collections, so subtracting its
        // cost leaves what the filled collections add.
        small.AddComponent<Samples>();
        var big = new GameObject(e, "Big");
        var samples = big.AddComponent<Samples>();
        samples.Heights = new float[10_000];
        for (int i = 0; i < samples.Heights.Length; i++) samples.Heights[i] = i * 0.5f;
        samples.Counts = [1, 2, 3];
        samples.Points = [new Vector3(1, 2, 3)];
        // Warm up the field cache and the code paths, so the measure counts only the copy itself.
        e.Instantiate(small);
        e.Instantiate(big);

        // The fewest extra bytes of a few copies: a copy that happens to grow one of the engine's own
        // lists (or the runtime's) pays for that once, on top of the array.
        long extra = long.MaxValue;
        Samples copy = null!;
        for (int round = 0; round < 5; round++)
        {
            // This counter covers the current thread only, so tests running in parallel on other
            // threads do not disturb the measure.
            long before = GC.GetAllocatedBytesForCurrentThread();
            e.Instantiate(small);
            long baseline = GC.GetAllocatedBytesForCurrentThread() - before;
            before = GC.GetAllocatedBytesForCurrentThread();
            copy = e.Instantiate(big).GetComponent<Samples>()!;
            long withArray = GC.GetAllocatedBytesForCurrentThread() - before;
            extra = Math.Min(extra, withArray - baseline);
        }

        // About the 40,000 bytes of the array itself; boxing each item would cost six times as much.
        Assert.InRange(extra, 38_000, 46_000); // a few hundred bytes of noise either way
        Assert.NotSame(samples.Heights, copy.Heights);
        Assert.Equal(samples.Heights, copy.Heights);
        Assert.NotSame(samples.Counts, copy.Counts);
        Assert.Equal([1, 2, 3], copy.Counts);
        Assert.Equal(samples.Points, copy.Points);
        // Writing to the copy shows that the storage is separate: the source keeps 5 * 0.5 = 2.5
        // at that index.
        copy.Heights[5] = -1;
        Assert.Equal(2.5f, samples.Heights[5]);
    }

    [Fact]
    public void Instantiate_repoints_references_inside_the_copy_and_keeps_outside_ones()
    {
        var e = TestEngine.Create();
        var outside = new GameObject(e, "Outside");
        var root = new GameObject(e, "Root");
        var child = root.AddChild("Child");
        var h = root.AddComponent<Holder>();
        var hc = child.AddComponent<Holder>();
        h.Inside = child;
        h.InsideTransform = child.Transform;
        h.Sibling = hc;
        h.Outside = outside;
        h.Many = [child, outside];
        h.Mixed = [hc, null, outside.Transform];
        h.Value = 7;

        var copy = e.Instantiate(root, new Vector3(1, 2, 3), Quaternion.Identity);
        var ch = copy.GetComponent<Holder>()!;
        // The child is looked up through the copied hierarchy, not through the Holder's fields, so
        // it is an independent answer to compare those fields with.
        var copyChild = copy.Transform.Find("Child")!.GameObject;

        Assert.NotSame(root, copy);
        Assert.Same(copyChild, ch.Inside);
        Assert.Same(copyChild.Transform, ch.InsideTransform);
        Assert.Same(copyChild.GetComponent<Holder>(), ch.Sibling);
        Assert.Same(outside, ch.Outside);
        // Within one array the entry inside the copied tree is repointed and the outside one kept,
        // so the choice is made per element and not per field.
        Assert.Equal(new[] { copyChild, outside }, ch.Many);
        Assert.Same(child, h.Many[0]); // the original's array is untouched
        Assert.Same(copyChild.GetComponent<Holder>(), ch.Mixed[0]);
        Assert.Same(outside.Transform, ch.Mixed[2]);
        Assert.Equal(7, ch.Value);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);

        ch.Value = 9;
        Assert.Equal(7, h.Value);
    }

    [Fact]
    public void Find_by_name_sees_active_objects_only_but_children_are_found_whether_active_or_not()
    {
        var e = TestEngine.Create();
        var level = new GameObject(e, "Level3");
        var props = level.AddChild("L3");
        props.SetActive(false);
        Assert.Same(level, e.Find("Level3"));
        Assert.Null(e.Find("L3"));
        Assert.Same(props.Transform, level.Transform.Find("L3"));

        level.SetActive(false);
        // With the parent inactive too, the engine-wide search finds neither object, while the
        // search from the parent's Transform still reaches the child.
        Assert.Null(e.Find("Level3"));
        Assert.Same(props.Transform, level.Transform.Find("L3"));
    }

    [Fact]
    public void Find_with_tag_and_child_paths()
    {
        var e = TestEngine.Create();
        var enemy = new GameObject(e, "EnemyTp1") { Tag = "Enemybody" };
        var bar = enemy.AddChild("EnemyHealthCanv").AddChild("Slider");
        Assert.Same(enemy, e.FindWithTag("Enemybody"));
        // Each name between slashes goes one level down; a path whose last name is missing gives
        // null, even though its first part exists.
        Assert.Same(bar.Transform, enemy.Transform.Find("EnemyHealthCanv/Slider"));
        Assert.Null(enemy.Transform.Find("EnemyHealthCanv/Missing"));
    }

    [Fact]
    public void Find_with_tag_takes_the_first_active_object_depth_first_without_allocating()
    {
        var e = TestEngine.Create();
        var hidden = new GameObject(e, "Hidden");
        // This child is not deactivated itself. It must be skipped because its parent is inactive,
        // so the search has to respect the state of ancestors.
        hidden.AddChild("UnderHidden").Tag = "MainCamera";
        hidden.SetActive(false);
        var gone = new GameObject(e, "Gone") { Tag = "MainCamera" };
        var player = new GameObject(e, "Player");
        var body = player.AddChild("Body");
        var view = body.AddChild("Main Camera");
        view.Tag = "MainCamera";
        player.AddChild("Spare Camera").Tag = "MainCamera";   // after the deeper one: depth first
        var later = new GameObject(e, "Later") { Tag = "MainCamera" };
        body.Tag = "Player";
        var posts = new GameObject(e, "Posts");
        posts.AddChild("Post").Tag = "Enemybody";
        e.ActivateAll();
        e.DestroyImmediate(gone);

        Assert.Same(view, e.FindWithTag("MainCamera"));
        Assert.Same(body, e.FindWithTag("Player"));
        Assert.Null(e.FindWithTag("Nothing"));
        // The same first object as the full list of tagged objects names.
        foreach (var tag in new[] { "MainCamera", "Player", "Enemybody" })
            Assert.Same(e.FindGameObjectsWithTag(tag)[0], e.FindWithTag(tag));

        // The lookups above have already run this code once, so one-time costs are out of the way.
        // A hundred calls must then add exactly zero bytes.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) e.FindWithTag("Enemybody");
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // Candidates are taken away in search order: without the deep camera its parent's sibling
        // branch wins, and with the whole player inactive the search moves on to the next root.
        view.SetActive(false);
        Assert.Equal("Spare Camera", e.FindWithTag("MainCamera")!.Name);
        player.SetActive(false);
        Assert.Same(later, e.FindWithTag("MainCamera"));
    }

    [Fact]
    public void SetParent_refuses_a_cycle_with_a_clear_message()
    {
        var e = TestEngine.Create();
        var a = new GameObject(e, "A");
        var b = a.AddChild("B");
        var ex = Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
        Assert.Contains("descendants", ex.Message);
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(a.Transform));
        // Both refused calls must leave the hierarchy as it was, so the check for a cycle has to
        // come before any change.
        Assert.Null(a.Transform.Parent);
    }

    [Fact]
    public void SetParent_keeps_the_world_pose_when_asked_and_the_local_pose_otherwise()
    {
        var e = TestEngine.Create();
        var parent = new GameObject(e, "P");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = MathUtil.FromEuler(0, 90, 0);
        var child = new GameObject(e, "C");
        child.Transform.Position = new Vector3(10, 0, 5);

        // The child lies 5 units along world +z from a parent turned by +90, so keeping its world
        // position means its local position becomes (-5, 0, 0).
        child.Transform.SetParent(parent.Transform, worldPositionStays: true);
        AssertNear(new Vector3(10, 0, 5), child.Transform.Position);

        var other = new GameObject(e, "O");
        other.Transform.LocalPosition = new Vector3(0, 0, 1);
        // Here the local (0, 0, 1) is kept and the world position changes instead: the parent's
        // turn makes it (1, 0, 0), and adding the parent's x of 10 gives 11.
        other.Transform.SetParent(parent.Transform, worldPositionStays: false);
        AssertNear(new Vector3(0, 0, 1), other.Transform.LocalPosition);
        AssertNear(new Vector3(11, 0, 0), other.Transform.Position); // forward of a +90 turn is +x
    }

    [Theory]
    // A turn of +90 about y maps forward to +x (clockwise seen from above).
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f)]
    [InlineData(0f, -90f, 0f, -1f, 0f, 0f)]
    [InlineData(0f, 180f, 0f, 0f, 0f, -1f)]
    // A positive tilt looks down.
    [InlineData(10f, 0f, 0f, 0f, -0.17364818f, 0.98480775f)]
    [InlineData(-26f, 0f, 0f, 0f, 0.43837115f, 0.89879405f)]
    public void Euler_conventions_for_the_forward_axis(float x, float y, float z, float fx, float fy, float fz)
    {
        var e = TestEngine.Create();
        var go = new GameObject(e, "V");
        go.Transform.EulerAngles = new Vector3(x, y, z);
        // For a pure tilt of x degrees the forward axis is (0, -sin x, cos x). With 10 degrees
        // that gives -0.1736 and 0.9848, and with -26 degrees the y part turns positive.
        AssertNear(new Vector3(fx, fy, fz), go.Transform.Forward);
    }

    [Theory]
    [InlineData(10f, 30f, 0f)]
    [InlineData(350f, 200f, 15f)]
    [InlineData(90f, 45f, 0f)]
    public void Euler_angles_read_back_as_the_same_rotation(float x, float y, float z)
    {
        var q = MathUtil.FromEuler(x, y, z);
        var back = MathUtil.FromEuler(MathUtil.ToEuler(q));
        // Rotations are compared, not the three angles, because different angles can describe one
        // rotation. At a tilt of 90 the other two angles turn about the same axis, so that case
        // cannot be read back uniquely.
        Assert.True(MathUtil.Angle(q, back) < 0.05f, $"{MathUtil.ToEuler(q)}");
    }

    [Fact]
    public void Look_rotation_points_forward_at_the_target_with_up_kept_up()
    {
        // The direction is level and halfway between +z and +x, so up stays exactly up and the yaw
        // is 45 degrees.
        var q = MathUtil.LookRotation(new Vector3(1, 0, 1), Vector3.UnitY);
        AssertNear(Vector3.Normalize(new Vector3(1, 0, 1)), Vector3.Transform(Vector3.UnitZ, q));
        AssertNear(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, q));
        Assert.Equal(45f, MathUtil.ToEuler(q).Y, 2);
    }

    [Fact]
    public void World_pose_follows_parents_through_scale_and_rotation()
    {
        var e = TestEngine.Create();
        var p = new GameObject(e, "P");
        p.Transform.LocalScale = new Vector3(2, 2, 2);
        p.Transform.Rotation = MathUtil.FromEuler(0, 90, 0);
        var c = p.AddChild("C");
        c.Transform.LocalPosition = new Vector3(0, 0, 1);
        // Scale applies first and rotation second: (0, 0, 1) becomes (0, 0, 2), and the +90 turn
        // carries that to (2, 0, 0). InverseTransformPoint undoes both steps.
        AssertNear(new Vector3(2, 0, 0), c.Transform.Position);
        AssertNear(new Vector3(2, 0, 0), p.Transform.TransformPoint(new Vector3(0, 0, 1)));
        AssertNear(new Vector3(0, 0, 1), p.Transform.InverseTransformPoint(new Vector3(2, 0, 0)));
        // The parent moves after the child's world position has been read once, so a stale cached
        // pose would fail the next check.
        p.Transform.Position = new Vector3(0, 5, 0);
        AssertNear(new Vector3(2, 5, 0), c.Transform.Position);
    }

    [Fact]
    public void Layers_have_their_fixed_names()
    {
        Assert.Equal(0, Layers.NameToLayer("Default"));
        Assert.Equal(2, Layers.NameToLayer("Ignore Raycast"));
        Assert.Equal(5, Layers.NameToLayer("UI"));
        // These two layers are only required to lie above 7; their exact numbers are left open.
        Assert.True(Layers.NameToLayer("radarlayer") > 7);
        Assert.True(Layers.NameToLayer("invisiable") > 7);
        // An unknown name gives -1 without throwing, whereas assigning a layer number out of range
        // throws.
        Assert.Equal(-1, Layers.NameToLayer("nope"));
        var go = new GameObject(TestEngine.Create(), "G");
        Assert.Throws<ArgumentOutOfRangeException>(() => go.Layer = 32);
    }

    /// <summary>
    /// The limit applies to the straight-line distance, not to each coordinate. A NaN coordinate
    /// makes the comparison false, so it fails the test and cannot slip through.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");
}
