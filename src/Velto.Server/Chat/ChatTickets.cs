using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;

namespace Velto.Server.Chat;

/// <summary>
/// One-use tickets into the chat service, issued over HTTP to a logged-in player and presented by the
/// chat connection, so the session token itself never travels over chat. They live a minute, in memory
/// only: the chat and HTTP services share the process.
/// </summary>
public sealed class ChatTickets(TimeSpan lifetime, TimeProvider clock)
{
    private const int ForgetAbove = 10_000;
    private readonly ConcurrentDictionary<string, Ticket> _tickets = new();

    public TimeSpan Lifetime => lifetime;

    /// <summary>A new ticket for a player with these rights.</summary>
    public string Issue(ChatRights rights)
    {
        if (_tickets.Count > ForgetAbove) ForgetExpired();
        var ticket = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32));
        _tickets[HashOf(ticket)] = new Ticket(rights, clock.GetUtcNow() + lifetime);
        return ticket;
    }

    /// <summary>The rights of an unexpired ticket, which is used up by this; null otherwise.</summary>
    public ChatRights? Take(string ticket)
    {
        if (!_tickets.TryRemove(HashOf(ticket), out var t) || t.Expires <= clock.GetUtcNow()) return null;
        return t.Rights;
    }

    private void ForgetExpired()
    {
        var now = clock.GetUtcNow();
        foreach (var (key, t) in _tickets)
            if (t.Expires <= now) _tickets.TryRemove(key, out _);
    }

    private static string HashOf(string ticket) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(ticket)));

    private sealed record Ticket(ChatRights Rights, DateTimeOffset Expires);
}
