namespace Velto.Server.Storage;

/// <summary>
/// Everything the services keep, behind one narrow door so another database can stand in for SQLite.
/// Times are Unix milliseconds; tokens are kept only as their hashes.
/// </summary>
public interface IServerStore : IDisposable
{
    /// <summary>A new identity account, or null when the name is taken (names compare by their <see cref="NameKey"/>).</summary>
    Task<long?> AddIdentityAsync(string name, string passwordHash, long now);
    Task<IdentityAccount?> FindIdentityAsync(string name);
    Task<IdentityAccount?> GetIdentityAsync(long id);
    Task SetPasswordHashAsync(long id, string passwordHash);

    /// <summary>Adds the token, and ends the subject's oldest of that kind past the newest <paramref name="keepPerSubject"/>.</summary>
    Task AddTokenAsync(byte[] hash, TokenKind kind, string subject, long expires, int keepPerSubject);

    /// <summary>Removes every token expired by <paramref name="now"/>.</summary>
    Task ForgetExpiredTokensAsync(long now);

    /// <summary>The subject of an unexpired token of that kind, or null.</summary>
    Task<string?> FindTokenAsync(byte[] hash, TokenKind kind, long now);

    /// <summary>Removes the token; true when it was there and unexpired.</summary>
    Task<bool> TakeTokenAsync(byte[] hash, TokenKind kind, long now);

    /// <summary>The back-end account of an identity, made with <paramref name="newId"/> when missing and <paramref name="create"/> is set.</summary>
    Task<PlayerLogin?> FindOrCreatePlayerAsync(long identityId, bool create, string newId, long now);
    Task<PlayerAccount?> GetPlayerAsync(string id);
    Task SetDisplayNameAsync(string playerId, string displayName);

    Task<Dictionary<string, string>> GetUserDataAsync(string playerId);

    /// <summary>Sets the named keys and leaves the others; false (nothing written) when the player would hold more than <paramref name="maxKeys"/>.</summary>
    Task<bool> UpdateUserDataAsync(string playerId, IReadOnlyDictionary<string, string> values, int maxKeys);

    Task<StoredDocument?> GetDocumentAsync(string path);

    /// <summary>A small write of its own, for the health check; throws, within a few seconds, when no write can be made.</summary>
    Task ProbeWriteAsync(long now);

    /// <summary>
    /// Writes a document unless <paramref name="ifVersion"/> is given and is not its version, or
    /// <paramref name="createOnly"/> is set and it exists.
    /// </summary>
    Task<DocumentWrite> PutDocumentAsync(string path, string body, long? ifVersion, bool createOnly);

    /// <summary>The seat recorded for the player, or null.</summary>
    Task<ClanSeat?> GetSeatAsync(string playerId);

    /// <summary>
    /// In one transaction: writes the room record at <paramref name="version"/>, records the player's seat and
    /// sets their "room" and "roomPosition" keys. Stale when the record moved on; SeatHeld when the player
    /// holds a seat or the seat is someone else's.
    /// </summary>
    Task<DocumentWrite> PutRoomTakingSeatAsync(string path, string body, long version, string playerId, ClanSeat seat);

    /// <summary>Records a seat as an operator does, outside the directory's records; false when either side holds one.</summary>
    Task<bool> RecordSeatAsync(string playerId, ClanSeat seat);
}
