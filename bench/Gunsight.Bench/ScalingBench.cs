/*
 * Runs the level-9 battlefield at one, two and four times its enemy groups and compares the median
 * frame times. Each pass asks Battlefield for the level again, clones its groups, runs 1,200
 * frames with the enemies switched on, and adds a pair to results. The first pass has no copies
 * and is the base that the closing ratios divide by.
 */
using System.Numerics;
using Gunsight.Game;
using Gunsight.Platform;

namespace Gunsight.Bench;

/// <summary>
/// How the level-9 frame grows with the number of enemies: the level's groups copied once and
/// three times beside the originals, every enemy engaged, 20 seconds of game time each.
/// </summary>
public sealed class ScalingBench : IBenchmark
{
    public string Name => "scaling";

    public void Run()
    {
        var results = new List<(int enemies, double median)>();
        foreach (int copies in new[] { 1, 2, 4 })
        {
            var real = Battlefield.RealLevel9();
            if (real == null) { Console.WriteLine("  the GamePlay scene has no enemies"); return; }
            var (engine, enemies) = real.Value;
            var parent = engine.Find("Enemies")!.Transform;
            var groups = new List<GameObject>();
            // Collected before cloning because the copies go under the same parent; looping over
            // its children directly would meet them as well.
            for (int i = 0; i < parent.ChildCount; i++)
                if (parent.GetChild(i).GameObject.ActiveSelf) groups.Add(parent.GetChild(i).GameObject);
            for (int c = 1; c < copies; c++)
            {
                foreach (var g in groups)
                {
                    var offset = new Vector3(12f * c, 0, 8f * c);
                    var copy = engine.Instantiate(g, g.Transform.Position + offset, g.Transform.Rotation, parent);
                    var body = copy.Transform.GetChild(0).GameObject;
                    if (body.GetComponent<EnemyTendency>() is { } t) enemies.Add(t);
                }
            }
            engine.Frame(Battlefield.Step);
            GameOver.PlayerHealth_ = 1_000_000;
            var times = new double[20 * 60];
            for (int i = 0; i < times.Length; i++)
            {
                // Repeated each frame, outside the timer, so that an enemy which becomes active or
                // gets disabled during the run is engaged again; destroyed ones are left alone.
                foreach (var t in enemies) if (!t.Enabled && !t.IsDestroyed && t.GameObject.ActiveInHierarchy) t.Enabled = true;
                long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
                engine.Frame(Battlefield.Step);
                times[i] = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalSeconds;
            }
            // Median and Describe index into the array and need it in ascending order.
            Array.Sort(times);
            Measure.Report($"level-9 frame, {enemies.Count} enemies engaged", times);
            results.Add((enemies.Count, Measure.Median(times)));
        }
        var (n1, m1) = results[0];
        foreach (var (n, m) in results)
            Console.WriteLine($"  {n} enemies: {m / m1:F2}× the cost of {n1} for {n / (double)n1:F0}× the enemies");
    }
}
