using Velto.Online.Security;

namespace Velto.Game.platform;

/// <summary>Where the rooms service gets the connect token each connection presents: the server's identity service.</summary>
public interface IConnectTokenSource
{
    /// <summary>Whether the tokens are a guest's, whose name is the nick asked for (else the account's display name).</summary>
    bool IsGuest { get; }

    /// <summary>Asks for a token; exactly one of the callbacks runs, on the main thread.</summary>
    void Fetch(string nick, Action<ConnectToken> issued, Action<string> failed);
}
