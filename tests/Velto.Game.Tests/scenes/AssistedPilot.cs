using System.Numerics;
using Velto.Engine.Input;
using Velto.Engine.Render;
using Velto.Engine.Scene;
using Velto.Game.campaign;
using Velto.Game.Tests.campaign;

namespace Velto.Game.Tests.scenes;

/// <summary>
/// Flies a mission as a player with a steady hand would, through the game's own keys and mouse: laser on,
/// the nose held on the nearest enemy (the assist), boost toward far targets, missiles for the armoured.
/// </summary>
public sealed class AssistedPilot(MissionFixture f)
{
    private static readonly string[] Hostile = ["enemy", "enemy3", "enemy2"];
    private readonly List<SceneObject> _found = new();
    private bool _boosting;
    private bool _armed;

    public Action<string>? Trace { get; init; }

    /// <summary>
    /// Flies the mission, and again after each loss as a player would, until it is won; returns the attempt
    /// that won and its seconds in play, or null when <paramref name="attempts"/> runs out.
    /// </summary>
    public (int Attempt, float Seconds)? Fly(int attempts, float maxSeconds)
    {
        for (var attempt = 1; attempt <= attempts; attempt++)
        {
            var scene = f.Scene;
            f.Tap(Key.L);
            for (var frame = 0; frame < maxSeconds * 60 && f.Scene == scene; frame++)
            {
                if (scene.FindFirst<levelmanager>() is { added: > 0 }) return (attempt, frame / 60f);
                Steer(scene);
                f.Step();
                if (Trace is not null && frame % 1800 == 0) Trace(Describe(scene, frame / 60));
            }
            // A loss restarts the mission by itself, with a chance of a later restart: wait for it.
            for (var wait = 0; wait < 600 && f.Scene == scene; wait++) f.Step();
            if (f.Scene == scene) return null;
        }
        return null;
    }

    private void Steer(Scene scene)
    {
        var ship = scene.Find("PlayerShipContainer");
        var target = Nearest(scene, ship);
        if (ship is null || target is null) return;
        var to = target.Transform.Position - ship.Transform.Position;
        ship.Transform.LookAt(target.Transform.Position);
        var armoured = target.Layer == Layers.Armoured;
        Toggle(ref _boosting, to.Length() > 450f, Key.B);
        // A target that keeps its distance is caught with a hyperjump now and then.
        if (to.Length() > 520f && f.Game.Clock.FrameCount % 180 == 0) f.Input.Tap(f.Next, Key.H);
        Toggle(ref _armed, armoured, Key.M);
        if (armoured && f.Game.Clock.FrameCount % 30 == 0 && Camera.Main(scene) is { } camera)
        {
            var onScreen = camera.WorldToScreenPoint(target.Transform.Position);
            var at = new Vector2(onScreen.X, onScreen.Y);
            // The assist holds the aiming mark on the target, as a steady hand on the mouse would.
            Velto.Game.ship.CustomPointer.Of(f.Game).pointerPosition = at;
            f.Input.Click(f.Next, at);
        }
    }

    private void Toggle(ref bool state, bool wanted, Key key)
    {
        if (state == wanted) return;
        state = wanted;
        f.Input.Tap(f.Next, key);
    }

    private string Describe(Scene scene, int second)
    {
        var ship = scene.Find("PlayerShipContainer");
        var target = Nearest(scene, ship);
        var health = scene.FindFirst<Velto.Game.ship.Healthbar>()?.health;
        return $"{second} s: health {health:0} enemy {scene.CountWithTag("enemy")} enemy2 {scene.CountWithTag("enemy2")} enemy3 {scene.CountWithTag("enemy3")} " +
            $"friend {scene.CountWithTag("friend")} missiles {scene.Objects.Count(o => o.IsAlive && o.Name == Velto.Game.templates.MissileTemplate.Name)} armed {ship?.GetComponent<Velto.Game.ship.PlayerFlightControl>()?.MissilesArmed} nearest {target?.Name} at {(ship is null || target is null ? -1 : Vector3.Distance(ship.Transform.Position, target.Transform.Position)):0}";
    }

    private SceneObject? Nearest(Scene scene, SceneObject? ship)
    {
        if (ship is null) return null;
        // Fighters first, as the briefings say: the hunters come to the player anyway.
        foreach (var tag in Hostile)
        {
            _found.Clear();
            scene.FindAllWithTag(tag, _found);
            if (_found.Count > 0) return _found.MinBy(o => Vector3.DistanceSquared(o.Transform.Position, ship.Transform.Position));
        }
        return null;
    }
}
