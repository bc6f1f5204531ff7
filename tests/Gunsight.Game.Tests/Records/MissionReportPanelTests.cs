/*
 * Plays missions in a GameHarness and compares three views of the outcome: the texts on the result
 * panel, the figures in MissionReportPanel.Shown and the records loaded anew from the data folder.
 * Where autoplay does not win the mission, a test brings the end about by setting the score, the
 * timer or the armour, then runs until the panel shows or the game freezes. Settings such as
 * difficulty and interface scale are made before StartLevel, so the mission begins with them. The
 * second class covers the short time between the panel showing and the freeze.
 */
using Gunsight.Game.Tests.EndToEnd;
using Gunsight.Platform;

namespace Gunsight.Game.Tests.Records;

/// <summary>The mission report on the result panel of a real mission, and the records it keeps.</summary>
[Collection("game")]
public sealed class MissionReportPanelTests
{
    /// <summary>
    /// Paths are relative to the result panel. The lookup is made on every call, so it reads the
    /// panel of the mission now loaded.
    /// </summary>
    private static string Content(GameHarness game, string path) => game.Path("CanvasGameOver/ResultPanel/" + path).GetComponent<Text>()!.Content;

    [Fact]
    public void A_won_mission_shows_its_figures_and_stars_and_NEW_BEST_only_where_a_record_fell()
    {
        using var game = new GameHarness(seed: 3);
        game.StartLevel(1);
        Assert.True(game.PlayUntilFrozen(autoplay: true, maxSeconds: 60));
        var panel = game.Path("CanvasGameOver/ResultPanel").GetComponent<MissionReportPanel>()!;
        // Kept for the rest of the test: the second mission and the saved record are both measured
        // against these figures.
        var first = panel.Shown;
        Assert.True(first.Won);
        Assert.Equal(("Mission Completed", ""), (Content(game, "txtresult"), Content(game, "txtplain")));
        Assert.Equal(1, first.Level);
        Assert.Equal(GameLoader.LevelFinishNeedShoot[0], first.Destroyed);
        Assert.Equal(PlayerTendency.playerBulletCount, first.ShellsFired);
        // A destroyed tank takes at least one hit and a hit takes one shell, so hits lie between
        // the two counts.
        Assert.InRange(first.Hits, first.Destroyed, first.ShellsFired);
        Assert.Equal(GameLoader.LevelPlayerHealth[0], first.ArmourGiven);
        Assert.Equal(StarRules.ClockTenths(first.Seconds), Content(game, "Figures/txtTime"));
        Assert.Equal(MissionReportPanel.StarText(panel.StarsShown), Content(game, "Figures/txtStars"));
        Assert.Contains("UNDER PAR " + StarRules.Clock(LevelTable.Level(1).ParSeconds), Content(game, "Figures/txtStarRules"));
        // The first win beats every record.
        Assert.Equal((MissionReportPanel.NewBest, MissionReportPanel.NewBest, MissionReportPanel.NewBest),
            (Content(game, "Figures/txtTimeBest"), Content(game, "Figures/txtAccuracyBest"), Content(game, "Figures/txtStarsBest")));

        // The same level again, slower: nothing beaten.
        game.StartLevel(1);
        // Lets as many frames pass as the first mission took, and 30 more, so the second win is
        // slower for certain.
        game.Runner.RunFrames(Math.Max(1, (int)(first.Seconds / GameHarness.Step) + 30));
        // Reaching the required score wins the mission without autoplay. The level tables are
        // indexed from zero, so level 1 is entry 0.
        ScoreCollectin.score = GameLoader.LevelFinishNeedShoot[0];
        Assert.True(game.PlayUntilFrozen(autoplay: false, maxSeconds: 6));
        var second = game.Path("CanvasGameOver/ResultPanel").GetComponent<MissionReportPanel>()!;
        Assert.True(second.Shown.Won && second.Shown.Seconds > first.Seconds);
        Assert.Equal(("", "", ""), (Content(game, "Figures/txtTimeBest"), Content(game, "Figures/txtAccuracyBest"), Content(game, "Figures/txtStarsBest")));
        Assert.Equal(StarRules.ClockTenths(first.Seconds), Content(game, "Figures/txtBestTime"));

        var fresh = MissionRecords.Load(game.DataFolder, new GameLog(console: false));
        var record = fresh.Get(1, Difficulty.Regular);
        // The second win adds to wins and tries only; the stars are still those on the first
        // mission's panel.
        Assert.Equal((2, 2, panel.StarsShown), (record.Wins, record.Tries, record.Stars));
        // Compared to three decimals, because the time has been through the JSON file.
        Assert.Equal(first.Seconds, record.BestSeconds!.Value, 3);
        // The store keeps the game's own five entries and nothing of the records.
        using var store = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(game.DataFolder, KeyValueStore.FileName)));
        Assert.Equal(5, store.RootElement.EnumerateObject().Count());
    }

    [Theory]
    [InlineData("Time UP", "Out of time", Difficulty.Regular)]
    [InlineData("Player HealthOver", "Your armour is gone", Difficulty.Veteran)]
    public void A_lost_mission_keeps_the_games_reason_adds_it_in_plain_words_and_counts_a_try_at_its_difficulty(string reason, string plain, Difficulty difficulty)
    {
        using var game = new GameHarness(seed: 2);
        DesktopSettings.For(game.Engine).Difficulty = difficulty;
        game.StartLevel(2);
        game.Runner.RunFrames(30);
        var rules = game.Path("Player/TankBody/PlayerTank").GetComponent<GameOver>()!;
        // Each reason is brought about by its own cause: the timer is cut to 0.05 s, which runs
        // out within a few frames, or the armour is set to zero.
        if (reason == "Time UP") rules.tmr = 0.05f;
        else GameOver.PlayerHealth_ = 0;
        Assert.True(game.PlayUntilFrozen(autoplay: false, maxSeconds: 6));

        Assert.Equal(("TRY AGAIN", reason, plain), (Content(game, "txtgreeting"), Content(game, "txtresult"), Content(game, "txtplain")));
        Assert.Equal(MissionReportPanel.StarText(0), Content(game, "Figures/txtStars"));
        Assert.Equal("", Content(game, "Figures/txtStarsBest"));
        var records = MissionRecords.Load(game.DataFolder, new GameLog(console: false));
        // A loss stores a try and nothing else: the bests stay null, not zero, since a time of
        // zero would read as an unbeatable record.
        Assert.Equal(new LevelRecord(0, null, null, 0, 1), records.Get(2, difficulty));
        // The try must be booked under the difficulty played and under no other.
        foreach (var other in Enum.GetValues<Difficulty>())
            if (other != difficulty) Assert.Equal(default, records.Get(2, other));
        var panel = game.Path("CanvasGameOver/ResultPanel").GetComponent<MissionReportPanel>()!;
        Assert.Equal(DifficultyTable.Values(difficulty, 2).Armour, panel.Shown.ArmourGiven);
        // The plain words sit between the reason and the score line.
        float Y(string name) => game.Path("CanvasGameOver/ResultPanel/" + name).GetComponent<RectTransform>()!.WorldRect.Center.Y;
        Assert.True(Y("txtresult") > Y("txtplain") && Y("txtplain") > Y("txtdestroyed"));
    }

    [Theory]
    [InlineData("Missile Finished", "Out of shells")]
    [InlineData("Enemy Crushed..", "An enemy tank rammed you")]
    [InlineData("Time UP", "Out of time")]
    [InlineData("Player HealthOver", "Your armour is gone")]
    [InlineData("Mission Completed", "")]
    public void Every_loss_reason_of_the_game_has_its_plain_words(string reason, string plain)
    {
        // The reason of a win maps to an empty text, which leaves the plain line blank on the
        // panel of a won mission.
        Assert.Equal(plain, MissionReportPanel.PlainWords(reason));
    }

    /// <summary>
    /// Three window sizes, three interface scales and two frame lengths give 18 cases, from a small
    /// window at 150 % to a large one at 75 %.
    /// </summary>
    public static TheoryData<int, int, int, float> Shapes()
    {
        var data = new TheoryData<int, int, int, float>();
        foreach (var (w, h) in new[] { (1280, 720), (640, 360), (3840, 2160) })
            foreach (int size in new[] { 75, 100, 150 })
                foreach (float dt in new[] { 1f / 30f, 1f / 500f })
                    data.Add(w, h, size, dt);
        return data;
    }

    /// <summary>
    /// The rolling score line, spinning capitals and digits (the widest, W, is 1.1 em in the
    /// interface font), stays inside the panel's frame on every frame, at every frame rate.
    /// </summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_rolling_score_line_stays_inside_the_panel(int width, int height, int uiScalePercent, float frameSeconds)
    {
        using var game = new GameHarness(seed: 2);
        game.Engine.Input.SetScreenSize(width, height);
        DesktopSettings.For(game.Engine).UiScalePercent = uiScalePercent;
        game.StartLevel(9);
        game.Runner.Frame();
        ScoreCollectin.score = GameLoader.LevelFinishNeedShoot[8];
        var panel = game.Path("CanvasGameOver/ResultPanel");
        Assert.True(game.Runner.RunUntil(() => panel.ActiveSelf, 200));
        var line = game.Path("CanvasGameOver/ResultPanel/txtdestroyed");
        var text = line.GetComponent<Text>()!;
        var frame = game.Path("CanvasGameOver/ResultPanel/Frame").GetComponent<RectTransform>()!;
        var shown = new HashSet<string>();
        // Ends after 2.5 s of frames or as soon as the panel freezes the game, since the line has
        // stopped rolling by then.
        for (double t = 0; t < 2.5 && game.Engine.Time.TimeScale > 0; t += frameSeconds)
        {
            // Steps the engine directly, so that the frame length is the one under test.
            game.Engine.Frame(frameSeconds);
            var rect = line.GetComponent<RectTransform>()!;
            var world = rect.WorldRect;
            // Turns the text size from layout units into window units by the scale between the two
            // rectangles. A rectangle 300 wide in the layout and 600 in the window doubles a size
            // of 20 to 40.
            float pixels = text.DrawnSize * world.Width / rect.Rect.Width;
            // An upper bound that takes every character to be as wide as the widest, with a little
            // to spare: ten characters at size 40 give 444. Half of it is laid to either side of
            // the centre below.
            float widest = text.Content.Length * 1.11f * pixels;
            shown.Add(text.Content);
            var f = frame.WorldRect;
            Assert.True(world.Center.X - widest / 2 >= f.XMin && world.Center.X + widest / 2 <= f.XMax,
                $"\"{text.Content}\" ({widest:0} px wide) leaves the frame {f} at {width}×{height}, {uiScalePercent} %, {frameSeconds:0.000} s frames");
            Assert.True(world.YMin >= f.YMin && world.YMax <= f.YMax, $"the score line {world} leaves the frame {f}");
        }
        // More than two different texts must have been seen; otherwise the checks above would have
        // measured a still line.
        Assert.True(shown.Count > 2 && shown.Contains(text.Content), "the line never rolled");
    }
}

