using Gunsight.Platform;

namespace Gunsight.Game;

/// <summary>The build list: index 0 "MainMenu", index 1 "GamePlay".</summary>
/// <remarks>Not "Scenes": every component already has a <c>Scenes</c>, its engine's scene manager.</remarks>
public static class GameScenes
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
