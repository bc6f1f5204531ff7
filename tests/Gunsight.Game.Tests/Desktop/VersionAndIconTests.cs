/*
 * Checks that one version number reaches the places that show it, and that the icon is painted,
 * requested and written correctly. The version tests read the expected value from
 * Directory.Build.props, found by walking up from the test binaries, and compare it with
 * GameVersion, the main menu's label and the output of the program run as a child process. The
 * icon tests look at painted pixels, then at the option parser, then at the bytes and exit codes
 * of ProgramIcon.Write.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Gunsight.CommandLine;
using Gunsight.Desktop;
using Gunsight.Platform;

namespace Gunsight.Game.Tests.Desktop;

/// <summary>One version from the build everywhere it shows, and the program's icon and its files.</summary>
[Collection("game")]
public sealed class VersionAndIconTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the random name gives each case a folder
    /// of its own, made in the constructor and removed in Dispose.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "gunsight-release-" + Guid.NewGuid().ToString("N"));

    public VersionAndIconTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Climbs from the test output folder to the first folder that holds Gunsight.slnx. Past the
    /// drive's root the parent is null, which ends the loop and throws.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Gunsight.slnx"))) return d.FullName;
        throw new InvalidOperationException("The tests run outside the repository: Gunsight.slnx was not found above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// Reads the property as text from the source tree, so the expected value does not pass through
    /// GameVersion, which is what the tests compare it with.
    /// </summary>
    private static string VersionOfTheBuild() =>
        Regex.Match(File.ReadAllText(Path.Combine(RepositoryRoot(), "Directory.Build.props")), "<Version>([^<]+)</Version>").Groups[1].Value;

    [Fact]
    public void The_version_comes_from_the_one_build_property_and_no_project_sets_its_own()
    {
        string version = VersionOfTheBuild();
        Assert.Matches(@"^\d+\.\d+\.\d+", version);
        Assert.Equal(version, GameVersion.Text);
        Assert.Equal("v" + version, GameVersion.Label);
        string root = RepositoryRoot();
        foreach (var project in Directory.EnumerateFiles(root, "*.csproj", SearchOption.AllDirectories))
        {
            string text = File.ReadAllText(project);
            // A project's own property is read after Directory.Build.props and wins over it, so
            // one such tag would give that project a different version.
            Assert.DoesNotMatch("<(Version|VersionPrefix|VersionSuffix|AssemblyVersion|InformationalVersion)>", text);
        }
    }

    [Fact]
    public void The_main_menu_shows_the_version_of_the_build()
    {
        // Static state outlives the engine of an earlier test, so it is reset before a new one is
        // made. The game collection keeps its classes from running in parallel and changing that
        // state meanwhile.
        SharedState.ResetAll();
        var engine = TestGames.NewEngine();
        try
        {
            GameScenes.Register(engine);
            engine.Scenes.LoadImmediately(GameScenes.MainMenu);
            engine.Frame(0.02f);
            var label = engine.FindIncludingInactive("MainMneuCanv")!.Transform.Find("MainPanel/txtVersion")!.GameObject.GetComponent<Text>()!;
            Assert.Equal("v" + VersionOfTheBuild(), label.Content);
        }
        finally { engine.Log.Dispose(); }
    }

    [Fact]
    public void The_program_prints_the_version_of_the_build()
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Gunsight.dll"));
        start.ArgumentList.Add("--version");
        using var process = Process.Start(start)!;
        // Reading to the end returns once the program closes its output, so the wait after it
        // covers just the rest of its shutdown.
        string output = process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(60_000), "the program stopped");
        Assert.Equal(0, process.ExitCode);
        Assert.Equal("Gunsight " + VersionOfTheBuild(), output.Trim());
    }

    [Theory]
    [InlineData(16)]
    [InlineData(32)]
    [InlineData(48)]
    [InlineData(256)]
    public void The_icon_is_a_plate_with_a_red_centre_and_clear_corners_at_every_size(int size)
    {
        var t = AppIcon.Paint(size);
        Assert.Equal((size, size), (t.Width, t.Height));
        foreach (var (x, y) in new[] { (0, 0), (size - 1, 0), (0, size - 1), (size - 1, size - 1) })
            Assert.True(t.GetPixel(x, y).A < 0.05f, $"corner ({x}, {y}) of the {size}-pixel icon is clear");
        // The sight's red centre sits a little above the middle.
        var centre = t.GetPixel(size / 2, size / 2 - Math.Max(1, size / 128) );
        // The offset is size / 128 but at least 1, so the pixel tested is (8, 7) at size 16 and
        // (128, 126) at size 256.
        Assert.True(centre.R > 0.6f && centre.G < 0.45f && centre.A > 0.95f, $"the centre of the {size}-pixel icon is red, not {centre}");
        // Between the ring and the plate's edge, off the sight's arms, the plate is opaque slate.
        float u = size / 256f;
        // The point is (40, 180) on a 256-pixel grid, scaled to the icon. At size 16, u is 0.0625
        // and 2.5 and 11.25 are cut to pixel (2, 11).
        var plate = t.GetPixel((int)(40 * u), (int)(128 * u + 52 * u));
        Assert.True(plate.A > 0.99f && plate.B > plate.R && plate.R < 0.25f, $"the plate of the {size}-pixel icon is slate, not {plate}");
    }

    [Theory]
    [InlineData("icon.png", null)]
    [InlineData("Icon.ICO", null)]
    [InlineData("icon.bmp", "--write-icon writes a PNG or a Windows icon")]
    [InlineData(" ", "--write-icon writes a PNG or a Windows icon")]
    [InlineData("no-such-folder/icon.png", "--write-icon: the folder")]
    public void The_icon_option_takes_a_png_or_ico_file_in_a_folder_that_exists(string name, string? error)
    {
        // The blank name is passed on as it is; joined to the folder it would no longer be a blank
        // argument. The missing folder is joined to one that exists, so only its last part is
        // absent.
        string file = name.Trim().Length == 0 ? name : Path.Combine(_dir, name);
        var r = OptionParser.Parse(["--write-icon", file]);
        if (error == null) Assert.Equal(file, r.Options!.WriteIcon);
        else Assert.StartsWith(error, r.Error);
    }

    [Fact]
    public void The_icon_is_written_as_a_png_and_as_an_icon_file_with_every_size()
    {
        string png = Path.Combine(_dir, "gunsight.png"), ico = Path.Combine(_dir, "gunsight.ico");
        Assert.Equal(0, ProgramIcon.Write(png));
        Assert.Equal(0, ProgramIcon.Write(ico));

        var pngBytes = File.ReadAllBytes(png);
        // The PNG must match byte for byte, so painting and encoding have to give the same result
        // on each run.
        Assert.Equal(ImageFiles.Png(AppIcon.Paint(256)), pngBytes);
        var icoBytes = File.ReadAllBytes(ico);
        // Bytes 4 and 5 of an icon file's header hold the number of images in it.
        Assert.Equal(AppIcon.Sizes.Length, BitConverter.ToUInt16(icoBytes, 4));
        Assert.Contains(256, AppIcon.Sizes);
        Assert.Contains(16, AppIcon.Sizes);

        // A folder where the file should go: the write fails with exit code 1 and leaves it as it was.
        string blocked = Path.Combine(_dir, "taken.png");
        Directory.CreateDirectory(blocked);
        var error = new StringWriter();
        var before = Console.Error;
        // Console.Error belongs to the whole process, so it is swapped for this one call and put
        // back even if the assertion fails.
        Console.SetError(error);
        try { Assert.Equal(1, ProgramIcon.Write(blocked)); }
        finally { Console.SetError(before); }
        Assert.Contains("is a folder, not a file", error.ToString());
        Assert.True(Directory.Exists(blocked));
    }
}
