using Gunsight.Platform;

namespace Glint;

/// <summary>
/// Brings a <see cref="CustomToggle"/>'s two state objects in line with its toggle each time the
/// switch is shown. A panel may set its toggles as it opens, before the components of the switch
/// inside it wake to hear the change; without this the switch would show the authored state.
/// </summary>
public class SwitchOnShow : Behaviour
{
    private CustomToggle? _custom;
    private Toggle? _toggle;

    protected override void Awake()
    {
        _custom = GetComponent<CustomToggle>();
        _toggle = _custom?.parentToggle ?? GetComponent<Toggle>();
    }

    protected override void OnEnable()
    {
        if (_custom == null || _toggle == null || _toggle.IsDestroyed) return;
        _custom.OnValueChanged(_toggle.IsOn);
    }
}
