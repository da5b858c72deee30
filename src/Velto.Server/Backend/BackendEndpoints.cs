/*
 * Wires the game's HTTP routes to the store, the token book and the chat's ticket issuers. Map
 * runs on the built application and creates two throttles that its handlers capture and share. A
 * handler with a body reads it, has a Problem method judge it (null means no objection), then
 * passes its work to AsPlayer, which turns the bearer token into a player through PlayerOf before
 * any of that work runs. Login stands outside that path, because it issues the session token the
 * other routes need. Refusals travel back as ordinary results, not exceptions.
 */
using System.Security.Cryptography;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Velto.Online.Protocol;
using Velto.Server.Chat;
using Velto.Server.Documents;
using Velto.Server.Http;
using Velto.Server.Identity;
using Velto.Server.Storage;

namespace Velto.Server.Backend;

/// <summary>
/// The game back-end under /backend: a login with an identity access token answers a session token,
/// and every other request acts for the player that session names, on that player's data only.
/// </summary>
public static class BackendEndpoints
{
    /// <summary>
    /// Bounds the name as stored, not as typed: the input check lets longer names through, and the
    /// handler cleans them down to this length.
    /// </summary>
    public const int MaxDisplayNameLength = 25;
    /// <summary>
    /// Bounds what a player holds in total, so only the store can enforce it, while
    /// MaxKeysPerUpdate is checked on the request alone.
    /// </summary>
    public const int MaxUserDataKeys = 100;
    public const int MaxKeysPerUpdate = 20;
    public const int MaxKeyLength = 64;
    public const int MaxValueLength = 1000;

    // Longer names than this are refused rather than cut: nobody types them.
    private const int MaxDisplayNameInput = 256;

