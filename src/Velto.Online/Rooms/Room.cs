namespace Velto.Online.Rooms;

/// <summary>The room this client is in, as the server last told it.</summary>
public sealed class Room
{
    private readonly List<Player> _players = new();

    internal Room(string name, int maxPlayers, bool isOpen, bool isVisible)
    {
        Name = name;
        MaxPlayers = maxPlayers;
        IsOpen = isOpen;
        IsVisible = isVisible;
    }

    public string Name { get; }
    public int MaxPlayers { get; }

    /// <summary>A closed room refuses joins.</summary>
    public bool IsOpen { get; internal set; }

    /// <summary>An invisible room is left out of the room list.</summary>
    public bool IsVisible { get; internal set; }

    public int MasterClientActorNumber { get; internal set; }

    /// <summary>Build index the master client last loaded for the room, or -1.</summary>
    public int SceneIndex { get; internal set; } = -1;

    /// <summary>Players in ascending actor number, the local one included.</summary>
    public IReadOnlyList<Player> Players => _players;

    public int PlayerCount => _players.Count;

    public Player? MasterClient => GetPlayer(MasterClientActorNumber);

    public Player? GetPlayer(int actorNumber)
    {
        var i = IndexOf(actorNumber);
        return i >= 0 ? _players[i] : null;
    }

    internal void Add(Player p)
    {
        var i = IndexOf(p.ActorNumber);
        if (i >= 0) _players[i] = p;
        else _players.Insert(~i, p);
    }

    internal bool Remove(int actorNumber)
    {
        var i = IndexOf(actorNumber);
        if (i < 0) return false;
        _players.RemoveAt(i);
        return true;
    }

    // Binary search on the actor number: the list stays in ascending order.
    private int IndexOf(int actorNumber)
    {
        int lo = 0, hi = _players.Count - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) / 2;
            var a = _players[mid].ActorNumber;
            if (a == actorNumber) return mid;
            if (a < actorNumber) lo = mid + 1;
            else hi = mid - 1;
        }
        return ~lo;
    }
}
