using Gunsight.Platform;

namespace Gunsight.Game;

/// <summary>The build list: index 0 "MainMenu", index 1 "GamePlay".</summary>
public static class Scenes
{
    public const string MainMenu = "MainMenu";
    public const string GamePlay = "GamePlay";

    /// <summary>Registers both scenes on an engine, in build order.</summary>
    public static void Register(Engine engine)
    {
        engine.Scenes.Register(MainMenu, MainMenuScene.Build);
        engine.Scenes.Register(GamePlay, GamePlayScene.Build);
    }
}
