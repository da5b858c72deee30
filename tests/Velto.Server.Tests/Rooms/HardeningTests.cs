using System.Net;
using System.Net.Sockets;
using System.Numerics;
using LiteNetLib;
using LiteNetLib.Utils;
using Velto.Online.Protocol;
using Velto.Online.Rooms;

namespace Velto.Server.Tests.Rooms;

public sealed class HardeningTests() : RoomsTest(new() { MaxMessagesPerSecond = 100, MessageBurst = 100 })
{
    public static TheoryData<string, byte[], string> MalformedMessages => new()
    {
        { "a kind only the server sends", [(byte)MessageKind.Welcome], "unknown message kind 64" },
        { "unknown kind", [250], "unknown message kind 250" },
        { "short", Message(MessageKind.JoinRoom, w => w.Put((ushort)10)), "room name: message ends too early" },
        { "string past its limit", Message(MessageKind.JoinRoom, w => w.PutString(new string('n', 300))), "300 characters, at most 256 allowed" },
        { "bad UTF-8", Message(MessageKind.SetNickName, w => { w.Put((ushort)2); w.Put((byte)0xC3); w.Put((byte)0x28); }), "not valid UTF-8" },
        { "trailing bytes", Message(MessageKind.LeaveRoom, w => w.Put(1)), "unexpected bytes" },
        { "too many items", Message(MessageKind.SetProperties, w => w.Put((ushort)60_000)), "more than the 8 allowed" },
        { "unknown value type", Message(MessageKind.SetProperties, w => { w.Put((ushort)1); w.PutString("k"); w.Put((byte)99); }), "unknown value type 99" },
        { "not a number", Message(MessageKind.Instantiate, w => { w.Put(100_001); w.PutString("t"); w.Put(float.NaN); }), "not a finite number" },
        { "a view registration with trailing bytes", Message(MessageKind.RegisterView, w => { w.Put(1); w.Put(1); }), "unexpected bytes" },
        { "unknown call target", Message(MessageKind.RemoteCall, w => { w.Put(1); w.Put((byte)9); }), "is no call target" },
        { "oversized", Message(MessageKind.SetNickName, w => w.Put(new byte[WireLimits.MaxMessageBytes + 1])), "at most 8192 are allowed" },
    };

    [Theory]
    [MemberData(nameof(MalformedMessages))]
    public void MalformedMessage_DropsItsSenderWithTheReason_AndLeavesTheRoomUnharmed(string what, byte[] message, string reason)
    {
        var a = _f.InRoom("r");
        var b = _f.InRoom("r");
        var ship = a.Instantiate(RoomsFixture.Ship, default, Quaternion.Identity)!;
        using var raw = new RawPeer(_f.Guest(), _f.Server.Port);

        raw.Send(message);
        raw.PollUntil(() => raw.DisconnectReason is not null, $"the {what} message to get its sender dropped");

        Assert.Equal(DisconnectReason.RemoteConnectionClose, raw.DisconnectReason);
        Assert.Contains(reason, raw.Reason);
        AssertRoomStillWorks(a, b, ship.ViewId);
    }

    [Fact]
    public void RawUdpGarbage_LeavesTheServerAndItsClientsUnharmed()
    {
        var a = _f.InRoom("r");
        var b = _f.InRoom("r");
        var ship = a.Instantiate(RoomsFixture.Ship, default, Quaternion.Identity)!;
        using var udp = new UdpClient();
        var random = new Random(7);
        var server = new IPEndPoint(IPAddress.Loopback, _f.Server.Port);

        for (var i = 0; i < 2000; i++)
        {
            var junk = new byte[random.Next(0, 1500)];
            random.NextBytes(junk);
            udp.Send(junk, junk.Length, server);
        }
        // A well-formed connect header with garbage where the request should be.
        udp.Send([5, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 1, 2, 3], 18, server);

        AssertRoomStillWorks(a, b, ship.ViewId);
        Assert.True(_f.Connected().IsConnected);
    }

