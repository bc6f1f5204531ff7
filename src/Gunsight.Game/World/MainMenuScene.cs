using Gunsight.Platform;

namespace Gunsight.Game;

/// <summary>Builds the main-menu scene: its object tree, then the components of each part of the game.</summary>
public static class MainMenuScene
{
    public static void Build(Engine engine)
    {
        // The tree (names, layout, art) comes first; each part of the game then attaches its components.
        MainMenuWiring.Mission(engine);
        MainMenuWiring.Menus(engine);
        MainMenuWiring.Ads(engine);
        MainMenuWiring.Effects(engine);
    }
}
