using Gunsight.Platform;

namespace Gunsight.Game;

/// <summary>The difficulty the player chose, as the records and the settings panel read it: the settings' <see cref="DesktopSettings.Difficulty"/>.</summary>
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

    /// <summary>Chooses the difficulty of the next missions; settings.json keeps it.</summary>
    public static void Set(Engine engine, Difficulty difficulty) => DesktopSettings.For(engine).Difficulty = difficulty;
}
