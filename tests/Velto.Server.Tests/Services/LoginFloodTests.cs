using Velto.Online.Chat;
using System.Diagnostics;
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using Velto.Server.Identity;

namespace Velto.Server.Tests.Services;

/// <summary>
/// Guessing, login and revocation floods on the shipped limits: slowed, answered with when to come
/// back, bounded in what they store, and never locking the owner out or stalling everyone's login.
/// </summary>
[Collection(ServicesCollection.Name)]
public sealed class LoginFloodTests : IDisposable
{
    private readonly ServicesFixture _f = new(s => s with { Identity = new IdentitySettings() });

    public void Dispose() => _f.Dispose();

    [Fact]
    public async Task TheOwner_FromAFreshAddress_LogsIn_WhileAnotherAddressKeepsGuessing()
    {
        using var owner = FromAddress.Http(FromAddress.Loopback(3), _f.BaseAddress);
        using var guesser = FromAddress.Http(FromAddress.Loopback(2), _f.BaseAddress);
        (await Register(owner, "gwen")).EnsureSuccessStatusCode();

        var clock = System.Diagnostics.Stopwatch.StartNew();
        var guesses = new List<HttpResponseMessage>();
        var logins = new List<HttpStatusCode>();
        for (var round = 0; round < 4; round++)
        {
            for (var i = 0; i < 8; i++) guesses.Add(await Token(guesser, "gwen", "guess number " + i));
            logins.Add((await Token(owner, "gwen", ServicesFixture.Password)).StatusCode);
        }

        Assert.All(logins, s => Assert.Equal(HttpStatusCode.OK, s));
        // The guesser's first few were checked; the rest were refused unhashed, each saying when to come back.
        // A burst of 5, then 3 a minute while the guessing lasts.
        Assert.InRange(guesses.Count(g => g.StatusCode == HttpStatusCode.BadRequest), 1, 5 + (int)Math.Ceiling(clock.Elapsed.TotalMinutes * 3));
        Assert.All(guesses.Where(g => g.StatusCode != HttpStatusCode.BadRequest), g =>
        {
            Assert.Equal(HttpStatusCode.TooManyRequests, g.StatusCode);
            Assert.True(g.Headers.RetryAfter?.Delta >= TimeSpan.FromSeconds(1));
        });
    }

    [Fact]
    public async Task AGuessingBurstFromAHundredAddresses_LeavesALegitimateLoginWithinFiveSeconds()
    {
        (await Register(_f.Raw, "hana")).EnsureSuccessStatusCode();
        var guessers = Enumerable.Range(10, 100).Select(n => FromAddress.Http(FromAddress.Loopback(n), _f.BaseAddress, TimeSpan.FromSeconds(60))).ToList();
        using var owner = FromAddress.Http(FromAddress.Loopback(200), _f.BaseAddress);

        var burst = guessers.SelectMany((g, n) => Enumerable.Range(0, 10).Select(i => Token(g, $"user{n}x{i}", "a guess at it"))).ToList();
        await Task.Delay(50);
        var clock = Stopwatch.StartNew();
        HttpResponseMessage login;
        // As a client that honours Retry-After does.
        while ((login = await Token(owner, "hana", ServicesFixture.Password)).StatusCode == HttpStatusCode.ServiceUnavailable)
            await Task.Delay(login.Headers.RetryAfter!.Delta!.Value);
        var took = clock.Elapsed;
        var answers = await Task.WhenAll(burst);
        guessers.ForEach(g => g.Dispose());

        Assert.Equal(HttpStatusCode.OK, login.StatusCode);
        Assert.True(took < TimeSpan.FromSeconds(5), $"the login took {took.TotalSeconds:F1} s");
        Assert.Contains(answers, a => a.StatusCode == HttpStatusCode.ServiceUnavailable);
        Assert.All(answers.Where(a => a.StatusCode != HttpStatusCode.BadRequest), a => Assert.NotNull(a.Headers.RetryAfter));
    }

