using System.Buffers;
using System.Text;
using System.Text.Json;
using System.Text.Unicode;

namespace Gunsight.Platform.Services;

/// <summary>What an owner of a <see cref="JsonDataFile"/> made of one entry of the file.</summary>
public enum DataEntryUse
{
    /// <summary>Taken into the owner's values.</summary>
    Used,
    /// <summary>Not used, and kept by the owner as written (its raw text), to be written back.</summary>
    Kept,
    /// <summary>A bad entry: not used, not written back; its default stays. Said in one warning per file.</summary>
    Ignored,
    /// <summary>The whole file cannot be trusted: it is moved aside like any other damage.</summary>
    Damaged,
}

/// <summary>The verdict on one entry, with the reason shown in the log for all but <see cref="DataEntryUse.Used"/>.</summary>
public readonly record struct DataEntry(DataEntryUse Use, string? Reason)
{
    public static DataEntry Used => new(DataEntryUse.Used, null);

    /// <summary>Kept as written; with a reason it is named in the file's one warning, without one it is kept silently (an entry of a later version).</summary>
    public static DataEntry Kept(string? reason = null) => new(DataEntryUse.Kept, reason);

    public static DataEntry Ignored(string reason) => new(DataEntryUse.Ignored, reason);

    public static DataEntry Damaged(string reason) => new(DataEntryUse.Damaged, reason);
}

/// <summary>How <see cref="JsonDataFile.Load"/> ended.</summary>
public enum DataFileLoad
{
    /// <summary>No file: the owner keeps its defaults; a save creates the file.</summary>
    Missing,
    /// <summary>The file was read; every entry was handed to the owner.</summary>
    Read,
    /// <summary>The file was damaged and moved aside (or, for a file that is the player's, left and not used): the owner starts from its defaults.</summary>
    Damaged,
    /// <summary>The file cannot be read or replaced (no permission, a folder in its place, damage that could not be moved aside): the owner starts from its defaults and nothing is written this run.</summary>
    LeftAlone,
}

/// <summary>
/// The words a <see cref="JsonDataFile"/> uses about its file in the log.
/// </summary>
/// <param name="Title">The file as a sentence begins with it: "The store".</param>
/// <param name="Fallback">What the game does without the file's values: "the game starts from defaults".</param>
/// <param name="LeftAloneNote">What follows when nothing is written this run: "progress is kept in memory for this run".</param>
/// <param name="SaveFailedNote">The sentence after a failed save: "Progress is kept in memory until it can be saved."</param>
public sealed record DataFileWords(string Title, string Fallback, string LeftAloneNote, string SaveFailedNote);

/// <summary>
/// The one load and save policy of the game's JSON files in the data folder (the store, the
/// desktop settings, the ad ids, the records). Reading never throws and never loses a file
/// unseen; writing never leaves half a file.
/// </summary>
/// <remarks>
/// <para>Load, once, when the owner is made:</para>
/// <list type="number">
/// <item>Leftover temporary files of this file ("NAME.<i>hex</i>.tmp", regular files only, from a
/// run that was killed mid-save) are removed.</item>
/// <item>The file is read with <see cref="DataFile.Read"/>: missing gives the defaults; a pipe, a
/// device or a file over 1 MB is damage; no permission, an input/output error or a folder in its
/// place leaves it alone for the run.</item>
/// <item>The bytes must be UTF-8 text holding one JSON object (a byte-order mark is skipped); each
/// entry is handed to the owner, which says what it made of it (<see cref="DataEntry"/>). An entry
/// whose name cannot be read as text is damage. Kept and ignored entries are said in one warning
/// per file and kind, with a count, whatever their number.</item>
/// <item>Damage moves the file aside (stem-unreadable-TIME.json) with one error line, and the owner
/// starts from its defaults; damage that cannot be moved aside leaves the file alone for the run.
/// A file that is the player's own (<c>playersOwn</c>) is never moved: it is reported and not used.</item>
/// </list>
/// <para>Save: a fresh, exclusively created temporary file, flushed, renamed over the old one. A
/// failure is logged once until a save succeeds again; a file left alone at start is never written.</para>
/// </remarks>
public sealed class JsonDataFile
{
    /// <summary>At most this many entries, and this many characters of a name, are shown in one warning.</summary>
    public const int NamesShown = 5, NameCharsShown = 80;

    private readonly string? _folder;
    private readonly string _fileName;
    private readonly string _stem;
    private readonly DataFileWords _words;
    private readonly GameLog _log;
    private readonly bool _playersOwn;
    private bool _writeFailureLogged;

    /// <param name="folder">The data folder; null keeps everything in memory (no read, no write).</param>
    /// <param name="fileName">The file's name in the folder, such as "store.json".</param>
    /// <param name="words">How the log speaks of the file.</param>
    /// <param name="playersOwn">The file is written by the player, never by the game: damage is reported, never moved aside.</param>
    public JsonDataFile(string? folder, string fileName, DataFileWords words, GameLog log, bool playersOwn = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        _folder = folder;
        _fileName = fileName;
        _stem = Path.GetFileNameWithoutExtension(fileName);
        _words = words;
        _log = log;
        _playersOwn = playersOwn;
    }

