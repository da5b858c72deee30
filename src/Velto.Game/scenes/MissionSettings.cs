using Velto.Game.campaign;

namespace Velto.Game.scenes;

/// <summary>What sets one mission apart on the mission screen: its scene name, time limit and EMP charges.</summary>
public sealed record MissionSettings(string SceneName, float TimeLimit, int EmpCharges, string Banner = "")
{
    /// <summary>The start banner's words: the settings' own, else "Mission N".</summary>
    public string BannerText => Banner.Length > 0 ? Banner : "Mission " + levelmanager.MissionNumber(SceneName);
}
