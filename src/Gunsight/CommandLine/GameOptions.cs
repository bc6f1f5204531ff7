using System.Globalization;
using Gunsight.Desktop;
using Gunsight.Game;

namespace Gunsight.CommandLine;

/// <summary>What the command line asked for. Defaults are a normal windowed game.</summary>
public sealed class GameOptions
{
    /// <summary>
    /// The data folder: the one <c>--data-dir</c> names, or the per-user folder the program fills in
    /// before the game starts. Null keeps progress, settings and log in memory only.
    /// </summary>
    public string? DataDir { get; set; }
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public bool Fullscreen { get; set; }
    public int? Seed { get; set; }

    /// <summary>Start a mission of this level directly (1 to <see cref="OptionParser.MaxLevel"/>), locked or not: for practice and tests.</summary>
    public int? Level { get; set; }

    /// <summary>Stop after this many frames; null runs until the game or the player closes it.</summary>
    public int? Frames { get; set; }

    /// <summary>Seconds the game is stepped by per frame; null steps by real time (headless: 1/60).</summary>
    public float? FixedDt { get; set; }

    public string? Screenshot { get; set; }

    /// <summary>
    /// Show the desktop ad stand-ins (<c>--ads on</c>) or not (<c>--ads off</c>); null when the command
    /// line left it open: then ads show only if the data folder's ads.json names ad units.
    /// </summary>
    public bool? Ads { get; set; }
    public bool Mute { get; set; }
    public bool Headless { get; set; }
    /// <summary>Wait for the screen's refresh; null when the command line left it to the saved settings.</summary>
    public bool? VSync { get; set; }
    /// <summary>Multisampling for this run; null when the command line left it to the saved settings.</summary>
    public AntiAliasing? AntiAliasing { get; set; }

    /// <summary>The stand-in scene of the desktop program instead of the game's scenes.</summary>
    public bool Demo { get; set; }

    /// <summary>The automatic gunner plays the battlefield through the player's input.</summary>
    public bool Autoplay { get; set; }

    /// <summary>
    /// With <see cref="Autoplay"/>: the person-like gunner (<c>--autoplay person</c>) with this
    /// profile; null for the automatic gunner. <c>--autoplay human</c> is the quick profile.
    /// </summary>
    public PersonProfile? AutoplayPerson { get; set; }

    /// <summary>The difficulty <c>--difficulty</c> chose; null leaves the saved setting.</summary>
    public Difficulty? Difficulty { get; set; }

    /// <summary>Measure drawing speed, start time and memory, print them, and stop.</summary>
    public bool Bench { get; set; }

    /// <summary>Echo the whole log to the console, not only warnings, errors and the result line.</summary>
    public bool Verbose { get; set; }
    /// <summary>The benchmark's reference drawing, in a window of its own; <c>--bench</c> starts it and talks to it.</summary>
    public bool BenchReference { get; set; }

    public bool Help { get; set; }
    public bool Version { get; set; }

    /// <summary>Write the program's icon to this file (.png or .ico) and stop.</summary>
    public string? WriteIcon { get; set; }
}

/// <summary>The outcome of reading the command line: options, or a message and an exit code.</summary>
public sealed record ParseResult(GameOptions? Options, string? Error)
{
    public bool Ok => Options != null;
}

/// <summary>Reads the command line. Every bad value gives a message that names the option and what it takes.</summary>
public static class OptionParser
{
    public const int MinWidth = 320, MaxWidth = 7680, MinHeight = 240, MaxHeight = 4320;
    /// <summary>The last level <c>--level</c> takes: the number of levels of the level table.</summary>
    public static int MaxLevel => Gunsight.Game.PPs.TOTAL_LEVEL;

