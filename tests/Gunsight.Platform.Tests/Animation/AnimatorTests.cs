/*
 * Checks the animator that picks the highest-priority state whose condition holds and blends the
 * named children into that state's pose. Most tests build a tank through Tank(), set bool
 * parameters, step frames and read the turret and barrel transforms. A state change is noticed
 * during a frame, and that same frame already counts towards the blend. Children that the current
 * state does not name go back to their rest pose, which the tests check on an original and on a
 * copy.
 */
using System.Numerics;
using Gunsight.Platform;

namespace Gunsight.Platform.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// The three turret heights lie far enough apart that Y shows both the state and how far its
    /// blend has come.
    /// </summary>
    private static readonly Vector3 Rest = new(0, 1, 0);
    private static readonly Vector3 Raised = new(0, 2, 0);
    private static readonly Vector3 Sunk = new(0, -3, 0);

    /// <summary>A tank with a turret and a barrel, and an animator with idle, alerted and dead states.</summary>
    private static (Engine e, Animator anim, Transform turret, Transform barrel) Tank(float blendSeconds = 0.2f)
    {
        var e = TestEngine.Create();
        var tank = new GameObject(e, "EnemyTp1");
        var turret = tank.AddChild("Turret").Transform;
        turret.LocalPosition = Rest;
        var barrel = turret.GameObject.AddChild("Barrel").Transform;
        var anim = tank.AddComponent<Animator>();
        anim.BlendSeconds = blendSeconds;
        // Idle has no condition, so it holds whenever nothing above it does. Alerted and Dead each
        // name the parameter they test, which also makes it known to SetBool without an
        // AddParameter call. The barrel hangs below the turret, so its pose entry needs the path
        // "Turret/Barrel".
        anim.AddState("Idle", new AnimationPose().Set("Turret", Rest, Quaternion.Identity))
            .AddState("Alerted", new AnimationPose()
                .Set("Turret", Raised, Quaternion.Identity)
                .Set("Turret/Barrel", Vector3.Zero, new Vector3(-10, 0, 0)), "isAlerted", true, priority: 1)
            .AddState("Dead", new AnimationPose().Set("Turret", Sunk, Quaternion.Identity).SetScale("Turret", new Vector3(1, 0.5f, 1)), "isDead", true, priority: 2);
        return (e, anim, turret, barrel);
    }

    [Fact]
    public void Highest_priority_state_that_holds_is_blended_in_over_the_blend_time()
    {
        var (e, anim, turret, barrel) = Tank();
        e.Frame(0.02f);
        Assert.Equal("Idle", anim.CurrentState);
        Assert.Equal(Rest, turret.LocalPosition);

        anim.SetBool("isAlerted", true);
        e.Frame(0.05f); // a quarter of the way
        Assert.Equal("Alerted", anim.CurrentState);
        // 0.05 s of a 0.2 s blend is a quarter: 1 + 0.25 x (2 - 1) = 1.25 for the height, and 10°
        // x 0.25 = 2.5° for the barrel.
        Assert.Equal(1.25f, turret.LocalPosition.Y, 4);
        Assert.Equal(2.5f, MathUtil.Angle(Quaternion.Identity, barrel.LocalRotation), 2);
        e.Frames(3, 0.05f);
        Assert.Equal(Raised, turret.LocalPosition);
        Assert.False(anim.IsBlending);

        // Dead outranks alerted while both are set; the blend starts from where the turret is,
        // over the state's own slower time.
        anim.GetState("Dead")!.BlendSeconds = 0.4f;
        anim.SetBool("isDead", true);
        e.Frame(0.1f);
        Assert.Equal("Dead", anim.CurrentState);
        // 0.1 s of 0.4 s is a quarter of the way from 2 down to -3, which is 0.75. With the
        // animator's own 0.2 s it would be halfway, at -0.5.
        Assert.Equal(Vector3.Lerp(Raised, Sunk, 0.25f).Y, turret.LocalPosition.Y, 4);
        e.Frames(3, 0.1f);
        Assert.Equal(Sunk, turret.LocalPosition);
        Assert.Equal(0.5f, turret.LocalScale.Y, 5);
    }

    [Fact]
    public void Time_scale_zero_and_a_disabled_animator_hold_the_pose()
    {
        var (e, anim, turret, _) = Tank();
        e.Frame(0.02f);
        anim.SetBool("isAlerted", true);
        e.Frame(0.1f);
        float half = turret.LocalPosition.Y;
        // 0.1 s of the 0.2 s blend, so halfway between 1 and 2.
        Assert.Equal(1.5f, half, 4);

        e.Time.TimeScale = 0;
        e.Frames(5, 0.1f);
        Assert.Equal(half, turret.LocalPosition.Y);
        e.Time.TimeScale = 1;

        anim.Enabled = false;
        e.Frames(5, 0.1f);
        Assert.Equal(half, turret.LocalPosition.Y);
        anim.Enabled = true;
        // The second 0.1 s completes the blend that was held at its middle.
        e.Frame(0.1f);
        Assert.Equal(Raised.Y, turret.LocalPosition.Y, 4);
    }

    [Fact]
    public void With_no_state_holding_children_return_to_their_rest_pose_and_conditions_may_be_code()
    {
        var e = TestEngine.Create();
        var go = new GameObject(e, "Gate");
        var bar = go.AddChild("Bar").Transform;
        bar.LocalPosition = new Vector3(0, 0, 5);
        var anim = go.AddComponent<Animator>();
        // With no blend time a state shows in full in the frame that enters it, so the positions
        // below can be compared exactly.
        anim.BlendSeconds = 0;
        float height = 0;
        int entered = 0;
        // A condition written as code names no parameter to the animator, so "open" has to be
        // declared before SetBool can store it.
        anim.AddParameter("open");
        anim.AddState("Open", new AnimationPose().Set("Bar", new Vector3(0, 4, 5), Quaternion.Identity),
            a => a.GetBool("open") && height > 1, onEnter: _ => entered++);
        e.Frame(0.02f);
        Assert.Null(anim.CurrentState);

        anim.SetBool("open", true);
        e.Frame(0.02f);
        Assert.Null(anim.CurrentState); // the code condition does not hold yet
        height = 2;
        e.Frame(0.02f);
        Assert.Equal("Open", anim.CurrentState);
        Assert.Equal(4f, bar.LocalPosition.Y);
        e.Frames(3);
        // Four frames have been spent in the state, but onEnter ran just for the one that entered
        // it.
        Assert.Equal(1, entered);

        anim.SetBool("open", false);
        e.Frame(0.02f);
        Assert.Null(anim.CurrentState);
        Assert.Equal(new Vector3(0, 0, 5), bar.LocalPosition);
    }

    [Fact]
    public void Unknown_parameters_and_children_are_logged_not_thrown()
    {
        var (e, anim, turret, _) = Tank();
        anim.SetBool("isFlying", true);
        // Setting an undeclared parameter logs a warning and stores nothing, so reading it back
        // gives false.
        Assert.False(anim.GetBool("isFlying"));
        Assert.Contains(e.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("\"isFlying\""));

        anim.AddState("Broken", new AnimationPose().Set("NoSuchChild", Vector3.One, Quaternion.Identity)
            .Set("Turret", new Vector3(float.NaN, 0, 0), Quaternion.Identity), "isBroken", true, priority: 5);
        // Priority 5 puts the faulty state above the others, so its pose is really tried in the
        // next frame.
        anim.SetBool("isBroken", true);
        e.Frame(0.02f);
        Assert.Contains(e.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("\"NoSuchChild\""));
        Assert.Equal(Rest, turret.LocalPosition); // a pose entry that is not a number is not applied
        // State names are unique within an animator: a second "Idle" throws, unlike the faults
        // above, which are logged.
        Assert.Throws<ArgumentException>(() => anim.AddState("Idle", new AnimationPose()));
    }

    [Fact]
    public void A_copy_has_its_own_parameters_and_animates_its_own_children()
    {
        var (e, anim, turret, _) = Tank(blendSeconds: 0);
        e.Frame(0.02f);
        var copy = e.Instantiate(anim.GameObject, new Vector3(10, 0, 0), Quaternion.Identity);
        var copyAnim = copy.GetComponent<Animator>()!;
        var copyTurret = copy.Transform.Find("Turret")!;

        // Set on the copy after cloning. If the two shared parameters or child references, the
        // original's turret would sink too.
        copyAnim.SetBool("isDead", true);
        e.Frame(0.02f);
        Assert.False(anim.GetBool("isDead"));
        Assert.Equal(Rest, turret.LocalPosition);
        Assert.Equal(Sunk, copyTurret.LocalPosition);
        Assert.Equal("Idle", anim.CurrentState);
        Assert.Equal("Dead", copyAnim.CurrentState);
    }

    [Fact]
    public void A_copy_made_mid_state_keeps_the_original_rest_pose()
    {
        var (e, anim, _, barrel) = Tank(blendSeconds: 0);
        e.Frame(0.02f);
        anim.SetBool("isAlerted", true);
        e.Frame(0.02f);
        Assert.NotEqual(Quaternion.Identity, barrel.LocalRotation);

        var copy = e.Instantiate(anim.GameObject, Vector3.Zero, Quaternion.Identity);
        var copyAnim = copy.GetComponent<Animator>()!;
        e.Frame(0.02f);
        // No parameter was set on the copy, so the value of isAlerted was carried over by
        // Instantiate.
        Assert.Equal("Alerted", copyAnim.CurrentState);
        copyAnim.SetBool("isAlerted", false);
        e.Frame(0.02f);
        // Idle does not name the barrel: it goes back to where it was before any state moved it.
        Assert.Equal(0f, MathUtil.Angle(Quaternion.Identity, copy.Transform.Find("Turret/Barrel")!.LocalRotation), 3);
    }
}
