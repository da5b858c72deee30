namespace Velto.Online.Backend;

/// <summary>The logged-in player's back-end account.</summary>
public sealed record AccountInfo(string AccountId, string DisplayName, DateTimeOffset Created);
