using LiteNetLib.Utils;

namespace Velto.Online.Protocol;

/// <summary>The reason a server sends with a refusal or a drop, read as the client's services all read it.</summary>
internal static class PartingReason
{
    /// <summary>The reason, or null when none came or it was not a wire string.</summary>
    public static string? Read(NetDataReader? data)
    {
        if (data is null || data.AvailableBytes == 0) return null;
        try
        {
            return new WireReader(data).ReadString("reason", WireLimits.MaxStringValueLength);
        }
        catch (MalformedMessageException)
        {
            return null;
        }
    }
}
