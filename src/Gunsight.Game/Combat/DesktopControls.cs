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
/// zoom slider) while the game runs: wheel up, E and PageUp zoom in. A pad's left trigger zooms in
/// and its left shoulder zooms out, steadily while held.
/// </summary>
public class WheelMovesSlider : Behaviour
{
    /// <summary>Slider units per wheel notch or key press.</summary>
    public float step = 5f;

    /// <summary>Slider units per second with the trigger fully in or the shoulder held.</summary>
    public float padUnitsPerSecond = 40f;

    private Slider? _slider;

    protected override void Start() => _slider = GetComponent<Slider>();

    protected override void Update()
    {
        if (_slider == null || !_slider.Interactable || Time.TimeScale <= 0) return;
        float notches = Input.MouseScrollDelta;
        if (Input.GetKeyDown(Key.E) || Input.GetKeyDown(Key.PageUp)) notches += 1;
        if (Input.GetKeyDown(Key.Q) || Input.GetKeyDown(Key.PageDown)) notches -= 1;
        float pad = Input.GetPadAxis(PadAxis.LeftTrigger) - (Input.GetPadButton(PadButton.LeftShoulder) ? 1f : 0f);
        float change = notches * step + pad * padUnitsPerSecond * Time.DeltaTime;
        if (change != 0) _slider.Value -= change;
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
        if (always && !missionOver) Input.CapturePointer = true;

        float fov = _camera?.FieldOfView ?? 60f;
        float sensitivity = _settings.AimSensitivity;
        float invert = _settings.InvertTilt ? -1f : 1f;
        float turn = 0, tilt = 0;

        if (Input.GetMouseButton(1) || (always && Input.PointerCaptured))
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

/// <summary>
/// A pad in the menus: the D-pad or the left stick moves a visible focus between the buttons and
/// switches that can be pressed where they stand, and A presses the focused one with a tap at its
/// centre, so the widget's own rules (interactable, what lies on top, who handles it) decide.
/// B goes back: it taps the panel's back button where one can be pressed, else it is the back key.
/// Works in the main menu and, in a mission, while time stands still or the mission is over;
/// without a pad it does nothing and draws nothing.
/// </summary>
public class PadMenuFocus : Behaviour
{
    /// <summary>The pointer the focus taps with, apart from the mouse and the first fingers.</summary>
    public const int FocusPointer = 9;

    /// <summary>Stick travel that counts as a step of the focus; it must come back under half of it before the next.</summary>
    public float stickStep = 0.6f;

    /// <summary>Names of the buttons that B presses.</summary>
    public string[] backButtonNames = ["btnBack"];

    public Color ringColour = new(1f, 0.85f, 0.3f, 1f);
    public float ringPixels = 4f;

    private readonly List<Selectable> _found = new();
    private readonly List<Selectable> _candidates = new();
    private Selectable? _focused;
    private bool _stickHeld;
    private Texture2D? _ring;

    /// <summary>The widget with the focus, or null.</summary>
    public Selectable? Focused => _focused;

    private bool MenusInUse =>
        Engine.Scenes.ActiveSceneName != Gunsight.Game.Scenes.GamePlay || Time.TimeScale <= 0 || GameOver.isGameOver || GameOver.isLevelFinish;

    protected override void Update()
    {
        var step = StepOfThisFrame();
        if (!Input.PadConnected || !MenusInUse)
        {
            _focused = null;
            return;
        }
        CollectCandidates();
        if (_focused != null && !_candidates.Contains(_focused)) _focused = null;
        if (step != Vector2.Zero) _focused = _focused == null ? Nearest(ScreenCentre()) : Next(_focused, step) ?? _focused;
        if (_focused != null && Input.GetPadButtonDown(PadButton.A)) Tap(_focused);
        if (Input.GetPadButtonDown(PadButton.B))
        {
            var back = BackButton();
            if (back != null) Tap(back);
            else GetComponent<PlayPauseExit>()?.OnBackKey();
        }
    }

    private void Tap(Selectable widget)
    {
        var at = Centre(widget);
        // Down and up before the next frame: the input shows the press there and the release after it.
        Input.SetPointer(FocusPointer, true, at);
        Input.SetPointer(FocusPointer, false, at);
    }

    private Selectable? BackButton()
    {
        for (int i = 0; i < _candidates.Count; i++)
            if (Array.IndexOf(backButtonNames, _candidates[i].GameObject.Name) >= 0) return _candidates[i];
        return null;
    }

    private Vector2 StepOfThisFrame()
    {
        var step = Vector2.Zero;
        if (Input.GetPadButtonDown(PadButton.DpadUp)) step = new Vector2(0, 1);
        else if (Input.GetPadButtonDown(PadButton.DpadDown)) step = new Vector2(0, -1);
        else if (Input.GetPadButtonDown(PadButton.DpadLeft)) step = new Vector2(-1, 0);
        else if (Input.GetPadButtonDown(PadButton.DpadRight)) step = new Vector2(1, 0);
        var stick = new Vector2(Input.GetPadAxis(PadAxis.LeftX), Input.GetPadAxis(PadAxis.LeftY));
        float travel = MathF.Max(MathF.Abs(stick.X), MathF.Abs(stick.Y));
        if (!_stickHeld && travel >= stickStep)
        {
            _stickHeld = true;
            if (step == Vector2.Zero) step = MathF.Abs(stick.X) > MathF.Abs(stick.Y) ? new Vector2(MathF.Sign(stick.X), 0) : new Vector2(0, MathF.Sign(stick.Y));
        }
        else if (travel < stickStep * 0.5f) _stickHeld = false;
        return step;
    }

    private Vector2 ScreenCentre() => new(Input.ScreenWidth * 0.5f, Input.ScreenHeight * 0.5f);

    private static Vector2 Centre(Selectable s) => s.GetComponent<RectTransform>()?.WorldRect.Center ?? Vector2.Zero;

    /// <summary>The live, interactable buttons and switches that a tap at their centre would reach.</summary>
    private void CollectCandidates()
    {
        _candidates.Clear();
        var canvases = Engine.Ui.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsActiveAndEnabled || c.RenderMode != CanvasRenderMode.ScreenOverlay) continue;
            _found.Clear();
            c.GameObject.GetComponentsInChildren(_found);
            for (int j = 0; j < _found.Count; j++)
            {
                var s = _found[j];
                if (s is not (Button or Toggle) || !s.Interactable || !s.IsActiveAndEnabled || _candidates.Contains(s)) continue;
                var rect = s.GetComponent<RectTransform>();
                if (rect == null || rect.WorldRect.Width <= 0 || rect.WorldRect.Height <= 0) continue;
                if (WidgetOf(Engine.Ui.Raycast(rect.WorldRect.Center)) == s) _candidates.Add(s);
            }
        }
        _found.Clear();
    }

