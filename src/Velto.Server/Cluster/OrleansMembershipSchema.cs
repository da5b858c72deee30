/*
 * Prepares the PostgreSQL database that Orleans's ADO.NET clustering reads, holding both the table
 * definitions and the SQL that Orleans looks up by name in OrleansQuery. Ensure does the work in
 * one transaction: it takes an advisory lock, creates the missing tables, then writes every entry
 * of Queries over what is stored. NodeSilo calls it while building a silo with PostgreSQL
 * membership, before the silo starts, because Orleans needs the queries in place to join. The
 * query texts are assembled from the shared constants, so an edit to one constant changes each
 * query built on it.
 */
using Npgsql;

namespace Velto.Server.Cluster;

/// <summary>
/// The tables and named queries through which Orleans's ADO.NET clustering keeps the nodes' membership in
/// PostgreSQL: made on a node's first start, under a lock so nodes starting together make them once.
/// </summary>
internal static class OrleansMembershipSchema
{
    // Not the store's own lock: the two schemas are made apart.
    private const long LockKey = 7717;

    /// <summary>
    /// Tables that already exist are left as they are, so a column changed here does not reach a
    /// database set up earlier. The version table comes first because the member table's foreign
    /// key refers to it; a deployment therefore needs its version row before its first member.
    /// </summary>
    private const string Tables = """
        CREATE TABLE IF NOT EXISTS OrleansQuery(
            QueryKey varchar(64) PRIMARY KEY,
            QueryText varchar(8000) NOT NULL);
        CREATE TABLE IF NOT EXISTS OrleansMembershipVersionTable(
            DeploymentId varchar(150) PRIMARY KEY,
            Timestamp timestamptz(3) NOT NULL DEFAULT now(),
            Version integer NOT NULL DEFAULT 0);
        CREATE TABLE IF NOT EXISTS OrleansMembershipTable(
            DeploymentId varchar(150) NOT NULL REFERENCES OrleansMembershipVersionTable(DeploymentId),
            Address varchar(45) NOT NULL,
            Port integer NOT NULL,
            Generation integer NOT NULL,
            SiloName varchar(150) NOT NULL,
            HostName varchar(150) NOT NULL,
            Status integer NOT NULL,
            ProxyPort integer NULL,
            SuspectTimes varchar(8000) NULL,
            StartTime timestamptz(3) NOT NULL,
            IAmAliveTime timestamptz(3) NOT NULL,
            PRIMARY KEY(DeploymentId, Address, Port, Generation));
        """;

    // A member's row, or the version row alone when the member is not there.
    private const string MemberColumns = """
        SELECT v.DeploymentId, m.Address, m.Port, m.Generation, m.SiloName, m.HostName, m.Status, m.ProxyPort,
               m.SuspectTimes, m.StartTime, m.IAmAliveTime, v.Version
        FROM OrleansMembershipVersionTable v LEFT JOIN OrleansMembershipTable m ON m.DeploymentId = v.DeploymentId
        """;

    /// <summary>
    /// The whole primary key, so it matches one row at most. Its column names are unqualified, so
    /// it fits only statements on the member table alone; the joined read spells the condition out
    /// with its alias.
    /// </summary>
    private const string ThisMember = "DeploymentId = @DeploymentId AND Address = @Address AND Port = @Port AND Generation = @Generation";

    // Every change of a member raises the table's version, and only from the version the writer read.
    private const string BumpVersion = """
        UPDATE OrleansMembershipVersionTable SET Version = Version + 1, Timestamp = now()
        WHERE DeploymentId = @DeploymentId AND Version = @Version RETURNING DeploymentId
        """;

