/*
 * Steps a test engine frame by frame and checks which trigger calls two colliders raise, in what
 * order, and when a contact ends. Make puts a collider and a TriggerLog on one object and points
 * the log at the test's own list, so calls from several objects land in one journal in the order
 * they arrive. The contact tests clear that journal between phases, so each assertion sees only
 * what the last phase added. The shape tests run no frames: they compute world shapes straight
 * from colliders and ask Geometry.Overlap, first for hand-picked distances and then against a
 * sampled reference.
 */
using System.Numerics;
using Gunsight.Platform;

namespace Gunsight.Platform.Tests.Physics;

/// <summary>Writes every trigger call it receives as "owner+other" or "owner-other".</summary>
internal sealed class TriggerLog : Behaviour
{
    /// <summary>
    /// Replaced by Make with the list of the running test. Because logs share that list, the order
    /// of calls across objects can be checked, not just the calls of one object.
    /// </summary>
    public List<string> Journal = new();
    protected internal override void OnTriggerEnter(Collider other) => Journal.Add($"{Name}+{other.Name}");
    protected internal override void OnTriggerExit(Collider other) => Journal.Add($"{Name}-{other.Name}");
}

public class TriggerTests
{
    /// <summary>
    /// The journal is swapped in before the caller runs a frame, so no call made during a frame
    /// ends up in the log's own default list.
    /// </summary>
    private static (GameObject go, T collider) Make<T>(Engine e, string name, Vector3 at, List<string> journal, bool trigger) where T : Collider, new()
    {
        var go = new GameObject(e, name);
        go.Transform.Position = at;
        var c = go.AddComponent<T>();
        c.IsTrigger = trigger;
        go.AddComponent<TriggerLog>().Journal = journal;
        return (go, c);
    }

    [Fact]
    public void Enter_and_exit_reach_both_objects_once_per_contact()
    {
        var e = TestEngine.Create();
        var journal = new List<string>();
        var (target, _) = Make<SphereCollider>(e, "target", Vector3.Zero, journal, trigger: true);
        // The start is offset by 0.05 so that no step lands on the touching distance of 1, where
        // float rounding would decide the result. After step n the tank is at x = -4.95 + 0.1 n:
        // -1.05 at step 39, -0.95 at step 40, 0.95 at step 59 and 1.05 at step 60.
        var (tank, _) = Make<BoxCollider>(e, "tank", new Vector3(-5.05f, 0, 0), journal, trigger: false);

        // The tank drives through the target, 0.1 units per step; box half 0.5 and radius 0.5 touch for |x| <= 1.
        int enterStep = -1, exitStep = -1;
        for (int step = 0; step < 100; step++)
        {
            tank.Transform.Position += new Vector3(0.1f, 0, 0);
            e.Frame(0.02f);
            // One contact writes two entries, one per object, so a count of 2 marks the enter and
            // 4 the exit. The test for a negative value keeps the first step that got there.
            if (enterStep < 0 && journal.Count >= 2) enterStep = step;
            if (exitStep < 0 && journal.Count >= 4) exitStep = step;
        }
        Assert.Equal(new[] { "target+tank", "tank+target", "target-tank", "tank-target" }, journal);
        Assert.Equal(40, enterStep); // x = -0.95
        Assert.Equal(60, exitStep);  // x = 1.05
        // The pair must also be forgotten, not only reported as ended.
        Assert.Equal(0, e.Physics.ContactCount);
    }

    [Fact]
    public void Two_solid_colliders_raise_nothing_and_two_triggers_do()
    {
        var e = TestEngine.Create();
        var journal = new List<string>();
        Make<BoxCollider>(e, "a", Vector3.Zero, journal, trigger: false);
        Make<SphereCollider>(e, "b", new Vector3(0.5f, 0, 0), journal, trigger: false);
        // The two solids overlap here, their centres being 0.5 apart, so the empty journal is due
        // to neither being a trigger.
        e.Frames(3);
        Assert.Empty(journal);

        // Only c is a trigger, and one trigger in a pair is enough. It meets both solids, which
        // makes two pairs and four calls. Three frames run, so the count of 4 also shows that a
        // lasting contact does not enter again.
        Make<CapsuleCollider>(e, "c", new Vector3(0, 0.5f, 0), journal, trigger: true);
        e.Frames(3);
        Assert.Equal(4, journal.Count);
        // Membership is checked instead of sequence, so this test leaves the order between the two
        // pairs open.
        Assert.Contains("c+a", journal);
        Assert.Contains("a+c", journal);
        Assert.Contains("c+b", journal);
        Assert.Contains("b+c", journal);
    }

