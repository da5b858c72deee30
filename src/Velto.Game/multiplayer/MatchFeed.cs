using System.Globalization;
using Velto.Engine.Scene;
using Velto.Engine.UI;
using Velto.Game.platform;
using Velto.Online.Rooms;

namespace Velto.Game.multiplayer;

/// <summary>
/// The match's short feed of kills and deaths ("Player2 downed a fighter", "Player1 was shot down"), read
/// from each player's shared score and lives in the order the server relays them, so every device tells the same.
/// </summary>
public sealed class MatchFeed : Behaviour, IRoomsListener
{
    public const float Seconds = 6f;
    public const int Kept = 4;

    public Text? text;

    [NoCopy] private readonly ShownLines _lines = new(Kept, Seconds);
    [NoCopy] private readonly Dictionary<int, (int Score, int Lives)> _known = new();

    /// <summary>The lines now shown, oldest first.</summary>
    public IEnumerable<string> Lines => _lines.Lines;

    protected override void OnEnable() => this.Rooms().AddListener(this);

    protected override void OnDisable() => this.Rooms().RemoveListener(this);

    protected override void OnStart()
    {
        foreach (var p in this.Rooms().PlayerList) _known[p.ActorNumber] = Of(p);
        _lines.Show(text);
    }

    protected override void OnFrame()
    {
        if (_lines.Expire(Clock.Time)) _lines.Show(text);
    }

    // A player back from a drop brings the score and lives of before: nothing happened.
    public void OnPlayerEnteredRoom(Player player) => _known[player.ActorNumber] = Of(player);

    public void OnPlayerPropertiesUpdate(Player player)
    {
        var now = Of(player);
        if (!_known.TryGetValue(player.ActorNumber, out var was))
        {
            _known[player.ActorNumber] = now;
            return;
        }
        _known[player.ActorNumber] = now;
        var downed = now.Score - was.Score;
        if (downed == 1) Say(player.NickName + " downed a fighter");
        else if (downed > 1) Say(player.NickName + " downed " + downed.ToString(CultureInfo.InvariantCulture) + " fighters");
        if (now.Lives < was.Lives) Say(player.NickName + " was shot down");
    }

    private void Say(string line)
    {
        _lines.Add(line, Clock.Time);
        _lines.Show(text);
    }

    private static (int Score, int Lives) Of(Player p) =>
        (p.GetRelayedInt(quickstartroomcontroller.ScoreProperty), p.GetRelayedInt(quickstartroomcontroller.LivesProperty, multiplayerhealth.StartLives));
}
