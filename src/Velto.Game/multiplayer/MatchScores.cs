using System.Globalization;
using Velto.Engine.Scene;
using Velto.Engine.UI;
using Velto.Game.platform;
using Velto.Game.scenes;
using Velto.Online.Rooms;

namespace Velto.Game.multiplayer;

/// <summary>
/// The live score in the match HUD: a row for every player of the room, best first (equal scores by actor
/// number), the local player's row green, made again only when a score, a name or the room changes.
/// </summary>
public sealed class MatchScores : Behaviour, IRoomsListener
{
    public Text[] rows = [];

    /// <summary>The plate behind the rows, as tall as the rows shown.</summary>
    public RectTransform? board;
    public float rowHeight = 30f;
    public float margin = 16f;

    protected override void OnEnable() => this.Rooms().AddListener(this);

    protected override void OnDisable() => this.Rooms().RemoveListener(this);

    protected override void OnStart() => Refresh();

    public void OnPlayerPropertiesUpdate(Player player) => Refresh();

    public void OnPlayerEnteredRoom(Player player) => Refresh();

    public void OnPlayerLeftRoom(Player player) => Refresh();

    /// <summary>What each row says, top first.</summary>
    public IEnumerable<string> Lines => rows.Where(r => r.Object.ActiveSelf).Select(r => r.Value);

    private void Refresh()
    {
        var players = this.Rooms().PlayerList.OrderByDescending(Score).ThenBy(p => p.ActorNumber).ToList();
        for (var k = 0; k < rows.Length; k++)
        {
            var shown = k < players.Count;
            rows[k].Object.SetActive(shown);
            if (!shown) continue;
            rows[k].Value = players[k].NickName + "  " + Score(players[k]).ToString(CultureInfo.InvariantCulture);
            rows[k].Color = players[k].IsLocal ? ScreenKit.Good : ScreenKit.Ink;
        }
        if (board is not null) board.SizeDelta = board.SizeDelta with { Y = margin + rowHeight * Math.Min(players.Count, rows.Length) };
    }

    private static int Score(Player p) => p.GetInt(quickstartroomcontroller.ScoreProperty);
}
