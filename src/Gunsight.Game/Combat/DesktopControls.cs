using System.Numerics;
using Gunsight.Platform;

namespace Gunsight.Game;

/// <summary>
/// On a desktop, Space, F and Enter press the button this sits on ("btnshoot"), as a click would;
/// so do a pad's A button, its right trigger, and the left mouse button while the pointer is
/// captured for mouse-look. Only while the button is shown and interactable and the game runs,
/// so the shell limit, the offers and the pause panel (which covers the button) still hold.
/// </summary>
public class KeyPressesButton : Behaviour
{
    public Key[] keys = [Key.Space, Key.F, Key.Enter];

    /// <summary>Trigger travel (0 to 1) that counts as a press; it must fall back below half of it before the next.</summary>
    public float triggerPress = 0.6f;

    private Button? _button;
    private bool _triggerHeld;

    protected override void Start() => _button = GetComponent<Button>();

    protected override void Update()
    {
        float trigger = Input.GetPadAxis(PadAxis.RightTrigger);
        bool triggerPressed = !_triggerHeld && trigger >= triggerPress;
        if (triggerPressed) _triggerHeld = true;
        else if (trigger < triggerPress * 0.5f) _triggerHeld = false;

        if (_button == null || !_button.Interactable || Time.TimeScale <= 0) return;
        if (triggerPressed || Pressed()) _button.OnClick.Invoke();
    }

    private bool Pressed()
    {
        for (int i = 0; i < keys.Length; i++)
            if (Input.GetKeyDown(keys[i])) return true;
        return Input.GetPadButtonDown(PadButton.A) || (Input.PointerCaptured && Input.GetMouseButtonDown(0));
    }
}

/// <summary>
/// On a desktop, the mouse wheel, E and Q, PageUp and PageDown step the slider this sits on (the
/// zoom slider) while the game runs: wheel up, E and PageUp zoom in. A key held past a moment goes
/// on zooming steadily, as a pad's left trigger (in) and left shoulder (out) do while held.
/// </summary>
public class WheelMovesSlider : Behaviour
{
    /// <summary>Slider units per wheel notch or key press.</summary>
    public float step = 5f;

    /// <summary>Slider units per second with the trigger fully in or the shoulder held.</summary>
    public float padUnitsPerSecond = 40f;

    /// <summary>Seconds a zoom key is held before it zooms on steadily (at the pad's rate).</summary>
    public float keyRepeatAfter = 0.25f;

    private Slider? _slider;
    private float _inHeld, _outHeld;

    protected override void Start() => _slider = GetComponent<Slider>();

    protected override void Update()
    {
        if (_slider == null || !_slider.Interactable || Time.TimeScale <= 0) { _inHeld = _outHeld = 0f; return; }
        float notches = Input.MouseScrollDelta;
        if (Input.GetKeyDown(Key.E) || Input.GetKeyDown(Key.PageUp)) notches += 1;
        if (Input.GetKeyDown(Key.Q) || Input.GetKeyDown(Key.PageDown)) notches -= 1;
        // Real seconds: the zoom keys answer the player's hand, whatever the game's pace.
        float dt = Time.UnscaledDeltaTime;
        float held = Held(ref _inHeld, Input.GetKey(Key.E) || Input.GetKey(Key.PageUp), dt)
                   - Held(ref _outHeld, Input.GetKey(Key.Q) || Input.GetKey(Key.PageDown), dt);
        float pad = Input.GetPadAxis(PadAxis.LeftTrigger) - (Input.GetPadButton(PadButton.LeftShoulder) ? 1f : 0f);
        float change = notches * step + (pad + held) * padUnitsPerSecond * Time.DeltaTime;
        if (change != 0) _slider.Value -= change;
    }

    /// <summary>1 while a key has been held past <see cref="keyRepeatAfter"/>, else 0; counts its held time.</summary>
    private float Held(ref float seconds, bool down, float dt)
    {
        if (!down) { seconds = 0f; return 0f; }
        seconds += dt;
        return seconds > keyRepeatAfter ? 1f : 0f;
    }
}

/// <summary>
/// The desktop's ways to aim, on the view beside its <see cref="Touch_ScreenMove"/>: mouse-look
/// while the right button is held (or always, with the pointer captured, when the settings ask for
/// it), keys at a steady rate, and a pad's right stick. All of them turn the view through
/// <see cref="Touch_ScreenMove.TurnBy"/>, so a later drag goes on from where the view is.
/// </summary>
/// <remarks>
/// Mouse-look turns by a fixed angle per pixel of motion, whatever the frame rate or the speed of
/// the motion, and that angle follows the camera's field of view: at sensitivity 1 a motion of
/// n pixels brings a point n pixels from the crosshair onto it, zoomed out or in. The pointer is
/// captured only while a mission runs: the back key (time stands still) and the end of the
/// mission let it go.
/// </remarks>
public class DesktopAim : Behaviour
{
    /// <summary>Keys turn by this many fields of view per second (Shift: a quarter of it).</summary>
    public float keyFieldsPerSecond = 0.5f;
    public float fineAimFactor = 0.25f;