    [Fact]
    public void Disabling_deactivating_and_destroying_end_the_contact()
    {
        var e = TestEngine.Create();
        var journal = new List<string>();
        var (_, trigger) = Make<SphereCollider>(e, "zone", Vector3.Zero, journal, trigger: true);
        var (enemy, body) = Make<BoxCollider>(e, "enemy", Vector3.Zero, journal, trigger: false);
        e.Frame(0.02f);
        Assert.Equal(new[] { "zone+enemy", "enemy+zone" }, journal);

        journal.Clear();
        body.Enabled = false;
        // The second frame would reveal an exit that is raised twice.
        e.Frames(2);
        Assert.Equal(new[] { "zone-enemy", "enemy-zone" }, journal); // the enemy's behaviour is still live

        journal.Clear();
        body.Enabled = true;
        // Enabling the collider again while it still overlaps counts as a new contact, with its
        // own pair of enter calls.
        e.Frame(0.02f);
        Assert.Equal(2, journal.Count);
        journal.Clear();
        enemy.SetActive(false);
        e.Frame(0.02f);
        Assert.Equal(new[] { "zone-enemy" }, journal); // an inactive object gets no calls

        journal.Clear();
        enemy.SetActive(true);
        // This frame lets the contact form again before the object is destroyed. The journal is
        // not cleared in between, so the final assertion covers both enters and the one exit that
        // the surviving zone hears.
        e.Frame(0.02f);
        e.Destroy(enemy);
        e.Frames(2);
        Assert.Equal(new[] { "zone+enemy", "enemy+zone", "zone-enemy" }, journal);
        Assert.Equal(0, e.Physics.ContactCount);
        _ = trigger;
    }

    [Fact]
    public void No_contacts_at_time_scale_zero_and_none_between_colliders_of_one_object()
    {
        var e = TestEngine.Create();
        var journal = new List<string>();
        var (tank, _) = Make<BoxCollider>(e, "tank", Vector3.Zero, journal, trigger: false);
        tank.AddComponent<CapsuleCollider>().IsTrigger = true; // the tank's own crush volume
        // The two colliders overlap and one is a trigger, so belonging to the same object is the
        // only thing that keeps them silent.
        e.Frames(2);
        Assert.Empty(journal);

        e.Time.TimeScale = 0;
        // The enemy appears on top of the tank while time stands still. The contact must wait, not
        // get lost: the first frame after time resumes reports it.
        Make<BoxCollider>(e, "enemy", Vector3.Zero, journal, trigger: false);
        e.Frames(3);
        Assert.Empty(journal);
        e.Time.TimeScale = 1;
        e.Frame(0.02f);
        // Two entries and not four: the enemy touches the tank's box as well, but both of those
        // are solid, so only the capsule pair counts.
        Assert.Equal(new[] { "tank+enemy", "enemy+tank" }, journal);
    }

    [Fact]
    public void A_scene_load_drops_the_old_contacts_without_calls()
    {
        var e = TestEngine.Create();
        var journal = new List<string>();
        e.Scenes.Register("Field", eng =>
        {
            Make<SphereCollider>(eng, "zone", Vector3.Zero, journal, trigger: true);
            Make<BoxCollider>(eng, "enemy", Vector3.Zero, journal, trigger: false);
        });
        e.Scenes.Register("Menu", _ => { });
        e.Scenes.LoadScene("Field");
        e.Frames(2);
        Assert.Equal(2, journal.Count);
        Assert.Equal(1, e.Physics.ContactCount);

        journal.Clear();
        // Unlike a destroyed object, whose partner hears an exit, a scene change takes both sides
        // of the contact away, and neither may be called.
        e.Scenes.LoadScene("Menu");
        e.Frames(2);
        Assert.Empty(journal);
        Assert.Equal(0, e.Physics.ContactCount);
        Assert.Empty(e.Physics.Colliders);
    }

