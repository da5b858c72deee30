using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Velto.Server.Tests.Storage;

/// <summary>
/// A throw-away PostgreSQL server for the tests, started once per run from the machine's own binaries
/// (Debian's postgresql package) in a temporary folder, as the postgres user when the tests run as root.
/// Each test takes a fresh database.
/// </summary>
public sealed class PostgresCluster
{
    /// <summary>
    /// Lazy runs Start once even when several threads ask together. It also keeps an exception
    /// thrown by Start, so a failed start is rethrown on later use and not tried again.
    /// </summary>
    private static readonly Lazy<(PostgresCluster? Cluster, string? Why)> Shared = new(Start);
    private readonly string _bin, _dir;
    private readonly int _port;
    private int _databases;

    private PostgresCluster(string bin, string dir, int port)
    {
        _bin = bin;
        _dir = dir;
        _port = port;
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop();
    }

    /// <summary>Why the PostgreSQL tests cannot run here, or null when they can.</summary>
    public static string? Unavailable => FindBin() is null
        ? "PostgreSQL is not installed (no initdb); install Debian's postgresql package to run the PostgreSQL store tests."
        : null;

    public static PostgresCluster Instance => Shared.Value.Cluster ?? throw new InvalidOperationException(Shared.Value.Why);

    /// <summary>A connection string to a new, empty database.</summary>
    public string NewDatabase()
    {
        // The atomic counter gives parallel callers different names, beginning with velto_test_1.
        // CREATE DATABASE takes no parameter for the name, so it is put into the text.
        var name = $"velto_test_{Interlocked.Increment(ref _databases)}";
        // A new database can only be created from a connection to an existing one; initdb always
        // makes "postgres".
        using (var c = new Npgsql.NpgsqlConnection(ConnectionString("postgres")))
        {
            c.Open();
            using var cmd = new Npgsql.NpgsqlCommand($"CREATE DATABASE {name};", c);
            cmd.ExecuteNonQuery();
        }
        return ConnectionString(name);
    }

    private string ConnectionString(string database) => $"Host=127.0.0.1;Port={_port};Username=velto;Database={database};Pooling=true";

    private static (PostgresCluster?, string?) Start()
    {
        if (FindBin() is not { } bin) return (null, Unavailable);
        var asRoot = Environment.UserName == "root";
        // A run that ended before its clean-up could finish leaves a stopped cluster behind.
        foreach (var stale in Directory.GetDirectories(Path.GetTempPath(), "velto-pg-*"))
            if (!File.Exists(Path.Combine(stale, "data", "postmaster.pid"))) Run("rm", ["-rf", stale], asRoot);
        var dir = Directory.CreateTempSubdirectory("velto-pg-").FullName;
        var port = FreePort();
        if (asRoot) Run("chown", ["-R", "postgres", dir]);
        Run(bin + "/initdb", ["-D", dir + "/data", "-U", "velto", "-A", "trust", "--no-sync", "-E", "UTF8"], asRoot);
        // Room for the pools of several server nodes at once, as the cluster tests start.
        Run(bin + "/pg_ctl", ["-D", dir + "/data", "-l", dir + "/log", "-w", "-o",
            $"-p {port} -k {dir} -c listen_addresses=127.0.0.1 -c fsync=off -c max_connections=400", "start"], asRoot);
        return (new PostgresCluster(bin, dir, port), null);
    }

    /// <summary>
    /// Errors from Run are swallowed because the process is ending. If pg_ctl fails, the folder
    /// stays, and a later Start removes it once it holds no postmaster.pid.
    /// </summary>
    private void Stop()
    {
        try
        {
            var asRoot = Environment.UserName == "root";
            Run(_bin + "/pg_ctl", ["-D", _dir + "/data", "-m", "immediate", "stop"], asRoot);
            // The folder is the postgres user's; it removes it.
            Run("rm", ["-rf", _dir], asRoot);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException)
        {
        }
    }

    private static string? FindBin()
    {
        var onPath = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').FirstOrDefault(p => File.Exists(Path.Combine(p, "initdb")));
        // An initdb found on the PATH counts only with pg_ctl beside it; otherwise the result is
        // null and the folders below are not searched.
        if (onPath is not null) return Path.GetDirectoryName(Path.GetFullPath(Path.Combine(onPath, "initdb"))) is var d && File.Exists(d + "/pg_ctl") ? d : null;
        // Each installed version has its own folder here, such as 15/bin; the first one listed
        // that holds initdb is taken.
        return Directory.Exists("/usr/lib/postgresql")
            ? Directory.GetDirectories("/usr/lib/postgresql").Select(v => v + "/bin").FirstOrDefault(b => File.Exists(b + "/initdb"))
            : null;
    }

    private static void Run(string program, string[] args, bool asPostgres = false)
    {
        var info = asPostgres ? new ProcessStartInfo("runuser", ["-u", "postgres", "--", program, .. args]) : new ProcessStartInfo(program, args);
        info.RedirectStandardOutput = info.RedirectStandardError = true;
        using var p = Process.Start(info)!;
        // One pipe is read in the background while the other is read here. Reading them one after
        // the other could block for good once the program fills the pipe nobody reads.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEnd();
        if (!p.WaitForExit(60_000) || p.ExitCode != 0)
            throw new InvalidOperationException($"{Path.GetFileName(program)} failed: {errors} {output.Result}");
    }

    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}
