using System.Runtime.InteropServices;
using Gunsight.Platform;

namespace Gunsight.Desktop;

/// <summary>
/// A file the program writes where the command line says (<c>--screenshot</c>, <c>--write-icon</c>).
/// What stands at the path is checked when the options are read, so a run never ends on a file it
/// cannot write, and never waits: only nothing or a regular file may be there (opening a named
/// pipe waits for a reader for ever), never a link (its target would be overwritten), in a folder
/// the program may write. The file itself is written beside the path under a fresh name and renamed
/// over it, so whatever comes to stand there meanwhile is replaced, never written through.
/// </summary>
internal static class OutputFile
{
    /// <summary>
    /// Null when <paramref name="path"/> can be written; otherwise why not, to follow
    /// "<c>--option: </c>" (it names the file or folder, with no closing full stop).
    /// </summary>
    public static string? Problem(string path)
    {
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"\"{path}\" is not a file name that can be used ({DataFile.Reason(e)})";
        }
        string? folder = Path.GetDirectoryName(full);
        if (folder == null || Path.GetFileName(full).Length == 0) return $"\"{path}\" names a folder, not a file";
        if (!Directory.Exists(folder)) return $"the folder \"{folder}\" does not exist";
        if (IsLink(full)) return $"\"{full}\" is a link; the game does not write through links, so name the file itself";
        switch (DataFile.Examine(full, out long size, out string? why))
        {
            case DataFileState.Missing: break;
            case DataFileState.Read: break;
            case DataFileState.Folder: return $"\"{full}\" is a folder, not a file";
            case DataFileState.Denied: return $"\"{full}\" cannot be examined ({why ?? "permission denied"})";
            // Away from Linux a file of no length cannot be told from a pipe; Windows has no pipes in its folders.
            case DataFileState.NotAFile when OperatingSystem.IsWindows() && size == 0: break;
            default: return $"\"{full}\" cannot be written over: {why ?? "it is not a regular file"}";
        }
        if (!FolderWritable(folder)) return $"the folder \"{folder}\" cannot be written to";
        return null;
    }

    /// <summary>
    /// Writes <paramref name="bytes"/> as the file at <paramref name="path"/>, after checking the path
    /// again. Null when written; otherwise why not, as <see cref="Problem"/> words it.
    /// </summary>
    public static string? Write(string path, byte[] bytes)
    {
        string? problem = Problem(path);
        if (problem != null) return problem;
        try
        {
            DataFile.Replace(Path.GetFullPath(path), s => s.Write(bytes));
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"\"{Path.GetFullPath(path)}\" could not be written ({DataFile.Reason(e)})";
        }
    }

    private static bool IsLink(string path)
    {
        try { return new FileInfo(path).LinkTarget != null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    private static bool FolderWritable(string folder)
    {
        // Windows: its permissions are not mode bits; a folder that refuses the file says so when it is written.
        if (OperatingSystem.IsWindows()) return true;
        try
        {
            // The system's own answer: permissions, the user (root writes through mode bits) and read-only mounts.
            return (OperatingSystem.IsMacOS() ? MacAccess(folder, WriteAndSearch) : LinuxAccess(folder, WriteAndSearch)) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return true; }
    }

    private const int WriteAndSearch = 2 | 1; // W_OK | X_OK

    [DllImport("libc.so.6", EntryPoint = "access")]
    private static extern int LinuxAccess([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int mode);

    [DllImport("/usr/lib/libSystem.B.dylib", EntryPoint = "access")]
    private static extern int MacAccess([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int mode);
}
