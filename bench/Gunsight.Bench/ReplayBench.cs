using Gunsight.Game;
using Gunsight.Platform;

namespace Gunsight.Bench;

/// <summary>
/// The replay button of the result panel to the first frame of the new mission: the old
/// battlefield torn down, "GamePlay" rebuilt, its components woken and started, one frame run.
/// Target: median under 0.3 s.
/// </summary>
public sealed class ReplayBench : IBenchmark
{
    public string Name => "replay";

    public void Run()
    {
        SharedState.ResetAll();
        var folder = Path.Combine(Path.GetTempPath(), "gunsight-bench-replay-" + Guid.NewGuid().ToString("N"));
        var engine = new Engine(new EngineOptions { DataFolder = folder, LogToConsole = false, LogFile = false, Seed = 1 });
        engine.Ads.Enabled = false; // no ad card in the way of the measurement
        try
        {
            GameScenes.Register(engine);
            engine.Scenes.LoadImmediately(GameScenes.MainMenu);
            engine.Frame(Battlefield.Step); // the boot fills the level tables
            GameLoader.CurretnLevel = 1;
            engine.Scenes.LoadScene(GameScenes.GamePlay);
            engine.Frame(Battlefield.Step);
            engine.Frame(Battlefield.Step);

            int objects = engine.AllObjects().Count();
            bool viaPanel = engine.FindIncludingInactive("ResultPanel")?.GetComponent<UIGameOver>() != null;
            Console.WriteLine($"  GamePlay: {objects} objects; replay through {(viaPanel ? "the result panel's button" : "a plain scene load (no result panel in the scene yet)")}");

            var samples = Measure.Samples(15, () =>
            {
                var panel = engine.FindIncludingInactive("ResultPanel")?.GetComponent<UIGameOver>();
                if (panel != null) panel.OnClickReplayBtn();
                else engine.Scenes.LoadScene(GameScenes.GamePlay);
                engine.Frame(Battlefield.Step);
            }, warmup: 2);
            Measure.Report("replay to first frame", samples);
            double median = Measure.Median(samples);
            Console.WriteLine($"  target < 300 ms: {(median < 0.3 ? "met" : "NOT met")} ({median * 1000:F1} ms)");
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
