using Microsoft.Data.Sqlite;

namespace Velto.Server.Storage;

/// <summary>
/// The store in one SQLite file of the data folder, in WAL mode. Reads run side by side; writes take
/// turns inside the process rather than spinning on SQLite's busy lock.
/// </summary>
public sealed class SqliteStore : IServerStore
{
    public const string FileName = "velto.db";
    private readonly string _connectionString;
    /// <summary>
    /// Run on each connection by Connect, since these two settings belong to a connection and are
    /// not stored in the file.
    /// </summary>
    private readonly string _pragmas;
    /// <summary>
    /// Used twice by ProbeWriteAsync, for the wait for its turn and for the command itself.
    /// </summary>
    private static readonly TimeSpan ProbeTimeout = TimeSpan.FromSeconds(1);
    /// <summary>
    /// Not re-entrant: work running inside Write must not wait for another method that writes, or
    /// it would wait for itself.
    /// </summary>
    private readonly SemaphoreSlim _writes = new(1, 1);

    private SqliteStore(string connectionString, string synchronous)
    {
        _connectionString = connectionString;
        // The value becomes part of the SQL text, so it has to be one of the words Open accepts.
        _pragmas = $"PRAGMA synchronous={synchronous}; PRAGMA foreign_keys=ON;";
    }

