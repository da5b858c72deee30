using Velto.Engine.Scene;
using Velto.Engine.UI;
using Velto.Game.platform;
using Velto.Online.Rooms;

namespace Velto.Game.multiplayer;

/// <summary>
/// The match's notices of who comes, who goes and who now runs the enemies, and of a lost server: a few
/// lines on one plate, each for a few seconds. A lost server's words also go to the menu.
/// </summary>
public sealed class MatchNotices : Behaviour, IRoomsListener
{
    public const float Seconds = 5f;
    public const int Kept = 4;

    public Text? text;

    [NoCopy] private readonly ShownLines _lines = new(Kept, Seconds);
    [NoCopy] private readonly HashSet<int> _gone = new();

    /// <summary>The lines now shown, oldest first.</summary>
    public IEnumerable<string> Lines => _lines.Lines;

    protected override void OnEnable() => this.Rooms().AddListener(this);

    protected override void OnDisable() => this.Rooms().RemoveListener(this);

    protected override void OnStart() => _lines.Show(text);

    protected override void OnFrame()
    {
        if (_lines.Expire(Clock.Time)) _lines.Show(text);
    }

    /// <summary>Adds a line under the others; the oldest goes past <see cref="Kept"/>.</summary>
    public void say(string line)
    {
        _lines.Add(line, Clock.Time);
        _lines.Show(text);
    }

    public void OnPlayerEnteredRoom(Player player) =>
        say(player.NickName + (_gone.Remove(player.ActorNumber) ? " came back to the match" : " joined the match"));

    public void OnPlayerLeftRoom(Player player)
    {
        _gone.Add(player.ActorNumber);
        say(player.NickName + " left the match");
    }

    public void OnMasterClientSwitched(Player newMaster) =>
        say(newMaster.IsLocal ? "You now run the match's enemies" : newMaster.NickName + " now runs the match's enemies");

    public void OnDisconnected(DisconnectCause cause, string reason)
    {
        if (ConnectionWords.Of(cause, reason) is not { } words) return;
        say(words);
        this.Rooms().PartingNotice = words;
    }
}
