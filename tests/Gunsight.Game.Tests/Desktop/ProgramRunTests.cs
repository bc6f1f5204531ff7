/*
 * Launches the built Gunsight.dll in child processes on a temporary data folder and checks the
 * exit code, both output streams and the files left behind. Command builds the start info, Start
 * launches the child and records it for Dispose, and Finish drains its output and waits for its
 * end; Run joins Start and Finish for a copy that ends by itself. Tests that need a copy still
 * running give it a huge frame count, then call WaitUntilHeld and WaitUntilTheStoreSettles before
 * they touch the folder. Plant prepares the damaged folders of the last theory. xUnit builds a new
 * instance for each case, so cases share neither folder nor process list.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Gunsight.Platform;

namespace Gunsight.Game.Tests.Desktop;

/// <summary>The built program as a player or a script starts it: its console, its data folder lock, its signals.</summary>
public sealed class ProgramRunTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("gunsight-run-").FullName;
    /// <summary>
    /// Start adds each child here, so Dispose can stop it when a failed assertion or a time-out
    /// leaves a test early.
    /// </summary>
    private readonly List<Process> _started = new();

    /// <summary>
    /// Children are stopped before the folder goes, because a running copy could still write into
    /// it during the deletion.
    /// </summary>
    public void Dispose()
    {
        foreach (var p in _started)
        {
            // The child can end by itself between the HasExited check and Kill; the exception from
            // that race means there is nothing left to stop.
            try { if (!p.HasExited) p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            p.Dispose();
        }
        // Kill does not wait for the child's end, so a deletion that fails with an I/O error
        // leaves the folder behind instead of failing the test.
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    private static readonly string Program = Path.Combine(AppContext.BaseDirectory, "Gunsight.dll");

    /// <summary>
    /// Without a user the command is "dotnet Gunsight.dll args"; with "65534" it becomes "setpriv
    /// --reuid=65534 --regid=65534 --clear-groups dotnet Gunsight.dll args". ArgumentList hands
    /// over each entry as one argument, so a folder path with spaces needs no quoting.
    /// </summary>
    private static ProcessStartInfo Command(IEnumerable<string> args, string? asUser = null)
    {
        // The dotnet command line sets this variable to its own host, so the child runs on the
        // same one as the tests; otherwise the PATH decides.
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var start = new ProcessStartInfo(asUser == null ? dotnet : "setpriv")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // setpriv reads its own options up to the first plain word, so the host must come after
        // them. Clearing the groups drops any extra rights root's groups would give.
        if (asUser != null)
            foreach (var a in new[] { $"--reuid={asUser}", $"--regid={asUser}", "--clear-groups", dotnet }) start.ArgumentList.Add(a);
        start.ArgumentList.Add(Program);
        foreach (var a in args) start.ArgumentList.Add(a);
        return start;
    }

    private Process Start(IEnumerable<string> args, string? asUser = null)
    {
        var p = Process.Start(Command(args, asUser))!;
        _started.Add(p);
        return p;
    }

    /// <summary>
    /// A child that outlives the limit makes WaitForExitAsync throw, which fails the test; Dispose
    /// then kills it.
    /// </summary>
    private static async Task<(int code, string stdout, string stderr)> Finish(Process p, int seconds = 120)
    {
        // Both reads start before the wait: a child that fills a pipe nobody reads would block on
        // its write and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));
        await p.WaitForExitAsync(timeout.Token);
        return (p.ExitCode, await stdout, await stderr);
    }

    private async Task<(int code, string stdout, string stderr)> Run(params string[] args) => await Finish(Start(args));

    /// <summary>Waits until a started copy holds the folder (it is past its start-up).</summary>
    private static void WaitUntilHeld(string folder, Process p)
    {
        // Polls by trying to take the lock itself: the answer InUse proves that the child has it.
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            // A child that has ended will never take the folder, so this fails at once instead of
            // after the full minute.
            Assert.False(p.HasExited, "the first copy is still running");
            if (DataFolderLock.TryTake(folder, out var probe, out _) == DataFolderLockState.InUse) return;
            // The probe may have won the lock before the child got to it; it must let go before
            // the sleep, or the child could not take the folder.
            probe?.Dispose();
            Thread.Sleep(50);
        }
        Assert.Fail("the first copy never took the folder");
    }

    /// <summary>
    /// Waits until a started copy has done its start-up writing: the store is there and neither it
    /// nor the folder's list of files has changed for a whole second. The boot saves the store once
    /// for every entry it creates, so one entry being in the file does not mean the last save is done.
    /// </summary>
    private static async Task WaitUntilTheStoreSettles(string folder, Process p)
    {
        string storePath = Path.Combine(folder, KeyValueStore.FileName);
        var clock = Stopwatch.StartNew();
        string? last = null;
        // Moves forward at each change. With the last change seen at 0.40 s, the wait ends at the
        // first poll from 1.40 s on.
        var unchangedSince = TimeSpan.Zero;
        while (clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            Assert.False(p.HasExited, "the first copy is still running");
            string? now = FolderAndStore(folder, storePath);
            // A null counts as a change even after another null, so the quiet second cannot begin
            // before there is a store to read.
            if (now == null || now != last)
            {
                last = now;
                unchangedSince = clock.Elapsed;
            }
            else if (clock.Elapsed - unchangedSince >= TimeSpan.FromSeconds(1)) return;
            await Task.Delay(50);
        }
        Assert.Fail($"the store \"{storePath}\" never stopped changing");
    }

    // The folder's entries and the store's text, or null while there is no store to read.
    private static string? FolderAndStore(string folder, string storePath)
    {
        // The existence check does not cover the read after it: the store can be replaced or held
        // by the child in between. That I/O error becomes null, and the caller polls again.
        try
        {
            if (!File.Exists(storePath)) return null;
            // The file system promises no order, so the names are sorted; otherwise the same
            // entries could look like a change.
            var entries = Directory.GetFileSystemEntries(folder).Order(StringComparer.Ordinal);
            return string.Join("\n", entries) + "\n\n" + File.ReadAllText(storePath);
        }
        catch (IOException) { return null; }
    }

    /// <summary>
    /// Reads the file anew at each use, so it shows what the child has written up to that moment.
    /// </summary>
    private string PlayerLog => File.ReadAllText(Path.Combine(_folder, "player.log"));

    [Fact]
    public async Task A_headless_mission_prints_only_its_result_line_and_the_log_file_has_every_line_with_its_time()
    {
        var (code, stdout, stderr) = await Run("--headless", "--autoplay", "--level", "1", "--mute", "--seed", "3", "--data-dir", _folder);

        Assert.Equal(0, code);
        // Dropping empty entries keeps the line feed at the end from counting as a second line.
        var line = Assert.Single(stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("mission level=1 result=won", line);
        Assert.Equal("", stderr);
        var log = File.ReadAllLines(Path.Combine(_folder, "player.log"));
        Assert.True(log.Length > 5, "the game's lines are in the file");
        // The first line is exempt from the time check. The others need seconds with three
        // decimals and a space in front of the text, as in "  12.345 Ran".
        Assert.All(log.Skip(1), l => Assert.Matches(@"^\s*\d+\.\d{3} ", l));
        Assert.Contains(log, l => System.Text.RegularExpressions.Regex.IsMatch(l, @"^\s*\d+\.\d{3} Ran \d+ frames without a window"));
    }

    [Fact]
    public async Task Verbose_echoes_the_whole_log_to_the_console()
    {
        var (code, stdout, _) = await Run("--headless", "--level", "1", "--frames", "20", "--mute", "--verbose", "--data-dir", _folder);
        Assert.Equal(0, code);
        // This finds the text anywhere in the output. The check after it wants it at the start of
        // a line, and the line feed put before the output lets the very first line match too.
        Assert.Contains("Ran 20 frames without a window; scene \"GamePlay\"", stdout);
        // The console has the texts as they are, without the file's times.
        Assert.Contains("\nRan 20 frames", "\n" + stdout);
    }

    [Fact]
    public async Task A_store_key_with_terminal_codes_cannot_forge_a_console_line()
    {
        // The file holds JSON escapes, which decode to a key with a real escape character, a line
        // feed and then "[Error] forged". Printed raw, it would colour the console and begin a
        // line of its own.
        File.WriteAllText(Path.Combine(_folder, KeyValueStore.FileName), "{\"\\u001b[31m\\n[Error] forged\\u001b[0m\": \"x\"}");
        var (code, stdout, stderr) = await Run("--headless", "--frames", "5", "--mute", "--data-dir", _folder);
        Assert.Equal(0, code);
        var console = stdout + stderr;
        Assert.DoesNotContain('\u001b', console);
        Assert.DoesNotContain(console.Split('\n'), l => l.StartsWith("[Error] forged", StringComparison.Ordinal));
        Assert.Contains("[Warning] The store", stderr);
        // The warning must show the key with its control characters spelled out as visible text,
        // so the forged part stays in the middle of the line.
        Assert.Contains("\\x1B[31m\\n[Error] forged", stderr);
        Assert.DoesNotContain('\u001b', PlayerLog);
    }

    [Fact]
    public async Task A_second_copy_on_the_same_folder_says_so_and_leaves_the_files_alone_and_kill_9_leaves_no_stale_lock()
    {
        // The frame count is far beyond what the test waits for, so this copy runs until it is
        // killed.
        var first = Start(["--headless", "--frames", "2000000000", "--mute", "--data-dir", _folder]);
        WaitUntilHeld(_folder, first);
        // The snapshots below need a quiet folder: a late save by the first copy would look like a
        // change made by the second.
        await WaitUntilTheStoreSettles(_folder, first);
        string store = File.ReadAllText(Path.Combine(_folder, KeyValueStore.FileName));
        var before = Directory.GetFileSystemEntries(_folder).Order(StringComparer.Ordinal).ToArray();

        var (code, stdout, stderr) = await Run("--headless", "--autoplay", "--level", "1", "--mute", "--data-dir", _folder);

        Assert.Equal(1, code);
        Assert.Equal("", stdout);
        Assert.Contains($"the game is already running with the data folder \"{_folder}\"", stderr);
        Assert.Equal(before, Directory.GetFileSystemEntries(_folder).Order(StringComparer.Ordinal).ToArray());
        Assert.Equal(store, File.ReadAllText(Path.Combine(_folder, KeyValueStore.FileName)));

        first.Kill(); // SIGKILL: no clean-up runs
        // Kill returns before the process is gone, and the lock is only sure to be free once it
        // has ended.
        await first.WaitForExitAsync();
        Assert.Equal(DataFolderLockState.Taken, DataFolderLock.TryTake(_folder, out var free, out _));
        // The test holds the lock itself now and must release it, or the next run would be refused
        // as a second copy.
        free!.Dispose();
        var (again, _, _) = await Run("--headless", "--frames", "5", "--mute", "--data-dir", _folder);
        Assert.Equal(0, again);
    }

    [Theory]
    [InlineData("HUP")]
    [InlineData("TERM")]
    public async Task A_closed_terminal_or_a_termination_request_ends_the_run_cleanly_with_its_final_save(string signal)
    {
        var p = Start(["--headless", "--frames", "2000000000", "--mute", "--data-dir", _folder]);
        WaitUntilHeld(_folder, p);
        await WaitUntilTheStoreSettles(_folder, p);
        // Deleted only after the start-up saves are over, so a store found at the end can only
        // come from a save made after this point.
        File.Delete(Path.Combine(_folder, KeyValueStore.FileName)); // the final save writes it again

        // Process.Kill sends SIGKILL on Unix, which a program cannot handle, so the kill command
        // delivers the named signal instead.
        using (var kill = Process.Start("kill", ["-" + signal, p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) kill.WaitForExit();
        var (code, _, stderr) = await Finish(p, 60);

        Assert.Equal(0, code);
        Assert.Equal("", stderr);
        Assert.Contains("frames without a window", PlayerLog);
        Assert.Contains(PPs.PPMAX_LEVEL, File.ReadAllText(Path.Combine(_folder, KeyValueStore.FileName)));
    }

    [Fact]
    public async Task A_store_the_player_may_not_read_is_neither_moved_nor_written_and_the_game_says_so()
    {
        if (OperatingSystem.IsWindows()) return; // file modes are a Unix matter
        string storePath = Path.Combine(_folder, KeyValueStore.FileName);
        File.WriteAllText(storePath, "{\"" + PPs.PPMAX_LEVEL + "\": 5}");
        bool root = Environment.UserName == "root";
        string? user = null;
        if (root)
        {
            // The superuser reads every file: the game runs as an ordinary user, the store stays root's own.
            File.SetUnixFileMode(_folder, (UnixFileMode)Convert.ToInt32("777", 8));
            // The open folder lets the ordinary user create the lock and the log in it, while the
            // store stays readable and writable for its owner, root, alone.
            File.SetUnixFileMode(storePath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            user = "65534";
        }
        else File.SetUnixFileMode(storePath, UnixFileMode.None);

        var (code, _, stderr) = await Finish(Start(["--headless", "--level", "2", "--frames", "30", "--mute", "--data-dir", _folder], user));

        Assert.Equal(0, code);
        Assert.Contains($"The store \"{storePath}\" cannot be read", stderr);
        Assert.Contains("progress is kept in memory for this run", stderr);
        Assert.Empty(Directory.GetFileSystemEntries(_folder, "store-unreadable-*"));
        // Without root the test took its own read right away above and needs it back to compare
        // the text.
        if (!root) File.SetUnixFileMode(storePath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Assert.Equal("{\"" + PPs.PPMAX_LEVEL + "\": 5}", File.ReadAllText(storePath));
        Assert.Contains("cannot be read", PlayerLog);
    }

    /// <summary>
    /// .NET has no call of its own for making a named pipe. The result is 0 on success, which Plant
    /// asserts.
    /// </summary>
    [DllImport("libc.so.6", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    /// <summary>
    /// Puts the single byte 0xFF, which valid UTF-8 never contains, wherever the text has the four
    /// characters \xFF. For {"x":"\xFF"} the result is 6 bytes, the 0xFF and 2 more, 9 in all.
    /// </summary>
    private static byte[] WithFF(string text) =>
        text.Split("\\xFF").Select(System.Text.Encoding.UTF8.GetBytes).Aggregate((a, b) => [.. a, 0xFF, .. b]);

    // What the folder holds before the start, and the extra arguments of the run.
    private void Plant(string kind)
    {
        string F(string name) => Path.Combine(_folder, name);
        // The names must match the InlineData of the theory below; a misspelled one throws rather
        // than testing an undamaged folder.
        switch (kind)
        {
            case "store: not UTF-8 in a value": File.WriteAllBytes(F("store.json"), WithFF("{\"x\":\"\\xFF\"}")); break;
            case "store: not UTF-8 in a key": File.WriteAllBytes(F("store.json"), WithFF("{\"\\xFF\":1}")); break;
            case "store: not UTF-8 in a nested value": File.WriteAllBytes(F("store.json"), WithFF("{\"x\":{\"y\":[\"\\xFF\"]}}")); break;
            case "store: max_level 5.0": File.WriteAllText(F("store.json"), $"{{\"{PPs.PPMAX_LEVEL}\":5.0,\"{PPs.PPCURR_LEVEL}\":5}}"); break;
            case "store: max_level 5.5": File.WriteAllText(F("store.json"), $"{{\"{PPs.PPMAX_LEVEL}\":5.5,\"{PPs.PPCURR_LEVEL}\":5}}"); break;
            case "settings: not UTF-8 in a value": File.WriteAllBytes(F("settings.json"), WithFF("{\"antiAliasing\":\"\\xFF\"}")); break;
            case "settings: not UTF-8 in a key": File.WriteAllBytes(F("settings.json"), WithFF("{\"\\xFF\":true}")); break;
            case "settings: not UTF-8 in a nested value": File.WriteAllBytes(F("settings.json"), WithFF("{\"later\":{\"a\":\"\\xFF\"}}")); break;
            case "ads: not UTF-8 in a value": File.WriteAllBytes(F("ads.json"), WithFF("{\"appId\":\"\\xFF\"}")); break;
            case "ads: not UTF-8 in a key": File.WriteAllBytes(F("ads.json"), WithFF("{\"\\xFF\":\"a\"}")); break;
            case "ads: not UTF-8 in a nested value": File.WriteAllBytes(F("ads.json"), WithFF("{\"x\":{\"a\":\"\\xFF\"}}")); break;
            case "ads: 50000 unknown keys":
                File.WriteAllText(F("ads.json"), "{" + string.Join(",", Enumerable.Range(0, 50_000).Select(i => $"\"k{i}\":{i}")) + "}");
                break;
            case "lock: a folder": Directory.CreateDirectory(F(DataFolderLock.FileName)); break;
            case "lock: a named pipe": Assert.Equal(0, MakeFifo(F(DataFolderLock.FileName), Convert.ToUInt32("644", 8))); break;
            case "lock: a link to /dev/null": File.CreateSymbolicLink(F(DataFolderLock.FileName), "/dev/null"); break;
            // The mode shuts out even the file's owner, though not root, so under root the theory
            // starts the game as another user. That user needs the open folder to work in it.
            case "lock: a file that may not be opened":
                File.WriteAllText(F(DataFolderLock.FileName), "");
                File.SetUnixFileMode(F(DataFolderLock.FileName), UnixFileMode.None);
                File.SetUnixFileMode(_folder, (UnixFileMode)Convert.ToInt32("777", 8));
                break;
            // Two names carry 12 hexadecimal digits before .tmp and must be gone after the run;
            // the third does not and must survive.
            case "leftover temporary files":
                File.WriteAllText(F("store.json.0123456789ab.tmp"), "{\"half");
                File.WriteAllText(F("settings.json.ba9876543210.tmp"), "{");
                File.WriteAllText(F("store.json.mine.tmp"), "the player's");
                break;
            default: throw new ArgumentException(kind);
        }
    }

    /// <summary>
    /// A null in the last column means that standard error must stay empty.
    /// </summary>
    [Theory]
    // case,                                   exit, standard error holds
    [InlineData("store: not UTF-8 in a value", 0, "moved aside")]
    [InlineData("store: not UTF-8 in a key", 0, "moved aside")]
    [InlineData("store: not UTF-8 in a nested value", 0, "moved aside")]
    [InlineData("store: max_level 5.0", 0, null)]
    [InlineData("store: max_level 5.5", 0, "is 5.5, not a whole number")]
    [InlineData("settings: not UTF-8 in a value", 0, "moved aside")]
    [InlineData("settings: not UTF-8 in a key", 0, "moved aside")]
    [InlineData("settings: not UTF-8 in a nested value", 0, "moved aside")]
    [InlineData("ads: not UTF-8 in a value", 0, "the authored ad ids are used")]
    [InlineData("ads: not UTF-8 in a key", 0, "the authored ad ids are used")]
    [InlineData("ads: not UTF-8 in a nested value", 0, "the authored ad ids are used")]
    [InlineData("ads: 50000 unknown keys", 0, "50000 entries are ignored")]
    [InlineData("lock: a folder", 1, "is in the way: it is a folder")]
    [InlineData("lock: a named pipe", 1, "is in the way: it is a named pipe")]
    [InlineData("lock: a link to /dev/null", 1, "is in the way: it is a character device")]
    [InlineData("lock: a file that may not be opened", 1, "is in the way: it cannot be opened")]
    [InlineData("leftover temporary files", 0, null)]
    public async Task The_program_started_on_a_damaged_folder_ends_as_it_says_and_never_aborts_or_spins(string kind, int exit, string? says)
    {
        if (!OperatingSystem.IsLinux()) return; // pipes, links to devices and file modes as Linux has them
        Plant(kind);
        // The menu's boot reads the store; a mission of level 1 plays on it, headless, to its result.
        string[] args = kind.StartsWith("settings", StringComparison.Ordinal)
            ? ["--headless", "--autoplay", "--level", "1", "--fixed-dt", "0.05", "--mute", "--data-dir", _folder]
            : ["--headless", "--frames", "30", "--mute", "--data-dir", _folder];
        // The superuser opens any file: that case runs as an ordinary user.
        string? user = kind == "lock: a file that may not be opened" && Environment.UserName == "root" ? "65534" : null;

        // A child that spins or hangs on the planted entry runs into the 90 seconds and fails the
        // case.
        var (code, stdout, stderr) = await Finish(Start(args, user), 90);

        Assert.Equal(exit, code);
        Assert.DoesNotContain("Unhandled exception", stderr);
        if (says == null) Assert.Equal("", stderr);
        else Assert.Contains(says, stderr);
        // The empty piece after the last line feed counts too, so at most 8 finished lines pass.
        Assert.True(stderr.Split('\n').Length < 10, $"standard error has {stderr.Split('\n').Length} lines");
        if (kind.StartsWith("settings", StringComparison.Ordinal)) Assert.StartsWith("mission level=1 result=", stdout);
        switch (kind)
        {
            case "store: max_level 5.0":
                Assert.Contains($"\"{PPs.PPMAX_LEVEL}\":5", File.ReadAllText(Path.Combine(_folder, KeyValueStore.FileName)));
                break;
            case "ads: 50000 unknown keys":
                // One log line for each ignored key would take at least 50,000 bytes, so the limit
                // of 10,000 proves that they are summed up.
                Assert.InRange(new FileInfo(Path.Combine(_folder, "player.log")).Length, 1, 10_000);
                break;
            case "leftover temporary files":
                Assert.Equal(["store.json.mine.tmp"], Directory.GetFiles(_folder, "*.tmp").Select(Path.GetFileName));
                break;
        }
    }
}
