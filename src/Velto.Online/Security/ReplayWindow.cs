namespace Velto.Online.Security;

/// <summary>
/// Which packet counters of one direction have been seen: anything newer than the highest is
/// new, anything older than the window is refused, and inside the window each counter counts once.
/// </summary>
internal sealed class ReplayWindow
{
    public const int Size = 1024;
    private readonly ulong[] _bits = new ulong[Size / 64];
    private ulong _highest;

    /// <summary>Whether the counter may be accepted; it is only taken by <see cref="Mark"/>, once the packet proved genuine.</summary>
    public bool IsFresh(ulong counter)
    {
        if (counter == 0) return false;
        if (counter > _highest) return true;
        if (_highest - counter >= Size) return false;
        return (_bits[Word(counter)] & Bit(counter)) == 0;
    }

    public void Mark(ulong counter)
    {
        if (counter > _highest)
        {
            // Forget the slots the window slides past; they now stand for newer counters.
            if (counter - _highest >= Size) Array.Clear(_bits);
            else
                for (var c = _highest + 1; c < counter; c++) _bits[Word(c)] &= ~Bit(c);
            _highest = counter;
        }
        _bits[Word(counter)] |= Bit(counter);
    }

    private static int Word(ulong counter) => (int)(counter % Size / 64);
    private static ulong Bit(ulong counter) => 1UL << (int)(counter % 64);
}
