using System.Globalization;

namespace Velto.Game.progress;

/// <summary>
/// A change of several progress files that happens whole or not at all (a purchase, an exchange, a mission's
/// reward): its writes are gathered in the order the rules give, then committed through the journal.
/// </summary>
public sealed class ProgressChange
{
    private readonly ProgressFiles _files;
    private readonly List<ProgressWrite> _writes = new();

    internal ProgressChange(ProgressFiles files) => _files = files;

    /// <summary>Adds to a number, starting from the stored value (or this change's own earlier write of it).</summary>
    public ProgressChange Add(string name, int amount)
    {
        var index = _writes.FindIndex(w => w.Name == name);
        var current = index >= 0 && ProgressFiles.TryParse(_writes[index].Text ?? "", out var planned)
            ? planned
            : _files.ReadNumber(name);
        return Set(name, ProgressFiles.Sum(current, amount).ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Replaces a number.</summary>
    public ProgressChange WriteNumber(string name, int value)
    {
        _files.InspectNumber(name);
        return Set(name, value.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Writes a flag's fixed content.</summary>
    public ProgressChange SetFlag(string name) => Set(name, ProgressFiles.FlagText(name));

    /// <summary>Writes every gathered file, all or nothing; a change with nothing in it does nothing.</summary>
    public void Commit()
    {
        if (_writes.Count > 0) _files.Apply(_writes);
        _writes.Clear();
    }

    private ProgressChange Set(string name, string text)
    {
        var index = _writes.FindIndex(w => w.Name == name);
        if (index >= 0) _writes[index] = new ProgressWrite(name, text);
        else _writes.Add(new ProgressWrite(name, text));
        return this;
    }
}
