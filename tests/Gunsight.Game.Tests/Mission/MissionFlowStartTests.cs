/*
 * Checks what a mission start does to state left by an earlier mission, and when it tries to show
 * an ad. The tests prepare the fixture, let the scene load or call setAllNewStart, and then read
 * static fields, scene objects and log lines. The cadence depends on random draws, so SeedGiving
 * searches for a seed that yields the wanted ones, and the engine is reseeded before the
 * battlefield loads.
 */
using Gunsight.Game;
using Gunsight.Platform;

namespace Gunsight.Game.Tests.Mission;

/// <summary>The mission start: what it resets and sets, and the ad cadence it runs.</summary>
[Collection("game")]
public sealed class MissionFlowStartTests
{
    [Fact]
    public void The_start_resets_the_mission_sets_the_clock_collider_and_time_and_sets_the_level_up()
    {
        // With registerOnly the test loads the scene itself, which leaves room to set the hook and
        // the stale state first.
        using var f = new MissionFlowFixture(level: 2, seconds: 45, registerOnly: true);
        // The hook has to be in place before the load, since it adds enemy groups and turns the
        // collider off for the mission start to act on.
        f.AfterBuild = e =>
        {
            var enemies = new GameObject(e, "Enemies");
            enemies.AddChild("Enemy_Env1");
            enemies.AddChild("Enemy_Env9");
            e.FindIncludingInactive("GampPlayLoader")!.GetComponent<GampPlayLoader>()!.enemyParant = enemies;
            e.FindIncludingInactive("PlayerTank")!.GetComponent<CapsuleCollider>()!.Enabled = false;
        };
        // Frozen time and raised flags imitate what a finished mission leaves behind; without them
        // the checks below would pass even if the start reset nothing.
        f.Engine.Time.TimeScale = 0f;
        GameOver.isGameOver = true;
        GameOver.isLevelFinish = true;
        RewardedVid.hasOfferedRewarede = true;
        f.Engine.Scenes.LoadScene("GamePlay");
        f.Frame();

        Assert.Equal(1f, f.Engine.Time.TimeScale);
        Assert.False(GameOver.isGameOver || GameOver.isLevelFinish || RewardedVid.hasOfferedRewarede);
        Assert.Equal(45f, GampPlayLoader.timer);
        // The first frame may already have taken a step off the clock, hence the range just below
        // 45.
        Assert.InRange(f.Rules.tmr, 44.9f, 45f);
        Assert.True(f.Obj("PlayerTank").GetComponent<CapsuleCollider>()!.Enabled);
        Assert.Equal(1, GampPlayLoader.vidAdIncrement);
        // Level 2's groups: Enemy_Env1 is one of them, Enemy_Env9 is not.
        Assert.True(f.Active("Enemy_Env1"));
        Assert.False(f.Active("Enemy_Env9"));
    }

    [Fact]
    public void Every_battlefield_load_counts_a_start_and_keeps_a_raised_shell_allowance()
    {
        using var f = new MissionFlowFixture(level: 3, shells: 10);
        f.Frame();
        // Index 2 is level 3. The raise from 10 to 15 must outlast the three reloads below.
        GameLoader.LevelGivenBullet[2] += 5;
        for (int i = 0; i < 3; i++)
        {
            f.Engine.Scenes.LoadScene("GamePlay");
            f.Frame();
        }
        // The fixture's own start plus three reloads.
        Assert.Equal(4, GampPlayLoader.vidAdIncrement);
        Assert.Equal(15, GameLoader.LevelGivenBullet[2]);
    }

