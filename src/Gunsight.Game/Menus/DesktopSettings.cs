using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;
using Gunsight.Platform;

namespace Gunsight.Game;

/// <summary>
/// The desktop settings: window, frame counter, pause on focus loss, the music and effects
/// volumes and the radar's colour-blind markers. They live in "settings.json" beside the store,
/// never in the store itself, so the store holds only the game's own entries.
/// </summary>
/// <remarks>
/// One instance per engine, loaded on first use by <see cref="For"/>. The settings panel and the
/// desktop program change the properties; every change raises <see cref="Changed"/> and marks the
/// settings unsaved until <see cref="Save"/> (or <see cref="SaveIfChanged"/>) writes them.
/// </remarks>
public sealed class DesktopSettings
{
    public const string FileName = "settings.json";

    private static readonly ConditionalWeakTable<Engine, DesktopSettings> PerEngine = new();

    private readonly string? _folder;
    private readonly GameLog _log;
    private bool _writeFailureLogged;

    private bool _fullscreen;
    private bool _vsync = true;
    private bool _showFps;
    private bool _pauseOnFocusLoss = true;
    private bool _colourBlindRadar;
    private float _musicVolume = 1f;
    private float _effectsVolume = 1f;
    private AntiAliasing _antiAliasing = AntiAliasing.Auto;

    private DesktopSettings(string? folder, GameLog log)
    {
        _folder = folder;
        _log = log;
    }

    /// <summary>
    /// The settings of a running game, read from its data folder the first time they are asked
    /// for; the music and effects volumes are applied to the engine's listener at that moment.
    /// </summary>
    public static DesktopSettings For(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (PerEngine.TryGetValue(engine, out var known)) return known;
        var settings = Load(engine.App.DataFolder, engine.Log);
        settings.ApplyVolumes(engine.Listener);
        settings.Changed += _ => settings.ApplyVolumes(engine.Listener);
        PerEngine.AddOrUpdate(engine, settings);
        return settings;
    }

    /// <summary>Raised after any setting changed value, on the thread that changed it.</summary>
    public event Action<DesktopSettings>? Changed;

    /// <summary>True when a change has not been written yet.</summary>
    public bool HasUnsavedChanges { get; private set; }

    public string? FilePath => _folder == null ? null : Path.Combine(_folder, FileName);

    /// <summary>Run in a borderless full-screen window instead of a resizable one.</summary>
    public bool Fullscreen { get => _fullscreen; set => Set(ref _fullscreen, value); }

    /// <summary>Wait for the display's refresh between frames.</summary>
    public bool VSync { get => _vsync; set => Set(ref _vsync, value); }

    /// <summary>Show the frames-per-second counter in a corner of the window.</summary>
    public bool ShowFps { get => _showFps; set => Set(ref _showFps, value); }

    /// <summary>Pause a running mission when the window loses focus, as the back key does. On by default.</summary>
    public bool PauseOnFocusLoss { get => _pauseOnFocusLoss; set => Set(ref _pauseOnFocusLoss, value); }

    /// <summary>Radar blips told apart by shape as well as colour, in colours safe for colour-blind players.</summary>
    public bool ColourBlindRadar { get => _colourBlindRadar; set => Set(ref _colourBlindRadar, value); }

    /// <summary>Gain of the music, 0 to 1, under the game's own listener volume.</summary>
    public float MusicVolume { get => _musicVolume; set => Set(ref _musicVolume, ClampVolume(value)); }

    /// <summary>Gain of the sound effects, 0 to 1, under the game's own listener volume.</summary>
    public float EffectsVolume { get => _effectsVolume; set => Set(ref _effectsVolume, ClampVolume(value)); }

    /// <summary>
    /// Multisampling of the window's drawing. Auto uses it only where the graphics card does the
    /// drawing; a software rasteriser pays for every sample on the processor.
    /// </summary>
    public AntiAliasing AntiAliasing { get => _antiAliasing; set => Set(ref _antiAliasing, Enum.IsDefined(value) ? value : AntiAliasing.Auto); }

    /// <summary>Puts the two volumes on the listener's group gains; the listener volume itself stays the game's.</summary>
    public void ApplyVolumes(AudioListener listener)
    {
        listener.MusicGain = _musicVolume;
        listener.EffectsGain = _effectsVolume;
    }

