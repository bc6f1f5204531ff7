/*
 * Checks what the result panel shows, stores and starts. ShowPanel sets the outcome flags by hand
 * and activates the panel, which reads them as it opens; the other tests let a mission end or call
 * the panel's methods directly. Progress lives both in GameLoader's static fields and in the saved
 * store, so the tests compare the two. Button presses that load a scene need one more frame before
 * their effect can be seen.
 */
using Gunsight.Game;
using Gunsight.Platform;

namespace Gunsight.Game.Tests.Mission;

/// <summary>The result panel: outcome table, progress, buttons, conversions.</summary>
[Collection("game")]
public sealed class ResultPanelTests
{
    private static void ShowPanel(MissionFlowFixture f, bool lost, bool won, string? reason = null)
    {
        // The mission start clears the flags, so it has to run before they are set.
        f.Frame();
        GameOver.isGameOver = lost;
        GameOver.isLevelFinish = won;
        GameOver.strReason4GameOver = reason;
        f.Rules.Enabled = false; // keep the rules from deciding on their own
        // Must come last, because the panel takes the outcome and the reason when it becomes
        // active.
        f.ResultPanel.SetActive(true);
    }

    // level, max, expected current, expected max, second log line written
    public static TheoryData<int, int, int, int, bool> WinsBelowTheLastLevel()
    {
        // Read from the test setup, so the cases at the upper end follow the number of levels.
        int last = TestGames.LastLevel;
        return new()
        {
            { 3, 3, 4, 4, true },   // the highest unlocked level: unlock the next
            { 2, 5, 3, 5, false },  // an earlier level: only the current level moves on
            { last - 1, last - 1, last, last, true },
        };
    }

    [Theory]
    [MemberData(nameof(WinsBelowTheLastLevel))]
    public void A_win_below_the_last_level_moves_the_current_level_on_and_unlocks_only_from_the_highest(int level, int max, int current, int newMax, bool secondLine)
    {
        using var f = new MissionFlowFixture(level: level);
        // The fixture starts with the highest level equal to the current one, so a different
        // highest level has to be written to both the static field and the store.
        GameLoader.MaxLevel = max;
        f.Engine.Store.SetInt(PPs.PPMAX_LEVEL, max);
        ShowPanel(f, lost: false, won: true);

        Assert.Equal((current, newMax), (GameLoader.CurretnLevel, GameLoader.MaxLevel));
        Assert.Equal((current, newMax), (f.Engine.Store.GetInt(PPs.PPCURR_LEVEL), f.Engine.Store.GetInt(PPs.PPMAX_LEVEL)));
        // The comparison is logged for a win below the last level even when it fails: level 2 with
        // highest 5 logs "2 == 5", moves the current level to 3 and leaves the highest at 5.
        Assert.True(f.Engine.Log.Contains($"{level} == {max}"));
        Assert.Equal(secondLine, f.Engine.Log.Contains($"{level} < {TestGames.LastLevel}"));
        Assert.True(f.Active("btnnextLevel"));
        Assert.False(f.Active("btnreplay"));
        // Saved to disk at once, before any button.
        var reopened = TestGames.NewEngine(f.Engine.App.DataFolder, seed: null);
        // Reading through a new engine proves the write to disk.
        Assert.Equal(current, reopened.Store.GetInt(PPs.PPCURR_LEVEL));
    }

    // lost, won, level, result line, greeting, the one button shown
    public static TheoryData<bool, bool, int, string, string, string?> OutcomesWithoutProgress() => new()
    {
        { false, true, TestGames.LastLevel, "Mission Completed", "", "btnreplay" },  // won the last level: no progress
        { true, false, 4, "Player HealthOver", "TRY AGAIN", "btnreplay" },
        { true, true, 4, "Player HealthOver", "TRY AGAIN", "btnreplay" },            // a loss wins over a win
        { false, false, 4, "", "", null },                                            // neither flag
    };

    [Theory]
    [MemberData(nameof(OutcomesWithoutProgress))]
    public void The_panel_states_the_outcome_and_leaves_progress_alone_unless_a_level_below_the_last_was_won(bool lost, bool won, int level, string result, string greeting, string? button)
    {
        using var f = new MissionFlowFixture(level: level);
        // The reason is passed in the winning case too, which shows that a win ignores it.
        ShowPanel(f, lost, won, "Player HealthOver");

        Assert.Equal(result, f.Text("txtresult"));
        Assert.Equal(greeting, f.Text("txtgreeting"));
        // A null button means that neither is shown, as in the case with no flag set.
        Assert.Equal(button == "btnreplay", f.Active("btnreplay"));
        Assert.False(f.Active("btnnextLevel"));
        Assert.Equal((level, level), (GameLoader.CurretnLevel, GameLoader.MaxLevel));
        // The level comparison is logged on the way to storing progress, so its absence shows that
        // this path was not taken.
        Assert.False(f.Engine.Log.Contains(" == "));
    }

