namespace Velto.Online.Security;

/// <summary>
/// The messages one link has sent part of in fragments, which LiteNetLib holds until they are whole:
/// which parts of each have passed (and under which channel sequence), so the layer knows what
/// reassembly holds. A resend of a part LiteNetLib already has, even after its message was made
/// whole, is known by its sequence and opens nothing.
/// </summary>
internal sealed class FragmentLedger
{
    /// <summary>The size of one LiteNetLib receive buffer, the most a fragment can hold on to.</summary>
    public const int BufferBytes = 1432;
    private const int RecentKept = 32;
    private readonly Dictionary<ushort, Message> _open = new();
    private readonly Dictionary<ushort, Message> _recent = new();
    private readonly Queue<Message> _recentOrder = new();

    /// <summary>Bytes LiteNetLib may hold for these messages: every fragment takes a whole receive buffer.</summary>
    public long Bytes { get; private set; }

    /// <summary>
    /// Notes one fragment; false when it would start a message past the bounds (its sender resends it
    /// later). <paramref name="change"/> is what the held bytes grew by (less than 0 when a message was made whole).
    /// </summary>
    public bool TryNote(ushort id, ushort part, ushort total, ushort sequence, int maxOpen, long roomLeft, out long change)
    {
        change = 0;
        if (!_open.TryGetValue(id, out var message))
        {
            if (_recent.TryGetValue(id, out var done) && done.Total == total && done.Sequences[part] == sequence) return true;
            if (total == 1) return true;
            var bytes = (long)total * BufferBytes;
            if (_open.Count >= maxOpen || bytes > roomLeft) return false;
            _open[id] = message = new Message(id, total);
            Bytes += bytes;
            change = bytes;
        }
        // LiteNetLib drops a fragment whose total disagrees with its message's; so does the ledger.
        else if (message.Total != total) return false;
        message.Seen |= 1UL << part;
        message.Sequences[part] = sequence;
        if (message.Seen != AllParts(total)) return true;
        _open.Remove(id);
        change -= (long)total * BufferBytes;
        Bytes -= (long)total * BufferBytes;
        Remember(message);
        return true;
    }

    private void Remember(Message message)
    {
        if (_recentOrder.Count == RecentKept) _recent.Remove(_recentOrder.Dequeue().Id);
        _recent[message.Id] = message;
        _recentOrder.Enqueue(message);
    }

    private static ulong AllParts(ushort total) => total == 64 ? ulong.MaxValue : (1UL << total) - 1;

    private sealed class Message(ushort id, ushort total)
    {
        public ushort Id { get; } = id;
        public ushort Total { get; } = total;
        public ulong Seen;
        public ushort[] Sequences { get; } = new ushort[total];
    }
}
