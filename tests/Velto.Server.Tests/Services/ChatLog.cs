/*
 * Records the events of one chat client in plain lists that tests can wait on and compare. It sees
 * only what happens after construction, so create it before the connect or subscribe under test.
 */
using Velto.Online.Chat;

namespace Velto.Server.Tests.Services;

/// <summary>What one chat client was told, line by line: "channel sender: message", refusals and states.</summary>
public sealed class ChatLog
{
    public ChatLog(ChatClient chat)
    {
        chat.MessagesReceived += (channel, senders, messages) =>
        {
            // Counts events, not messages: a history of 50 delivered together adds 1 here and 50
            // to Lines.
            Batches++;
            for (var i = 0; i < senders.Length; i++) Lines.Add($"{channel} {senders[i]}: {messages[i]}");
        };
        chat.DebugReturn += Notes.Add;
        chat.StateChanged += s => States.Add(s.ToString());
        chat.Disconnected += reason => DisconnectReason = reason;
    }

    public List<string> Lines { get; } = new();
    public List<string> Notes { get; } = new();
    public List<string> States { get; } = new();
    public int Batches { get; private set; }
    public string? DisconnectReason { get; private set; }
}
