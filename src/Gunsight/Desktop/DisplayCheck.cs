using Gunsight.Platform;

namespace Gunsight.Desktop;

/// <summary>
/// Finds out, before any window call, whether a window can be opened: on Linux an X display must
/// be named and reachable (the windowing library in this build speaks X11 only; a Wayland desktop
/// serves it through XWayland). Raylib can crash instead of failing when it is not.
/// </summary>
/// <remarks>
/// NOTE: the connection the check opens is held until the window exists (the X library stays
/// loaded for the life of the process). An X server with no other client resets when its last
/// client leaves; closing the check's connection right before the window connects let the window
/// arrive in the middle of that reset and fail to open the display, and raylib goes on after
/// such a failure and crashes inside that same window call.
/// </remarks>
internal static class DisplayCheck
{
    public static string NoDisplayMessage(string detail) =>
        $"Gunsight cannot open its window: {detail}\n" +
        "Run it on a desktop, or under a virtual screen, for example:\n" +
        "  xvfb-run -a -s \"-screen 0 1280x720x24\" dotnet run --project src/Gunsight\n" +
        "or without a window: dotnet run --project src/Gunsight -- --headless --frames 600";

    /// <summary>
    /// Null when a window can be tried; otherwise why not. When a window can be tried on X,
    /// <paramref name="held"/> is the check's open connection: dispose it once the window is open
    /// (or has failed), never before.
    /// </summary>
    public static string? Problem(Func<string, string?> env, out IDisposable? held) =>
        Problem(env, OpenX, out held);

    /// <summary>The decision, with the X connection made by <paramref name="openX"/> (tests pass their own).</summary>
    internal static string? Problem(Func<string, string?> env, Func<string, XConnectResult> openX, out IDisposable? held)
    {
        held = null;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        string? display = env("DISPLAY"), wayland = env("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(wayland)
                ? "no display is set (neither DISPLAY nor WAYLAND_DISPLAY)."
                : $"only a Wayland display is set (WAYLAND_DISPLAY={GameLog.Escape(wayland)}), and the game draws through X11: " +
                  "start it with DISPLAY set (XWayland), for example DISPLAY=:0.";
        }
        var result = openX(display);
        switch (result.Outcome)
        {
            case XConnectOutcome.Connected:
                held = result.Connection;
                return null;
            case XConnectOutcome.NoXlib:
                return "the X client library (libX11.so.6) is not installed.";
            default:
                return $"the X display DISPLAY={GameLog.Escape(display)} cannot be reached.";
        }
    }

    internal enum XConnectOutcome { Connected, Refused, NoXlib }

    internal readonly record struct XConnectResult(XConnectOutcome Outcome, IDisposable? Connection);

    private static XConnectResult OpenX(string display)
    {
        IntPtr connection;
        try { connection = Xlib.XOpenDisplay(IntPtr.Zero); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return new(XConnectOutcome.NoXlib, null); }
        if (connection == IntPtr.Zero) return new(XConnectOutcome.Refused, null);
        return new(XConnectOutcome.Connected, new XConnection(connection));
    }

    /// <summary>An open X connection, closed once.</summary>
    private sealed class XConnection(IntPtr connection) : IDisposable
    {
        private bool _closed;

        public void Dispose()
        {
            if (_closed) return;
            _closed = true;
            Xlib.XCloseDisplay(connection);
        }
    }
}
