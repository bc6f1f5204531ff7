using System.Numerics;
using Gunsight.Game;
using Gunsight.Platform;

namespace Gunsight.Game.Tests.Combat;

/// <summary>The player's shots on the running battlefield: what a shot with all its effects allocates once warm.</summary>
[Collection("game")]
public sealed class ShotAllocationTests
{
    private const float Step = 1f / 60f;

    [Fact]
    public void Once_warm_a_shot_that_destroys_an_enemy_or_throws_up_earth_allocates_nothing()
    {
        var e = TestGames.EndlessLevel9();
        var view = SceneLookup.Path(e, "Player/Main Camera").GetComponent<Touch_ScreenMove>()!;
        var gun = SceneLookup.Path(e, "Player/Main Camera/TankTurret/TankGun").GetComponent<PlayerTendency>()!;

        // Warm-up: a kill of each kind and ground hits, every effect and timer of a shot used once.
        Assert.True(Kill(e, view, gun, GunnerAim.NearestInSight(e, gun.Transform.Position, tanks: true)), "no tank in sight fell");
        Assert.True(Kill(e, view, gun, GunnerAim.NearestInSight(e, gun.Transform.Position, tanks: false)), "no guard post in sight fell");
        for (int i = 0; i < 6; i++) GroundShot(e, view, gun, 90);
        Frames(e, 300);

        // The targets are found before the measured shots: the search walks every object.
        var tank2 = GunnerAim.NearestInSight(e, gun.Transform.Position, tanks: true);
        var post2 = GunnerAim.NearestInSight(e, gun.Transform.Position, tanks: false);
        Assert.True(tank2 != null && post2 != null, "no second tank or guard post in sight");
        int scoreBefore = ScoreCollectin.score, shotsBefore = PlayerTendency.playerBulletCount;
        long before = GC.GetAllocatedBytesForCurrentThread();
        bool tankFell = Kill(e, view, gun, tank2);
        bool postFell = Kill(e, view, gun, post2);
        for (int i = 0; i < 4; i++) GroundShot(e, view, gun, 90);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(tankFell && postFell, "a second tank and guard post in sight did not fall");
        Assert.Equal(scoreBefore + 2, ScoreCollectin.score);
        Assert.True(PlayerTendency.playerBulletCount >= shotsBefore + 6);
        Assert.Equal(0, bytes);
    }

    // Compiled optimised at once: the runtime's switch of a hot loop to optimised code mid-run
    // allocates on this thread now and then, which is not the game's doing.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private static void Frames(Engine e, int count)
    {
        for (int i = 0; i < count; i++) e.Frame(Step);
    }

    /// <summary>Aims at the enemy and fires until it falls, then lets its effects play out.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private static bool Kill(Engine e, Touch_ScreenMove view, PlayerTendency gun, GameObject? enemy)
    {
        if (enemy == null) return false;
        for (int shot = 0; shot < 8 && enemy.Tag == Tags.EnemyBody; shot++)
        {
            Aim(view, gun, GunnerAim.AimPoint(enemy));
            gun.OnClickgun_fire();
            Frames(e, 20);
        }
        Frames(e, 240);
        return enemy.Tag != Tags.EnemyBody;
    }

    /// <summary>One shell into the ground 40 units ahead.</summary>
    private static void GroundShot(Engine e, Touch_ScreenMove view, PlayerTendency gun, int frames)
    {
        var from = gun.Transform.Position;
        var flat = gun.Transform.Forward with { Y = 0 };
        var target = from + Vector3.Normalize(flat) * 40f;
        target.Y = from.Y - 12f;
        Aim(view, gun, target);
        gun.OnClickgun_fire();
        Frames(e, frames);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private static void Aim(Touch_ScreenMove view, PlayerTendency gun, Vector3 target)
    {
        for (int pass = 0; pass < 4; pass++)
        {
            var want = target - gun.Transform.Position;
            var have = gun.Transform.Forward;
            view.TurnBy(GunnerAim.WrapDelta(GunnerAim.Heading(want) - GunnerAim.Heading(have)), GunnerAim.Tilt(want) - GunnerAim.Tilt(have));
        }
    }
}