    /// <summary>The stick, pushed fully, turns by this many fields of view per second at sensitivity 1.</summary>
    public float stickFieldsPerSecond = 1.2f;

    /// <summary>Stick travel (0 to 1) that does nothing, so a worn stick does not drift.</summary>
    public float stickDeadZone = 0.15f;

    /// <summary>The response curve: travel beyond the dead zone raised to this power, fine near the middle.</summary>
    public float stickExponent = 2f;

    private Touch_ScreenMove? _view;
    private Camera? _camera;
    private DesktopSettings? _settings;

    protected override void Start()
    {
        _view = GetComponent<Touch_ScreenMove>();
        _camera = GetComponent<Camera>();
        _settings = DesktopSettings.For(Engine);
    }

    /// <summary>Degrees of turn per pixel of motion at sensitivity 1: one screen pixel at the screen's centre.</summary>
    public static float DegreesPerPixel(float fieldOfViewDegrees, int screenHeight)
    {
        float halfFov = Math.Clamp(fieldOfViewDegrees, 1f, 179f) * 0.5f * MathUtil.Deg2Rad;
        return MathF.Atan(MathF.Tan(halfFov) * 2f / Math.Max(1, screenHeight)) * MathUtil.Rad2Deg;
    }

    /// <summary>A stick axis through the dead zone and the response curve: −1 to 1.</summary>
    public static float StickResponse(float axis, float deadZone, float exponent)
    {
        float a = MathF.Abs(axis);
        if (!(a > deadZone)) return 0f;
        float t = Math.Clamp((a - deadZone) / (1f - deadZone), 0f, 1f);
        return MathF.CopySign(MathF.Pow(t, exponent), axis);
    }

    protected override void Update()
    {
        if (_view == null || _settings == null || Time.TimeScale <= 0) return;
        bool missionOver = GameOver.isGameOver || GameOver.isLevelFinish;
        bool always = _settings.MouseAimAlways;
        // Held for mouse-look, the pointer is captured too: it cannot stop at the screen's edge in the
        // middle of a turn, and the window puts it back where the press began when the button lets go.
        if (!missionOver && (always || Input.GetMouseButton(1))) Input.CapturePointer = true;

        float fov = _camera?.FieldOfView ?? 60f;
        float sensitivity = _settings.AimSensitivity;
        float invert = _settings.InvertTilt ? -1f : 1f;
        float turn = 0, tilt = 0;

        // The frame's motion came before the right button went down when it went down in this frame
        // (a swing of the pointer as it was pressed is no aim); in the frame it comes up, the motion
        // was made while it was held.
        bool rightLook = Input.GetMouseButton(1) ? !Input.GetMouseButtonDown(1) : Input.GetMouseButtonUp(1);
        if (rightLook || (always && Input.PointerCaptured))
        {
            float perPixel = DegreesPerPixel(fov, Input.ScreenHeight) * sensitivity;
            var motion = Input.MouseDelta;
            turn += motion.X * perPixel;
            tilt -= motion.Y * perPixel * invert;  // motion up looks up: a negative tilt
        }

        float keyRate = keyFieldsPerSecond * fov * Time.DeltaTime;
        if (Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift)) keyRate *= fineAimFactor;
        if (Input.GetKey(Key.D) || Input.GetKey(Key.Right)) turn += keyRate;
        if (Input.GetKey(Key.A) || Input.GetKey(Key.Left)) turn -= keyRate;
        if (Input.GetKey(Key.S) || Input.GetKey(Key.Down)) tilt += keyRate;
        if (Input.GetKey(Key.W) || Input.GetKey(Key.Up)) tilt -= keyRate;

        if (Input.PadConnected)
        {
            float stickRate = stickFieldsPerSecond * fov * sensitivity * Time.DeltaTime;
            turn += StickResponse(Input.GetPadAxis(PadAxis.RightX), stickDeadZone, stickExponent) * stickRate;
            tilt -= StickResponse(Input.GetPadAxis(PadAxis.RightY), stickDeadZone, stickExponent) * stickRate * invert;
        }

        if (turn != 0 || tilt != 0) _view.TurnBy(turn, tilt);
    }
}
