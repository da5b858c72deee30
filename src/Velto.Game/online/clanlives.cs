using Velto.Engine.Scene;
using Velto.Game.multiplayer;

namespace Velto.Game.online;

/// <summary>
/// On the clan ship: a clan room has no end, so its ship never runs out of lives; after each death it comes
/// back (at its seat) with its lives whole again.
/// </summary>
public sealed class clanlives : Behaviour
{
    [NoCopy] private multiplayerhealth? _health;

    protected override void OnStart() => _health = GetComponent<multiplayerhealth>();

    // After the frame's death, before the next frame could count the lives out.
    protected override void OnLateFrame()
    {
        if (_health is not null && _health.lifes < multiplayerhealth.StartLives) _health.lifes = multiplayerhealth.StartLives;
    }
}
