/*
 * Times ray casts, trigger passes, navigation agents and whole game frames, and prints medians and
 * allocated bytes. Run calls four sections in turn; each builds its own engine, so colliders and
 * agents from one do not reach the next. Three sections build synthetic worlds with Terrain or
 * Scatter from fixed random seeds, while Battlefield loads the game's own scenes after resetting
 * the static game state. Within a section order matters: the world is built, frames let it settle,
 * and then the Measure helpers time closures that share counters, phases and transforms.
 */
using System.Numerics;
using Gunsight.Platform;

namespace Gunsight.Bench;

/// <summary>Ray casts, trigger contacts and navigation agents on a battlefield-sized world.</summary>
public sealed class PhysicsBench : IBenchmark
{
    public string Name => "physics";

    private static Engine NewEngine() => new(new EngineOptions { LogToConsole = false, LogFile = false, Seed = 1 });

    /// <summary>
    /// Centres the field on the origin by passing minus half the size as its corner, so props and
    /// rays drawn from symmetric ranges lie over it. Heights stay within ±3, below the height of 4
    /// at which Rays starts its casts.
    /// </summary>
    private static TerrainCollider Terrain(Engine e, float size, int resolution)
    {
        var hf = new HeightField(resolution, size, size, new Vector3(-size / 2, 0, -size / 2));
        for (int z = 0; z < resolution; z++)
            for (int x = 0; x < resolution; x++)
                hf[x, z] = 3f * MathF.Sin(x * 0.11f) * MathF.Cos(z * 0.07f);
        var t = new GameObject(e, "ground").AddComponent<TerrainCollider>();
        t.Heights = hf;
        return t;
    }

    /// <summary>Static scenery: boxes, spheres and capsules scattered over the field.</summary>
    private static void Scatter(Engine e, Random rng, int count, float half, bool obstacles = false)
    {
        // Draws from the caller's generator, so adding, removing or reordering a draw here changes
        // the later props and whatever the caller places afterwards with the same seed.
        float R(float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);
        for (int i = 0; i < count; i++)
        {
            var go = new GameObject(e, "prop" + i);
            go.Transform.Position = new Vector3(R(-half, half), R(0, 3), R(-half, half));
            go.Transform.EulerAngles = new Vector3(0, R(0, 360), 0);
            // Cycles the three shapes by index: with 4,800 props each gets 1,600.
            Collider c = (i % 3) switch
            {
                0 => go.AddComponent<BoxCollider>(),
                1 => go.AddComponent<SphereCollider>(),
                _ => go.AddComponent<CapsuleCollider>(),
            };
            if (c is BoxCollider b) b.Size = new Vector3(R(1, 6), R(1, 4), R(1, 6));
            if (c is SphereCollider s) s.Radius = R(0.5f, 2.5f);
            if (c is CapsuleCollider k) { k.Radius = R(0.5f, 1.5f); k.Height = R(2, 6); }
            c.NavigationObstacle = obstacles;
        }
    }

    public void Run()
    {
        Rays();
        Triggers();
        Agents();
        Battlefield();
    }

