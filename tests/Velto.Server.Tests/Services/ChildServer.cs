/*
 * Runs the server with "dotnet exec" as a separate process, so that a test can end it abruptly and
 * start another on the same data folder. All ports are passed as 0, and Start learns the chosen
 * HTTP port by reading the server's output.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Velto.Server.Tests.Services;

/// <summary>The server program in a process of its own, on free ports, with the data folder a test gives it.</summary>
public sealed partial class ChildServer : IDisposable
{
    private readonly Process _process;

    private ChildServer(Process process, int httpPort)
    {
        _process = process;
        HttpPort = httpPort;
    }

    public int HttpPort { get; }

    public static ChildServer Start(string dataDir)
    {
        var server = Path.Combine(AppContext.BaseDirectory, "Velto.Server.dll");
        // The environment variable raises the limit on concurrent requests per address, since a
        // test sends all its requests from 127.0.0.1.
        var info = new ProcessStartInfo("dotnet", ["exec", server, "--port", "0", "--http-port", "0", "--chat-port", "0", "--data-dir", dataDir])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            Environment = { ["VELTO_Http__MaxConcurrentRequestsPerAddress"] = "1000" },
        };
        var process = Process.Start(info)!;
        var deadline = Stopwatch.StartNew();
        while (process.StandardOutput.ReadLine() is { } line)
        {
            if (HttpPortLine().Match(line) is { Success: true } m) return new ChildServer(process, int.Parse(m.Groups[1].Value));
            if (deadline.Elapsed > TimeSpan.FromSeconds(20)) break;
        }
        // The kill must come before ReadToEnd, which returns only when the error stream closes,
        // and that happens when the process ends.
        process.Kill();
        throw new InvalidOperationException("The server did not say which HTTP port it took: " + process.StandardError.ReadToEnd());
    }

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

    [GeneratedRegex(@"HTTP service listening on TCP port (\d+)")]
    private static partial Regex HttpPortLine();
}
