namespace Velto.Server.Storage;

public enum DocumentWriteResult
{
    Written,

    /// <summary>The version the writer read is no longer the document's (or the document is gone).</summary>
    Stale,

    /// <summary>A create-only write found the document there.</summary>
    Exists,

    /// <summary>A seat write found the player seated already, or the seat held by another.</summary>
    SeatHeld,
}
