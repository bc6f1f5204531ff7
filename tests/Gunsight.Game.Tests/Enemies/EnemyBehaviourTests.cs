/*
 * Checks what an enemy does once its behaviour component is enabled, in a small scene that
 * EnemyFixture builds with a player camera and a marker. Enabling is the alert: a mobile tank
 * leaves its patrol until a delayed check sends it back, while a guard post stays engaged. Each
 * test adds its enemy, calls Start, and only then enables the behaviour and runs time forward.
 */
using System.Numerics;
using Gunsight.Game;
using Gunsight.Platform;

namespace Gunsight.Game.Tests.Enemies;

[Collection("game")]
public sealed class EnemyBehaviourTests
{
    private readonly EnemyFixture _f = new();

    [Fact]
    public void The_health_bar_starts_full_at_the_authored_health()
    {
        var e = _f.AddEnemy(new Vector3(0, 0, 40), mobile: false, health: 3);
        _f.Start();
        Assert.Equal((3f, 3f), (e.HealthBar.MaxValue, e.HealthBar.Value));
    }

    [Fact]
    public void An_alerted_tank_stops_fights_for_4_seconds_and_goes_back_to_its_patrol()
    {
        var e = _f.AddEnemy(new Vector3(0, 0, 40), mobile: true);
        _f.Start();
        // Moved far off first, so the check below proves that enabling brought the marker to the
        // player's camera.
        _f.Marker.Transform.Position = new Vector3(99, 99, 99);

        e.Behaviour.Enabled = true;
        Assert.True(_f.Engine.Log.Contains("Enable.."));
        Assert.Equal(_f.PlayerCamera.Transform.Position, _f.Marker.Transform.Position);
        Assert.True(e.Alerted);
        Assert.False(e.Patrol!.Enabled);
        Assert.False(e.Agent!.Enabled);

        _f.Frame();                               // the first engaged frame
        // The two runs bracket the 4-second mark, at 3.96 and 4.02 seconds after the first engaged
        // frame.
        _f.Run(3.96f);
        Assert.True(e.Behaviour.Enabled);
        Assert.True(e.Alerted);
        _f.Run(0.06f);
        Assert.False(e.Behaviour.Enabled);
        Assert.False(e.Alerted);
        Assert.True(e.Patrol.Enabled);
        Assert.True(e.Agent.Enabled);
    }

    [Fact]
    public void A_tank_re_alerted_within_4_seconds_of_disengaging_is_sent_back_early_by_an_old_check()
    {
        var e = _f.AddEnemy(new Vector3(0, 0, 40), mobile: true);
        _f.Start();
        e.Behaviour.Enabled = true;
        _f.Run(4.1f);
        Assert.False(e.Behaviour.Enabled);

        // Checks are filed throughout an engagement, each due 4 seconds later. At 5.1 seconds
        // those filed after about 1.1 seconds still wait, so the tank alerted again meets one
        // within 0.1 seconds, long before its own are due.
        _f.Run(1f);
        Assert.True(e.Behaviour.PendingDisengageChecks > 0, "checks of the first engagement still wait");
        e.Behaviour.Enabled = true;
        Assert.True(e.Alerted);
        _f.Run(0.1f);
        Assert.False(e.Behaviour.Enabled);
        Assert.False(e.Alerted);
    }

    [Fact]
    public void A_guard_post_stays_engaged()
    {
        var e = _f.AddEnemy(new Vector3(0, 0, 40), mobile: false);
        _f.Start();
        e.Behaviour.Enabled = true;
        Assert.False(e.Alerted);
        _f.Run(12f);
        Assert.True(e.Behaviour.Enabled);
        Assert.False(e.Alerted);
        // The count levels off near 200 instead of growing for 12 seconds, because old checks run
        // out as new ones are filed.
        Assert.InRange(e.Behaviour.PendingDisengageChecks, 195, 205);
    }

    [Fact]
    public void Deactivating_the_enemy_ends_its_pending_checks_and_disabling_does_not()
    {
        var e = _f.AddEnemy(new Vector3(0, 0, 40), mobile: true);
        _f.Start();
        e.Behaviour.Enabled = true;
        _f.Run(1f);
        // Behaviour and patrol are both switched off at 1 second, so only a waiting check can
        // restart the patrol. The first is due by 4.1 seconds and the last by 5.1, when none may
        // be left.
        e.Behaviour.Enabled = false;
        e.Patrol!.Enabled = false;
        _f.Run(3.1f);
        Assert.True(e.Patrol.Enabled, "a check filed before the disable still runs");
        _f.Run(1f);
        Assert.Equal(0, e.Behaviour.PendingDisengageChecks);

        e.Behaviour.Enabled = true;
        _f.Run(1f);
        e.Holder.SetActive(false);
        e.Holder.SetActive(true);
        Assert.Equal(0, e.Behaviour.PendingDisengageChecks);
        // Ends 4.5 seconds after the alert: late enough for a dropped check to have fired had it
        // survived, too early for one filed since the reactivation.
        _f.Run(3.5f);
        Assert.True(e.Behaviour.Enabled, "no check survived the deactivation");
        Assert.True(e.Alerted);
    }

    [Fact]
    public void The_turret_turns_towards_the_marker_with_the_fraction_2_dt_and_not_at_time_scale_0()
    {
        var e = _f.AddEnemy(new Vector3(0, 0, 40), mobile: false);
        _f.Start();
        e.Turret.Rotation = MathUtil.FromEuler(0, 90, 0);
        e.Behaviour.Enabled = true;
        // Taken after enabling, because that moves the marker and with it the aim.
        var aim = MathUtil.LookRotation(_f.Marker.Transform.Position - e.Turret.Position, Vector3.UnitY);
        float before = MathUtil.Angle(e.Turret.Rotation, aim);
        _f.Frame();
        // Each frame closes 2 * dt of the angle that is left: with a step of 0.02, 90 degrees
        // would become 86.4.
        Assert.Equal(before * (1 - 2 * EnemyFixture.Step), MathUtil.Angle(e.Turret.Rotation, aim), 1);

        // Frames still run at scale 0, but with no game time passing the fraction is 0 and the
        // turret holds still.
        _f.Engine.Time.TimeScale = 0;
        var held = e.Turret.Rotation;
        _f.Run(1f);
        Assert.Equal(held, e.Turret.Rotation);
    }
}
