/*
 * Plays whole missions without a window and checks what a run leaves behind: its exit code, the
 * result line, the saved progress and settings, and the log. Each test parses a command line with
 * OptionParser.Parse and passes the options to HeadlessHost.Run with a stop signal and a writer
 * that catches the output. What was saved is read back through fresh objects on the same data
 * folder, so it must have reached the disk.
 */
using Gunsight.CommandLine;
using Gunsight.Desktop;
using Gunsight.Game;
using Gunsight.Platform;

namespace Gunsight.Game.Tests.Desktop;

public sealed class HeadlessRunTests : IDisposable
{
    private readonly string _dir = TestGames.NewDataFolder("headless");

    /// <summary>
    /// Game state such as GameOver.PlayerHealth_ is static and outlives a test. xUnit constructs
    /// the class anew for every case, so each one starts from a reset.
    /// </summary>
    public HeadlessRunTests() => SharedState.ResetAll();

    public void Dispose()
    {
        // A file still held open must not turn a passed test into a failed one, so an IOException
        // only leaves the folder behind.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData("--autoplay", "4")]
    [InlineData("--autoplay human", "3")]
    [InlineData("--autoplay=human", "11")]
    [InlineData("--autoplay person --profile typical", "4")]
    [InlineData("--autoplay person --profile slow --difficulty recruit", "2")]
    public void Headless_autoplay_plays_one_mission_writes_its_result_line_stores_the_win_and_exits(string autoplay, string seed)
    {
        // The autoplay text is split at spaces into separate arguments, which lets the rows cover
        // both "--autoplay human" and "--autoplay=human".
        var parsed = OptionParser.Parse(["--headless", .. autoplay.Split(' '), "--level", "1", "--data-dir", _dir, "--seed", seed]);
        Assert.Null(parsed.Error);
        var output = new StringWriter();
        using var stop = new StopSignal();

        int code = HeadlessHost.Run(parsed.Options!, stop, output);

        Assert.Equal(0, code);
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The result must be the only line on the output; log lines appearing there would break
        // this.
        Assert.Single(lines);
        int kills = LevelTable.Level(1).Kills;
        Assert.StartsWith($"mission level=1 result=won reason=\"\" destroyed={kills}/{kills}", lines[0]);
        // The progress is on disk for the next start.
        var store = new KeyValueStore(_dir, new GameLog(console: false));
        // Winning level 1 moves both the highest level reached and the current level to 2.
        Assert.Equal(2, store.GetInt(PPs.PPMAX_LEVEL));
        Assert.Equal(2, store.GetInt(PPs.PPCURR_LEVEL));
    }

    [Fact]
    public void A_difficulty_from_the_command_line_plays_that_mission_and_is_kept_as_the_setting()
    {
        // Five frames of 0.05 seconds play only a quarter of a second, so the armour read
        // afterwards is still the full starting value for veteran on level 2.
        var parsed = OptionParser.Parse(["--headless", "--level", "2", "--difficulty", "veteran", "--data-dir", _dir, "--fixed-dt", "0.05", "--frames", "5"]);
        using var stop = new StopSignal();
        Assert.Equal(0, HeadlessHost.Run(parsed.Options!, stop, new StringWriter()));
        Assert.Equal(DifficultyTable.Values(Difficulty.Veteran, 2).Armour, GameOver.PlayerHealth_);
        Assert.Equal(Difficulty.Veteran, DesktopSettings.Load(_dir, new GameLog(console: false)).Difficulty);
    }

    [Fact]
    public void With_no_input_a_headless_mission_ends_with_Time_UP_after_its_limit()
    {
        var parsed = OptionParser.Parse(["--headless", "--level", "1", "--data-dir", _dir, "--fixed-dt", "0.05"]);
        var output = new StringWriter();
        using var stop = new StopSignal();
        Assert.Equal(0, HeadlessHost.Run(parsed.Options!, stop, output));
        var line = output.ToString().Trim();
        var one = LevelTable.Level(1);
        Assert.StartsWith($"mission level=1 result=lost reason=\"Time UP\" destroyed=0/{one.Kills} shells=0/{one.Shells}", line);
        // Skips the 8 characters of "seconds=" and parses the rest of the line, so seconds has to
        // stay the last field. Level 1 has index 0 in LevelFinishTime.
        var seconds = double.Parse(line[(line.LastIndexOf("seconds=", StringComparison.Ordinal) + 8)..], System.Globalization.CultureInfo.InvariantCulture);
        // The line is written as the result panel shows, one second after the clock ran out.
        Assert.InRange(seconds, GameLoader.LevelFinishTime[0] + 0.9, GameLoader.LevelFinishTime[0] + 1.1);
    }

    [Theory]
    [InlineData("MainMenu", new[] { "--headless", "--autoplay", "--level", "1" })]
    [InlineData("MainMenu", new[] { "--headless" })]
    [InlineData("GamePlay", new[] { "--headless", "--autoplay", "--level", "1" })]
    public void A_scene_that_cannot_be_built_ends_the_run_with_exit_code_1_instead_of_running_on(string broken, string[] args)
    {
        var parsed = OptionParser.Parse([.. args, "--data-dir", _dir, "--mute"]);
        var output = new StringWriter();
        using var stop = new StopSignal();
        // The game's build list, with the one scene's builder failing as a bad file or a bug could make it.
        void Scenes(Engine e)
        {
            // Only the scene named by the row gets the failing builder. The rows cover a broken
            // menu with and without autoplay, and a menu that builds but leads to a broken
            // mission.
            e.Scenes.Register(GameScenes.MainMenu, broken == GameScenes.MainMenu ? Broken : MainMenuScene.Build);
            e.Scenes.Register(GameScenes.GamePlay, broken == GameScenes.GamePlay ? Broken : GamePlayScene.Build);
        }
        static void Broken(Engine e) => throw new InvalidOperationException("a file could not be read");

        // Runs on another thread with a limit of 60 seconds, so a game that fails to stop makes
        // the test fail instead of hanging it.
        var run = Task.Run(() => HeadlessHost.Run(parsed.Options!, stop, output, Scenes));
        Assert.True(run.Wait(TimeSpan.FromSeconds(60)), "the run ended");

        Assert.Equal(1, run.Result);
        // A run that broke down must not print a mission result, which could be taken for a played
        // one; the reason goes to the log.
        Assert.Equal("", output.ToString());
        string log = File.ReadAllText(Path.Combine(_dir, "player.log"));
        Assert.Contains($"The game stops: the scene \"{broken}\" could not be built", log);
    }
}
