namespace Velto.Server.Storage;

/// <summary>What a token lets its holder do; a token of one kind is never accepted as another.</summary>
public enum TokenKind
{
    /// <summary>The identity provider's access token: proves who a player is to the back-end.</summary>
    IdentityAccess = 1,

    /// <summary>A back-end session: acts for one player.</summary>
    Session = 2,
}
