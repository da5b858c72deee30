using System.Text.Json.Serialization;
using Velto.Online.Http;

namespace Velto.Online.Identity;

/// <summary>
/// The game's client of the identity provider, in the shape of an OAuth 2 token flow: initialise
/// (learn the provider's name, recall a remembered login), log in with a password grant for a bearer
/// access token, log out (revoke it), and profile requests such as "me?fields=name". Every answer
/// arrives as a callback from <see cref="HttpServiceConnection.Poll"/>.
/// </summary>
public sealed class IdentityClient(HttpServiceConnection http, ILoginMemory? memory = null, TimeProvider? clock = null)
{
    private readonly TimeProvider _clock = clock ?? TimeProvider.System;

    /// <summary>The provider's name as it introduces itself ("VELTO ID"); empty until initialised.</summary>
    public string ProviderName { get; private set; } = "";

    public bool IsInitialized { get; private set; }

    /// <summary>The current login's token; null when logged out.</summary>
    public AccessToken? CurrentAccessToken { get; private set; }

    /// <summary>Holding an access token that has not expired.</summary>
    public bool IsLoggedIn => CurrentAccessToken is { } t && !t.IsExpired(_clock.GetUtcNow());

    /// <summary>Asks the provider for its name and recalls a remembered login; a failure leaves the client uninitialised.</summary>
    public void Initialize(Action initialized, Action<ServiceError>? failed = null) =>
        http.Send(HttpServiceConnection.Get("identity"), (_, body) => WireJson.Read<ProviderAnswer>(body), answer =>
        {
            ProviderName = answer.Name ?? "";
            IsInitialized = true;
            CurrentAccessToken ??= AccessToken.Parse(memory?.Recall());
            if (CurrentAccessToken?.IsExpired(_clock.GetUtcNow()) == true) Forget();
            initialized();
        }, failed ?? (_ => { }));

    public void Register(string name, string password, Action registered, Action<ServiceError> failed) =>
        http.Send(HttpServiceConnection.Json(HttpMethod.Post, "identity/register", new { name, password }), (_, _) => true,
            _ => registered(), failed);

    /// <summary>Logs in with a name and password; the token is remembered until <see cref="LogOut"/>.</summary>
    public void LogIn(string name, string password, Action<AccessToken> loggedIn, Action<ServiceError> failed)
    {
        var form = new FormUrlEncodedContent([
            new("grant_type", "password"),
            new("username", name),
            new("password", password),
        ]);
        var sent = _clock.GetUtcNow();
        http.Send(new HttpRequestMessage(HttpMethod.Post, "identity/token") { Content = form },
            (_, body) => WireJson.Read<TokenAnswer>(body), answer =>
            {
                if (answer.AccessToken is not { Length: > 0 } token)
                {
                    failed(new ServiceError(0, "The provider answered without an access token."));
                    return;
                }
                CurrentAccessToken = new AccessToken(token, DateTimeOffset.FromUnixTimeSeconds(sent.ToUnixTimeSeconds() + answer.ExpiresIn));
                memory?.Remember(CurrentAccessToken.Serialize());
                loggedIn(CurrentAccessToken);
            }, failed);
    }

    /// <summary>Forgets the login here at once and revokes its token on the provider; a back-end session made from it stays.</summary>
    public void LogOut()
    {
        if (CurrentAccessToken is not { } token) return;
        Forget();
        http.Send(new HttpRequestMessage(HttpMethod.Post, "identity/revoke")
        {
            Content = new FormUrlEncodedContent([new("token", token.TokenString)]),
        }, (_, _) => true, _ => { }, _ => { });
    }

    /// <summary>A profile request such as "me?fields=name", answering the profile's fields by name.</summary>
    public void Request(string query, Action<IReadOnlyDictionary<string, string>> answered, Action<ServiceError> failed)
    {
        if (CurrentAccessToken is not { } token)
        {
            http.Fail(failed, "Log in with the identity provider first.");
            return;
        }
        http.Send(HttpServiceConnection.Get("identity/" + query.TrimStart('/'), token.TokenString),
            (_, body) => (IReadOnlyDictionary<string, string>)WireJson.Read<Dictionary<string, string>>(body), answered, failed);
    }

    private void Forget()
    {
        CurrentAccessToken = null;
        memory?.Forget();
    }

    private sealed record ProviderAnswer(string? Name);

    private sealed record TokenAnswer(
        [property: JsonPropertyName("access_token")] string? AccessToken,
        [property: JsonPropertyName("expires_in")] long ExpiresIn);
}
