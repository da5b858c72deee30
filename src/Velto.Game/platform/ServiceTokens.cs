using Velto.Online.Backend;
using Velto.Online.Security;

namespace Velto.Game.platform;

/// <summary>
/// Connect tokens from the server's identity service: a logged-in player's (their display name and recorded clan
/// seat) once the back-end login is done, a guest's of the nick before.
/// </summary>
public sealed class ServiceTokens(Func<BackendClient> backend) : IConnectTokenSource
{
    public bool IsGuest => !backend().IsLoggedIn;

    public void Fetch(string nick, Action<ConnectToken> issued, Action<string> failed)
    {
        var client = backend();
        if (client.IsLoggedIn) client.GetConnectToken(issued, error => failed(error.Message));
        else client.GetGuestToken(nick, issued, error => failed(error.Message));
    }
}
