using Velto.Server.Cluster;

namespace Velto.Server.Chat;

/// <summary>
/// A channel as this node holds it while it has subscribers here: who they are, the channel's recent
/// history, and what arrived this round. Until the channel's grain answers with its history, lines that
/// come in wait in <see cref="Early"/>, and so does what each subscriber already had of the channel.
/// </summary>
internal sealed class ChatChannel(string name)
{
    public string Name { get; } = name;
    public List<ChatSession> Subscribers { get; } = new();
    public Queue<ChatLine> History { get; } = new();
    public List<ChatLine> Pending { get; } = new();
    public List<ChatLine> Early { get; } = new();

    /// <summary>The last line each subscriber had when it came back (after a lost connection), until the history comes.</summary>
    public Dictionary<ChatSession, long> HadUpTo { get; } = new();

    /// <summary>The history has come: subscribers get lines as they arrive.</summary>
    public bool Ready { get; set; }

    /// <summary>The number of the last line this node has of the channel.</summary>
    public long LastSeq { get; set; }
}
