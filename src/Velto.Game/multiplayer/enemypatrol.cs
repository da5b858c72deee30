using System.Numerics;
using Velto.Engine.Scene;
using Velto.Game.platform;

namespace Velto.Game.multiplayer;

/// <summary>
/// Stands in for the networked enemy's behaviour: the device that controls the enemy (the master client)
/// flies it round a circle about where it appeared; the other copies follow its replicated pose.
/// </summary>
public sealed class enemypatrol : Behaviour
{
    public float radius = 40f;
    public float speed = 20f;

    [NoCopy] private Vector3 _centre;
    [NoCopy] private float _angle;
    [NoCopy] private NetworkView? _view;

    protected override void OnStart()
    {
        _view = Object.GetComponentInParent<NetworkView>();
        _angle = Random.Range(0f, MathF.Tau);
        _centre = Transform.Position - Offset(_angle);
    }

    protected override void OnFrame()
    {
        if (_view is { IsMine: false }) return;
        _angle += speed / radius * Clock.DeltaTime;
        var next = _centre + Offset(_angle);
        Transform.LookAt(next);
        Transform.Position = next;
    }

    private Vector3 Offset(float angle) => new(MathF.Cos(angle) * radius, 0f, MathF.Sin(angle) * radius);
}
