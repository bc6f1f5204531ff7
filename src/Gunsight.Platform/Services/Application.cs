using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Gunsight.Platform.Services;

/// <summary>The running application: its identifier, its data folder, opening addresses and quitting.</summary>
public sealed partial class Application
{
    private readonly Engine _engine;

    internal Application(Engine engine, string identifier, string? dataFolder)
    {
        _engine = engine;
        if (!IsValidIdentifier(identifier))
            throw new ArgumentException($"The application identifier \"{identifier}\" is not reverse-domain form (letters, digits, '_' and '-' in dot-separated parts, such as org.gunsight.game).", nameof(identifier));
        Identifier = identifier;
        DataFolder = dataFolder;
    }

    /// <summary>The application identifier (the package name), such as "org.gunsight.game".</summary>
    public string Identifier { get; }

    /// <summary>Where the store, the log and the settings are kept; null when they are kept in memory only.</summary>
    public string? DataFolder { get; }

    [GeneratedRegex(@"^[A-Za-z][A-Za-z0-9_\-]*(\.[A-Za-z0-9_\-]+)+$")]
    private static partial Regex IdentifierPattern();

    public static bool IsValidIdentifier(string id) => !string.IsNullOrEmpty(id) && id.Length <= 200 && IdentifierPattern().IsMatch(id);

    /// <summary>Addresses the game asked to open, in order (tests read these).</summary>
    public List<string> OpenedUrls { get; } = new();

    /// <summary>
    /// Replaces how addresses are opened (tests, headless runs). The default hands the address to
    /// the desktop's opener as a single argument, never through a shell.
    /// </summary>
    public Func<string, bool>? UrlOpener { get; set; }

    /// <summary>Opens an address with the desktop's handler. A failure is logged, never thrown.</summary>
    public void OpenUrl(string url)
    {
        OpenedUrls.Add(url);
        try
        {
            bool ok = UrlOpener != null ? UrlOpener(url) : OpenWithDesktop(url);
            if (!ok) _engine.Log.Warning($"The address \"{url}\" could not be opened on this machine.");
        }
        catch (Exception e)
        {
            _engine.Log.Error($"The address \"{url}\" could not be opened: {e.Message}");
        }
    }

    private static bool OpenWithDesktop(string url)
    {
        string opener;
        if (OperatingSystem.IsWindows()) opener = "explorer.exe";
        else if (OperatingSystem.IsMacOS()) opener = "open";
        else opener = "xdg-open";
        var psi = new ProcessStartInfo(opener) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        psi.ArgumentList.Add(url);
        using var p = Process.Start(psi);
        return p != null;
    }

    /// <summary>
    /// Puts text on the system clipboard: the desktop window sets it; without one (headless runs,
    /// tests) there is no clipboard and <see cref="CopyToClipboard"/> reports false.
    /// </summary>
    public Action<string>? ClipboardWriter { get; set; }

    /// <summary>Copies <paramref name="text"/> to the clipboard; false (logged as a warning) when there is none or it failed.</summary>
    public bool CopyToClipboard(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (ClipboardWriter == null) return false;
        try
        {
            ClipboardWriter(text);
            return true;
        }
        catch (Exception e)
        {
            _engine.Log.Warning($"The clipboard could not be written: {e.Message}");
            return false;
        }
    }

    /// <summary>Whether the program's window has the input focus, as the desktop program last reported.</summary>
    public bool IsFocused { get; private set; } = true;

    /// <summary>
    /// For the desktop program, between frames: the window gained or lost the input focus. On a
    /// change, every live behaviour's <see cref="Behaviour.OnApplicationFocus"/> is called at once.
    /// </summary>
    public void SetFocused(bool focused)
    {
        if (focused == IsFocused) return;
        IsFocused = focused;
        _engine.SendApplicationFocus(focused);
    }

    /// <summary>Asks the program to close at the end of this frame.</summary>
    public void Quit() => _engine.QuitRequested = true;
}
