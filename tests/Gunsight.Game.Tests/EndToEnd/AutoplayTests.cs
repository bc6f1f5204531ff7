/*
 * Plays real missions headless with the automatic gunner and judges them by the result lines of
 * the mission report, using fixed seeds.
 */
using Gunsight.Game;

namespace Gunsight.Game.Tests.EndToEnd;

public class AutoplayTests
{
    [Theory]
    [MemberData(nameof(TestGames.Levels), MemberType = typeof(TestGames))]
    public void The_automatic_gunner_wins_the_level(int level)
    {
        using var game = new GameHarness(seed: 11);
        game.StartLevel(level);
        // Levels count from 1 and the table from 0. The extra 10 seconds leave room for the result
        // panel to appear and freeze the game.
        bool frozen = game.PlayUntilFrozen(autoplay: true, maxSeconds: GameLoader.LevelFinishTime[level - 1] + 10);
        Assert.True(frozen, "the mission reached its result panel");
        Assert.Single(game.ResultLines);
        Assert.StartsWith($"mission level={level} result=won", game.ResultLines[0]);
    }
}

public class AttractModeTests
{
    [Fact]
    public void Playing_on_the_gunner_presses_next_level_after_a_win_and_wins_that_one_too()
    {
        using var game = new GameHarness(seed: 2);
        game.Gunner.PlaysOn = true;
        game.StartLevel(1);
        // Drives the gunner by hand because PlayUntilFrozen would return at the first frozen
        // panel. The limit is 200 game seconds for both missions together.
        for (int i = 0; i < 200 * 60 && game.ResultLines.Count < 2; i++)
        {
            game.Gunner.BeforeFrame();
            game.Runner.Frame();
        }
        Assert.Equal(2, game.ResultLines.Count);
        Assert.StartsWith("mission level=1 result=won", game.ResultLines[0]);
        Assert.StartsWith("mission level=2 result=won", game.ResultLines[1]);
    }
}
