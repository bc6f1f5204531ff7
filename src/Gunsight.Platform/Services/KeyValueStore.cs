using System.Text.Json;

namespace Gunsight.Platform.Services;

/// <summary>
/// The persistent store of 32-bit integers, kept as one JSON object in "store.json" in the data
/// folder. Saving writes a fresh temporary file, flushes it and renames it over the old one, so a
/// crash never leaves a half-written store.
/// </summary>
/// <remarks>
/// Loading and saving follow <see cref="JsonDataFile"/>. Entries under the game's own prefix (its
/// application identifier and a dot) must be whole numbers: 5, 5.0, 5e0, 50e-1 and "5" are all read
/// as 5 and written as 5 from then on; anything else there is damage, and the file is moved aside
/// rather than overwritten unseen. Other entries that are not 32-bit integers are kept as they are,
/// not used, and written back unchanged.
/// </remarks>
public sealed class KeyValueStore
{
    public const string FileName = "store.json";

    private static readonly DataFileWords Words = new(
        "The store",
        "the game starts from defaults",
        "progress is kept in memory for this run",
        "Progress is kept in memory until it can be saved.");

    private readonly SortedDictionary<string, int> _values = new(StringComparer.Ordinal);
    // Entries that are not 32-bit integers, as their JSON text.
    private readonly SortedDictionary<string, string> _kept = new(StringComparer.Ordinal);
    private readonly JsonDataFile _file;
    private readonly string? _ownPrefix;

    /// <summary>Opens the store in <paramref name="folder"/>; null keeps it in memory only.</summary>
    /// <param name="ownKeyPrefix">Keys that begin with it are the game's own (whole numbers or damage); null: none are.</param>
    public KeyValueStore(string? folder, GameLog log, string? ownKeyPrefix = null)
    {
        _ownPrefix = string.IsNullOrEmpty(ownKeyPrefix) ? null : ownKeyPrefix;
        _file = new JsonDataFile(folder, FileName, Words, log);
        if (_file.Load(ReadEntry) is DataFileLoad.Damaged or DataFileLoad.LeftAlone)
        {
            _values.Clear();
            _kept.Clear();
        }
    }

    public string? FilePath => _file.FilePath;

    public IReadOnlyDictionary<string, int> Entries => _values;

    /// <summary>
    /// True when the file found at start may not be replaced (it could not be read, or something
    /// that is not a file stands in its place): saves keep progress in memory only, for this run.
    /// </summary>
    public bool KeptInMemoryThisRun => _file.LeftAloneThisRun;

    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>The stored value, or 0 when the key is absent.</summary>
    public int GetInt(string key) => GetInt(key, 0);

    public int GetInt(string key, int defaultValue) => _values.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _values[key] = value;
        _kept.Remove(key);
    }

    public void DeleteKey(string key)
    {
        _values.Remove(key);
        _kept.Remove(key);
    }

    public void DeleteAll()
    {
        _values.Clear();
        _kept.Clear();
    }

    /// <summary>
    /// Writes the store to disk. Returns false when it could not be written (logged once) or when
    /// progress is kept in memory for this run (<see cref="KeptInMemoryThisRun"/>, said at start).
    /// </summary>
    public bool Save() => _file.Save(Write);

    private void Write(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        // Both maps are sorted and hold different keys: merge them in key order.
        using var ints = _values.GetEnumerator();
        using var others = _kept.GetEnumerator();
        bool hasInt = ints.MoveNext(), hasOther = others.MoveNext();
        while (hasInt || hasOther)
        {
            if (hasInt && (!hasOther || string.CompareOrdinal(ints.Current.Key, others.Current.Key) < 0))
            {
                w.WriteNumber(ints.Current.Key, ints.Current.Value);
                hasInt = ints.MoveNext();
            }
            else
            {
                w.WritePropertyName(others.Current.Key);
                w.WriteRawValue(others.Current.Value);
                hasOther = others.MoveNext();
            }
        }
        w.WriteEndObject();
    }

    private DataEntry ReadEntry(string key, JsonElement value)
    {
        if (_ownPrefix != null && key.StartsWith(_ownPrefix, StringComparison.Ordinal))
        {
            bool whole;
            int n;
            try { whole = WholeNumber.TryInt32(value, out n); }
            catch (InvalidOperationException) { whole = false; n = 0; } // text with half a character in it
            if (!whole) return DataEntry.Damaged($"the game's entry \"{JsonDataFile.Shorten(key)}\" is {JsonDataFile.Shorten(value.GetRawText())}, not a whole number");
            _values[key] = n;
            _kept.Remove(key);
            return DataEntry.Used;
        }
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var i))
        {
            _values[key] = i;
            _kept.Remove(key);
            return DataEntry.Used;
        }
        _kept[key] = value.GetRawText();
        _values.Remove(key);
        return DataEntry.Kept("not a 32-bit integer");
    }
}
