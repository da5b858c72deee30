namespace Velto.Server.Storage;

/// <summary>The PostgreSQL database's shape, one step per version, in the same terms as <see cref="SqliteSchema"/>.</summary>
internal static class PostgresSchema
{
    public static readonly string[] Steps =
    [
        """
        CREATE TABLE identities(
            id BIGSERIAL PRIMARY KEY,
            name TEXT NOT NULL,
            password_hash TEXT NOT NULL,
            created BIGINT NOT NULL);
        CREATE UNIQUE INDEX identities_name ON identities(lower(name));
        CREATE TABLE tokens(
            hash BYTEA PRIMARY KEY,
            kind INTEGER NOT NULL,
            subject TEXT NOT NULL,
            expires BIGINT NOT NULL);
        CREATE TABLE players(
            id TEXT PRIMARY KEY,
            identity_id BIGINT NOT NULL UNIQUE REFERENCES identities(id),
            display_name TEXT NOT NULL,
            created BIGINT NOT NULL);
        CREATE TABLE user_data(
            player_id TEXT NOT NULL REFERENCES players(id),
            key TEXT NOT NULL,
            value TEXT NOT NULL,
            PRIMARY KEY(player_id, key));
        CREATE TABLE documents(
            path TEXT PRIMARY KEY,
            body TEXT NOT NULL,
            version BIGINT NOT NULL);
        """,
        """
        CREATE TABLE seats(
            player_id TEXT PRIMARY KEY REFERENCES players(id),
            room INTEGER NOT NULL,
            position INTEGER NOT NULL,
            UNIQUE(room, position));
        """,
        // Names compare by one key in every store; tokens are found by subject and by expiry without a scan.
        """
        ALTER TABLE identities ADD COLUMN name_key TEXT;
        CREATE INDEX tokens_subject ON tokens(subject, kind, expires);
        CREATE INDEX tokens_expires ON tokens(expires);
        CREATE TABLE health(id INTEGER PRIMARY KEY, checked BIGINT NOT NULL);
        """,
    ];

    /// <summary>Made once every name has its key (<see cref="PostgresStore"/> fills them after the steps).</summary>
    public const string NameKeyIndex = "CREATE UNIQUE INDEX IF NOT EXISTS identities_name_key ON identities(name_key);";
}
