using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Velto.Server.Tests.Services;

/// <summary>The server program in a process of its own, on free ports, with the data folder and settings a test gives it.</summary>
public sealed partial class ChildServer : IDisposable
{
    private readonly Process _process;
    private readonly ConcurrentQueue<string> _lines = new();

    private ChildServer(Process process, IReadOnlyDictionary<string, int> ports)
    {
        _process = process;
        HttpPort = ports["HTTP"];
        RoomsPort = ports.GetValueOrDefault("Rooms");
        ChatPort = ports.GetValueOrDefault("Chat");
        // Read on, so a talkative server never blocks on a full pipe; the last lines tell a failing test what it said.
        _ = Task.Run(async () =>
        {
            while (await process.StandardOutput.ReadLineAsync() is { } line)
            {
                _lines.Enqueue(line);
                if (_lines.Count > 200) _lines.TryDequeue(out _);
            }
        });
    }

    public int HttpPort { get; }
    public int RoomsPort { get; }
    public int ChatPort { get; }

    /// <summary>What the server wrote lately.</summary>
    public IEnumerable<string> Lines => _lines;

    public static ChildServer Start(string dataDir, IReadOnlyDictionary<string, string>? environment = null)
    {
        var server = Path.Combine(AppContext.BaseDirectory, "Velto.Server.dll");
        var info = new ProcessStartInfo("dotnet", ["exec", server, "--port", "0", "--http-port", "0", "--chat-port", "0", "--data-dir", dataDir])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            Environment = { ["VELTO_Http__MaxConcurrentRequestsPerAddress"] = "1000" },
        };
        foreach (var (key, value) in environment ?? new Dictionary<string, string>()) info.Environment[key] = value;
        var process = Process.Start(info)!;
        var errors = process.StandardError.ReadToEndAsync();
        var ports = new Dictionary<string, int>();
        var deadline = Stopwatch.StartNew();
        // The HTTP service starts last.
        while (!ports.ContainsKey("HTTP") && deadline.Elapsed < TimeSpan.FromSeconds(30) && process.StandardOutput.ReadLine() is { } line)
            if (PortLine().Match(line) is { Success: true } m) ports[m.Groups[1].Value] = int.Parse(m.Groups[2].Value);
        if (ports.ContainsKey("HTTP")) return new ChildServer(process, ports);
        process.Kill();
        throw new InvalidOperationException("The server did not say which HTTP port it took: " + errors.Result);
    }

    /// <summary>SIGKILL: no chance to flush or close anything.</summary>
    public void Kill()
    {
        _process.Kill();
        _process.WaitForExit();
    }

    public void Dispose()
    {
        if (!_process.HasExited) Kill();
        _process.Dispose();
    }

    [GeneratedRegex(@"(Rooms|Chat|HTTP) (?:server|service) listening on (?:UDP|TCP) port (\d+)")]
    private static partial Regex PortLine();
}
