namespace Velto.Online.Rooms;

/// <summary>Where a rooms client stands with its server.</summary>
public enum ClientState
{
    /// <summary>Fully disconnected: nothing open, ready to connect.</summary>
    Disconnected,
    Connecting,
    /// <summary>On the master server: may create, join and list rooms.</summary>
    ConnectedToMaster,
    Joining,
    Joined,
    Leaving,
    Disconnecting,
}
