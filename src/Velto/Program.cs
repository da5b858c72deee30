using Velto;
using Velto.Desktop.Host;
using Velto.Engine;
using Velto.Engine.Platform;
using Velto.Game;
using Velto.Game.platform;
using Velto.Online.Rooms;
using Velto.Server;
using Velto.Server.Chat;
using Velto.Server.Http;
using Velto.Server.Rooms;

ProgramOptions options;
try
{
    options = ProgramOptions.Parse(args);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine(ProgramOptions.Usage);
    return 2;
}
if (options.Help)
{
    Console.WriteLine(ProgramOptions.Usage);
    return 0;
}

var dataPath = options.DataDir ?? DataFolder.DefaultPath(Environment.GetEnvironmentVariable);
using var game = new Game(new GameOptions(dataPath, options.Seed));
game.Log.Written += entry => Console.Error.WriteLine(entry.ToString());
try
{
    VeltoGame.Install(game, HostRooms);
    game.LoadScene(options.Scene ?? VeltoGame.StartScene);
    if (options.Headless) HeadlessHost.Run(game, options.Frames);
    else DesktopHost.Run(game, new DesktopRunOptions(options.Frames, options.Screenshot, options.BenchFrames));
    return 0;
}
catch (Exception e)
{
    game.Log.Error("Unhandled error: " + e);
    return 1;
}

// The game's own server, for a player with nobody else's: rooms, the HTTP services and chat for the
// game's application, on the ports the game looks for, on loopback, with its data in the server's own folder.
IDisposable HostRooms(RoomsClientSettings rooms)
{
    var online = OnlineSettings.FromEnvironment(Environment.GetEnvironmentVariable, rooms.Host, game.Log);
    return ServerHost.Start(new ServerSettings
    {
        Rooms = new RoomsServerSettings
        {
            Port = rooms.Port,
            AppId = rooms.AppId,
            AppVersion = rooms.AppVersion,
            Region = rooms.Region.Length > 0 ? rooms.Region : new RoomsServerSettings().Region,
        },
        Http = new HttpSettings { Port = online.ServicesUrl.Port, DocumentsBasePath = online.DocumentsBasePath },
        Chat = new ChatServerSettings { Port = online.ChatPort, AppId = rooms.AppId, AppVersion = rooms.AppVersion },
    });
}
