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
/// Loaded and saved as every data file is (<see cref="JsonDataFile"/>): a save writes a fresh
/// temporary file and renames it over the old one; a damaged file (not UTF-8 JSON holding an
/// object, too large, a pipe or a device in its place) is moved aside with one error line and the
/// records start empty; a file that may not be read, or a folder in its place, is left alone and
/// never written this run. One bad entry costs only itself: it is skipped (one warning names them
/// all) and written back as it was until a mission of that level and difficulty replaces it, and so
/// are the entries of difficulties this version does not know.
/// <code>
/// { "regular": { "1": { "stars": 2, "bestSeconds": 14.2, "bestAccuracy": 0.75, "wins": 1, "tries": 2 } } }
/// </code>
/// </remarks>
public sealed class MissionRecords
{
    public const string FileName = "records.json";

    private static readonly DataFileWords Words = new(
        "The records",
        "the records start empty",
        "this run's records are kept only until the game closes",
        "They are kept until the game closes.");

    private readonly string? _folder;
    private readonly JsonDataFile _file;
    private readonly Dictionary<(int Level, Difficulty Difficulty), LevelRecord> _records = new();
    // What the file held that this version does not use, as JSON text, written back unchanged:
    // whole difficulties it does not know, and entries it could not read.
    private readonly SortedDictionary<string, string> _unknownDifficulties = new(StringComparer.Ordinal);
    private readonly Dictionary<Difficulty, SortedDictionary<string, string>> _unreadEntries = new();

    private MissionRecords(string? folder, GameLog log, JsonDataFile? file = null)
    {
        _folder = folder;
        _file = file ?? new JsonDataFile(folder, FileName, Words, log);
    }

    /// <summary>The records of a running game, read from its data folder the first time they are asked for.</summary>
    public static MissionRecords For(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Services.Get(static e => Load(e.App.DataFolder, e.Log));
    }

    public string? FilePath => _folder == null ? null : Path.Combine(_folder, FileName);

    /// <summary>True when the file found at start is left alone this run (saves do nothing).</summary>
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
        var key = (mission.Level, mission.Difficulty);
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
                Stars = Math.Max(old.Stars, Math.Clamp(stars, 0, StarRules.MaxStars)),
                BestSeconds = beaten.Time ? seconds : old.BestSeconds,
                BestAccuracy = beaten.Accuracy ? accuracy : old.BestAccuracy,
            };
        }
        _records[key] = now;
        if (_unreadEntries.TryGetValue(mission.Difficulty, out var unread)) unread.Remove(LevelKey(mission.Level));
        Save();
        Changed?.Invoke();
        return beaten;
    }

    /// <summary>Forgets every record of every difficulty (entries this version could not read go too) and saves.</summary>
    public bool Reset()
    {
        _records.Clear();
        _unreadEntries.Clear();
        _unknownDifficulties.Clear();
        bool saved = Save();
        Changed?.Invoke();
        return saved;
    }

    // ---------- file ----------

    /// <summary>Reads the records of <paramref name="folder"/> (null: none, kept in memory only).</summary>
    public static MissionRecords Load(string? folder, GameLog log)
    {
        var r = new MissionRecords(folder, log);
        if (r._file.Load(r.ReadEntry) is DataFileLoad.Damaged or DataFileLoad.LeftAlone)
            return new MissionRecords(folder, log, r._file); // nothing of the damaged file is used
        return r;
    }

    private static string DifficultyKey(Difficulty d) => d.ToString().ToLowerInvariant();

    private static string LevelKey(int level) => level.ToString(CultureInfo.InvariantCulture);

    private DataEntry ReadEntry(string name, JsonElement value)
    {
        if (!TryDifficulty(name, out var difficulty))
        {
            _unknownDifficulties[name] = value.GetRawText(); // a difficulty of a later version: kept as it is
            return DataEntry.Kept();
        }
        if (value.ValueKind != JsonValueKind.Object)
        {
            _unknownDifficulties[name] = value.GetRawText();
            return DataEntry.Kept("holds no levels");
        }
        foreach (var entry in value.EnumerateObject())
        {
            string level;
            // A level's name that is not text cannot be kept under its name: the file is damaged.
            try { level = entry.Name; }
            catch (InvalidOperationException) { return DataEntry.Damaged($"a level's name under \"{name}\" is not text"); }
            try
            {
                _records[(ReadLevel(level), difficulty)] = ReadRecord(entry.Value);
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException)
            {
                // One bad entry costs that entry only, and it stays in the file for the player to see.
                _file.NoteNested($"{name}/{level}", DataEntry.Kept(e is JsonException ? DataFile.Reason(e) : "not text"));
                if (!_unreadEntries.TryGetValue(difficulty, out var unread))
                    _unreadEntries[difficulty] = unread = new SortedDictionary<string, string>(StringComparer.Ordinal);
                unread[level] = entry.Value.GetRawText();
            }
        }
        return DataEntry.Used;
    }

    private static bool TryDifficulty(string name, out Difficulty d)
    {
        foreach (var v in Enum.GetValues<Difficulty>())
            if (DifficultyKey(v) == name) { d = v; return true; }
        d = default;
        return false;
    }

    private static int ReadLevel(string name) =>
        int.TryParse(name, NumberStyles.None, CultureInfo.InvariantCulture, out int level) && level >= 1 && level <= PPs.TOTAL_LEVEL && LevelKey(level) == name
            ? level
            : throw new JsonException($"there is no level \"{name}\"");

    private static LevelRecord ReadRecord(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new JsonException("it is not an object");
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
        if (wins > tries) throw new JsonException($"it has {wins} wins in {tries} tries");
        if (wins == 0 && (stars > 0 || best != null || accuracy != null)) throw new JsonException("it has bests without a win");
        if (wins > 0 && (stars == 0 || best == null || accuracy == null)) throw new JsonException("it has wins without their bests");
        return new LevelRecord(stars, best, accuracy, wins, tries);
    }

    private static int Int(JsonProperty p, int min, int max) =>
        WholeNumber.TryInt32(p.Value, out int v) && v >= min && v <= max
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
    /// Writes the records: a fresh temporary file, flushed, then renamed over the old one. Returns
    /// false (and logs once) when the folder cannot be written, and false without a word when the
    /// file found at start is left alone this run.
    /// </summary>
    public bool Save() => _file.Save(Write, indented: true);

    private void Write(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        foreach (var d in Enum.GetValues<Difficulty>())
        {
            _unreadEntries.TryGetValue(d, out var unread);
            bool any = unread is { Count: > 0 };
            foreach (var key in _records.Keys) any |= key.Difficulty == d;
            if (!any) continue;
            w.WriteStartObject(DifficultyKey(d));
            for (int level = 1; level <= PPs.TOTAL_LEVEL; level++)
            {
                if (_records.TryGetValue((level, d), out var r)) WriteRecord(w, LevelKey(level), r);
            }
            if (unread != null)
                foreach (var (name, json) in unread)
                {
                    w.WritePropertyName(name);
                    w.WriteRawValue(json);
                }
            w.WriteEndObject();
        }
        foreach (var (name, json) in _unknownDifficulties)
        {
            w.WritePropertyName(name);
            w.WriteRawValue(json);
        }
        w.WriteEndObject();
    }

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
