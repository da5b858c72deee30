using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Velto.Bench.Services;

/// <summary>
/// The floor: a bare minimal-API server doing the same SQLite work as the back-end's login, user-data
/// read and user-data write, on the same schema and pragmas, with none of the checks, limits or shape.
/// Like the store, a write opens its connection inside the write gate.
/// </summary>
public static class HttpFloor
{
    public static WebApplication Start(string dataDir)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(k => k.Listen(System.Net.IPAddress.Loopback, 0));
        var app = builder.Build();
        var connection = $"Data Source={Path.Combine(dataDir, "velto.db")};Pooling=True;Default Timeout=10";
        var writes = new SemaphoreSlim(1, 1);

        SqliteConnection Open()
        {
            var c = new SqliteConnection(connection);
            c.Open();
            Exec(c, "PRAGMA synchronous=FULL; PRAGMA foreign_keys=ON;");
            return c;
        }

        app.MapPost("/login", async (HttpContext http) =>
        {
            var body = await http.Request.ReadFromJsonAsync<Login>();
            using var c = Open();
            if (Scalar(c, "SELECT subject FROM tokens WHERE hash=$h AND kind=1 AND expires>$t", Hash(body!.AccessToken), Now()) is not string identity)
                return Results.Unauthorized();
            Scalar(c, "SELECT id FROM identities WHERE id=$h", long.Parse(identity), 0L);
            var player = Scalar(c, "SELECT id FROM players WHERE identity_id=$h", long.Parse(identity), 0L) as string;
            var session = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32));
            await writes.WaitAsync();
            try
            {
                using var w = Open();
                if (player is null)
                {
                    player = Convert.ToHexString(RandomNumberGenerator.GetBytes(8));
                    Exec(w, $"INSERT INTO players(id, identity_id, display_name, created) VALUES('{player}', {identity}, '', 0)");
                }
                using var cmd = w.CreateCommand();
                cmd.CommandText = "INSERT INTO tokens(hash, kind, subject, expires) VALUES($h, 2, $s, $e)";
                cmd.Parameters.AddWithValue("$h", Hash(session));
                cmd.Parameters.AddWithValue("$s", player);
                cmd.Parameters.AddWithValue("$e", Now() + 86_400_000);
                cmd.ExecuteNonQuery();
            }
            finally
            {
                writes.Release();
            }
            return Results.Json(new { accountId = player, sessionToken = session, newlyCreated = false });
        });

        app.MapGet("/userdata", (HttpContext http) =>
        {
            using var c = Open();
            if (PlayerOf(c, http) is not { } player) return Results.Unauthorized();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT key, value FROM user_data WHERE player_id=$p";
            cmd.Parameters.AddWithValue("$p", player);
            using var r = cmd.ExecuteReader();
            var data = new Dictionary<string, string>();
            while (r.Read()) data[r.GetString(0)] = r.GetString(1);
            return Results.Json(new { data });
        });

        app.MapPost("/userdata", async (HttpContext http) =>
        {
            var body = await http.Request.ReadFromJsonAsync<Update>();
            string? player;
            using (var c = Open()) player = PlayerOf(c, http);
            if (player is null) return Results.Unauthorized();
            await writes.WaitAsync();
            try
            {
                using var w = Open();
                using var tx = w.BeginTransaction();
                foreach (var (k, v) in body!.Data)
                {
                    using var cmd = w.CreateCommand();
                    cmd.CommandText = "INSERT INTO user_data(player_id, key, value) VALUES($p, $k, $v) ON CONFLICT DO UPDATE SET value=excluded.value";
                    cmd.Parameters.AddWithValue("$p", player);
                    cmd.Parameters.AddWithValue("$k", k);
                    cmd.Parameters.AddWithValue("$v", v);
                    cmd.ExecuteNonQuery();
                }
                Scalar(w, "SELECT COUNT(*) FROM user_data WHERE player_id=$h", player, 0L);
                tx.Commit();
            }
            finally
            {
                writes.Release();
            }
            return Results.Json(new { updated = body.Data.Count });
        });

        app.StartAsync().GetAwaiter().GetResult();
        return app;
    }

    /// <summary>
    /// Call it after Start: the server was asked for port 0, and the real address is known once it
    /// listens.
    /// </summary>
    public static int PortOf(WebApplication app) =>
        new Uri(app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First()).Port;

    /// <summary>
    /// Cuts off the first seven characters, so "Bearer abc" gives "abc", and looks up the hash of
    /// the rest among the session tokens. Null means unknown or expired, which the callers turn
    /// into 401.
    /// </summary>
    private static string? PlayerOf(SqliteConnection c, HttpContext http)
    {
        var token = http.Request.Headers.Authorization.ToString()["Bearer ".Length..];
        if (Scalar(c, "SELECT subject FROM tokens WHERE hash=$h AND kind=2 AND expires>$t", Hash(token), Now()) is not string player) return null;
        Scalar(c, "SELECT id FROM players WHERE id=$h", player, 0L);
        return player;
    }

    /// <summary>
    /// Returns the first column of the first row, or null if there is none. $h takes whatever key
    /// the statement needs, a hash or an id; t is bound if the text mentions $t.
    /// </summary>
    private static object? Scalar(SqliteConnection c, string sql, object h, long t)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.Parameters.AddWithValue("$h", h);
        if (sql.Contains("$t")) cmd.Parameters.AddWithValue("$t", t);
        return cmd.ExecuteScalar();
    }

    private static void Exec(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// The table holds hashes, not tokens, so this must give the same bytes as the code that stored
    /// the seeded ones.
    /// </summary>
    private static byte[] Hash(string token) => SHA256.HashData(Encoding.UTF8.GetBytes(token));

    private static long Now() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    /// <summary>
    /// The property names are matched to the JSON without regard to case, so "accessToken" fills
    /// AccessToken.
    /// </summary>
    private sealed record Login(string AccessToken);
    private sealed record Update(Dictionary<string, string> Data);
}
