using System.Buffers.Text;
using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text.Json;

namespace Velto.Server.Chat;

/// <summary>
/// One-use tickets into the chat service, issued over HTTP to a logged-in player and presented by the
/// chat connection, so the session token itself never travels over chat. They live a minute. A ticket
/// carries its rights, expiry and a nonce sealed with the ticket key (HMAC-SHA256): this node takes the
/// ones it issued from its book, and any other ticket whose seal holds (another node's, when the nodes of a
/// cluster share the key), each nonce once. Every ticket of a generation (one lifetime long) has expired once
/// the next generation ends, so the books let a whole generation go at once: issuing costs the same however
/// many tickets are out.
/// </summary>
public sealed class ChatTickets
{
    private readonly TimeSpan _lifetime;
    private readonly TimeProvider _clock;
    private readonly byte[] _key;
    private readonly object _turn = new();
    private ConcurrentDictionary<string, Ticket> _current = new(), _previous = new();
    private ConcurrentDictionary<string, byte> _takenNow = new(), _takenBefore = new();
    private DateTimeOffset _generationStart;

    /// <param name="key">The key every node of the cluster shares; null makes one for this process alone.</param>
    public ChatTickets(TimeSpan lifetime, TimeProvider clock, byte[]? key = null)
    {
        _lifetime = lifetime;
        _clock = clock;
        _key = key ?? RandomNumberGenerator.GetBytes(32);
        _generationStart = clock.GetUtcNow();
    }

    public TimeSpan Lifetime => _lifetime;

    /// <summary>Tickets this node issued and holds now, expired or not, until their generation goes.</summary>
    public int Count => _current.Count + _previous.Count;

    /// <summary>A new ticket for a player with these rights.</summary>
    public string Issue(ChatRights rights)
    {
        var now = _clock.GetUtcNow();
        Turn(now);
        var nonce = Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(16));
        var expires = now + _lifetime;
        _current[nonce] = new Ticket(rights, expires);
        var payload = JsonSerializer.SerializeToUtf8Bytes(new Sealed(rights.PlayerId, rights.Sender, [.. rights.Channels], expires.ToUnixTimeMilliseconds(), nonce));
        return Base64Url.EncodeToString(payload) + "." + Base64Url.EncodeToString(HMACSHA256.HashData(_key, payload));
    }

    /// <summary>The rights of an unexpired ticket, which is used up by this (at this node); null otherwise.</summary>
    public ChatRights? Take(string ticket)
    {
        if (Open(ticket) is not { } t) return null;
        var now = _clock.GetUtcNow();
        Turn(now);
        if (_takenBefore.ContainsKey(t.Nonce) || !_takenNow.TryAdd(t.Nonce, 0)) return null;
        if (_current.TryRemove(t.Nonce, out var mine) || _previous.TryRemove(t.Nonce, out mine))
            return mine.Expires > now ? mine.Rights : null;
        return DateTimeOffset.FromUnixTimeMilliseconds(t.Expires) > now ? new ChatRights(t.PlayerId, t.Sender, t.Channels) : null;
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

    private void Turn(DateTimeOffset now)
    {
        if (now - _generationStart < _lifetime) return;
        lock (_turn)
        {
            if (now - _generationStart < _lifetime) return;
            var consecutive = now - _generationStart < 2 * _lifetime;
            _previous = consecutive ? _current : new();
            _takenBefore = consecutive ? _takenNow : new();
            _current = new();
            _takenNow = new();
            _generationStart = now;
        }
    }

    private static bool TryBase64Url(string text, out byte[] bytes)
    {
        var padded = text.Replace('-', '+').Replace('_', '/');
        padded += new string('=', (4 - padded.Length % 4) % 4);
        bytes = new byte[padded.Length];
        if (!Convert.TryFromBase64String(padded, bytes, out var n)) return false;
        bytes = bytes[..n];
        return true;
    }

    private sealed record Ticket(ChatRights Rights, DateTimeOffset Expires);

    private sealed record Sealed(string PlayerId, string Sender, string[] Channels, long Expires, string Nonce);
}
