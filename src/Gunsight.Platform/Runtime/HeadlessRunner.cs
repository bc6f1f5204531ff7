using System.Numerics;

namespace Gunsight.Platform.Runtime;

/// <summary>
/// Runs an engine without a window at a fixed step, for tests, the command line and the
/// automatic gunner. Scripted input is written through <see cref="Pointer"/> and <see cref="Keys"/>.
/// </summary>
public sealed class HeadlessRunner
{
    public HeadlessRunner(Engine engine, float fixedStepSeconds = 1f / 60f)
    {
        if (!(fixedStepSeconds > 0) || !float.IsFinite(fixedStepSeconds))
            throw new ArgumentOutOfRangeException(nameof(fixedStepSeconds), fixedStepSeconds, "The step must be a positive number of seconds, such as 1/60.");
        Engine = engine;
        Step = fixedStepSeconds;
        Pointer = new ScriptedPointer(this);
    }

    public Engine Engine { get; }
    public float Step { get; }
    public ScriptedPointer Pointer { get; }

    /// <summary>Runs one frame at the fixed step.</summary>
    public void Frame() => Engine.Frame(Step);

    /// <summary>Runs <paramref name="frames"/> frames, stopping early when the game quits.</summary>
    public int RunFrames(int frames)
    {
        int n = 0;
        for (; n < frames && !Engine.QuitRequested; n++) Frame();
        return n;
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds or <paramref name="maxFrames"/> pass; true if it held.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames && !Engine.QuitRequested; i++)
        {
            if (condition()) return true;
            Frame();
        }
        return condition();
    }

    /// <summary>Presses a key for one frame and releases it.</summary>
    public void TapKey(Key key)
    {
        Engine.Input.SetKey(key, true);
        Frame();
        Engine.Input.SetKey(key, false);
        Frame();
    }

    /// <summary>Sets the screen size the game sees.</summary>
    public void SetScreen(int width, int height) => Engine.Input.SetScreenSize(width, height);
}

/// <summary>
/// One scripted finger (pointer 0, as the mouse's left button), in screen pixels from the
/// bottom-left corner. Each call runs the frames that make its phases happen.
/// </summary>
public sealed class ScriptedPointer
{
    private readonly HeadlessRunner _runner;
    private Vector2 _position;
    private bool _down;

    internal ScriptedPointer(HeadlessRunner runner) => _runner = runner;

    public Vector2 Position => _position;

    /// <summary>Puts the finger down at a point and runs a frame (phase Began).</summary>
    public void Press(Vector2 at)
    {
        _position = at;
        _down = true;
        Apply();
        _runner.Frame();
    }

    /// <summary>Moves the held finger to a point over <paramref name="frames"/> frames (phase Moved each frame).</summary>
    public void DragTo(Vector2 to, int frames = 1)
    {
        if (!_down) throw new InvalidOperationException("Press the pointer before dragging it.");
        var from = _position;
        frames = Math.Max(1, frames);
        for (int i = 1; i <= frames; i++)
        {
            _position = Vector2.Lerp(from, to, i / (float)frames);
            Apply();
            _runner.Frame();
        }
    }

    /// <summary>Holds the finger still for some frames (phase Stationary).</summary>
    public void Hold(int frames)
    {
        for (int i = 0; i < frames; i++) { Apply(); _runner.Frame(); }
    }

    /// <summary>Lifts the finger and runs a frame (phase Ended).</summary>
    public void Release()
    {
        _down = false;
        Apply();
        _runner.Frame();
    }

    /// <summary>Press and release at one point: a click or a tap.</summary>
    public void Tap(Vector2 at)
    {
        Press(at);
        Release();
    }

    private void Apply()
    {
        var input = _runner.Engine.Input;
        input.SetPointer(0, _down, _position);
        input.SetMouse(_position, _down, false, false);
    }
}
