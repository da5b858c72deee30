namespace Velto.Bench.Rooms;

/// <summary>The load: rooms of clients, each sending poses and buffered calls for a while.</summary>
/// <param name="Rounds">Echo and rooms runs alternate this many times, so a change in the machine's load hits both.</param>
public sealed record BenchOptions(int Rooms = 300, int ClientsPerRoom = 3, int Seconds = 30, int Threads = 6,
    int TransformHz = 20, int CallsPerSecond = 1, int Rounds = 1)
{
    public int Clients => Rooms * ClientsPerRoom;

    public static BenchOptions Parse(string[] args)
    {
        var o = new BenchOptions();
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            var n = int.Parse(args[i + 1]);
            o = args[i] switch
            {
                "--rooms" => o with { Rooms = n },
                "--clients-per-room" => o with { ClientsPerRoom = n },
                "--seconds" => o with { Seconds = n },
                "--threads" => o with { Threads = n },
                "--rounds" => o with { Rounds = n },
                _ => throw new ArgumentException(
                    $"Unknown option {args[i]}: use --rooms, --clients-per-room, --seconds, --threads, --rounds."),
            };
        }
        return o;
    }
}
