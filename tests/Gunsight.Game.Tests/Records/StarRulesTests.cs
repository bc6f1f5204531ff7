namespace Gunsight.Game.Tests.Records;

public sealed class StarRulesTests
{
    [Theory]
    // won,  armour left/given, hits/shells, seconds, par, stars
    [InlineData(false, 15f, 15f, 10, 10, 5f, 60f, 0)]      // a loss earns nothing, however well it went
    [InlineData(true, 1f, 15f, 10, 10, 5f, 60f, 1)]        // a win alone
    [InlineData(true, 7f, 15f, 10, 10, 5f, 60f, 1)]        // 7 of 15 is under half
    [InlineData(true, 7.5f, 15f, 3, 10, 5f, 60f, 2)]       // exactly half is enough for the second
    [InlineData(true, 5f, 9f, 3, 5, 20f, 30f, 3)]          // 5 of 9, 3 of 5 hits is 60 %, under par
    [InlineData(true, 4f, 9f, 5, 5, 20f, 30f, 1)]          // 4 of 9: the third star needs the second's armour too
    [InlineData(true, 9f, 9f, 29, 50, 20f, 30f, 2)]        // 58 % misses the third star
    [InlineData(true, 9f, 9f, 6, 10, 29.9f, 30f, 3)]       // 60 % and a hair under par
    [InlineData(true, 9f, 9f, 6, 10, 30f, 30f, 2)]         // at par is not under it
    [InlineData(true, 9f, 9f, 10, 10, 45f, 30f, 2)]        // perfect aim, too slow
    [InlineData(true, 0f, 9f, 10, 10, 5f, 30f, 1)]         // won on the last hit taken
    public void Stars_follow_armour_accuracy_and_time_against_par(bool won, float armourLeft, float armourGiven, int hits, int shells, float seconds, float par, int stars)
    {
        var mission = new MissionFigures(1, Difficulty.Regular, won, won ? "" : "Time UP", seconds, shells, hits, 3, 3, armourLeft, armourGiven);
        Assert.Equal(stars, StarRules.Stars(mission, par));
    }

    [Theory]
    [InlineData(0f, "0:00.0", "0:00")]
    [InlineData(74.66f, "1:14.6", "1:14")]
    [InlineData(600.05f, "10:00.0", "10:00")]
    [InlineData(float.NaN, "0:00.0", "0:00")]
    public void Times_are_written_as_minutes_and_seconds(float seconds, string tenths, string whole)
    {
        Assert.Equal((tenths, whole), (StarRules.ClockTenths(seconds), StarRules.Clock(seconds)));
    }
}
