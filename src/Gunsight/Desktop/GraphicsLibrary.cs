using System.Reflection;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Gunsight.Desktop;

/// <summary>
/// Where raylib's native library comes from. A release folder holds it beside the program
/// (<see cref="FileName"/>), and that file is loaded by its full path, so no copy of the same name
/// elsewhere on the library search path is ever taken in its place; without it a release stops with
/// a message that names it. A development build, which keeps it under runtimes/, is left to the
/// runtime's usual lookup.
/// </summary>
internal static class GraphicsLibrary
{
    private static int _installed;

    /// <summary>The library's file name on this system.</summary>
    public static string FileName =>
        OperatingSystem.IsWindows() ? "raylib.dll" : OperatingSystem.IsMacOS() ? "libraylib.dylib" : "libraylib.so";

    /// <summary>The library beside the program, whether or not it is there.</summary>
    public static string BesideProgram => Path.Combine(AppContext.BaseDirectory, FileName);

    /// <summary>Takes over raylib's library lookup. Call once, before the first raylib call; later calls do nothing.</summary>
    public static void Install()
    {
        if (Interlocked.Exchange(ref _installed, 1) != 0) return;
        NativeLibrary.SetDllImportResolver(typeof(Raylib).Assembly, Resolve);
    }

    private static IntPtr Resolve(string name, Assembly assembly, DllImportSearchPath? searchPath)
    {
        if (name != Raylib.NativeLibName) return IntPtr.Zero;
        string beside = BesideProgram;
        // A damaged or foreign file there fails here with the loader's reason, never falls through to another copy.
        if (File.Exists(beside)) return NativeLibrary.Load(beside);
        // Only a development build keeps its copies under runtimes/; a release has no other place for it.
        if (!Directory.Exists(Path.Combine(AppContext.BaseDirectory, "runtimes")))
            throw new DllNotFoundException($"{FileName} is missing from the program's folder ({AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar)}); unpack the whole archive again.");
        return IntPtr.Zero;
    }
}
