using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Velto.Server.Storage;

namespace Velto.Server;

/// <summary>
/// This server program started by a copy of the game as a process of its own: in a session of its own, so
/// it outlives the copy that started it (its Ctrl+C too), writing its log beside its data, and stopping by
/// itself once nobody has used it for its idle time. Later copies find it answering and only connect.
/// </summary>
public sealed class ServerProcess : IDisposable
{
    public const string LogFile = "server.log";
    private const long LogKeptBytes = 1 << 20;
    private static readonly TimeSpan StartWait = TimeSpan.FromSeconds(20);

    private ServerProcess(int id, string log)
    {
        Id = id;
        LogPath = log;
    }

    /// <summary>The process id.</summary>
    public int Id { get; }

    public string LogPath { get; }

    /// <summary>
    /// Starts the server unless one answers on the plan's HTTP port, and waits until it answers. Throws
    /// <see cref="InvalidOperationException"/> with a line for the player's log when one answers already,
    /// when the rooms port is taken by something that does not answer, or when the server cannot start.
    /// </summary>
    public static ServerProcess Start(ServerProcessPlan plan)
    {
        var health = new Uri($"http://127.0.0.1:{plan.HttpPort}/health");
        if (Answers(health))
            throw new InvalidOperationException($"A Velto server answers on this machine (HTTP port {plan.HttpPort}); connecting to it.");
        if (UdpPortTaken(plan.RoomsPort))
            throw new InvalidOperationException(
                $"UDP port {plan.RoomsPort} of this machine is taken, but no Velto server answers on HTTP port {plan.HttpPort}; trying the rooms port anyway.");
        var folder = ServerDataFolder.Ensure(plan.DataDir);
        var log = Path.Combine(folder, LogFile);
        KeepLogSmall(log);
        using var process = Process.Start(Command(plan, log))
            ?? throw new InvalidOperationException("The server program could not be started.");
        var clock = Stopwatch.StartNew();
        while (!Answers(health))
        {
            // Our own child under setsid's exec: its exit means the server did not start.
            if (process.WaitForExit(100)) throw new InvalidOperationException($"The server did not start: {LastLine(log)}");
            if (clock.Elapsed > StartWait) throw new InvalidOperationException($"The server started but did not answer within {StartWait.TotalSeconds} s; see {log}.");
        }
        return new ServerProcess(process.Id, log);
    }

    /// <summary>Whether a Velto server answers GET /health there within a few seconds (a busy machine, a server just up).</summary>
    public static bool Answers(Uri health)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(3) };
        try
        {
            using var answer = http.GetAsync(health).GetAwaiter().GetResult();
            var body = answer.Content.ReadAsStringAsync().GetAwaiter().GetResult();
            return answer.StatusCode is HttpStatusCode.OK or HttpStatusCode.ServiceUnavailable && body.Contains("\"rooms\"", StringComparison.Ordinal);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            return false;
        }
    }

    /// <summary>The process goes on by itself: nothing to stop.</summary>
    public void Dispose() { }

    private static bool UdpPortTaken(int port)
    {
        using var probe = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        try
        {
            probe.Bind(new IPEndPoint(IPAddress.Loopback, port));
            return false;
        }
        catch (SocketException)
        {
            return true;
        }
    }

    private static ProcessStartInfo Command(ServerProcessPlan plan, string log)
    {
        var program = typeof(ServerProcess).Assembly.Location;
        var apphost = Path.ChangeExtension(program, OperatingSystem.IsWindows() ? ".exe" : null);
        var server = File.Exists(apphost) ? new List<string> { apphost } : ["dotnet", "exec", program];
        server.AddRange(plan.Arguments());
        if (OperatingSystem.IsWindows())
            return new ProcessStartInfo(server[0], server.Skip(1)) { UseShellExecute = false, CreateNoWindow = true };
        // A session of its own, no terminal, its output appended to its log; the paths travel as arguments, never as script.
        var start = new ProcessStartInfo(File.Exists("/usr/bin/setsid") ? "/usr/bin/setsid" : "/bin/sh") { UseShellExecute = false };
        if (start.FileName != "/bin/sh") start.ArgumentList.Add("/bin/sh");
        foreach (var a in (string[])["-c", "exec \"$@\" </dev/null >>\"$0\" 2>&1", log, .. server]) start.ArgumentList.Add(a);
        return start;
    }

    private static void KeepLogSmall(string log)
    {
        if (File.Exists(log) && new FileInfo(log).Length > LogKeptBytes) File.Move(log, log + ".1", overwrite: true);
    }

    private static string LastLine(string log)
    {
        try
        {
            return File.ReadLines(log).LastOrDefault(l => l.Trim().Length > 0) ?? $"nothing in {log}";
        }
        catch (IOException e)
        {
            return e.Message;
        }
    }
}
