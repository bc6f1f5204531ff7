using System.Globalization;
using System.Text.Json;
using Gunsight.Platform;

namespace Gunsight.Game;

/// <summary>The record of one level at one difficulty.</summary>
/// <param name="Stars">Best stars earned, 0 to 3.</param>
/// <param name="BestSeconds">Fastest win, or null before the first win.</param>
/// <param name="BestAccuracy">Best accuracy of a win (0 to 1), or null before the first win.</param>
/// <param name="Wins">Missions won.</param>
/// <param name="Tries">Missions played to an outcome, won or lost.</param>
public readonly record struct LevelRecord(int Stars, float? BestSeconds, float? BestAccuracy, int Wins, int Tries);

/// <summary>Which of a level's records a mission beat (a first win beats them all).</summary>
public readonly record struct RecordsBeaten(bool Stars, bool Time, bool Accuracy)
{
    public bool Any => Stars || Time || Accuracy;
}

/// <summary>
/// The player's records per level and difficulty, kept in "records.json" in the data folder
/// beside the store (which keeps only the game's own entries). One instance per engine
/// (<see cref="For"/>), read on first use.
/// </summary>
/// <remarks>
/// Loaded and saved by the policy of every data file (<see cref="JsonDataFile"/>): a save writes a
/// fresh temporary file and renames it over the old one; a damaged file is moved aside with one
/// error line and the records start empty; a file that may not be read, or a folder in its place,
/// is left alone and never written this run. One entry per level and difficulty, named
/// "difficulty/level". A bad entry costs only itself: it is not used, named in the file's one
/// warning and written back as it was until a mission of that level and difficulty replaces it;
/// entries of a later version (a difficulty this one does not know) are kept the same way, silently.
/// <code>
/// { "regular/1": { "stars": 2, "bestSeconds": 14.2, "bestAccuracy": 0.75, "wins": 1, "tries": 2 } }
/// </code>
/// </remarks>
public sealed class MissionRecords
{
    public const string FileName = "records.json";

    private static readonly DataFileWords Words = new(
        "The records",
        "the records start empty",
        "this run's records are kept until the game closes",
        "They are kept until the game closes.");

    private readonly JsonDataFile _file;
    private readonly Dictionary<(int Level, Difficulty Difficulty), LevelRecord> _records = new();
    // Entries this version does not use, as their JSON text, written back unchanged.
    private readonly SortedDictionary<string, string> _kept = new(StringComparer.Ordinal);

    private MissionRecords(JsonDataFile file) => _file = file;

    /// <summary>The records of a running game, read from its data folder the first time they are asked for.</summary>
    public static MissionRecords For(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Services.Get(static e => Load(e.App.DataFolder, e.Log));
    }

    public string? FilePath => _file.FilePath;

    /// <summary>True when the file found at start is left alone this run (saves write nothing).</summary>
    public bool KeptThisRun => _file.LeftAloneThisRun;

    /// <summary>Raised after the records changed (a mission recorded, or a reset).</summary>
    public event Action? Changed;

    /// <summary>The record of a level (1 to 9) at a difficulty; all zero before the first try.</summary>
    public LevelRecord Get(int level, Difficulty difficulty) =>
        _records.TryGetValue((level, difficulty), out var r) ? r : default;

    /// <summary>The best stars of every level at a difficulty, added up.</summary>
    public int TotalStars(Difficulty difficulty)
    {
        int total = 0;
        foreach (var ((_, d), r) in _records)
            if (d == difficulty) total += r.Stars;
        return total;
    }

    /// <summary>
    /// Adds a mission that ended (won or lost) to its level's record, saves, and says which records
    /// it beat. Best time and best accuracy are those of wins.
    /// </summary>
    public RecordsBeaten Add(in MissionFigures mission, int stars)
    {
        if (mission.Level < 1 || mission.Level > PPs.TOTAL_LEVEL) return default;
        var old = Get(mission.Level, mission.Difficulty);
        var beaten = default(RecordsBeaten);
        var now = old with { Tries = old.Tries + 1 };
        if (mission.Won)
        {
            float seconds = MathF.Max(0f, mission.Seconds), accuracy = mission.Accuracy;
            beaten = new RecordsBeaten(
                stars > old.Stars,
                old.BestSeconds is not { } t || seconds < t,
                old.BestAccuracy is not { } a || accuracy > a);
            now = now with
            {
                Wins = old.Wins + 1,
                Stars = Math.Max(old.Stars, Math.Clamp(stars, 1, StarRules.MaxStars)),
                BestSeconds = beaten.Time ? seconds : old.BestSeconds,
                BestAccuracy = beaten.Accuracy ? accuracy : old.BestAccuracy,
            };
        }
        _records[(mission.Level, mission.Difficulty)] = now;
        _kept.Remove(Key(mission.Difficulty, mission.Level));
        Save();
        Changed?.Invoke();
        return beaten;
    }

