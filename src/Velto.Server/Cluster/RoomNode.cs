namespace Velto.Server.Cluster;

/// <summary>A node as the rooms see it: its silo, and where players reach its rooms server.</summary>
[GenerateSerializer, Immutable]
public sealed record RoomNode([property: Id(0)] SiloAddress Silo, [property: Id(1)] string Host, [property: Id(2)] int Port);
