using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;

namespace Velto.Server.Storage;

/// <summary>
/// Issues and checks the services' bearer tokens: 256 random bits each, handed out once and kept only
/// as a SHA-256 hash, so a copy of the database lets nobody in. A subject keeps at most
/// <c>keepPerSubject</c> live tokens of a kind; a new one past them ends the oldest.
/// </summary>
public sealed class TokenBook(IServerStore store, TimeProvider clock, int keepPerSubject)
{
    /// <summary>Longer than any token we issue; anything longer is refused before it is hashed.</summary>
    public const int MaxTokenLength = 128;

    public long Now => clock.GetUtcNow().ToUnixTimeMilliseconds();

    public async Task<string> IssueAsync(TokenKind kind, string subject, TimeSpan lifetime)
    {
        var token = Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(32));
        await store.AddTokenAsync(Hash(token), kind, subject, Now + (long)lifetime.TotalMilliseconds, keepPerSubject);
        return token;
    }

    /// <summary>The subject the token was issued for, while it is unexpired; null otherwise.</summary>
    public Task<string?> FindAsync(TokenKind kind, string? token) =>
        IsPlausible(token) ? store.FindTokenAsync(Hash(token!), kind, Now) : Task.FromResult<string?>(null);

    public async Task RevokeAsync(TokenKind kind, string? token)
    {
        if (IsPlausible(token)) await store.TakeTokenAsync(Hash(token!), kind, Now);
    }

    private static bool IsPlausible(string? token) => token is { Length: > 0 and <= MaxTokenLength };

    private static byte[] Hash(string token) => SHA256.HashData(Encoding.UTF8.GetBytes(token));
}
