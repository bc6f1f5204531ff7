/*
 * Seeds a temporary folder with mission records, starts a whole game on it and reads the texts the
 * menus show for them. It then works the settings panel: the difficulty is switched, and the reset
 * is declined once and confirmed once. Each choice is checked by loading settings or records
 * afresh from the folder, so it must have reached the disk and not only the running game. The
 * steps build on each other, since the last star total depends on both the switch to Veteran and
 * the reset.
 */
using Gunsight.Game.Tests.EndToEnd;
using Gunsight.Platform;

namespace Gunsight.Game.Tests.Records;

/// <summary>The records in the menus: level select, the main menu's stars, and the settings' difficulty and reset rows.</summary>
[Collection("game")]
public sealed class RecordsOnMenuTests
{
    /// <summary>
    /// Three hits from four shells and 9 of 10 armour left, the same for each win. The stars shown
    /// don't come from these figures: the test hands them to Add as its second argument.
    /// </summary>
    private static MissionFigures Win(int level, Difficulty d, float seconds) => new(level, d, true, "", seconds, 4, 3, 3, 3, 9f, 10f);

    /// <summary>
    /// The path is relative to go, with slashes between child names. A missing child or Text throws
    /// here, so a renamed menu object fails the test instead of reading as empty.
    /// </summary>
    private static string Content(GameObject go, string path) => go.Transform.Find(path)!.GameObject.GetComponent<Text>()!.Content;

    [Fact]
    public void Level_select_and_the_main_menu_show_the_records_of_the_chosen_difficulty_and_reset_asks_first()
    {
        var folder = TestGames.NewDataFolder("menu-records");
        try
        {
            // The records have to be in the folder before the harness starts on it. Regular gets 3
            // + 1 + 0 = 4 stars and Veteran 2, so a total that mixed difficulties would read 6.
            var before = MissionRecords.Load(folder, new GameLog(console: false));
            before.Add(Win(1, Difficulty.Regular, 12.34f), 3);
            before.Add(Win(2, Difficulty.Regular, 61f), 1);
            before.Add(new MissionFigures(3, Difficulty.Regular, false, "Time UP", 270f, 5, 1, 1, 6, 4f, 10f), 0);
            before.Add(Win(1, Difficulty.Veteran, 30f), 2);

            using var game = new GameHarness(dataFolder: folder);
            var main = game.Path("MainMneuCanv/MainPanel");
            Assert.Equal($"★ 4 / {PPs.TOTAL_LEVEL * StarRules.MaxStars} STARS", Content(main, "txtTotalStars"));

            var levels = game.Path("CanvLevels/LevelPanel");
            levels.SetActive(true);
            game.Runner.Frame();
            var grid = levels.Transform.Find("btnb")!.GameObject;
            Assert.Equal(("★★★", "BEST 0:12.3"), (Content(grid, "btnLevel1/Stars"), Content(grid, "btnLevel1/Best")));
            Assert.Equal(("★☆☆", "BEST 1:01.0"), (Content(grid, "btnLevel2/Stars"), Content(grid, "btnLevel2/Best")));
            Assert.Equal(("☆☆☆", ""), (Content(grid, "btnLevel3/Stars"), Content(grid, "btnLevel3/Best")));   // tried, never won
            Assert.Equal(("", ""), (Content(grid, "btnLevel4/Stars"), Content(grid, "btnLevel4/Best")));
            levels.SetActive(false);

            // The settings' difficulty row chooses whose records the menus show.
            var settings = game.Path("CanvSetting/SettingPanel");
            settings.SetActive(true);
            game.Runner.Frame();
            var ui = settings.GetComponent<UISettings>()!;
            Assert.Equal("REGULAR", ui.difficultyChoice!.Current);
            ui.difficultyChoice.Next();
            Assert.Equal(Difficulty.Veteran, DesktopSettings.Load(folder, new GameLog(console: false)).Difficulty);   // saved at once

            // RESET asks; KEEP forgets nothing, RESET forgets every difficulty's records and saves.
            ui.resetRecordsButton!.OnClick.Invoke();
            var dialog = settings.Transform.Find("ResetRecordsDialog")!.GameObject;
            Assert.True(dialog.ActiveSelf);
            dialog.Transform.Find("btnKeep")!.GameObject.GetComponent<Button>()!.OnClick.Invoke();
            Assert.False(dialog.ActiveSelf);
            Assert.Equal(3, MissionRecords.Load(folder, new GameLog(console: false)).Get(1, Difficulty.Regular).Stars);
            ui.resetRecordsButton.OnClick.Invoke();
            dialog.Transform.Find("btnReset")!.GameObject.GetComponent<Button>()!.OnClick.Invoke();
            Assert.Equal(ResetRecordsConfirm.DoneNote, Content(settings, "txtRecordsNote"));
            var after = MissionRecords.Load(folder, new GameLog(console: false));
            Assert.Equal((0, 0), (after.TotalStars(Difficulty.Regular), after.TotalStars(Difficulty.Veteran)));
            // Level 3 was only lost and had no stars, so the totals above can't tell whether its
            // record went; its count of tries can.
            Assert.Equal(0, after.Get(3, Difficulty.Regular).Tries);
            Assert.Equal(GameLoader.MaxLevel, game.Engine.Store.GetInt(PPs.PPMAX_LEVEL, 1));   // progress is no record
            settings.SetActive(false);
            game.Runner.Frame();
            // Veteran is still chosen and had 2 stars, so the 0 comes from the reset and not from
            // the switch of difficulty.
            Assert.Equal($"★ 0 / {PPs.TOTAL_LEVEL * StarRules.MaxStars} STARS", Content(main, "txtTotalStars"));
        }
        finally
        {
            // The game, declared inside the try block, is disposed before this runs. An
            // IOException while deleting is ignored so that leftover files don't fail the test.
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
