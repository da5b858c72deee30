using System.Globalization;
using System.Text;

namespace Velto.Online.Chat;

/// <summary>
/// What a chat line may hold, so that no message can look like a line of another sender: a message keeps no
/// line breaks (they and tabs become spaces) and nothing invisible (control and format characters, halves of
/// surrogate pairs, are removed); a sender's name keeps none of the marks a line uses to show who speaks.
/// </summary>
public static class ChatText
{
    /// <summary>The message as it is published: on one line, with nothing hidden in it.</summary>
    public static string Clean(string text)
    {
        if (IsClean(text)) return text;
        var kept = new StringBuilder(text.Length);
        for (var i = 0; i < text.Length; i++)
        {
            var ch = text[i];
            if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                if (!IsHidden(char.ConvertToUtf32(ch, text[i + 1]))) kept.Append(ch).Append(text[i + 1]);
                i++;
            }
            else if (IsBreak(ch)) kept.Append(' ');
            else if (!char.IsSurrogate(ch) && !IsHidden(ch)) kept.Append(ch);
        }
        return kept.ToString();
    }

    /// <summary>
    /// The name a line shows for a player: the display name without ':' or brackets, then the player's room and
    /// seat, which no other player holds, so two players of one display name read apart.
    /// </summary>
    public static string Sender(string displayName, int room, int position) =>
        Sender(displayName, room.ToString(CultureInfo.InvariantCulture) + "-" + position.ToString(CultureInfo.InvariantCulture));

    /// <summary>The display name without ':' or brackets, then the player's place in brackets (a quick room's name and actor number).</summary>
    public static string Sender(string displayName, string place)
    {
        var name = new StringBuilder(displayName.Length + place.Length + 3);
        foreach (var ch in Clean(displayName))
            if (ch is not (':' or '[' or ']')) name.Append(ch);
        return name.Append(" [").Append(Clean(place)).Append(']').ToString();
    }

    private static bool IsClean(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            var ch = text[i];
            if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                if (IsHidden(char.ConvertToUtf32(ch, text[++i]))) return false;
            }
            else if (char.IsSurrogate(ch) || IsBreak(ch) || IsHidden(ch)) return false;
        }
        return true;
    }

    private static bool IsBreak(char ch) => ch is '\n' or '\r' or '\t' or '\v' or '\f' or '\u0085' or '\u2028' or '\u2029';

    private static bool IsHidden(int codePoint) => CharUnicodeInfo.GetUnicodeCategory(codePoint) is
        UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator;
}
