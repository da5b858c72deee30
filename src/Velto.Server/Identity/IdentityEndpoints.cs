/*
 * Maps the /identity routes, keeping accounts in the store and issued tokens in the token book.
 * Registration and login pass a throttle before any password work, and the store decides last
 * whether a new name is free. A login ends in an access token whose subject is the account's id as
 * text; the profile route turns that token back into the account through IdentityOf, and
 * revocation withdraws it. Map runs once at start-up, so the throttles it builds are shared by the
 * requests its handlers serve.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Identity;
using Microsoft.Extensions.DependencyInjection;
using Velto.Online.Protocol;
using Velto.Server.Http;
using Velto.Server.Storage;

namespace Velto.Server.Identity;

/// <summary>
/// The built-in identity provider under /identity, shaped like an OAuth 2 token service: register,
/// a password grant at /identity/token answering a bearer access token, revocation at /identity/revoke,
/// and the profile at /identity/me?fields=name.
/// </summary>
public static class IdentityEndpoints
{
    /// <summary>
    /// Login checks these limits too, so lowering one locks out accounts whose name or password is
    /// already longer.
    /// </summary>
    public const int MaxNameLength = 64;
    public const int MaxPasswordLength = 128;

    public static void Map(WebApplication app)
    {
        var settings = app.Services.GetRequiredService<IdentitySettings>();
        var clock = app.Services.GetRequiredService<TimeProvider>();
        // Null when no cluster throttle is registered; the revocation throttle then counts on this
        // node alone.
        var cluster = app.Services.GetService<IClusterThrottle>();
        var throttle = new LoginThrottle(settings, clock, cluster);
        var revocations = new RequestThrottle(settings.RevocationsPerAddressPerMinute, settings.RevocationBurstPerAddress, clock,
            "revocations from your address", cluster);

        app.MapGet("/identity", () => Results.Json(new
        {
            name = settings.ProviderName,
            registration_endpoint = "/identity/register",
            token_endpoint = "/identity/token",
            revocation_endpoint = "/identity/revoke",
            userinfo_endpoint = "/identity/me",
        }));

        app.MapPost("/identity/register", async (HttpContext http, IServerStore store, PasswordCheck passwords) =>
        {
            // Comes before the body is read, so a malformed registration uses up a try as well.
            if (await throttle.RegisterAsync(http) is { } slow) return slow;
            var (body, refusal) = await JsonBody.ReadAsync<Registration>(http.Request);
            if (refusal is not null) return refusal;
            // The name is judged first and the password only if the name passes, so the caller
            // hears of one problem at a time.
            if ((NameProblem(body!.Name) ?? PasswordProblem(body.Password, settings)) is { } problem) return ApiError.BadRequest(problem);
            var taken = ApiError.Of(StatusCodes.Status409Conflict, $"The name \"{body.Name}\" is taken; choose another.");
            // A taken name is answered before any hashing.
            if (await store.FindIdentityAsync(body.Name!) is not null) return taken;
            // A null hash means the hashing queue was full, not that the password is bad, hence a
            // 503 that invites a retry.
            if (await passwords.HashAsync(body.Name!, body.Password!) is not { } hash) return Busy();
            // Two requests for one name can both pass the earlier lookup; the store's null tells
            // the later one that it lost, and it gets the same 409.
            return await store.AddIdentityAsync(body.Name!, hash, clock.GetUtcNow().ToUnixTimeMilliseconds()) is null
                ? taken
                : Results.Json(new { name = body.Name }, statusCode: StatusCodes.Status201Created);
        });

        app.MapPost("/identity/token", async (HttpContext http, IServerStore store, PasswordCheck passwords, TokenBook tokens) =>
        {
            if (await FormOf(http) is not { } form)
                return GrantError("invalid_request", "Send the login as a form: grant_type=password, username and password.");
            if (form["grant_type"] != "password") return GrantError("unsupported_grant_type", "This provider takes grant_type=password.");
            string name = form["username"].ToString(), password = form["password"].ToString();
            // Lengths no account can have are refused before the throttle and the hashing, in the
            // words of any other failed login.
            if (name.Length is 0 or > MaxNameLength || password.Length is 0 or > MaxPasswordLength)
                return GrantError("invalid_grant", WrongLogin);
            if (await throttle.LoginAsync(http, name) is { } slow) return slow;
            var account = await store.FindIdentityAsync(name);
            // Runs for an unknown name too, with a null hash; a null result means no check was
            // made and must not be read as a wrong password.
            if (await passwords.VerifyAsync(name, account?.PasswordHash, password) is not { } check) return Busy();
            // An unknown name and a wrong password share one answer, so the reply does not tell
            // which it was.
            if (account is null || check == PasswordVerificationResult.Failed) return GrantError("invalid_grant", WrongLogin);
            // A rehash turned away by a full queue waits for the next login.
            if (check == PasswordVerificationResult.SuccessRehashNeeded && await passwords.HashAsync(name, password) is { } better)
                await store.SetPasswordHashAsync(account.Id, better);
            var token = await tokens.IssueAsync(TokenKind.IdentityAccess, account.Id.ToString(), settings.AccessTokenLifetime);
            return Results.Json(new
            {
                access_token = token,
                token_type = "Bearer",
                expires_in = (long)settings.AccessTokenLifetime.TotalSeconds,
            });
        });

        // Revocation answers 200 whatever the token was, as RFC 7009 asks; back-end sessions made from it stay.
        app.MapPost("/identity/revoke", async (HttpContext http, TokenBook tokens) =>
        {
            if (await revocations.CheckAddressAsync(http) is { } slow) return slow;
            if (await FormOf(http) is not { } form) return GrantError("invalid_request", "Send the token as a form: token=...");
            // The result is not looked at, and a missing token field arrives here as an empty
            // string.
            await tokens.RevokeAsync(TokenKind.IdentityAccess, form["token"].ToString());
            return Results.Json(new { });
        });

        app.MapGet("/identity/me", async (HttpContext http, IServerStore store, TokenBook tokens, string? fields) =>
        {
            if (await IdentityOf(BearerToken.From(http.Request), store, tokens) is not { } account)
                return ApiError.Unauthorized("Log in first: this request needs a valid access token.");
            var profile = new Dictionary<string, string>();
            // Without the parameter both fields are sent; " name,,id" gives name and id, and an
            // empty value gives an empty object.
            foreach (var field in (fields ?? "id,name").Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
            {
                if (field == "id") profile["id"] = account.Id.ToString();
                else if (field == "name") profile["name"] = account.Name;
                else return ApiError.BadRequest($"Unknown field \"{NameRules.Clean(field, 32)}\"; this provider knows id and name.");
            }
            return Results.Json(profile);
        });
    }

    /// <summary>The identity an access token was issued to, while it is valid.</summary>
    public static async Task<IdentityAccount?> IdentityOf(string? accessToken, IServerStore store, TokenBook tokens) =>
        await tokens.FindAsync(TokenKind.IdentityAccess, accessToken) is { } subject && long.TryParse(subject, out var id)
            ? await store.GetIdentityAsync(id)
            : null;

    private const string WrongLogin = "Wrong name or password.";

    /// <summary>The request's form, or null when it is not a well-formed one.</summary>
    private static async Task<IFormCollection?> FormOf(HttpContext http)
    {
        // Tested first because ReadFormAsync throws InvalidOperationException on another content
        // type, which the catch below does not take.
        if (!http.Request.HasFormContentType) return null;
        try
        {
            return await http.Request.ReadFormAsync(http.RequestAborted);
        }
        catch (Exception e) when (e is InvalidDataException or BadHttpRequestException)
        {
            return null;
        }
    }

    private static IResult Busy() =>
        TooMany.Busy(TimeSpan.FromSeconds(1), "The server is checking too many passwords at once; try again in a moment.");

    /// <summary>
    /// The property names become the JSON keys error and error_description that OAuth 2 clients
    /// look for, so renaming them changes the protocol.
    /// </summary>
    private static IResult GrantError(string error, string description) =>
        Results.Json(new { error, error_description = description }, statusCode: StatusCodes.Status400BadRequest);

    /// <summary>
    /// Null means the name is acceptable. The null test must stay first, since the later ones read
    /// the name's length.
    /// </summary>
    private static string? NameProblem(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return "An account needs a name.";
        if (name.Length > MaxNameLength) return $"An account name has at most {MaxNameLength} characters; this one has {name.Length}.";
        // A faulty name is refused, not repaired: "Ann " differs from its trimmed form and fails,
        // so the stored name is exactly what was typed.
        if (!NameRules.IsClean(name, MaxNameLength) || name.Trim() != name)
            return "An account name cannot hold control characters or begin or end with a space.";
        return null;
    }

    private static string? PasswordProblem(string? password, IdentitySettings settings)
    {
        // Both bounds are inclusive: 128 characters pass and 129 do not.
        if (password is null || password.Length < settings.MinPasswordLength)
            return $"A password needs at least {settings.MinPasswordLength} characters.";
        return password.Length > MaxPasswordLength ? $"A password has at most {MaxPasswordLength} characters." : null;
    }

    /// <summary>
    /// Both are nullable because a body may omit them, which the two problem checks then report; a
    /// member not listed here makes JsonBody refuse the body.
    /// </summary>
    private sealed record Registration(string? Name, string? Password);
}
