using System.Diagnostics;

namespace Gunsight.Bench;

/// <summary>One benchmark of the bench program; found by reflection, run by name.</summary>
public interface IBenchmark
{
    string Name { get; }
    void Run();
}

/// <summary>Timing helpers: medians with their spread, and bytes allocated per operation.</summary>
public static class Measure
{
    /// <summary>Runs <paramref name="body"/> <paramref name="samples"/> times after a warm-up; returns seconds per sample.</summary>
    public static double[] Samples(int samples, Action body, int warmup = 3)
    {
        for (int i = 0; i < warmup; i++) body();
        var times = new double[samples];
        for (int i = 0; i < samples; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            body();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalSeconds;
        }
        Array.Sort(times);
        return times;
    }

    public static double Median(double[] sorted) => sorted.Length == 0 ? 0 : sorted[sorted.Length / 2];

    /// <summary>"median 0.123 ms (p10 0.100, p90 0.150)".</summary>
    public static string Describe(double[] sortedSeconds, string unit = "ms")
    {
        double k = unit == "us" ? 1e6 : unit == "s" ? 1 : 1e3;
        double p(double q) => sortedSeconds[(int)Math.Clamp(q * (sortedSeconds.Length - 1), 0, sortedSeconds.Length - 1)] * k;
        return $"median {p(0.5):F4} {unit} (p10 {p(0.1):F4}, p90 {p(0.9):F4}, n={sortedSeconds.Length})";
    }

    /// <summary>Bytes allocated on this thread per call of <paramref name="body"/>, over <paramref name="calls"/> calls.</summary>
    public static double BytesPerCall(int calls, Action body)
    {
        body();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < calls; i++) body();
        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)calls;
    }

    public static void Report(string what, double[] sortedSeconds, string unit = "ms") =>
        Console.WriteLine($"{what}: {Describe(sortedSeconds, unit)}");
}
