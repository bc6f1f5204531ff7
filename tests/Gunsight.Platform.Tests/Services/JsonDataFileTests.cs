/*
 * Tests JsonDataFile, which loads a JSON object by handing each entry to a callback and acting on
 * the verdict it returns: used, ignored, kept or damaged. Load gathers the verdicts into a single
 * warning, moves a damaged file aside unless it is the player's own, and clears stale temporary
 * files. Save writes the file and returns false when it cannot. The tests share one temporary
 * folder and one log per test, and most of them check that exactly one line was logged.
 * WholeNumber, which decides what counts as an integer, is tested here too.
 */
using System.Text.Json;
using Gunsight.Platform;

namespace Gunsight.Platform.Tests.Services;

/// <summary>The data files' one load and save policy, as the store, the settings, the ad ids and the records share it.</summary>
public sealed class JsonDataFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("gunsight-policy-").FullName;
    private readonly GameLog _log = new(console: false);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// The phrases that log messages are built from: the first names the data and the last closes
    /// the message about a failed save.
    /// </summary>
    private static readonly DataFileWords Words = new("The things", "none are used", "nothing is written this run", "They are kept in memory.");

    /// <summary>
    /// This method hides the File class inside the tests, which is why they write System.IO.File in
    /// full.
    /// </summary>
    private JsonDataFile File(bool playersOwn = false) => new(_dir, "things.json", Words, _log, playersOwn);

    private string FilePath => Path.Combine(_dir, "things.json");

    /// <summary>
    /// A number counts as whole by its value, not its spelling: 50e-1 is 50 / 10 = 5, and
    /// 21474836470e-1 is 2147483647 although its digits alone overflow an int. 51e-1 is 5.1 and
    /// fails. Text that JSON would not accept as a number fails as well, and every failure gives 0.
    /// </summary>
    [Theory]
    [InlineData("5", true, 5)]
    [InlineData("5.0", true, 5)]
    [InlineData("5e0", true, 5)]
    [InlineData("50e-1", true, 5)]
    [InlineData("0.5e1", true, 5)]
    [InlineData("500E-2", true, 5)]
    [InlineData("-7.000", true, -7)]
    [InlineData("-0.0", true, 0)]
    [InlineData("0e999999999", true, 0)]           // a huge exponent on zero costs nothing
    [InlineData("2147483647", true, int.MaxValue)]
    [InlineData("-2147483648", true, int.MinValue)]
    [InlineData("2147483648", false, 0)]
    [InlineData("21474836470e-1", true, int.MaxValue)]
    [InlineData("1e10", false, 0)]
    [InlineData("1e999999999", false, 0)]
    [InlineData("5.5", false, 0)]
    [InlineData("5.0000000000000000000000001", false, 0)] // not 5, though a float or a decimal rounds it to 5
    [InlineData("51e-1", false, 0)]
    [InlineData("05", false, 0)]                   // not how JSON writes a number
    [InlineData("+5", false, 0)]
    [InlineData(" 5", false, 0)]
    [InlineData("5.", false, 0)]
    [InlineData("5e", false, 0)]
    [InlineData("0x10", false, 0)]
    [InlineData("", false, 0)]
    public void A_whole_number_is_decided_on_its_written_digits(string text, bool whole, int value)
    {
        // Tuple items are evaluated from left to right, so n is already set by the call when it is
        // read.
        Assert.Equal((whole, value), (WholeNumber.TryInt32(text, out int n), n));
        // Here the text is wrapped as a JSON string, so the overload for elements must judge
        // quoted digits by the same rules.
        using var quoted = JsonDocument.Parse(JsonSerializer.Serialize(text));
        Assert.Equal((whole, value), (WholeNumber.TryInt32(quoted.RootElement, out n), n));
    }

    /// <summary>
    /// A stale file is removed only if its name has twelve lowercase hex digits between the file
    /// name and .tmp, and only if it is a regular file. The link and the folder below fit the
    /// pattern and still stay.
    /// </summary>
    [Fact]
    public void Only_regular_files_of_the_files_own_temporary_pattern_are_removed_at_load()
    {
        string stale = Path.Combine(_dir, "things.json.0123456789ab.tmp");
        System.IO.File.WriteAllText(stale, "half a save");
        var keep = new[]
        {
            "things.json.0123456789AB.tmp",   // not a name the game makes
            "things.json.0123.tmp",
            "things.json.tmp",
            "other.json.0123456789ab.tmp",
            "things.json.0123456789ab.tmp.bak",
        };
        foreach (var name in keep) System.IO.File.WriteAllText(Path.Combine(_dir, name), "the player's");
        string victim = Path.Combine(_dir, "victim.txt");
        System.IO.File.WriteAllText(victim, "precious");
        System.IO.File.CreateSymbolicLink(Path.Combine(_dir, "things.json.aaaaaaaaaaaa.tmp"), victim);
        Directory.CreateDirectory(Path.Combine(_dir, "things.json.bbbbbbbbbbbb.tmp"));

        // The data file itself does not exist, so the sweep must happen even when the result is
        // Missing.
        Assert.Equal(DataFileLoad.Missing, File().Load((_, _) => DataEntry.Used));

        Assert.False(System.IO.File.Exists(stale));
        foreach (var name in keep) Assert.True(System.IO.File.Exists(Path.Combine(_dir, name)), name);
        Assert.NotNull(new FileInfo(Path.Combine(_dir, "things.json.aaaaaaaaaaaa.tmp")).LinkTarget);
        Assert.Equal("precious", System.IO.File.ReadAllText(victim));
        Assert.True(Directory.Exists(Path.Combine(_dir, "things.json.bbbbbbbbbbbb.tmp")));
    }

    [Fact]
    public void Fifty_thousand_unknown_entries_give_one_warning_with_their_count()
    {
        using (var w = new StreamWriter(FilePath))
        {
            w.Write("{\"good\":1");
            for (int i = 0; i < 50_000; i++) w.Write($",\"unknown{i}\":{i}");
            // One name of 5000 characters brings the unknown entries to 50,001 and tests that the
            // warning stays short.
            w.Write($",\"{new string('k', 5000)}\":0}}");
        }
        int used = 0;
        var load = File().Load((name, _) =>
        {
            if (name != "good") return DataEntry.Ignored("a name it does not know");
            used++;
            return DataEntry.Used;
        });

        Assert.Equal(DataFileLoad.Read, load);
        Assert.Equal(1, used);
        var line = Assert.Single(_log.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains("50001 entries are ignored", line.Text);
        // Five names are written out and the rest are counted: 50001 - 5 = 49996.
        Assert.Contains("\"unknown0\", \"unknown1\", \"unknown2\", \"unknown3\", \"unknown4\" and 49996 more (a name it does not know)", line.Text);
        Assert.True(line.Text.Length < 600, $"the warning is {line.Text.Length} characters");
    }

    [Fact]
    public void Reasons_are_grouped_and_nested_entries_join_the_same_warning()
    {
        System.IO.File.WriteAllText(FilePath, "{\"a\":1,\"b\":2,\"c\":3,\"group\":{\"x\":1,\"y\":2}}");
        JsonDataFile? file = null;
        file = File();
        file.Load((name, value) =>
        {
            if (name == "group")
            {
                // NoteNested adds a verdict for something inside an entry. It is allowed only
                // while Load is running, as the last assertion shows.
                foreach (var p in value.EnumerateObject()) file.NoteNested($"group/{p.Name}", DataEntry.Kept("not readable"));
                return DataEntry.Used;
            }
            // Kept without a reason keeps "b" silently, so the warning counts four entries: a, c
            // and the two in the group.
            return name == "b" ? DataEntry.Kept() : DataEntry.Kept("not readable");
        });
        var line = Assert.Single(_log.Lines).Text;
        Assert.Equal($"The things \"{FilePath}\": 4 entries are kept as written and not used: \"a\", \"c\", \"group/x\", \"group/y\" (not readable).", line);
        Assert.Throws<InvalidOperationException>(() => file.NoteNested("late", DataEntry.Kept("x")));
    }

    /// <summary>
    /// Offsets count bytes from 0. In the first case six bytes come before C3, which opens a
    /// two-byte character but is followed by a quote, so the offset is 6.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { (byte)'{', (byte)'"', (byte)'a', (byte)'"', (byte)':', (byte)'"', 0xC3, (byte)'"', (byte)'}' }, "byte 0xC3 at offset 6")]
    [InlineData(new byte[] { (byte)'{', (byte)'"', 0xFF, (byte)'"', (byte)':', (byte)'1', (byte)'}' }, "byte 0xFF at offset 2")]
    [InlineData(new byte[] { (byte)'{', (byte)'}', 0xE2, 0x82 }, "byte 0xE2 at offset 2")] // the file ends inside a character
    public void Bytes_that_are_not_UTF8_are_damage_moved_aside_or_for_the_players_own_file_not_used(byte[] content, string says)
    {
        foreach (bool playersOwn in new[] { false, true })
        {
            // Both passes share the log, so it is emptied for Assert.Single to count the lines of
            // this pass only.
            _log.Clear();
            System.IO.File.WriteAllBytes(FilePath, content);
            bool handed = false;
            var load = File(playersOwn).Load((_, _) => { handed = true; return DataEntry.Used; });

            Assert.Equal(DataFileLoad.Damaged, load);
            // The bytes are checked before any entry is handed out; even the valid object in the
            // third case never reaches the callback.
            Assert.False(handed);
            var error = Assert.Single(_log.Lines);
            Assert.Contains(says, error.Text);
            string[] aside = Directory.GetFiles(_dir, "things-unreadable-*");
            if (playersOwn)
            {
                Assert.Empty(aside);
                Assert.Equal(content, System.IO.File.ReadAllBytes(FilePath));
            }
            else
            {
                Assert.Equal(content, System.IO.File.ReadAllBytes(Assert.Single(aside)));
                Assert.False(System.IO.File.Exists(FilePath));
                // Removed so that the second pass, which expects nothing moved aside, starts with
                // a clean folder.
                System.IO.File.Delete(aside[0]);
            }
        }
    }

    [Fact]
    public void A_damaged_verdict_stops_the_reading_and_moves_the_file_aside()
    {
        System.IO.File.WriteAllText(FilePath, "{\"a\":1,\"own\":\"five\",\"c\":3}");
        var seen = new List<string>();
        var file = File();
        var load = file.Load((name, _) => { seen.Add(name); return name == "own" ? DataEntry.Damaged("\"own\" is not a whole number") : DataEntry.Used; });

        Assert.Equal(DataFileLoad.Damaged, load);
        // "c" is missing because the damaged verdict for "own" ends the reading at once.
        Assert.Equal(["a", "own"], seen);
        Assert.Contains("(\"own\" is not a whole number); it was moved aside to", Assert.Single(_log.Lines).Text);
        // Saving works after the damage because the bad file has been moved away from the name.
        Assert.True(file.Save(w => { w.WriteStartObject(); w.WriteEndObject(); }));
        Assert.Equal("{}", System.IO.File.ReadAllText(FilePath));
    }

    [Fact]
    public void A_failed_save_is_logged_once_until_one_succeeds()
    {
        string blocker = Path.Combine(_dir, "blocker");
        System.IO.File.WriteAllText(blocker, "x");
        // The folder would have to lie below a regular file, so it can never be created. Load sees
        // this as a missing file, and each Save fails.
        var file = new JsonDataFile(Path.Combine(blocker, "sub"), "things.json", Words, _log);
        Assert.Equal(DataFileLoad.Missing, file.Load((_, _) => DataEntry.Used));
        for (int i = 0; i < 3; i++) Assert.False(file.Save(w => w.WriteNumberValue(1)));
        // Three failed saves leave one line, so repeated saving does not flood the log.
        Assert.EndsWith("They are kept in memory.", Assert.Single(_log.Lines).Text);
        Assert.Throws<InvalidOperationException>(() => File(playersOwn: true).Save(w => w.WriteNumberValue(1)));
    }
}
