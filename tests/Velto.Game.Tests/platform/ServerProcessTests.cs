/*
 * Follows a server process started by a game through its life: who finds it, where it listens, and
 * when it ends; also covers a start refused because of a taken port, and the listening addresses
 * of a server run inside the test. Joined brings a game into the shared room on the started
 * server, while NetRooms supplies the games and steps them. Exited and Bound ask the operating
 * system instead of the server. Bound reads /proc/net, so the tests using it need Linux.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Velto.Game.platform;
using Velto.Online.Rooms;
using Velto.Server;
using Velto.Server.Rooms;

namespace Velto.Game.Tests.platform;

/// <summary>The server a copy of the game starts: the real server program in a process of its own.</summary>
public sealed class ServerProcessTests : IDisposable
{
    private readonly NetRooms _net = new();
    private readonly string _serverData = Directory.CreateTempSubdirectory("velto-started-").FullName;

    public void Dispose()
    {
        // The games and their connections end before the directory the servers wrote to is
        // deleted.
        _net.Dispose();
        Directory.Delete(_serverData, recursive: true);
    }

    [Fact]
    public void TheServerAGameStarts_OutlivesIt_IsFoundByTheNext_ListensOnLoopback_AndStopsWhenIdle()
    {
        var plan = new ServerProcessPlan
        {
            RoomsPort = LoopbackPort.Free(SocketType.Dgram), HttpPort = LoopbackPort.Free(SocketType.Stream), ChatPort = LoopbackPort.Free(SocketType.Dgram),
            IdleStopSeconds = 3, DataDir = _serverData,
        };
        ServerProcess? started = null;
        // Runs when a rooms service wants a server started. Each call overwrites started, so the
        // later checks of the process concern the handle returned last.
        Func<RoomsClientSettings, IDisposable> host = _ => started = ServerProcess.Start(plan);
        var settings = RoomsSettings.Defaults with { Port = plan.RoomsPort };
        var first = Joined("first", settings, plan.HttpPort, host, create: true);
        // Only the first game creates the room. The second and third join it by name, which works
        // only if they reach the server that holds it.
        var second = Joined("second", settings, plan.HttpPort, host, create: false);

        Assert.NotNull(started);
        Assert.True(second.T.Game.Log.Contains("A Velto server answers on this machine"));
        // The rooms port is looked up among both IPv4 and IPv6 sockets; one row bound beyond
        // loopback fails the test and names its table and address.
        foreach (var (table, port) in new[] { ("udp", plan.RoomsPort), ("udp6", plan.RoomsPort), ("udp", plan.ChatPort), ("tcp", plan.HttpPort) })
            Assert.All(Bound(table, port), a => Assert.True(IPAddress.IsLoopback(a), $"{table} port {port} is bound to {a}"));

        // Closes the very game that started the server. The second game then seeing one player
        // left shows that the process still serves.
        _net.Quit(first);
        _net.StepUntil(() => second.Rooms.PlayerList.Count == 1, "the second game to see the first leave");
        // Longer than the idle time: a connected player keeps it serving.
        var held = Stopwatch.StartNew();
        // Waits by stepping rather than sleeping, so the second game keeps running its connection;
        // 3.5 s is past the plan's idle limit of 3 s.
        _net.StepUntil(() => held.Elapsed > TimeSpan.FromSeconds(3.5), "the idle time to pass with a player on");
        var third = Joined("third", settings, plan.HttpPort, host, create: false);
        _net.StepUntil(() => second.Rooms.PlayerList.Count == 2, "the second game to see the third join on the same server");
        Assert.False(Exited(started!.Id));

        _net.Quit(second);
        _net.Quit(third);
        // No game of the test is left to step, so plain sleeping will do. The 30 s limit leaves
        // ample room beyond the 3 s idle time.
        var clock = Stopwatch.StartNew();
        while (!Exited(started.Id) && clock.Elapsed < TimeSpan.FromSeconds(30)) Thread.Sleep(50);
        Assert.True(Exited(started.Id), "the server is still running 30 s after its last player left");
        // Read after the exit, this tells an idle stop from a crash, which would also end the
        // process.
        Assert.Contains("No connection for 3 s", File.ReadAllText(started.LogPath));
    }

    [Fact]
    public void APortTakenByWhatIsNoServer_IsSaidInOneLine_AndNothingStarts()
    {
        // Holds the port for the whole test and never replies, so the port is taken yet no server
        // answers on it.
        using var squatter = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        var port = ((IPEndPoint)squatter.Client.LocalEndPoint!).Port;

        var e = Assert.Throws<InvalidOperationException>(() => ServerProcess.Start(new ServerProcessPlan
        {
            RoomsPort = port, HttpPort = LoopbackPort.Free(SocketType.Stream), DataDir = _serverData,
        }));

        Assert.Contains($"UDP port {port} of this machine is taken, but no Velto server answers", e.Message);
        Assert.DoesNotContain('\n', e.Message);
        // The absent log file is the sign that no server process got as far as starting.
        Assert.False(File.Exists(Path.Combine(_serverData, ServerProcess.LogFile)));
    }

    [Theory]
    [InlineData("127.0.0.1", true)]
    [InlineData("*", false)]
    public void TheRoomsAndChatPorts_ListenWhereTheSettingSays(string address, bool loopbackOnly)
    {
        // Port 0 lets the system pick both UDP ports, read back from the host below; with Http
        // null there is no third listener.
        using var host = ServerHost.Start(new ServerSettings
        {
            Rooms = new RoomsServerSettings { Port = 0, Address = address },
            Chat = new Velto.Server.Chat.ChatServerSettings { Port = 0, Address = address },
            Http = null,
            Storage = new Velto.Server.Storage.StorageSettings { DataDir = _serverData },
        });

        // Other tests' sockets may share a port number on another address, so look for the server's own two.
        IPAddress[] own = loopbackOnly ? [IPAddress.Loopback, IPAddress.IPv6Loopback] : [IPAddress.Any, IPAddress.IPv6Any];
        foreach (var port in new[] { host.RoomsPort, host.ChatPort })
        {
            // Both tables are joined because each port must be open on IPv4 and IPv6 alike: the
            // two loopback addresses in the first case, the two wildcard addresses in the second.
            var bound = Bound("udp", port).Concat(Bound("udp6", port)).ToList();
            Assert.All(own, a => Assert.Contains(a, bound));
            if (loopbackOnly) Assert.All(bound, a => Assert.True(IPAddress.IsLoopback(a), $"{a} is bound beside loopback"));
        }
    }

    /// <summary>
    /// Returns once the game is in the room. The host callback goes to the rooms service alone;
    /// OnlineClients gets null, so it has no callback to start a server with.
    /// </summary>
    private NetGame Joined(string nick, RoomsClientSettings settings, int httpPort, Func<RoomsClientSettings, IDisposable> host, bool create)
    {
        var game = _net.NewGame(nick, settings, host);
        // The game's own way to its token: a guest's, from the started server's HTTP service.
        var online = new OnlineClients(game.T.Game, new OnlineSettings(new Uri($"http://127.0.0.1:{httpPort}/"), "127.0.0.1", 0, "/db"), settings, hostLocally: null);
        game.T.Game.Services.Set(online);
        // Replaces the fixture server's minted tokens that NewGame put in, and must happen before
        // Connect.
        game.Rooms.Tokens = online.ConnectTokens;
        game.Rooms.Connect();
        _net.StepUntil(() => game.Rooms.State == ClientState.ConnectedToMaster, $"{nick} to reach the started server");
        if (create) game.Rooms.CreateRoom(NetRooms.Room, new RoomOptions(MaxPlayers: 3));
        else game.Rooms.JoinRoom(NetRooms.Room);
        _net.StepUntil(() => game.Rooms.InRoom, $"{nick} to be in the room");
        return game;
    }

    /// <summary>
    /// GetProcessById throws ArgumentException when no running process has the id, which counts as
    /// exited; HasExited covers one that ends after being found.
    /// </summary>
    private static bool Exited(int id)
    {
        try
        {
            using var process = Process.GetProcessById(id);
            return process.HasExited;
        }
        catch (ArgumentException)
        {
            return true;
        }
    }

    /// <summary>The local addresses the kernel's socket table shows bound to the port (Linux).</summary>
    private static List<IPAddress> Bound(string table, int port)
    {
        var found = new List<IPAddress>();
        // The first line is the table's heading. A missing table file makes this throw rather than
        // give an empty list.
        foreach (var line in File.ReadLines($"/proc/net/{table}").Skip(1))
        {
            // The second column is the local end as hexadecimal address and port: "0100007F:1F90"
            // gives "0100007F" and "1F90", which is port 8080.
            var local = line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1].Split(':');
            if (int.Parse(local[1], NumberStyles.HexNumber, CultureInfo.InvariantCulture) != port) continue;
            // Each 32-bit word of the address is written in the machine's byte order.
            var bytes = Convert.FromHexString(local[0]);
            // Turns each four-byte word around, as a little-endian machine needs: 01 00 00 7F
            // becomes 7F 00 00 01, or 127.0.0.1. An IPv6 address has 16 bytes and takes four
            // rounds, leaving the order of its words as it was.
            for (var i = 0; i < bytes.Length; i += 4) Array.Reverse(bytes, i, 4);
            found.Add(new IPAddress(bytes));
        }
        return found;
    }
}
