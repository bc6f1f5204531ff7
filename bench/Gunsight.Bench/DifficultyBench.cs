using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Gunsight.Game;
using Gunsight.Platform;

namespace Gunsight.Bench;

/// <summary>
/// How hard each level is at each difficulty for each kind of player: the person-like gunner
/// plays every level with 20 seeds per difficulty and profile, headless at 1/60 s, and the table
/// gives its wins, the median seconds of a won mission, the median shells fired and the main
/// reason of its losses; then each level's par (the typical profile's median time to win it on
/// Regular, rounded up to 5 s) beside the level table's.
/// `dotnet run -c Release --project bench/Gunsight.Bench -- difficulty`; `--seeds N`,
/// `--levels 1,5,9`, `--difficulties regular,veteran` and `--profiles quick,typical` narrow it.
/// </summary>
/// <remarks>
/// The game's state is process-wide, so one process plays one mission at a time: the missions (one
/// per difficulty, profile, level and seed) are dealt round worker processes of this program, one
/// per core (`--jobs N`), each of which plays its share in turn. `--serial` plays them all in this
/// process instead; both give the same table, since every mission is seeded and stepped at a fixed
/// step and starts from the game's state at process start.
/// </remarks>
public sealed class DifficultyBench : IBenchmark
{
    public string Name => "difficulty";

    private const float Step = 1f / 60f;

    /// <summary>One mission's outcome.</summary>
    public readonly record struct Outcome(int Seed, bool Won, double Seconds, int Shells, string Reason);

    public void Run()
    {
        var args = Environment.GetCommandLineArgs();
        if (args.Contains("--worker")) { Worker(); return; }

        int seeds = IntAfter(args, "--seeds") ?? 20;
        var levels = ListAfter(args, "--levels") ?? Enumerable.Range(1, PPs.TOTAL_LEVEL).ToList();
        var difficulties = NamesAfter<Difficulty>(args, "--difficulties", n => DifficultyNames.Parse(n)) ?? [Difficulty.Recruit, Difficulty.Regular, Difficulty.Veteran];
        var profiles = NamesAfter<PersonProfile>(args, "--profiles", PersonProfile.Parse) ?? PersonProfile.All.ToList();
        bool serial = args.Contains("--serial");
        int jobs = IntAfter(args, "--jobs") ?? Environment.ProcessorCount;

        var batches = new List<(Difficulty D, PersonProfile P, int Level)>();
        foreach (var d in difficulties)
            foreach (var p in profiles)
                foreach (int level in levels)
                    batches.Add((d, p, level));

        var clock = Stopwatch.StartNew();
        var results = new Dictionary<(Difficulty, string, int), List<Outcome>>();
        foreach (var b in batches) results[(b.D, b.P.Name, b.Level)] = new List<Outcome>(seeds);
        var missions = new List<Mission>();
        foreach (var b in batches)
            for (int seed = 1; seed <= seeds; seed++) missions.Add(new Mission(b.D, b.P, b.Level, seed));
        int workers = serial ? 1 : Math.Clamp(jobs, 1, missions.Count);
        if (serial)
        {
            foreach (var m in missions) results[(m.D, m.P.Name, m.Level)].Add(Play(m.Level, m.Seed, m.P, m.D));
        }
        else
        {
            // Dealt round the workers in turn, so each gets its share of long and short missions.
            var shares = new List<Mission>[workers];
            for (int w = 0; w < workers; w++) shares[w] = new List<Mission>();
            for (int i = 0; i < missions.Count; i++) shares[i % workers].Add(missions[i]);
            var gate = new object();
            Parallel.For(0, workers, new ParallelOptions { MaxDegreeOfParallelism = workers }, w =>
            {
                foreach (var (m, o) in RunWorker(shares[w]))
                    lock (gate) results[(m.D, m.P.Name, m.Level)].Add(o);
            });
            foreach (var list in results.Values) list.Sort((a, b) => a.Seed.CompareTo(b.Seed));
        }
        Console.WriteLine($"{missions.Count} missions in {clock.Elapsed.TotalSeconds:0.0} s ({(serial ? "one process" : $"{workers} worker processes")})");
        Console.WriteLine();

        foreach (var d in difficulties)
        {
            Console.WriteLine($"{DifficultyNames.Label(d)} ({seeds} seeds a level; wins, median seconds of a win, median shells fired, main loss)");
            Console.WriteLine();
            foreach (var line in DifficultyTable.Describe(d).Split('\n')) Console.WriteLine("    " + line);
            Console.WriteLine();
            Console.Write("| Level |");
            foreach (var p in profiles) Console.Write($" {p.Name} |");
            Console.WriteLine();
            Console.Write("|---|");
            foreach (var _ in profiles) Console.Write("---|");
            Console.WriteLine();
            foreach (int level in levels)
            {
                Console.Write($"| {level} |");
                foreach (var p in profiles) Console.Write($" {Cell(results[(d, p.Name, level)])} |");
                Console.WriteLine();
            }
            Console.WriteLine();
        }

        if (difficulties.Contains(Difficulty.Regular) && profiles.Any(p => p.Name == PersonProfile.Typical.Name))
        {
            Console.WriteLine("Par (typical, Regular: the median seconds of a win, rounded up to 5 s; where the typical player wins no Regular mission, its Recruit wins):");
            foreach (int level in levels)
            {
                var wins = WinSeconds(results, Difficulty.Regular, level);
                string from = "";
                if (wins.Count == 0 && results.ContainsKey((Difficulty.Recruit, PersonProfile.Typical.Name, level)))
                {
                    wins = WinSeconds(results, Difficulty.Recruit, level);
                    from = " from Recruit";
                }
                int kept = LevelTable.Level(level).ParSeconds;
                if (wins.Count == 0) { Console.WriteLine($"  level {level}: none (no win; the level table has {kept} s)"); continue; }
                int made = Par(wins);
                Console.WriteLine($"  level {level}: {made} s{from} (the level table has {kept} s{(made == kept ? "" : ": re-make it")})");
            }
        }
    }