    public static string Usage { get; } = $"""
        Usage: Gunsight [options]

          --data-dir DIR       keep the saved progress, settings and log in DIR
          --width N            window width in pixels (320 to 7680, default 1280)
          --height N           window height in pixels (240 to 4320, default 720)
          --fullscreen         start in fullscreen (F11 toggles it)
          --seed N             seed the game's random numbers, for repeatable runs
          --level N            start a mission of level N (1 to {MaxLevel}) directly, locked or not (for practice and tests)
          --frames N           stop after N frames
          --fixed-dt SECONDS   step the game by this many seconds per frame (0.001 to 0.1), for repeatable runs
          --screenshot FILE    save the last frame as a PNG file when stopping (window only)
          --ads on|off         show the desktop ad stand-ins, or make every ad report not ready
                               (default off, unless the data folder's ads.json names ad units)
          --mute               no sound
          --vsync on|off       wait for the screen's refresh (default on)
          --anti-aliasing auto|off|2x|4x
                               multisampling (default auto: only on a graphics card)
          --headless           no window: run the game with scripted or automatic input only
          --autoplay           let the automatic gunner play the battlefield
          --autoplay person    let a person-like gunner play it: it sees only what a player sees and aims
                               by mouse-look (seeded by --seed); human is the same with --profile quick
          --profile quick|typical|slow
                               how quick the person-like gunner is (default typical)
          --difficulty recruit|regular|veteran
                               play at this difficulty, and keep it as the setting (default: the setting)
          --demo               show the program's own test scene instead of the game
          --bench              measure drawing speed, start-up time and memory, then stop
          --verbose            echo the whole log to the console (it is always in player.log)
          --help               show this help
          --version            show the version
          --write-icon FILE    write the program's icon as FILE (.png, or .ico with every size) and stop

        Keys: hold the right mouse button and move the mouse to aim (or drag with the left
        button; A/D/W/S or the arrows, Shift for fine aim), wheel or E/Q to zoom, Space, F or
        Enter to fire, Escape to pause, F11 for fullscreen. A game pad works too.
        """;

    public static ParseResult Parse(IReadOnlyList<string> args)
    {
        var o = new GameOptions();
        bool personAsked = false, humanAsked = false;
        PersonProfile? profile = null;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inline = null;
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }

