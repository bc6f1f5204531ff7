using Gunsight.Platform;

namespace Gunsight.Game;

/// <summary>
/// On a desktop, Space presses the button it sits on ("btnshoot"), as a click would: only while
/// the button is shown and interactable and the game runs, so the shell limit, the offers and the
/// pause panel (which covers the button) still hold.
/// </summary>
public class KeyPressesButton : Behaviour
{
    public Key key = Key.Space;

    private Button? _button;

    protected override void Start() => _button = GetComponent<Button>();

    protected override void Update()
    {
        if (_button != null && _button.Interactable && Time.TimeScale > 0 && Input.GetKeyDown(key)) _button.OnClick.Invoke();
    }
}

/// <summary>On a desktop, the mouse wheel moves the slider it sits on (the zoom slider) while the game runs: wheel up zooms in.</summary>
public class WheelMovesSlider : Behaviour
{
    /// <summary>Slider units per wheel notch.</summary>
    public float step = 5f;

    private Slider? _slider;

    protected override void Start() => _slider = GetComponent<Slider>();

    protected override void Update()
    {
        float notches = Input.MouseScrollDelta;
        if (_slider != null && _slider.Interactable && notches != 0 && Time.TimeScale > 0) _slider.Value -= notches * step;
    }
}
