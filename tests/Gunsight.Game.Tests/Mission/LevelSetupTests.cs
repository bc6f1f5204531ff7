/*
 * Checks how GampPlayLoader.SetLevelUp turns a level number into battlefield state, and that the
 * other views of the level data agree with LevelTable. Build makes an engine with the objects the
 * setup works on, starts it, calls SetLevelUp and hands the objects back as a Battlefield for the
 * tests to inspect. Expected values come from the table's rows, so the tests hold when a level is
 * retuned. Part of the outcome lies in static fields of PlayerTendency and EnemyTendency, which is
 * why shared state is reset before each test.
 */
using System.Numerics;
using Gunsight.Game;
using Gunsight.Platform;

namespace Gunsight.Game.Tests.Mission;

[Collection("game")]
public sealed class LevelSetupTests
{
    /// <summary>
    /// xunit creates a new instance for each test case, so this runs before every one and no
    /// level's static values leak into the next.
    /// </summary>
    public LevelSetupTests() => SharedState.ResetAll();

    private sealed class Battlefield
    {
        public required Engine Engine;
        public required GampPlayLoader Loader;
        public required GameObject EnemyParent;
        public required Skybox Sky;
        public required Transform Player;
    }

    // The battlefield's level objects: every group of the group table (authored active, so the
    // setup must hide them), a scenery object per level with its hidden "L" child, the sky camera
    // and the player.
    private static Battlefield Build(int level)
    {
        var engine = TestGames.NewEngine();
        var enemies = new GameObject(engine, "Enemies");
        // Each group gets one child, so that a test can tell hiding the group from hiding what is
        // inside it.
        foreach (var g in WorldLayout.Groups) enemies.AddChild(g.Name).AddChild(g.IsTank ? "EnemyTp1" : "Post");
        // The outer object stays active and only its "L" child is hidden; the setup has to switch
        // on the child of its own level.
        for (int i = 1; i <= LevelTable.Levels.Length; i++) new GameObject(engine, "Level" + i).AddChild("L" + i).SetActive(false);
        var cam = new GameObject(engine, "Main Camera");
        var sky = cam.AddComponent<Skybox>();
        var player = new GameObject(engine, "Player");
        var holder = new GameObject(engine, "GampPlayLoader");
        var loader = holder.AddComponent<GampPlayLoader>();
        loader.enemyParant = enemies;
        loader.maincam4sky = cam;
        loader.Player_Trans = player.Transform;
        // The tests recognise a sky by its material's name, which must be "sky" followed by the
        // Sky value of a row.
        loader.skyDawnDusk = new SkyMaterial { Name = "skyDawnDusk" };
        loader.skyOvercast = new SkyMaterial { Name = "skyOvercast" };
        loader.skySunny1 = new SkyMaterial { Name = "skySunny1" };
        loader.skySunny2 = new SkyMaterial { Name = "skySunny2" };
        loader.skySunny3 = new SkyMaterial { Name = "skySunny3" };
        // The loader's references are filled in before anything is activated, and SetLevelUp comes
        // after the first frame, so the tests read what that call leaves behind.
        engine.ActivateAll();
        engine.Frame(0.02f);
        loader.SetLevelUp(level);
        return new Battlefield { Engine = engine, Loader = loader, EnemyParent = enemies, Sky = sky, Player = player.Transform };
    }

