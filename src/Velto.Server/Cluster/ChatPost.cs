namespace Velto.Server.Cluster;

/// <summary>A line a node sends to its channel, before the channel has numbered it.</summary>
[GenerateSerializer, Immutable]
public sealed record ChatPost([property: Id(0)] string Sender, [property: Id(1)] string Text);
