using System.Globalization;
using Velto.Engine.Scene;
using Velto.Engine.UI;
using Velto.Game.platform;

namespace Velto.Game.multiplayer;

/// <summary>
/// The few seconds between the master's start and the match: the master shares how long it counts as its
/// own <see cref="StartsProperty"/>, every screen of the room counts it down from when it heard, and the
/// master's copy loads the chosen map at the end (scene synchronisation takes the others there). The
/// count stops if the master leaves before it ends.
/// </summary>
public sealed class MatchCountdown : Behaviour
{
    public const string StartsProperty = "starts";
    public const int Seconds = 3;

    public Text? number;
    public Text? status;
    public quickstartroomcontroller? room;

    [NoCopy] private double _endsAt = double.NaN;
    [NoCopy] private int _shown;
    [NoCopy] private bool _loaded;

    /// <summary>The room's start is being counted down on this screen.</summary>
    public bool Counting => !double.IsNaN(_endsAt);

    /// <summary>The master of the current room has asked for the count (the local player too, when master).</summary>
    public static bool Asked(RoomsService rooms) => (rooms.CurrentRoom?.MasterClient?.GetInt(StartsProperty) ?? 0) > 0;

    protected override void OnStart() => Show(0);

    protected override void OnFrame()
    {
        var rooms = this.Rooms();
        if (!Asked(rooms))
        {
            if (Counting) Stop();
            return;
        }
        if (!Counting) _endsAt = Clock.Time + rooms.CurrentRoom!.MasterClient!.GetInt(StartsProperty);
        var left = (int)Math.Ceiling(_endsAt - Clock.Time);
        if (left > 0)
        {
            Show(left);
            return;
        }
        if (_loaded || !rooms.IsMasterClient || room is null) return;
        _loaded = true;
        rooms.LoadScene(room.multiplayersceneindex);
    }

    private void Stop()
    {
        _endsAt = double.NaN;
        Show(0);
    }

    private void Show(int left)
    {
        if (left == _shown && (left > 0 || number?.Value.Length is null or 0)) return;
        _shown = left;
        if (number is not null) number.Value = left > 0 ? left.ToString(CultureInfo.InvariantCulture) : "";
        if (left > 0 && status is not null) status.Value = "The match starts in " + left.ToString(CultureInfo.InvariantCulture);
    }
}
