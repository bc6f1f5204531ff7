using System.Numerics;
using Gunsight.Platform;

namespace Glint;

/// <summary>
/// Blinks a button for a while when it is pressed although it is not interactable (a locked level):
/// the press does not reach the button, so this watches the pointer itself.
/// </summary>
public class BlinkWhenLockedPressed : Behaviour
{
    public float blinkSeconds = 1f;
    public float blinkInterval = 0.12f;
    private Button? _button;
    private BlinkEffect? _blink;
    private float _left;

    protected override void Awake()
    {
        _button = GetComponent<Button>();
        _blink = GetComponent<BlinkEffect>() ?? GameObject.AddComponent<BlinkEffect>();
    }

    protected override void Update()
    {
        if (_button == null || _blink == null) return;
        if (!_button.Interactable && PressedOnMe())
        {
            _blink.blinkInterval = blinkInterval;
            _blink.StartBlinking();
            _blink.isBlinking = true;
            _left = blinkSeconds;
        }
        if (_left > 0)
        {
            _left -= Time.DeltaTime;
            if (_left <= 0) _blink.isBlinking = false;
        }
    }

    private bool PressedOnMe()
    {
        var input = Input;
        // PERF: index loop over this frame's touches; the ray cast only runs on a press.
        for (int i = 0; i < input.TouchCount; i++)
        {
            var t = input.GetTouch(i);
            if (t.Phase != TouchPhase.Began) continue;
            var hit = Engine.Ui.Raycast(t.Position);
            if (hit != null && hit.Transform.IsChildOf(Transform)) return true;
        }
        return false;
    }
}
