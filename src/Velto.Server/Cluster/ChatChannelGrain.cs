using Microsoft.Extensions.Logging;
using Velto.Server.Chat;

namespace Velto.Server.Cluster;

/// <summary>
/// One chat channel. Lines reach the nodes at once; the history is written behind them, once a second at
/// most, so a channel's talk costs the store one write a second however busy it is, and a crash of the
/// node hosting it loses at most the last second.
/// </summary>
internal sealed class ChatChannelGrain(
    [PersistentState("history")] IPersistentState<ChatHistory> history,
    ChatServerSettings settings,
    ILogger<ChatChannelGrain> log) : Grain, IChatChannel
{
    private static readonly TimeSpan WriteEvery = TimeSpan.FromSeconds(1);

    // A node that has not renewed for this long is gone (its renewals come every ChatNodeRelay.RenewEvery).
    private static readonly TimeSpan NodeLease = TimeSpan.FromSeconds(10);

    // A node that does not take a line in this long is taken off, so one lost node never holds the channel up.
    private static readonly TimeSpan DeliveryTimeout = TimeSpan.FromSeconds(5);

    private const long UnwrittenLinesAtMost = 1_000_000;

    private readonly Dictionary<IChatNode, DateTime> _nodes = new();
    private bool _unwritten;

    public override Task OnActivateAsync(CancellationToken cancellationToken)
    {
        // Lines the last activation numbered but never wrote are past the kept number: the new ones go beyond
        // them, so no node takes a new line for one it has.
        history.State.NextSeq += UnwrittenLinesAtMost;
        this.RegisterGrainTimer(Tick, new GrainTimerCreationOptions(WriteEvery, WriteEvery) { Interleave = true });
        return Task.CompletedTask;
    }

    public override async Task OnDeactivateAsync(DeactivationReason reason, CancellationToken cancellationToken)
    {
        if (_unwritten) await Write();
    }

    public Task<ChatLine[]> Subscribe(IChatNode node)
    {
        _nodes[node] = DateTime.UtcNow;
        return Task.FromResult(history.State.Lines.ToArray());
    }

    public Task<ChatLine[]> Renew(IChatNode node, long lastSeq)
    {
        var known = _nodes.ContainsKey(node);
        _nodes[node] = DateTime.UtcNow;
        return Task.FromResult(known ? [] : history.State.Lines.Where(l => l.Seq > lastSeq).ToArray());
    }

    public Task Unsubscribe(IChatNode node)
    {
        _nodes.Remove(node);
        return Task.CompletedTask;
    }

    public async Task Publish(ChatPost[] posts)
    {
        var state = history.State;
        var lines = posts.Select(p => new ChatLine(state.NextSeq++, p.Sender, p.Text)).ToArray();
        state.Lines.AddRange(lines);
        if (state.Lines.Count > settings.HistoryLength) state.Lines.RemoveRange(0, state.Lines.Count - settings.HistoryLength);
        _unwritten = true;
        await Deliver(lines);
    }

    private async Task Deliver(ChatLine[] lines)
    {
        var channel = this.GetPrimaryKeyString();
        var nodes = _nodes.Keys.ToArray();
        var sent = nodes.Select(n => n.Deliver(channel, lines).WaitAsync(DeliveryTimeout)).ToArray();
        try
        {
            await Task.WhenAll(sent);
        }
        catch (Exception)
        {
            for (var i = 0; i < nodes.Length; i++)
                if (sent[i].IsFaulted || sent[i].IsCanceled)
                {
                    log.LogWarning("Channel {Channel}: a node did not take a line ({Error}); it is off the channel until it renews and catches up",
                        channel, sent[i].Exception?.InnerException?.Message ?? "cancelled");
                    _nodes.Remove(nodes[i]);
                }
        }
    }

    private async Task Tick(CancellationToken cancellationToken)
    {
        var stale = DateTime.UtcNow - NodeLease;
        foreach (var (node, renewed) in _nodes.ToArray())
            if (renewed < stale) _nodes.Remove(node);
        if (_unwritten) await Write();
    }

    private async Task Write()
    {
        _unwritten = false;
        try
        {
            await history.WriteStateAsync();
        }
        catch (Exception e)
        {
            _unwritten = true;
            log.LogWarning("Channel {Channel}: its history could not be written ({Error}); trying again", this.GetPrimaryKeyString(), e.Message);
        }
    }
}
