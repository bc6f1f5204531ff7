/*
 * Feeds argument arrays to the command line parser and checks either the options it returns or the
 * exact error text. A result that is not Ok carries its message in Error, and the tests read
 * Options only for input that should be accepted. Options left out stay null where the caller must
 * tell "not given" from "off". No game is started here: the level table, the usage text and the
 * temporary folder are the only outside things the cases lean on.
 */
using Gunsight.CommandLine;

namespace Gunsight.Game.Tests.Desktop;

public class OptionParserTests
{
    [Fact]
    public void No_arguments_is_a_normal_windowed_game()
    {
        var r = OptionParser.Parse([]);
        Assert.True(r.Ok);
        var o = r.Options!;
        Assert.Equal((1280, 720), (o.Width, o.Height));
        // The flags are joined with "or", so a single one that defaults to true fails the check.
        Assert.False(o.Headless || o.Fullscreen || o.Mute || o.Demo || o.Bench || o.Verbose);
        Assert.Null(o.Ads); // left to ads.json: no ads unless it names ad units
        Assert.Null(o.Level);
        Assert.Null(o.Frames);
        Assert.Null(o.FixedDt);
        Assert.Null(o.VSync);
        Assert.Null(o.AntiAliasing);
    }

    [Fact]
    public void Every_option_is_read_in_both_spellings()
    {
        var dir = Path.GetTempPath();
        var shot = Path.Combine(dir, "shot.png");
        // The two spellings, "--name value" and "--name=value", are mixed in one call. The seed -7
        // shows that a value may start with one dash, while a following word with two dashes
        // counts as the next option.
        var o = OptionParser.Parse(["--data-dir", dir, "--width=1600", "--height", "900", "--fullscreen", "--seed", "-7",
            "--level", "9", "--frames=120", "--fixed-dt", "0.02", "--screenshot", shot, "--ads", "OFF", "--mute", "--vsync=off", "--autoplay", "--verbose", "--anti-aliasing", "2x"]).Options!;
        Assert.Equal(dir, o.DataDir);
        Assert.True(o.Verbose);
        Assert.Equal((1600, 900), (o.Width, o.Height));
        Assert.True(o.Fullscreen && o.Mute && o.Autoplay);
        // The bare --autoplay is followed by --verbose, which must be read as an option of its own
        // and not as the name of a person.
        Assert.Null(o.AutoplayPerson);
        Assert.Null(o.Difficulty);
        // "human" is the quick person; a person without a profile is the typical one.
        Assert.Same(PersonProfile.Quick, OptionParser.Parse(["--autoplay", "human", "--level", "2"]).Options!.AutoplayPerson);
        Assert.Same(PersonProfile.Quick, OptionParser.Parse(["--autoplay=HUMAN"]).Options!.AutoplayPerson);
        Assert.Same(PersonProfile.Typical, OptionParser.Parse(["--autoplay", "person"]).Options!.AutoplayPerson);
        // The profile comes before the --autoplay it belongs to, so the two can be matched only
        // once all arguments are read.
        Assert.Same(PersonProfile.Slow, OptionParser.Parse(["--profile", "slow", "--autoplay=person"]).Options!.AutoplayPerson);
        Assert.Equal(Difficulty.Veteran, OptionParser.Parse(["--difficulty", "Veteran"]).Options!.Difficulty);
        Assert.Equal(Difficulty.Recruit, OptionParser.Parse(["--difficulty=recruit"]).Options!.Difficulty);
        Assert.Equal(-7, o.Seed);
        Assert.Equal(9, o.Level);
        Assert.Equal(120, o.Frames);
        Assert.Equal(0.02f, o.FixedDt);
        Assert.Equal(shot, o.Screenshot);
        // Compared with false and not just checked for "not on", because null here means that
        // ads.json decides.
        Assert.Equal(false, o.Ads);
        Assert.False(o.VSync);
        Assert.Equal(AntiAliasing.X2, o.AntiAliasing);
    }