    private static float ClampVolume(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        HasUnsavedChanges = true;
        Changed?.Invoke(this);
    }

    // ---------- file ----------

    /// <summary>
    /// Reads the settings from <paramref name="folder"/> (null: defaults, kept in memory). A missing
    /// file gives the defaults; a file that cannot be read is moved aside, one error line is logged,
    /// and the defaults are used.
    /// </summary>
    public static DesktopSettings Load(string? folder, GameLog log)
    {
        var s = new DesktopSettings(folder, log);
        if (folder == null) return s;
        var path = Path.Combine(folder, FileName);
        if (!File.Exists(path)) return s;
        try
        {
            s.Read(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException or FormatException)
        {
            s = new DesktopSettings(folder, log);
            var aside = Path.Combine(folder, $"settings-unreadable-{DateTime.UtcNow:yyyyMMdd-HHmmss}.json");
            try { File.Move(path, aside, overwrite: true); }
            catch (Exception) { aside = "(could not be moved)"; }
            log.Error($"The settings \"{path}\" could not be read ({e.Message}); the file was moved aside to \"{aside}\" and the default settings are used.");
        }
        return s;
    }

    private void Read(byte[] bytes)
    {
        using var doc = JsonDocument.Parse(bytes);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new JsonException("the file holds no object");
        foreach (var p in root.EnumerateObject())
        {
            switch (p.Name)
            {
                case "fullscreen": _fullscreen = ReadBool(p); break;
                case "vsync": _vsync = ReadBool(p); break;
                case "showFps": _showFps = ReadBool(p); break;
                case "pauseOnFocusLoss": _pauseOnFocusLoss = ReadBool(p); break;
                case "colourBlindRadar": _colourBlindRadar = ReadBool(p); break;
                case "musicVolume": _musicVolume = ClampVolume(ReadFloat(p)); break;
                case "effectsVolume": _effectsVolume = ClampVolume(ReadFloat(p)); break;
                case "antiAliasing": _antiAliasing = AntiAliasingNames.Parse(p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : null) ?? AntiAliasing.Auto; break;
                default: break; // a setting of a later version: ignored, and dropped at the next save
            }
        }
    }

    private static bool ReadBool(JsonProperty p) => p.Value.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new JsonException($"the setting \"{p.Name}\" is not true or false"),
    };

    private static float ReadFloat(JsonProperty p) =>
        p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetSingle(out var f)
            ? f
            : throw new JsonException($"the setting \"{p.Name}\" is not a number");

    /// <summary>Writes the settings if anything changed since the last save.</summary>
    public bool SaveIfChanged() => !HasUnsavedChanges || Save();

    /// <summary>
    /// Writes the settings: a temporary file, flushed, then renamed over the old one, so a crash
    /// never leaves a half-written file. Returns false (and logs once) when the folder cannot be written.
    /// </summary>
    public bool Save()
    {
        if (_folder == null) { HasUnsavedChanges = false; return true; }
        var path = Path.Combine(_folder, FileName);
        var temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(_folder);
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var w = new Utf8JsonWriter(fs, new JsonWriterOptions { Indented = true }))
                {
                    w.WriteStartObject();
                    w.WriteBoolean("fullscreen", _fullscreen);
                    w.WriteBoolean("vsync", _vsync);
                    w.WriteBoolean("showFps", _showFps);
                    w.WriteBoolean("pauseOnFocusLoss", _pauseOnFocusLoss);
                    w.WriteBoolean("colourBlindRadar", _colourBlindRadar);
                    w.WriteNumber("musicVolume", _musicVolume);
                    w.WriteNumber("effectsVolume", _effectsVolume);
                    w.WriteString("antiAliasing", AntiAliasingNames.Name(_antiAliasing));
                    w.WriteEndObject();
                }
                fs.Write(Encoding.UTF8.GetBytes("\n"));
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            HasUnsavedChanges = false;
            _writeFailureLogged = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_writeFailureLogged)
            {
                _log.Error($"The settings could not be saved in \"{_folder}\": {e.Message}. They apply until the game closes.");
                _writeFailureLogged = true;
            }
            return false;
        }
    }
}
