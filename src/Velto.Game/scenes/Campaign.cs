/*
 * Holds the campaign as one fixed table of data, with no logic of its own. Each entry gives a
 * mission's number, title and two-line briefing by position, then its limits and forces by name,
 * and anything left out falls to the default that MissionPlan declares. Later missions add to the
 * opening forces through Waves, so a mission's full strength is the sum of its own counts and
 * those of its waves.
 */
namespace Velto.Game.scenes;

/// <summary>The ten missions, teaching one thing at a time and then escalating to the NS federation's war ship.</summary>
public static class Campaign
{
    /// <summary>
    /// The entries stand in number order without gaps, so mission n sits at index n - 1: mission 10
    /// is Missions[9]. Within a mission the waves' At values rise and stay below its TimeLimit, as
    /// in mission 10 with 75, 150 and 225 against 480. That mission fields 4 + 4 + 3 + 3 = 14
    /// fighters in all, and 3 gunships that come only with the waves. Briefings repeat some counts
    /// in words, so changing Fighters or Allies in mission 2 means rewording "Two epsilon pilots"
    /// and "six fighters" as well.
    /// </summary>
    public static readonly MissionPlan[] Missions =
    [
        new(1, "First sortie",
            "Three NS scouts patrol the edge of proximity310.\nWhen their marks turn yellow, burn them with the laser (L) or an EMP (X).",
            TimeLimit: 180, EmpCharges: 2, Fighters: 3, Distance: 1500),
        new(2, "Wingmen",
            "Two epsilon pilots answered your call.\nKeep them alive and clear six fighters.",
            TimeLimit: 240, EmpCharges: 3, Fighters: 6, Allies: 2),
        new(3, "The commander",
            "An NS commander leads this squadron.\nDown it for a bigger bounty; its wing fights harder.",
            TimeLimit: 280, EmpCharges: 3, Fighters: 6, Commanders: 1, Allies: 2),
        new(4, "EMP carriers",
            "Carriers release EMP spheres that hurt you.\nKeep your distance and strike with your own EMP (X).",
            TimeLimit: 300, EmpCharges: 3, Fighters: 6, EmpCarriers: 2, Allies: 2),
        new(5, "Armoured gunships",
            "Gunships shrug off the laser.\nArm your missiles (M) and click to fire.",
            TimeLimit: 330, EmpCharges: 3, Fighters: 4, Gunships: 2, Allies: 3, Repair: 12),
        new(6, "Turret field",
            "Turrets guard the route to proximity311.\nTheir homing shots follow you: boost (B) away.",
            TimeLimit: 330, EmpCharges: 4, Fighters: 3, Turrets: 3, Allies: 4, Distance: 1200, Repair: 12,
            Waves: [new(At: 60, WhenLeft: 1, Fighters: 3)], AllySpread: 150),
        new(7, "The great battle",
            "The whole NS fleet of proximity310 in a vast field.\nClear every fighter to win, whoever is left.",
            TimeLimit: 480, EmpCharges: 6, Fighters: 5, Hunters: 1, Allies: 6, Distance: 1500, Repair: 14,
            Waves: [new(At: 70, WhenLeft: 1, Fighters: 4, Commanders: 1), new(At: 150, WhenLeft: 1, Fighters: 4, Commanders: 1, Hunters: 1)], AllySpread: 150),
        new(8, "Escort breaker",
            "The war ship’s escort gathers at the portal.\nCommanders, carriers and gunships together.",
            TimeLimit: 420, EmpCharges: 5, Fighters: 4, Allies: 4, Distance: 1400, Repair: 14,
            Waves: [new(At: 60, WhenLeft: 1, Fighters: 3, Commanders: 1, EmpCarriers: 1, Gunships: 1),
                new(At: 130, WhenLeft: 1, Fighters: 3, Commanders: 1, HuntingCarriers: 1, Gunships: 1)], AllySpread: 150),
        new(9, "Portal defences",
            "Turrets and gunships ring the jammed portal.\nBreak through before the war ship arrives.",
            TimeLimit: 420, EmpCharges: 5, Fighters: 4, Gunships: 1, Turrets: 4, Allies: 4, Distance: 1400, Repair: 14,
            Waves: [new(At: 60, WhenLeft: 1, Fighters: 4, EmpCarriers: 1),
                new(At: 130, WhenLeft: 1, Fighters: 4, HuntingCarriers: 1, Gunships: 1)], AllySpread: 150),
        new(10, "The NS war ship",
            "The war ship that jams the portal is here.\nBreak its escort, wave by wave, then its gunships.",
            TimeLimit: 480, EmpCharges: 6, Fighters: 4, Commanders: 1, Allies: 5, Distance: 1600, Repair: 15,
            Waves: [new(At: 75, WhenLeft: 1, Fighters: 4, Commanders: 1, EmpCarriers: 1, Gunships: 1),
                new(At: 150, WhenLeft: 1, Fighters: 3, Commanders: 1, HuntingCarriers: 2, Gunships: 1),
                new(At: 225, WhenLeft: 1, Fighters: 3, Gunships: 1)], AllySpread: 150),
    ];
}
