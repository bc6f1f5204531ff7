using Gunsight.Game;
using Gunsight.Platform;

namespace Gunsight.Game.Tests.Enemies;

/// <summary>The battlefield under fire, as the enemy benchmark runs it: what a frame with hits allocates.</summary>
[Collection("game")]
public sealed class HitAllocationTests
{
    private const float Step = 1f / 60f;

    [Fact]
    public void Once_warm_frames_where_hits_land_allocate_nothing()
    {
        // Level 9 of the real scene with every enemy engaged; nothing ends the mission.
        SharedState.ResetAll();
        TestGames.UseAuthoredLevelTables();
        GameLoader.CurretnLevel = 9;
        GameLoader.LevelGivenBullet[8] = 1_000_000;
        GameLoader.LevelPlayerHealth[8] = 1_000_000;
        GameLoader.LevelFinishTime[8] = 1_000_000;
        GameLoader.LevelFinishNeedShoot[8] = 1_000_000;
        var e = TestGames.NewEngine();
        GameScenes.Register(e);
        e.Scenes.LoadImmediately(GameScenes.GamePlay);
        e.Frame(Step);
        e.Find("GampPlayLoader")!.GetComponent<GampPlayLoader>()!.SetLevelUp(9);
        e.Frame(Step);
        GameOver.PlayerHealth_ = 1_000_000;
        var enemies = new List<EnemyTendency>();
        foreach (var go in e.AllObjects(includeInactive: false))
            if (go.Tag == Tags.EnemyBody && go.GetComponent<EnemyTendency>() is { } t) enemies.Add(t);
        Assert.NotEmpty(enemies);
        foreach (var t in enemies) t.Enabled = true;

        // A tank back on patrol is alerted again at most once a second, as a sweeping crosshair does.
        var lastAlert = new double[enemies.Count];
        int hitFrames = 0;
        void Frames(int count)
        {
            for (int i = 0; i < count; i++)
            {
                float health = GameOver.PlayerHealth_;
                e.Frame(Step);
                if (GameOver.PlayerHealth_ < health) hitFrames++;
                for (int k = 0; k < enemies.Count; k++)
                {
                    var t = enemies[k];
                    if (t.Enabled || !t.GameObject.ActiveInHierarchy || e.Time.Time - lastAlert[k] < 1.0) continue;
                    t.Enabled = true;
                    lastAlert[k] = e.Time.Time;
                }
            }
        }

        // Warm-up: every kind of hit, laser, shake, disengage and re-alert has happened.
        Frames(600);
        Assert.True(hitFrames > 20, $"only {hitFrames} frames with hits while warming up");
        hitFrames = 0;
        float before = GameOver.PlayerHealth_;
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        Frames(180);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;

        Assert.True(hitFrames >= 10, $"only {hitFrames} frames with hits in the measured 3 s");
        Assert.Equal(0, bytes);
        // The hits were taken in full: the health line of the last one, the armour number shown.
        float health = GameOver.PlayerHealth_;
        Assert.True(health <= before - hitFrames);
        Assert.True(e.Log.Contains("PLAYER HEALTHHHHHHHHHHHHHHH " + MathUtil.Format(health)));
        var armour = e.FindIncludingInactive("CanvasCues")!.GetComponent<BattlefieldCues>()!.armourText!;
        Assert.Equal(CueRules.ArmourText(health, 1_000_000), armour.Content);
    }
}