    // Draws of the cadence, one per mission start, and what each start does:
    // "-" nothing, "I" an interstitial attempt, "V" a video attempt.
    [Theory]
    [InlineData("1", "I")]
    [InlineData("2,2", "-I")]
    [InlineData("2,1,1", "--I")]   // the third start always makes an attempt
    [InlineData("2,1,2", "--I")]
    [InlineData("1,1,2,2,1", "IV-IV")]
    [InlineData("1,2,1,2", "I--V")]
    public void The_cadence_makes_an_attempt_at_the_first_second_or_third_start_and_alternates_kinds(string draws, string expected)
    {
        // The expected strings fit a count of starts since the last attempt: an attempt comes when
        // the count equals the draw, or at a count of three. For "1,2,1,2", start one matches and
        // shows an interstitial; then count 1 against draw 2 and count 2 against draw 1 do
        // nothing, and count 3 makes the video attempt.
        int[] wanted = draws.Split(',').Select(int.Parse).ToArray();
        using var f = new MissionFlowFixture(registerOnly: true);
        // The seed fits just the first draws after this point, so another draw from the engine's
        // random before or between the starts would shift the sequence.
        f.Engine.Random.Reseed(SeedGiving(wanted));
        f.Engine.Scenes.LoadImmediately("GamePlay");
        var loader = f.Obj("GampPlayLoader").GetComponent<GampPlayLoader>()!;

        var seen = new System.Text.StringBuilder();
        for (int start = 0; start < wanted.Length; start++)
        {
            // Remembering the log length lets the step look at the lines of this start alone.
            int before = f.Engine.Log.Lines.Count;
            int videosBefore = f.Engine.Ads.SimulatedVideo.ShowCount;
            // The first start comes from the component during a frame; later ones are called
            // directly, which avoids reloading the scene.
            if (start == 0) f.Frame(); // the component's own start
            else loader.setAllNewStart();
            var lines = f.Engine.Log.Lines.Skip(before).Select(l => l.Text).Where(t => t.StartsWith("SHOW") || t.StartsWith("Shown")).ToList();
            f.Engine.Ads.Screen.PressSkip(); // clear a video card so the next video can show
            f.Engine.Ads.SimulatedVideo.LoadAllNow();
            f.Frame();
            if (lines.Count == 0) { seen.Append('-'); continue; }
            Assert.Equal("Shown.. 0", lines[^1]);
            // An attempt logs two lines, the kind first and the "Shown.. 0" line last.
            Assert.Equal(2, lines.Count);
            if (lines[0] == "SHOW ADMOB ADS") seen.Append('I');
            else
            {
                Assert.Equal("SHOW Vid ADS", lines[0]);
                Assert.Equal(videosBefore + 1, f.Engine.Ads.SimulatedVideo.ShowCount);
                seen.Append('V');
            }
        }
        Assert.Equal(expected, seen.ToString());
    }

    [Fact]
    public void A_video_attempt_with_no_video_ready_still_counts_and_passes_the_turn()
    {
        using var f = new MissionFlowFixture(registerOnly: true);
        // A draw of 1 triggers an attempt at once, so three starts give interstitial, video,
        // interstitial: two lines of the first kind and one of the second.
        f.Engine.Random.Reseed(SeedGiving([1, 1, 1]));
        f.Engine.Ads.Enabled = false;
        f.Engine.Scenes.LoadImmediately("GamePlay");
        f.Frame();
        var loader = f.Obj("GampPlayLoader").GetComponent<GampPlayLoader>()!;
        loader.setAllNewStart();
        loader.setAllNewStart();
        Assert.Equal(0, f.Engine.Ads.SimulatedVideo.ShowCount);
        Assert.Equal(2, f.Engine.Log.Count("SHOW ADMOB ADS"));
        Assert.Equal(1, f.Engine.Log.Count("SHOW Vid ADS"));
        Assert.Equal(3, f.Engine.Log.Count("Shown.. 0"));
    }

    /// <summary>A seed whose first draws of a number from 1 to 2 are <paramref name="draws"/>.</summary>
    internal static int SeedGiving(int[] draws)
    {
        // Tries seeds in order, so the same draws give the same seed on each run. Five draws with
        // two values match about one seed in 32, far within the limit.
        for (int seed = 0; seed < 1_000_000; seed++)
        {
            var r = new GameRandom(seed);
            // Range excludes its upper bound, so the draws are 1 or 2. Counting stops at the first
            // mismatch, and an empty array matches seed 0.
            int i = 0;
            while (i < draws.Length && r.Range(1, 3) == draws[i]) i++;
            if (i == draws.Length) return seed;
        }
        throw new InvalidOperationException("No seed gives those draws.");
    }
}
