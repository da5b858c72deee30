namespace Velto.Game.scenes;

/// <summary>The five multiplayer match scenes; several components behave differently inside them.</summary>
public static class MatchScenes
{
    public static readonly string[] Names =
        ["multiplayerscene", "multiplayerscene 1", "multiplayerscene 2", "multiplayerscene 3", "multiplayerscene 4"];

    public static bool IsMatch(string sceneName) => Array.IndexOf(Names, sceneName) >= 0;
}
