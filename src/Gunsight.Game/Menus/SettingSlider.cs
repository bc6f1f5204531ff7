using System.Globalization;
using Gunsight.Platform;

namespace Gunsight.Game;

/// <summary>What a settings slider sets: a volume (0 to 100 %) or the aim sensitivity (0.25× to 4×).</summary>
public enum SettingSliderKind { Volume, Sensitivity }

/// <summary>
/// A settings slider that moves in round steps (5 % for a volume, 0.05× for the sensitivity) and
/// shows its value beside it ("80 %", "1.00×"). A drag or a click puts the slider at the nearest
/// step; <see cref="StepBy"/> moves it one step at a time (the keys ← / → and the pad's D-pad while
/// it has the focus). The sensitivity runs along the slider by its logarithm, so 1× sits in the middle.
/// </summary>
public sealed class SettingSlider : Behaviour
{
    public Slider? slider;
    /// <summary>The text beside the slider that shows its value.</summary>
    public Text? valueText;
    public SettingSliderKind kind;

    public static readonly Color ValueColour = new(0.96f, 0.94f, 0.86f);

    private float _value = float.NaN;
    private bool _focused, _hooked;

    /// <summary>Raised with the new value (a volume 0 to 1, or a sensitivity factor) when a player moved the slider.</summary>
    public UiEvent<float> OnValueChanged { get; } = new();

    /// <summary>The value shown, in the setting's own units.</summary>
    public float Value => _value;

    /// <summary>One step of the value: 5 % of a volume, 0.05× of the sensitivity.</summary>
    public float Step => 0.05f;

    public float MinValue => kind == SettingSliderKind.Volume ? 0f : DesktopSettings.MinAimSensitivity;
    public float MaxValue => kind == SettingSliderKind.Volume ? 1f : DesktopSettings.MaxAimSensitivity;

    /// <summary>True while the keys and the pad move this slider; its value is drawn in gold then.</summary>
    public bool Focused
    {
        get => _focused;
        set
        {
            _focused = value;
            if (valueText != null) valueText.Color = value ? UiKit.Gold : ValueColour;
        }
    }

    protected override void Awake() => Hook();

    /// <summary>Takes <see cref="slider"/> over (once): its range becomes 0 to 1 and its moves come here. Awake does it; call it after setting the slider later.</summary>
    public void Hook()
    {
        if (slider == null || _hooked) return;
        _hooked = true;
        slider.MinValue = 0f;
        slider.MaxValue = 1f;
        slider.OnValueChanged.AddListener(OnSliderMoved);
        if (float.IsNaN(_value)) SetValueWithoutNotify(ValueAt(slider.Value));
    }

    private void OnSliderMoved(float place) => Set(ValueAt(place), notify: true);

    /// <summary>Shows <paramref name="value"/> (at its nearest step) without raising the change.</summary>
    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    /// <summary>Moves the value by whole steps (negative: down), stopping at the ends, and raises the change.</summary>
    public void StepBy(int steps)
    {
        float from = float.IsNaN(_value) ? MinValue : _value;
        Set(from + steps * Step, notify: true);
    }

    private void Set(float value, bool notify)
    {
        if (!float.IsFinite(value)) return;
        float v = Math.Clamp(MathF.Round(value / Step) * Step, MinValue, MaxValue);
        v = MathF.Round(v, 2); // 0.85, not 0.8500001: the value a player reads is the value stored
        bool changed = v != _value;
        _value = v;
        slider?.SetValueWithoutNotify(PlaceOf(v));
        if (valueText != null) valueText.Content = Format(kind, v);
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    /// <summary>The value at a slider place from 0 to 1.</summary>
    public float ValueAt(float place) => kind == SettingSliderKind.Volume ? Math.Clamp(place, 0f, 1f) : UISettings.SensitivityAt(place);

    /// <summary>The slider place from 0 to 1 of a value.</summary>
    public float PlaceOf(float value) => kind == SettingSliderKind.Volume ? Math.Clamp(value, 0f, 1f) : UISettings.PlaceOf(value);

    /// <summary>The value as the panel shows it: "80 %" for a volume, "1.00×" for the sensitivity.</summary>
    public static string Format(SettingSliderKind kind, float value) => kind == SettingSliderKind.Volume
        ? ((int)MathF.Round(value * 100f)).ToString(CultureInfo.InvariantCulture) + " %"
        : value.ToString("0.00", CultureInfo.InvariantCulture) + "×";
}
