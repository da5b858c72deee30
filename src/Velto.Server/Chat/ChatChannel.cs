namespace Velto.Server.Chat;

/// <summary>A channel: its subscribers, its recent history and what arrived this round.</summary>
internal sealed class ChatChannel(string name)
{
    public string Name { get; } = name;
    public List<ChatSession> Subscribers { get; } = new();
    public Queue<(string Sender, string Text)> History { get; } = new();
    public List<(string Sender, string Text)> Pending { get; } = new();
}
