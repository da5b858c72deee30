namespace Velto.Server.Cluster;

/// <summary>What a channel's grain handed this node: a channel's history on subscribing, or one new line.</summary>
internal readonly record struct ChatArrival(string Channel, ChatLine[] Lines, bool IsHistory);