    [Fact]
    public void AMessageOfMoreFragmentsThanTheServerReassembles_LeavesTheRoomUnharmed()
    {
        var a = _f.InRoom("r");
        var b = _f.InRoom("r");
        var ship = a.Instantiate(RoomsFixture.Ship, default, Quaternion.Identity)!;
        using var raw = new RawPeer(_f.Guest(), _f.Server.Port);

        raw.Send(Message(MessageKind.SetNickName, w => w.Put(new byte[200_000])));
        _f.PumpFor(TimeSpan.FromMilliseconds(200));

        AssertRoomStillWorks(a, b, ship.ViewId);
    }

    [Fact]
    public void FloodingTheServer_DropsTheFlooder_Only()
    {
        var a = _f.InRoom("r");
        var b = _f.InRoom("r");
        var ship = a.Instantiate(RoomsFixture.Ship, default, Quaternion.Identity)!;
        using var raw = new RawPeer(_f.Guest(), _f.Server.Port);

        var leave = Message(MessageKind.LeaveRoom, _ => { });
        for (var i = 0; i < 300; i++) raw.Send(leave);
        raw.PollUntil(() => raw.DisconnectReason is not null, "the flooder to be dropped");

        Assert.Contains("more than 100 messages a second", raw.Reason);
        AssertRoomStillWorks(a, b, ship.ViewId);
    }

    [Fact]
    public void APlayerCannotActForAnother_CreateInTheirName_DestroyOrMoveWhatIsTheirs()
    {
        var a = _f.InRoom("r");
        var b = _f.InRoom("r");
        var ship = a.Instantiate(RoomsFixture.Ship, new Vector3(5, 5, 5), Quaternion.Identity)!;
        var enemy = a.InstantiateRoomObject(RoomsFixture.Enemy, new Vector3(5, 5, 5), Quaternion.Identity)!;
        _f.PumpUntil(() => b.Objects.Count == 2, "a's objects on b");
        using var raw = new RawPeer(_f.Guest(), _f.Server.Port);
        raw.Send(Message(MessageKind.JoinRoom, w => { w.PutString("r"); w.Put((byte)RoomKind.Quick); }));
        _f.PumpUntil(() => a.CurrentRoom!.PlayerCount == 3, "the forger to join as actor 3");

        raw.Send(Message(MessageKind.Instantiate, w =>
        {
            w.Put(ViewIds.PerActor + 50);
            w.PutString(RoomsFixture.Ship);
            w.PutVector3(default);
            w.PutQuaternion(Quaternion.Identity);
        }));
        raw.Send(Message(MessageKind.Destroy, w => w.Put(ship.ViewId)));
        raw.Send(Message(MessageKind.Destroy, w => w.Put(enemy.ViewId)));
        raw.Send(Message(MessageKind.Transforms, w =>
        {
            w.PutCount(2);
            foreach (var id in new[] { ship.ViewId, enemy.ViewId })
            {
                w.Put(id);
                w.PutVector3(new Vector3(-1, -1, -1));
                w.Put(RotationPacking.Pack(Quaternion.Identity));
            }
        }), DeliveryMethod.Sequenced);
        raw.Send(Message(MessageKind.LoadScene, w => w.Put(12)));
        raw.Send(Message(MessageKind.SetRoomFlags, w => { w.Put(false); w.Put(false); }));
        _f.PumpFor(TimeSpan.FromMilliseconds(200));

        Assert.Equal([enemy.ViewId, ship.ViewId], b.Objects.Select(o => o.ViewId).Order());
        Assert.All(b.Objects, o => Assert.Equal(new Vector3(5, 5, 5), o.Pose.TargetPosition));
        Assert.True(b.CurrentRoom!.IsOpen && b.CurrentRoom.IsVisible);
        Assert.Equal(-1, b.CurrentRoom.SceneIndex);
        Assert.Null(raw.DisconnectReason);
        AssertRoomStillWorks(a, b, ship.ViewId);
    }

