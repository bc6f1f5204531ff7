/*
 * Boots the registered scenes on a headless engine and checks the object tree, the component
 * references and the level tables they end up with. The constructor clears the shared static
 * state, registers the scenes and puts the authored level tables in place. Each test then sets the
 * statics it depends on, calls Load and looks objects up by name or path. GameLoader,
 * PlayerTendency and GameOver keep static state that scenes and tests share, so the class sits in
 * the "game" collection, whose tests xUnit does not run in parallel with one another.
 */
using System.Numerics;
using Gunsight.Game;
using Gunsight.Game.Tests.Enemies;
using Gunsight.Platform;

namespace Gunsight.Game.Tests.Combat;

/// <summary>The real scenes, built headless: the level, enemy and combat components are attached with their authored values.</summary>
[Collection("game")]
public sealed class SceneWiringTests
{
    private readonly Engine _engine = TestGames.NewEngine();

    public SceneWiringTests()
    {
        // xUnit makes a new instance for each test case, so this runs before every one. The reset
        // has to come before UseAuthoredLevelTables, because it empties the tables which that call
        // fills.
        SharedState.ResetAll();
        GameScenes.Register(_engine);
        // The level tables as the boot leaves them.
        TestGames.UseAuthoredLevelTables();
    }

    private void Load(string scene)
    {
        // Builds the scene at once, then runs two frames (0.04 s of game time) so that its
        // components have been updated before a test looks at them.
        _engine.Scenes.LoadImmediately(scene);
        _engine.Frame(0.02f);
        _engine.Frame(0.02f);
    }

    [Fact]
    public void The_main_menu_boot_fills_the_level_tables_from_the_level_design()
    {
        SharedState.ResetAll();                   // empty tables: the boot must fill them
        Load(GameScenes.MainMenu);
        Assert.Equal(LevelDesign.shootlimit, GameLoader.LevelFinishNeedShoot);
        Assert.Equal(LevelDesign.timelimit, GameLoader.LevelFinishTime);
        Assert.Equal(LevelDesign.Buletlimit, GameLoader.LevelGivenBullet);
        Assert.Equal(LevelDesign.Healthlimit, GameLoader.LevelPlayerHealth);
        // The tables are zero-based while levels count from 1, so index 0 is level 1. Beyond
        // matching the design, each row must be winnable: at least one enemy to destroy and no
        // fewer shells than enemies.
        for (int i = 0; i < PPs.TOTAL_LEVEL; i++)
        {
            Assert.True(GameLoader.LevelFinishNeedShoot[i] >= 1, $"level {i + 1} needs an enemy to destroy");
            Assert.True(GameLoader.LevelGivenBullet[i] >= GameLoader.LevelFinishNeedShoot[i], $"level {i + 1} gives enough shells");
            Assert.True(GameLoader.LevelFinishTime[i] > 0 && GameLoader.LevelPlayerHealth[i] > 0);
        }
    }

    [Fact]
    public void Every_enemy_is_wired_quiet_with_its_health_and_tanks_patrol_their_own_route()
    {
        // Set before Load, so that the scene starts with the last level selected.
        GameLoader.CurretnLevel = TestGames.LastLevel;
        Load(GameScenes.GamePlay);
        var enemies = _engine.FindIncludingInactive("Enemies")!;
        Assert.Equal(WorldLayout.Groups.Length, enemies.Transform.ChildCount);
        for (int i = 0; i < enemies.Transform.ChildCount; i++)
        {
            var group = enemies.Transform.GetChild(i).GameObject;
            // The body is found by position, not by name: it must stay the first child of its
            // group, or the tag check below fails.
            var body = group.Transform.GetChild(0).GameObject;
            Assert.Equal("Enemybody", body.Tag);
            var health = body.GetComponent<EnemyHealth>();
            Assert.NotNull(health);
            Assert.InRange(health.EnemyMaxHealth, 1, 3);
            var behaviour = body.GetComponent<EnemyTendency>();
            Assert.NotNull(behaviour);
            // The behaviour is attached but switched off, so an enemy does nothing through it
            // until something enables it, as the last test does by hand for a guard post.
            Assert.False(behaviour.Enabled);
            if (body.Name == "EnemyTp1")
            {
                var patrol = body.GetComponent<enemyNavMesh>();
                Assert.NotNull(patrol);
                // Compares identity, not names: every group may have a child called EnemyTarget,
                // and a tank wired to another group's target would drive the wrong route.
                Assert.Same(group.Transform.Find("EnemyTarget"), patrol.target);
                Assert.NotNull(patrol.target!.GameObject.GetComponent<enemyNavMeshTarget>());
            }
        }
        // The set drops duplicates, so more than one entry means at least two enemies differ. With
        // the range checked above it can hold 3 values at most.
        var healths = new HashSet<int>();
        for (int i = 0; i < enemies.Transform.ChildCount; i++)
            healths.Add(enemies.Transform.GetChild(i).GetChild(0).GameObject.GetComponent<EnemyHealth>()!.EnemyMaxHealth);
        Assert.True(healths.Count > 1, "health varies by enemy");
    }

