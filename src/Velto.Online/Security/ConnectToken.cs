namespace Velto.Online.Security;

/// <summary>
/// What a client is given to connect with, over HTTP from the server's identity service: the token, sealed
/// under the server's key so that only the server can open it, and the session key sealed inside it. The
/// client sends the token in its hello and mixes the session key into the keys it agrees, so only a server
/// that could open the token can answer it: someone answering in the server's place is refused.
/// </summary>
public sealed record ConnectToken(byte[] Sealed, byte[] SessionKey)
{
    /// <summary>Bytes a token may take in a hello.</summary>
    public const int MaxBytes = 768;

    public const int SessionKeyBytes = 32;

    /// <summary>Why a client did not connect when only answers that could not prove its token's key came.</summary>
    public const string ImpostorReason = "The server did not prove it holds its key: someone else answered in its place, so the game did not connect.";

    /// <summary>The holder's proof of the session key, bound to what a server named its connection, for a token presented on it.</summary>
    public static byte[] Proof(ReadOnlySpan<byte> sessionKey, string boundTo) =>
        System.Security.Cryptography.HMACSHA256.HashData(sessionKey, System.Text.Encoding.UTF8.GetBytes("present " + boundTo))[..16];

    /// <summary>A token as the HTTP service hands it out (base64url of the sealed token and of the session key); null when it is not one.</summary>
    public static ConnectToken? FromWire(string? token, string? key)
    {
        var sealedBytes = Base64Url(token);
        var sessionKey = Base64Url(key);
        return sealedBytes is { Length: > 0 and <= MaxBytes } && sessionKey is { Length: SessionKeyBytes }
            ? new ConnectToken(sealedBytes, sessionKey)
            : null;
    }

    private static byte[]? Base64Url(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        try
        {
            return System.Buffers.Text.Base64Url.DecodeFromChars(text);
        }
        catch (FormatException)
        {
            return null;
        }
    }
}