    /// <summary>Opens (creating and migrating) the database in <paramref name="dataDir"/>.</summary>
    public static SqliteStore Open(string dataDir, string synchronous = "FULL", TimeSpan? writeTimeout = null)
    {
        // The comparison is case-sensitive, so "full" is refused as well.
        if (synchronous is not ("FULL" or "NORMAL" or "EXTRA"))
            throw new InvalidOperationException($"Storage:Synchronous is \"{synchronous}\"; use FULL, NORMAL or EXTRA.");
        var file = Path.Combine(dataDir, FileName);
        // Must come before Migrate, whose first connection would otherwise create the file with
        // default permissions.
        KeepOwnerOnly(file);
        // The timeout is in whole seconds and defaults to 10. The floor of 1 matters because 0
        // would mean waiting without limit: half a second becomes 1, and 2.9 seconds becomes 2.
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = file,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = (int)Math.Max(1, (writeTimeout ?? TimeSpan.FromSeconds(10)).TotalSeconds),
        };
        var store = new SqliteStore(builder.ToString(), synchronous);
        store.Migrate();
        // Runs after Migrate because it needs the tokens table. Blocking is fine here, as nobody
        // else has the store yet and the permit is free.
        store.ForgetExpiredTokensAsync(DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()).GetAwaiter().GetResult();
        return store;
    }

    /// <summary>
    /// Makes the database owner-only before SQLite opens it, whatever the folder allows: SQLite gives its
    /// -wal and -shm files the database's own permissions. Files of an older start are narrowed too.
    /// </summary>
    private static void KeepOwnerOnly(string file)
    {
        // Unix file modes are not supported on Windows, and setting one there throws.
        if (OperatingSystem.IsWindows()) return;
        const UnixFileMode ownerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        // Creating the file with its mode leaves no moment at which it exists with wider
        // permissions. SQLite takes an empty file as a new database.
        if (!File.Exists(file))
            new FileStream(file, new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, UnixCreateMode = ownerOnly }).Dispose();
        // The two side files are there only if an earlier run left them, hence the check for each
        // path.
        foreach (var path in new[] { file, file + "-wal", file + "-shm" })
            if (File.Exists(path)) File.SetUnixFileMode(path, ownerOnly);
    }

    private void Migrate()
    {
        using var c = Connect();
        // Must run before the transaction starts, as SQLite cannot switch to WAL inside one. The
        // mode is stored in the file, so Connect does not repeat it.
        Exec(c, "PRAGMA journal_mode=WAL;");
        // This takes SQLite's write lock at once, so a second process opening the same file waits
        // here and then reads the version the first one left.
        using var tx = c.BeginTransaction();
        // A new file reports 0. The number counts the steps already run, so a database at 2 with
        // three steps runs just Steps[2] and is then marked 3.
        var version = Convert.ToInt32(Scalar(c, "PRAGMA user_version;"));
        for (var v = version; v < SqliteSchema.Steps.Length; v++)
            Exec(c, SqliteSchema.Steps[v]);
        if (version < SqliteSchema.Steps.Length) Exec(c, $"PRAGMA user_version={SqliteSchema.Steps.Length};");
        // Needs the name_key column that the third step adds, and gives the rows distinct keys
        // before the unique index is made.
        FillNameKeys(c);
        Exec(c, SqliteSchema.NameKeyIndex);
        tx.Commit();
    }

    private static void FillNameKeys(SqliteConnection c)
    {
        var unkeyed = new List<(long, string)>();
        var taken = new HashSet<string>();
        // Rows are collected and the reader closed first, so the table is not changed while it is
        // being scanned.
        using (var cmd = Command(c, "SELECT id, name, name_key FROM identities ORDER BY id;"))
        using (var r = cmd.ExecuteReader())
            while (r.Read())
                if (r.IsDBNull(2)) unkeyed.Add((r.GetInt64(0), r.GetString(1)));
                else taken.Add(r.GetString(2));
        // NOCASE folds ASCII letters only, so older data may hold "Émile" as id 3 and "émile" as
        // id 8. Id 3 gets the key "émile"; id 8 gets that key followed by a null character and 8,
        // which keeps the index unique.
        foreach (var (id, key) in NameKey.ForOlderNames(unkeyed, taken))
            Run(c, "UPDATE identities SET name_key = $k WHERE id = $i;", ("$k", key), ("$i", id));
    }

    public Task ForgetExpiredTokensAsync(long now) => Write(c => Run(c, "DELETE FROM tokens WHERE expires <= $t;", ("$t", now)));

    public Task<long?> AddIdentityAsync(string name, string passwordHash, long now) => Write(c =>
    {
        // A clash on the name or on its key inserts nothing and returns no id, which the line
        // below turns into null.
        using var cmd = Command(c, "INSERT INTO identities(name, name_key, password_hash, created) VALUES($n, $key, $h, $t) ON CONFLICT DO NOTHING RETURNING id;",
            ("$n", name), ("$key", NameKey.Of(name)), ("$h", passwordHash), ("$t", now));
        return cmd.ExecuteScalar() is long id ? id : (long?)null;
    });

    public Task<IdentityAccount?> FindIdentityAsync(string name) =>
        Read(c => ReadIdentity(c, "SELECT id, name, password_hash FROM identities WHERE name_key = $k;", NameKey.Of(name)));

    public Task<IdentityAccount?> GetIdentityAsync(long id) =>
        Read(c => ReadIdentity(c, "SELECT id, name, password_hash FROM identities WHERE id = $k;", id));

    public Task SetPasswordHashAsync(long id, string passwordHash) => Write(c =>
        Run(c, "UPDATE identities SET password_hash = $h WHERE id = $i;", ("$h", passwordHash), ("$i", id)));

    public Task AddTokenAsync(byte[] hash, TokenKind kind, string subject, long expires, int keepPerSubject) => Write(c =>
    {
        // Adding and trimming commit together, so a failed trim does not leave the subject with an
        // extra token.
        using var tx = c.BeginTransaction();
        Run(c, "INSERT INTO tokens(hash, kind, subject, expires) VALUES($h, $k, $s, $e);",
            ("$h", hash), ("$k", (int)kind), ("$s", subject), ("$e", expires));
        // SQLite accepts OFFSET only after a LIMIT, and -1 means no limit. The rows past the
        // newest $n by expiry are deleted: keeping 2 of the expiries 100, 200 and 300 removes 100.
        Run(c, "DELETE FROM tokens WHERE hash IN (SELECT hash FROM tokens WHERE subject = $s AND kind = $k ORDER BY expires DESC LIMIT -1 OFFSET $n);",
            ("$s", subject), ("$k", (int)kind), ("$n", keepPerSubject));
        tx.Commit();
    });

    public Task<string?> FindTokenAsync(byte[] hash, TokenKind kind, long now) => Read(c =>
    {
        using var cmd = Command(c, "SELECT subject FROM tokens WHERE hash = $h AND kind = $k AND expires > $t;",
            ("$h", hash), ("$k", (int)kind), ("$t", now));
        return cmd.ExecuteScalar() as string;
    });

    public Task<bool> TakeTokenAsync(byte[] hash, TokenKind kind, long now) => Write(c =>
    {
        // The row is removed whether or not it has expired, and its expiry then decides the
        // answer. A second attempt with the same hash finds no row and gets false.
        using var cmd = Command(c, "DELETE FROM tokens WHERE hash = $h AND kind = $k RETURNING expires;", ("$h", hash), ("$k", (int)kind));
        return cmd.ExecuteScalar() is long expires && expires > now;
    });

    public async Task<PlayerLogin?> FindOrCreatePlayerAsync(long identityId, bool create, string newId, long now)
    {
        const string find = "SELECT id, identity_id, display_name, created FROM players WHERE identity_id = $k;";
        // Looked up outside the write turn, so that returning players do not queue behind writers.
        if (await Read(c => ReadPlayer(c, find, identityId)) is { } found) return new PlayerLogin(found, false);
        if (!create) return null;
        // Another login may have made the account since the lookup. The insert then does nothing,
        // and reading on the same connection returns that login's row.
        return await Write(c =>
        {
            Run(c, "INSERT INTO players(id, identity_id, display_name, created) VALUES($i, $k, '', $t) ON CONFLICT(identity_id) DO NOTHING;",
                ("$i", newId), ("$k", identityId), ("$t", now));
            var account = ReadPlayer(c, find, identityId)!;
            // True just when the row carries this call's newId, so the login that lost the race
            // reports false.
            return new PlayerLogin(account, account.Id == newId);
        });
    }

    public Task<PlayerAccount?> GetPlayerAsync(string id) =>
        Read(c => ReadPlayer(c, "SELECT id, identity_id, display_name, created FROM players WHERE id = $k;", id));

    public Task SetDisplayNameAsync(string playerId, string displayName) => Write(c =>
        Run(c, "UPDATE players SET display_name = $n WHERE id = $i;", ("$n", displayName), ("$i", playerId)));

    public Task<Dictionary<string, string>> GetUserDataAsync(string playerId) => Read(c =>
    {
        using var cmd = Command(c, "SELECT key, value FROM user_data WHERE player_id = $p;", ("$p", playerId));
        using var r = cmd.ExecuteReader();
        var data = new Dictionary<string, string>();
        while (r.Read()) data[r.GetString(0)] = r.GetString(1);
        return data;
    });

    public Task<bool> UpdateUserDataAsync(string playerId, IReadOnlyDictionary<string, string> values, int maxKeys) => Write(c =>
    {
        // No row lock is needed here, since the transaction already holds the write lock for the
        // whole database.
        using var tx = c.BeginTransaction();
        foreach (var (key, value) in values)
            Run(c, "INSERT INTO user_data(player_id, key, value) VALUES($p, $k, $v) ON CONFLICT DO UPDATE SET value = excluded.value;",
                ("$p", playerId), ("$k", key), ("$v", value));
        // The count includes the rows just written. A player with 9 keys and a limit of 10 may
        // change old keys and add one; adding two gives 11, and the early return discards the
        // whole update.
        var count = Convert.ToInt32(Scalar(c, "SELECT COUNT(*) FROM user_data WHERE player_id = $p;", ("$p", playerId)));
        if (count > maxKeys) return false;
        tx.Commit();
        return true;
    });

    public Task<StoredDocument?> GetDocumentAsync(string path) => Read(c => ReadDocument(c, path));

    public Task<DocumentWrite> PutDocumentAsync(string path, string body, long? ifVersion, bool createOnly) => Write(c =>
    {
        using var tx = c.BeginTransaction();
        // Read inside the transaction, so the version cannot change between the checks and the
        // write below.
        var current = ReadDocument(c, path);
        if (createOnly && current is not null) return new DocumentWrite(DocumentWriteResult.Exists, current.Version, false);
        // A missing document has a null version, which differs from any expected number and so is
        // Stale, reported as version 0. With version 4 stored and 3 expected, the caller is told
        // 4.
        if (ifVersion is { } expected && current?.Version != expected)
            return new DocumentWrite(DocumentWriteResult.Stale, current?.Version ?? 0, false);
        // A new document starts at 1, and a replaced one goes up by one.
        var version = (current?.Version ?? 0) + 1;
        Run(c, "INSERT INTO documents(path, body, version) VALUES($p, $b, $v) ON CONFLICT DO UPDATE SET body = excluded.body, version = excluded.version;",
            ("$p", path), ("$b", body), ("$v", version));
        tx.Commit();
        return new DocumentWrite(DocumentWriteResult.Written, version, current is null);
    });

    public async Task ProbeWriteAsync(long now)
    {
        // A write stuck behind another for this long is as good as failed, to a health check.
        if (!await _writes.WaitAsync(ProbeTimeout)) throw new TimeoutException("Writes have waited their turn for over a second.");
        // Entered after the permit is obtained, so a timed-out wait does not release a permit it
        // never had.
        try
        {
            using var c = Connect();
            using var cmd = Command(c, "INSERT INTO health(id, checked) VALUES(1, $t) ON CONFLICT DO UPDATE SET checked = excluded.checked;", ("$t", now));
            // Limits how long the command retries when another process holds the file's lock.
            cmd.CommandTimeout = (int)ProbeTimeout.TotalSeconds;
            cmd.ExecuteNonQuery();
        }
        finally
        {
            _writes.Release();
        }
    }

    public Task<ClanSeat?> GetSeatAsync(string playerId) => Read(c => ReadSeat(c, playerId));

    public Task<DocumentWrite> PutRoomTakingSeatAsync(string path, string body, long version, string playerId, ClanSeat seat) => Write(c =>
    {
        using var tx = c.BeginTransaction();
        // A missing record gives null here and is therefore Stale too.
        if (ReadDocument(c, path)?.Version != version) return new DocumentWrite(DocumentWriteResult.Stale, 0, false);
        // Returning without a commit leaves the record untouched, so the version reported is still
        // the current one.
        if (!InsertSeat(c, playerId, seat)) return new DocumentWrite(DocumentWriteResult.SeatHeld, version, false);
        // Needs no version condition, because the check above ran under the same write lock. A
        // record read at 7 is stored as 8.
        Run(c, "UPDATE documents SET body = $b, version = $v WHERE path = $p;", ("$p", path), ("$b", body), ("$v", version + 1));
        tx.Commit();
        return new DocumentWrite(DocumentWriteResult.Written, version + 1, false);
    });

    public Task<bool> RecordSeatAsync(string playerId, ClanSeat seat) => Write(c =>
    {
        using var tx = c.BeginTransaction();
        // The seat and its user data keys are kept by the commit below, or dropped together.
        if (!InsertSeat(c, playerId, seat)) return false;
        tx.Commit();
        return true;
    });

    /// <summary>The seat row and the two user data keys that name it; false (nothing written) when either side holds a seat.</summary>
    private static bool InsertSeat(SqliteConnection c, string playerId, ClanSeat seat)
    {
        // Returns a row only if the seat went in. A player who already has a seat, or a position
        // in that room that is taken, gives null. Callers hold the transaction that binds this row
        // to the keys below.
        using var cmd = Command(c, "INSERT INTO seats(player_id, room, position) VALUES($p, $r, $n) ON CONFLICT DO NOTHING RETURNING 1;",
            ("$p", playerId), ("$r", seat.Room), ("$n", seat.Position));
        if (cmd.ExecuteScalar() is null) return false;
        foreach (var (key, value) in seat.UserData)
            Run(c, "INSERT INTO user_data(player_id, key, value) VALUES($p, $k, $v) ON CONFLICT DO UPDATE SET value = excluded.value;",
                ("$p", playerId), ("$k", key), ("$v", value));
        return true;
    }

    private static ClanSeat? ReadSeat(SqliteConnection c, string playerId)
    {
        using var cmd = Command(c, "SELECT room, position FROM seats WHERE player_id = $p;", ("$p", playerId));
        using var r = cmd.ExecuteReader();
        return r.Read() ? new ClanSeat(r.GetInt32(0), r.GetInt32(1)) : null;
    }

    public void Dispose()
    {
        // Let go of the file, so a test or a restart can open it at once.
        SqliteConnection.ClearPool(new SqliteConnection(_connectionString));
        _writes.Dispose();
    }

    private SqliteConnection Connect()
    {
        var c = new SqliteConnection(_connectionString);
        c.Open();
        Exec(c, _pragmas);
        return c;
    }

    /// <summary>
    /// The work runs on the caller's thread and the returned task is already complete. It must copy
    /// what it needs out of the reader, because the connection closes on return.
    /// </summary>
    private Task<T> Read<T>(Func<SqliteConnection, T> work)
    {
        using var c = Connect();
        return Task.FromResult(work(c));
    }

    private async Task<T> Write<T>(Func<SqliteConnection, T> work)
    {
        await _writes.WaitAsync();
        try
        {
            // Declared inside the try, so the connection is closed before the permit passes to the
            // next writer.
            using var c = Connect();
            return work(c);
        }
        finally
        {
            _writes.Release();
        }
    }

    /// <summary>
    /// Returning true makes the lambda a function, so the call goes to the generic overload above
    /// and not back to this one.
    /// </summary>
    private Task Write(Action<SqliteConnection> work) => Write(c =>
    {
        work(c);
        return true;
    });

    /// <summary>
    /// The query must name its parameter $k and select id, name and password_hash in that order.
    /// </summary>
    private static IdentityAccount? ReadIdentity(SqliteConnection c, string sql, object key)
    {
        using var cmd = Command(c, sql, ("$k", key));
        using var r = cmd.ExecuteReader();
        return r.Read() ? new IdentityAccount(r.GetInt64(0), r.GetString(1), r.GetString(2)) : null;
    }

    private static PlayerAccount? ReadPlayer(SqliteConnection c, string sql, object key)
    {
        using var cmd = Command(c, sql, ("$k", key));
        using var r = cmd.ExecuteReader();
        return r.Read() ? new PlayerAccount(r.GetString(0), r.GetInt64(1), r.GetString(2), r.GetInt64(3)) : null;
    }

    /// <summary>
    /// Takes the caller's connection, so within a transaction it sees that transaction's own
    /// changes.
    /// </summary>
    private static StoredDocument? ReadDocument(SqliteConnection c, string path)
    {
        using var cmd = Command(c, "SELECT body, version FROM documents WHERE path = $p;", ("$p", path));
        using var r = cmd.ExecuteReader();
        return r.Read() ? new StoredDocument(r.GetString(0), r.GetInt64(1)) : null;
    }

    private static SqliteCommand Command(SqliteConnection c, string sql, params (string Name, object Value)[] args)
    {
        // CreateCommand attaches the connection's current transaction. A command built without it
        // would be refused while one is open.
        var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        // Names are given with their $ sign, exactly as they stand in the SQL.
        foreach (var (name, value) in args) cmd.Parameters.AddWithValue(name, value);
        return cmd;
    }

    private static void Run(SqliteConnection c, string sql, params (string, object)[] args)
    {
        using var cmd = Command(c, sql, args);
        cmd.ExecuteNonQuery();
    }

    private static void Exec(SqliteConnection c, string sql) => Run(c, sql);

    private static object? Scalar(SqliteConnection c, string sql, params (string, object)[] args)
    {
        using var cmd = Command(c, sql, args);
        return cmd.ExecuteScalar();
    }
}
