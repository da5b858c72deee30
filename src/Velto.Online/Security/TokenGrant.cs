namespace Velto.Online.Security;

/// <summary>What a server's token check makes of a valid token: the session key sealed in it and the rights it carries.</summary>
public sealed record TokenGrant(byte[] SessionKey, object Claims);

/// <summary>
/// A server's check of the tokens hellos carry. The layer opens a token (a MAC check: a forged or expired one
/// costs nothing more), checks that the hello proves the session key sealed in it, and only then takes it, once:
/// a token read off the wire is worth nothing without its key, and cannot be used up by whoever read it.
/// </summary>
public interface ITokenCheck
{
    /// <summary>The grant of a genuine, unexpired token, or null; the token is not used up by this.</summary>
    TokenGrant? Open(ReadOnlySpan<byte> token);

    /// <summary>Takes the token; false when it was taken before.</summary>
    bool TakeOnce(ReadOnlySpan<byte> token);
}
