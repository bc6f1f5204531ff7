using System.Numerics;
using Gunsight.Platform;
using Raylib_cs;

namespace Gunsight.Desktop;

/// <summary>
/// Feeds the window's input to the engine before each frame: the left mouse button is touch 0,
/// further touch points (where the machine reports them) are touches 1 and up, keys and the wheel
/// go to the engine's input, and a press that lands on an overlay (an ad card, a banner) stays
/// with the overlay until it is released.
/// </summary>
internal sealed class InputBridge : IDisposable
{
    private static readonly (Key Key, KeyboardKey Raylib)[] KeyMap = BuildKeyMap();
    private static readonly Dictionary<int, Key> KeyByRaylib = KeyMap.ToDictionary(k => (int)k.Raylib, k => k.Key);

    private readonly PointerRouter _router = new();
    private int _touchPointsDown;
    private bool _hadFocus = true;
    private bool _captured;
    private bool _skipMotion = true;
    private int _pad = -1;
    private bool _triggersSeenReleased;
    private ShortClicks? _shortClicks;
    private bool _shortClicksOpened;

    private static readonly (PadButton Pad, GamepadButton Raylib)[] PadMap =
    [
        (PadButton.A, GamepadButton.RightFaceDown), (PadButton.B, GamepadButton.RightFaceRight),
        (PadButton.X, GamepadButton.RightFaceLeft), (PadButton.Y, GamepadButton.RightFaceUp),
        (PadButton.LeftShoulder, GamepadButton.LeftTrigger1), (PadButton.RightShoulder, GamepadButton.RightTrigger1),
        (PadButton.Back, GamepadButton.MiddleLeft), (PadButton.Start, GamepadButton.MiddleRight),
        (PadButton.DpadUp, GamepadButton.LeftFaceUp), (PadButton.DpadDown, GamepadButton.LeftFaceDown),
        (PadButton.DpadLeft, GamepadButton.LeftFaceLeft), (PadButton.DpadRight, GamepadButton.LeftFaceRight),
    ];

    /// <summary>The pointer of this frame for the overlays, in render pixels from the top-left.</summary>
    public OverlayPointer Pointer { get; private set; }

    public void Update(Engine engine, int renderWidth, int renderHeight)
    {
        var input = engine.Input;
        input.SetScreenSize(renderWidth, renderHeight);

        // Window coordinates → render pixels (they differ on high-DPI screens).
        int sw = Math.Max(1, Raylib.GetScreenWidth()), sh = Math.Max(1, Raylib.GetScreenHeight());
        var scale = new Vector2(renderWidth / (float)sw, renderHeight / (float)sh);
        var mouse = Raylib.GetMousePosition() * scale;

        // Mouse-look: the game asked in its last frame whether the pointer should be captured.
        bool focus = Raylib.IsWindowFocused();
        bool wantCapture = input.CapturePointer && focus && !engine.Ads.Screen.CardShowing;
        if (wantCapture != _captured)
        {
            if (wantCapture) Raylib.DisableCursor();
            else Raylib.EnableCursor();
            _captured = wantCapture;
            _skipMotion = true; // the cursor jumps when it is captured or let go
        }
        input.SetPointerCaptured(_captured);
        var motion = Raylib.GetMouseDelta() * scale;
        if (_skipMotion) _skipMotion = false;
        else input.AddMouseMotion(new Vector2(motion.X, -motion.Y));

        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        bool pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        bool released = Raylib.IsMouseButtonReleased(MouseButton.Left);
        bool right = Raylib.IsMouseButtonDown(MouseButton.Right), middle = Raylib.IsMouseButtonDown(MouseButton.Middle);
        bool shortRight = false;
        if (!_shortClicksOpened)
        {
            _shortClicksOpened = true;
            _shortClicks = ShortClicks.Open(engine.Log);
        }
        if (_shortClicks != null)
        {
            // A click too short for the window's own button state: a press and a release in this frame.
            bool ours = focus && (_captured || Raylib.IsCursorOnScreen());
            var (shortLeft, shortRightNow) = _shortClicks.Frame(ours, pressed, down, Raylib.IsMouseButtonPressed(MouseButton.Right), right);
            if (shortLeft) pressed = released = true;
            shortRight = shortRightNow;
        }
        // A captured pointer stands nowhere on the screen, so no overlay (a banner) can take its press.
        bool overOverlay = pressed && !_captured && engine.Overlays.CapturingAt(mouse, renderWidth, renderHeight) != null;
        bool gameDown = _router.Step(mouse, down, pressed, released, overOverlay);
        Pointer = _captured ? new OverlayPointer(new Vector2(-1, -1), false, false, false, new Vector2(-1, -1)) : _router.Pointer;

        var fromBottom = new Vector2(mouse.X, renderHeight - mouse.Y);
        if (shortRight) input.SetMouse(fromBottom, gameDown, true, middle); // released again below
        if (_captured)
        {
            // A captured pointer has no place on the screen: the left button is a button, not a finger.
            input.SetPointer(0, false, fromBottom);
            if (gameDown) input.SetMouse(fromBottom, true, right, middle);
            input.SetMouse(fromBottom, down, right, middle);
        }
        else
        {
            if (_hadFocus && !focus) input.CancelPointer(0); // the press ends as canceled
            else input.SetPointer(0, gameDown, fromBottom);
            input.SetMouse(fromBottom, gameDown, right, middle);
        }
        _hadFocus = focus;

        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0 && (_captured || engine.Overlays.CapturingAt(mouse, renderWidth, renderHeight) == null)) input.AddScroll(wheel);

