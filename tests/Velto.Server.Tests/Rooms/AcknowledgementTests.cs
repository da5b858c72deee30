using System.Numerics;
using LiteNetLib.Utils;
using Velto.Online.Protocol;
using Velto.Online.Rooms;
using Velto.Server.Rooms;

namespace Velto.Server.Tests.Rooms;

/// <summary>A member that answers pings but acknowledges nothing, against the real rooms server on loopback.</summary>
public sealed class AcknowledgementTests() : RoomsTest(new RoomsServerSettings { MaxUnacknowledgedSeconds = 2 })
{
    [Fact]
    public void AMemberThatAcknowledgesNothing_IsDropped_RatherThanResentToWithoutEnd_WhileTheRoomPlaysOn()
    {
        var host = _f.InRoom("quiet");
        var ship = host.Instantiate(RoomsFixture.Ship, default, Quaternion.Identity)!;
        using var deaf = new RawPeer(_f.Guest(), _f.Server.Port, layer: LossyLayer.NeverAcknowledging(_f.Guest()));
        var join = new NetDataWriter();
        join.PutKind(MessageKind.JoinRoom);
        join.PutString("quiet");
        join.Put((byte)RoomKind.Quick);
        deaf.Send(join.CopyData());
        _f.PumpUntil(() => host.CurrentRoom!.PlayerCount == 2, "the deaf member to join");
        // A quiet room: a few calls, far fewer than would pile up past what may wait for one connection.
        for (var i = 0; i < 5; i++) host.Rpc(ship.ViewId, "enableitem", RpcTarget.AllBuffered, i);

        _f.PumpUntil(() => host.CurrentRoom!.PlayerCount == 1, "the deaf member to be dropped");

        _f.PumpFor(TimeSpan.FromSeconds(3));
        Assert.True(host.InRoom);
        Assert.Equal(1, _f.Server.Snapshot().Dropped);
    }
}
