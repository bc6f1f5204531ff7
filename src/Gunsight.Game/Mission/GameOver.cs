using Gunsight.Platform;

namespace Gunsight.Game;

/// <summary>The mission's outcome rules, on the player's tank.</summary>
public class GameOver : Behaviour
{
    public static bool isGameOver;
    public static bool isLevelFinish;
    public static string? strReason4GameOver;
    public static float PlayerHealth_;

    public float tmr;
}
