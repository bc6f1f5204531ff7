using System.Text.Json;

namespace Gunsight.Platform.Services;

/// <summary>
/// The persistent store of 32-bit integers, kept as one JSON object in "store.json" in the data
/// folder. Saving writes a fresh temporary file, flushes it and renames it over the old one, so a
/// crash never leaves a half-written store.
/// </summary>
/// <remarks>
/// Reading is lenient where nothing is damaged: a byte-order mark is skipped, and entries that are
/// not 32-bit integers are kept as they are, ignored, and written back unchanged. A file that is
/// damaged (not a JSON object, too large, a pipe or device in its place) is moved aside and the
/// game starts from defaults. A file the game may not read, a folder in its place, or damage that
/// cannot be moved aside is left alone: progress is kept in memory for that run and never written
/// over it.
/// </remarks>
public sealed class KeyValueStore
{
    public const string FileName = "store.json";

    private readonly SortedDictionary<string, int> _values = new(StringComparer.Ordinal);
    // Entries that are not 32-bit integers, as their JSON text.
    private readonly SortedDictionary<string, string> _kept = new(StringComparer.Ordinal);
    private readonly GameLog _log;
    private readonly string? _folder;
    private bool _writeFailureLogged;

    /// <summary>Opens the store in <paramref name="folder"/>; null keeps it in memory only.</summary>
    public KeyValueStore(string? folder, GameLog log)
    {
        _folder = folder;
        _log = log;
        Load();
    }

    public string? FilePath => _folder == null ? null : Path.Combine(_folder, FileName);

    public IReadOnlyDictionary<string, int> Entries => _values;

    /// <summary>
    /// True when the file found at start may not be replaced (it could not be read, or something
    /// that is not a file stands in its place): saves keep progress in memory only, for this run.
    /// </summary>
    public bool KeptInMemoryThisRun { get; private set; }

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
    public bool Save()
    {
        if (_folder == null) return true;
        if (KeptInMemoryThisRun) return false;
        try
        {
            DataFile.Replace(Path.Combine(_folder, FileName), Write);
            _writeFailureLogged = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_writeFailureLogged)
            {
                _log.Error($"The store could not be saved in \"{_folder}\": {DataFile.Reason(e)}. Progress is kept in memory until it can be saved.");
                _writeFailureLogged = true;
            }
            return false;
        }
    }

    private void Write(Stream stream)
    {
        using var w = new Utf8JsonWriter(stream);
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

    private void Load()
    {
        if (_folder == null) return;
        var path = Path.Combine(_folder, FileName);
        var read = DataFile.Read(path);
        switch (read.State)
        {
            case DataFileState.Missing:
                return;
            case DataFileState.Read:
                try
                {
                    Parse(read.Bytes!, path);
                    return;
                }
                catch (JsonException e)
                {
                    _values.Clear();
                    _kept.Clear();
                    SetAside(path, DataFile.Reason(e));
                    return;
                }
            case DataFileState.NotAFile or DataFileState.TooLarge:
                SetAside(path, read.Problem!);
                return;
            default: // denied, an input/output error, a folder
                KeptInMemoryThisRun = true;
                _log.Error($"The store \"{path}\" cannot be read ({read.Problem}); it is left as it is, and progress is kept in memory for this run.");
                return;
        }
    }

    private void SetAside(string path, string problem)
    {
        var aside = DataFile.MoveAside(path, "store");
        if (aside != null)
        {
            _log.Error($"The store \"{path}\" could not be read ({problem}); it was moved aside to \"{aside}\" and the game starts from defaults.");
            return;
        }
        KeptInMemoryThisRun = true;
        _log.Error($"The store \"{path}\" could not be read ({problem}) and could not be moved aside; it is left as it is, the game starts from defaults and progress is kept in memory for this run.");
    }

    private void Parse(byte[] bytes, string path)
    {
        using var doc = JsonDocument.Parse(DataFile.WithoutBom(bytes));
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the file holds no object");
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var n))
            {
                _values[p.Name] = n;
                _kept.Remove(p.Name);
            }
            else
            {
                _kept[p.Name] = p.Value.GetRawText();
                _values.Remove(p.Name);
            }
        }
        if (_kept.Count > 0)
        {
            var names = string.Join(", ", _kept.Keys.Take(5).Select(k => $"\"{k}\""));
            if (_kept.Count > 5) names += $" and {_kept.Count - 5} more";
            _log.Warning($"The store \"{path}\" has {_kept.Count} {(_kept.Count == 1 ? "entry" : "entries")} that {(_kept.Count == 1 ? "is" : "are")} not a 32-bit integer ({names}); kept as written and not used.");
        }
    }
}
