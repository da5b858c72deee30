using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.InteropServices;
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
        var info = Program(["--port", "0", "--http-port", "0", "--chat-port", "0", "--data-dir", dataDir]);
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

    /// <summary>Runs the program to its end with these arguments; its exit code and what it wrote on stderr.</summary>
    public static (int ExitCode, string Errors) Run(params string[] args)
    {
        using var process = Process.Start(Program(args))!;
        var errors = process.StandardError.ReadToEndAsync();
        _ = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(30)))
        {
            process.Kill();
            throw new TimeoutException("The server kept running: " + string.Join(' ', args));
        }
        return (process.ExitCode, errors.Result);
    }

    /// <summary>Sends a POSIX signal (15 SIGTERM, 2 SIGINT), as a service manager or a terminal does.</summary>
    public void Signal(int signal)
    {
        if (kill(_process.Id, signal) != 0) throw new InvalidOperationException($"Signal {signal} could not be sent.");
    }

    /// <summary>The exit code once the process has ended, or null if it is still running after <paramref name="limit"/>.</summary>
    public int? ExitCodeWithin(TimeSpan limit) => _process.WaitForExit(limit) ? _process.ExitCode : null;

    /// <summary>SIGKILL: no chance to flush or close anything.</summary>
    public void Kill()
    {
        _process.Kill();
        // Kill only requests the end. Waiting ensures the process is gone before another server
        // opens the same folder.
        _process.WaitForExit();
    }

    public void Dispose()
    {
        // A test may already have called Kill, so a process that has exited is only released.
        if (!_process.HasExited) Kill();
        _process.Dispose();
    }

    private static ProcessStartInfo Program(string[] args) =>
        new("dotnet", ["exec", Path.Combine(AppContext.BaseDirectory, "Velto.Server.dll"), .. args])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            // The tests' clients all come from one address.
            Environment =
            {
                ["VELTO_Http__MaxConcurrentRequestsPerAddress"] = "1000",
                ["VELTO_Http__MaxConnectionsPerAddress"] = "1000",
            },
        };

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    [GeneratedRegex(@"(Rooms|Chat|HTTP) (?:server|service) listening on (?:UDP|TCP) port (\d+)")]
    private static partial Regex PortLine();
}
