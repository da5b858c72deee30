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

    /// <summary>Whose ship the controls fly; null until one takes them.</summary>
    [NoCopy] public PlayerFlightControl? flying;

    /// <summary>Hands the controls to a ship; a button calls the like-named operations of both its parts.</summary>
    public void Take(SceneObject ship, PlayerFlightControl flight, movement equipment)
    {
        if (flying is not null) return;
        flying = flight;
        if (steering is not null) steering.player = ship;
        equipment.hyperjumpbtn = hyperjump?.Object;
        equipment.thrust1 = boostoff;
        equipment.thrust2 = booston;
        boost?.OnClickListeners.AddRange([flight.thrust, equipment.thrust]);
        hyperjump?.OnClickListeners.AddRange([flight.hyperjump, equipment.hyperjump]);
        back?.OnClickListeners.Add(flight.backward);
    }
}
