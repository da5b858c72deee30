using Velto.Game.multiplayer;

namespace Velto.Game.online;

/// <summary>The networked template of the clan match, in the resource folder "VeltoPrefabs".</summary>
public static class ClanTemplates
{
    public const string Player = MatchTemplates.Folder + "/" + "VeltoPlayerclangames";
}
