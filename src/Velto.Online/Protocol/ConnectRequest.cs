using LiteNetLib.Utils;

namespace Velto.Online.Protocol;

/// <summary>What a client says when it connects: the protocol it speaks, the application it is, the region it wants ("" for any).</summary>
public sealed record ConnectRequest(byte Protocol, string AppId, string AppVersion, string Region)
{
    public void Write(NetDataWriter w)
    {
        w.Put(Protocol);
        w.PutString(AppId);
        w.PutString(AppVersion);
        w.PutString(Region);
    }

    public static ConnectRequest Read(WireReader r)
    {
        var request = new ConnectRequest(
            r.ReadByte("protocol"),
            r.ReadString("app id", WireLimits.MaxAppFieldLength),
            r.ReadString("app version", WireLimits.MaxAppFieldLength),
            r.ReadString("region", WireLimits.MaxAppFieldLength));
        if (!r.AtEnd) throw new MalformedMessageException("connect request: unexpected bytes at the end");
        return request;
    }
}
