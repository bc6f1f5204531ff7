/*
 * Times engine frames and counts their allocated bytes under two separate loads, first 1,000
 * updating behaviours, then 10,000 coroutines parked on a timed wait. Each load gets its own
 * engine, which steps one frame before it is measured.
 */
using System.Collections;
using Gunsight.Platform;

namespace Gunsight.Bench;

/// <summary>The engine core: frames with many live behaviours and many pending timed waits.</summary>
public sealed class CoreBench : IBenchmark
{
    public string Name => "core";

    private sealed class Spinner : Behaviour
    {
        public float Angle;
        protected internal override void Update() => Angle += Time.DeltaTime;
    }

    private sealed class Waiter : Behaviour
    {
        /// <summary>
        /// One shared instance serves all the coroutines. Its million seconds far outlast the
        /// measured frames, 2,000 of which step only about 33 s of game time, so the waits stay
        /// pending.
        /// </summary>
        private static readonly WaitForSeconds LongWait = new(1e6f);
        public IEnumerator Wait() { yield return LongWait; }
    }

    public void Run()
    {
        var e = new Engine(new EngineOptions { LogToConsole = false, LogFile = false, Seed = 1 });
        for (int i = 0; i < 1000; i++) new GameObject(e, "s" + i).AddComponent<Spinner>();
        e.Frame(0.016f);
        Measure.Report("frame with 1,000 active behaviours", Measure.Samples(2000, () => e.Frame(1f / 60f)));
        Console.WriteLine($"bytes per frame, 1,000 behaviours: {Measure.BytesPerCall(2000, () => e.Frame(1f / 60f)):F1}");

        // A fresh engine keeps the spinners' updates out of the wait figures.
        var w = new Engine(new EngineOptions { LogToConsole = false, LogFile = false, Seed = 1 });
        var waiter = new GameObject(w, "w").AddComponent<Waiter>();
        for (int i = 0; i < 10000; i++) waiter.StartCoroutine(waiter.Wait());
        w.Frame(0.016f);
        Measure.Report("frame with 10,000 pending timed waits", Measure.Samples(2000, () => w.Frame(1f / 60f)), "us");
        Console.WriteLine($"bytes per frame, 10,000 pending waits: {Measure.BytesPerCall(2000, () => w.Frame(1f / 60f)):F1}");
    }
}
