/*
 * Turns the events of one client into short text lines, so that a test can compare a whole
 * sequence with one list. The constructor subscribes to the client's events, and each handler
 * appends a line; warnings go to a list of their own and leave the sequence undisturbed. Events
 * raised before the recorder was created are missing from it.
 */
using Velto.Online.Rooms;

namespace Velto.Server.Tests.Rooms;

/// <summary>The events one client raised, as short lines in the order they came.</summary>
public sealed class EventRecorder
{
    private readonly List<string> _lines = new();

    public EventRecorder(RoomsClient c)
    {
        c.ConnectedToMaster += () => Add("master");
        // An empty reason would leave a trailing space; trimming gives "disconnected
        // ClientDisconnect".
        c.Disconnected += (cause, reason) => Add($"disconnected {cause} {reason}".TrimEnd());
        c.JoinedRoom += () => Add("joined");
        c.LeftRoom += () => Add("left");
        c.CreateRoomFailed += reason => Add("create failed " + reason);
        c.JoinRoomFailed += reason => Add("join failed " + reason);
        c.PlayerEntered += p => Add($"entered {p.ActorNumber}");
        c.PlayerLeft += p => Add($"player left {p.ActorNumber}");
        c.MasterClientSwitched += p => Add($"master is {p.ActorNumber}");
        c.SceneLoadRequested += i => Add($"load {i}");
        c.ObjectCreated += o => Add($"created {o.ViewId}");
        c.ObjectDestroyed += o => Add($"destroyed {o.ViewId}");
        c.ViewAdded += v => Add($"view {v.ViewId}");
        c.ViewRemoved += v => Add($"view gone {v.ViewId}");
        // A call enableitem with the argument 1 from actor 1 becomes "enableitem(1) from 1".
        c.RemoteCallReceived += call => Add($"{call.Method}({string.Join(",", call.Arguments)}) from {call.SenderActorNumber}");
        c.Warning += w => Warnings.Add(w);
    }

    public IReadOnlyList<string> Lines => _lines;
    public List<string> Warnings { get; } = new();

    /// <summary>
    /// Matches a whole line, not a part of one.
    /// </summary>
    public bool Has(string line) => _lines.Contains(line);

    /// <summary>Lines that start with the prefix, in order.</summary>
    public List<string> Starting(string prefix) => _lines.Where(l => l.StartsWith(prefix, StringComparison.Ordinal)).ToList();

    private void Add(string line) => _lines.Add(line);
}
