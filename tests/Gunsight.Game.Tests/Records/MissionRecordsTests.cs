/*
 * Checks MissionRecords against a temporary folder: what Add reports and stores, and what Load
 * makes of a damaged or unusual records.json. Win and Loss build the mission figures. Most tests
 * load the folder a second time after adding, because only a new instance shows what reached the
 * disk and not just what is in memory. Counts of log lines tell whether a problem was reported, at
 * which level and how often.
 */
using Gunsight.Platform;
using Gunsight.Tests.Shared;

namespace Gunsight.Game.Tests.Records;

/// <summary>records.json: what a mission adds, and the file as a player's machine may hold it.</summary>
[Collection("game")]
public sealed class MissionRecordsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so every case has its own folder and an
    /// empty log, which the counts of log lines rely on.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("gunsight-records-").FullName;
    private readonly GameLog _log = new(console: false);

    public void Dispose()
    {
        // A folder that cannot be deleted because of an I/O error must not fail a test that has
        // passed.
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    private string RecordsFile => Path.Combine(_folder, MissionRecords.FileName);

    /// <summary>
    /// Hits come before shells here but after them in MissionFigures, so the call swaps them.
    /// Win(2, 40f, 5, 10) means five hits from ten shells, an accuracy of 0.5.
    /// </summary>
    private static MissionFigures Win(int level, float seconds, int hits, int shells, Difficulty d = Difficulty.Regular) =>
        new(level, d, true, "", seconds, shells, hits, 3, 3, 10f, 10f);

    private static MissionFigures Loss(int level, Difficulty d = Difficulty.Regular) =>
        new(level, d, false, "Player HealthOver", 30f, 4, 1, 1, 3, 0f, 10f);

    [Fact]
    public void Missions_add_up_per_level_and_difficulty_and_say_which_records_fell()
    {
        var records = MissionRecords.Load(_folder, _log);
        // A loss beats no record, but it counts as a try in the totals checked below.
        Assert.Equal(default, records.Add(Loss(2), 0));
        Assert.Equal(new RecordsBeaten(true, true, true), records.Add(Win(2, 40f, 5, 10), 2));   // a first win beats every record
        Assert.Equal(new RecordsBeaten(false, true, false), records.Add(Win(2, 35f, 4, 10), 1)); // faster only
        // 36 s is slower than the 35 s held, while 0.9 beats the accuracy of 0.5 and three stars
        // beat two.
        Assert.Equal(new RecordsBeaten(true, false, true), records.Add(Win(2, 36f, 9, 10), 3));
        Assert.Equal(default, records.Add(Win(2, 35f, 9, 10), 3));                                 // equalling is not beating
        records.Add(Win(2, 50f, 1, 10, Difficulty.Veteran), 1);

        var again = MissionRecords.Load(_folder, _log);
        // The bests come from different missions: 35 s from the second win, 0.9 and three stars
        // from the third. Four wins and one loss make five tries, and the Veteran win is kept
        // apart.
        Assert.Equal(new LevelRecord(3, 35f, 0.9f, 4, 5), again.Get(2, Difficulty.Regular));
        Assert.Equal(new LevelRecord(1, 50f, 0.1f, 1, 1), again.Get(2, Difficulty.Veteran));
        Assert.Equal(default, again.Get(1, Difficulty.Regular));
        Assert.Equal((3, 1, 0), (again.TotalStars(Difficulty.Regular), again.TotalStars(Difficulty.Veteran), again.TotalStars(Difficulty.Recruit)));
        Assert.Empty(_log.Lines);

        Assert.True(again.Reset());
        // Loaded anew, so the reset must have reached the file as well as the instance.
        Assert.Equal(0, MissionRecords.Load(_folder, _log).TotalStars(Difficulty.Regular));
    }

    private const string GoodEntry = "{ \"stars\": 2, \"bestSeconds\": 20.5, \"bestAccuracy\": 0.5, \"wins\": 1, \"tries\": 3 }";
    private const string Good = "{ \"regular\": { \"1\": " + GoodEntry + " } }";

    [Theory]
    // case,                  content,                                                                 level 1 stars, errors, warnings, moved aside, saved
    [InlineData("text", Good, 2, 0, 0, false, true)]
    [InlineData("bom", Good, 2, 0, 0, false, true)]
    [InlineData("text", "{ not json", 0, 1, 0, true, true)]
    [InlineData("text", "[1, 2]", 0, 1, 0, true, true)]
    [InlineData("text", "", 0, 1, 0, true, true)]
    [InlineData("named pipe", null, 0, 1, 0, true, true)]
    [InlineData("link to /dev/zero", null, 0, 1, 0, true, true)]
    [InlineData("link to /dev/urandom", null, 0, 1, 0, true, true)]
    [InlineData("too large", null, 0, 1, 0, true, true)]
    [InlineData("folder", null, 0, 1, 0, false, false)]
    public void What_stands_at_the_records_name_is_read_set_aside_or_left_alone_and_never_hangs(
        string kind, string? content, int stars, int errors, int warnings, bool movedAside, bool saved)
    {
        PlantedFile.At(RecordsFile, kind, content);

        // Reading a pipe without a writer or an endless device would not return, so the load runs
        // inside WithoutHanging.
        var records = PlantedFile.WithoutHanging(RecordsFile, () => MissionRecords.Load(_folder, _log));

        Assert.Equal(stars, records.Get(1, Difficulty.Regular).Stars);
        Assert.Equal((errors, warnings), (_log.Lines.Count(l => l.Level == LogLevel.Error), _log.Lines.Count(l => l.Level == LogLevel.Warning)));
        if (errors > 0) Assert.Contains(RecordsFile, _log.Lines[0].Text);
        // Counts file system entries and not just files, so anything moved aside is found whatever
        // its kind.
        Assert.Equal(movedAside ? 1 : 0, Directory.GetFileSystemEntries(_folder, "records-unreadable-*").Length);
        records.Add(Win(3, 30f, 3, 3), 3);
        // KeptThisRun is true when the added mission could not be written and lives in memory
        // only, as with a folder at the file's name.
        Assert.Equal(saved, !records.KeptThisRun);
        if (!saved)
        {
            // The folder is left in place with its contents, so there is no records file to load
            // again.
            Assert.Equal("the player's own", File.ReadAllText(Path.Combine(RecordsFile, "mine.txt")));
            return;
        }
        var again = MissionRecords.Load(_folder, new GameLog(console: false));
        Assert.Equal((stars, 3), (again.Get(1, Difficulty.Regular).Stars, again.Get(3, Difficulty.Regular).Stars));
        // Had the save written through a planted link, the link would still stand here with a
        // target.
        Assert.True(File.Exists(RecordsFile) && new FileInfo(RecordsFile).LinkTarget == null, "a regular file was written in place");
        Assert.Empty(Directory.GetFiles(_folder, "*.tmp"));
    }

    [Theory]
    [InlineData("{ \"stars\": 4, \"bestSeconds\": 20, \"bestAccuracy\": 0.5, \"wins\": 1, \"tries\": 1 }")]
    [InlineData("{ \"stars\": 2, \"bestSeconds\": \"fast\", \"bestAccuracy\": 0.5, \"wins\": 1, \"tries\": 1 }")]
    [InlineData("{ \"stars\": 2, \"bestSeconds\": 20, \"bestAccuracy\": 1.5, \"wins\": 1, \"tries\": 1 }")]
    [InlineData("{ \"stars\": 2, \"bestSeconds\": 20, \"bestAccuracy\": 0.5, \"wins\": 3, \"tries\": 1 }")]
    [InlineData("{ \"stars\": 2, \"bestSeconds\": null, \"bestAccuracy\": null, \"wins\": 0, \"tries\": 1 }")]
    [InlineData("{ \"stars\": 1.5, \"bestSeconds\": 20, \"bestAccuracy\": 0.5, \"wins\": 1, \"tries\": 1 }")]
    [InlineData("[2, 20, 0.5]")]
    public void A_bad_entry_is_skipped_with_a_warning_kept_in_the_file_and_costs_no_other(string badEntry)
    {
        // Level 1 is good and level 2 holds the bad entry: too many stars, text for a number,
        // accuracy above 1, more wins than tries, stars without a win, a fraction of a star, or an
        // array for an object. Level 12 and the difficulty "nightmare" are unknown to the game.
        File.WriteAllText(RecordsFile, "{ \"regular\": { \"1\": " + GoodEntry + ", \"2\": " + badEntry + ", \"12\": { \"stars\": 1 } }, \"nightmare\": { \"1\": { \"stars\": 3 } } }");

        var records = MissionRecords.Load(_folder, _log);

        Assert.Equal(new LevelRecord(2, 20.5f, 0.5f, 1, 3), records.Get(1, Difficulty.Regular));
        Assert.Equal(default, records.Get(2, Difficulty.Regular));
        var warning = Assert.Single(_log.Lines, l => l.Level == LogLevel.Warning);   // one line names level 2 and the level 12 that does not exist
        Assert.Contains("2 entries are", warning.Text);
        Assert.Contains("\"regular/2\"", warning.Text);
        Assert.Contains("\"regular/12\"", warning.Text);
        Assert.Empty(Directory.GetFileSystemEntries(_folder, "records-unreadable-*"));

        // A mission elsewhere keeps the unread entry and the unknown difficulty as they were.
        records.Add(Win(5, 30f, 3, 3), 3);
        string written = File.ReadAllText(RecordsFile);
        // GetRawText returns the entry as it was written, spaces included, so it must be kept
        // character for character and not formatted anew.
        Assert.Contains(System.Text.Json.JsonDocument.Parse(badEntry).RootElement.GetRawText(), written);
        Assert.Contains("\"nightmare\": { \"1\": { \"stars\": 3 } }", written);

        // A mission of that level replaces it.
        records.Add(Win(2, 30f, 3, 3), 3);
        var again = MissionRecords.Load(_folder, new GameLog(console: false));
        // Three hits from three shells give 1. One win and one try show that the counts start from
        // zero and take nothing from the bad entry.
        Assert.Equal(new LevelRecord(3, 30f, 1f, 1, 1), again.Get(2, Difficulty.Regular));
    }

    [Fact]
    public void The_records_never_follow_a_link_planted_at_a_temporary_name_and_a_folder_that_cannot_be_written_logs_once()
    {
        string victim = Path.Combine(_folder, "victim.txt");
        File.WriteAllText(victim, "precious");
        // A save that opened this name for writing would follow the link and overwrite the victim.
        // The checks below want the victim untouched and the record saved all the same.
        File.CreateSymbolicLink(RecordsFile + ".tmp", victim);
        var records = MissionRecords.Load(_folder, _log);
        records.Add(Win(1, 10f, 3, 3), 3);
        Assert.Equal("precious", File.ReadAllText(victim));
        Assert.Equal(3, MissionRecords.Load(_folder, _log).Get(1, Difficulty.Regular).Stars);

        // A file where the folder should be: nothing can be created under it.
        string blocker = Path.Combine(_folder, "blocker");
        File.WriteAllText(blocker, "blocker");
        var unwritable = MissionRecords.Load(Path.Combine(blocker, "sub"), _log);
        unwritable.Add(Win(1, 10f, 3, 3), 3);
        unwritable.Add(Win(1, 9f, 3, 3), 3);
        Assert.Equal(new LevelRecord(3, 9f, 1f, 2, 2), unwritable.Get(1, Difficulty.Regular));   // kept for this run
        // The log spans the whole test: two failed saves give one error line, and the first half
        // gave none.
        Assert.Single(_log.Lines, l => l.Level == LogLevel.Error);
    }
}
