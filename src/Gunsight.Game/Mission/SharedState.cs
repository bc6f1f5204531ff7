namespace Gunsight.Game;

/// <summary>
/// Puts every process-wide static of the game back to its value at process start. A real run
/// never needs it; tests call it between cases because they run many games in one process.
/// Whoever adds a static to a game class adds its reset here.
/// </summary>
public static class SharedState
{
    public static void ResetAll()
    {
        PPs.Init(PPs.DefaultIdentifier);
        GameLoader.CurretnLevel = 1;
        GameLoader.MaxLevel = 1;
        GameLoader.LevelFinishNeedShoot = new int[PPs.TOTAL_LEVEL];
        GameLoader.LevelFinishTime = new int[PPs.TOTAL_LEVEL];
        GameLoader.LevelGivenBullet = new int[PPs.TOTAL_LEVEL];
        GameLoader.LevelPlayerHealth = new int[PPs.TOTAL_LEVEL];
        GameOver.isGameOver = false;
        GameOver.isLevelFinish = false;
        GameOver.strReason4GameOver = null;
        GameOver.PlayerHealth_ = 0;
        ScoreCollectin.score = 0;
        PlayerTendency.playerBulletCount = 0;
        PlayerTendency.Time_EnemyTakeShootPos = 1f;
        PlayerTendency.targatedForHeadshot = null;
        EnemyTendency.bulletRoundFifMin = 5f;
        EnemyTendency.bulletRoundFifMax = -5f;
        EnemyTendency.Time_EnemeStartShoot = 10f;
        GampPlayLoader.ResetStatics();
        RewardedVid.hasOfferedRewarede = false;
        PlayPauseExit.ResetStatics();
        Admob_scripts.adsMonetizeManager = null;
    }
}