/// <summary>What is drawn over and under the result panel before it freezes the game.</summary>
[Collection("game")]
public sealed class ResultPanelLayersTests
{
    [Fact]
    public void The_crosshair_goes_when_the_panel_shows_and_a_pause_over_the_panel_hides_it_behind_a_dark_backdrop()
    {
        using var game = new GameHarness(seed: 4);
        game.StartLevel(1);
        game.Runner.RunFrames(10);
        var gui = game.Engine.Ui.Gui;
        // Runs one GUI pass and counts its draw commands. Begin comes first so that the commands
        // of an earlier pass are not counted again.
        int Drawn() { gui.Begin(); game.Engine.RunGui(); return gui.Commands.Count; }
        Assert.Equal(1, Drawn());                                                     // the crosshair in play

        var pause = PlayPauseExit.Instance!;
        var pausePanel = pause.Transform.GetChild(0).GameObject;
        var backdrop = pausePanel.GetComponent<Image>()!;
        Assert.True(pause.PauseMission());
        // A frame has to run after the pause before the backdrop's opacity is read.
        game.Runner.Frame();
        // The opacity of a pause during play, kept to compare with a pause over the result panel.
        float plain = backdrop.Color.A;
        // The mission must go on again, or the win set below would not bring up the panel.
        pausePanel.GetComponent<UIPlayPauseExit>()!.OnClickPlay();
        game.Runner.Frame();

        ScoreCollectin.score = GameLoader.LevelFinishNeedShoot[0];
        var panel = game.Path("CanvasGameOver/ResultPanel");
        Assert.True(game.Runner.RunUntil(() => panel.ActiveSelf, 200));
        game.Runner.Frame();
        // Makes sure that the missing crosshair is due to the panel and not to the freeze that
        // follows it.
        Assert.True(game.Engine.Time.TimeScale > 0, "the panel has not frozen the game yet");
        Assert.Equal(0, Drawn());

        // A won mission may be paused while its panel is up: the pause panel stands on a backdrop
        // dark enough that the report does not show through its frame.
        Assert.True(pause.PauseMission());
        game.Runner.Frame();
        Assert.True(pausePanel.ActiveSelf);
        Assert.True(backdrop.Color.A >= 0.95f && plain < 0.5f, $"backdrop {backdrop.Color.A} over the panel, {plain} in play");
        // The canvas with the higher sort order is drawn on top, so the dark backdrop covers the
        // report and not the other way round.
        Assert.True(pause.GetComponent<Canvas>()!.SortOrder > game.Path("CanvasGameOver").GetComponent<Canvas>()!.SortOrder);
        Assert.Equal(0, Drawn());
    }
}