    /// <summary>The game's own battlefield: its bake, a rebake, and its frames with physics and agents running.</summary>
    private static void Battlefield()
    {
        string folder = Path.Combine(Path.GetTempPath(), "gunsight-bench-" + Guid.NewGuid().ToString("N"));
        var e = new Engine(new EngineOptions { DataFolder = folder, LogToConsole = false, LogFile = false, Seed = 1 });
        try
        {
            e.Ads.Enabled = false;
            Gunsight.Game.SharedState.ResetAll();
            Gunsight.Game.GameScenes.Register(e);
            e.Scenes.LoadImmediately(Gunsight.Game.GameScenes.MainMenu);
            e.Frame(1f / 60f);
            _ = Gunsight.Game.Terrain.Chunks; // generated once per process; not part of the load
            Gunsight.Game.GameLoader.CurretnLevel = 1;
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            e.Scenes.LoadScene(Gunsight.Game.GameScenes.GamePlay);
            e.Frame(1f / 60f);
            double load = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            var g = e.Navigation.Grid;
            Console.WriteLine($"battlefield: {e.Physics.Colliders.Count} live colliders, grid {g.Width} x {g.Depth} cells of {g.CellSize} units; scene load and first frame {load:F1} ms");

            // Every tank's patrol route should be drivable both ways.
            int routes = 0, drivable = 0;
            var corners = new Vector3[16];
            foreach (var grp in Gunsight.Game.WorldLayout.Groups)
            {
                if (!grp.IsTank) continue;
                routes++;
                var (p, q) = grp.RouteEnds;
                var a = Gunsight.Game.Terrain.Ground(p.X, p.Y);
                var b = Gunsight.Game.Terrain.Ground(q.X, q.Y);
                int n = e.Navigation.CalculatePath(a, b, ref corners);
                // A path may stop short, so its last corner is compared with q in the ground
                // plane, leaving height out. Ending at (10.3, 20.3) for a q of (10, 20) is about
                // 0.42 away and counts; 0.5 or more does not. With no path, n is 0 and the message
                // prints the start point.
                if (n > 0 && Vector2.Distance(new(corners[n - 1].X, corners[n - 1].Z), q) < 0.5f) drivable++;
                else Console.WriteLine($"  route of {grp.Name} ends at {(n > 0 ? corners[n - 1] : a)}, not at {q}");
            }
            Console.WriteLine($"tank routes with a path end to end: {drivable} of {routes}");

            // Two simulated seconds, and then the 600 warm-up frames add ten more before the first
            // timed frame.
            for (int i = 0; i < 120; i++) e.Frame(1f / 60f);
            var frames = Measure.Samples(600, () => e.Frame(1f / 60f), warmup: 600);
            int moving = 0;
            for (int i = 0; i < e.Navigation.Agents.Count; i++) if (e.Navigation.Agents[i].Velocity.LengthSquared() > 0.01f) moving++;
            Measure.Report($"battlefield frame, level 1 playing headless ({e.Navigation.Agents.Count} live agents, {moving} driving; time scale {e.Time.TimeScale})", frames, "ms");
            Console.WriteLine($"bytes per battlefield frame: {Measure.BytesPerCall(300, () => e.Frame(1f / 60f)):F1}");

            // The limit rises by 0.001 degrees on each bake, six in all with the warm-up, so that
            // no bake finds ground cells computed for the same slope. The rebake below leaves the
            // limit alone and can reuse them.
            float slope = 35f;
            var full = Measure.Samples(5, () => { e.Navigation.MaxSlopeDegrees = slope += 0.001f; e.Navigation.Bake(); }, warmup: 1);
            Measure.Report("battlefield full bake (ground slopes and obstacles)", full, "ms");
            var rebake = Measure.Samples(10, () => e.Navigation.Bake(), warmup: 1);
            Measure.Report("battlefield rebake after an obstacle came or went (ground cells reused)", rebake, "ms");
        }
        finally
        {
            // Catches IOException, which covers a missing folder and a file still in use, so that
            // cleaning up does not fail the benchmark. Other exceptions, such as
            // UnauthorizedAccessException, pass through.
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    private static void Rays()
    {
        var e = NewEngine();
        var rng = new Random(3);
        Terrain(e, 1000, 257);
        Scatter(e, rng, 4800, 480);
        var movers = new Transform[200];
        for (int i = 0; i < movers.Length; i++)
        {
            var tank = new GameObject(e, "EnemyTp1");
            tank.Transform.Position = new Vector3(rng.Next(-400, 400), 1, rng.Next(-400, 400));
            tank.AddComponent<BoxCollider>().Size = new Vector3(3, 2, 5);
            movers[i] = tank.Transform;
        }

        // Has to stay a power of two: Cast100 wraps its index with the mask RayCount - 1, so index
        // 1,024 becomes 0 again.
        const int RayCount = 1024;
        var origins = new Vector3[RayCount];
        var dirs = new Vector3[RayCount];
        for (int i = 0; i < RayCount; i++)
        {
            origins[i] = new Vector3(rng.Next(-450, 450), 4, rng.Next(-450, 450));
            float yaw = (float)rng.NextDouble() * MathF.Tau;
            // Sine and cosine give a horizontal part of length 1, so the ray drops 0.02 to 0.07
            // units per unit travelled. From height 4 it would reach height 0 after roughly 57 to
            // 200 units.
            dirs[i] = Vector3.Normalize(new Vector3(MathF.Sin(yaw), -0.02f - 0.05f * (float)rng.NextDouble(), MathF.Cos(yaw)));
        }
        int next = 0, hits = 0;
        void Cast100()
        {
            for (int k = 0; k < 100; k++)
            {
                int i = next++ & (RayCount - 1);
                if (e.Physics.Raycast(origins[i], dirs[i], out _)) hits++;
            }
        }
        for (int i = 0; i < 200; i++) e.Frame(0.016f); // the scenery settles: it has stood still for over a second
        // The first query of a frame checks the colliders, as the sweep report below says; doing
        // it here keeps that work out of the samples.
        e.Physics.Raycast(origins[0], dirs[0], out _);
        Console.WriteLine($"colliders: {e.Physics.Colliders.Count} (tree height {e.Physics.Tree.Height})");
        var still = Measure.Samples(400, Cast100, warmup: 200);
        // Each sample is the time of 100 rays in seconds, so multiplying by 1e6 and dividing by
        // 100 gives microseconds per ray: 0.0002 s reads as 2 us.
        Console.WriteLine($"ray cast, 5,000 colliders and terrain, nothing moving: median {Measure.Median(still) * 1e6 / 100:F2} us per ray ({hits * 100 / Math.Max(1, next)}% hit)");

        float phase = 0;
        void MoveTanks()
        {
            phase += 0.016f;
            // Each step is 0.1 units long, because sine and cosine share one angle, and turning by
            // 0.016 radians a call bends the path into a circle of about 6.25 units radius (0.1 /
            // 0.016). Adding i spreads the headings.
            for (int i = 0; i < movers.Length; i++) movers[i].Position += new Vector3(MathF.Sin(phase + i) * 0.1f, 0, MathF.Cos(phase + i) * 0.1f);
        }
        // Frames of the game: the tanks move, an engine frame runs, then 100 rays (far more than the game casts).
        void GameFrame() { MoveTanks(); e.Frame(1f / 60f); Cast100(); }
        var moving = Measure.Samples(400, GameFrame, warmup: 100);
        Measure.Report("frame: 200 tanks move, engine frame, 100 rays", moving, "us");
        // No engine frame runs between samples, so the queries have to notice moved transforms
        // within one frame. The moves are timed along with the rays.
        var late = Measure.Samples(400, () => { MoveTanks(); Cast100(); }, warmup: 100);
        Console.WriteLine($"ray cast later in a frame, 200 tanks moved since the last: median {Measure.Median(late) * 1e6 / 100:F2} us per ray");
        var sweep = Measure.Samples(2000, () => e.Physics.SyncTransforms(), warmup: 1000);
        Measure.Report("full check of 5,000 colliders (first query of each frame)", sweep, "us");
        Console.WriteLine($"bytes per 100 rays: {Measure.BytesPerCall(200, Cast100):F1}");
        Console.WriteLine($"bytes per game frame (tanks move + 100 rays): {Measure.BytesPerCall(200, GameFrame):F1}");
    }

    /// <summary>
    /// Gives each tank a receiver for both trigger hooks, so that beginning and ending contacts go
    /// through the engine's dispatch.
    /// </summary>
    private sealed class Counter : Behaviour
    {
        public int Enters, Exits;
        protected internal override void OnTriggerEnter(Collider other) => Enters++;
        protected internal override void OnTriggerExit(Collider other) => Exits++;
    }

    private static void Triggers()
    {
        var e = NewEngine();
        var rng = new Random(5);
        Scatter(e, rng, 4800, 480);
        var movers = new Transform[200];
        Counter? counter = null;
        for (int i = 0; i < movers.Length; i++)
        {
            var tank = new GameObject(e, "EnemyTp1");
            // Packs the tanks into the middle 200 x 200 units, where about 208 of the 4,800 props
            // lie on average (4,800 x 200² / 960²), so that many capsules have neighbours to
            // touch.
            tank.Transform.Position = new Vector3(rng.Next(-100, 100), 1, rng.Next(-100, 100));
            var body = tank.AddComponent<CapsuleCollider>();
            body.Direction = CapsuleAxis.Z;
            body.Height = 5;
            body.Radius = 1.5f;
            body.IsTrigger = i % 4 == 0; // a quarter carry trigger volumes; the rest are solid bodies
            counter = tank.AddComponent<Counter>();
            movers[i] = tank.Transform;
        }
        e.Frame(0.02f);
        float phase = 0;
        void Step()
        {
            phase += 0.02f;
            // x and z turn at different rates: each tank swings about 20 units either way in x
            // (0.2 / 0.01) and 33 in z (0.2 / 0.006), which carries it past changing neighbours.
            for (int i = 0; i < movers.Length; i++) movers[i].Position += new Vector3(MathF.Sin(phase * 0.5f + i) * 0.2f, 0, MathF.Cos(phase * 0.3f + i) * 0.2f);
            e.Physics.StepTriggers();
        }
        var still = Measure.Samples(2000, () => e.Physics.StepTriggers(), warmup: 2000);
        Measure.Report("trigger pass, nothing moved", still, "us");
        Console.WriteLine($"bytes per trigger pass with steady contacts: {Measure.BytesPerCall(2000, () => e.Physics.StepTriggers()):F1}");
        // The same moves as in Step without the trigger pass; take this figure from the next one
        // to estimate the pass's own share.
        var movesOnly = Measure.Samples(2000, () => { phase += 0.02f; for (int i = 0; i < movers.Length; i++) movers[i].Position += new Vector3(MathF.Sin(phase * 0.5f + i) * 0.2f, 0, MathF.Cos(phase * 0.3f + i) * 0.2f); });
        Measure.Report("moving the 200 transforms alone", movesOnly, "us");
        var samples = Measure.Samples(2000, Step, warmup: 2000);
        Measure.Report("trigger pass, 200 moving capsules (50 triggers) among 4,800 static colliders", samples, "us");
        Console.WriteLine($"contacts now {e.Physics.ContactCount}; bytes per moving pass: {Measure.BytesPerCall(2000, Step):F1} (the engine's trigger hook dispatch allocates per contact that begins or ends)");
    }

    private static void Agents()
    {
        var e = NewEngine();
        var rng = new Random(9);
        // Filled by the scene builder below in matching order: routes[i] belongs to agents[i].
        // Loading "Field" a second time would append another 30 to each list.
        var agents = new List<NavMeshAgent>();
        var routes = new List<(Vector3 a, Vector3 b)>();
        e.Scenes.Register("Field", eng =>
        {
            Terrain(eng, 600, 257);
            Scatter(eng, rng, 300, 280, obstacles: true);
            for (int i = 0; i < 30; i++)
            {
                var tank = new GameObject(eng, "EnemyTp1");
                var a = new Vector3(rng.Next(-250, 250), 0, rng.Next(-250, 250));
                var b = new Vector3(rng.Next(-250, 250), 0, rng.Next(-250, 250));
                tank.Transform.Position = a;
                var agent = tank.AddComponent<NavMeshAgent>();
                agent.Speed = 6;
                agent.Radius = 1.5f;
                agents.Add(agent);
                routes.Add((a, b));
            }
        });
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        e.Scenes.LoadImmediately("Field");
        Console.WriteLine($"scene build with a 300 x 300 grid bake: {System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds:F1} ms");

        var corners = new Vector3[64];
        var plan = Measure.Samples(200, () => e.Navigation.CalculatePath(new Vector3(-280, 0, -280), new Vector3(280, 0, 280), ref corners));
        Measure.Report("A* and smoothing corner to corner of a 300 x 300 grid", plan, "ms");

        // True while agent i heads for its b end. The agents are placed at a, so the flags are set
        // to true before the first frame; otherwise their first destination would be where they
        // stand.
        var toB = new bool[agents.Count];
        void Frame()
        {
            // The patrol: steer towards the current end every frame, flip at arrival.
            for (int i = 0; i < agents.Count; i++)
            {
                var ag = agents[i];
                // Both tests are needed: a distance of 0 counts as arrival only while the agent
                // has a path.
                if (ag.HasPath && ag.RemainingDistance == 0) toB[i] = !toB[i];
                ag.SetDestination(toB[i] ? routes[i].b : routes[i].a);
            }
            e.Frame(1f / 60f);
        }
        for (int i = 0; i < agents.Count; i++) toB[i] = true;
        Frame();
        var frames = Measure.Samples(2000, Frame, warmup: 1000);
        Measure.Report("frame with 30 agents patrolling (engine frame included)", frames, "us");
        int plans = 0;
        // Adds up the plans of 3,001 frames: one by hand, 1,000 warm-up and 2,000 timed. The byte
        // count runs its own frames afterwards.
        for (int i = 0; i < agents.Count; i++) plans += agents[i].PlanCount;
        Console.WriteLine($"plans so far: {plans}; bytes per steady frame: {Measure.BytesPerCall(1000, Frame):F1}");
    }
}
