/*
 * Tests the player's gun: what a shot does to each kind of target, and how keeping the crosshair
 * on an enemy alerts it. A fixture supplies the engine, gun, enemies and blocks; a test sets
 * static level values, places its objects, calls Start and then steps frames. A click only asks
 * for a shot, which the next frame carries out, so results are read after that frame. The focus
 * tests use a step of their own so that time adds up exactly.
 */
using System.Numerics;
using Gunsight.Game;
using Gunsight.Game.Tests.Enemies;
using Gunsight.Platform;

namespace Gunsight.Game.Tests.Combat;

[Collection("game")]
public sealed class GunTests
{
    private readonly EnemyFixture _f = new();

    private void Fire(PlayerTendency gun)
    {
        gun.OnClickgun_fire();
        _f.Frame();
    }

    [Fact]
    public void A_shot_that_hits_nothing_still_counts_flashes_sounds_and_animates()
    {
        GameLoader.LevelGivenBullet[0] = 12;
        var gun = _f.AddGun();
        _f.Start();
        var clips = gun.GetComponent<Animation>()!;
        var laser = gun.GetComponent<LineRenderer>()!;
        Assert.Equal("IdleTanks", clips.CurrentClip);
        Assert.Equal("12", gun.txtShootCount!.Content);

        gun.OnClickgun_fire();
        // The click leaves a request and does not count shots, so a second one before the frame
        // changes nothing.
        gun.OnClickgun_fire();                    // two presses before the update: one shot
        _f.Frame();
        Assert.Equal(1, PlayerTendency.playerBulletCount);
        Assert.Equal(["Prtcl_PlayerBarrel"], _f.SpawnedEffects());
        Assert.Equal(new Vector3(0, 2, 2), _f.Engine.Roots.First(r => r.GameObject.Name == "Prtcl_PlayerBarrel").Position);
        Assert.Equal("ShootReload", clips.CurrentClip);
        Assert.True(laser.Enabled);
        Assert.Equal(1, _f.GunAudio!.OneShotCount);
        // The counter text is checked a frame after the shot: 12 given less 1 fired shows 11.
        _f.Frame();
        Assert.Equal("11", gun.txtShootCount.Content);
        // The laser is a short flash, lit in the frame of the shot and off again within 0.06 s.
        _f.Run(0.06f);
        Assert.False(laser.Enabled);

        // About 1 s after the shot the reload clip gives way to the barrel clip, and some 2 s
        // later the gun is idle again.
        _f.Run(0.94f);
        Assert.Equal("tankBarrelThrust", clips.CurrentClip);
        _f.Run(2.02f);
        Assert.Equal("IdleTanks", clips.CurrentClip);

        // A reward that raises the allowance shows at once.
        GameLoader.LevelGivenBullet[0] += 5;
        _f.Frame();
        // The allowance is now 17 and one shell is spent, hence 16.
        Assert.Equal("16", gun.txtShootCount.Content);
    }

