using Velto;
using Velto.Desktop.Host;
using Velto.Engine;
using Velto.Engine.Platform;
using Velto.Game;
using Velto.Online.Rooms;
using Velto.Server;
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

// The game's own rooms server, for a player with nobody else's: the game's application, on its port.
static IDisposable HostRooms(RoomsClientSettings rooms) => ServerHost.Start(new RoomsServerSettings
{
    Port = rooms.Port,
    AppId = rooms.AppId,
    AppVersion = rooms.AppVersion,
    Region = rooms.Region.Length > 0 ? rooms.Region : new RoomsServerSettings().Region,
});
