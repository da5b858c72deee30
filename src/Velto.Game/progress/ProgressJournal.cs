using System.Globalization;
using System.Text;

namespace Velto.Game.progress;

/// <summary>
/// The record of a change to several progress files, written whole before the first of them and removed
/// after the last: at the next start a journal still there is finished, so such a change is all or nothing.
/// It names each file with its whole new content (or its deletion), so finishing twice does no harm.
/// </summary>
/// <remarks>
/// Text lines: "velto progress journal 1", then "write NAME BASE64" or "delete NAME" per file in the order
/// they are written, then "end COUNT". Anything else, or a name that is not a plain file of the folder, is
/// not a journal the game wrote.
/// </remarks>
public static class ProgressJournal
{
    public const string Name = "/progress.journal";

    /// <summary>A journal larger than this was not written by the game.</summary>
    public const int MaxBytes = 64 * 1024;

    private const string Header = "velto progress journal 1";

    public static byte[] Encode(IReadOnlyList<ProgressWrite> writes)
    {
        var text = new StringBuilder(Header).Append('\n');
        foreach (var w in writes)
        {
            if (w.Text is null) text.Append("delete ").Append(w.Name).Append('\n');
            else text.Append("write ").Append(w.Name).Append(' ').Append(Convert.ToBase64String(Encoding.UTF8.GetBytes(w.Text))).Append('\n');
        }
        text.Append("end ").Append(writes.Count.ToString(CultureInfo.InvariantCulture)).Append('\n');
        return Encoding.UTF8.GetBytes(text.ToString());
    }

    /// <summary>The writes of a journal, or null when the bytes are not a whole journal.</summary>
    public static List<ProgressWrite>? Decode(ReadOnlySpan<byte> bytes)
    {
        string text;
        try { text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes); }
        catch (DecoderFallbackException) { return null; }
        var lines = text.Split('\n');
        // The last line is the empty rest after the final line break.
        if (lines.Length < 3 || lines[0] != Header || lines[^1].Length != 0) return null;
        var writes = new List<ProgressWrite>();
        for (var i = 1; i < lines.Length - 2; i++)
        {
            if (Parse(lines[i]) is not { } write) return null;
            writes.Add(write);
        }
        return lines[^2] == "end " + writes.Count.ToString(CultureInfo.InvariantCulture) ? writes : null;
    }

    /// <summary>"/" and letters, digits, '.', '_' or '-': a file right in the data folder, never the journal itself nor the folder's lock.</summary>
    public static bool IsPlainName(string name)
    {
        if (name.Length is < 2 or > 64 || name[0] != '/' || name is "/." or "/.." || name == Name || name == Engine.Platform.DataFolder.LockName) return false;
        for (var i = 1; i < name.Length; i++)
            if (!(char.IsAsciiLetterOrDigit(name[i]) || name[i] is '.' or '_' or '-')) return false;
        return true;
    }

    private static ProgressWrite? Parse(string line)
    {
        var parts = line.Split(' ');
        if (parts.Length == 2 && parts[0] == "delete" && IsPlainName(parts[1])) return new ProgressWrite(parts[1], null);
        if (parts.Length != 3 || parts[0] != "write" || !IsPlainName(parts[1])) return null;
        try { return new ProgressWrite(parts[1], new UTF8Encoding(false, true).GetString(Convert.FromBase64String(parts[2]))); }
        catch (Exception e) when (e is FormatException or DecoderFallbackException) { return null; }
    }
}
