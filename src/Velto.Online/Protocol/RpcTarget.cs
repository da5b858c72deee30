namespace Velto.Online.Protocol;

/// <summary>Who runs a remote call. Buffered calls are also kept by the room for players who join later.</summary>
public enum RpcTarget : byte
{
    All = 0,
    Others = 1,
    MasterClient = 2,
    AllBuffered = 3,
    OthersBuffered = 4,
}
