/*
 * Keeps the server's accounts, tokens, documents and seats in PostgreSQL through Npgsql. Open
 * builds the data source and finishes Migrate before it returns the store, so the other methods
 * can count on the tables. An operation takes its own connection from the data source and sends
 * its SQL through Command, Run or Scalar. Races between calls, or between servers, are settled in
 * the database by conflict clauses, version conditions and row locks, as the class holds no lock
 * itself. Leaving a method before CommitAsync rolls its transaction back on disposal, and refusals
 * made after a write depend on that.
 */
using Npgsql;

namespace Velto.Server.Storage;

/// <summary>
/// The store in PostgreSQL, for an operator whose players outgrow one machine. Each operation is one
/// statement or one short transaction; rows a check-then-write depends on are locked for it.
/// </summary>
public sealed class PostgresStore : IServerStore
{
    private readonly NpgsqlDataSource _db;

    /// <summary>
    /// Private, so that a store is had through Open and its schema has been brought up to date.
    /// </summary>
    private PostgresStore(NpgsqlDataSource db) => _db = db;

    /// <summary>Connects and brings the schema up to date; throws with the reason when the database cannot be used.</summary>
    public static PostgresStore Open(string connectionString)
    {
        // Creating the data source does not connect yet; the first connection is made in Migrate,
        // inside the try.
        var store = new PostgresStore(NpgsqlDataSource.Create(connectionString));
        try
        {
            // GetResult rethrows the exception itself rather than an AggregateException, which is
            // what lets the catch below match NpgsqlException. Errors reported by the server
            // derive from that type too.
            store.Migrate().GetAwaiter().GetResult();
        }
        catch (NpgsqlException e)
        {
            // The caller never receives this store, so the data source must be released here.
            store.Dispose();
            throw new InvalidOperationException($"The PostgreSQL store could not be opened: {e.Message}", e);
        }
        return store;
    }

