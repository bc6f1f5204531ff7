using System.Numerics;
using Gunsight.Game;
using Gunsight.Platform;

namespace Gunsight.Bench;

/// <summary>Shared set-up of the battlefield benchmarks: the real "GamePlay" scene when it has enemies, else a fixture.</summary>
internal static class Battlefield
{
    public const float Step = 1f / 60f;

    public static Engine NewEngine() => new(new EngineOptions { LogToConsole = false, LogFile = false, Seed = 1 });

    /// <summary>Level 9 of the real scene; null when the scene has no enemies (yet).</summary>
    public static (Engine Engine, List<EnemyTendency> Enemies)? RealLevel9()
    {
        SharedState.ResetAll();
        GameLoader.CurretnLevel = 9;
        GameLoader.LevelGivenBullet[8] = 1_000_000;
        GameLoader.LevelPlayerHealth[8] = 1_000_000;
        GameLoader.LevelFinishTime[8] = 1_000_000;
        GameLoader.LevelFinishNeedShoot[8] = 1_000_000;   // no win ends the measured minute
        var e = NewEngine();
        try
        {
            GameScenes.Register(e);
            e.Scenes.LoadImmediately(GameScenes.GamePlay);
            e.Frame(Step);
            // The mission start sets the level up; do it here as well, so the figure does not
            // depend on the rest of the mission start being wired.
            e.Find("GampPlayLoader")?.GetComponent<GampPlayLoader>()?.SetLevelUp(9);
            e.Frame(Step);
        }
        catch (Exception ex)
        {
            Console.WriteLine($"  (the GamePlay scene could not be built: {ex.Message})");
            return null;
        }
        var enemies = new List<EnemyTendency>();
        foreach (var go in e.AllObjects(includeInactive: false))
            if (go.Tag == "Enemybody" && go.GetComponent<EnemyTendency>() is { } t) enemies.Add(t);
        return enemies.Count == 0 ? null : (e, enemies);
    }

    /// <summary>17 enemies in a ring round the player, muzzles on it: 10 mobile tanks and 7 guard posts, as level 9 has groups.</summary>
    public static (Engine Engine, List<EnemyTendency> Enemies) Fixture17(int mobileCount = 10)
    {
        SharedState.ResetAll();
        var e = NewEngine();
        var player = new GameObject(e, "Player");
        var cam = player.AddChild("Main Camera");
        cam.Tag = "MainCamera";
        cam.Transform.LocalPosition = new Vector3(0, 2, 0);
        cam.AddComponent<Camera>();
        var shot = cam.AddChild("enemyShootToPlayer").AddComponent<AudioSource>();
        shot.Clip = AudioClip.Synthesize("enemy shot", 0.3f, t => MathF.Sin(t * 900f));
        var body = player.AddChild("Body");
        body.Tag = "Player";
        var box = body.AddComponent<BoxCollider>();
        box.Size = new Vector3(4, 4, 6);
        box.Center = new Vector3(0, 2, 0);
        new GameObject(e, "bulletRoundFig");
        var shakeHolder = new GameObject(e, "ShakeHolder");
        var shake = shakeHolder.AddChild("ShakeCamera");
        shake.SetActive(false);
        var cs = shake.AddComponent<CameraShake>();
        cs.shakeAmount = 0.05f;
        cs.decreaseFactor = 3f;

        var enemies = new List<EnemyTendency>();
        for (int i = 0; i < 17; i++)
        {
            bool mobile = i < mobileCount;
            float a = i * MathF.Tau / 17;
            var holder = new GameObject(e, "Group" + i);
            holder.SetActive(false);
            var enemy = holder.AddChild(mobile ? "EnemyTp1" : "Post" + i);
            enemy.Tag = "Enemybody";
            enemy.Transform.Position = new Vector3(MathF.Sin(a) * 60, 0, MathF.Cos(a) * 60);
            var c = enemy.AddComponent<BoxCollider>();
            c.Size = new Vector3(3, 2, 4);
            c.Center = new Vector3(0, 1, 0);
            enemy.AddComponent<EnemyHealth>().EnemyMaxHealth = 3;
            var t = enemy.AddComponent<EnemyTendency>();
            t.Enabled = false;
            t.ShakeCamera_ = shakeHolder;
            var anim = enemy.AddComponent<Animator>();
            anim.AddParameter("isAlerted");
            anim.AddParameter("isDead");
            enemy.AddComponent<AudioSource>();
            enemy.AddComponent<LineRenderer>().Enabled = false;
            var tank = enemy.AddChild("EnemyTank");
            tank.Transform.LocalPosition = new Vector3(0, 1.5f, 0);
            var turret = tank.AddChild("UpperBase_");
            turret.AddChild("UpperBase").AddChild("EnemyStartBullPos");
            enemy.AddChild("EnemyHealthCanv").AddChild("Slider").AddComponent<Slider>();
            if (mobile)
            {
                enemy.AddComponent<NavMeshAgent>();
                enemy.AddComponent<enemyNavMesh>().target = holder.AddChild("Target").Transform;
            }
            holder.SetActive(true);
            enemies.Add(t);
        }
        e.ActivateAll();
        e.Frame(Step);
        return (e, enemies);
    }
}

