using Gunsight.Platform;

namespace Gunsight.Game;

/// <summary>
/// The settings panel (the first child of "CanvSetting"): its controls show and change the
/// <see cref="DesktopSettings"/>. A switch is saved at once; a volume slider is saved half a
/// second after it stops moving, and whatever is unsaved is written when the panel closes. Each
/// slider moves in round steps and shows its value (<see cref="SettingSlider"/>); the one last
/// pressed has the focus, and ← / → move it a step. The interface size a choice sets is applied
/// to the panel's own canvas once the panel closes, so the panel keeps its size (and every
/// control its place under the pointer) while it is open.
/// </summary>
public class UISettings : Behaviour
{
    public Toggle? fullscreenToggle;
    public Toggle? vsyncToggle;
    public Toggle? fpsToggle;
    public Toggle? focusPauseToggle;
    public Toggle? colourBlindToggle;
    public Slider? musicSlider;
    public Slider? effectsSlider;
    public Toggle? invertTiltToggle;
    public Toggle? mouseAimToggle;
    /// <summary>Aim sensitivity from 0.25× (left end) through 1× (middle) to 4× (right end).</summary>
    public Slider? sensitivitySlider;
    public ChoiceRow? uiScaleChoice;
    public ChoiceRow? cameraShakeChoice;
    public ChoiceRow? antiAliasingChoice;
    /// <summary>The difficulty of the next missions; the records are kept per difficulty.</summary>
    public ChoiceRow? difficultyChoice;
    /// <summary>RESET of the records row: it asks through <see cref="resetConfirm"/> before anything is forgotten.</summary>
    public Button? resetRecordsButton;
    public ResetRecordsConfirm? resetConfirm;

    /// <summary>Seconds of real time a slider must rest before its value is written.</summary>
    public float saveDelaySeconds = 0.5f;

    /// <summary>Seconds an arrow key is held before it repeats, and seconds between repeats.</summary>
    public float keyRepeatDelaySeconds = 0.4f, keyRepeatSeconds = 0.06f;

    private DesktopSettings? _settings;
    private float _sinceChange;
    // Rows bound where they are laid out (BindRow): each puts its setting on its control.
    private readonly List<Action<DesktopSettings>> _showRows = new();
    private readonly List<SettingSlider> _sliders = new();
    private SettingSlider? _focus;
    private float _keyHeldSeconds, _sinceRepeat;
    private UiScaleFollower? _canvasScale;

    /// <summary>The slider the keys move, or null.</summary>
    public SettingSlider? FocusedSlider => _focus;

    private DesktopSettings Settings => _settings ??= DesktopSettings.For(Engine);

    protected override void Awake()
    {
        Bind(fullscreenToggle, static (s, v) => s.Fullscreen = v);
        Bind(vsyncToggle, static (s, v) => s.VSync = v);
        Bind(fpsToggle, static (s, v) => s.ShowFps = v);
        Bind(focusPauseToggle, static (s, v) => s.PauseOnFocusLoss = v);
        Bind(colourBlindToggle, static (s, v) => s.ColourBlindRadar = v);
        Bind(musicSlider, SettingSliderKind.Volume, static (s, v) => s.MusicVolume = v);
        Bind(effectsSlider, SettingSliderKind.Volume, static (s, v) => s.EffectsVolume = v);
        Bind(invertTiltToggle, static (s, v) => s.InvertTilt = v);
        Bind(mouseAimToggle, static (s, v) => s.MouseAimAlways = v);
        Bind(sensitivitySlider, SettingSliderKind.Sensitivity, static (s, v) => s.AimSensitivity = v);
        Bind(uiScaleChoice, static (s, i) => s.UiScalePercent = SettingsControls.UiScalePercents[Math.Clamp(i, 0, SettingsControls.UiScalePercents.Length - 1)]);
        Bind(cameraShakeChoice, static (s, i) => s.CameraShake = (CameraShakeStrength)i);
        Bind(antiAliasingChoice, static (s, i) => s.AntiAliasing = AntiAliasingNames.All[Math.Clamp(i, 0, AntiAliasingNames.All.Length - 1)]);
        Bind(difficultyChoice, static (s, i) => s.Difficulty = (Difficulty)Math.Clamp(i, 0, SettingsControls.DifficultyChoiceNames.Length - 1));
        resetRecordsButton?.OnClick.AddListener(() => resetConfirm?.Ask());
    }

    /// <summary>The sensitivity at a slider place from 0 to 1: even steps of the factor's logarithm, so 1× sits in the middle.</summary>
    public static float SensitivityAt(float place) => MathF.Pow(4f, 2f * Math.Clamp(place, 0f, 1f) - 1f);

    public static float PlaceOf(float sensitivity) => (MathF.Log(sensitivity, 4f) + 1f) * 0.5f;

    protected override void OnEnable()
    {
        ShowSettings();
        // The panel keeps the size it opened with; the new interface size shows once it is closed.
        _canvasScale = FindScaleFollower();
        if (_canvasScale != null) _canvasScale.Held = true;
    }