    [Theory]
    [MemberData(nameof(TestGames.Levels), MemberType = typeof(TestGames))]
    public void Each_level_sets_its_start_groups_scenery_sky_fog_and_difficulty_from_its_row(int level)
    {
        var row = LevelTable.Level(level);
        var field = Build(level);

        Assert.Equal(row.Start, field.Player.Position);

        var active = new HashSet<string>();
        for (int i = 0; i < field.EnemyParent.Transform.ChildCount; i++)
        {
            var group = field.EnemyParent.Transform.GetChild(i).GameObject;
            if (group.ActiveSelf) active.Add(group.Name);
            // This holds for hidden groups too: ActiveSelf is the child's own flag, and switching
            // off its parent must not touch it.
            Assert.True(group.Transform.GetChild(0).GameObject.ActiveSelf, "deeper objects keep their own state");
        }
        // Comparing whole sets catches a group left on by mistake as well as one that is missing.
        Assert.Equal(row.Groups.ToHashSet(), active);

        // All levels are visited, not just the current one: for level 3, L3 must be on and every
        // other L object off.
        for (int i = 1; i <= LevelTable.Levels.Length; i++)
            Assert.Equal(i == level, field.Engine.Find("Level" + i)!.Transform.Find("L" + i)!.GameObject.ActiveSelf);

        Assert.Equal("sky" + row.Sky, field.Sky.Material?.Name);
        // The row holds fog channels from 0 to 255 and the engine takes 0 to 1, so 51 becomes 0.2;
        // alpha is 1.
        Assert.Equal(new Color(row.Fog.R / 255f, row.Fog.G / 255f, row.Fog.B / 255f, 1f), field.Engine.RenderSettings.FogColor);
        Assert.Equal(row.SpotSeconds, PlayerTendency.Time_EnemyTakeShootPos);
        Assert.Equal(row.FireSeconds, EnemyTendency.Time_EnemeStartShoot);
        Assert.Equal(row.AimMin, EnemyTendency.bulletRoundFifMin);
        Assert.Equal(row.AimMax, EnemyTendency.bulletRoundFifMax);
        // A missing scene object or an unmatched level would only be logged, so the log is
        // searched for both messages.
        Assert.DoesNotContain(field.Engine.Log.Lines, l => l.Text.Contains("is missing") || l.Text.StartsWith("Default Executed", StringComparison.Ordinal));
    }

    [Fact]
    public void Every_view_of_the_level_values_is_made_from_the_level_table()
    {
        Assert.Equal(LevelTable.Levels.Length, PPs.TOTAL_LEVEL);
        for (int level = 1; level <= LevelTable.Levels.Length; level++)
        {
            var row = LevelTable.Level(level);
            // Levels count from 1 and the arrays from 0, so level 1 is read at index 0.
            int i = level - 1;
            Assert.Equal(level, row.Number);
            Assert.Equal((row.Kills, row.Seconds, row.Shells, row.Armour),
                (LevelDesign.shootlimit[i], LevelDesign.timelimit[i], LevelDesign.Buletlimit[i], LevelDesign.Healthlimit[i]));
            Assert.Equal(row.Start, WorldLayout.StartPositions[i]);
            Assert.Equal(row.Groups, WorldLayout.LevelGroups[i]);
            Assert.Equal(row.Groups, LevelDesign.Groups(level));
            Assert.All(row.Groups, g => Assert.Equal(WorldLayout.Group(g).Health, LevelDesign.HealthOf(g)));
        }
        // The table throws just below and just above its range instead of clamping to the nearest
        // level.
        Assert.Throws<ArgumentOutOfRangeException>(() => LevelTable.Level(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => LevelTable.Level(LevelTable.Levels.Length + 1));
    }

    public static TheoryData<int> LevelsOutsideTheTable() => new(0, -1, LevelTable.Levels.Length + 1);

    [Theory]
    [MemberData(nameof(LevelsOutsideTheTable))]
    public void A_level_outside_the_table_hides_the_groups_assigns_nothing_and_logs_the_default_line(int level)
    {
        // LevelTable.Level throws for such numbers, but the setup must get through them without an
        // exception.
        var field = Build(level);

        Assert.True(field.Engine.Log.Contains("Default Executed in switch - case...."));
        for (int i = 0; i < field.EnemyParent.Transform.ChildCount; i++)
            Assert.False(field.EnemyParent.Transform.GetChild(i).GameObject.ActiveSelf);
        // A new object stands at the origin, so a zero position means that no start was assigned.
        Assert.Equal(Vector3.Zero, field.Player.Position);
        Assert.Null(field.Sky.Material);
        // 1 and 10 are what these two fields hold when no level row has been applied.
        Assert.Equal(1f, PlayerTendency.Time_EnemyTakeShootPos);
        Assert.Equal(10f, EnemyTendency.Time_EnemeStartShoot);
    }

    [Fact]
    public void The_next_setup_overwrites_all_four_difficulty_values()
    {
        // Level 1's values are in place first, so any of the four that AssigneLevel4 left alone
        // would show up as a stale number wherever the two rows differ.
        var field = Build(1);
        field.Loader.AssigneLevel4();
        var four = LevelTable.Level(4);
        Assert.Equal((four.SpotSeconds, four.FireSeconds, four.AimMin, four.AimMax), (PlayerTendency.Time_EnemyTakeShootPos, EnemyTendency.Time_EnemeStartShoot, EnemyTendency.bulletRoundFifMin, EnemyTendency.bulletRoundFifMax));
    }
}
