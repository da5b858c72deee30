using System.Collections.Concurrent;
using System.Diagnostics;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Velto.Server.Cluster;

/// <summary>
/// This node's chat server as a subscriber of the channels' grains: it subscribes a channel while the node
/// has subscribers on it, sends its players' lines to the channel, and queues what the channels hand back
/// for the chat server's thread. A channel has one send of this node's lines under way at a time, carrying
/// every line that came meanwhile, so a busy channel costs a round trip per batch, not per line. It renews its
/// channels every few seconds, so a channel that came back on another node after a loss learns again which
/// nodes want its lines.
/// </summary>
public sealed class ChatNodeRelay : IChatNode, IDisposable
{
    public static readonly TimeSpan RenewEvery = TimeSpan.FromSeconds(2);

    // Longer than the membership takes to declare a lost node dead.
    private static readonly TimeSpan PublishGivesUpAfter = TimeSpan.FromSeconds(30);

    private readonly Task<(NodeSilo Silo, IChatNode Self)> _ready;
    private readonly ILogger _log;
    private readonly ConcurrentQueue<ChatArrival> _arrivals = new();
    private readonly ConcurrentDictionary<string, Task> _channels = new();
    private readonly ConcurrentDictionary<string, long> _lastSeq = new();
    private readonly ConcurrentDictionary<string, Outbox> _outboxes = new();
    private readonly Timer _renewal;

    public ChatNodeRelay(NodeSilo silo, ILogger? log = null)
    {
        _ready = Ready(silo);
        _log = log ?? NullLogger.Instance;
        _renewal = new Timer(_ => _ = RenewAll(), null, RenewEvery, RenewEvery);
    }

    /// <summary>The next thing a channel handed this node, in the order they came.</summary>
    internal bool TryTake(out ChatArrival arrival) => _arrivals.TryDequeue(out arrival);

    /// <summary>Subscribes the node; the channel's history arrives through <see cref="TryTake"/> (empty when it cannot be had).</summary>
    public void Subscribe(string channel)
    {
        // This node's lines go after its subscription, or the first could pass it and miss this node.
        _channels[channel] = FetchHistory(channel);
    }

    public void Unsubscribe(string channel)
    {
        _channels.TryRemove(channel, out _);
        _lastSeq.TryRemove(channel, out _);
        _outboxes.TryRemove(channel, out _);
        _ = Call(channel, async (c, me) => await c.Unsubscribe(me), "leave");
    }

    /// <summary>Sends a line to the channel after this node's earlier lines to it, so a player's lines keep their order.</summary>
    public void Publish(string channel, string sender, string text)
    {
        var outbox = _outboxes.GetOrAdd(channel, _ => new Outbox());
        lock (outbox)
        {
            outbox.Posts.Add(new ChatPost(sender, text));
            if (outbox.Sending) return;
            outbox.Sending = true;
        }
        _ = Drain(channel, outbox);
    }

    Task IChatNode.Deliver(string channel, ChatLine[] lines)
    {
        Arrived(channel, lines, isHistory: false);
        return Task.CompletedTask;
    }

    public void Dispose() => _renewal.Dispose();

    // One reference for the node's life: the channels know the node by it.
    private async Task<(NodeSilo, IChatNode)> Ready(NodeSilo silo)
    {
        await silo.Ready;
        return (silo, silo.Grains.CreateObjectReference<IChatNode>(this));
    }

    private async Task FetchHistory(string channel)
    {
        ChatLine[] lines = [];
        await Call(channel, async (c, me) => lines = await c.Subscribe(me), "subscribe to");
        Arrived(channel, lines, isHistory: true);
    }

    private async Task RenewAll()
    {
        foreach (var channel in _channels.Keys)
            await Call(channel, async (c, me) =>
            {
                var missed = await c.Renew(me, _lastSeq.GetValueOrDefault(channel));
                if (missed.Length > 0) Arrived(channel, missed, isHistory: false);
            }, "renew");
    }

    private void Arrived(string channel, ChatLine[] lines, bool isHistory)
    {
        if (lines.Length > 0 && _channels.ContainsKey(channel)) _lastSeq.AddOrUpdate(channel, lines[^1].Seq, (_, seen) => Math.Max(seen, lines[^1].Seq));
        _arrivals.Enqueue(new ChatArrival(channel, lines, isHistory));
    }

    /// <summary>Sends the channel's waiting lines, batch after batch, until none wait.</summary>
    private async Task Drain(string channel, Outbox outbox)
    {
        // This node's lines go after its subscription, or the first could pass it and miss this node.
        if (_channels.TryGetValue(channel, out var subscribing)) await subscribing;
        while (true)
        {
            ChatPost[] batch;
            lock (outbox)
            {
                if (outbox.Posts.Count == 0)
                {
                    outbox.Sending = false;
                    return;
                }
                batch = [.. outbox.Posts];
                outbox.Posts.Clear();
            }
            await Publish(channel, batch, Stopwatch.StartNew());
        }
    }

    /// <summary>
    /// Lines are tried again while their channel's grain cannot be reached: after a node is lost the channel
    /// answers again once the membership has noticed and it came back elsewhere.
    /// </summary>
    private async Task Publish(string channel, ChatPost[] batch, Stopwatch since)
    {
        for (var wait = TimeSpan.FromMilliseconds(250); ; wait *= 2)
        {
            if (await Call(channel, async (c, _) => await c.Publish(batch), "send lines to")) return;
            if (since.Elapsed > PublishGivesUpAfter || !_channels.ContainsKey(channel)) return;
            await Task.Delay(wait);
        }
    }

    /// <summary>A channel's lines from this node waiting to be sent, and whether a send is under way.</summary>
    private sealed class Outbox
    {
        public List<ChatPost> Posts { get; } = new();
        public bool Sending { get; set; }
    }

    /// <summary>One call to a channel's grain; false when it failed, which is logged, never thrown (the next renewal mends the fan-out).</summary>
    private async Task<bool> Call(string channel, Func<IChatChannel, IChatNode, Task> call, string what)
    {
        try
        {
            var (silo, self) = await _ready;
            await call(silo.Grains.GetGrain<IChatChannel>(channel), self);
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _log.LogWarning("Could not {What} chat channel {Channel}: {Error}", what, channel, e.Message);
            return false;
        }
    }
}
