using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Gunsight.Platform.Services;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogLine(LogLevel Level, string Text);

/// <summary>
/// The game's log. Every line goes to memory (for tests) and to "player.log" in the data folder
/// with its time since the log began (the previous run kept as "player-prev.log"), up to
/// <see cref="FileLimitBytes"/> a run. The console
/// gets warnings and errors only (on standard error), or every line when <see cref="Verbose"/> is set.
/// </summary>
/// <remarks>
/// Lines can carry text from files and the command line: on the console and in the file their
/// control characters are written as escapes (\n, \x1B), so no line can move the cursor, colour
/// the terminal or pose as a line of its own. Memory keeps the text as it was given.
/// </remarks>
public sealed class GameLog : IDisposable
{
    private readonly LineMemory _memory = new();
    private readonly bool _console;
    private StreamWriter? _file;
    private bool _consoleBroken;
    private readonly object _gate = new();
    private readonly char[] _scratch = new char[256];
    private readonly Stopwatch _sinceStart = Stopwatch.StartNew();
    private readonly DateTime _startedUtc = DateTime.UtcNow;

    public GameLog(bool console = true) => _console = console;

    /// <summary>The largest "player.log" a run writes: past it, one line says the rest was cut.</summary>
    public const long DefaultFileLimitBytes = 1 << 20;

    /// <summary>The cap on "player.log" for this log, <see cref="DefaultFileLimitBytes"/> unless a test sets it.</summary>
    public long FileLimitBytes { get; set; } = DefaultFileLimitBytes;

    /// <summary>Echo every line to the console, not only warnings and errors (the command line's <c>--verbose</c>).</summary>
    public bool Verbose { get; set; }

    /// <summary>Every line written since the log was made (or last cleared), oldest first, within <see cref="MemoryLimit"/>.</summary>
    public IReadOnlyList<LogLine> Lines => _memory;

    /// <summary>Keeps at most this many lines in memory; the oldest go first.</summary>
    public int MemoryLimit { get => _memory.Limit; set => _memory.Limit = Math.Max(1, value); }

    /// <summary>Raised for every line, on the thread that wrote it.</summary>
    public event Action<LogLine>? LineWritten;

    public void Info(string text) => Write(LogLevel.Info, text);
    public void Warning(string text) => Write(LogLevel.Warning, text);
    public void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>
    /// The line <paramref name="prefix"/> followed by <paramref name="value"/> as
    /// <see cref="MathUtil.Format(float)"/> writes it, made without building a string.
    /// </summary>
    public void Info(string prefix, float value)
    {
        lock (_gate)
        {
            // PERF: formatted into a reused buffer: lines logged while a mission runs allocate nothing.
            prefix.CopyTo(_scratch);
            value.TryFormat(_scratch.AsSpan(prefix.Length), out int n, default, System.Globalization.CultureInfo.InvariantCulture);
            Write(LogLevel.Info, _scratch.AsSpan(0, prefix.Length + n), null, null);
        }
    }

    /// <summary>
    /// The line <paramref name="prefix"/> followed by <paramref name="value"/> as
    /// <see cref="MathUtil.Format(System.Numerics.Vector3)"/> writes it, made without building a string.
    /// </summary>
    public void Info(string prefix, System.Numerics.Vector3 value)
    {
        lock (_gate)
        {
            // PERF: formatted into a reused buffer: lines logged while a mission runs allocate nothing.
            var inv = System.Globalization.CultureInfo.InvariantCulture;
            var span = _scratch.AsSpan();
            prefix.CopyTo(span);
            int at = prefix.Length;
            span[at++] = '(';
            value.X.TryFormat(span[at..], out int n, "F1", inv); at += n;
            span[at++] = ','; span[at++] = ' ';
            value.Y.TryFormat(span[at..], out n, "F1", inv); at += n;
            span[at++] = ','; span[at++] = ' ';
            value.Z.TryFormat(span[at..], out n, "F1", inv); at += n;
            span[at++] = ')';
            Write(LogLevel.Info, span[..at], null, null);
        }
    }

