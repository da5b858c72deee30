namespace Velto.Game;

/// <summary>The game's layers beyond the engine's own.</summary>
public static class Layers
{
    /// <summary>Armoured targets: the laser cannot harm them, missiles can.</summary>
    public const int Armoured = 10;
}
