/*
 * Checks the account back end through its client and through raw HTTP: logins, display names, user
 * data, and whose session may touch them. xUnit builds a new instance for each test, so each one
 * has its own ServicesFixture, which Dispose tears down. Ok and Fails turn the client's callback
 * pairs into a returned result or error, which lets the steps run in sequence. Raw requests carry
 * what the client's own methods would not send, such as another player's account id or a broken
 * body.
 */
using System.Net;
using System.Net.Http.Json;
using Velto.Online.Backend;

namespace Velto.Server.Tests.Services;

[Collection(ServicesCollection.Name)]
public sealed class BackendTests : IDisposable
{
    private readonly ServicesFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void ABackEndLogin_CreatesTheAccountOnce_AndFindsItAgain()
    {
        // Player has already made the account. A login that may create must therefore find it, and
        // one from another device that may not create must reach the same id.
        var d = _f.Player("gus");
        var token = d.Identity.CurrentAccessToken!.TokenString;

        var again = _f.Ok<BackendLogin>((ok, fail) => d.Backend.LoginWithAccessToken(token, true, ok, fail));
        var elsewhere = _f.NewDevice();
        var third = _f.Ok<BackendLogin>((ok, fail) => elsewhere.Backend.LoginWithAccessToken(token, false, ok, fail));

        Assert.False(again.NewlyCreated);
        Assert.Equal(d.Backend.AccountId, again.AccountId);
        Assert.Equal(again.AccountId, third.AccountId);
    }

    [Fact]
    public void AFirstLogin_WithoutCreate_OrWithABadToken_IsRefused()
    {
        var d = _f.NewDevice();
        // Register reports success without a value, so the lambda hands Ok a true to finish on.
        // Registering an identity makes no back end account, which is why the login below can
        // still answer 404.
        _f.Ok<bool>((ok, fail) => d.Identity.Register("hana", ServicesFixture.Password, () => ok(true), fail));
        var token = _f.Ok<Velto.Online.Identity.AccessToken>((ok, fail) => d.Identity.LogIn("hana", ServicesFixture.Password, ok, fail));

        // A good token with no account behind it gives 404 when creation is off. A bad token gives
        // 401 even when creation is on, so it cannot make an account.
        Assert.Equal(404, _f.Fails<BackendLogin>((ok, fail) => d.Backend.LoginWithAccessToken(token.TokenString, false, ok, fail)).Status);
        Assert.Equal(401, _f.Fails<BackendLogin>((ok, fail) => d.Backend.LoginWithAccessToken("forged", true, ok, fail)).Status);
        Assert.False(d.Backend.IsLoggedIn);
    }

    /// <summary>
    /// Length is counted in UTF-16 units, and an emoji takes two. Twelve emoji make 24 units and a
    /// cut at 25 would split the next one, so only twelve are kept. The second name is cut right
    /// after a space, and that space stays.
    /// </summary>
    [Theory]
    [InlineData("Exactly twenty-five chars", "Exactly twenty-five chars")]
    [InlineData("A name thirty characters long", "A name thirty characters ")]
    [InlineData("😀😀😀😀😀😀😀😀😀😀😀😀😀", "😀😀😀😀😀😀😀😀😀😀😀😀")]
    public void TheDisplayName_IsKeptToItsFirst25Units(string sent, string kept)
    {
        var d = _f.Player("ivan");

        var answered = _f.Ok<string>((ok, fail) => d.Backend.UpdateDisplayName(sent, ok, fail));

        Assert.Equal(kept, answered);
        // Reading the name back shows that the shortened form was stored and not only returned.
        Assert.Equal(kept, _f.Ok<string>((ok, fail) => d.Backend.GetDisplayName(ok, fail)));
    }

    [Theory]
    [InlineData("bell\a")]
    [InlineData("line\nbreak")]
    [InlineData("")]
    [InlineData("\u202e")] // only a direction override: nothing to see
    [InlineData("   ")]
    public void ADisplayNameWithControlCharacters_OrEmpty_IsRefused_AndTheOldOneStays(string sent)
    {
        var d = _f.Player("jo");

        var error = _f.Fails<string>((ok, fail) => d.Backend.UpdateDisplayName(sent, ok, fail));

        Assert.Equal(400, error.Status);
        // Player gave the account the name it was called with, so "jo" here means the refused
        // update changed nothing.
        Assert.Equal("jo", _f.Ok<string>((ok, fail) => d.Backend.GetDisplayName(ok, fail)));
    }

    [Fact]
    public void UpdatingUserData_LeavesTheOtherKeys()
    {
        var d = _f.Player("kim");

        _f.Ok<bool>((ok, fail) => d.Backend.UpdateUserData(new Dictionary<string, string> { ["level"] = "3", ["rank"] = "17" }, () => ok(true), fail));
        // An update merges by key: level goes from 3 to 4, while rank is not sent and keeps 17.
        _f.Ok<bool>((ok, fail) => d.Backend.UpdateUserData(new Dictionary<string, string> { ["level"] = "4" }, () => ok(true), fail));
        var data = _f.Ok<IReadOnlyDictionary<string, string>>((ok, fail) => d.Backend.GetUserData(null, ok, fail));

        Assert.Equal(new Dictionary<string, string> { ["level"] = "4", ["rank"] = "17" }, data);
    }

