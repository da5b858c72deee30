using System.Buffers.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Velto.Online.Protocol;
using Velto.Online.Security;
using Velto.Server.Backend;
using Velto.Server.Http;
using Velto.Server.Storage;

namespace Velto.Server.Identity;

/// <summary>
/// Where a game gets the connect token its rooms connection presents: a logged-in player's names the account,
/// its display name and the seat the server recorded; a guest's (quick matches, no account) names the typed
/// nick, cleaned, and is given to an address at a bounded rate.
/// </summary>
public static class ConnectTokenEndpoints
{
    public static void Map(WebApplication app)
    {
        var settings = app.Services.GetRequiredService<IdentitySettings>();
        var clock = app.Services.GetRequiredService<TimeProvider>();
        // The cluster's buckets on a node of several, so tokens asked of every node count as asked of one.
        var cluster = app.Services.GetService<IClusterThrottle>();
        var guests = new RequestThrottle(settings.GuestTokensPerAddressPerMinute, settings.GuestTokenBurstPerAddress, clock,
            "guest tokens for your address", cluster);
        var players = new RequestThrottle(settings.ConnectTokensPerPlayerPerMinute, settings.ConnectTokenBurstPerPlayer, clock,
            "connect tokens for your account", cluster);

        app.MapPost("/backend/connect/guest", async (HttpContext http, ConnectTokens tokens) =>
        {
            if (await guests.CheckAddressAsync(http) is { } slow) return slow;
            var (body, refusal) = await JsonBody.ReadAsync<GuestRequest>(http.Request);
            return refusal ?? Answer(tokens, new ConnectClaims("", NameRules.Clean(body!.Nick), 0, 0));
        });

        app.MapPost("/backend/connect/token", async (HttpContext http, IServerStore store, TokenBook sessions, ConnectTokens tokens) =>
        {
            if (await BackendEndpoints.PlayerOf(BearerToken.From(http.Request), store, sessions) is not { } player)
                return ApiError.Unauthorized("Log in to the back-end first: this request needs a valid session token.");
            if (await players.CheckAsync(player.Id) is { } slow) return slow;
            var seat = await store.GetSeatAsync(player.Id);
            return Answer(tokens, new ConnectClaims(player.Id, NameRules.Clean(player.DisplayName), seat?.Room ?? 0, seat?.Position ?? 0));
        });
    }

    private static IResult Answer(ConnectTokens tokens, ConnectClaims claims)
    {
        var token = tokens.Issue(claims);
        return Results.Json(new
        {
            token = Base64Url.EncodeToString(token.Sealed),
            key = Base64Url.EncodeToString(token.SessionKey),
            expiresIn = (long)tokens.Lifetime.TotalSeconds,
        });
    }

    private sealed record GuestRequest(string? Nick);
}
