using LiteNetLib.Utils;
using Velto.Online.Protocol;

namespace Velto.Online.Chat;

/// <summary>
/// What a chat client says when it connects: the protocol, the application and its version, the user
/// id it goes by, and the ticket the back-end issued it (which, not the user id, says who it is).
/// </summary>
public sealed record ChatConnectRequest(byte Protocol, string AppId, string AppVersion, string UserId, string Ticket)
{
    public void Write(NetDataWriter w)
    {
        w.Put(Protocol);
        w.PutString(AppId);
        w.PutString(AppVersion);
        w.PutString(UserId);
        w.PutString(Ticket);
    }

    public static ChatConnectRequest Read(WireReader r)
    {
        var request = new ChatConnectRequest(
            r.ReadByte("protocol"),
            r.ReadString("app id", WireLimits.MaxAppFieldLength),
            r.ReadString("app version", WireLimits.MaxAppFieldLength),
            r.ReadString("user id", ChatLimits.MaxSenderLength),
            r.ReadString("ticket", ChatLimits.MaxTicketLength));
        if (!r.AtEnd) throw new MalformedMessageException("chat connect request: unexpected bytes at the end");
        return request;
    }
}
