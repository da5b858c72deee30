namespace Velto.Game.multiplayer;

/// <summary>The paths of the networked templates of a match, in the resource folder "VeltoPrefabs".</summary>
public static class MatchTemplates
{
    public const string Folder = "VeltoPrefabs";
    public const string Player = Folder + "/" + "VeltoPlayer";
    public const string Enemy = Folder + "/" + "Enemy";
    public const string Missile = Folder + "/" + "bulletmultiplayer";
}