    /// <summary>
    /// Each name selects a case label in Shapes_overlap_exactly and must match it letter for
    /// letter, since any other name runs the default branch, the two touching spheres.
    /// </summary>
    public static TheoryData<string, bool> OverlapCases() => new()
    {
        // Unit boxes (half 0.5): side by side, then one turned 45 degrees about y whose corner reaches 0.707.
        { "box box spaced 1.01", false },
        { "box box spaced 0.99", true },
        { "box box turned, spaced 1.2", true },
        { "box box turned, spaced 1.22", false },
        { "box box turned both axes near corner", false },
        { "sphere box corner", false },
        { "sphere box face", true },
        { "capsule box crossing", true },
        { "capsule box passing", false },
        { "capsule capsule crossed", true },
        { "capsule capsule parallel, clear", false },
        { "sphere sphere touching", true },
    };

    /// <summary>
    /// The shapes are computed directly from the transforms, without a physics step, and the
    /// question is put both ways round because the answer must not depend on argument order.
    /// </summary>
    [Theory]
    [MemberData(nameof(OverlapCases))]
    public void Shapes_overlap_exactly(string name, bool expected)
    {
        var e = TestEngine.Create();
        Collider A, B;
        GameObject Obj(Vector3 at, Vector3 euler)
        {
            var go = new GameObject(e, "o");
            go.Transform.Position = at;
            go.Transform.EulerAngles = euler;
            return go;
        }
        BoxCollider UnitBox(Vector3 at, Vector3 euler) => Obj(at, euler).AddComponent<BoxCollider>();
        CapsuleCollider Cap(Vector3 at, Vector3 euler, float r, float h)
        {
            var c = Obj(at, euler).AddComponent<CapsuleCollider>();
            c.Radius = r;
            c.Height = h;
            return c;
        }
        SphereCollider Ball(Vector3 at, float r)
        {
            var c = Obj(at, Vector3.Zero).AddComponent<SphereCollider>();
            c.Radius = r;
            return c;
        }
        switch (name)
        {
            case "box box spaced 1.01": A = UnitBox(Vector3.Zero, default); B = UnitBox(new(1.01f, 0, 0), default); break;
            case "box box spaced 0.99": A = UnitBox(Vector3.Zero, default); B = UnitBox(new(0.99f, 0, 0), default); break;
            // The touching distance is 0.5 + 0.707 = 1.207, so 1.2 overlaps and 1.22 in the next
            // case does not.
            case "box box turned, spaced 1.2": A = UnitBox(Vector3.Zero, default); B = UnitBox(new(1.2f, 0, 0), new(0, 45, 0)); break;
            case "box box turned, spaced 1.22": A = UnitBox(Vector3.Zero, default); B = UnitBox(new(1.22f, 0, 0), new(0, 45, 0)); break;
            // Corner-to-corner along the diagonal: the boxes' bounds overlap but a face axis separates them.
            case "box box turned both axes near corner": A = UnitBox(Vector3.Zero, default); B = UnitBox(new(0.9f, 0.9f, 0), new(0, 0, 45)); break;
            // Sphere off the box corner along the diagonal: its bounds overlap the box, the sphere does not.
            case "sphere box corner": A = UnitBox(Vector3.Zero, default); B = Ball(new(0.9f, 0.9f, 0.9f), 0.6f); break;
            // The ball's centre is 0.4 from the face at x = 0.5, just under its radius of 0.41.
            case "sphere box face": A = UnitBox(Vector3.Zero, default); B = Ball(new(0.9f, 0, 0), 0.41f); break;
            // The capsule's axis runs 0.3 from the face at z = 0.5, inside its radius of 0.35. In
            // the next case the gap is 0.4 and the two are clear.
            case "capsule box crossing": A = UnitBox(Vector3.Zero, default); B = Cap(new(0, 0, 0.8f), new(0, 0, 90), 0.35f, 10); break;
            case "capsule box passing": A = UnitBox(Vector3.Zero, default); B = Cap(new(0, 0, 0.9f), new(0, 0, 90), 0.35f, 10); break;
            case "capsule capsule crossed": A = Cap(Vector3.Zero, default, 0.3f, 4); B = Cap(new(0, 1, 0.55f), new(90, 0, 0), 0.3f, 4); break;
            // The axes are 0.61 apart and the radii add up to 0.6.
            case "capsule capsule parallel, clear": A = Cap(Vector3.Zero, default, 0.3f, 4); B = Cap(new(0.61f, 0, 0), default, 0.3f, 4); break;
            // The centre distance equals the sum of the radii, 2, so this case fixes that exact
            // touching counts as overlap.
            default: A = Ball(Vector3.Zero, 1); B = Ball(new(2f, 0, 0), 1); break;
        }
        var sa = WorldShape.Empty;
        var sb = WorldShape.Empty;
        A.ComputeShape(ref sa);
        B.ComputeShape(ref sb);
        Assert.Equal(expected, Geometry.Overlap(sa, sb));
        Assert.Equal(expected, Geometry.Overlap(sb, sa));
    }

