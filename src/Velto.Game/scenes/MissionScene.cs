using Velto.Engine.Scene;
using Velto.Game.campaign;
using Velto.Game.ship;

namespace Velto.Game.scenes;

/// <summary>What a mission scene is made of, for the builder that adds its fleets.</summary>
public sealed record MissionScene(SceneObject Ship, PlayerFlightControl Flight, movement Equipment, MissionHud Hud,
    SceneObject MainCamera, SceneObject MiniMapCamera, SceneObject Center)
{
    public levelmanager Manager => Hud.Manager;
    public Healthbar Health => Hud.Health;
}
