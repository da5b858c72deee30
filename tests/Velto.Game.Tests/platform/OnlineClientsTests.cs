/*
 * Runs the path of a game that finds no server at its configured local addresses: the first client
 * call makes it start one, and the results come back through callbacks while the test steps
 * frames. Rooms, HTTP and chat share three ports picked beforehand, and the server keeps its data
 * in a temporary directory. StepUntil is what moves the game forward, so each wait follows the
 * requests it waits for.
 */
using System.Diagnostics;
using System.Net.Sockets;
using Velto.Engine.Tests;
using Velto.Game.platform;
using Velto.Online.Documents;
using Velto.Online.Identity;
using Velto.Server;
using Velto.Server.Chat;
using Velto.Server.Http;
using Velto.Server.Rooms;
using Velto.Server.Storage;

namespace Velto.Game.Tests.platform;

public sealed class OnlineClientsTests : IDisposable
{
    private readonly TestGame _t = GameFixture.NewGame();
    private readonly string _serverData = Directory.CreateTempSubdirectory("velto-hosted-").FullName;

    public void Dispose()
    {
        _t.Dispose();
        Directory.Delete(_serverData, recursive: true);
    }

    [Fact]
    public void WithNothingListening_TheFirstUseHostsEveryServiceInTheGame_AndAnswersArriveInItsFrames()
    {
        // The client settings name these ports before a server exists, so port 0 with a later
        // read-back would not do here.
        var (roomsPort, httpPort, chatPort) = (LoopbackPort.Free(SocketType.Dgram), LoopbackPort.Free(SocketType.Stream), LoopbackPort.Free(SocketType.Dgram));
        var rooms = RoomsSettings.Defaults with { Host = "127.0.0.1", Port = roomsPort };
        var online = OnlineSettings.FromEnvironment(name => name switch
        {
            OnlineSettings.ServicesUrlVariable => $"http://127.0.0.1:{httpPort}",
            OnlineSettings.ChatPortVariable => chatPort.ToString(),
            _ => null,
        }, rooms.Host, _t.Game.Log);
        var clients = new OnlineClients(_t.Game, online, rooms, s => ServerHost.Start(new ServerSettings
        {
            Rooms = new RoomsServerSettings { Port = s.Port },
            Http = new HttpSettings { Port = online.ServicesUrl.Port },
            Chat = new ChatServerSettings { Port = online.ChatPort },
            Storage = new StorageSettings { DataDir = _serverData },
        }));
        _t.Game.Services.Set(clients);

        var answers = new List<string>();
        clients.Identity.Register("solo", "long password", () => answers.Add("registered"), e => answers.Add(e.ToString()));
        // Logging in needs the account, so the registration must have answered before the next
        // request goes out.
        StepUntil(() => answers.Count == 1);
        clients.Identity.LogIn("solo", "long password", _ => answers.Add("logged in"), e => answers.Add(e.ToString()));
        clients.Documents.Get("/emptyroom.json", r => answers.Add(r.Json), e => answers.Add(e.ToString()));
        StepUntil(() => answers.Count == 3);

        Assert.Equal("registered", answers[0]);
        // The login and the document request are under way together and may answer in either
        // order. Ordinal sorting fixes it: "l" comes before "{".
        Assert.Equal(["logged in", "{\"roomname\":\"1\",\"roomcount\":0}"], answers.Skip(1).Order(StringComparer.Ordinal));
        Assert.True(File.Exists(Path.Combine(_serverData, SqliteStore.FileName)));
        var remembered = _t.DataPath + RememberedLogin.File;
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(remembered));
        Assert.NotNull(AccessToken.Parse(File.ReadAllText(remembered)));
        // Comes before the class's Dispose, which deletes the directory the hosted server stores
        // its data in.
        clients.Dispose();
    }

    /// <summary>
    /// Steps before each new look at the condition, so an answer delivered in a frame is seen on
    /// the next pass; ten seconds without success throws.
    /// </summary>
    private void StepUntil(Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(10)) throw new TimeoutException("No answer in 10 s.");
            _t.Step();
            Thread.Sleep(1);
        }
    }
}
