using System.Diagnostics;
using Gunsight.Game;
using Gunsight.Platform;

namespace Gunsight.Bench;

/// <summary>
/// Building the scenes: the first battlefield build of a process (assets made then), the
/// battlefield rebuilt (as every replay and next level does), the main menu, and what the
/// battlefield holds (renderers, triangles, colliders).
/// </summary>
public sealed class WorldBuildBench : IBenchmark
{
    public string Name => "worldbuild";

    public void Run()
    {
        SharedState.ResetAll();
        var engine = new Engine(new EngineOptions { LogToConsole = false, LogFile = false, Seed = 1 });
        GameScenes.Register(engine);

        var sw = Stopwatch.StartNew();
        engine.Scenes.LoadImmediately(GameScenes.GamePlay);
        Console.WriteLine($"battlefield, first build in the process (assets made on demand): {sw.Elapsed.TotalMilliseconds:F0} ms");

        var rebuild = Measure.Samples(9, () => engine.Scenes.LoadImmediately(GameScenes.GamePlay), warmup: 1);
        Measure.Report("battlefield, rebuilt (target under 500 ms)", rebuild);
        var menu = Measure.Samples(9, () => engine.Scenes.LoadImmediately(GameScenes.MainMenu), warmup: 1);
        Measure.Report("main menu, rebuilt", menu);

        engine.Scenes.LoadImmediately(GameScenes.GamePlay);
        int triangles = 0;
        foreach (var r in engine.Rendering.Renderers) triangles += r.Mesh?.TriangleCount ?? 0;
        int objects = 0;
        foreach (var _ in engine.AllObjects()) objects++;
        Console.WriteLine($"battlefield holds: {engine.Rendering.Renderers.Count} live renderers, {triangles} triangles, {engine.Physics.Colliders.Count} live colliders, {objects} objects");
    }
}