    /// <summary>
    /// Keys and @ parameter names are a contract with Orleans, which finds and binds by them. The
    /// counts report success: with the version at 7, a writer sending 7 raises it to 8 and gets 1,
    /// while a second still sending 7 bumps nothing, changes no member and gets 0. The alive-time
    /// update leaves the version alone, so it never makes another writer's version out of date.
    /// </summary>
    private static readonly Dictionary<string, string> Queries = new()
    {
        ["InsertMembershipVersionKey"] = """
            WITH added AS (INSERT INTO OrleansMembershipVersionTable(DeploymentId) VALUES (@DeploymentId) ON CONFLICT DO NOTHING RETURNING 1)
            SELECT count(*) FROM added;
            """,
        ["InsertMembershipKey"] = $"""
            WITH bumped AS ({BumpVersion}),
            added AS (
                INSERT INTO OrleansMembershipTable(DeploymentId, Address, Port, Generation, SiloName, HostName, Status, ProxyPort, StartTime, IAmAliveTime)
                SELECT DeploymentId, @Address, @Port, @Generation, @SiloName, @HostName, @Status, @ProxyPort, @StartTime, @IAmAliveTime FROM bumped
                ON CONFLICT DO NOTHING RETURNING 1)
            SELECT count(*) FROM added;
            """,
        ["UpdateMembershipKey"] = $"""
            WITH bumped AS ({BumpVersion}),
            changed AS (
                UPDATE OrleansMembershipTable SET Status = @Status, SuspectTimes = @SuspectTimes, IAmAliveTime = @IAmAliveTime
                WHERE {ThisMember} AND EXISTS (SELECT 1 FROM bumped) RETURNING 1)
            SELECT count(*) FROM changed;
            """,
        ["UpdateIAmAlivetimeKey"] = $"UPDATE OrleansMembershipTable SET IAmAliveTime = @IAmAliveTime WHERE {ThisMember};",
        ["MembershipReadRowKey"] = $"""
            {MemberColumns} AND m.Address = @Address AND m.Port = @Port AND m.Generation = @Generation
            WHERE v.DeploymentId = @DeploymentId;
            """,
        ["MembershipReadAllKey"] = $"{MemberColumns} WHERE v.DeploymentId = @DeploymentId;",
        ["GatewaysQueryKey"] = """
            SELECT Address, ProxyPort, Generation FROM OrleansMembershipTable
            WHERE DeploymentId = @DeploymentId AND Status = @Status AND ProxyPort > 0;
            """,
        ["DeleteMembershipTableEntriesKey"] = """
            DELETE FROM OrleansMembershipTable WHERE DeploymentId = @DeploymentId;
            DELETE FROM OrleansMembershipVersionTable WHERE DeploymentId = @DeploymentId;
            """,
        // Status 6 is a dead member.
        ["CleanupDefunctSiloEntriesKey"] = """
            DELETE FROM OrleansMembershipTable
            WHERE DeploymentId = @DeploymentId AND Status = 6 AND IAmAliveTime < @IAmAliveTime AND StartTime < @IAmAliveTime;
            """,
        ["CleanupDefunctSiloEntryKey"] = $"""
            DELETE FROM OrleansMembershipTable
            WHERE {ThisMember} AND Status = 6 AND IAmAliveTime = @IAmAliveTime AND StartTime = @StartTime;
            """,
    };

    /// <summary>
    /// Can be run again on every start. A failure is thrown to the caller, and the uncommitted
    /// transaction rolls back tables and queries together.
    /// </summary>
    public static void Ensure(string connectionString)
    {
        using var c = new NpgsqlConnection(connectionString);
        c.Open();
        using var tx = c.BeginTransaction();
        // Held until the transaction ends, so a second node waits here and then finds the tables
        // made. It must precede the CREATE statements, since IF NOT EXISTS alone can still collide
        // when two sessions create the same table at once.
        Run(c, $"SELECT pg_advisory_xact_lock({LockKey});");
        Run(c, Tables);
        // An edited text replaces the stored one at the next start, but a key removed from the
        // dictionary stays in the table.
        foreach (var (key, text) in Queries)
        {
            using var put = new NpgsqlCommand(
                "INSERT INTO OrleansQuery(QueryKey, QueryText) VALUES (@key, @text) ON CONFLICT (QueryKey) DO UPDATE SET QueryText = EXCLUDED.QueryText;", c);
            put.Parameters.AddWithValue("key", key);
            put.Parameters.AddWithValue("text", text);
            put.ExecuteNonQuery();
        }
        tx.Commit();
    }

    /// <summary>
    /// The command needs no explicit transaction, as Npgsql runs it in the one open on the
    /// connection.
    /// </summary>
    private static void Run(NpgsqlConnection c, string sql)
    {
        using var cmd = new NpgsqlCommand(sql, c);
        cmd.ExecuteNonQuery();
    }
}