    [Fact]
    public void Box_and_capsule_overlap_agrees_with_a_dense_sampling()
    {
        var e = TestEngine.Create();
        // A fixed seed keeps the cases the same on each run, so a failure can be repeated.
        var rng = new System.Random(11);
        float R(float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);
        var boxGo = new GameObject(e, "box");
        var box = boxGo.AddComponent<BoxCollider>();
        var capGo = new GameObject(e, "capsule");
        var cap = capGo.AddComponent<CapsuleCollider>();
        int decided = 0;
        for (int i = 0; i < 400; i++)
        {
            boxGo.Transform.EulerAngles = new Vector3(R(0, 360), R(0, 360), R(0, 360));
            box.Size = new Vector3(R(0.5f, 3), R(0.5f, 3), R(0.5f, 3));
            capGo.Transform.Position = new Vector3(R(-3, 3), R(-3, 3), R(-3, 3));
            capGo.Transform.EulerAngles = new Vector3(R(0, 360), R(0, 360), R(0, 360));
            cap.Radius = R(0.1f, 1);
            // The least height, 2.5, is more than twice the largest radius, so the capsule never
            // shrinks to a sphere.
            cap.Height = R(2.5f, 6);
            var sb = WorldShape.Empty;
            var sc = WorldShape.Empty;
            box.ComputeShape(ref sb);
            cap.ComputeShape(ref sc);

            // Reference: the least distance from many points along the segment to the box.
            float least = float.PositiveInfinity;
            // The segment is at most 6 long, so 2001 points lie no more than 0.003 apart and the
            // sampled distance exceeds the true one by 0.0015 at most. That is well within the
            // 0.01 band skipped below.
            for (int k = 0; k <= 2000; k++)
            {
                var p = Vector3.Lerp(sc.P0, sc.P1, k / 2000f) - sb.Center;
                // Dot products with the box axes turn the point into box coordinates, where
                // clamping to the half sizes gives the nearest point of the box. A point inside
                // clamps to itself and has distance 0.
                var local = new Vector3(Vector3.Dot(p, sb.AxisX), Vector3.Dot(p, sb.AxisY), Vector3.Dot(p, sb.AxisZ));
                least = MathF.Min(least, Vector3.Distance(local, Vector3.Clamp(local, -sb.Half, sb.Half)));
            }
            if (MathF.Abs(least - sc.Radius) < 0.01f) continue; // too close to call by sampling
            decided++;
            Assert.Equal(least < sc.Radius, Geometry.Overlap(sb, sc));
        }
        // Guards against a test that passes because nearly every case was skipped.
        Assert.True(decided > 350);
    }
}