    private async Task Migrate()
    {
        await using var c = await _db.OpenConnectionAsync();
        // PostgreSQL can roll back schema changes, so the steps, the version row and the name keys
        // land together or not at all. The advisory lock below also ends with this transaction.
        await using var tx = await c.BeginTransactionAsync();
        // One server migrates at a time; the others wait here and then find nothing to do.
        await Run(c, "SELECT pg_advisory_xact_lock(7716);");
        await Run(c, "CREATE TABLE IF NOT EXISTS schema_version(version INTEGER NOT NULL);");
        // The version is the number of steps already run, and 0 when the table is empty. A
        // database at version 1 with three steps runs Steps[1] and Steps[2], then records 3. Steps
        // therefore keep their order, and a new one goes at the end.
        var version = Convert.ToInt32(await Scalar(c, "SELECT COALESCE(MAX(version), 0) FROM schema_version;"));
        for (var v = version; v < PostgresSchema.Steps.Length; v++) await Run(c, PostgresSchema.Steps[v]);
        // Skipped when nothing ran, which also leaves a version higher than this program's step
        // count as it is.
        if (version < PostgresSchema.Steps.Length)
        {
            // Removing the old row first keeps the table at a single row.
            await Run(c, "DELETE FROM schema_version;");
            await Run(c, "INSERT INTO schema_version VALUES($1);", PostgresSchema.Steps.Length);
        }
        // Has to follow the steps, since the third one adds the name_key column, and comes before
        // the index that makes the keys unique.
        await FillNameKeys(c);
        await Run(c, PostgresSchema.NameKeyIndex);
        await Run(c, "DELETE FROM tokens WHERE expires <= $1;", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
        await tx.CommitAsync();
    }

    private static async Task FillNameKeys(NpgsqlConnection c)
    {
        var unkeyed = new List<(long, string)>();
        var taken = new HashSet<string>();
        // The reader is closed at the end of this statement, before the updates below, because an
        // Npgsql connection cannot run another command while a reader is open. Rows come in id
        // order, so older accounts are given their keys first.
        await using (var cmd = Command(c, "SELECT id, name, name_key FROM identities ORDER BY id;"))
        await using (var r = await cmd.ExecuteReaderAsync())
            while (await r.ReadAsync())
                if (r.IsDBNull(2)) unkeyed.Add((r.GetInt64(0), r.GetString(1)));
                else taken.Add(r.GetString(2));
        foreach (var (id, key) in NameKey.ForOlderNames(unkeyed, taken))
            await Run(c, "UPDATE identities SET name_key = $1 WHERE id = $2;", key, id);
    }

    public async Task ForgetExpiredTokensAsync(long now)
    {
        await using var c = await _db.OpenConnectionAsync();
        // A token whose expiry equals now counts as expired, which matches the "expires > now"
        // test in FindTokenAsync and TakeTokenAsync.
        await Run(c, "DELETE FROM tokens WHERE expires <= $1;", now);
    }

    public async Task<long?> AddIdentityAsync(string name, string passwordHash, long now)
    {
        await using var c = await _db.OpenConnectionAsync();
        // The conflict clause names no index, so a clash on either lower(name) or name_key inserts
        // nothing and returns no row, which becomes null. "Émile" and "émile" share the key
        // "émile", so the second is refused even when both are added at once.
        return await Scalar(c, "INSERT INTO identities(name, name_key, password_hash, created) VALUES($1, $2, $3, $4) ON CONFLICT DO NOTHING RETURNING id;",
            name, NameKey.Of(name), passwordHash, now) is long id ? id : null;
    }

    /// <summary>
    /// The lookup has to build its key with the same NameKey.Of that AddIdentityAsync stored, or
    /// existing accounts would not be found.
    /// </summary>
    public Task<IdentityAccount?> FindIdentityAsync(string name) =>
        ReadIdentity("SELECT id, name, password_hash FROM identities WHERE name_key = $1;", NameKey.Of(name));

    public Task<IdentityAccount?> GetIdentityAsync(long id) =>
        ReadIdentity("SELECT id, name, password_hash FROM identities WHERE id = $1;", id);

    public async Task SetPasswordHashAsync(long id, string passwordHash)
    {
        await using var c = await _db.OpenConnectionAsync();
        // An id without an account updates no row and raises no error.
        await Run(c, "UPDATE identities SET password_hash = $1 WHERE id = $2;", passwordHash, id);
    }

    public async Task AddTokenAsync(byte[] hash, TokenKind kind, string subject, long expires, int keepPerSubject)
    {
        await using var c = await _db.OpenConnectionAsync();
        await using var tx = await c.BeginTransactionAsync();
        await Run(c, "INSERT INTO tokens(hash, kind, subject, expires) VALUES($1, $2, $3, $4);", hash, (int)kind, subject, expires);
        // Sorts the subject's tokens of this kind by latest expiry, skips the number to keep and
        // deletes the rest. With 2 to keep and expiries 100, 200 and 300, the token expiring at
        // 100 goes. The token just inserted is counted as well.
        await Run(c, "DELETE FROM tokens WHERE hash IN (SELECT hash FROM tokens WHERE subject = $1 AND kind = $2 ORDER BY expires DESC OFFSET $3);",
            subject, (int)kind, keepPerSubject);
        await tx.CommitAsync();
    }

    public async Task<string?> FindTokenAsync(byte[] hash, TokenKind kind, long now)
    {
        await using var c = await _db.OpenConnectionAsync();
        return await Scalar(c, "SELECT subject FROM tokens WHERE hash = $1 AND kind = $2 AND expires > $3;", hash, (int)kind, now) as string;
    }

    public async Task<bool> TakeTokenAsync(byte[] hash, TokenKind kind, long now)
    {
        await using var c = await _db.OpenConnectionAsync();
        // Deleting and reading in one statement means that of two callers racing with the same
        // token, one gets the row. An expired token is deleted too, but the answer is false: with
        // expires 1000 and now 1000 the row goes and the caller is refused.
        return await Scalar(c, "DELETE FROM tokens WHERE hash = $1 AND kind = $2 RETURNING expires;", hash, (int)kind) is long expires
            && expires > now;
    }

    public async Task<PlayerLogin?> FindOrCreatePlayerAsync(long identityId, bool create, string newId, long now)
    {
        const string find = "SELECT id, identity_id, display_name, created FROM players WHERE identity_id = $1;";
        // A returning player is answered here without a write.
        if (await ReadPlayer(find, identityId) is { } found) return new PlayerLogin(found, false);
        if (!create) return null;
        // The block gives this connection back before ReadPlayer takes another, so one call does
        // not hold two at a time.
        await using (var c = await _db.OpenConnectionAsync())
            await Run(c, "INSERT INTO players(id, identity_id, display_name, created) VALUES($1, $2, '', $3) ON CONFLICT(identity_id) DO NOTHING;",
                newId, identityId, now);
        // Reading again finds the row whichever caller inserted it, as a conflict on identity_id
        // means another login got there first.
        var account = (await ReadPlayer(find, identityId))!;
        // Of two racing first logins, the one whose newId is in the row reports Created and the
        // other gets the same account with false. This needs a different newId for each call.
        return new PlayerLogin(account, account.Id == newId);
    }

    public Task<PlayerAccount?> GetPlayerAsync(string id) =>
        ReadPlayer("SELECT id, identity_id, display_name, created FROM players WHERE id = $1;", id);

    public async Task SetDisplayNameAsync(string playerId, string displayName)
    {
        await using var c = await _db.OpenConnectionAsync();
        await Run(c, "UPDATE players SET display_name = $1 WHERE id = $2;", displayName, playerId);
    }

    public async Task<Dictionary<string, string>> GetUserDataAsync(string playerId)
    {
        await using var c = await _db.OpenConnectionAsync();
        await using var cmd = Command(c, "SELECT key, value FROM user_data WHERE player_id = $1;", playerId);
        await using var r = await cmd.ExecuteReaderAsync();
        var data = new Dictionary<string, string>();
        while (await r.ReadAsync()) data[r.GetString(0)] = r.GetString(1);
        return data;
    }

    public async Task<bool> UpdateUserDataAsync(string playerId, IReadOnlyDictionary<string, string> values, int maxKeys)
    {
        await using var c = await _db.OpenConnectionAsync();
        await using var tx = await c.BeginTransactionAsync();
        // The player's row is the lock: two updates of one player count their keys one after the other.
        await Run(c, "SELECT 1 FROM players WHERE id = $1 FOR UPDATE;", playerId);
        // An unknown player locks no row above, and the first insert here then fails on the
        // foreign key to players.
        foreach (var (key, value) in values)
            await Run(c, "INSERT INTO user_data(player_id, key, value) VALUES($1, $2, $3) ON CONFLICT(player_id, key) DO UPDATE SET value = excluded.value;",
                playerId, key, value);
        // Counting after the upserts charges new keys but not overwritten ones. With 9 keys held
        // and a limit of 10, one old and one new key make 10 and are kept; two new keys make 11,
        // and returning without a commit undoes both.
        if (Convert.ToInt32(await Scalar(c, "SELECT COUNT(*) FROM user_data WHERE player_id = $1;", playerId)) > maxKeys) return false;
        await tx.CommitAsync();
        return true;
    }

    public async Task<StoredDocument?> GetDocumentAsync(string path)
    {
        await using var c = await _db.OpenConnectionAsync();
        await using var cmd = Command(c, "SELECT body, version FROM documents WHERE path = $1;", path);
        await using var r = await cmd.ExecuteReaderAsync();
        return await r.ReadAsync() ? new StoredDocument(r.GetString(0), r.GetInt64(1)) : null;
    }

    public async Task<DocumentWrite> PutDocumentAsync(string path, string body, long? ifVersion, bool createOnly)
    {
        await using var c = await _db.OpenConnectionAsync();
        // A create-only write is decided first and ignores ifVersion. Its refusal reports version
        // 0, not the version of the document found.
        if (createOnly)
            return await Scalar(c, "INSERT INTO documents(path, body, version) VALUES($1, $2, 1) ON CONFLICT DO NOTHING RETURNING version;", path, body) is long
                ? new DocumentWrite(DocumentWriteResult.Written, 1, true)
                : new DocumentWrite(DocumentWriteResult.Exists, 0, false);
        // The version test and the write are one statement. When two writers both expect version
        // 4, the second waits for the row, sees version 5, matches nothing and is told Stale. A
        // missing document matches nothing either.
        if (ifVersion is { } expected)
            return await Scalar(c, "UPDATE documents SET body = $2, version = version + 1 WHERE path = $1 AND version = $3 RETURNING version;",
                path, body, expected) is long version
                ? new DocumentWrite(DocumentWriteResult.Written, version, false)
                : new DocumentWrite(DocumentWriteResult.Stale, 0, false);
        // Without a condition the last write wins. In a row this statement inserted xmax is 0,
        // while the update path leaves it set, so the second column tells a created document from
        // a replaced one.
        await using var cmd = Command(c, "INSERT INTO documents(path, body, version) VALUES($1, $2, 1) ON CONFLICT(path) DO UPDATE " +
            "SET body = excluded.body, version = documents.version + 1 RETURNING version, xmax = 0;", path, body);
        await using var r = await cmd.ExecuteReaderAsync();
        // The result needs no check, because this upsert returns one row whether it inserts or
        // updates.
        await r.ReadAsync();
        return new DocumentWrite(DocumentWriteResult.Written, r.GetInt64(0), r.GetBoolean(1));
    }

    public async Task ProbeWriteAsync(long now)
    {
        await using var c = await _db.OpenConnectionAsync();
        // The probe keeps overwriting the row with id 1, so the table does not grow.
        await using var cmd = Command(c, "INSERT INTO health(id, checked) VALUES(1, $1) ON CONFLICT(id) DO UPDATE SET checked = excluded.checked;", now);
        // In seconds. It limits the command, so a blocked write throws instead of holding up the
        // health check.
        cmd.CommandTimeout = 2;
        await cmd.ExecuteNonQueryAsync();
    }

    public async Task<ClanSeat?> GetSeatAsync(string playerId)
    {
        await using var c = await _db.OpenConnectionAsync();
        await using var cmd = Command(c, "SELECT room, position FROM seats WHERE player_id = $1;", playerId);
        await using var r = await cmd.ExecuteReaderAsync();
        return await r.ReadAsync() ? new ClanSeat(r.GetInt32(0), r.GetInt32(1)) : null;
    }

    public async Task<DocumentWrite> PutRoomTakingSeatAsync(string path, string body, long version, string playerId, ClanSeat seat)
    {
        await using var c = await _db.OpenConnectionAsync();
        await using var tx = await c.BeginTransactionAsync();
        // The record's row stays locked by the update until the seat is in, so racing takers queue behind it.
        if (await Scalar(c, "UPDATE documents SET body = $2, version = version + 1 WHERE path = $1 AND version = $3 RETURNING version;",
                path, body, version) is not long written)
            return new DocumentWrite(DocumentWriteResult.Stale, 0, false);
        // Returning here rolls back the document update made above, so the version handed back is
        // still the record's current one.
        if (!await InsertSeat(c, playerId, seat)) return new DocumentWrite(DocumentWriteResult.SeatHeld, version, false);
        await tx.CommitAsync();
        return new DocumentWrite(DocumentWriteResult.Written, written, false);
    }

    public async Task<bool> RecordSeatAsync(string playerId, ClanSeat seat)
    {
        await using var c = await _db.OpenConnectionAsync();
        // The transaction ties the seat row to the user data keys that InsertSeat writes after it.
        await using var tx = await c.BeginTransactionAsync();
        if (!await InsertSeat(c, playerId, seat)) return false;
        await tx.CommitAsync();
        return true;
    }

    /// <summary>The seat row and the two user data keys that name it; false when either side holds a seat.</summary>
    private static async Task<bool> InsertSeat(NpgsqlConnection c, string playerId, ClanSeat seat)
    {
        // The clause covers both unique rules of the table, one seat per player and one player per
        // room and position. A null result means one of them was already taken. The caller must
        // have a transaction open on this connection, or the seat could be stored without its
        // keys.
        if (await Scalar(c, "INSERT INTO seats(player_id, room, position) VALUES($1, $2, $3) ON CONFLICT DO NOTHING RETURNING 1;",
                playerId, seat.Room, seat.Position) is null)
            return false;
        foreach (var (key, value) in seat.UserData)
            await Run(c, "INSERT INTO user_data(player_id, key, value) VALUES($1, $2, $3) ON CONFLICT(player_id, key) DO UPDATE SET value = excluded.value;",
                playerId, key, value);
        return true;
    }

    public void Dispose() => _db.Dispose();

    /// <summary>
    /// The query must take one parameter and select id, name and password_hash in that order, as
    /// the columns are read by position.
    /// </summary>
    private async Task<IdentityAccount?> ReadIdentity(string sql, object key)
    {
        await using var c = await _db.OpenConnectionAsync();
        await using var cmd = Command(c, sql, key);
        await using var r = await cmd.ExecuteReaderAsync();
        return await r.ReadAsync() ? new IdentityAccount(r.GetInt64(0), r.GetString(1), r.GetString(2)) : null;
    }

    /// <summary>
    /// Expects id, identity_id, display_name and created, in that order; no row gives null.
    /// </summary>
    private async Task<PlayerAccount?> ReadPlayer(string sql, object key)
    {
        await using var c = await _db.OpenConnectionAsync();
        await using var cmd = Command(c, sql, key);
        await using var r = await cmd.ExecuteReaderAsync();
        return await r.ReadAsync() ? new PlayerAccount(r.GetString(0), r.GetInt64(1), r.GetString(2), r.GetInt64(3)) : null;
    }

    private static NpgsqlCommand Command(NpgsqlConnection c, string sql, params object[] args)
    {
        var cmd = new NpgsqlCommand(sql, c);
        // Parameters without a name are positional in Npgsql, so the first argument is $1. The
        // database type follows from the .NET type, which is why callers cast a TokenKind to int.
        foreach (var value in args) cmd.Parameters.Add(new NpgsqlParameter { Value = value });
        return cmd;
    }

    /// <summary>
    /// The schema steps hold several statements and so pass no arguments; a command with positional
    /// parameters may hold just one.
    /// </summary>
    private static async Task Run(NpgsqlConnection c, string sql, params object[] args)
    {
        await using var cmd = Command(c, sql, args);
        await cmd.ExecuteNonQueryAsync();
    }

    /// <summary>
    /// Gives null when the statement returns no row, which callers read as a conflict, a stale
    /// version or a missing token.
    /// </summary>
    private static async Task<object?> Scalar(NpgsqlConnection c, string sql, params object[] args)
    {
        await using var cmd = Command(c, sql, args);
        return await cmd.ExecuteScalarAsync();
    }
}
