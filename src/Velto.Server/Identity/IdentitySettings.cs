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
    /// The server key connect tokens are sealed with, base64 of at least 32 bytes; every node of a cluster sets the
    /// same. Null: the key file in the data folder (made once, random, owner-only), or a key of this process alone.
    /// </summary>
    public string? ServerKey { get; init; }

    /// <summary>How long a connect token may wait to be presented; it is taken once at each node.</summary>
    public TimeSpan ConnectTokenLifetime { get; init; } = TimeSpan.FromSeconds(120);

    /// <summary>Guest tokens (quick matches, no account) one address may take a minute, and in a burst.</summary>
    public double GuestTokensPerAddressPerMinute { get; init; } = 20;
    public int GuestTokenBurstPerAddress { get; init; } = 10;

    /// <summary>Account connect tokens one player may take a minute, and in a burst.</summary>
    public double ConnectTokensPerPlayerPerMinute { get; init; } = 20;
    public int ConnectTokenBurstPerPlayer { get; init; } = 10;

    /// <summary>
    /// The key chat tickets are sealed with, base64 of at least 32 bytes; every node of a cluster sets the same,
    /// so a ticket one node's HTTP gave is good at any node's chat. Null: a key of this process alone.
    /// </summary>
    public string? ChatTicketKey { get; init; }

    /// <summary>Password checks and registrations one address may make a minute, and in a burst.</summary>
    public int AttemptsPerAddressPerMinute { get; init; } = 30;
    public int AttemptBurstPerAddress { get; init; } = 10;

    /// <summary>
    /// Password checks of one account from one address a minute, and in a burst: a guesser is slowed
    /// without the owner, at another address, being locked out.
    /// </summary>
    public double AttemptsPerAccountAddressPerMinute { get; init; } = 3;
    public int AttemptBurstPerAccountAddress { get; init; } = 5;

    /// <summary>Password checks of one account from every address together, the bound on guessing from many.</summary>
    public double AttemptsPerAccountPerMinute { get; init; } = 10;
    public int AttemptBurstPerAccount { get; init; } = 30;

    /// <summary>Accounts one address may register an hour, and in a burst.</summary>
    public double RegistrationsPerAddressPerHour { get; init; } = 10;
    public int RegistrationBurstPerAddress { get; init; } = 10;

    /// <summary>Password checks that may wait for a hashing turn; past them a login is answered 503 at once.</summary>
    public int MaxQueuedPasswordChecks { get; init; } = 32;

    /// <summary>Token revocations one address may ask a minute, and in a burst.</summary>
    public double RevocationsPerAddressPerMinute { get; init; } = 30;
    public int RevocationBurstPerAddress { get; init; } = 10;

    /// <summary>Back-end logins one address may make a minute, and in a burst.</summary>
    public double BackendLoginsPerAddressPerMinute { get; init; } = 30;
    public int BackendLoginBurstPerAddress { get; init; } = 10;

    /// <summary>Back-end sessions one account keeps live; a new login past them ends the oldest.</summary>
    public int MaxSessionsPerAccount { get; init; } = 5;

    /// <summary>Chat tickets one player may take a minute, and in a burst.</summary>
    public double ChatTicketsPerPlayerPerMinute { get; init; } = 10;
    public int ChatTicketBurstPerPlayer { get; init; } = 5;

        public int MinPasswordLength { get; init; } = 8;
}
