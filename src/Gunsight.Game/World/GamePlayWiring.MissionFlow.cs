using Gunsight.Platform;

namespace Gunsight.Game;

public static partial class GamePlayWiring
{
    /// <summary>Attaches this part's components to the built "GamePlay" tree.</summary>
    public static void MissionFlow(Engine engine)
    {
    }
}
