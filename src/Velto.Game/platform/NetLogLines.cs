using System.Collections.Concurrent;
using LiteNetLib;
using Velto.Engine.Platform;

namespace Velto.Game.platform;

/// <summary>LiteNetLib's own lines, which come from its threads, written into the game's log on the main thread each frame.</summary>
public sealed class NetLogLines(Log log) : IPolledService
{
    private readonly ConcurrentQueue<(NetLogLevel Level, string Text)> _waiting = new();

    /// <summary>Keeps a line for the next frame; any thread.</summary>
    public void Add(NetLogLevel level, string text)
    {
        if (level != NetLogLevel.Trace) _waiting.Enqueue((level, text));
    }

    void IPolledService.Poll()
    {
        while (_waiting.TryDequeue(out var line))
        {
            // A failed bind or a socket error is handled by the caller and told to the player: a warning, not an error.
            if (line.Level == NetLogLevel.Info) log.Info("LiteNetLib: " + line.Text);
            else log.Warning("LiteNetLib: " + line.Text);
        }
    }
}
