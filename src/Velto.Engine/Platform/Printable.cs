using System.Globalization;
using System.Text;

namespace Velto.Engine.Platform;

/// <summary>Text echoed back to the player: control characters shown as escapes, never obeyed.</summary>
public static class Printable
{
    /// <summary>The text on one line, each control character as "\n", "\t" or "\uXXXX"; unchanged when it has none.</summary>
    public static string Of(string text) => Escape(text, keepLines: false);

    /// <summary>
    /// A log line as printed: its own line breaks (a fault's stack) kept but every later line indented, so
    /// no text inside it can pass for a line of its own; other control characters escaped.
    /// </summary>
    public static string LogLine(string text) => Escape(text, keepLines: true);

    private static string Escape(string text, bool keepLines)
    {
        if (!HasControl(text)) return text;
        var shown = new StringBuilder(text.Length + 8);
        foreach (var c in text)
        {
            if (!char.IsControl(c)) shown.Append(c);
            else if (c == '\n') shown.Append(keepLines ? "\n  " : "\\n");
            else if (c == '\r') shown.Append("\\r");
            else if (c == '\t') shown.Append("\\t");
            else shown.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
        }
        return shown.ToString();
    }

    private static bool HasControl(string text)
    {
        foreach (var c in text)
            if (char.IsControl(c)) return true;
        return false;
    }
}
