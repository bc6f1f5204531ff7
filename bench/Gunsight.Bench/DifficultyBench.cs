using System.Globalization;
using Gunsight.Game;
using Gunsight.Platform;

namespace Gunsight.Bench;

/// <summary>
/// How playable each level is for a person: the human-limited gunner plays every level with 20
/// seeds, headless at 1/60 s, and the table gives its wins and the median game seconds to the
/// first destroyed enemy. `dotnet run -c Release --project bench/Gunsight.Bench -- difficulty`;
/// `--seeds N` and `--levels 1,5,9` narrow it; `--slower` plays a slower person instead (0.6 s
/// reaction, 90 degrees a second, 0.6 degrees of aim error), to see how much the figures lean on
/// the limits.
/// </summary>
public sealed class DifficultyBench : IBenchmark
{
    public string Name => "difficulty";

    private const float Step = 1f / 60f;

    public void Run()
    {
        var args = Environment.GetCommandLineArgs();
        int seeds = IntAfter(args, "--seeds") ?? 20;
        var levels = ListAfter(args, "--levels") ?? Enumerable.Range(1, PPs.TOTAL_LEVEL).ToList();
        bool slower = args.Contains("--slower");
        {
            Console.WriteLine("| Level | Won | Median seconds to the first destroyed enemy | Median seconds of a won mission | Median health left of a win |");
            Console.WriteLine("|---|---|---|---|---|");
            foreach (int level in levels)
            {
                int won = 0;
                var firsts = new List<double>();
                var wins = new List<double>();
                var health = new List<double>();
                for (int seed = 1; seed <= seeds; seed++)
                {
                    var (w, first, seconds) = Play(level, seed, slower);
                    if (w) { won++; wins.Add(seconds); health.Add(GameOver.PlayerHealth_); }
                    if (first is double f) firsts.Add(f);
                }
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"| {level} | {won}/{seeds} | {Median(firsts)} ({firsts.Count} of {seeds} destroyed one) | {Median(wins)} | {Median(health)} of {GameLoader.LevelPlayerHealth[level - 1]} |"));
            }
        }
    }

    /// <summary>One mission of a level, started as level select starts it; returns whether it was won and its times.</summary>
    public static (bool Won, double? FirstKillSeconds, double Seconds) Play(int level, int seed, bool slower = false)
    {
        SharedState.ResetAll();
        var engine = new Engine(new EngineOptions { LogToConsole = false, LogFile = false, Seed = seed });
        engine.Input.SetScreenSize(1280, 720);
        GameScenes.Register(engine);
        engine.Scenes.LoadImmediately(GameScenes.MainMenu);
        engine.Frame(Step);
        GameLoader.CurretnLevel = level;
        engine.Store.SetInt(PPs.PPCURR_LEVEL, level);
        engine.Scenes.LoadImmediately(GameScenes.GamePlay);
        double start = engine.Time.Time;
        double? first = null;
        var gunner = slower
            ? new HumanGunner(engine, seed) { ReactionSeconds = 0.6f, MaxTurnDegreesPerSecond = 90f, AimErrorDegrees = 0.6f }
            : new HumanGunner(engine, seed);
        string? line = null;
        void Catch(string l) => line = l;
        var report = MissionReport.For(engine); // writes nowhere: the bench prints its own table
        report.Written += Catch;
        try
        {
            for (int frame = 0; frame < 60 * 60 * 15 && !report.IsFrozen; frame++)
            {
                gunner.BeforeFrame();
                engine.Frame(Step);
                if (first == null && ScoreCollectin.score > 0) first = engine.Time.Time - start;
            }
        }
        finally { report.Written -= Catch; }
        bool won = line != null && line.Contains("result=won", StringComparison.Ordinal);
        return (won, first, engine.Time.Time - start);
    }

    private static string Median(List<double> values)
    {
        if (values.Count == 0) return "–";
        values.Sort();
        return values[values.Count / 2].ToString("0.0", CultureInfo.InvariantCulture);
    }

    private static int? IntAfter(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out int v) && v > 0 ? v : null;
    }

    private static List<int>? ListAfter(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        if (i < 0 || i + 1 >= args.Length) return null;
        var list = new List<int>();
        foreach (var part in args[i + 1].Split(','))
            if (int.TryParse(part, out int v) && v >= 1 && v <= PPs.TOTAL_LEVEL) list.Add(v);
        return list.Count > 0 ? list : null;
    }
}