/// <summary>
/// Level 9 with every enemy engaged and firing, 60 frames a second for 60 seconds of game time:
/// each engaged enemy files a disengage check every frame, so a few hundred wait per enemy.
/// Tanks that go back to patrol are alerted again as soon as the focus time allows, as a player
/// sweeping the crosshair would.
/// </summary>
public sealed class EnemyBench : IBenchmark
{
    public string Name => "enemies";

    public void Run()
    {
        var real = Battlefield.RealLevel9();
        var (engine, enemies) = real ?? Battlefield.Fixture17();
        Console.WriteLine(real != null
            ? $"  real GamePlay scene, level 9: {enemies.Count} enemies"
            : $"  fixture of {enemies.Count} enemies (the GamePlay scene has no enemies in this build)");
        bool rays = engine.Physics.Raycast(new Vector3(0, 50, 0), -Vector3.UnitY, out _);
        GameOver.PlayerHealth_ = 1_000_000;
        Measure.Report("frame before any enemy is alerted (the tanks patrol)", Measure.Samples(600, () => engine.Frame(Battlefield.Step)));
        foreach (var t in enemies) t.Enabled = true;

        const int frames = 60 * 60;
        float healthBefore = GameOver.PlayerHealth_;
        var lastAlert = new double[enemies.Count];
        var (times, bytes, maxPending) = EngagedMinute(engine, enemies, lastAlert);
        Measure.Report("level-9 frame, every enemy engaged (60 s at 60 fps)", times);
        Console.WriteLine($"  bytes per frame (all game code, log lines of hits and alerts included): {bytes / (double)frames:F1}");
        Console.WriteLine($"  hits on the player: {healthBefore - GameOver.PlayerHealth_:F0}; most pending disengage checks on one enemy: {maxPending}");
        if (!rays) Console.WriteLine("  NOTE: the engine's ray casts meet nothing in this build, so no enemy ray cost is included.");
        if (engine.Time.TimeScale == 0 || GameOver.isGameOver || GameOver.isLevelFinish)
            Console.WriteLine("  NOTE: the mission ended during the measured minute; the figures are not of a running mission.");

        // The minute above includes what a game pays once: the log's line memory growing (it keeps
        // up to its limit of lines, then reuses its room), its character ring made at the first
        // line with a number, the scheduler's timer records, and code compiled again hot. The next
        // minute holds the memory at the lines it has, as a long mission's full memory is;
        // everything else runs on as before.
        int lines = engine.Log.Lines.Count;
        engine.Log.MemoryLimit = lines;
        healthBefore = GameOver.PlayerHealth_;
        var (steadyTimes, steadyBytes, _) = EngagedMinute(engine, enemies, lastAlert);
        Measure.Report($"the next minute, the log's memory full ({lines} lines)", steadyTimes);
        Console.WriteLine($"  bytes per frame: {steadyBytes / (double)frames:F1}; hits on the player: {healthBefore - GameOver.PlayerHealth_:F0}");

        // Every enemy held engaged (guard posts only: nothing disengages), no re-alerts.
        var (e3, held) = Battlefield.Fixture17(mobileCount: 0);
        GameOver.PlayerHealth_ = 1_000_000;
        foreach (var t in held) t.Enabled = true;
        for (int i = 0; i < 300; i++) e3.Frame(Battlefield.Step);
        Measure.Report("frame, 17 enemies engaged and firing, none disengaging", Measure.Samples(3300, () => e3.Frame(Battlefield.Step)));
        Console.WriteLine($"  bytes per frame: {Measure.BytesPerCall(600, () => e3.Frame(Battlefield.Step)):F1}");

        // The pending checks alone: guard posts engaged for a minute, no hits (the player is away), nothing logged.
        var (e2, posts) = Battlefield.Fixture17();
        var playerBody = e2.Find("Body")!;
        playerBody.SetActive(false);
        foreach (var t in posts) if (t.Name != "EnemyTp1") t.Enabled = true;
        for (int i = 0; i < 300; i++) e2.Frame(Battlefield.Step);
        double perFrame = Measure.BytesPerCall(3000, () => e2.Frame(Battlefield.Step));
        Console.WriteLine($"  bytes per frame with 7 engaged posts and their pending checks, no hits: {perFrame:F1}");
    }

