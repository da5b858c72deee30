namespace Velto.Server.Identity;

/// <summary>The built-in identity provider: its name, token lifetimes and how hard it may be tried.</summary>
public sealed record IdentitySettings
{
    /// <summary>Shown by the game as "LOGIN WITH " + this name.</summary>
    public string ProviderName { get; init; } = "VELTO ID";

    public TimeSpan AccessTokenLifetime { get; init; } = TimeSpan.FromDays(30);
    public TimeSpan SessionLifetime { get; init; } = TimeSpan.FromDays(7);
    public TimeSpan ChatTicketLifetime { get; init; } = TimeSpan.FromSeconds(60);

    /// <summary>
    /// The key chat tickets are sealed with, base64 of at least 32 bytes; every node of a cluster sets the same,
    /// so a ticket one node's HTTP gave is good at any node's chat. Null: a key of this process alone.
    /// </summary>
    public string? ChatTicketKey { get; init; }

    /// <summary>Password checks and registrations one address may make a minute, and in a burst.</summary>
    public int AttemptsPerAddressPerMinute { get; init; } = 30;
    public int AttemptBurstPerAddress { get; init; } = 10;

    /// <summary>Password checks one account name may take a minute, and in a burst.</summary>
    public int AttemptsPerAccountPerMinute { get; init; } = 10;
    public int AttemptBurstPerAccount { get; init; } = 5;

    public int MinPasswordLength { get; init; } = 8;
}
