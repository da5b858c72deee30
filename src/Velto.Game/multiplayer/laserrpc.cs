using Velto.Engine.Scene;
using Velto.Game.platform;
using Velto.Online.Protocol;

namespace Velto.Game.multiplayer;

/// <summary>
/// Keeps a match ship's laser and thrusters, as plain objects switched on and off, the same on every copy:
/// the owner's controls send the switch-over, and every copy, the owner's included, switches once. The
/// match ship uses its particle variant, <see cref="Laserthrustersrpc"/>.
/// </summary>
public sealed class laserrpc : Behaviour
{
    public SceneObject? laser;
    public SceneObject? thrusters;

    [NoCopy] private NetworkView? _view;

    protected override void OnStart() => _view = Object.GetComponentInParent<NetworkView>();

    public void laserlocal() => Send(Laserthrustersrpc.LaserCall);

    public void thrusterslocal() => Send(Laserthrustersrpc.ThrustersCall);

    public void rpc_laserenabledisable(RemoteCallInfo info) => SwitchOver(laser, info, Laserthrustersrpc.LaserCall);

    public void rpc_thrustersenabledisable(RemoteCallInfo info) => SwitchOver(thrusters, info, Laserthrustersrpc.ThrustersCall);

    // Only the ship's owner may switch its effects.
    private static void SwitchOver(SceneObject? target, RemoteCallInfo info, string call)
    {
        if (info.View.SentBy(info, CallSender.Owner, call)) target?.SetActive(!target.ActiveSelf);
    }

    // The room keeps each switch folded with the next, so a late joiner sees the effects as they are.
    private void Send(string call)
    {
        if (_view is { IsMine: true }) _view.Rpc(call, RpcTarget.AllBufferedToggle);
    }
}
