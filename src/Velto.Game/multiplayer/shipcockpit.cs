using Velto.Engine.Scene;
using Velto.Game.scenes;
using Velto.Game.ship;

namespace Velto.Game.multiplayer;

/// <summary>
/// The owner's seat in a networked ship: it takes the match screen's chase camera (with its target marks)
/// and flight controls for this ship and names the controls the ship's own interface. Under a
/// <see cref="kibdisable"/>, so only the owner's copy does.
/// </summary>
public sealed class shipcockpit : Behaviour
{
    public const string CameraName = "Main Camera";

    [NoCopy] private TargetMarks? _marks;
    [NoCopy] private multiplayerhealth? _health;

    protected override void OnStart()
    {
        var ship = Object.Parent ?? Object;
        if (ship.GetComponent<PlayerFlightControl>() is not { } flight || ship.GetComponent<movement>() is not { } equipment) return;
        if (Scene!.Find(CameraName)?.GetComponent<CameraFlightFollow>() is { } follow)
        {
            follow.target = ship.Transform;
            follow.control = flight;
            follow.Transform.Position = ship.Transform.Position
                + System.Numerics.Vector3.Transform(new System.Numerics.Vector3(0f, follow.camera_elevation, -follow.follow_distance), ship.Transform.Rotation);
            follow.Transform.LookAt(ship.Transform.Position);
            follow.Enabled = true;
            if (follow.GetComponent<TargetMarks>() is { } marks)
            {
                marks.ship = ship.Transform;
                _marks = marks;
            }
        }
        TakeCanvas(ship);
        if (Scene.FindFirst<matchcontrols>() is not { } controls) return;
        controls.Take(ship, flight, equipment, ship.GetComponent<Laserthrustersrpc>());
        if (ship.GetComponent<multiplayerrrspawn>() is { } respawn) respawn.canvas = controls.Object;
    }

    // Out of play, the ship no longer marks the enemies over its score board.
    protected override void OnFrame()
    {
        if (_marks is null || _health is not { lifes: <= 0 }) return;
        _marks.ship = null;
        _marks = null;
    }

    // The health bar mirrors this ship's health, and the lives line is this ship's.
    private void TakeCanvas(SceneObject ship)
    {
        _health = ship.GetComponent<multiplayerhealth>();
        if (Scene!.Find(MatchScene.HealthBarName)?.GetComponent<Healthbar>() is { } bar) bar.player = ship;
        if (_health is not null) _health.lifeslefttext = Scene.Find(MatchScene.LivesName);
    }
}
