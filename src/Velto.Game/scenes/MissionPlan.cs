namespace Velto.Game.scenes;

/// <summary>
/// One mission of the campaign: its time, EMP charges, the fleets on each side, and the briefing the menu
/// shows. Gunships are armoured (layer 10): only missiles hurt them. <see cref="Distance"/> is how far ahead
/// the enemy fighters start; <see cref="Repair"/> the health the ship's systems mend each second;
/// <see cref="Waves"/> the craft that come later, in order; <see cref="AllySpread"/> how far apart the allies
/// fly: wide, one carrier's sphere takes one wingman, not the whole flight.
/// </summary>
public sealed record MissionPlan(
    int Number,
    string Title,
    string Briefing,
    float TimeLimit,
    int EmpCharges,
    int Fighters,
    int Commanders = 0,
    int EmpCarriers = 0,
    int Gunships = 0,
    int Turrets = 0,
    int Hunters = 0,
    int Allies = 0,
    float Distance = 600f,
    float Repair = 10f,
    MissionWave[]? Waves = null,
    float AllySpread = 50f)
{
    public string SceneName => "level" + Number;

    /// <summary>Every enemy craft of the mission, its waves included.</summary>
    public int EnemyCraft => Fighters + Commanders + EmpCarriers + Gunships + Hunters + (Waves?.Sum(w => w.Craft) ?? 0);
}
