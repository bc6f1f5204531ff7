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
    private readonly Touch[] _touches = new Touch[MaxPointers];
    private int _touchCount;

    private readonly bool[] _keys = new bool[KeyCount];
    private readonly bool[] _keysPrev = new bool[KeyCount];
    private readonly bool[] _keyPressedLatch = new bool[KeyCount];

    private readonly bool[] _mouseButtons = new bool[3];
    private readonly bool[] _mouseButtonsPrev = new bool[3];

    public int ScreenWidth { get; private set; } = 1280;
    public int ScreenHeight { get; private set; } = 720;

    /// <summary>The mouse position in pixels from the bottom-left corner.</summary>
    public Vector2 MousePosition { get; private set; }

    /// <summary>Wheel movement this frame; positive away from the user.</summary>
    public float MouseScrollDelta { get; private set; }

    private float _pendingScroll;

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
        _raw[id] = new PointerRaw(down, positionFromBottomLeft);
    }

    /// <summary>Ends a pointer as canceled (the window lost focus while it was held).</summary>
    public void CancelPointer(int id)
    {
        if ((uint)id >= MaxPointers || !_raw[id].Down) return;
        _canceled[id] = true;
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
        _mouseButtons[0] = left;
        _mouseButtons[1] = right;
        _mouseButtons[2] = middle;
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
    }

    internal void EndFrame()
    {
        Array.Copy(_keys, _keysPrev, KeyCount);
        Array.Clear(_keyPressedLatch);
        Array.Copy(_mouseButtons, _mouseButtonsPrev, 3);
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
    public bool GetMouseButtonDown(int button) => (uint)button < 3 && _mouseButtons[button] && !_mouseButtonsPrev[button];
    public bool GetMouseButtonUp(int button) => (uint)button < 3 && !_mouseButtons[button] && _mouseButtonsPrev[button];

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
