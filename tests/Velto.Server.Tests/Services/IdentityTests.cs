/*
 * Drives the game's identity client against a real server to check registration, password login,
 * profile reading, logout, remembered logins and login throttling. xUnit builds a new class
 * instance for each test case, so each case gets its own server and accounts. The client answers
 * through callbacks, so calls go through the fixture's Ok or Fails, which poll the connections
 * until one callback has run. Requests the client does not send, such as a stale token or a
 * malformed grant, go out through the raw HttpClient. The throttle test has a class of its own
 * because it needs a tight limit per account.
 */
using System.Net;
using Velto.Online.Backend;
using Velto.Online.Identity;
using Velto.Server.Identity;

namespace Velto.Server.Tests.Services;

[Collection(ServicesCollection.Name)]
public sealed class IdentityTests : IDisposable
{
    private readonly ServicesFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void ARegisteredPlayer_LogsIn_ReadsTheProfile_AndLogsOut()
    {
        var d = _f.NewDevice();
        _f.Ok<bool>((ok, fail) => d.Identity.Initialize(() => ok(true), fail));
        Assert.Equal("VELTO ID", d.Identity.ProviderName);
        Assert.False(d.Identity.IsLoggedIn);

        _f.Ok<bool>((ok, fail) => d.Identity.Register("Ann Lee", ServicesFixture.Password, () => ok(true), fail));
        // The account was registered as "Ann Lee", so this login also shows that names match
        // without regard to case, while the profile below gives back the registered spelling.
        var token = _f.Ok<AccessToken>((ok, fail) => d.Identity.LogIn("ann lee", ServicesFixture.Password, ok, fail));
        var profile = _f.Ok<IReadOnlyDictionary<string, string>>((ok, fail) => d.Identity.Request("me?fields=name", ok, fail));

        Assert.True(d.Identity.IsLoggedIn);
        Assert.True(token.TokenString.Length >= 40);
        Assert.Equal(new Dictionary<string, string> { ["name"] = "Ann Lee" }, profile);

        d.Identity.LogOut();
        Assert.False(d.Identity.IsLoggedIn);
        // LogOut drops the login locally at once, but the server learns of it through a request
        // still under way. Without this wait the stale token below could reach the server before
        // its revocation.
        _f.PumpUntil(() => d.Http.Pending == 0, "the revocation");
        using var stale = new HttpRequestMessage(HttpMethod.Get, "identity/me?fields=name") { Headers = { Authorization = new("Bearer", token.TokenString) } };
        Assert.Equal(HttpStatusCode.Unauthorized, _f.Raw.Send(stale).StatusCode);
    }

    [Fact]
    public void AWrongPasswordAndAnUnknownName_AreRefusedAlike()
    {
        var d = _f.Player("bob");

        var wrong = _f.Fails<AccessToken>((ok, fail) => d.Identity.LogIn("bob", "not the password", ok, fail));
        var unknown = _f.Fails<AccessToken>((ok, fail) => d.Identity.LogIn("nobody", ServicesFixture.Password, ok, fail));

        // The errors are compared whole, so neither status nor message tells a caller whether the
        // name exists.
        Assert.Equal(wrong, unknown);
        Assert.Equal(400, wrong.Status);
        Assert.Equal("Wrong name or password.", wrong.Message);
    }

    /// <summary>
    /// Each row breaks one rule and keeps the others: "bob" is already registered by Player, hence
    /// 409, and "short" has 5 characters against the minimum of 8.
    /// </summary>
    [Theory]
    [InlineData("bob", "long enough", 409, "taken")]
    [InlineData("", "long enough", 400, "needs a name")]
    [InlineData("tab\tname", "long enough", 400, "control characters")]
    [InlineData("carol", "short", 400, "at least 8")]
    public void Registrations_AreRefusedWithTheReason(string name, string password, int status, string reason)
    {
        var d = _f.Player("bob");

        var error = _f.Fails<bool>((ok, fail) => d.Identity.Register(name, password, () => ok(true), fail));

        Assert.Equal(status, error.Status);
        Assert.Contains(reason, error.Message);
    }

