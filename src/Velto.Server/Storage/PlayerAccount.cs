namespace Velto.Server.Storage;

/// <summary>A back-end account: the game's player, made from an identity on first login.</summary>
public sealed record PlayerAccount(string Id, long IdentityId, string DisplayName, long Created);
