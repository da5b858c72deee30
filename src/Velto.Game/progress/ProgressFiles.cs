using System.Globalization;
using System.Text;
using Velto.Engine.Platform;

namespace Velto.Game.progress;

/// <summary>
/// The player's progress as small text files in the persistent data folder. Every value is read from its
/// file when it is needed and every change is one read-modify-write of the file; nothing is cached. A
/// change of several files goes through <see cref="ProgressJournal"/>, so a crash leaves all of it or none.
/// What the folder refuses to take is held in memory, read back from there and written again quietly
/// until the folder takes it; each file's trouble is logged once, and once more when it is over.
/// </summary>
public sealed class ProgressFiles : IPolledService
{
    public const string Level = "/level.txt";
    public const string Cc = "/cc.txt";
    public const string Gems = "/gems.txt";
    public const string Story = "/story.txt";
    public const string IntroIvy = "/introivy";
    public const string PlayerName = "/name.txt";
    public const string DisplayName = "/displayname.txt";
    public const string AccountId = "/zorvakid.txt";

    /// <summary>
    /// The most of a number file ever read: a number with white space of any length a person might pad it
    /// with reads as that number; a larger file is moved aside unread.
    /// </summary>
    public const int MaxNumberBytes = 1 << 20;

    /// <summary>The most of a text file (a name, an account id) ever read.</summary>
    public const int MaxTextBytes = 4096;

    // Frames between quiet attempts to write what the folder refused.
    private const int RetryFrames = 60;
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly DataFolder _folder;
    private readonly Log _log;
    // Writes the folder refused, in order; they stand in for the files until they are written.
    private readonly List<ProgressWrite> _pending = new();
    // The bytes of unreadable number files, kept as a copy before the file is next written.
    private readonly Dictionary<string, byte[]> _badBytes = new(StringComparer.Ordinal);
    private readonly HashSet<string> _unwritable = new(StringComparer.Ordinal);
    private readonly HashSet<string> _unreadable = new(StringComparer.Ordinal);
    // Balances are read every frame: one buffer, made when a number file is first read.
    private byte[]? _numberBuffer;
    private bool _journalOnDisk;
    private int _framesToRetry;

    /// <summary>The progress in the folder; a change cut short by a crash is finished first.</summary>
    public ProgressFiles(DataFolder folder, Log log)
    {
        _folder = folder;
        _log = log;
        FinishJournal();
    }

    /// <summary>The flag file of shop item N.</summary>
    public static string Item(int n) => "/item" + n.ToString(CultureInfo.InvariantCulture) + ".txt";

    /// <summary>Whether anything is waiting in memory for the folder to take it.</summary>
    public bool HasUnsavedChanges => _pending.Count > 0 || _journalOnDisk;

    /// <summary>How many files hold changes only in memory, the folder having refused them.</summary>
    public int UnsavedCount => _pending.Count;

    /// <summary>"3 changes could not be saved: /cc.txt, /gems.txt, /item1.txt", or null when all are saved.</summary>
    public string? UnsavedSummary() => _pending.Count == 0
        ? null
        : $"{_pending.Count} change{(_pending.Count == 1 ? "" : "s")} could not be saved: {string.Join(", ", _pending.Select(p => p.Name))}";

    /// <summary>Why the folder last refused a write, for the player.</summary>
    public string LastFailure { get; private set; } = "";

    /// <summary>Tries at once to write what the folder refused (the game is about to end).</summary>
    public void SaveNow()
    {
        if (HasUnsavedChanges) Flush();
    }

    public bool Exists(string name) => TryPending(name, out var text) ? text is not null : _folder.Exists(name);

    /// <summary>Writes the default text if the file is absent.</summary>
    public void Ensure(string name, string defaultText)
    {
        if (!Exists(name)) Write(name, defaultText);
    }

    /// <summary>
    /// The file's number. A missing currency file is first created holding "0". Text that is not a signed
    /// 32-bit decimal reads as 0, with a warning naming the file; a file too long to be a number is moved
    /// aside unread and reads as 0.
    /// </summary>
    public int ReadNumber(string name)
    {
        if (TryPending(name, out var pending)) return TryParse(pending ?? "", out var held) ? held : 0;
        if (!_folder.Exists(name))
        {
            Write(name, "0");
            return 0;
        }
        _numberBuffer ??= new byte[MaxNumberBytes];
        var length = ReadBytes(name, _numberBuffer);
        if (length < 0) return 0;
        var bytes = _numberBuffer.AsSpan(0, length);
        if (TryParse(WithoutMark(bytes), out var value)) return value;
        NoteBad(name, bytes);
        return 0;
    }

