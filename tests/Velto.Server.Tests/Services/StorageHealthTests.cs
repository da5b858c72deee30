/*
 * Checks how a running server answers, over HTTP, when its SQLite storage cannot take a write.
 * Each test starts its own ServicesFixture with changed storage settings, logs a player in while
 * storage still works, then blocks writing, either by a lock from a second connection or by a full
 * disk. The shared Write helper posts user data with that player's token, and the answer is
 * compared with the one from health. The login must come before the block, as it needs storage
 * too.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Velto.Server.Storage;

namespace Velto.Server.Tests.Services;

/// <summary>/health tells the truth about writes, and a write that cannot be made is a 503 with the reason.</summary>
[Collection(ServicesCollection.Name)]
public sealed class StorageHealthTests
{
    [Fact]
    public async Task WhileAnotherProcessHoldsTheWriteLock_HealthAndWritesAre503WithTheReason_AndBothRecoverAfter()
    {
        // The write timeout is cut to one second, so the blocked requests give up soon after the
        // lock is met.
        using var f = new ServicesFixture(s => s with { Storage = s.Storage with { WriteTimeout = TimeSpan.FromSeconds(1) } });
        var d = f.Player("xia");
        using var other = new SqliteConnection($"Data Source={Path.Combine(f.DataDir, SqliteStore.FileName)};Pooling=False");
        other.Open();
        using (var hold = other.CreateCommand())
        {
            // BEGIN IMMEDIATE takes SQLite's write lock at once; a plain BEGIN would take none
            // until its first write, and the server would not be blocked.
            hold.CommandText = "BEGIN IMMEDIATE;";
            hold.ExecuteNonQuery();
        }

        // Both answers are collected while the lock is held and asserted only after the release.
        var health = await f.Raw.GetAsync("health");
        var write = await Write(f, d);
        using (var release = other.CreateCommand())
        {
            release.CommandText = "ROLLBACK;";
            release.ExecuteNonQuery();
        }
        var again = await Write(f, d);
        var healthy = await f.Raw.GetAsync("health");

        Assert.Equal(HttpStatusCode.ServiceUnavailable, health.StatusCode);
        var report = await health.Content.ReadFromJsonAsync<Dictionary<string, string>>();
        Assert.Equal("down", report!["storage"]);
        Assert.Contains("locked", report["error"]);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, write.StatusCode);
        Assert.Contains("cannot store", (await write.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("error").GetString());
        Assert.Equal(HttpStatusCode.OK, again.StatusCode);
        Assert.Equal(HttpStatusCode.OK, healthy.StatusCode);
    }

    [SmallDiskFact]
    public async Task OnAFullDisk_AWriteIs503WithTheReason_AndHealthSaysStorageIsDown()
    {
        using var disk = SmallDisk.Mount("2m");
        // The inner block disposes the fixture, and with it the server, before the disk under its
        // data folder is unmounted.
        using (var f = new ServicesFixture(s => s with { Storage = s.Storage with { DataDir = disk.Path } }))
        {
            var d = f.Player("yan");
            disk.Fill();

            var write = await Write(f, d);
            var health = await f.Raw.GetAsync("health");

            Assert.Equal(HttpStatusCode.ServiceUnavailable, write.StatusCode);
            Assert.NotNull((await write.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("error").GetString());
            Assert.Equal(HttpStatusCode.ServiceUnavailable, health.StatusCode);
            Assert.Contains("full", (await health.Content.ReadFromJsonAsync<Dictionary<string, string>>())!["error"]);
        }
    }

    private static Task<HttpResponseMessage> Write(ServicesFixture f, ServicesFixture.Device d)
    {
        // Twelve values of 1000 letters each, key0 all a's to key11 all l's: about 12,000 bytes,
        // well over one of the 4096-byte blocks that SmallDisk.Fill writes.
        var data = Enumerable.Range(0, 12).ToDictionary(i => "key" + i, i => new string((char)('a' + i), 1000));
        var request = new HttpRequestMessage(HttpMethod.Post, "backend/userdata")
        {
            Content = JsonContent.Create(new { data }),
            Headers = { Authorization = new("Bearer", d.Backend.SessionToken) },
        };
        return f.Raw.SendAsync(request);
    }
}
