using System.Globalization;
using Velto.Engine.Platform;

namespace Velto.Game.progress;

/// <summary>
/// The player's progress as small text files in the persistent data folder. Every value is read from its
/// file when it is needed and every change is one read-modify-write of the file; nothing is cached.
/// </summary>
public sealed class ProgressFiles
{
    public const string Level = "/level.txt";
    public const string Cc = "/cc.txt";
    public const string Gems = "/gems.txt";
    public const string Story = "/story.txt";
    public const string IntroIvy = "/introivy";
    public const string PlayerName = "/name.txt";
    public const string DisplayName = "/displayname.txt";
    public const string AccountId = "/zorvakid.txt";

    private readonly DataFolder _folder;
    private readonly Log _log;
    // Only to keep a bad file from warning every frame; every read still goes to the file.
    private readonly Dictionary<string, string> _warnedBadText = new(StringComparer.Ordinal);

    public ProgressFiles(DataFolder folder, Log log)
    {
        _folder = folder;
        _log = log;
    }

    /// <summary>The flag file of shop item N.</summary>
    public static string Item(int n) => "/item" + n.ToString(CultureInfo.InvariantCulture) + ".txt";

    public bool Exists(string name) => _folder.Exists(name);

    /// <summary>Writes the default text if the file is absent.</summary>
    public void Ensure(string name, string defaultText)
    {
        if (!Exists(name)) Write(name, defaultText);
    }

    /// <summary>
    /// The file's number. A missing currency file is first created holding "0". Text that is not a signed
    /// 32-bit decimal reads as 0, with a warning naming the file.
    /// </summary>
    public int ReadNumber(string name) => ReadNumber(name, out _);

    /// <summary>Replaces the file with the decimal text of the value.</summary>
    public void WriteNumber(string name, int value)
    {
        KeepBadText(name);
        Write(name, value.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Reads the number afresh, adds the amount (saturating at the 32-bit bounds) and writes it back.</summary>
    public int Add(string name, int amount)
    {
        var sum = (long)ReadNumber(name, out var badText) + amount;
        var result = (int)Math.Clamp(sum, int.MinValue, int.MaxValue);
        // The read already saw the old text, so it need not be read again before it is replaced.
        if (badText is not null) Write(name + ".bad", badText);
        Write(name, result.ToString(CultureInfo.InvariantCulture));
        return result;
    }

    /// <summary>Writes a flag's fixed content: "1" for "/introivy", "0" for the others.</summary>
    public void SetFlag(string name) => Write(name, name == IntroIvy ? "1" : "0");

    /// <summary>Deletes a flag file.</summary>
    public void ClearFlag(string name)
    {
        try { _folder.Delete(name); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Could not delete progress file \"{name}\": {e.Message}");
        }
    }

    /// <summary>The file's whole text, or "" when it cannot be read.</summary>
    public string ReadText(string name) => ReadOrNull(name) ?? "";

    public void WriteText(string name, string text) => Write(name, text);

    internal static bool TryParse(string text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign,
            CultureInfo.InvariantCulture, out value);

    private string? ReadOrNull(string name)
    {
        try { return _folder.ReadText(name); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Could not read progress file \"{name}\": {e.Message}");
            return null;
        }
    }

    private void Write(string name, string text)
    {
        try { _folder.WriteText(name, text); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The old content stays; the game carries on with the value it meant to write.
            _log.Error($"Could not write progress file \"{name}\": {e.Message}");
        }
    }

    private void WarnBad(string name, string text)
    {
        if (_warnedBadText.TryGetValue(name, out var seen) && seen == text) return;
        _warnedBadText[name] = text;
        _log.Warning($"Progress file \"{name}\" does not hold a whole number; reading it as 0. Its text will be kept as \"{name}.bad\".");
    }

    // Before a number replaces unreadable text, keep that text beside it so nothing the player had is lost.
    private void KeepBadText(string name)
    {
        if (!Exists(name)) return;
        var text = ReadOrNull(name);
        if (text is null || TryParse(text, out _)) return;
        Write(name + ".bad", text);
    }

    // The number, creating a missing file with "0"; unreadable text comes back in badText and reads as 0.
    private int ReadNumber(string name, out string? badText)
    {
        badText = null;
        if (!Exists(name))
        {
            Write(name, "0");
            return 0;
        }
        var text = ReadOrNull(name);
        if (text is null) return 0;
        if (TryParse(text, out var value)) return value;
        WarnBad(name, text);
        badText = text;
        return 0;
    }
}
