namespace Gunsight.Game;

/// <summary>The par time of each level: the time to beat for the third star.</summary>
public static class ParTimes
{
    /// <summary>Par seconds of level 1 to 9, as the level table keeps them (made by the difficulty bench).</summary>
    public static float Of(int level) => LevelTable.Level(Math.Clamp(level, 1, LevelTable.Levels.Length)).ParSeconds;
}