    [Fact]
    public void Replay_sets_time_running_logs_and_starts_the_same_level_afresh()
    {
        using var f = new MissionFlowFixture(level: 2, seconds: 40);
        f.Frames(3);
        f.Rules.tmr = 0.01f;
        // 4 s covers the one-second wait for the panel and the two seconds to the freeze.
        f.FramesUntil(() => f.Engine.Time.TimeScale == 0f, 4f);
        // Kept because the reload builds a new panel, after which the fixture no longer leads to
        // this one.
        var oldPanel = f.Panel;
        Assert.Equal(1, GampPlayLoader.vidAdIncrement);

        oldPanel.OnClickReplayBtn();
        // Replay sets the time scale itself, before the new scene has loaded.
        Assert.Equal(1f, f.Engine.Time.TimeScale);
        Assert.True(f.Engine.Log.Contains("ReplayClicked"));
        f.Frame();
        Assert.True(oldPanel.IsDestroyed);
        Assert.False(f.ResultPanel.ActiveSelf);
        Assert.True(f.Controls.ActiveSelf);
        Assert.Equal(2, GampPlayLoader.vidAdIncrement);
        Assert.False(GameOver.isGameOver);
        // A full clock of 40 s less the first frame.
        Assert.InRange(f.Rules.tmr, 39.9f, 40f);
        Assert.Equal(2, GameLoader.CurretnLevel);
    }

    [Fact]
    public void Next_level_after_the_freeze_starts_the_next_level_with_time_running()
    {
        using var f = new MissionFlowFixture(level: 1, need: 1);
        f.Frame();
        ScoreCollectin.score = 1;
        f.FramesUntil(() => f.Engine.Time.TimeScale == 0f, 4f);
        f.Panel.OnClickNextLvl();
        Assert.Equal(0f, f.Engine.Time.TimeScale); // the button leaves it; the mission start sets it
        f.Frame();
        Assert.Equal(1f, f.Engine.Time.TimeScale);
        Assert.Equal(2, GameLoader.CurretnLevel);
        Assert.Equal(" 2", f.Text("txtlevelno"));
        // The new mission starts its score at zero; the fixture requires one kill here too.
        Assert.Equal("0/1", f.Text("txtscore"));
    }

    [Fact]
    public void Main_menu_after_the_freeze_leaves_time_frozen()
    {
        using var f = new MissionFlowFixture();
        f.Frame();
        f.Rules.tmr = 0.01f;
        f.FramesUntil(() => f.Engine.Time.TimeScale == 0f, 4f);
        var panel = f.Panel;
        panel.OnClickFBShare();
        // Sharing must not leave the battlefield or close the panel's scene.
        Assert.Equal("GamePlay", f.Engine.Scenes.ActiveSceneName);
        panel.OnClickMainMenu();
        f.Frame();
        Assert.Equal("MainMenu", f.Engine.Scenes.ActiveSceneName);
        // Neither the button nor the menu restores the time scale; a later mission start does.
        Assert.Equal(0f, f.Engine.Time.TimeScale);
    }

    [Theory]
    [InlineData(125.7f, "02:05")]
    [InlineData(3600f, "60:00")]
    [InlineData(59.99f, "00:59")]
    [InlineData(0f, "00:00")]
    public void Seconds_become_minutes_and_seconds(float seconds, string text)
    {
        using var f = new MissionFlowFixture();
        // Fractions of a second are dropped, so 125.7 becomes 2 minutes and 5 seconds. Minutes do
        // not roll over into hours, which is why 3600 gives "60:00". The method is found by its
        // name, so renaming it breaks this test at run time and not at build time.
        Assert.Equal(text, MissionFlowFixture.CallPrivate(f.Panel, "ConvertTimeToString", seconds));
    }

    [Theory]
    [InlineData("02:05", 125f)]
    [InlineData("60:00", 3600f)]
    [InlineData("2:05", 0f)]   // not of the shape mm:ss
    [InlineData("ab:cd", 0f)]
    [InlineData("", 0f)]
    public void Minutes_and_seconds_text_becomes_seconds_and_bad_text_gives_zero(string text, float seconds)
    {
        using var f = new MissionFlowFixture();
        // "02:05" gives 2 * 60 + 5 = 125. One digit for the minutes, letters or empty text give 0
        // instead of an exception.
        Assert.Equal(seconds, MissionFlowFixture.CallPrivate(f.Panel, "ConverStringToTime", text));
    }

    [Fact]
    public void The_result_line_goes_to_the_output_writer_and_the_event()
    {
        using var f = new MissionFlowFixture(level: 5, need: 3, shells: 7);
        var output = new StringWriter();
        // Has to be set before the panel opens, as that is when the line is written.
        f.Report.Output = output;
        string? heard = null;
        Action<string> listener = line => heard = line;
        // The listener is kept in a variable so that the same delegate can be removed in the
        // finally block, even when an assertion fails.
        f.Report.Written += listener;
        try
        {
            // 2 s until the crush and 1 s until the panel give the 3.0 in the expected line.
            f.Seconds(2f);
            ScoreCollectin.score = 1;
            PlayerTendency.playerBulletCount = 4;
            // A fractional value shows that health is written with its decimals and a point.
            GameOver.PlayerHealth_ = 1.5f;
            f.Touch("Enemybody");
            f.Seconds(1.04f);
            const string expected = "mission level=5 result=lost reason=\"Enemy Crushed..\" destroyed=1/3 shells=4/7 health=1.5 seconds=3.0";
            // The writer receives the line with a line ending, while the event and LastLine hold
            // it without one.
            Assert.Equal(expected + Environment.NewLine, output.ToString());
            Assert.Equal(expected, heard);
            Assert.Equal(expected, f.Report.LastLine);
        }
        finally { f.Report.Written -= listener; }
    }
}
