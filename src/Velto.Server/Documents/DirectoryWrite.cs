namespace Velto.Server.Documents;

/// <summary>How a clan directory write went: written with its new version, or refused and why.</summary>
public readonly record struct DirectoryWrite(DirectoryWriteOutcome Outcome, long Version, bool Created, string? Reason)
{
    public static DirectoryWrite Refused(string reason) => new(DirectoryWriteOutcome.Refused, 0, false, reason);
    public static DirectoryWrite Conflict(string reason) => new(DirectoryWriteOutcome.Conflict, 0, false, reason);
}
