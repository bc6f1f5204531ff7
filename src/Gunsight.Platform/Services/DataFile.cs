using System.Runtime.InteropServices;

namespace Gunsight.Platform.Services;

/// <summary>What <see cref="DataFile.Read"/> found at a path.</summary>
public enum DataFileState
{
    /// <summary>Nothing there (a link that leads nowhere counts as nothing).</summary>
    Missing,
    /// <summary>A regular file, read whole.</summary>
    Read,
    /// <summary>Something that is not a regular file (a named pipe, a device, a socket); never opened.</summary>
    NotAFile,
    /// <summary>A folder where a file should be.</summary>
    Folder,
    /// <summary>A regular file larger than the limit; not read.</summary>
    TooLarge,
    /// <summary>The file is there but may not be read (permissions).</summary>
    Denied,
    /// <summary>The file is there but reading it failed (an input/output error).</summary>
    Failed,
}

/// <summary>The outcome of reading one of the game's files: the bytes, or what was wrong.</summary>
public readonly record struct DataFileRead(DataFileState State, byte[]? Bytes, string? Problem);

/// <summary>
/// Reading and writing the small files of the data folder (store, settings, ad ids) so that no
/// file can hang, flood or trick the game: only regular files are opened, their type checked
/// before opening (opening a named pipe would wait for a writer for ever); at most
/// <see cref="MaxBytes"/> are read; a save writes a fresh, exclusively created temporary file and
/// renames it over the old one, so a file or link planted at the temporary name is never followed.
/// </summary>
public static class DataFile
{
    /// <summary>The largest file the game reads. Its own files are a few hundred bytes.</summary>
    public const int MaxBytes = 1 << 20;

    private static ReadOnlySpan<byte> Bom => [0xEF, 0xBB, 0xBF];

    /// <summary>Reads a whole regular file of at most <paramref name="maxBytes"/>; anything else is reported, never opened.</summary>
    public static DataFileRead Read(string path, int maxBytes = MaxBytes)
    {
        var kind = Examine(path, out long size, out string? statProblem);
        if (kind != DataFileState.Read) return new(kind, null, statProblem);
        if (size > maxBytes) return new(DataFileState.TooLarge, null, $"it holds {size} bytes, more than the {maxBytes} a game file may have");
        try
        {
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
            var buffer = new byte[Math.Min(maxBytes, Math.Max(size, 0)) + 1];
            int total = 0;
            while (true)
            {
                if (total == buffer.Length)
                {
                    // The file grew since it was measured.
                    if (buffer.Length > maxBytes) return new(DataFileState.TooLarge, null, $"it holds more than the {maxBytes} bytes a game file may have");
                    Array.Resize(ref buffer, (int)Math.Min((long)buffer.Length * 2, maxBytes + 1L));
                }
                int n = fs.Read(buffer, total, buffer.Length - total);
                if (n == 0) break;
                total += n;
            }
            Array.Resize(ref buffer, total);
            return new(DataFileState.Read, buffer, null);
        }
        catch (UnauthorizedAccessException e) { return new(DataFileState.Denied, null, Reason(e)); }
        catch (FileNotFoundException) { return new(DataFileState.Missing, null, null); }
        catch (DirectoryNotFoundException) { return new(DataFileState.Missing, null, null); }
        catch (IOException e) { return new(DataFileState.Failed, null, Reason(e)); }
    }

    /// <summary>The bytes after a UTF-8 byte-order mark, if the text starts with one.</summary>
    public static ReadOnlyMemory<byte> WithoutBom(byte[] bytes) =>
        bytes.AsSpan().StartsWith(Bom) ? bytes.AsMemory(Bom.Length) : bytes;

