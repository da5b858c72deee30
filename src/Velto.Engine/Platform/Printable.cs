using System.Globalization;
using System.Text;

namespace Velto.Engine.Platform;

/// <summary>Text echoed back to the player on one line: control characters shown as escapes, never obeyed.</summary>
public static class Printable
{
    /// <summary>The text with each control character as "\n", "\t" or "\uXXXX"; unchanged when it has none.</summary>
    public static string Of(string text)
    {
        if (!text.Any(char.IsControl)) return text;
        var shown = new StringBuilder(text.Length + 8);
        foreach (var c in text)
        {
            if (!char.IsControl(c)) shown.Append(c);
            else if (c == '\n') shown.Append("\\n");
            else if (c == '\r') shown.Append("\\r");
            else if (c == '\t') shown.Append("\\t");
            else shown.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
        }
        return shown.ToString();
    }
}
