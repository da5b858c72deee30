using Velto.Engine.Scene;

namespace Velto.Game.multiplayer;

/// <summary>A match ship's own kill counter; the score board ranks by the players' score property instead.</summary>
public sealed class veltoplayer : Behaviour
{
    public int kill;

    public void addkill() => kill++;
}
