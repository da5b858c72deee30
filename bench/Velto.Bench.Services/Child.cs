using System.Diagnostics;

namespace Velto.Bench.Services;

/// <summary>
/// A server in a process of its own, so its CPU time is its own: this program started again with
/// "--serve KIND DIR". The child prints "PORT n" (and for chat, "PORT n" of its chat) once it listens.
/// </summary>
public sealed class Child : IDisposable
{
    private readonly Process _process;

    private Child(Process process, int port)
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

    public static Child Launch(string kind, string dataDir)
    {
        var self = Environment.ProcessPath!;
        var args = Path.GetFileNameWithoutExtension(self) == "dotnet"
            ? $"\"{typeof(Child).Assembly.Location}\" --serve {kind} \"{dataDir}\""
            : $"--serve {kind} \"{dataDir}\"";
        var process = Process.Start(new ProcessStartInfo(self, args) { RedirectStandardInput = true, RedirectStandardOutput = true })!;
        while (process.StandardOutput.ReadLine() is { } line)
            if (line.StartsWith("PORT ", StringComparison.Ordinal)) return new Child(process, int.Parse(line[5..]));
        throw new InvalidOperationException($"The {kind} server did not start.");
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
