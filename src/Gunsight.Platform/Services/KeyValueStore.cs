using System.Text.Json;

namespace Gunsight.Platform.Services;

/// <summary>
/// The persistent store of 32-bit integers, kept as one JSON object in "store.json" in the data
/// folder. Saving writes a temporary file, flushes it and renames it over the old one, so a crash
/// never leaves a half-written store.
/// </summary>
public sealed class KeyValueStore
{
    public const string FileName = "store.json";

    private readonly SortedDictionary<string, int> _values = new(StringComparer.Ordinal);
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

    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>The stored value, or 0 when the key is absent.</summary>
    public int GetInt(string key) => GetInt(key, 0);

    public int GetInt(string key, int defaultValue) => _values.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _values[key] = value;
    }

    public void DeleteKey(string key) => _values.Remove(key);

    public void DeleteAll() => _values.Clear();

    /// <summary>Writes the store to disk. Returns false (and logs once) when the folder cannot be written.</summary>
    public bool Save()
    {
        if (_folder == null) return true;
        var path = Path.Combine(_folder, FileName);
        var temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(_folder);
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                JsonSerializer.Serialize(fs, _values);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            _writeFailureLogged = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_writeFailureLogged)
            {
                _log.Error($"The store could not be saved in \"{_folder}\": {e.Message}. Progress is kept in memory until it can be saved.");
                _writeFailureLogged = true;
            }
            return false;
        }
    }

    private void Load()
    {
        if (_folder == null) return;
        var path = Path.Combine(_folder, FileName);
        if (!File.Exists(path)) return;
        try
        {
            var bytes = File.ReadAllBytes(path);
            var read = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(bytes)
                       ?? throw new JsonException("the file holds no object");
            foreach (var (k, v) in read)
            {
                if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var n))
                    throw new JsonException($"the entry \"{k}\" is not a 32-bit integer");
                _values[k] = n;
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException)
        {
            _values.Clear();
            var aside = Path.Combine(_folder, $"store-unreadable-{DateTime.UtcNow:yyyyMMdd-HHmmss}.json");
            try { File.Move(path, aside, overwrite: true); }
            catch (Exception) { aside = "(could not be moved)"; }
            _log.Error($"The store \"{path}\" could not be read ({e.Message}); it was moved aside to \"{aside}\" and the game starts from defaults.");
        }
    }
}
