using Gunsight.Platform;

namespace Gunsight.Game;

/// <summary>The difficulty the player chose, as the records file it.</summary>
public static class DifficultyChoice
{
    /// <summary>The difficulty of the missions of a running game.</summary>
    public static Difficulty Current(Engine engine) => Difficulty.Regular;
}
