/*
 * Plays a whole clan room of clients against a server in a child process and checks that nothing
 * fails. Serve is the child's side; Run measures a room from registration to leaving, and Hold
 * keeps one flying with a seat left free for a real window. Both take their Players through the
 * same steps, accounts, room, ships and chat, where each step needs what the one before it left
 * behind. One thread drives all the players by polling them, and their failures gather in one
 * error list that decides the result.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Velto.Online.Backend;
using Velto.Online.Chat;
using Velto.Online.Documents;
using Velto.Online.Http;
using Velto.Online.Identity;
using Velto.Online.Protocol;
using Velto.Online.Rooms;
using Velto.Server;
using Velto.Server.Chat;
using Velto.Server.Http;
using Velto.Server.Identity;
using Velto.Server.Rooms;
using Velto.Server.Storage;

namespace Velto.Bench.Services;

/// <summary>
/// One clan room of forty players against the whole server in a process of its own: each player registers,
/// logs in, joins the clan room, makes its clan ship, flies it (a pose every frame), flips its laser now and
/// then, chats on the room channel and its clan channel (one line every 2 s) and leaves. Reports the server's
/// CPU while the room plays and the chat's fan-out latency (publish to each subscriber's receipt).
/// </summary>
public static class ClanBench
{
    private const string Password = "correct horse";
    private const string Room = "1";
    private const string Ship = "VeltoPrefabs/VeltoPlayerclangames";
    private const double ChatPeriodMs = 2000;
    /// <summary>
    /// The limit of a step unless the caller gives its own, as Hold does with five minutes.
    /// </summary>
    private static readonly TimeSpan Deadline = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Raises the per-address limits because all the players share the loopback address, where
    /// ordinary limits could refuse part of the load.
    /// </summary>
    public static void Serve(string dir)
    {
        // Every player of the benchmark comes from one address; on the real service each phone has its own.
        var host = ServerHost.Start(ServerSettings.OnFreePorts(dir) with
        {
            Rooms = new RoomsServerSettings { Port = 0, MaxConnectionsPerAddress = 1000, MaxMessagesPerSecondPerAddress = 1_000_000 },
            Http = new HttpSettings { Port = 0, MaxConcurrentRequestsPerAddress = 10_000 },
            Chat = new ChatServerSettings { Port = 0, MaxConnectionsPerAddress = 1000 },
            Identity = new IdentitySettings
            {
                AttemptBurstPerAddress = 10_000, AttemptsPerAddressPerMinute = 10_000,
                RegistrationBurstPerAddress = 1000, RegistrationsPerAddressPerHour = 60_000, MaxQueuedPasswordChecks = 1000,
                BackendLoginBurstPerAddress = 1000, BackendLoginsPerAddressPerMinute = 1000,
            },
            Storage = new StorageSettings { DataDir = dir },
        });
        // Player looks these two ports up in server.Ports under the same names, so a name changed
        // here must change there; the HTTP port is handed to ChildProcess.Serve instead.
        Console.WriteLine($"ROOMS {host.RoomsPort}");
        Console.WriteLine($"CHAT {host.ChatPort}");
        ChildProcess.Serve(host.HttpPort, host.Dispose);
    }

    /// <summary>
    /// Returns true only without errors and with exactly the expected chat deliveries, so a
    /// duplicate fails the run as a loss does. A step that takes too long throws instead of
    /// returning false.
    /// </summary>
    public static bool Run(int players, int seconds)
    {
        var dir = Directory.CreateTempSubdirectory("velto-clan-bench-").FullName;
        using var server = ChildProcess.Launch("clan", dir);
        var clock = Stopwatch.StartNew();
        var all = Enumerable.Range(0, players).Select(k => new Player(k, server)).ToList();
        var errors = new List<string>();
        // Attached before the first step, since a failure raised with no handler is dropped.
        foreach (var p in all) p.Failed += errors.Add;

        Step(all, "accounts", () => all.All(p => p.HasAccount), p => p.StartAccount());
        // Waits until each player sees the full count, not merely until each has joined.
        Step(all, "the clan room", () => all.All(p => p.Rooms.InRoom && p.Rooms.CurrentRoom!.PlayerCount == players), p => p.JoinRoom());
        // Each client must hold each ship: for 40 players that is 40 objects on each of 40
        // clients.
        Step(all, "every ship on every device", () => all.All(p => p.Ships == players), p => p.MakeShip());
        Step(all, "the chat", () => all.All(p => p.Subscribed), p => p.StartChat());
        var setup = clock.Elapsed;

        // Read after the set-up, so password hashing and logins stay out of the CPU figure.
        var cpuBefore = server.CpuTime;
        var played = Stopwatch.StartNew();
        var latencies = new Latencies();
        foreach (var p in all) p.Heard = latencies.Add;
        var frame = 0;
        while (played.Elapsed.TotalSeconds < seconds)
        {
            frame++;
            foreach (var p in all) p.Play(played.Elapsed.TotalMilliseconds, frame);
            Thread.Sleep(15);
        }
        // The last lines arrive.
        var drain = Stopwatch.StartNew();
        // Polls without Play, so no new line, pose or flip is sent while the last deliveries come
        // in.
        while (drain.ElapsedMilliseconds < 1000)
        {
            foreach (var p in all) p.Poll();
            Thread.Sleep(5);
        }
        // The drained second counts in the divisor, as its CPU time counts in the dividend. CPU
        // seconds over wall seconds give cores: 6 s of CPU over 30 s is 0.2, printed as 20% of one
        // core.
        var playedSeconds = played.Elapsed.TotalSeconds;
        var cpu = (server.CpuTime - cpuBefore).TotalSeconds / playedSeconds;

        // A late joiner, in the seat of the first player, who leaves, is given one laser switch for each ship
        // whose laser is on, whatever the flips before.
        var (leaver, stay) = (all[0], all.Skip(1).ToList());
        leaver.Leave();
        // The leaver has already been told to leave, so the start action is empty. The step still
        // polls all the players, the leaver too, so its departure can go out.
        Step(all, "the first player to leave", () => stay.All(p => p.Rooms.CurrentRoom!.PlayerCount == players - 1), _ => { });
        using var late = new Player(players, server);
        late.Failed += errors.Add;
        var lateClock = Stopwatch.StartNew();
        late.JoinRoom();
        // Runs for a fixed three seconds instead of stopping at the expected count, which would
        // hide surplus switches arriving later.
        while (lateClock.ElapsedMilliseconds < 3000)
        {
            foreach (var p in all) p.Poll();
            late.Poll();
            Thread.Sleep(5);
        }
        // Only the players who stayed count, as the leaver's laser is not expected to be kept.
        // With flip counts of 3, 2 and 1, two lasers are on and the late joiner must get two
        // switches, not six.
        var lasersOn = stay.Count(p => p.LaserOn);
        var lateLine = $"  late joiner: {late.LaserFlips} laser switches kept for the {lasersOn} lasers on, after {stay.Sum(p => p.FlipsSent)} flips";
        if (late.LaserFlips != lasersOn) errors.Add($"the late joiner got {late.LaserFlips} laser switches for {lasersOn} lasers on");
        late.Leave();

        Step(stay, "everyone to leave", () => stay.All(p => !p.Rooms.InRoom), p => p.Leave());
        var sent = all.Sum(p => p.Published);
        // Covers the leaver's lines too, since they were sent and drained before it left. The late
        // joiner is in neither figure: it never starts its chat.
        var expected = all.Sum(p => p.Expected(all));
        var (median, p99) = latencies.Percentiles();
        Console.WriteLine($"clan room of {players}: set up in {setup.TotalSeconds:F1} s (registration and login of every player included)");
        Console.WriteLine($"  played {playedSeconds:F0} s: server CPU {cpu * 100:F1}% of one core " +
            $"({players} ships at 20 poses a second each, laser flips, {sent} chat lines)");
        Console.WriteLine($"  chat fan-out: {latencies.Count} of {expected} deliveries, median {median:F2} ms, p99 {p99:F2} ms");
        Console.WriteLine(lateLine);
        foreach (var p in all) p.Dispose();
        Directory.Delete(dir, recursive: true);
        var ok = errors.Count == 0 && latencies.Count == expected;
        Console.WriteLine(ok ? "  no error" : $"  ERRORS: {errors.Count} ({string.Join("; ", errors.Distinct().Take(5))}), deliveries {latencies.Count} of {expected}");
        return ok;
    }

    /// <summary>
    /// The clan room of <paramref name="players"/> for a person (or a script) at a real window, who makes the
    /// room's last player: the server's HTTP, rooms and chat ports go to <paramref name="portFile"/> once every
    /// other player is in the room with its ship, and those fly on for the given time.
    /// </summary>
    public static bool Hold(int players, int seconds, string portFile)
    {
        var dir = Directory.CreateTempSubdirectory("velto-clan-window-").FullName;
        using var server = ChildProcess.Launch("clan", dir);
        // One player fewer than asked for, so that the person at the window makes up the number:
        // 40 gives 39 clients here.
        var all = Enumerable.Range(0, players - 1).Select(k => new Player(k, server)).ToList();
        var errors = new List<string>();
        foreach (var p in all) p.Failed += errors.Add;
        // Thirty-nine password hashes take their time on a busy machine.
        var patient = TimeSpan.FromMinutes(5);
        Step(all, "accounts", () => all.All(p => p.HasAccount), p => p.StartAccount(), patient);
        Step(all, "the clan room", () => all.All(p => p.Rooms.InRoom && p.Rooms.CurrentRoom!.PlayerCount == players - 1), p => p.JoinRoom(), patient);
        Step(all, "every ship on every device", () => all.All(p => p.Ships == players - 1), p => p.MakeShip(), patient);
        Step(all, "the chat", () => all.All(p => p.Subscribed), p => p.StartChat(), patient);
        // Written only after all the steps are done, so a reader who finds the ports also finds
        // the room ready. The order on the line is HTTP, rooms, chat.
        File.WriteAllText(portFile, $"{server.Port} {server.Ports["ROOMS"]} {server.Ports["CHAT"]}\n");
        Console.WriteLine($"clan room of {players - 1} flying: waiting for the window (ports in {portFile})");
        var played = Stopwatch.StartNew();
        for (var frame = 1; played.Elapsed.TotalSeconds < seconds; frame++)
        {
            foreach (var p in all) p.Play(played.Elapsed.TotalMilliseconds, frame);
            Thread.Sleep(15);
        }
        foreach (var p in all) p.Dispose();
        Directory.Delete(dir, recursive: true);
        if (errors.Count > 0) Console.WriteLine($"ERRORS: {string.Join("; ", errors.Distinct().Take(5))}");
        return errors.Count == 0;
    }

    /// <summary>
    /// Starts the action once on each player, then polls them all until the condition holds. The
    /// condition is tested before the first poll, so a step already fulfilled ends at once.
    /// </summary>
    private static void Step(List<Player> all, string what, Func<bool> done, Action<Player> start, TimeSpan? deadline = null)
    {
        foreach (var p in all) start(p);
        var clock = Stopwatch.StartNew();
        var limit = deadline ?? Deadline;
        while (!done())
        {
            if (clock.Elapsed > limit) throw new TimeoutException($"Waited {limit.TotalSeconds} s for {what}.");
            foreach (var p in all) p.Poll();
            Thread.Sleep(2);
        }
    }

    /// <summary>One player: the game's own clients of identity, back-end, rooms and chat.</summary>
    private sealed class Player : IDisposable
    {
        private readonly HttpServiceConnection _http;
        private readonly IdentityClient _identity;
        private readonly BackendClient _backend;
        private readonly DocumentsClient _documents;
        private readonly ChatClient _chat;
        private readonly string _name;
        /// <summary>
        /// Counted from 1 and 0 until TakeSeat succeeds. It sets the clan channel, the ship's place
        /// and the frame of the laser flips, so the account step must come first.
        /// </summary>
        private int _seat;
        private NetworkObject? _ship;
        /// <summary>
        /// Starts at 0, so the first Play publishes at once.
        /// </summary>
        private double _nextLine;
        /// <summary>
        /// Set by Leave to mark a disconnection as wanted: it then raises no failure, and a return
        /// to the master server does not join the room again.
        /// </summary>
        private bool _leaving;

        public Player(int index, ChildProcess server)
        {
            _name = "pilot " + index.ToString(CultureInfo.InvariantCulture);
            _http = new HttpServiceConnection(new Uri($"http://127.0.0.1:{server.Port}/"), TimeSpan.FromSeconds(30));
            _identity = new IdentityClient(_http);
            _backend = new BackendClient(_http);
            _documents = new DocumentsClient(_http, _backend);
            Rooms = new RoomsClient(new RoomsClientSettings("127.0.0.1", server.Ports["ROOMS"], "velto", "1") { DisconnectTimeoutMs = 15_000 });
            Rooms.Templates.Register(Ship);
            _chat = new ChatClient(new ChatClientSettings("127.0.0.1", server.Ports["CHAT"]) { DisconnectTimeoutMs = 15_000 });
            Rooms.Disconnected += (cause, reason) => { if (!_leaving) Failed?.Invoke($"rooms: {cause} {reason}"); };
            Rooms.JoinRoomFailed += reason => Failed?.Invoke("join: " + reason);
            Rooms.CreateRoomFailed += reason => Failed?.Invoke("create: " + reason);
            // Switches sent by this player itself are left out, so the count holds only those of
            // others.
            Rooms.RemoteCallReceived += call => { if (call.Method == "rpc_laserenabledisable" && call.SenderActorNumber != Rooms.LocalPlayer.ActorNumber) LaserFlips++; };
            _chat.Disconnected += reason => { if (!_leaving) Failed?.Invoke("chat: " + reason); };
            _chat.DebugReturn += line => Failed?.Invoke("chat: " + line);
            _chat.Subscribed += _ => Subscribed = true;
            // Both channels go in one request, made on connecting; the clan channel is worked out
            // at that moment, when the seat must already be known.
            _chat.Connected += () => _chat.Subscribe(Room, ClanChannel);
            _chat.MessagesReceived += OnMessages;
        }

        public event Action<string>? Failed;

        public RoomsClient Rooms { get; }
        public bool HasAccount { get; private set; }
        public bool Subscribed { get; private set; }
        public int Published { get; private set; }
        public int LaserFlips { get; private set; }
        public int FlipsSent { get; private set; }
        /// <summary>
        /// Each flip switches the laser over from off, so an odd number sent leaves it on.
        /// </summary>
        public bool LaserOn => FlipsSent % 2 == 1;
        public Action<double> Heard { get; set; } = _ => { };
        public int Ships => Rooms.Objects.Count(o => o.TemplatePath == Ship);

        /// <summary>
        /// Ten seats share a clan, and the clan's number follows the room's: seats 1 to 10 give
        /// "11", seat 11 gives "12" and seat 40 gives "14".
        /// </summary>
        private string ClanChannel => Room + ((_seat - 1) / 10 + 1).ToString(CultureInfo.InvariantCulture);

        /// <summary>
        /// Each call starts from the success of the one before: register, log in, trade the token
        /// for a back-end login, set the name, take a seat. A failure anywhere is reported and
        /// leaves HasAccount false, so the step then runs into its deadline.
        /// </summary>
        public void StartAccount() =>
            _identity.Register(_name, Password, () => _identity.LogIn(_name, Password,
                token => _backend.LoginWithAccessToken(token.TokenString, true,
                    _ => _backend.UpdateDisplayName(_name, _ => TakeSeat(), Fail), Fail), Fail), Fail);

        // The seat comes from the server, as the start button's look-up takes it: the room's count raised by one.
        private void TakeSeat() => _documents.Get("/roomdata/" + Room + ".json", read =>
        {
            // Read and write are tied by the ETag, which keeps two players from taking one seat.
            // If both read 7, the first write makes the count 8 and gives seat 8; the other is
            // refused, reads 8 and takes seat 9.
            var count = System.Text.Json.JsonDocument.Parse(read.Json).RootElement.GetProperty("roomcount").GetInt32();
            _documents.Put("/roomdata/" + Room + ".json", $"{{\"roomname\":\"{Room}\",\"roomcount\":{count + 1}}}", _ =>
            {
                _seat = count + 1;
                HasAccount = true;
            }, error =>
            {
                // Status 412 means the document changed since it was read, so the whole look-up is
                // repeated; other errors are final.
                if (error.Status == 412) TakeSeat();
                else Fail(error);
            }, ifMatch: read.ETag);
        }, Fail);

        public void JoinRoom()
        {
            // Call this once per player, as each call adds another ConnectedToMaster handler and
            // so another join.
            Rooms.NickName = _name;
            // Once: leaving the room returns to the master server too.
            Rooms.ConnectedToMaster += () =>
            {
                if (!_leaving) Rooms.JoinOrCreateRoom(Room, new RoomOptions(40, Kind: RoomKind.Clan));
            };
            // The player's token names the seat just taken, which opens its clan room.
            _backend.GetConnectToken(token =>
            {
                // The token must be set before Connect, which is why connecting waits for the
                // back-end's answer.
                Rooms.Token = token;
                Rooms.Connect();
            }, Fail);
        }

        /// <summary>
        /// Ships stand 30 units apart by seat, so seat 3 starts at x = 90; Play keeps that x and
        /// moves the ship along z only.
        /// </summary>
        public void MakeShip() => _ship = Rooms.Instantiate(Ship, new Vector3(_seat * 30f, 0f, 0f), Quaternion.Identity);

        public void StartChat() => _backend.GetChatTicket(ticket => _chat.Connect("velto", "1", "", ticket), Fail);

        /// <summary>A frame: poll, fly, now and then a laser flip and a chat line, stamped with its sending time.</summary>
        public void Play(double ms, int frame)
        {
            Poll();
            if (_ship is not null)
                Rooms.SendTransform(_ship.ViewId, new Vector3(_seat * 30f, 0f, frame * 0.5f), Quaternion.Identity);
            // The seat shifts the frame, so seats 1 to 40 never flip on the same one: seat 7 flips
            // on frames 7, 97 and 187.
            if (_ship is not null && frame % 90 == _seat % 90)
            {
                Rooms.Rpc(_ship.ViewId, "rpc_laserenabledisable", RpcTarget.AllBufferedToggle);
                FlipsSent++;
            }
            // Only the chat part follows this return; anything that belongs to each frame must go
            // above it.
            if (ms < _nextLine) return;
            // Counted from this frame and not from the planned time, so a line sent at 2010 ms
            // puts the next at 4010 ms or later.
            _nextLine = ms + ChatPeriodMs;
            // Lines alternate, beginning with the room: even counts go to the room channel, odd
            // ones to the clan's.
            var channel = Published % 2 == 0 ? Room : ClanChannel;
            // The text is the sending time in Stopwatch ticks, which OnMessages can subtract
            // because sender and receivers run in one process.
            _chat.PublishMessage(channel, Stopwatch.GetTimestamp().ToString(CultureInfo.InvariantCulture));
            Published++;
            _sentTo.Add(channel);
        }

        /// <summary>
        /// The channel of each line sent, from which Expected works out the deliveries, the
        /// sender's own receipt included. In a room of 40 with full clans, one room line and one
        /// clan line make 40 + 10 = 50.
        /// </summary>
        private readonly List<string> _sentTo = new();

        /// <summary>How many deliveries this player's lines make: every member of the room, or of its clan.</summary>
        public int Expected(List<Player> all) =>
            _sentTo.Sum(channel => channel == Room ? all.Count : all.Count(p => p.ClanChannel == channel));

        public void Poll()
        {
            _http.Poll();
            Rooms.Poll();
            _chat.Service();
        }

        public void Leave()
        {
            // Set before the two calls below, whose disconnections would otherwise count as
            // failures.
            _leaving = true;
            Rooms.LeaveRoom();
            _chat.Disconnect();
        }

        private void OnMessages(string channel, string[] senders, string[] messages)
        {
            // Taken once for the batch, when Poll hands it over, so a latency includes the wait
            // for the player's next poll. Ticks become milliseconds by the clock's frequency: at
            // 10,000,000 a second, 25,000 ticks are 2.5 ms.
            var now = Stopwatch.GetTimestamp();
            foreach (var m in messages)
                if (long.TryParse(m, NumberStyles.None, CultureInfo.InvariantCulture, out var sent))
                    Heard((now - sent) * 1000.0 / Stopwatch.Frequency);
        }

        private void Fail(ServiceError error) => Failed?.Invoke(error.ToString());

        public void Dispose()
        {
            // The clients built on the HTTP connection are not disposed themselves; only the
            // connection they share is.
            Rooms.Dispose();
            _chat.Dispose();
            _http.Dispose();
        }
    }
}