    /// <summary>
    /// The effects of each row are in alphabetical order and repeat a name that is spawned twice,
    /// as for the stone; the comparison heeds both order and number.
    /// </summary>
    [Theory]
    [InlineData("survives", 0, 3, false, "Prtcl_EnemyTankHit Prtcl_PlayerBarrel")]
    [InlineData("tank", 1, 1, true, "Prtcl_PlayerBarrel Prtcl_TankDestroy")]
    [InlineData("post", 1, 1, true, "Prtcl_PlayerBarrel Prtcl_Smoke Prtcl_TankPostDestroy Prtcl_TenTDestroy")]
    [InlineData("stone", 0, 0, true, "Prtcl_PlayerBarrel Prtcl_PlayerBarrel Prtcl_TenTDestroy")]
    [InlineData("tent", 0, 0, true, "Prtcl_PlayerBarrel Prtcl_Smoke Prtcl_TankDestroy Prtcl_TenTDestroy")]
    [InlineData("ground", 0, 0, false, "Prtcl_FloorBlast Prtcl_PlayerBarrel")]
    [InlineData("other", 0, 0, false, "Prtcl_PlayerBarrel")]
    // health: the enemy's authored health (unused for other targets).
    public void Each_kind_of_target_has_its_outcome(string target, int score, int health, bool removed, string effects)
    {
        var gun = _f.AddGun();
        var at = new Vector3(0, 2, 40);
        GameObject struck, gone;
        TestEnemy? enemy = null;
        // The object hit and the object that disappears can differ: an enemy goes with its holder
        // and a tent with its root, while a stone is both in one.
        switch (target)
        {
            case "survives":
            case "tank":
            case "post":
                enemy = _f.AddEnemy(new Vector3(0, 1, 40), mobile: target == "tank", health: health);
                struck = enemy.Body;
                gone = enemy.Holder;
                break;
            case "tent":
                var tent = new GameObject(_f.Engine, "Tent");
                struck = _f.AddBlock("Canvas", "WarTent", at, new Vector3(6, 6, 2), tent.Transform);
                gone = tent;
                break;
            default:
                var tag = target switch { "stone" => "StoneMate", "ground" => "FloorMate1", _ => "Untagged" };
                struck = gone = _f.AddBlock("Thing", tag, at, new Vector3(6, 6, 2));
                break;
        }
        _f.Start();
        Fire(gun);

        Assert.Equal(score, ScoreCollectin.score);
        Assert.Equal(effects.Split(' ').ToList(), _f.SpawnedEffects());
        var laser = gun.GetComponent<LineRenderer>()!;
        Assert.Equal(gun.Transform.GetChild(0).Position, laser.GetPosition(0));
        Assert.True(laser.GetPosition(1).Z > 35 && laser.GetPosition(1).Z < 41, "the laser ends on the struck object");
        // Stones and tents are destroyed, but a beaten enemy's holder is only switched off, so its
        // parts can still be read below.
        bool isGone = target is "stone" or "tent" ? gone.IsDestroyed : !gone.ActiveSelf;
        Assert.Equal(removed, isGone);

        if (enemy != null)
        {
            Assert.Equal(health - 1, enemy.Health.EnemyMaxHealth);
            Assert.Equal(enemy.Health.EnemyMaxHealth, enemy.HealthBar.Value);
            // The new tag sets a dead body apart from a live enemy.
            Assert.Equal(removed ? "Enemydeadbody" : "Enemybody", enemy.Body.Tag);
            Assert.Equal(removed, enemy.Animator.GetBool("isDead"));
            // A hit that is survived sounds on the enemy itself; a fatal one is heard from the gun
            // instead.
            Assert.Equal(!removed ? 1 : 0, enemy.Audio.OneShotCount);
            Assert.Equal(!removed, _f.Engine.Log.Contains("This Local Pos : " + MathUtil.Format(enemy.Body.Transform.Position)));
            // Only the mobile enemy is checked for its agent and patrol, both of which must stop
            // with its death.
            if (target == "tank")
            {
                Assert.False(enemy.Agent!.Enabled);
                Assert.False(enemy.Patrol!.Enabled);
                Assert.False(enemy.Animator.Enabled);
            }
        }
        // One shot sound, plus the blast or the floor sound on the gun.
        int gunSounds = 1 + (target is "tank" or "post" or "tent" or "ground" ? 1 : 0);
        // A tank gives 2, the shot and the blast; a stone gives 1, the shot alone.
        Assert.Equal(gunSounds, _f.GunAudio!.OneShotCount);
    }

    [Fact]
    public void A_post_is_destroyed_by_its_n_th_hit_and_the_smoke_lies_turned_277_degrees()
    {
        var gun = _f.AddGun();
        var e = _f.AddEnemy(new Vector3(0, 1, 40), mobile: false, health: 3);
        _f.Start();
        Fire(gun);
        Fire(gun);
        // Three health less two hits leaves 1, and no score is given until the third.
        Assert.Equal(1f, e.HealthBar.Value);
        Assert.Equal(0, ScoreCollectin.score);
        Fire(gun);
        Assert.Equal(0, e.Health.EnemyMaxHealth);
        Assert.Equal(1, ScoreCollectin.score);
        Assert.False(e.Holder.ActiveSelf);
        var smoke = _f.Engine.Roots.First(r => r.GameObject.Name == "Prtcl_Smoke");
        var anchor = e.Muzzle.Position;
        // The smoke lies 12 units below the muzzle, whose position can still be read after the
        // holder is switched off.
        Assert.Equal(anchor + new Vector3(0, -12, 0), smoke.Position);
        Assert.True(MathUtil.Angle(MathUtil.FromEuler(277, 0, 0), smoke.Rotation) < 0.01f);
    }

