using System.Text;

namespace Velto.Game.online;

/// <summary>A chat log's lines, newest first, keeping only the last few so that a long session stays small.</summary>
public sealed class ChatLog(int maxLines)
{
    private readonly LinkedList<string> _lines = new();

    public int Count => _lines.Count;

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
