namespace Gunsight.Desktop;

/// <summary>
/// The per-user folder where the game keeps progress, settings and the log when the command line
/// names none: the data home on Linux (<c>$XDG_DATA_HOME</c>, else <c>~/.local/share</c>), the
/// local application data on Windows, Application Support on macOS; "Gunsight" inside it.
/// </summary>
/// <remarks>
/// Only the desktop program resolves this folder. The engine never guesses one: without a folder
/// it keeps everything in memory, which is what tests and tools get.
/// </remarks>
internal static class UserDataFolder
{
    public const string FolderName = "Gunsight";

    /// <summary>The folder for this user on this machine, or null with the reason when there is none.</summary>
    public static string? Resolve(out string? problem) =>
        Resolve(CurrentSystem(), Environment.GetEnvironmentVariable, HomeFolder(), out problem);

    /// <summary>
    /// The folder for a given system, environment and home folder (tests pass their own).
    /// Returns null, with the reason, when no absolute folder can be made from them.
    /// </summary>
    public static string? Resolve(HostSystem system, Func<string, string?> environment, string? home, out string? problem)
    {
        problem = null;
        string? root;
        switch (system)
        {
            case HostSystem.Windows:
                root = Absolute(environment("LOCALAPPDATA"));
                if (root == null) { problem = "LOCALAPPDATA is not set"; return null; }
                break;
            case HostSystem.MacOS:
                if (Absolute(home) == null) { problem = "no home folder is known (HOME is not set)"; return null; }
                root = Path.Combine(home!, "Library", "Application Support");
                break;
            default:
                // A relative XDG_DATA_HOME is not valid and is ignored, as the desktop's own tools do.
                root = Absolute(environment("XDG_DATA_HOME"));
                if (root == null)
                {
                    if (Absolute(home) == null) { problem = "no home folder is known (HOME is not set)"; return null; }
                    root = Path.Combine(home!, ".local", "share");
                }
                break;
        }
        return Path.Combine(root, FolderName);
    }

    /// <summary>
    /// Makes sure a data folder exists. Returns null when it does, or the one-paragraph message for
    /// the player (naming the folder and <c>--data-dir</c>) when it cannot be made.
    /// </summary>
    public static string? Prepare(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return CannotCreate(folder, e.Message);
        }
    }

    public static string CannotCreate(string? folder, string reason)
    {
        reason = reason.TrimEnd().TrimEnd('.');
        return folder == null
            ? $"gunsight: there is no per-user data folder to keep progress in ({reason}). Name one with --data-dir DIR."
            : $"gunsight: the data folder \"{folder}\" cannot be created ({reason}). Name another one with --data-dir DIR.";
    }

    private static string? Absolute(string? path) =>
        string.IsNullOrWhiteSpace(path) || !Path.IsPathFullyQualified(path) ? null : path;

    private static HostSystem CurrentSystem() =>
        OperatingSystem.IsWindows() ? HostSystem.Windows : OperatingSystem.IsMacOS() ? HostSystem.MacOS : HostSystem.Linux;

    private static string? HomeFolder()
    {
        var home = Environment.GetEnvironmentVariable("HOME");
        if (!string.IsNullOrEmpty(home)) return home;
        // NOTE: without HOME, .NET asks the user database; an empty answer means there is none.
        var profile = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return string.IsNullOrEmpty(profile) ? null : profile;
    }
}

/// <summary>The desktop systems whose conventions for per-user data differ.</summary>
public enum HostSystem
{
    Linux,
    Windows,
    MacOS,
}
