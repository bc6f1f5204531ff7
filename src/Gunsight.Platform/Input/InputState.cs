using System.Numerics;

namespace Gunsight.Platform.Input;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger (or the mouse's left button) on the screen, in pixels from the bottom-left corner.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);

/// <summary>Keys the game and its desktop conveniences read.</summary>
public enum Key
{
    None, Escape, Space, Enter, Backspace, Tab, Up, Down, Left, Right,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Num0, Num1, Num2, Num3, Num4, Num5, Num6, Num7, Num8, Num9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    Plus, Minus, PageUp, PageDown,
}

/// <summary>Buttons of a game pad, named by their place on a common pad.</summary>
public enum PadButton
{
    /// <summary>The lower face button.</summary>
    A,
    /// <summary>The right face button.</summary>
    B,
    X, Y, LeftShoulder, RightShoulder, Back, Start, DpadUp, DpadDown, DpadLeft, DpadRight,
}

/// <summary>Axes of a game pad: sticks from −1 to 1 (right and up positive), triggers from 0 (released) to 1.</summary>
public enum PadAxis { LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger }

/// <summary>
/// The input of the current frame. The backend (or a test) writes the raw state of pointers,
/// keys and the mouse before each frame; phases and deltas are derived from frame to frame.
/// </summary>
public sealed class InputState
{
    private const int MaxPointers = 10;
    private const int KeyCount = 128;

    private readonly struct PointerRaw(bool down, Vector2 position)
    {
        public readonly bool Down = down;
        public readonly Vector2 Position = position;
    }

    private readonly PointerRaw[] _raw = new PointerRaw[MaxPointers];
    private readonly PointerRaw[] _previous = new PointerRaw[MaxPointers];
    private readonly bool[] _canceled = new bool[MaxPointers];
    private readonly bool[] _pressLatch = new bool[MaxPointers];
    private readonly Vector2[] _pressLatchPosition = new Vector2[MaxPointers];
    private readonly Touch[] _touches = new Touch[MaxPointers];
    private int _touchCount;

    private readonly bool[] _keys = new bool[KeyCount];
    private readonly bool[] _keysPrev = new bool[KeyCount];
    private readonly bool[] _keyPressedLatch = new bool[KeyCount];

    private readonly bool[] _mouseButtons = new bool[3];
    private readonly bool[] _mouseButtonsPrev = new bool[3];
    private readonly bool[] _mousePressLatch = new bool[3];

    public int ScreenWidth { get; private set; } = 1280;
    public int ScreenHeight { get; private set; } = 720;

    /// <summary>The mouse position in pixels from the bottom-left corner.</summary>
    public Vector2 MousePosition { get; private set; }

    /// <summary>Wheel movement this frame; positive away from the user.</summary>
    public float MouseScrollDelta { get; private set; }

    private float _pendingScroll;
    private Vector2 _pendingMotion;

    private const int PadButtonCount = 12;
    private const int PadAxisCount = 6;
    private readonly bool[] _padButtons = new bool[PadButtonCount];
    private readonly bool[] _padButtonsPrev = new bool[PadButtonCount];
    private readonly bool[] _padPressLatch = new bool[PadButtonCount];
    private readonly float[] _padAxes = new float[PadAxisCount];

    /// <summary>The mouse's motion this frame in pixels, right and up positive; also while the pointer is captured.</summary>
    public Vector2 MouseDelta { get; private set; }

    /// <summary>
    /// Set by the game during a frame to ask that the pointer be captured (hidden and held in the
    /// window, its motion still reported); cleared at the start of every frame, so the pointer
    /// goes free as soon as nothing asks for it.
    /// </summary>
    public bool CapturePointer { get; set; }

    /// <summary>Whether the backend holds the pointer captured this frame.</summary>
    public bool PointerCaptured { get; private set; }

    /// <summary>Whether a game pad is plugged in this frame.</summary>
    public bool PadConnected { get; private set; }

    // ---------- written by the backend or a test ----------

    public void SetScreenSize(int width, int height)
    {
        ScreenWidth = Math.Max(1, width);
        ScreenHeight = Math.Max(1, height);
    }

    /// <summary>The raw state of pointer <paramref name="id"/> (0 = the mouse's left button) for the coming frame.</summary>
    public void SetPointer(int id, bool down, Vector2 positionFromBottomLeft)
    {
        if ((uint)id >= MaxPointers) return;
        if (!float.IsFinite(positionFromBottomLeft.X) || !float.IsFinite(positionFromBottomLeft.Y)) positionFromBottomLeft = _raw[id].Position;
        // A press that goes down while the pointer is up in the last frame is kept, so a press and
        // release before the next frame still shows as Began there and Ended in the frame after.
        if (down && !_raw[id].Down && !_previous[id].Down)
        {
            _pressLatch[id] = true;
            _pressLatchPosition[id] = positionFromBottomLeft;
        }
        _raw[id] = new PointerRaw(down, positionFromBottomLeft);
    }

    /// <summary>Ends a pointer as canceled (the window lost focus while it was held).</summary>
    public void CancelPointer(int id)
    {
        if ((uint)id >= MaxPointers || !_raw[id].Down) return;
        _canceled[id] = true;
        _pressLatch[id] = false;
        _raw[id] = new PointerRaw(false, _raw[id].Position);
    }

    public void SetKey(Key key, bool down)
    {
        int k = (int)key;
        if ((uint)k >= KeyCount) return;
        if (down && !_keys[k]) _keyPressedLatch[k] = true;
        _keys[k] = down;
    }

    public void SetMouse(Vector2 positionFromBottomLeft, bool left, bool right, bool middle)
    {
        MousePosition = positionFromBottomLeft;
        SetMouseButton(0, left);
        SetMouseButton(1, right);
        SetMouseButton(2, middle);
    }

    private void SetMouseButton(int button, bool down)
    {
        // A press is a button that was up when the last frame ended. Two writers of one frame (the
        // window's real buttons, then the automatic gunner holding the right button) may write up,
        // then down again: the button never came up for the game, so that is no new press.
        if (down && !_mouseButtons[button] && !_mouseButtonsPrev[button]) _mousePressLatch[button] = true;
        _mouseButtons[button] = down;
    }

    /// <summary>Adds mouse motion for the coming frame, in pixels, right and up positive.</summary>
    public void AddMouseMotion(Vector2 delta)
    {
        if (float.IsFinite(delta.X) && float.IsFinite(delta.Y)) _pendingMotion += delta;
    }

    /// <summary>Tells the game whether the backend holds the pointer captured.</summary>
    public void SetPointerCaptured(bool captured) => PointerCaptured = captured;

    /// <summary>Whether a pad is plugged in; unplugging releases every button and centres every axis.</summary>
    public void SetPadConnected(bool connected)
    {
        PadConnected = connected;
        if (connected) return;
        Array.Clear(_padButtons);
        Array.Clear(_padAxes);
    }

    public void SetPadButton(PadButton button, bool down)
    {
        int b = (int)button;
        if ((uint)b >= PadButtonCount || !PadConnected) return;
        if (down && !_padButtons[b]) _padPressLatch[b] = true;
        _padButtons[b] = down;
    }

    /// <summary>Sets an axis; sticks are kept within −1 to 1 and triggers within 0 to 1.</summary>
    public void SetPadAxis(PadAxis axis, float value)
    {
        int a = (int)axis;
        if ((uint)a >= PadAxisCount || !PadConnected) return;
        if (!float.IsFinite(value)) value = 0;
        _padAxes[a] = axis is PadAxis.LeftTrigger or PadAxis.RightTrigger ? Math.Clamp(value, 0f, 1f) : Math.Clamp(value, -1f, 1f);
    }

    public void AddScroll(float delta)
    {
        if (float.IsFinite(delta)) _pendingScroll += delta;
    }

    // ---------- frame bookkeeping ----------

    internal void BeginFrame()
    {
        _touchCount = 0;
        for (int id = 0; id < MaxPointers; id++)
        {
            var now = _raw[id];
            var before = _previous[id];
            if (_pressLatch[id] && !now.Down && !before.Down)
            {
                // Pressed and released since the last frame: down in this frame, up in the next.
                now = new PointerRaw(true, _pressLatchPosition[id]);
            }
            _pressLatch[id] = false;
            TouchPhase? phase = null;
            if (now.Down && !before.Down) phase = TouchPhase.Began;
            else if (now.Down && before.Down) phase = now.Position != before.Position ? TouchPhase.Moved : TouchPhase.Stationary;
            else if (!now.Down && before.Down) phase = _canceled[id] ? TouchPhase.Canceled : TouchPhase.Ended;
            if (phase.HasValue)
            {
                var delta = phase == TouchPhase.Began ? Vector2.Zero : now.Position - before.Position;
                _touches[_touchCount++] = new Touch(id, now.Down ? now.Position : now.Position, delta, phase.Value);
            }
            _previous[id] = now;
            _canceled[id] = false;
        }
        MouseScrollDelta = _pendingScroll;
        _pendingScroll = 0;
        MouseDelta = _pendingMotion;
        _pendingMotion = Vector2.Zero;
        CapturePointer = false;
    }

    internal void EndFrame()
    {
        Array.Copy(_keys, _keysPrev, KeyCount);
        Array.Clear(_keyPressedLatch);
        Array.Copy(_mouseButtons, _mouseButtonsPrev, 3);
        Array.Clear(_mousePressLatch);
        Array.Copy(_padButtons, _padButtonsPrev, PadButtonCount);
        Array.Clear(_padPressLatch);
    }

    // ---------- read by the game ----------

    public int TouchCount => _touchCount;

    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)_touchCount) throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {_touchCount} touches this frame; check TouchCount first.");
        return _touches[index];
    }

    public bool GetKey(Key key) => (uint)key < KeyCount && _keys[(int)key];

    /// <summary>True in the frame a key went down (also when it went down and up between two frames).</summary>
    public bool GetKeyDown(Key key) => (uint)key < KeyCount && (_keyPressedLatch[(int)key] || (_keys[(int)key] && !_keysPrev[(int)key]));

    public bool GetKeyUp(Key key) => (uint)key < KeyCount && !_keys[(int)key] && _keysPrev[(int)key];

    public bool GetMouseButton(int button) => (uint)button < 3 && _mouseButtons[button];
    /// <summary>True in the frame a button went down (also when it went down and up between two frames).</summary>
    public bool GetMouseButtonDown(int button) => (uint)button < 3 && (_mousePressLatch[button] || (_mouseButtons[button] && !_mouseButtonsPrev[button]));
    public bool GetMouseButtonUp(int button) => (uint)button < 3 && !_mouseButtons[button] && _mouseButtonsPrev[button];

    public bool GetPadButton(PadButton button) => (uint)button < PadButtonCount && _padButtons[(int)button];

    /// <summary>True in the frame a pad button went down (also when it went down and up between two frames).</summary>
    public bool GetPadButtonDown(PadButton button) => (uint)button < PadButtonCount && (_padPressLatch[(int)button] || (_padButtons[(int)button] && !_padButtonsPrev[(int)button]));

    /// <summary>An axis of the pad; 0 while none is plugged in.</summary>
    public float GetPadAxis(PadAxis axis) => (uint)axis < PadAxisCount ? _padAxes[(int)axis] : 0f;

    /// <summary>True when any key or pointer went down this frame.</summary>
    public bool AnyKeyDown
    {
        get
        {
            for (int i = 0; i < _touchCount; i++) if (_touches[i].Phase == TouchPhase.Began) return true;
            for (int k = 0; k < KeyCount; k++) if (_keyPressedLatch[k]) return true;
            return false;
        }
    }
}