    /// <summary>
    /// Replaces the file at <paramref name="path"/> with what <paramref name="write"/> writes: into a
    /// fresh temporary name beside it (created exclusively, so nothing already there is followed),
    /// flushed to disk, then renamed over the old file. The temporary file is removed on failure.
    /// </summary>
    /// <exception cref="IOException">The folder or the file could not be written.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder may not be written.</exception>
    public static void Replace(string path, Action<Stream> write)
    {
        string folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(folder);
        string temp = Path.Combine(folder, $"{Path.GetFileName(path)}.{TemporarySuffix()}.tmp");
        try
        {
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                write(fs);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>
    /// Renames what is at <paramref name="path"/> (a file, a link, a pipe; never a folder) to
    /// <paramref name="stem"/>-unreadable-TIME.json beside it, never over an earlier one. Returns
    /// the new path, or null when it could not be moved.
    /// </summary>
    public static string? MoveAside(string path, string stem)
    {
        string folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        for (int i = 0; i < 100; i++)
        {
            string aside = Path.Combine(folder, i == 0 ? $"{stem}-unreadable-{stamp}.json" : $"{stem}-unreadable-{stamp}-{i}.json");
            if (File.Exists(aside) || Directory.Exists(aside) || IsLink(aside)) continue;
            try
            {
                File.Move(path, aside, overwrite: false);
                return aside;
            }
            catch (IOException) when (File.Exists(aside)) { }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        }
        return null;
    }

    private const int TemporaryRandomBytes = 6;

    /// <summary>
    /// Random hex digits for a temporary name, from the operating system's secure random source. A
    /// random GUID's first six bytes are random and come from it without the cryptography library
    /// (about 3 MB and a few milliseconds at the first save of a run).
    /// </summary>
    private static string TemporarySuffix()
    {
        Span<byte> bytes = stackalloc byte[16];
        Guid.NewGuid().TryWriteBytes(bytes);
        return Convert.ToHexString(bytes[..TemporaryRandomBytes]).ToLowerInvariant();
    }

    /// <summary>True for a name <see cref="Replace"/> gives its temporary file: "NAME.<i>12 lowercase hex digits</i>.tmp".</summary>
    public static bool IsTemporaryName(string name, string fileName)
    {
        int digits = TemporaryRandomBytes * 2;
        if (name.Length != fileName.Length + 1 + digits + 4 || !name.StartsWith(fileName + ".", StringComparison.Ordinal) || !name.EndsWith(".tmp", StringComparison.Ordinal)) return false;
        foreach (char c in name.AsSpan(fileName.Length + 1, digits))
            if (!char.IsAsciiHexDigitLower(c) && !char.IsAsciiDigit(c)) return false;
        return true;
    }

    /// <summary>True when <paramref name="path"/> itself is a regular file: not a link (whatever it leads to), a folder, a pipe or a device.</summary>
    public static bool IsRegularFileNotLink(string path)
    {
        if (IsLink(path)) return false;
        return Kind(path, out _, out _) == EntryKind.Regular && !IsLink(path);
    }

    private static bool IsLink(string path)
    {
        try { return new FileInfo(path).LinkTarget != null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>An exception's message without its closing full stop, to sit inside a sentence.</summary>
    public static string Reason(Exception e) => e.Message.TrimEnd().TrimEnd('.');

    // ---------- what is at a path ----------

    private enum EntryKind { Missing, Regular, Folder, Other, Denied }

    /// <summary>
    /// What is at <paramref name="path"/>, without opening it: <see cref="DataFileState.Read"/> for
    /// a regular file (with its size), else Missing, Folder, NotAFile or Denied, with the problem.
    /// </summary>
    internal static DataFileState Examine(string path, out long size, out string? problem)
    {
        switch (Kind(path, out size, out problem))
        {
            case EntryKind.Missing: return DataFileState.Missing;
            case EntryKind.Folder: problem = "it is a folder, not a file"; return DataFileState.Folder;
            case EntryKind.Denied: return DataFileState.Denied;
            case EntryKind.Other: return DataFileState.NotAFile;
            default: return DataFileState.Read;
        }
    }

    private static EntryKind Kind(string path, out long size, out string? problem)
    {
        problem = null;
        size = 0;
        if (OperatingSystem.IsLinux())
        {
            try { return LinuxKind(path, out size, out problem); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        }
        // Elsewhere: a folder, a file with content, or something of no length, which the game never opens
        // (its own files are never empty, and pipes and devices report no length).
        try
        {
            if (Directory.Exists(path)) return EntryKind.Folder;
            var info = new FileInfo(path);
            if (!info.Exists) return EntryKind.Missing;
            size = info.Length;
            if (size > 0) return EntryKind.Regular;
            problem = "it is empty, or not a regular file";
            return EntryKind.Other;
        }
        catch (UnauthorizedAccessException e) { problem = Reason(e); return EntryKind.Denied; }
        catch (IOException e) { problem = Reason(e); return EntryKind.Other; }
    }

    private const int AtCurrentFolder = -100;
    private const uint StatxType = 0x1, StatxSize = 0x200;
    private const int ModeOffset = 28, SizeOffset = 40;

    [DllImport("libc.so.6", EntryPoint = "statx", SetLastError = true)]
    private static extern int Statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);

    private static EntryKind LinuxKind(string path, out long size, out string? problem)
    {
        size = 0;
        problem = null;
        var buffer = new byte[256];
        // Links are followed: a link to a device is a device.
        if (Statx(AtCurrentFolder, Path.GetFullPath(path), 0, StatxType | StatxSize, buffer) != 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            switch (errno)
            {
                case 2 or 20: return EntryKind.Missing; // ENOENT, ENOTDIR
                case 13: problem = "permission denied"; return EntryKind.Denied; // EACCES
                case 40: problem = "it is a loop of links"; return EntryKind.Other; // ELOOP
                default: problem = $"it cannot be examined (error {errno})"; return EntryKind.Other;
            }
        }
        int mode = BitConverter.ToUInt16(buffer, ModeOffset) & 0xF000;
        size = BitConverter.ToInt64(buffer, SizeOffset);
        switch (mode)
        {
            case 0x8000: return EntryKind.Regular;
            case 0x4000: return EntryKind.Folder;
            case 0x1000: problem = "it is a named pipe, not a file"; break;
            case 0x2000: problem = "it is a character device, not a file"; break;
            case 0x6000: problem = "it is a block device, not a file"; break;
            case 0xC000: problem = "it is a socket, not a file"; break;
            default: problem = "it is not a regular file"; break;
        }
        return EntryKind.Other;
    }
}
