/*
 * Puts different things at an output path and checks what the parser, the icon writer and the
 * finished program make of them. Each test works in a temporary folder of its own, beside a victim
 * file whose text shows whether anything was written through a link. The order of planting
 * matters: before parsing it tests the check on the options, after parsing it tests the check made
 * when writing. The last test starts the program as a separate process, since exit codes, folder
 * rights and printed text can only be seen from outside. Most cases need Linux and return early
 * elsewhere.
 */
using System.Diagnostics;
using Gunsight.CommandLine;
using Gunsight.Desktop;
using Gunsight.Platform;

namespace Gunsight.Game.Tests.Desktop;

/// <summary>
/// The files the command line asks for (<c>--screenshot</c>, <c>--write-icon</c>): what stands at the
/// path is refused when the options are read, nothing is written through a link or into a pipe, and
/// the lines the program prints about them cannot carry terminal codes.
/// </summary>
[Collection("game")]
public sealed class OutputFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so no case sees what another has planted.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("gunsight-output-").FullName;
    private readonly string _victim;

    public OutputFileTests()
    {
        _victim = Path.Combine(_dir, "victim.txt");
        File.WriteAllText(_victim, "keep me");
    }

    public void Dispose()
    {
        // The mode is read as octal: "755" gives the owner back the right to write, which deleting
        // the entries needs. Where Unix modes do not exist the call throws, and that is ignored.
        try { File.SetUnixFileMode(_dir, (UnixFileMode)Convert.ToInt32("755", 8)); } catch (Exception e) when (e is IOException or PlatformNotSupportedException) { }
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>Makes what the case names at "out.png" (or below it) and returns the path to give.</summary>
    private string Plant(string kind)
    {
        string path = Path.Combine(_dir, "out.png");
        switch (kind)
        {
            case "nothing": break;
            case "a file": File.WriteAllText(path, "old picture"); break;
            // mkfifo is an outside program, so its exit code is checked; otherwise a failed call
            // would leave the path empty and the test would check the wrong case.
            case "a named pipe": Assert.Equal(0, Run("mkfifo", path)); break;
            case "a link to a file": File.CreateSymbolicLink(path, _victim); break;
            // The target is missing, so opening the link for writing would create gone.png
            // somewhere the user did not name.
            case "a link to nothing": File.CreateSymbolicLink(path, Path.Combine(_dir, "gone.png")); break;
            case "a folder": Directory.CreateDirectory(path); break;
            // Only the returned path changes; the folder is deliberately not created.
            case "a missing folder": path = Path.Combine(_dir, "no-such-folder", "out.png"); break;
            default: throw new ArgumentException(kind);
        }
        return path;
    }

    private static int Run(string program, params string[] args)
    {
        using var p = Process.Start(program, args);
        p.WaitForExit();
        return p.ExitCode;
    }

    [Theory]
    [InlineData("--screenshot", "nothing", null)]
    [InlineData("--screenshot", "a file", null)]
    [InlineData("--screenshot", "a named pipe", "cannot be written over: it is a named pipe")]
    [InlineData("--screenshot", "a link to a file", "is a link")]
    [InlineData("--screenshot", "a link to nothing", "is a link")]
    [InlineData("--screenshot", "a folder", "is a folder, not a file")]
    [InlineData("--screenshot", "a missing folder", "the folder")]
    [InlineData("--write-icon", "nothing", null)]
    [InlineData("--write-icon", "a file", null)]
    [InlineData("--write-icon", "a named pipe", "cannot be written over: it is a named pipe")]
    [InlineData("--write-icon", "a link to a file", "is a link")]
    [InlineData("--write-icon", "a link to nothing", "is a link")]
    [InlineData("--write-icon", "a folder", "is a folder, not a file")]
    [InlineData("--write-icon", "a missing folder", "the folder")]
    public void What_stands_at_an_output_path_is_checked_when_the_options_are_read(string option, string kind, string? refusal)
    {
        if (!OperatingSystem.IsLinux()) return; // named pipes and the file-type check are the Linux build's
        string path = Plant(kind);
        var r = OptionParser.Parse([option, path]);
        if (refusal == null)
        {
            Assert.Null(r.Error);
            Assert.Equal(path, option == "--screenshot" ? r.Options!.Screenshot : r.Options!.WriteIcon);
        }
        else
        {
            Assert.StartsWith(option + ": ", r.Error);
            Assert.Contains(refusal, r.Error);
        }
        // Checked for accepted and refused paths alike: reading the options must not write
        // anything through the link.
        Assert.Equal("keep me", File.ReadAllText(_victim));
    }

    [Theory]
    [InlineData("a link to a file")]
    [InlineData("a named pipe")]
    public void Something_put_at_the_path_after_the_options_were_read_is_refused_and_left_alone(string kind)
    {
        if (!OperatingSystem.IsLinux()) return;
        string path = Path.Combine(_dir, "out.png");
        // Nothing stands at the path yet, so the options are accepted. Only the check made while
        // writing can catch what is planted next.
        var r = OptionParser.Parse(["--write-icon", path]);
        Assert.Null(r.Error);
        Assert.Equal(path, Plant(kind));

        // A pipe would hold the write for ever: the call must come back by itself.
        var write = Task.Run(() => ProgramIcon.Write(path));
        Assert.True(write.Wait(TimeSpan.FromSeconds(20)), "writing the icon waited on what stands at the path");
        // The writer reports failure as 1, while the program ends with 2 when its options are
        // refused, as the last test expects.
        Assert.Equal(1, write.Result);
        Assert.Equal("keep me", File.ReadAllText(_victim));
        // LinkTarget is set only for a link, so this shows that the link was not replaced by a
        // plain file and that the pipe did not become a link.
        Assert.Equal(kind == "a link to a file", new FileInfo(path).LinkTarget != null);
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }

    [Fact]
    public void An_icon_written_over_an_old_file_replaces_it_whole()
    {
        string path = Plant("a file");
        Assert.Equal(0, ProgramIcon.Write(path));
        // All bytes are compared, so neither a remainder of the old file nor a picture cut short
        // would pass.
        Assert.Equal(ImageFiles.Png(AppIcon.Paint(256)), File.ReadAllBytes(path));
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }

    private static readonly string Program = Path.Combine(AppContext.BaseDirectory, "Gunsight.dll");

    private static (int code, string stdout, string stderr) RunProgram(string? asUser, params string[] args)
    {
        // The dotnet command sets this variable for the processes it starts, so the same host is
        // used; without it, dotnet is looked up on the path.
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var start = new ProcessStartInfo(asUser == null ? dotnet : "setpriv") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // setpriv changes the user and group and then runs the rest of the line. The extra groups
        // are cleared too, as one of them could still grant access.
        if (asUser != null)
            foreach (var a in new[] { $"--reuid={asUser}", $"--regid={asUser}", "--clear-groups", dotnet }) start.ArgumentList.Add(a);
        start.ArgumentList.Add(Program);
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        // Both streams are read while the program runs. If the test waited first, a full pipe
        // buffer would block the program and neither side would go on.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"the program did not end: {string.Join(' ', args)}");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    [Fact]
    public void The_program_refuses_a_pipe_or_an_unwritable_folder_at_once_and_prints_file_names_escaped()
    {
        if (!OperatingSystem.IsLinux()) return;
        string pipe = Plant("a named pipe");
        var (code, _, stderr) = RunProgram(null, "--write-icon", pipe);
        Assert.Equal(2, code);
        Assert.Contains("named pipe", stderr);
        (code, _, stderr) = RunProgram(null, "--screenshot", pipe, "--frames", "1");
        Assert.Equal(2, code);
        Assert.Contains("named pipe", stderr);

        // A folder the program may not write to; the superuser writes anywhere, so an ordinary user runs it.
        string locked = Path.Combine(_dir, "locked");
        Directory.CreateDirectory(locked);
        // A temporary folder made this way is open to its owner only. With mode 755 the other user
        // can pass through it to reach the locked folder, whose mode 555 allows reading and
        // entering but not writing.
        File.SetUnixFileMode(_dir, (UnixFileMode)Convert.ToInt32("755", 8));
        File.SetUnixFileMode(locked, (UnixFileMode)Convert.ToInt32("555", 8));
        // Only root needs to change user; for anyone else the mode already forbids writing, and
        // null runs the program as they are.
        string? user = Environment.UserName == "root" ? "65534" : null;
        (code, _, stderr) = RunProgram(user, "--write-icon", Path.Combine(locked, "icon.png"));
        Assert.Equal(2, code);
        Assert.Contains($"the folder \"{locked}\" cannot be written to", stderr);
        Assert.Empty(Directory.GetFileSystemEntries(locked));

        // A name with terminal codes is written as given and echoed with escapes.
        string odd = Path.Combine(_dir, "icon\u001b[2J\nforged.png");
        string stdout;
        (code, stdout, stderr) = RunProgram(null, "--write-icon", odd);
        Assert.Equal(0, code);
        Assert.True(File.Exists(odd));
        // The escape character comes out as \x1B and the newline as \n, so the name stays on one
        // line. The only real newline is the one that ends the message.
        Assert.Equal($"Icon written: {_dir}/icon\\x1B[2J\\nforged.png\n", stdout);
        // Newlines are let through here, because the exact comparison above already shows that the
        // one in the name was escaped.
        Assert.DoesNotContain(stdout.TrimEnd('\n') + stderr, c => char.IsControl(c) && c != '\n');
    }
}
