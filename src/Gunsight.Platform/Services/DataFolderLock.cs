namespace Gunsight.Platform.Services;

/// <summary>What <see cref="DataFolderLock.TryTake"/> found.</summary>
public enum DataFolderLockState
{
    /// <summary>This program holds the folder until the lock is disposed or the process ends.</summary>
    Taken,
    /// <summary>Another running copy of the game holds the folder.</summary>
    InUse,
    /// <summary>The folder cannot hold a lock file (it cannot be created or written); the game runs without one.</summary>
    NotPossible,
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
        var kind = DataFile.Examine(path, out _, out _);
        if (kind is not (DataFileState.Missing or DataFileState.Read or DataFileState.Denied))
        {
            problem = $"\"{path}\" is not a file";
            return DataFolderLockState.NotPossible;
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
