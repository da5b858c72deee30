namespace Velto.Server.Cluster;

/// <summary>What a channel keeps in the store: its last lines and the next line's number.</summary>
public sealed class ChatHistory
{
    public List<ChatLine> Lines { get; set; } = new();
    public long NextSeq { get; set; } = 1;
}
