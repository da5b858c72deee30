using Velto.Engine.Scene;

namespace Velto.Game.enemies;

/// <summary>The missile hit counter on an EMP carrier's parent: seven hits of 15 bring it from 100 below 0.</summary>
public sealed class health : Behaviour
{
    public const int Full = 100;

    public int healthcount;

    protected override void OnStart() => healthcount = Full;
}
