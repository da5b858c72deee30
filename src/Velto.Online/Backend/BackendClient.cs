using Velto.Online.Chat;
using Velto.Online.Http;
using Velto.Online.Security;

namespace Velto.Online.Backend;

/// <summary>
/// The game's client of the back-end: a login with the identity provider's access token opens a session,
/// and every later request acts for that player (title display name, account info, user data, a chat
/// ticket). Answers arrive as callbacks from <see cref="HttpServiceConnection.Poll"/>.
/// </summary>
public sealed class BackendClient(HttpServiceConnection http)
{
    /// <summary>The session's account id; null until a login succeeds.</summary>
    public string? AccountId { get; private set; }

    /// <summary>The session token requests carry; the document client uses it for writes.</summary>
    public string? SessionToken { get; private set; }

    public bool IsLoggedIn => SessionToken is not null;

    /// <summary>Logs in with an identity access token, creating the back-end account on first use when asked to.</summary>
    public void LoginWithAccessToken(string accessToken, bool createAccount, Action<BackendLogin> loggedIn, Action<ServiceError> failed) =>
        http.Send(HttpServiceConnection.Json(HttpMethod.Post, "backend/login", new { accessToken, createAccount }),
            (_, body) => WireJson.Read<LoginAnswer>(body), answer =>
            {
                AccountId = answer.AccountId;
                SessionToken = answer.SessionToken;
                loggedIn(new BackendLogin(answer.AccountId, answer.NewlyCreated));
            }, failed);

    /// <summary>Sets the title display name; the answer is the name as stored (cut to 25 characters).</summary>
    public void UpdateDisplayName(string displayName, Action<string> updated, Action<ServiceError> failed) =>
        AsPlayer(failed, session => http.Send(HttpServiceConnection.Json(HttpMethod.Put, "backend/displayname", new { displayName }, session),
            (_, body) => WireJson.Read<NameAnswer>(body).DisplayName, updated, failed));

    public void GetDisplayName(Action<string> answered, Action<ServiceError> failed) =>
        AsPlayer(failed, session => http.Send(HttpServiceConnection.Get("backend/displayname", session),
            (_, body) => WireJson.Read<NameAnswer>(body).DisplayName, answered, failed));

    public void GetAccountInfo(Action<AccountInfo> answered, Action<ServiceError> failed) =>
        AsPlayer(failed, session => http.Send(HttpServiceConnection.Get("backend/account", session), (_, body) =>
        {
            var a = WireJson.Read<AccountAnswer>(body);
            return new AccountInfo(a.AccountId, a.DisplayName, DateTimeOffset.FromUnixTimeMilliseconds(a.Created));
        }, answered, failed));

    /// <summary>
    /// Every key of the player's user data. An account id, when given, must be the session's own: the
    /// back-end refuses another player's data.
    /// </summary>
    public void GetUserData(string? accountId, Action<IReadOnlyDictionary<string, string>> answered, Action<ServiceError> failed) =>
        AsPlayer(failed, session => http.Send(
            HttpServiceConnection.Get(string.IsNullOrEmpty(accountId) ? "backend/userdata" : "backend/userdata?accountId=" + Uri.EscapeDataString(accountId), session),
            (_, body) => (IReadOnlyDictionary<string, string>)WireJson.Read<DataAnswer>(body).Data, answered, failed));

    /// <summary>Sets the named keys, leaving the player's other keys as they are.</summary>
    public void UpdateUserData(IReadOnlyDictionary<string, string> data, Action updated, Action<ServiceError> failed) =>
        AsPlayer(failed, session => http.Send(HttpServiceConnection.Json(HttpMethod.Post, "backend/userdata", new { data }, session),
            (_, _) => true, _ => updated(), failed));

    /// <summary>A one-use ticket for the chat service, good for about a minute, and the chat it is for when the server names one.</summary>
    public void GetChatTicket(Action<ChatTicket> issued, Action<ServiceError> failed) =>
        AsPlayer(failed, session => http.Send(new HttpRequestMessage(HttpMethod.Post, "backend/chat/ticket")
            {
                Headers = { Authorization = new("Bearer", session) },
            },
            (_, body) => TicketOf(body), issued, failed));

    /// <summary>Fresh tickets for a chat connection that was lost, failures as the back-end words them.</summary>
    public ChatTicketRequest ChatTickets => (issued, failed) => GetChatTicket(issued, e => failed(e.ToString()));

    /// <summary>The logged-in player's connect token for the rooms service: their display name and the clan seat the server recorded.</summary>
    public void GetConnectToken(Action<ConnectToken> issued, Action<ServiceError> failed) =>
        AsPlayer(failed, session => http.Send(HttpServiceConnection.Json(HttpMethod.Post, "backend/connect/token", new { }, session),
            (_, body) => TokenOf(body), issued, failed));

    /// <summary>A guest's connect token for quick matches, naming the nick (the server cleans it); needs no login.</summary>
    public void GetGuestToken(string nick, Action<ConnectToken> issued, Action<ServiceError> failed) =>
        http.Send(HttpServiceConnection.Json(HttpMethod.Post, "backend/connect/guest", new { nick }), (_, body) => TokenOf(body), issued, failed);

    private static ConnectToken TokenOf(string body)
    {
        var answer = WireJson.Read<TokenAnswer>(body);
        return ConnectToken.FromWire(answer.Token, answer.Key) ?? throw new System.Text.Json.JsonException("the answer holds no connect token");
    }

    private void AsPlayer(Action<ServiceError> failed, Action<string> send)
    {
        if (SessionToken is null) http.Fail(failed, "Log in to the back-end first.");
        else send(SessionToken);
    }

    private sealed record LoginAnswer(string AccountId, string SessionToken, bool NewlyCreated);
    private sealed record NameAnswer(string DisplayName);
    private sealed record AccountAnswer(string AccountId, string DisplayName, long Created);
    private sealed record DataAnswer(Dictionary<string, string> Data);
    private static ChatTicket TicketOf(string body)
    {
        var a = WireJson.Read<TicketAnswer>(body);
        return new ChatTicket(a.Ticket, a.ChatHost, a.ChatPort, ConnectToken.FromWire(a.Token, a.Key));
    }

    private sealed record TicketAnswer(string Ticket, string? ChatHost, int ChatPort, string? Token, string? Key);
    private sealed record TokenAnswer(string Token, string Key);
}