    public static void Map(WebApplication app)
    {
        var settings = app.Services.GetRequiredService<IdentitySettings>();
        var clock = app.Services.GetRequiredService<TimeProvider>();
        // Optional, unlike the two services above: without a registered cluster throttle this is
        // null, and both throttles are built with null.
        var cluster = app.Services.GetService<IClusterThrottle>();
        // Built once here and captured by the login handler, so the counts span requests; one made
        // inside the handler would start afresh each time.
        var logins = new RequestThrottle(settings.BackendLoginsPerAddressPerMinute, settings.BackendLoginBurstPerAddress, clock,
            "back-end logins from your address", cluster);
        // Counted by player id, and only after the display name check, so a request refused for a
        // missing name does not spend from it. The seat is read only once this throttle has let
        // the request pass.
        var ticketIssues = new RequestThrottle(settings.ChatTicketsPerPlayerPerMinute, settings.ChatTicketBurstPerPlayer, clock,
            "chat tickets for your account", cluster);

        app.MapPost("/backend/login", async (HttpContext http, IServerStore store, TokenBook tokens) =>
        {
            // Comes before the body is read and the token looked up, so a throttled address costs
            // neither.
            if (await logins.CheckAddressAsync(http) is { } slow) return slow;
            var (body, refusal) = await JsonBody.ReadAsync<BackendLogin>(http.Request);
            if (refusal is not null) return refusal;
            if (await IdentityEndpoints.IdentityOf(body!.AccessToken, store, tokens) is not { } identity)
                return ApiError.Unauthorized("The identity access token is unknown or has expired; log in with the identity provider again.");
            // A fresh id is drawn on each login, as the argument is evaluated before the call; the
            // answer uses the id of the account that comes back, which for an existing player is
            // the older one.
            var login = await store.FindOrCreatePlayerAsync(identity.Id, body.CreateAccount, NewAccountId(), tokens.Now);
            if (login is null) return ApiError.NotFound("No back-end account belongs to this login, and none was asked to be created.");
            var session = await tokens.IssueAsync(TokenKind.Session, login.Account.Id, settings.SessionLifetime);
            return Results.Json(new { accountId = login.Account.Id, sessionToken = session, newlyCreated = login.Created });
        });

        // Passes null for the account, so AsPlayer has nothing to compare and the session's own
        // player is answered.
        app.MapGet("/backend/account", (HttpContext http, IServerStore store, TokenBook tokens) =>
            AsPlayer(http, store, tokens, null, player => Task.FromResult(Results.Json(new
            {
                accountId = player.Id,
                displayName = player.DisplayName,
                created = player.Created,
            }))));

        // The account id comes from the query string and may be left out, which means the
        // session's own account.
        app.MapGet("/backend/displayname", (HttpContext http, IServerStore store, TokenBook tokens, string? accountId) =>
            AsPlayer(http, store, tokens, accountId, player => Task.FromResult(Results.Json(new { displayName = player.DisplayName }))));

        app.MapPut("/backend/displayname", async (HttpContext http, IServerStore store, TokenBook tokens) =>
        {
            var (body, refusal) = await JsonBody.ReadAsync<DisplayNameChange>(http.Request);
            if (refusal is not null) return refusal;
            // The name is judged before the session, so a bad name gets a 400 even when the
            // session token is invalid too.
            if (DisplayNameProblem(body!.DisplayName) is { } problem) return ApiError.BadRequest(problem);
            var name = NameRules.Clean(body.DisplayName, MaxDisplayNameLength);
            return await AsPlayer(http, store, tokens, body.AccountId, async player =>
            {
                await store.SetDisplayNameAsync(player.Id, name);
                // Answers the cleaned name that was stored, which can differ from the one sent, so
                // the client can show the right one.
                return Results.Json(new { displayName = name });
            });
        });

        app.MapGet("/backend/userdata", (HttpContext http, IServerStore store, TokenBook tokens, string? accountId) =>
            AsPlayer(http, store, tokens, accountId, async player => Results.Json(new { data = await store.GetUserDataAsync(player.Id) })));

        app.MapPost("/backend/userdata", async (HttpContext http, IServerStore store, TokenBook tokens, ClanSeats seats) =>
        {
            var (body, refusal) = await JsonBody.ReadAsync<UserDataUpdate>(http.Request);
            if (refusal is not null) return refusal;
            if (UserDataProblem(body!.Data) is { } problem) return ApiError.BadRequest(problem);
            return await AsPlayer(http, store, tokens, body.AccountId, async player =>
            {
                // Needs the player's id, so it runs inside AsPlayer, and before the write, so a
                // refused update changes nothing.
                if (await seats.UserDataProblemAsync(player.Id, body.Data!) is { } notHeld) return ApiError.Forbidden(notHeld);
                // The limit goes along because the total depends on the keys already stored. The
                // count answered is that of the keys sent, whether or not their values changed.
                return await store.UpdateUserDataAsync(player.Id, body.Data!, MaxUserDataKeys)
                    ? Results.Json(new { updated = body.Data!.Count })
                    : ApiError.Of(StatusCodes.Status409Conflict, $"A player keeps at most {MaxUserDataKeys} user data keys; nothing was written.");
            });
        });

        // The chat connection presents this ticket, never the session token.
        // The ticket carries what the chat lets the player do: their seat's channels, under their name and seat.
        app.MapPost("/backend/chat/ticket", (HttpContext http, IServerStore store, TokenBook tokens, ChatTickets tickets, ConnectTokens connect) =>
            AsPlayer(http, store, tokens, null, async player => player.DisplayName.Trim().Length == 0
                ? ApiError.Of(StatusCodes.Status409Conflict, "Set a display name before chatting: the other players see it as the sender.")
                : await ticketIssues.CheckAsync(player.Id) ?? ChatTicketAnswer(http, tickets, connect, player, await store.GetSeatAsync(player.Id))));
    }

    // The ticket, and the connect token the chat connection's hello presents (the chat's admission and its proof to the player).
    private static IResult ChatTicketAnswer(HttpContext http, ChatTickets tickets, ConnectTokens connect, PlayerAccount player, ClanSeat? seat)
    {
        // A player without a seat gets room 0 and position 0. The same seat feeds the token here
        // and the ticket's rights below, so the two agree.
        var token = connect.Issue(new ConnectClaims(player.Id, NameRules.Clean(player.DisplayName), seat?.Room ?? 0, seat?.Position ?? 0));
        // The sealed token and its key must come from the same Issue call, since the hello has to
        // prove the key sealed in the token. Without a registered node address, chatHost is null
        // and chatPort 0.
        return Results.Json(new
        {
            ticket = tickets.Issue(ChatRights.ForPlayer(player.Id, player.DisplayName, seat)),
            expiresIn = (long)tickets.Lifetime.TotalSeconds,
            token = System.Buffers.Text.Base64Url.EncodeToString(token.Sealed),
            key = System.Buffers.Text.Base64Url.EncodeToString(token.SessionKey),
            // A node of a cluster sends the player to its own chat: it answered, so it is alive.
            chatHost = http.RequestServices.GetService<NodeChatAddress>()?.Host,
            chatPort = http.RequestServices.GetService<NodeChatAddress>()?.Port ?? 0,
        });
    }

