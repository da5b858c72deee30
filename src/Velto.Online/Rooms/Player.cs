namespace Velto.Online.Rooms;

/// <summary>A player of the current room, or the local player before any room.</summary>
public sealed class Player
{
    private readonly Dictionary<string, object> _properties = new();
    private readonly Dictionary<string, object> _relayed = new();

    internal Player(int actorNumber, string userId, string nickName, bool isLocal)
    {
        ActorNumber = actorNumber;
        UserId = userId;
        NickName = nickName;
        IsLocal = isLocal;
    }

    /// <summary>Given by the server in order of joining, from 1; 0 outside a room.</summary>
    public int ActorNumber { get; internal set; }

    /// <summary>Given by the server to each connection.</summary>
    public string UserId { get; internal set; }

    public string NickName { get; internal set; }

    public bool IsLocal { get; }

    /// <summary>Custom properties shared with every player of the room (the score).</summary>
    public IReadOnlyDictionary<string, object> Properties => _properties;

    /// <summary>The property as an int, or <paramref name="fallback"/> when unset or of another type.</summary>
    public int GetInt(string key, int fallback = 0) =>
        _properties.TryGetValue(key, out var v) && v is int i ? i : fallback;

    /// <summary>
    /// The property as the server last relayed it to the room, as an int: another player's is its property; the
    /// local player's lags its own changes until the server's answer, so every device reads the same steps.
    /// </summary>
    public int GetRelayedInt(string key, int fallback = 0) =>
        (IsLocal ? _relayed : _properties).TryGetValue(key, out var v) && v is int i ? i : fallback;

    internal void SetProperty(string key, object value) => _properties[key] = value;

    internal void SetRelayed(string key, object value) => _relayed[key] = value;

    internal void ReplaceProperties(IReadOnlyDictionary<string, object> all)
    {
        _properties.Clear();
        _relayed.Clear();
        foreach (var (k, v) in all) _properties[k] = _relayed[k] = v;
    }

    public override string ToString() => $"#{ActorNumber} {NickName}";
}