    [Theory]
    [MemberData(nameof(TestGames.Levels), MemberType = typeof(TestGames))]
    public void The_loaders_references_reach_the_real_tree_for_the_levels_groups_start_sky_and_scenery(int level)
    {
        var row = LevelTable.Level(level);
        GameLoader.CurretnLevel = level;
        Load(GameScenes.GamePlay);
        // Applies the level by a direct call, so the assertions below judge the result of
        // SetLevelUp for this level.
        _engine.Find("GampPlayLoader")!.GetComponent<GampPlayLoader>()!.SetLevelUp(level);
        var enemies = _engine.FindIncludingInactive("Enemies")!;
        var active = new List<string>();
        for (int i = 0; i < enemies.Transform.ChildCount; i++)
            if (enemies.Transform.GetChild(i).GameObject.ActiveSelf) active.Add(enemies.Transform.GetChild(i).GameObject.Name);
        // Both lists are sorted, so tree order does not matter, but a missing or an extra active
        // group fails.
        Assert.Equal(row.Groups.OrderBy(n => n), active.OrderBy(n => n));
        Assert.Equal(row.Start, _engine.Find("Player")!.Transform.Position);
        var sky = _engine.Find("Player")!.Transform.Find("Main Camera")!.GameObject.GetComponent<Skybox>()!.Material;
        // A missing material gives null here, which fails the comparison with a readable message
        // instead of throwing.
        Assert.Equal("sky" + row.Sky, sky?.Name);
        // Just one scenery may show: for level 2, L2 must be active and L1 inactive. The Level
        // holders are looked up with inactive objects included, so a switched-off holder is still
        // found.
        for (int l = 1; l <= LevelTable.Levels.Length; l++)
            Assert.Equal(l == level, _engine.FindIncludingInactive($"Level{l}")!.Transform.Find($"L{l}")!.GameObject.ActiveSelf);
        // Matches the log by its wording, so a change to the text "is missing" has to be repeated
        // here.
        Assert.False(_engine.Log.Lines.Any(l => l.Text.Contains("is missing")), "every group and scenery holder the level names exists");
    }

    [Fact]
    public void The_gun_view_crosshair_shake_and_effect_lifetimes_are_wired()
    {
        Load(GameScenes.GamePlay);
        var view = _engine.Find("Player")!.Transform.Find("Main Camera")!.GameObject;
        var gun = view.Transform.Find("TankTurret/TankGun")!.GameObject.GetComponent<PlayerTendency>();
        Assert.NotNull(gun);
        Assert.NotNull(gun.tank_shoot_sound);
        Assert.NotNull(gun.txtShootCount);
        foreach (var t in new[] { gun.Prtcl_PlayerBarrel, gun.Prtcl_TankDestroy, gun.Prtcl_EnemyTankHit, gun.Prtcl_TenTDestroy, gun.Prtcl_FloorBlast, gun.Prtcl_TankPostDestroy, gun.Prtcl_Smoke })
        {
            Assert.NotNull(t);
            // Counts which of the three lifetime components the effect carries. The sum must be 1:
            // with 0 none of them would end the effect, with 2 two would compete to do so.
            int lifetimes = (t.GetComponent<DestroyAfter>() != null ? 1 : 0) + (t.GetComponent<destroyTotime>() != null ? 1 : 0) + (t.GetComponent<DestroySmoke>() != null ? 1 : 0);
            Assert.Equal(1, lifetimes);
        }
        Assert.NotNull(view.GetComponent<Touch_ScreenMove>());
        var zoom = view.GetComponent<camera_zoom>()!;
        Assert.NotNull(zoom.sliderZoom);
        Assert.NotNull(zoom.CanvUI);
        // The slider has to straddle 20: it starts above that value and its minimum lets it reach
        // 20 or less. A start at exactly 20 fails.
        Assert.True(zoom.sliderZoom.MinValue <= 20 && zoom.sliderZoom.Value > 20, "starts wide, can zoom into the sight");
        Assert.NotNull(_engine.Find("Crosshair")!.GetComponent<Crosshairs>()!.crosshairTexture);
        var shake = _engine.Find("ShakeCam")!.Transform.Find("ShakeCamera")!.GameObject.GetComponent<CameraShake>()!;
        Assert.True(shake.shakeAmount > 0 && shake.decreaseFactor >= 2, "a short, strong jolt");

        // The fire button fires a shell in the next frame.
        var fire = _engine.Find("CanvasInput")!.Transform.GetChild(0).Find("btnshoot")!.GameObject.GetComponent<Button>()!;
        fire.OnClick.Invoke();
        _engine.Frame(0.02f);
        // The counter is static, so the expected 1 relies on it standing at 0 when this test
        // begins to fire.
        Assert.Equal(1, PlayerTendency.playerBulletCount);
    }

