using Gunsight.Game;
using Gunsight.Platform;
using Raylib_cs;
using Image = Raylib_cs.Image;

namespace Gunsight.Desktop;

/// <summary>
/// The program's icon (painted by <see cref="AppIcon"/>) on the open window, and written to a file
/// for the release archives (<c>--write-icon</c>).
/// </summary>
internal static unsafe class ProgramIcon
{
    /// <summary>
    /// Names the window with the game's version and gives it the icon at every size, so the window
    /// manager picks the one it needs. Call once the window is ready. Systems that take the icon from
    /// the program file or a desktop entry instead (macOS, most Wayland desktops) do without it.
    /// </summary>
    public static void DressWindow()
    {
        Raylib.SetWindowTitle($"Gunsight {GameVersion.Text}");
        // macOS shows the program's own icon and refuses window icons with a warning.
        if (OperatingSystem.IsMacOS()) return;
        // One buffer holds every size, one after the other, so one pin covers them all.
        int n = AppIcon.Sizes.Length, total = 0;
        foreach (int size in AppIcon.Sizes) total += size * size * 4;
        var pixels = new byte[total];
        for (int i = 0, at = 0; i < n; i++)
        {
            var t = AppIcon.Paint(AppIcon.Sizes[i]);
            t.Rgba.CopyTo(pixels.AsSpan(at));
            at += t.Rgba.Length;
        }
        var images = stackalloc Image[n];
        fixed (byte* data = pixels)
        {
            for (int i = 0, at = 0; i < n; i++)
            {
                int size = AppIcon.Sizes[i];
                images[i] = new Image { Data = data + at, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                at += size * size * 4;
            }
            // The window system copies the pixels during the call.
            Raylib.SetWindowIcons(images, n);
        }
    }

    /// <summary>
    /// Writes the icon to <paramref name="path"/>: a 256-pixel PNG for a name ending in .png, a
    /// Windows icon with every size for .ico. Returns the exit code: 0, or 1 with a message on
    /// standard error when the file cannot be written.
    /// </summary>
    public static int Write(string path)
    {
        byte[] bytes = path.EndsWith(".ico", StringComparison.OrdinalIgnoreCase)
            ? ImageFiles.Ico(Array.ConvertAll(AppIcon.Sizes, AppIcon.Paint))
            : ImageFiles.Png(AppIcon.Paint(256));
        string full = Path.GetFullPath(path);
        if (OutputFile.Write(full, bytes) is string problem)
        {
            Console.Error.WriteLine(GameLog.Escape($"gunsight: --write-icon: {problem}."));
            return 1;
        }
        Console.WriteLine(GameLog.Escape($"Icon written: {full}"));
        return 0;
    }
}
