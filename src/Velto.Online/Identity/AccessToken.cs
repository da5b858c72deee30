namespace Velto.Online.Identity;

/// <summary>The identity provider's bearer token and when it stops working.</summary>
public sealed record AccessToken(string TokenString, DateTimeOffset ExpirationTime)
{
    public bool IsExpired(DateTimeOffset now) => now >= ExpirationTime;

    /// <summary>One line: the token, a space, the expiry in Unix seconds.</summary>
    public string Serialize() => $"{TokenString} {ExpirationTime.ToUnixTimeSeconds()}";

    /// <summary>The token of a <see cref="Serialize"/> line, or null for anything else.</summary>
    public static AccessToken? Parse(string? line)
    {
        var parts = line?.Trim().Split(' ');
        return parts is [var token, var expiry] && token.Length is > 0 and <= 128 && long.TryParse(expiry, out var seconds)
            ? new AccessToken(token, DateTimeOffset.FromUnixTimeSeconds(Math.Clamp(seconds, 0, 253_402_300_799)))
            : null;
    }
}
