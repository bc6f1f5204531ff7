using Gunsight.Platform;

namespace Gunsight.Game;

/// <summary>The difficulty the player chose, as the records file it.</summary>
public static class DifficultyChoice
{
    /// <summary>
    /// The difficulty of the missions of a running game: on the battlefield, the one the running
    /// mission started with (a change in the settings applies from the next mission); elsewhere
    /// the one the settings hold.
    /// </summary>
    public static Difficulty Current(Engine engine)
    {
        var mission = MissionDifficulty.For(engine);
        return engine.Scenes.ActiveSceneName == GameScenes.GamePlay && mission.Values != null
            ? mission.Current
            : DesktopSettings.For(engine).Difficulty;
    }
}