    [Fact]
    public void Firing_without_pause_for_10_seconds_leaves_no_effect_5_seconds_later()
    {
        // Index 0 is level 1. The 1000 shells outlast the 500 trigger calls below, so the gun
        // cannot run dry halfway, and the values are in place before the scene loads.
        GameLoader.LevelGivenBullet[0] = 1000;
        GameLoader.LevelFinishTime[0] = 1000;     // no clock or health ending during the barrage
        GameLoader.LevelPlayerHealth[0] = 1000;
        GameLoader.LevelFinishNeedShoot[0] = 1000;
        Load(GameScenes.GamePlay);
        var view = _engine.Find("Player")!.Transform.Find("Main Camera")!;
        var gun = view.Find("TankTurret/TankGun")!.GameObject.GetComponent<PlayerTendency>()!;
        view.Rotation = MathUtil.FromEuler(15, 0, 0);   // at the ground ahead
        // 500 frames of 0.02 s are the 10 s of fire, with the trigger called on each frame; the
        // 250 frames after them are the 5 s of quiet.
        for (int i = 0; i < 500; i++) { gun.OnClickgun_fire(); _engine.Frame(0.02f); }
        for (int i = 0; i < 250; i++) _engine.Frame(0.02f);
        // The battlefield's copies are kept for the next shot, idle (inactive); none is left playing.
        foreach (var root in _engine.Roots)
            Assert.False(root.GameObject.Name.StartsWith("Prtcl_", StringComparison.Ordinal) && !root.GameObject.IsDestroyed && root.GameObject.ActiveSelf, $"{root.GameObject.Name} stayed");
        // The loop above sees top-level objects only, so the effects' own count of what is playing
        // is checked as well.
        Assert.Equal(0, gun.effects!.Playing);
    }

    [Fact]
    public void On_the_real_battlefield_a_tank_patrols_its_route_and_an_alerted_post_hits_the_player()
    {
        Load(GameScenes.GamePlay);
        _engine.Find("GampPlayLoader")!.GetComponent<GampPlayLoader>()!.SetLevelUp(1);
        var group = _engine.Find("Enemies")!.Transform.Find("Enemy_Env2")!;
        var tank = group.Find("EnemyTp1")!;
        var target = group.Find("EnemyTarget")!;
        var startp = group.Find("startp")!.Position;
        var starte = group.Find("starte")!.Position;
        // Holds every position the target has had. Lookup is by exact equality, so the target must
        // land precisely on startp and starte; coming close does not count.
        var seen = new HashSet<Vector3>();
        float travelled = 0;
        var last = tank.Position;
        // 1500 frames of 0.02 s make 30 s. Distance is summed frame by frame, so driving back and
        // forth adds up instead of cancelling out, and 60 units means an average above 2 units per
        // second.
        for (int i = 0; i < 1500; i++)
        {
            _engine.Frame(0.02f);
            seen.Add(target.Position);
            travelled += Vector3.Distance(last, tank.Position);
            last = tank.Position;
        }
        Assert.Contains(startp, seen);
        Assert.Contains(starte, seen);
        Assert.True(travelled > 60, $"the tank drove {travelled:F0} units in 30 s");

        // At any other time scale the 400 frames below would not be the 8 s of play they stand
        // for.
        Assert.Equal(1f, _engine.Time.TimeScale);
        // Set only now, after the patrol, so that any loss measured below happened while the post
        // was enabled.
        GameOver.PlayerHealth_ = 10;
        var post = _engine.Find("Enemies")!.Transform.Find("Enemy_Post1/EnemyPost")!.GameObject.GetComponent<EnemyTendency>()!;
        post.Enabled = true;
        for (int i = 0; i < 400; i++) _engine.Frame(0.02f);
        Assert.True(GameOver.PlayerHealth_ < 10, "the post's muzzle ray reaches the player");
        Assert.True(post.Enabled);
    }
}