        // Real touch points beyond the first (the first is the mouse on a desktop).
        int points = Math.Min(Raylib.GetTouchPointCount(), 10);
        for (int i = 1; i < points; i++)
        {
            var p = Raylib.GetTouchPosition(i) * scale;
            input.SetPointer(i, true, new Vector2(p.X, renderHeight - p.Y));
        }
        for (int i = Math.Max(1, points); i < _touchPointsDown; i++) input.SetPointer(i, false, Vector2.Zero);
        _touchPointsDown = points;

        // Every key that went down since the last frame, also one already released again: the
        // window queues presses, while its key state only shows what is down now.
        for (int pressedKey = Raylib.GetKeyPressed(); pressedKey != 0; pressedKey = Raylib.GetKeyPressed())
        {
            if (KeyByRaylib.TryGetValue(pressedKey, out var key)) input.SetKey(key, true);
        }
        UpdatePad(input);

        // PERF: one pass over a fixed table of keys.
        for (int i = 0; i < KeyMap.Length; i++)
        {
            var (key, rk) = KeyMap[i];
            input.SetKey(key, Raylib.IsKeyDown(rk));
        }
    }

    public void Dispose()
    {
        _shortClicks?.Dispose();
        _shortClicks = null;
    }

    /// <summary>The first pad plugged in (pads may come and go at any time); Start is the back key.</summary>
    private void UpdatePad(InputState input)
    {
        int pad = -1;
        for (int i = 0; i < 4 && pad < 0; i++) if (Raylib.IsGamepadAvailable(i)) pad = i;
        if (pad != _pad) _triggersSeenReleased = false;
        _pad = pad;
        input.SetPadConnected(pad >= 0);
        if (pad < 0) return;
        for (int i = 0; i < PadMap.Length; i++) input.SetPadButton(PadMap[i].Pad, Raylib.IsGamepadButtonDown(pad, PadMap[i].Raylib));
        if (Raylib.IsGamepadButtonPressed(pad, GamepadButton.MiddleRight)) input.SetKey(Key.Escape, true);
        input.SetPadAxis(PadAxis.LeftX, Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX));
        input.SetPadAxis(PadAxis.LeftY, -Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
        input.SetPadAxis(PadAxis.RightX, Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightX));
        input.SetPadAxis(PadAxis.RightY, -Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightY));
        // Triggers run from −1 (released) to 1; NOTE: some pads report 0 until a trigger is first
        // touched, so the analogue travel counts only once both were seen released, the digital
        // press until then.
        float lt = Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftTrigger), rt = Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightTrigger);
        if (lt < -0.9f && rt < -0.9f) _triggersSeenReleased = true;
        input.SetPadAxis(PadAxis.LeftTrigger, _triggersSeenReleased ? (lt + 1f) * 0.5f : Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftTrigger2) ? 1f : 0f);
        input.SetPadAxis(PadAxis.RightTrigger, _triggersSeenReleased ? (rt + 1f) * 0.5f : Raylib.IsGamepadButtonDown(pad, GamepadButton.RightTrigger2) ? 1f : 0f);
    }

    internal static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(Key, KeyboardKey)>
        {
            (Key.Escape, KeyboardKey.Escape), (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab),
            (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.Plus, KeyboardKey.Equal), (Key.Minus, KeyboardKey.Minus), (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
        };
        for (int i = 0; i < 26; i++) map.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) map.Add((Key.Num0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) map.Add((Key.F1 + i, KeyboardKey.F1 + i));
        return map.ToArray();
    }
}

/// <summary>
/// Decides, frame by frame, whether the game sees the left button held: not while a press that
/// began on an overlay lasts (until its release), and for one frame after a click that was
/// pressed and released between two frames, so the game still gets its press and release.
/// </summary>
internal sealed class PointerRouter
{
    private Vector2 _pressPosition;
    private bool _captured;

    /// <summary>The pointer of this frame as the overlays see it.</summary>
    public OverlayPointer Pointer { get; private set; }

    /// <param name="position">Pixels from the top-left.</param>
    /// <param name="overOverlay">The press of this frame (if any) landed on an overlay that captures it.</param>
    /// <returns>Whether the game sees the pointer down this frame.</returns>
    public bool Step(Vector2 position, bool down, bool pressed, bool released, bool overOverlay)
    {
        if (pressed)
        {
            _pressPosition = position;
            _captured = overOverlay;
        }
        Pointer = new OverlayPointer(position, down, pressed, released, _pressPosition);
        bool gameDown = !_captured && (down || pressed);
        if (released || !down) _captured = false;
        return gameDown;
    }
}