    private static List<double> WinSeconds(Dictionary<(Difficulty, string, int), List<Outcome>> results, Difficulty d, int level) =>
        results[(d, PersonProfile.Typical.Name, level)].Where(o => o.Won).Select(o => o.Seconds).ToList();

    /// <summary>The median of the seconds of a level's wins, rounded up to whole 5 s.</summary>
    public static int Par(List<double> winSeconds)
    {
        var sorted = winSeconds.OrderBy(x => x).ToList();
        double median = sorted[sorted.Count / 2];
        return (int)Math.Ceiling(median / 5.0 - 1e-9) * 5;
    }

    private static string Cell(List<Outcome> outcomes)
    {
        int won = outcomes.Count(o => o.Won);
        var winSeconds = outcomes.Where(o => o.Won).Select(o => o.Seconds).ToList();
        var shells = outcomes.Select(o => (double)o.Shells).ToList();
        var losses = outcomes.Where(o => !o.Won).GroupBy(o => o.Reason).OrderByDescending(g => g.Count()).FirstOrDefault();
        string loss = losses == null ? "–" : $"{Plain(losses.Key)} ×{losses.Count()}";
        return string.Create(CultureInfo.InvariantCulture, $"{won}/{outcomes.Count}, {Median(winSeconds)} s, {Median(shells, "0")} shells, {loss}");
    }

    private static string Plain(string reason) => reason switch
    {
        "Player HealthOver" => "armour",
        "Time UP" => "time",
        "Missile Finished" => "shells",
        "Enemy Crushed.." => "rammed",
        "" => "unfinished",
        _ => reason,
    };

    // ---------- the worker processes ----------

    private readonly record struct Mission(Difficulty D, PersonProfile P, int Level, int Seed);

