using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Gunsight.Desktop;

/// <summary>
/// Listens to raylib's warnings while the window starts, so that a failed start can tell a
/// windowing library that could not start (where one more window call would crash) from a window
/// that was refused (say, a multisampled context), which is worth one more try.
/// </summary>
/// <remarks>
/// Only on Linux and FreeBSD, where the X windowing library is the one that fails this way; the
/// lines raylib would have printed are printed the same way while the watch runs.
/// </remarks>
internal static unsafe class WindowStartWatch
{
    // raylib's own text when the windowing library's start fails.
    private const string WindowingFailedText = "GLFW: Failed to initialize GLFW";

    private static bool _windowingFailed;
    private static bool _watching;

    /// <summary>True when, since <see cref="Begin"/>, the windowing library failed to start.</summary>
    public static bool WindowingFailed => _windowingFailed;

    public static void Begin()
    {
        _windowingFailed = false;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return;
        Raylib.SetTraceLogCallback(&OnTrace);
        _watching = true;
    }

    /// <summary>Hands raylib's lines back to raylib's own printing.</summary>
    public static void End()
    {
        if (!_watching) return;
        Raylib.SetTraceLogCallback(null);
        _watching = false;
    }

    /// <summary>Whether a raylib line says the windowing library failed to start.</summary>
    internal static bool SaysWindowingFailed(string line) => line.StartsWith(WindowingFailedText, StringComparison.Ordinal);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnTrace(int level, sbyte* format, sbyte* args)
    {
        try
        {
            string text = Format(format, args);
            if (SaysWindowingFailed(text)) _windowingFailed = true;
            Console.WriteLine($"{LevelName(level)}: {text}");
        }
        catch
        {
            // A line that cannot be printed must never take the window start down with it.
        }
    }

    // NOTE: the argument list may be read once only, so the line is formatted in one call into a
    // buffer that is large enough for any of raylib's lines (longer ones are cut).
    private static string Format(sbyte* format, sbyte* args)
    {
        const int size = 1024;
        byte* buffer = stackalloc byte[size];
        int written = vsnprintf(buffer, size, format, args);
        if (written < 0) return new string(format);
        return Marshal.PtrToStringUTF8((nint)buffer) ?? "";
    }

    private static string LevelName(int level) => (TraceLogLevel)level switch
    {
        TraceLogLevel.Warning => "WARNING",
        TraceLogLevel.Error => "ERROR",
        TraceLogLevel.Fatal => "FATAL",
        TraceLogLevel.Info => "INFO",
        _ => "DEBUG",
    };

    [DllImport("libc", EntryPoint = "vsnprintf")]
    private static extern int vsnprintf(byte* buffer, nuint size, sbyte* format, sbyte* args);
}