    /// <summary>An error line for an exception; its stack trace follows on indented lines.</summary>
    public void Exception(Exception e, string where)
    {
        string head = $"Exception in {where}: {e.GetType().Name}: {e.Message}";
        var shown = new StringBuilder(Escape(head));
        foreach (var frame in (e.StackTrace ?? "").Split('\n', StringSplitOptions.RemoveEmptyEntries))
            shown.Append("\n    ").Append(Escape(frame.Trim()));
        string text = $"{head}\n{e.StackTrace}";
        Write(LogLevel.Error, text.AsSpan(), text, shown.ToString());
    }

    public void Write(LogLevel level, string text)
    {
        text ??= "";
        Write(level, text.AsSpan(), text, null);
    }

    /// <param name="text">The line as a string when the caller has one; null when only <paramref name="chars"/> hold it.</param>
    /// <param name="shown">The line as the console and the file show it, already escaped; null to escape <paramref name="chars"/>.</param>
    private void Write(LogLevel level, ReadOnlySpan<char> chars, string? text, string? shown)
    {
        lock (_gate)
        {
            _memory.Add(level, chars, text);
            if (_console && !_consoleBroken && (Verbose || level != LogLevel.Info))
            {
                // Warnings and errors go to standard error, so standard output keeps to the result
                // line for scripts. A closed terminal must not stop the game or its final save.
                try { WriteTo(level == LogLevel.Info ? Console.Out : Console.Error, level, chars, shown); }
                catch (Exception e) when (e is IOException or ObjectDisposedException) { _consoleBroken = true; }
            }
            if (_file != null && _file.BaseStream.Position >= FileLimitBytes)
            {
                // PERF: the stream's position is a field read; a line past the cap costs no formatting.
                try
                {
                    _file.WriteLine($"[Warning] The log file has reached {FileLimitBytes} bytes; the rest of this run's log is cut (warnings and errors still go to the console).");
                    _file.Dispose();
                }
                catch (IOException) { }
                _file = null;
            }
            if (_file != null)
            {
                try
                {
                    // PERF: the time is formatted into a stack buffer, so lines written while a mission runs allocate nothing.
                    Span<char> seconds = stackalloc char[24];
                    _sinceStart.Elapsed.TotalSeconds.TryFormat(seconds, out int n, "0.000", CultureInfo.InvariantCulture);
                    for (int pad = n; pad < 9; pad++) _file.Write(' ');
                    _file.Write(seconds[..n]);
                    _file.Write(' ');
                    WriteTo(_file, level, chars, shown);
                }
                catch (IOException) { _file = null; }
            }
            // Only a listener needs the line as a string.
            if (LineWritten is { } listeners) listeners(new LogLine(level, text ?? new string(chars)));
        }
    }

