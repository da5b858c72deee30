using Velto.Engine.Scene;
using Velto.Engine.UI;
using Velto.Game.platform;

namespace Velto.Game.multiplayer;

/// <summary>On a name tag: blanks it once its player is no longer in the room.</summary>
public sealed class clampNameRemover : Behaviour
{
    public int veltoplayeractrno;
    [NoCopy] public IReadOnlyList<Online.Rooms.Player> players = [];

    protected override void OnPhysicsStep()
    {
        players = this.Rooms().PlayerList;
        for (var i = 0; i < players.Count; i++)
            if (players[i].ActorNumber == veltoplayeractrno) return;
        if (GetComponent<Text>() is { } text) text.Value = "";
    }
}
