/*
 * Checks how a difficulty turns into play: the values the table gives per level, what a started
 * mission puts into static fields and the HUD, and the setting's trip through the settings file.
 * The mission tests share one path: create a GameHarness, set Difficulty on the engine's
 * DesktopSettings, call StartLevel, run a frame or more, then read the results. The setting must
 * be written before StartLevel, since a running mission keeps the difficulty it began with. Many
 * results sit in static fields such as GameOver.PlayerHealth_, so the class joins the "game"
 * collection, whose classes xunit doesn't run in parallel with each other.
 */
using Gunsight.Game.Tests.EndToEnd;
using Gunsight.Platform;

namespace Gunsight.Game.Tests.Mission;

/// <summary>The difficulty table, its place in settings.json, and what a mission start makes of it.</summary>
[Collection("game")]
public sealed class DifficultyTests
{
    [Theory]
    [MemberData(nameof(TestGames.Levels), MemberType = typeof(TestGames))]
    public void Regular_is_the_level_table_as_authored_Recruit_gives_more_and_Veteran_less(int level)
    {
        var row = LevelTable.Level(level);
        var regular = DifficultyTable.Values(Difficulty.Regular, level);
        // The expected value is built from the row itself, so retuning a level in the table needs
        // no change here.
        Assert.Equal(new DifficultyValues(row.SpotSeconds, row.Armour, WoundedFightBack: false), regular);
        // The level's own values as the boot and the level setup read them.
        Assert.Equal(LevelDesign.Healthlimit[level - 1], regular.Armour);

        var recruit = DifficultyTable.Values(Difficulty.Recruit, level);
        // Both comparisons are strict: a Recruit value that rounds back to the authored one fails,
        // and the message names the level and the values.
        Assert.True(recruit.Armour > row.Armour && recruit.SpotSeconds > row.SpotSeconds, $"Recruit level {level}: {recruit}");
        Assert.False(recruit.WoundedFightBack);

        var veteran = DifficultyTable.Values(Difficulty.Veteran, level);
        // Less than the row yet at least 1 means that a level's authored armour must be above 1,
        // or no Veteran value could pass.
        Assert.True(veteran.Armour < row.Armour && veteran.SpotSeconds < row.SpotSeconds && veteran.Armour >= 1, $"Veteran level {level}: {veteran}");
        Assert.True(veteran.WoundedFightBack);
    }

    [Theory]
    [InlineData(Difficulty.Recruit, 1)]
    [InlineData(Difficulty.Regular, 1)]
    [InlineData(Difficulty.Regular, 8)]
    [InlineData(Difficulty.Veteran, 9)]
    public void A_mission_starts_with_the_difficultys_spot_time_and_armour_and_shows_it_on_the_HUD(Difficulty difficulty, int level)
    {
        using var game = new GameHarness(seed: 3);
        DesktopSettings.For(game.Engine).Difficulty = difficulty;
        game.StartLevel(level);
        game.Runner.Frame();
        game.Runner.Frame();

        var want = DifficultyTable.Values(difficulty, level);
        Assert.Equal(want.SpotSeconds, PlayerTendency.Time_EnemyTakeShootPos);
        Assert.Equal(want.Armour, GameOver.PlayerHealth_);
        // The panel is found by position, so it has to stay the first child of CanvasInput; an
        // object placed ahead of it makes this lookup miss the slider.
        var health = game.Path("CanvasInput").Transform.GetChild(0).Find("sliderHealth")!.GameObject.GetComponent<Slider>()!;
        Assert.Equal(want.Armour, health.MaxValue);
        // Nothing has hit the player yet, so current and full armour are the same number, as in "4
        // / 4" for an armour of 4.
        Assert.Equal($"{want.Armour} / {want.Armour}", game.Path("CanvasInput").Transform.GetChild(0).Find("txtArmour")!.GameObject.GetComponent<Text>()!.Content);
        Assert.Equal(DifficultyNames.Label(difficulty), game.Path("CanvasInput/Canvas/txtDifficulty").GetComponent<Text>()!.Content);
        Assert.Equal(difficulty, MissionDifficulty.For(game.Engine).Current);
        // The boot's level tables are the game's own at every difficulty.
        Assert.Equal(LevelTable.Level(level).Armour, GameLoader.LevelPlayerHealth[level - 1]);
    }

    [Fact]
    public void A_change_of_the_setting_during_a_mission_applies_from_the_next_mission()
    {
        using var game = new GameHarness(seed: 3);
        var settings = DesktopSettings.For(game.Engine);
        settings.Difficulty = Difficulty.Veteran;
        game.StartLevel(2);
        game.Runner.Frame();
        Assert.Equal(DifficultyTable.Values(Difficulty.Veteran, 2).Armour, GameOver.PlayerHealth_);

        // Chosen again during the mission: the mission stays Veteran.
        settings.Difficulty = Difficulty.Recruit;
        // This frame gives the running mission a chance to pick up the new setting, which the next
        // three checks show it doesn't do.
        game.Runner.Frame();
        Assert.Equal(Difficulty.Veteran, MissionDifficulty.For(game.Engine).Current);
        Assert.Equal(DifficultyTable.Values(Difficulty.Veteran, 2).Armour, GameOver.PlayerHealth_);
        Assert.Equal("VETERAN", game.Path("CanvasInput/Canvas/txtDifficulty").GetComponent<Text>()!.Content);

        // The same level is started again, so the difficulty alone accounts for the different
        // armour.
        game.StartLevel(2);
        game.Runner.Frame();
        Assert.Equal(Difficulty.Recruit, MissionDifficulty.For(game.Engine).Current);
        Assert.Equal(DifficultyTable.Values(Difficulty.Recruit, 2).Armour, GameOver.PlayerHealth_);
    }

