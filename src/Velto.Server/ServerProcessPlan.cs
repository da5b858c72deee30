namespace Velto.Server;

/// <summary>What a copy of the game asks of the server it starts: its ports and application, its idle time, where it may be reached.</summary>
public sealed record ServerProcessPlan
{
    public int RoomsPort { get; init; } = 5055;
    public int HttpPort { get; init; } = 5080;
    public int ChatPort { get; init; } = 5056;
    public string AppId { get; init; } = "velto";
    public string AppVersion { get; init; } = "1";
    public string Region { get; init; } = "local";
    public string DocumentsBasePath { get; init; } = "/db";

    /// <summary>Seconds without a connection before it stops by itself.</summary>
    public double IdleStopSeconds { get; init; } = 600;

    /// <summary>Listen on every interface (HTTP then needs its certificate settings) instead of loopback only.</summary>
    public bool LocalNetwork { get; init; }

    /// <summary>Its data and log folder; null is the server's own default.</summary>
    public string? DataDir { get; init; }

    /// <summary>The command line the server program is given.</summary>
    public IReadOnlyList<string> Arguments()
    {
        var address = LocalNetwork ? Net.UdpAddress.Everywhere : Net.UdpAddress.Loopback;
        var args = new List<string>
        {
            "--port", $"{RoomsPort}", "--http-port", $"{HttpPort}", "--chat-port", $"{ChatPort}",
            "--idle-stop", FormattableString.Invariant($"{IdleStopSeconds}"),
            "--Rooms:AppId", AppId, "--Rooms:AppVersion", AppVersion, "--Rooms:Region", Region,
            "--Chat:AppId", AppId, "--Chat:AppVersion", AppVersion,
            "--Http:DocumentsBasePath", DocumentsBasePath,
            "--Rooms:Address", address, "--Chat:Address", address, "--Http:Address", address,
        };
        if (DataDir is not null) args.AddRange(["--data-dir", DataDir]);
        return args;
    }
}
