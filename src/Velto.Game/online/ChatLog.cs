using System.Text;
using Velto.Online.Chat;

namespace Velto.Game.online;

/// <summary>A chat log's lines, newest first, keeping only the last few so that a long session stays small.</summary>
public sealed class ChatLog(int maxLines)
{
    private readonly LinkedList<string> _lines = new();

    public int Count => _lines.Count;

    /// <summary>A received line as a log shows it, cleaned here too: its sender starts it, and its text can never start another.</summary>
    public static string LineOf(string sender, string message) => ChatText.Clean(sender) + ": " + ChatText.Clean(message) + "\n\n";

    /// <summary>The log's line for a lost chat connection, with the server's reason when it gave one.</summary>
    public static string LostLine(string reason) => "The chat connection was lost" + (reason.Trim().Length > 0 ? ": " + reason.Trim() : ".") + "\n\n";

    /// <summary>Puts the line on top; the oldest goes once there are more than the log keeps.</summary>
    public void Add(string line)
    {
        _lines.AddFirst(line);
        if (_lines.Count > maxLines) _lines.RemoveLast();
    }

    /// <summary>The lines, newest first, as one text.</summary>
    public string Text
    {
        get
        {
            var text = new StringBuilder();
            foreach (var line in _lines) text.Append(line);
            return text.ToString();
        }
    }
}
