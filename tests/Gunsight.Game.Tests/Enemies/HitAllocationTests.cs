using System.Numerics;
using Gunsight.Game;
using Gunsight.Platform;

namespace Gunsight.Game.Tests.Enemies;

/// <summary>The battlefield under fire, as the enemy benchmark runs it: what a frame with hits allocates.</summary>
[Collection("game")]
public sealed class HitAllocationTests
{
    private const float Step = 1f / 60f;

    [Fact]
    public void Once_warm_frames_where_hits_land_allocate_nothing()
    {
        // Level 9 of the real scene with every enemy engaged; nothing ends the mission.
        var e = TestGames.EndlessLevel9();
        var enemies = new List<EnemyTendency>();
        foreach (var go in e.AllObjects(includeInactive: false))
            if (go.Tag == Tags.EnemyBody && go.GetComponent<EnemyTendency>() is { } t) enemies.Add(t);
        Assert.NotEmpty(enemies);
        foreach (var t in enemies) t.Enabled = true;

        // A tank back on patrol is alerted again at most once a second, as a sweeping crosshair does.
        var lastAlert = new double[enemies.Count];
        int hitFrames = 0;
        void Frames(int count)
        {
            for (int i = 0; i < count; i++)
            {
                float health = GameOver.PlayerHealth_;
                e.Frame(Step);
                if (GameOver.PlayerHealth_ < health) hitFrames++;
                for (int k = 0; k < enemies.Count; k++)
                {
                    var t = enemies[k];
                    if (t.Enabled || !t.GameObject.ActiveInHierarchy || e.Time.Time - lastAlert[k] < 1.0) continue;
                    t.Enabled = true;
                    lastAlert[k] = e.Time.Time;
                }
            }
        }

        // Warm-up: every kind of hit, laser, shake, disengage and re-alert has happened.
        Frames(600);
        Assert.True(hitFrames > 20, $"only {hitFrames} frames with hits while warming up");
        hitFrames = 0;
        float before = GameOver.PlayerHealth_;
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        Frames(180);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;

        Assert.True(hitFrames >= 10, $"only {hitFrames} frames with hits in the measured 3 s");
        Assert.Equal(0, bytes);
        // The hits were taken in full: the health line of the last one, the armour number shown.
        float health = GameOver.PlayerHealth_;
        Assert.True(health <= before - hitFrames);
        Assert.True(e.Log.Contains("PLAYER HEALTHHHHHHHHHHHHHHH " + MathUtil.Format(health)));
        var armour = e.FindIncludingInactive("CanvasCues")!.GetComponent<CueNumbers>()!.armourText!;
        Assert.Equal(CueRules.ArmourText(health, 1_000_000), armour.Content);
    }

