/*
 * Checks that a time scale of zero halts a fight already under way: gunfire, the player's laser,
 * the growing EMP and the pay. The battlefield is set up with all of them active, stepped while
 * paused, then stepped again at normal speed.
 */
using System.Numerics;
using Velto.Engine.Render;
using Velto.Engine.Scene;
using Velto.Game.enemies;
using Velto.Game.progress;
using Velto.Game.ship;
using Velto.Game.templates;

namespace Velto.Game.Tests.campaign;

public sealed class PauseTests : IDisposable
{
    private readonly Battlefield _b = new();

    public void Dispose() => _b.Dispose();

    [Fact]
    public void PausedShipUnderFire_TakesNoDamage_AndNothingPerFrameMoves_UntilPlayGoesOn()
    {
        _b.Open();
        _b.AddCanvas();
        var ship = _b.PlayerShip(Vector3.Zero);
        // A hunter in the laser's line and a gunship beside it, both firing at the ship; an EMP growing round it.
        var hunter = _b.Place(FleetTemplates.Fighter(_b.Explosion, "enemy2"), new Vector3(0, 0, 100)).GetComponent<enemy>()!;
        _b.Place(FleetTemplates.Gunship(armoured: false), new Vector3(200, 0, 0));
        var beam = _b.Scene.Create("laser");
        beam.AddComponent<LineRenderer>();
        beam.AddComponent<laser>(l => l.explosion = _b.Explosion);
        var sphere = _b.Scene.Instantiate(EmpTemplate.Build(), ship).Transform;
        // Taken before the pause, as the mark for both comparisons below.
        var sphereScale = sphere.LocalScale;

        _b.T.Game.Clock.TimeScale = 0f;
        // Frames still run while no game time passes, so any behaviour that acts per frame instead
        // of by elapsed time would show up over 600 of them.
        _b.Step(600);

        Assert.Equal(100f, _b.Health.health);
        Assert.Equal(enemy.StartHealth, hunter.health);
        Assert.Equal(sphereScale, sphere.LocalScale);
        Assert.Equal(0, _b.Progress.ReadNumber(ProgressFiles.Cc));

        _b.T.Game.Clock.TimeScale = 1f;
        _b.Step(60);
        // Proves the setup was live; with idle guns or a still sphere the paused half would pass
        // for nothing.
        Assert.True(_b.Health.health < 100f);
        Assert.NotEqual(sphereScale, sphere.LocalScale);
    }
}
