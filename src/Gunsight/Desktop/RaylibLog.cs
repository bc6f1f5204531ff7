using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Gunsight.Platform;
using Raylib_cs;

namespace Gunsight.Desktop;

/// <summary>
/// raylib's own messages (its warnings and errors: a file it could not open, a shader that did
/// not compile) go through the game's log, which escapes control characters, instead of being
/// printed by raylib as they are. Until a game's log is attached (the window opens before the
/// game starts) they go to standard error, escaped the same way.
/// </summary>
/// <remarks>
/// raylib hands over a printf format and its argument list; the C library's vsnprintf fills them
/// in. Where that is not to be had, the format is logged as it is.
/// </remarks>
internal static unsafe class RaylibLog
{
    private const int MaxBytes = 1024;
    private static volatile GameLog? _log;
    private static int _installed;

    /// <summary>Routes raylib's messages from now on. Call before the window opens; later calls do nothing.</summary>
    public static void Install()
    {
        if (Interlocked.Exchange(ref _installed, 1) != 0) return;
        Raylib.SetTraceLogCallback(&OnMessage);
    }

    /// <summary>The log raylib's messages go to from now on; null for standard error (before a game starts, after it closed).</summary>
    public static void AttachTo(GameLog? log) => _log = log;

    /// <summary>The line the game's log is given for one of raylib's messages, from its bytes.</summary>
    internal static string LineOf(ReadOnlySpan<byte> message)
    {
        // Invalid UTF-8 in a file name becomes replacement characters; the log escapes the rest.
        return "raylib: " + Encoding.UTF8.GetString(message).TrimEnd('\n', '\r');
    }

    /// <summary>The game's log level for one of raylib's levels.</summary>
    internal static LogLevel LevelOf(int raylibLevel) =>
        raylibLevel >= (int)TraceLogLevel.Error ? LogLevel.Error
        : raylibLevel == (int)TraceLogLevel.Warning ? LogLevel.Warning
        : LogLevel.Info;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* format, sbyte* args)
    {
        // Nothing may leave a callback that native code called.
        try
        {
            byte* buffer = stackalloc byte[MaxBytes];
            int length = Format(buffer, format, args);
            string line = LineOf(new ReadOnlySpan<byte>(buffer, length));
            var log = _log;
            if (log != null) log.Write(LevelOf(level), line);
            else
            {
                var lv = LevelOf(level);
                string tag = lv == LogLevel.Error ? "[Error] " : lv == LogLevel.Warning ? "[Warning] " : "";
                Console.Error.WriteLine(tag + GameLog.Escape(line));
            }
        }
        catch { }
    }

    /// <summary>Fills <paramref name="buffer"/> with the formatted message; returns its length in bytes.</summary>
    private static int Format(byte* buffer, sbyte* format, sbyte* args)
    {
        int n = -1;
        bool formatted = false;
        try
        {
            // The argument list can be read once only: one call, into a buffer large enough for raylib's messages.
            if (OperatingSystem.IsWindows()) n = WindowsFormat(buffer, MaxBytes - 1, format, args);
            else if (OperatingSystem.IsMacOS()) n = MacFormat(buffer, MaxBytes, format, args);
            else n = LinuxFormat(buffer, MaxBytes, format, args);
            // Windows answers -1 for a message it had to cut; the others only for one they could not write.
            formatted = n >= 0 || OperatingSystem.IsWindows();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        if (!formatted)
        {
            // No formatter: the format itself.
            n = 0;
            while (n < MaxBytes - 1 && format[n] != 0) { buffer[n] = (byte)format[n]; n++; }
            return n;
        }
        // A cut message keeps what fits (Windows does not end it with a zero; the length says where it ends).
        return n < 0 || n >= MaxBytes - 1 ? MaxBytes - 1 : n;
    }

    [DllImport("libc.so.6", EntryPoint = "vsnprintf")]
    private static extern int LinuxFormat(byte* buffer, nuint size, sbyte* format, sbyte* args);

    [DllImport("/usr/lib/libSystem.B.dylib", EntryPoint = "vsnprintf")]
    private static extern int MacFormat(byte* buffer, nuint size, sbyte* format, sbyte* args);

    [DllImport("msvcrt", EntryPoint = "_vsnprintf")]
    private static extern int WindowsFormat(byte* buffer, nuint size, sbyte* format, sbyte* args);
}
