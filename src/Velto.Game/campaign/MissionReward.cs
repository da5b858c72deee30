namespace Velto.Game.campaign;

/// <summary>What winning a mission pays and says, and how high above the screen centre the notice stands.</summary>
public sealed record MissionReward(int Cc, int Gems, string Text, int Height)
{
    private static readonly Dictionary<string, MissionReward> ByScene = new(StringComparer.Ordinal)
    {
        ["level1"] = new(50, 5, "Mission passed\n+50cc\n+5 Gems", 200),
        ["level2"] = new(60, 7, "Mission passed\n+60cc\n+7 Gems", 200),
        ["level3"] = new(80, 8, "Mission passed\n+80cc\n+8 Gems", 100),
        ["level4"] = new(100, 10, "Mission passed\n+100cc\n+10 Gems", 100),
        ["level5"] = new(150, 15, "Mission passed\n+150cc\n+15 Gems", 100),
        ["level6"] = new(170, 18, "Mission passed\n+170cc\n+18 Gems", 100),
        ["level7"] = new(200, 20, "Mission passed\n+200cc\n+20 Gems", 100),
        ["level8"] = new(210, 22, "Mission passed\n+210cc\n+22 Gems", 100),
        ["level9"] = new(220, 22, "Mission passed\n+220cc\n+22 Gems", 100),
        ["level10"] = new(250, 25, "Mission passed\n+250cc\n+25 Gems", 100),
    };

    /// <summary>The reward of a mission scene, or null for a scene outside the campaign.</summary>
    public static MissionReward? For(string sceneName) => ByScene.GetValueOrDefault(sceneName);
}