    private UiScaleFollower? FindScaleFollower()
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var f = t.GameObject.GetComponent<UiScaleFollower>();
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>Puts the stored values on the controls (when the panel opens, or after the program changed a setting).</summary>
    public void ShowSettings()
    {
        var s = Settings;
        if (fullscreenToggle != null) fullscreenToggle.IsOn = s.Fullscreen;
        if (vsyncToggle != null) vsyncToggle.IsOn = s.VSync;
        if (fpsToggle != null) fpsToggle.IsOn = s.ShowFps;
        if (focusPauseToggle != null) focusPauseToggle.IsOn = s.PauseOnFocusLoss;
        if (colourBlindToggle != null) colourBlindToggle.IsOn = s.ColourBlindRadar;
        Stepped(musicSlider)?.SetValueWithoutNotify(s.MusicVolume);
        Stepped(effectsSlider)?.SetValueWithoutNotify(s.EffectsVolume);
        if (invertTiltToggle != null) invertTiltToggle.IsOn = s.InvertTilt;
        if (mouseAimToggle != null) mouseAimToggle.IsOn = s.MouseAimAlways;
        Stepped(sensitivitySlider)?.SetValueWithoutNotify(s.AimSensitivity);
        uiScaleChoice?.SetIndexWithoutNotify(SettingsControls.UiScaleIndex(s.UiScalePercent));
        cameraShakeChoice?.SetIndexWithoutNotify((int)s.CameraShake);
        antiAliasingChoice?.SetIndexWithoutNotify(Array.IndexOf(AntiAliasingNames.All, s.AntiAliasing));
        difficultyChoice?.SetIndexWithoutNotify((int)s.Difficulty);
        for (int i = 0; i < _showRows.Count; i++) _showRows[i](s);
    }

    /// <summary>
    /// Binds a switch row to one setting where <see cref="SettingsControls.Layout"/> lays it out,
    /// so a new setting needs no field here: the panel shows <paramref name="read"/> and a press
    /// writes the setting and saves at once.
    /// </summary>
    internal Toggle BindRow(Toggle toggle, Func<DesktopSettings, bool> read, Action<DesktopSettings, bool> write)
    {
        Bind(toggle, write);
        _showRows.Add(s => toggle.IsOn = read(s));
        return toggle;
    }

    /// <summary>A slider row bound to one setting, in round steps of its kind with its value shown; saved half a second after it stops moving.</summary>
    internal Slider BindRow(Slider slider, SettingSliderKind kind, Func<DesktopSettings, float> read, Action<DesktopSettings, float> write)
    {
        Bind(slider, kind, write);
        _showRows.Add(s => Stepped(slider)?.SetValueWithoutNotify(read(s)));
        return slider;
    }

    /// <summary>A choice row bound to one setting by the index of its choice, saved at once.</summary>
    internal ChoiceRow BindRow(ChoiceRow choice, Func<DesktopSettings, int> read, Action<DesktopSettings, int> write)
    {
        Bind(choice, write);
        _showRows.Add(s => choice.SetIndexWithoutNotify(read(s)));
        return choice;
    }

    private void Bind(ChoiceRow? choice, Action<DesktopSettings, int> write)
    {
        choice?.OnValueChanged.AddListener(i =>
        {
            write(Settings, i);
            Settings.SaveIfChanged();
        });
    }

    private void Bind(Toggle? toggle, Action<DesktopSettings, bool> write)
    {
        toggle?.OnValueChanged.AddListener(v =>
        {
            write(Settings, v);
            Settings.SaveIfChanged();
        });
    }

    private static SettingSlider? Stepped(Slider? slider) => slider?.GetComponent<SettingSlider>();

    private void Bind(Slider? slider, SettingSliderKind kind, Action<DesktopSettings, float> write)
    {
        if (slider == null) return;
        var stepped = slider.GetComponent<SettingSlider>() ?? slider.GameObject.AddComponent<SettingSlider>();
        stepped.slider = slider;
        stepped.kind = kind;
        stepped.Hook();
        _sliders.Add(stepped);
        stepped.OnValueChanged.AddListener(v =>
        {
            write(Settings, v);
            _sinceChange = 0f;
        });
    }

    protected override void Update()
    {
        FollowKeys();
        if (!Settings.HasUnsavedChanges) return;
        _sinceChange += Time.UnscaledDeltaTime;
        if (_sinceChange >= saveDelaySeconds) Settings.Save();
    }

    /// <summary>The slider last pressed takes the focus; ← / → step it, repeating while held.</summary>
    private void FollowKeys()
    {
        for (int i = 0; i < _sliders.Count; i++)
            if (_sliders[i].slider is { IsPressed: true } && _focus != _sliders[i]) Focus(_sliders[i]);
        if (_focus == null) return;
        int direction = Input.GetKey(Key.Right) ? 1 : Input.GetKey(Key.Left) ? -1 : 0;
        if (Input.GetKeyDown(Key.Right) || Input.GetKeyDown(Key.Left))
        {
            _keyHeldSeconds = 0f;
            _sinceRepeat = 0f;
            _focus.StepBy(Input.GetKeyDown(Key.Right) ? 1 : -1);
            return;
        }
        if (direction == 0) return;
        _keyHeldSeconds += Time.UnscaledDeltaTime;
        if (_keyHeldSeconds < keyRepeatDelaySeconds) return;
        _sinceRepeat += Time.UnscaledDeltaTime;
        if (_sinceRepeat < keyRepeatSeconds) return;
        _sinceRepeat = 0f;
        _focus.StepBy(direction);
    }

    /// <summary>Gives the keys to <paramref name="slider"/> (null: to none).</summary>
    public void Focus(SettingSlider? slider)
    {
        if (_focus != null) _focus.Focused = false;
        _focus = slider;
        if (_focus != null) _focus.Focused = true;
    }

    protected override void OnDisable()
    {
        _settings?.SaveIfChanged();
        Focus(null);
        if (_canvasScale != null) _canvasScale.Held = false;
    }
}