    [Fact]
    public async Task BackEndLoginAndRevocationFloods_AreSlowed_AndAnAccountKeepsFiveSessions()
    {
        (await Register(_f.Raw, "ida")).EnsureSuccessStatusCode();
        var access = (await Json(await Token(_f.Raw, "ida", ServicesFixture.Password))).GetProperty("access_token").GetString();

        var clock = System.Diagnostics.Stopwatch.StartNew();
        var logins = new List<HttpResponseMessage>();
        for (var i = 0; i < 100; i++) logins.Add(await _f.Raw.PostAsJsonAsync("backend/login", new { accessToken = access, createAccount = true }));
        var revocations = new List<HttpResponseMessage>();
        for (var i = 0; i < 100; i++)
            revocations.Add(await _f.Raw.PostAsync("identity/revoke", new FormUrlEncodedContent(new Dictionary<string, string> { ["token"] = "x" + i })));
        // A burst of 10, then 30 a minute refill while the flood lasts (long, on a busy machine).
        var allowed = 10 + (int)Math.Ceiling(clock.Elapsed.TotalMinutes * 30);

        var sessions = new List<HttpStatusCode>();
        foreach (var ok in logins.Where(l => l.IsSuccessStatusCode))
        {
            var session = (await Json(ok)).GetProperty("sessionToken").GetString();
            using var read = new HttpRequestMessage(HttpMethod.Get, "backend/account") { Headers = { Authorization = new("Bearer", session) } };
            sessions.Add((await _f.Raw.SendAsync(read)).StatusCode);
        }
        Assert.InRange(sessions.Count, 10, allowed);
        Assert.Equal(Enumerable.Repeat(HttpStatusCode.Unauthorized, sessions.Count - 5).Concat(Enumerable.Repeat(HttpStatusCode.OK, 5)), sessions);
        Assert.InRange(revocations.Count(r => r.IsSuccessStatusCode), 10, allowed);
        Assert.All(logins.Concat(revocations).Where(r => !r.IsSuccessStatusCode), r =>
        {
            Assert.Equal(HttpStatusCode.TooManyRequests, r.StatusCode);
            Assert.NotNull(r.Headers.RetryAfter);
        });
    }

    [Fact]
    public async Task OneAddress_MakesABoundedNumberOfAccounts()
    {
        var answers = new List<HttpStatusCode>();
        for (var i = 0; i < 12; i++) answers.Add((await Register(_f.Raw, "jo" + i)).StatusCode);

        Assert.Equal(Enumerable.Repeat(HttpStatusCode.Created, 10).Concat(Enumerable.Repeat(HttpStatusCode.TooManyRequests, 2)), answers);
    }

    [Fact]
    public async Task ExpiredTokens_AreRemovedWhileTheServerRuns()
    {
        using var f = new ServicesFixture(s => s with
        {
            Identity = s.Identity with { AccessTokenLifetime = TimeSpan.FromMilliseconds(500), SessionLifetime = TimeSpan.FromMilliseconds(500) },
            Storage = s.Storage with { TokenSweepInterval = TimeSpan.FromMilliseconds(200) },
        });
        f.Player("kit");
        var before = Tokens(f);

        await Task.Delay(TimeSpan.FromSeconds(1.5));

        Assert.Equal(2, before);
        Assert.Equal(0, Tokens(f));
    }

    [Fact]
    public void ChatTickets_AreSlowedPerPlayer_SayingWhenToComeBack()
    {
        var d = _f.Player("lou");

        var answers = Enumerable.Range(0, 7).Select(_ => _f.Answer<ChatTicket>((ok, fail) => d.Backend.GetChatTicket(ok, fail))).ToList();

        Assert.Equal(5, answers.Count(a => a.Error is null));
        Assert.All(answers.Where(a => a.Error is not null), a => Assert.Equal(429, a.Error!.Status));
    }

    private static long Tokens(ServicesFixture f)
    {
        using var db = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(f.DataDir, "velto.db")};Mode=ReadOnly;Pooling=False");
        db.Open();
        using var count = db.CreateCommand();
        count.CommandText = "SELECT COUNT(*) FROM tokens;";
        return (long)count.ExecuteScalar()!;
    }

    private static Task<HttpResponseMessage> Register(HttpClient http, string name) =>
        http.PostAsJsonAsync("identity/register", new { name, password = ServicesFixture.Password });

    private static Task<HttpResponseMessage> Token(HttpClient http, string name, string password) =>
        http.PostAsync("identity/token", new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["grant_type"] = "password", ["username"] = name, ["password"] = password,
        }));

    private static async Task<JsonElement> Json(HttpResponseMessage answer) => await answer.Content.ReadFromJsonAsync<JsonElement>();
}
