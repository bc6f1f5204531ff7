using System.Numerics;
using Gunsight.Platform;

namespace Glint;

/// <summary>
/// Flashes a button for a while when it is pressed although it is not interactable (a locked level):
/// the press does not reach the button, so this watches the pointer itself. The button stays drawn
/// the whole time, only its colour flashes to <see cref="flashColour"/> and back, so the player
/// never sees it vanish under the pointer.
/// </summary>
public class BlinkWhenLockedPressed : Behaviour
{
    public float blinkSeconds = 1f;
    public float blinkInterval = 0.12f;
    /// <summary>The colour the button's image takes on every other beat of the flash.</summary>
    public Color flashColour = new(1f, 0.45f, 0.35f, 1f);

    private Button? _button;
    private Image? _image;
    private Color _colour;
    private float _left, _beat;
    private bool _lit;

    /// <summary>True while the flash runs.</summary>
    public bool Flashing => _left > 0;

    protected override void Awake()
    {
        _button = GetComponent<Button>();
        _image = GetComponent<Image>();
    }

    protected override void Update()
    {
        if (_button == null) return;
        if (!_button.Interactable && PressedOnMe())
        {
            if (!Flashing && _image != null) _colour = _image.Color;
            _left = blinkSeconds;
            _beat = 0f;
            Light(true);
        }
        if (!Flashing) return;
        _left -= Time.DeltaTime;
        _beat += Time.DeltaTime;
        if (_left <= 0) { Light(false); return; }
        if (_beat >= blinkInterval)
        {
            _beat = 0f;
            Light(!_lit);
        }
    }

    private void Light(bool on)
    {
        _lit = on;
        if (_image != null && !_image.IsDestroyed) _image.Color = on ? flashColour : _colour;
    }

    protected override void OnDisable()
    {
        if (Flashing) { _left = 0; Light(false); }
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