    // 60 s at 60 fps of the engaged battlefield: sorted frame times, bytes allocated, the most pending checks.
    private static (double[] Times, long Bytes, int MaxPending) EngagedMinute(Engine engine, List<EnemyTendency> enemies, double[] lastAlert)
    {
        const int frames = 60 * 60;
        var times = new double[frames];
        int maxPending = 0;
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            engine.Frame(Battlefield.Step);
            // The player's crosshair alerts a tank that went back to patrol again, at most once per
            // focus time (level 9: 1 s).
            double now = engine.Time.Time;
            for (int k = 0; k < enemies.Count; k++)
            {
                var t = enemies[k];
                if (t.Enabled || t.IsDestroyed || !t.GameObject.ActiveInHierarchy || now - lastAlert[k] < 1.0) continue;
                t.Enabled = true;
                lastAlert[k] = now;
            }
            times[i] = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalSeconds;
            if (i % 60 == 0)
                for (int k = 0; k < enemies.Count; k++) maxPending = Math.Max(maxPending, enemies[k].PendingDisengageChecks);
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        Array.Sort(times);
        return (times, bytes, maxPending);
    }
}

/// <summary>
/// The gun firing every frame for 10 seconds of game time at the ground: allocation per shot,
/// and whether every spawned effect is gone 5 seconds after the last shot.
/// </summary>
public sealed class GunFireBench : IBenchmark
{
    public string Name => "gunfire";

    public void Run()
    {
        RunRealScene();
        RunFixture();
    }

    // The real battlefield: the view tilted at the ground ahead, every shell throws up earth.
    private static void RunRealScene()
    {
        var real = Battlefield.RealLevel9();
        if (real == null) return;
        var e = real.Value.Engine;
        var view = e.Find("Player")!.Transform.Find("Main Camera")!;
        var gun = view.Find("TankTurret/TankGun")!.GameObject.GetComponent<PlayerTendency>()!;
        view.Rotation = MathUtil.FromEuler(20, 0, 0);
        int Effects()
        {
            int n = 0;
            foreach (var r in e.Roots) if (!r.GameObject.IsDestroyed && r.GameObject.ActiveSelf && r.GameObject.Name.StartsWith("Prtcl_", StringComparison.Ordinal)) n++;
            return n;
        }
        const int frames = 600;
        var times = new double[frames];
        long before = GC.GetAllocatedBytesForCurrentThread();
        int peak = 0;
        for (int i = 0; i < frames; i++)
        {
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            gun.OnClickgun_fire();
            e.Frame(Battlefield.Step);
            times[i] = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalSeconds;
            peak = Math.Max(peak, Effects());
        }
        long total = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        Measure.Report("real scene, frame firing one shell at the ground (10 s)", times);
        Console.WriteLine($"  bytes per frame with a shot: {total / (double)frames:F0}; live effects at most: {peak}");
        for (int i = 0; i < 300; i++) e.Frame(Battlefield.Step);
        Console.WriteLine($"  effects left 5 s after the last shot: {Effects()}");
    }