    /// <summary>A worker process: reads "difficulty profile level seed" lines until the input ends, plays each and prints its outcome.</summary>
    private static void Worker()
    {
        string? line;
        while ((line = Console.In.ReadLine()) != null)
        {
            var w = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (w.Length != 4) continue;
            var d = DifficultyNames.Parse(w[0]) ?? Difficulty.Regular;
            var p = PersonProfile.Parse(w[1]) ?? PersonProfile.Typical;
            var o = Play(int.Parse(w[2], CultureInfo.InvariantCulture), int.Parse(w[3], CultureInfo.InvariantCulture), p, d);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"outcome {o.Seed} {(o.Won ? 1 : 0)} {o.Seconds:R} {o.Shells} {o.Reason}"));
        }
    }

    /// <summary>Plays <paramref name="share"/> in a worker process of this program, one mission at a time, in order.</summary>
    private static List<(Mission, Outcome)> RunWorker(List<Mission> share)
    {
        var start = new ProcessStartInfo
        {
            FileName = Environment.ProcessPath!,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Under "dotnet Gunsight.Bench.dll" the program is the host; hand it the assembly first.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            start.ArgumentList.Add(Assembly.GetEntryAssembly()!.Location);
        start.ArgumentList.Add("difficulty");
        start.ArgumentList.Add("--worker");
        using var process = Process.Start(start) ?? throw new InvalidOperationException("The bench could not start a worker process.");
        var errors = process.StandardError.ReadToEndAsync();
        foreach (var m in share)
            process.StandardInput.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{DifficultyNames.Name(m.D)} {m.P.Name} {m.Level} {m.Seed}"));
        process.StandardInput.Close();
        var list = new List<(Mission, Outcome)>(share.Count);
        string? line;
        while ((line = process.StandardOutput.ReadLine()) != null)
        {
            if (!line.StartsWith("outcome ", StringComparison.Ordinal)) continue;
            var parts = line.Split(' ', 6);
            var o = new Outcome(int.Parse(parts[1], CultureInfo.InvariantCulture), parts[2] == "1",
                double.Parse(parts[3], CultureInfo.InvariantCulture), int.Parse(parts[4], CultureInfo.InvariantCulture), parts.Length > 5 ? parts[5] : "");
            list.Add((share[list.Count], o));
        }
        process.WaitForExit();
        if (process.ExitCode != 0 || list.Count != share.Count)
            throw new InvalidOperationException($"A worker failed (exit {process.ExitCode}, {list.Count} of {share.Count} missions): {errors.Result}");
        return list;
    }

    /// <summary>One mission of a level, started as level select starts it, played by the person-like gunner.</summary>
    public static Outcome Play(int level, int seed, PersonProfile profile, Difficulty difficulty)
    {
        SharedState.ResetAll();
        var engine = new Engine(new EngineOptions { LogToConsole = false, LogFile = false, Seed = seed });
        engine.Input.SetScreenSize(1280, 720);
        DesktopSettings.For(engine).Difficulty = difficulty;
        GameScenes.Register(engine);
        engine.Scenes.LoadImmediately(GameScenes.MainMenu);
        engine.Frame(Step);
        GameLoader.CurretnLevel = level;
        engine.Store.SetInt(PPs.PPCURR_LEVEL, level);
        engine.Scenes.LoadImmediately(GameScenes.GamePlay);
        double start = engine.Time.Time;
        var gunner = new PersonGunner(engine, profile, seed);
        string? line = null;
        void Catch(string l) => line = l;
        var report = MissionReport.For(engine); // writes nowhere: the bench prints its own table
        report.Written += Catch;
        try
        {
            for (int frame = 0; frame < 60 * 60 * 9 && !report.IsFrozen; frame++)
            {
                gunner.BeforeFrame();
                engine.Frame(Step);
            }
        }
        finally { report.Written -= Catch; }
        bool won = line != null && line.Contains("result=won", StringComparison.Ordinal);
        string reason = won || line == null ? "" : GameOver.strReason4GameOver ?? "";
        return new Outcome(seed, won, engine.Time.Time - start, PlayerTendency.playerBulletCount, reason);
    }

    // ---------- figures and arguments ----------

    private static string Median(List<double> values, string format = "0.0")
    {
        if (values.Count == 0) return "–";
        values.Sort();
        return values[values.Count / 2].ToString(format, CultureInfo.InvariantCulture);
    }

    private static string? StringAfter(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    private static int? IntAfter(string[] args, string name) =>
        int.TryParse(StringAfter(args, name), NumberStyles.None, CultureInfo.InvariantCulture, out int v) && v > 0 ? v : null;

    private static List<int>? ListAfter(string[] args, string name)
    {
        var text = StringAfter(args, name);
        if (text == null) return null;
        var list = new List<int>();
        foreach (var part in text.Split(','))
            if (int.TryParse(part, out int v) && v >= 1 && v <= PPs.TOTAL_LEVEL) list.Add(v);
        return list.Count > 0 ? list : null;
    }

    private static List<T>? NamesAfter<T>(string[] args, string name, Func<string, object?> parse)
    {
        var text = StringAfter(args, name);
        if (text == null) return null;
        var list = new List<T>();
        foreach (var part in text.Split(','))
            if (parse(part) is T v) list.Add(v);
        return list.Count > 0 ? list : null;
    }
}