    [Theory]
    [InlineData(Difficulty.Regular, false)]
    [InlineData(Difficulty.Recruit, false)]
    [InlineData(Difficulty.Veteran, true)]
    public void Only_at_Veteran_does_a_shell_that_wounds_an_enemy_without_destroying_it_alert_it(Difficulty difficulty, bool alerted)
    {
        using var game = new GameHarness(seed: 3);
        DesktopSettings.For(game.Engine).Difficulty = difficulty;
        game.StartLevel(1);
        game.Runner.Frame();
        // An enemy that survives one hit, struck as the gun strikes it: a point of its health gone, and the gun says so.
        EnemyHealth? tough = null;
        // Two points of health are the least that will do: one is taken below, and the enemy must
        // still have one left to count as wounded.
        foreach (var go in game.Engine.FindGameObjectsWithTag(Tags.EnemyBody))
        {
            var h = go.GetComponent<EnemyHealth>();
            if (h != null && h.EnemyMaxHealth >= 2) { tough = h; break; }
        }
        Assert.NotNull(tough);
        var behaviour = tough!.GameObject.GetComponent<EnemyTendency>()!;
        // The enemy has to be idle at this point, or the check after the hit would prove nothing
        // about the alert.
        Assert.False(behaviour.Enabled);
        var events = MissionEvents.For(game.Engine);
        // Health is lowered before the event is raised, the order that listeners rely on: the
        // state has already changed when they hear of it.
        tough.EnemyMaxHealth -= 1;
        events.EnemyStruck.Raise(new EnemyStruck(tough.GameObject, tough.EnemyMaxHealth));
        game.Runner.Frame();
        Assert.Equal(alerted, behaviour.Enabled);

        // The killing hit alerts nobody: the enemy is gone.
        EnemyHealth? other = null;
        // The pattern skips enemies without an EnemyTendency as well as those already awake, so a
        // later change to Enabled can come only from the second hit.
        foreach (var go in game.Engine.FindGameObjectsWithTag(Tags.EnemyBody))
            if (go != tough.GameObject && go.GetComponent<EnemyTendency>() is { Enabled: false }) { other = go.GetComponent<EnemyHealth>(); break; }
        Assert.NotNull(other);
        // Only the event reports zero health left; the EnemyHealth component keeps its value, and
        // the object stays in the scene to be checked.
        events.EnemyStruck.Raise(new EnemyStruck(other!.GameObject, 0));
        game.Runner.Frame();
        Assert.False(other.GameObject.GetComponent<EnemyTendency>()!.Enabled);
        // The counter covers both hits: at Veteran the wound adds one and the kill adds none, and
        // at the other difficulties it stays at 0.
        Assert.Equal(alerted ? 1 : 0, game.Path("Player").GetComponent<WoundAlert>()!.Alerted);
    }

    [Theory]
    [InlineData(null, Difficulty.Regular, false)]                 // a file from before the setting
    [InlineData("\"veteran\"", Difficulty.Veteran, false)]
    [InlineData("\"Recruit\"", Difficulty.Recruit, false)]
    [InlineData("\"elite\"", Difficulty.Regular, true)]            // not a difficulty: the default, with a warning
    [InlineData("2", Difficulty.Regular, true)]
    public void The_difficulty_is_kept_in_settings_json_and_a_bad_entry_costs_only_itself(string? entry, Difficulty expected, bool warned)
    {
        var folder = TestGames.NewDataFolder("difficulty");
        Directory.CreateDirectory(folder);
        // The folder is removed in the finally block, so a failed assertion leaves nothing on
        // disk.
        try
        {
            var log = new GameLog(console: false);
            var file = Path.Combine(folder, DesktopSettings.FileName);
            // The entry is raw JSON with its own quotes, so 2 is written as a number and "elite"
            // as a string. A null entry leaves the key out altogether. Doubled braces print as
            // single ones in the interpolated string.
            File.WriteAllText(file, entry == null ? "{ \"vsync\": false }" : $"{{ \"vsync\": false, \"difficulty\": {entry} }}");
            var read = DesktopSettings.Load(folder, log);
            Assert.Equal(expected, read.Difficulty);
            // The neighbouring vsync entry must still be read when the difficulty beside it is
            // rejected.
            Assert.False(read.VSync);
            // The log is new, so a single line in it is enough to count as the warning.
            Assert.Equal(warned, log.Lines.Count > 0);

            read.Difficulty = Difficulty.Veteran;
            Assert.True(read.Save());
            // A second Load reads the file again, so this compares what was written and not the
            // object in memory.
            Assert.Equal(Difficulty.Veteran, DesktopSettings.Load(folder, log).Difficulty);
            // The saved spelling is lower case, although reading accepts "Recruit" with a capital.
            Assert.Contains("\"difficulty\": \"veteran\"", File.ReadAllText(file));
        }
        finally { Directory.Delete(folder, recursive: true); }
    }
}