    /// <summary>Replaces the file with the decimal text of the value.</summary>
    public void WriteNumber(string name, int value)
    {
        InspectNumber(name);
        Write(name, value.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Reads the number afresh, adds the amount (saturating at the 32-bit bounds) and writes it back.</summary>
    public int Add(string name, int amount)
    {
        var result = Sum(ReadNumber(name), amount);
        Write(name, result.ToString(CultureInfo.InvariantCulture));
        return result;
    }

    /// <summary>A change of several files, made whole or not at all when it is committed.</summary>
    public ProgressChange Change() => new(this);

    /// <summary>Writes a flag's fixed content: "1" for "/introivy", "0" for the others.</summary>
    public void SetFlag(string name) => Write(name, FlagText(name));

    /// <summary>Deletes a flag file.</summary>
    public void ClearFlag(string name) => Write(name, null);

    /// <summary>The file's whole text (a byte-order mark left out), or "" when it cannot be read.</summary>
    public string ReadText(string name)
    {
        if (TryPending(name, out var pending)) return pending ?? "";
        Span<byte> buffer = stackalloc byte[MaxTextBytes];
        var length = ReadBytes(name, buffer);
        return length < 0 ? "" : Utf8.GetString(WithoutMark(buffer[..length]));
    }

    public void WriteText(string name, string text) => Write(name, text);

    /// <summary>Tries again, now and then, to write what the folder refused.</summary>
    public void Poll()
    {
        if (!HasUnsavedChanges || --_framesToRetry > 0) return;
        _framesToRetry = RetryFrames;
        Flush();
    }

    internal static bool TryParse(string text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign,
            CultureInfo.InvariantCulture, out value);

    internal static int Sum(int value, int amount) => (int)Math.Clamp((long)value + amount, int.MinValue, int.MaxValue);

    internal static string FlagText(string name) => name == IntroIvy ? "1" : "0";

    /// <summary>Reads a number file that is about to be replaced, so that unreadable bytes are kept first.</summary>
    internal void InspectNumber(string name)
    {
        if (!TryPending(name, out _) && _folder.Exists(name)) ReadNumber(name);
    }

    /// <summary>How many changes the game made to its progress: a display following a file sees the game's own, held in memory or not.</summary>
    public long Writes { get; private set; }

    /// <summary>Takes the writes into memory, then writes them out: through the journal when more than one file changes.</summary>
    internal void Apply(IReadOnlyList<ProgressWrite> writes)
    {
        Writes++;
        foreach (var w in writes) SetPending(w);
        Flush();
    }

    private void Write(string name, string? text) => Apply([new ProgressWrite(name, text)]);

    private static bool TryParse(ReadOnlySpan<byte> utf8, out int value) =>
        int.TryParse(utf8, NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign,
            CultureInfo.InvariantCulture, out value);

    // Hand-edited files may carry a byte-order mark; it is not part of the text.
    private static ReadOnlySpan<byte> WithoutMark(ReadOnlySpan<byte> bytes) =>
        bytes.StartsWith("\uFEFF"u8) ? bytes[3..] : bytes;

    // Everything in memory goes out; while a journal is on disk every write goes through it, so that
    // finishing it at the next start can never bring back an older value.
    private void Flush()
    {
        if (_pending.Count > 1 || (_pending.Count == 1 && _journalOnDisk))
        {
            // Nothing of the change may reach its files before its journal is safe.
            if (!TryWriteFile(new ProgressWrite(ProgressJournal.Name, null), ProgressJournal.Encode(_pending))) return;
            _journalOnDisk = true;
        }
        for (var i = 0; i < _pending.Count;)
        {
            if (TryWriteFile(_pending[i], null)) _pending.RemoveAt(i);
            else i++;
        }
        if (_pending.Count == 0 && _journalOnDisk && TryWriteFile(new ProgressWrite(ProgressJournal.Name, null), null))
            _journalOnDisk = false;
    }

    // Writes the text (or the given bytes, or deletes the file when both are null); false when the folder refused.
    private bool TryWriteFile(ProgressWrite w, byte[]? bytes)
    {
        try
        {
            KeepBadBytes(w.Name);
            if (bytes is not null) _folder.WriteBytes(w.Name, bytes);
            else if (w.Text is not null) _folder.WriteText(w.Name, w.Text, OwnerOnly(w.Name));
            else _folder.Delete(w.Name);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LastFailure = e.Message;
            if (_unwritable.Add(w.Name))
                _log.Error($"Could not {(w.Text is null && bytes is null ? "delete" : "write")} progress file \"{w.Name}\": {e.Message}; " +
                           "the game goes on from what it holds in memory and keeps trying.");
            return false;
        }
        if (_unwritable.Remove(w.Name)) _log.Info($"Progress file \"{w.Name}\" is written again.");
        return true;
    }

    // A file's mode rule holds whoever writes it, a journal's replay included: the remembered login is its owner's alone.
    private static bool OwnerOnly(string name) => name == platform.RememberedLogin.File;

    // Unreadable bytes are kept beside the file before it is replaced; a copy that cannot be made stops the write.
    private void KeepBadBytes(string name)
    {
        if (!_badBytes.Remove(name, out var bytes)) return;
        try
        {
            if (_folder.KeepCopy(name, bytes) is null)
                _log.Warning($"Progress file \"{name}\" has {DataFolder.MaxBadCopies} .bad copies already; its unreadable text is not kept again.");
        }
        catch
        {
            _badBytes[name] = bytes;
            throw;
        }
    }

    // Reads at most the buffer; -1 when the file could not be read, or was too long to be a progress file
    // and was moved aside unread.
    private int ReadBytes(string name, Span<byte> buffer)
    {
        try
        {
            var length = _folder.Read(name, buffer);
            if (length < 0) MoveAside(name);
            else if (_unreadable.Count > 0 && _unreadable.Remove(name)) _log.Info($"Progress file \"{name}\" is read again.");
            return length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (_unreadable.Add(name)) _log.Error($"Could not read progress file \"{name}\": {e.Message}");
            return -1;
        }
    }

    private void MoveAside(string name)
    {
        _badBytes.Remove(name);
        var kept = _folder.MoveAside(name);
        _log.Warning(kept is null
            ? $"Progress file \"{name}\" is far too long to be a progress file; it is deleted ({DataFolder.MaxBadCopies} .bad copies are kept already) and reads as empty."
            : $"Progress file \"{name}\" is far too long to be a progress file; it is moved aside as \"{kept}\" and reads as empty.");
    }

    private void NoteBad(string name, ReadOnlySpan<byte> bytes)
    {
        if (_badBytes.TryGetValue(name, out var seen) && bytes.SequenceEqual(seen)) return;
        _badBytes[name] = bytes.ToArray();
        _log.Warning($"Progress file \"{name}\" does not hold a whole number; reading it as 0. Its bytes will be kept beside it as a .bad copy before it is next written.");
    }

    private bool TryPending(string name, out string? text)
    {
        for (var i = _pending.Count - 1; i >= 0; i--)
        {
            if (_pending[i].Name != name) continue;
            text = _pending[i].Text;
            return true;
        }
        text = null;
        return false;
    }

    private void SetPending(ProgressWrite w)
    {
        var index = _pending.FindIndex(p => p.Name == w.Name);
        if (index >= 0) _pending[index] = w;
        else _pending.Add(w);
    }

    // A journal left by a crash is finished: each of its files gets the content it names. One that is not a
    // whole journal was never committed (the journal is written whole before any file) and is set aside.
    private void FinishJournal()
    {
        // A folder in the journal's place would refuse every later change of several files for good.
        if (_folder.DirectoryExists(_folder.PathOf(ProgressJournal.Name)))
        {
            SetJournalAside("is a folder");
            return;
        }
        if (!_folder.Exists(ProgressJournal.Name)) return;
        var buffer = new byte[ProgressJournal.MaxBytes];
        int length;
        try { length = _folder.Read(ProgressJournal.Name, buffer); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Unread, it may still be finished at a later start: every write replaces it until then.
            _log.Error($"Could not read the progress journal: {e.Message}");
            _journalOnDisk = true;
            return;
        }
        var writes = length < 0 ? null : ProgressJournal.Decode(buffer.AsSpan(0, length));
        if (writes is null)
        {
            SetJournalAside("is not one the game wrote");
            return;
        }
        _journalOnDisk = true;
        foreach (var w in writes)
        {
            // A folder where the journal puts a file would keep the journal, and its "cut short", for good.
            if (_folder.DirectoryExists(_folder.PathOf(w.Name))) MoveFolderAside(w.Name);
            SetPending(w);
        }
        _log.Info("Finishing a change of the progress files that was cut short: " + string.Join(", ", writes.Select(w => w.Name)));
        Flush();
    }

    private void SetJournalAside(string why)
    {
        try
        {
            var kept = _folder.MoveAside(ProgressJournal.Name);
            _log.Warning(kept is null
                ? $"The progress journal {why}; it is deleted ({DataFolder.MaxBadCopies} .bad copies are kept already) and nothing in it is done."
                : $"The progress journal {why}; it is set aside as \"{kept}\" and nothing in it is done.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"The progress journal {why} and cannot be set aside: {e.Message}");
        }
    }

    private void MoveFolderAside(string name)
    {
        try
        {
            _log.Warning($"Progress file \"{name}\" is a folder; it is moved aside as \"{_folder.MoveAside(name)}\" so that the file can be written.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Progress file \"{name}\" is a folder and cannot be moved aside: {e.Message}");
        }
    }
}
