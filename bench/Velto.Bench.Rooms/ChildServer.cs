using System.Diagnostics;
using Velto.Server;
using Velto.Server.Rooms;

namespace Velto.Bench.Rooms;

/// <summary>
/// A server in a process of its own, so its CPU time is its own: this program started again with
/// "--serve rooms", "--serve rooms-open" (without authentication), "--serve echo" or "--serve echo-sealed".
/// </summary>
public sealed class ChildServer : IDisposable
{
    private readonly Process _process;

    private ChildServer(Process process, int port)
    {
        _process = process;
        Port = port;
    }

    public int Port { get; }

    public TimeSpan CpuTime
    {
        get
        {
            _process.Refresh();
            return _process.TotalProcessorTime;
        }
    }

    public static ChildServer Launch(string kind)
    {
        var self = Environment.ProcessPath!;
        var args = Path.GetFileNameWithoutExtension(self) == "dotnet"
            ? $"\"{typeof(ChildServer).Assembly.Location}\" --serve {kind}"
            : $"--serve {kind}";
        var process = Process.Start(new ProcessStartInfo(self, args)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
        })!;
        var line = process.StandardOutput.ReadLine() ?? throw new InvalidOperationException($"The {kind} server did not start.");
        return new ChildServer(process, int.Parse(line.Split(' ')[1]));
    }

    /// <summary>The child's side: serve until the parent closes standard input.</summary>
    public static void Serve(string kind)
    {
        Action stop;
        int port;
        if (kind.StartsWith("echo", StringComparison.Ordinal))
        {
            var echo = new EchoServer(seal: kind == "echo-sealed");
            port = echo.Start();
            stop = echo.Stop;
        }
        else
        {
            var host = ServerHost.Start(LoopbackSettings(authenticate: kind == "rooms"));
            port = host.RoomsPort;
            stop = host.Dispose;
        }
        Console.WriteLine($"PORT {port}");
        Console.Out.Flush();
        while (Console.In.ReadLine() is not null) { }
        stop();
    }

    /// <summary>The server's defaults, but every client comes from 127.0.0.1, so the limits per address are lifted.</summary>
    public static RoomsServerSettings LoopbackSettings(bool authenticate) => new()
    {
        Port = 0,
        Authenticate = authenticate,
        MaxConnectionsPerAddress = 100_000,
        MaxMessagesPerSecondPerAddress = 10_000_000,
        AddressBurst = 10_000_000,
    };

    public void Dispose()
    {
        _process.StandardInput.Close();
        if (!_process.WaitForExit(5000)) _process.Kill();
        _process.Dispose();
    }
}
