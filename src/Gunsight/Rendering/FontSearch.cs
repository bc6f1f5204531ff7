namespace Gunsight.Rendering;

/// <summary>
/// Where the interface's TrueType font is looked for: first the font the game ships with, in the
/// "fonts" folder beside the program, so the interface looks the same on every machine; else the
/// usual font folders of Linux, Windows and macOS, and in each the families DejaVu Sans, Liberation
/// Sans, Noto Sans, Arial and Segoe UI, in that order of preference. Pure, so the list can be tested
/// without a machine's fonts.
/// </summary>
public static class FontSearch
{
    /// <summary>File names of a regular and a bold face per family, most preferred first.</summary>
    public static readonly (string Family, string Regular, string Bold)[] Families =
    [
        ("DejaVu Sans", "DejaVuSans.ttf", "DejaVuSans-Bold.ttf"),
        ("Liberation Sans", "LiberationSans-Regular.ttf", "LiberationSans-Bold.ttf"),
        ("Noto Sans", "NotoSans-Regular.ttf", "NotoSans-Bold.ttf"),
        ("Arial", "arial.ttf", "arialbd.ttf"),
        ("Arial", "Arial.ttf", "Arial Bold.ttf"),
        ("Segoe UI", "segoeui.ttf", "segoeuib.ttf"),
    ];

    /// <summary>The font folders to search, given the home folder and the Windows folder (either may be null).</summary>
    public static List<string> Folders(string? home, string? windowsDir, string? localAppData)
    {
        var folders = new List<string>();
        if (!string.IsNullOrEmpty(home))
        {
            folders.Add(Path.Combine(home, ".local", "share", "fonts"));
            folders.Add(Path.Combine(home, ".fonts"));
            folders.Add(Path.Combine(home, "Library", "Fonts"));
        }
        folders.Add("/usr/share/fonts");
        folders.Add("/usr/local/share/fonts");
        folders.Add("/usr/X11R6/lib/X11/fonts");
        folders.Add("/Library/Fonts");
        folders.Add("/System/Library/Fonts");
        folders.Add("/System/Library/Fonts/Supplemental");
        if (!string.IsNullOrEmpty(windowsDir)) folders.Add(Path.Combine(windowsDir, "Fonts"));
        if (!string.IsNullOrEmpty(localAppData)) folders.Add(Path.Combine(localAppData, "Microsoft", "Windows", "Fonts"));
        return folders;
    }

    /// <summary>
    /// The first family found: a regular face path, and the bold face when the same family has one
    /// (else null). Looks in every folder and its subfolders (Linux keeps fonts in family folders).
    /// Null when none of the families exists; the caller then uses raylib's built-in font.
    /// </summary>
    public static (string Regular, string? Bold)? Find(IEnumerable<string> folders, Func<string, IEnumerable<string>> listFilesRecursive)
    {
        // Gather the candidate files once: name → first full path.
        var byName = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var folder in folders)
        {
            IEnumerable<string> files;
            try { files = listFilesRecursive(folder); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { continue; }
            foreach (var f in files)
            {
                string name = Path.GetFileName(f);
                byName.TryAdd(name, f);
            }
        }
        foreach (var (_, regular, bold) in Families)
        {
            if (byName.TryGetValue(regular, out var r))
                return (r, byName.TryGetValue(bold, out var b) ? b : null);
        }
        return null;
    }

    /// <summary>The folder beside the program that holds the font the game ships with, and its faces.</summary>
    public const string BundledFolder = "fonts", BundledRegular = "DejaVuSans.ttf", BundledBold = "DejaVuSans-Bold.ttf";

    /// <summary>
    /// The shipped font in <paramref name="programFolder"/>'s <see cref="BundledFolder"/>: its regular
    /// face, and the bold one when it is there too. Null when the regular face is missing.
    /// </summary>
    public static (string Regular, string? Bold)? Bundled(string programFolder)
    {
        string folder = Path.Combine(programFolder, BundledFolder);
        string r = Path.Combine(folder, BundledRegular), b = Path.Combine(folder, BundledBold);
        return File.Exists(r) ? (r, File.Exists(b) ? b : null) : null;
    }

    /// <summary>The shipped font beside the program, else the first family in this machine's font folders.</summary>
    public static (string Regular, string? Bold)? FindOnMachine() =>
        Bundled(AppContext.BaseDirectory) ?? Find(
            Folders(Environment.GetEnvironmentVariable("HOME") ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
                    Environment.GetEnvironmentVariable("WINDIR"),
                    Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData)),
            ListTtf);

    private static IEnumerable<string> ListTtf(string folder) =>
        Directory.Exists(folder)
            ? Directory.EnumerateFiles(folder, "*.ttf", new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, MaxRecursionDepth = 4, MatchCasing = MatchCasing.CaseInsensitive })
            : [];
}
