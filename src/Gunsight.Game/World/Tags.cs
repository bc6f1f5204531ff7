namespace Gunsight.Game;

/// <summary>
/// The tags the game's objects carry and its rules compare, each written once. The texts are the
/// game's own and are matched exactly (case and spelling included).
/// </summary>
public static class Tags
{
    /// <summary>The body of a live enemy: the crosshair, shells, the radar and the patrol targets look for it.</summary>
    public const string EnemyBody = "Enemybody";

    /// <summary>An enemy body once destroyed: no longer a target.</summary>
    public const string EnemyDeadBody = "Enemydeadbody";

    /// <summary>The player's tank (its trigger collider).</summary>
    public const string Player = "Player";

    /// <summary>The view the battlefield and the menu are drawn from.</summary>
    public const string MainCamera = "MainCamera";

    /// <summary>Rocks and ruins: a shell that hits one raises stone debris.</summary>
    public const string StoneMate = "StoneMate";

    /// <summary>Tents: a shell that hits one tears it down.</summary>
    public const string WarTent = "WarTent";

    /// <summary>The ground: a shell that hits it throws up earth.</summary>
    public const string FloorMate1 = "FloorMate1";
}
