using Gunsight.Platform;

namespace Gunsight.Game;

/// <summary>Builds the battlefield scene: its object tree, then the components of each part of the game.</summary>
public static class GamePlayScene
{
    public static void Build(Engine engine)
    {
        // The tree (terrain, scenery, enemies, player, canvases) comes first; each part of the game then attaches its components.
        GamePlayWiring.LevelAndEnemies(engine);
        GamePlayWiring.Combat(engine);
        GamePlayWiring.MissionFlow(engine);
        GamePlayWiring.MenusAndRadar(engine);
        GamePlayWiring.Effects(engine);
    }
}
