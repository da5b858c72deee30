namespace Velto.Server.Storage;

/// <summary>The account a back-end login found, and whether the login made it.</summary>
public sealed record PlayerLogin(PlayerAccount Account, bool Created);
