namespace Velto.Online.Backend;

/// <summary>What a back-end login answers: the player's account id, and whether this login made the account.</summary>
public sealed record BackendLogin(string AccountId, bool NewlyCreated);
