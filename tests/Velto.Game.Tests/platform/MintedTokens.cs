using Velto.Game.platform;
using Velto.Online.Security;
using Velto.Server.Identity;

namespace Velto.Game.Tests.platform;

/// <summary>Guest tokens minted by the test's server itself, for games whose server has no HTTP service.</summary>
public sealed class MintedTokens(Func<ConnectTokens> tokens) : IConnectTokenSource
{
    public bool IsGuest => true;

    public void Fetch(string nick, Action<ConnectToken> issued, Action<string> failed) =>
        issued(tokens().Issue(new ConnectClaims("", nick, 0, 0)));
}
