using System.Globalization;
using LiteNetLib;

namespace Velto.Online.Net;

/// <summary>
/// LiteNetLib's own lines (a bind that failed, a socket error) into the program's log instead of onto the
/// console: one line each, the exception's stack left out. The library has one logger per process.
/// </summary>
public sealed class NetLogRoute : INetLogger
{
    private readonly Action<NetLogLevel, string> _sink;

    private NetLogRoute(Action<NetLogLevel, string> sink) => _sink = sink;

    /// <summary>Sends every LiteNetLib line of this process to the sink, which may be called from any thread.</summary>
    public static void To(Action<NetLogLevel, string> sink) => NetDebug.Logger = new NetLogRoute(sink);

    public void WriteNet(NetLogLevel level, string str, params object[] args)
    {
        var text = args.Length == 0 ? str : string.Format(CultureInfo.InvariantCulture, str, args);
        var end = text.IndexOfAny(['\r', '\n']);
        _sink(level, end < 0 ? text : text[..end]);
    }
}
