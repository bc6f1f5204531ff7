using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Gunsight.Platform;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogLine(LogLevel Level, string Text);

/// <summary>
/// The game's log. Every line goes to memory (for tests) and to "player.log" in the data folder
/// with its time since the log began (the previous run kept as "player-prev.log"). The console
/// gets warnings and errors only (on standard error), or every line when <see cref="Verbose"/> is set.
/// </summary>
/// <remarks>
/// Lines can carry text from files and the command line: on the console and in the file their
/// control characters are written as escapes (\n, \x1B), so no line can move the cursor, colour
/// the terminal or pose as a line of its own. Memory keeps the text as it was given.
/// </remarks>
public sealed class GameLog : IDisposable
{
    private readonly List<LogLine> _memory = new();
    private readonly bool _console;
    private StreamWriter? _file;
    private bool _consoleBroken;
    private readonly object _gate = new();
    private readonly Stopwatch _sinceStart = Stopwatch.StartNew();
    private readonly DateTime _startedUtc = DateTime.UtcNow;

    public GameLog(bool console = true) => _console = console;

    /// <summary>Echo every line to the console, not only warnings and errors (the command line's <c>--verbose</c>).</summary>
    public bool Verbose { get; set; }

    /// <summary>Every line written since the log was made (or last cleared).</summary>
    public IReadOnlyList<LogLine> Lines => _memory;

    /// <summary>Keeps at most this many lines in memory; the oldest go first.</summary>
    public int MemoryLimit { get; set; } = 20000;

    /// <summary>Raised for every line, on the thread that wrote it.</summary>
    public event Action<LogLine>? LineWritten;

    public void Info(string text) => Write(LogLevel.Info, text);
    public void Warning(string text) => Write(LogLevel.Warning, text);
    public void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>An error line for an exception; its stack trace follows on indented lines.</summary>
    public void Exception(Exception e, string where)
    {
        string head = $"Exception in {where}: {e.GetType().Name}: {e.Message}";
        var shown = new StringBuilder(Escape(head));
        foreach (var frame in (e.StackTrace ?? "").Split('\n', StringSplitOptions.RemoveEmptyEntries))
            shown.Append("\n    ").Append(Escape(frame.Trim()));
        Emit(LogLevel.Error, $"{head}\n{e.StackTrace}", shown.ToString());
    }

    public void Write(LogLevel level, string text)
    {
        text ??= "";
        Emit(level, text, Escape(text));
    }

    private void Emit(LogLevel level, string text, string shown)
    {
        var line = new LogLine(level, text);
        string labelled = level == LogLevel.Info ? shown : $"[{level}] {shown}";
        lock (_gate)
        {
            _memory.Add(line);
            if (_memory.Count > MemoryLimit) _memory.RemoveRange(0, _memory.Count - MemoryLimit);
            if (_console && !_consoleBroken && (Verbose || level != LogLevel.Info))
            {
                // Warnings and errors go to standard error, so standard output keeps to the result
                // line for scripts. A closed terminal must not stop the game or its final save.
                try
                {
                    var w = level == LogLevel.Info ? Console.Out : Console.Error;
                    w.WriteLine(labelled);
                }
                catch (Exception e) when (e is IOException or ObjectDisposedException) { _consoleBroken = true; }
            }
            if (_file != null)
            {
                string seconds = _sinceStart.Elapsed.TotalSeconds.ToString("0.000", CultureInfo.InvariantCulture);
                try { _file.WriteLine($"{seconds,9} {labelled}"); }
                catch (IOException) { _file = null; }
            }
        }
        LineWritten?.Invoke(line);
    }

    /// <summary>
    /// The text with every control character written as an escape: \n, \r and \t, others as
    /// \xHH or \uHHHH (line and paragraph separators too). Plain text comes back as it was.
    /// </summary>
    public static string Escape(string text)
    {
        int first = 0;
        while (first < text.Length && !NeedsEscape(text[first])) first++;
        if (first == text.Length) return text;
        var sb = new StringBuilder(text.Length + 16);
        sb.Append(text, 0, first);
        for (int i = first; i < text.Length; i++)
        {
            char c = text[i];
            if (!NeedsEscape(c)) { sb.Append(c); continue; }
            switch (c)
            {
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    sb.Append(c < 0x100 ? $"\\x{(int)c:X2}" : $"\\u{(int)c:X4}");
                    break;
            }
        }
        return sb.ToString();
    }

    private static bool NeedsEscape(char c) => char.IsControl(c) || c == '\u2028' || c == '\u2029';

    public bool Contains(string text)
    {
        lock (_gate) return _memory.Exists(l => l.Text == text);
    }

    public int Count(string text)
    {
        lock (_gate) return _memory.FindAll(l => l.Text == text).Count;
    }

    public void Clear()
    {
        lock (_gate) _memory.Clear();
    }

    /// <summary>Opens "player.log" in <paramref name="folder"/>, keeping the previous one as "player-prev.log".</summary>
    public void OpenFile(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var path = Path.Combine(folder, "player.log");
            var prev = Path.Combine(folder, "player-prev.log");
            if (File.Exists(path)) File.Move(path, prev, overwrite: true);
            var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
            var writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
            writer.WriteLine($"Gunsight log, started {_startedUtc.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)} UTC; each line begins with the seconds since then.");
            lock (_gate) _file = writer;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Error($"The log file could not be opened in \"{folder}\": {DataFile.Reason(e)}.");
        }
    }

    public void Flush()
    {
        lock (_gate)
        {
            try { _file?.Flush(); } catch (IOException) { }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            try { _file?.Dispose(); } catch (IOException) { }
            _file = null;
        }
    }
}