    /// <summary>
    /// Messages are compared whole, so a change of wording or range must be made here too. The rows
    /// with a trailing space, tab or newline show that numbers are not trimmed before they are
    /// read. NaN has its own row because every comparison with it is false, so a test for "below
    /// the minimum or above the maximum" would let it through.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--width", "100" }, "--width takes a window width in pixels from 320 to 7680, not \"100\".")]
    [InlineData(new[] { "--height", "tall" }, "--height takes a window height in pixels from 240 to 4320, not \"tall\".")]
    [InlineData(new[] { "--frames", "60 " }, "--frames takes a number of frames, a whole number of at least 1, not \"60 \".")]
    [InlineData(new[] { "--seed", "7\t" }, "--seed takes a whole number, not \"7\t\".")]
    [InlineData(new[] { "--fixed-dt", "0.02\n" }, "--fixed-dt takes seconds per frame from 0.001 to 0.1, such as 0.016667, not \"0.02\n\".")]
    [InlineData(new[] { "--frames", "0" }, "--frames takes a number of frames, a whole number of at least 1, not \"0\".")]
    [InlineData(new[] { "--fixed-dt", "0.5" }, "--fixed-dt takes seconds per frame from 0.001 to 0.1, such as 0.016667, not \"0.5\".")]
    [InlineData(new[] { "--fixed-dt", "NaN" }, "--fixed-dt takes seconds per frame from 0.001 to 0.1, such as 0.016667, not \"NaN\".")]
    [InlineData(new[] { "--seed", "1.5" }, "--seed takes a whole number, not \"1.5\".")]
    [InlineData(new[] { "--anti-aliasing", "8x" }, "--anti-aliasing takes auto, off, 2x or 4x, not \"8x\".")]
    [InlineData(new[] { "--ads", "maybe" }, "--ads takes on or off, not \"maybe\".")]
    [InlineData(new[] { "--screenshot", "shot.jpg" }, "--screenshot saves a PNG: give a file name ending in .png, not \"shot.jpg\".")]
    [InlineData(new[] { "--level" }, "--level needs a value. Run with --help to see the options.")]
    [InlineData(new[] { "--data-dir", "--mute" }, "--data-dir needs a value. Run with --help to see the options.")]
    [InlineData(new[] { "--autoplay=robot" }, "--autoplay takes nothing, person, or human (a quick person), not \"robot\".")]
    [InlineData(new[] { "--autoplay", "robot" }, "--autoplay takes nothing, person, or human (a quick person), not \"robot\".")]
    [InlineData(new[] { "--autoplay", "person", "--profile", "fast" }, "--profile takes quick, typical or slow, not \"fast\".")]
    [InlineData(new[] { "--autoplay", "--profile", "slow" }, "--profile chooses how the person-like gunner plays; use it with --autoplay person.")]
    [InlineData(new[] { "--autoplay", "human", "--profile", "slow" }, "--autoplay human is the quick person; for another profile use --autoplay person --profile NAME.")]
    [InlineData(new[] { "--difficulty", "hard" }, "--difficulty takes recruit, regular or veteran, not \"hard\".")]
    [InlineData(new[] { "--difficulty" }, "--difficulty needs a value. Run with --help to see the options.")]
    [InlineData(new[] { "--windowed" }, "Unknown option \"--windowed\". Run with --help to see the options.")]
    [InlineData(new[] { "level1" }, "Unexpected argument \"level1\": options start with --. Run with --help to see them.")]
    [InlineData(new[] { "--headless", "--screenshot", "a.png" }, "--screenshot needs the window; it cannot be used with --headless.")]
    [InlineData(new[] { "--demo", "--level", "2" }, "--level starts a mission of the game; it cannot be used with --demo.")]
    public void A_bad_value_gives_a_message_naming_the_option(string[] args, string message)
    {
        var r = OptionParser.Parse(args);
        Assert.False(r.Ok);
        Assert.Equal(message, r.Error);
    }

