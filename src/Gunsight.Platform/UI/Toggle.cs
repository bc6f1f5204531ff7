using System.Numerics;

namespace Gunsight.Platform.UI;

/// <summary>An on/off switch: a click flips it. Its <see cref="Checkmark"/>, if any, is enabled while on.</summary>
public sealed class Toggle : Selectable
{
    private bool _isOn;
    private Graphic? _checkmark;

    public Graphic? Checkmark
    {
        get => _checkmark;
        set { _checkmark = value; ShowCheckmark(); }
    }

    /// <summary>Raised with the new state whenever it changes, and only then.</summary>
    public UiEvent<bool> OnValueChanged { get; private set; } = new();

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            _isOn = value;
            ShowCheckmark();
            OnValueChanged.Invoke(value);
        }
    }

    /// <summary>Sets the state without raising <see cref="OnValueChanged"/>.</summary>
    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        ShowCheckmark();
    }

    private void ShowCheckmark()
    {
        if (_checkmark != null && !_checkmark.IsDestroyed) _checkmark.Enabled = _isOn;
    }

    internal override void PointerClick() => IsOn = !IsOn;

    private protected override void OnLive(bool live) { if (live) ShowCheckmark(); }

    protected internal override void OnCloned(Component original) => OnValueChanged = new UiEvent<bool>();
}
