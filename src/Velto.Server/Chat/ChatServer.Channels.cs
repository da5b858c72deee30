using LiteNetLib;
using LiteNetLib.Utils;
using Velto.Online.Chat;
using Velto.Online.Protocol;
using Velto.Server.Cluster;

namespace Velto.Server.Chat;

public sealed partial class ChatServer
{
    // A batch stays below this many bytes of text, so it needs few fragments.
    private const int MaxBatchBytes = 12 * 1024;

    private void OnSubscribe(ChatSession s, WireReader r)
    {
        var asked = ReadSubscriptions(r);
        var joined = new List<(ChatChannel Channel, long HadUpTo)>();
        foreach (var (name, hadUpTo) in asked)
        {
            if (!s.Rights.MaySubscribe(name))
            {
                Refuse(s, s.Rights.Refusal(name));
                continue;
            }
            if (Left(s, name))
            {
                Refuse(s, LeftWords(name));
                continue;
            }
            if (_channels.TryGetValue(name, out var held) && s.Channels.Contains(held)) continue;
            // Checked before the channel is made, so a refused subscription leaves nothing behind.
            if (s.Channels.Count >= _settings.MaxChannelsPerConnection)
            {
                Refuse(s, $"A connection may subscribe to at most {_settings.MaxChannelsPerConnection} channels; \"{name}\" was not added.");
                continue;
            }
            if (!_channels.TryGetValue(name, out var channel))
            {
                channel = new ChatChannel(name);
                _channels[name] = channel;
                _relay.Subscribe(name);
            }
            s.Channels.Add(channel);
            channel.Subscribers.Add(s);
            if (!channel.Ready && hadUpTo > 0) channel.HadUpTo[s] = hadUpTo;
            joined.Add((channel, hadUpTo));
        }
        var w = Begin(ChatMessageKind.Subscribed);
        w.PutCount(joined.Count);
        foreach (var (c, _) in joined) w.PutString(c.Name);
        Send(s, w);
        // The history comes after the answer, each channel as a batch of its own, only the lines after those
        // the subscriber had; a channel still waiting for its grain's history sends it once it comes.
        foreach (var (c, hadUpTo) in joined)
            if (c.Ready) SendBatches(c, After(c.History, hadUpTo), [s]);
    }

    private static List<ChatLine> After(IEnumerable<ChatLine> lines, long seq) => lines.Where(l => l.Seq > seq).ToList();

    private void OnUnsubscribe(ChatSession s, WireReader r)
    {
        foreach (var name in ReadChannelNames(r, ChatMessageKind.Unsubscribe))
            if (_channels.TryGetValue(name, out var channel) && s.Channels.Remove(channel))
                Unsubscribe(s, channel);
    }

    // A quick room's channel is its players' only while they are in the room, as the rooms server records it.
    private bool Left(ChatSession s, string channel) => QuickMembers?.Holds(s.PlayerId, channel) == false;

    private static string LeftWords(string channel) =>
        $"You are no longer in room \"{channel[QuickChannels.Prefix.Length..]}\": its chat is closed to you.";

    private double _lastSweep;

    /// <summary>Once a second, takes every player who has left a quick room off the room's channel, telling them.</summary>
    private void SweepLeavers()
    {
        if (QuickMembers is null || Now - _lastSweep < 1.0) return;
        _lastSweep = Now;
        foreach (var s in _sessions.Values)
        {
            foreach (var channel in s.Channels)
                if (Left(s, channel.Name)) _leaving.Add(channel);
            foreach (var channel in _leaving)
            {
                s.Channels.Remove(channel);
                Unsubscribe(s, channel);
                Refuse(s, LeftWords(channel.Name));
            }
            _leaving.Clear();
        }
    }

    private readonly List<ChatChannel> _leaving = new();

    /// <summary>Takes the session off the channel; a channel with nobody left here goes (its grain keeps the history).</summary>
    private void Unsubscribe(ChatSession s, ChatChannel channel)
    {
        channel.Subscribers.Remove(s);
        channel.HadUpTo.Remove(s);
        if (channel.Subscribers.Count > 0) return;
        _channels.Remove(channel.Name);
        _dirty.Remove(channel);
        _relay.Unsubscribe(channel.Name);
    }

    private void OnPublish(ChatSession s, WireReader r)
    {
        var name = r.ReadString("channel", ChatLimits.MaxChannelNameLength);
        // Published on one line with nothing hidden, so that no message reads as another sender's line.
        var text = ChatText.Clean(r.ReadString("message", ChatLimits.MaxWireMessageLength));
        ExpectEnd(r, ChatMessageKind.Publish);
        if (!_channels.TryGetValue(name, out var channel) || !s.Channels.Contains(channel))
        {
            Refuse(s, $"Subscribe to channel \"{name}\" before publishing to it.");
            return;
        }
        if (Left(s, name))
        {
            Refuse(s, LeftWords(name));
            return;
        }
        if (text.Length > _settings.MaxMessageLength)
        {
            Refuse(s, $"A message has at most {_settings.MaxMessageLength} characters; this one has {text.Length} and was not sent.");
            return;
        }
        if (!s.Publishes.TryTake(Now))
        {
            Refuse(s, $"Too many messages: at most {_settings.MessagesPerSecond} a second. This one was not sent.");
            return;
        }
        // It comes back through the channel's grain, in the channel's one order, like every other node's lines.
        _relay.Publish(name, s.Sender, text);
    }

