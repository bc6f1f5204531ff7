using System.Runtime.InteropServices;
using Gunsight.Platform.Services;
using Xunit;

namespace Gunsight.Tests.Shared;

/// <summary>
/// What can stand at a file's name in a player's data folder, for the store's, the settings' and
/// the ad ids' tests alike (this file is compiled into both test projects).
/// </summary>
internal static class PlantedFile
{
    [DllImport("libc.so.6", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    /// <param name="content">The text of "text" and "bom" (a small JSON object when not given).</param>
    public static void At(string path, string kind, string? content = null)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        switch (kind)
        {
            case "text": File.WriteAllText(path, content); break;
            case "bom": File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. System.Text.Encoding.UTF8.GetBytes(content ?? "{\"k\": 3}")]); break;
            case "foreign entries": File.WriteAllText(path, "{\"big\": 99999999999, \"half\": 1.5, \"k\": 3, \"list\": [1, {\"a\": null}], \"note\": \"text\"}"); break;
            case "named pipe": Assert.Equal(0, MakeFifo(path, Convert.ToUInt32("644", 8))); break;
            case "link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "link to /dev/urandom": File.CreateSymbolicLink(path, "/dev/urandom"); break;
            case "too large": File.WriteAllText(path, "{\"k\": 3" + new string(' ', DataFile.MaxBytes) + "}"); break;
            case "folder":
                Directory.CreateDirectory(path);
                File.WriteAllText(Path.Combine(path, "mine.txt"), "the player's own");
                break;
            default: throw new ArgumentException($"no such case \"{kind}\"", nameof(kind));
        }
    }

    /// <summary>Runs <paramref name="open"/>, failing (and freeing a reader stuck on a pipe) if it does not return within seconds.</summary>
    public static T WithoutHanging<T>(string path, Func<T> open)
    {
        var task = Task.Run(open);
        if (task.Wait(TimeSpan.FromSeconds(10))) return task.Result;
        // A reader is waiting for a writer on the pipe: give it one so the thread ends, then fail.
        using (new FileStream(path, FileMode.Open, FileAccess.Write)) { }
        Assert.Fail($"Opening \"{path}\" hung.");
        return default!;
    }
}
