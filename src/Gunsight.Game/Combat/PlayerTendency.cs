using Gunsight.Platform;

namespace Gunsight.Game;

/// <summary>The player's gun.</summary>
public class PlayerTendency : Behaviour
{
    public static float Time_EnemyTakeShootPos = 1f;
    public static int playerBulletCount;
    public static GameObject? targatedForHeadshot;
}
