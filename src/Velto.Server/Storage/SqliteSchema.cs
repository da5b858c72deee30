namespace Velto.Server.Storage;

/// <summary>The database's shape, one step per version; a database is brought up to date on open.</summary>
internal static class SqliteSchema
{
    public static readonly string[] Steps =
    [
        """
        CREATE TABLE identities(
            id INTEGER PRIMARY KEY,
            name TEXT NOT NULL UNIQUE COLLATE NOCASE,
            password_hash TEXT NOT NULL,
            created INTEGER NOT NULL);
        CREATE TABLE tokens(
            hash BLOB PRIMARY KEY,
            kind INTEGER NOT NULL,
            subject TEXT NOT NULL,
            expires INTEGER NOT NULL) WITHOUT ROWID;
        CREATE TABLE players(
            id TEXT PRIMARY KEY,
            identity_id INTEGER NOT NULL UNIQUE REFERENCES identities(id),
            display_name TEXT NOT NULL,
            created INTEGER NOT NULL) WITHOUT ROWID;
        CREATE TABLE user_data(
            player_id TEXT NOT NULL REFERENCES players(id),
            key TEXT NOT NULL,
            value TEXT NOT NULL,
            PRIMARY KEY(player_id, key)) WITHOUT ROWID;
        CREATE TABLE documents(
            path TEXT PRIMARY KEY,
            body TEXT NOT NULL,
            version INTEGER NOT NULL) WITHOUT ROWID;
        """,
        """
        CREATE TABLE seats(
            player_id TEXT PRIMARY KEY REFERENCES players(id),
            room INTEGER NOT NULL,
            position INTEGER NOT NULL,
            UNIQUE(room, position)) WITHOUT ROWID;
        """,
        // Names compare by one key in every store; tokens are found by subject and by expiry without a scan.
        """
        ALTER TABLE identities ADD COLUMN name_key TEXT;
        CREATE INDEX tokens_subject ON tokens(subject, kind, expires);
        CREATE INDEX tokens_expires ON tokens(expires);
        CREATE TABLE health(id INTEGER PRIMARY KEY, checked BIGINT NOT NULL);
        """,
    ];

    /// <summary>Made once every name has its key (<see cref="SqliteStore"/> fills them after the steps).</summary>
    public const string NameKeyIndex = "CREATE UNIQUE INDEX IF NOT EXISTS identities_name_key ON identities(name_key);";
}