    private static Selectable? WidgetOf(Graphic? g)
    {
        for (var t = g?.Transform; t != null; t = t.Parent)
        {
            var s = t.GameObject.GetComponent<Selectable>();
            if (s != null) return s;
        }
        return null;
    }

    private Selectable? Nearest(Vector2 point)
    {
        Selectable? best = null;
        float bestD = float.MaxValue;
        for (int i = 0; i < _candidates.Count; i++)
        {
            float d = Vector2.DistanceSquared(Centre(_candidates[i]), point);
            if (d < bestD) { bestD = d; best = _candidates[i]; }
        }
        return best;
    }

    /// <summary>The candidate ahead in <paramref name="direction"/>, the nearest along it with sideways distance counted double.</summary>
    private Selectable? Next(Selectable from, Vector2 direction)
    {
        var origin = Centre(from);
        var side = new Vector2(-direction.Y, direction.X);
        Selectable? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < _candidates.Count; i++)
        {
            var s = _candidates[i];
            if (s == from) continue;
            var d = Centre(s) - origin;
            float ahead = Vector2.Dot(d, direction);
            if (ahead <= 1f) continue;
            float score = ahead + 2f * MathF.Abs(Vector2.Dot(d, side));
            if (score < bestScore) { bestScore = score; best = s; }
        }
        return best;
    }

    protected override void OnGUI()
    {
        if (_focused == null || _focused.IsDestroyed || !Input.PadConnected) return;
        var rect = _focused.GetComponent<RectTransform>();
        if (rect == null) return;
        _ring ??= WhiteTexture();
        var r = rect.ScreenRect;
        float p = ringPixels, pad = p + 2f;
        float x = r.X - pad, y = r.Y - pad, w = r.Width + 2 * pad, h = r.Height + 2 * pad;
        var gui = Engine.Ui.Gui;
        gui.DrawTexture(new GuiRect(x, y, w, p), _ring, ringColour);
        gui.DrawTexture(new GuiRect(x, y + h - p, w, p), _ring, ringColour);
        gui.DrawTexture(new GuiRect(x, y, p, h), _ring, ringColour);
        gui.DrawTexture(new GuiRect(x + w - p, y, p, h), _ring, ringColour);
    }

    private static Texture2D WhiteTexture()
    {
        var t = new Texture2D(2, 2, "focus ring");
        TexturePainter.Clear(t, Color.White);
        t.Apply();
        return t;
    }
}
