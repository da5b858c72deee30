namespace Velto.Server.Cluster;

/// <summary>One line of a channel, numbered by the channel's grain in the order it took them.</summary>
[GenerateSerializer, Immutable]
public sealed record ChatLine([property: Id(0)] long Seq, [property: Id(1)] string Sender, [property: Id(2)] string Text);
