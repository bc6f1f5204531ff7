using Gunsight.Platform;

namespace Gunsight.Game;

public static partial class MainMenuWiring
{
    /// <summary>Attaches this part's components to the built "MainMenu" tree.</summary>
    public static void Ads(Engine engine)
    {
    }
}
