using System.Runtime.InteropServices;

namespace Gunsight.Desktop;

/// <summary>The X client library's connection calls, shared by the display check and the click watch.</summary>
internal static class Xlib
{
    public const string Library = "libX11.so.6";

    /// <summary>Opens the display DISPLAY names (<paramref name="name"/> zero); zero when it cannot be reached.</summary>
    [DllImport(Library)] public static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(Library)] public static extern int XCloseDisplay(IntPtr display);
}
