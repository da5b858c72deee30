namespace Velto.Online.Protocol;

/// <summary>
/// What a nick name, room name or property key may be: bounded, with no control characters and
/// nothing invisible that changes how the text around it reads (direction overrides, zero-width
/// characters, line separators).
/// </summary>
public static class NameRules
{
    /// <summary>
    /// The name with control, format and separator characters (and halves of surrogate pairs) removed,
    /// clipped to <paramref name="max"/> characters.
    /// </summary>
    public static string Clean(string? name, int max = WireLimits.MaxNameLength)
    {
        if (string.IsNullOrEmpty(name)) return "";
        // Most names are clean already, and are then kept without a copy.
        if (IsClean(name, max)) return name;
        var kept = new System.Text.StringBuilder(Math.Min(name.Length, max));
        for (var i = 0; i < name.Length && kept.Length < max; i++)
        {
            var ch = name[i];
            if (char.IsHighSurrogate(ch) && i + 1 < name.Length && char.IsLowSurrogate(name[i + 1]))
            {
                // A pair is kept whole or not at all.
                if (kept.Length + 2 <= max && !IsHidden(char.ConvertToUtf32(ch, name[i + 1]))) kept.Append(ch).Append(name[i + 1]);
                else if (kept.Length + 2 > max) break;
                i++;
            }
            else if (!char.IsSurrogate(ch) && !IsHidden(ch)) kept.Append(ch);
        }
        return kept.ToString();
    }

    // Characters a reader cannot see but which change what the rest shows.
    private static bool IsHidden(int codePoint) => System.Globalization.CharUnicodeInfo.GetUnicodeCategory(codePoint) is
        System.Globalization.UnicodeCategory.Control or System.Globalization.UnicodeCategory.Format
        or System.Globalization.UnicodeCategory.LineSeparator or System.Globalization.UnicodeCategory.ParagraphSeparator;

    /// <summary>Whether the name is one <see cref="Clean"/> leaves as it is, and not empty.</summary>
    public static bool IsClean([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] string? name,
        int max = WireLimits.MaxNameLength)
    {
        if (string.IsNullOrEmpty(name) || name.Length > max) return false;
        // Checked where it is read, on every message that names something, so without a copy.
        for (var i = 0; i < name.Length; i++)
        {
            var ch = name[i];
            if (char.IsHighSurrogate(ch) && i + 1 < name.Length && char.IsLowSurrogate(name[i + 1]))
            {
                if (IsHidden(char.ConvertToUtf32(ch, name[++i]))) return false;
            }
            else if (char.IsSurrogate(ch) || IsHidden(ch)) return false;
        }
        return true;
    }

    /// <summary>Why a room name cannot be used, or null when it can.</summary>
    public static string? RoomNameProblem(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "A room needs a name.";
        if (name.Length > WireLimits.MaxNameLength)
            return $"A room name has at most {WireLimits.MaxNameLength} characters; this one has {name.Length}.";
        if (name.Any(char.IsControl)) return "A room name cannot hold control characters.";
        return null;
    }
}
