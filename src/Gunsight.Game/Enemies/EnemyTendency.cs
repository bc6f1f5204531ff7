using Gunsight.Platform;

namespace Gunsight.Game;

/// <summary>An enemy's combat behaviour: aim at the player and fire while alerted.</summary>
public class EnemyTendency : Behaviour
{
    public static float bulletRoundFifMin = 5f;
    public static float bulletRoundFifMax = -5f;
    public static float Time_EnemeStartShoot = 10f;
}