    private static void WriteTo(TextWriter w, LogLevel level, ReadOnlySpan<char> chars, string? shown)
    {
        if (level != LogLevel.Info)
        {
            w.Write('[');
            w.Write(level == LogLevel.Error ? "Error" : "Warning");
            w.Write("] ");
        }
        if (shown != null) { w.WriteLine(shown); return; }
        // Runs of plain characters are written as they are; control characters as escapes.
        int run = 0;
        for (int i = 0; i < chars.Length; i++)
        {
            char c = chars[i];
            if (!NeedsEscape(c)) continue;
            w.Write(chars[run..i]);
            w.Write(EscapeOf(c));
            run = i + 1;
        }
        w.WriteLine(chars[run..]);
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
            if (NeedsEscape(c)) sb.Append(EscapeOf(c));
            else sb.Append(c);
        }
        return sb.ToString();
    }

    private static string EscapeOf(char c) => c switch
    {
        '\n' => "\\n",
        '\r' => "\\r",
        '\t' => "\\t",
        _ => c < 0x100 ? $"\\x{(int)c:X2}" : $"\\u{(int)c:X4}",
    };

    private static bool NeedsEscape(char c) => char.IsControl(c) || c == '\u2028' || c == '\u2029';

    public bool Contains(string text)
    {
        lock (_gate) return _memory.Count(text) > 0;
    }

    public int Count(string text)
    {
        lock (_gate) return _memory.Count(text);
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

/// <summary>
/// The log's memory: the newest lines, oldest first. Lines given as strings are kept as they are;
/// lines given only as characters are copied into one reused character ring and become strings
/// only when read. Lines written before the last ring's worth of such characters are let go,
/// whatever their kind. The room for the lines and the ring are made with the memory, so no line
/// written while a mission runs allocates (a list grown as lines come would, in the first minutes).
/// </summary>
internal sealed class LineMemory : IReadOnlyList<LogLine>
{
    private const int RingChars = 1 << 16;

    /// <summary>Lines kept unless <see cref="Limit"/> is set otherwise.</summary>
    public const int DefaultLimit = 20000;

    private struct Entry
    {
        public string? Text;
        public long Start;   // position in the character ring's whole history, when Text is null
        public int Length;
        public LogLevel Level;
    }

    private Entry[] _entries = new Entry[DefaultLimit];
    private int _first, _count;
    private readonly char[] _ring = new char[RingChars];
    private long _written;

    public int Limit { get; set; } = DefaultLimit;
    int IReadOnlyCollection<LogLine>.Count => _count;

    public LogLine this[int index]
    {
        get
        {
            if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index), index, $"The log holds {_count} lines.");
            ref var e = ref _entries[(_first + index) % _entries.Length];
            e.Text ??= new string(Chars(e));
            return new LogLine(e.Level, e.Text);
        }
    }

    public void Add(LogLevel level, ReadOnlySpan<char> chars, string? text)
    {
        var e = new Entry { Level = level, Text = text, Length = chars.Length, Start = _written };
        if (text == null)
        {
            if (chars.Length > RingChars) e.Text = new string(chars);
            else
            {
                _written += chars.Length;
                // Lines older than the ring's reach leave the memory, oldest first (positions only grow).
                while (_count > 0 && _entries[_first].Start < _written - RingChars) RemoveOldest();
                for (int i = 0; i < chars.Length; i++) _ring[(e.Start + i) % RingChars] = chars[i];
            }
        }
        if (_count == _entries.Length)
        {
            if (_entries.Length < Limit) Grow();
            else RemoveOldest();
        }
        _entries[(_first + _count) % _entries.Length] = e;
        _count++;
        while (_count > Limit) RemoveOldest();
    }

    public int Count(string text)
    {
        int n = 0;
        for (int k = 0; k < _count; k++)
        {
            ref var e = ref _entries[(_first + k) % _entries.Length];
            if (e.Text != null ? e.Text == text : e.Length == text.Length && Chars(e).SequenceEqual(text)) n++;
        }
        return n;
    }

    public void Clear()
    {
        Array.Clear(_entries);
        _first = _count = 0;
    }

    public IEnumerator<LogLine> GetEnumerator()
    {
        for (int i = 0; i < _count; i++) yield return this[i];
    }

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();

    private ReadOnlySpan<char> Chars(in Entry e)
    {
        int at = (int)(e.Start % RingChars);
        if (at + e.Length <= RingChars) return _ring.AsSpan(at, e.Length);
        var joined = new char[e.Length];
        _ring.AsSpan(at).CopyTo(joined);
        _ring.AsSpan(0, e.Length - (RingChars - at)).CopyTo(joined.AsSpan(RingChars - at));
        return joined;
    }

    private void RemoveOldest()
    {
        _entries[_first] = default;
        _first = (_first + 1) % _entries.Length;
        _count--;
    }

    private void Grow()
    {
        var bigger = new Entry[Math.Min(Math.Max(Limit, 1), _entries.Length * 2)];
        for (int k = 0; k < _count; k++) bigger[k] = _entries[(_first + k) % _entries.Length];
        _entries = bigger;
        _first = 0;
    }
}

