using System.Reflection;

namespace Gunsight.Game;

/// <summary>
/// The game's version as the build gave it (the Version property of Directory.Build.props): the
/// main menu's corner label, <c>--version</c>, the window title and the release archives' names
/// all show this one number.
/// </summary>
public static class GameVersion
{
    /// <summary>"1.2.0" or "1.2.0-beta"; build metadata after a '+' is left out.</summary>
    public static string Text { get; } = Read(typeof(GameVersion).Assembly);

    /// <summary>What the main menu's "txtVersion" label shows.</summary>
    public static string Label => "v" + Text;

    internal static string Read(Assembly assembly)
    {
        string? informational = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrWhiteSpace(informational))
        {
            int plus = informational.IndexOf('+');
            return plus > 0 ? informational[..plus] : informational;
        }
        return assembly.GetName().Version?.ToString(3) ?? "0.0.0";
    }
}
