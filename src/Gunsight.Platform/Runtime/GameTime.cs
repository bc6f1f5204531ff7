namespace Gunsight.Platform.Runtime;

/// <summary>
/// The engine's clocks for the current frame. Read by components through <c>Time</c>.
/// </summary>
public sealed class GameTime
{
    private float _timeScale = 1f;

    /// <summary>Longest frame step the game sees, so a stall (a minimised window, a debugger) cannot make one huge step.</summary>
    public const float MaximumDeltaTime = 0.1f;

    /// <summary>Scaled seconds since the last frame; 0 while the time scale is 0.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>The frame step smoothed over recent frames, scaled.</summary>
    public float SmoothDeltaTime { get; private set; }

    /// <summary>Seconds since the last frame, ignoring the time scale (still clamped).</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>The fixed physics step in seconds; does not change with the time scale.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Game seconds since the engine started: the clock timed sequences wait on.</summary>
    public double Time { get; private set; }

    /// <summary>Real seconds since the engine started.</summary>
    public double UnscaledTime { get; private set; }

    public int FrameCount { get; private set; }

    /// <summary>1 while playing; 0 freezes game time (pause, offers, the result panel).</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (!float.IsFinite(value) || value < 0) throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale is a finite number of at least 0.");
            _timeScale = value;
        }
    }

    internal void Advance(float realSeconds)
    {
        if (!float.IsFinite(realSeconds) || realSeconds < 0) realSeconds = 0;
        float unscaled = MathF.Min(realSeconds, MaximumDeltaTime);
        UnscaledDeltaTime = unscaled;
        DeltaTime = unscaled * _timeScale;
        SmoothDeltaTime = FrameCount == 0 ? DeltaTime : SmoothDeltaTime + (DeltaTime - SmoothDeltaTime) * 0.2f;
        Time += DeltaTime;
        UnscaledTime += unscaled;
        FrameCount++;
    }
}
