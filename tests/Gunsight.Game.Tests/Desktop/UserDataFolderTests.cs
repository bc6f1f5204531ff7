/*
 * Checks where the per-user data folder lands on each system and what the program does when that
 * folder cannot be made. The resolving tests call UserDataFolder.Resolve directly with a fake
 * environment lookup and home path, so the real environment plays no part. The last test starts
 * the built program as a child process with a data home that cannot hold a folder, then reads its
 * exit code, its output and what it left on disk.
 */
using System.Diagnostics;
using Gunsight.Desktop;

namespace Gunsight.Game.Tests.Desktop;

public class UserDataFolderTests
{
    public static TheoryData<HostSystem, string?, string?, string?, string?> Folders => new()
    {
        // system, XDG_DATA_HOME, LOCALAPPDATA, HOME, expected (null: none)
        { HostSystem.Linux, null, null, "/home/p", "/home/p/.local/share/Gunsight" },
        { HostSystem.Linux, "/data/p", null, "/home/p", "/data/p/Gunsight" },
        { HostSystem.Linux, "relative/dir", null, "/home/p", "/home/p/.local/share/Gunsight" },
        { HostSystem.Linux, "", null, "/home/p", "/home/p/.local/share/Gunsight" },
        { HostSystem.Linux, "/data/p", null, null, "/data/p/Gunsight" },
        { HostSystem.Linux, null, null, null, null },
        { HostSystem.Linux, null, null, "", null },
        { HostSystem.MacOS, "/data/p", null, "/Users/p", "/Users/p/Library/Application Support/Gunsight" },
        { HostSystem.MacOS, null, null, null, null },
    };

    [Theory]
    [MemberData(nameof(Folders))]
    public void The_per_user_folder_follows_each_systems_convention(HostSystem system, string? xdg, string? local, string? home, string? expected)
    {
        // Any name other than these two reads as unset, so a row's result depends on nothing but
        // the row.
        string? Env(string name) => name switch { "XDG_DATA_HOME" => xdg, "LOCALAPPDATA" => local, _ => null };

        var folder = UserDataFolder.Resolve(system, Env, home, out var problem);

        // Joined paths can carry the separator of the machine running the test, so
        // /data/p\Gunsight on Windows is folded to /data/p/Gunsight before comparing.
        Assert.Equal(expected, folder?.Replace('\\', '/'));
        if (expected == null) Assert.False(string.IsNullOrEmpty(problem));
        else Assert.Null(problem);
    }

    [Fact]
    public void On_Windows_the_folder_is_in_the_local_application_data()
    {
        // Path rules of the machine running the test decide what counts as absolute; a Unix path stands in for C:\ there.
        string local = OperatingSystem.IsWindows() ? @"C:\Users\p\AppData\Local" : "/Users/p/AppData/Local";
        var folder = UserDataFolder.Resolve(HostSystem.Windows, n => n == "LOCALAPPDATA" ? local : null, null, out var problem);
        Assert.Equal(Path.Combine(local, "Gunsight"), folder);
        Assert.Null(problem);
        // A home folder is given but the variable is not, and the result is still null: Windows
        // does not fall back to the home folder.
        Assert.Null(UserDataFolder.Resolve(HostSystem.Windows, _ => null, "/home/p", out problem));
        Assert.Contains("LOCALAPPDATA", problem);
    }

    [Fact]
    public async Task An_uncreatable_default_folder_stops_the_program_with_exit_1_and_a_message_naming_it_and_the_option()
    {
        string home = TestGames.NewDataFolder("home");
        Directory.CreateDirectory(home);
        string program = Path.Combine(AppContext.BaseDirectory, "Gunsight.dll");
        // Uses the dotnet host that DOTNET_HOST_PATH names, if it is set, and otherwise the one
        // found on the PATH.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { program, "--headless", "--frames", "1" }) start.ArgumentList.Add(arg);
        // A folder under /proc can never be made; on other systems a file stands where the folder would go.
        string blocked = OperatingSystem.IsLinux() ? "/proc/gunsight-no-such-place" : Path.Combine(home, "a-file");
        if (!OperatingSystem.IsLinux()) File.WriteAllText(blocked, "");
        start.Environment["XDG_DATA_HOME"] = blocked;
        // HOME is a fresh, empty folder, so the listing at the end shows whether the program made
        // anything there instead.
        start.Environment["HOME"] = home;
        try
        {
            using var process = Process.Start(start)!;
            // Both pipes are drained while the program runs; waiting for the exit first could hang
            // once a pipe's buffer is full.
            var stderr = process.StandardError.ReadToEndAsync();
            var stdout = process.StandardOutput.ReadToEndAsync();
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            await process.WaitForExitAsync(timeout.Token);
            string error = await stderr;

            Assert.Equal(1, process.ExitCode);
            Assert.Contains(Path.Combine(blocked, "Gunsight"), error);
            Assert.Contains("--data-dir", error);
            Assert.DoesNotContain("   at ", error); // no stack trace
            Assert.Equal("", await stdout);
            // On Linux the home must still be empty; elsewhere it holds just the blocking file
            // written above.
            Assert.Equal(OperatingSystem.IsLinux() ? [] : [blocked], Directory.GetFileSystemEntries(home));
        }
        finally
        {
            try { Directory.Delete(home, true); } catch (IOException) { }
        }
    }
}
