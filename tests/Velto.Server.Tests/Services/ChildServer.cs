using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;

namespace Velto.Server.Tests.Services;

/// <summary>The server program in a process of its own, on free ports, with the data folder a test gives it.</summary>
public sealed partial class ChildServer : IDisposable
{
    private readonly Process _process;

    private ChildServer(Process process, int roomsPort, int httpPort)
    {
        _process = process;
        RoomsPort = roomsPort;
        HttpPort = httpPort;
    }

    public int RoomsPort { get; }
    public int HttpPort { get; }

    public static ChildServer Start(string dataDir)
    {
        var process = Process.Start(Program(["--port", "0", "--http-port", "0", "--chat-port", "0", "--data-dir", dataDir]))!;
        var deadline = Stopwatch.StartNew();
        var roomsPort = 0;
        while (process.StandardOutput.ReadLine() is { } line)
        {
            if (RoomsPortLine().Match(line) is { Success: true } rooms) roomsPort = int.Parse(rooms.Groups[1].Value);
            if (HttpPortLine().Match(line) is { Success: true } m) return new ChildServer(process, roomsPort, int.Parse(m.Groups[1].Value));
            if (deadline.Elapsed > TimeSpan.FromSeconds(20)) break;
        }
        process.Kill();
        throw new InvalidOperationException("The server did not say which HTTP port it took: " + process.StandardError.ReadToEnd());
    }

    /// <summary>Runs the program to its end with these arguments; its exit code and what it wrote on stderr.</summary>
    public static (int ExitCode, string Errors) Run(params string[] args)
    {
        using var process = Process.Start(Program(args))!;
        var errors = process.StandardError.ReadToEndAsync();
        process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(20)))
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
        _process.WaitForExit();
    }

    public void Dispose()
    {
        if (!_process.HasExited) Kill();
        _process.Dispose();
    }

    private static ProcessStartInfo Program(string[] args)
    {
        var server = Path.Combine(AppContext.BaseDirectory, "Velto.Server.dll");
        return new ProcessStartInfo("dotnet", ["exec", server, .. args])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            Environment =
            {
                ["VELTO_Http__MaxConcurrentRequestsPerAddress"] = "1000",
                ["VELTO_Http__MaxConnectionsPerAddress"] = "1000",
            },
        };
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    [GeneratedRegex(@"HTTP service listening on TCP port (\d+)")]
    private static partial Regex HttpPortLine();

    [GeneratedRegex(@"Rooms server listening on UDP port (\d+)")]
    private static partial Regex RoomsPortLine();
}
