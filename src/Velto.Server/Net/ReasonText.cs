using LiteNetLib.Utils;
using Velto.Online.Protocol;

namespace Velto.Server.Net;

/// <summary>The text a refused or dropped connection is sent with, cleaned and clipped as any wire text.</summary>
internal static class ReasonText
{
    /// <summary>What every connection is told when the server stops.</summary>
    public const string Stopping = "The server is shutting down.";

    public static NetDataWriter Of(string reason)
    {
        var w = new NetDataWriter();
        w.PutString(NameRules.Clean(reason, WireLimits.MaxStringValueLength));
        return w;
    }
}
