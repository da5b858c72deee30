namespace Velto.Online.Protocol;

/// <summary>What a nick name, room name or property key may be: bounded, with no control characters.</summary>
public static class NameRules
{
    /// <summary>The name with control characters removed and clipped to <paramref name="max"/> characters.</summary>
    public static string Clean(string? name, int max = WireLimits.MaxNameLength)
    {
        if (string.IsNullOrEmpty(name)) return "";
        var kept = new System.Text.StringBuilder(Math.Min(name.Length, max));
        foreach (var ch in name)
        {
            if (kept.Length >= max) break;
            if (!char.IsControl(ch)) kept.Append(ch);
        }
        // Never end on half of a surrogate pair.
        if (kept.Length > 0 && char.IsHighSurrogate(kept[^1])) kept.Length--;
        return kept.ToString();
    }

    /// <summary>
    /// Whether the name is one <see cref="Clean"/> leaves as it is and not empty: at most
    /// <paramref name="max"/> characters, no control characters, no half of a surrogate pair at its end.
    /// </summary>
    public static bool IsClean([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] string? name,
        int max = WireLimits.MaxNameLength)
    {
        if (string.IsNullOrEmpty(name) || name.Length > max || char.IsHighSurrogate(name[^1])) return false;
        foreach (var ch in name)
            if (char.IsControl(ch)) return false;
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
