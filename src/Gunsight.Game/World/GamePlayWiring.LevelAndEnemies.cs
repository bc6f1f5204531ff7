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
        var loaderObject = SceneLookup.Root(engine, "GampPlayLoader");
        var loader = loaderObject.GetComponent<GampPlayLoader>() ?? loaderObject.AddComponent<GampPlayLoader>();
        var enemies = SceneLookup.Root(engine, "Enemies");
        var player = SceneLookup.Root(engine, "Player");
        loader.enemyParant = enemies;
        loader.maincam4sky = SceneLookup.Child(player, "Main Camera");
        loader.skyDawnDusk = GameAssets.SkyDawnDusk;
        loader.skyOvercast = GameAssets.SkyOvercast;
        loader.skySunny1 = GameAssets.SkySunny1;
        loader.skySunny2 = GameAssets.SkySunny2;
        loader.skySunny3 = GameAssets.SkySunny3;
        loader.Player_Trans = player.Transform;

        var shakeHolder = SceneLookup.Root(engine, "ShakeCam");
        // Every group of the group table, tanks (Env) then guard posts (Post), with its authored health.
        foreach (var g in WorldLayout.Groups)
        {
            var group = SceneLookup.Child(enemies, g.Name);
            if (!g.IsTank)
            {
                WireEnemyBody(SceneLookup.Child(group, "EnemyPost"), g.Health, shakeHolder);
                continue;
            }
            var tank = SceneLookup.Child(group, "EnemyTp1");
            WireEnemyBody(tank, g.Health, shakeHolder);
            var target = SceneLookup.Child(group, "EnemyTarget");
            if (target.GetComponent<enemyNavMeshTarget>() == null) target.AddComponent<enemyNavMeshTarget>();
            var patrol = tank.GetComponent<enemyNavMesh>() ?? tank.AddComponent<enemyNavMesh>();
            patrol.target = target.Transform;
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