    /// <summary>
    /// The first two rows fail on the body's type and on the grant type. The third is a well-formed
    /// password grant, so it gets as far as the credentials and fails there, since this test
    /// registers no "bob".
    /// </summary>
    [Theory]
    [InlineData("application/json", "{\"username\":\"bob\"}", "invalid_request")]
    [InlineData("application/x-www-form-urlencoded", "grant_type=client_credentials", "unsupported_grant_type")]
    [InlineData("application/x-www-form-urlencoded", "grant_type=password&username=bob&password=" + "%41", "invalid_grant")]
    public async Task TheTokenEndpoint_RefusesWhatIsNotAPasswordGrant_InItsOwnTerms(string type, string body, string error)
    {
        var answer = await _f.Raw.PostAsync("identity/token", new StringContent(body, System.Text.Encoding.UTF8, type));

        Assert.Equal(HttpStatusCode.BadRequest, answer.StatusCode);
        Assert.Contains($"\"error\":\"{error}\"", await answer.Content.ReadAsStringAsync());
    }

    [Fact]
    public void AnAccountNameOf64Characters_IsTaken_And65AreNot()
    {
        var d = _f.NewDevice();

        _f.Ok<bool>((ok, fail) => d.Identity.Register(new string('a', 64), ServicesFixture.Password, () => ok(true), fail));
        // A different letter is used so that this name can only fail for its length and not
        // because it is taken.
        var error = _f.Fails<bool>((ok, fail) => d.Identity.Register(new string('b', 65), ServicesFixture.Password, () => ok(true), fail));

        Assert.Contains("at most 64", error.Message);
    }

    [Fact]
    public void LoggingOut_RevokesTheIdentityTokenOnly_TheBackEndSessionStays()
    {
        // Player leaves the device with two logins, the identity token and a back-end session
        // obtained with it. Only the first is given up below.
        var d = _f.Player("dana");

        d.Identity.LogOut();
        _f.PumpUntil(() => d.Http.Pending == 0, "the revocation");

        Assert.Equal("dana", _f.Ok<AccountInfo>((ok, fail) => d.Backend.GetAccountInfo(ok, fail)).DisplayName);
    }

    [Fact]
    public void ALoginRemembered_IsRecalledByTheNextRun()
    {
        var memory = new MemoryLogin();
        var first = _f.Player("erin");
        var run = new IdentityClient(first.Http, memory);
        _f.Ok<AccessToken>((ok, fail) => run.LogIn("erin", ServicesFixture.Password, ok, fail));

        // A second client with the same memory stands for the next run. It never logs in, so the
        // token it holds after Initialize can only come from what LogIn remembered.
        var next = new IdentityClient(first.Http, memory);
        _f.Ok<bool>((ok, fail) => next.Initialize(() => ok(true), fail));

        Assert.True(next.IsLoggedIn);
        Assert.Equal(run.CurrentAccessToken, next.CurrentAccessToken);
        next.LogOut();
        // Logging out must empty the memory too, or the following run would recall a revoked
        // login.
        Assert.Null(memory.Line);
    }

    /// <summary>
    /// Holds at most one login; a null Line means that nothing is remembered.
    /// </summary>
    private sealed class MemoryLogin : ILoginMemory
    {
        public string? Line;
        public string? Recall() => Line;
        public void Remember(string login) => Line = login;
        public void Forget() => Line = null;
    }
}

[Collection(ServicesCollection.Name)]
public sealed class LoginThrottleTests : IDisposable
{
    /// <summary>
    /// The limit per address is kept well above what the test uses, as its logins all come from
    /// loopback. That leaves the account's burst of 4 as the limit that trips.
    /// </summary>
    private readonly ServicesFixture _f = new(s => s with
    {
        Identity = new IdentitySettings { AttemptBurstPerAddress = 100, AttemptBurstPerAccount = 4, AttemptsPerAccountPerMinute = 1 },
    });

    public void Dispose() => _f.Dispose();

    [Fact]
    public void PasswordGuessesAtOneAccount_AreSlowedDown_WithoutHashingThem()
    {
        var d = _f.Player("fay"); // one login of the four

        // These three use up the burst: 1 login in Player + 3 guesses = 4. ToList matters because
        // Select is lazy; without it the guesses would run only after the login below.
        var answers = Enumerable.Range(0, 3).Select(_ => _f.Fails<AccessToken>((ok, fail) => d.Identity.LogIn("fay", "guess guess", ok, fail))).ToList();
        // The fifth attempt has the right password and still gets 429, so the throttle decides
        // before the password counts. Writing "FAY" shows that a change of case does not open a
        // fresh allowance.
        var throttled = _f.Fails<AccessToken>((ok, fail) => d.Identity.LogIn("FAY", ServicesFixture.Password, ok, fail));

        Assert.All(answers, a => Assert.Equal(400, a.Status));
        Assert.Equal(429, throttled.Status);
        Assert.Contains("Too many login attempts", throttled.Message);
    }
}