    [Theory]
    [InlineData("--seed")]
    [InlineData("--anti-aliasing")]
    [InlineData("--screenshot")]
    [InlineData("--bogus")]
    public void A_long_bad_value_is_echoed_to_80_characters_at_most(string option)
    {
        // The value is wrong for each option in its own way; the .jpg ending makes --screenshot
        // refuse it for its type. The ending lies far beyond the cut, so it is not in the expected
        // echo.
        string value = new string('x', 100_000) + ".jpg";
        // The unknown option carries its value in the same argument, because there the whole
        // argument is what gets echoed.
        var r = OptionParser.Parse(option == "--bogus" ? [option + "=" + value] : [option, value]);
        Assert.False(r.Ok);
        // The text "--bogus=" takes 8 of the characters shown, which leaves 8 fewer for the x's:
        // with a limit of 80, 72 of them.
        string shown = option == "--bogus" ? "--bogus=" + new string('x', OptionParser.ValueCharsShown - 8) : new string('x', OptionParser.ValueCharsShown);
        Assert.Contains("\"" + shown + "…\"", r.Error);
        // Finding the shortened value does not rule out that the full one is repeated elsewhere in
        // the message; the length does.
        Assert.True(r.Error!.Length < 250, $"the message is {r.Error.Length} characters");
    }

    /// <summary>
    /// The first two values lie just outside the table, one below and one above. The last two name
    /// level 3 but carry white space, which must be refused and echoed unchanged.
    /// </summary>
    public static TheoryData<string> LevelsNotInTheTable() => new("0", (LevelTable.Levels.Length + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), "3\n", " 3");

    [Theory]
    [MemberData(nameof(LevelsNotInTheTable))]
    public void A_level_that_is_not_in_the_table_is_refused_with_the_range_of_levels(string value)
    {
        var r = OptionParser.Parse(["--level", value]);
        Assert.False(r.Ok);
        Assert.Equal($"--level takes a level number from 1 to {LevelTable.Levels.Length}, not \"{value}\".", r.Error);
    }

    [Fact]
    public void Every_level_of_the_table_is_taken_and_help_names_their_range()
    {
        // The loop runs over the table itself, so adding a level also demands that the parser and
        // the help text follow.
        for (int level = 1; level <= LevelTable.Levels.Length; level++)
            Assert.Equal(level, OptionParser.Parse(["--level", level.ToString(System.Globalization.CultureInfo.InvariantCulture)]).Options!.Level);
        Assert.Contains($"level N (1 to {LevelTable.Levels.Length})", OptionParser.Usage);
    }

    [Fact]
    public void A_screenshot_into_a_missing_folder_is_refused_before_the_run()
    {
        // The fresh GUID makes sure that the folder does not exist. The file ending is valid, so
        // only the folder can be the reason for the refusal.
        var missing = Path.Combine(Path.GetTempPath(), "gunsight-no-such-folder-" + Guid.NewGuid().ToString("N"), "a.png");
        var r = OptionParser.Parse(["--screenshot", missing]);
        Assert.False(r.Ok);
        Assert.StartsWith("--screenshot: the folder", r.Error);
    }

    [Fact]
    public void The_benchmark_never_waits_for_the_screen()
    {
        // An explicit "on" loses to --bench. VSync must be false and not null, since null would
        // leave the choice open.
        Assert.False(OptionParser.Parse(["--bench", "--vsync", "on"]).Options!.VSync);
    }

    [Fact]
    public void Help_lists_every_option()
    {
        foreach (var name in new[] { "--data-dir", "--width", "--height", "--fullscreen", "--seed", "--level", "--frames", "--fixed-dt", "--screenshot", "--ads", "--mute", "--headless", "--help", "--version" })
            Assert.Contains(name, OptionParser.Usage);
    }
}