    [Fact]
    public void AFreshPlayer_HasNoUserData()
    {
        var d = _f.Player("lea");

        // Naming one's own account id is allowed, and having no data gives an empty dictionary,
        // not an error.
        Assert.Empty(_f.Ok<IReadOnlyDictionary<string, string>>((ok, fail) => d.Backend.GetUserData(d.Backend.AccountId, ok, fail)));
    }

    [Fact]
    public async Task ASecondPlayer_CannotReadOrWriteTheFirstPlayersDataOrName()
    {
        var first = _f.Player("max");
        _f.Ok<bool>((ok, fail) => first.Backend.UpdateUserData(new Dictionary<string, string> { ["level"] = "7" }, () => ok(true), fail));
        var second = _f.Player("ned");
        var target = first.Backend.AccountId!;

        var read = _f.Fails<IReadOnlyDictionary<string, string>>((ok, fail) => second.Backend.GetUserData(target, ok, fail));
        // These three requests carry the second player's session but name the first player's
        // account in the body or the query, so the server has to judge by the session and not by
        // the id it is sent.
        var write = await Send(HttpMethod.Post, "backend/userdata", second, new { data = new { level = "1" }, accountId = target });
        var rename = await Send(HttpMethod.Put, "backend/displayname", second, new { displayName = "pwned", accountId = target });
        var peek = await Send(HttpMethod.Get, "backend/displayname?accountId=" + target, second, null);

        Assert.Equal(403, read.Status);
        Assert.Contains("only their own", read.Message);
        Assert.All([write, rename, peek], status => Assert.Equal(HttpStatusCode.Forbidden, status));
        // The status codes alone would not show that nothing was written, so the first player
        // reads both values again. A null account id asks for the caller's own data.
        Assert.Equal("7", _f.Ok<IReadOnlyDictionary<string, string>>((ok, fail) => first.Backend.GetUserData(null, ok, fail))["level"]);
        Assert.Equal("max", _f.Ok<string>((ok, fail) => first.Backend.GetDisplayName(ok, fail)));
    }

    [Fact]
    public async Task RequestsWithoutAValidSession_AreRefused()
    {
        var none = _f.NewDevice();

        Assert.Contains("Log in", _f.Fails<IReadOnlyDictionary<string, string>>((ok, fail) => none.Backend.GetUserData(null, ok, fail)).Message);
        // The header has the right form but holds a made-up token, so the answer must be 401 and
        // not an account.
        using var forged = new HttpRequestMessage(HttpMethod.Get, "backend/account") { Headers = { Authorization = new("Bearer", new string('x', 43)) } };
        Assert.Equal(HttpStatusCode.Unauthorized, (await _f.Raw.SendAsync(forged)).StatusCode);
    }

    /// <summary>
    /// The rows fail for different causes: no keys, a null value, a number where a string belongs,
    /// an unknown field beside good data, and JSON that stops early. The unknown field has the
    /// whole update refused; it is not skipped.
    /// </summary>
    [Theory]
    [InlineData("{\"data\":{}}", "at least one key")]
    [InlineData("{\"data\":{\"room\":null}}", "must be a string")]
    [InlineData("{\"data\":{\"room\":5}}", "not the JSON")]
    [InlineData("{\"data\":{\"room\":\"1\"},\"admin\":true}", "not the JSON")]
    [InlineData("{\"data\":", "not the JSON")]
    public async Task BadUserDataUpdates_AreRefusedWithTheReason(string body, string reason)
    {
        var d = _f.Player("ola");
        // The client takes a dictionary of strings and could not produce most of these bodies, so
        // the request is built by hand with a valid session.
        using var request = new HttpRequestMessage(HttpMethod.Post, "backend/userdata")
        {
            Content = new StringContent(body, System.Text.Encoding.UTF8, "application/json"),
            Headers = { Authorization = new("Bearer", d.Backend.SessionToken) },
        };

        var answer = await _f.Raw.SendAsync(request);

        Assert.Equal(HttpStatusCode.BadRequest, answer.StatusCode);
        Assert.Contains(reason, await answer.Content.ReadAsStringAsync());
    }

    [Fact]
    public void APlayer_KeepsAtMost100Keys()
    {
        var d = _f.Player("pia");
        // Five batches of twenty distinct keys, k0 to k19 up to k80 to k99, fill the account to
        // exactly 100.
        for (var batch = 0; batch < 5; batch++)
            _f.Ok<bool>((ok, fail) => d.Backend.UpdateUserData(
                Enumerable.Range(batch * 20, 20).ToDictionary(i => "k" + i, i => "v"), () => ok(true), fail));

        // The 101st key is refused with 409, and the count read afterwards shows that the stored
        // keys are untouched.
        var error = _f.Fails<bool>((ok, fail) => d.Backend.UpdateUserData(new Dictionary<string, string> { ["one more"] = "v" }, () => ok(true), fail));

        Assert.Equal(409, error.Status);
        Assert.Equal(100, _f.Ok<IReadOnlyDictionary<string, string>>((ok, fail) => d.Backend.GetUserData(null, ok, fail)).Count);
    }

    /// <summary>
    /// Sends one request under the session of the given device and returns only the status. A null
    /// body leaves the request without content, as the GET needs.
    /// </summary>
    private async Task<HttpStatusCode> Send(HttpMethod method, string path, ServicesFixture.Device as_, object? body)
    {
        using var request = new HttpRequestMessage(method, path) { Headers = { Authorization = new("Bearer", as_.Backend.SessionToken) } };
        if (body is not null) request.Content = JsonContent.Create(body);
        return (await _f.Raw.SendAsync(request)).StatusCode;
    }
}
