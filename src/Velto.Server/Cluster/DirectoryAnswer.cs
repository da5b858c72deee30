using Velto.Server.Documents;

namespace Velto.Server.Cluster;

/// <summary>A <see cref="DirectoryWrite"/> on its way back from a clan room's grain.</summary>
[GenerateSerializer, Immutable]
public readonly record struct DirectoryAnswer([property: Id(0)] int Outcome, [property: Id(1)] long Version, [property: Id(2)] bool Created,
    [property: Id(3)] string? Reason)
{
    public static DirectoryAnswer Of(DirectoryWrite w) => new((int)w.Outcome, w.Version, w.Created, w.Reason);

    public DirectoryWrite ToWrite() => new((DirectoryWriteOutcome)Outcome, Version, Created, Reason);
}
