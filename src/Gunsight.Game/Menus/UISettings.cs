using Gunsight.Platform;

namespace Gunsight.Game;

/// <summary>
/// The settings panel (the first child of "CanvSetting"): its controls show and change the
/// <see cref="DesktopSettings"/>. A switch is saved at once; a volume slider is saved half a
/// second after it stops moving, and whatever is unsaved is written when the panel closes.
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

    /// <summary>Seconds of real time a slider must rest before its value is written.</summary>
    public float saveDelaySeconds = 0.5f;

    private DesktopSettings? _settings;
    private float _sinceChange;
    // Rows bound where they are laid out (BindRow): each puts its setting on its control.
    private readonly List<Action<DesktopSettings>> _showRows = new();

    private DesktopSettings Settings => _settings ??= DesktopSettings.For(Engine);

    protected override void Awake()
    {
        Bind(fullscreenToggle, static (s, v) => s.Fullscreen = v);
        Bind(vsyncToggle, static (s, v) => s.VSync = v);
        Bind(fpsToggle, static (s, v) => s.ShowFps = v);
        Bind(focusPauseToggle, static (s, v) => s.PauseOnFocusLoss = v);
        Bind(colourBlindToggle, static (s, v) => s.ColourBlindRadar = v);
        Bind(musicSlider, static (s, v) => s.MusicVolume = v);
        Bind(effectsSlider, static (s, v) => s.EffectsVolume = v);
        Bind(invertTiltToggle, static (s, v) => s.InvertTilt = v);
        Bind(mouseAimToggle, static (s, v) => s.MouseAimAlways = v);
        Bind(sensitivitySlider, static (s, v) => s.AimSensitivity = SensitivityAt(v));
        Bind(uiScaleChoice, static (s, i) => s.UiScalePercent = SettingsControls.UiScalePercents[Math.Clamp(i, 0, SettingsControls.UiScalePercents.Length - 1)]);
        Bind(cameraShakeChoice, static (s, i) => s.CameraShake = (CameraShakeStrength)i);
        Bind(antiAliasingChoice, static (s, i) => s.AntiAliasing = AntiAliasingNames.All[Math.Clamp(i, 0, AntiAliasingNames.All.Length - 1)]);
    }

    /// <summary>The sensitivity at a slider place from 0 to 1: even steps of the factor's logarithm, so 1× sits in the middle.</summary>
    public static float SensitivityAt(float place) => MathF.Pow(4f, 2f * Math.Clamp(place, 0f, 1f) - 1f);

    public static float PlaceOf(float sensitivity) => (MathF.Log(sensitivity, 4f) + 1f) * 0.5f;

    protected override void OnEnable() => ShowSettings();

    /// <summary>Puts the stored values on the controls (when the panel opens, or after the program changed a setting).</summary>
    public void ShowSettings()
    {
        var s = Settings;
        if (fullscreenToggle != null) fullscreenToggle.IsOn = s.Fullscreen;
        if (vsyncToggle != null) vsyncToggle.IsOn = s.VSync;
        if (fpsToggle != null) fpsToggle.IsOn = s.ShowFps;
        if (focusPauseToggle != null) focusPauseToggle.IsOn = s.PauseOnFocusLoss;
        if (colourBlindToggle != null) colourBlindToggle.IsOn = s.ColourBlindRadar;
        if (musicSlider != null) musicSlider.Value = s.MusicVolume;
        if (effectsSlider != null) effectsSlider.Value = s.EffectsVolume;
        if (invertTiltToggle != null) invertTiltToggle.IsOn = s.InvertTilt;
        if (mouseAimToggle != null) mouseAimToggle.IsOn = s.MouseAimAlways;
        if (sensitivitySlider != null) sensitivitySlider.Value = PlaceOf(s.AimSensitivity);
        uiScaleChoice?.SetIndexWithoutNotify(SettingsControls.UiScaleIndex(s.UiScalePercent));
        cameraShakeChoice?.SetIndexWithoutNotify((int)s.CameraShake);
        antiAliasingChoice?.SetIndexWithoutNotify(Array.IndexOf(AntiAliasingNames.All, s.AntiAliasing));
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

    /// <summary>A slider row bound to one setting: its place, 0 to 1, is saved half a second after it stops moving.</summary>
    internal Slider BindRow(Slider slider, Func<DesktopSettings, float> read, Action<DesktopSettings, float> write)
    {
        Bind(slider, write);
        _showRows.Add(s => slider.Value = read(s));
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

    private void Bind(Slider? slider, Action<DesktopSettings, float> write)
    {
        if (slider == null) return;
        slider.MinValue = 0f;
        slider.MaxValue = 1f;
        slider.OnValueChanged.AddListener(v =>
        {
            write(Settings, v);
            _sinceChange = 0f;
        });
    }

    protected override void Update()
    {
        if (!Settings.HasUnsavedChanges) return;
        _sinceChange += Time.UnscaledDeltaTime;
        if (_sinceChange >= saveDelaySeconds) Settings.Save();
    }

    protected override void OnDisable() => _settings?.SaveIfChanged();
}
