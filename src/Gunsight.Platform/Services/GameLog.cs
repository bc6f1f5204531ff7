using System.Text;

namespace Gunsight.Platform.Services;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogLine(LogLevel Level, string Text);

/// <summary>
/// The game's log: ordinary, warning and error lines to the console, to "player.log" in the data
/// folder (the previous run kept as "player-prev.log"), and to memory for tests.
/// </summary>
public sealed class GameLog : IDisposable
{
    private readonly List<LogLine> _memory = new();
    private readonly bool _console;
    private StreamWriter? _file;
    private readonly object _gate = new();

    public GameLog(bool console = true) => _console = console;

    /// <summary>Every line written since the log was made (or last cleared).</summary>
    public IReadOnlyList<LogLine> Lines => _memory;

    /// <summary>Keeps at most this many lines in memory; the oldest go first.</summary>
    public int MemoryLimit { get; set; } = 20000;

    /// <summary>Raised for every line, on the thread that wrote it.</summary>
    public event Action<LogLine>? LineWritten;

    public void Info(string text) => Write(LogLevel.Info, text);
    public void Warning(string text) => Write(LogLevel.Warning, text);
    public void Error(string text) => Write(LogLevel.Error, text);

    public void Exception(Exception e, string where) =>
        Write(LogLevel.Error, $"Exception in {where}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");

    public void Write(LogLevel level, string text)
    {
        text ??= "";
        var line = new LogLine(level, text);
        lock (_gate)
        {
            _memory.Add(line);
            if (_memory.Count > MemoryLimit) _memory.RemoveRange(0, _memory.Count - MemoryLimit);
            if (_console)
            {
                var w = level == LogLevel.Error ? Console.Error : Console.Out;
                w.WriteLine(level == LogLevel.Info ? text : $"[{level}] {text}");
            }
            try { _file?.WriteLine(level == LogLevel.Info ? text : $"[{level}] {text}"); }
            catch (IOException) { _file = null; }
        }
        LineWritten?.Invoke(line);
    }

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
            lock (_gate) _file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Error($"The log file could not be opened in \"{folder}\": {e.Message}");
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
