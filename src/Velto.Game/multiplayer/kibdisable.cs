using Velto.Engine.Scene;
using Velto.Game.platform;

namespace Velto.Game.multiplayer;

/// <summary>A part of a networked ship that only its owner's device keeps: every other copy switches it off.</summary>
public sealed class kibdisable : Behaviour
{
    protected override void OnStart()
    {
        if (Object.GetComponentInParent<NetworkView>() is { IsMine: false }) Object.SetActive(false);
    }
}
