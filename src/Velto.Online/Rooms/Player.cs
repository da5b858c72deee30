namespace Velto.Online.Rooms;

/// <summary>A player of the current room, or the local player before any room.</summary>
public sealed class Player
{
    private readonly Dictionary<string, object> _properties = new();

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

    internal void SetProperty(string key, object value) => _properties[key] = value;

    internal void ReplaceProperties(IReadOnlyDictionary<string, object> all)
    {
        _properties.Clear();
        foreach (var (k, v) in all) _properties[k] = v;
    }

    public override string ToString() => $"#{ActorNumber} {NickName}";
}
