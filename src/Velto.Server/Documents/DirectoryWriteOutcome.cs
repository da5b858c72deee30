namespace Velto.Server.Documents;

public enum DirectoryWriteOutcome
{
    Written,

    /// <summary>The version the writer named is no longer the record's.</summary>
    Stale,

    /// <summary>A create-only write found the record there.</summary>
    Exists,

    /// <summary>The write is not the player's to make (403).</summary>
    Refused,

    /// <summary>The write does not follow from the record as it is now (409).</summary>
    Conflict,
}
