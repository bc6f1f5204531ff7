using Gunsight.Platform;

namespace Gunsight.Game;

/// <summary>The difficulty the player chose, as the records and the settings panel read it.</summary>
public static class DifficultyChoice
{
    private sealed class Chosen { public Difficulty Value = Difficulty.Regular; }

    /// <summary>The difficulty of the missions of a running game.</summary>
    public static Difficulty Current(Engine engine) => engine.Services.Get(static _ => new Chosen()).Value;

    /// <summary>Chooses the difficulty of the next missions.</summary>
    public static void Set(Engine engine, Difficulty difficulty) => engine.Services.Get(static _ => new Chosen()).Value = difficulty;
}