    public string? FilePath => _folder == null ? null : Path.Combine(_folder, _fileName);

    /// <summary>True when the file found at start may not be replaced: <see cref="Save"/> writes nothing for the rest of the run.</summary>
    public bool LeftAloneThisRun { get; private set; }

    /// <summary>
    /// Reads the file and hands each entry of its object to <paramref name="entry"/>, in file order.
    /// When the result is <see cref="DataFileLoad.Damaged"/> or <see cref="DataFileLoad.LeftAlone"/>
    /// the owner forgets what the entries gave and keeps its defaults. Never throws for what is in
    /// or at the file.
    /// </summary>
    public DataFileLoad Load(Func<string, JsonElement, DataEntry> entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        if (_folder == null) return DataFileLoad.Missing;
        RemoveLeftoverTemporaryFiles(_folder, _fileName, _log);
        string path = FilePath!;
        var read = DataFile.Read(path);
        switch (read.State)
        {
            case DataFileState.Missing:
                return DataFileLoad.Missing;
            case DataFileState.Read:
                string? damage = ReadEntries(read.Bytes!, path, entry);
                return damage == null ? DataFileLoad.Read : SetAside(path, damage);
            case DataFileState.NotAFile or DataFileState.TooLarge:
                return SetAside(path, read.Problem!);
            default: // denied, an input/output error, a folder
                if (_playersOwn)
                {
                    _log.Error($"{_words.Title} \"{path}\" cannot be read ({read.Problem}); {_words.Fallback}.");
                    return DataFileLoad.Damaged;
                }
                LeftAloneThisRun = true;
                _log.Error($"{_words.Title} \"{path}\" cannot be read ({read.Problem}); it is left as it is, {_words.Fallback}, and {_words.LeftAloneNote}.");
                return DataFileLoad.LeftAlone;
        }
    }

