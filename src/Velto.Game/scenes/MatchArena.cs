using System.Numerics;
using Velto.Engine.Render;
using Velto.Game.templates;

namespace Velto.Game.scenes;

/// <summary>
/// One match arena: its sky, the landmark "spaceship enemy (1)" that ships face, the three player spawn
/// points, the enemy spawn points and the rocks that shape the field.
/// </summary>
public sealed record MatchArena(
    string Name,
    DistantPlanet[] Planets,
    ShipKind Landmark,
    Vector3 LandmarkAt,
    float LandmarkScale,
    Vector3[] PlayerSpawns,
    Vector3[] EnemySpawns,
    (Vector3 At, float Radius)[] Rocks);
