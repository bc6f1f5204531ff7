/*
 * Create gives tests an engine that repeats its runs through a fixed seed, and Frames steps it
 * count times by dt.
 */
using Gunsight.Platform;

namespace Gunsight.Platform.Tests;

/// <summary>Engines for tests: in memory, quiet, seeded.</summary>
internal static class TestEngine
{
    public static Engine Create(string? dataFolder = null) =>
        new(new EngineOptions { DataFolder = dataFolder, LogToConsole = false, LogFile = false, Seed = 1234 });

    public static void Frames(this Engine e, int count, float dt = 0.02f)
    {
        for (int i = 0; i < count; i++) e.Frame(dt);
    }
}