    [Fact]
    public void The_score_rises_in_the_frame_of_the_last_shell()
    {
        GameLoader.LevelGivenBullet[0] = 1;
        var gun = _f.AddGun();
        _f.AddEnemy(new Vector3(0, 1, 40), mobile: true);
        _f.Start();
        Fire(gun);
        // Both values are read after a single frame. If the score came a frame later, there would
        // be a moment with the last shell spent and its kill not yet counted.
        Assert.Equal((1, 1), (PlayerTendency.playerBulletCount, ScoreCollectin.score));
    }

    // ---------- crosshair focus ----------

    private const float FocusStep = 0.0625f;     // exact in binary, so sums meet the threshold exactly

    private void FocusFrames(int n)
    {
        for (int i = 0; i < n; i++) _f.Engine.Frame(FocusStep);
    }

    [Fact]
    public void Focus_time_continues_after_moving_off_and_back_and_the_alert_needs_strictly_more_than_the_threshold()
    {
        PlayerTendency.Time_EnemyTakeShootPos = 0.5f;
        var gun = _f.AddGun();
        var e = _f.AddEnemy(new Vector3(0, 1, 40), mobile: false);
        var stone = _f.AddBlock("Stone", "StoneMate", new Vector3(20, 2, 40), new Vector3(4, 4, 4));
        _f.LookAt(e.Body.Transform.Position + new Vector3(0, 1, 0));
        _f.Start();                               // the first frame on it only takes the name
        // Four frames of 0.0625 s make 0.25 s; the frame that took the name added nothing.
        FocusFrames(4);
        Assert.Equal(0.25f, gun.CrosshairFocusTime);

        _f.LookAt(stone.Transform.Position);      // another tag: nothing changes
        FocusFrames(3);
        _f.LookAt(new Vector3(-50, 40, 40));      // nothing at all
        FocusFrames(3);
        Assert.Equal(0.25f, gun.CrosshairFocusTime);

        _f.LookAt(e.Body.Transform.Position + new Vector3(0, 1, 0));
        // The name is still remembered, so coming back costs no frame and all four count: 0.25 +
        // 0.25 = 0.5.
        FocusFrames(4);
        Assert.Equal(0.5f, gun.CrosshairFocusTime);
        Assert.False(e.Behaviour.Enabled, "equal to the threshold is no alert");
        // The fifth frame makes 0.5625, which is over 0.5: the enemy is alerted and the time
        // returns to 0.
        FocusFrames(1);
        Assert.True(e.Behaviour.Enabled);
        Assert.Equal(0f, gun.CrosshairFocusTime);

        // Staying on it passes the threshold again: the enable repeats, without a second enable call.
        FocusFrames(9);
        Assert.Equal(0f, gun.CrosshairFocusTime);
        Assert.Equal(1, _f.Engine.Log.Count("Enable.."));
    }

    [Fact]
    public void Tanks_of_the_same_name_share_the_focus_and_a_new_name_starts_again()
    {
        PlayerTendency.Time_EnemyTakeShootPos = 0.5f;
        var gun = _f.AddGun();
        var a = _f.AddEnemy(new Vector3(-10, 1, 40), mobile: true);
        var b = _f.AddEnemy(new Vector3(10, 1, 40), mobile: true);
        var post = _f.AddEnemy(new Vector3(0, 1, 60), mobile: false);
        _f.LookAt(a.Body.Transform.Position + new Vector3(0, 1, 0));
        _f.Start();
        FocusFrames(6);
        _f.LookAt(b.Body.Transform.Position + new Vector3(0, 1, 0));
        // The 0.375 s spent on the first tank carry over: three more frames make 0.5625, and the
        // tank under the crosshair at that moment is the one alerted.
        FocusFrames(3);
        Assert.False(a.Behaviour.Enabled);
        Assert.True(b.Behaviour.Enabled);

        _f.LookAt(post.Body.Transform.Position + new Vector3(0, 1, 0));
        // A new name uses up this frame, so the time stays at 0 and not 0.0625.
        FocusFrames(1);
        Assert.Equal(0f, gun.CrosshairFocusTime);

        _f.Engine.Time.TimeScale = 0;
        // Twenty frames would be 1.25 s, well over the threshold, but at time scale 0 no focus
        // time is gathered.
        FocusFrames(20);
        Assert.Equal(0f, gun.CrosshairFocusTime);
        Assert.False(post.Behaviour.Enabled);
    }
}