    /// <summary>
    /// Replaces the file with what <paramref name="write"/> writes. True when written, or when there
    /// is no folder; false (logged once until a save succeeds) when it could not be written, and
    /// false without a word when the file is left alone this run (said at load).
    /// </summary>
    public bool Save(Action<Utf8JsonWriter> write, bool indented = false)
    {
        ArgumentNullException.ThrowIfNull(write);
        if (_folder == null) return true;
        if (_playersOwn) throw new InvalidOperationException($"\"{_fileName}\" is the player's own file; the game never writes it.");
        if (LeftAloneThisRun) return false;
        try
        {
            DataFile.Replace(FilePath!, stream =>
            {
                using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = indented }))
                    write(w);
                if (indented) stream.Write("\n"u8);
            });
            _writeFailureLogged = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_writeFailureLogged)
            {
                _log.Error($"{_words.Title} could not be saved in \"{_folder}\": {DataFile.Reason(e)}. {_words.SaveFailedNote}");
                _writeFailureLogged = true;
            }
            return false;
        }
    }

    private EntryNotes? _keptNotes, _ignoredNotes;

    /// <summary>
    /// Adds an entry nested inside one of the file's entries (a level under a difficulty) to the
    /// file's warnings, as a kept or ignored entry of the file itself is. Only while
    /// <see cref="Load"/> hands out entries; <paramref name="name"/> says where it is ("regular/12").
    /// </summary>
    public void NoteNested(string name, DataEntry verdict)
    {
        var notes = verdict.Use switch
        {
            DataEntryUse.Kept => _keptNotes,
            DataEntryUse.Ignored => _ignoredNotes,
            _ => throw new ArgumentException("Only a kept or an ignored entry is noted; a damaged one is returned from the entry reader.", nameof(verdict)),
        };
        if (notes == null) throw new InvalidOperationException("NoteNested is for the entry reader, while JsonDataFile.Load runs.");
        if (verdict.Reason != null) notes.Add(name, verdict.Reason);
    }

    // ---------- reading ----------

    /// <returns>Null when read, else why the file is damaged.</returns>
    private string? ReadEntries(byte[] bytes, string path, Func<string, JsonElement, DataEntry> entry)
    {
        var text = DataFile.WithoutBom(bytes);
        if (NotUtf8(text.Span) is string badText) return badText;
        var kept = _keptNotes = new EntryNotes();
        var ignored = _ignoredNotes = new EntryNotes();
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return "the file holds no object";
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                string name;
                try { name = p.Name; }
                catch (InvalidOperationException) { return $"an entry's name is not text ({Shorten(p.Value.GetRawText())} under it)"; }
                DataEntry verdict;
                try { verdict = entry(name, p.Value); }
                catch (InvalidOperationException) { verdict = DataEntry.Ignored("not text"); } // an escape that is half a character
                switch (verdict.Use)
                {
                    case DataEntryUse.Damaged: return verdict.Reason ?? $"the entry \"{Shorten(name)}\" cannot be used";
                    case DataEntryUse.Kept when verdict.Reason != null: kept.Add(name, verdict.Reason); break;
                    case DataEntryUse.Ignored: ignored.Add(name, verdict.Reason ?? "not used"); break;
                }
            }
        }
        catch (JsonException e) { return DataFile.Reason(e); }
        finally { _keptNotes = _ignoredNotes = null; }
        if (kept.Count > 0) _log.Warning($"{_words.Title} \"{path}\": {kept.Describe("kept as written and not used")}.");
        if (ignored.Count > 0) _log.Warning($"{_words.Title} \"{path}\": {ignored.Describe("ignored")}.");
        return null;
    }

    /// <summary>Null for UTF-8 text, else where it stops being UTF-8.</summary>
    private static string? NotUtf8(ReadOnlySpan<byte> bytes)
    {
        if (Utf8.IsValid(bytes)) return null;
        int at = 0;
        Span<char> scratch = stackalloc char[512];
        while (true)
        {
            var status = Utf8.ToUtf16(bytes[at..], scratch, out int read, out _, replaceInvalidSequences: false);
            at += read;
            if (status != OperationStatus.DestinationTooSmall) break;
        }
        return at < bytes.Length
            ? $"it is not UTF-8 text: byte 0x{bytes[at]:X2} at offset {at}"
            : "it is not UTF-8 text: it ends inside a character";
    }

    /// <summary>At most <see cref="NameCharsShown"/> characters of a text from a file, marked when cut.</summary>
    public static string Shorten(string text) => text.Length <= NameCharsShown ? text : string.Concat(text.AsSpan(0, NameCharsShown), "…");

    private DataFileLoad SetAside(string path, string problem)
    {
        if (_playersOwn)
        {
            _log.Error($"{_words.Title} \"{path}\" could not be read ({problem}); {_words.Fallback}.");
            return DataFileLoad.Damaged;
        }
        var aside = DataFile.MoveAside(path, _stem);
        if (aside != null)
        {
            _log.Error($"{_words.Title} \"{path}\" could not be read ({problem}); it was moved aside to \"{aside}\" and {_words.Fallback}.");
            return DataFileLoad.Damaged;
        }
        LeftAloneThisRun = true;
        _log.Error($"{_words.Title} \"{path}\" could not be read ({problem}) and could not be moved aside; it is left as it is, {_words.Fallback}, and {_words.LeftAloneNote}.");
        return DataFileLoad.LeftAlone;
    }

    /// <summary>
    /// Removes the temporary files a save of <paramref name="fileName"/> leaves when the program is
    /// killed between writing and renaming: "NAME.<i>12 hex digits</i>.tmp", regular files only
    /// (never a link, a folder or anything else of another name). Returns how many went.
    /// </summary>
    public static int RemoveLeftoverTemporaryFiles(string folder, string fileName, GameLog? log = null)
    {
        int removed = 0;
        IEnumerable<string> candidates;
        try { candidates = Directory.EnumerateFileSystemEntries(folder, fileName + ".*.tmp"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return 0; }
        try
        {
            foreach (var path in candidates)
            {
                if (!DataFile.IsTemporaryName(Path.GetFileName(path), fileName) || !DataFile.IsRegularFileNotLink(path)) continue;
                try
                {
                    File.Delete(path);
                    removed++;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        if (removed > 0) log?.Info($"Removed {removed} temporary {(removed == 1 ? "file" : "files")} of \"{fileName}\" left by an earlier run.");
        return removed;
    }

    /// <summary>The entries of one kind: counted, and the first few named, grouped by reason (at most <see cref="NamesShown"/> reasons, then "other reasons").</summary>
    private sealed class EntryNotes
    {
        private readonly List<(string reason, List<string> names, int count)> _groups = new();

        public int Count { get; private set; }

        public void Add(string name, string reason)
        {
            Count++;
            int g = _groups.FindIndex(x => x.reason == reason);
            if (g < 0 && _groups.Count >= NamesShown)
            {
                reason = "other reasons";
                g = _groups.FindIndex(x => x.reason == reason);
            }
            if (g < 0)
            {
                _groups.Add((reason, new List<string>(), 0));
                g = _groups.Count - 1;
            }
            var (r, names, count) = _groups[g];
            if (names.Count < NamesShown) names.Add(Shorten(name));
            _groups[g] = (r, names, count + 1);
        }

        /// <summary>"3 entries are ", then the verb, then the names under each reason.</summary>
        public string Describe(string what)
        {
            var sb = new StringBuilder();
            sb.Append(Count).Append(Count == 1 ? " entry is " : " entries are ").Append(what).Append(": ");
            for (int i = 0; i < _groups.Count; i++)
            {
                var (reason, names, count) = _groups[i];
                if (i > 0) sb.Append("; ");
                for (int n = 0; n < names.Count; n++) sb.Append(n == 0 ? "" : ", ").Append('"').Append(names[n]).Append('"');
                if (count > names.Count) sb.Append(" and ").Append(count - names.Count).Append(" more");
                sb.Append(" (").Append(reason).Append(')');
            }
            return sb.ToString();
        }
    }
}
