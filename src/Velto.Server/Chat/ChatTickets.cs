using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;

namespace Velto.Server.Chat;

/// <summary>
/// One-use tickets into the chat service, issued over HTTP to a logged-in player and presented by the
/// chat connection, so the session token itself never travels over chat. They live a minute, in memory
/// only: the chat and HTTP services share the process. Every ticket of a generation (one lifetime long)
/// has expired once the next generation ends, so the book lets a whole generation go at once: issuing
/// costs the same however many tickets are out.
/// </summary>
public sealed class ChatTickets(TimeSpan lifetime, TimeProvider clock)
{
    private readonly object _turn = new();
    private ConcurrentDictionary<string, Ticket> _current = new(), _previous = new();
    private DateTimeOffset _generationStart = clock.GetUtcNow();

    public TimeSpan Lifetime => lifetime;

    /// <summary>Tickets held now, expired or not, until their generation goes.</summary>
    public int Count => _current.Count + _previous.Count;

    /// <summary>A new ticket for a player with these rights.</summary>
    public string Issue(ChatRights rights)
    {
        var now = clock.GetUtcNow();
        Turn(now);
        var ticket = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32));
        _current[HashOf(ticket)] = new Ticket(rights, now + lifetime);
        return ticket;
    }

    /// <summary>The rights of an unexpired ticket, which is used up by this; null otherwise.</summary>
    public ChatRights? Take(string ticket)
    {
        var hash = HashOf(ticket);
        if (!_current.TryRemove(hash, out var t) && !_previous.TryRemove(hash, out t)) return null;
        return t.Expires > clock.GetUtcNow() ? t.Rights : null;
    }

    private void Turn(DateTimeOffset now)
    {
        if (now - _generationStart < lifetime) return;
        lock (_turn)
        {
            if (now - _generationStart < lifetime) return;
            _previous = now - _generationStart < 2 * lifetime ? _current : new();
            _current = new();
            _generationStart = now;
        }
    }

    private static string HashOf(string ticket) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(ticket)));

    private sealed record Ticket(ChatRights Rights, DateTimeOffset Expires);
}
