namespace Velto.Game;

/// <summary>The game's layers beyond the engine's own.</summary>
public static class Layers
{
    /// <summary>Armoured targets: the laser cannot harm them, missiles can.</summary>
    public const int Armoured = 10;

    /// <summary>The minimap's marks over the ships: only the minimap camera draws them.</summary>
    public const int MapMarks = 12;

    /// <summary>What a main camera draws: everything but the map marks.</summary>
    public const int WorldView = ~(1 << MapMarks);

    /// <summary>What the minimap camera draws: the map marks alone.</summary>
    public const int MapView = 1 << MapMarks;
}
