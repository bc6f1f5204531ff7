using Gunsight.Platform;

namespace Gunsight.Game;

public static partial class GamePlayWiring
{
    /// <summary>
    /// The level loader with its references, and every enemy: health (authored per group),
    /// behaviour (disabled until the player's crosshair alerts it), and for mobile tanks the patrol
    /// towards their route target.
    /// </summary>
    public static void LevelAndEnemies(Engine engine)
    {
        var loaderObject = CombatSceneLookup.Root(engine, "GampPlayLoader");
        var loader = loaderObject.GetComponent<GampPlayLoader>() ?? loaderObject.AddComponent<GampPlayLoader>();
        var enemies = CombatSceneLookup.Root(engine, "Enemies");
        var player = CombatSceneLookup.Root(engine, "Player");
        loader.enemyParant = enemies;
        loader.maincam4sky = CombatSceneLookup.Child(player, "Main Camera");
        loader.skyDawnDusk = GameAssets.SkyDawnDusk;
        loader.skyOvercast = GameAssets.SkyOvercast;
        loader.skySunny1 = GameAssets.SkySunny1;
        loader.skySunny2 = GameAssets.SkySunny2;
        loader.skySunny3 = GameAssets.SkySunny3;
        loader.Player_Trans = player.Transform;

        var shakeHolder = CombatSceneLookup.Root(engine, "ShakeCam");
        for (int n = 1; n <= 18; n++)
        {
            var group = CombatSceneLookup.Child(enemies, "Enemy_Env" + n);
            var tank = CombatSceneLookup.Child(group, "EnemyTp1");
            WireEnemyBody(tank, LevelDesign.EnvHealth[n - 1], shakeHolder);
            var target = CombatSceneLookup.Child(group, "EnemyTarget");
            if (target.GetComponent<enemyNavMeshTarget>() == null) target.AddComponent<enemyNavMeshTarget>();
            var patrol = tank.GetComponent<enemyNavMesh>() ?? tank.AddComponent<enemyNavMesh>();
            patrol.target = target.Transform;
        }
        for (int n = 1; n <= 9; n++)
        {
            var post = CombatSceneLookup.Child(CombatSceneLookup.Child(enemies, "Enemy_Post" + n), "EnemyPost");
            WireEnemyBody(post, LevelDesign.PostHealth[n - 1], shakeHolder);
        }
    }

    private static void WireEnemyBody(GameObject body, int health, GameObject shakeHolder)
    {
        var h = body.GetComponent<EnemyHealth>() ?? body.AddComponent<EnemyHealth>();
        h.EnemyMaxHealth = health;
        var behaviour = body.GetComponent<EnemyTendency>() ?? body.AddComponent<EnemyTendency>();
        behaviour.ShakeCamera_ = shakeHolder;
        behaviour.Enabled = false;
    }
}

/// <summary>Finds the built tree's objects for the level, enemy and combat wiring; a missing one stops the build with its name.</summary>
internal static class CombatSceneLookup
{
    /// <summary>A root object, active or not.</summary>
    public static GameObject Root(Engine engine, string name)
    {
        var roots = engine.Roots;
        for (int i = 0; i < roots.Count; i++)
            if (!roots[i].GameObject.IsDestroyed && roots[i].GameObject.Name == name) return roots[i].GameObject;
        throw new InvalidOperationException($"The scene \"{engine.Scenes.ActiveSceneName}\" has no root object \"{name}\"; see docs/scene-objects.md.");
    }

    /// <summary>A child by path ("a/b"), active or not.</summary>
    public static GameObject Child(GameObject parent, string path) =>
        parent.Transform.Find(path)?.GameObject
        ?? throw new InvalidOperationException($"\"{parent.Name}\" has no child \"{path}\"; see docs/scene-objects.md.");
}
