using Velto.Engine.Scene;
using Velto.Engine.UI;
using Velto.Game.ship;

namespace Velto.Game.multiplayer;

/// <summary>
/// The flight controls of a match screen: the steering panel and the boost, hyperjump and hop-back buttons
/// with the boost's faces. They steer nothing until the local player's ship takes them.
/// </summary>
public sealed class matchcontrols : Behaviour
{
    public rotateobject? steering;
    public Button? boost;
    public Button? hyperjump;
    public Button? back;
    public SceneObject? boostoff;
    public SceneObject? booston;
    public Button? missiles;
    public SceneObject? missilesoff;
    public SceneObject? missileson;
    public Button? laser;
    public SceneObject? laseroff;
    public SceneObject? laseron;

    /// <summary>Whose ship the controls fly; null until one takes them.</summary>
    [NoCopy] public PlayerFlightControl? flying;

    /// <summary>
    /// Hands the controls to a ship; a button calls the like-named operations of both its parts, and the laser
    /// and boost also switch the beam and flame on every copy of the ship. Hopping back ends the boost.
    /// </summary>
    public void Take(SceneObject ship, PlayerFlightControl flight, movement equipment, Laserthrustersrpc? effects)
    {
        if (flying is not null) return;
        flying = flight;
        if (steering is not null) steering.player = ship;
        equipment.hyperjumpbtn = hyperjump?.Object;
        equipment.thrust1 = boostoff;
        equipment.thrust2 = booston;
        equipment.bullet1 = missilesoff;
        equipment.bullet2 = missileson;
        equipment.laser1 = laseroff;
        equipment.laser2 = laseron;
        boost?.OnClickListeners.AddRange([flight.thrust, equipment.thrust]);
        hyperjump?.OnClickListeners.AddRange([flight.hyperjump, equipment.hyperjump]);
        back?.OnClickListeners.Add(flight.backward);
        missiles?.OnClickListeners.AddRange([flight.bulletonoff, equipment.bullets]);
        laser?.OnClickListeners.Add(equipment.leaseronoff);
        if (effects is null) return;
        boost?.OnClickListeners.Add(effects.thrusterslocal);
        laser?.OnClickListeners.Add(effects.laserlocal);
        back?.OnClickListeners.AddRange([flight.thrustii, equipment.thrustii, effects.back]);
    }
}