    /// <summary>Takes what the channels' grains handed this node since the last round.</summary>
    private void TakeArrivals()
    {
        while (_relay.TryTake(out var arrival))
        {
            if (!_channels.TryGetValue(arrival.Channel, out var channel)) continue;
            if (arrival.IsHistory) OnHistory(channel, arrival.Lines);
            else if (!channel.Ready) channel.Early.AddRange(arrival.Lines);
            else foreach (var line in arrival.Lines) Add(channel, line);
        }
    }

    /// <summary>
    /// The channel's history has come: it goes to every subscriber, with every line that came meanwhile
    /// (all of them, even past the history's length: each subscriber was waiting for them).
    /// </summary>
    private void OnHistory(ChatChannel channel, ChatLine[] lines)
    {
        if (channel.Ready) return;
        channel.Ready = true;
        var batch = new List<ChatLine>(lines.Length + channel.Early.Count);
        foreach (var line in lines.Concat(channel.Early))
        {
            if (line.Seq <= channel.LastSeq) continue;
            Keep(channel, line);
            batch.Add(line);
        }
        channel.Early.Clear();
        foreach (var s in channel.Subscribers)
            SendBatches(channel, channel.HadUpTo.TryGetValue(s, out var had) ? After(batch, had) : batch, [s]);
        channel.HadUpTo.Clear();
    }

    private void Add(ChatChannel channel, ChatLine line)
    {
        // A line caught up on after a renewal may have come already.
        if (line.Seq <= channel.LastSeq) return;
        Keep(channel, line);
        if (channel.Pending.Count == 0) _dirty.Add(channel);
        channel.Pending.Add(line);
    }

    private void Keep(ChatChannel channel, ChatLine line)
    {
        channel.LastSeq = line.Seq;
        channel.History.Enqueue(line);
        while (channel.History.Count > _settings.HistoryLength) channel.History.Dequeue();
    }

    private static List<string> ReadChannelNames(WireReader r, ChatMessageKind kind)
    {
        var count = r.ReadCount("channels", ChatLimits.MaxChannelsPerRequest);
        var names = new List<string>(count);
        for (var i = 0; i < count; i++) names.Add(ReadChannelName(r));
        ExpectEnd(r, kind);
        return names;
    }

    /// <summary>The channels of a subscription, each with the number of the last line the subscriber has of it (0: none).</summary>
    private static List<(string Name, long HadUpTo)> ReadSubscriptions(WireReader r)
    {
        var count = r.ReadCount("channels", ChatLimits.MaxChannelsPerRequest);
        var asked = new List<(string, long)>(count);
        for (var i = 0; i < count; i++) asked.Add((ReadChannelName(r), r.ReadLong("last line had")));
        ExpectEnd(r, ChatMessageKind.Subscribe);
        return asked;
    }

    private static string ReadChannelName(WireReader r)
    {
        var name = r.ReadString("channel", ChatLimits.MaxChannelNameLength);
        return NameRules.IsClean(name, ChatLimits.MaxChannelNameLength)
            ? name
            : throw new MalformedMessageException($"channel: \"{NameRules.Clean(name)}\" is not a channel name");
    }

    /// <summary>Sends each channel's new messages to its subscribers; true when anything went out.</summary>
    private bool Flush()
    {
        if (_dirty.Count == 0) return false;
        foreach (var channel in _dirty)
        {
            SendBatches(channel, channel.Pending, channel.Subscribers);
            channel.Pending.Clear();
        }
        _dirty.Clear();
        return true;
    }

    private void SendBatches(ChatChannel channel, List<ChatLine> messages, IReadOnlyList<ChatSession> to)
    {
        for (var start = 0; start < messages.Count;)
        {
            var end = start;
            var bytes = 0;
            while (end < messages.Count && end - start < ChatLimits.MaxBatchMessages
                   && (end == start || bytes + messages[end].Text.Length * 3 <= MaxBatchBytes))
                bytes += messages[end++].Text.Length * 3;
            var w = Begin(ChatMessageKind.Messages);
            w.PutString(channel.Name);
            w.Put(messages[end - 1].Seq);
            w.PutCount(end - start);
            for (var i = start; i < end; i++)
            {
                w.PutString(messages[i].Sender);
                w.PutString(messages[i].Text);
            }
            foreach (var s in to)
                if (!s.Dropped) s.Peer.Send(w, DeliveryMethod.ReliableOrdered);
            start = end;
        }
    }
}
