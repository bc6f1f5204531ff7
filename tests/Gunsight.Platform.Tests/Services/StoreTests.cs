/*
 * Exercises saving and loading of the key-value store, the log's file rotation, identifier checks
 * and address opening, mostly against real files in a temporary folder. xUnit builds a new
 * instance for each test case, so _dir is never shared, and Dispose clears it afterwards. Open
 * starts a store over that folder; a second Open sees only what the first one saved, which is how
 * persistence is proved.
 */
using Gunsight.Platform;

namespace Gunsight.Platform.Tests.Services;

public sealed class StoreTests : IDisposable
{
    /// <summary>
    /// Only the name is made here; the folder appears when a store, a log or a test creates it.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "gunsight-store-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A test that never made the folder lands here too: DirectoryNotFoundException is an
        // IOException, so it is swallowed.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private KeyValueStore Open(GameLog? log = null) => new(_dir, log ?? new GameLog(console: false));

    [Fact]
    public void Values_survive_a_save_and_a_fresh_open()
    {
        var s = Open();
        Assert.False(s.HasKey("a"));
        Assert.Equal(0, s.GetInt("a"));
        Assert.Equal(5, s.GetInt("a", 5));
        s.SetInt("a", 3);
        s.SetInt("b", int.MinValue);
        // Set and deleted before the save, so "c" must not reach the file at all.
        s.SetInt("c", 1);
        s.DeleteKey("c");
        Assert.True(s.Save());

        var again = Open();
        Assert.Equal(3, again.GetInt("a"));
        Assert.Equal(int.MinValue, again.GetInt("b"));
        Assert.False(again.HasKey("c"));
    }

    [Fact]
    public void A_save_interrupted_before_the_rename_leaves_the_old_file_whole()
    {
        var s = Open();
        s.SetInt("level", 4);
        s.Save();
        // A crash mid-save leaves a partial temporary file beside the store.
        File.WriteAllText(Path.Combine(_dir, KeyValueStore.FileName + ".tmp"), "{\"level\": 9, \"trunc");
        // The partial file holds level 9 and the finished one 4, so reading 4 shows that the load
        // ignores the temporary file.
        var again = Open();
        Assert.Equal(4, again.GetInt("level"));
    }

    /// <summary>
    /// The cases include broken syntax, valid JSON that is an array instead of an object, text
    /// after a complete object, and a doubled byte order mark.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("")]
    [InlineData("{\"a\": 1} trailing")]
    [InlineData("\uFEFF\uFEFF{}")]
    public void An_unreadable_store_is_moved_aside_logged_once_and_the_game_starts_empty(string content)
    {
        // The bad file has to exist before the store opens, so the test makes the folder itself.
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, KeyValueStore.FileName), content);
        var log = new GameLog(console: false);
        var s = Open(log);
        Assert.Empty(s.Entries);
        Assert.Single(log.Lines, l => l.Level == LogLevel.Error);
        Assert.False(File.Exists(Path.Combine(_dir, KeyValueStore.FileName)));
        Assert.Single(Directory.GetFiles(_dir, "store-unreadable-*.json"));
        // Moving the bad file aside frees the store's name, so a later save and reopen work
        // normally.
        s.SetInt("x", 1);
        Assert.True(s.Save());
        Assert.Equal(1, Open().GetInt("x"));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_logs_once_and_keeps_values_in_memory()
    {
        // A file where the folder should be: nothing can be created under it.
        File.WriteAllText(_dir, "blocker");
        try
        {
            var log = new GameLog(console: false);
            var s = new KeyValueStore(Path.Combine(_dir, "sub"), log);
            s.SetInt("k", 2);
            Assert.False(s.Save());
            // The second failure must return false again without adding a second error line.
            Assert.False(s.Save());
            Assert.Equal(2, s.GetInt("k"));
            var line = Assert.Single(log.Lines, l => l.Level == LogLevel.Error);
            // The system's reason sits inside the sentence: one full stop, not two.
            Assert.DoesNotContain("..", line.Text);
            Assert.Contains(". Progress is kept in memory", line.Text);
        }
        finally { File.Delete(_dir); }
    }

    [Fact]
    public void The_log_keeps_the_previous_run_beside_the_current_one()
    {
        var first = new GameLog(console: false);
        first.OpenFile(_dir);
        first.Info("run one");
        // Disposed before the next log opens the same folder, where "run one" moves from
        // player.log to player-prev.log.
        first.Dispose();
        var second = new GameLog(console: false);
        second.OpenFile(_dir);
        second.Info("run two");
        second.Dispose();
        Assert.Contains("run one", File.ReadAllText(Path.Combine(_dir, "player-prev.log")));
        Assert.Contains("run two", File.ReadAllText(Path.Combine(_dir, "player.log")));
    }

    [Theory]
    [InlineData("org.gunsight.game", true)]
    [InlineData("com.example.tank_2", true)]
    [InlineData("nodots", false)]
    [InlineData("org.gunsight;rm -rf", false)]
    [InlineData("org..game", false)]
    [InlineData("", false)]
    public void Application_identifiers_must_be_reverse_domain(string id, bool valid)
    {
        Assert.Equal(valid, Application.IsValidIdentifier(id));
        // The engine's constructor applies the same rule. Assert.Throws wants exactly
        // ArgumentException; a derived type would fail.
        if (!valid) Assert.Throws<ArgumentException>(() => new Engine(new EngineOptions { ApplicationId = id, LogToConsole = false, LogFile = false }));
    }

    [Fact]
    public void Opening_an_address_that_fails_is_logged_not_thrown()
    {
        var e = TestEngine.Create();
        e.App.UrlOpener = _ => throw new InvalidOperationException("no opener");
        e.App.OpenUrl("market://details?id=org.gunsight.game");
        Assert.Contains(e.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("could not be opened"));
        // The address is recorded even though the opener threw.
        Assert.Equal(new[] { "market://details?id=org.gunsight.game" }, e.App.OpenedUrls);
    }

    [Fact]
    public void Without_a_data_folder_the_engine_keeps_store_and_log_in_memory_even_with_the_log_file_asked_for()
    {
        var e = new Engine(new EngineOptions { DataFolder = null, LogToConsole = false, LogFile = true });
        Assert.Null(e.App.DataFolder);
        Assert.Null(e.Store.FilePath);
        e.Store.SetInt("level", 3);
        // With no file path there is nothing to write, and Save still reports success.
        Assert.True(e.Store.Save());
        e.Log.Info("kept in memory");
        Assert.Contains(e.Log.Lines, l => l.Text == "kept in memory");
        Assert.DoesNotContain(e.Log.Lines, l => l.Level == LogLevel.Error);
        e.Log.Dispose();
    }
}
