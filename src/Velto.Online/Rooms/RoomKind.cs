namespace Velto.Online.Rooms;

/// <summary>What a room is for, set when it is made: a player joins only a room of the kind it asks for.</summary>
public enum RoomKind : byte
{
    /// <summary>A quick-start room of the lobby.</summary>
    Quick = 0,

    /// <summary>A clan room, joined from the clan login screen only.</summary>
    Clan = 1,
}
