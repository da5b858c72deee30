namespace Velto.Game.scenes;

/// <summary>
/// A later wave of a mission: the craft that arrive <see cref="At"/> seconds in, or sooner once the enemy
/// fighters still flying are down to <see cref="WhenLeft"/>. They come in <see cref="Distance"/> ahead of the
/// player's ship. <see cref="HuntingCarriers"/> of the carriers make for the player rather than the allies.
/// </summary>
public sealed record MissionWave(
    float At,
    int WhenLeft,
    int Fighters = 0,
    int Commanders = 0,
    int EmpCarriers = 0,
    int HuntingCarriers = 0,
    int Gunships = 0,
    int Hunters = 0,
    float Distance = 1400f)
{
    /// <summary>The enemy craft the wave brings.</summary>
    public int Craft => Fighters + Commanders + EmpCarriers + HuntingCarriers + Gunships + Hunters;
}
