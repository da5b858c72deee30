namespace Velto.Online.Security;

/// <summary>
/// The messages one link has sent part of in fragments, which LiteNetLib holds until they are whole:
/// which parts of each have passed, so the layer knows what reassembly holds.
/// </summary>
internal sealed class FragmentLedger
{
    private readonly Dictionary<ushort, (ushort Total, ulong Seen)> _open = new();

    public int Count => _open.Count;

    /// <summary>Bytes LiteNetLib may hold for these messages: every fragment takes a whole receive buffer.</summary>
    public long Bytes { get; private set; }

    /// <summary>
    /// Notes one fragment; false when it would start a message past the bounds (its sender resends it
    /// later). <paramref name="change"/> is what the held bytes grew by (less than 0 when a message was made whole).
    /// </summary>
    public bool TryNote(ushort id, ushort part, ushort total, int maxOpen, long roomLeft, out long change)
    {
        change = 0;
        var bit = 1UL << part;
        if (!_open.TryGetValue(id, out var entry))
        {
            if (total == 1) return true;
            var bytes = (long)total * BufferBytes;
            if (_open.Count >= maxOpen || bytes > roomLeft) return false;
            _open[id] = (total, bit);
            Bytes += bytes;
            change = bytes;
            return true;
        }
        // LiteNetLib drops a fragment whose total disagrees with its message's; so does the ledger.
        if (entry.Total != total) return false;
        entry.Seen |= bit;
        if (entry.Seen != AllParts(total))
        {
            _open[id] = entry;
            return true;
        }
        _open.Remove(id);
        change = -(long)total * BufferBytes;
        Bytes += change;
        return true;
    }

    /// <summary>The size of one LiteNetLib receive buffer, the most a fragment can hold on to.</summary>
    public const int BufferBytes = 1432;

    private static ulong AllParts(ushort total) => total == 64 ? ulong.MaxValue : (1UL << total) - 1;
}
