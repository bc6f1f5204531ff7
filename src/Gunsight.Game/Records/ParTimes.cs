namespace Gunsight.Game;

/// <summary>The par time of each level: the time to beat for the third star.</summary>
public static class ParTimes
{
    // Stand-in pars until the level table carries the measured ones.
    private static readonly int[] Seconds = [10, 15, 15, 15, 20, 20, 20, 30, 30];

    /// <summary>Par seconds of level 1 to 9.</summary>
    public static float Of(int level) => Seconds[Math.Clamp(level, 1, Seconds.Length) - 1];
}
