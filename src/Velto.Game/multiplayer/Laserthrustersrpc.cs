using Velto.Engine.Render;
using Velto.Engine.Scene;
using Velto.Game.platform;
using Velto.Online.Protocol;

namespace Velto.Game.multiplayer;

/// <summary>
/// Keeps a match ship's laser beam and engine flame the same on every copy: the owner's controls send the
/// switch-over, and every copy, the owner's included, switches once.
/// </summary>
public sealed class Laserthrustersrpc : Behaviour
{
    public const string LaserCall = "rpc_laserenabledisable";
    public const string ThrustersCall = "rpc_thrustersenabledisable";

    public SceneObject? laser;
    public SceneObject? thrusters;

    [NoCopy] private NetworkView? _view;

    protected override void OnStart() => _view = Object.GetComponentInParent<NetworkView>();

    private ParticleEffect? Flame => thrusters?.GetComponent<ParticleEffect>();

    public void laserlocal() => Send(LaserCall);

    public void thrusterslocal() => Send(ThrustersCall);

    /// <summary>Puts the flame out, on every copy, if it burns.</summary>
    public void back()
    {
        if (Flame is { IsPlaying: true }) Send(ThrustersCall);
        if (Flame is { IsPlaying: true } flame) flame.Stop();
    }

    public void rpc_laserenabledisable(RemoteCallInfo info)
    {
        if (info.View.SentBy(info, CallSender.Owner, LaserCall)) laser?.SetActive(!laser.ActiveSelf);
    }

    public void rpc_thrustersenabledisable(RemoteCallInfo info)
    {
        if (!info.View.SentBy(info, CallSender.Owner, ThrustersCall) || Flame is not { } flame) return;
        if (flame.IsStopped) flame.Play();
        else flame.Stop();
    }

    // Only the owner's controls switch the ship's effects.
    private void Send(string call)
    {
        if (_view is { IsMine: true }) _view.Rpc(call, RpcTarget.AllBuffered);
    }
}
