using LiteNetLib.Utils;

namespace Velto.Online.Protocol;

/// <summary>What a client says when it connects: the protocol it speaks and the application it is.</summary>
public sealed record ConnectRequest(byte Protocol, string AppId, string AppVersion)
{
    public void Write(NetDataWriter w)
    {
        w.Put(Protocol);
        w.PutString(AppId);
        w.PutString(AppVersion);
    }

    public static ConnectRequest Read(WireReader r)
    {
        var request = new ConnectRequest(
            r.ReadByte("protocol"),
            r.ReadString("app id", WireLimits.MaxAppFieldLength),
            r.ReadString("app version", WireLimits.MaxAppFieldLength));
        if (!r.AtEnd) throw new MalformedMessageException("connect request: unexpected bytes at the end");
        return request;
    }
}
