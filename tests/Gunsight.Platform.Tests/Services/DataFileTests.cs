/*
 * Runs the key-value store, the file replacement under it, the log file and the data folder lock
 * against a real temporary folder. PlantedFile puts awkward things where a file is expected, such
 * as pipes, device links and folders, and the tests check what is read, moved aside or left alone.
 * Each test has its own folder, which Dispose deletes. Where player.log is read back, the log is
 * disposed first, so that all its lines are in the file.
 */
using Gunsight.Platform;
using Gunsight.Tests.Shared;

namespace Gunsight.Platform.Tests.Services;

public sealed class DataFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("gunsight-files-").FullName;

    public void Dispose()
    {
        // A folder that cannot be deleted because of an IOException does not fail the test.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private string StorePath => Path.Combine(_dir, KeyValueStore.FileName);

    /// <summary>
    /// Lists what the store has moved out of the way; the names start with store-unreadable-.
    /// </summary>
    private string[] Aside() => Directory.GetFileSystemEntries(_dir, "store-unreadable-*");

    /// <summary>
    /// Each case goes through a load, a save and a second load. Whatever is moved aside frees the
    /// name for a new regular file, so saving works again. A folder is the exception: it stays
    /// where it is, and the store then lives in memory only.
    /// </summary>
    [Theory]
    // case,                  k at start, moved aside, kept in memory, errors, warnings, the line says
    [InlineData("bom", 3, false, false, 0, 0, null)]
    [InlineData("foreign entries", 3, false, false, 0, 1, "not a 32-bit integer")]
    [InlineData("named pipe", 0, true, false, 1, 0, "named pipe")]
    [InlineData("link to /dev/zero", 0, true, false, 1, 0, "character device")]
    [InlineData("link to /dev/urandom", 0, true, false, 1, 0, "character device")]
    [InlineData("too large", 0, true, false, 1, 0, "more than the 1048576")]
    [InlineData("folder", 0, false, true, 1, 0, "folder")]
    public void What_stands_at_the_stores_name_is_read_set_aside_or_left_alone_and_never_hangs(
        string kind, int startValue, bool movedAside, bool keptInMemory, int errors, int warnings, string? says)
    {
        PlantedFile.At(StorePath, kind);
        var log = new GameLog(console: false);

        // Opening a named pipe can block until a writer appears, and /dev/zero never ends, so the
        // constructor runs under a guard that turns a hang into a failure.
        var store = PlantedFile.WithoutHanging(StorePath, () => new KeyValueStore(_dir, log));

        Assert.Equal(startValue, store.GetInt("k"));
        Assert.Equal(errors, log.Lines.Count(l => l.Level == LogLevel.Error));
        Assert.Equal(warnings, log.Lines.Count(l => l.Level == LogLevel.Warning));
        Assert.Equal(movedAside ? 1 : 0, Aside().Length);
        Assert.Equal(keptInMemory, store.KeptInMemoryThisRun);
        // Single also proves that the load wrote exactly one line.
        if (says != null) Assert.Contains(says, log.Lines.Single().Text);
        if (errors > 0) Assert.Contains(store.FilePath!, log.Lines[0].Text);

        store.SetInt("k", 4);
        // Save reports false when the store is kept in memory, and writes nothing into the folder.
        Assert.Equal(!keptInMemory, store.Save());
        if (keptInMemory)
        {
            // Left as it was: the folder and what the player keeps in it.
            Assert.Equal("the player's own", File.ReadAllText(Path.Combine(StorePath, "mine.txt")));
            Assert.Equal(4, store.GetInt("k"));
            return;
        }
        var again = new KeyValueStore(_dir, new GameLog(console: false));
        // A second store reads from disk, so 4 here proves that the value was written and not just
        // remembered.
        Assert.Equal(4, again.GetInt("k"));
        // With a link at the name, writing through it would change its target; a null LinkTarget
        // shows that the name now holds a file of its own.
        Assert.True(File.Exists(StorePath) && new FileInfo(StorePath).LinkTarget == null, "a regular file was written in place");
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }

    /// <summary>
    /// The store holds integers only. Entries it cannot use are hidden from HasKey and Entries but
    /// stay in the file, so that a save loses nothing.
    /// </summary>
    [Fact]
    public void Entries_of_other_types_are_not_used_and_are_written_back_unchanged()
    {
        PlantedFile.At(StorePath, "foreign entries");
        var log = new GameLog(console: false);
        var store = new KeyValueStore(_dir, log);
        Assert.False(store.HasKey("note"));
        Assert.False(store.HasKey("big"));
        Assert.Equal(["k"], store.Entries.Keys);
        Assert.Contains("\"note\"", log.Lines.Single().Text);

        store.SetInt("k", 5);
        store.SetInt("half", 2); // the game's own value replaces what was there
        Assert.True(store.Save());
        // The keys come out sorted, and the unused values keep their written form, down to the
        // spaces inside the list.
        Assert.Equal("{\"big\":99999999999,\"half\":2,\"k\":5,\"list\":[1, {\"a\": null}],\"note\":\"text\"}", File.ReadAllText(StorePath));
    }

    /// <summary>
    /// The link stands at the plain .tmp name and points to a file with known content. Two saves
    /// must leave both link and target untouched, which works because the temporary file gets a
    /// different name.
    /// </summary>
    [Fact]
    public void A_save_never_follows_a_link_or_file_planted_at_the_temporary_name()
    {
        string victim = Path.Combine(_dir, "victim.txt");
        File.WriteAllText(victim, "precious");
        Directory.CreateDirectory(Path.Combine(_dir, "data"));
        string folder = Path.Combine(_dir, "data");
        File.CreateSymbolicLink(Path.Combine(folder, KeyValueStore.FileName + ".tmp"), victim);

        var store = new KeyValueStore(folder, new GameLog(console: false));
        store.SetInt("k", 1);
        Assert.True(store.Save());
        store.SetInt("k", 2);
        Assert.True(store.Save());

        Assert.Equal("precious", File.ReadAllText(victim));
        Assert.Equal(2, new KeyValueStore(folder, new GameLog(console: false)).GetInt("k"));
        // The order of directory entries is not guaranteed, so they are sorted before comparing.
        // The planted link is still there and nothing else is left over.
        Assert.Equal([KeyValueStore.FileName, KeyValueStore.FileName + ".tmp"], Directory.GetFileSystemEntries(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_replace_writes_through_an_exclusive_fresh_name_and_cleans_it_up_when_writing_fails()
    {
        string path = Path.Combine(_dir, "file.json");
        DataFile.Replace(path, s => s.Write("one"u8));
        // The new content goes to a temporary file first, so a failed write leaves "one" in place,
        // and the listing below shows the temporary file gone too.
        Assert.Throws<IOException>(() => DataFile.Replace(path, _ => throw new IOException("disk full")));
        Assert.Equal("one", File.ReadAllText(path));
        Assert.Equal(["file.json"], Directory.GetFileSystemEntries(_dir).Select(Path.GetFileName));
    }

    [Theory]
    [InlineData("plain text", "plain text")]
    [InlineData("key\u001b[31m red", "key\\x1B[31m red")]
    [InlineData("one\n[Error] forged", "one\\n[Error] forged")]
    [InlineData("cr\rtab\tbell\u0007del\u007f", "cr\\rtab\\tbell\\x07del\\x7F")]
    [InlineData("c1\u009b2J line\u2028sep", "c1\\x9B2J line\\u2028sep")]
    [InlineData("ünïcødé stays", "ünïcødé stays")]
    public void Control_characters_are_written_as_escapes(string text, string shown)
    {
        Assert.Equal(shown, GameLog.Escape(text));
    }

    [Fact]
    public void The_log_file_has_every_line_with_its_time_and_no_raw_control_characters_while_memory_keeps_the_text()
    {
        var log = new GameLog(console: false);
        log.OpenFile(_dir);
        log.Info("first");
        log.Warning("a key \"\u001b[2J\nforged\"");
        log.Exception(new InvalidOperationException("bad\u001b"), "a test");
        log.Dispose();

        var lines = File.ReadAllLines(Path.Combine(_dir, "player.log"));
        Assert.StartsWith("Gunsight log, started ", lines[0]);
        Assert.Matches(@"^\s*\d+\.\d{3} first$", lines[1]);
        Assert.Matches(@"^\s*\d+\.\d{3} \[Warning\] a key ""\\x1B\[2J\\nforged""$", lines[2]);
        Assert.Matches(@"^\s*\d+\.\d{3} \[Error\] Exception in a test: InvalidOperationException: bad\\x1B$", lines[3]);
        Assert.DoesNotContain(lines, l => l.Any(c => char.IsControl(c)));
        // Escaping is done for the file only. The index is one lower than in the file, which
        // starts with a header line.
        Assert.Equal("a key \"\u001b[2J\nforged\"", log.Lines[1].Text);
    }

    [Fact]
    public void The_log_is_open_before_the_store_so_what_loading_it_says_is_in_player_log()
    {
        File.WriteAllText(StorePath, "{ damaged");
        // An array is valid JSON but not usable as ad settings, so this file causes an error line
        // of its own.
        File.WriteAllText(Path.Combine(_dir, "ads.json"), "[]");
        var engine = new Engine(new EngineOptions { DataFolder = _dir, LogToConsole = false, Seed = 1 });
        engine.Log.Dispose();

        string file = File.ReadAllText(Path.Combine(_dir, "player.log"));
        Assert.Contains("[Error] The store \"" + StorePath + "\" could not be read", file);
        Assert.Contains("[Error] The ad settings", file);
    }

    [Fact]
    public void One_lock_per_data_folder_until_it_is_released()
    {
        Assert.Equal(DataFolderLockState.Taken, DataFolderLock.TryTake(_dir, out var first, out _));
        Assert.True(first!.Held);

        // The state tells why there is no lock: InUse when another holder has it, Blocked when
        // something other than a file has its name, NotPossible when the folder cannot be made. In
        // the cases below that give no lock, the out value is null and problem holds the
        // explanation.
        Assert.Equal(DataFolderLockState.InUse, DataFolderLock.TryTake(_dir, out var second, out var problem));
        Assert.Null(second);
        Assert.Contains(DataFolderLock.FileName, problem);
        // Another folder is free.
        Assert.Equal(DataFolderLockState.Taken, DataFolderLock.TryTake(Path.Combine(_dir, "other"), out var other, out _));
        other!.Dispose();

        first.Dispose();
        Assert.False(first.Held);
        // Taking the lock again after Dispose shows that releasing it really frees the folder.
        Assert.Equal(DataFolderLockState.Taken, DataFolderLock.TryTake(_dir, out var third, out _));
        third!.Dispose();
    }

    [Theory]
    [InlineData("named pipe")]
    [InlineData("link to /dev/zero")]
    [InlineData("folder")]
    public void A_lock_name_that_is_not_a_file_blocks_the_lock_and_is_never_opened(string kind)
    {
        PlantedFile.At(Path.Combine(_dir, DataFolderLock.FileName), kind);
        // Run under the guard because opening the pipe to lock it could block for good.
        var state = PlantedFile.WithoutHanging(Path.Combine(_dir, DataFolderLock.FileName), () => DataFolderLock.TryTake(_dir, out _, out _));
        Assert.Equal(DataFolderLockState.Blocked, state);
    }

    [Fact]
    public void A_folder_that_cannot_be_made_gives_no_lock_and_no_exception()
    {
        // A regular file stands where a parent folder would be needed, so "sub" cannot be created
        // below it.
        string blocker = Path.Combine(_dir, "file");
        File.WriteAllText(blocker, "x");
        Assert.Equal(DataFolderLockState.NotPossible, DataFolderLock.TryTake(Path.Combine(blocker, "sub"), out var none, out var problem));
        Assert.Null(none);
        Assert.NotNull(problem);
    }
}
