/*
 * Checks that a write answered with 200 is still there after the server process is killed without
 * warning. One child server takes 100 concurrent writes and is killed partway, then a second one
 * starts on the same folder and is asked for the data. The test notes which keys were acknowledged
 * and holds the server to those only.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;

namespace Velto.Server.Tests.Services;

[Collection(ServicesCollection.Name)]
public sealed class CrashTests : IDisposable
{
    private readonly string _dataDir = Directory.CreateTempSubdirectory("velto-crash-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dataDir, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public async Task EveryAcknowledgedWrite_SurvivesAKillDuring100ConcurrentWrites()
    {
        string session;
        var acknowledged = new List<string>();
        using (var server = ChildServer.Start(_dataDir))
        {
            using var http = Client(server);
            session = await LogIn(http);
            // The requests start when ToList runs the query, not here. Each uses its own key, so
            // the writes cannot overwrite each other.
            var writes = Enumerable.Range(0, 100).Select(async i =>
            {
                var key = "k" + i;
                using var request = Authorized(HttpMethod.Post, "backend/userdata", session);
                request.Content = JsonContent.Create(new { data = new Dictionary<string, string> { [key] = "v" + i } });
                try
                {
                    if ((await http.SendAsync(request)).StatusCode == HttpStatusCode.OK)
                        lock (acknowledged) acknowledged.Add(key);
                }
                catch (HttpRequestException)
                {
                    // Cut off by the kill: not acknowledged, so nothing is promised.
                }
            }).ToList();
            while (Count(acknowledged) < 20) await Task.Delay(1);
            // At least 20 writes are confirmed by now and others are meant to be still under way,
            // so the kill lands among active writes.
            server.Kill();
            // After this no task touches the list any more, so it can be read below without the
            // lock.
            await Task.WhenAll(writes);
        }

        using var restarted = ChildServer.Start(_dataDir);
        using var again = Client(restarted);
        // The session was issued before the kill, so this read also depends on sessions surviving
        // the restart.
        using var read = Authorized(HttpMethod.Get, "backend/userdata", session);
        var data = (await (await again.SendAsync(read)).Content.ReadFromJsonAsync<JsonElement>()).GetProperty("data");

        // A count of 100 would mean that every write finished before the kill and nothing was
        // interrupted, so it fails the test.
        Assert.InRange(acknowledged.Count, 20, 99);
        // The value is rebuilt from the key: "k7" without its first letter gives "v7".
        // Unacknowledged keys may be present or absent and are not checked.
        Assert.All(acknowledged, key => Assert.Equal("v" + key[1..], data.GetProperty(key).GetString()));
    }

    /// <summary>
    /// Takes the same lock as the writers, since the tasks may add keys while the test is counting.
    /// </summary>
    private static int Count(List<string> list)
    {
        lock (list) return list.Count;
    }

    private static HttpClient Client(ChildServer server) =>
        new() { BaseAddress = new Uri($"http://127.0.0.1:{server.HttpPort}/"), Timeout = TimeSpan.FromSeconds(20) };

    /// <summary>
    /// Goes through the whole chain: register, trade the password for an access token, then trade
    /// that for the back-end session that later requests carry.
    /// </summary>
    private static async Task<string> LogIn(HttpClient http)
    {
        (await http.PostAsJsonAsync("identity/register", new { name = "crash", password = ServicesFixture.Password })).EnsureSuccessStatusCode();
        var token = await (await http.PostAsync("identity/token", new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["grant_type"] = "password", ["username"] = "crash", ["password"] = ServicesFixture.Password,
        }))).Content.ReadFromJsonAsync<JsonElement>();
        var login = await (await http.PostAsJsonAsync("backend/login", new { accessToken = token.GetProperty("access_token").GetString(), createAccount = true }))
            .Content.ReadFromJsonAsync<JsonElement>();
        return login.GetProperty("sessionToken").GetString()!;
    }

    private static HttpRequestMessage Authorized(HttpMethod method, string path, string session) =>
        new(method, path) { Headers = { Authorization = new("Bearer", session) } };
}