    private static void RunFixture()
    {
        SharedState.ResetAll();
        GameLoader.LevelGivenBullet[0] = 1_000_000;
        var e = Battlefield.NewEngine();
        var player = new GameObject(e, "Player");
        var cam = player.AddChild("Main Camera");
        cam.Tag = "MainCamera";
        cam.Transform.LocalPosition = new Vector3(0, 2, 0);
        cam.Transform.Rotation = MathUtil.FromEuler(10, 0, 0);
        cam.AddComponent<Camera>();
        var gunObject = cam.AddChild("Gun");
        gunObject.AddChild("LaserStart");
        gunObject.AddChild("missileSpawner").Transform.LocalPosition = new Vector3(0, 0, 2);
        var clips = gunObject.AddComponent<Animation>();
        foreach (var n in new[] { "IdleTanks", "ShootReload", "tankBarrelThrust" }) clips.Clips.Add(new AnimationClip(n, 1f));
        gunObject.AddComponent<AudioSource>();
        gunObject.AddComponent<LineRenderer>().Enabled = false;
        var gun = gunObject.AddComponent<PlayerTendency>();
        var clip = AudioClip.Synthesize("boom", 0.5f, t => MathF.Sin(t * 300f));
        gun.tank_shoot_sound = gun.tank_reload_sound = gun.enemyTank_blast_sound = gun.enemyTank_thrust_sound = gun.tank_floor_sound = clip;
        gun.txtShootCount = new GameObject(e, "txtShootCount").AddComponent<Text>();
        var holder = new GameObject(e, "EffectTemplates");
        holder.SetActive(false);
        GameObject Template(string name, float life)
        {
            var t = holder.AddChild(name);
            var ps = t.AddComponent<ParticleSystem>();
            ps.Burst = 30;
            t.AddComponent<DestroyAfter>().LifeTime = life;
            return t;
        }
        gun.Prtcl_PlayerBarrel = Template("Prtcl_PlayerBarrel", 1f);
        gun.Prtcl_FloorBlast = Template("Prtcl_FloorBlast", 3f);
        // The copies the game plays its effects from, as the battlefield's wiring makes them.
        var pool = holder.AddComponent<EffectPool>();
        pool.Add(gun.Prtcl_PlayerBarrel, copies: 6);
        pool.Add(gun.Prtcl_FloorBlast, copies: 5, maxPlaying: 4);
        gun.effects = pool;
        var ground = new GameObject(e, "Ground") { Tag = "FloorMate1" };
        ground.Transform.Position = new Vector3(0, -1, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(1000, 2, 1000);
        e.ActivateAll();
        e.Frame(Battlefield.Step);

        int Effects()
        {
            int n = 0;
            foreach (var r in e.Roots) if (!r.GameObject.IsDestroyed && r.GameObject.ActiveSelf && r.GameObject.Name.StartsWith("Prtcl_", StringComparison.Ordinal)) n++;
            return n;
        }

        const int frames = 600;
        long before = GC.GetAllocatedBytesForCurrentThread();
        long firstSecond = 0, firstFive = 0;
        int peak = 0;
        var times = new double[frames];
        for (int i = 0; i < frames; i++)
        {
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            gun.OnClickgun_fire();
            e.Frame(Battlefield.Step);
            times[i] = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalSeconds;
            if (i == 59) firstSecond = GC.GetAllocatedBytesForCurrentThread() - before;
            if (i == 299) firstFive = GC.GetAllocatedBytesForCurrentThread() - before;
            peak = Math.Max(peak, Effects());
        }
        long total = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        Measure.Report("frame firing one shell", times);
        // A shell every frame plays 60 muzzle flashes a second, ten times what a player can fire:
        // the first second grows the pool's copies to that, then nothing more is made.
        Console.WriteLine($"  shots: {PlayerTendency.playerBulletCount - 0}; bytes per shot (effects from the pool), first second: {firstSecond / 60.0:F0}; over 10 s: {total / (double)frames:F0}; after the first second: {(total - firstSecond) / (double)(frames - 60):F0}; over the last 5 s: {(total - firstFive) / (double)(frames - 300):F0}");
        Console.WriteLine($"  live effects at most: {peak}");
        for (int i = 0; i < 300; i++) e.Frame(Battlefield.Step);
        Console.WriteLine($"  effects left 5 s after the last shot: {Effects()}");
        bool rays = e.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out _);
        if (!rays) Console.WriteLine("  NOTE: the engine's ray casts meet nothing in this build: no ground blasts were spawned.");
    }
}
