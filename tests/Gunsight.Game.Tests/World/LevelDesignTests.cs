/*
 * Checks the authored level tables against the world layout as plain data, with no engine or scene
 * loaded. Levels count from 1 while the tables are indexed from 0, hence the level - 1 throughout.
 * Distances are measured on the ground plane: a Vector2 holds world x in X and world z in Y.
 */
using System.Numerics;
using Gunsight.Game;
using Xunit;

namespace Gunsight.Game.Tests.World;

/// <summary>Every level of the table is winnable as authored, and its enemies stand where the player can find them.</summary>
public class LevelDesignTests
{
    [Theory]
    [MemberData(nameof(TestGames.Levels), MemberType = typeof(TestGames))]
    public void RequirementsFitTheEnemiesAndTheShells(int level)
    {
        int i = level - 1;
        var groups = LevelDesign.Groups(level);
        // A level asks for at least one kill and never for more than it has groups.
        Assert.InRange(LevelDesign.shootlimit[i], 1, groups.Length);
        // The toughest enemies of the level, as many as must be destroyed: the worst case for the shells.
        int hits = groups.Select(LevelDesign.HealthOf).OrderByDescending(h => h).Take(LevelDesign.shootlimit[i]).Sum();
        // Two shells per needed hit. If three kills are asked and the toughest healths are 3, 3
        // and 2, that makes 8 hits and at least 16 shells.
        Assert.True(LevelDesign.Buletlimit[i] >= 2 * hits, $"level {level}: {LevelDesign.Buletlimit[i]} shells for {hits} hits");
        Assert.All(groups, g => Assert.InRange(LevelDesign.HealthOf(g), 1, 3));
        Assert.True(LevelDesign.timelimit[i] > 20);
        Assert.True(LevelDesign.Healthlimit[i] >= 1);
    }

    [Fact]
    public void DifficultyRisesFromTheFirstLevelToTheLast()
    {
        int levels = LevelTable.Levels.Length, last = levels - 1;
        Assert.Equal(levels, LevelDesign.shootlimit.Length);
        Assert.Equal(levels, LevelDesign.timelimit.Length);
        Assert.Equal(levels, LevelDesign.Buletlimit.Length);
        Assert.Equal(levels, LevelDesign.Healthlimit.Length);
        // The cast keeps the fraction: 100 seconds for 8 kills is 12.5, not 12.
        float SecondsPerKill(int i) => LevelDesign.timelimit[i] / (float)LevelDesign.shootlimit[i];
        Assert.True(SecondsPerKill(0) > 2 * SecondsPerKill(last));
        Assert.True(LevelDesign.Healthlimit[0] > 2 * LevelDesign.Healthlimit[last]);
    }

    [Theory]
    [MemberData(nameof(TestGames.Levels), MemberType = typeof(TestGames))]
    public void GroupsStandWithinFogRangeOfTheStart(int level)
    {
        var s = WorldLayout.StartPositions[level - 1];
        var start = new Vector2(s.X, s.Z);
        foreach (var name in LevelDesign.Groups(level))
        {
            var g = WorldLayout.Group(name);
            Assert.InRange(Vector2.Distance(g.Centre, start), 60f, 312f);
            // A post is judged by its centre alone. For a tank both route ends count too, and with
            // both ends within 312 units the straight line between them is as well.
            if (!g.IsTank) continue;
            var (a, b) = g.RouteEnds;
            Assert.InRange(Vector2.Distance(a, start), 60f, 312f);
            Assert.InRange(Vector2.Distance(b, start), 60f, 312f);
        }
    }

    [Fact]
    public void RoutesKeepClearOfEveryStartAndOfSolidScenery()
    {
        foreach (var g in WorldLayout.Groups.Where(g => g.IsTank))
        {
            var (a, b) = g.RouteEnds;
            foreach (var s in WorldLayout.StartPositions)
                Assert.True(WorldLayout.DistanceToSegment(new Vector2(s.X, s.Z), a, b) >= 25f, $"{g.Name} passes within 25 units of a start");
            foreach (var o in Scenery.Obstacles)
            {
                // Half the longer side serves as the radius in every direction: an obstacle 10 by
                // 4 gives 5, so a route must stay more than 8 units from its middle.
                float reach = MathF.Max(o.Size.X, o.Size.Z) * 0.5f;
                Assert.True(WorldLayout.DistanceToSegment(new Vector2(o.Position.X, o.Position.Z), a, b) > reach + 3f, $"{g.Name} runs into scenery at {o.Position}");
            }
        }
    }

    [Theory]
    [MemberData(nameof(TestGames.Levels), MemberType = typeof(TestGames))]
    public void NoEnemyWaitsOnTheLineTheViewStartsOn(int level)
    {
        // A level's view starts looking along world +z; an enemy crossing that line would be
        // alerted by a player who has not aimed yet.
        var s = WorldLayout.StartPositions[level - 1];
        foreach (var name in LevelDesign.Groups(level))
        {
            var g = WorldLayout.Group(name);
            // A post becomes a route of zero length, so one loop serves both kinds.
            var (a, b) = g.IsTank ? g.RouteEnds : (g.Centre, g.Centre);
            // 21 samples with both ends included; on a route of 100 units they lie 5 units apart.
            for (int k = 0; k <= 20; k++)
            {
                var p = Vector2.Lerp(a, b, k / 20f);
                // p.Y is world z here. Points level with the start or behind it are not in the
                // starting view.
                if (p.Y <= s.Z) continue;
                Assert.True(MathF.Abs(p.X - s.X) >= 15f, $"level {level}: {name} passes {MathF.Abs(p.X - s.X):F1} units from the starting line of sight");
            }
        }
    }

    [Fact]
    public void GroundIsFlatAroundTheStartsAndCoversThemWithMargin()
    {
        foreach (var s in WorldLayout.StartPositions)
        {
            Assert.InRange(s.X, Terrain.MinX + 200, Terrain.MinX + Terrain.Size - 200);
            Assert.InRange(s.Z, Terrain.MinZ + 200, Terrain.MinZ + Terrain.Size - 200);
            // 25 points, 10 units apart, in a square reaching 20 units to each side of the start.
            for (float dx = -20; dx <= 20; dx += 10)
                for (float dz = -20; dz <= 20; dz += 10)
                    Assert.InRange(Terrain.HeightAt(s.X + dx, s.Z + dz), WorldLayout.StartGroundHeight - 0.05f, WorldLayout.StartGroundHeight + 0.05f);
        }
        // Hills somewhere, and the rim higher than the battlefield.
        float max = Terrain.Field.Heights.Max();
        Assert.True(max > 60f);
        Assert.True(Terrain.HeightAt(Terrain.MinX + 10, 0) > 40f);
    }
}
