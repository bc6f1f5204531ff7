using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;
using Gunsight.Platform;

namespace Gunsight.Game;

/// <summary>How strongly the view shakes when the tank is hit.</summary>
public enum CameraShakeStrength { Off, Half, Full }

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
    private readonly JsonDataFile _file;
    // Entries of a later version, as their JSON text, written back unchanged.
    private readonly SortedDictionary<string, string> _unknown = new(StringComparer.Ordinal);

    private bool _fullscreen;
    private bool _vsync = true;
    private bool _showFps;
    private bool _pauseOnFocusLoss = true;
    private bool _colourBlindRadar;
    private float _musicVolume = 1f;
    private float _effectsVolume = 1f;
    private float _aimSensitivity = 1f;
    private bool _invertTilt;
    private bool _mouseAimAlways;

    public const float MinAimSensitivity = 0.25f, MaxAimSensitivity = 4f;
    private int _uiScalePercent = 100;
    private CameraShakeStrength _cameraShake = CameraShakeStrength.Full;
    private AntiAliasing _antiAliasing = AntiAliasing.Auto;
    private Difficulty _difficulty = Difficulty.Regular;
    private bool _turnHintDone, _zoomHintDone, _fireHintDone;

    private DesktopSettings(string? folder, GameLog log, JsonDataFile? file = null)
    {
        _folder = folder;
        _file = file ?? new JsonDataFile(folder, FileName, Words, log);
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
    /// How far mouse-look and the pad's look stick turn the view, as a factor from 0.25 to 4; at 1
    /// a mouse motion moves the scene under the crosshair by as many screen pixels, at every zoom.
    /// </summary>
    public float AimSensitivity { get => _aimSensitivity; set => Set(ref _aimSensitivity, ClampSensitivity(value)); }

    /// <summary>Mouse and stick motion upwards tilts the view down instead of up.</summary>
    public bool InvertTilt { get => _invertTilt; set => Set(ref _invertTilt, value); }

    /// <summary>
    /// Mouse-look without holding the right button: the pointer is captured while a mission runs
    /// and let go by the back key and the result panel. Off: mouse-look while the right button is held.
    /// </summary>
    public bool MouseAimAlways { get => _mouseAimAlways; set => Set(ref _mouseAimAlways, value); }

    private static float ClampSensitivity(float v) => float.IsFinite(v) ? Math.Clamp(v, MinAimSensitivity, MaxAimSensitivity) : 1f;
    /// <summary>Size of the interface, in percent of its size at the window's shape: 75 to 150, in steps of 5.</summary>
    public int UiScalePercent { get => _uiScalePercent; set => Set(ref _uiScalePercent, ClampUiScale(value)); }

    /// <summary>How strongly the view shakes when the tank is hit; full is the game's own shake.</summary>
    public CameraShakeStrength CameraShake { get => _cameraShake; set => Set(ref _cameraShake, Enum.IsDefined(value) ? value : CameraShakeStrength.Full); }

    public const int MinUiScalePercent = 75;
    public const int MaxUiScalePercent = 150;

    private static int ClampUiScale(int percent) => Math.Clamp((int)MathF.Round(percent / 5f) * 5, MinUiScalePercent, MaxUiScalePercent);
    /// Multisampling of the window's drawing. Auto uses it only where the graphics card does the
    /// drawing; a software rasteriser pays for every sample on the processor.
    /// </summary>
    public AntiAliasing AntiAliasing { get => _antiAliasing; set => Set(ref _antiAliasing, Enum.IsDefined(value) ? value : AntiAliasing.Auto); }

    /// <summary>How hard the battlefield fights back, from the next mission on; Regular is the game as authored.</summary>
    public Difficulty Difficulty { get => _difficulty; set => Set(ref _difficulty, Enum.IsDefined(value) ? value : Difficulty.Regular); }

    /// <summary>The first mission's hint on turning has gone for good (the player turned, or that mission ended).</summary>
    public bool TurnHintDone { get => _turnHintDone; set => Set(ref _turnHintDone, value); }

    /// <summary>The first mission's hint on zooming has gone for good.</summary>
    public bool ZoomHintDone { get => _zoomHintDone; set => Set(ref _zoomHintDone, value); }

    /// <summary>The first mission's hint on firing has gone for good.</summary>
    public bool FireHintDone { get => _fireHintDone; set => Set(ref _fireHintDone, value); }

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

    private static readonly DataFileWords Words = new(
        "The settings",
        "the default settings are used",
        "changes apply until the game closes",
        "They apply until the game closes.");

    /// <summary>
    /// Reads the settings from <paramref name="folder"/> (null: defaults, kept in memory), as
    /// <see cref="JsonDataFile"/> reads every data file. A missing file gives the defaults. A setting
    /// with a bad value keeps its default (one warning names them all); entries this version does
    /// not know are kept and written back as they were. A damaged file is moved aside with one error
    /// line and the defaults are used; a file that may not be read, or a folder in its place, is
    /// left alone and never written over in this run.
    /// </summary>
    public static DesktopSettings Load(string? folder, GameLog log)
    {
        var s = new DesktopSettings(folder, log);
        if (s._file.Load(s.ReadEntry) is DataFileLoad.Damaged or DataFileLoad.LeftAlone)
        {
            // What the entries gave before the damage was found is not used; the file stays as the policy left it.
            var fresh = new DesktopSettings(folder, log, s._file);
            return fresh;
        }
        return s;
    }

    private DataEntry ReadEntry(string name, JsonElement value)
    {
        switch (name)
        {
            case "fullscreen": return Bool(value, ref _fullscreen);
            case "vsync": return Bool(value, ref _vsync);
            case "showFps": return Bool(value, ref _showFps);
            case "pauseOnFocusLoss": return Bool(value, ref _pauseOnFocusLoss);
            case "colourBlindRadar": return Bool(value, ref _colourBlindRadar);
            case "musicVolume": return Float(value, ref _musicVolume, ClampVolume);
            case "effectsVolume": return Float(value, ref _effectsVolume, ClampVolume);
            case "aimSensitivity": return Float(value, ref _aimSensitivity, ClampSensitivity);
            case "invertTilt": return Bool(value, ref _invertTilt);
            case "mouseAimAlways": return Bool(value, ref _mouseAimAlways);
            case "uiScalePercent":
                if (!TryFloat(value, out float percent)) return DataEntry.Ignored("not a number");
                _uiScalePercent = ClampUiScale((int)MathF.Round(percent));
                return DataEntry.Used;
            case "cameraShake":
                if (value.ValueKind == JsonValueKind.String && Enum.TryParse<CameraShakeStrength>(value.GetString(), ignoreCase: true, out var shake) && Enum.IsDefined(shake))
                {
                    _cameraShake = shake;
                    return DataEntry.Used;
                }
                return DataEntry.Ignored("not one of off, half, full");
            case "antiAliasing":
                // A choice this version does not know (a later one's) means the automatic choice, without a word.
                _antiAliasing = AntiAliasingNames.Parse(value.ValueKind == JsonValueKind.String ? value.GetString() : null) ?? AntiAliasing.Auto;
                return DataEntry.Used;
            case "turnHintDone": return Bool(value, ref _turnHintDone);
            case "zoomHintDone": return Bool(value, ref _zoomHintDone);
            case "fireHintDone": return Bool(value, ref _fireHintDone);
            case "difficulty":
                if (DifficultyNames.Parse(value.ValueKind == JsonValueKind.String ? value.GetString() : null) is Difficulty difficulty)
                {
                    _difficulty = difficulty;
                    return DataEntry.Used;
                }
                return DataEntry.Ignored("not one of recruit, regular, veteran");
            default:
                // A setting of a later version: kept as it is and written back.
                _unknown[name] = value.GetRawText();
                return DataEntry.Kept();
        }
    }

    private static DataEntry Bool(JsonElement value, ref bool field)
    {
        switch (value.ValueKind)
        {
            case JsonValueKind.True: field = true; return DataEntry.Used;
            case JsonValueKind.False: field = false; return DataEntry.Used;
            default: return DataEntry.Ignored("not true or false");
        }
    }

    private static DataEntry Float(JsonElement value, ref float field, Func<float, float> clamp)
    {
        if (!TryFloat(value, out float f)) return DataEntry.Ignored("not a number");
        field = clamp(f);
        return DataEntry.Used;
    }

    // A number, or text holding one as a number is written ("0.5"): both as a person may type them.
    private static bool TryFloat(JsonElement value, out float f)
    {
        f = 0;
        if (value.ValueKind == JsonValueKind.Number) return value.TryGetSingle(out f) && float.IsFinite(f);
        return value.ValueKind == JsonValueKind.String
            && float.TryParse(value.GetString(), System.Globalization.NumberStyles.AllowLeadingSign | System.Globalization.NumberStyles.AllowDecimalPoint | System.Globalization.NumberStyles.AllowExponent, System.Globalization.CultureInfo.InvariantCulture, out f)
            && float.IsFinite(f);
    }

    /// <summary>Writes the settings if anything changed since the last save.</summary>
    public bool SaveIfChanged() => !HasUnsavedChanges || Save();

    /// <summary>
    /// Writes the settings: a fresh temporary file, flushed, then renamed over the old one, so a
    /// crash never leaves a half-written file. Returns false (and logs once) when the folder cannot
    /// be written, and false without a word when the file found at start is left alone this run.
    /// </summary>
    public bool Save()
    {
        if (!_file.Save(Write, indented: true)) return false;
        HasUnsavedChanges = false;
        return true;
    }

    private void Write(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        w.WriteBoolean("fullscreen", _fullscreen);
        w.WriteBoolean("vsync", _vsync);
        w.WriteBoolean("showFps", _showFps);
        w.WriteBoolean("pauseOnFocusLoss", _pauseOnFocusLoss);
        w.WriteBoolean("colourBlindRadar", _colourBlindRadar);
        w.WriteNumber("musicVolume", _musicVolume);
        w.WriteNumber("effectsVolume", _effectsVolume);
        w.WriteNumber("aimSensitivity", _aimSensitivity);
        w.WriteBoolean("invertTilt", _invertTilt);
        w.WriteBoolean("mouseAimAlways", _mouseAimAlways);
        w.WriteNumber("uiScalePercent", _uiScalePercent);
        w.WriteString("cameraShake", _cameraShake.ToString().ToLowerInvariant());
        w.WriteString("antiAliasing", AntiAliasingNames.Name(_antiAliasing));
        w.WriteString("difficulty", DifficultyNames.Name(_difficulty));
        w.WriteBoolean("turnHintDone", _turnHintDone);
        w.WriteBoolean("zoomHintDone", _zoomHintDone);
        w.WriteBoolean("fireHintDone", _fireHintDone);
        foreach (var (name, json) in _unknown)
        {
            w.WritePropertyName(name);
            w.WriteRawValue(json);
        }
        w.WriteEndObject();
    }
}
