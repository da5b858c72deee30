using Velto.Engine.Scene;
using Velto.Game.multiplayer;
using Velto.Game.templates;

namespace Velto.Game.online;

/// <summary>The networked template of the clan match, in the resource folder "VeltoPrefabs".</summary>
public static class ClanTemplates
{
    public const string Player = MatchTemplates.Folder + "/" + "VeltoPlayerclangames";

    /// <summary>
    /// The match ship with the clan's differences: no score board and no end of the match (the board's end
    /// test is off, the lives never run out), and a respawn at the seat, which the clan set-up makes the
    /// ship's respawn point.
    /// </summary>
    public static SceneObject BuildPlayer(string gameId)
    {
        var ship = VeltoPlayerTemplate.Build(gameId);
        ship.GetComponent<veltoscoremanager>()!.Enabled = false;
        ship.FindChild(ScoreBoard.ScreenName)?.SetActive(false);
        ship.GetComponent<multiplayerhealth>()!.scorelist = null;
        ship.AddComponent<clanlives>();
        return ship;
    }
}
