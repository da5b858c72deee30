using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Velto.Server.Chat;

/// <summary>
/// One-use tickets into the chat service, issued over HTTP to a logged-in player and presented by the
/// chat connection, so the session token itself never travels over chat. A ticket carries its rights and
/// expiry sealed with the cluster's ticket key (HMAC-SHA256), so any node whose chat shares the key takes a
/// ticket any node's HTTP gave; each node takes a ticket once. They live a minute.
/// </summary>
public sealed class ChatTickets
{
    private const int ForgetAbove = 10_000;
    private readonly TimeSpan _lifetime;
    private readonly TimeProvider _clock;
    private readonly byte[] _key;
    private readonly ConcurrentDictionary<string, DateTimeOffset> _taken = new();

    /// <param name="key">The key every node of the cluster shares; null makes one for this process alone.</param>
    public ChatTickets(TimeSpan lifetime, TimeProvider clock, byte[]? key = null)
    {
        _lifetime = lifetime;
        _clock = clock;
        _key = key ?? RandomNumberGenerator.GetBytes(32);
    }

    public TimeSpan Lifetime => _lifetime;

    /// <summary>A new ticket for a player with these rights.</summary>
    public string Issue(ChatRights rights)
    {
        var sealedPart = new Sealed(rights.PlayerId, rights.Sender, [.. rights.Channels],
            (_clock.GetUtcNow() + _lifetime).ToUnixTimeMilliseconds(), Convert.ToBase64String(RandomNumberGenerator.GetBytes(16)));
        var payload = JsonSerializer.SerializeToUtf8Bytes(sealedPart);
        return Base64Url(payload) + "." + Base64Url(HMACSHA256.HashData(_key, payload));
    }

    /// <summary>The rights of an unexpired ticket sealed with this key, which is used up by this; null otherwise.</summary>
    public ChatRights? Take(string ticket)
    {
        if (Open(ticket) is not { } t) return null;
        var expires = DateTimeOffset.FromUnixTimeMilliseconds(t.Expires);
        var now = _clock.GetUtcNow();
        if (expires <= now) return null;
        if (_taken.Count > ForgetAbove) ForgetExpired(now);
        return _taken.TryAdd(t.Nonce, expires) ? new ChatRights(t.PlayerId, t.Sender, t.Channels) : null;
    }

    /// <summary>The sealed part of a ticket whose seal holds, or null.</summary>
    private Sealed? Open(string ticket)
    {
        var dot = ticket.IndexOf('.');
        if (dot <= 0 || !TryBase64Url(ticket[..dot], out var payload) || !TryBase64Url(ticket[(dot + 1)..], out var mac)) return null;
        if (!CryptographicOperations.FixedTimeEquals(mac, HMACSHA256.HashData(_key, payload))) return null;
        try
        {
            return JsonSerializer.Deserialize<Sealed>(payload);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private void ForgetExpired(DateTimeOffset now)
    {
        foreach (var (nonce, expires) in _taken)
            if (expires <= now) _taken.TryRemove(nonce, out _);
    }

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    private static bool TryBase64Url(string text, out byte[] bytes)
    {
        var padded = text.Replace('-', '+').Replace('_', '/');
        padded += new string('=', (4 - padded.Length % 4) % 4);
        bytes = new byte[padded.Length];
        if (!Convert.TryFromBase64String(padded, bytes, out var n)) return false;
        bytes = bytes[..n];
        return true;
    }

    private sealed record Sealed(string PlayerId, string Sender, string[] Channels, long Expires, string Nonce);
}
