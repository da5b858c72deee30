namespace Velto.Bench.Rooms;

/// <summary>One client of the churn and where it stands: waiting for its welcome, joining, in a room until it goes.</summary>
public sealed class ChurnPlayer(BenchClient client, double born)
{
    public BenchClient Client { get; } = client;
    public double Born { get; } = born;

    /// <summary>When the player asked for its current room; 0 while it asks for none.</summary>
    public double AskedAt { get; set; }

    /// <summary>When the player leaves the room it is in, once it has joined.</summary>
    public double LeaveAt { get; set; } = double.MaxValue;

    /// <summary>When the player next asks for a room: at once for a newcomer, a moment after leaving one.</summary>
    public double RejoinAt { get; set; }

    /// <summary>The current join has been counted.</summary>
    public bool Counted { get; set; }
}
