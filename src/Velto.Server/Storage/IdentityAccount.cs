namespace Velto.Server.Storage;

/// <summary>A login of the built-in identity provider.</summary>
public sealed record IdentityAccount(long Id, string Name, string PasswordHash);
