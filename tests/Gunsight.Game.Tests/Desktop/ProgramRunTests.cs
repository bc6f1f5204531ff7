using System.Diagnostics;
using Gunsight.Platform;

namespace Gunsight.Game.Tests.Desktop;

/// <summary>The built program as a player or a script starts it: its console, its data folder lock, its signals.</summary>
public sealed class ProgramRunTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("gunsight-run-").FullName;
    private readonly List<Process> _started = new();

    public void Dispose()
    {
        foreach (var p in _started)
        {
            try { if (!p.HasExited) p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            p.Dispose();
        }
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    private static readonly string Program = Path.Combine(AppContext.BaseDirectory, "Gunsight.dll");

    private static ProcessStartInfo Command(IEnumerable<string> args, string? asUser = null)
    {
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var start = new ProcessStartInfo(asUser == null ? dotnet : "setpriv")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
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

    private static async Task<(int code, string stdout, string stderr)> Finish(Process p, int seconds = 120)
    {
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
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            Assert.False(p.HasExited, "the first copy is still running");
            if (DataFolderLock.TryTake(folder, out var probe, out _) == DataFolderLockState.InUse) return;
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
        var unchangedSince = TimeSpan.Zero;
        while (clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            Assert.False(p.HasExited, "the first copy is still running");
            string? now = FolderAndStore(folder, storePath);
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
        try
        {
            if (!File.Exists(storePath)) return null;
            var entries = Directory.GetFileSystemEntries(folder).Order(StringComparer.Ordinal);
            return string.Join("\n", entries) + "\n\n" + File.ReadAllText(storePath);
        }
        catch (IOException) { return null; }
    }

    private string PlayerLog => File.ReadAllText(Path.Combine(_folder, "player.log"));

    [Fact]
    public async Task A_headless_mission_prints_only_its_result_line_and_the_log_file_has_every_line_with_its_time()
    {
        var (code, stdout, stderr) = await Run("--headless", "--autoplay", "--level", "1", "--mute", "--seed", "3", "--data-dir", _folder);

        Assert.Equal(0, code);
        var line = Assert.Single(stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("mission level=1 result=won", line);
        Assert.Equal("", stderr);
        var log = File.ReadAllLines(Path.Combine(_folder, "player.log"));
        Assert.True(log.Length > 5, "the game's lines are in the file");
        Assert.All(log.Skip(1), l => Assert.Matches(@"^\s*\d+\.\d{3} ", l));
        Assert.Contains(log, l => System.Text.RegularExpressions.Regex.IsMatch(l, @"^\s*\d+\.\d{3} Ran \d+ frames without a window"));
    }

    [Fact]
    public async Task Verbose_echoes_the_whole_log_to_the_console()
    {
        var (code, stdout, _) = await Run("--headless", "--level", "1", "--frames", "20", "--mute", "--verbose", "--data-dir", _folder);
        Assert.Equal(0, code);
        Assert.Contains("Ran 20 frames without a window; scene \"GamePlay\"", stdout);
        // The console has the texts as they are, without the file's times.
        Assert.Contains("\nRan 20 frames", "\n" + stdout);
    }

    [Fact]
    public async Task A_store_key_with_terminal_codes_cannot_forge_a_console_line()
    {
        File.WriteAllText(Path.Combine(_folder, KeyValueStore.FileName), "{\"\\u001b[31m\\n[Error] forged\\u001b[0m\": \"x\"}");
        var (code, stdout, stderr) = await Run("--headless", "--frames", "5", "--mute", "--data-dir", _folder);
        Assert.Equal(0, code);
        var console = stdout + stderr;
        Assert.DoesNotContain('\u001b', console);
        Assert.DoesNotContain(console.Split('\n'), l => l.StartsWith("[Error] forged", StringComparison.Ordinal));
        Assert.Contains("[Warning] The store", stderr);
        Assert.Contains("\\x1B[31m\\n[Error] forged", stderr);
        Assert.DoesNotContain('\u001b', PlayerLog);
    }

    [Fact]
    public async Task A_second_copy_on_the_same_folder_says_so_and_leaves_the_files_alone_and_kill_9_leaves_no_stale_lock()
    {
        var first = Start(["--headless", "--frames", "2000000000", "--mute", "--data-dir", _folder]);
        WaitUntilHeld(_folder, first);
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
        await first.WaitForExitAsync();
        Assert.Equal(DataFolderLockState.Taken, DataFolderLock.TryTake(_folder, out var free, out _));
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
        File.Delete(Path.Combine(_folder, KeyValueStore.FileName)); // the final save writes it again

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
            File.SetUnixFileMode(storePath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            user = "65534";
        }
        else File.SetUnixFileMode(storePath, UnixFileMode.None);

        var (code, _, stderr) = await Finish(Start(["--headless", "--level", "2", "--frames", "30", "--mute", "--data-dir", _folder], user));

        Assert.Equal(0, code);
        Assert.Contains($"The store \"{storePath}\" cannot be read", stderr);
        Assert.Contains("progress is kept in memory for this run", stderr);
        Assert.Empty(Directory.GetFileSystemEntries(_folder, "store-unreadable-*"));
        if (!root) File.SetUnixFileMode(storePath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Assert.Equal("{\"" + PPs.PPMAX_LEVEL + "\": 5}", File.ReadAllText(storePath));
        Assert.Contains("cannot be read", PlayerLog);
    }
}