    [Fact]
    public void Once_warm_kills_with_all_their_effects_and_both_muzzle_flashes_allocate_nothing()
    {
        // Level 9 of the real scene, every enemy engaged so that their shots strike and flash; the
        // player's gun shoots enemies to death and the ground in between.
        var e = TestGames.EndlessLevel9(200);
        var view = e.Find("Player")!.Transform.Find("Main Camera")!;
        var aim = view.GameObject.GetComponent<Touch_ScreenMove>()!;
        var gun = view.Find("TankTurret/TankGun")!.GameObject.GetComponent<PlayerTendency>()!;
        var pool = gun.effects!;
        var enemies = new List<EnemyTendency>();
        foreach (var go in e.AllObjects(includeInactive: false))
            if (go.Tag == Tags.EnemyBody && go.GetComponent<EnemyTendency>() is { } t) enemies.Add(t);
        foreach (var t in enemies) t.Enabled = true;

        // Counted by the events themselves; the lists are made before any measuring.
        int kills = 0, tankKills = 0, postKills = 0, struckPlayer = 0, groundShots = 0, shots = 0;
        var ev = MissionEvents.For(e);
        ev.EnemyDestroyed.Add(d => { kills++; if (d.Kind == EnemyKind.Tank) tankKills++; else postKills++; });
        ev.PlayerStruck.Add(_ => struckPlayer++);
        ev.ShotFired.Add(s => { shots++; if (s.Target == ShotTarget.Ground) groundShots++; });
        int playerFlashes = 0, enemyFlashes = 0;   // frames in which each kind of flash was playing

        var lastAlert = new double[enemies.Count];
        var outOfReach = new bool[enemies.Count];
        int shot = 0;
        void AimAt(Vector3 point)
        {
            // Twice: the gun sits a little off the view's pivot.
            for (int k = 0; k < 2; k++)
            {
                var d = Vector3.Normalize(point - gun.Transform.Position);
                float turn = MathF.Atan2(d.X, d.Z) * MathUtil.Rad2Deg;
                float tilt = -MathF.Asin(d.Y) * MathUtil.Rad2Deg;
                float dt = ((turn - aim.TargetTurn) % 360f + 540f) % 360f - 180f;
                aim.TurnBy(dt, tilt - aim.TargetTilt);
            }
        }
        // Every 7th frame a shell: two in three at the next live enemy of the kind wanted until one is
        // destroyed, the others (and all after the kill) at the ground.
        void Frames(int count, EnemyKind? kind)
        {
            int killsBefore = kills;
            for (int i = 0; i < count; i++)
            {
                if (i % 7 == 0)
                {
                    shot++;
                    bool aimed = false;
                    if (kind != null && shot % 3 != 0 && kills == killsBefore)
                        for (int k = 0; k < enemies.Count && !aimed; k++)
                        {
                            var t = enemies[k];
                            if (outOfReach[k] || !t.GameObject.ActiveInHierarchy || t.Tag != Tags.EnemyBody || (t.Name == "EnemyTp1") != (kind == EnemyKind.Tank)) continue;
                            AimAt(t.Transform.Position + new Vector3(0, t.GetComponent<BoxCollider>()!.Center.Y, 0));
                            // Only an enemy the barrel can reach: the tilt has its limits and hills stand between.
                            aimed = e.Physics.Raycast(gun.Transform.Position, gun.Transform.Forward, out var hit) && hit.Collider.GameObject == t.GameObject;
                            if (!aimed) outOfReach[k] = true;
                        }
                    if (!aimed) AimAt(view.Position + new Vector3(0, -4f, 20f));
                    gun.OnClickgun_fire();
                }
                e.Frame(Step);
                if (pool.PlayingOf(Effects.MuzzleFlash) > 0) playerFlashes++;
                if (pool.PlayingOf(Effects.EnemyMuzzleFlash) > 0) enemyFlashes++;
                for (int k = 0; k < enemies.Count; k++)
                {
                    var t = enemies[k];
                    if (t.Enabled || !t.GameObject.ActiveInHierarchy || e.Time.Time - lastAlert[k] < 1.0) continue;
                    t.Enabled = true;
                    lastAlert[k] = e.Time.Time;
                }
            }
        }

        // Warm-up: kills of both kinds, ground hits past the four dirt clouds, hits taken, flashes.
        Frames(300, EnemyKind.Tank);
        Frames(300, EnemyKind.Post);
        Frames(3000, null);                      // the first minute: the code a mission runs is compiled hot by now
        Assert.True(tankKills >= 1 && postKills >= 1, $"warm-up kills: {tankKills} tanks, {postKills} posts");
        Assert.True(groundShots > GamePlayWiring.MaxDirtClouds, $"only {groundShots} ground shots while warming up");
        Assert.True(struckPlayer > 10, $"only {struckPlayer} hits taken while warming up");
        Assert.True(playerFlashes > 0 && enemyFlashes > 0, $"flashes: {playerFlashes} frames of the gun's, {enemyFlashes} of enemies'");

        (kills, tankKills, postKills, struckPlayer, groundShots, shots, playerFlashes, enemyFlashes) = (0, 0, 0, 0, 0, 0, 0, 0);
        int fired = PlayerTendency.playerBulletCount;
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        Frames(90, EnemyKind.Tank);
        Frames(90, EnemyKind.Post);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;

        Assert.True(tankKills >= 1 && postKills >= 1, $"measured kills: {tankKills} tanks, {postKills} posts");
        Assert.True(groundShots >= 1, "a ground hit in the measured 3 s");
        Assert.True(struckPlayer >= 5, $"only {struckPlayer} hits taken in the measured 3 s");
        Assert.Equal(PlayerTendency.playerBulletCount - fired, shots);
        Assert.True(shots >= 24, $"only {shots} shells fired in the measured 3 s");
        Assert.True(playerFlashes > 0 && enemyFlashes > 0, "both muzzle flashes played in the measured 3 s");
        Assert.Equal(0, bytes);
        Assert.Equal(ScoreCollectin.score + "/1000000", e.FindIncludingInactive("txtscore")!.GetComponent<Text>()!.Content);
    }
}
