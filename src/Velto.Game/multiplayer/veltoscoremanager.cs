using System.Globalization;
using Velto.Engine.Maths;
using Velto.Engine.Scene;
using Velto.Engine.UI;
using Velto.Game.campaign;
using Velto.Game.platform;
using Velto.Game.progress;
using Velto.Online.Protocol;
using Velto.Online.Rooms;

namespace Velto.Game.multiplayer;

/// <summary>
/// The match score board of a ship: up to three rows of the players at the start of the match, best score
/// first, the local player's row green, and the two balances. It also ends the local player's match when
/// everyone else has left and the local player leads. Every copy keeps its own board; the owner's shows it.
/// </summary>
public sealed class veltoscoremanager : Behaviour
{
    public const string LifesZeroCall = "lifeszero";
    public const int Rows = 3;
    public static readonly Color LocalRow = new(0f, 1f, 0f, 1f);
    public static readonly Color OtherRow = new(0f, 0f, 1f, 1f);

    public SceneObject? playerlisttext1;
    public SceneObject? playerlisttext2;
    public string pathcc = "";
    public string pathgems = "";
    public SceneObject? playerlisttext3;
    public Text? coins;
    public Text? gems;
    public int playerlistlen;
    public SceneObject? multiplayerhealth;
    public veltoplayerstruct[] veltoplayerstructs = new veltoplayerstruct[Rows];
    public Player[] players = [];
    public string gameId = "";

    [NoCopy] private NetworkView? _view;
    [NoCopy] private readonly veltoplayerstruct[] _shown = new veltoplayerstruct[Rows];
    [NoCopy] private readonly bool[] _shownLocal = new bool[Rows];
    [NoCopy] private ShownNumber _cc, _gems;

    protected override void OnStart()
    {
        _view = Object.GetComponentInParent<NetworkView>();
        pathcc = Data.PathOf(ProgressFiles.Cc);
        pathgems = Data.PathOf(ProgressFiles.Gems);
        var rooms = this.Rooms();
        players = [.. rooms.PlayerList];
        for (var k = 0; k < Rows; k++)
            veltoplayerstructs[k] = k < players.Length
                ? new veltoplayerstruct(players[k].NickName, Score(players[k]), players[k].ActorNumber)
                : veltoplayerstruct.Empty;
        playerlistlen = rooms.PlayerList.Count;
        this.Adverts().Initialize(gameId, testMode: false);
    }

    protected override void OnFrame()
    {
        // The balances are this device's own: only the owner's board, the one this device shows, reads them.
        if (_view is not { IsMine: false } && coins is not null && coins.Object.IsAlive)
        {
            var progress = this.Progress();
            _gems.Show(gems, "", progress.ReadNumber(ProgressFiles.Gems));
            _cc.Show(coins, "", progress.ReadNumber(ProgressFiles.Cc));
        }
        Refresh();
        Sort(veltoplayerstructs);
        EndTest();
        Display();
    }

    /// <summary>Rows by score, highest first; equal scores keep their order, so empty rows stay last.</summary>
    public static void Sort(veltoplayerstruct[] rows)
    {
        // An insertion sort: stable, and three rows need no more.
        for (var i = 1; i < rows.Length; i++)
        {
            var row = rows[i];
            var j = i - 1;
            for (; j >= 0 && rows[j].score < row.score; j--) rows[j + 1] = rows[j];
            rows[j + 1] = row;
        }
    }

    public void lifeszero(RemoteCallInfo info)
    {
        if (!info.View.SentBy(info, CallSender.Owner, LifesZeroCall)) return;
        if (Health() is { } health) health.lifes = 0;
    }

    /// <summary>Leaves the match for the menu, nine times in ten; the tenth press does nothing and the player presses again.</summary>
    public void dissconnect()
    {
        if (Random.Range(0, 10) <= 8) StartSequence(quickstartroomcontroller.LeaveToMenu(this));
    }

    public void ShowInterstitialAd() => this.Adverts().ShowInterstitialAd();

    private void Refresh()
    {
        for (var k = 0; k < Rows; k++)
        {
            var row = veltoplayerstructs[k];
            foreach (var p in players)
                if (p.ActorNumber == row.actornumber && row.actornumber != 0)
                    veltoplayerstructs[k].score = Score(p);
        }
    }

    private void EndTest()
    {
        if (_view is not { IsMine: true } || Health() is not { } health) return;
        var rooms = this.Rooms();
        if (veltoplayerstructs[0].actornumber != rooms.LocalPlayer.ActorNumber || rooms.PlayerList.Count != 1 || health.lifes == 0) return;
        health.lifes = 0;
        _view.Rpc(LifesZeroCall, RpcTarget.AllBuffered);
    }

    // Texts change only when their row does, and each change is the diagnostic line.
    private void Display()
    {
        var local = this.Rooms().LocalPlayer.ActorNumber;
        for (var k = 0; k < Rows && k < playerlistlen; k++)
        {
            var row = veltoplayerstructs[k];
            var isLocal = row.actornumber == local;
            if (row == _shown[k] && isLocal == _shownLocal[k] && row.playername.Length > 0) continue;
            _shown[k] = row;
            _shownLocal[k] = isLocal;
            if (RowText(k) is not { } text) continue;
            text.Value = row.playername + "  " + row.score.ToString(CultureInfo.InvariantCulture);
            text.Color = isLocal ? LocalRow : OtherRow;
            Log.Debug(this.Rooms().NickName);
            Log.Debug(text.Value);
        }
    }

    private Text? RowText(int k) => (k switch { 0 => playerlisttext1, 1 => playerlisttext2, _ => playerlisttext3 })?.GetComponent<Text>();

    private multiplayerhealth? Health() => multiplayerhealth?.GetComponent<multiplayerhealth>();

    private static int Score(Player p) => p.GetInt(quickstartroomcontroller.ScoreProperty);
}