    [Fact]
    public void AViewRegisteredInAnotherPlayersRange_DropsItsSender_Only()
    {
        var a = _f.InRoom("r");
        var b = _f.InRoom("r");
        var ship = a.Instantiate(RoomsFixture.Ship, default, Quaternion.Identity)!;
        var view = a.RegisterView(a.AllocateViewId())!;
        _f.PumpUntil(() => b.FindView(view.ViewId) is not null, "a's view on b");
        using var raw = new RawPeer(_f.Guest(), _f.Server.Port);
        raw.Send(Message(MessageKind.JoinRoom, w => { w.PutString("r"); w.Put((byte)RoomKind.Quick); }));
        _f.PumpUntil(() => a.CurrentRoom!.PlayerCount == 3, "the forger to join as actor 3");

        raw.Send(Message(MessageKind.RegisterView, w => w.Put(view.ViewId + 1)));
        raw.PollUntil(() => raw.DisconnectReason is not null, "the forger to be dropped");

        Assert.Contains($"registered view id {view.ViewId + 1}, outside its own range", raw.Reason);
        _f.PumpUntil(() => a.CurrentRoom!.PlayerCount == 2, "the forger to leave the room");
        Assert.Equal([view.ViewId], b.Views.Select(v => v.ViewId));
        AssertRoomStillWorks(a, b, ship.ViewId);
        AssertRoomStillWorks(a, b, view.ViewId);
    }

    [Fact]
    public void APlayerCannotRegisterARoomViewUnlessMaster_NorRemoveAnothersView()
    {
        var a = _f.InRoom("r");
        var b = _f.InRoom("r");
        var view = a.RegisterView(a.AllocateViewId())!;
        _f.PumpUntil(() => b.FindView(view.ViewId) is not null, "a's view on b");
        using var raw = new RawPeer(_f.Guest(), _f.Server.Port);
        raw.Send(Message(MessageKind.JoinRoom, w => { w.PutString("r"); w.Put((byte)RoomKind.Quick); }));
        _f.PumpUntil(() => b.CurrentRoom!.PlayerCount == 3, "the forger to join as actor 3");
        var bEvents = new EventRecorder(b);

        raw.Send(Message(MessageKind.RegisterView, w => w.Put(7)));
        raw.Send(Message(MessageKind.RemoteCall, w =>
        {
            w.Put(7);
            w.Put((byte)RpcTarget.AllBuffered);
            w.PutString("forged");
            w.PutCount(0);
        }));
        raw.Send(Message(MessageKind.RemoveView, w => w.Put(view.ViewId)));
        _f.PumpFor(TimeSpan.FromMilliseconds(200));

        Assert.Empty(bEvents.Lines);
        Assert.Equal([view.ViewId], b.Views.Select(v => v.ViewId));
        Assert.Equal(3, b.CurrentRoom!.PlayerCount);
        AssertRoomStillWorks(a, b, view.ViewId);
    }

    [Fact]
    public void AForeignClientsOverlongNickName_IsClipped_NotHeldAgainstIt_AndItsOwnWordForANameChangesNothing()
    {
        var a = _f.InRoom("r");
        using var raw = new RawPeer(_f.Guest(new string('n', 1000) + "\u0000"), _f.Server.Port);
        raw.Send(Message(MessageKind.JoinRoom, w => { w.PutString("r"); w.Put((byte)RoomKind.Quick); }));
        raw.Send(Message(MessageKind.SetNickName, w => w.PutString("forged")));

        _f.PumpUntil(() => a.CurrentRoom!.GetPlayer(2)?.NickName.StartsWith('n') == true, "the forger's name");

        Assert.Equal(new string('n', 64), a.CurrentRoom!.GetPlayer(2)!.NickName);
        Assert.Null(raw.DisconnectReason);
    }

    private void AssertRoomStillWorks(Online.Rooms.RoomsClient a, Online.Rooms.RoomsClient b, int viewId)
    {
        string? got = null;
        b.RemoteCallReceived += call => got = call.Method;
        a.Rpc(viewId, "stillhere", RpcTarget.All);
        _f.PumpUntil(() => got == "stillhere", "a call after the attack");
        Assert.True(a.InRoom && b.InRoom);
    }

    private static byte[] Message(MessageKind kind, Action<NetDataWriter> body)
    {
        var w = new NetDataWriter();
        w.PutKind(kind);
        body(w);
        return w.CopyData();
    }
}
