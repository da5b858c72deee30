namespace Velto.Bench.Rooms;

/// <summary>The load: rooms of clients, each sending poses and buffered calls for a while; or the churn.</summary>
/// <param name="Rounds">Runs of each kind, so a change in the machine's load shows.</param>
/// <param name="Auth">"on", "off" or "both": whether the rooms server authenticates its datagrams.</param>
/// <param name="Churn">Joins of the churn run; 0 runs the load instead.</param>
/// <param name="HelloFlood">Hellos a second at a second rooms server beside the first, from addresses never proved; 0 for none.</param>
/// <param name="Cluster">Nodes of a cluster on PostgreSQL measured beside the one-process rooms server, in alternating runs; 0 for none.</param>
public sealed record BenchOptions(int Rooms = 300, int ClientsPerRoom = 3, int Seconds = 30, int Threads = 6,
    int TransformHz = 20, int CallsPerSecond = 1, int Rounds = 1, string Auth = "both", int Churn = 0, int HelloFlood = 0, int Cluster = 0)
{
    public int Clients => Rooms * ClientsPerRoom;

    /// <summary>The authentication settings to run the rooms server with, in order.</summary>
    public IEnumerable<bool> AuthModes => Auth switch
    {
        "on" => [true],
        "off" => [false],
        "both" => [true, false],
        _ => throw new ArgumentException($"--auth takes on, off or both, not \"{Auth}\"."),
    };

    public static BenchOptions Parse(string[] args)
    {
        var o = new BenchOptions();
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            var value = args[i + 1];
            o = args[i] switch
            {
                "--rooms" => o with { Rooms = int.Parse(value) },
                "--clients-per-room" => o with { ClientsPerRoom = int.Parse(value) },
                "--seconds" => o with { Seconds = int.Parse(value) },
                "--threads" => o with { Threads = int.Parse(value) },
                "--rounds" => o with { Rounds = int.Parse(value) },
                "--auth" => o with { Auth = value },
                "--churn" => o with { Churn = int.Parse(value) },
                "--hello-flood" => o with { HelloFlood = int.Parse(value) },
                "--cluster" => o with { Cluster = int.Parse(value) },
                _ => throw new ArgumentException(
                    $"Unknown option {args[i]}: use --rooms, --clients-per-room, --seconds, --threads, --rounds, --auth, --churn, --hello-flood, --cluster."),
            };
        }
        return o;
    }
}
