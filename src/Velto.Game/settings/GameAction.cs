namespace Velto.Game.settings;

/// <summary>What a player's key or gamepad button does in flight; every one can be bound anew.</summary>
public enum GameAction
{
    NoseUp,
    NoseDown,
    TurnLeft,
    TurnRight,
    RollLeft,
    RollRight,
    SpeedUp,
    SlowDown,
    Boost,
    Hyperjump,
    HopBack,
    Laser,
    Missiles,
    Emp,
    Pause,
    Home,
    Advert,
}