    /// <summary>The player a session token names, while it is valid.</summary>
    public static async Task<PlayerAccount?> PlayerOf(string? sessionToken, IServerStore store, TokenBook tokens) =>
        await tokens.FindAsync(TokenKind.Session, sessionToken) is { } id ? await store.GetPlayerAsync(id) : null;

    /// <summary>
    /// Runs <paramref name="work"/> for the session's player. A request that names an account acts only
    /// when that account is the session's own: nobody reads or writes another player's data.
    /// </summary>
    private static async Task<IResult> AsPlayer(HttpContext http, IServerStore store, TokenBook tokens, string? accountId,
        Func<PlayerAccount, Task<IResult>> work)
    {
        // An unknown token, an expired one and a session whose player is not found all end as null
        // in PlayerOf, and so get the same answer.
        if (await PlayerOf(BearerToken.From(http.Request), store, tokens) is not { } player)
            return ApiError.Unauthorized("Log in to the back-end first: this request needs a valid session token.");
        // Null or empty counts as the session's own account. The comparison is exact, so an id in
        // lowercase hex does not match its uppercase form.
        if (!string.IsNullOrEmpty(accountId) && accountId != player.Id)
            return ApiError.Forbidden("A player reads and writes only their own account; this session belongs to another one.");
        return await work(player);
    }

    private static string? DisplayNameProblem(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "A display name cannot be empty.";
        // A name of 26 to 256 characters passes here and is shortened later; the cap also bounds
        // the work of the scans below.
        if (name.Length > MaxDisplayNameInput) return $"A display name has at most {MaxDisplayNameLength} characters.";
        if (name.Any(char.IsControl)) return "A display name cannot hold control characters.";
        // Nothing a reader could see is as empty as nothing at all.
        if (NameRules.Clean(name, MaxDisplayNameInput).Trim().Length == 0) return "A display name cannot be empty.";
        return null;
    }

    private static string? UserDataProblem(Dictionary<string, string>? data)
    {
        if (data is null || data.Count == 0) return "Name at least one key to update under \"data\".";
        // Checked before the loop, so at most 20 pairs are examined.
        if (data.Count > MaxKeysPerUpdate) return $"One update sets at most {MaxKeysPerUpdate} keys; this one has {data.Count}.";
        foreach (var (key, value) in data)
        {
            // Keys are checked before values because the messages below quote the key, which by
            // then is known to be short and free of control characters.
            if (!NameRules.IsClean(key, MaxKeyLength))
                return $"A user data key has 1 to {MaxKeyLength} characters and no control characters.";
            // JSON can put a null here despite the declared type, and reading its length on the
            // next line would throw. An empty string passes.
            if (value is null) return $"The value of \"{key}\" must be a string.";
            if (value.Length > MaxValueLength) return $"The value of \"{key}\" has more than {MaxValueLength} characters.";
        }
        return null;
    }

    /// <summary>
    /// Eight random bytes become 16 uppercase hex characters.
    /// </summary>
    private static string NewAccountId() => Convert.ToHexString(RandomNumberGenerator.GetBytes(8));

    private sealed record BackendLogin(string? AccessToken, bool CreateAccount);
    /// <summary>
    /// Both fields can be null: DisplayNameProblem refuses a null name, and AsPlayer takes a null
    /// account as the session's own.
    /// </summary>
    private sealed record DisplayNameChange(string? DisplayName, string? AccountId);
    private sealed record UserDataUpdate(Dictionary<string, string>? Data, string? AccountId);
}
