using Gunsight.Platform;

namespace Gunsight.Game;

/// <summary>The boot of the main menu, and the shared progress and level tables.</summary>
public class GameLoader : Behaviour
{
    public static int CurretnLevel = 1;
    public static int MaxLevel = 1;
    public static int[] LevelFinishNeedShoot = new int[PPs.TOTAL_LEVEL];
    public static int[] LevelFinishTime = new int[PPs.TOTAL_LEVEL];
    public static int[] LevelGivenBullet = new int[PPs.TOTAL_LEVEL];
    public static int[] LevelPlayerHealth = new int[PPs.TOTAL_LEVEL];

    public int[] shootlimit = new int[PPs.TOTAL_LEVEL];
    public int[] timelimit = new int[PPs.TOTAL_LEVEL];
    public int[] Buletlimit = new int[PPs.TOTAL_LEVEL];
    public int[] Healthlimit = new int[PPs.TOTAL_LEVEL];
}
