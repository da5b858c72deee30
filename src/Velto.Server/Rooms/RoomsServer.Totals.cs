namespace Velto.Server.Rooms;

// The totals others may read while the server runs; only the server's thread writes them.
public sealed partial class RoomsServer
{
    private const double TotalsInterval = 0.5;
    private volatile RoomsTotals _totals = new(0, 0, 0, 0, 0);
    private double _lastTotals;
    private long _dropped;

    /// <summary>The server's totals as last published (at most half a second old).</summary>
    public RoomsTotals Totals => _totals;

    private void PublishTotals()
    {
        if (Now - _lastTotals < TotalsInterval) return;
        _lastTotals = Now;
        var kept = 0;
        var folded = 0L;
        foreach (var room in _rooms.Values)
        {
            kept += room.BufferedCalls;
            folded += room.FoldedCalls;
        }
        _totals = new RoomsTotals(_sessions.Count, _rooms.Count, kept, folded, _dropped);
    }
}
