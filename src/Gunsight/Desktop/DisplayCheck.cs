using System.Runtime.InteropServices;

namespace Gunsight.Desktop;

/// <summary>
/// Finds out, before any window call, whether a window can be opened: on Linux a display must be
/// named (DISPLAY or WAYLAND_DISPLAY) and, for X, reachable. Raylib can crash instead of failing
/// when it is not.
/// </summary>
internal static class DisplayCheck
{
    public static string NoDisplayMessage(string detail) =>
        $"Gunsight cannot open its window: {detail}\n" +
        "Run it on a desktop, or under a virtual screen, for example:\n" +
        "  xvfb-run -a -s \"-screen 0 1280x720x24\" dotnet run --project src/Gunsight\n" +
        "or without a window: dotnet run --project src/Gunsight -- --headless --frames 600";

    /// <summary>Null when a window can be tried; otherwise why not.</summary>
    public static string? Problem(Func<string, string?> env)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        string? display = env("DISPLAY"), wayland = env("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(display) && string.IsNullOrEmpty(wayland))
            return "no display is set (neither DISPLAY nor WAYLAND_DISPLAY).";
        if (!string.IsNullOrEmpty(display) && string.IsNullOrEmpty(wayland) && !CanOpenX(display))
            return $"the X display DISPLAY={display} cannot be reached.";
        return null;
    }

    private static bool CanOpenX(string display)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib)) return true; // let the window try
        try
        {
            if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close)) return true;
            unsafe
            {
                var xOpen = (delegate* unmanaged<nint, nint>)open;
                var xClose = (delegate* unmanaged<nint, int>)close;
                nint d = xOpen(0);
                if (d == 0) return false;
                xClose(d);
                return true;
            }
        }
        finally { NativeLibrary.Free(lib); }
    }
}
