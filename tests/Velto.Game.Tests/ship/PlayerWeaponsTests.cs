/*
 * Fires the ship's laser, EMP and missile at targets placed in a freshly built mission and checks
 * what survives. The constructor opens the arena on a Battlefield and keeps the MissionScene
 * returned by MissionScreen.Build. The tests then place a target, use the mission's Equipment or
 * its missile template, advance the simulation and look at the objects, the HUD or the saved
 * progress.
 */
using System.Numerics;
using Velto.Engine.Physics;
using Velto.Engine.Scene;
using Velto.Game.enemies;
using Velto.Game.progress;
using Velto.Game.scenes;
using Velto.Game.ship;
using Velto.Game.templates;

namespace Velto.Game.Tests.ship;

/// <summary>The player's own ship on the mission screen, armed as every mission arms it.</summary>
public sealed class PlayerWeaponsTests : IDisposable
{
    private readonly Battlefield _b = new();
    /// <summary>
    /// Assigned in the callback given to Open, so the tests rely on that callback having run by the
    /// end of the constructor.
    /// </summary>
    private MissionScene _mission = null!;

    public PlayerWeaponsTests() =>
        _b.Open("arena", scene => _mission = MissionScreen.Build(scene, new MissionSettings("arena", 600f, 3)));

    public void Dispose() => _b.Dispose();

    /// <summary>
    /// With its enemy component disabled the fighter does not run that behaviour, so a hit depends
    /// on the weapon and not on where the target has moved.
    /// </summary>
    private SceneObject StillFoe(Vector3 at)
    {
        var foe = _b.Place(FleetTemplates.Fighter(_b.Explosion), at);
        foe.GetComponent<enemy>()!.Enabled = false;
        return foe;
    }

    [Fact]
    public void LaserButton_BurnsTheFighterAhead_AndPaysForIt()
    {
        var foe = StillFoe(_mission.Ship.Transform.Position + new Vector3(0, -0.2f, 150));
        _mission.Equipment.leaseronoff();
        _b.Step(12);
        Assert.False(foe.IsAlive);
        Assert.Equal(1, _b.Progress.ReadNumber(ProgressFiles.Cc));
    }

    [Fact]
    public void LaserOnAnArmouredGunship_ShowsTheTipOnTheMissionScreen()
    {
        _b.Place(FleetTemplates.Gunship(armoured: true), _mission.Ship.Transform.Position + new Vector3(0, -0.2f, 300))
            .GetComponent<enemynonmoving>()!.Enabled = false;
        _mission.Equipment.leaseronoff();
        _b.Step(2);
        Assert.Equal(laser.ArmouredTip, _mission.Hud.LaserTip.Value);
        _mission.Equipment.leaseronoff();
        Assert.Equal("", _mission.Hud.LaserTip.Value);
    }

    [Fact]
    public void EmpButton_SweepsAwayTheFightersAroundTheShip()
    {
        var foes = new[] { StillFoe(new Vector3(80, 0, 0)), StillFoe(new Vector3(0, 90, 40)), StillFoe(new Vector3(-50, 0, -60)) };
        _mission.Equipment.startemp();
        _b.T.Run(1f);
        Assert.All(foes, f => Assert.False(f.IsAlive));
    }

    [Fact]
    public void Missile_FromTheShipsTemplate_DestroysAFighterWhole()
    {
        var foe = StillFoe(new Vector3(0, 0, 300));
        var missile = _b.Scene.Instantiate(_mission.Flight.bullet!, new Vector3(0, 0, 20), Quaternion.Identity);
        // From z = 20 to the fighter at z = 300 is 280 units, about 0.28 s at this speed, well
        // within the one second run.
        missile.GetComponent<Rigidbody>()!.Velocity = Vector3.UnitZ * 1000f;
        _b.T.Run(1f);
        // The fighter hangs under a parent object, and that parent has to go too for the kill to
        // count as whole.
        Assert.False(foe.Parent!.IsAlive);
        Assert.False(missile.IsAlive);
        Assert.Single(_b.Scene.Objects, o => o.Name == "exploaudio" && o.Parent is null);
    }
}
