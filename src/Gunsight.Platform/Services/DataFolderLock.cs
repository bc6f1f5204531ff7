namespace Gunsight.Platform.Services;

/// <summary>What <see cref="DataFolderLock.TryTake"/> found.</summary>
public enum DataFolderLockState
{
    /// <summary>This program holds the folder until the lock is disposed or the process ends.</summary>
    Taken,
    /// <summary>Another running copy of the game holds the folder.</summary>
    InUse,
    /// <summary>The folder cannot hold a lock file (it cannot be made or written there, and none stands there).</summary>
    NotPossible,
    /// <summary>Something stands at the lock file's name that cannot be the lock: a folder, a pipe, a device, a file that may not be opened.</summary>
    Blocked,
}

/// <summary>
/// One running copy of the game per data folder: an operating-system lock on "gunsight.lock" in
/// the folder, held while the game runs. The system drops the lock with the process however it
/// ends (a crash or kill -9 included), so no stale lock is ever left behind; the file itself stays.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "gunsight.lock";

    private FileStream? _stream;

    private DataFolderLock(FileStream stream) => _stream = stream;

    /// <summary>
    /// Takes the lock on <paramref name="folder"/>, creating the folder and the lock file as needed.
    /// <paramref name="problem"/> says why when the state is not <see cref="DataFolderLockState.Taken"/>.
    /// </summary>
    public static DataFolderLockState TryTake(string folder, out DataFolderLock? taken, out string? problem)
    {
        taken = null;
        problem = null;
        string path;
        try
        {
            Directory.CreateDirectory(folder);
            path = Path.Combine(folder, FileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = DataFile.Reason(e);
            return DataFolderLockState.NotPossible;
        }
        // Opening a pipe or device planted at the name could wait or misbehave: only a file is opened.
        var kind = DataFile.Examine(path, out _, out string? why);
        if (kind is not (DataFileState.Missing or DataFileState.Read or DataFileState.Denied))
        {
            problem = $"\"{path}\" is in the way: {why ?? "it is not a file"}";
            return DataFolderLockState.Blocked;
        }
        foreach (var access in new[] { FileAccess.ReadWrite, FileAccess.Read })
        {
            try
            {
                var stream = new FileStream(path, access == FileAccess.Read ? FileMode.Open : FileMode.OpenOrCreate, access, FileShare.None);
                taken = new DataFolderLock(stream);
                return DataFolderLockState.Taken;
            }
            catch (UnauthorizedAccessException e)
            {
                // A folder the player may read but not write: a lock file already there still locks read-only.
                problem = DataFile.Reason(e);
            }
            catch (FileNotFoundException e) { problem = DataFile.Reason(e); }
            catch (IOException e) when (File.Exists(path) && IsHeldElsewhere(e))
            {
                problem = $"another program holds \"{path}\"";
                return DataFolderLockState.InUse;
            }
            catch (IOException e) { problem = DataFile.Reason(e); }
        }
        // A file of that name that cannot be opened is in the way; with none there, the folder cannot hold one.
        if (DataFile.Examine(path, out _, out _) != DataFileState.Missing)
        {
            problem = $"\"{path}\" is in the way: it cannot be opened ({problem})";
            return DataFolderLockState.Blocked;
        }
        return DataFolderLockState.NotPossible;
    }

    // A sharing or lock violation: Windows reports its error code, other systems EWOULDBLOCK/EAGAIN.
    private static bool IsHeldElsewhere(IOException e)
    {
        int code = e.HResult & 0xFFFF;
        return code is 32 or 33 or 11 or 35;
    }

    /// <summary>True until <see cref="Dispose"/>.</summary>
    public bool Held => _stream != null;

    /// <summary>Releases the folder for another copy.</summary>
    public void Dispose()
    {
        _stream?.Dispose();
        _stream = null;
    }
}
