using Velto.Engine.UI;

namespace Velto.Game.multiplayer;

/// <summary>
/// A few lines on one plate, each shown for a while: the newest at the bottom, the oldest going first
/// when more come than are kept. The match's notices and its feed of kills and deaths keep theirs here.
/// </summary>
public sealed class ShownLines(int kept, float seconds)
{
    private readonly List<(string Line, double Until)> _lines = new();

    public int Kept { get; } = kept;
    public float Seconds { get; } = seconds;

    /// <summary>The lines now shown, oldest first.</summary>
    public IEnumerable<string> Lines => _lines.Select(l => l.Line);

    public void Add(string line, double now)
    {
        _lines.Add((line, now + Seconds));
        if (_lines.Count > Kept) _lines.RemoveAt(0);
    }

    /// <summary>Drops the lines whose time is over; true when any went.</summary>
    public bool Expire(double now)
    {
        if (_lines.Count == 0 || _lines[0].Until > now) return false;
        _lines.RemoveAll(l => l.Until <= now);
        return true;
    }

    /// <summary>Writes the lines into the text, shown only while it has any.</summary>
    public void Show(Text? text)
    {
        if (text is null) return;
        text.Value = string.Join('\n', Lines);
        text.Object.SetActive(_lines.Count > 0);
    }
}
