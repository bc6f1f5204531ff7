/*
 * Finds or adds the loader component, then overwrites its four limit arrays on each call.
 */
using Gunsight.Platform;

namespace Gunsight.Game;

public static partial class MainMenuWiring
{
    /// <summary>The boot: <see cref="GameLoader"/> on "GameLoader" with the levels' authored values.</summary>
    public static void Mission(Engine engine)
    {
        var holder = SceneLookup.Root(engine, "GameLoader");

        // An existing loader is reused, not doubled.
        var loader = holder.GetComponent<GameLoader>() ?? holder.AddComponent<GameLoader>();
        // Cloned so that writes to the loader's elements leave LevelDesign's shared arrays
        // unchanged.
        loader.shootlimit = (int[])LevelDesign.shootlimit.Clone();
        loader.timelimit = (int[])LevelDesign.timelimit.Clone();
        loader.Buletlimit = (int[])LevelDesign.Buletlimit.Clone();
        loader.Healthlimit = (int[])LevelDesign.Healthlimit.Clone();
    }
}