    /// <summary>Forgets every record of every difficulty (entries this version does not use go too) and saves.</summary>
    public bool Reset()
    {
        _records.Clear();
        _kept.Clear();
        bool saved = Save();
        Changed?.Invoke();
        return saved;
    }

    // ---------- file ----------

    /// <summary>Reads the records of <paramref name="folder"/> (null: none, kept in memory only).</summary>
    public static MissionRecords Load(string? folder, GameLog log)
    {
        var file = new JsonDataFile(folder, FileName, Words, log);
        var r = new MissionRecords(file);
        if (file.Load(r.ReadEntry) is DataFileLoad.Damaged or DataFileLoad.LeftAlone)
            return new MissionRecords(file); // what the entries gave before the damage was found is not used
        return r;
    }

    private static string DifficultyName(Difficulty d) => d.ToString().ToLowerInvariant();

    /// <summary>The entry's name: "regular/3".</summary>
    public static string Key(Difficulty d, int level) => DifficultyName(d) + "/" + level.ToString(CultureInfo.InvariantCulture);

    private DataEntry ReadEntry(string name, JsonElement value)
    {
        int slash = name.IndexOf('/');
        Difficulty? difficulty = null;
        if (slash > 0)
            foreach (var d in Enum.GetValues<Difficulty>())
                if (name.AsSpan(0, slash).SequenceEqual(DifficultyName(d))) difficulty = d;
        if (difficulty == null)
        {
            // A difficulty of a later version, or a name of none: kept as it is.
            _kept[name] = value.GetRawText();
            return slash > 0 ? DataEntry.Kept() : DataEntry.Kept("not a difficulty and level");
        }
        string? problem = null;
        int level = 0;
        if (!int.TryParse(name.AsSpan(slash + 1), NumberStyles.None, CultureInfo.InvariantCulture, out level) || level < 1 || level > PPs.TOTAL_LEVEL
            || Key(difficulty.Value, level) != name)
            problem = "no such level";
        LevelRecord record = default;
        if (problem == null)
        {
            try { record = ReadRecord(value); }
            catch (JsonException e) { problem = DataFile.Reason(e); }
        }
        if (problem != null)
        {
            _kept[name] = value.GetRawText();
            return DataEntry.Kept(problem);
        }
        _records[(level, difficulty.Value)] = record;
        return DataEntry.Used;
    }

    private static LevelRecord ReadRecord(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new JsonException("not an object");
        int stars = 0, wins = 0, tries = 0;
        float? best = null, accuracy = null;
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "stars": stars = Int(p, 0, StarRules.MaxStars); break;
                case "wins": wins = Int(p, 0, int.MaxValue); break;
                case "tries": tries = Int(p, 0, int.MaxValue); break;
                case "bestSeconds": best = Number(p, 0f, float.MaxValue); break;
                case "bestAccuracy": accuracy = Number(p, 0f, 1f); break;
            }
        }
        if (wins > tries) throw new JsonException($"{wins} wins in {tries} tries");
        if (wins == 0 && (stars > 0 || best != null || accuracy != null)) throw new JsonException("bests without a win");
        if (wins > 0 && (stars == 0 || best == null || accuracy == null)) throw new JsonException("wins without their bests");
        return new LevelRecord(stars, best, accuracy, wins, tries);
    }

    private static int Int(JsonProperty p, int min, int max) =>
        p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int v) && v >= min && v <= max
            ? v
            : throw new JsonException($"\"{p.Name}\" is not a whole number from {min} to {max}");

    private static float? Number(JsonProperty p, float min, float max)
    {
        if (p.Value.ValueKind == JsonValueKind.Null) return null;
        return p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetSingle(out float v) && float.IsFinite(v) && v >= min && v <= max
            ? v
            : throw new JsonException($"\"{p.Name}\" is not a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}");
    }

    /// <summary>
    /// Writes the records (a fresh temporary file renamed over the old one). False, logged once,
    /// when the folder cannot be written; false without a word when the file is left alone this run.
    /// </summary>
    public bool Save() => _file.Save(w =>
    {
        w.WriteStartObject();
        foreach (var d in Enum.GetValues<Difficulty>())
            for (int level = 1; level <= PPs.TOTAL_LEVEL; level++)
                if (_records.TryGetValue((level, d), out var r)) WriteRecord(w, Key(d, level), r);
        foreach (var (name, json) in _kept)
        {
            w.WritePropertyName(name);
            w.WriteRawValue(json);
        }
        w.WriteEndObject();
    }, indented: true);

    private static void WriteRecord(Utf8JsonWriter w, string name, LevelRecord r)
    {
        w.WriteStartObject(name);
        w.WriteNumber("stars", r.Stars);
        if (r.BestSeconds is { } s) w.WriteNumber("bestSeconds", s); else w.WriteNull("bestSeconds");
        if (r.BestAccuracy is { } a) w.WriteNumber("bestAccuracy", a); else w.WriteNull("bestAccuracy");
        w.WriteNumber("wins", r.Wins);
        w.WriteNumber("tries", r.Tries);
        w.WriteEndObject();
    }
}
