namespace Velto.Game.templates;

/// <summary>The kinds of craft the game draws.</summary>
public enum ShipKind { PlayerFighter, EnemyFighter, Commander, EmpCarrier, Gunship, Turret, Missile, AlliedFighter }
