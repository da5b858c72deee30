using System.Diagnostics;

namespace Velto.Bench;

/// <summary>
/// A server in a process of its own, so its CPU time is its own: this program started again with "--serve"
/// and the given arguments. The child says "PORT n" once it listens and serves until its standard input closes.
/// Linked into each benchmark that measures a server beside its floors.
/// </summary>
internal sealed class ChildProcess : IDisposable
{
    private readonly Process _process;

    private ChildProcess(Process process, int port, Dictionary<string, int> ports)
    {
        _process = process;
        Port = port;
        Ports = ports;
    }

    public int Port { get; }

    /// <summary>Further ports the child named before its "PORT" line ("ROOMS n", "CHAT n").</summary>
    public IReadOnlyDictionary<string, int> Ports { get; }

    public TimeSpan CpuTime
    {
        get
        {
            _process.Refresh();
            return _process.TotalProcessorTime;
        }
    }

    public static ChildProcess Launch(params string[] serveArgs)
    {
        var self = Environment.ProcessPath!;
        var start = new ProcessStartInfo(self) { RedirectStandardInput = true, RedirectStandardOutput = true };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") start.ArgumentList.Add(typeof(ChildProcess).Assembly.Location);
        start.ArgumentList.Add("--serve");
        foreach (var a in serveArgs) start.ArgumentList.Add(a);
        var process = Process.Start(start)!;
        var ports = new Dictionary<string, int>();
        while (process.StandardOutput.ReadLine() is { } line)
        {
            if (line.StartsWith("PORT ", StringComparison.Ordinal)) return new ChildProcess(process, int.Parse(line[5..]), ports);
            if (line.Split(' ') is [var name, var number] && int.TryParse(number, out var port)) ports[name] = port;
        }
        throw new InvalidOperationException($"The {string.Join(' ', serveArgs)} server did not start.");
    }

    /// <summary>The child's side: say the port, then serve until the parent closes standard input.</summary>
    public static void Serve(int port, Action stop)
    {
        Console.WriteLine($"PORT {port}");
        Console.Out.Flush();
        while (Console.In.ReadLine() is not null) { }
        stop();
    }

    public void Dispose()
    {
        _process.StandardInput.Close();
        if (!_process.WaitForExit(10_000)) _process.Kill();
        _process.Dispose();
    }
}
