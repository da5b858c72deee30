using System.Globalization;

namespace Velto.Game.multiplayer;

/// <summary>
/// What the lobby takes as a player's name and as a room number: a name is trimmed, at most 25 characters,
/// with no control or format characters; a room number is at most six digits.
/// </summary>
public static class PlayerNames
{
    public const int MaxLength = 25;
    public const int RoomNumberDigits = 6;

    /// <summary>What the name field lets the player type.</summary>
    public static bool Accepts(char c) => !char.IsControl(c) && char.GetUnicodeCategory(c) != UnicodeCategory.Format;

    /// <summary>What the room number field lets the player type.</summary>
    public static bool AcceptsDigit(char c) => c is >= '0' and <= '9';

    /// <summary>The name as the room and "/name.txt" get it; "" when nothing is left, which counts as no name typed.</summary>
    public static string Clean(string? typed)
    {
        if (string.IsNullOrEmpty(typed)) return "";
        var kept = new System.Text.StringBuilder(typed.Length);
        foreach (var c in typed)
            if (Accepts(c)) kept.Append(c);
        var name = kept.ToString().Trim();
        if (name.Length <= MaxLength) return name;
        name = name[..MaxLength];
        // Never end on half of a surrogate pair.
        if (char.IsHighSurrogate(name[^1])) name = name[..^1];
        return name.TrimEnd();
    }
}