            string? error = null;
            switch (name)
            {
                case "--help" or "-h" or "-?": o.Help = true; break;
                case "--version": o.Version = true; break;
                case "--fullscreen": o.Fullscreen = true; break;
                case "--mute": o.Mute = true; break;
                case "--headless": o.Headless = true; break;
                case "--demo": o.Demo = true; break;
                case "--autoplay":
                {
                    o.Autoplay = true;
                    string? kind = inline;
                    if (kind == null && i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) kind = args[++i];
                    if (kind == null) break;
                    switch (kind.ToLowerInvariant())
                    {
                        case "person": personAsked = true; break;
                        case "human": humanAsked = true; break;
                        default: error = $"--autoplay takes nothing, person, or human (a quick person), not \"{Shown(kind)}\"."; break;
                    }
                    break;
                }
                case "--profile":
                    if (Value(ref i, out var pr, ref error))
                    {
                        if (PersonProfile.Parse(pr) is PersonProfile chosen) profile = chosen;
                        else error = $"--profile takes quick, typical or slow, not \"{Shown(pr)}\".";
                    }
                    break;
                case "--difficulty":
                    if (Value(ref i, out var dl, ref error))
                    {
                        if (DifficultyNames.Parse(dl) is Difficulty level) o.Difficulty = level;
                        else error = $"--difficulty takes recruit, regular or veteran, not \"{Shown(dl)}\".";
                    }
                    break;
                case "--bench": o.Bench = true; break;
                case "--verbose": o.Verbose = true; break;
                case "--bench-reference": o.BenchReference = true; break; // started by --bench, not listed in the help
                case "--data-dir":
                    if (Value(ref i, out var dir, ref error))
                    {
                        if (dir.Trim().Length == 0) error = "--data-dir needs a folder name, such as --data-dir ./save.";
                        else o.DataDir = dir;
                    }
                    break;
                case "--width":
                    if (Value(ref i, out var w, ref error) && Int(w, MinWidth, MaxWidth, "--width", "a window width in pixels", ref error, out int wv)) o.Width = wv;
                    break;
                case "--height":
                    if (Value(ref i, out var h, ref error) && Int(h, MinHeight, MaxHeight, "--height", "a window height in pixels", ref error, out int hv)) o.Height = hv;
                    break;
                case "--seed":
                    if (Value(ref i, out var s, ref error))
                    {
                        if (int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int sv)) o.Seed = sv;
                        else error = $"--seed takes a whole number, not \"{Shown(s)}\".";
                    }
                    break;
                case "--level":
                    if (Value(ref i, out var l, ref error) && Int(l, 1, MaxLevel, "--level", "a level number", ref error, out int lv)) o.Level = lv;
                    break;
                case "--frames":
                    if (Value(ref i, out var f, ref error) && Int(f, 1, int.MaxValue, "--frames", "a number of frames", ref error, out int fv)) o.Frames = fv;
                    break;
                case "--fixed-dt":
                    if (Value(ref i, out var d, ref error))
                    {
                        if (float.TryParse(d, NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent, CultureInfo.InvariantCulture, out float dv) && float.IsFinite(dv) && dv >= 0.001f && dv <= 0.1f) o.FixedDt = dv;
                        else error = $"--fixed-dt takes seconds per frame from 0.001 to 0.1, such as 0.016667, not \"{Shown(d)}\".";
                    }
                    break;
                case "--screenshot":
                    if (Value(ref i, out var file, ref error)) error = CheckScreenshot(file, o);
                    break;
                case "--write-icon":
                    if (Value(ref i, out var icon, ref error)) error = CheckIconFile(icon, o);
                    break;
                case "--ads":
                    if (Value(ref i, out var a, ref error) && OnOff(a, "--ads", ref error, out bool av)) o.Ads = av;
                    break;
                case "--vsync":
                    if (Value(ref i, out var v, ref error) && OnOff(v, "--vsync", ref error, out bool vv)) o.VSync = vv;
                    break;
                case "--anti-aliasing":
                    if (Value(ref i, out var aa, ref error))
                    {
                        if (AntiAliasingNames.Parse(aa) is AntiAliasing choice) o.AntiAliasing = choice;
                        else error = $"--anti-aliasing takes auto, off, 2x or 4x, not \"{Shown(aa)}\".";
                    }
                    break;
                default:
                    error = arg.StartsWith('-')
                        ? $"Unknown option \"{Shown(arg)}\". Run with --help to see the options."
                        : $"Unexpected argument \"{Shown(arg)}\": options start with --. Run with --help to see them.";
                    break;
            }
            if (error != null) return new ParseResult(null, error);

            bool Value(ref int index, out string value, ref string? err)
            {
                if (inline != null) { value = inline; return true; }
                if (index + 1 < args.Count && !args[index + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    value = args[++index];
                    return true;
                }
                value = "";
                err = $"{name} needs a value. Run with --help to see the options.";
                return false;
            }
        }

        if (profile != null && !personAsked)
            return new ParseResult(null, humanAsked
                ? "--autoplay human is the quick person; for another profile use --autoplay person --profile NAME."
                : "--profile chooses how the person-like gunner plays; use it with --autoplay person.");
        if (personAsked) o.AutoplayPerson = profile ?? PersonProfile.Typical;
        else if (humanAsked) o.AutoplayPerson = PersonProfile.Quick;
        if (o.Headless && o.Screenshot != null)
            return new ParseResult(null, "--screenshot needs the window; it cannot be used with --headless.");
        if (o.Headless && o.Bench)
            return new ParseResult(null, "--bench measures drawing and needs the window; it cannot be used with --headless.");
        if (o.Demo && o.Level != null)
            return new ParseResult(null, "--level starts a mission of the game; it cannot be used with --demo.");
        if (o.Bench) o.VSync = false; // measure the drawing, not the screen's refresh
        return new ParseResult(o, null);
    }

    /// <summary>The most of a bad value an error message repeats.</summary>
    public const int ValueCharsShown = 80;

    /// <summary>A value as an error message repeats it: at most <see cref="ValueCharsShown"/> characters, marked when cut.</summary>
    internal static string Shown(string value) => value.Length <= ValueCharsShown ? value : string.Concat(value.AsSpan(0, ValueCharsShown), "…");

    private static bool Int(string text, int min, int max, string option, string what, ref string? error, out int value)
    {
        // Digits only, with an optional sign: "3\n" or " 3" is not a number a person typed.
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value) && value >= min && value <= max) return true;
        error = max == int.MaxValue
            ? $"{option} takes {what}, a whole number of at least {min}, not \"{Shown(text)}\"."
            : $"{option} takes {what} from {min} to {max}, not \"{Shown(text)}\".";
        return false;
    }

    private static bool OnOff(string text, string option, ref string? error, out bool value)
    {
        switch (text.ToLowerInvariant())
        {
            case "on" or "true" or "yes" or "1": value = true; return true;
            case "off" or "false" or "no" or "0": value = false; return true;
        }
        value = false;
        error = $"{option} takes on or off, not \"{Shown(text)}\".";
        return false;
    }

    private static string? CheckIconFile(string file, GameOptions o)
    {
        bool png = file.EndsWith(".png", StringComparison.OrdinalIgnoreCase), ico = file.EndsWith(".ico", StringComparison.OrdinalIgnoreCase);
        if (file.Trim().Length == 0 || !(png || ico))
            return $"--write-icon writes a PNG or a Windows icon: give a file name ending in .png or .ico, not \"{Shown(file)}\".";
        if (OutputFile.Problem(file) is string problem) return $"--write-icon: {problem}.";
        o.WriteIcon = file;
        return null;
    }

    private static string? CheckScreenshot(string file, GameOptions o)
    {
        if (file.Trim().Length == 0) return "--screenshot needs a file name ending in .png.";
        if (!file.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            return $"--screenshot saves a PNG: give a file name ending in .png, not \"{Shown(file)}\".";
        if (OutputFile.Problem(file) is string problem) return $"--screenshot: {problem}.";
        o.Screenshot = file;
        return null;
    }
}
