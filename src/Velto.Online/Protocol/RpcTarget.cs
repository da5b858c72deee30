namespace Velto.Online.Protocol;

/// <summary>Who runs a remote call. Buffered calls are also kept by the room for players who join later.</summary>
public enum RpcTarget : byte
{
    All = 0,
    Others = 1,
    MasterClient = 2,
    AllBuffered = 3,
    OthersBuffered = 4,

    /// <summary>
    /// A switch sent to all and kept for later joiners, folded: the room keeps such a call through a view
    /// only until the same call comes again, when both go, so a late joiner switches to the true state.
    /// </summary>
    AllBufferedToggle = 5,
}
